using Stardrift.Game.Replays;
using Stardrift.Host;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

public class FrameRecordTests
{
    private static readonly FrameInput Idle = new() { DeltaTime = FrameInput.FixedFrame, ScreenWidth = 720, ScreenHeight = 1280 };

    private static IEnumerable<FrameInput> Steady(FrameInput f, int n) => Enumerable.Repeat(f, n);

    /// <summary>Sequences of frames that use every kind of record, by name.</summary>
    private static readonly Dictionary<string, FrameInput[]> Sequences = new()
    {
        // Long runs of the same input: repeats of the frame before, 128 at most per record.
        ["held keys"] = [.. Steady(Idle, 300), .. Steady(Idle with { Keys = 0b101 }, 129), .. Steady(Idle with { Keys = 0b100 }, 2)],
        // Measured frame times in tenths of a millisecond, the fixed step, and lengths kept raw.
        ["frame times"] = [.. new[] { 0.0167f, 0.0171f, 1f / 30f, 0f, 0.25f, float.NaN, 0.3f, -1f, 1e-9f, 0.0166f, 1f / 60f }
            .Select(dt => Idle with { DeltaTime = dt })],
        // A drag on eighths of a pixel, a step off that grid and back, then the pointer let go.
        ["pointer"] = [
            Idle with { PointerDown = true, PointerX = 360, PointerY = 640 },
            Idle with { PointerDown = true, PointerX = 362.125f, PointerY = 636.5f },
            Idle with { PointerDown = true, PointerX = 362.1f, PointerY = 636.5f },
            Idle with { PointerDown = true, PointerX = -4f, PointerY = 1300.875f },
            Idle with { PointerX = -4f, PointerY = 1300.875f }],
        // The stick on its grid of 1/1024, then off it.
        ["stick"] = [Idle with { StickX = 0.5f, StickY = -1f }, Idle with { StickX = -0.25f, StickY = 0.0009765625f }, Idle with { StickX = 0.3f, StickY = 0.7f }, Idle],
        // A resized window, events, and the game services' answers.
        ["screen and events"] = [
            Idle with { ScreenWidth = 1080, ScreenHeight = 1920 },
            Idle with { ScreenWidth = 1080, ScreenHeight = 1920, Events = FrameEvents.FocusLost | FrameEvents.SignedIn },
            Idle with { ScreenWidth = 1080, ScreenHeight = 1920, Events = FrameEvents.Answered, Answers = 3, AnswerBits = 0b101 },
            Idle with { ScreenWidth = 1080, ScreenHeight = 1920, Events = FrameEvents.Answered | FrameEvents.VideoSkip, Answers = 32, AnswerBits = 0xFFFF_FFFF },
            Idle with { ScreenWidth = 1, ScreenHeight = 16_384 }],
    };

    // The whole files as the game wrote them before it kept its recordings as records: saved replays and the score
    // server's stored runs are in these bytes, so a recording must still come out in them.
    public static TheoryData<string, string> SavedBytes => new()
    {
        { "held keys", "53445250024A00000005302E302E310200020002000000404006CDCC8C3FCDCC8C3FCDCC8C3F020000016407456E676C69736800000000000000AF03FFFFAB0205FF0201800004BA28A0" },
        { "frame times", "53445250026E00000005302E302E310200020002000000404006CDCC8C3FCDCC8C3FCDCC8C3F020000016407456E676C697368000000000000000B01D002010A01018988083D01D702018A2701010000C0FF01019A99993E0101000080BF01015F70893001BD24010000B7B2305B" },
        { "pointer", "53445250025D00000005302E302E310200020002000000404006CDCC8C3FCDCC8C3FCDCC8C3F020000016407456E676C69736800000000000000050C805A80500844370801CD0CB54300201F440801000080C0009CA24404003BD898B6" },
        { "stick", "53445250025E00000005302E302E310200020002000000404006CDCC8C3FCDCC8C3FCDCC8C3F020000016407456E676C6973680000000000000004108010FF0F10FE17821010019A99993E3333333F1001000000000000000000089FB792" },
        { "screen and events", "53445250025900000005302E302E310200020002000000404006CDCC8C3FCDCC8C3FCDCC8C3F020000016407456E676C697368000000000000000520B808800F400540100305401220FFFFFFFF0F6001808001000095FAFD3C" },
    };

    [Theory]
    [MemberData(nameof(SavedBytes))]
    public void Frames_are_written_in_the_bytes_saved_replays_have(string sequence, string hex)
    {
        var replay = new Replay(new ReplayHeader { GameVersion = "0.0.1" }, Sequences[sequence], []);

        Assert.Equal(hex, Convert.ToHexString(ReplayFile.Write(replay)));
    }

    /// <summary>A recorder in a world at the start of a run, fed frames straight, as the world's input door feeds it.</summary>
    private static (World World, RunRecorder Recorder) Recording()
    {
        var world = TestWorlds.Create(3);
        StardriftGame.StartRun(world, 1);
        return (world, world.Get<RunRecorder>());
    }

