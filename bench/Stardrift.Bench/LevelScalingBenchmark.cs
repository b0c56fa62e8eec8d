using BenchmarkDotNet.Attributes;
using Stardrift.Game.Gameplay;
using Stardrift.Host;

namespace Stardrift.Bench;

/// <summary>
/// A busy level 4 frame with hazards coming <see cref="Rate"/> times as fast as the level's fastest rate, so that
/// about that many times as many are in play: the cost per frame should grow no faster than the hazards do. The
/// number in play is printed after the warm-up minute; with three rates, the cost of each further hazard can be
/// compared between the lower and the upper pair (it must not grow).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class LevelScalingBenchmark
{
    private World _world = null!;

    [Params(1, 4, 10)]
    public int Rate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = LevelFrameBenchmark.BuildLevel(4);
        var spawner = _world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        spawner.minSpawnWait /= Rate;
        spawner.spawnWait = spawner.minSpawnWait;
        spawner.waveWait /= Rate;
        for (int i = 0; i < 60 * 60; i++) _world.Step(1f / 60f);
        Console.WriteLine($"// rate {Rate} after a minute: {_world.Objects.Count} objects, " +
                          $"{_world.CountWithTag("Enemy")} hazards and hostile bolts");
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
