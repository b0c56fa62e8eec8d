using System.Numerics;

namespace Stardrift.Host.Input;

/// <summary>
/// Input of the current frame. The window (or a test) writes the raw state between frames through the
/// <c>Feed…</c> methods; the world latches it at the start of each frame, so that "pressed this frame" and touch
/// phases are the same for every behaviour of the frame.
/// A press that is fed and released again before the next frame is not lost: that frame reads it as pressed (for the
/// pointer, a touch that begins where it was pressed) and the frame after as released, as if it had been held for one
/// frame. Feed every press and release in the order they came, not only the state at the end.
/// <para>Typing comes in beside the keys, as <see cref="TextStroke"/>s (<see cref="FeedText(char)"/>,
/// <see cref="FeedTextEdit"/>): the characters the keyboard layout gives and the edits, with the window's key
/// repeat, for a text field being edited. They are not part of a frame's recorded input (only the options read them,
/// never play), and a replay playing back types nothing.</para>
/// </summary>
public sealed class InputState
{
    /// <summary>The virtual axis of steering left (-1) and right (+1): the on-screen controls, else the steer keys and the stick.</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>The virtual axis of steering down (-1) and up (+1): the on-screen controls, else the steer keys and the stick.</summary>
    public const string Vertical = "Vertical";
    /// <summary>The action that switches the ship's weapon; the on-screen switch button presses it too.</summary>
    public const string WeaponSwitch = "WeaponSwitch";
    /// <summary>The action that backs out: pause in flight, close a panel or go back a screen.</summary>
    public const string Cancel = "Cancel";
    /// <summary>The action that presses the focused button of a menu.</summary>
    public const string Submit = "Submit";
    /// <summary>The action that steers left in flight and moves the focus left in menus.</summary>
    public const string SteerLeft = "SteerLeft";
    /// <summary>The action that steers right in flight and moves the focus right in menus.</summary>
    public const string SteerRight = "SteerRight";
    /// <summary>The action that steers up in flight and moves the focus up in menus.</summary>
    public const string SteerUp = "SteerUp";
    /// <summary>The action that steers down in flight and moves the focus down in menus.</summary>
    public const string SteerDown = "SteerDown";

    private readonly bool[] _rawHeld = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _pressFed = new bool[(int)Key.Count];   // went down since the last latch

    private bool _rawPointerDown;
    private Vector2 _rawPointer;
    private bool _pointerPressFed;
    private Vector2 _pointerPressPosition;
    private bool _pointerWasDown;
    private Vector2 _lastPointer;
    private Vector2 _rawStick;
    private Vector2 _stick;
    private readonly Touch[] _touches = new Touch[1];
    private int _touchCount;

    private readonly List<TextStroke> _fedText = new(32);
    private readonly List<TextStroke> _typed = new(32);

    // Values the on-screen controls set during a frame; they answer before the host's own axes.
    private float _virtualH, _virtualV;
    private bool _virtualHSet, _virtualVSet;
    private bool _virtualSwitchPressed, _virtualSwitchLatched;

    /// Sets up the default keys and pad buttons of every action.
    /// <exception cref="InvalidOperationException">More keys are declared than a recorded frame can hold (64).</exception>
    public InputState()
    {
        // A frame's keys are recorded as one bit each in 64.
        if ((int)Key.Count > 64) throw new InvalidOperationException("a replay frame holds at most 64 keys");
        Bindings.Define(SteerLeft, ActionContext.Ship | ActionContext.Menu, Key.A, Key.None, Key.Left, Key.PadLeft);
        Bindings.Define(SteerRight, ActionContext.Ship | ActionContext.Menu, Key.D, Key.None, Key.Right, Key.PadRight);
        Bindings.Define(SteerUp, ActionContext.Ship | ActionContext.Menu, Key.W, Key.None, Key.Up, Key.PadUp);
        Bindings.Define(SteerDown, ActionContext.Ship | ActionContext.Menu, Key.S, Key.None, Key.Down, Key.PadDown);
        Bindings.Define(WeaponSwitch, ActionContext.Ship, Key.Tab, Key.PadRightShoulder, Key.PadNorth, Key.PadLeftShoulder);
        Bindings.Define(Cancel, ActionContext.Ship | ActionContext.Field | ActionContext.Menu, Key.Backspace, Key.PadEast, Key.Escape, Key.PadStart);
        Bindings.Define(Submit, ActionContext.Menu, Key.Space, Key.PadSouth, Key.Enter);
    }

    /// <summary>The player's keys and pad buttons for the named actions; <see cref="GetButton"/> and the host axes read them.</summary>
    public InputBindings Bindings { get; } = new();

    private bool _pointerMoved;

    /// <summary>The device the player touched last: a key, a pad button or the stick, or the pointer (pressed or moved).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    // ---- feeding (window or test, between frames) ----

