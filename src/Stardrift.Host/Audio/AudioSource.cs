using Stardrift.Host.Scenes;

namespace Stardrift.Host.Audio;

/// <summary>
/// Plays clips. Whether it is playing is decided on the host's own real-time clock from the clip's length,
/// so it answers the same with or without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    private double _playEnd;
    private bool _playing;

    /// <summary>The clip <see cref="Play"/> plays; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>The source's volume, 1 being the clip as made; the mixer group's gain comes on top.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>The playback speed: 2 plays an octave up in half the time (so "is playing" ends sooner too); at least 0.01 counts.</summary>
    public float Pitch { get; set; } = 1f;
    /// <see cref="Play"/> loops the clip until <see cref="Stop"/>; <see cref="IsPlaying"/> stays true meanwhile.
    public bool Loop { get; set; }
    /// <summary>The source plays its clip when its object is created active (the music of a scene).</summary>
    public bool PlayOnLoad { get; set; }

    /// <summary>The mixer group this source plays through; its gain scales <see cref="Volume"/>.</summary>
    public MixerGroup Group { get; set; } = MixerGroup.Sfx;

    /// <summary>The clip or a one-shot is still playing by the host's real-time clock, so the answer is the same headless and while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            double now = World.Clock.UnscaledTimeExact;
            return (_playing && (Loop || now < _playEnd)) || now < _oneShotEnd;
        }
    }

    private double _oneShotEnd;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what this source was playing (one-shots go on); nothing without a clip.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        _playEnd = World.Clock.UnscaledTimeExact + Clip.Length / MathF.Max(0.01f, Pitch);
        World.Audio.Post(new AudioEvent(AudioEventKind.Play, this, Clip, Volume, Loop));
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at <see cref="Volume"/> times <paramref name="volumeScale"/>; null is ignored.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShotEnd = Math.Max(_oneShotEnd, World.Clock.UnscaledTimeExact + clip.Length / MathF.Max(0.01f, Pitch));
        World.Audio.Post(new AudioEvent(AudioEventKind.OneShot, this, clip, Volume * volumeScale, false));
    }

    /// <summary>Stops the source's own clip (its one-shots play out); a source that is not playing posts nothing. Deactivating the object stops it too.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        World.Audio.Post(new AudioEvent(AudioEventKind.Stop, this, Clip, 0, false));
    }

    internal override void Attach() => World.Audio.Register(this);

    internal override void Detach() => World.Audio.SourceLeft();

    internal override void HierarchyActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    internal void Loaded()
    {
        if (PlayOnLoad && Object.ActiveInHierarchy) Play();
    }
}
