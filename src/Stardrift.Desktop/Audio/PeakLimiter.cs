using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stardrift.Desktop.Audio;

/// <summary>
/// Keeps the final mix under full scale. Many sounds at once (a boss's death over a volley, the music under it) add up
/// past what the sound card can play, and the sum is cut off hard: a click. The limiter follows the loudest sample of
/// each frame at once and lets go slowly, so the mix is turned down just enough while it is too loud and comes back
/// smoothly; anything quieter than <see cref="Ceiling"/> passes untouched.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The loudest sample let through: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>How long the gain takes to come back most of the way after a peak.</summary>
    public const float ReleaseSeconds = 0.15f;

    private readonly float _release;
    private float _envelope;

    public PeakLimiter(int sampleRate = 48_000)
    {
        // After ReleaseSeconds the held peak has fallen to a tenth of itself.
        _release = MathF.Pow(0.1f, 1f / (ReleaseSeconds * Math.Max(1, sampleRate)));
    }

    /// <summary>The gain applied to the last frame (1 when nothing was turned down).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Turns down, in place, what would pass the ceiling in interleaved frames of <paramref name="channels"/> samples.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) return;
        for (int at = 0; at + channels <= samples.Length; at += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float a = MathF.Abs(samples[at + c]);
                if (a > peak) peak = a;
            }
            if (float.IsNaN(peak)) peak = 0f;
            _envelope = MathF.Max(peak, _envelope * _release);
            float gain = _envelope > Ceiling ? Ceiling / _envelope : 1f;
            Gain = gain;
            if (gain >= 1f) continue;
            for (int c = 0; c < channels; c++) samples[at + c] *= gain;
        }
    }

    // ---- the sound card's final mix ----

    private static readonly PeakLimiter Mix = new();
    private static bool _attached;

    /// <summary>Puts a limiter on the sound card's final mix (stereo, 32-bit float).</summary>
    public static unsafe void AttachToMix()
    {
        if (_attached) return;
        Raylib.AttachAudioMixedProcessor(&OnMix);
        _attached = true;
    }

    public static unsafe void DetachFromMix()
    {
        if (!_attached) return;
        Raylib.DetachAudioMixedProcessor(&OnMix);
        _attached = false;
    }

    // Runs on the sound card's thread: nothing here allocates or locks.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMix(void* buffer, uint frames) =>
        Mix.Process(new Span<float>(buffer, checked((int)frames * 2)), 2);
}
