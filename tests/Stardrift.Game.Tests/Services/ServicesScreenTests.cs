using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Services;
using Stardrift.Game.Tests.Runs;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Platform;

namespace Stardrift.Game.Tests.Services;

/// <summary>
/// The board and award screens as a player meets them: opened from the menu and on the way back from a run, worked
/// through the same pointer path and the same keys as every panel, filled with what the services hold, and the same
/// game state whatever the services answer (so that a run that looked at the boards verifies).
/// </summary>
public sealed class ServicesScreenTests
{
    private static readonly PanelTexts Menu = PanelTexts.Variants[0];
    private static readonly ServicesTexts T = ServicesTexts.Variants[0];
    private const string Easy = Leaderboard.leaderboard_easy_high_score;
    private const string Hard = Leaderboard.leaderboard_hard_high_score;

    private static (World World, PlayerDriver Driver) AtTitle(IGameServices services)
    {
        var world = TestWorlds.Create();
        world.Platform.GameServices = services;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        var driver = new PlayerDriver(world, 60);
        driver.Frames(2);
        return (world, driver);
    }

    private static string BoardName(string id) => T.Name(id, GameServicesCatalogue.Stardrift.Board(id)!.Title, "").Title;

    private static ServicesScreenView View(World world) => ServicesScreenView.Of(world)!;

    private static ProfileGameServices Profile()
    {
        var p = new ProfileGameServices { PlayerName = "Anna" };
        p.Best[Easy] = 12_345;
        p.Unlocked.Add(Leaderboard.achievement_first_level_hard);
        p.Verifying = 777;
        return p;
    }

