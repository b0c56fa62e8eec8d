/*
 * Tests the pose that Rendering.DrawMatrix gives for a frame. Physics moves bodies in ticks of
 * 0.02 s while frames come at other rates, so a moving body is drawn between its ticked positions
 * and its children follow that drawn pose. What physics did not move is drawn exactly at its world
 * matrix. The tests step a world, then compare the drawn place with the real one.
 */
using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Rendering;

public class DrawPoseTests
{
    private const float Speed = 3f;

    /// <summary>A renderer on a body moving at constant speed, and one on a child of it, offset to the side.</summary>
    private static (SceneObject Ship, MeshRenderer Hull, MeshRenderer Wing) MovingShip(World world)
    {
        SceneObject ship = world.Object("ship").Renderer(TestWorld.Triangle, Rgba.White)
            .With<RigidBody>(b => { b.IsKinematic = true; b.Velocity = new Vector3(0, 0, Speed); });
        SceneObject wing = world.Object("wing").Renderer(TestWorld.Triangle, Rgba.White);
        wing.SetParent(ship);
        // Set after the parent, so that it is an offset from the ship and not a place in the
        // world.
        wing.LocalPosition = new Vector3(1, 0, 0);
        return (ship, ship.GetComponent<MeshRenderer>()!, wing.GetComponent<MeshRenderer>()!);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void A_body_at_constant_speed_is_drawn_a_little_further_on_every_frame(int fps)
    {
        using var world = TestWorld.Create();
        var (ship, hull, wing) = MovingShip(world);
        float frame = 1f / fps;
        // Gives physics some ticks to draw between before the first position is taken.
        world.Run(10, frame);

        float lastHull = world.Rendering.DrawMatrix(hull).Translation.Z;
        // The drawn step is 0.05 m at 60 frames a second, about 0.021 m at 144 and 0.1 m at 30.
        float step = Speed * frame;
        for (int i = 0; i < fps * 2; i++)
        {
            float real = ship.Position.Z;
            world.Step(frame);
            var hullAt = world.Rendering.DrawMatrix(hull).Translation;
            var wingAt = world.Rendering.DrawMatrix(wing).Translation;
            // Every frame moves the picture by the frame's share of the motion, though some frames run no tick.
            Assert.Equal(step, hullAt.Z - lastHull, 3);
            Assert.Equal(hullAt + new Vector3(1, 0, 0), wingAt, new ToleranceComparer(1e-4f));
            // The game itself still sees the ticked position, never more than one tick behind it.
            Assert.InRange(ship.Position.Z - hullAt.Z, 0f, Speed * 0.02f + 1e-4f);
            // One tick moves the ship 3 * 0.02 = 0.06 m, so its real position either stays put or
            // jumps by more than 0.05 m; the smooth motion exists in the drawing only.
            Assert.True(ship.Position.Z == real || ship.Position.Z - real > 0.05f);
            lastHull = hullAt.Z;
        }
    }

    [Fact]
    public void A_turning_body_turns_its_children_with_it_between_ticks()
    {
        using var world = TestWorld.Create();
        var (ship, _, wing) = MovingShip(world);
        ship.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        ship.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // 7 frames are about 0.117 s, between the fifth and the sixth tick, so the drawn heading
        // differs from the ticked one, as the last check demands.
        world.Run(7);

        // Half a turn a second: the wing, one metre out, is drawn on the circle at the body's drawn heading.
        var shipRotation = world.Rendering.DrawMatrix(ship.GetComponent<MeshRenderer>()!);
        var wingAt = world.Rendering.DrawMatrix(wing).Translation;
        // Only the heading is kept: with its velocity at zero the ship stays at the origin, so
        // turning the wing's offset gives the wing's place.
        var expected = Vector3.Transform(new Vector3(1, 0, 0), shipRotation with { Translation = Vector3.Zero });
        Assert.Equal(expected, wingAt, new ToleranceComparer(1e-4f));
        Assert.Equal(1f, wingAt.Length(), 4);
        Assert.NotEqual(wing.Object.Position, wingAt);
    }

    [Theory]
    [InlineData("moved by a frame step")]
    [InlineData("switched off")]
    [InlineData("no body")]
    public void What_physics_did_not_move_is_drawn_where_it_is(string how)
    {
        using var world = TestWorld.Create();
        var (ship, hull, _) = MovingShip(world);
        world.Run(5);
        var body = ship.GetComponent<RigidBody>()!;
        SceneObject plain = world.Object("plain").At(new Vector3(2, 0, 2)).Renderer(TestWorld.Triangle, Rgba.White);
        var drawn = how == "no body" ? plain.GetComponent<MeshRenderer>()! : hull;
        switch (how)
        {
            case "moved by a frame step":
                world.Step(1f / 60f);
                // A jump set by hand must show at once, not as a point between the last tick and
                // the new place.
                ship.Position = new Vector3(5, 0, 5);
                break;
            case "switched off":
                body.Enabled = false;
                world.Run(3);
                break;
            default:
                world.Run(3);
                break;
        }
        Assert.Equal(drawn.Object.WorldMatrix, world.Rendering.DrawMatrix(drawn));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors equal within the tolerance must share a hash code, and a constant guarantees
        /// that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
