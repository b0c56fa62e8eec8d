using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Services;

/// <summary>
/// On the persistent UI object: signs the player in to the game services, posts the run's score to the board of the
/// chosen difficulty and opens the services' board and achievement screens. Nothing waits for the services; a
/// sign-in that fails leaves the asked-for screen or posting undone, and report results are not looked at.
/// </summary>
public sealed class LeaderBoardScript : Behaviour
{

    /// <summary>The board of difficulty 1.</summary>
    public string Easy = Leaderboard.leaderboard_easy_high_score;

    /// <summary>The board of difficulty 2.</summary>
    public string Normal = Leaderboard.leaderboard_medium_high_score;

    /// <summary>The board of difficulty 3.</summary>
    public string Hard = Leaderboard.leaderboard_hard_high_score;

    /// <summary>The level's object tagged "GameController", looked up when a score is posted.</summary>
    public SceneObject? gameControllerObject;

    /// <summary>Its wave spawner, whose running score is posted.</summary>
    public Done_GameController? gameController;

    /// <summary>The difficulty read for the latest posting or board screen.</summary>
    public int difff;

    private static readonly Action<bool> IgnoreResult = static _ => { };

    private Action<bool>? _postWhenSignedIn;
    private Action<bool>? _achievementsWhenSignedIn;
    private Action<bool>? _boardsWhenSignedIn;

    private IGameServices Services => World.Platform.GameServices;

    /// <summary>Sign-in is asked for before the services are activated.</summary>
    protected override void OnStart()
    {
        var services = Services;
        if (!services.IsSignedIn) services.SignIn(IgnoreResult);
        services.Activate();
    }

    /// <summary>The options' sign-in: the toast says how it went.</summary>
    public void LogIn() => Services.SignIn(_signedIn ??= ok =>
    {
        var t = Scenes.Ui.PanelTexts.For(World);
        Menu.Toast.Of(World)?.Show(ok ? t.SignedIn : t.SignInFailed, "");
    });

    /// <summary>The options' sign-out: the toast says it is done.</summary>
    public void OnLogOut()
    {
        Services.SignOut();
        Menu.Toast.Of(World)?.Show(Scenes.Ui.PanelTexts.For(World).SignedOut, "");
    }

    private Action<bool>? _signedIn;

    /// <summary>The board and award screens this script opens; found on the UI object when not given.</summary>
    public ServicesScreenView? screens;

    private ServicesScreenView? Screens => screens ??= ServicesScreenView.Of(World);

    public void OnShowAchivements()
    {
        Screens?.Open(ServicesScreenKind.Achievements);
        var services = Services;
        if (services.IsSignedIn) services.ShowAchievements();
        else services.SignIn(_achievementsWhenSignedIn ??= ok => { if (ok) Services.ShowAchievements(); else Screens?.SignInFailed(); });
    }

    public void OnShowLeaderBoard()
    {
        Screens?.Open(ServicesScreenKind.Leaderboards);
        var services = Services;
        if (services.IsSignedIn) services.ShowLeaderboards();
        else services.SignIn(_boardsWhenSignedIn ??= ok => { if (ok) Services.ShowLeaderboards(); else Screens?.SignInFailed(); });
    }

    /// <summary>
    /// Opens the board of the stored difficulty; none for a difficulty outside 1 to 3. When a sign-in comes first,
    /// the board is the one of the difficulty read before it.
    /// </summary>
    public void OnShowCurrentBoard()
    {
        difff = World.Get<SettingsStore>().GetInt(ProgressKeys.Difficulty);
        string? board = BoardFor(difff);
        if (board == null) return;
        Screens?.Open(ServicesScreenKind.Leaderboard, board);
        var services = Services;
        if (services.IsSignedIn)
        {
            services.ShowLeaderboard(board);
            return;
        }
        services.SignIn(ok =>
        {
            if (ok) Services.ShowLeaderboard(board);
            else Screens?.SignInFailed();
        });
    }

    /// <summary>
    /// Posts the level's running score to the board of the stored difficulty. When nobody is signed in it asks for
    /// sign-in and posts only once that works, looking for the level's wave spawner only then.
    /// </summary>
    public void AddScore()
    {
        var services = Services;
        if (!services.IsSignedIn)
        {
            services.SignIn(_postWhenSignedIn ??= ok => { if (ok) PostScore(); });
            return;
        }
        PostScore();
    }

    /// <summary>The board of a difficulty, or null for a value outside 1 to 3.</summary>
    private string? BoardFor(int difficulty) => difficulty switch
    {
        DifficultyLevels.Easy => Easy,
        DifficultyLevels.Normal => Normal,
        DifficultyLevels.Hard => Hard,
        _ => null,
    };

    private void PostScore()
    {
        gameControllerObject = World.FindWithTag(Tags.GameController);
        gameController = gameControllerObject?.GetComponent<Done_GameController>();
        difff = World.Get<SettingsStore>().GetInt(ProgressKeys.Difficulty);
        int score;
        if (gameController != null) score = gameController.score;
        else if (World.Scenes.ActiveSceneIndex == StardriftGame.FinaleScene)
        {
            // After the last sector there is no wave spawner: the run's score is the one the last level saved.
            score = World.Get<SettingsStore>().GetInt(ProgressKeys.Score);
        }
        else
        {
            World.Log.Write(GameLookup.NoGameController);
            return;
        }
        string? board = BoardFor(difff);
        if (board == null) return;
        int speed = (int)MathF.Round(World.Clock.Speed * 100f);
        if (speed >= 100)
        {
            Services.ReportScore(score, board, IgnoreResult);
            return;
        }
        // A run played slowed down stands beside runs at full speed only with its speed marked on it: boards that
        // cannot mark it do not get it.
        World.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The score {score} was played at {speed} % speed; it is posted with that mark where the boards can show it."));
        if (Services is ISpeedMarkedScores marked) marked.ReportScore(score, board, speed, IgnoreResult);
    }
}
