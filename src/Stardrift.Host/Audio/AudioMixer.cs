namespace Stardrift.Host.Audio;

/// <summary>The mixer's two groups: every source plays through one of them.</summary>
public enum MixerGroup : byte
{
    /// <summary>Sound effects, under the "sfxVol" parameter.</summary>
    Sfx,
    /// <summary>Music, under the "musicVol" parameter.</summary>
    Music,
}

/// <summary>
/// The world's mixer. Each group has an exposed volume (the options' sliders, in decibels) and a fader that snapshots
/// move over time (the music fading out under the menu's colour fade). A group's gain is both added together in
/// decibels. Transitions run on real time, so they go on while the game is paused.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The exposed parameter of the music group's volume.</summary>
    public const string MusicVolume = "musicVol";

    /// <summary>The exposed parameter of the effects group's volume.</summary>
    public const string SfxVolume = "sfxVol";

    /// <summary>At or below this many decibels a group is silent.</summary>
    public const float MinDecibels = -80f;

    /// <summary>The loudest a parameter or fader can be set: +20 dB.</summary>
    public const float MaxDecibels = 20f;

    private const int GroupCount = 2;

    private readonly float[] _exposed = new float[GroupCount];
    private readonly float[] _fader = new float[GroupCount];
    private readonly float[] _from = new float[GroupCount];
    private readonly float[] _to = new float[GroupCount];
    private readonly List<MixerSnapshot> _snapshots = new();
    private double _elapsed;
    private double _duration;

    /// <summary>True while a snapshot transition is moving the faders.</summary>
    public bool IsTransitioning { get; private set; }

    /// <summary>The snapshot the faders are moving to, or sit at; null before the first transition.</summary>
    public MixerSnapshot? Target { get; private set; }

    /// <summary>Every snapshot made, one per name, in the order they were made.</summary>
    public IReadOnlyList<MixerSnapshot> Snapshots => _snapshots;

    /// <summary>
    /// Sets an exposed parameter. Unknown names return false and change nothing; NaN is ignored; the value is held to
    /// -80..+20 dB.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        int group = ParameterGroup(name);
        if (group < 0) return false;
        if (!float.IsNaN(decibels)) _exposed[group] = ClampDb(decibels);
        return true;
    }

    /// <summary>Reads an exposed parameter; unknown names return false and 0 dB.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        int group = ParameterGroup(name);
        decibels = group < 0 ? 0f : _exposed[group];
        return group >= 0;
    }

    /// <summary>Where a group's fader stands now, in decibels.</summary>
    public float FaderDb(MixerGroup group) => _fader[(int)group];

    /// <summary>A group's volume in decibels: its exposed parameter plus its fader.</summary>
    public float GroupDb(MixerGroup group) => _exposed[(int)group] + _fader[(int)group];

    /// <summary>A group's linear gain, 10^(dB/20); -80 dB or lower is exactly 0.</summary>
    public float GroupGain(MixerGroup group) => DecibelsToGain(GroupDb(group));

    /// <summary>The linear gain of <paramref name="decibels"/>, 10^(dB/20); <see cref="MinDecibels"/> or lower, and NaN, are exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>
    /// Makes a snapshot with these fader levels (held to -80..+20 dB, NaN meaning 0). The mixer keeps one snapshot
    /// per name: asking again for a name it knows sets that snapshot's levels and returns it.
    /// </summary>
    public MixerSnapshot CreateSnapshot(string name, float musicFaderDb, float sfxFaderDb)
    {
        ArgumentNullException.ThrowIfNull(name);
        float music = float.IsNaN(musicFaderDb) ? 0f : ClampDb(musicFaderDb);
        float sfx = float.IsNaN(sfxFaderDb) ? 0f : ClampDb(sfxFaderDb);
        var known = FindSnapshot(name);
        if (known != null)
        {
            known.MusicFaderDb = music;
            known.SfxFaderDb = sfx;
            return known;
        }
        var snapshot = new MixerSnapshot(this, name, music, sfx);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    /// <summary>The snapshot made with that name (ordinal), or null.</summary>
    public MixerSnapshot? FindSnapshot(string name)
    {
        for (int i = 0; i < _snapshots.Count; i++)
            if (string.Equals(_snapshots[i].Name, name, StringComparison.Ordinal)) return _snapshots[i];
        return null;
    }

    /// <summary>
    /// Moves both faders from where they stand now, linearly in decibels, to the snapshot's levels over
    /// <paramref name="seconds"/> of real time (0 or less, or NaN: at once). Replaces a transition that is running.
    /// </summary>
    internal void TransitionTo(MixerSnapshot snapshot, float seconds)
    {
        Target = snapshot;
        _to[(int)MixerGroup.Music] = snapshot.MusicFaderDb;
        _to[(int)MixerGroup.Sfx] = snapshot.SfxFaderDb;
        if (!(seconds > 0f))
        {
            Finish();
            return;
        }
        for (int g = 0; g < GroupCount; g++) _from[g] = _fader[g];
        _elapsed = 0;
        _duration = seconds;
        IsTransitioning = true;
    }

    /// <summary>Once a frame, with the frame's real (unscaled) length.</summary>
    internal void Advance(float unscaledSeconds)
    {
        if (!IsTransitioning) return;
        _elapsed += unscaledSeconds;
        // A transition of N frames ends on its Nth frame, whatever the rounding of the frame lengths.
        if (_elapsed >= _duration - 1e-6)
        {
            Finish();
            return;
        }
        float t = (float)(_elapsed / _duration);
        for (int g = 0; g < GroupCount; g++) _fader[g] = _from[g] + (_to[g] - _from[g]) * t;
    }

    private void Finish()
    {
        for (int g = 0; g < GroupCount; g++) _fader[g] = _to[g];
        IsTransitioning = false;
    }

    private static int ParameterGroup(string? name) => name switch
    {
        MusicVolume => (int)MixerGroup.Music,
        SfxVolume => (int)MixerGroup.Sfx,
        _ => -1,
    };

    private static float ClampDb(float decibels) => Math.Clamp(decibels, MinDecibels, MaxDecibels);
}

/// <summary>A named setting of the mixer's two group faders that the mixer can move to over time.</summary>
public sealed class MixerSnapshot
{
    private readonly AudioMixer _mixer;

    internal MixerSnapshot(AudioMixer mixer, string name, float musicFaderDb, float sfxFaderDb)
    {
        _mixer = mixer;
        Name = name;
        MusicFaderDb = musicFaderDb;
        SfxFaderDb = sfxFaderDb;
    }

    /// <summary>The snapshot's name, unique in its mixer.</summary>
    public string Name { get; }

    /// <summary>The music group's fader level in decibels.</summary>
    public float MusicFaderDb { get; internal set; }

    /// <summary>The effects group's fader level in decibels.</summary>
    public float SfxFaderDb { get; internal set; }

    /// <summary>Moves the mixer's faders to this snapshot over <paramref name="seconds"/> of real time (0 or less: at once).</summary>
    public void TransitionTo(float seconds) => _mixer.TransitionTo(this, seconds);

    /// <summary>The snapshot's name.</summary>
    public override string ToString() => Name;
}
