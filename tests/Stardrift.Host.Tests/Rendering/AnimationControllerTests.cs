/*
 * Tests how AnimationController plays a clip once its trigger is set: SetTrigger shows pose 0 at
 * once, and later frames add their game time and pass the share of the length reached, up to 1, to
 * the clip's action. The fixture records those shares, so the tests can count poses and ends. At
 * 60 frames a second its 0.5 s clip takes 30 frames. A finished clip stays the controller's
 * Playing clip, with only IsPlaying turned off.
 */
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Rendering;

public class AnimationControllerTests
{
    /// <summary>A faded object with a controller whose "fade" trigger plays a clip that records every pose.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World = TestWorld.Create();
        public readonly List<float> Poses = new();
        public readonly AnimationClip Clip;
        public readonly AnimationController Controller;
        public SceneObject? PosedObject;

        /// <summary>
        /// madeBefore runs before the curtain exists, so an object it makes takes its frame step
        /// ahead of the controller.
        /// </summary>
        public Fixture(float length = 0.5f, Action<World>? madeBefore = null)
        {
            madeBefore?.Invoke(World);
            Clip = new AnimationClip("ColorFade", length, (o, t) => { PosedObject = o; Poses.Add(t); });
            Controller = World.Object("Curtain").With<AnimationController>(a => a.AddTrigger("fade", Clip))
                .Object.GetComponent<AnimationController>()!;
        }

        /// <summary>
        /// The comparison is exact on purpose: the last pose has to be 1 itself, not a rounded sum
        /// close to it.
        /// </summary>
        public int Ends => Poses.Count(t => t == 1f);

