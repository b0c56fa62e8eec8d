using System.Numerics;
using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>
/// The immediate-mode GUI for a behaviour's GUI hook: <c>if (Gui.For(World).Button(new UiBox(10, 10, 150, 50), "Show Ad")) …</c>.
/// Boxes are in reference pixels with the origin at the <b>top-left</b> of the reference area and y down. A button
/// answers true once per press: in the frame a pointer that went down inside it is released inside it. What is
/// called this frame is drawn over the canvases until the next GUI pass. It needs no event system and works headless.
/// </summary>
public sealed class Gui
{
    private readonly UiSystem _ui;

    internal Gui(UiSystem ui) => _ui = ui;

    /// <summary>The GUI of <paramref name="world"/>, for a behaviour's GUI hook.</summary>
    public static Gui For(World world) => world.Ui.Gui;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;
    /// <summary>The colour of labels and button texts.</summary>
    public Rgba TextColor { get; set; } = Rgba.White;
    /// <summary>The colour of a button at rest.</summary>
    public Rgba ButtonColor { get; set; } = new(0.25f, 0.25f, 0.3f, 0.9f);
    /// <summary>The colour of a button while a pointer that went down inside it is held there.</summary>
    public Rgba ButtonPressedColor { get; set; } = new(0.15f, 0.15f, 0.2f, 0.95f);
    /// <summary>Where a label's text sits across its box.</summary>
    public TextAlign LabelAlign { get; set; } = TextAlign.Left;

    /// <summary>Draws a button; true when it was clicked in this frame's pointer input.</summary>
    public bool Button(UiBox box, string text)
    {
        ToScreen(box, out var min, out var max);
        bool clicked = false, pressed = false;
        var pointers = _ui.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!Inside(p.Start, min, max) || !Inside(p.Position, min, max)) continue;
            if (p.EndedThisFrame && !p.Canceled) clicked = true;
            else if (p.Down) pressed = true;
        }
        var cmd = Command(UiDrawKind.RoundedRect, min, max);
        cmd.Color = pressed ? ButtonPressedColor : ButtonColor;
        cmd.Param = Math.Min(max.X - min.X, max.Y - min.Y) * 0.15f;
        _ui.AddGuiCommand(cmd);
        AddText(min, max, text, TextAlign.Center);
        return clicked;
    }

    /// <summary>Draws a line of text in the box, aligned by <see cref="LabelAlign"/>.</summary>
    public void Label(UiBox box, string text)
    {
        ToScreen(box, out var min, out var max);
        AddText(min, max, text, LabelAlign);
    }

    private void AddText(Vector2 min, Vector2 max, string text, TextAlign align)
    {
        if (string.IsNullOrEmpty(text)) return;
        var cmd = Command(UiDrawKind.Text, min, max);
        cmd.Color = TextColor;
        cmd.Chars = text.AsMemory();
        cmd.FontSize = FontSize * _ui.Scale * _ui.TextBoost(FontSize);
        cmd.Align = align;
        _ui.AddGuiCommand(cmd);
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>A top-left reference box to a screen rectangle with y up.</summary>
    private void ToScreen(UiBox box, out Vector2 min, out Vector2 max)
    {
        var bottomLeft = new Vector2(box.X, UiSystem.ReferenceHeight - box.Y - box.Height);
        min = _ui.ReferenceToScreen(bottomLeft);
        max = min + new Vector2(box.Width, box.Height) * _ui.Scale;
    }

    private UiDrawCommand Command(UiDrawKind kind, Vector2 min, Vector2 max) => new()
    {
        Kind = kind,
        Left = min.X,
        Top = _ui.ScreenHeight - max.Y,
        Width = max.X - min.X,
        Height = max.Y - min.Y,
        Fill = 1f,
    };
}
