using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Host;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.AsteroidField;

public class ShipTests
{
    private static Ship BuildShip(World world) =>
        world.Object("Ship").Tag("Player").Euler(-90f, 0f, 0f)
            .Body(mass: 1f)
            .With<Ship>(s => s.bullet = FieldFixture.Bullet)
            .Object.GetComponent<Ship>()!;

    // One second of a key held at 60 frames a second. Thrust adds 100 × dt of force a frame, which the physics turns
    // into 2 units a second of speed over the second; a turn is 60 degrees a second about the ship's own y axis.
    [Theory]
    [InlineData(Key.Up, 0f, 1f, 0f, 2f)]
    [InlineData(Key.Left, -0.8660254f, 0.5f, 0f, 0f)]
    [InlineData(Key.Right, 0.8660254f, 0.5f, 0f, 0f)]
    [InlineData(Key.W, 0f, 1f, 0f, 0f)]
    public void Up_thrusts_along_the_nose_and_left_and_right_turn_it_in_the_plane(Key key, float fx, float fy, float vx, float vy)
    {
        using var world = FieldFixture.Create();
        var ship = BuildShip(world);
        world.Step(1f / 60f);

        world.Input.FeedKey(key, true);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        world.Input.FeedKey(key, false);
        world.Ticks(3);   // the last frames' force is applied at the next tick

        var forward = ship.Object.Forward;
        Assert.Equal(fx, forward.X, 3);
        Assert.Equal(fy, forward.Y, 3);
        Assert.Equal(0f, forward.Z, 4);
        Assert.Equal(-1f, ship.Object.Up.Z, 4);   // the top stays turned to the camera
        var v = FieldFixture.VelocityOf(ship.Object);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(0f, v.Z, 4);
    }

    [Fact]
    public void Space_fires_one_bullet_per_press_from_ahead_of_the_nose_pushed_along_it()
    {
        using var world = FieldFixture.Create();
        var ship = BuildShip(world);
        ship.Object.Position = new Vector3(2f, 1f, 0f);
        ship.Object.Rotation = ship.Object.Rotation * Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), MathF.PI / 2f);
        world.Ticks(1);

        world.Input.FeedKey(Key.Space, true);
        world.Ticks(1);
        var bullet = world.Find("Bullet")!;
        // Turned a quarter to the right, the nose points along +x.
        Assert.Equal(3f, bullet.Position.X, 4);
        Assert.Equal(1f, bullet.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, bullet.Rotation);
        world.Ticks(20);

        Assert.Equal(1, FieldFixture.Count(world, "Bullet"));
        var v = FieldFixture.VelocityOf(bullet);
        Assert.Equal(20f, v.X, 3);   // a force of 1000 for one tick on a mass of 1
        Assert.Equal(0f, v.Y, 3);

        world.Input.FeedKey(Key.Space, false);
        world.Ticks(1);
        world.Press(Key.Space);
        Assert.Equal(2, FieldFixture.Count(world, "Bullet"));
    }
}
