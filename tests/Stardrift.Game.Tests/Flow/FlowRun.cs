using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

/// <summary>
/// A world whose title scene brings a small persistent UI object: the panel switcher with one plain object per
/// panel, the pause controller, the menu start logic and the canvas switcher. <see cref="Level"/> then starts a run
/// as the menu would, with the wave spawner's hazards and boss taken away so that nothing ends the level by itself.
/// Frames are 1/60 s.
/// </summary>
internal sealed class FlowRun : IDisposable
{
    public const int FramesPerSecond = 60;

    /// <summary>The labels of a statistics panel, named after the wave spawner's counters they show.</summary>
    public static readonly string[] StatNames =
        ["TotalEnemyCount", "AsteroidsCounter", "EnemyCounter", "ShotsFired", "ShipCollisions", "MaxGemCombo", "TotalCombos", "GemsCollected"];

    /// <summary>Every panel that ends a level.</summary>
    public static readonly string[] LevelEndPanels = ["Level1Stats", "Level2Stats", "Level3Stats", "Level4Complite"];

    private FlowRun(World world) => World = world;

    public World World { get; }

    /// <summary>The UI object the title scene made (the first one, if a second was made since).</summary>
    public SceneObject Ui { get; private set; } = null!;

    public Pause Pause => Ui.GetComponent<Pause>()!;
    public ShowPanels Panels => Ui.GetComponent<ShowPanels>()!;
    public StartOptions Start => Ui.GetComponent<StartOptions>()!;
    public CanvasSwither Swither => Ui.GetComponent<CanvasSwither>()!;

    /// <summary>The run's in-level canvas, kept here because a hidden object cannot be found by name.</summary>
    public SceneObject? Canvas { get; private set; }

    public Done_GameController Spawner => World.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
    public Done_PlayerController Ship => World.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
    public SettingsStore Store => World.Get<SettingsStore>();

    /// <summary>The panel of this name on the UI object.</summary>
    public SceneObject Panel(string name) => Panel(Ui, name);

    public static SceneObject Panel(SceneObject ui, string name) => ui.FindChild(name) ?? throw new ArgumentException("no panel " + name);

    /// <summary>The title scene is up; <paramref name="beforeTitle"/> runs on the fresh world before it loads.</summary>
    public static FlowRun Title(int seed = 7, Action<World>? beforeTitle = null)
    {
        var world = TestWorlds.Create(seed);
        world.Scenes.Register(StardriftGame.TitleScene, "title", w =>
        {
            w.Object("DeletePlyerPrefs").With<DeletePlyerPrefs>();
            BuildUi(w);
        });
        if (beforeTitle != null) beforeTitle(world);
        var run = new FlowRun(world);
        world.Scenes.Load(StardriftGame.TitleScene);
        run.Ui = world.FindWithTag("UI")!;
        world.Frames(1);
        return run;
    }

    /// <summary>The title scene, then a run at <paramref name="level"/> as if the start button had been pressed.</summary>
    public static FlowRun Level(int level, int seed = 7)
    {
        var run = Title(seed);
        run.EnterLevel(level);
        return run;
    }

    public void EnterLevel(int level)
    {
        Start.inMainMenu = false;
        Panels.HideMenu();
        StardriftGame.StartRun(World, level);
        Canvas = World.Find("Canvas");
        Swither.Canvas = Canvas;
        var spawner = Spawner;
        spawner.hazards = [];
        spawner.Boss = null;
        World.Frames(1);
    }

    /// <summary>A UI object as the title scene makes it, with plain objects for panels.</summary>
    public static SceneObject BuildUi(World world)
    {
        var ui = world.Object("UI").Tag("UI").Persistent().Object;
        SceneObject Plain(string name) => world.Object(name).Parent(ui).Active(false).Object;
        SceneObject Stats(string name)
        {
            var panel = Plain(name);
            var labels = new Label[StatNames.Length];
            for (int i = 0; i < labels.Length; i++)
                labels[i] = world.Object(StatNames[i]).Parent(panel).Label("-").Object.GetComponent<Label>()!;
            new ObjectBuilder(panel).With<LevelStat>(s =>
            {
                s.TotalEnemyCount = labels[0];
                s.AsteroidsCounter = labels[1];
                s.EnemyCounter = labels[2];
                s.ShotsFired = labels[3];
                s.ShipCollisions = labels[4];
                s.MaxGemCombo = labels[5];
                s.TotalCombos = labels[6];
                s.GemsCollected = labels[7];
            });
            return panel;
        }

        var menu = Plain("Menu");
        var intro = Plain("Intro");
        var pause = Plain("PausePanel");
        var gameOver = Plain("GameOver");
        var noMore = Plain("NoMoreRestores");
        var level1 = Stats("Level1Stats");
        var level2 = Stats("Level2Stats");
        var level3 = Stats("Level3Stats");
        var level4 = Plain("Level4Complite");
        new ObjectBuilder(ui)
            .With<ShowPanels>(p =>
            {
                p.menuPanels = [menu];
                p.Intros = [intro];
                p.pausePanel = pause;
                p.GameOverPanels = [gameOver];
                p.NoMoreRestores = noMore;
                p.Level1Stats = [level1];
                p.Level2Stats = [level2];
                p.Level3Stats = [level3];
                p.Level4Complite = level4;
            })
            .With<Pause>()
            .With<StartOptions>()
            .With<CanvasSwither>();
        return ui;
    }

    public void Frames(int count) => World.Frames(count);

    public void Seconds(float seconds) => World.Frames((int)MathF.Round(seconds * FramesPerSecond));

    /// <summary>Presses the back key for one frame, then lets it go for one frame.</summary>
    public void PressCancel()
    {
        World.Input.FeedKey(Key.Escape, true);
        World.Frames(1);
        World.Input.FeedKey(Key.Escape, false);
        World.Frames(1);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Calls an action from its frame step once, the way a button clicked during a frame does.</summary>
internal sealed class ClickInFrame : Behaviour
{
    public Action? Click;

    protected override void FrameStep()
    {
        var click = Click;
        Click = null;
        if (click != null) click();
    }
}
