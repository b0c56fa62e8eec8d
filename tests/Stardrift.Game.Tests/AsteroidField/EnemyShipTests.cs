/*
 * Tests the aim, the rate of fire and the flight of a bare EnemyShip behaviour that has neither
 * body nor collider. Its targets are plain tagged objects and its bullets only fly, so nothing is
 * hit and the shots stay in the world to be counted and measured. Saucer sets the accuracy and the
 * speed, Bullets finds the shots by name, and the tests let time pass before they read positions,
 * velocities or the heading.
 */
using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.AsteroidField;

public class EnemyShipTests
{
    /// <summary>
    /// By default the aim is perfect and the saucer stands still at (1, 1), so the tests can write
    /// down exact directions: a ship at (1, 6) is straight up, a rock at (7, 1) straight to the
    /// right.
    /// </summary>
    private static EnemyShip Saucer(World world, float accuracy = 1f, float speed = 0f) =>
        world.Object("Saucer").At(1f, 1f, 0f)
            .With<EnemyShip>(e =>
            {
                e.bullet = FieldFixture.Bullet;
                e.accuracy = accuracy;
                e.shipSpeed = speed;
            })
            .Object.GetComponent<EnemyShip>()!;

    private static List<SceneObject> Bullets(World world) => world.Objects.Where(o => o.Name == "Bullet").ToList();

    // The ship first, an asteroid when there is no ship, nothing at all when there is neither.
    [Theory]
    [InlineData(true, true, 0f, 1f)]
    [InlineData(false, true, 1f, 0f)]
    [InlineData(false, false, 0f, 0f)]
    public void A_perfect_saucer_fires_every_second_straight_at_the_ship_else_at_an_asteroid(bool ship, bool asteroid, float dx, float dy)
    {
        using var world = FieldFixture.Create();
        if (ship) world.Object("Ship").Tag("Player").At(1f, 6f, 0f);
        if (asteroid) world.Object("Rock").Tag("Asteroid").At(7f, 1f, 0f);
        Saucer(world);

        bool fired = world.StepUntil(() => Bullets(world).Count > 0, 70);
        if (!ship && !asteroid)
        {
            Assert.False(fired);
            // Three more seconds show that the shot is really absent and not just late.
            world.Seconds(3f);
            Assert.Empty(Bullets(world));
            return;
        }
        Assert.True(fired);
        Assert.InRange(world.Clock.Time, 1f, 1.05f);
        // With the ship as target the shot starts at (1, 3), with the rock at (3, 1). Single also
        // fails if two shots left at once.
        var shot = Assert.Single(Bullets(world));
        // Two units out along the aim, pushed along it: 20 units a second after the next tick.
        Assert.Equal(1f + 2f * dx, shot.Position.X, 4);
        Assert.Equal(1f + 2f * dy, shot.Position.Y, 4);
        // The push turns into velocity in the next physics tick, so the velocity is read only
        // after it.
        world.Ticks(1);
        var v = FieldFixture.VelocityOf(shot);
        Assert.Equal(20f * dx, v.X, 3);
        Assert.Equal(20f * dy, v.Y, 3);

        world.Seconds(2f);
        // The clock is now just past three seconds, with shots at about one, two and three.
        Assert.Equal(3, Bullets(world).Count);
    }

    [Fact]
    public void A_loose_aim_scatters_the_shots_within_the_accuracy_it_has()
    {
        using var world = FieldFixture.Create();
        world.Object("Ship").Tag("Player").At(1f, 6f, 0f);
        Saucer(world, accuracy: 0.8f);
        // Twenty shots at one a second; the extra half second keeps the count clear of the moment
        // a shot is due.
        world.Seconds(20.5f);

        var shots = Bullets(world);
        Assert.Equal(20, shots.Count);
        // (1 - 0.8) of a point in the unit disc added to the direction: at most asin(0.2) off, about 11.5 degrees.
        float widest = 0f;
        foreach (var shot in shots)
        {
            var v = Vector3.Normalize(FieldFixture.VelocityOf(shot));
            // The true aim is straight up, so the angle follows from Y alone. Rounding can lift Y
            // a little above 1, where Acos gives NaN, hence the clamp.
            float off = MathF.Acos(Math.Clamp(v.Y, -1f, 1f)) * 180f / MathF.PI;
            Assert.Equal(0f, v.Z, 4);
            Assert.InRange(off, 0f, 11.6f);
            widest = MathF.Max(widest, off);
        }
        // A perfect aim would pass the upper limit too, so at least one shot has to be clearly
        // off.
        Assert.True(widest > 3f, $"the widest shot was {widest:F2} degrees off");
    }

    [Fact]
    public void A_saucer_flies_straight_in_the_plane_and_turns_after_one_to_five_seconds()
    {
        using var world = FieldFixture.Create();
        var saucer = Saucer(world, speed: 2f);
        world.Step(1f / 60f);
        // The heading is read after a first step, in which the saucer has chosen it.
        var heading = saucer.moveDirection;
        var start = saucer.Object.Position;
        Assert.Equal(1f, heading.Length(), 4);
        Assert.Equal(0f, heading.Z);

        // This ends before the earliest turn at one second, so the path is one straight line of 2
        // * 0.9 = 1.8 units.
        world.Seconds(0.9f);
        var travelled = saucer.Object.Position - start;
        Assert.Equal(heading.X * 2f * 0.9f, travelled.X, 2);
        Assert.Equal(heading.Y * 2f * 0.9f, travelled.Y, 2);

        bool turned = world.StepUntil(() => saucer.moveDirection != heading, 5 * 60);
        Assert.True(turned);
        // The upper limit is a little over five seconds because a turn can only show at the end of
        // a step.
        Assert.InRange(world.Clock.Time, 1f, 5.1f);
        Assert.Equal(1f, saucer.moveDirection.Length(), 4);
    }
}
