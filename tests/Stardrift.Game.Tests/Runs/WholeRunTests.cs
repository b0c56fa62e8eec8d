using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Runs;

/// <summary>
/// Whole runs played the way a player plays them: the menu, four sectors flown by the autopilot with the store, a
/// continue and a weapon switch between and in them, the finale and the way back to the menu, at several frame rates.
/// The seams between the parts are checked on every frame.
/// </summary>
public class WholeRunTests
{
    /// <summary>What a run found wrong, every frame; empty when it held together.</summary>
    private sealed class RunWatch
    {
        private readonly World _world;
        private readonly PlayerDriver _driver;
        private readonly List<string> _faults = new();
        private Done_GameController? _spawner;
        private bool _startPending;
        private int _lastShown = -1;
        private string? _lastLogLine;
        private int _logLinesThisSecond;
        private int _framesThisSecond;

        public RunWatch(World world, PlayerDriver driver)
        {
            _world = world;
            _driver = driver;
        }

        public IReadOnlyList<string> Faults => _faults;

        /// <summary>A continue is being bought: the shown score may drop once.</summary>
        public bool ContinueExpected { get; set; }

        /// <summary>The score each level's spawner started with, and the score saved at each level's end.</summary>
        public List<int> StartScores { get; } = new();
        public List<int> SavedScores { get; } = new();
        public int MaxLogLinesPerSecond { get; private set; }

        private void Fault(string what)
        {
            if (_faults.Count < 20) _faults.Add($"frame {_driver.FrameCount} ({_world.Scenes.ActiveSceneName}): {what}");
        }

        public void Check()
        {
            var ui = _world.FindWithTag("UI");
            var spawner = _world.FindWithTag("GameController")?.GetComponent<Done_GameController>();
            if (spawner != null && spawner != _spawner)
            {
                // A level's spawner is found in the frame its scene loads and starts in the next one.
                _spawner = spawner;
                _startPending = true;
                return;
            }
            if (spawner != null && _startPending)
            {
                _startPending = false;
                StartScores.Add(spawner.score);
                _lastShown = spawner.score;
            }
            if (spawner != null)
            {
                if (spawner.score < _lastShown)
                {
                    if (ContinueExpected) ContinueExpected = false;
                    else Fault($"the shown score dropped from {_lastShown} to {spawner.score}");
                }
                _lastShown = spawner.score;
            }

            var pause = ui?.GetComponent<Pause>();
            var start = ui?.GetComponent<StartOptions>();
            var panels = ui?.GetComponent<ShowPanels>();
            if (ui != null && pause != null && start != null && panels != null && spawner != null && !start.inMainMenu)
            {
                bool panelUp = VisiblePanels(ui) > 0;
                bool levelRunning = !spawner.BossSpawned || spawner.LevelComp == 0;
                if (!panelUp && levelRunning && !(_world.Platform.Videos is LocalRewardedVideo { IsShowing: true }))
                {
                    if (_world.Clock.TimeScale == 0f) Fault("no panel is up, yet time stands still");
                    var canvas = ui.GetComponent<CanvasSwither>()?.Canvas ?? _world.Find("Canvas");
                    if (canvas == null || !canvas.ActiveInHierarchy) Fault("a level is in play with its HUD hidden");
                    else if (canvas.GetComponent<Canvas>() is { } c && c.ScaleFactor > 1.5f)
                        Fault($"a level is in play with its HUD zoomed out of sight ({c.ScaleFactor})");
                }
            }

            // Panels a player cannot see take no input: the pause panel never hides under another panel.
            if (ui != null && panels?.pausePanel is { } pp && pp.ActiveInHierarchy && VisiblePanels(ui) > 1)
                Fault("the pause panel is open under another panel");

            CountLog();
        }

        private void CountLog()
        {
            var recent = _world.Log.Recent;
            int added = recent.Count;
            if (_lastLogLine != null)
                for (int i = recent.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(recent[i], _lastLogLine)) { added = recent.Count - 1 - i; break; }
            if (recent.Count > 0) _lastLogLine = recent[^1];
            _logLinesThisSecond += added;
            if (++_framesThisSecond >= _driver.FramesPerSecond)
            {
                MaxLogLinesPerSecond = Math.Max(MaxLogLinesPerSecond, _logLinesThisSecond);
                _logLinesThisSecond = 0;
                _framesThisSecond = 0;
            }
        }

        /// <summary>Full-screen panels shown on the UI object now (a video message over its panel counts once).</summary>
        public static int VisiblePanels(SceneObject ui)
        {
            int count = 0;
            foreach (var child in ui.Children)
            {
                if (!child.ActiveInHierarchy || child.GetComponent<Panel>() == null) continue;
                if (child.Name.Contains("Video", StringComparison.Ordinal) || child.Name.StartsWith("No", StringComparison.Ordinal) && child.Name != "NoMoreRestores")
                    continue;
                count++;
            }
            return count;
        }
    }

    /// <summary>What is on screen, for the message of a run that went astray.</summary>
    private static string Describe(World world)
    {
        var ui = world.FindWithTag("UI");
        var shown = new List<string>();
        if (ui != null)
            foreach (var child in ui.Children)
                if (child.ActiveInHierarchy && child.GetComponent<Panel>() != null) shown.Add(child.Name);
        var pause = ui?.GetComponent<Pause>();
        var spawner = world.FindWithTag("GameController")?.GetComponent<Done_GameController>();
        return $"scene {world.Scenes.ActiveSceneName}, time scale {world.Clock.TimeScale}, panels [{string.Join(", ", shown)}], " +
               $"continues left {pause?.Restores}, boss {(spawner?.BossSpawned == true ? "out" : "not yet")}, level done {spawner?.LevelComp}";
    }

