using Stardrift.Game.Replays;

namespace Stardrift.Server.Verification;

/// <summary>Re-plays runs with the game's own code: reads the replay file and plays it headless, frame by frame, in a world of its own.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public string GameVersion => Game.GameVersion.Current;

    public int MaxReplayBytes => ReplayFile.MaxBytes;

    public ReplayCheck Check(ReadOnlySpan<byte> replay)
    {
        if (!ReplayFile.TryRead(replay, out var read, out string error)) return ReplayCheck.Unreadable(Sentence(error));
        return new ReplayCheck(true, read!.Header.GameVersion, read.Header.Difficulty, "");
    }

    public RunVerdict Verify(byte[] replay, CancellationToken cancel)
    {
        if (!ReplayFile.TryRead(replay, out var read, out string error)) return new RunVerdict(false, 0, 0, null, Sentence(error), []);
        var verdict = ReplayVerifier.Verify(read!, cancel);
        return new RunVerdict(verdict.Verified, verdict.Score, verdict.LevelsCleared, verdict.DivergedFrame, verdict.Message, verdict.Achievements);
    }

    // The reader's sentences begin with a capital and end with a stop; the server puts them after a colon.
    private static string Sentence(string error) =>
        error.Length > 1 && char.IsUpper(error[0]) ? char.ToLowerInvariant(error[0]) + error[1..].TrimEnd('.') : error.TrimEnd('.');
}
