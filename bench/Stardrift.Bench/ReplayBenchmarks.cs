using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes;
using Stardrift.Host;

namespace Stardrift.Bench;

/// <summary>
/// A five-minute run of the autopilot from the first level (its boss, the level's end, the panels after it), played
/// back and checked headless by the verifier, as the score server does with every posted run. The figure to quote is
/// the run's 300 s of play over the time one verification takes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ReplayVerifyBenchmark
{
    private const int Frames = 5 * 60 * 60;
    private Replay _replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 11 }, new GameContent(new Meshes(), new Clips()));
        world.Platform.GameServices = new ReplayGameServices();
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartRun(world, 1);
        for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
        var recorder = world.Get<RunRecorder>();
        _replay = recorder.Current ?? recorder.Finished!;
        Console.WriteLine($"// replay of {_replay.Frames.Count} frames ({_replay.Seconds:F0} s of play), {ReplayFile.Write(_replay).Length:N0} bytes, score {_replay.Header.ClaimedScore}, levels {_replay.Header.LevelsCleared}");
    }

    [Benchmark]
    public bool VerifyFiveMinutes()
    {
        var verdict = ReplayVerifier.Verify(_replay);
        if (!verdict.Verified) throw new InvalidOperationException(verdict.Message);
        return verdict.Verified;
    }
}

/// <summary>
/// What recording costs a level in full swing: the same frame with and without the run recorder listening at the
/// input door (it notes the frame, and once a second of game time takes a state hash), and the state hash alone. The recorder's
/// buffer of frame records is made large enough up front, as a run's is once it has grown; in that steady state
/// recording allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 960)]
public class RecordingBenchmark
{
    private static readonly GameContent Content = new(new Meshes(), new Clips());
    private World _recorded = null!;
    private World _unrecorded = null!;
    private RunRecorder _recorder = null!;
    private World _hashed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _recorded = Level(recorded: true);
        _recorder = _recorded.Get<RunRecorder>();
        _unrecorded = Level(recorded: false);
        _hashed = LevelFrameBenchmark.BuildLevel(1);
        for (int i = 0; i < 60 * 60; i++)
        {
            _recorded.Step(1f / 60f);
            _unrecorded.Step(1f / 60f);
            _hashed.Step(1f / 60f);
        }
    }

    private static World Level(bool recorded)
    {
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 7 }, Content);
        var recorder = new RunRecorder(world, ReplayFile.MaxFrames);
        world.Register(recorder);
        world.Door.Recorder = recorded ? recorder : null;
        StardriftGame.StartSoakRun(world, 1);
        return world;
    }

    [Benchmark(Baseline = true)]
    public void FrameUnrecorded() => _unrecorded.Step(1f / 60f);

    [Benchmark]
    public void FrameRecorded() => _recorded.Step(1f / 60f);

    /// <summary>The state hash the recorder takes once a second, of a level in full swing.</summary>
    [Benchmark]
    public ulong StateHash() => GameStateHash.Compute(_hashed);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_recorder.FrameCount == 0) throw new InvalidOperationException("nothing was recorded");
        _recorded.Dispose();
        _unrecorded.Dispose();
        _hashed.Dispose();
    }
}
