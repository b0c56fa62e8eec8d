namespace Stardrift.Server.Verification;

/// <summary>What a first look at a posted replay file shows, before the run is queued.</summary>
public readonly record struct ReplayCheck(bool Readable, string GameVersion, int Difficulty, string Error)
{
    public static ReplayCheck Unreadable(string error) => new(false, "", 0, error);
}

/// <summary>What re-playing a run gave: whether the replay held together, and the score, levels and achievements it shows.</summary>
public sealed record RunVerdict(
    bool Verified,
    long Score,
    int LevelsCleared,
    long? DivergedFrame,
    string Message,
    IReadOnlyList<string> Achievements);

/// <summary>Reads and re-plays replay files with the game's own code, headless.</summary>
public interface IRunVerifier
{
    /// <summary>The game version this server plays; a replay of any other is refused.</summary>
    string GameVersion { get; }

    /// <summary>The largest replay file taken.</summary>
    int MaxReplayBytes { get; }

    /// <summary>Reads the file's header and checks that the whole file can be read; quick, nothing is played.</summary>
    ReplayCheck Check(ReadOnlySpan<byte> replay);

    /// <summary>Plays the replay to its end, headless, on the calling thread.</summary>
    RunVerdict Verify(byte[] replay, CancellationToken cancel);
}
