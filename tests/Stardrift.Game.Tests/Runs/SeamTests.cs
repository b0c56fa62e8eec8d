/*
 * Drives a headless game through the handovers of a run: menu to sector, sector end to statistics,
 * store and next sector, loss to game over, finale back to the title. Each test gets its own world
 * already standing at the menu, and most go on into the first sector. Events that would take long
 * to fly for are forced by calling the game's components directly, while panels are worked through
 * the driver's pointer and keys. A successful press is itself a check, since the driver fails the
 * test when the button is hidden or covered.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Tests.Services;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Runs;

/// <summary>The places where one part of a run hands over to the next, played through the real panels.</summary>
public class SeamTests
{
    /// <summary>
    /// Builds a seeded world and steps it until PLAY can be pressed. The intro flag must be stored
    /// before the title starts, or the intro would come up in place of the menu. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    private static (World World, PlayerDriver Driver, RecordingGameServices Services) Title(int fps = 60)
    {
        var world = TestWorlds.Create(seed: 4);
        var services = new RecordingGameServices { SignedIn = true };
        world.Platform.GameServices = services;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        var driver = new PlayerDriver(world, fps);
        Assert.True(driver.Until(() => driver.Pressable("PLAY") != null, 3f), "the menu is up");
        return (world, driver, services);
    }

    /// <summary>
    /// These helpers search by tag on every call, so they follow the object that carries the tag
    /// now, even after a scene change has replaced it.
    /// </summary>
    private static SceneObject Ui(World world) => world.FindWithTag("UI")!;
    private static Pause PauseOf(World world) => Ui(world).GetComponent<Pause>()!;
    private static ShowPanels PanelsOf(World world) => Ui(world).GetComponent<ShowPanels>()!;
    private static Done_GameController Spawner(World world) => world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;

    /// <summary>
    /// Needs the menu on screen. The extra second lets the new sector run 60 frames at the default
    /// rate before a test interferes.
    /// </summary>
    private static void Play(PlayerDriver driver)
    {
        driver.Press("PLAY");
        Assert.True(driver.Until(() => driver.World.Scenes.ActiveSceneName == "main", 3f), "the first sector starts");
        driver.Seconds(1f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    [InlineData(0.9f)]
    public void Nothing_under_the_start_fade_takes_the_pointer(float after)
    {
        // The press takes two frames, so at 60 frames per second the delays of 0.1, 0.45 and 0.9
        // seconds look at the menu 8, 29 and 56 frames after it began.
        var (world, driver, _) = Title();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the world, also when an assertion throws.
        using var _w = world;
        driver.Press("PLAY");
        driver.Seconds(after);
        Assert.Null(driver.Pressable("OPTIONS"));
        Assert.Null(driver.Pressable("PLAY"));

        driver.Seconds(1.5f);
        Assert.Equal("main", world.Scenes.ActiveSceneName);
        Assert.False(PanelsOf(world).AnyShownBesidesPause(), "no panel is left over the level");
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void The_back_key_on_the_statistics_level_complete_and_store_panels_never_freezes_the_game_under_them()
    {
        var (world, driver, _) = Title();
        using var _w = world;
        Play(driver);
        PauseOf(world).Level1Complite();   // as the boss's explosion does
        Assert.True(driver.Until(() => driver.Pressable("CONTINUE") != null, 12f), "the statistics come up");

        driver.PressKey(Key.Escape);
        Assert.False(PanelsOf(world).pausePanel!.ActiveSelf, "no pause panel under the statistics");
        driver.Press("CONTINUE");
        driver.PressKey(Key.Escape);
        Assert.False(PanelsOf(world).pausePanel!.ActiveSelf, "no pause panel under the level-complete panel");
        driver.Press("STORE");
        driver.Frames(2);
        // In the store the back key is the store's own way back, to the level-complete panel.
        driver.PressKey(Key.Escape);
        Assert.False(PanelsOf(world).pausePanel!.ActiveSelf, "no pause panel under the store");
        driver.Frames(2);
        // Only works if the back key really returned from the store to the level-complete panel.
        driver.Press("NEXT SECTOR");

        Assert.True(driver.Until(() => world.Scenes.ActiveSceneName == "level2", 3f));
        driver.Seconds(1f);
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.False(PauseOf(world).isPaused);
        Assert.False(PanelsOf(world).AnyShownBesidesPause() || PanelsOf(world).pausePanel!.ActiveSelf, "the next sector starts with no panel");
    }

    [Fact]
    public void The_back_key_on_the_game_over_panel_leaves_the_game_frozen_and_stacks_nothing()
    {
        var (world, driver, _) = Title();
        using var _w = world;
        Play(driver);
        var spawner = Spawner(world);
        spawner.GameOver();   // as the lost ship does
        Assert.True(driver.Until(() => driver.Pressable("CONTINUE (WATCH A VIDEO)") != null, 3f), "the game-over panel");
        int score = spawner.score1;
        // Taken once the panel is up; the clock is later compared without tolerance, so a single
        // frame of game time would fail the test.
        double gameTime = world.Clock.TimeExact;

        driver.PressKey(Key.Escape);
        driver.Seconds(2f);
        // The second press catches a pause that toggles: one press might open it and the next set
        // time running again.
        driver.PressKey(Key.Escape);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.Equal(gameTime, world.Clock.TimeExact);
        Assert.Equal(score, spawner.score1);
        Assert.False(PanelsOf(world).pausePanel!.ActiveSelf);
        Assert.NotNull(driver.Pressable("CONTINUE (WATCH A VIDEO)"));
    }

    [Fact]
    public void A_run_that_clears_the_last_sector_posts_its_score_from_the_finale_which_shows_no_hud_and_no_ship()
    {
        var (world, driver, services) = Title();
        using var _w = world;
        Play(driver);
        var spawner = Spawner(world);
        spawner.AddScore(4321);
        // Stands in for flying all four sectors: the active scene is still the first one when the
        // last sector's panel is opened.
        spawner.LevelComp = 4;
        spawner.LevelComplete();
        PanelsOf(world).ShowLevel4ComplitePanel();
        driver.Press("FLY HOME");
        Assert.True(driver.Until(() => driver.Pressable("MAIN MENU") != null, 3f), "the finale");
        Assert.Equal(StardriftGame.FinaleScene, world.Scenes.ActiveSceneIndex);

        Assert.Null(world.FindWithTag("Player"));
        Assert.False(Ui(world).GetComponent<CanvasSwither>()!.Canvas!.ActiveInHierarchy, "the HUD is hidden");
        int logBefore = world.Log.Recent.Count;
        driver.Seconds(3f);
        // Three seconds are 180 frames, so a message logged on every frame would break this limit.
        Assert.InRange(world.Log.Recent.Count - logBefore, 0, 3);

        driver.Press("MAIN MENU");
        // The way back shows the board of the run's difficulty over the menu (once the title's UI object has taken over).
        Assert.True(driver.Until(() => world.FindAllWithTagList("UI").Count == 1 && driver.Pressable("CLOSE") != null, 3f), "the run's board at the title");
        Assert.Null(driver.Pressable("PLAY"));
        driver.Press("CLOSE");
        Assert.True(driver.Until(() => driver.Pressable("PLAY") != null, 3f), "back at the menu");
        // The trailing space ends the number, so 43210 would not match.
        Assert.Contains(services.Calls, c => c.StartsWith("score 4321 ", StringComparison.Ordinal));
        Assert.Empty(world.FindAllWithTagList("Player"));
    }
}

internal static class SeamWorldExtensions
{
    /// <summary>
    /// Returns a new list per call, empty when nothing has the tag. A count of one for "UI" shows
    /// that the old and new UI objects no longer overlap.
    /// </summary>
    public static List<SceneObject> FindAllWithTagList(this World world, string tag)
    {
        var list = new List<SceneObject>();
        world.FindAllWithTag(tag, list);
        return list;
    }
}
