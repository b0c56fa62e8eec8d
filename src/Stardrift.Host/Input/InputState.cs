using System.Numerics;

namespace Stardrift.Host.Input;

/// <summary>
/// Input of the current frame. The window (or a test) writes the raw state between frames through the
/// <c>Feed…</c> methods; the world latches it at the start of each frame, so that "pressed this frame" and touch
/// phases are the same for every behaviour of the frame.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string WeaponSwitch = "WeaponSwitch";
    public const string Cancel = "Cancel";

    private readonly bool[] _rawHeld = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];

    private bool _rawPointerDown;
    private Vector2 _rawPointer;
    private bool _pointerWasDown;
    private Vector2 _lastPointer;
    private Vector2 _rawStick;
    private Vector2 _stick;
    private readonly Touch[] _touches = new Touch[1];
    private int _touchCount;

    // Values the on-screen controls set during a frame; they answer before the host's own axes.
    private float _virtualH, _virtualV;
    private bool _virtualHSet, _virtualVSet;
    private bool _virtualSwitchPressed, _virtualSwitchLatched;

    // ---- feeding (window or test, between frames) ----

    public void FeedKey(Key key, bool held) => _rawHeld[(int)key] = held;

    /// <summary>The primary pointer (the mouse's left button or a finger), in screen pixels from the bottom-left.</summary>
    public void FeedPointer(bool down, Vector2 position)
    {
        _rawPointerDown = down;
        _rawPointer = position;
    }

    public void FeedStick(Vector2 stick) => _rawStick = stick;

    /// <summary>Forgets everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawHeld);
        _rawPointerDown = false;
        _rawStick = Vector2.Zero;
    }

    // ---- the world's input door ----

    /// <summary>Notes in <paramref name="frame"/> what this frame holds, as latched.</summary>
    internal void Capture(ref FrameInput frame)
    {
        uint keys = 0;
        for (int i = 0; i < _held.Length; i++)
            if (_held[i]) keys |= 1u << i;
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
        for (int i = 0; i < _rawHeld.Length; i++) _rawHeld[i] = (frame.Keys & (1u << i)) != 0;
        _rawPointerDown = frame.PointerDown;
        _rawPointer = frame.Pointer;
        _rawStick = frame.Stick;
    }

    // ---- the frame ----

    internal void Latch()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            bool now = _rawHeld[i];
            _pressed[i] = now && !_held[i];
            _released[i] = !now && _held[i];
            _held[i] = now;
        }
        _stick = _rawStick.LengthSquared() < 0.04f ? Vector2.Zero : _rawStick;

        _touchCount = 0;
        if (_rawPointerDown || _pointerWasDown)
        {
            ref var t = ref _touches[0];
            t.FingerId = 0;
            t.Position = _rawPointer;
            t.DeltaPosition = _pointerWasDown ? _rawPointer - _lastPointer : Vector2.Zero;
            t.Phase = !_pointerWasDown ? TouchPhase.Began
                : !_rawPointerDown ? TouchPhase.Ended
                : t.DeltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touchCount = 1;
        }
        _pointerWasDown = _rawPointerDown;
        _lastPointer = _rawPointer;

        _virtualSwitchPressed = _virtualSwitchLatched;
        _virtualSwitchLatched = false;
    }

    /// <summary>Clears the on-screen controls' axis values; they set them again every frame they are held.</summary>
    internal void EndFrame()
    {
        _virtualHSet = _virtualVSet = false;
        _virtualH = _virtualV = 0;
    }

    // ---- queries ----

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => _touches[index];

    public bool PointerHeld => _pointerWasDown;
    public Vector2 PointerPosition => _lastPointer;

    /// <summary>The host's own axis (keyboard and gamepad), without the on-screen controls.</summary>
    public float GetHostAxis(string name)
    {
        switch (name)
        {
            case Horizontal:
            {
                float k = (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);
                return k != 0 ? k : Math.Clamp(_stick.X, -1f, 1f);
            }
            case Vertical:
            {
                float k = (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f);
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

    public float GetAxisRaw(string name) => GetAxis(name);

    public bool GetButtonDown(string name) => name switch
    {
        WeaponSwitch => GetKeyDown(Key.Tab) || _virtualSwitchPressed,
        Cancel => GetKeyDown(Key.Escape) || GetKeyDown(Key.Backspace),
        _ => false,
    };

    public bool GetButton(string name) => name switch
    {
        WeaponSwitch => GetKey(Key.Tab),
        Cancel => GetKey(Key.Escape) || GetKey(Key.Backspace),
        _ => false,
    };

    // ---- on-screen controls ----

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
