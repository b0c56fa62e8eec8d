using Stardrift.Game.Content;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;

namespace Stardrift.Game;

/// <summary>Sets up a world for the game: content, settings store, scenes, camera; and starts runs.</summary>
public static class StardriftGame
{
    public const int TitleScene = 0;
    public const int FinaleScene = 5;

    public static World CreateWorld(WorldOptions options, GameContent? sharedContent = null)
    {
        var world = new World(options);
        Gameplay.CollisionLayers.Configure(world);
        var content = sharedContent ?? new GameContent(new Meshes(), new Clips());
        world.Register(content);
        world.Register(new GameTemplates(content));
        world.Register(new RunObjects());
        world.Register(new SettingsStore(world.Storage, world.Log, SettingsStoreConfig.Load(world.Log, options.DataDirectory)));

        Controls.PlayerBindings.Install(world);
        Scenes.Ui.OptionsPages.ApplyStored(world);

        world.Camera.View = CameraView.TopDown;
        world.Camera.Position = new System.Numerics.Vector3(0, PlayField.CameraHeight, 0);
        world.Camera.OrthographicSize = PlayField.CameraSize;

        world.Scenes.Register(TitleScene, "Title", Scenes.TitleScene.Build);
        for (int level = LevelScenes.FirstLevel; level <= LevelScenes.LastLevel; level++)
        {
            int l = level;
            world.Scenes.Register(level, LevelScenes.Names[level - 1], w => LevelScenes.Build(w, l));
        }
        world.Scenes.Register(FinaleScene, "finale", Scenes.FinaleScene.Build);
        world.Scenes.Register(AsteroidFieldScene.BuildIndex, AsteroidFieldScene.Name, AsteroidFieldScene.Build);
        Replays.RunRecorder.Attach(world);
        // Focus loss comes in through the input door, so a replay pauses on the same frame as the run did.
        world.Door.FocusLost += () => PauseForLostFocus(world);
        return world;
    }

    /// <summary>Opens the game at its title scene and main menu.</summary>
    public static void StartAtTitle(World world)
    {
        world.TryGet<Replays.RunRecorder>()?.Begin(TitleScene);
        world.Scenes.Load(TitleScene);
    }

    /// <summary>
    /// Starts a run straight at a level, as if the menu had been left: the run reset, the UI object (with the menu
    /// already left), the run's persistent objects, then the level.
    /// </summary>
    public static void StartRun(World world, int level)
    {
        level = Math.Clamp(level, LevelScenes.FirstLevel, LevelScenes.LastLevel);
        world.TryGet<Replays.RunRecorder>()?.Begin(level);
        DeletePlyerPrefs.ResetRun(world);
        if (world.FindWithTag(Tags.Ui) == null) Scenes.Ui.UiObject.BuildInLevel(world);
        RunObjects.Of(world).Create(world);
        world.Log.Write($"Run started at level {level}");
        world.Scenes.Load(level);
    }

    /// <summary>
    /// A level in full swing for soak runs and benchmarks: its waves never end (so the boss never comes), hazards come
    /// at the fastest spawn rate, and the autopilot flies a ship that cannot be lost.
    /// </summary>
    public static void StartSoakRun(World world, int level)
    {
        EnableAutopilot(world);
        StartRun(world, level);
        var spawner = world.FindWithTag(Tags.GameController)!.GetComponent<Gameplay.Done_GameController>()!;
        spawner.Waves = int.MaxValue;
        spawner.spawnWait = spawner.minSpawnWait;
        var ship = world.FindWithTag(Tags.Player)!.GetComponent<Player.Done_PlayerController>()!;
        ship.NumOfTrig = ship.realTrig = 1_000_000;
        ship.SurvivesFatalHazards = true;
    }

    /// <summary>
    /// The game's window went into the background (heard through the world's input door): a level in play pauses with its pause panel, as the back key
    /// would; the menu, and a game that is already paused, stay as they are.
    /// </summary>
    public static void PauseForLostFocus(World world)
    {
        var field = AsteroidField.FieldPause.Of(world);
        if (field != null)
        {
            if (!field.isPaused) field.DoPause();
            return;
        }
        var ui = world.FindWithTag(Tags.Ui);
        var pause = ui?.GetComponent<Flow.Pause>();
        var start = ui?.GetComponent<Menu.StartOptions>();
        if (pause == null || pause.isPaused || start == null || start.inMainMenu) return;
        pause.DoPause();
    }

    /// <summary>The title's main menu is up and nothing is over it (no options, no panel): where the demo may start.</summary>
    public static bool AtMainMenu(World world)
    {
        if (world.Scenes.ActiveSceneIndex != TitleScene) return false;
        var ui = world.FindWithTag(Tags.Ui);
        var start = ui?.GetComponent<Menu.StartOptions>();
        var panels = ui?.GetComponent<Menu.ShowPanels>();
        if (start == null || !start.inMainMenu || panels == null) return false;
        if (panels.optionsPanel is { ActiveInHierarchy: true }) return false;
        if (Services.ServicesScreenView.Of(world) is { IsOpen: true }) return false;
        // One menu panel per language; the one of the system language is shown.
        foreach (var panel in panels.menuPanels)
            if (panel.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>A simple pilot flies the ship through the same axes a player uses (demos, soak runs, benchmarks).</summary>
    public static void EnableAutopilot(World world) => Player.Autopilot.Engage(world);
}
