using Stardrift.Host.Scenes;

namespace Stardrift.Host.Audio;

public enum AudioEventKind : byte { Play, OneShot, Stop }

public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop);

/// <summary>
/// What the world asked to hear this frame. The window's audio output drains the events after every frame;
/// headless, they are simply dropped at the start of the next frame. Sounds asked for between two frames (a scene
/// built before the first frame starts its music) are kept for the next one.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<AudioSource> _sources = new();
    private int _lastFrameEvents;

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

    private bool _sourcesLeft;

    internal void SourceLeft() => _sourcesLeft = true;

    /// <summary>Sources that left the world are stopped (the output lets go of their sounds) and forgotten.</summary>
    internal void ForgetRemoved()
    {
        if (!_sourcesLeft) return;
        _sourcesLeft = false;
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].Object.IsRemoved) _events.Add(new AudioEvent(AudioEventKind.Stop, _sources[i], null, 0, false));
        RemovedEntries.Compact(_sources);
    }

    public void ClearEvents()
    {
        _events.Clear();
        _lastFrameEvents = 0;
    }

    /// <summary>A frame begins: the last frame's events go, those posted since it ended stay.</summary>
    internal void BeginFrame()
    {
        if (_lastFrameEvents > 0) _events.RemoveRange(0, Math.Min(_lastFrameEvents, _events.Count));
        _lastFrameEvents = 0;
    }

    /// <summary>A frame has ended: everything posted so far belongs to it.</summary>
    internal void EndFrame() => _lastFrameEvents = _events.Count;
}