        public void Dispose() => World.Dispose();
    }

    /// <summary>Sets a trigger from its frame step, as a menu button's handler would during a frame.</summary>
    private sealed class Starter : Behaviour
    {
        public AnimationController? Target;

        protected internal override void FrameStep()
        {
            Target?.SetTrigger("fade");
            // Cleared so that only one frame sets the trigger; otherwise the clip would restart
            // with every frame.
            Target = null;
        }
    }

    public enum SetBy { Caller, FrameStepBefore, FrameStepAfter }

    [Theory]
    [InlineData(SetBy.Caller)]
    [InlineData(SetBy.FrameStepBefore)] // the controller steps later in the same frame
    [InlineData(SetBy.FrameStepAfter)]
    public void A_trigger_plays_its_clip_over_its_length_from_0_to_exactly_one_1(SetBy setBy)
    {
        Starter? starter = null;
        using var f = new Fixture(length: 0.5f,
            madeBefore: setBy == SetBy.FrameStepBefore ? w => starter = w.Object("Button").With<Starter>().Object.GetComponent<Starter>() : null);
        if (setBy == SetBy.FrameStepAfter) starter = f.World.Object("Button").With<Starter>().Object.GetComponent<Starter>();
        if (starter != null)
        {
            starter.Target = f.Controller;
            f.World.Step();
        }
        else
        {
            f.Controller.SetTrigger("fade");
        }
        // All three ways must show only pose 0 here, so a controller that steps after the trigger
        // was set must not add that frame's time yet.
        Assert.Equal([0f], f.Poses);
        Assert.Same(f.Controller.Object, f.PosedObject);
        Assert.True(f.Controller.IsPlaying);
        Assert.Same(f.Clip, f.Controller.Playing);

        // 15 frames are 0.25 s, half the length; 14 more make 29, one short of the end, and the
        // next one ends the clip.
        f.World.Run(15);
        Assert.Equal(0.25f, f.Controller.Time, 1e-4f);
        Assert.Equal(0.5f, f.Poses[^1], 1e-4f);
        f.World.Run(14);
        Assert.True(f.Controller.IsPlaying);
        Assert.Equal(0, f.Ends);
        f.World.Run(1);
        Assert.False(f.Controller.IsPlaying);
        Assert.Equal(1f, f.Poses[^1]);

        f.World.Run(30);
        // Pose 0 plus one for each of the 30 playing frames; the 30 frames after the end add none.
        Assert.Equal(31, f.Poses.Count);
        Assert.Equal(1, f.Ends);
        for (int i = 1; i < f.Poses.Count; i++) Assert.True(f.Poses[i] > f.Poses[i - 1], $"pose {i} goes back");
        // It holds its last pose.
        Assert.Same(f.Clip, f.Controller.Playing);
        Assert.Equal(0.5f, f.Controller.Time);
    }

    [Fact]
    public void Setting_the_trigger_again_restarts_the_clip_from_0()
    {
        using var f = new Fixture(length: 0.5f);
        f.Controller.SetTrigger("fade");
        f.World.Run(20);

        f.Controller.SetTrigger("fade");
        Assert.Equal(0f, f.Poses[^1]);
        Assert.Equal(0f, f.Controller.Time);
        // With the 20 frames before, these make 49, so a clip that had not restarted would have
        // ended by now.
        f.World.Run(29);
        Assert.Equal(0, f.Ends);
        f.World.Run(1);
        Assert.Equal(1, f.Ends);

        // A clip that has ended plays again too.
        f.Controller.SetTrigger("fade");
        Assert.True(f.Controller.IsPlaying);
        f.World.Run(30);
        Assert.Equal(2, f.Ends);
    }

    [Fact]
    public void A_clip_freezes_while_the_time_scale_is_0()
    {
        using var f = new Fixture(length: 0.5f);
        f.Controller.SetTrigger("fade");
        f.World.Run(10);
        float time = f.Controller.Time;

        f.World.Clock.TimeScale = 0f;
        f.World.Run(300);
        Assert.Equal(time, f.Controller.Time);
        Assert.True(f.Controller.IsPlaying);
        Assert.Equal(0, f.Ends);
        // Poses 0 to 10 come from the trigger and the 10 running frames, so whatever follows was
        // recorded while frozen and must repeat pose 10.
        Assert.All(f.Poses.Skip(11), t => Assert.Equal(f.Poses[10], t));

        f.World.Clock.TimeScale = 1f;
        f.World.Run(20);
        Assert.Equal(1, f.Ends);
    }

    [Fact]
    public void A_clip_of_no_length_shows_its_first_and_last_pose_at_once()
    {
        using var f = new Fixture(length: 0f);
        f.Controller.SetTrigger("fade");
        // Both poses come from within SetTrigger, before a frame is run.
        Assert.Equal([0f, 1f], f.Poses);
        Assert.False(f.Controller.IsPlaying);
        f.World.Run(10);
        Assert.Equal(2, f.Poses.Count);
    }

    [Fact]
    public void An_unknown_trigger_is_ignored_with_one_log_line_per_name()
    {
        using var f = new Fixture();
        f.Controller.SetTrigger("fade");
        f.World.Run(5);
        float time = f.Controller.Time;

        // Trigger names are case-sensitive, so "Fade" does not match "fade"; its three calls may
        // leave only one log line.
        for (int i = 0; i < 3; i++) f.Controller.SetTrigger("Fade");
        f.Controller.SetTrigger("spin");
        f.Controller.SetTrigger("spin");

        Assert.Single(f.World.Log.Recent, l => l.Contains("'Fade'", StringComparison.Ordinal));
        Assert.Single(f.World.Log.Recent, l => l.Contains("'spin'", StringComparison.Ordinal));
        // The clip that was playing goes on untouched.
        Assert.Equal(time, f.Controller.Time);
        Assert.Same(f.Clip, f.Controller.Playing);
        Assert.True(f.Controller.IsPlaying);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_clip_needs_a_finite_length_of_at_least_0(float length) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad", length));

    [Fact]
    public void A_playing_clip_allocates_nothing_per_frame()
    {
        // The action only writes a local; adding to a list, as the fixture does, would allocate
        // whenever the list grows and spoil the measurement.
        float last = 0f;
        var clip = new AnimationClip("MenuAlpha", 1f, (_, t) => last = t);
        using var world = TestWorld.Create();
        var controller = world.Object("Menu").With<AnimationController>(a => a.AddTrigger("fade", clip))
            .Object.GetComponent<AnimationController>()!;
        controller.SetTrigger("fade");
        // A warm-up, so that one-time costs are paid before the counting starts.
        world.Run(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // A restart every 50 frames comes before the 60-frame clip can end, so the clip plays
            // through all 300 frames and the restarts are measured too.
            if (i % 50 == 0) controller.SetTrigger("fade");
            world.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Even one small object a frame would go well past this limit: 24 bytes times 300 is
        // 7,200.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 300 frames");
        Assert.True(last > 0f);
    }
}
