using System.Globalization;
using Stardrift.Game.Services;
using Stardrift.Host.Platform;

namespace Stardrift.Game.Tests.Services;

/// <summary>
/// Game services with a small profile that fill the game's screens the way the desktop's profile does: a best score
/// per board among the catalogue's rivals, a run still being verified, unlocked awards. Sign-in is answered at once.
/// Names and values can be made as wide as a screen must hold.
/// </summary>
internal sealed class ProfileGameServices : IGameServices, IServicesScreens
{
    public bool SignedIn { get; set; } = true;
    public bool SignInWorks { get; set; } = true;
    public string PlayerName { get; set; } = "Pilot";
    public Dictionary<string, long> Best { get; } = new();
    public HashSet<string> Unlocked { get; } = new();

    /// <summary>A run of the player's on every board that the services are still verifying.</summary>
    public long? Verifying { get; set; }

    /// <summary>Every row as wide as it gets: five-digit ranks, a run waiting to be sent and one refused with its reason.</summary>
    public bool Widest { get; set; }

    /// <summary>The texts the rows are written in.</summary>
    public ServicesTexts Texts { get; set; } = ServicesTexts.Variants[0];

    public ServicesScreen? Screen { get; private set; }
    public int Closes { get; private set; }
    public List<string> Shown { get; } = new();

    public bool IsSignedIn => SignedIn;

    public void SignIn(Action<bool> done)
    {
        SignedIn |= SignInWorks;
        done(SignedIn);
    }

    public void Activate()
    {
    }

    public void SignOut() => SignedIn = false;

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(SignedIn);

    public void ReportProgress(string achievementId, double progress, Action<bool> done) => done(SignedIn);

    public void ShowLeaderboards()
    {
        Shown.Add("boards");
        var rows = new List<ServicesScreenRow>();
        foreach (var b in GameServicesCatalogue.Stardrift.Boards)
        {
            string name = Texts.Name(b.Id, b.Title, "").Title;
            rows.Add(Best.TryGetValue(b.Id, out long best)
                ? new ServicesScreenRow(Widest ? "#12,345" : "#2", name, N(best), "", false, b.Id)
                : new ServicesScreenRow("–", name, Texts.NoScoreYet, "", false, b.Id));
        }
        Screen = new ServicesScreen(ServicesScreenKind.Leaderboards, Texts.Leaderboards, Subtitle(Texts.PickABoard), rows);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        Shown.Add("board " + leaderboardId);
        var board = GameServicesCatalogue.Stardrift.Board(leaderboardId)!;
        var rows = new List<ServicesScreenRow>();
        foreach (var r in board.Rivals) rows.Add(new ServicesScreenRow(N(rows.Count + 1), r.Name, N(r.Score), "", false, null));
        if (Best.TryGetValue(board.Id, out long best))
            rows.Insert(1, new ServicesScreenRow("2", PlayerName, N(best), string.Format(CultureInfo.InvariantCulture, Texts.SpeedMark, 75), true, null));
        if (Verifying is long v)
            rows.Add(new ServicesScreenRow("…", string.Format(CultureInfo.InvariantCulture, Texts.You, N(v)), Texts.Verifying, "", true, null));
        if (Widest)
        {
            rows.Add(new ServicesScreenRow("12,345", PlayerName, N(Best[board.Id]), "", true, null));
            rows.Add(new ServicesScreenRow("…", string.Format(CultureInfo.InvariantCulture, Texts.You, N(9_999_999)), Texts.NotSent, "", true, null));
            rows.Add(new ServicesScreenRow("✗", string.Format(CultureInfo.InvariantCulture, Texts.You, N(9_999_999)), Texts.Refused,
                "the replay diverged at frame 123456: score 9999999 expected 9999998", true, null));
        }
        Screen = new ServicesScreen(ServicesScreenKind.Leaderboard, Texts.Name(board.Id, board.Title, "").Title.ToUpperInvariant(), Subtitle(""), rows);
    }

    public void ShowAchievements()
    {
        Shown.Add("achievements");
        var rows = new List<ServicesScreenRow>();
        foreach (var a in GameServicesCatalogue.Stardrift.Achievements)
        {
            bool has = Unlocked.Contains(a.Id);
            var (title, description) = Texts.Name(a.Id, a.Title, a.Description);
            rows.Add(new ServicesScreenRow("", title, has ? Texts.Unlocked : Texts.Locked, description, has, null));
        }
        Screen = new ServicesScreen(ServicesScreenKind.Achievements, Texts.Achievements, Subtitle(string.Format(CultureInfo.InvariantCulture,
            Texts.UnlockedCount, Unlocked.Count, rows.Count)), rows);
    }

    public void Close()
    {
        Screen = null;
        Closes++;
    }

    private string Subtitle(string more) =>
        string.Format(CultureInfo.InvariantCulture, Texts.SignedInAs, PlayerName) + (more.Length > 0 ? " · " + more : "");

    private static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
