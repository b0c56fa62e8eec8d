/*
 * Checks that PeakLimiter holds a loud stereo mix under its ceiling, leaves a quieter one alone
 * and recovers after a burst. Each test runs a new limiter over an interleaved buffer, which
 * Process changes in place, and then looks at the samples or at Gain.
 */
using Stardrift.Desktop.Audio;

namespace Stardrift.Desktop.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = 48_000;

    /// <summary>Interleaved stereo: a sine of the amplitude on the left, the same times <paramref name="right"/> on the right.</summary>
    private static float[] Tone(float amplitude, float seconds, float right = 1f)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            // The product is already a float when it is divided by Rate, so no integer division
            // flattens the wave.
            float s = amplitude * MathF.Sin(2f * MathF.PI * 220f * i / Rate);
            samples[2 * i] = s;
            samples[2 * i + 1] = s * right;
        }
        return samples;
    }

    /// <summary>
    /// MathF.Max passes NaN on, so a broken sample makes the peak NaN and fails the range check.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Theory]
    [InlineData(1.01f)]  // just over full scale
    [InlineData(1.8f)]   // a pile of explosions
    [InlineData(12f)]    // far too loud
    public void A_mix_past_full_scale_comes_out_under_the_ceiling_on_both_channels(float amplitude)
    {
        var limiter = new PeakLimiter(Rate);
        var mix = Tone(amplitude, 0.5f, right: -0.9f);
        limiter.Process(mix, 2);
        // The lower bound catches a limiter that simply mutes the mix; the tiny margin above
        // allows for float rounding.
        Assert.InRange(Peak(mix), 0.5f, PeakLimiter.Ceiling + 1e-6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.89f)]
    public void A_mix_under_the_ceiling_passes_untouched(float amplitude)
    {
        var limiter = new PeakLimiter(Rate);
        var mix = Tone(amplitude, 0.2f);
        var before = (float[])mix.Clone();
        limiter.Process(mix, 2);
        Assert.Equal(before, mix);
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void After_a_loud_burst_the_gain_comes_back_within_a_few_release_times_and_both_channels_keep_their_balance()
    {
        var limiter = new PeakLimiter(Rate);
        var burst = Tone(2f, 0.1f, right: 0.5f);
        limiter.Process(burst, 2);
        // A gain of 0.5 would let the tops of 2 out at exactly 1, so it has to be lower to stay
        // under full scale.
        Assert.True(limiter.Gain < 0.5f);
        // Left and right are turned down together: their ratio stays as it was.
        for (int i = 0; i < burst.Length; i += 2)
            if (MathF.Abs(burst[i]) > 1e-3f) Assert.Equal(0.5f, burst[i + 1] / burst[i], 3);

        // The gain must land on exactly 1: a plain exponential return with this time constant
        // would still lack about 1.8 % of the gap after four release times.
        var quiet = Tone(0.3f, 4f * PeakLimiter.ReleaseSeconds);
        limiter.Process(quiet, 2);
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void Broken_samples_and_odd_buffers_do_not_spread_or_throw()
    {
        var limiter = new PeakLimiter(Rate);
        float[] mix = [float.NaN, 0.2f, 0.4f, 0.1f, 0.3f];   // a NaN and half a frame at the end
        limiter.Process(mix, 2);
        // The second frame is unchanged, so the NaN did not reach the gain; the lone fifth sample
        // is left as it was. Zero channels must be harmless too.
        Assert.Equal(0.4f, mix[2]);
        Assert.Equal(0.3f, mix[4]);
        limiter.Process(mix, 0);
        Assert.Equal(1f, limiter.Gain);
    }
}
