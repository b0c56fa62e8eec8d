/*
 * Tests rebinding on the controls page and the storing of bindings. The nested Page class builds a
 * world, starts the title and walks by keys to that page, then lets a test press keys and read the
 * focus, the note and the bindings. Rebinding takes three steps in order: FocusRow reaches the
 * action's button, Enter makes it wait, and the next key is tried as the new binding. The restart
 * test opens several worlds in turn over one directory, to see what a new world reads back.
 */
using Stardrift.Game.Controls;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Controls;

/// <summary>The controls page, worked with the keyboard as a player would: rebinding, conflicts, defaults.</summary>
public class RebindControlsTests
{
    /// <summary>
    /// Owns its world, so each instance needs a using. Once constructed, the controls page is open.
    /// </summary>
    private sealed class Page : IDisposable
    {
        /// <summary>
        /// A directory lets a later world read what was bound here; tests that do not restart leave
        /// it null.
        /// </summary>
        public Page(string? dataDir = null)
        {
            World = StardriftGame.CreateWorld(new WorldOptions { Seed = 7, ThrowOnBehaviourError = true, DataDirectory = dataDir }, TestWorlds.Content);
            World.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
            StardriftGame.StartAtTitle(World);
            World.Frames(1);
            Ui = World.FindWithTag("UI")!;
            // In by the menu's keys: OPTIONS, then down to CONTROLS.
            Press(Key.Down);
            Press(Key.Enter);
            Assert.True(Ui.FindChild("Options")!.ActiveSelf);
            while (Focused != "CONTROLS") Press(Key.Tab);
            Press(Key.Enter);
            Assert.True(Ui.FindChild(OptionsPages.ControlsName)!.ActiveSelf);
        }

        public World World { get; }
        public SceneObject Ui { get; }
        public InputBindings Bindings => World.Input.Bindings;

        /// <summary>
        /// On a row's key button this is the name of the bound key, such as TAB, or the waiting
        /// text, so tests use it to read the row's state too.
        /// </summary>
        public string? Focused => UiSystem.For(World).Focus.FocusedObject?.FindChild("Label")?.GetComponent<Label>()?.Text;

        public string Note => Ui.FindChild(OptionsPages.ControlsName)!.GetComponent<RebindControls>()!.note!.Text;

        public void Press(Key key)
        {
            World.Input.FeedKey(key, true);
            World.Step();
            World.Input.FeedKey(key, false);
            World.Step();
        }

