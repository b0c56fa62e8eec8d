using System.Collections.Concurrent;
using Stardrift.Game.Content;
using Stardrift.Game.Scenes;

namespace Stardrift.Lab.Runs;

/// <summary>
/// Plays a list of runs on several cores at once. Each run has a world of its own and the worlds share nothing but
/// the read-only meshes and sounds, so the results do not depend on how many cores play them or in which order.
/// </summary>
public static class LabRunner
{
    /// <summary>Frames the first run plays alone before the other cores join it (almost three minutes of play): the
    /// frame's code is optimised by then; fewer, and the cores that joined paid for it, measured.</summary>
    public const long WarmFrames = 10_000;

    /// <summary>Plays every plan, <paramref name="threads"/> at a time; <paramref name="finished"/> hears each run as
    /// it ends (from any thread). The results come back in the plans' order. The meshes and sounds are made once for
    /// all the runs unless <paramref name="content"/> brings them. Unless <paramref name="warm"/> says the process has
    /// played runs already, the first run plays alone for its first <see cref="WarmFrames"/> frames.</summary>
    public static RunResult[] PlayAll(IReadOnlyList<RunPlan> plans, int threads, Action<RunResult>? finished = null,
        Func<RunPlan, RunRecording>? recording = null, GameContent? content = null, bool warm = false,
        CancellationToken cancel = default)
    {
        content ??= new GameContent(new Meshes(), new Clips());
        var results = new RunResult[plans.Count];
        var queue = new ConcurrentQueue<int>(PlayOrder(plans));
        var workers = new Thread[Math.Clamp(threads, 1, Math.Max(1, plans.Count))];
        Exception? failure = null;
        using var warmed = new ManualResetEventSlim(workers.Length == 1 || warm);
        Action warmedUp = warmed.Set;
        for (int w = 0; w < workers.Length; w++)
        {
            bool first = w == 0;
            workers[w] = new Thread(() =>
            {
                try
                {
                    while (!cancel.IsCancellationRequested && failure == null && queue.TryDequeue(out int i))
                    {
                        bool warming = first && !warmed.IsSet;
                        var result = RunPlayer.Play(plans[i], content, recording?.Invoke(plans[i]), warming ? warmedUp : null, warming ? WarmFrames : 0);
                        results[i] = result;
                        finished?.Invoke(result);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
                finally
                {
                    if (first) warmed.Set();
                }
            }, 16 * 1024 * 1024)
            { IsBackground = true, Name = "lab run " + w };
        }
        // The first run alone for a while: the runtime optimises the frame's code as it runs, and until then every
        // core plays slow code that counts its calls and branches in the same few places; on 15 cores at once
        // that took half a batch's processor time.
        workers[0].Start();
        warmed.Wait(CancellationToken.None);
        for (int w = 1; w < workers.Length; w++) workers[w].Start();
        foreach (var t in workers) t.Join();
        if (failure != null) throw new InvalidOperationException("A lab run failed: " + failure.Message, failure);
        cancel.ThrowIfCancellationRequested();
        return results;
    }

    /// <summary>The order the runs are handed to the cores: the quicker pilots first, in plan order among equals. A
    /// quick pilot's run goes on to the finale and takes about twice as long as a slow pilot's, which is out of
    /// continues early; a long run taken last would keep one core busy while the others have nothing left to play.</summary>
    public static IEnumerable<int> PlayOrder(IReadOnlyList<RunPlan> plans) =>
        Enumerable.Range(0, plans.Count).OrderBy(i => plans[i].Skill.ReactionSeconds).ThenBy(i => i);
}

/// <summary>What becomes of one run's replay once the run is over, while its world is still there.</summary>
public abstract class RunRecording
{
    public abstract void Finish(Host.World world, RunResult result);
}
