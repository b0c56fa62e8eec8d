using System.Runtime.CompilerServices;

namespace Stardrift.Game.Content;

/// <summary>The shape of an oscillator.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// How one note sounds: its oscillator, envelope (linear attack, exponential decay towards a sustain level,
/// linear release at the end), a detuned second oscillator, vibrato and a one-pole low-pass filter.
/// </summary>
public readonly record struct SynthVoice(
    Waveform Shape,
    float Attack = 0.005f,
    float DecayTime = 0.2f,
    float Sustain = 1f,
    float Release = 0.05f,
    float Detune = 0f,
    float VibratoRate = 0f,
    float VibratoDepth = 0f,
    float Cutoff = 0f);

/// <summary>
/// Small sound synthesis on sample buffers: notes, frequency sweeps, filtered noise. Everything adds into the
/// buffer it is given; with <c>wrap</c> a note that runs past the end carries on at the start, which is how the
/// music loops join without a seam.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    private const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    public static int At(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>The frequency of a note by MIDI number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(Tau * phase),
        Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => 2f * phase - 1f,
    };

    /// <summary>Adds a note of <paramref name="duration"/> seconds (its release included) starting at <paramref name="start"/>.</summary>
    public static void Note(float[] buffer, float start, float duration, float frequency, in SynthVoice voice, float gain, bool wrap = false) =>
        Sweep(buffer, start, duration, frequency, frequency, voice, gain, wrap);

    /// <summary>
    /// Adds a note whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz over its duration.
    /// </summary>
    // Built while the game starts: compile these loops optimised at once rather than warming up through the tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(float[] buffer, float start, float duration, float from, float to, in SynthVoice voice, float gain,
        bool wrap = false)
    {
        int first = At(start);
        int count = At(duration);
        if (count <= 0 || buffer.Length == 0) return;
        float dt = 1f / SampleRate;
        float ratio = MathF.Pow(to / from, 1f / count); // per-sample pitch step of the glide
        float frequency = from;
        float phase = 0f, phase2 = 0.25f, filtered = 0f;
        float attack = MathF.Max(voice.Attack, dt);
        float release = MathF.Min(MathF.Max(voice.Release, dt), duration);
        float decayFactor = voice.DecayTime > 0f ? MathF.Exp(-dt / voice.DecayTime) : 1f;
        float level = 1f; // decays from 1 towards the sustain level
        float filterCoefficient = voice.Cutoff > 0f ? 1f - MathF.Exp(-Tau * voice.Cutoff / SampleRate) : 1f;
        float detune = 1f + voice.Detune;
        bool detuned = voice.Detune != 0f;
        float vibratoStep = voice.VibratoRate * dt;
        float vibratoPhase = 0f;
        // The voice arrives by reference; copied to locals the loop need not read it again after every store.
        var wave = voice.Shape;
        float sustain = voice.Sustain;
        float vibratoDepth = voice.VibratoDepth;
        float inverseAttack = 1f / attack;
        float inverseRelease = 1f / release;
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            float t = i * dt;
            float envelope;
            if (t < attack)
            {
                envelope = t * inverseAttack;
            }
            else
            {
                envelope = sustain + (1f - sustain) * level;
                level *= decayFactor;
            }
            float untilEnd = duration - t;
            if (untilEnd < release) envelope *= untilEnd * inverseRelease;

            float f = frequency;
            if (vibratoDepth > 0f)
            {
                f *= 1f + vibratoDepth * MathF.Sin(Tau * vibratoPhase);
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1f) vibratoPhase -= 1f;
            }
            float sample = Oscillator(wave, phase);
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            if (detuned)
            {
                sample = 0.5f * (sample + Oscillator(wave, phase2));
                phase2 += f * detune * dt;
                if (phase2 >= 1f) phase2 -= 1f;
            }
            filtered += filterCoefficient * (sample - filtered);
            buffer[index] += filtered * envelope * gain;
            frequency *= ratio;
        }
    }

    /// <summary>
    /// Adds white noise through a low-pass filter whose cutoff glides from <paramref name="cutoffFrom"/> to
    /// <paramref name="cutoffTo"/> Hz, dying away exponentially with time constant <paramref name="decayTime"/>.
    /// </summary>
    // Built while the game starts: compile these loops optimised at once rather than warming up through the tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buffer, float start, float duration, float cutoffFrom, float cutoffTo, float decayTime,
        float gain, ref ContentRandom random, float attack = 0.002f, bool highPass = false)
    {
        int first = At(start);
        int count = At(duration);
        float dt = 1f / SampleRate;
        float cutoff = cutoffFrom;
        float cutoffRatio = MathF.Pow(cutoffTo / cutoffFrom, 1f / Math.Max(count, 1));
        float decay = MathF.Exp(-dt / decayTime);
        float level = 1f, low = 0f, low2 = 0f;
        for (int i = 0; i < count && first + i < buffer.Length; i++)
        {
            float t = i * dt;
            float a = 1f - MathF.Exp(-Tau * cutoff / SampleRate);
            float white = random.NextSigned();
            low += a * (white - low);
            low2 += a * (low - low2); // two poles: a darker, rounder noise
            float sample = highPass ? white - low2 : low2;
            float envelope = (t < attack ? t / attack : 1f) * level;
            buffer[first + i] += sample * envelope * gain;
            level *= decay;
            cutoff *= cutoffRatio;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>Ramps the first and last few milliseconds to silence, so a one-shot starts and ends without a click.</summary>
    public static void FadeEnds(float[] buffer, float fadeIn = 0.003f, float fadeOut = 0.01f)
    {
        int n = Math.Min(At(fadeIn), buffer.Length / 2);
        for (int i = 0; i < n; i++) buffer[i] *= i / (float)n;
        int m = Math.Min(At(fadeOut), buffer.Length / 2);
        for (int i = 0; i < m; i++) buffer[buffer.Length - 1 - i] *= i / (float)m;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into the buffer from <paramref name="start"/> seconds on.</summary>
    // Built while the game starts: compile these loops optimised at once rather than warming up through the tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] buffer, float start, float[] source, float gain, bool wrap = false)
    {
        int first = At(start);
        for (int i = 0; i < source.Length; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            buffer[index] += source[i] * gain;
        }
    }
}

/// <summary>
/// Renders each distinct note once and mixes copies of it after that: a bass line or an arpeggio plays the same
/// few notes again and again, and the music builds several times faster this way.
/// </summary>
public sealed class NoteBank
{
    private readonly Dictionary<(float From, float To, float Duration, SynthVoice Voice), float[]> _notes = new();

    public void Note(float[] buffer, float start, float duration, float frequency, in SynthVoice voice, float gain, bool wrap = false) =>
        Sweep(buffer, start, duration, frequency, frequency, voice, gain, wrap);

    public void Sweep(float[] buffer, float start, float duration, float from, float to, in SynthVoice voice, float gain, bool wrap = false)
    {
        var key = (from, to, duration, voice);
        if (!_notes.TryGetValue(key, out var note))
        {
            note = new float[Synth.At(duration)];
            Synth.Sweep(note, 0f, duration, from, to, voice, 1f);
            _notes[key] = note;
        }
        Synth.Mix(buffer, start, note, gain, wrap);
    }
}
