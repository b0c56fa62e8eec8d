/*
 * Checks what remains of a scene object once World.Destroy is called on it: which hooks still run,
 * which lookups still find it and which subsystem lists let go of it. The tests build a TestWorld,
 * attach small behaviours that destroy something or take notes, advance the world with Tick or
 * Run, and compare the notes afterwards. Two timings matter: a destroy inside a frame marks the
 * object at once and removes it when that frame ends, while a destroy between frames removes it
 * immediately.
 */
using System.Numerics;
using Stardrift.Host.Audio;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Scenes;

public class DestroyTests
{
    /// <summary>Destroys itself on its first trigger entry (a bolt that dies on impact).</summary>
    private sealed class DiesOnImpact : Behaviour
    {
        /// <summary>
        /// Names of the objects met, in call order. The list is read after the bolt has left the
        /// scene, so a second entry would show up as an extra name.
        /// </summary>
        public readonly List<string> Heard = new();

        protected internal override void OnTriggerEntry(Collider other)
        {
            Heard.Add(other.Object.Name);
            World.Destroy(Object);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bolt_entering_two_volumes_in_one_tick_is_handled_once(bool boltDestroysItself)
    {
        using var world = TestWorld.Create();
        // The bolt crosses the edge of both volumes in the same tick.
        SceneObject bolt = default!;
        // Creation order decides whose trigger hook runs first. Here the bolt precedes the
        // volumes, so its own hook destroys it before either volume hears anything.
        if (boltDestroysItself) bolt = world.Bolt("bolt", new Vector3(-2.1f, 0, 0), new Vector3(10, 0, 0)).With<DiesOnImpact>();
        var v1 = world.Volume("hull", Vector3.Zero, new Vector3(4, 1, 1))
            .With<TriggerCounter>(c => c.DestroyEntering = !boltDestroysItself).Object.GetComponent<TriggerCounter>()!;
        var v2 = world.Volume("shield", Vector3.Zero, new Vector3(4, 1, 1))
            .With<TriggerCounter>(c => c.DestroyEntering = !boltDestroysItself).Object.GetComponent<TriggerCounter>()!;
        // Created last, so the hull's hook runs first and, with DestroyEntering set, destroys the
        // bolt. The bolt still carries DiesOnImpact to show that its own hook is then skipped.
        if (!boltDestroysItself) bolt = world.Bolt("bolt", new Vector3(-2.1f, 0, 0), new Vector3(10, 0, 0)).With<DiesOnImpact>();

        world.Tick();   // 0.2 m per tick: the bolt is now 0.1 m inside both volumes

        Assert.True(bolt.IsRemoved);
        var heardByBolt = bolt.GetComponent<DiesOnImpact>()!.Heard;
        if (boltDestroysItself)
        {
            // Bolt and hull are the first pair handled. The destroy inside that hook cancels the
            // hull's own entry as well as the whole pair with the shield.
            Assert.Equal(["hull"], heardByBolt);
            Assert.Equal(0, v1.Entries + v2.Entries);
        }
        else
        {
            Assert.Empty(heardByBolt);
            // The shield overlaps the bolt in the same tick but counts nothing, because the bolt
            // was already destroyed when its turn came.
            Assert.Equal((1, 0), (v1.Entries, v2.Entries));
        }
        // Removal must not pass for leaving a volume, so later ticks may not report an exit
        // either.
        world.Tick(3);
        Assert.Equal(0, v1.Exits + v2.Exits);
    }

    /// <summary>
    /// Destroys its victim in the physics step of one chosen frame, which puts the destroy in the
    /// middle of a frame instead of between two.
    /// </summary>
    private sealed class Killer : Behaviour
    {
        public SceneObject Victim = null!;
        public long AtFrame;

        protected internal override void PhysicsStep()
        {
            if (World.Clock.FrameCount == AtFrame) World.Destroy(Victim);
        }
    }

    /// <summary>
    /// Notes what lookups return while the victim is marked destroyed. Frame steps follow physics
    /// steps, so it sees the span between the killer's call and the removal at the end of the
    /// frame.
    /// </summary>
    private sealed class Observer : Behaviour
    {
        public readonly List<string> Notes = new();
        public SceneObject Victim = null!;

        protected internal override void FrameStep()
        {
            if (!Victim.IsDestroyed) return;
            Notes.Add($"tag:{World.FindWithTag("Enemy") == Victim} name:{World.Find("Asteroid") == Victim} " +
                      $"count:{World.CountWithTag("Enemy")} exists:{Victim.Exists}");
        }
    }

    [Fact]
    public void A_destroyed_object_hears_nothing_more_but_stays_findable_until_the_frame_ends()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        // This recorder keeps its default name "r", which the "2:r." assertions rely on. The
        // boundary gets another name so that its lines can be told apart.
        SceneObject asteroid = world.Object("Asteroid").Tag("Enemy").At(0, 0, 0).Sphere(0.5f, trigger: true).Body(kinematic: true)
            .With<Recorder>(r => r.Log = log);
        world.Volume("Boundary", Vector3.Zero, new Vector3(20, 2, 20)).With<Recorder>(r => { r.Log = log; r.Who = "boundary"; });
        // Frame 1 passes undisturbed, so the asteroid already overlaps the boundary when it is
        // destroyed in frame 2 and an exit would be possible.
        world.Object("killer").With<Killer>(k => { k.Victim = asteroid; k.AtFrame = 2; });
        var observer = world.Object("observer").With<Observer>(o => o.Victim = asteroid).Object.GetComponent<Observer>()!;

        world.Tick(2);

        // One note for two frames, as the victim was still alive in frame 1. In frame 2 the
        // lookups by tag and name still return it, but CountWithTag has stopped counting it.
        Assert.Equal(["tag:True name:True count:0 exists:True"], observer.Notes);
        Assert.True(asteroid.IsRemoved);
        Assert.Null(world.Find("Asteroid"));
        Assert.Null(world.FindWithTag("Enemy"));
        Assert.DoesNotContain(asteroid, world.Objects);
        // Frame 2: no physics step, frame step or trigger hook after the killer's physics step; the boundary hears no exit.
        Assert.DoesNotContain(log, l => l.StartsWith("2:r.frame", StringComparison.Ordinal) || l.StartsWith("2:r.entry", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("exit"));
        world.Tick(3);
        Assert.DoesNotContain(log, l => l.Contains("exit"));
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_their_colliders_out_at_once()
    {
        using var world = TestWorld.Create();
        var zone = world.Volume("zone", Vector3.Zero, new Vector3(10, 2, 10)).With<TriggerCounter>().Object.GetComponent<TriggerCounter>()!;
        SceneObject ship = world.Object("ship").At(20, 0, 0).Body(kinematic: true);
        // The position is relative to the parent, so the wing starts at x = 21, far outside the
        // zone, which spans -5 to 5.
        SceneObject wing = world.Object("wing").Parent(ship).At(1, 0, 0).Sphere(0.3f, trigger: true).With<Recorder>();
        world.Tick();

        // This would carry the wing to x = 1, inside the zone. If its collider outlived the
        // destroy, the following ticks would count an entry.
        ship.GetComponent<RigidBody>()!.Position = Vector3.Zero;
        world.Destroy(ship);    // outside a frame: gone at once
        Assert.True(ship.IsRemoved && wing.IsRemoved);
        world.Tick(2);
        Assert.Equal(0, zone.Entries);
        Assert.DoesNotContain(world.Physics.Colliders, c => c.Object == wing);
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time_and_waits_while_paused()
    {
        using var world = TestWorld.Create();
        SceneObject flash = world.Object("flash").With<Recorder>();
        world.Destroy(flash, 1f);

        world.Run(30);                  // 0.5 s
        world.Clock.TimeScale = 0;
        world.Run(300);                 // 5 s of real time, none of game time
        Assert.True(flash.Exists);
        Assert.False(flash.IsDestroyed);

        world.Clock.TimeScale = 1;
        // 30 + 29 frames of 1/60 s make about 0.983 s of game time, short of the 1 s delay. Two
        // more give about 1.017 s, which keeps both checks clear of rounding at exactly 60 frames.
        world.Run(29);
        Assert.True(flash.Exists);
        world.Run(2);
        Assert.True(flash.IsRemoved);
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps;
        protected internal override void FrameStep() => Steps++;
    }

    // Each hears one hook (an empty hook would not be called at all, so each counts).
    private sealed class PhysicsStepper : Behaviour
    {
        public int Steps;
        protected internal override void PhysicsStep() => Steps++;
    }

    private sealed class GuiDrawer : Behaviour
    {
        public int Passes;
        protected internal override void OnGui() => Passes++;
    }

    private sealed class SceneListener : Behaviour
    {
        public int Loads;
        protected internal override void OnSceneLoaded(int buildIndex) => Loads++;
    }

    /// <summary>What the leaving object carries: each kind of component sits in its own subsystem's list.</summary>
    public static TheoryData<string> Kinds => new()
    {
        "renderer", "body", "collider", "audio", "frame step", "physics step", "gui", "scene loaded", "all",
    };

    /// <summary>
    /// Adds the component a kind stands for, or the whole set for "all". The strings must match
    /// those in Kinds, since an unknown one adds nothing.
    /// </summary>
    private static void Give(ObjectBuilder b, string kind)
    {
        bool all = kind == "all";
        if (all || kind == "renderer") b.Renderer(TestWorld.Triangle, new Rgba(1, 1, 1, 1));
        if (all || kind == "body") b.Body(kinematic: true);
        if (all || kind == "collider") b.Sphere(0.5f, trigger: true);
        if (all || kind == "audio") b.With<AudioSource>(a => a.Clip = new AudioClip("beep", new float[64]));
        if (all || kind == "frame step") b.With<Stepper>();
        if (all || kind == "physics step") b.With<PhysicsStepper>();
        if (all || kind == "gui") b.With<GuiDrawer>();
        if (all || kind == "scene loaded") b.With<SceneListener>();
    }

    /// <summary>
    /// Must stay a separate call: its locals refer to the leaving object, and if they were inlined
    /// into the test they could keep it reachable during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyOneOfThree(World world, string kind, List<SceneObject> survivors)
    {
        for (int i = 0; i < 3; i++)
        {
            var b = world.Object($"thing {i}").At(i * 3f, 0, 0);
            Give(b, kind);
            if (i != 1) survivors.Add(b.Object);
        }
        world.Tick();
        var leaving = world.Find("thing 1")!;
        // Starts a sound so that the destroy has something to stop. Kinds without an AudioSource
        // skip this.
        leaving.GetComponent<AudioSource>()?.Play();
        world.Destroy(leaving);
        return new WeakReference(leaving);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_object_leaves_every_list_it_was_in_and_the_others_keep_their_order(string kind)
    {
        using var world = TestWorld.Create();
        var survivors = new List<SceneObject>();
        var gone = DestroyOneOfThree(world, kind, survivors);
        world.Tick();

        Assert.Equal(survivors, world.Objects);
        // The expected side keeps creation order and is empty for kinds without the component, so
        // one comparison checks both membership and order.
        Assert.Equal(survivors.Where(o => o.GetComponent<MeshRenderer>() != null), world.Rendering.Renderers.Select(r => r.Object));
        Assert.Equal(survivors.Where(o => o.GetComponent<RigidBody>() != null), world.Physics.Bodies.Select(b => b.Object));
        Assert.Equal(survivors.Where(o => o.GetComponent<Collider>() != null), world.Physics.Colliders.Select(c => c.Object));
        // The event reaches the departed object through its Source, so it must no longer be held
        // when the collection below runs.
        if (kind is "audio" or "all")
            Assert.Contains(world.Audio.Events, e => e.Kind == AudioEventKind.Stop && e.Source.Object.Name == "thing 1");
        // The survivors' behaviours go on being called.
        var steps = survivors.Select(o => o.GetComponent<Stepper>()?.Steps ?? 0).ToArray();
        world.Tick();
        // A survivor with a Stepper has stepped twice so far and must now read 3. One without it
        // reads 0 both times.
        Assert.Equal(steps.Select(n => n == 0 ? 0 : n + 1), survivors.Select(o => o.GetComponent<Stepper>()?.Steps ?? 0));
        // No list of any subsystem still holds the object that left.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, $"an object with a {kind} was kept alive after it left the scene");
    }
}
