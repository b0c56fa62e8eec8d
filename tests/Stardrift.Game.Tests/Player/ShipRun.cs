using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Player;

/// <summary>
/// A run of level 1 with the real ship and canvas, stepped one physics tick per frame (0.02 s), and with the
/// wave spawner's hazards taken away unless a test wants them, so that only the objects a test places touch the ship.
/// </summary>
internal sealed class ShipRun : IDisposable
{
    public const float Tick = 0.02f;

    private ShipRun(World world)
    {
        World = world;
        Ship = world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
        Weapons = Ship.GetComponent<Weapons>()!;
        Spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
    }

    public World World { get; }
    public Done_PlayerController Ship { get; }
    public Weapons Weapons { get; }
    public Done_GameController Spawner { get; }
    public SceneObject ShipObject => Ship.Object;
    public SettingsStore Store => World.Get<SettingsStore>();

    /// <summary>Starts the run; <paramref name="beforeStart"/> runs after the run reset and before the ship's start.</summary>
    public static ShipRun Start(int seed = 7, bool hazards = false, Action<World>? beforeStart = null, bool autopilot = false)
    {
        var world = TestWorlds.Create(seed);
        if (autopilot) Autopilot.Engage(world);
        StardriftGame.StartRun(world, 1);
        if (beforeStart != null) beforeStart(world);
        var run = new ShipRun(world);
        if (!hazards)
        {
            run.Spawner.hazards = [];
            run.Spawner.Boss = null;
        }
        world.Step(Tick);
        return run;
    }

    public void Ticks(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Tick);
    }

    public void Seconds(float seconds) => Ticks((int)MathF.Round(seconds / Tick));

    /// <summary>Waits until the weapon switcher's first selection (two seconds after the ship's start) has happened.</summary>
    public void UntilWeaponSelected()
    {
        Assert.True(World.StepUntil(() => Weapons.playerShoot != null, 200), "the first weapon is selected after two seconds");
    }

    /// <summary>An object with this tag, a trigger sphere and a kinematic body, placed on the ship; it touches in the next tick.</summary>
    public SceneObject Touch(string tag, string name = "Thing")
    {
        var thing = World.Object(name).Tag(tag).At(ShipObject.Position)
            .Sphere(0.3f, trigger: true)
            .Body(kinematic: true)
            .Object;
        Ticks(1);
        return thing;
    }

    /// <summary>A hazard that touches the ship once and is gone, like a rock destroyed by the contact.</summary>
    public void Hit()
    {
        var rock = Touch("Enemy", "Rock");
        World.Destroy(rock);
        Ticks(1);
    }

    public Label Label(string name) => World.Find("Canvas")!.FindChild(name)!.GetComponent<Label>()!;
    public Slider Slider(string name) => World.Find("Canvas")!.FindChild(name)!.GetComponent<Slider>()!;

    public void Hold(Key key, bool held) => World.Input.FeedKey(key, held);

    /// <summary>Presses a key for exactly one frame.</summary>
    public void Press(Key key)
    {
        Hold(key, true);
        Ticks(1);
        Hold(key, false);
        Ticks(1);
    }

    public Shooting Gun(int index) => Weapons.weapons[index].GetComponent<Shooting>()!;

    public BoxCollider ShipBox => ShipObject.GetComponent<BoxCollider>()!;

    public Vector3 Position => ShipObject.Position;

    public void Dispose() => World.Dispose();
}
