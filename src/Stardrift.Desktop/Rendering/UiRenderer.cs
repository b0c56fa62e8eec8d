/*
 * Turns the UI's list of draw commands into raylib calls, in list order, so a later command paints
 * over an earlier one. Draw moves each command's box by the viewport's corner and picks the
 * drawing by kind: simple shapes go straight to raylib, while text, text boxes, triangles and
 * rounded boxes go through helpers. The flat shape shader, when there is one, is switched on
 * before shapes and off before text, so the order of the list also decides how often it changes.
 * Nothing is kept between calls but the fonts, that shader and the switch that turns it off.
 */
using System.Numerics;
using Raylib_cs;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Ui;

namespace Stardrift.Desktop.Rendering;

/// <summary>Draws the UI's draw list over the 3D scene, inside the letterboxed game screen. Runs of shapes go
/// through <see cref="FlatShapes"/>, runs of text through raylib's own shader.</summary>
public sealed class UiRenderer
{
    private readonly Fonts _fonts;
    /// <summary>
    /// Null means there is no flat shader, and shapes then go through whatever shader is current.
    /// </summary>
    private readonly FlatShapes? _flat;

    public UiRenderer(Fonts fonts, FlatShapes? flat = null)
    {
        _fonts = fonts;
        _flat = flat;
    }

    /// <summary>Whether shapes are drawn through the flat shader (when there is one); off only to measure what it saves.</summary>
    public bool DrawShapesFlat { get; set; } = true;