    private static void Record(RunRecorder recorder, IEnumerable<FrameInput> frames)
    {
        foreach (var f in frames) ((IFrameRecorder)recorder).Record(f);
    }

    public static TheoryData<string> SequenceNames => [.. Sequences.Keys];

    [Theory]
    [MemberData(nameof(SequenceNames))]
    public void A_recording_keeps_its_frames_in_the_bytes_a_file_writes(string sequence)
    {
        var (world, recorder) = Recording();
        using var _ = world;
        Record(recorder, Sequences[sequence]);

        var replay = recorder.Current!;
        var written = ReplayFile.Write(replay);

        Assert.Equal(Sequences[sequence], replay.Frames);
        Assert.Equal(ReplayFile.Write(new Replay(replay.Header, replay.Frames.ToArray(), replay.Checkpoints)), written);
        Assert.True(ReplayFile.TryRead(written, out var back, out string error), error);
        Assert.Equal(Sequences[sequence], back!.Frames);
    }

    /// <summary>An hour in the window: measured frame times, a pointer dragged now and then, keys, a stick, focus lost.</summary>
    private static FrameInput[] WindowHour(int seed)
    {
        var rng = new Random(seed);
        var frames = new FrameInput[ReplayFile.MaxFrames];
        var f = Idle;
        for (int i = 0; i < frames.Length; i++)
        {
            f.DeltaTime = rng.Next(50) == 0 ? 1f / 30f : FrameInput.RoundDelta(1f / 60f + (rng.NextSingle() - 0.5f) * 0.002f);
            if (rng.Next(40) == 0) f.Keys ^= 1UL << rng.Next((int)Key.Count);
            if (rng.Next(200) == 0) f.PointerDown = !f.PointerDown;
            if (f.PointerDown) (f.PointerX, f.PointerY) = (Math.Clamp(f.PointerX + rng.Next(-48, 49) / 8f, 0, 720), Math.Clamp(f.PointerY + rng.Next(-48, 49) / 8f, 0, 1280));
            if (rng.Next(300) == 0) (f.StickX, f.StickY) = (rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            f.Events = rng.Next(5000) == 0 ? FrameEvents.FocusLost : FrameEvents.None;
            frames[i] = f;
        }
        return frames;
    }

    [Fact]
    public void An_hour_long_recording_reads_back_exactly_in_any_order_and_through_a_file()
    {
        var frames = WindowHour(seed: 21);
        var (world, recorder) = Recording();
        using var _ = world;
        Record(recorder, frames);

        var replay = recorder.Current!;
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(replay), out var back, out string error), error);

        Assert.Equal(frames, replay.Frames);
        Assert.Equal(frames, back!.Frames);
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // Forward and backward jumps, as a list is read by anyone.
            int at = rng.Next(frames.Length);
            Assert.Equal(frames[at], replay.Frames[at]);
        }
        Assert.Equal(frames[^1], back.Frames[^1]);
        Assert.Equal(frames[0], back.Frames[0]);
    }

    [Fact]
    public void A_frame_beyond_the_recording_is_refused()
    {
        var (world, recorder) = Recording();
        using var _ = world;
        Record(recorder, Steady(Idle, 3));
        var frames = recorder.Current!.Frames;

        Assert.Throws<ArgumentOutOfRangeException>(() => frames[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => frames[-1]);
    }

    public static TheoryData<string, int, int> RecordingCosts => new()
    {
        // Held keys and the fixed step: a byte per 128 frames.
        { "steady", 0, 2 },
        // The window's hour: its frame times alone change every frame.
        { "window", 21, 4 },
    };

    [Theory]
    [MemberData(nameof(RecordingCosts))]
    public void An_hour_of_recording_costs_a_few_bytes_a_frame_at_most(string input, int seed, int bytesPerFrame)
    {
        var frames = seed == 0 ? [.. Steady(Idle with { Keys = 0b11 }, ReplayFile.MaxFrames)] : WindowHour(seed);
        var (world, recorder) = Recording();
        using var _ = world;
        Record(recorder, frames.AsSpan(0, 600).ToArray());

        long before = GC.GetAllocatedBytesForCurrentThread();
        Record(recorder, new ArraySegment<FrameInput>(frames, 600, frames.Length - 600));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The buffer doubles when it is full: all its sizes add up to twice the last, which is at most twice what it holds.
        // The runtime may pay a one-off cost on the way (a method compiled again); a byte a frame would be 200 KB.
        var kept = (RecordedFrames)recorder.Current!.Frames;
        Assert.Equal(frames.Length, kept.Count);
        Assert.True(kept.ByteCount <= (long)frames.Length * bytesPerFrame / (input == "steady" ? 128 : 1) + 16, $"{kept.ByteCount:N0} bytes kept for {input} input");
        Assert.True(allocated <= 4L * kept.ByteCount + 16 * 1024, $"{allocated:N0} bytes allocated recording an hour of {input} input, {kept.ByteCount:N0} kept");
    }
}
