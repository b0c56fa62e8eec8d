namespace Stardrift.Server.Verification;

/// <summary>Re-plays runs with the game's own code. Until the game can write replay files, every file is refused as unreadable.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public const int MaxBytes = 1024 * 1024;

    public string GameVersion => "0";

    public int MaxReplayBytes => MaxBytes;

    public ReplayCheck Check(ReadOnlySpan<byte> replay) => ReplayCheck.Unreadable("this server cannot read replay files yet");

    public RunVerdict Verify(byte[] replay, CancellationToken cancel) =>
        new(false, 0, 0, null, "this server cannot re-play runs yet", []);
}