    public void Draw(World world, Rectangle viewport)
    {
        var ui = world.Ui;
        // Laid out now, so that a scene loaded at the end of the frame shows its own UI at once.
        var commands = ui.BuildDrawList();
        float ox = viewport.X, oy = viewport.Y;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // Commands are only moved, not scaled, so their sizes must already be in viewport
            // pixels.
            var r = new Rectangle(ox + c.Left, oy + c.Top, c.Width, c.Height);
            // Begin or End is called for every command, not just when the kind changes, so both
            // must accept repeated calls.
            if (DrawShapesFlat && _flat != null)
            {
                if (c.Kind is UiDrawKind.Text or UiDrawKind.EditText) _flat.End();
                else _flat.Begin();
            }
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    Raylib.DrawRectangleRec(Part(r, c.Fill), ToColor(c.Color));
                    break;
                case UiDrawKind.RoundedRect:
                    DrawRounded(Part(r, c.Fill), c.Param, ToColor(c.Color));
                    break;
                case UiDrawKind.Circle:
                {
                    float radius = MathF.Min(r.Width, r.Height) / 2;
                    var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    // A partial circle is a pie that starts at the top and grows clockwise: a fill
                    // of 0.25 runs from -90 to 0 degrees, the upper right quarter. Zero or less
                    // draws nothing.
                    if (c.Fill >= 0.999f) Raylib.DrawCircleV(center, radius, ToColor(c.Color));
                    else if (c.Fill > 0) Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * c.Fill, 32, ToColor(c.Color));
                    break;
                }
                case UiDrawKind.Ring:
                {
                    float radius = MathF.Min(r.Width, r.Height) / 2;
                    var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    // Param is the ring's thickness, measured inwards from the box's edge; one
                    // larger than the radius gives an inner radius of 0, a full pie.
                    if (c.Fill > 0) Raylib.DrawRing(center, MathF.Max(0, radius - c.Param), radius, -90f, -90f + 360f * Math.Clamp(c.Fill, 0, 1), 48, ToColor(c.Color));
                    break;
                }
                case UiDrawKind.Triangle:
                    DrawTriangle(r, (int)c.Param, ToColor(c.Color));
                    break;
                case UiDrawKind.Text:
                    DrawText(c, r);
                    break;
                case UiDrawKind.EditText:
                    DrawEditText(c, r);
                    break;
                case UiDrawKind.Outline:
                {
                    float min = MathF.Min(r.Width, r.Height);
                    // Raylib takes roundness as a share of half the shorter side, not as pixels: a
                    // radius of 10 in a box 40 high gives 0.5. An empty box gets 0 instead of a
                    // division by zero.
                    float roundness = min > 0 ? Math.Clamp(2f * c.Param / min, 0f, 1f) : 0f;
                    // Raylib draws the line outside the rectangle: move it in so it stays inside the command's box.
                    float t = c.Stroke;
                    var inner = new Rectangle(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
                    Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 8, t, ToColor(c.Color));
                    break;
                }
                case UiDrawKind.Slider:
                {
                    float radius = MathF.Min(r.Height / 2, 10f);
                    // The full track goes first, so that the filled part lies on top of it.
                    DrawRounded(r, radius, ToColor(c.BackColor));
                    if (c.Fill > 0.001f) DrawRounded(Part(r, c.Fill), radius, ToColor(c.Color));
                    break;
                }
            }
        }
        // Ends the flat shader after a list that finishes with a shape, so it does not leak into
        // what is drawn next.
        _flat?.End();
    }

    private void DrawText(in UiDrawCommand c, Rectangle r)
    {
        if (c.Chars.IsEmpty) return;
        var text = c.Chars.Span;
        var color = ToColor(c.Color);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float lineHeight = c.FontSize * 1.15f;
        // Centres the whole block of lines: three lines at size 20 are 69 high, so in a box 100
        // high they start 15.5 below its top.
        float y = r.Y + (r.Height - lines * lineHeight) / 2;
        while (true)
        {
            // Slices the span line by line without making strings. A trailing newline yields an
            // empty last line, which the count above includes too.
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            var size = _fonts.Measure(line, c.FontSize, c.Bold);
            float x = c.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - size.X,
                _ => r.X + (r.Width - size.X) / 2,
            };
            // A soft shadow keeps text readable over bright explosions.
            _fonts.Draw(line, new Vector2(x + 1.5f, y + 1.5f), c.FontSize, new Color(0, 0, 0, (int)(color.A * 0.6f)), c.Bold);
            _fonts.Draw(line, new Vector2(x, y), c.FontSize, color, c.Bold);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineHeight;
        }
    }

    /// <summary>A text box's line, clipped to its box and moved left as far as the caret needs to stay inside it.</summary>
    private void DrawEditText(in UiDrawCommand c, Rectangle r)
    {
        var text = c.Chars.Span;
        float height = c.FontSize * 1.15f;
        float y = r.Y + (r.Height - height) / 2;
        // A negative caret means none is shown and the text stays unshifted; one past the end is
        // cut to the text's length so the slice cannot throw.
        float caretX = c.Caret >= 0 ? _fonts.Measure(text[..Math.Min(c.Caret, text.Length)], c.FontSize, c.Bold).X : 0f;
        // With a box 200 wide and the caret at 250, the shift is 53, which puts the caret 3 pixels
        // inside the right edge.
        float shift = MathF.Max(0f, caretX + 3f - r.Width);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        if (!text.IsEmpty) _fonts.Draw(text, new Vector2(r.X - shift, y), c.FontSize, ToColor(c.Color), c.Bold);
        if (c.Caret >= 0)
            Raylib.DrawRectangleRec(new Rectangle(r.X - shift + caretX, y, MathF.Max(2f, c.FontSize / 14f), height), ToColor(c.BackColor));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Keeps the left share of the box: a fill of 0.25 leaves 50 of 200.
    /// </summary>
    private static Rectangle Part(Rectangle r, float fill) =>
        fill >= 0.999f ? r : new Rectangle(r.X, r.Y, r.Width * Math.Clamp(fill, 0f, 1f), r.Height);

    private static void DrawRounded(Rectangle r, float radius, Color color)
    {
        // A fill of zero arrives here as a box without width and draws nothing.
        if (r.Width <= 0 || r.Height <= 0) return;
        float min = MathF.Min(r.Width, r.Height);
        float roundness = min > 0 ? Math.Clamp(2f * radius / min, 0f, 1f) : 0f;
        if (roundness <= 0.001f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, roundness, 8, color);
    }

    private static void DrawTriangle(Rectangle r, int direction, Color color)
    {
        var tl = new Vector2(r.X, r.Y);
        var tr = new Vector2(r.X + r.Width, r.Y);
        var bl = new Vector2(r.X, r.Y + r.Height);
        var br = new Vector2(r.X + r.Width, r.Y + r.Height);
        var top = new Vector2(r.X + r.Width / 2, r.Y);
        var bottom = new Vector2(r.X + r.Width / 2, r.Y + r.Height);
        var left = new Vector2(r.X, r.Y + r.Height / 2);
        var right = new Vector2(r.X + r.Width, r.Y + r.Height / 2);
        // Raylib wants the corners counter-clockwise on screen.
        switch (direction)
        {
            // 1 points right, 2 down, 3 left and anything else up. A corner order turned the other
            // way would be culled as a back face.
            case 1: Raylib.DrawTriangle(tl, bl, right, color); break;
            case 2: Raylib.DrawTriangle(tl, bottom, tr, color); break;
            case 3: Raylib.DrawTriangle(left, br, tr, color); break;
            default: Raylib.DrawTriangle(top, bl, br, color); break;
        }
    }

    /// <summary>
    /// Clamped before the cast, because a channel above 1 would not fit in a byte; fractions are
    /// cut, so 0.5 becomes 127.
    /// </summary>
    private static Color ToColor(Rgba c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
