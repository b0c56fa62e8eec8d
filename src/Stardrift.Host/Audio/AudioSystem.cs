using Stardrift.Host.Scenes;

namespace Stardrift.Host.Audio;

/// <summary>What a source asked of the audio output.</summary>
public enum AudioEventKind : byte
{
    /// <summary>Start the source's clip from the beginning, replacing what the source was playing.</summary>
    Play,
    /// <summary>Play a clip once on top of whatever the source is playing.</summary>
    OneShot,
    /// <summary>Stop the source's own clip (one-shots play out).</summary>
    Stop,
}

/// <summary>One thing a source asked of the audio output during a frame.</summary>
/// <param name="Kind">Play, play once on top, or stop.</param>
/// <param name="Source">The source that asked; the output keys its voices by it.</param>
/// <param name="Clip">The clip to play; null for a stop.</param>
/// <param name="Volume">The source's volume (times the one-shot's scale), 1 being the clip as made, before the mixer group's gain.</param>
/// <param name="Loop">The clip starts again when it ends, until stopped.</param>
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

    /// <summary>
    /// The events of the frame just stepped, in the order they were posted, followed by any posted since it ended;
    /// the audio output reads them after every frame. A source that left the scene posts a last stop.
    /// </summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>How many clips were asked to play (plays and one-shots) since the world started; tests read it.</summary>
    public int PlayCount { get; private set; }

    internal void Post(AudioEvent e)
    {
        _events.Add(e);
        if (e.Kind != AudioEventKind.Stop) PlayCount++;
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

    /// <summary>Drops every event now; the audio output calls this once it has played them.</summary>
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
