using System.Numerics;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Player;

public class AutopilotRunTests
{
    private static SceneObject Rock(ShipRun run, Vector3 position, Vector3 velocity, float radius = 0.5f)
    {
        // The body is kinematic and its collider a trigger, so the rock keeps the velocity given
        // here and reports contacts without pushing the ship. The "Enemy" tag is what makes a
        // contact count as a hit.
        var rock = run.World.Object("Rock").Tag("Enemy").At(position)
            .Sphere(radius, trigger: true)
            .Body(kinematic: true)
            .Object;
        rock.GetComponent<RigidBody>()!.Velocity = velocity;
        return rock;
    }

    [Fact]
    public void A_whole_first_level_flown_by_the_autopilot_fires_scores_and_takes_hits()
    {
        using var run = ShipRun.Start(seed: 7, hazards: true, autopilot: true);
        float minX = float.MaxValue, maxX = float.MinValue;
        // 7200 steps of 1/60 s make 120 s of play.
        const int frames = 120 * 60;   // the level's waves, the boss and its end
        for (int i = 0; i < frames; i++)
        {
            run.World.Step(1f / 60f);
            minX = MathF.Min(minX, run.Position.X);
            maxX = MathF.Max(maxX, run.Position.X);
        }

        var level = run.Spawner;
        Assert.True(level.BossSpawned);
        // The pilot brings the boss down: the level is complete and the guns fall silent.
        Assert.Equal(1, level.LevelComp);
        Assert.False(run.Ship.FireEnabled);
        // Until then the single gun fires at its starting interval of 1.1 s: a volley on the first frame past each.
        Assert.InRange(level.ShotsFired, 80, 110);
        // Burst objects share the wave slots with rocks and ships; what counts is that the pilot's bolts bring hazards down.
        Assert.True(level.AsteroidsCounter >= 1, $"{level.AsteroidsCounter} asteroids destroyed");
        Assert.True(level.AsteroidsCounter + level.EnemyCounter + level.TotalCombos >= 3,
            $"{level.AsteroidsCounter} asteroids, {level.EnemyCounter} ships, {level.TotalCombos} combos");
        Assert.True(level.score1 >= level.AsteroidsCounter * 10, $"score {level.score1}");
        Assert.True(level.score > 0, "the shown score counts up");
        // A hit can show in three ways: as a counted collision, as health below capacity, or as
        // shield energy below its starting value. One of them is enough.
        Assert.True(level.ShipCollisions > 0 || run.Ship.realTrig < run.Ship.NumOfTrig || run.Ship.shieldTimer < PlayerTemplates.ShipShield,
            "the ship takes hits on the way");
        Assert.True(maxX - minX > 6f, $"the pilot used the field's width: {minX}..{maxX}");
        var area = PlayField.ShipArea;
        // The 0.2 slack lies only on the outer side of each edge, so the ship may overshoot the
        // play area slightly but must not leave it.
        Assert.InRange(minX, area.xMin - 0.2f, area.xMax);
        Assert.InRange(maxX, area.xMin, area.xMax + 0.2f);
        Assert.Equal(0, run.World.BehaviourErrors);
    }

    [Fact]
    public void The_autopilot_slides_out_of_the_way_of_a_hazard_coming_at_the_ship()
    {
        using var run = ShipRun.Start(autopilot: true);
        run.Seconds(2f);   // settled on its cruising line
        var start = run.Position;
        // The rock starts 5 ahead at speed 5, so it reaches the ship's line after one second. It
        // comes in 0.3 to the right, which makes left the shorter way out; 0.4 s later the ship
        // must already be 0.8 to the left.
        Rock(run, start + new Vector3(0.3f, 0f, 5f), new Vector3(0f, 0f, -5f), radius: 0.9f);

        run.Seconds(0.4f);
        Assert.True(run.Position.X < start.X - 0.8f, $"the ship moved away from the rock: {run.Position.X} from {start.X}");
        run.Seconds(2f);
        Assert.Equal(0, run.Spawner.ShipCollisions);
    }