    public static TheoryData<int> FrameRates => new() { 30, 60, 144 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_whole_run_from_the_menu_through_four_sectors_and_the_finale_holds_together(int framesPerSecond)
    {
        // A seed whose run the autopilot brings through all four sectors with its five continues at each frame rate.
        using var world = TestWorlds.Create(seed: 6);
        var store = world.Get<SettingsStore>();
        store.SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartAtTitle(world);
        var driver = new PlayerDriver(world, framesPerSecond);
        var watch = new RunWatch(world, driver);
        driver.EveryFrame = watch.Check;

        Assert.True(driver.Until(() => driver.Pressable("PLAY") != null, 5f), "the menu offers PLAY");
        driver.Press("PLAY");
        bool continued = false, switched = false, bought = false;
        float boughtInterval = 0f;

        for (int level = 1; level <= 4; level++)
        {
            Assert.True(driver.Until(() => world.Scenes.ActiveSceneName == Scenes.LevelScenes.Names[level - 1], 10f), $"sector {level} starts");
            var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
            if (bought)
            {
                driver.Seconds(2.5f);   // the ship selects its weapon two seconds in
                var gun = world.FindWithTag("Player")!.GetComponent<Weapons>()!;
                Assert.Equal(boughtInterval, gun.playerShoot!.fireRate, 3);
                bought = false;
            }
            if (!switched && level == 2)
            {
                driver.Seconds(3f);
                driver.PressKey(Key.Tab);
                switched = true;
                // A weapon switch reloads the interval the level keeps for each weapon: round to the first weapon
                // again, and the upgrade bought for it in the store is still in force.
                var gun = world.FindWithTag("Player")!.GetComponent<Weapons>()!;
                for (int i = 0; i < gun.nrWeapons && gun.currentWeapon != 0; i++) driver.PressKey(Key.Tab);
                Assert.Equal(0, gun.currentWeapon);
                if (boughtInterval > 0f)
                    Assert.True(MathF.Abs(boughtInterval - gun.playerShoot!.fireRate) < 1e-3f,
                        $"bought {boughtInterval}, after the switches {gun.playerShoot!.fireRate}");
            }

            string end = level < 4 ? "CONTINUE" : "FLY HOME";
            while (driver.Pressable(end) == null)
            {
                Assert.True(driver.Until(() => driver.Pressable(end) != null || driver.Pressable("CONTINUE (WATCH A VIDEO)") != null, 400f),
                    $"sector {level} ends or the ship is lost; {Describe(world)}");
                if (driver.Pressable("CONTINUE (WATCH A VIDEO)") != null)
                {
                    watch.ContinueExpected = true;
                    driver.Press("CONTINUE (WATCH A VIDEO)");
                    Assert.True(driver.Until(() => world.Clock.TimeScale > 0f, 10f), "the continue video plays out and the game runs on");
                    continued = true;
                }
            }
            Assert.Equal(spawner.score1, store.GetInt(ProgressKeys.Score));
            driver.Press(end);
            if (level == 4) break;

            // The level-complete panel: the store, a purchase if the gems allow, and on to the next sector.
            driver.Frames(2);
            driver.Press("STORE");
            driver.Frames(2);
            var ship = world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
            if (ship.GemCounter >= Scenes.Ui.StorePanel.GunPrice && boughtInterval == 0f)
            {
                var weapons = world.FindWithTag("Player")!.GetComponent<Weapons>()!;
                float before = weapons.playerShoot!.fireRate;
                driver.PressNth("BUY", 2);
                driver.Frames(2);
                boughtInterval = Weapons.LowerInterval(before);
                bought = boughtInterval < before;
            }
            // Health for the rest of the gems.
            while (ship.GemCounter >= Scenes.Ui.StorePanel.HealthPrice)
            {
                int gems = ship.GemCounter;
                driver.PressNth("BUY", 1);
                driver.Frames(2);
                Assert.Equal(gems - Scenes.Ui.StorePanel.HealthPrice, ship.GemCounter);
            }
            driver.Press("BACK");
            driver.Frames(2);
            watch.SavedScores.Add(store.GetInt(ProgressKeys.Score));
            Assert.Equal(spawner.score1, store.GetInt(ProgressKeys.Score));
            driver.Press("NEXT SECTOR");
        }

        Assert.True(driver.Until(() => driver.Pressable("MAIN MENU") != null, 5f), "the finale offers the way home");
        Assert.Equal("finale", world.Scenes.ActiveSceneName);
        driver.Press("MAIN MENU");
        // The way back shows the board of the run's difficulty over the menu (once the title's UI object has taken over).
        Assert.True(driver.Until(() => world.FindAllWithTagList("UI").Count == 1 && driver.Pressable("CLOSE") != null, 5f), "the run's board at the title");
        Assert.Null(driver.Pressable("PLAY"));
        driver.Press("CLOSE");
        Assert.True(driver.Until(() => driver.Pressable("PLAY") != null, 5f), "back at the menu");

        Assert.True(continued || switched, "the run used a continue or a weapon switch");
        Assert.Empty(watch.Faults);
        // Each sector starts with the score the last one saved.
        Assert.Equal(watch.SavedScores.Take(3), watch.StartScores.Skip(1).Take(3));
        Assert.InRange(watch.MaxLogLinesPerSecond, 0, 5);
        Assert.Equal(0, world.BehaviourErrors);
    }
}
