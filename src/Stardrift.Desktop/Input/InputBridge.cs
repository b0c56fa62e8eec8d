using System.Numerics;
using Raylib_cs;
using Stardrift.Host;
using Key = Stardrift.Host.Input.Key;
using TextEdit = Stardrift.Host.Input.TextEdit;

namespace Stardrift.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, mouse and gamepad to the world between frames. The mouse's left button is the touch;
/// its position is given in pixels of the game's screen (the letterboxed viewport) from the bottom-left.
/// </summary>
public sealed class InputBridge : IDisposable
{
    private readonly ShortClicks _clicks = new();

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.P, KeyboardKey.P),
        (Key.M, KeyboardKey.M), (Key.F11, KeyboardKey.F11), (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.N, KeyboardKey.N),
        (Key.O, KeyboardKey.O), (Key.R, KeyboardKey.R), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V),
        (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
    ];

    private static readonly (Key Key, GamepadButton Raylib)[] PadButtons =
    [
        (Key.PadSouth, GamepadButton.RightFaceDown), (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadWest, GamepadButton.RightFaceLeft), (Key.PadNorth, GamepadButton.RightFaceUp),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadSelect, GamepadButton.MiddleLeft),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
    ];

    // The keys that edit a text being typed, with the window's key repeat.
    private static readonly (KeyboardKey Raylib, TextEdit Edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, TextEdit.Backspace), (KeyboardKey.Delete, TextEdit.Delete),
        (KeyboardKey.Home, TextEdit.Home), (KeyboardKey.End, TextEdit.End),
        (KeyboardKey.Left, TextEdit.Left), (KeyboardKey.Right, TextEdit.Right),
    ];

    private bool _hadFocus = true;
    private bool _padConnected;

    /// <summary>The window went into the background during this frame.</summary>
    public bool LostFocus { get; private set; }

    /// <summary>A key went down, the mouse was clicked or the stick moved this frame (the title's demo ends on any).</summary>
    public static bool AnyInput()
    {
        if (Raylib.GetKeyPressed() != 0) return true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)) return true;
        if (!Raylib.IsGamepadAvailable(0)) return false;
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        return x * x + y * y > 0.09f || Raylib.GetGamepadButtonPressed() != 0;
    }

    public void Feed(World world, Rectangle viewport, bool focused)
    {
        var input = world.Input;
        LostFocus = !focused && _hadFocus;
        var (presses, releases) = _clicks.Take();
        if (!focused)
        {
            // Nothing stays held while the window is in the background.
            if (_hadFocus) input.ReleaseAll();
            _hadFocus = false;
            return;
        }
        _hadFocus = true;

        // The window keeps every key pressed since the last frame in a queue: a key pressed and released between two
        // frames is fed as a press before the state at the end, so the world still sees it.
        bool paste = false;
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            foreach (var (key, raylibKey) in Keys)
                if ((int)raylibKey == pressed) input.FeedKey(key, true);
            foreach (var (raylibKey, edit) in EditKeys)
                if ((int)raylibKey == pressed) input.FeedTextEdit(edit);
            paste |= pressed == (int)KeyboardKey.V && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
                || pressed == (int)KeyboardKey.Insert && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        }
        foreach (var (key, raylibKey) in Keys) input.FeedKey(key, Raylib.IsKeyDown(raylibKey));
        FeedTyping(world, paste);

        var mouse = Raylib.GetMousePosition();
        var inGame = new Vector2(mouse.X - viewport.X, viewport.Height - (mouse.Y - viewport.Y));
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (presses > 0 && releases > 0 && Raylib.IsCursorOnScreen())
        {
            // A click came and went since the last frame: it is fed as a press and a release before the state now.
            input.FeedPointer(true, inGame);
            input.FeedPointer(false, inGame);
        }
        input.FeedPointer(down, inGame);

        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad != _padConnected)
        {
            // Plugged in or pulled out mid-run: the game goes on; its buttons count from this frame.
            _padConnected = pad;
            world.Log.Write(pad ? "Gamepad connected: " + Raylib.GetGamepadName_(0) : "Gamepad disconnected");
        }
        if (pad)
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.FeedStick(new Vector2(x, y));
            foreach (var (key, button) in PadButtons) input.FeedKey(key, Raylib.IsGamepadButtonDown(0, button));
        }
        else
        {
            // Unplugged (or never there): nothing of it stays held; plugged in again, it is read from the next frame.
            input.FeedStick(Vector2.Zero);
            foreach (var (key, _) in PadButtons) input.FeedKey(key, false);
        }
    }

    /// <summary>The characters the keyboard layout gave, the editing keys held down long enough to repeat, and the
    /// clipboard when pasted into a text being edited (read only then).</summary>
    private static void FeedTyping(World world, bool paste)
    {
        var input = world.Input;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.FeedText((char)c);
        foreach (var (raylibKey, edit) in EditKeys)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) input.FeedTextEdit(edit);
        if (!paste || !world.Ui.IsTyping) return;
        string? clipboard = Raylib.GetClipboardText_();
        if (!string.IsNullOrEmpty(clipboard)) input.FeedText(clipboard.AsSpan());
    }

    public void Dispose() => _clicks.Dispose();
}
