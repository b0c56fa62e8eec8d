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

    /// <summary>
    /// A body that meets several solids in one tick is pushed apart from them one after the other, each push seeing
    /// the velocity the one before left: the order is part of play, and replays recorded earlier depend on it. A
    /// crowd of balls, boxes, capsules and large blocks thrown together on layers, on packed and on thinly spread
    /// grids, must end exactly where it always did.
    /// </summary>
    [Theory]
    [InlineData(1, false, PhysicsPlane.XZ, 0xdf4d9b940749749bUL)]
    [InlineData(2, false, PhysicsPlane.XY, 0xb62307e56bbfdc29UL)]
    [InlineData(3, true, PhysicsPlane.XZ, 0x7b33a0046b5d47c4UL)]
    [InlineData(4, true, PhysicsPlane.XY, 0x425c033e9c1154a6UL)]
    public void A_crowd_of_solids_is_pushed_apart_in_the_same_order_as_ever(int seed, bool spread, PhysicsPlane plane, ulong expected)
    {
        using var world = TestWorld.Create(seed);
        world.Physics.Plane = plane;
        world.Physics.IgnoreLayerPair(1, 1);
        world.Physics.IgnoreLayerPair(1, 2);
        var random = new Random(seed);
        var bodies = new List<RigidBody>();
        var heard = new List<ContactProbe>();
        float extent = spread ? 300f : 6f;
        for (int i = 0; i < 200; i++)
        {
            var at = new Vector3((random.NextSingle() * 2 - 1) * extent, (random.NextSingle() * 2 - 1) * 0.5f, (random.NextSingle() * 2 - 1) * extent);
            if (plane == PhysicsPlane.XY) at = new Vector3(at.X, at.Z, at.Y);
            if (spread && i % 5 != 0) at = bodies[i - i % 5].Object.Position + new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            var b = world.Object("s" + i).At(at).Layer(random.Next(3));
            switch (i % 7)
            {
                case 0: b.Box(new Vector3(0.6f + random.NextSingle(), 0.8f, 0.6f + random.NextSingle())); break;
                case 1: b.Capsule(0.3f + 0.3f * random.NextSingle(), 1.5f + random.NextSingle(), direction: random.Next(3)); break;
                case 2 when i % 3 == 0: b.Box(new Vector3(2.5f + 2f * random.NextSingle(), 1f, 2.5f + 2f * random.NextSingle())); break;
                case 3 when i % 2 == 0: b.Sphere(1.2f + random.NextSingle()); break;
                default: b.Sphere(0.25f + 0.5f * random.NextSingle()); break;
            }
            b.With<ContactProbe>();
            if (i % 11 != 0)
            {
                var velocity = new Vector3(random.NextSingle() * 6 - 3, 0, random.NextSingle() * 6 - 3);
                b.With<RigidBody>(r => { r.Mass = 0.5f + 3f * random.NextSingle(); r.Velocity = velocity; r.IsKinematic = i % 13 == 0; });
                bodies.Add(b.Object.GetComponent<RigidBody>()!);
            }
            else bodies.Add(b.Object.AddComponent<RigidBody>());
            heard.Add(b.Object.GetComponent<ContactProbe>()!);
        }

        world.Tick(25);

        ulong hash = 14695981039346656037UL;
        void Add(float v) => hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        void AddVector(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        foreach (var b in bodies)
        {
            AddVector(b.Velocity);
            AddVector(b.Object.Position);
        }
        int contacts = 0;
        foreach (var h in heard)
            foreach (var c in h.Contacts)
            {
                AddVector(c.RelativeVelocity);
                AddVector(c.Normal);
                contacts++;
            }
        Assert.True(contacts > 100, $"the crowd has contacts to resolve, got {contacts}");
        Assert.Equal(expected, hash);
    }
}
