/*
 * Checks the replay file format both ways: what ReplayFile.Write produces must come back unchanged
 * through TryRead, and bytes that are no sound replay must be refused with one sentence. Several
 * tests start from Minute, a recorded random run shared by the class, and damage only the bytes
 * written from it. Resealed wraps a body in a valid mark, version, length and checksum, which
 * takes the property tests past the outer checks and into the reading of the body.
 */
using System.Buffers.Binary;
using FsCheck.Xunit;
using Stardrift.Game.Replays;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Recorded once, on first use. It can hold fewer than 3600 frames, because random clicks may
    /// end the recording early.
    /// </summary>
    private static readonly Lazy<Replay> Minute = new(() => ReplayVerifierTests.RandomInputRun(seed: 4, frames: 3600));

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var replay = Minute.Value;
        // The second entry has a negative score and no levels, so signed numbers and zero are
        // covered too.
        SavedReplay[] listed = [FakeSavedReplays.Run("run-b", 1_798_050_600, 3, 12_345, 2), FakeSavedReplays.Run("run-a", 1_798_045_200, 1, -5, 0)];
        // One value of each stored kind; the string mixes Latin and Cyrillic and holds separators
        // of its own.
        Host.Storage.StoredValue[] settings =
            [Host.Storage.StoredValue.OfInt("GameSpeed", 70), Host.Storage.StoredValue.OfFloat("f", -0.1f), Host.Storage.StoredValue.OfString("Bindings", "Fire=Q;Язык=E")];
        // The listings cover a list repeated unchanged, one that loses an entry and gains one
        // without a header, and an empty one.
        var header = replay.Header with
        {
            ClaimedScore = 1_234_567,
            LevelsCleared = 2,
            RecordedAtUnixSeconds = 1_800_000_000,
            Language = "Russian",
            Settings = settings,
            Listings = [listed, listed, [listed[1], new SavedReplay("повтор-с-длинным-именем", null)], []],
        };

        Assert.True(ReplayFile.TryRead(ReplayFile.Write(replay.With(header)), out var back, out string error), error);

        // Arrays inside a record compare by reference, so both list members are emptied on each
        // side here and compared by content below.
        Assert.Equal(header with { Settings = [], Listings = [] }, back!.Header with { Settings = [], Listings = [] });
        Assert.Equal(settings, back.Header.Settings);
        Assert.Equal(header.Listings.Count, back.Header.Listings.Count);
        for (int i = 0; i < header.Listings.Count; i++) Assert.True(ListedReplays.Same(header.Listings[i], back.Header.Listings[i]), $"listing {i}");
        Assert.Equal(replay.Frames, back.Frames);
        Assert.Equal(replay.Checkpoints, back.Checkpoints);
    }

    [Fact]
    public void A_minute_of_play_in_the_window_stays_well_under_16_KB()
    {
        // As the window records it: a measured frame time every frame, the pointer dragged (touch steering) half the
        // time, a key pressed or released every half second.
        using var world = TestWorlds.Create(9);
        StardriftGame.StartRun(world, 1);
        var rng = new Random(9);
        var at = new System.Numerics.Vector2(360, 300);
        for (int i = 0; i < 3600; i++)
        {
            // Frames 0 to 119 drag, 120 to 239 do not, and so on; the pointer stays where it was
            // while it is up.
            bool dragging = i / 120 % 2 == 0;
            if (dragging) at += new System.Numerics.Vector2(rng.Next(-6, 7), rng.Next(-4, 5));
            world.Input.FeedPointer(dragging, at);
            if (i % 30 == 0) world.Input.FeedKey(Key.Tab, i % 60 == 0);
            // The frame time wanders by up to 1 ms either side of 16.7 ms.
            world.Step(FrameInput.RoundDelta(1f / 60f + (rng.NextSingle() - 0.5f) * 0.002f));
        }
        var replay = world.Get<RunRecorder>().Current!;

        int bytes = ReplayFile.Write(replay).Length;

        Assert.Equal(3600, replay.Frames.Count);
        // 12,288 bytes over 3,600 frames leave about 3.4 bytes a frame; the lower bound catches a
        // file that holds next to nothing.
        Assert.InRange(bytes, 1_000, 12 * 1024);
        Assert.True(ReplayVerifier.Verify(replay).Verified);
    }

    [Fact]
    public void Frame_lengths_of_every_kind_survive_exactly()
    {
        // Besides ordinary frame times there are zero, a negative, NaN and a tiny value: the file
        // has to carry them as they are, not judge them.
        float[] lengths = [1f / 60f, 1f / 30f, 1f / 144f, FrameInput.RoundDelta(0.01734f), 0f, 0.25f, 0.3f, float.NaN, -1f, 1e-9f];
        var frames = lengths.Select(dt => new FrameInput { DeltaTime = dt, ScreenWidth = 540, ScreenHeight = 960 }).ToArray();

        Assert.True(ReplayFile.TryRead(ReplayFile.Write(new Replay(new ReplayHeader(), frames, [])), out var back, out string error), error);

        // Compared by bits, since float equality through Equals takes 0 and -0 as the same, and
        // one NaN for another.
        Assert.Equal(lengths.Select(BitConverter.SingleToUInt32Bits), back!.Frames.Select(f => BitConverter.SingleToUInt32Bits(f.DeltaTime)));
    }

    /// <summary>
    /// Each row gives a name, the damage and words the refusal must contain. The rows also pin the
    /// order of the reader's checks: a changed version byte or one extra byte leaves the checksum
    /// wrong as well, yet the message must speak of the version or the length, so those are judged
    /// before the checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BrokenFiles => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "cut short" },
        { "empty", _ => [], "not a replay" },
        { "only the mark", _ => "SDRP"u8.ToArray(), "cut short" },
        { "another file", _ => "{\"version\": 1}"u8.ToArray(), "not a replay" },
        { "a changed byte", b => Flip(b, b.Length / 2), "checksum" },
        { "a newer format", b => Set(b, 4, ReplayFile.FormatVersion + 1), "newer version" },
        { "an older format", b => Set(b, 4, 1), "older version" },
        { "too large", b => [.. b, .. new byte[ReplayFile.MaxBytes]], "too large" },
        { "bytes after the end", b => [.. b, 0], "length" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_one_sentence(string what, Func<byte[], byte[]> breakIt, string saying)
    {
        var bytes = breakIt(ReplayFile.Write(Minute.Value));

        bool read = ReplayFile.TryRead(bytes, out var replay, out string error);

        Assert.False(read, what);
        Assert.Null(replay);
        Assert.Contains(saying, error);
        Assert.EndsWith(".", error);
        Assert.DoesNotContain("\n", error);
    }

    [Fact]
    public void A_damaged_body_behind_a_good_checksum_is_refused()
    {
        // Frames that claim a key the game does not know, written with a fresh checksum.
        var frames = new[] { new FrameInput { DeltaTime = 1f / 60f, Keys = 1UL << (int)Key.Count, ScreenWidth = 720, ScreenHeight = 1280 } };
        var bytes = ReplayFile.Write(new Replay(new ReplayHeader(), frames, []));

        Assert.False(ReplayFile.TryRead(bytes, out _, out string error));
        Assert.Equal("The replay file is damaged: a frame holds a key the game does not know.", error);
    }

    /// <summary>
    /// Random bytes hardly ever begin with the mark, so unsealed they stop at the first checks;
    /// resealed, the same bytes are read as a body.
    /// </summary>
    [Property(MaxTest = 300)]
    public bool Any_bytes_load_as_a_replay_or_are_refused_cleanly(byte[] bytes) => Loads(bytes) && Loads(Resealed(bytes));

    [Property(MaxTest = 300)]
    public bool Any_change_to_a_real_replay_loads_or_is_refused_cleanly(int[] places, byte[] values)
    {
        var bytes = ReplayFile.Write(Minute.Value);
        // Places and values are paired up to the shorter of the two. The casts to uint turn a
        // negative place into a large positive number, so the remainder is a valid index.
        for (int i = 0; i < Math.Min(places.Length, values.Length); i++) bytes[(int)((uint)places[i] % (uint)bytes.Length)] = values[i];
        // Sealed again behind a good checksum, the reader has to judge the body itself.
        return Loads(bytes) && Loads(Resealed(bytes[9..^4]));
    }

    /// <summary>Reads without throwing; a refusal says one sentence, a success gives a replay that writes again.</summary>
    private static bool Loads(byte[] bytes)
    {
        bool ok = ReplayFile.TryRead(bytes, out var replay, out string error);
        if (!ok) return replay == null && error.Length > 0 && error.EndsWith('.');
        return replay != null && error.Length == 0 && ReplayFile.Write(replay).Length > 0;
    }

    /// <summary>The bytes behind a valid mark, version, length and checksum, so that the reader has to look inside.</summary>
    private static byte[] Resealed(byte[] body)
    {
        // Four bytes of mark, one of version and four of length come first, then the body, then
        // four of checksum; an empty body makes 13 bytes.
        var bytes = new byte[9 + body.Length + 4];
        "SDRP"u8.CopyTo(bytes);
        bytes[4] = ReplayFile.FormatVersion;
        // The stored length counts the whole file, the checksum included.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(5), (uint)bytes.Length);
        body.CopyTo(bytes, 9);
        // Computed last, because it covers every byte before itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with a value other than zero changes the byte whatever it held.
        c[at] ^= 0x5A;
        return c;
    }

    private static byte[] Set(byte[] b, int at, int value)
    {
        var c = (byte[])b.Clone();
        // Only the low eight bits are kept: 256 would be written as 0.
        c[at] = (byte)value;
        return c;
    }
}
