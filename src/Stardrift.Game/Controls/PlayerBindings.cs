using Stardrift.Host;
using Stardrift.Host.Input;

namespace Stardrift.Game.Controls;

/// <summary>
/// The game's actions on top of the host's (steering, weapon switch, pause/back, confirm): the rock field's turn,
/// thrust and fire; the player's bindings of all of them kept in the store; and the names of keys and pad buttons the
/// prompts show.
/// </summary>
public static class PlayerBindings
{
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string Thrust = "Thrust";
    public const string Fire = "Fire";

    /// <summary>The plain store's key of the bindings' stored form.</summary>
    public const string StoreKey = "Bindings";

    /// <summary>Every action the options list, in their order (their captions are in <see cref="ControlTexts"/>).</summary>
    public static readonly string[] Listed =
    [
        InputState.SteerUp,
        InputState.SteerDown,
        InputState.SteerLeft,
        InputState.SteerRight,
        InputState.WeaponSwitch,
        InputState.Cancel,
        InputState.Submit,
        TurnLeft,
        TurnRight,
        Thrust,
        Fire,
    ];

    /// <summary>Defines the game's actions and reads the player's bindings from the store.</summary>
    public static void Install(World world)
    {
        var b = world.Input.Bindings;
        // The rock field flies by the arrows alone unless the player adds a key of their own.
        b.Define(TurnLeft, ActionContext.Field, Key.None, Key.None, Key.Left, Key.PadLeft);
        b.Define(TurnRight, ActionContext.Field, Key.None, Key.None, Key.Right, Key.PadRight);
        b.Define(Thrust, ActionContext.Field, Key.None, Key.PadSouth, Key.Up, Key.PadUp);
        b.Define(Fire, ActionContext.Field, Key.Space, Key.PadWest);
        string stored = world.Storage.GetString(StoreKey);
        if (!b.Load(stored)) world.Log.Write("The stored key bindings give one key to two actions; the default keys are used.");
    }

    /// <summary>Writes the bindings to the store and saves it.</summary>
    public static void Save(World world)
    {
        world.Storage.SetString(StoreKey, world.Input.Bindings.Save());
        world.Storage.Save();
    }

    /// <summary>A prompt for all four steering actions at once.</summary>
    public const string Steer = "Steer";

    /// <summary>
    /// The action's key on the device the player used last (the keyboard's for the pointer): what a prompt shows.
    /// Pause/back and confirm name their fixed key (Escape, Enter, Start) first, the others their bound key.
    /// <see cref="Steer"/> names the four steering keys, or the stick.
    /// </summary>
    public static string Prompt(World world, string action)
    {
        var input = world.Input;
        var device = input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        var b = input.Bindings;
        var t = ControlTexts.For(world);
        if (action == Steer)
        {
            if (device == InputDevice.Gamepad) return t.Stick;
            return t.Name(b.KeyOf(InputState.SteerUp, device)) + t.Name(b.KeyOf(InputState.SteerLeft, device))
                + t.Name(b.KeyOf(InputState.SteerDown, device)) + t.Name(b.KeyOf(InputState.SteerRight, device));
        }
        bool fixedFirst = action is InputState.Cancel or InputState.Submit;
        var bound = b.KeyOf(action, device);
        if (bound != Key.None && !fixedFirst) return t.Name(bound);
        foreach (var k in b.AlwaysKeysOf(action))
            if (InputBindings.DeviceOf(k) == device) return t.Name(k);
        return t.Name(bound);
    }

    /// <summary>What a key or button is called on screen in English (<see cref="ControlTexts.Name"/> in the system language).</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "-",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        Key.Escape => "ESC",
        Key.Tab => "TAB",
        Key.Backspace => "BACKSPACE",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.PadSouth => "(A)",
        Key.PadEast => "(B)",
        Key.PadWest => "(X)",
        Key.PadNorth => "(Y)",
        Key.PadStart => "START",
        Key.PadSelect => "SELECT",
        Key.PadUp => "D-PAD UP",
        Key.PadDown => "D-PAD DOWN",
        Key.PadLeft => "D-PAD LEFT",
        Key.PadRight => "D-PAD RIGHT",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };
}
