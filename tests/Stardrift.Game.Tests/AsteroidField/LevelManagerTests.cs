using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.AsteroidField;

public class LevelManagerTests
{
    /// <summary>Destroys every asteroid in its physics step once armed, as a bullet would in a physics tick.</summary>
    private sealed class Sweeper : Behaviour
    {
        public bool Armed;
        private readonly List<SceneObject> _rocks = new();

        protected override void PhysicsStep()
        {
            if (!Armed) return;
            Armed = false;
            World.FindAllWithTag("Asteroid", _rocks);
            foreach (var r in _rocks) World.Destroy(r);
        }
    }

    // Three plus three quarters per field number, rounded to the nearest with halves to the even neighbour.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(5, 7)]
    [InlineData(6, 7)]
    public void A_field_has_three_asteroids_and_three_quarters_more_per_field_number(int field, int asteroids)
    {
        using var world = FieldFixture.Create();
        FieldFixture.Manager(world, m => m.level = field);
        world.Ticks(1);

        Assert.Equal(asteroids, world.CountWithTag("Asteroid"));
        foreach (var rock in world.Objects)
        {
            if (!rock.CompareTag("Asteroid") || rock.IsDestroyed) continue;
            Assert.True(new Vector2(rock.Position.X, rock.Position.Y).Length() <= 20f + 1e-4f);
            Assert.Equal(0f, rock.Position.Z);
        }
    }

    [Fact]
    public void A_field_with_no_free_spot_still_gets_all_its_asteroids()
    {
        using var world = FieldFixture.Create();
        // Every point lies within 0.1 of the origin, so every asteroid after the first lands on the others.
        FieldFixture.Manager(world, m => m.spawnRadius = 0.1f);
        world.Ticks(1);

        Assert.Equal(4, world.CountWithTag("Asteroid"));
    }

    [Fact]
    public void The_next_field_comes_the_frame_after_the_last_asteroid_went_with_the_managers_sound()
    {
        using var world = FieldFixture.Create();
        var manager = FieldFixture.Manager(world);
        var sweeper = world.Object("Sweeper").With<Sweeper>().Object.GetComponent<Sweeper>()!;
        var sound = manager.GetComponent<Host.Audio.AudioSource>()!;
        world.Ticks(3);
        Assert.Equal(4, world.CountWithTag("Asteroid"));
        Assert.False(sound.IsPlaying);

        sweeper.Armed = true;
        world.Ticks(1);
        Assert.Equal(0, world.CountWithTag("Asteroid"));
        Assert.Equal(1, manager.level);

        world.Ticks(1);
        Assert.Equal(2, manager.level);
        Assert.Equal(5, world.CountWithTag("Asteroid"));
        Assert.True(sound.IsPlaying);
    }

    /// <summary>Steps until <paramref name="count"/> saucers have come and returns when each came, from now.</summary>
    private static List<double> SaucerTimes(World world, int count)
    {
        var times = new List<double>();
        double start = world.Clock.TimeExact;
        int seen = FieldFixture.Count(world, "Saucer");
        for (int frame = 0; frame < 200 * 60 && times.Count < count; frame++)
        {
            world.Step(1f / 60f);
            int now = FieldFixture.Count(world, "Saucer");
            for (; seen < now; seen++) times.Add(world.Clock.TimeExact - start);
        }
        return times;
    }

    // The first saucer of a run after 60 s; after a field change or a restart sooner, and from then on every 60 s,
    // the earlier schedule cancelled.
    [Theory]
    [InlineData("start", 60.0)]
    [InlineData("next field", 33.75)]
    [InlineData("restart", 45.0)]
    public void Saucers_come_after_the_delay_of_the_last_field_change_then_every_sixty_seconds(string after, double first)
    {
        using var world = FieldFixture.Create();
        var manager = FieldFixture.Manager(world);
        world.Step(1f / 60f);
        world.Seconds(10f);
        if (after == "next field")
        {
            foreach (var rock in world.Objects.Where(o => o.CompareTag("Asteroid")).ToList()) world.Destroy(rock);
        }
        else if (after == "restart")
        {
            manager.lives = 0;
            manager.LoseLife();
            world.Input.FeedKey(Key.Enter, true);
        }
        else
        {
            first -= 10.0 + 1.0 / 60.0;   // counted from the start of the run
        }
        world.Step(1f / 60f);
        world.Input.FeedKey(Key.Enter, false);
        Assert.Equal(after == "next field" ? 2 : 1, manager.level);

        var times = SaucerTimes(world, 2);

        const double frame = 1.0 / 60.0;
        Assert.Equal(2, times.Count);
        Assert.InRange(times[0], first - 1e-4, first + frame + 1e-4);
        Assert.InRange(times[1] - times[0], 60.0 - 1e-4, 60.0 + frame + 1e-4);
        // A saucer appears in the middle of the field, upright.
        var saucer = world.Objects.First(o => o.Name == "Saucer");
        Assert.True(new Vector2(saucer.Position.X, saucer.Position.Y).Length() <= manager.spawnRadius + 1e-4f);
        Assert.Equal(Quaternion.Identity, saucer.Rotation);
    }

