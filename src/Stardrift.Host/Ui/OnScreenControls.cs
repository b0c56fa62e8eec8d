using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>
/// An on-screen stick. The pointer that presses it drags the knob away from where it went down; the offset, cut to
/// <see cref="Radius"/>, feeds the virtual axes <see cref="HorizontalAxis"/> and <see cref="VerticalAxis"/> in
/// [-1, 1] (right and up positive) every frame it is held. Released, the knob goes back and the axes fall back to the
/// keyboard and gamepad.
/// </summary>
public sealed class OnScreenJoystick : UiElement
{
    private int _owner = -1;
    private Vector2 _start;

    /// <summary>How far the knob travels, in reference pixels; 0 uses half the smaller side of the rect.</summary>
    public float Radius { get => _radius; set => UiChange.Look(this, ref _radius, value); }
    private float _radius;

    /// <summary>The virtual axis the x deflection feeds; only <see cref="InputState.Horizontal"/> and <see cref="InputState.Vertical"/> are heard.</summary>
    public string HorizontalAxis { get; set; } = InputState.Horizontal;
    /// <summary>The virtual axis the y deflection feeds; only <see cref="InputState.Horizontal"/> and <see cref="InputState.Vertical"/> are heard.</summary>
    public string VerticalAxis { get; set; } = InputState.Vertical;

    /// <summary>The colour of the stick's round base.</summary>
    public Rgba BaseColor { get => _baseColor; set => UiChange.Look(this, ref _baseColor, value); }
    private Rgba _baseColor = new(1f, 1f, 1f, 0.25f);
    /// <summary>The colour of the knob.</summary>
    public Rgba KnobColor { get => _knobColor; set => UiChange.Look(this, ref _knobColor, value); }
    private Rgba _knobColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>The knob's diameter as a share of the base's.</summary>
    public float KnobSize { get => _knobSize; set => UiChange.Look(this, ref _knobSize, value); }
    private float _knobSize = 0.45f;

    /// <summary>The stick's current deflection, each axis in [-1, 1], length at most 1.</summary>
    public Vector2 Value { get => _value; private set => UiChange.Look(this, ref _value, value); }
    private Vector2 _value;

    /// <summary>A pointer is holding the stick.</summary>
    public bool Held => _owner >= 0;

    internal override bool HandlesPointer => true;

    private float RadiusPixels
    {
        get
        {
            if (Radius > 0f) return Radius * PixelsPerUnit;
            var size = ScreenMax - ScreenMin;
            return Math.Max(1f, Math.Min(size.X, size.Y) * 0.5f);
        }
    }

    internal override void PointerDown(UiSystem ui, PointerState p)
    {
        if (_owner >= 0) return;
        _owner = p.Id;
        _start = p.Position;
        Value = Vector2.Zero;
    }

    internal override void PointerDrag(UiSystem ui, PointerState p) => Track(p);

    internal override void WhileHeld(UiSystem ui, PointerState p)
    {
        if (_owner != p.Id) return;
        Track(p);
        var input = ui.World.Input;
        input.SetVirtualAxis(HorizontalAxis, Value.X);
        input.SetVirtualAxis(VerticalAxis, Value.Y);
    }

    private void Track(PointerState p)
    {
        if (_owner != p.Id) return;
        var v = (p.Position - _start) / RadiusPixels;
        float len = v.Length();
        Value = len > 1f ? v / len : v;
    }

    internal override void PointerUp(UiSystem ui, PointerState p)
    {
        if (_owner != p.Id) return;
        _owner = -1;
        Value = Vector2.Zero;
    }

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        ui.AddShape(UiDrawKind.Circle, box, BaseColor, 1f, 0f);
        float baseDiameter = Math.Min(box.Size.X, box.Size.Y);
        float travel = Radius > 0f ? Radius * box.Scale.X : baseDiameter * 0.5f;
        float d = baseDiameter * KnobSize;
        var c = box.Center + Value * travel;
        ui.AddShape(UiDrawKind.Circle, new UiLayout(c - new Vector2(d * 0.5f), new Vector2(d), box.Scale), KnobColor, 1f, 0f);
    }
}

