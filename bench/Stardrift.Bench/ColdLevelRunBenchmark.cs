using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Stardrift.Host;

namespace Stardrift.Bench;

/// <summary>
/// The first 6,000 frames (100 s of play) of a busy level 4, each launch a fresh process, so that the time includes
/// compiling the game's code as it is first run. One job per runtime setting for compiling, to choose between them:
/// the default (tiered, with profile-guided optimisation), without the profile, with loops optimised at once, and
/// everything fully optimised before its first call. The world is built before the clock starts.
/// </summary>
[Config(typeof(JitSettings))]
public class ColdLevelRunBenchmark
{
    public const int Frames = 6000;
    private World _world = null!;

    [IterationSetup]
    public void Setup() => _world = LevelFrameBenchmark.BuildLevel(4);

    [Benchmark]
    public void SixThousandFrames()
    {
        for (int i = 0; i < Frames; i++) _world.Step(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();

    private sealed class JitSettings : ManualConfig
    {
        public JitSettings()
        {
            var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithWarmupCount(0).WithIterationCount(1);
            AddJob(cold.WithId("default"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")).WithId("no-pgo"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0")).WithId("loops-optimised"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")).WithId("fully-optimised"));
        }
    }
}
