using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>A text label; it does not catch the pointer unless <see cref="UiElement.RaycastTarget"/> is set.</summary>
public sealed class Label : UiElement
{
    // The characters shown; the string form is made only when somebody asks for it, so that numbers that
    // change every frame (a score counting up) cost no garbage.
    private char[] _chars = new char[16];
    private int _length;
    private string? _text = "";

    /// <summary>A white, centred, 32-pixel label that lets the pointer through.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The text shown; null sets "". Reading it after <see cref="SetNumber"/> makes the string once.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text)) return;
            Store(value);
            _text = value;
        }
    }

    /// <summary>Shows <paramref name="value"/> written with <paramref name="format"/> (a standard numeric format such
    /// as "D8"), in the invariant culture, without making a string.</summary>
    public void SetNumber(int value, string format)
    {
        Span<char> digits = stackalloc char[32];
        if (!value.TryFormat(digits, out int written, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            Text = value.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        var shown = digits[..written];
        if (shown.SequenceEqual(_chars.AsSpan(0, _length))) return;
        Store(shown);
        _text = null;
    }

    private void Store(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        UiChange.Repaint(this);
    }

    /// <summary>The text colour; the label of a button that cannot be pressed is drawn at <see cref="DisabledAlpha"/> of its alpha.</summary>
    public Rgba Color { get => _color; set => UiChange.Look(this, ref _color, value); }
    private Rgba _color = Rgba.White;

    /// <summary>In reference pixels; scaled with the canvas like everything else.</summary>
    public float FontSize { get => _fontSize; set => UiChange.Look(this, ref _fontSize, value); }
    private float _fontSize = 32f;

    /// <summary>Where the lines sit across the label's rectangle; they are always centred up and down.</summary>
    public TextAlign Align { get => _align; set => UiChange.Look(this, ref _align, value); }
    private TextAlign _align = TextAlign.Center;
    /// <summary>Drawn in the bold face.</summary>
    public bool Bold { get => _bold; set => UiChange.Look(this, ref _bold, value); }
    private bool _bold;

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        // The text of a button that cannot be pressed is dimmed with it.
        var button = Object.GetComponent<Button>() ?? Object.Parent?.GetComponent<Button>();
        var color = button is { Interactable: false } ? Color with { A = Color.A * DisabledAlpha } : Color;
        ui.AddText(box, _chars.AsMemory(0, _length), color, FontSize, Align, Bold);
    }

    /// <summary>How much of its opacity the label of a button that cannot be pressed keeps.</summary>
    public const float DisabledAlpha = 0.6f;
}

/// <summary>A coloured shape: a rectangle, a rounded rectangle, a disc, a ring or a triangle, optionally only partly filled.</summary>
public sealed class UiImage : UiElement
{
    private float _fill = 1f;

    /// <summary>The shape's colour; a fully transparent image draws nothing.</summary>
    public Rgba Color { get => _color; set => UiChange.Look(this, ref _color, value); }
    private Rgba _color = Rgba.White;
    /// <summary>The shape drawn in the element's rectangle.</summary>
    public UiShape Shape { get => _shape; set => UiChange.Look(this, ref _shape, value); }
    private UiShape _shape = UiShape.Rect;

    /// <summary>0 to 1: the left part of a rectangle, or the arc of a disc or ring clockwise from the top.</summary>
    public float FillAmount
    {
        get => _fill;
        set => UiChange.Look(this, ref _fill, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Corner radius of a rounded rectangle, in reference pixels.</summary>
    public float CornerRadius { get => _cornerRadius; set => UiChange.Look(this, ref _cornerRadius, value); }
    private float _cornerRadius = 12f;

    /// <summary>Thickness of a ring, in reference pixels.</summary>
    public float RingThickness { get => _ringThickness; set => UiChange.Look(this, ref _ringThickness, value); }
    private float _ringThickness = 8f;

    /// <summary>Where a triangle points: up (0), right (1), down (2) or left (3).</summary>
    public int Pointing { get => _pointing; set => UiChange.Look(this, ref _pointing, value); }
    private int _pointing;

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        if (Color.A <= 0f) return;
        switch (Shape)
        {
            case UiShape.RoundedRect: ui.AddShape(UiDrawKind.RoundedRect, box, Color, _fill, CornerRadius * ui.PixelsPerUnit(box)); break;
            case UiShape.Circle: ui.AddShape(UiDrawKind.Circle, box, Color, _fill, 0f); break;
            case UiShape.Ring: ui.AddShape(UiDrawKind.Ring, box, Color, _fill, RingThickness * ui.PixelsPerUnit(box)); break;
            case UiShape.Triangle: ui.AddShape(UiDrawKind.Triangle, box, Color, 1f, Pointing & 3); break;
            default: ui.AddShape(UiDrawKind.Rect, box, Color, _fill, 0f); break;
        }
    }
}

/// <summary>The background of a panel. It catches the pointer, so what lies below an open panel cannot be pressed.
/// A panel is shown by activating its object.</summary>
public sealed class Panel : UiElement
{
    /// <summary>The background colour (a see-through dark blue unless set); a fully transparent panel draws nothing but still catches the pointer.</summary>
    public Rgba Color { get => _color; set => UiChange.Look(this, ref _color, value); }
    private Rgba _color = new(0.05f, 0.06f, 0.12f, 0.85f);

    /// <summary>Corner radius in reference pixels; 0 draws a plain rectangle.</summary>
    public float CornerRadius { get => _cornerRadius; set => UiChange.Look(this, ref _cornerRadius, value); }
    private float _cornerRadius;

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        if (Color.A <= 0f) return;
        if (CornerRadius > 0f) ui.AddShape(UiDrawKind.RoundedRect, box, Color, 1f, CornerRadius * ui.PixelsPerUnit(box));
        else ui.AddShape(UiDrawKind.Rect, box, Color, 1f, 0f);
    }
}