/// <summary>
/// Four arrows in a cross (the rect split in thirds): while a pointer is held on an arrow the virtual axes read ±1
/// (a corner holds two arrows, the middle none). The pointer may slide from arrow to arrow.
/// </summary>
public sealed class DirectionPad : UiElement
{
    [Flags]
    private enum Arrows : byte { None = 0, Up = 1, Down = 2, Left = 4, Right = 8 }

    private Arrows _held;
    private long _heldFrame = -1;

    /// <summary>The virtual axis the x of the arrows held feeds; only <see cref="InputState.Horizontal"/> and <see cref="InputState.Vertical"/> are heard.</summary>
    public string HorizontalAxis { get; set; } = InputState.Horizontal;
    /// <summary>The virtual axis the y of the arrows held feeds; only <see cref="InputState.Horizontal"/> and <see cref="InputState.Vertical"/> are heard.</summary>
    public string VerticalAxis { get; set; } = InputState.Vertical;

    /// <summary>The colour of an arrow at rest.</summary>
    public Rgba ArrowColor { get => _arrowColor; set => UiChange.Look(this, ref _arrowColor, value); }
    private Rgba _arrowColor = new(1f, 1f, 1f, 0.3f);
    /// <summary>The colour of an arrow while it is held.</summary>
    public Rgba PressedColor { get => _pressedColor; set => UiChange.Look(this, ref _pressedColor, value); }
    private Rgba _pressedColor = new(1f, 1f, 1f, 0.65f);
    /// <summary>The colour of the square behind the arrows; transparent unless set.</summary>
    public Rgba BackgroundColor { get => _backgroundColor; set => UiChange.Look(this, ref _backgroundColor, value); }
    private Rgba _backgroundColor = Rgba.Clear;

    private bool Current(Arrows a) => _heldFrame == Object.World.Clock.FrameCount && (_held & a) != 0;

    /// <summary>The up arrow is held this frame.</summary>
    public bool UpHeld => Current(Arrows.Up);
    /// <summary>The down arrow is held this frame.</summary>
    public bool DownHeld => Current(Arrows.Down);
    /// <summary>The left arrow is held this frame.</summary>
    public bool LeftHeld => Current(Arrows.Left);
    /// <summary>The right arrow is held this frame.</summary>
    public bool RightHeld => Current(Arrows.Right);

    /// <summary>(right − left, up − down) of the arrows held this frame.</summary>
    public Vector2 Value => new((RightHeld ? 1f : 0f) - (LeftHeld ? 1f : 0f), (UpHeld ? 1f : 0f) - (DownHeld ? 1f : 0f));

    internal override bool HandlesPointer => true;

    private Arrows ArrowsAt(Vector2 screen)
    {
        var size = ScreenMax - ScreenMin;
        if (size.X <= 0f || size.Y <= 0f) return Arrows.None;
        float u = (screen.X - ScreenMin.X) / size.X;
        float v = (screen.Y - ScreenMin.Y) / size.Y;
        if (u < 0f || u > 1f || v < 0f || v > 1f) return Arrows.None;
        var a = Arrows.None;
        if (u < 1f / 3f) a |= Arrows.Left;
        else if (u > 2f / 3f) a |= Arrows.Right;
        if (v < 1f / 3f) a |= Arrows.Down;
        else if (v > 2f / 3f) a |= Arrows.Up;
        return a;
    }

