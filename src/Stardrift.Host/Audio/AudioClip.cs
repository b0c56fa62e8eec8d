namespace Stardrift.Host.Audio;

/// <summary>A mono sound as samples in [-1, 1]. Its length drives "is playing", with or without a sound card.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the window's uploaded copy; -1 until uploaded. Set only by the audio output.</summary>
    public int PlaybackHandle { get; set; } = -1;
}
