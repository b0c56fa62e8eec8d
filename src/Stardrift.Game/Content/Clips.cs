/*
 * Synthesises the sound effects and two music loops as sample arrays, then serves them as
 * properties or by name. The Build methods mix notes, sweeps and noise into a fresh buffer, with
 * times in seconds and gains that set the balance inside a clip, not its final loudness. Add then
 * scales the buffer to a chosen peak, fades the ends of one-shots and registers the clip. The
 * constructor does all of this, so later lookups only read. The builders are static and keep
 * buffers, random numbers and note banks in locals, so the music can be built on other threads.
 */
using Stardrift.Host.Audio;

namespace Stardrift.Game.Content;

/// <summary>
/// Every sound of the game, synthesised once when the set is made (a world keeps one set), mono at 22050 Hz.
/// One-shots start and end in silence; the two music clips are loops whose end runs straight into their start.
/// </summary>
public sealed class Clips
{
    public const int SampleRate = Synth.SampleRate;

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "LaserSingle", "LaserDouble", "LaserTrident", "EnemyLaser", "Hit",
        "ExplosionSmall", "ExplosionBig", "ExplosionEnemy", "BossExplosion", "BossArrival",
        "PickUpPower", "PickUpShield", "PickUpHealth", "Gem", "GemCombo", "ShieldHit",
        "GameOver1", "GameOver2", "GameOver3", "LevelComplete", "ButtonClick",
        "ExplosionMid", "ExplosionPlayer", "Purchase", "Refusal", "Achievement",
        "MusicMenu", "MusicLevel",
    };

    /// <summary>The clips meant to be played looping.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = new[] { "MusicMenu", "MusicLevel" };

    /// <summary>
    /// Names are matched by exact case: "gem" does not find "Gem". Filled only by Add during
    /// construction.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// The same clips in the order Add ran, which is not the order of Names (ExplosionEnemy comes
    /// before ExplosionBig here), so an index into one must not be used on the other.
    /// </summary>
    private readonly List<AudioClip> _all = new();

    /// <summary>
    /// Runs every builder, so creating a set is costly. A new clip needs its Add call here, its
    /// property, and its name in Names, which is a separate list that nothing checks against these
    /// calls.
    /// </summary>
    public Clips()
    {
        // The two music loops are most of the work: they are made on other threads while the effects are made here.
        var menuMusic = Task.Run(BuildMusicMenu);
        var levelMusic = Task.Run(BuildMusicLevel);
        LaserSingle = Add("LaserSingle", BuildLaserSingle(), Frequent);
        LaserDouble = Add("LaserDouble", BuildLaserDouble(), Frequent);
        LaserTrident = Add("LaserTrident", BuildLaserTrident(), Frequent);
        EnemyLaser = Add("EnemyLaser", BuildEnemyLaser(), Frequent);
        Hit = Add("Hit", BuildHit());
        // The arguments are length, noise cutoff from and to, decay, rumble pitch and seed. A
        // rumble of 0 leaves the low sweep out, so this is a bare crack. Every boom has its own
        // seed, so no two share the same noise, and a given clip comes out the same on every run.
        ExplosionSmall = Add("ExplosionSmall", BuildExplosion(0.5f, 4200f, 300f, 0.12f, 0f, 11));
        ExplosionEnemy = Add("ExplosionEnemy", BuildExplosionEnemy());
        ExplosionBig = Add("ExplosionBig", BuildExplosion(1.4f, 1900f, 110f, 0.38f, 55f, 13), Loud);
        BossExplosion = Add("BossExplosion", BuildBossExplosion(), Loud);
        BossArrival = Add("BossArrival", BuildBossArrival());
        PickUpPower = Add("PickUpPower", BuildPickUpPower(), Dense);
        PickUpShield = Add("PickUpShield", BuildPickUpShield(), Dense);
        PickUpHealth = Add("PickUpHealth", BuildPickUpHealth());
        Gem = Add("Gem", BuildGem());
        GemCombo = Add("GemCombo", BuildGemCombo());
        ShieldHit = Add("ShieldHit", BuildShieldHit());
        GameOver1 = Add("GameOver1", BuildGameOver1());
        GameOver2 = Add("GameOver2", BuildGameOver2());
        GameOver3 = Add("GameOver3", BuildGameOver3(), Dense);
        LevelComplete = Add("LevelComplete", BuildLevelComplete());
        ButtonClick = Add("ButtonClick", BuildButtonClick());
        ExplosionMid = Add("ExplosionMid", BuildExplosion(0.8f, 3200f, 200f, 0.2f, 80f, 47));
        ExplosionPlayer = Add("ExplosionPlayer", BuildExplosionPlayer(), Loud);
        Purchase = Add("Purchase", BuildPurchase());
        Refusal = Add("Refusal", BuildRefusal());
        Achievement = Add("Achievement", BuildAchievement());
        // Result waits for the task if it is still running. If the builder threw, the exception
        // surfaces here wrapped in an AggregateException and the set is not made.
        MusicMenu = Add("MusicMenu", menuMusic.Result, MusicPeak, loop: true);
        MusicLevel = Add("MusicLevel", levelMusic.Result, MusicPeak, loop: true);
        // Built without Add, so it is in neither the name table nor All, and is not scaled: there
        // is no peak to scale to. 22050 / 20 in whole numbers gives 1102 samples.
        Silence = new AudioClip("Silence", new float[SampleRate / 20], SampleRate);
    }

    /// <summary>
    /// The properties hold the same instances that Get returns for the matching names; they are set
    /// once, in the constructor.
    /// </summary>
    public AudioClip LaserSingle { get; }
    public AudioClip LaserDouble { get; }
    public AudioClip LaserTrident { get; }
    public AudioClip EnemyLaser { get; }
    public AudioClip Hit { get; }
    public AudioClip ExplosionSmall { get; }
    public AudioClip ExplosionBig { get; }
    public AudioClip ExplosionEnemy { get; }
    public AudioClip BossExplosion { get; }
    public AudioClip BossArrival { get; }
    public AudioClip PickUpPower { get; }
    public AudioClip PickUpShield { get; }
    public AudioClip PickUpHealth { get; }
    public AudioClip Gem { get; }
    public AudioClip GemCombo { get; }
    public AudioClip ShieldHit { get; }
    public AudioClip GameOver1 { get; }
    public AudioClip GameOver2 { get; }
    public AudioClip GameOver3 { get; }
    public AudioClip LevelComplete { get; }
    public AudioClip ButtonClick { get; }

    /// <summary>A medium rock bursting: between the small crack and the big rock's boom.</summary>
    public AudioClip ExplosionMid { get; }

    /// <summary>The ship going up: a long, low boom with a falling whine.</summary>
    public AudioClip ExplosionPlayer { get; }

    /// <summary>The store took the gems: a bright rising pair of coins.</summary>
    public AudioClip Purchase { get; }

    /// <summary>A press the game turned down (not enough gems): two low buzzes.</summary>
    public AudioClip Refusal { get; }

    /// <summary>An achievement unlocked: a short fanfare of bells.</summary>
    public AudioClip Achievement { get; }
    public AudioClip MusicMenu { get; }
    public AudioClip MusicLevel { get; }

    /// <summary>A twentieth of a second of silence, handed out for a name that is not known.</summary>
    public AudioClip Silence { get; }

    /// <summary>Every named clip of the set.</summary>
    public IReadOnlyList<AudioClip> All => _all;

    /// <summary>The clip of that name, or <see cref="Silence"/> for a name that is not known. Never throws.</summary>
    public AudioClip Get(string? name) =>
        name != null && _byName.TryGetValue(name, out var clip) ? clip : Silence;

    /// <summary>
    /// Tells a known name from an unknown one, which Get cannot do. The clip is usable either way:
    /// on false it is Silence, not null, and a null name counts as unknown.
    /// </summary>
    public bool TryGet(string? name, out AudioClip clip)
    {
        if (name != null && _byName.TryGetValue(name, out var found))
        {
            clip = found;
            return true;
        }
        clip = Silence;
        return false;
    }

    // Peak levels: shots fire many times a second and stay quieter; square-wave tunes sound louder than their
    // peak says; explosions are mostly quiet tail and may reach further.
    private const float Frequent = 0.55f;
    private const float Dense = 0.6f;
    private const float Normal = 0.85f;
    private const float Loud = 0.95f;
    private const float MusicPeak = 0.7f;

    /// <summary>
    /// Turns raw samples into a registered clip. It works on the builder's array in place, so the
    /// array must not be used for anything else. The name must be new: a repeated one would replace
    /// the entry in the table but leave both clips in All.
    /// </summary>
    private AudioClip Add(string name, float[] samples, float peak = Normal, bool loop = false)
    {
        // Scaling comes after all mixing, so builders may let overlapping sounds sum past 1. It
        // also means that changing the gain of a clip's only sound does not make the clip louder;
        // change the peak passed here instead.
        Synth.Normalize(samples, peak);
        // A one-shot cut off at a non-zero sample would click. A loop must skip this, as fading
        // its ends would put a dip in the sound each time it comes round.
        if (!loop) Synth.FadeEnds(samples);
        var clip = new AudioClip(name, samples, SampleRate);
        _byName[name] = clip;
        _all.Add(clip);
        return clip;
    }

    // ---- weapons --------------------------------------------------------------------------------------------

    private static float[] BuildLaserSingle()
    {
        var b = Synth.Buffer(0.16f);
        var voice = new SynthVoice(Waveform.Square, Attack: 0.002f, DecayTime: 0.06f, Sustain: 0f, Release: 0.02f, Cutoff: 4500f);
        Synth.Sweep(b, 0f, 0.16f, 1500f, 320f, voice, 0.6f);
        // The same fall an octave lower (750 to 160 under 1500 to 320), as a sine to give the
        // square wave some body.
        Synth.Sweep(b, 0f, 0.16f, 750f, 160f, voice with { Shape = Waveform.Sine, Cutoff = 0f }, 0.5f);
        return b;
    }

    private static float[] BuildLaserDouble()
    {
        var b = Synth.Buffer(0.21f);
        var voice = new SynthVoice(Waveform.Saw, Attack: 0.002f, DecayTime: 0.05f, Sustain: 0f, Release: 0.02f, Cutoff: 5000f);
        Synth.Sweep(b, 0f, 0.15f, 1900f, 480f, voice, 0.55f);
        // The second shot starts 0.05 s after the first and overlaps it; it ends at 0.05 + 0.16 =
        // 0.21 s, the length of the buffer.
        Synth.Sweep(b, 0.05f, 0.16f, 2400f, 620f, voice, 0.5f);
        return b;
    }

    private static float[] BuildLaserTrident()
    {
        var b = Synth.Buffer(0.24f);
        var voice = new SynthVoice(Waveform.Square, Attack: 0.003f, DecayTime: 0.08f, Sustain: 0f, Release: 0.03f,
            VibratoRate: 32f, VibratoDepth: 0.04f, Cutoff: 5000f);
        Synth.Sweep(b, 0f, 0.24f, 2300f, 520f, voice, 0.4f);
        // Three parallel falls make a chord: 1.26 is about four semitones above the first and 1.5
        // about seven, a major triad. Both ends of a sweep take the same factor, so the chord
        // keeps its shape all the way down.
        Synth.Sweep(b, 0f, 0.24f, 2300f * 1.26f, 520f * 1.26f, voice, 0.3f);
        Synth.Sweep(b, 0f, 0.24f, 2300f * 1.5f, 520f * 1.5f, voice, 0.3f);
        return b;
    }

    private static float[] BuildEnemyLaser()
    {
        var b = Synth.Buffer(0.22f);
        var voice = new SynthVoice(Waveform.Saw, Attack: 0.003f, DecayTime: 0.1f, Sustain: 0f, Release: 0.03f,
            VibratoRate: 45f, VibratoDepth: 0.12f, Cutoff: 2500f);
        // Falls from 820 to 150 Hz, well below the player's shots, with a fast, wide vibrato that
        // roughens it, so the two sides can be told apart by ear.
        Synth.Sweep(b, 0f, 0.22f, 820f, 150f, voice, 0.7f);
        return b;
    }

    // ---- hits and explosions --------------------------------------------------------------------------------

    private static float[] BuildHit()
    {
        var b = Synth.Buffer(0.09f);
        var random = new ContentRandom(7);
        Synth.Noise(b, 0f, 0.09f, 3200f, 800f, 0.015f, 0.8f, ref random);
        // A short falling thump under the noise gives the hit its weight.
        Synth.Sweep(b, 0f, 0.09f, 190f, 60f, new SynthVoice(Waveform.Sine, Attack: 0.001f, DecayTime: 0.03f, Sustain: 0f), 0.9f);
        return b;
    }

    /// <summary>A boom: noise darkening as it dies away, with a falling rumble under it when <paramref name="rumble"/> is set.</summary>
    private static float[] BuildExplosion(float length, float cutoffFrom, float cutoffTo, float decay, float rumble, ulong seed)
    {
        var b = Synth.Buffer(length);
        AddBoom(b, 0f, length, cutoffFrom, cutoffTo, decay, rumble, seed, 1f);
        return b;
    }

    /// <summary>
    /// Mixes one boom into an existing buffer, so that several can be layered. Start plus length
    /// should stay within the buffer the caller made. The gain applies to noise and rumble alike,
    /// which keeps their balance.
    /// </summary>
    private static void AddBoom(float[] b, float start, float length, float cutoffFrom, float cutoffTo, float decay, float rumble,
        ulong seed, float gain)
    {
        var random = new ContentRandom(seed);
        Synth.Noise(b, start, length, cutoffFrom, cutoffTo, decay, gain, ref random, 0.004f);
        if (rumble > 0f)
        {
            // The rumble falls to half its pitch and outlasts the noise a little. For
            // ExplosionBig, with decay 0.38 and rumble 55, it goes from 55 to 27.5 Hz with a decay
            // time of about 0.49 s.
            var low = new SynthVoice(Waveform.Sine, Attack: 0.01f, DecayTime: decay * 1.3f, Sustain: 0f, Release: length * 0.3f);
            Synth.Sweep(b, start, length, rumble, rumble * 0.5f, low, gain * 0.8f);
        }
    }

    private static float[] BuildExplosionEnemy()
    {
        var b = Synth.Buffer(0.8f);
        AddBoom(b, 0f, 0.8f, 3000f, 180f, 0.2f, 90f, 17, 1f);
        // Crackle: a few short bright bursts after the blast.
        var random = new ContentRandom(19);
        for (int i = 0; i < 6; i++)
        {
            // Steps of 0.07 s with up to 0.04 s of jitter keep the bursts in order but uneven,
            // 0.03 to 0.11 s apart. The last starts before 0.47 s, well inside the 0.8 s buffer.
            float at = 0.08f + i * 0.07f + random.Range(0f, 0.04f);
            // Each burst is quieter than the one before, from 0.35 down to 0.35 * (1 - 5/7) = 0.1.
            // The noise draws from the same generator as the jitter, so a change to one burst also
            // shifts the timing of those after it.
            Synth.Noise(b, at, 0.05f, 6000f, 2500f, 0.012f, 0.35f * (1f - i / 7f), ref random);
        }
        return b;
    }

    private static float[] BuildBossExplosion()
    {
        var b = Synth.Buffer(2.6f);
        // Four overlapping booms, the last the lowest, longest and loudest. It runs from 1.2 to
        // 2.6 s and so fills the buffer exactly; moving or lengthening it means a longer buffer.
        AddBoom(b, 0f, 0.8f, 2600f, 200f, 0.22f, 70f, 23, 0.7f);
        AddBoom(b, 0.35f, 0.8f, 2200f, 180f, 0.22f, 60f, 29, 0.7f);
        AddBoom(b, 0.8f, 0.9f, 2800f, 200f, 0.25f, 75f, 31, 0.75f);
        AddBoom(b, 1.2f, 1.4f, 1600f, 90f, 0.45f, 48f, 37, 1f);
        return b;
    }

    // ---- arrivals and pick-ups ------------------------------------------------------------------------------

    private static float[] BuildBossArrival()
    {
        var b = Synth.Buffer(2.0f);
        var siren = new SynthVoice(Waveform.Saw, Attack: 0.35f, DecayTime: 0f, Release: 0.4f, Detune: 0.012f,
            VibratoRate: 3f, VibratoDepth: 0.07f, Cutoff: 900f);
        Synth.Sweep(b, 0f, 2.0f, 70f, 150f, siren, 0.5f);
        // The second siren stays a fifth above the first, 1.5 times its pitch at both ends. Its
        // slightly faster vibrato makes the two drift out of step rather than wobble as one.
        Synth.Sweep(b, 0f, 2.0f, 105f, 225f, siren with { VibratoRate = 3.3f }, 0.35f);
        Synth.Note(b, 0f, 2.0f, 41.2f, new SynthVoice(Waveform.Sine, Attack: 0.5f, DecayTime: 0f, Release: 0.5f), 0.5f);
        return b;
    }

    private static float[] BuildPickUpPower()
    {
        var b = Synth.Buffer(0.36f);
        var voice = new SynthVoice(Waveform.Square, Attack: 0.002f, DecayTime: 0.08f, Sustain: 0.3f, Release: 0.03f, Cutoff: 3500f);
        // MIDI note numbers, here a rising C major chord up to the next C.
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
            Synth.Note(b, i * 0.065f, i == 3 ? 0.16f : 0.09f, Synth.Midi(notes[i]), voice, 0.45f);
        return b;
    }

    private static float[] BuildPickUpShield()
    {
        var b = Synth.Buffer(0.45f);
        var voice = new SynthVoice(Waveform.Sine, Attack: 0.02f, DecayTime: 0f, Release: 0.15f, VibratoRate: 18f, VibratoDepth: 0.03f);
        Synth.Sweep(b, 0f, 0.45f, 300f, 1200f, voice, 0.5f);
        // A fifth above the first sweep throughout: 450 to 1800 against 300 to 1200.
        Synth.Sweep(b, 0f, 0.45f, 450f, 1800f, voice with { Shape = Waveform.Triangle }, 0.25f);
        return b;
    }

    private static float[] BuildPickUpHealth()
    {
        var b = Synth.Buffer(0.42f);
        var voice = new SynthVoice(Waveform.Triangle, Attack: 0.005f, DecayTime: 0.15f, Sustain: 0.2f, Release: 0.08f);
        Synth.Note(b, 0f, 0.16f, Synth.Midi(79), voice, 0.6f);
        // Enters 0.04 s before the first note ends, so there is no gap, and lasts to the end of
        // the buffer.
        Synth.Note(b, 0.12f, 0.3f, Synth.Midi(84), voice, 0.6f);
        Synth.Note(b, 0.12f, 0.3f, Synth.Midi(88), voice with { Shape = Waveform.Sine }, 0.25f);
        return b;
    }

    /// <summary>A struck bell: a fundamental with the bright, inharmonic partials of a small bar.</summary>
    private static void Bell(float[] b, float start, float length, float frequency, float gain)
    {
        // All times scale with the length, so short and long bells have the same shape. The two
        // upper partials below are quieter and die sooner, which leaves the plain fundamental
        // ringing at the end, as in a real bell.
        var ring = new SynthVoice(Waveform.Sine, Attack: 0.001f, DecayTime: length * 0.35f, Sustain: 0f, Release: length * 0.3f);
        Synth.Note(b, start, length, frequency, ring, gain);
        Synth.Note(b, start, length * 0.6f, frequency * 2.76f, ring with { DecayTime = length * 0.15f }, gain * 0.4f);
        Synth.Note(b, start, length * 0.4f, frequency * 5.4f, ring with { DecayTime = length * 0.08f }, gain * 0.2f);
    }

    private static float[] BuildGem()
    {
        var b = Synth.Buffer(0.45f);
        Bell(b, 0f, 0.45f, Synth.Midi(91), 0.6f);
        Bell(b, 0.05f, 0.4f, Synth.Midi(98), 0.35f);
        return b;
    }

    private static float[] BuildGemCombo()
    {
        var b = Synth.Buffer(0.75f);
        int[] notes = { 84, 88, 91, 96 };
        // Each bell is shortened by its own delay, so all four stop together at 0.75 s. The last
        // starts at 0.24 s and lasts 0.51 s.
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.08f, 0.75f - i * 0.08f, Synth.Midi(notes[i]), 0.5f);
        return b;
    }

    private static float[] BuildShieldHit()
    {
        var b = Synth.Buffer(0.25f);
        var zap = new SynthVoice(Waveform.Sine, Attack: 0.002f, DecayTime: 0.07f, Sustain: 0f, Release: 0.04f, VibratoRate: 60f, VibratoDepth: 0.25f);
        Synth.Sweep(b, 0f, 0.25f, 950f, 600f, zap, 0.6f);
        var random = new ContentRandom(41);
        // High-passed noise adds a bright fizz without muddying the wobbling tone below it.
        Synth.Noise(b, 0f, 0.2f, 7000f, 3000f, 0.04f, 0.35f, ref random, highPass: true);
        return b;
    }

    // ---- phrases --------------------------------------------------------------------------------------------

    private static float[] Phrase(float length, in SynthVoice voice, float gain, params (int Note, float Start, float Length)[] notes)
    {
        var b = Synth.Buffer(length);
        foreach (var (note, start, duration) in notes) Synth.Note(b, start, duration, Synth.Midi(note), voice, gain);
        return b;
    }

    private static float[] BuildGameOver1() => Phrase(1.6f,
        new SynthVoice(Waveform.Triangle, Attack: 0.01f, DecayTime: 0.4f, Sustain: 0.5f, Release: 0.1f), 0.6f,
        (67, 0f, 0.3f), (65, 0.25f, 0.3f), (64, 0.5f, 0.3f), (60, 0.75f, 0.85f));

    private static float[] BuildGameOver2()
    {
        var b = Phrase(1.8f, new SynthVoice(Waveform.Saw, Attack: 0.02f, DecayTime: 0.5f, Sustain: 0.4f, Release: 0.15f, Detune: 0.006f,
            Cutoff: 1400f), 0.5f, (64, 0f, 0.35f), (62, 0.3f, 0.35f), (60, 0.6f, 0.35f), (59, 0.9f, 0.35f), (57, 1.2f, 0.6f));
        // A low A, an octave under the tune's last note and sounding with it, to ground the
        // ending.
        Synth.Note(b, 1.2f, 0.6f, Synth.Midi(45), new SynthVoice(Waveform.Sine, Attack: 0.02f, DecayTime: 0.4f, Sustain: 0.3f, Release: 0.2f), 0.4f);
        return b;
    }

    /// <summary>
    /// Four falling semitones. The starts are 0.42 s apart and the notes 0.4 s long, so a short gap
    /// separates them, unlike the overlapping notes of the other two tunes.
    /// </summary>
    private static float[] BuildGameOver3() => Phrase(2.0f,
        new SynthVoice(Waveform.Square, Attack: 0.02f, DecayTime: 0.3f, Sustain: 0.6f, Release: 0.12f, VibratoRate: 5.5f, VibratoDepth: 0.012f,
            Cutoff: 1100f), 0.5f,
        (58, 0f, 0.4f), (57, 0.42f, 0.4f), (56, 0.84f, 0.4f), (55, 1.26f, 0.74f));

    private static float[] BuildLevelComplete()
    {
        var b = Synth.Buffer(1.6f);
        var brass = new SynthVoice(Waveform.Square, Attack: 0.01f, DecayTime: 0.25f, Sustain: 0.55f, Release: 0.08f, Detune: 0.004f, Cutoff: 2600f);
        float step = 0.11f;
        int[] run = { 67, 72, 76 };
        for (int i = 0; i < run.Length; i++) Synth.Note(b, i * step, step * 1.1f, Synth.Midi(run[i]), brass, 0.4f);
        // Held for two steps, from 0.33 to 0.55 s, which is where the final chord comes in.
        Synth.Note(b, 3 * step, step * 2f, Synth.Midi(79), brass, 0.4f);
        float hold = 5 * step;
        // The closing C chord lasts whatever remains of the buffer, 1.6 - 0.55 = 1.05 s. The 1.6
        // must match the buffer length above; the longer release lets the chord die away.
        Synth.Note(b, hold, 1.6f - hold, Synth.Midi(84), brass with { Release = 0.4f }, 0.4f);
        Synth.Note(b, hold, 1.6f - hold, Synth.Midi(76), brass with { Shape = Waveform.Triangle, Release = 0.4f }, 0.3f);
        Synth.Note(b, hold, 1.6f - hold, Synth.Midi(60), brass with { Shape = Waveform.Triangle, Release = 0.4f }, 0.35f);
        return b;
    }

    private static float[] BuildButtonClick()
    {
        var b = Synth.Buffer(0.04f);
        Synth.Note(b, 0f, 0.04f, 1800f, new SynthVoice(Waveform.Sine, Attack: 0.0005f, DecayTime: 0.006f, Sustain: 0f, Release: 0.005f), 0.7f);
        var random = new ContentRandom(43);
        Synth.Noise(b, 0f, 0.01f, 8000f, 4000f, 0.003f, 0.2f, ref random);
        return b;
    }

    private static float[] BuildExplosionPlayer()
    {
        var b = Synth.Buffer(1.6f);
        AddBoom(b, 0f, 1.6f, 2400f, 90f, 0.45f, 50f, 59, 1f);
        var whine = new SynthVoice(Waveform.Saw, Attack: 0.005f, DecayTime: 0.5f, Sustain: 0f, Release: 0.2f, Cutoff: 2000f);
        // The whine stops at 0.9 s and leaves the boom's tail alone for the rest.
        Synth.Sweep(b, 0f, 0.9f, 900f, 120f, whine, 0.3f);
        return b;
    }

    private static float[] BuildPurchase()
    {
        var b = Synth.Buffer(0.35f);
        Bell(b, 0f, 0.2f, Synth.Midi(88), 0.5f);
        // A fifth above the first coin, starting while that still rings and ending with the buffer
        // at 0.35 s.
        Bell(b, 0.08f, 0.27f, Synth.Midi(95), 0.5f);
        return b;
    }

    private static float[] BuildRefusal()
    {
        var b = Synth.Buffer(0.3f);
        var buzz = new SynthVoice(Waveform.Square, Attack: 0.003f, DecayTime: 0.05f, Sustain: 0.6f, Release: 0.02f, Cutoff: 900f);
        Synth.Note(b, 0f, 0.11f, 155f, buzz, 0.5f);
        // Starts 0.04 s after the first buzz ends, so that two separate buzzes are heard, the
        // second lower.
        Synth.Note(b, 0.15f, 0.13f, 130f, buzz, 0.5f);
        return b;
    }

    private static float[] BuildAchievement()
    {
        var b = Synth.Buffer(0.9f);
        int[] notes = { 79, 84, 88, 91 };
        // As in the gem combo, the bells start in turn and stop together; the last and highest is
        // louder to crown the fanfare.
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.07f, 0.9f - i * 0.07f, Synth.Midi(notes[i]), i == 3 ? 0.6f : 0.4f);
        return b;
    }

    // ---- music ----------------------------------------------------------------------------------------------
    // Each loop is a whole number of beats, each beat a whole number of samples; notes that ring past the end
    // wrap round to the start, so the loop has no seam.

    /// <summary>Four bars of slow A minor: pad chords, a bass on the half notes and a soft arpeggio.</summary>
    private static float[] BuildMusicMenu()
    {
        const float beat = 60f / 105f; // 12600 samples
        // The length is 16 times one beat's whole sample count, 16 * 12600 = 201600 samples, so
        // the loop repeats exactly in time. A new tempo should also give whole samples per beat:
        // 110 per minute would give about 12027.3.
        var b = new float[16 * Synth.At(beat)];
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } }; // Am F C G
        var pad = new SynthVoice(Waveform.Triangle, Attack: 0.6f, DecayTime: 0f, Release: 0.8f, Detune: 0.005f, Cutoff: 1200f);
        var bass = new SynthVoice(Waveform.Sine, Attack: 0.02f, DecayTime: 0.6f, Sustain: 0.5f, Release: 0.2f);
        var arp = new SynthVoice(Waveform.Sine, Attack: 0.003f, DecayTime: 0.18f, Sustain: 0f, Release: 0.1f);
        // Each loop has a bank of its own, so the two music tasks share none.
        var bank = new NoteBank();
        for (int bar = 0; bar < 4; bar++)
        {
            float barStart = bar * 4 * beat;
            // Each chord sounds 0.6 s into the next bar, so that chords blend instead of stopping.
            // The fourth bar's tail passes the end of the buffer and wraps round under the first
            // chord.
            foreach (int note in chords[bar]) Synth.Note(b, barStart, 4 * beat + 0.6f, Synth.Midi(note), pad, 0.16f, wrap: true);
            int root = chords[bar][0] - 12;
            bank.Note(b, barStart, 2 * beat, Synth.Midi(root), bass, 0.35f, wrap: true);
            // The second half of the bar moves up a fifth. In the first bar the root is 57 - 12 =
            // 45, followed by 52.
            bank.Note(b, barStart + 2 * beat, 2 * beat, Synth.Midi(root + 7), bass, 0.3f, wrap: true);
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int i = 0; i < 8; i++)
                bank.Note(b, barStart + i * beat / 2f, 0.6f, Synth.Midi(chords[bar][pattern[i]] + 12), arp, i % 2 == 0 ? 0.16f : 0.11f, wrap: true);
        }
        return b;
    }

    /// <summary>Four driving bars in E minor: a kick on the beat, hats off the beat, an eighth-note bass and a sixteenth arpeggio.</summary>
    private static float[] BuildMusicLevel()
    {
        const float beat = 0.5f; // 120 per minute: 11025 samples
        // 16 * 11025 = 176400 samples, which is 8 s.
        var b = new float[16 * Synth.At(beat)];
        int[][] chords = { new[] { 52, 55, 59 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 }, new[] { 50, 54, 57 } }; // Em C G D
        var pad = new SynthVoice(Waveform.Saw, Attack: 0.3f, DecayTime: 0f, Release: 0.5f, Detune: 0.007f, Cutoff: 800f);
        var bass = new SynthVoice(Waveform.Saw, Attack: 0.004f, DecayTime: 0.12f, Sustain: 0.3f, Release: 0.04f, Cutoff: 600f);
        var arp = new SynthVoice(Waveform.Square, Attack: 0.002f, DecayTime: 0.06f, Sustain: 0f, Release: 0.04f, Cutoff: 2200f);
        var kick = new SynthVoice(Waveform.Sine, Attack: 0.001f, DecayTime: 0.08f, Sustain: 0f, Release: 0.05f);
        // One generator serves all sixteen hats, so each has slightly different noise. Adding or
        // dropping a hat changes the ones after it.
        var random = new ContentRandom(53);
        var bank = new NoteBank();
        for (int bar = 0; bar < 4; bar++)
        {
            float barStart = bar * 4 * beat;
            // As in the menu music, the chord hangs over into the next bar; the fourth bar's runs
            // from 6 to 8.4 s and wraps 0.4 s into the start.
            foreach (int note in chords[bar]) Synth.Note(b, barStart, 4 * beat + 0.4f, Synth.Midi(note), pad, 0.07f, wrap: true);
            int root = chords[bar][0] - 12;
            for (int i = 0; i < 8; i++)
                bank.Note(b, barStart + i * beat / 2f, beat * 0.45f, Synth.Midi(i == 6 ? root + 12 : root), bass, 0.3f, wrap: true);
            int[] pattern = { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 2, 1, 3 };
            for (int i = 0; i < 16; i++)
            {
                int degree = pattern[i];
                // Degree 3 is not in the three-note chord and stands for the root an octave up. In
                // the first bar degrees 0 to 3 give 52, 55, 59 and 64, which the next line raises
                // by another octave.
                int note = degree == 3 ? chords[bar][0] + 12 : chords[bar][degree];
                // A sixteenth is 2756.25 samples, not a whole number. Starts are worked out from
                // the bar, not added up from note to note, so rounding does not build up.
                bank.Note(b, barStart + i * beat / 4f, beat * 0.3f, Synth.Midi(note + 12), arp, 0.09f, wrap: true);
            }
            for (int i = 0; i < 4; i++)
            {
                bank.Sweep(b, barStart + i * beat, 0.18f, 150f, 45f, kick, 0.55f, wrap: true);
                // The hat falls half a beat after the kick. It needs no wrap: the loop's last one
                // ends at 7.8 s of 8.
                Synth.Noise(b, barStart + i * beat + beat / 2f, 0.05f, 9000f, 7000f, 0.015f, 0.12f, ref random, highPass: true);
            }
        }
        return b;
    }
}
