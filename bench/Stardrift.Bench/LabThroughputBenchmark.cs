using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Stardrift.Game.Content;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes;
using Stardrift.Lab;
using Stardrift.Lab.Runs;

namespace Stardrift.Bench;

/// <summary>
/// The lab's throughput: a fixed batch of whole runs (every difficulty, novice and average pilots) played on 1, 2,
/// 4, 8 and all threads, with the workstation and the server collector. Runs per second is the batch size over the
/// mean; the speed-up is the one-thread mean over each other. The worlds share nothing, so the goal is a near-linear
/// speed-up. The batch is large enough that the longest single run does not decide the time on many threads.
/// </summary>
[Config(typeof(Collectors))]
public class LabThroughputBenchmark
{
    public const int Batch = 60;

    private IReadOnlyList<RunPlan> _plans = [];
    private GameContent? _content;

    [ParamsSource(nameof(ThreadCounts))]
    public int Threads { get; set; }

    public static IEnumerable<int> ThreadCounts => new[] { 1, 2, 4, 8, Environment.ProcessorCount }.Distinct();

    [GlobalSetup]
    public void Setup()
    {
        _plans = new LabOptions { Runs = Batch, Skills = [PilotSkill.Novice, PilotSkill.Average], Seed = 3, Replays = false }.Plans();
        _content = new GameContent(new Meshes(), new Clips());
    }

    [Benchmark]
    public long PlayBatch()
    {
        long frames = 0;
        // The warm-up iteration has optimised the frame's code: the measured batches start on every core at once.
        foreach (var r in LabRunner.PlayAll(_plans, Threads, content: _content, warm: true)) frames += r.Frames;
        return frames;
    }

    private sealed class Collectors : ManualConfig
    {
        public Collectors()
        {
            var job = Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(3);
            AddJob(job.WithGcServer(false).WithId("workstation-gc"));
            AddJob(job.WithGcServer(true).WithId("server-gc"));
        }
    }
}
