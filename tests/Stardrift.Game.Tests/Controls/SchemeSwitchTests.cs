/*
 * Tests the buttons that change the control scheme: OptionsControlSwitch in the options and
 * ControlsSwitch in a level. Both store 0 for touch and 1 for the joystick. The in-level switch
 * also passes the number to a ship if there is one, and the ship applies it in its next tick. The
 * options test checks saving as well, by watching for the store file in a temporary directory.
 */
using Stardrift.Game.Controls;
using Stardrift.Game.Progress;
using Stardrift.Game.Tests.Player;
using Stardrift.Host;

namespace Stardrift.Game.Tests.Controls;

public class SchemeSwitchTests
{
    [Theory]
    [InlineData(0, true, 0, false)]   // touch chosen while touch is stored: nothing written, nothing saved
    [InlineData(1, true, 0, true)]
    [InlineData(0, false, 1, true)]
    [InlineData(1, false, 1, false)]
    public void The_options_buttons_store_a_new_scheme_and_save_but_leave_a_stored_one_alone(int stored, bool touch, int expected, bool saved)
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-controls").FullName;
        try
        {
            using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 1, DataDirectory = dir }, TestWorlds.Content);
            var store = world.Get<SettingsStore>();
            // Both keys start from the same value, so the scheme and the steering choice agree
            // before the button is pressed.
            store.SetInt(ProgressKeys.Controls, stored);
            store.SetInt(ProgressKeys.SteeringChoice, stored);
            store.Save();
            var file = Path.Combine(dir, WorldOptions.StoreFileName);
            // Save has just written this file. With it deleted, its presence later shows whether
            // the button saved again.
            File.Delete(file);
            var options = world.Object("Options").With<OptionsControlSwitch>().Object.GetComponent<OptionsControlSwitch>()!;

            if (touch) options.TouchEnable();
            else options.JoystickEnable();

            Assert.Equal(expected, store.GetInt(ProgressKeys.Controls));
            Assert.Equal(saved, File.Exists(file));
            // False in all four rows: a changed scheme is saved and an unchanged one is not
            // written, so no row may leave a write pending.
            Assert.Equal(!saved && stored != expected, world.Storage.IsDirty);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_in_level_buttons_switch_the_ship_at_its_next_physics_step()
    {
        using var run = ShipRun.Start();
        var switcher = run.World.Object("Switch").With<ControlsSwitch>().Object.GetComponent<ControlsSwitch>()!;

        switcher.JoystickEnable();
        // The ship's number and the stored one change at once, while the control objects and
        // TouchEnabled are read only after a tick.
        Assert.Equal(1, run.Ship.ctrls);
        Assert.Equal(1, run.Store.GetInt(ProgressKeys.Controls));
        run.Ticks(1);
        Assert.True(run.Ship.Controls[ControlObjects.Joystick].ActiveSelf);
        Assert.False(run.Ship.Controls[ControlObjects.Touch].ActiveSelf);
        Assert.False(run.Ship.TouchEnabled);

        switcher.TouchEnable();
        run.Ticks(1);
        Assert.True(run.Ship.Controls[ControlObjects.Touch].ActiveSelf);
        Assert.True(run.Ship.TouchEnabled);
    }

    [Fact]
    public void Without_a_ship_the_in_level_switch_still_stores_and_the_start_hooks_change_nothing()
    {
        using var world = TestWorlds.Create();
        var store = world.Get<SettingsStore>();
        store.SetInt(ProgressKeys.Controls, 2);
        var switcher = world.Object("Switch").With<ControlsSwitch>().Object.GetComponent<ControlsSwitch>()!;
        switcher.JoystickEnable();
        Assert.Equal(1, store.GetInt(ProgressKeys.Controls));
        // With no ship in the world there is no controller to find, and the call above must store
        // its 1 regardless.
        Assert.Null(switcher.playerCont);

        world.Object("Touchpad").With<EnableTouchpad>();
        // One frame lets the new component start. The stored scheme must still be 1 afterwards, so
        // this hook does not write touch's 0.
        world.Frames(1);
        Assert.Equal(1, store.GetInt(ProgressKeys.Controls));

        world.Object("Pad").With<EnableDPad>();
        world.Frames(1);
        // Here the stored scheme does change: once EnableDPad has had its frame, the 1 left by the
        // joystick button has become 2, the direction pad's number.
        Assert.Equal(2, store.GetInt(ProgressKeys.Controls));
    }
}
