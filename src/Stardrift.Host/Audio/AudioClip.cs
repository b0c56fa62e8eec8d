namespace Stardrift.Host.Audio;

/// <summary>A mono sound as samples in [-1, 1]. Its length drives "is playing", with or without a sound card.</summary>
public sealed class AudioClip
{
    /// <summary>A clip over the given samples, which it keeps (not a copy).</summary>
    /// <param name="name">The clip's name, for the log and the content table.</param>
    /// <param name="samples">Mono samples in [-1, 1].</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="sampleRate"/> is 0 or less.</exception>
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, as the content table knows it.</summary>
    public string Name { get; }
    /// <summary>The mono samples in [-1, 1], shared with whoever made the clip.</summary>
    public float[] Samples { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>The clip's length in seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the window's uploaded copy; -1 until uploaded. Set only by the audio output.</summary>
    public int PlaybackHandle { get; set; } = -1;
}