    internal override void WhileHeld(UiSystem ui, PointerState p)
    {
        long frame = ui.World.Clock.FrameCount;
        if (_heldFrame != frame)
        {
            _held = Arrows.None;
            _heldFrame = frame;
        }
        _held |= ArrowsAt(p.Position);
        UiChange.Changed(this);
        var input = ui.World.Input;
        var value = Value;
        input.SetVirtualAxis(HorizontalAxis, value.X);
        input.SetVirtualAxis(VerticalAxis, value.Y);
    }

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        if (BackgroundColor.A > 0f) ui.AddShape(UiDrawKind.RoundedRect, box, BackgroundColor, 1f, box.Size.X / 6f * ui.LayoutPixels);
        var cell = box.Size / 3f;
        Arrow(ui, box, cell, 1, 2, Arrows.Up, 0f);
        Arrow(ui, box, cell, 2, 1, Arrows.Right, 1f);
        Arrow(ui, box, cell, 1, 0, Arrows.Down, 2f);
        Arrow(ui, box, cell, 0, 1, Arrows.Left, 3f);
        // An arrow lit this frame goes dark on the first frame nobody holds it, without a call to say so.
        if (_heldFrame == Object.World.Clock.FrameCount && _held != Arrows.None) ui.LayOutAgainNextTime();
    }

    private void Arrow(UiSystem ui, in UiLayout box, Vector2 cell, int col, int row, Arrows which, float direction)
    {
        var min = box.Min + new Vector2(col * cell.X, row * cell.Y);
        var color = Current(which) ? PressedColor : ArrowColor;
        var inset = cell * 0.08f;
        ui.AddShape(UiDrawKind.RoundedRect, new UiLayout(min + inset, cell - inset * 2f, box.Scale), color, 1f, cell.X * 0.15f * ui.LayoutPixels);
        var tri = cell * 0.3f;
        ui.AddShape(UiDrawKind.Triangle, new UiLayout(min + tri, cell - tri * 2f, box.Scale), color.WithAlpha(Math.Min(1f, color.A + 0.3f)), 1f, direction);
    }
}

/// <summary>
/// An area (usually the whole screen, below the buttons) that takes touches for touch steering. It only marks the
/// touches it takes as its own, so buttons drawn over it still work; the behaviours on its object hear the pointer
/// down and up hooks. <see cref="UiSystem.IsPointerOverUi"/> does not count it as UI.
/// </summary>
public sealed class TouchArea : UiElement
{
    /// <summary>Drawn only when not fully transparent.</summary>
    public Rgba Color { get => _color; set => UiChange.Look(this, ref _color, value); }
    private Rgba _color = Rgba.Clear;

    /// <summary>A pointer that pressed the area is held.</summary>
    public bool Touched { get; private set; }

    /// <summary>The pointer that pressed it (valid while <see cref="Touched"/>).</summary>
    public int PointerId { get; private set; } = -1;

    /// <summary>Where that pointer is, in screen pixels from the bottom-left.</summary>
    public Vector2 TouchPosition { get; private set; }

    internal override bool HandlesPointer => true;

    internal override void PointerDown(UiSystem ui, PointerState p)
    {
        if (Touched) return;
        Touched = true;
        PointerId = p.Id;
        TouchPosition = p.Position;
    }

    internal override void PointerDrag(UiSystem ui, PointerState p)
    {
        if (Touched && PointerId == p.Id) TouchPosition = p.Position;
    }

    internal override void PointerUp(UiSystem ui, PointerState p)
    {
        if (!Touched || PointerId != p.Id) return;
        Touched = false;
        TouchPosition = p.Position;
    }

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        if (Color.A > 0f) ui.AddShape(UiDrawKind.Rect, box, Color, 1f, 0f);
    }
}

/// <summary>Presses a named virtual button ("WeaponSwitch") when clicked; it reads as pressed during the next frame.
/// It draws nothing itself: give its object an image or a button for the look.</summary>
public sealed class VirtualButton : UiElement
{
    /// <summary>The virtual button a click presses; only <see cref="InputState.WeaponSwitch"/> is heard.</summary>
    public string ButtonName { get; set; } = InputState.WeaponSwitch;

    internal override bool HandlesPointer => true;

    internal override void Click(UiSystem ui, PointerState p) => ui.World.Input.PressVirtualButton(ButtonName);
}
