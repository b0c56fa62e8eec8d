/*
 * Provides QuietLevel, a started level-1 run with its hazards and boss removed, and uses it to
 * test what asteroid debris drops, counts and breaks into. The tests fill a behaviour's fields
 * with marker templates, run one frame so that it acts, and then count the markers by name or
 * compare the spawner's counters with values taken beforehand. Whoever creates a QuietLevel owns
 * its world and must dispose of it.
 */
using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

/// <summary>A level-1 run with its waves taken away, so only what a test places is in the field.</summary>
internal sealed class QuietLevel : IDisposable
{
    public QuietLevel(int seed = 7, int difficulty = 2)
    {
        World = TestWorlds.Create(seed);
        StardriftGame.StartRun(World, 1);
        // Stored before the first frame runs, so the run already sees the wanted difficulty when
        // its objects start.
        World.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, difficulty);
        World.Frames(1);
        Spawner = World.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        // The spawner is emptied only after that first frame, because it has to be found in the
        // running world first.
        Spawner.hazards = [];
        Spawner.Boss = null;
    }

    public World World { get; }
    public Done_GameController Spawner { get; }

    /// <summary>A template of an empty object with this name, to count what was spawned.</summary>
    public static Template Marker(string name) => new(name, w => w.Object(name));

    public int Count(string name)
    {
        int n = 0;
        foreach (var o in World.Objects)
            if (o.Name == name && !o.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// Keeps the order of World.Objects, which the burst test needs to follow headings from shard
    /// to shard. Objects marked as destroyed are left out even if the world still lists them.
    /// </summary>
    public List<SceneObject> All(string name)
    {
        var list = new List<SceneObject>();
        foreach (var o in World.Objects)
            if (o.Name == name && !o.IsDestroyed) list.Add(o);
        return list;
    }

    public void Dispose() => World.Dispose();
}

public class DebrisTests
{
    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 8)]
    [InlineData(3, 5)]
    public void Percent_0_takes_the_difficulty_of_the_wave_spawner(int difficulty, int expectedPercent)
    {
        using var level = new QuietLevel(difficulty: difficulty);
        Litle_Asteroid_Explosion debris = null!;
        level.World.Object("Debris").With(out debris);
        level.World.Frames(1);
        Assert.Equal(expectedPercent, debris.Percent);
    }

    [Theory]
    // percent set on the debris (0 = the difficulty's), difficulty, expected drops of 3000 and the allowed spread
    [InlineData(0, 2, 3000 * 8 / 99)]
    [InlineData(0, 1, 3000 * 12 / 99)]
    [InlineData(0, 3, 3000 * 5 / 99)]
    [InlineData(30, 3, 3000 * 30 / 99)]
    public void Debris_drops_a_pick_up_by_the_chance_of_its_percent_in_99(int percent, int difficulty, int expected)
    {
        using var level = new QuietLevel(difficulty: difficulty);
        var drop = QuietLevel.Marker("Drop");
        // All 3000 pieces are placed first and make their draws in the same single frame.
        for (int i = 0; i < 3000; i++)
            level.World.Object("Debris").At(3f, 0f, 2f).With<Litle_Asteroid_Explosion>(d =>
            {
                d.PickUps = [drop];
                d.Percent = percent;
            });
        level.World.Frames(1);

        int drops = level.Count("Drop");
        // Four standard deviations of the binomial count either way.
        double sd = Math.Sqrt(expected * (1 - expected / 3000.0));
        // For 8 percent the integer division gives 242 expected drops; the deviation is about
        // 14.9, so roughly 183 to 301 pass.
        Assert.InRange(drops, expected - 4 * sd, expected + 4 * sd);
        foreach (var o in level.All("Drop"))
        {
            Assert.Equal(new Vector3(3f, 0f, 2f), o.Position);
            Assert.Equal(Quaternion.Identity, o.Rotation);
        }
    }

    /// <summary>
    /// IDs 1 to 4 each raise exactly one counter, while 0 and 5, just outside that range, raise
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 0)]
    [InlineData(2, 0, 1, 0, 0)]
    [InlineData(3, 0, 0, 1, 0)]
    [InlineData(4, 0, 0, 0, 1)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(5, 0, 0, 0, 0)]
    public void Debris_counts_the_kill_by_its_ID_also_without_pick_ups(int id, int small, int mid, int big, int boss)
    {
        using var level = new QuietLevel();
        var g = level.Spawner;
        // The run may already have counts of its own, so only the differences from these values
        // are compared.
        int s0 = g.SmallAsteroidsCount, m0 = g.MidAsteroidsCount, b0 = g.BigAsteroidsCount, x0 = g.BossCount;
        // Sure to draw a drop, but there is nothing to drop.
        level.World.Object("Debris").With<Litle_Asteroid_Explosion>(d => { d.ID = id; d.Percent = 99; });
        level.World.Frames(1);

        Assert.Equal((small, mid, big, boss), (g.SmallAsteroidsCount - s0, g.MidAsteroidsCount - m0, g.BigAsteroidsCount - b0, g.BossCount - x0));
    }

    [Fact]
    public void Debris_without_a_wave_spawner_logs_and_drops_nothing()
    {
        // No run is started here, so the world has no GameController. The debris must log that and
        // carry on without a drop, although it has a pick-up to offer.
        using var world = TestWorlds.Create();
        var drop = QuietLevel.Marker("Drop");
        world.Object("Debris").With<Litle_Asteroid_Explosion>(d => { d.PickUps = [drop]; d.ID = 1; });
        world.Frames(1);
        Assert.True(world.Log.Contains("Cannot find 'GameController' script"));
        Assert.Null(world.Find("Drop"));
    }

    [Fact]
    public void A_big_asteroid_explosion_spawns_one_piece_per_listed_template_around_it_on_the_plane()
    {
        using var level = new QuietLevel();
        Template[] listed = [QuietLevel.Marker("A"), QuietLevel.Marker("B"), QuietLevel.Marker("C")];
        // The pieces of one round need not be of three different kinds; it is enough that each
        // listed name turns up at some point in the 50 rounds.
        var seen = new HashSet<string>();
        for (int round = 0; round < 50; round++)
        {
            var explosion = level.World.Object("Boom").At(-2f, 0f, 4f).With<Big_Asteroid_Explosion>(b => b.LitleAsteroids = listed).Object;
            level.World.Frames(1);
            var pieces = level.World.Objects.Where(o => o.Name is "A" or "B" or "C" && !o.IsDestroyed).ToList();
            Assert.Equal(3, pieces.Count);
            foreach (var p in pieces)
            {
                seen.Add(p.Name);
                // At most one unit from the explosion at x -2, z 4 along either axis.
                Assert.InRange(p.Position.X, -3f, -1f);
                Assert.InRange(p.Position.Z, 3f, 5f);
                Assert.Equal(0f, p.Position.Y);
                // Cleared away so that the next round counts only its own three pieces.
                level.World.Destroy(p);
            }
            level.World.Destroy(explosion);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_explosions_of_the_three_rock_sizes_count_their_size_and_a_big_rock_breaks_into_small_asteroids()
    {
        using var level = new QuietLevel();
        var fx = level.World.Get<GameTemplates>().Effects;
        var g = level.Spawner;
        int s0 = g.SmallAsteroidsCount, m0 = g.MidAsteroidsCount, b0 = g.BigAsteroidsCount;

        level.World.Instantiate(fx.ExplosionAsteroid, new Vector3(0, 0, 4), Quaternion.Identity);
        level.World.Instantiate(fx.ExplosionMidAsteroid, new Vector3(0, 0, 4), Quaternion.Identity);
        level.World.Instantiate(fx.ExplosionBigAsteroid, new Vector3(2, 0, 6), Quaternion.Identity);
        level.World.Frames(1);

        Assert.Equal((1, 1, 1), (g.SmallAsteroidsCount - s0, g.MidAsteroidsCount - m0, g.BigAsteroidsCount - b0));
        var pieces = level.All("Asteroid_Small");
        // The three explosions together leave exactly three small asteroids, and the position
        // check ties them all to the big one at x 2, z 6.
        Assert.Equal(3, pieces.Count);
        // One unit of scatter plus 0.1 to spare for movement within the frame.
        Assert.All(pieces, p => Assert.True(MathF.Abs(p.Position.X - 2f) <= 1.1f && MathF.Abs(p.Position.Z - 6f) <= 1.1f));
        Assert.All(pieces, p => Assert.Equal("Enemy", p.Tag));
    }

    [Fact]
    public void Small_debris_of_the_level_drops_gems_and_pick_ups_that_the_ship_can_take()
    {
        using var level = new QuietLevel();
        var fx = level.World.Get<GameTemplates>().Effects;
        // Drops are a matter of chance, so 400 explosions are set off to make at least one gem all
        // but certain.
        for (int i = 0; i < 400; i++) level.World.Instantiate(fx.ExplosionAsteroid, new Vector3(3, 0, 4), Quaternion.Identity);
        level.World.Frames(1);
        string[] dropNames = ["Gem", "PickUp_PowerUp", "PickUp_Shield", "PickUp_Health"];
        var tags = level.World.Objects.Where(o => dropNames.Contains(o.Name) && !o.IsDestroyed).Select(o => o.Tag).ToHashSet();
        Assert.Contains("GEM", tags);
        // The first set is the permitted one: no other tag may occur, but the three pick-up kinds
        // need not all appear.
        Assert.Subset(new HashSet<string> { "GEM", "PowerUpPickUp", "ShieldPickUp", "HealthPickUp" }, tags);
    }
}
