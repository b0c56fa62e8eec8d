/*
 * Steps whole worlds frame by frame to check what the game tells its callers about the menu and
 * about replays. One test opens and closes the leaderboard screen, then starts a run, and asks
 * StardriftGame.AtMainMenu after each step. The other ends a run through Pause.GameOver, presses a
 * button by its label and reads the request back from RunRecorder.
 */
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;

namespace Stardrift.Game.Tests.Replays;

public class AttractTests
{
    [Fact]
    public void The_main_menu_counts_as_the_place_for_the_demo_and_a_level_or_a_board_over_the_menu_does_not()
    {
        using var world = TestWorlds.Create(3);
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(120);
        var ui = world.FindWithTag("UI")!;
        var panels = ui.GetComponent<ShowPanels>()!;
        // Passed to the first assert as its message, so a failure shows which panels were active.
        string state = $"in main menu {ui.GetComponent<StartOptions>()!.inMainMenu}, panels " +
            string.Join(", ", panels.menuPanels.Select(p => $"{p.Name} {p.ActiveInHierarchy}"));

        Assert.True(StardriftGame.AtMainMenu(world), state);

        // A board or award screen over the menu is not the menu.
        ui.GetComponent<Game.Services.LeaderBoardScript>()!.OnShowLeaderBoard();
        Assert.False(StardriftGame.AtMainMenu(world));
        Game.Services.ServicesScreenView.Of(world)!.Close();
        Assert.True(StardriftGame.AtMainMenu(world));

        StardriftGame.StartRun(world, 1);
        world.Frames(5);
        Assert.False(StardriftGame.AtMainMenu(world));
    }
}

public class WatchReplayButtonTests
{
    [Theory]
    [InlineData("English", "WATCH REPLAY")]
    [InlineData("Russian", "СМОТРЕТЬ ПОВТОР")]
    public void The_game_over_panel_asks_for_the_runs_replay(string language, string label)
    {
        using var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        StardriftGame.StartRun(world, 1);
        var driver = new Runs.PlayerDriver(world, 60);
        driver.Frames(30);
        var recorder = world.Get<Game.Replays.RunRecorder>();
        Assert.False(recorder.WatchRequested);

        world.FindWithTag("UI")!.GetComponent<Game.Flow.Pause>()!.GameOver();
        driver.Frames(2);
        // The button is found by its visible text, so the label has to match the language set on
        // the platform.
        driver.Press(label);
        driver.Frames(1);

        Assert.True(recorder.WatchRequested);
        // Asking for the replay does not stop the recording by itself.
        Assert.True(recorder.IsRecording);
    }
}
