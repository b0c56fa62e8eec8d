using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Stardrift.Game.Replays;

namespace Stardrift.Bench;

/// <summary>
/// A busy level stepped for a while with a stopwatch, for a profiler to attach to or to read at a glance: the level
/// settles for a minute of game time, then the frames are timed in blocks of ten seconds of game time, and the
/// median block by the clock and by the thread's own processor time (which other programs on a busy machine do not
/// stretch), the allocations, the collections and the objects in play are printed, with the state hash at the end
/// (the same code and seed give the same hash, so a change that must not change play can be checked by it).
/// With <c>allocations</c> after the frames, the allocations are also shared out by type (from the runtime's samples).
/// <c>dotnet run -c Release --project bench/Stardrift.Bench -- profile [level] [frames] [allocations]</c>
/// </summary>
public static partial class ProfileRun
{
    private const int Block = 600;

    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60_000;
        using var world = LevelFrameBenchmark.BuildLevel(level);
        for (int i = 0; i < 60 * 60; i++) world.Step(1f / 60f);

        using var sampler = args.Contains("allocations") ? new AllocationSampler() : null;
        sampler?.Start();
        var wall = new List<double>();
        var cpu = new List<double>();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var clock = new Stopwatch();
        for (int done = 0; done < frames; done += Block)
        {
            double cpuStart = ThreadCpuMicroseconds();
            clock.Restart();
            for (int i = 0; i < Block; i++) world.Step(1f / 60f);
            wall.Add(clock.Elapsed.TotalMicroseconds / Block);
            cpu.Add((ThreadCpuMicroseconds() - cpuStart) / Block);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        sampler?.StopAndPrint();
        collections = GC.CollectionCount(0) - collections;
        paused = GC.GetTotalPauseDuration() - paused;
        wall.Sort();
        cpu.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: {frames} frames, median {wall[wall.Count / 2]:F1} us/frame by the clock, {cpu[cpu.Count / 2]:F1} by processor time " +
            $"(best blocks {wall[0]:F1} / {cpu[0]:F1}), {allocated / (double)frames:F0} B/frame, {collections} collections " +
            $"({paused.TotalMicroseconds / frames:F1} us/frame paused); {world.Objects.Count} objects, " +
            $"{world.CountWithTag("Enemy")} hazards and hostile bolts, {world.Physics.Colliders.Count} colliders, " +
            $"{world.Rendering.Renderers.Count} renderers; state {GameStateHash.Compute(world):x16}"));
        return 0;
    }

    /// <summary>The calling thread's processor time (Linux; NaN elsewhere).</summary>
    private static double ThreadCpuMicroseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
    }

    private const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
