using System.Numerics;
using FsCheck.Xunit;
using Stardrift.Host.Maths;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Physics;

/// <summary>World shapes and turns follow every change of shape, turn, scale and spin at once, and what is kept from
/// one tick to the next is exactly what working it out afresh would give.</summary>
public class WorldShapeTests
{
    [Theory]
    [InlineData("direction", 0f, 1.2f)]
    [InlineData("turn", 0f, 1.2f)]
    [InlineData("scale", 0f, 1.2f)]
    [InlineData("radius", 0f, 1.2f)]
    [InlineData("height", 1.6f, 0f)]
    public void A_capsule_reshaped_or_turned_after_a_tick_touches_with_its_new_shape(string change, float ballX, float ballZ)
    {
        using var world = TestWorld.Create();
        // Along x from -1 to 1 with radius 0.2: clear of the ball until the change.
        var capsuleObject = world.Object("capsule").Capsule(0.2f, 2.4f, direction: 0, trigger: true).Object;
        var capsule = capsuleObject.GetComponent<CapsuleCollider>()!;
        var heard = world.Bolt("ball", new Vector3(ballX, 0, ballZ), Vector3.Zero, radius: 0.3f).With<TriggerCounter>()
            .Object.GetComponent<TriggerCounter>()!;
        world.Tick();
        Assert.Equal(0, heard.Entries);

        switch (change)
        {
            case "direction": capsule.Direction = 2; break;
            case "turn": capsuleObject.Rotation = Rotations.Euler(0, 90, 0); break;
            case "scale": capsuleObject.LocalScale = new Vector3(1, 1, 5); break;
            case "radius": capsule.Radius = 0.95f; break;
            default: capsule.Height = 3f; break;
        }
        world.Tick();

        Assert.Equal(1, heard.Entries);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 2f, 0f, 2f)]        // a steady spin
    [InlineData(0f, 2f, 0f, 0f, 0f, -3f)]       // about another axis
    [InlineData(1f, 0f, 0f, -0f, 0f, 0f)]       // stopped, with a negative zero
    [InlineData(0.3f, 2f, 0f, 0.3f, 2.5f, 0f)]  // slightly faster
    public void A_spinning_body_turns_exactly_by_its_angular_velocity_of_the_moment(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        using var world = TestWorld.Create();
        var body = world.Object("spinner").Body().Object.GetComponent<RigidBody>()!;
        var expected = Quaternion.Identity;
        foreach (var w in new[] { new Vector3(x1, y1, z1), new Vector3(x2, y2, z2) })
        {
            body.AngularVelocity = w;
            for (int i = 0; i < 4; i++)
            {
                world.Tick();
                if (w == Vector3.Zero) continue;
                float dt = Stardrift.Host.Time.GameClock.FixedDeltaTime;
                expected = Quaternion.Normalize(PortableRotation.AxisAngle(Vector3.Normalize(w), w.Length() * dt) * expected);
            }
        }
        Assert.Equal(expected, body.Object.Rotation);
    }

    // A trigger box larger than a grid cell takes what lies within its bounds as touching without a shape test:
    // that must agree with the shape test, turned or not, for shapes snug against its faces and in its corners.
    [Property(MaxTest = 400)]
    public bool A_large_trigger_box_meets_exactly_what_the_shape_test_says(int seed)
    {
        var random = new Random(seed);
        using var world = TestWorld.Create();
        var centre = new Vector3(3, 0, -2);
        var boxSize = new Vector3(2.5f + 8 * random.NextSingle(), 2, 2.5f + 8 * random.NextSingle());
        float turn = random.Next(2) == 0 ? 90 * random.NextSingle() : 0;
        var box = world.Volume("box", centre, boxSize).Euler(0, turn, 0).Object;
        float extent = 0.05f + 0.9f * random.NextSingle();
        var a = box.GetComponent<Collider>()!;
        a.RefreshWorldShape();
        // Anywhere over the box, snug against a face from inside, or snug in a corner of its bounds (outside the
        // box when it is turned).
        var at = centre + new Vector3((1.4f * random.NextSingle() - 0.7f) * boxSize.X, 0, (1.4f * random.NextSingle() - 0.7f) * boxSize.Z);
        switch (random.Next(3))
        {
            case 0: at.X = centre.X + boxSize.X / 2 - extent; break;
            case 1: at = new Vector3(a.AabbMax.X - extent, 0, a.AabbMin.Z + extent); break;
        }
        var shape = world.Object("shape").At(at).Body(kinematic: true).With<TriggerCounter>();
        switch (random.Next(3))
        {
            case 0: shape.Sphere(extent, trigger: true); break;
            case 1: shape.Capsule(extent / 2, extent * 2, direction: random.Next(2) * 2, trigger: true); break;
            default: shape.Box(new Vector3(extent * 2), trigger: true); break;
        }

        world.Tick();

        var b = shape.Object.GetComponent<Collider>()!;
        return shape.Object.GetComponent<TriggerCounter>()!.Entries == (Overlap.Touch(a, b) ? 1 : 0);
    }
}
