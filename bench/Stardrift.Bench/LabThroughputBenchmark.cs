using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Stardrift.Game.Player;
using Stardrift.Lab;
using Stardrift.Lab.Runs;

namespace Stardrift.Bench;

/// <summary>
/// The lab's throughput: a fixed batch of whole runs (every difficulty, novice and average pilots) played on 1, 2,
/// 4 and 8 threads. Runs per second is the batch size over the mean; the speed-up is the one-thread mean over each
/// other. The worlds share nothing, so the goal is a near-linear speed-up.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class LabThroughputBenchmark
{
    public const int Batch = 24;

    private IReadOnlyList<RunPlan> _plans = [];

    [Params(1, 2, 4, 8)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup() =>
        _plans = new LabOptions { Runs = Batch, Skills = [PilotSkill.Novice, PilotSkill.Average], Seed = 3, Replays = false }.Plans();

    [Benchmark]
    public long PlayBatch()
    {
        long frames = 0;
        foreach (var r in LabRunner.PlayAll(_plans, Threads)) frames += r.Frames;
        return frames;
    }
}
