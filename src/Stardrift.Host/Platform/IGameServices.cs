namespace Stardrift.Host.Platform;

/// <summary>
/// The game-services platform: the local player's sign-in, one leaderboard per board identifier, achievements, and
/// the platform's own screens for boards and achievements, drawn over the game.
/// </summary>
/// <remarks>
/// Nothing here waits. An operation with a completion callback runs it exactly once, on the main thread, either at
/// once or later (between frames), with whether the operation worked; the game must cope with both. Shows and
/// sign-out go to the platform the game has activated with <see cref="Activate"/>; before that they do nothing.
/// </remarks>
public interface IGameServices
{
    /// <summary>Whether the local player is signed in now.</summary>
    bool IsSignedIn { get; }

    /// <summary>Asks the player to sign in; the callback receives whether it worked.</summary>
    void SignIn(Action<bool> done);

    /// <summary>Makes this platform the one behind the shows and sign-out.</summary>
    void Activate();

    /// <summary>Signs the local player out of the activated platform; does nothing before <see cref="Activate"/>.</summary>
    void SignOut();

    /// <summary>Posts a score to a leaderboard; the board keeps the player's best.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);

    /// <summary>Reports how far an achievement is, 0 to 100; at 100 it is unlocked.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> done);

    /// <summary>Opens the screen that lists every leaderboard.</summary>
    void ShowLeaderboards();

    /// <summary>Opens the screen of one leaderboard.</summary>
    void ShowLeaderboard(string leaderboardId);

    /// <summary>Opens the achievements screen.</summary>
    void ShowAchievements();
}

/// <summary>
/// Game services whose boards keep, with a score, the game speed it was played at, so that a run slowed down is
/// shown with a mark beside runs at full speed.
/// </summary>
public interface ISpeedMarkedScores
{
    /// <summary>Posts a score played at <paramref name="speedPercent"/> % of the game's speed (under 100 for a slowed
    /// run); the callback receives whether the board took it.</summary>
    void ReportScore(long score, string leaderboardId, int speedPercent, Action<bool> done);
}

/// <summary>No game services, as without a network: nobody is signed in, signing in and reports fail at once, and no screen opens.</summary>
public sealed class OfflineGameServices : IGameServices
{
    /// <summary>Never: there is no one to sign in to.</summary>
    public bool IsSignedIn => false;

    /// <summary>Fails at once: the callback hears false before this returns.</summary>
    public void SignIn(Action<bool> done)
    {
        if (done != null) done(false);
    }

    /// <summary>Nothing to activate.</summary>
    public void Activate()
    {
    }

    /// <summary>Nothing to sign out of.</summary>
    public void SignOut()
    {
    }

    /// <summary>Fails at once: the callback hears false before this returns.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (done != null) done(false);
    }

    /// <summary>Fails at once: the callback hears false before this returns.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        if (done != null) done(false);
    }

    /// <summary>Opens nothing.</summary>
    public void ShowLeaderboards()
    {
    }

    /// <summary>Opens nothing.</summary>
    public void ShowLeaderboard(string leaderboardId)
    {
    }

    /// <summary>Opens nothing.</summary>
    public void ShowAchievements()
    {
    }
}
