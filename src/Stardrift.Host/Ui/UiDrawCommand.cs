using System.Numerics;
using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>What a draw command asks the window to draw.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle; only the left <see cref="UiDrawCommand.Fill"/> part of its width is drawn.</summary>
    Rect,
    /// <summary>A filled rectangle with corners of radius <see cref="UiDrawCommand.Param"/> pixels; filled from the left like <see cref="Rect"/>.</summary>
    RoundedRect,
    /// <summary>A disc inscribed in the rectangle (diameter = the smaller side, centred); <see cref="UiDrawCommand.Fill"/>
    /// below 1 draws a pie slice clockwise from the top.</summary>
    Circle,
    /// <summary>A ring inscribed like <see cref="Circle"/>, <see cref="UiDrawCommand.Param"/> pixels thick; <see cref="UiDrawCommand.Fill"/>
    /// below 1 draws an arc clockwise from the top.</summary>
    Ring,
    /// <summary>A triangle filling the rectangle, pointing up (Param 0), right (1), down (2) or left (3).</summary>
    Triangle,
    /// <summary>Text drawn inside the rectangle: aligned left, centred or right horizontally, centred vertically; "\n" breaks lines.</summary>
    Text,
    /// <summary>The outline of a rectangle with corners of radius <see cref="UiDrawCommand.Param"/> pixels, a line
    /// <see cref="UiDrawCommand.Stroke"/> pixels thick drawn inside its edge (the keyboard focus).</summary>
    Outline,
    /// <summary>A bar: the whole rectangle in <see cref="UiDrawCommand.BackColor"/>, then its left <see cref="UiDrawCommand.Fill"/>
    /// part in <see cref="UiDrawCommand.Color"/>.</summary>
    Slider,
    /// <summary>A text box's line: one line of text from the rectangle's left edge, centred vertically and clipped to
    /// the rectangle. With a <see cref="UiDrawCommand.Caret"/> of 0 or more, a caret in <see cref="UiDrawCommand.BackColor"/>
    /// stands before that character, and a line too long for the rectangle is moved left so the caret stays in it.</summary>
    EditText,
}

/// <summary>Where a line of text sits across its rectangle.</summary>
public enum TextAlign : byte
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>In the middle.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>The shape an image is drawn as.</summary>
public enum UiShape : byte
{
    /// <summary>A plain rectangle.</summary>
    Rect,
    /// <summary>A rectangle with round corners.</summary>
    RoundedRect,
    /// <summary>A disc inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A ring inscribed in the rectangle.</summary>
    Ring,
    /// <summary>A triangle filling the rectangle, pointing the way the image says.</summary>
    Triangle,
}

/// <summary>
/// One thing the window draws over the 3D scene. Rectangles are in pixels of the game's screen with the origin at the
/// <b>top-left</b> and y growing downwards (what a 2D renderer wants); the window adds its own letterbox offset if the
/// game's screen does not fill it. Commands come in drawing order: later ones cover earlier ones.
/// </summary>
public struct UiDrawCommand
{
    /// <summary>What to draw.</summary>
    public UiDrawKind Kind;
    /// <summary>The rectangle in pixels of the game's screen, from its top-left corner, y down.</summary>
    public float Left, Top, Width, Height;

    /// <summary>Shape colour, text colour, or a slider's fill colour.</summary>
    public Rgba Color;

    /// <summary>A slider's background colour, or the caret's colour of <see cref="UiDrawKind.EditText"/>; unused by the other kinds.</summary>
    public Rgba BackColor;

    /// <summary>How much of the shape is drawn, 0 to 1 (see <see cref="UiDrawKind"/>).</summary>
    public float Fill;

    /// <summary>Corner radius in pixels (rounded rect), thickness in pixels (ring) or direction (triangle).</summary>
    public float Param;

    /// <summary>Line thickness in pixels (outline).</summary>
    public float Stroke;

    /// <summary>The label's own characters (not a copy); empty for shapes.</summary>
    public ReadOnlyMemory<char> Chars;

    /// <summary>The characters as a string (made on each call; for tests and logs).</summary>
    public readonly string Text => Chars.ToString();

    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    /// <summary>Where a <see cref="UiDrawKind.Text"/> line sits across the rectangle.</summary>
    public TextAlign Align;
    /// <see cref="UiDrawKind.Text"/> and <see cref="UiDrawKind.EditText"/> are drawn in the bold face.
    public bool Bold;

    /// <summary><see cref="UiDrawKind.EditText"/>: the caret stands before this character; −1 draws none.</summary>
    public int Caret;

    /// <summary>The middle of the rectangle, in the same top-left pixels.</summary>
    public readonly Vector2 Center => new(Left + Width * 0.5f, Top + Height * 0.5f);

    /// <summary>One line for test messages: the kind, the text if any, the rectangle and the font size.</summary>
    public override readonly string ToString() =>
        Kind is UiDrawKind.Text or UiDrawKind.EditText
            ? $"{Kind} \"{Text}\" at ({Left:0.#}, {Top:0.#}) {Width:0.#}x{Height:0.#} {FontSize:0.#}px"
            : $"{Kind} at ({Left:0.#}, {Top:0.#}) {Width:0.#}x{Height:0.#}";
}

/// <summary>An axis-aligned rectangle: corner (X, Y), width and height. Which corner and which way y grows is said
/// wherever a box is used.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    /// <summary>The corner (X, Y).</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The opposite corner (X + Width, Y + Height).</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>The middle of the box.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The point lies inside the box or on its edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
