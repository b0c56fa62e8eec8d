using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Controls;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes;

/// <summary>
/// Scene 6, the asteroid field: a keyboard-driven level of its own on the x-y plane, seen by a camera in front of
/// the plane centred on the origin. It brings the level manager, the first ship, a still star field and a small
/// canvas; the level manager's GUI pass writes the lives and the game-over line over it.
/// </summary>
public static class AsteroidFieldScene
{
    public const int BuildIndex = 6;
    public const string Name = "rockfield";

    /// <summary>Half of the visible height in world units: 15.75 × 28 on the 9:16 screen.</summary>
    public const float CameraSize = 14f;

    /// <summary>How far in front of the plane the camera stands.</summary>
    public const float CameraDistance = 10f;

    /// <summary>
    /// Asteroids and saucers appear within this distance of the origin. An asteroid drawn beyond a side edge wraps
    /// round at once; within this distance it still lands well clear of a ship in the middle.
    /// </summary>
    public const float SpawnRadius = 12f;

    public const string CanvasName = "FieldCanvas";
    public const string FieldNumberName = "FieldNumber";
    public const string GameOverBackdropName = "GameOverBackdrop";
    private static readonly Rgba Caption = new(0.75f, 0.85f, 1f);

    public static void Build(World world)
    {
        UseCamera(world);
        var t = AsteroidFieldTemplates.For(world);
        Stars(world);

        // The first ship is in place before the field is spawned, so that no asteroid lands on it.
        world.Instantiate(t.PlayerShip).Position = Vector3.Zero;
        var manager = world.Object(LevelManager.ObjectName)
            .Audio(world.Get<GameContent>().Clips.LevelComplete, volume: 0.7f)
            .With<LevelManager>(m =>
            {
                m.asteroid = t.LargeAsteroid;
                m.enemyShip = t.Saucer;
                m.playerShip = t.PlayerShip;
                m.spawnRadius = SpawnRadius;
                m.livesLabel = PanelTexts.For(world).Lives;
                m.gameOverText = PanelTexts.For(world).FieldGameOver;
            })
            .Object.GetComponent<LevelManager>()!;
        Hud(world, manager);
    }

    /// <summary>The camera in front of the x-y plane, looking at the origin; physics sorts its grid on that plane.</summary>
    public static void UseCamera(World world)
    {
        world.Camera.View = CameraView.Front;
        world.Camera.Position = new Vector3(0f, 0f, -CameraDistance);
        world.Camera.OrthographicSize = CameraSize;
        world.Physics.Plane = PhysicsPlane.XY;
    }

    /// <summary>The two star layers of the main game, stood up behind the plane and kept still.</summary>
    private static void Stars(World world)
    {
        var content = world.Get<GameContent>();
        var stars = world.Object("FieldStars").Object;
        world.Object("StarTile").Parent(stars).Euler(-90f, 0f, 0f).Scale(1.1f)
            .Renderer(content.StarTileFar, new Rgba(0.7f, 0.75f, 0.9f), new Rgba(0.7f, 0.75f, 0.9f));
        world.Object("StarTile").Parent(stars).Euler(-90f, 0f, 0f).Scale(1.1f)
            .Renderer(content.StarTileNear, Rgba.White, Rgba.White);
    }

    private static void Hud(World world, LevelManager manager)
    {
        var texts = PanelTexts.Variants[world.Platform.SystemLanguage == "Russian" ? 1 : 0];
        var canvas = world.Object(CanvasName).Canvas(sortOrder: 5).Object;
        // A dark strip behind the top line, where the lives (written by the level manager) and the field number sit.
        world.Object("TopStrip").Parent(canvas)
            .UiRect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(UiSystem.ReferenceWidth, 94f))
            .Image(new Rgba(0.02f, 0.03f, 0.08f, 0.6f));
        var field = world.Object(FieldNumberName).Parent(canvas)
            .UiRect(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(300f, 50f))
            .Label(texts.FieldCaption + manager.level, 34f, Caption, TextAlign.Right, bold: true)
            .Object.GetComponent<Label>()!;
        world.Object("KeysHint").Parent(canvas)
            .UiRect(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(700f, 40f))
            .Label(texts.FieldKeys, 24f, Caption.WithAlpha(0.55f))
            .With<PromptText>(p => p.template = texts.FieldKeysPrompt);
        var backdrop = world.Object(GameOverBackdropName).Parent(canvas)
            .UiRect(Vector2.Zero, new Vector2(690f, 130f))
            .Image(new Rgba(0.03f, 0.04f, 0.1f, 0.82f), UiShape.RoundedRect)
            .Active(false)
            .Object;
        world.Object("FieldHud").With<FieldHud>(h =>
        {
            h.levelManager = manager;
            h.fieldLabel = field;
            h.gameOverBackdrop = backdrop;
            h.fieldCaption = texts.FieldCaption;
        });
        PausePanel(world, canvas, texts);
    }

    /// <summary>The field's own pause panel: going on, or back to the main menu; no steering choices, which the
    /// field does not use.</summary>
    private static void PausePanel(World world, SceneObject canvas, PanelTexts texts)
    {
        var pause = world.Object(FieldPause.ObjectName).With<FieldPause>().Object.GetComponent<FieldPause>()!;
        var k = PanelKit.Begin(world, canvas, "FieldPausePanel", 0f).Title(texts.Paused).Gap(30f);
        k.Button(texts.Resume, pause.UnPause);
        k.Button(texts.BackToMenu, pause.BackToMenu, primary: false);
        pause.panel = k.Panel;
    }
}
