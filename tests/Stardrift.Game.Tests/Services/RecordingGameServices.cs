using System.Globalization;
using Stardrift.Host.Platform;

namespace Stardrift.Game.Tests.Services;

/// <summary>
/// Game services that write down every call in order ("sign in", "activate", "score 1234 to BOARD", "progress ID 100",
/// "show boards", "show board BOARD", "show achievements", "sign out") and hold sign-in answers until the test gives
/// them, as a real platform answers later. Reports are answered at once.
/// </summary>
internal class RecordingGameServices : IGameServices
{
    private readonly List<Action<bool>> _signIns = new();

    public List<string> Calls { get; } = new();

    public bool SignedIn { get; set; }

    public bool IsSignedIn => SignedIn;

    public int WaitingSignIns => _signIns.Count;

    public void SignIn(Action<bool> done)
    {
        Calls.Add("sign in");
        _signIns.Add(done);
    }

    /// <summary>Answers every sign-in asked for so far; on success the player is signed in first.</summary>
    public void AnswerSignIns(bool ok)
    {
        if (ok) SignedIn = true;
        var waiting = _signIns.ToArray();
        _signIns.Clear();
        foreach (var done in waiting) done(ok);
    }

    public void Activate() => Calls.Add("activate");

    public void SignOut() => Calls.Add("sign out");

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Calls.Add("score " + score.ToString(CultureInfo.InvariantCulture) + " to " + leaderboardId);
        done(SignedIn);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        Calls.Add("progress " + achievementId + " " + progress.ToString("R", CultureInfo.InvariantCulture));
        done(SignedIn);
    }

    public void ShowLeaderboards() => Calls.Add("show boards");

    public void ShowLeaderboard(string leaderboardId) => Calls.Add("show board " + leaderboardId);

    public void ShowAchievements() => Calls.Add("show achievements");
}

/// <summary>Recording services whose boards can mark a slowed run: "score 1234 to BOARD at 50 %".</summary>
internal sealed class SpeedMarkingGameServices : RecordingGameServices, ISpeedMarkedScores
{
    public void ReportScore(long score, string leaderboardId, int speedPercent, Action<bool> done)
    {
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"score {score} to {leaderboardId} at {speedPercent} %"));
        done(SignedIn);
    }
}
