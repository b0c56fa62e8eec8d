/*
 * Pins down the order in which a behaviour's hooks run, and the frame each falls in, for objects
 * that are created, activated or enabled at different moments. Recorder behaviours write lines
 * such as "1:a.start" to a shared list: the frame count, the object's label and the hook. The
 * tests advance a TestWorld and compare that list exactly, so an extra, missing or swapped call
 * fails. Work done between ticks carries the number of the last finished frame, which is 0 before
 * the first. The last test covers calls by method name instead.
 */
using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;
using Stardrift.Host.Time;

namespace Stardrift.Host.Tests.Scenes;

public class HookOrderTests
{
    [Fact]
    public void An_object_created_before_the_first_frame_loads_enables_starts_then_steps()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        world.Object("a").With<Recorder>(r => { r.Log = log; r.Who = "a"; });

        // Load and enable run while the object is being built, after the callback has set Log and
        // Who, and need no tick. Start waits for the first frame.
        Assert.Equal(["0:a.load", "0:a.enable"], log);
        world.Tick();
        Assert.Equal(["0:a.load", "0:a.enable", "1:a.start", "1:a.physics", "1:a.frame"], log);
    }

    /// <summary>Spawns a recorded bolt inside the volume "V" the first time the chosen hook runs.</summary>
    private sealed class Spawner : Behaviour
    {
        public string When = "";
        public List<string> Log = null!;
        /// <summary>
        /// Frame in which the bolt was made, or -1 while there is none. The test subtracts it to
        /// get relative frame numbers.
        /// </summary>
        public long SpawnFrame = -1;

        /// <summary>
        /// Also called by name through Schedule, so it takes no arguments. The guard on SpawnFrame
        /// limits it to one bolt however often the hook runs.
        /// </summary>
        private void Spawn()
        {
            if (SpawnFrame >= 0) return;
            SpawnFrame = World.Clock.FrameCount;
            World.Object("b").At(0, 0, 0).Sphere(0.2f, trigger: true).Body(kinematic: true)
                .With<Recorder>(r => { r.Log = Log; r.Who = "b"; });
        }

        /// <summary>
        /// Handles the case that spawns right here and sets up the two that spawn later, through a
        /// timed call or a sequence. Those later two run after the frame's start pass, so their
        /// bolt waits until the next frame to start.
        /// </summary>
        protected internal override void OnStart()
        {
            if (When == "on start") Spawn();
            if (When == "timed call") Schedule(nameof(Spawn), GameClock.FixedDeltaTime);
            if (When == "sequence") StartSequence(SpawnNextFrame());
        }

        private IEnumerator<Wait> SpawnNextFrame()
        {
            yield return Wait.NextFrame;
            Spawn();
        }

        protected internal override void PhysicsStep()
        {
            // Waits for frame 2 so that the spawn falls in a frame the spawner did not itself
            // start in. The new bolt misses this round of physics steps but is started in time for
            // the tick's trigger check, so "entry V" comes without a "physics" line before it.
            if (When == "physics step" && World.Clock.FrameCount == 2) Spawn();
        }

        protected internal override void FrameStep()
        {
            if (When == "frame step" && World.Clock.FrameCount == 2) Spawn();
        }

        protected internal override void OnTriggerEntry(Collider other)
        {
            // The bolt lands in this same volume and triggers the hook too, hence the check for
            // the probe's name. A bolt made here is too late for the current tick's trigger check,
            // and its entry follows one frame later.
            if (When == "trigger entry" && other.Object.Name == "probe") Spawn();
        }
    }

    // Frames are counted from the one the bolt was created in. "entry V" is the bolt's first trigger entry with
    // the volume it was created in; it belongs to its first physics tick.
    [Theory]
    [InlineData("frame step", new[] { "0:b.load", "0:b.enable", "1:b.start", "1:b.physics", "1:b.entry V", "1:b.frame" })]
    [InlineData("timed call", new[] { "0:b.load", "0:b.enable", "1:b.start", "1:b.physics", "1:b.entry V", "1:b.frame" })]
    [InlineData("sequence", new[] { "0:b.load", "0:b.enable", "1:b.start", "1:b.physics", "1:b.entry V", "1:b.frame" })]
    [InlineData("on start", new[] { "0:b.load", "0:b.enable", "0:b.start", "0:b.physics", "0:b.entry V", "0:b.frame", "1:b.physics", "1:b.frame" })]
    [InlineData("physics step", new[] { "0:b.load", "0:b.enable", "0:b.start", "0:b.entry V", "0:b.frame", "1:b.physics", "1:b.frame" })]
    [InlineData("trigger entry", new[] { "0:b.load", "0:b.enable", "0:b.start", "0:b.frame", "1:b.physics", "1:b.entry V", "1:b.frame" })]
    public void An_object_created_mid_frame_starts_before_its_first_tick_or_frame_step(string when, string[] expected)
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        var spawner = world.Volume("V", Vector3.Zero, new Vector3(4, 4, 4))
            .With<Spawner>(s => { s.When = when; s.Log = log; }).Object.GetComponent<Spawner>()!;
        // The probe rests at x = 1.5, inside the volume that reaches to 2, so it counts as
        // entering on the first tick without having to move.
        if (when == "trigger entry") world.Bolt("probe", new Vector3(1.5f, 0, 0), Vector3.Zero);

        // The latest cases spawn in frame 2, so four ticks cover the spawn frame and the one after
        // it. Later lines are filtered out below.
        world.Tick(4);

        Assert.True(spawner.SpawnFrame > 0, "the spawner never ran");
        // Splits a line at its first colon and makes the frame relative: with SpawnFrame 2,
        // "3:b.start" becomes frame 1 and hook "b.start".
        var relative = log
            .Select(l => (Frame: long.Parse(l[..l.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture) - spawner.SpawnFrame, Hook: l[(l.IndexOf(':') + 1)..]))
            .Where(e => e.Frame <= 1)
            .Select(e => $"{e.Frame}:{e.Hook}");
        Assert.Equal(expected, relative);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_object_loads_on_its_first_activation_only(bool inactiveThroughParent)
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        SceneObject parent = world.Object("panel");
        SceneObject child = world.Object("label").Parent(parent);
        // Switching the parent off must have the same effect on the child as switching the child
        // itself off.
        var switched = inactiveThroughParent ? parent : child;
        switched.SetActive(false);
        child.AddComponent<Recorder>().Log = log;   // attached while inactive: nothing runs yet
        world.Tick(2);
        Assert.Empty(log);

        switched.SetActive(true);
        // Load and enable run inside SetActive, so they carry frame 2, the last one finished.
        // Start follows in frame 3.
        Assert.Equal(["2:r.load", "2:r.enable"], log);
        world.Tick();
        Assert.Equal(["2:r.load", "2:r.enable", "3:r.start", "3:r.physics", "3:r.frame"], log);

        // Deactivating and activating again only disables and enables.
        log.Clear();
        switched.SetActive(false);
        world.Tick();
        switched.SetActive(true);
        world.Tick();
        // Nothing is logged for frame 4 while the object is inactive, and neither load nor start
        // comes a second time.
        Assert.Equal(["3:r.disable", "4:r.enable", "5:r.physics", "5:r.frame"], log);
    }

    [Fact]
    public void A_template_built_inactive_loads_when_the_game_shows_it()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        // Active(false) precedes With, so the recorder joins an object that is already inactive.
        // In the other order it would load while being built.
        var template = new Template("panel", w => w.Object("panel").Active(false).With<Recorder>(r => r.Log = log));
        var panel = world.Instantiate(template);
        world.Tick();
        Assert.Empty(log);

        panel.SetActive(true);
        world.Tick();
        Assert.Equal(["1:r.load", "1:r.enable", "2:r.start", "2:r.physics", "2:r.frame"], log);
    }

    [Fact]
    public void A_disabled_behaviour_loads_but_starts_only_once_enabled()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        var r = world.Object("a").With<Recorder>(x => { x.Log = log; x.Enabled = false; }).Object.GetComponent<Recorder>()!;
        world.Tick(2);
        // A disabled behaviour on an active object still loads at once, unlike one on an inactive
        // object, but is neither enabled nor started.
        Assert.Equal(["0:r.load"], log);

        r.Enabled = true;
        world.Tick();
        Assert.Equal(["0:r.load", "2:r.enable", "3:r.start", "3:r.physics", "3:r.frame"], log);
    }

    [Fact]
    public void Frame_steps_run_in_creation_order_and_skip_disabled_behaviours()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        var first = world.Object("1").With<Recorder>(r => { r.Log = log; r.Who = "1"; }).Object;
        world.Object("2").With<Recorder>(r => { r.Log = log; r.Who = "2"; });
        world.Object("3").With<Recorder>(r => { r.Log = log; r.Who = "3"; });
        world.Tick();
        log.Clear();

        first.GetComponent<Recorder>()!.Enabled = false;
        world.Run(1, 0.001f); // a frame without a physics tick
        // The first "1" is the frame and the second the object's label: the disable comes between
        // frames, then objects 2 and 3 step in frame 2. A frame of 1 ms is too short to bring a
        // physics tick.
        Assert.Equal(["1:1.disable", "2:2.frame", "2:3.frame"], log);
    }

    private sealed class Hittable : Behaviour
    {
        public List<string> Log = null!;
        public string Who = "";
        public void Hit() => Log.Add(Who + ".Hit");
        /// <summary>
        /// Reached through the string "Reset" alone, so a rename would not break the build but
        /// would silence the call.
        /// </summary>
        private void Reset() => Log.Add(Who + ".Reset");

        private IEnumerator<Wait> Flash()
        {
            Log.Add(Who + ".Flash on");
            yield return Wait.Seconds(0.1f);
            Log.Add(Who + ".Flash off");
        }
    }

    /// <summary>
    /// Sits between the two Hittable behaviours and has no Hit method, which shows that delivery
    /// passes over it and goes on to the next.
    /// </summary>
    private sealed class Deaf : Behaviour
    {
        public int Hits;
        public void Other() => Hits++;
    }

    [Fact]
    public void Calling_a_method_by_name_reaches_every_behaviour_of_the_object_that_has_it()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        var ship = world.Object("ship")
            .With<Hittable>(h => { h.Log = log; h.Who = "hull"; })
            .With<Deaf>()
            .With<Hittable>(h => { h.Log = log; h.Who = "shield"; })
            .Object;
        var bystander = world.Object("other").With<Hittable>(h => { h.Log = log; h.Who = "other"; }).Object;

        ship.SendMessage("Hit");
        ship.SendMessage("Reset");      // private methods count too
        ship.SendMessage("NoSuchMethod");
        // The bystander writes to the same list, so a message that leaked to other objects would
        // appear here as "other.Hit". The unknown name adds no line and throws nothing.
        Assert.Equal(["hull.Hit", "shield.Hit", "hull.Reset", "shield.Reset"], log);
        Assert.Equal(0, ship.GetComponent<Deaf>()!.Hits);

        // A method that returns a timed sequence is started as one.
        log.Clear();
        ship.SendMessage("Flash");
        // The sequence runs up to its first wait within the SendMessage call itself, before a
        // frame has passed.
        Assert.Equal(["hull.Flash on", "shield.Flash on"], log);
        // Ten frames of 1/60 s are about 0.167 s, enough to get past the 0.1 s wait.
        world.Run(10);
        Assert.Equal(["hull.Flash on", "shield.Flash on", "hull.Flash off", "shield.Flash off"], log);
        Assert.True(bystander.Exists);
    }
}
