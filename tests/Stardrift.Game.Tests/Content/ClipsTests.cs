/*
 * Checks the game's sound clips by their samples: loudness, range, quiet ends for one-shots, a
 * smooth join for loops, and repeatable building. One Clips object is built by the fixture and
 * shared by the tests, which look clips up by name; the name lists of Clips supply the theory
 * rows, so a newly listed clip is tested without a change here.
 */
using Stardrift.Game.Content;

namespace Stardrift.Game.Tests.Content;

public sealed class ClipsFixture
{
    public Clips Clips { get; } = new();
}

public class ClipsTests : IClassFixture<ClipsFixture>
{
    private readonly Clips _clips;

    /// <summary>
    /// xUnit makes a new test object for each case but passes in the same fixture, so the clips are
    /// not rebuilt every time.
    /// </summary>
    public ClipsTests(ClipsFixture fixture)
    {
        _clips = fixture.Clips;
    }

    public static TheoryData<string> AllNames => new(Clips.Names);

    /// <summary>
    /// A clip counts as a one-shot when it is not listed as a loop; leaving a loop out of LoopNames
    /// would make it face the silent-ends test.
    /// </summary>
    public static TheoryData<string> OneShotNames => new(Clips.Names.Except(Clips.LoopNames));

    public static TheoryData<string> LoopNames => new(Clips.LoopNames);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleAndNeverClips(string name)
    {
        var clip = _clips.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            Assert.InRange(s, -1f, 1f);
            energy += s * s;
        }
        // This is the root mean square over the whole clip, so a long silent tail lowers it even
        // when the peak is loud.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.03, $"{name} is all but silent");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        var s = _clips.Get(name).Samples;
        Assert.InRange(s[0], -1e-3f, 1e-3f);
        Assert.InRange(s[^1], -1e-3f, 1e-3f);
        Assert.True(s.Length < 3 * Clips.SampleRate, $"{name} lasts {s.Length / (float)Clips.SampleRate} s");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void MusicLoopsJoinWithoutASeam(string name)
    {
        var s = _clips.Get(name).Samples;
        Assert.InRange(s.Length / (float)Clips.SampleRate, 8f, 16.5f);
        // The jump from the last sample back to the first is no bigger than the steps the wave takes around it;
        // a note cut off at the end instead of ringing on into the start jumps ten times further.
        float steps = 0f;
        const int around = 200;
        // Indices 1 to 199 give 199 steps at each end, hence the division by 2 × 199 below.
        for (int i = 1; i < around; i++) steps += MathF.Abs(s[i] - s[i - 1]) + MathF.Abs(s[^i] - s[^(i + 1)]);
        float meanStep = steps / (2 * (around - 1));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 3f * meanStep, $"{name}: seam of {seam}, steps around it {meanStep} on average");
        // And the music is not silent at the seam, which would be a seam of its own kind (a gap).
        float nearSeam = 0f;
        // Covers a tenth of a second on either side of the join, adding the samples that lie
        // equally far from it.
        for (int i = 0; i < Clips.SampleRate / 10; i++) nearSeam = MathF.Max(nearSeam, MathF.Abs(s[i]) + MathF.Abs(s[^(i + 1)]));
        Assert.True(nearSeam > 0.05f, $"{name} falls silent where it loops");
    }

    [Fact]
    public void BuildingAgainGivesTheSameSamples()
    {
        var again = new Clips();
        foreach (string name in Clips.Names) Assert.Equal(_clips.Get(name).Samples, again.Get(name).Samples);
        Assert.Equal(Clips.Names.Count, _clips.All.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchClip")]
    [InlineData("lasersingle")]
    [InlineData(null)]
    public void UnknownNamesGiveAShortSilence(string? name)
    {
        var clip = _clips.Get(name);

        // The shared Silence object itself must come back, and a differently cased name counts as
        // unknown.
        Assert.Same(_clips.Silence, clip);
        Assert.False(_clips.TryGet(name, out var tried));
        Assert.Same(_clips.Silence, tried);
        Assert.InRange(clip.Length, 0.01f, 0.2f);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
    }
}
