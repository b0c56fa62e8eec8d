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
    /// <summary>Plays every spec, <paramref name="threads"/> at a time; <paramref name="finished"/> hears each run as
    /// it ends (from any thread). The results come back in the specs' order.</summary>
    public static RunResult[] PlayAll(IReadOnlyList<RunSpec> specs, int threads, Action<RunResult>? finished = null,
        Func<RunSpec, RunRecording>? recording = null, CancellationToken cancel = default)
    {
        var content = new GameContent(new Meshes(), new Clips());
        var results = new RunResult[specs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, specs.Count));
        var workers = new Thread[Math.Clamp(threads, 1, Math.Max(1, specs.Count))];
        Exception? failure = null;
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                try
                {
                    while (!cancel.IsCancellationRequested && failure == null && queue.TryDequeue(out int i))
                    {
                        var result = RunPlayer.Play(specs[i], content, recording?.Invoke(specs[i]));
                        results[i] = result;
                        finished?.Invoke(result);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }, 16 * 1024 * 1024)
            { IsBackground = true, Name = "lab run " + w };
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        if (failure != null) throw new InvalidOperationException("A lab run failed: " + failure.Message, failure);
        cancel.ThrowIfCancellationRequested();
        return results;
    }
}

/// <summary>What becomes of one run's replay once the run is over, while its world is still there.</summary>
public abstract class RunRecording
{
    public abstract void Finish(Host.World world, RunResult result);
}