    /// <summary>Between frames: a key or pad button went down or up. Feed every change in the order it came.</summary>
    /// <param name="key">The key that changed.</param>
    /// <param name="held">True when it went down, false when it came up.</param>
    public void FeedKey(Key key, bool held)
    {
        if (held && !_rawHeld[(int)key]) _pressFed[(int)key] = true;
        _rawHeld[(int)key] = held;
    }

    /// <summary>The primary pointer (the mouse's left button or a finger), in screen pixels from the bottom-left.</summary>
    public void FeedPointer(bool down, Vector2 position)
    {
        if (down && !_rawPointerDown && !_pointerPressFed)
        {
            _pointerPressFed = true;
            _pointerPressPosition = position;
        }
        _rawPointerDown = down;
        _rawPointer = position;
    }

    /// <summary>Between frames: the gamepad's left stick, each axis -1 … 1 (x right, y up), before the dead zone.</summary>
    public void FeedStick(Vector2 stick) => _rawStick = stick;

    /// <summary>At most this many strokes are kept from one frame to the next; the rest of a long paste is dropped.</summary>
    public const int MaxStrokesPerFrame = 1024;

    /// <summary>A character typed (or pasted); control characters and halves of surrogate pairs are dropped.</summary>
    public void FeedText(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c) || _fedText.Count >= MaxStrokesPerFrame) return;
        _fedText.Add(new TextStroke(TextEdit.Character, c));
    }

    /// <summary>A text pasted: each of its characters as if typed.</summary>
    public void FeedText(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++) FeedText(text[i]);
    }

    /// <summary>An editing key went down (or repeated) for the text being typed.</summary>
    public void FeedTextEdit(TextEdit edit)
    {
        if (edit == TextEdit.Character || _fedText.Count >= MaxStrokesPerFrame) return;
        _fedText.Add(new TextStroke(edit));
    }

    /// <summary>Forgets everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawHeld);
        Array.Clear(_pressFed);
        _rawPointerDown = false;
        _pointerPressFed = false;
        _rawStick = Vector2.Zero;
        _fedText.Clear();
    }

    // ---- the world's input door ----

    /// <summary>Notes in <paramref name="frame"/> what this frame holds, as latched.</summary>
    internal void Capture(ref FrameInput frame)
    {
        ulong keys = 0;
        for (int i = 0; i < _held.Length; i++)
            if (_held[i]) keys |= 1UL << i;
        frame.Keys = keys;
        frame.PointerDown = _pointerWasDown;
        frame.PointerX = _lastPointer.X;
        frame.PointerY = _lastPointer.Y;
        frame.StickX = _rawStick.X;
        frame.StickY = _rawStick.Y;
    }

    /// <summary>Feeds a recorded frame in place of the outside, so that latching it gives what the recording latched.</summary>
    internal void Impose(in FrameInput frame)
    {
        for (int i = 0; i < _rawHeld.Length; i++) _rawHeld[i] = (frame.Keys & (1UL << i)) != 0;
        // What the recording latched is exactly what it held: nothing fed between frames is left to add.
        Array.Clear(_pressFed);
        _pointerPressFed = false;
        _rawPointerDown = frame.PointerDown;
        _rawPointer = frame.Pointer;
        _rawStick = frame.Stick;
        // A replay types nothing: what the window typed meanwhile is not the recording's.
        _fedText.Clear();
    }

    // ---- the frame ----

    internal void Latch()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            bool now;
            if (_held[i] && _pressFed[i])
            {
                // Released and pressed again since the last frame: this frame reads the release, the next the press.
                now = false;
            }
            else
            {
                // A press released again before this frame still holds the key for this one frame.
                now = _rawHeld[i] || _pressFed[i];
                _pressFed[i] = false;
            }
            _pressed[i] = now && !_held[i];
            _released[i] = !now && _held[i];
            _held[i] = now;
        }
        _stick = _rawStick.LengthSquared() < 0.04f ? Vector2.Zero : _rawStick;

        bool down;
        Vector2 position;
        if (_pointerWasDown && _pointerPressFed)
        {
            // Released and pressed again since the last frame: this frame ends the touch, the next begins a new one.
            down = false;
            position = _lastPointer;
        }
        else
        {
            // A click that came and went since the last frame begins a touch at the point pressed; it ends next frame.
            down = _rawPointerDown || _pointerPressFed;
            position = _rawPointerDown || !_pointerPressFed ? _rawPointer : _pointerPressPosition;
            _pointerPressFed = false;
        }

        _touchCount = 0;
        if (down || _pointerWasDown)
        {
            ref var t = ref _touches[0];
            t.FingerId = 0;
            t.Position = position;
            t.DeltaPosition = _pointerWasDown ? position - _lastPointer : Vector2.Zero;
            t.Phase = !_pointerWasDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : t.DeltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touchCount = 1;
        }
        _pointerWasDown = down;
        _pointerMoved = position != _lastPointer;
        _lastPointer = position;

        _virtualSwitchPressed = _virtualSwitchLatched;
        _virtualSwitchLatched = false;
        _typed.Clear();
        _typed.AddRange(_fedText);
        _fedText.Clear();
        NoteDevice();
    }

    private void NoteDevice()
    {
        // A mouse moved over the window counts as the pointer in use, until a key or a pad button is pressed.
        if (_pointerMoved || (_touchCount > 0 && _touches[0].Phase == TouchPhase.Began)) LastDevice = InputDevice.Pointer;
        if (_stick.LengthSquared() > 0.25f) LastDevice = InputDevice.Gamepad;
        for (int i = 1; i < _pressed.Length; i++)
        {
            if (!_pressed[i]) continue;
            LastDevice = InputBindings.DeviceOf((Key)i);
            return;
        }
    }

    /// <summary>Clears the on-screen controls' axis values; they set them again every frame they are held.</summary>
    internal void EndFrame()
    {
        _virtualHSet = _virtualVSet = false;
        _virtualH = _virtualV = 0;
    }

    // ---- queries ----

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => _held[(int)key];
    /// <summary>The key went down this frame (true for exactly one frame per press).</summary>
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    /// <summary>The key came up this frame (true for exactly one frame per release).</summary>
    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>The first key or pad button pressed this frame, in the order of <see cref="Key"/>.</summary>
    public bool TryGetPressedKey(out Key key)
    {
        for (int i = 1; i < _pressed.Length; i++)
        {
            if (!_pressed[i]) continue;
            key = (Key)i;
            return true;
        }
        key = Key.None;
        return false;
    }

    /// <summary>What was typed since the last frame, in order (see <see cref="FeedText(char)"/>).</summary>
    public ReadOnlySpan<TextStroke> TypedText => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_typed);

    /// <summary>Either shift key is held.</summary>
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>The gamepad's left stick this frame (x right, y up), zero inside its dead zone.</summary>
    public Vector2 Stick => _stick;

    /// <summary>How many touches <see cref="GetTouch"/> has this frame: 1 while the pointer is down and in the frame it is lifted, else 0.</summary>
    public int TouchCount => _touchCount;
    /// <summary>The touch at <paramref name="index"/>, from 0 to <see cref="TouchCount"/> - 1.</summary>
    /// <exception cref="IndexOutOfRangeException">The index is outside the frame's touches.</exception>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The pointer is down this frame, as latched.</summary>
    public bool PointerHeld => _pointerWasDown;
    /// <summary>Where the pointer is this frame, in screen pixels from the bottom-left, held or not (the mouse is fed while it hovers too).</summary>
    public Vector2 PointerPosition => _lastPointer;

    /// <summary>The host's own axis (keyboard and gamepad), without the on-screen controls.</summary>
    public float GetHostAxis(string name)
    {
        switch (name)
        {
            case Horizontal:
            {
                float k = (GetButton(SteerRight) ? 1f : 0f) - (GetButton(SteerLeft) ? 1f : 0f);
                return k != 0 ? k : Math.Clamp(_stick.X, -1f, 1f);
            }
            case Vertical:
            {
                float k = (GetButton(SteerUp) ? 1f : 0f) - (GetButton(SteerDown) ? 1f : 0f);
                return k != 0 ? k : Math.Clamp(_stick.Y, -1f, 1f);
            }
            default:
                return 0f;
        }
    }

    /// <summary>A virtual axis: the on-screen control that feeds it this frame, else the host's own axis.</summary>
    public float GetAxis(string name)
    {
        if (name == Horizontal && _virtualHSet && _virtualH != 0) return _virtualH;
        if (name == Vertical && _virtualVSet && _virtualV != 0) return _virtualV;
        return GetHostAxis(name);
    }

    /// <summary>A key of the named action (see <see cref="Bindings"/>) went down this frame, or, for the weapon switch,
    /// its on-screen button was pressed.</summary>
    public bool GetButtonDown(string name) =>
        Bindings.Any(name, _pressed) || (name == WeaponSwitch && _virtualSwitchPressed);

    /// <summary>A key of the named action (see <see cref="Bindings"/>) is held this frame; false for a name no binding defines.</summary>
    public bool GetButton(string name) => Bindings.Any(name, _held);

    // ---- on-screen controls ----

    /// <summary>
    /// An on-screen control sets <see cref="Horizontal"/> or <see cref="Vertical"/> for this frame (clamped to -1 … 1); other
    /// names are ignored. The value lasts until the frame ends, so a held control sets it every frame.
    /// </summary>
    public void SetVirtualAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (name == Horizontal) { _virtualH = value; _virtualHSet = true; }
        else if (name == Vertical) { _virtualV = value; _virtualVSet = true; }
    }

    /// <summary>An on-screen button press; it reads as pressed during the next frame.</summary>
    public void PressVirtualButton(string name)
    {
        if (name == WeaponSwitch) _virtualSwitchLatched = true;
    }
}