    [Fact]
    public void Each_lost_life_brings_a_new_ship_until_none_are_left_then_Enter_starts_again()
    {
        using var world = FieldFixture.Create();
        var manager = FieldFixture.Manager(world);
        world.Ticks(1);
        Assert.Contains("Lives: 3", FieldFixture.Texts(world));
        // The rocks move out of the way, so that every new ship finds the middle clear.
        var rocks = world.Objects.Where(o => o.CompareTag("Asteroid")).ToList();
        for (int i = 0; i < rocks.Count; i++) rocks[i].Position = new Vector3(-6f + 4f * i, 10f, 0f);

        // Enter means nothing while the game goes on.
        world.Press(Key.Enter);
        Assert.All(rocks, r => Assert.False(r.IsDestroyed));

        for (int left = 2; left >= 0; left--)
        {
            world.Destroy(world.FindWithTag("Player"));
            manager.LoseLife();
            world.Ticks(1);
            Assert.Equal(left, manager.lives);
            Assert.Equal(1, world.CountWithTag("Player"));
            Assert.Contains("Lives: " + left, FieldFixture.Texts(world));
        }
        Assert.False(manager.gameOver);

        world.Destroy(world.FindWithTag("Player"));
        manager.LoseLife();
        world.Seconds(2f);
        Assert.True(manager.gameOver);
        Assert.Equal(0, manager.lives);
        Assert.Equal(0, world.CountWithTag("Player"));
        Assert.Contains("Game Over, press ENTER to restart!", FieldFixture.Texts(world));
        Assert.Contains("Lives: 0", FieldFixture.Texts(world));

        manager.level = 4;
        world.Press(Key.Enter);

        Assert.False(manager.gameOver);
        Assert.Equal(3, manager.lives);
        Assert.Equal(1, manager.level);
        Assert.All(rocks, r => Assert.True(r.IsRemoved));
        Assert.Equal(4, world.CountWithTag("Asteroid"));
        Assert.Equal(1, world.CountWithTag("Player"));
        Assert.True(manager.GetComponent<Host.Audio.AudioSource>()!.IsPlaying);
        Assert.DoesNotContain("Game Over, press ENTER to restart!", FieldFixture.Texts(world));
    }

    // Blocked for a frame, the ship still waits for the next test half a second after the loss; blocked for three
    // seconds it comes within half a second of the middle clearing.
    [Theory]
    [InlineData(1)]
    [InlineData(180)]
    public void A_ship_waits_for_a_clear_middle_testing_every_half_second_and_comes_turned_as_its_template(int framesBlocked)
    {
        using var world = FieldFixture.Create();
        // The rocks of this field all sit on the origin.
        var manager = FieldFixture.Manager(world, m => m.spawnRadius = 0f);
        world.Step(1f / 60f);
        double lost = world.Clock.TimeExact;
        manager.LoseLife();
        for (int i = 0; i < framesBlocked; i++)
        {
            Assert.Equal(0, world.CountWithTag("Player"));
            world.Step(1f / 60f);
        }
        Assert.Equal(0, world.CountWithTag("Player"));

        foreach (var rock in world.Objects.Where(o => o.CompareTag("Asteroid")).ToList()) world.Destroy(rock);
        manager.asteroid = null;   // the next field would fill the middle again
        double cleared = world.Clock.TimeExact;
        bool came = world.StepUntil(() => world.CountWithTag("Player") == 1, 60);

        Assert.True(came);
        const double frame = 1.0 / 60.0;
        double now = world.Clock.TimeExact;
        Assert.InRange(now - cleared, 0.0, LevelManager.PlayerRetryWait + frame + 1e-6);
        Assert.True(now - lost >= LevelManager.PlayerRetryWait - 1e-6, $"the ship came {now - lost:F3} s after the loss");
        var ship = world.FindWithTag("Player")!;
        Assert.Equal(Vector3.Zero, ship.Position);
        Assert.Equal(Rotations.Euler(-90f, 0f, 0f), ship.Rotation);
    }
}
