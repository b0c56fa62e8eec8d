/*
 * Runs small worlds of solid colliders and checks which contacts the behaviours hear and what
 * happens to the velocities. A ContactProbe on each object stores the contacts its hooks receive;
 * each test builds the scene, ticks it, then reads the probes on both sides.
 */
using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Physics;

public class CollisionTests
{
    private sealed class ContactProbe : Behaviour
    {
        public readonly List<Contact> Contacts = new();
        public int TriggerHooks;
        protected internal override void OnCollisionEntry(Contact contact) => Contacts.Add(contact);
        protected internal override void OnTriggerEntry(Collider other) => TriggerHooks++;
    }

    [Fact]
    public void A_ball_hitting_a_wall_reports_one_collision_to_both_and_bounces_back()
    {
        using var world = TestWorld.Create();
        // The ball closes on the wall at 5 m/s. With ticks of 0.02 s, 30 of them would carry it 3
        // m, as far as the wall's centre, so it must meet the near face on the way.
        SceneObject wall = world.Object("wall").At(3, 0, 0).Box(new Vector3(1, 2, 4)).With<ContactProbe>();
        SceneObject ball = world.Object("ball").Sphere(0.5f).With<RigidBody>(b => { b.Mass = 2f; b.Velocity = new Vector3(5, 0, 0); })
            .With<ContactProbe>();

        world.Tick(30);

        var onBall = ball.GetComponent<ContactProbe>()!;
        var onWall = wall.GetComponent<ContactProbe>()!;
        var hit = Assert.Single(onBall.Contacts);
        Assert.Single(onWall.Contacts);
        Assert.Same(wall, hit.OtherObject);
        Assert.Same(ball, onWall.Contacts[0].OtherObject);
        Assert.True(hit.Normal.X < -0.99f, $"the normal points from the wall to the ball, got {hit.Normal}");
        // The contact reports the approach at about 5 m/s, while the body's own velocity, read
        // below, has already turned round.
        Assert.True(hit.RelativeVelocity.X > 4.9f);
        Assert.True(ball.GetComponent<RigidBody>()!.Velocity.X < 0, "the ball bounces off");
        Assert.Equal(0, onBall.TriggerHooks + onWall.TriggerHooks);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)]     // two kinematic bodies touch, and neither is pushed
    public void Solids_report_only_with_a_body_and_kinematic_bodies_are_not_pushed(bool bodyA, bool bodyB, int reported)
    {
        using var world = TestWorld.Create();
        var a = world.Object("a").Sphere(0.5f).With<ContactProbe>();
        if (bodyA) a.With<RigidBody>(r => { r.IsKinematic = true; r.Velocity = new Vector3(1, 0, 0); });
        // Centres 0.8 apart with radii adding up to 1 overlap from the start, so a missing report
        // comes from the missing bodies and not from a gap.
        var b = world.Object("b").At(0.8f, 0, 0).Sphere(0.5f).With<ContactProbe>();
        if (bodyB) b.Body(kinematic: true);

        world.Tick(3);

        Assert.Equal(reported, a.Object.GetComponent<ContactProbe>()!.Contacts.Count);
        Assert.Equal(reported, b.Object.GetComponent<ContactProbe>()!.Contacts.Count);
        // Unchanged velocity shows that the contact was reported without an impulse being applied.
        if (bodyA) Assert.Equal(new Vector3(1, 0, 0), a.Object.GetComponent<RigidBody>()!.Velocity);
    }
}