        /// <summary>Moves the focus to the key button of the listed action's row, by Tab.</summary>
        public void FocusRow(string action)
        {
            // An action that is not listed gives -1, hence a target of -2 below. No index equals
            // that, so the search ends in the exception.
            int row = Array.IndexOf(PlayerBindings.Listed, action);
            var target = UiSystem.For(World).Focus;
            // Bounded, so that a row the focus never reaches ends in the exception and not in an
            // endless loop.
            for (int i = 0; i < 60; i++)
            {
                var o = target.FocusedObject!;
                var card = o.Parent!;
                // Only children with a Button are counted, as other children of the card would
                // shift the positions. A row takes up two places, so the key button of row 3 has
                // index 6.
                int index = card.Children.Where(c => c.GetComponent<Button>() != null).ToList().IndexOf(o);
                if (index == row * 2) return;
                Press(Key.Tab);
            }
            throw new InvalidOperationException("row not reached");
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Pressing_a_row_then_a_key_binds_it_shows_it_and_keeps_it()
    {
        using var page = new Page();
        page.FocusRow(InputState.WeaponSwitch);
        page.Press(Key.Enter);
        Assert.Equal(ControlTexts.Variants[0].Waiting, page.Focused);
        page.Press(Key.Down); // a key to bind, not a move of the focus: the arrows are the menus' own, so it is refused
        Assert.Contains("kept for the menus", page.Note);
        Assert.Equal("TAB", page.Focused);

        // The refusal ended the wait and left TAB in place, so Enter has to open the row again
        // before Q can be bound.
        page.Press(Key.Enter);
        page.Press(Key.Q);
        Assert.Equal("Q", page.Focused);
        Assert.Equal(Key.Q, page.Bindings.KeyOf(InputState.WeaponSwitch, InputDevice.Keyboard));
        // The stored form is the action's name, the keyboard key, a comma and the pad key. The
        // match stops at the comma and so leaves the pad key open.
        Assert.Contains("WeaponSwitch=Q,", page.World.Storage.GetString(PlayerBindings.StoreKey));

        page.Press(Key.Enter);
        page.Press(Key.PadNorth); // a pad button goes to the pad column
        // The device of the pressed key decides which binding changes, not the button that was
        // waiting: PadNorth is taken for the pad and Q stays on the keyboard.
        Assert.Equal(Key.PadNorth, page.Bindings.KeyOf(InputState.WeaponSwitch, InputDevice.Gamepad));
        Assert.Equal(Key.Q, page.Bindings.KeyOf(InputState.WeaponSwitch, InputDevice.Keyboard));

        page.Press(Key.Enter);
        // Ends only the wait. The same key leaves the page when no row is waiting, hence the check
        // below that the page is still open.
        page.Press(Key.Escape);
        Assert.Equal("Kept as it was.", page.Note);
        Assert.Equal(Key.Q, page.Bindings.KeyOf(InputState.WeaponSwitch, InputDevice.Keyboard));
        Assert.True(page.Ui.FindChild(OptionsPages.ControlsName)!.ActiveSelf, "Escape while waiting does not leave the page");
    }

    [Fact]
    public void A_key_another_action_holds_swaps_the_two_and_says_so_and_defaults_undo_everything()
    {
        using var page = new Page();
        page.FocusRow(InputState.WeaponSwitch);
        page.Press(Key.Enter);
        // A belongs to steer left by default and Tab to the weapon switch. After the swap each
        // action has the other's key, so neither is left without one and no key serves two
        // actions.
        page.Press(Key.A);
        Assert.Equal("A was on steer left:\nthe two swapped.", page.Note);
        Assert.Equal(Key.Tab, page.Bindings.KeyOf(InputState.SteerLeft, InputDevice.Keyboard));
        Assert.False(page.Bindings.FindConflict(out _, out _, out _));

        while (page.Focused != "DEFAULTS") page.Press(Key.Tab);
        page.Press(Key.Enter);
        Assert.Equal(Key.A, page.Bindings.KeyOf(InputState.SteerLeft, InputDevice.Keyboard));
        Assert.Equal(Key.Tab, page.Bindings.KeyOf(InputState.WeaponSwitch, InputDevice.Keyboard));
        Assert.Equal("", page.World.Storage.GetString(PlayerBindings.StoreKey));

        // No row is waiting now, so Escape leaves the page, unlike in the test above.
        page.Press(Key.Escape); // the page's way back
        Assert.True(page.Ui.FindChild("Options")!.ActiveSelf);
    }

    [Fact]
    public void Bindings_survive_a_restart_and_a_broken_stored_form_falls_back_to_the_defaults()
    {
        // A unique name keeps repeated or parallel runs from reading each other's bindings.
        string dir = Path.Combine(Path.GetTempPath(), "stardrift-rebind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The block closes this world before the next one opens on the directory. Nothing here
            // saves explicitly, so binding the key or disposing the world has to put it there.
            using (var page = new Page(dir))
            {
                page.FocusRow(PlayerBindings.Fire);
                page.Press(Key.Enter);
                page.Press(Key.F);
            }
            using (var again = StardriftGame.CreateWorld(new WorldOptions { Seed = 1, DataDirectory = dir }, TestWorlds.Content))
            {
                Assert.Equal(Key.F, again.Input.Bindings.KeyOf(PlayerBindings.Fire, InputDevice.Keyboard));
                // Replaces the whole stored form, including F for fire. It gives steer left the
                // weapon switch's default key and names no other action.
                again.Storage.SetString(PlayerBindings.StoreKey, "SteerLeft=Tab,None;");
            }
            using var broken = StardriftGame.CreateWorld(new WorldOptions { Seed = 1, DataDirectory = dir }, TestWorlds.Content);
            // Both go back to their defaults: steer left is A and not the stored Tab, and fire is
            // Space and not the F from before.
            Assert.Equal(Key.A, broken.Input.Bindings.KeyOf(InputState.SteerLeft, InputDevice.Keyboard));
            Assert.Equal(Key.Space, broken.Input.Bindings.KeyOf(PlayerBindings.Fire, InputDevice.Keyboard));
        }
        finally
        {
            // The last world is declared inside the try block and is therefore disposed before
            // this runs, so none is still open on the directory.
            Directory.Delete(dir, recursive: true);
        }
    }
}
