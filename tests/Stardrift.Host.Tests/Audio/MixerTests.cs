/*
 * Checks how the mixer turns exposed levels and snapshot faders into the gain of its music and
 * effects groups. Tests about time take the mixer of a test world, start a transition and step the
 * world, 60 frames to the second, so 30 frames are half of a one-second fade. Tests about levels
 * alone build a bare AudioMixer, where a transition of zero seconds places the faders without any
 * step. A group's level is its exposed level plus its fader, and the two are set apart from each
 * other.
 */
using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Allowed only for levels read halfway through a fade, which are computed. Levels after
    /// landing are compared exactly, because a finished fader must equal its snapshot.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>Starts a snapshot transition from its first frame step, as a menu button would.</summary>
    private sealed class Fader : Behaviour
    {
        public MixerSnapshot? Snapshot;
        public float Seconds;

        /// <summary>
        /// Clearing Snapshot makes the transition start once. Left set, it would start again in
        /// each frame from wherever the faders then stood.
        /// </summary>
        protected internal override void FrameStep()
        {
            if (Snapshot == null) return;
            Snapshot.TransitionTo(Seconds);
            Snapshot = null;
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused: transitions run on real time
    [InlineData(4f)]
    public void A_transition_moves_both_faders_linearly_in_decibels_over_real_time(float timeScale)
    {
        using var world = TestWorld.Create();
        world.Clock.TimeScale = timeScale;
        var mixer = world.Audio.Mixer;
        var down = mixer.CreateSnapshot("down", -80f, -10f);

        // Halfway, after 30 of 60 frames, music has gone from 0 to -40 on its way to -80 and
        // effects from 0 to -5 on the way to -10, whatever the time scale.
        down.TransitionTo(1f);
        world.Run(30);
        Assert.True(mixer.IsTransitioning);
        Assert.Equal(-40f, mixer.FaderDb(MixerGroup.Music), Tolerance);
        Assert.Equal(-5f, mixer.FaderDb(MixerGroup.Sfx), Tolerance);

        // Frame 59 must still be inside the fade and frame 60 must end it, which pins the length
        // to the frame.
        world.Run(29);
        Assert.True(mixer.IsTransitioning);
        world.Run(1);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(-80f, mixer.FaderDb(MixerGroup.Music));
        Assert.Equal(-10f, mixer.FaderDb(MixerGroup.Sfx));
        // Exactly zero, not the 0.0001 that the decibel formula would give: -80 counts as silence.
        Assert.Equal(0f, mixer.GroupGain(MixerGroup.Music));
        Assert.Same(down, mixer.Target);

        world.Run(60);
        Assert.Equal(-80f, mixer.FaderDb(MixerGroup.Music));
    }

    [Fact]
    public void A_transition_started_during_a_frame_counts_from_the_next_frame()
    {
        using var world = TestWorld.Create();
        var mixer = world.Audio.Mixer;
        world.Object("menu").With<Fader>(f => { f.Snapshot = mixer.CreateSnapshot("down", -60f, 0f); f.Seconds = 0.5f; });

        // The behaviour starts the fade inside this step, yet music still reads 0 after it. If the
        // starting frame counted, music would already be at -2, one thirtieth of the way to -60.
        world.Step();
        Assert.Equal(0f, mixer.FaderDb(MixerGroup.Music));
        world.Run(15);
        Assert.Equal(-30f, mixer.FaderDb(MixerGroup.Music), Tolerance);
        world.Run(15);
        Assert.Equal(-60f, mixer.FaderDb(MixerGroup.Music));
        Assert.False(mixer.IsTransitioning);
    }

    [Fact]
    public void A_second_transition_replaces_the_first_from_where_the_faders_stand()
    {
        using var world = TestWorld.Create();
        var mixer = world.Audio.Mixer;
        var down = mixer.CreateSnapshot("down", -80f, 0f);
        var up = mixer.CreateSnapshot("up", 0f, -20f);

        // After 30 frames music stands at -40 and effects at 0, and the second fade starts there.
        // Halfway through its 120 frames music is at -20 and effects at -10. Had it started from
        // the first snapshot's -80, music would read -40 instead.
        down.TransitionTo(1f);
        world.Run(30);
        up.TransitionTo(2f);
        world.Run(60);
        Assert.Equal(-20f, mixer.FaderDb(MixerGroup.Music), Tolerance);
        Assert.Equal(-10f, mixer.FaderDb(MixerGroup.Sfx), Tolerance);

        world.Run(60);
        Assert.Equal(0f, mixer.FaderDb(MixerGroup.Music));
        Assert.Equal(-20f, mixer.FaderDb(MixerGroup.Sfx));
        Assert.Same(up, mixer.Target);
        // The first transition's end time has long passed without it coming back.
        world.Run(120);
        Assert.Equal(0f, mixer.FaderDb(MixerGroup.Music));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_transition_without_a_positive_time_lands_at_once_and_stops_a_running_one(float seconds)
    {
        using var world = TestWorld.Create();
        var mixer = world.Audio.Mixer;
        mixer.CreateSnapshot("down", -80f, -80f).TransitionTo(1f);
        world.Run(10);

        // Zero, negative and NaN times all take effect inside the call, so the levels are read
        // before any step. The 90 frames afterwards run past the end of the first fade, which
        // would pull music to -80 if it were still alive.
        mixer.CreateSnapshot("half", -6f, -3f).TransitionTo(seconds);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(-6f, mixer.FaderDb(MixerGroup.Music));
        Assert.Equal(-3f, mixer.FaderDb(MixerGroup.Sfx));
        world.Run(90);
        Assert.Equal(-6f, mixer.FaderDb(MixerGroup.Music));
    }

    [Theory]
    [InlineData(AudioMixer.MusicVolume, "musicVol", MixerGroup.Music)]
    [InlineData(AudioMixer.SfxVolume, "sfxVol", MixerGroup.Sfx)]
    public void Each_exposed_parameter_sets_only_its_own_group(string name, string expectedName, MixerGroup group)
    {
        var mixer = new AudioMixer();
        // Pins the text behind the constant, so a changed parameter name fails here even though
        // callers that use the constant would still compile.
        Assert.Equal(expectedName, name);
        Assert.True(mixer.GetFloat(name, out float start));
        Assert.Equal(0f, start);

        Assert.True(mixer.SetFloat(name, -12.5f));
        Assert.True(mixer.GetFloat(name, out float db));
        Assert.Equal(-12.5f, db);
        Assert.Equal(-12.5f, mixer.GroupDb(group));
        var other = group == MixerGroup.Music ? MixerGroup.Sfx : MixerGroup.Music;
        Assert.Equal(0f, mixer.GroupDb(other));
        Assert.Equal(1f, mixer.GroupGain(other));
    }

    [Theory]
    [InlineData(-200f, -80f)]
    [InlineData(35f, 20f)]
    [InlineData(float.NegativeInfinity, -80f)]
    [InlineData(float.PositiveInfinity, 20f)]
    [InlineData(float.NaN, -7f)] // ignored: keeps the level it had
    public void Exposed_levels_are_held_to_their_range_and_NaN_is_ignored(float set, float expected)
    {
        var mixer = new AudioMixer();
        // Starting from -7 tells an ignored NaN apart from a reset to 0. SetFloat returns true for
        // NaN too: the result says that the name is known, not that the level moved.
        mixer.SetFloat(AudioMixer.MusicVolume, -7f);
        Assert.True(mixer.SetFloat(AudioMixer.MusicVolume, set));
        mixer.GetFloat(AudioMixer.MusicVolume, out float db);
        Assert.Equal(expected, db);
    }

    [Theory]
    [InlineData("MusicVol")]
    [InlineData("musicvol")]
    [InlineData(" sfxVol")]
    [InlineData("masterVol")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_parameter_is_refused_and_changes_nothing(string? name)
    {
        // Names must match exactly, including case and leading spaces, and null is refused without
        // throwing. A refused GetFloat hands back 0, so its return value is what tells an unknown
        // name from a level of 0.
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat(name!, -30f));
        Assert.False(mixer.GetFloat(name!, out float db));
        Assert.Equal(0f, db);
        Assert.Equal(1f, mixer.GroupGain(MixerGroup.Music));
        Assert.Equal(1f, mixer.GroupGain(MixerGroup.Sfx));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(-10f, -10f, 0.1f)] // the exposed level and the fader add up
    [InlineData(6f, 0f, 1.99526f)]
    [InlineData(-79f, 0f, 1.12202e-4f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-40f, -40f, 0f)]
    [InlineData(-50f, -50f, 0f)]
    public void The_group_gain_is_ten_to_the_decibels_over_twenty_and_silent_from_minus_80(float exposedDb, float faderDb, float gain)
    {
        // The sum of both levels decides: -10 and -10 make -20, a gain of 0.1, while -40 and -40
        // make -80 and are silent. At -79 the group is still just audible.
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.SfxVolume, exposedDb);
        mixer.CreateSnapshot("s", 0f, faderDb).TransitionTo(0f);

        // Exact when silent, otherwise within a few parts in ten thousand.
        Assert.Equal(gain, mixer.GroupGain(MixerGroup.Sfx), gain * 1e-4f);
    }

    [Fact]
    public void Snapshots_are_kept_one_per_name_with_levels_in_range()
    {
        var mixer = new AudioMixer();
        // An out-of-range level is clamped, but NaN becomes 0, as a new snapshot has no earlier
        // level to keep.
        var a = mixer.CreateSnapshot("volumeDown", -200f, float.NaN);
        Assert.Equal(("volumeDown", -80f, 0f), (a.Name, a.MusicFaderDb, a.SfxFaderDb));

        // Asking for a known name returns the same object with its levels overwritten, so code
        // holding the snapshot sees the new ones.
        var again = mixer.CreateSnapshot("volumeDown", -40f, 50f);
        Assert.Same(a, again);
        Assert.Equal((-40f, 20f), (a.MusicFaderDb, a.SfxFaderDb));
        mixer.CreateSnapshot("volumeUp", 0f, 0f);
        Assert.Equal(2, mixer.Snapshots.Count);
        Assert.Same(a, mixer.FindSnapshot("volumeDown"));
        Assert.Null(mixer.FindSnapshot("VolumeDown"));
    }

    [Fact]
    public void A_running_transition_allocates_nothing_per_frame()
    {
        using var world = TestWorld.Create();
        var mixer = world.Audio.Mixer;
        var down = mixer.CreateSnapshot("down", -80f, -20f);
        var up = mixer.CreateSnapshot("up", 0f, 0f);
        // The first fade runs to its end before measuring, which keeps one-off costs of first use
        // out of the count.
        down.TransitionTo(0.5f);
        world.Run(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // A new 60-frame fade starts every 40 frames, so none finishes. The last starts at i =
            // 280 and has run only 20 frames when the loop ends, hence the final check.
            if (i % 40 == 0) (i % 80 == 0 ? up : down).TransitionTo(1f);
            mixer.SetFloat(AudioMixer.MusicVolume, -(i % 30));
            world.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One small object per frame would already come to several thousand bytes, so the limit
        // leaves room only for stray one-off costs.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 300 frames");
        Assert.True(mixer.IsTransitioning);
    }
}
