/*
 * Checks that actions sharing a context never end up on one key, that changed bindings survive
 * storing, and that the input state reads actions through them. Most tests start from the four
 * actions of Sample, change them with Bind or Load, then read each device's slot back with KeyOf.
 * A clash met by Bind is settled by a swap, while a clash found by Load rejects the stored text as
 * a whole.
 */
using Stardrift.Host.Input;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// The contexts matter to the tests: Left meets Switch in Ship and Confirm in Menu, while Fire
    /// is alone in Field. That is why Fire and Confirm may both start on Space.
    /// </summary>
    private static InputBindings Sample()
    {
        var b = new InputBindings();
        b.Define("Left", ActionContext.Ship | ActionContext.Menu, Key.A, Key.None, Key.Left);
        b.Define("Switch", ActionContext.Ship, Key.Tab, Key.PadRightShoulder);
        b.Define("Confirm", ActionContext.Menu, Key.Space, Key.PadSouth, Key.Enter);
        b.Define("Fire", ActionContext.Field, Key.Space, Key.PadWest);
        return b;
    }

    [Theory]
    // A key no one else holds: no conflict.
    [InlineData("Switch", Key.Q, null, "Switch", Key.Q, "Left", Key.A)]
    // Left holds A in a shared context: the two swap.
    [InlineData("Switch", Key.A, "Left", "Switch", Key.A, "Left", Key.Tab)]
    // Fire and Confirm share no context: both keep Space.
    [InlineData("Fire", Key.Space, null, "Fire", Key.Space, "Confirm", Key.Space)]
    // A pad button goes to the pad slot, and swaps only with pad slots.
    [InlineData("Switch", Key.PadSouth, null, "Switch", Key.PadSouth, "Confirm", Key.PadSouth)]
    [InlineData("Confirm", Key.PadRightShoulder, null, "Confirm", Key.PadRightShoulder, "Switch", Key.PadRightShoulder)]
    public void Binding_a_key_resolves_a_conflict_in_a_shared_context_by_swapping(
        string action, Key key, string? displaced, string a, Key aKey, string other, Key otherKey)
    {
        // In the swap case Switch takes A from Left, and Left receives Tab, the key Switch gave
        // up. The displaced action is reported by name, or null when nothing had to move.
        var b = Sample();
        Assert.True(b.Bind(action, key, out var was));
        Assert.Equal(displaced, was);
        var device = InputBindings.DeviceOf(key);
        Assert.Equal(aKey, b.KeyOf(a, device));
        Assert.Equal(otherKey, b.KeyOf(other, InputBindings.DeviceOf(otherKey)));
        Assert.False(b.FindConflict(out _, out _, out _));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F11)]
    [InlineData(Key.Left)]
    [InlineData(Key.PadUp)]
    [InlineData(Key.PadStart)]
    public void Keys_the_menus_keep_for_themselves_cannot_be_bound(Key key)
    {
        // A refused key must leave the old binding in place, not an empty slot.
        var b = Sample();
        Assert.False(b.Bind("Switch", key, out _));
        Assert.Equal(Key.Tab, b.KeyOf("Switch", InputDevice.Keyboard));
    }

    [Fact]
    public void The_stored_form_keeps_changes_over_the_defaults_and_restore_defaults_undoes_them()
    {
        var b = Sample();
        // This one call changes two actions, since Left is swapped onto Tab. Both changes have to
        // survive the round trip.
        b.Bind("Switch", Key.A, out _);
        b.Bind("Fire", Key.PadNorth, out _);
        string stored = b.Save();

        // Loading lays the stored changes over a fresh set of defaults, as at a new start of the
        // game.
        var again = Sample();
        Assert.True(again.Load(stored));
        Assert.Equal((Key.A, Key.Tab, Key.PadNorth),
            (again.KeyOf("Switch", InputDevice.Keyboard), again.KeyOf("Left", InputDevice.Keyboard), again.KeyOf("Fire", InputDevice.Gamepad)));

        // With the defaults back no change is left to store, so Save has nothing to write.
        again.RestoreDefaults();
        Assert.Equal(string.Empty, again.Save());
        Assert.Equal(Key.A, again.KeyOf("Left", InputDevice.Keyboard));
    }

    [Theory]
    [InlineData("Left=Tab,None;")]                 // two actions of one context on Tab
    public void A_stored_form_with_a_conflict_is_not_used(string stored)
    {
        // The text names only Left, so Switch keeps its default Tab and the two clash in Ship.
        // Load then returns false and leaves both bindings as they were.
        var b = Sample();
        Assert.False(b.Load(stored));
        Assert.Equal((Key.A, Key.Tab), (b.KeyOf("Left", InputDevice.Keyboard), b.KeyOf("Switch", InputDevice.Keyboard)));
    }

    [Theory]
    [InlineData("Nothing=Q,None;Switch=Q,None;")]   // an unknown action is left out
    [InlineData("Switch=Q,Banana;")]               // an unknown pad button too
    [InlineData("Switch=Q,PadSouth;garbage;=;Left")] // and broken entries
    [InlineData("Switch=Q,Escape;")]               // a keyboard key in the pad slot is not taken
    [InlineData("Switch=Q")]                       // the key alone
    public void Broken_parts_of_the_stored_form_are_left_out(string stored)
    {
        // Unlike a conflict, a broken entry costs only itself: Load still returns true and the
        // readable part, Q for Switch, is applied.
        var b = Sample();
        Assert.True(b.Load(stored));
        Assert.Equal(Key.Q, b.KeyOf("Switch", InputDevice.Keyboard));
        Assert.Equal(Key.A, b.KeyOf("Left", InputDevice.Keyboard));
        Assert.NotEqual(Key.Escape, b.KeyOf("Switch", InputDevice.Gamepad));
    }

    [Fact]
    public void The_input_state_reads_actions_through_the_bindings_and_notes_the_device()
    {
        var world = TestWorld.Create();
        var input = world.Input;
        Assert.True(input.Bindings.Bind(InputState.SteerLeft, Key.J, out _));
        input.FeedKey(Key.J, true);
        world.Step();
        Assert.Equal(-1f, input.GetAxis(InputState.Horizontal));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // Both changes arrive between the same two frames. An axis of 0 with A held shows that
        // rebinding took the old key away.
        input.FeedKey(Key.J, false);
        input.FeedKey(Key.A, true); // no longer a steering key
        world.Step();
        Assert.Equal(0f, input.GetAxis(InputState.Horizontal));

        // A is still held here, so the device noted last follows the newest press, not the keys
        // that are down.
        input.FeedKey(Key.PadRightShoulder, true);
        world.Step();
        Assert.True(input.GetButtonDown(InputState.WeaponSwitch));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.FeedKey(Key.PadRightShoulder, false);
        input.FeedKey(Key.PadLeft, true); // the direction pad steers like the stick
        world.Step();
        Assert.Equal(-1f, input.GetAxis(InputState.Horizontal));
    }
}
