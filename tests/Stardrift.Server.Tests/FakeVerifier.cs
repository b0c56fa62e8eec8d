using System.Globalization;
using System.Text;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Tests;

/// <summary>
/// A stand-in for the game's replay reader: a "replay" is a few lines of text saying what re-playing it gives, so a
/// test can make a run that verifies, one whose input diverges at a frame, and so on, and play it in no time.
/// </summary>
public sealed class FakeVerifier : IRunVerifier
{
    public const string Version = "test-1";
    private const string Magic = "SDFAKE";

    public string GameVersion => Version;

    public int MaxReplayBytes => 64 * 1024;

    /// <summary>How many times each replay text was played, to see that no run is played twice.</summary>
    public int Plays => _plays;

    private int _plays;

    public static byte[] Replay(int difficulty, long score, int levels, long? divergesAt = null, string version = Version,
        params string[] achievements) =>
        Encoding.UTF8.GetBytes($"{Magic}\n{version}\n{difficulty}\n{score}\n{levels}\n{divergesAt?.ToString(CultureInfo.InvariantCulture) ?? "-"}\n{string.Join(',', achievements)}\nEND\n");

    public ReplayCheck Check(ReadOnlySpan<byte> replay) =>
        TryParse(replay, out var r) ? new ReplayCheck(true, r.Version, r.Difficulty, "") : ReplayCheck.Unreadable("the file ends too early");

    public RunVerdict Verify(byte[] replay, CancellationToken cancel)
    {
        Interlocked.Increment(ref _plays);
        if (!TryParse(replay, out var r)) return new RunVerdict(false, 0, 0, 0, "the file ends too early", []);
        if (r.DivergesAt is long f) return new RunVerdict(false, r.Score / 2, 0, f, "the state hash differs from the recorded one", []);
        return new RunVerdict(true, r.Score, r.Levels, null, "", r.Achievements);
    }

    private sealed record Parsed(string Version, int Difficulty, long Score, int Levels, long? DivergesAt, string[] Achievements);

    private static bool TryParse(ReadOnlySpan<byte> bytes, out Parsed parsed)
    {
        parsed = null!;
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        if (lines.Length < 8 || lines[0] != Magic || lines[7] != "END") return false;
        parsed = new Parsed(lines[1], int.Parse(lines[2], CultureInfo.InvariantCulture), long.Parse(lines[3], CultureInfo.InvariantCulture), int.Parse(lines[4], CultureInfo.InvariantCulture),
            lines[5] == "-" ? null : long.Parse(lines[5], CultureInfo.InvariantCulture), lines[6].Split(',', StringSplitOptions.RemoveEmptyEntries));
        return true;
    }
}
