using Raylib_cs;
using Stardrift.Host.Audio;
using Stardrift.Host.Logging;

namespace Stardrift.Desktop.Audio;

/// <summary>A playing (or finished) sound, as returned by <see cref="AudioOutput.Play"/>. The default value is no voice.</summary>
public readonly record struct Voice(int Clip, int Slot, int Ticket)
{
    public bool IsNone => Ticket == 0;
}

/// <summary>
/// The sound card. Each <see cref="AudioClip"/> becomes a Raylib sound once (found again through its
/// <see cref="AudioClip.PlaybackHandle"/>), with a few aliases of it so the same clip can overlap itself; music plays
/// on its own stream and loops without a gap. Every voice belongs to one of the mixer's groups, whose gain scales its
/// own volume; the music stream belongs to the music group.
/// Without a sound card every call does nothing and the game runs silently.
/// Nothing here allocates once a clip has reached its peak number of overlapping voices.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>How many copies of one clip can sound at once; a further one cuts off the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private const int MusicBufferFrames = 4096;

    private sealed class VoiceSlot
    {
        public Sound Sound;
        public bool IsAlias;
        public float Volume = 1f;
        public MixerGroup Group;
        public bool Loop;
        public int Ticket;
        public long StartedAt;
    }

    private sealed class ClipEntry
    {
        public required AudioClip Clip;
        public readonly List<VoiceSlot> Slots = new(2);
    }

    private readonly Log _log;
    private readonly List<ClipEntry> _clips = new();
    private long _starts;
    private int _tickets;
    private readonly float[] _groupGain = [1f, 1f];

    private AudioStream _music;
    private bool _musicLoaded;
    private AudioClip? _musicClip;
    private int _musicCursor;
    private float _musicVolume = 1f;
    private readonly short[] _musicBuffer = new short[MusicBufferFrames];

    private bool _disposed;

    /// <summary>
    /// Opens the default playback device. If there is none, logs one line and stays silent. The sound system's own
    /// complaints on the console are shown only when <paramref name="verbose"/>.
    /// </summary>
    public AudioOutput(Log log, bool verbose = false)
    {
        _log = log;
        if (!verbose) AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) _log.Write("No audio device: the game runs silently.");
        else PeakLimiter.AttachToMix();
    }

    /// <summary>False when there is no sound card; then nothing is heard and every call is a no-op.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The linear gain of a mixer group (1 is full, 0 silent).</summary>
    public float GroupGain(MixerGroup group) => _groupGain[(int)group];

    /// <summary>
    /// Sets a group's linear gain; voices of the group that are sounding (and the music, for the music group) change
    /// with it. Setting the gain it already has costs nothing.
    /// </summary>
    public void SetGroupGain(MixerGroup group, float gain)
    {
        if (float.IsNaN(gain) || gain < 0f) gain = 0f;
        if (_groupGain[(int)group] == gain) return;
        _groupGain[(int)group] = gain;
        if (!IsReady) return;
        if (group == MixerGroup.Music && _musicLoaded) Raylib.SetAudioStreamVolume(_music, _musicVolume * gain);
        ApplyVolumes(group);
    }

    /// <summary>Makes the sound card's copy of <paramref name="clip"/> now rather than on first play. Returns its handle, or -1 when silent.</summary>
    public int Upload(AudioClip clip)
    {
        if (!IsReady) return -1;
        ObjectDisposedException.ThrowIf(_disposed, this);
        int handle = clip.PlaybackHandle;
        if (handle >= 0 && handle < _clips.Count && ReferenceEquals(_clips[handle].Clip, clip)) return handle;

        Sound sound;
        unsafe
        {
            // The samples are handed over in native memory and freed at once: a managed array of a long clip would
            // lie dead among the large objects until the collector's rare full collection.
            int count = clip.Samples.Length;
            short* data = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(short));
            try
            {
                for (int i = 0; i < count; i++) data[i] = ToPcm16(clip.Samples[i]);
                var wave = new Wave
                {
                    SampleCount = (uint)count, // frames; the clip is mono
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(data);
            }
        }

        var entry = new ClipEntry { Clip = clip };
        entry.Slots.Add(new VoiceSlot { Sound = sound });
        handle = _clips.Count;
        _clips.Add(entry);
        clip.PlaybackHandle = handle;
        return handle;
    }

    /// <summary>
    /// Starts <paramref name="clip"/> in <paramref name="group"/>, on top of anything else playing, and returns its
    /// voice. A looping voice starts again each time it ends until it is stopped.
    /// </summary>
    public Voice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, MixerGroup group = MixerGroup.Sfx)
    {
        if (!IsReady || clip.Samples.Length == 0) return default;
        int handle = Upload(clip);
        ClipEntry entry = _clips[handle];
        int slotIndex = FreeSlot(entry);
        VoiceSlot slot = entry.Slots[slotIndex];

        slot.Volume = volume;
        slot.Group = group;
        slot.Loop = loop;
        slot.StartedAt = ++_starts;
        slot.Ticket = ++_tickets == 0 ? ++_tickets : _tickets;
        Raylib.SetSoundVolume(slot.Sound, volume * _groupGain[(int)group]);
        Raylib.SetSoundPitch(slot.Sound, pitch);
        Raylib.PlaySound(slot.Sound);
        return new Voice(handle, slotIndex, slot.Ticket);
    }

    /// <summary>Fire and forget: the clip plays once over whatever else is sounding.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Play(clip, volume);

    public bool IsPlaying(Voice voice) =>
        TryGet(voice, out VoiceSlot? slot) && Raylib.IsSoundPlaying(slot.Sound);

    public void Stop(Voice voice)
    {
        if (!TryGet(voice, out VoiceSlot? slot)) return;
        slot.Loop = false;
        Raylib.StopSound(slot.Sound);
    }

    /// <summary>Changes a voice's own volume (0 to 1); its group's gain still applies on top.</summary>
    public void SetVolume(Voice voice, float volume)
    {
        if (!TryGet(voice, out VoiceSlot? slot)) return;
        slot.Volume = volume;
        Raylib.SetSoundVolume(slot.Sound, volume * _groupGain[(int)slot.Group]);
    }

    /// <summary>Stops every voice of every clip (the music keeps going).</summary>
    public void StopAll()
    {
        if (!IsReady) return;
        foreach (ClipEntry entry in _clips)
            foreach (VoiceSlot slot in entry.Slots)
            {
                slot.Loop = false;
                Raylib.StopSound(slot.Sound);
            }
    }

    /// <summary>Loops <paramref name="clip"/> in the music group, replacing the current music. The same clip keeps playing.</summary>
    public void PlayMusic(AudioClip clip, float volume = 1f)
    {
        if (!IsReady || clip.Samples.Length == 0) return;
        _musicVolume = volume;
        if (ReferenceEquals(clip, _musicClip) && _musicLoaded && Raylib.IsAudioStreamPlaying(_music))
        {
            Raylib.SetAudioStreamVolume(_music, _musicVolume * _groupGain[(int)MixerGroup.Music]);
            return;
        }

        if (_musicLoaded && _music.SampleRate != (uint)clip.SampleRate)
        {
            Raylib.UnloadAudioStream(_music);
            _musicLoaded = false;
        }
        if (!_musicLoaded)
        {
            Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
            _music = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            _musicLoaded = Raylib.IsAudioStreamValid(_music);
            if (!_musicLoaded)
            {
                _log.Write("Cannot open a music stream; music stays off.");
                return;
            }
        }
        else
        {
            Raylib.StopAudioStream(_music);
        }

        _musicClip = clip;
        _musicCursor = 0;
        FeedMusic();
        Raylib.SetAudioStreamVolume(_music, _musicVolume * _groupGain[(int)MixerGroup.Music]);
        Raylib.PlayAudioStream(_music);
    }

    /// <summary>Changes the current music's own volume (0 to 1); the music group's gain still applies on top.</summary>
    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (IsReady && _musicLoaded) Raylib.SetAudioStreamVolume(_music, _musicVolume * _groupGain[(int)MixerGroup.Music]);
    }

    public void StopMusic()
    {
        _musicClip = null;
        if (IsReady && _musicLoaded) Raylib.StopAudioStream(_music);
    }

    /// <summary>The clip the music stream is looping, or null.</summary>
    public AudioClip? Music => _musicClip;

    /// <summary>Once a frame: keeps the music stream fed and starts looping voices again when they end.</summary>
    public void Tick()
    {
        if (!IsReady) return;
        if (_musicClip != null && _musicLoaded) FeedMusic();
        for (int c = 0; c < _clips.Count; c++)
        {
            List<VoiceSlot> slots = _clips[c].Slots;
            for (int s = 0; s < slots.Count; s++)
            {
                VoiceSlot slot = slots[s];
                if (slot.Loop && !Raylib.IsSoundPlaying(slot.Sound)) Raylib.PlaySound(slot.Sound);
            }
        }
    }

    private void FeedMusic()
    {
        AudioClip clip = _musicClip!;
        float[] source = clip.Samples;
        // Two halves of the stream's buffer can be waiting at most.
        for (int round = 0; round < 2 && Raylib.IsAudioStreamProcessed(_music); round++)
        {
            for (int i = 0; i < _musicBuffer.Length; i++)
            {
                _musicBuffer[i] = ToPcm16(source[_musicCursor]);
                if (++_musicCursor >= source.Length) _musicCursor = 0;
            }
            unsafe
            {
                fixed (short* p = _musicBuffer) Raylib.UpdateAudioStream(_music, p, _musicBuffer.Length);
            }
        }
    }

    private static int FreeSlot(ClipEntry entry)
    {
        List<VoiceSlot> slots = entry.Slots;
        int oldest = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!slots[i].Loop && !Raylib.IsSoundPlaying(slots[i].Sound)) return i;
            if (slots[i].StartedAt < slots[oldest].StartedAt) oldest = i;
        }
        if (slots.Count < MaxVoicesPerClip)
        {
            slots.Add(new VoiceSlot { Sound = Raylib.LoadSoundAlias(slots[0].Sound), IsAlias = true });
            return slots.Count - 1;
        }
        Raylib.StopSound(slots[oldest].Sound);
        slots[oldest].Loop = false;
        return oldest;
    }

    private bool TryGet(Voice voice, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out VoiceSlot? slot)
    {
        slot = null;
        if (!IsReady || voice.Ticket == 0 || (uint)voice.Clip >= (uint)_clips.Count) return false;
        List<VoiceSlot> slots = _clips[voice.Clip].Slots;
        if ((uint)voice.Slot >= (uint)slots.Count || slots[voice.Slot].Ticket != voice.Ticket) return false;
        slot = slots[voice.Slot];
        return true;
    }

    private void ApplyVolumes(MixerGroup group)
    {
        float gain = _groupGain[(int)group];
        for (int c = 0; c < _clips.Count; c++)
        {
            List<VoiceSlot> slots = _clips[c].Slots;
            for (int s = 0; s < slots.Count; s++)
                if (slots[s].Group == group) Raylib.SetSoundVolume(slots[s].Sound, slots[s].Volume * gain);
        }
    }

    private static short ToPcm16(float sample)
    {
        float s = Math.Clamp(sample, -1f, 1f) * 32767f;
        return (short)MathF.Round(s);
    }

    /// <summary>Frees every sound and the music stream and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        PeakLimiter.DetachFromMix();
        if (_musicLoaded)
        {
            Raylib.StopAudioStream(_music);
            Raylib.UnloadAudioStream(_music);
            _musicLoaded = false;
        }
        foreach (ClipEntry entry in _clips)
        {
            // Aliases share the clip's samples, so they go before the sound that owns them.
            for (int i = entry.Slots.Count - 1; i >= 0; i--)
            {
                VoiceSlot slot = entry.Slots[i];
                Raylib.StopSound(slot.Sound);
                if (slot.IsAlias) Raylib.UnloadSoundAlias(slot.Sound);
                else Raylib.UnloadSound(slot.Sound);
            }
            if (entry.Clip.PlaybackHandle >= 0) entry.Clip.PlaybackHandle = -1;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
