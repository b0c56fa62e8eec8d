/*
 * Checks how `DemoRun.Load` treats a demo file already in the folder. Each case writes a whole,
 * altered or cut file under `DemoRun.FileName`, calls `Load`, then compares the file's bytes
 * before and after to tell whether it was kept or written again. The freshly recorded replay is
 * shared by the cases, while each has its own temporary folder.
 */
using Stardrift.Desktop.Replays;
using Stardrift.Game.Content;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes;
using Stardrift.Host.Logging;

namespace Stardrift.Desktop.Tests.Replays;

/// <summary>The title's demo is kept in the replays folder and recorded again when the kept one would not play back as recorded.</summary>
public sealed class DemoRunTests : IDisposable
{
    private static readonly GameContent Content = new(new Meshes(), new Clips());
    /// <summary>
    /// Recorded on first use and then reused, as the test class is built anew for each case but its
    /// statics stay.
    /// </summary>
    private static readonly Lazy<Replay> Fresh = new(() => DemoRun.Record(Content));
    private readonly string _folder = Directory.CreateTempSubdirectory("stardrift-demo-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, bool> KeptDemos => new()
    {
        { "as recorded", true },
        { "a claim the run does not reach", false },
        { "an older format", false },
        { "torn", false },
    };

    [Theory]
    [MemberData(nameof(KeptDemos))]
    public void A_kept_demo_is_used_only_while_it_plays_back_as_recorded(string kept, bool used)
    {
        var fresh = Fresh.Value;
        byte[] bytes = kept switch
        {
            "a claim the run does not reach" => ReplayFile.Write(fresh.With(fresh.Header with { ClaimedScore = fresh.Header.ClaimedScore + 10 })),
            _ => ReplayFile.Write(fresh),
        };
        if (kept == "an older format")
        {
            // The last four bytes hold a CRC-32 of everything before them. It is computed again
            // after the change, so the file is turned down for byte 4 and not for a wrong
            // checksum.
            bytes[4] = 1;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4),
                System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        }
        if (kept == "torn") bytes = bytes[..(bytes.Length / 2)];
        string path = Path.Combine(_folder, DemoRun.FileName);
        File.WriteAllBytes(path, bytes);
        using var log = new Log();

        var demo = DemoRun.Load(_folder, log, Content);

        Assert.True(ReplayVerifier.Verify(demo).Verified);
        Assert.Equal(used, File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes));
        // Holds in all four cases: a kept file already equals the fresh recording, and a replaced
        // one must come out the same, so recording has to be repeatable byte for byte.
        Assert.Equal(ReplayFile.Write(fresh), File.ReadAllBytes(path));
        if (used) Assert.Equal(fresh.Header.ClaimedScore, demo.Header.ClaimedScore);
    }
}
