using System.Diagnostics;
using System.Globalization;
using Stardrift.Game.Content;
using Stardrift.Game.Scenes;
using Stardrift.Lab;
using Stardrift.Lab.Runs;

namespace Stardrift.Bench;

/// <summary>
/// A lab batch played once with a stopwatch, for a profiler to attach to or to read at a glance: the batch's time by
/// the clock and by processor time (which other programs on a busy machine stretch far less), game time over each,
/// the bytes allocated a run, the collections and their pauses. With <c>allocations</c> the allocations are also shared
/// out by type. Run it on one thread, then on many, with the same batch: when the processor time a run costs grows
/// with the threads, the runs get in each other's way (caches, memory, collections), whatever the machine's load.
/// The bench's runtime is not set up as the lab's (the lab starts counting calls towards optimised code at once), so
/// a short batch here warms up more slowly than the lab does; the lab prints its own figures.
/// <c>dotnet run -c Release --project bench/Stardrift.Bench -- lab [runs] [threads] [allocations]</c>
/// </summary>
public static class LabProfile
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        int threads = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var plans = new LabOptions { Runs = runs, Replays = false }.Plans();
        var content = new GameContent(new Meshes(), new Clips());

        using var sampler = args.Contains("allocations") ? new AllocationSampler() : null;
        sampler?.Start();
        var process = Process.GetCurrentProcess();
        var processor = process.TotalProcessorTime;
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        int collections = GC.CollectionCount(0);
        int gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        var results = LabRunner.PlayAll(plans, threads, content: content);
        double seconds = clock.Elapsed.TotalSeconds;
        process.Refresh();
        double processorSeconds = (process.TotalProcessorTime - processor).TotalSeconds;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        collections = GC.CollectionCount(0) - collections;
        gen2 = GC.CollectionCount(2) - gen2;
        paused = GC.GetTotalPauseDuration() - paused;
        sampler?.StopAndPrint();
        double gameSeconds = results.Sum(r => r.Frames) / 60.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lab: {runs} runs on {threads} threads, {results.Sum(r => r.Frames)} frames in {seconds:F2} s by the clock " +
            $"({gameSeconds / seconds:F0}x real time), {processorSeconds:F2} s of processor time ({gameSeconds / processorSeconds:F0}x real time " +
            $"per processor second, {1e6 * processorSeconds / results.Sum(r => r.Frames):F2} us a frame); {allocated / (1024.0 * 1024.0) / runs:F1} MB a run, " +
            $"{collections} collections ({gen2} full), paused {paused.TotalSeconds:F2} s"));
        return 0;
    }
}
