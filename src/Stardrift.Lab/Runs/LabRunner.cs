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
                        var rec = recording?.Invoke(specs[i]);
                        var result = RunPlayer.Play(specs[i], content, rec == null ? null : rec.Attach);
                        rec?.Finish(result);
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

/// <summary>Recording of one run's replay: attached to the run's fresh world, finished with its result.</summary>
public abstract class RunRecording
{
    public abstract void Attach(Host.World world);

    public abstract void Finish(RunResult result);
}
