using Stardrift.Host.Platform;

namespace Stardrift.Game.Replays;

/// <summary>
/// The game services a replay plays back against: nobody is signed in, every report fails at once (as offline), and
/// the achievements the run reports complete are noted, so a verifier can say what the run unlocked. What the game
/// hears of sign-in and of its reports comes from the recording (the world's door to its services), not from here.
/// </summary>
public sealed class ReplayGameServices : IGameServices
{
    private readonly List<string> _unlocked = new();

    /// <summary>Achievements reported complete, each once, in the order they were reported.</summary>
    public IReadOnlyList<string> Unlocked => _unlocked;

    /// <summary>The last score reported to each board, in the order the boards were first reported to.</summary>
    public List<(string Board, long Score)> Scores { get; } = new();

    public bool IsSignedIn => false;

    public void SignIn(Action<bool> done) => done?.Invoke(false);

    public void Activate()
    {
    }

    public void SignOut()
    {
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Scores.Add((leaderboardId, score));
        done?.Invoke(false);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        if (progress >= 100.0 && !_unlocked.Contains(achievementId)) _unlocked.Add(achievementId);
        done?.Invoke(false);
    }

    public void ShowLeaderboards()
    {
    }

    public void ShowLeaderboard(string leaderboardId)
    {
    }

    public void ShowAchievements()
    {
    }
}
