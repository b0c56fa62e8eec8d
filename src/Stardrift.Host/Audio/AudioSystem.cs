namespace Stardrift.Host.Audio;

public enum AudioEventKind : byte { Play, OneShot, Stop }

public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);

/// <summary>
/// What the world asked to hear this frame. The window's audio output drains the events after every frame;
/// headless, they are simply dropped at the start of the next frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<AudioSource> _sources = new();

    /// <summary>The two groups' volumes, their exposed parameters and snapshots.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The mixer's exposed music and effects volumes in decibels (0 is full volume, -80 silent).</summary>
    public float MusicVolumeDb
    {
        get => Mixer.GetFloat(AudioMixer.MusicVolume, out float db) ? db : 0f;
        set => Mixer.SetFloat(AudioMixer.MusicVolume, value);
    }

    public float SfxVolumeDb
    {
        get => Mixer.GetFloat(AudioMixer.SfxVolume, out float db) ? db : 0f;
        set => Mixer.SetFloat(AudioMixer.SfxVolume, value);
    }

    public IReadOnlyList<AudioEvent> Events => _events;
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Every clip ever played, in order; tests read it.</summary>
    public int PlayCount { get; private set; }
    public AudioClip? LastPlayed { get; private set; }

    internal void Post(AudioEvent e)
    {
        _events.Add(e);
        if (e.Kind != AudioEventKind.Stop)
        {
            PlayCount++;
            LastPlayed = e.Clip;
        }
    }

    internal void Register(AudioSource s) => _sources.Add(s);

    internal void ForgetRemoved()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (!_sources[i].Object.IsRemoved) continue;
            _events.Add(new AudioEvent(AudioEventKind.Stop, _sources[i], null, 0, false));
            _sources.RemoveAt(i);
        }
    }

    public void ClearEvents() => _events.Clear();
}
