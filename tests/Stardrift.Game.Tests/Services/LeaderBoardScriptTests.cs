/*
 * Tests how the UI object's leaderboard script posts scores and opens boards, with a recording
 * service listing the calls in order. Each test builds a small world, triggers the script as the
 * menu or pause controller would, and compares that list. When nobody is signed in, a request
 * first asks for a sign-in and runs only once a successful answer is heard, so several tests
 * change the world between request and answer to show which values are read when.
 */
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Services;
using Stardrift.Host;

namespace Stardrift.Game.Tests.Services;

public sealed class LeaderBoardScriptTests
{
    private const string Easy = Leaderboard.leaderboard_easy_high_score;
    private const string Normal = Leaderboard.leaderboard_medium_high_score;
    private const string Hard = Leaderboard.leaderboard_hard_high_score;

    /// <summary>A world with the scripted services, the UI object's script and a level's wave spawner, not yet stepped.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The services and the sign-in state go in before the first frame, because the game picks
        /// up the state while that frame runs. A caller passes its own services to test a board
        /// that can do more than the default one.
        /// </summary>
        public Fixture(int difficulty, bool signedIn, int score = 1234, RecordingGameServices? services = null)
        {
            Services = services ?? new RecordingGameServices();
            World = TestWorlds.Create();
            World.Platform.GameServices = Services;
            Services.SignedIn = signedIn;
            SetDifficulty(difficulty);
            World.Object("UI").Tag("UI").With<LeaderBoardScript>(out var script);
            Script = script;
            Level = World.Object("GameController").Tag("GameController").With<Done_GameController>(out var spawner).Object;
            Spawner = spawner;
            // The game hears whether the player is signed in with a frame's input; what starting asked is forgotten.
            World.Frames(1);
            // Set after the frame, so nothing that runs during start-up can change the score a
            // test expects to see posted.
            spawner.score = score;
            Services.Calls.Clear();
        }

        public World World { get; }
        public RecordingGameServices Services { get; }
        public LeaderBoardScript Script { get; }
        public Host.Scenes.SceneObject Level { get; }
        public Done_GameController Spawner { get; }

