/*
 * Runs a crowded level and checks that its steady state stays almost free of managed allocations.
 * One trigger box encloses 200 kinematic drifters, which Field turns back at the edge, while five
 * Busy objects exercise input, tag lookup, sequences and timed calls. The test builds all this,
 * runs 120 frames to warm up, and reads the thread's allocation counter before and after 300 more.
 * The counters kept by the behaviours then prove that the work took place, so a world that had
 * quietly stopped would not pass.
 */
using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;
using Stardrift.Host.Time;

namespace Stardrift.Host.Tests;

/// <summary>The hot paths of a running level allocate nothing once it has warmed up.</summary>
public class WorldAllocationTests
{
    private sealed class Field : Behaviour
    {
        public float Half;
        public int Leavers;
        private readonly List<SceneObject> _found = new();
        private readonly List<RigidBody> _bodies = new();

        protected internal override void OnStart()
        {
            // The drifters are created after Field, so this lookup relies on OnStart running after
            // the level is built. The bodies are collected once, which leaves PhysicsStep with a
            // plain loop over a fixed list.
            World.FindAllWithTag("Drifter", _found);
            foreach (var o in _found) _bodies.Add(o.GetComponent<RigidBody>()!);
        }

        protected internal override void PhysicsStep()
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                var p = b.Position;
                var v = b.Velocity;
                // The sign test stops a body from being turned twice. At x 14.05 with velocity 3
                // it gets -3; if it is still beyond 14 on the next step, it is already heading
                // inwards and is left alone.
                if ((p.X > Half && v.X > 0) || (p.X < -Half && v.X < 0)) v.X = -v.X;
                if ((p.Z > Half && v.Z > 0) || (p.Z < -Half && v.Z < 0)) v.Z = -v.Z;
                b.Velocity = v;
            }
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            Leavers++;
            World.Destroy(other.Object);
        }
    }

    private sealed class Drifter : Behaviour
    {
        public int Touches;
        protected internal override void OnTriggerEntry(Collider other) => Touches++;
        protected internal override void OnTriggerExit(Collider other) => Touches++;
    }

    private sealed class Busy : Behaviour
    {
        public float Sum;
        public int Blinks, Pulses;

        protected internal override void OnStart()
        {
            StartSequence(Blink());
            StartSequence(EveryFrame());
            // Pulse is called by name, first after 0.1 s and then every 0.25 s.
            Schedule(nameof(Pulse), 0.1f, 0.25f);
        }

        protected internal override void FrameStep()
        {
            var input = World.Input;
            Sum += input.GetAxis(InputState.Horizontal) + (input.GetKeyDown(Key.Space) ? 1 : 0) + Clock.DeltaTime;
            if (World.FindWithTag("Drifter") == null) Sum = -1;
            Object.Position += new Vector3(0, 0, MathF.Sin(Sum) * 0.01f);
        }

        private void Pulse() => Pulses++;

        private IEnumerator<Wait> Blink()
        {
            // The renderer must already be on the object when the sequence starts. The loop never
            // ends, so one iterator serves the whole run.
            var r = GetComponent<MeshRenderer>()!;
            while (true)
            {
                r.Shown = !r.Shown;
                Blinks++;
                yield return Wait.Seconds(0.1f);
            }
        }

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                // Halving each frame offsets what FrameStep adds, so Sum stays bounded.
                Sum *= 0.5f;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Three_hundred_frames_of_a_busy_field_allocate_nothing()
    {
        using var world = TestWorld.Create();
        const float half = 14f;
        // The box is 30 wide and reaches 15 from its centre, while Field turns bodies at 14. That
        // leaves one unit for overshoot before a drifter could leave the trigger and be destroyed.
        var field = world.Object("Boundary").Box(new Vector3(2 * half + 2, 2, 2 * half + 2), trigger: true)
            .With<Field>(f => f.Half = half).Object.GetComponent<Field>()!;
        var random = world.Random;
        for (int i = 0; i < 200; i++)
        {
            float heading = random.Range(0f, MathF.Tau), speed = random.Range(1f, 4f);
            var velocity = new Vector3(MathF.Cos(heading) * speed, 0, MathF.Sin(heading) * speed);
            var drifter = world.Object("Drifter").Tag("Drifter").At(random.Range(-half, half), 0, random.Range(-half, half))
                .Sphere(0.4f, trigger: true).With<RigidBody>(b => { b.IsKinematic = true; b.Velocity = velocity; });
            // All 200 objects carry the Drifter tag, but only every tenth, 20 in all, gets the
            // behaviour that hears trigger events.
            if (i % 10 == 0) drifter.With<Drifter>();
        }
        var busy = new List<Busy>();
        for (int i = 0; i < 5; i++)
            busy.Add(world.Object("Busy").At(i, 0, 0).Renderer(TestWorld.Triangle, Rgba.White).With<Busy>().Object.GetComponent<Busy>()!);
        world.Input.FeedKey(Key.Right, true);

        world.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Space goes down once every 20 frames, so GetKeyDown sees 15 fresh presses while
            // Right stays held.
            world.Input.FeedKey(Key.Space, i % 20 < 10);
            world.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit leaves room for a rare one-off, but not for a cost in each frame: even 24
        // bytes a frame would add up to 7200.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 300 frames");
        // The field really ran: drifters met each other, sequences and timed calls kept going, nobody left.
        Assert.Equal(0, field.Leavers);
        Assert.Equal(200, world.CountWithTag("Drifter"));
        Assert.True(world.Physics.PairCount >= 200);
        // The counts include the warm-up: 420 frames at 1/60 s are 7 s. That is about 70 blinks at
        // 0.1 s, and 1 + 6.9 / 0.25, or 28, pulses, with some slack for rounding to whole frames.
        Assert.All(busy, b => Assert.InRange(b.Blinks, 65, 75));
        Assert.All(busy, b => Assert.InRange(b.Pulses, 27, 28));
    }
}
