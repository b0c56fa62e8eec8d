/*
 * Plays a level and the rock field through simulated pad buttons and the stick, and checks the
 * outcome in the world. Weapon, steering and unplugging tests use ShipRun, while the pause and
 * rock field tests take a world from TestWorlds and start a run or load a scene in it. FeedKey
 * sets a button down until its release is fed, so time has to pass between the two calls. Press
 * does this for a single tap; longer holds are fed by hand around Frames or Ticks.
 */
using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Flow;
using Stardrift.Game.Scenes;
using Stardrift.Game.Tests.Player;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Controls;

/// <summary>A level and the rock field played with the gamepad's buttons, as the window feeds them.</summary>
public class GamepadPlayTests
{
    [Theory]
    [InlineData(Key.PadRightShoulder)]
    [InlineData(Key.PadLeftShoulder)]
    [InlineData(Key.PadNorth)]
    public void A_shoulder_button_or_y_switches_the_weapon(Key button)
    {
        // Stored before the ship starts, since the switch can only be seen if there is another
        // weapon to change to.
        using var run = ShipRun.Start(beforeStart: w => w.Get<Game.Progress.SettingsStore>().SetInt(Stardrift.Game.Progress.ProgressKeys.nrWeapons, 2));
        run.UntilWeaponSelected();
        // Read only after the wait, so that the first selection of a weapon is not mistaken for
        // the effect of the button.
        int before = run.Weapons.currentWeapon;
        run.Press(button);
        Assert.NotEqual(before, run.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(Key.PadLeft, -1f, 0f)]
    [InlineData(Key.PadRight, 1f, 0f)]
    [InlineData(Key.PadUp, 0f, 1f)]
    [InlineData(Key.PadDown, 0f, -1f)]
    public void The_direction_pad_steers_the_ship_like_the_stick(Key button, float x, float y)
    {
        // Every call builds and disposes its own run, so pad and stick begin from the same state
        // and their velocities after three ticks can be compared exactly.
        Vector3 Velocity(Action<World> hold)
        {
            using var run = ShipRun.Start();
            hold(run.World);
            run.Ticks(3);
            return run.ShipObject.GetComponent<Host.Physics.RigidBody>()!.Velocity;
        }
        var byPad = Velocity(w => w.Input.FeedKey(button, true));
        var byStick = Velocity(w => w.Input.FeedStick(new Vector2(x, y)));
        // Without this check, two ships that both stood still would pass the equality below.
        Assert.NotEqual(Vector3.Zero, byPad);
        Assert.Equal(byStick, byPad);
        // Pins the direction as well: the input's y becomes the world's Z, so PadUp (0, 1) must
        // give an X of exactly 0 and a positive Z.
        Assert.Equal(MathF.Sign(x), MathF.Sign(byPad.X));
        Assert.Equal(MathF.Sign(y), MathF.Sign(byPad.Z));
    }

    [Fact]
    public void Start_pauses_a_level_with_its_panel_and_start_again_resumes_it()
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        world.Frames(5);
        var ui = world.FindWithTag("UI")!;
        Press(world, Key.PadStart);
        Assert.True(ui.GetComponent<Pause>()!.isPaused);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.True(ui.FindChild("PausePanel")!.ActiveSelf);
        Assert.Equal("RESUME", FocusedLabel(world));
        // The time scale is 0 at this point, so this tap also shows that the button is still
        // handled while game time stands still.
        Press(world, Key.PadStart);
        Assert.False(ui.GetComponent<Pause>()!.isPaused);
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void The_rock_field_turns_thrusts_and_fires_with_the_pad_and_restarts_with_a()
    {
        using var world = TestWorlds.Create();
        world.Scenes.Load(AsteroidFieldScene.BuildIndex);
        world.Frames(2);
        var ship = world.FindWithTag("Player")!;
        var input = world.Input;

        input.FeedKey(Key.PadRight, true);
        world.Frames(30);
        input.FeedKey(Key.PadRight, false);
        Assert.True(ship.Forward.X > 0.2f, "the nose turned right");

        input.FeedStick(new Vector2(-1f, 0f));
        // Twice as long as the turn to the right, so the nose passes the middle and Forward.X
        // becomes negative instead of only shrinking.
        world.Frames(60);
        input.FeedStick(Vector2.Zero);
        Assert.True(ship.Forward.X < 0f, "the stick turns it back left");

        input.FeedKey(Key.PadSouth, true);
        world.Frames(30);
        input.FeedKey(Key.PadSouth, false);
        Assert.True(ship.Position.Length() > 0.05f, "thrust moved the ship");

        // Counted before the shot, so the check is for exactly one more bolt per tap, whatever is
        // already in flight.
        int before = world.CountWithTag("Bolt");
        Press(world, Key.PadWest);
        Assert.Equal(before + 1, world.CountWithTag("Bolt"));

        var manager = world.Find(LevelManager.ObjectName)!.GetComponent<LevelManager>()!;
        // Ends the game by setting the flag instead of wrecking the ship. PadSouth was thrust
        // above and now has to restart, which must clear the flag on this same LevelManager.
        manager.gameOver = true;
        Press(world, Key.PadSouth);
        Assert.False(manager.gameOver);
    }

    [Fact]
    public void A_pad_pulled_out_mid_press_leaves_nothing_held()
    {
        using var run = ShipRun.Start();
        run.Hold(Key.PadLeft, true);
        run.Ticks(2);
        // The window feeds every pad button as up once the pad is gone.
        run.Hold(Key.PadLeft, false);
        run.Ticks(2);
        // A button still counted as held would keep the axis away from 0, and would also pull
        // against PadRight below.
        Assert.Equal(0f, run.World.Input.GetAxis(InputState.Horizontal));
        run.Hold(Key.PadRight, true); // plugged in again: read at once
        run.Ticks(2);
        Assert.Equal(1f, run.World.Input.GetAxis(InputState.Horizontal));
    }

    /// <summary>
    /// One tap. The step between the feeds lets the world run once with the key down; the step
    /// after them lets the release take effect, so the next tap of the same key starts from up.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.FeedKey(key, true);
        world.Step();
        world.Input.FeedKey(key, false);
        world.Step();
    }

    /// <summary>
    /// Null when nothing has the focus or the focused object has no Label child, so a comparison
    /// with a caption fails instead of throwing.
    /// </summary>
    private static string? FocusedLabel(World world) =>
        UiSystem.For(world).Focus.FocusedObject?.FindChild("Label")?.GetComponent<Label>()?.Text;
}
