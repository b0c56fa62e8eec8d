using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Stardrift.Game;
using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Host;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Bench;

/// <summary>
/// One worker re-playing one three-minute autopilot run (level 1 on normal, recorded once in the set-up), from the
/// stored, compressed bytes to the verdict: what a core of the server does per run. Runs per second per core is one
/// second over the mean.
/// </summary>
[Config(typeof(Config))]
public class VerificationBenchmark
{
    public const int Frames = 60 * 180;

    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(2).WithIterationCount(10).WithLaunchCount(1));
    }

    private readonly GameRunVerifier _verifier = new();
    private byte[] _stored = [];
    private int _score;

    [GlobalSetup]
    public void Setup()
    {
        using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 21 });
        world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, DifficultyLevels.Normal);
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartRun(world, 1);
        for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
        var replay = world.Get<RunRecorder>().Current!;
        _score = replay.Header.ClaimedScore;
        byte[] file = ReplayFile.Write(replay);
        _stored = ReplayCompression.Compress(file);
        Console.WriteLine($"// three-minute run: score {_score}, {replay.Frames.Count} frames, replay {file.Length} bytes, stored {_stored.Length} bytes");
    }

    [Benchmark]
    public long VerifyAThreeMinuteRun()
    {
        var verdict = _verifier.Verify(ReplayCompression.Decompress(_stored, _verifier.MaxReplayBytes), CancellationToken.None);
        if (!verdict.Verified || verdict.Score != _score) throw new InvalidOperationException("the benchmark's run did not verify: " + verdict.Message);
        return verdict.Score;
    }
}
