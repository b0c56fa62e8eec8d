using Stardrift.Game.Player;
using Xunit.Abstractions;

namespace Stardrift.Game.Tests.Player;

public class AutopilotRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(11)]
    [InlineData(3)]
    [InlineData(42)]
    public void Probe(int seed)
    {
        using var run = ShipRun.Start(seed: seed, hazards: true, autopilot: true);
        float minX = 0, maxX = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            run.World.Step(1f / 60f);
            minX = Math.Min(minX, run.Position.X);
            maxX = Math.Max(maxX, run.Position.X);
        }
        var g = run.Spawner;
        output.WriteLine($"seed {seed}: shots {g.ShotsFired} score {g.score1} shown {g.score} asteroids {g.AsteroidsCounter} enemies {g.EnemyCounter} collisions {g.ShipCollisions} health {run.Ship.realTrig} shield {run.Ship.shieldTimer} gameovers {g.GameOverCount} x {minX}..{maxX} boss {g.BossSpawned} errors {run.World.BehaviourErrors}");
    }
}
