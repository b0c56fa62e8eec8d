using System.Buffers.Binary;
using System.IO.Hashing;
using Stardrift.Host.Storage;

namespace Stardrift.Game.Replays;

/// <summary>
/// The replay file format, version 2. Version 1 is refused: its runs were played with the runtime's own sines and
/// without the game services' answers, so they no longer play back as recorded. All numbers are little-endian; "varint" is LEB128, "zigzag" a signed varint.
/// <code>
/// "SDRP"            4 bytes, the file's mark
/// version           1 byte (1); a reader refuses a newer one
/// length            uint32, the whole file's length in bytes, checksum included
/// header            game version (varint length + UTF-8), seed (zigzag), starting level, difficulty and control
///                   scheme played, difficulty and control scheme stored at the start (varints), upgrades (shield float32, health varint, three gun intervals float32, weapons
///                   varint, score and small asteroids zigzag), intro seen (byte), game speed percent (varint),
///                   language (string), flags (byte: 1 autopilot, 2 videos offline, 4 a run pilot answered the
///                   panels, 8 a score server was set up), the pilot's skill (varint: 0 none, 1 novice, 2 average, 3 expert), recorded at (zigzag, seconds
///                   since 1970), claimed score (zigzag), levels cleared (varint), the store's plain entries
///                   (count, then per entry: key, kind byte 0 int / 1 float / 2 text, the value as zigzag, float32 or
///                   text), the listings of saved replays the run read (count, then per listing:
///                   0 for the same rows as the listing before, else the number of rows + 1 and per row its name
///                   (string), readable (byte) and, when readable, recorded at (zigzag), difficulty (varint), score
///                   (zigzag), levels cleared (varint))
/// frames            frame count (varint), then the frame records (see below)
/// checkpoints       count (varint), then per checkpoint: frames since the one before (varint), the state hash
///                   (uint64), the score (zigzag)
/// checksum          uint32, CRC-32 of every byte before it
/// </code>
/// A frame record is written against the frame before it: one byte of change bits, then only the fields that changed;
/// a byte with its top bit set repeats the previous frame up to 128 times. A run in the window costs 2 to 4 KB a
/// minute; a fixed-step run with held keys much less.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format version this game writes and reads.</summary>
    public const byte FormatVersion = 2;

    /// <summary>The most listings of saved replays a replay keeps, and the most rows of one listing.</summary>
    public const int MaxListings = 4096, MaxListed = 1024;

    /// <summary>The largest replay file a reader accepts: 1 MiB (hours of play).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The most frames a replay may hold: one hour at 60 frames a second.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>The file name ending of replays.</summary>
    public const string Extension = ".sdreplay";

    private static ReadOnlySpan<byte> Mark => "SDRP"u8;
    private const int Preamble = 4 + 1 + 4;
    private const int ChecksumBytes = 4;
    private const int MaxTextBytes = 64;

    /// <summary>The replay as the bytes of a file.</summary>
    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Frames.Count > MaxFrames) throw new ArgumentException($"a replay holds at most {MaxFrames} frames", nameof(replay));
        var w = new ByteWriter(64 + replay.Frames.Count / 4 + replay.Checkpoints.Count * 12);
        w.Bytes(Mark);
        w.Byte(FormatVersion);
        w.UInt32(0); // the length, filled in below
        WriteHeader(w, replay.Header);
        w.VarUInt((uint)replay.Frames.Count);
        FrameCodec.Write(w, replay.Frames);
        w.VarUInt((uint)replay.Checkpoints.Count);
        int lastFrame = 0;
        foreach (var c in replay.Checkpoints)
        {
            w.VarUInt((uint)(c.Frame - lastFrame));
            w.UInt64(c.Hash);
            w.VarInt(c.Score);
            lastFrame = c.Frame;
        }
        w.UInt32(0); // the checksum, below
        var bytes = w.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(5), (uint)bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - ChecksumBytes), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - ChecksumBytes)));
        return bytes;
    }

    /// <summary>
    /// Reads a replay. False, with one sentence in <paramref name="error"/>, for data that is not a replay, is cut
    /// short, damaged, too large, or of a newer format; never throws.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Replay? replay, out string error)
    {
        replay = null;
        if (bytes.Length > MaxBytes)
        {
            error = $"The replay file is too large ({bytes.Length:N0} bytes; at most {MaxBytes:N0}).";
            return false;
        }
        if (bytes.Length < Mark.Length || !bytes[..Mark.Length].SequenceEqual(Mark))
        {
            error = "The file is not a replay.";
            return false;
        }
        if (bytes.Length < Preamble + ChecksumBytes)
        {
            error = "The replay file is cut short.";
            return false;
        }
        if (bytes[4] > FormatVersion)
        {
            error = $"The replay was written by a newer version of the game (format {bytes[4]}; this game reads format {FormatVersion}).";
            return false;
        }
        if (bytes[4] == 0)
        {
            error = "The replay file is damaged: its format version is 0.";
            return false;
        }
        if (bytes[4] < FormatVersion)
        {
            error = $"The replay was written by an older version of the game (format {bytes[4]}; this game reads format {FormatVersion}), whose runs no longer play back the same.";
            return false;
        }
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[5..]);
        if (length > bytes.Length)
        {
            error = $"The replay file is cut short ({bytes.Length:N0} of its {length:N0} bytes).";
            return false;
        }
        if (length != bytes.Length || length < Preamble + ChecksumBytes)
        {
            error = "The replay file is damaged: its length does not match.";
            return false;
        }
        var body = bytes[..^ChecksumBytes];
        if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^ChecksumBytes..]))
        {
            error = "The replay file is damaged: its checksum does not match.";
            return false;
        }
        try
        {
            var r = new ByteReader(body[Preamble..]);
            var header = ReadHeader(ref r);
            int frameCount = r.Count(MaxFrames, "its frame count");
            // The frames stay in their records, as compact as the file holds them, once they are known to be good.
            int recordsAt = r.Position;
            FrameCodec.Skip(ref r, frameCount);
            var frames = RecordedFrames.Read(body[Preamble..].Slice(recordsAt, r.Position - recordsAt), frameCount);
            int checkpointCount = r.Count(frameCount, "its number of state hashes");
            var checkpoints = new ReplayCheckpoint[checkpointCount];
            int frame = 0;
            for (int i = 0; i < checkpointCount; i++)
            {
                int step = r.Count(frameCount, "a state hash's frame");
                if (step == 0 || frame + step > frameCount) throw new ReplayFormatException("its state hashes are out of order");
                frame += step;
                checkpoints[i] = new ReplayCheckpoint(frame, r.UInt64(), r.Int());
            }
            if (r.Remaining != 0) throw new ReplayFormatException("it has bytes after its last record");
            replay = new Replay(header, frames, checkpoints);
            error = "";
            return true;
        }
        catch (ReplayFormatException e)
        {
            error = $"The replay file is damaged: {e.Message}.";
            return false;
        }
    }

    private static void WriteHeader(ByteWriter w, ReplayHeader h)
    {
        w.String(Cut(h.GameVersion));
        w.VarInt(h.Seed);
        w.VarUInt((uint)Math.Max(0, h.StartingLevel));
        w.VarUInt((uint)Math.Max(0, h.Difficulty));
        w.VarUInt((uint)Math.Max(0, h.ControlScheme));
        w.VarUInt((uint)Math.Max(0, h.StoredDifficulty));
        w.VarUInt((uint)Math.Max(0, h.StoredControlScheme));
        var u = h.Upgrades;
        w.Float(u.Shield);
        w.VarInt(u.Health);
        w.Float(u.SingleGun);
        w.Float(u.DoubleGun);
        w.Float(u.Trezubec);
        w.VarInt(u.Weapons);
        w.VarInt(u.Score);
        w.VarInt(u.SmallAsteroids);
        w.Byte(h.IntroSeen ? (byte)1 : (byte)0);
        w.VarUInt((uint)Math.Max(0, h.GameSpeedPercent));
        w.String(Cut(h.Language));
        w.Byte((byte)((h.Autopilot ? 1 : 0) | (h.VideosOffline ? 2 : 0) | (h.RunPilot ? 4 : 0) | (h.ScoreServer ? 8 : 0)));
        w.VarUInt((uint)Math.Max(0, h.PilotSkill));
        w.VarInt(h.RecordedAtUnixSeconds);
        w.VarInt(h.ClaimedScore);
        w.VarUInt((uint)Math.Max(0, h.LevelsCleared));
        int settings = Math.Min(h.Settings.Count, MaxSettings);
        w.VarUInt((uint)settings);
        for (int i = 0; i < settings; i++)
        {
            var v = h.Settings[i];
            w.String(Cut(v.Key));
            w.Byte((byte)v.Kind);
            switch (v.Kind)
            {
                case StoredValueKind.Int: w.VarInt(v.Int); break;
                case StoredValueKind.Float: w.Float(v.Float); break;
                default: w.String(Cut(v.String ?? "", MaxSettingBytes)); break;
            }
        }
        int listings = Math.Min(h.Listings.Count, MaxListings);
        w.VarUInt((uint)listings);
        for (int i = 0; i < listings; i++)
        {
            var rows = h.Listings[i];
            if (i > 0 && ListedReplays.Same(rows, h.Listings[i - 1]))
            {
                w.VarUInt(0);
                continue;
            }
            int count = Math.Min(rows.Count, MaxListed);
            w.VarUInt((uint)count + 1);
            for (int k = 0; k < count; k++)
            {
                var row = ListedReplays.Summary(rows[k]);
                w.String(row.Name);
                w.Byte(row.Header == null ? (byte)0 : (byte)1);
                if (row.Header == null) continue;
                w.VarInt(row.Header.RecordedAtUnixSeconds);
                w.VarUInt((uint)Math.Max(0, row.Header.Difficulty));
                w.VarInt(row.Header.ClaimedScore);
                w.VarUInt((uint)Math.Max(0, row.Header.LevelsCleared));
            }
        }
    }

    private static IReadOnlyList<SavedReplay>[] ReadListings(ref ByteReader r)
    {
        int count = r.Count(MaxListings, "its number of listings");
        var listings = new IReadOnlyList<SavedReplay>[count];
        for (int i = 0; i < count; i++)
        {
            int rows = r.Count(MaxListed + 1, "a listing's number of rows");
            if (rows == 0)
            {
                if (i == 0) throw new ReplayFormatException("its first listing repeats none");
                listings[i] = listings[i - 1];
                continue;
            }
            var listing = new SavedReplay[rows - 1];
            for (int k = 0; k < listing.Length; k++)
            {
                string name = r.String(ListedReplays.MaxNameBytes, "a listed replay's name");
                byte readable = r.Byte();
                if (readable > 1) throw new ReplayFormatException("a listed replay is neither readable nor unreadable");
                listing[k] = new SavedReplay(name, readable == 0 ? null : new ReplayHeader
                {
                    RecordedAtUnixSeconds = r.VarInt(), Difficulty = r.Count(16, "a listed replay's difficulty"), ClaimedScore = r.Int(),
                    LevelsCleared = r.Count(LevelCount, "a listed replay's levels"),
                });
            }
            listings[i] = listing;
        }
        return listings;
    }

    private const int MaxSettings = 256;
    private const int MaxSettingBytes = 4096;

    private static string Cut(string s, int maxBytes = MaxTextBytes)
    {
        // Texts are short by nature; keep whole characters within the limit.
        while (System.Text.Encoding.UTF8.GetByteCount(s) > maxBytes) s = s[..^1];
        return s;
    }

    private static ReplayHeader ReadHeader(ref ByteReader r)
    {
        string version = r.String(MaxTextBytes, "its game version");
        int seed = r.Int();
        int level = r.Count(LastScene, "its starting level");
        int difficulty = r.Count(16, "its difficulty");
        int scheme = r.Count(16, "its control scheme");
        int storedDifficulty = r.Count(16, "its stored difficulty");
        int storedScheme = r.Count(16, "its stored control scheme");
        var upgrades = new ReplayUpgrades(r.Float(), r.Int(), r.Float(), r.Float(), r.Float(), r.Int(), r.Int(), r.Int());
        byte intro = r.Byte();
        if (intro > 1) throw new ReplayFormatException("its intro flag is neither yes nor no");
        int speed = r.Count(1000, "its game speed");
        string language = r.String(MaxTextBytes, "its language");
        byte flags = r.Byte();
        if (flags > 15) throw new ReplayFormatException("it has flags the game does not know");
        int pilotSkill = r.Count(Player.PilotSkill.All.Count, "its pilot's skill");
        long recordedAt = r.VarInt();
        int claimed = r.Int();
        int cleared = r.Count(LevelCount, "its number of levels cleared");
        int settingCount = r.Count(MaxSettings, "its number of settings");
        var settings = new StoredValue[settingCount];
        for (int i = 0; i < settingCount; i++)
        {
            string key = r.String(MaxTextBytes, "a setting's name");
            byte kind = r.Byte();
            settings[i] = kind switch
            {
                (byte)StoredValueKind.Int => StoredValue.OfInt(key, r.Int()),
                (byte)StoredValueKind.Float => StoredValue.OfFloat(key, r.Float()),
                (byte)StoredValueKind.String => StoredValue.OfString(key, r.String(MaxSettingBytes, "a setting's text")),
                _ => throw new ReplayFormatException("a setting is of a kind the game does not know"),
            };
        }
        var listings = ReadListings(ref r);
        return new ReplayHeader
        {
            Listings = listings,
            GameVersion = version, Seed = seed, StartingLevel = level, Difficulty = difficulty, ControlScheme = scheme,
            StoredDifficulty = storedDifficulty, StoredControlScheme = storedScheme,
            Upgrades = upgrades, IntroSeen = intro == 1, GameSpeedPercent = speed, Language = language,
            Autopilot = (flags & 1) != 0, VideosOffline = (flags & 2) != 0, RunPilot = (flags & 4) != 0, ScoreServer = (flags & 8) != 0, PilotSkill = pilotSkill,
            RecordedAtUnixSeconds = recordedAt,
            ClaimedScore = claimed, LevelsCleared = cleared, Settings = settings,
        };
    }

    private const int LastScene = Scenes.LevelScenes.LastLevel;
    private const int LevelCount = Scenes.LevelScenes.LastLevel;
}
