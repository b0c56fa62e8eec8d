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

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnLoad { get; set; }

    /// <summary>The mixer group this source plays through; its gain scales <see cref="Volume"/>.</summary>
    public MixerGroup Group { get; set; } = MixerGroup.Sfx;

    /// <summary>Plays through the music group (the window streams it as looping music).</summary>
    public bool IsMusic
    {
        get => Group == MixerGroup.Music;
        set => Group = value ? MixerGroup.Music : MixerGroup.Sfx;
    }

    public bool IsPlaying
    {
        get
        {
            double now = World.Clock.UnscaledTimeExact;
            return (_playing && (Loop || now < _playEnd)) || now < _oneShotEnd;
        }
    }

    private double _oneShotEnd;

    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        _playEnd = World.Clock.UnscaledTimeExact + Clip.Length / MathF.Max(0.01f, Pitch);
        World.Audio.Post(new AudioEvent(AudioEventKind.Play, this, Clip, Volume, Loop));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShotEnd = Math.Max(_oneShotEnd, World.Clock.UnscaledTimeExact + clip.Length / MathF.Max(0.01f, Pitch));
        World.Audio.Post(new AudioEvent(AudioEventKind.OneShot, this, clip, Volume * volumeScale, false));
    }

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
