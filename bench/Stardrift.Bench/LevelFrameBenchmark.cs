using BenchmarkDotNet.Attributes;
using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Scenes;
using Stardrift.Host;

namespace Stardrift.Bench;

/// <summary>
/// One 60 Hz frame of a real level in full swing: the waves never end and never reach the boss, the autopilot flies
/// a ship that cannot be lost, and hazards come at the fastest spawn rate. So rocks break into debris, debris drops
/// gems and pick-ups, bursts throw their rings of shards, enemy ships fire and the ship's bolts fly all the time.
/// Spawning is part of play and allocates the new objects; the figure per frame is the average over many spawns.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class LevelFrameBenchmark
{
    private static readonly GameContent Content = new(new Meshes(), new Clips());
    private World _world = null!;

    [Params(1, 4)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildLevel(Level);
        for (int i = 0; i < 60 * 60; i++) _world.Step(1f / 60f);
        Console.WriteLine($"// level {Level} after a minute: {_world.Objects.Count} objects, " +
                          $"{_world.CountWithTag("Enemy")} hazards and hostile bolts");
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_world.BehaviourErrors != 0) throw new InvalidOperationException($"{_world.BehaviourErrors} behaviour errors");
        if (_world.FindWithTag("Player") == null) throw new InvalidOperationException("the ship was lost");
        _world.Dispose();
    }

    public static World BuildLevel(int level)
    {
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 7 }, Content);
        StardriftGame.StartSoakRun(world, level);
        return world;
    }
}
