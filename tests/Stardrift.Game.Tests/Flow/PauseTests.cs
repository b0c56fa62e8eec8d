/*
 * Checks the pause controller through a whole run: which panel opens first, the back key, game
 * over and continues, the end of a level, the next-level buttons and the way back to the menu.
 * Pausing sets the clock's time scale to 0, so frames go on while game time stands still, and
 * delays measured in game time wait with it. The tests therefore compare the clock as well as the
 * panels. FlowRun supplies the UI object with its panels and starts levels as the menu would;
 * buttons are imitated by messages, direct calls or an action run inside a frame step.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

public class PauseTests
{
    // ---- start-up ----

    [Theory]
    // "Intro" in the store before the first start (null: never written), which panel comes up
    [InlineData(null, "Intro")]
    [InlineData(0, "Intro")]
    [InlineData(2, "Intro")]
    [InlineData(1, "Menu")]
    public void The_first_UI_object_shows_the_intro_until_it_was_dismissed_once_and_the_menu_after(int? intro, string shown)
    {
        using var run = FlowRun.Title(beforeTitle: w =>
        {
            // The value must be stored before the title scene loads, because the controller reads
            // it as it starts. Only 1 counts as dismissed: 0, 2 and a key never written all lead
            // to the intro.
            if (intro.HasValue) w.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, intro.Value);
        });
        string other = shown == "Intro" ? "Menu" : "Intro";
        Assert.True(run.Panel(shown).ActiveSelf);
        Assert.False(run.Panel(other).ActiveSelf);
        // The list holds just the controller's own UI object when no other exists.
        Assert.Equal([run.Ui], run.Pause.uis);
        Assert.Same(run.Start, run.Pause.startScript);
        Assert.Same(run.Panels, run.Pause.showPanels);
    }

    [Fact]
    public void A_newer_UI_object_removes_the_older_one_dismisses_the_intro_and_shows_the_menu()
    {
        using var run = FlowRun.Title();
        Assert.True(run.Panel("Intro").ActiveSelf);
        var older = run.Ui;

        // A second UI object with the same tag, as appears when the title scene loads again over a
        // persistent one.
        var newer = FlowRun.BuildUi(run.World);
        run.Frames(1);

        Assert.True(older.IsRemoved);
        Assert.Equal(1, run.World.CountWithTag("UI"));
        Assert.True(FlowRun.Panel(newer, "Menu").ActiveSelf);
        Assert.False(FlowRun.Panel(newer, "Intro").ActiveSelf);
        // The dismissal is stored too, so a later start goes straight to the menu.
        Assert.Equal(1, run.Store.GetPlainInt(ProgressKeys.Intro));
        Assert.Equal([newer], newer.GetComponent<Pause>()!.uis);   // the older one is let go, not kept
    }

    // ---- the back key ----

    [Theory]
    // menu up, paused before the press, paused after it
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void The_back_key_pauses_and_resumes_a_level_but_does_nothing_in_the_menu(bool inMainMenu, bool pausedBefore, bool pausedAfter)
    {
        using var run = FlowRun.Title();
        run.Start.inMainMenu = inMainMenu;
        // Pausing by call rather than by key also works in the menu, which gives the case where a
        // press must leave a paused menu paused.
        if (pausedBefore) run.Pause.DoPause();

        run.PressCancel();

        Assert.Equal(pausedAfter, run.Pause.isPaused);
        Assert.Equal(pausedAfter ? 0f : 1f, run.World.Clock.TimeScale);
        Assert.Equal(pausedAfter, run.Panel("PausePanel").ActiveSelf);
    }

    [Fact]
    public void Holding_the_back_key_pauses_once_and_only_the_next_press_resumes()
    {
        using var run = FlowRun.Level(1);
        // The key stays down for 31 frames; a controller that looked at the held state instead of
        // the press would keep switching between paused and running.
        run.World.Input.FeedKey(Key.Escape, true);
        run.Frames(1);
        float frozenAt = run.World.Clock.Time;
        run.Frames(30);
        Assert.True(run.Pause.isPaused);
        Assert.True(run.Panel("PausePanel").ActiveSelf);
        // Exact equality is right here: with a time scale of 0 nothing is added to the clock.
        Assert.Equal(frozenAt, run.World.Clock.Time);

        // Letting go is not a press and must not resume the game.
        run.World.Input.FeedKey(Key.Escape, false);
        run.Frames(5);
        Assert.True(run.Pause.isPaused);

        run.PressCancel();
        Assert.False(run.Pause.isPaused);
        Assert.False(run.Panel("PausePanel").ActiveSelf);
        Assert.True(run.World.Clock.Time > frozenAt);
    }

    [Fact]
    public void Pausing_without_a_panel_freezes_the_game_and_shows_nothing()
    {
        using var run = FlowRun.Level(1);
        // Freezes the game as DoPause does, but leaves PausePanel hidden.
        run.Pause.DoJustPause();
        float at = run.World.Clock.Time;
        run.Frames(20);
        Assert.True(run.Pause.isPaused);
        Assert.Equal(at, run.World.Clock.Time);
        Assert.False(run.Panel("PausePanel").ActiveSelf);
    }

    // ---- game over and continues ----

    [Theory]
    // continues left, the panel offered, the panel not offered
    [InlineData(5, "GameOver", "NoMoreRestores")]
    [InlineData(1, "GameOver", "NoMoreRestores")]
    [InlineData(0, "NoMoreRestores", "GameOver")]
    [InlineData(-1, "NoMoreRestores", "GameOver")]
    public void A_lost_ship_freezes_the_game_two_seconds_later_on_the_continue_or_the_no_more_continues_panel(
        int restores, string shown, string notShown)
    {
        using var run = FlowRun.Level(1);
        // Any number above 0 offers a continue; 0 and below give the other panel.
        run.Pause.Restores = restores;
        double lostAt = run.World.Clock.TimeExact;
        run.Spawner.GameOver();

        Assert.True(run.World.StepUntil(() => run.Pause.isPaused, 3 * FlowRun.FramesPerSecond));
        // The wait may overrun by up to one and a half frames, 0.025 s, because it can only end on
        // a frame.
        Assert.InRange(run.World.Clock.TimeExact - lostAt, 2.0, 2.0 + 1.5 / FlowRun.FramesPerSecond);
        Assert.True(run.Panel(shown).ActiveSelf);
        Assert.False(run.Panel(notShown).ActiveSelf);

        float frozenAt = run.World.Clock.Time;
        // These 300 frames add no game time, so nothing timed can move the game on behind the
        // panel.
        run.Seconds(5f);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.Equal(frozenAt, run.World.Clock.Time);
        Assert.True(run.Panel(shown).ActiveSelf);
        // Showing the panel does not use up a continue.
        Assert.Equal(restores, run.Pause.Restores);
    }

    [Fact]
    public void The_back_key_on_the_game_over_panel_leaves_the_game_frozen_behind_it()
    {
        using var run = FlowRun.Level(1);
        // Called directly, which skips the two-second wait after a lost ship.
        run.Pause.GameOver();
        run.Frames(1);

        // Two presses catch a key that toggles: the first would resume the game and the second
        // would pause it again with PausePanel up.
        run.PressCancel();
        run.PressCancel();

        Assert.True(run.Pause.isPaused);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.False(run.Panel("PausePanel").ActiveSelf);
        Assert.True(run.Panel("GameOver").ActiveSelf);
    }

    [Fact]
    public void A_continue_brings_the_ship_back_runs_the_game_again_and_costs_a_fifth_of_the_score()
    {
        using var run = FlowRun.Level(1);
        var spawner = run.Spawner;
        spawner.score = spawner.score1 = 1000;
        var ship = run.Ship;
        // Puts the ship in the state of a lost one: realTrig at 0 and its model, if it has one,
        // hidden.
        ship.realTrig = 0;
        ship.PlayerShip?.SetActive(false);
        run.Pause.GameOver();
        run.Frames(1);

        run.Pause.ResumeGameOver();

        // The controller looks the ship up when it resumes; the checks need no frame in between.
        Assert.Same(ship, run.Pause.playerCont);
        Assert.Same(ship.Object, run.Pause.player);
        Assert.False(run.Pause.isPaused);
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.False(run.Panel("GameOver").ActiveSelf);
        Assert.Equal(3, ship.realTrig);
        Assert.True(ship.PlayerShip == null || ship.PlayerShip.ActiveSelf);
        // A fifth of 1000 is 200, which leaves 800.
        Assert.Equal(800, spawner.score);
        Assert.False(run.World.Log.Contains("Cannot find 'PlayerController' script"));
    }

    [Fact]
    public void A_continue_without_a_ship_says_so_and_still_lets_the_game_run()
    {
        using var run = FlowRun.Level(1);
        // With the ship gone the lookup fails, yet the panel must still close and the clock run
        // again.
        run.World.Destroy(run.Ship.Object);
        run.Spawner.score = 500;
        run.Pause.GameOver();
        run.Frames(1);

        run.Pause.ResumeGameOver();

        Assert.True(run.World.Log.Contains("Cannot find 'PlayerController' script"));
        Assert.Null(run.Pause.playerCont);
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.False(run.Panel("GameOver").ActiveSelf);
        // The price is taken even without a ship: 500 less 100 is 400.
        Assert.Equal(400, run.Spawner.score);
    }

    // ---- the end of a level ----

    [Theory]
    // level, the panel ten seconds later, the in-level canvas zoomed away
    [InlineData(1, "Level1Stats", true)]
    [InlineData(2, "Level2Stats", true)]
    [InlineData(3, "Level3Stats", true)]
    [InlineData(4, "Level4Complite", false)]
    public void A_completed_level_shows_its_panel_after_ten_seconds_of_game_time_that_a_pause_lengthens(int level, string panel, bool canvasOff)
    {
        using var run = FlowRun.Level(level);
        var canvas = run.Canvas!;
        double completedAt = run.World.Clock.TimeExact;
        long completedFrame = run.World.Clock.FrameCount;
        // The message name is built from the level, for example "Level2Complite".
        run.Ui.SendMessage($"Level{level}Complite");

        // Five seconds of play, then about six paused, then play again: the panel is still due
        // about five game seconds later.
        run.Seconds(5f);
        run.PressCancel();
        run.Seconds(6f);
        run.PressCancel();
        Assert.False(run.Panel(panel).ActiveSelf);

        Assert.True(run.World.StepUntil(() => run.Panel(panel).ActiveSelf, 6 * FlowRun.FramesPerSecond));
        // Measured in game time the wait is still ten seconds, since the pause adds nothing to
        // this clock.
        Assert.InRange(run.World.Clock.TimeExact - completedAt, 10.0, 10.0 + 1.5 / FlowRun.FramesPerSecond);
        // Counted in frames it is at least 5 + 6 + 5 = 16 seconds, or 960 frames.
        Assert.True(run.World.Clock.FrameCount - completedFrame >= 16 * FlowRun.FramesPerSecond, "the six paused seconds held the panel back");
        foreach (var other in FlowRun.LevelEndPanels)
            if (other != panel) Assert.False(run.Panel(other).ActiveSelf, other);

        run.Seconds(3f);
        Assert.Equal(!canvasOff, canvas.ActiveSelf);
        // A canvas that has zoomed away ends at a scale of 500; after level 4 it stays at 1.
        Assert.Equal(canvasOff ? 500f : 1f, canvas.GetComponent<Canvas>()!.ScaleFactor);
    }

    [Theory]
    // the button's method, the scene it loads, the in-level canvas comes back
    [InlineData("StartLevel2", 2, true)]
    [InlineData("StartLevel3", 3, true)]
    [InlineData("StartLevel4", 4, true)]
    [InlineData("StartLevel5", 5, false)]
    public void The_next_level_buttons_load_their_scene_and_bring_the_canvas_back_at_once(string method, int scene, bool canvasBack)
    {
        using var run = FlowRun.Level(1);
        var canvas = run.Canvas!;
        // Hidden as the end of a level leaves it. The canvas switcher still holds the reference
        // FlowRun gave it, so it can bring the canvas back.
        canvas.SetActive(false);
        run.Panels.ShowLevel1Stats();
        // The click runs inside a frame step of an object in the scene being replaced, so the load
        // has to cope with removing its own caller.
        var click = run.World.Object("Button").With<ClickInFrame>(c => c.Click = () => run.Ui.SendMessage(method)).Object;

        run.Frames(1);
        Assert.Equal(scene, run.World.Scenes.ActiveSceneIndex);
        Assert.True(click.IsRemoved, "the level scene was replaced");
        // The HUD is on screen from the new level's first frame.
        Assert.Equal(canvasBack, canvas.ActiveSelf);
        // A second look after 1.6 s catches anything delayed that would switch the canvas again.
        run.Seconds(1.6f);
        Assert.Equal(canvasBack, canvas.ActiveSelf);
        // The level-start methods leave the panel alone, so it is still up here.
        Assert.True(run.Panel("Level1Stats").ActiveSelf, "the buttons themselves hide their panel");
        Assert.False(run.Pause.isPaused);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    // ---- back to the menu ----

    [Fact]
    public void Leaving_to_the_menu_removes_the_runs_objects_loads_the_title_and_the_next_run_has_five_continues()
    {
        using var run = FlowRun.Level(2);
        var older = run.Ui;
        var oldPause = run.Pause;
        // One continue left, so the five found later cannot have been carried over from this run.
        oldPause.Restores = 1;
        // Leaving from a paused game shows that the way to the menu also restores the time scale.
        oldPause.DoPause();
        run.World.Object("Button").With<ClickInFrame>(c => c.Click = oldPause.BackToMenuButtonClicked);

        run.Frames(1);

        Assert.Equal(StardriftGame.TitleScene, run.World.Scenes.ActiveSceneIndex);
        Assert.False(oldPause.isPaused);
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.False(run.Panel("PausePanel").ActiveSelf);
        foreach (var name in new[] { "Player", "Boundary", "StarField", "Canvas" })
            Assert.DoesNotContain(run.World.Objects, o => o.Name == name);
        Assert.Equal(0, run.World.CountWithTag("Player"));
        Assert.Equal(0, run.World.CountWithTag("Boundary"));
        // For this one frame there are two: the persistent older UI object and the one the title
        // scene has just built.
        Assert.Equal(2, run.World.CountWithTag("UI"));

        // In its first frame the newer UI object removes the older one.
        run.Frames(1);
        Assert.True(older.IsRemoved);
        // run.Ui still points to the removed object, so the new one is fetched by its tag.
        var fresh = run.World.FindWithTag("UI")!;
        var pause = fresh.GetComponent<Pause>()!;
        Assert.Equal(5, pause.Restores);
        Assert.True(FlowRun.Panel(fresh, "Menu").ActiveSelf);

        // Starts the next run by hand, because EnterLevel would work on the old UI object.
        fresh.GetComponent<StartOptions>()!.inMainMenu = false;
        StardriftGame.StartRun(run.World, 1);
        run.Frames(1);
        pause.GameOver();
        // With continues left again, game over offers one instead of the panel that says there are
        // no more.
        Assert.True(FlowRun.Panel(fresh, "GameOver").ActiveSelf);
        Assert.False(FlowRun.Panel(fresh, "NoMoreRestores").ActiveSelf);
    }
}