        /// <summary>
        /// Writes the stored difficulty only; the spawner's own field is left alone.
        /// </summary>
        public void SetDifficulty(int difficulty) => World.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, difficulty);

        /// <summary>What the pause controller's way back to the menu asks for.</summary>
        public void LeaveToMenu()
        {
            // The score is asked for before the board, and the expected lists depend on that
            // order.
            Script.AddScore();
            Script.OnShowCurrentBoard();
        }

        /// <summary>The platform answers every sign-in asked for; the game hears it with the next frame.</summary>
        public void AnswerSignIns(bool ok)
        {
            // The answer alone is not enough: the requests waiting on it run during the frame that
            // follows.
            Services.AnswerSignIns(ok);
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(1, Easy)]
    [InlineData(2, Normal)]
    [InlineData(3, Hard)]
    [InlineData(0, null)]   // before any run reset
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void Signed_in_leaving_posts_the_running_score_once_to_the_difficultys_board_then_shows_that_board(int difficulty, string? board)
    {
        using var f = new Fixture(difficulty, signedIn: true, score: 1234);

        f.LeaveToMenu();

        // A difficulty without a board yields no calls at all, neither a post nor an empty board,
        // yet the script still takes over the difficulty and finds the level's spawner.
        string[] expected = board == null ? [] : ["score 1234 to " + board, "show board " + board];
        Assert.Equal(expected, f.Services.Calls);
        Assert.Equal(difficulty, f.Script.difff);
        Assert.Same(f.Spawner, f.Script.gameController);
        Assert.Same(f.Level, f.Script.gameControllerObject);
    }

    /// <summary>
    /// The mark is the clock speed as a percentage, so 0.9 gives "at 90 %", and full speed gets no
    /// mark even where marking is possible. Without marking support a slowed score is dropped, but
    /// the board still opens and the log tells of the speed.
    /// </summary>
    [Theory]
    [InlineData(1f, false, "score 1234 to " + Normal)]
    [InlineData(1f, true, "score 1234 to " + Normal)]
    [InlineData(0.9f, true, "score 1234 to " + Normal + " at 90 %")]
    [InlineData(0.5f, true, "score 1234 to " + Normal + " at 50 %")]
    [InlineData(0.9f, false, null)]   // boards that cannot mark a slowed run do not get it
    [InlineData(0.5f, false, null)]
    public void A_run_played_slowed_down_is_posted_with_its_speed_where_the_boards_can_mark_it(float speed, bool canMark, string? post)
    {
        using var f = new Fixture(2, signedIn: true, services: canMark ? new SpeedMarkingGameServices() : null);
        f.World.Clock.Speed = speed;
        f.LeaveToMenu();
        // Only the score calls are compared here, since leaving also records the board being
        // shown.
        Assert.Equal(post == null ? [] : [post], f.Services.Calls.Where(c => c.StartsWith("score", StringComparison.Ordinal)));
        Assert.Contains("show board " + Normal, f.Services.Calls);
        if (speed < 1f) Assert.True(f.World.Log.Contains("% speed; it is posted with that mark where the boards can show it"));
    }

    [Theory]
    [InlineData(true, false, new[] { "score 1234 to " + Hard, "show board " + Hard })]
    [InlineData(true, true, new[] { "show board " + Hard })]   // the level scene was gone when the sign-in came
    [InlineData(false, false, new string[0])]
    public void Not_signed_in_leaving_asks_twice_and_posts_only_if_the_level_is_still_there(bool signInWorks, bool levelGone, string[] expected)
    {
        using var f = new Fixture(3, signedIn: false);

        f.LeaveToMenu();
        // The post and the board each ask for their own sign-in, hence two requests from one way
        // out.
        Assert.Equal(["sign in", "sign in"], f.Services.Calls);
        f.Services.Calls.Clear();

        if (levelGone)
        {
            // The frame after the destroy lets the level go before the answer arrives. The waiting
            // post then finds no spawner and logs that, while the board, which needs no spawner,
            // still opens.
            f.World.Destroy(f.Level);
            f.World.Frames(1);
        }
        f.AnswerSignIns(signInWorks);

        Assert.Equal(expected, f.Services.Calls);
        if (levelGone) Assert.True(f.World.Log.Contains("Cannot find 'GameController' script"));
    }

    [Fact]
    public void After_a_sign_in_the_board_is_the_one_chosen_before_it_and_the_score_goes_where_the_store_says_then()
    {
        using var f = new Fixture(3, signedIn: false, score: 777);
        f.LeaveToMenu();

        // Changing the store from 3 to 1 while the sign-in is pending separates the two reads: the
        // post looks up the difficulty when it runs and goes to the easy board, while the board to
        // show was settled at the request and stays the hard one.
        f.SetDifficulty(1);
        f.AnswerSignIns(true);

        Assert.Equal(["sign in", "sign in", "score 777 to " + Easy, "show board " + Hard], f.Services.Calls);
    }

    [Fact]
    public void The_score_posted_is_the_wave_spawners_score_when_the_posting_runs()
    {
        using var f = new Fixture(2, signedIn: false, score: 100);
        f.Script.AddScore();
        // The request was made at 100, but the waiting post reads the spawner when it runs, so
        // 4321 is sent.
        f.Spawner.score = 4321;

        f.AnswerSignIns(true);

        Assert.Equal(["sign in", "score 4321 to " + Normal], f.Services.Calls);
    }

    [Theory]
    [InlineData(false, "sign in", "activate")]
    [InlineData(true, "activate", null)]
    public void On_start_it_asks_for_sign_in_when_nobody_is_signed_in_before_activating(bool signedIn, string first, string? second)
    {
        using var world = TestWorlds.Create();
        var services = new RecordingGameServices { SignedIn = signedIn };
        world.Platform.GameServices = services;
        world.Object("UI").Tag("UI").With<LeaderBoardScript>();

        world.Frames(2);

        Assert.Equal(second == null ? [first] : [first, second], services.Calls);
    }

    /// <summary>
    /// A null in the third column means no sign-in is expected, so the test gives no answer. A
    /// failed sign-in leaves only the request in the list, with no screen shown.
    /// </summary>
    public static TheoryData<string, bool, bool?, string[]> Screens => new()
    {
        { "achievements", true, null, ["show achievements"] },
        { "achievements", false, true, ["sign in", "show achievements"] },
        { "achievements", false, false, ["sign in"] },
        { "boards", true, null, ["show boards"] },
        { "boards", false, true, ["sign in", "show boards"] },
        { "boards", false, false, ["sign in"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_button_shows_at_once_when_signed_in_else_after_a_sign_in_that_works_every_time_it_is_pressed(
        string button, bool signedIn, bool? signInWorks, string[] expected)
    {
        using var f = new Fixture(2, signedIn);
        for (int press = 0; press < 2; press++)
        {
            // Puts the sign-in state back before each press, so the second one starts like the
            // first even after a sign-in that worked. The frame lets the game hear it, and the
            // clear comes last so that only this press is compared.
            f.Services.SignedIn = signedIn;
            f.World.Frames(1);
            f.Services.Calls.Clear();
            if (button == "achievements") f.Script.OnShowAchivements();
            else f.Script.OnShowLeaderBoard();
            if (signInWorks is bool ok) f.AnswerSignIns(ok);

            Assert.Equal(expected, f.Services.Calls);
        }
    }
}
