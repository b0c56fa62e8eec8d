using System.Diagnostics;
using System.Globalization;
using Stardrift.Game.Replays;

namespace Stardrift.Desktop.Replays;

/// <summary>The command-line ways to use a replay file without a window: verify it, or play it as fast as it goes.</summary>
public static class ReplayCommands
{
    public const int Verified = 0;
    public const int NotVerified = 1;
    public const int BadFile = 2;

    /// <summary>
    /// Plays the replay headless and prints its final score, the levels cleared and "verified", or where it diverged;
    /// exit 0 when verified, 1 when not, 2 (one sentence) when the file cannot be read.
    /// </summary>
    public static int Verify(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!ReplayShelf.TryLoad(path, out var replay, out string error))
        {
            stderr.WriteLine(error);
            return BadFile;
        }
        var verdict = ReplayVerifier.Verify(replay!);
        stdout.WriteLine($"score {verdict.Score.ToString("N0", CultureInfo.InvariantCulture)}");
        stdout.WriteLine($"levels cleared {verdict.LevelsCleared}");
        stdout.WriteLine(verdict.Message);
        return verdict.Verified ? Verified : NotVerified;
    }

    /// <summary>Plays the replay headless as fast as it goes and prints what it reached and how fast it ran.</summary>
    public static int PlayHeadless(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!ReplayShelf.TryLoad(path, out var replay, out string error))
        {
            stderr.WriteLine(error);
            return BadFile;
        }
        var clock = Stopwatch.StartNew();
        var verdict = ReplayVerifier.Verify(replay!);
        double seconds = clock.Elapsed.TotalSeconds;
        double played = replay!.Seconds;
        stdout.WriteLine($"{verdict.FramesPlayed} frames ({played:F1} s of play) in {seconds:F2} s: {(seconds > 0 ? played / seconds : 0):F0}x real time");
        stdout.WriteLine($"score {verdict.Score.ToString("N0", CultureInfo.InvariantCulture)}");
        stdout.WriteLine($"levels cleared {verdict.LevelsCleared}");
        stdout.WriteLine(verdict.Message);
        return 0;
    }
}