    [Fact]
    public void Engaged_after_the_start_the_autopilot_gets_under_the_nearest_hazard_ahead()
    {
        using var run = ShipRun.Start();
        var pilot = run.ShipObject.GetComponent<Autopilot>()!;
        // The component is on the ship even when the run starts without the autopilot, only
        // disabled, so the ship stays at its start position until Engage.
        Assert.False(pilot.Enabled);
        run.Seconds(0.5f);
        Assert.Equal(PlayerTemplates.StartPosition, run.Position);

        Autopilot.Engage(run.World);
        Assert.True(pilot.Enabled);
        // A rock at rest gives a fixed target: the ship must line up with its x of 3 while holding
        // its own cruising line at homeZ, both to one decimal.
        Rock(run, new Vector3(3f, 0f, 8f), Vector3.Zero);
        run.Seconds(2.5f);

        Assert.Equal(3f, run.Position.X, 1);
        Assert.Equal(pilot.homeZ, run.Position.Z, 1);
    }

    /// <summary>
    /// The wording matters, since the test picks the hazard by searching the text for "bolts" and
    /// then "mine"; any other text brings the big rock. The x values near 4.6 and 4.9 leave the
    /// ship little room on one side.
    /// </summary>
    public static TheoryData<string, float> Dangers => new()
    {
        // what comes at the ship, where the ship waits for it (x)
        { "a volley of fast bolts down its column", 0f },
        { "a volley of fast bolts down its column by the left side", -4.6f },
        { "a mine drifting down onto it", 0f },
        { "a mine drifting down onto it by the right side", 4.6f },
        { "a big rock coming down onto it in a corner", -4.9f },
    };

    [Theory]
    [MemberData(nameof(Dangers))]
    public void The_autopilot_keeps_clear_of_what_costs_the_most_lives(string danger, float x)
    {
        using var run = ShipRun.Start(autopilot: true);
        var pilot = run.ShipObject.GetComponent<Autopilot>()!;
        run.Seconds(1f);
        // Put where the test wants it as the danger sets out.
        run.ShipObject.GetComponent<RigidBody>()!.Position = new Vector3(x, 0f, pilot.homeZ);
        // This is the point the dangers are aimed at, kept apart from the ship's live position:
        // the four bolts go down the same column even after the ship has slid away.
        var ship = new Vector3(x, 0f, pilot.homeZ);
        var hazards = run.World.Get<GameTemplates>().Hazards;
        var down = Rotations.Heading(180f);
        if (danger.Contains("bolts", StringComparison.Ordinal))
        {
            for (int i = 0; i < 4; i++)
            {
                run.World.Instantiate(hazards.EnemyBolt, ship + new Vector3(0f, 0f, 7f), down);
                // The pause between bolts runs the world, so the volley stretches over 1.2 s and
                // the ship must stay out of the column rather than dodge once.
                run.Seconds(0.3f);
            }
        }
        else if (danger.Contains("mine", StringComparison.Ordinal))
        {
            run.World.Instantiate(hazards.FatalMine, ship + new Vector3(0f, 0f, 6f), Quaternion.Identity);
        }
        else
        {
            run.World.Instantiate(hazards.AsteroidBig, ship + new Vector3(0.3f, 0f, 7f), Quaternion.Identity);
        }
        run.Seconds(5f);

        Assert.False(run.Ship.IsLost, $"{danger}: the ship is lost");
        Assert.Equal(0, run.Spawner.ShipCollisions);
    }

    public static TheoryData<int, string?> BusyFields => new()
    {
        // level, the pilot's skill (none: no delay, no noise)
        { 1, null },
        { 4, null },
        { 4, "novice" },
        { 3, "average" },
        { 2, "expert" },
    };

    [Theory]
    [MemberData(nameof(BusyFields))]
    public void The_autopilot_flies_through_a_busy_field_as_it_would_rating_every_spot_in_full(int level, string? skill)
    {
        using var quick = BusyField(level, skill, rateEverySpot: false);
        using var full = BusyField(level, skill, rateEverySpot: true);
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            quick.Step(1f / 60f);
            full.Step(1f / 60f);
            Vector3 a = ShipPosition(quick), b = ShipPosition(full);
            Assert.True(a == b, $"frame {frame}: the ship is at {a}, rating every spot it would be at {b}");
        }
        Assert.True(quick.CountWithTag("Enemy") > 10, "the field stays busy");
    }

    private static World BusyField(int level, string? skill, bool rateEverySpot)
    {
        var world = TestWorlds.Create(seed: 5);
        StardriftGame.StartSoakRun(world, level);
        if (skill != null) Autopilot.Engage(world, PilotSkill.Named(skill));
        world.FindWithTag("Player")!.GetComponent<Autopilot>()!.rateEverySpot = rateEverySpot;
        return world;
    }

    private static Vector3 ShipPosition(World world) => world.FindWithTag("Player")!.Position;
}