    private static void Close(PlayerDriver driver, string how)
    {
        switch (how)
        {
            case "pointer": driver.Press(T.Close); break;
            case "escape": driver.PressKey(Key.Escape); break;
            case "pad B": driver.PressKey(Key.PadEast); break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("boards", "pointer")]
    [InlineData("boards", "escape")]
    [InlineData("boards", "pad B")]
    [InlineData("achievements", "pointer")]
    [InlineData("achievements", "escape")]
    [InlineData("achievements", "pad B")]
    public void A_screen_opened_from_the_menu_shows_the_profile_covers_the_menu_and_closes_by_pointer_or_back_key(string screen, string how)
    {
        var services = Profile();
        var (world, driver) = AtTitle(services);
        using var _ = world;

        driver.Press(screen == "boards" ? Menu.Leaderboards : Menu.Achievements);

        var view = View(world);
        Assert.True(view.IsOpen);
        if (screen == "boards")
        {
            Assert.Equal(T.Leaderboards, view.title!.Text);
            Assert.Equal(("#2", "12,345"), (view.listRows[0].rank!.Text, view.listRows[0].value!.Text));
            Assert.Equal(T.NoScoreYet, view.listRows[2].value!.Text);
        }
        else
        {
            Assert.Equal(T.Achievements, view.title!.Text);
            var hard = view.awardRows[2];
            Assert.Equal((T.Unlocked, "✓", Host.Ui.UiShape.Circle), (hard.value!.Text, hard.markText!.Text, hard.mark!.Shape));
            Assert.Equal((T.Locked, "", Host.Ui.UiShape.Ring), (view.awardRows[0].value!.Text, view.awardRows[0].markText!.Text, view.awardRows[0].mark!.Shape));
        }
        Assert.StartsWith("Signed in as Anna", view.subtitle!.Text, StringComparison.Ordinal);
        Assert.Null(driver.Pressable(Menu.Play));   // the menu under the screen cannot be pressed

        Close(driver, how);

        Assert.False(view.IsOpen);
        Assert.Equal(1, services.Closes);
        Assert.Null(services.Screen);
        Assert.NotNull(driver.Pressable(Menu.Play));
        Assert.True(StardriftGame.AtMainMenu(world));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_picked_on_the_all_boards_screen_opens_with_the_players_rows_marked(bool keysOnly)
    {
        var services = Profile();
        var (world, driver) = AtTitle(services);
        using var _ = world;
        driver.Press(Menu.Leaderboards);

        if (keysOnly)
        {
            // The first board has the focus when the screen opens; Enter picks it.
            driver.PressKey(Key.Enter);
        }
        else
        {
            driver.Press(BoardName(Hard));
            Assert.Equal(["boards", "board " + Hard], services.Shown);
            driver.PressKey(Key.Escape);
            driver.Press(Menu.Leaderboards);
            driver.Press(BoardName(Easy));
        }

        var view = View(world);
        Assert.Equal((ServicesScreenKind.Leaderboard, Easy), (view.Kind, view.BoardId));
        Assert.Equal("board " + Easy, services.Shown[^1]);
        Assert.Equal("HIGH SCORES: EASY", view.title!.Text);
        var own = view.boardRows[1];
        Assert.Equal(("2", "Anna", "at 75 % speed", "12,345"), (own.rank!.Text, own.nameTop!.Text, own.detail!.Text, own.value!.Text));
        Assert.Equal("", own.name!.Text);
        Assert.Equal(ServicesScreenView.OwnRow, own.back!.Color);
        var verifying = view.boardRows[7];
        Assert.Equal(("You: 777", T.Verifying), (verifying.name!.Text, verifying.value!.Text));
        Assert.Equal(ServicesScreenView.OwnRow, verifying.back!.Color);
        Assert.All(view.boardRows[8..], r => Assert.Equal("", r.name!.Text + r.rank!.Text + r.value!.Text));

        if (keysOnly) driver.PressKey(Key.Enter);   // CLOSE is all there is to press on a board
        else driver.Press(T.Close);
        Assert.False(view.IsOpen);
    }

    [Fact]
    public void A_failed_sign_in_leaves_the_screen_open_with_the_catalogues_rows_and_a_line_that_says_so()
    {
        var (world, driver) = AtTitle(new ProfileGameServices { SignedIn = false, SignInWorks = false });
        using var _ = world;

        driver.Press(Menu.Achievements);
        var view = View(world);
        Assert.True(view.IsOpen);
        Assert.Equal(T.Waiting, view.subtitle!.Text);
        driver.Frames(2);   // the answer comes through the world's door with a later frame

        Assert.Equal(T.NotSignedIn, view.subtitle!.Text);
        Assert.Equal(GameServicesCatalogue.Stardrift.Achievements.Select(a => a.Title), view.awardRows.Select(r => r.name!.Text));
        Assert.All(view.awardRows, r => Assert.Equal(Host.Ui.UiShape.Ring, r.mark!.Shape));
        driver.Press(T.Close);
        Assert.False(view.IsOpen);
    }

    [Fact]
    public void The_way_back_from_a_run_opens_the_board_of_its_difficulty_over_the_fresh_menu()
    {
        var services = Profile();
        var (world, driver) = AtTitle(services);
        using var _ = world;
        world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, DifficultyLevels.Hard);
        driver.Press(Menu.Play);
        Assert.True(driver.Until(() => world.Scenes.ActiveSceneIndex == 1, 5f));
        driver.Seconds(1f);
        driver.PressKey(Key.Escape);
        driver.Press(PanelTexts.For(world).BackToMenu);

        Assert.True(driver.Until(() => world.Scenes.ActiveSceneIndex == StardriftGame.TitleScene, 2f));
        driver.Frames(3);   // the title's own UI object has taken over
        var view = View(world);
        Assert.Single(world.Objects, o => o.Name == UiObject.Name && !o.IsDestroyed);
        Assert.True(view.IsOpen);
        Assert.Equal((ServicesScreenKind.Leaderboard, Hard), (view.Kind, view.BoardId));
        Assert.Equal("HIGH SCORES: HARD", view.title!.Text);
        Assert.Equal("Dax Okafor", view.boardRows[0].name!.Text);

        driver.Press(T.Close);
        Assert.False(view.IsOpen);
        Assert.True(StardriftGame.AtMainMenu(world));
    }

    [Fact]
    public void A_run_whose_player_looked_at_the_boards_and_awards_first_verifies_though_the_replay_fills_no_screen()
    {
        // The replay's services fill no screen: what the desktop's profile showed must not change the run.
        var (world, player) = AtTitle(Profile());
        using var _ = world;
        player.Seconds(1f);
        player.Press(Menu.Leaderboards);
        player.Seconds(1.2f);   // long enough for a state hash to fall while the screen shows
        player.Press(BoardName(Hard));
        player.Seconds(0.6f);
        player.Press(T.Close);
        player.Press(Menu.Achievements);
        player.Seconds(1.2f);
        player.PressKey(Key.Escape);
        player.Press(Menu.Play);
        player.Weave(60 * 15);
        var replay = world.Get<RunRecorder>().Current!;
        Assert.True(replay.Header.ClaimedScore > 0, "the run scored nothing");

        var verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Verified, verdict.Message);
    }
}
