using System.Numerics;
using Raylib_cs;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The controls of a replay playing in the window, drawn along its top: the state (playing, paused, the end), the
/// speed, the frame and a progress bar. Space pauses and resumes, the full stop (or the right arrow) steps one frame
/// while paused, minus and plus (or the down and up arrows) halve and double the speed between 0.25× and 8×, and a
/// click on the bar pauses. Escape or Backspace leaves the replay. Drawing allocates nothing once a text is made.
/// </summary>
public sealed class ReplayOverlay
{
    public const float MinSpeed = 0.25f;
    public const float MaxSpeed = 8f;

    private static readonly Color Strip = new(0, 0, 0, 170);
    private static readonly Color Bar = new(60, 70, 110, 255);
    private static readonly Color Done = new(255, 205, 90, 255);
    private static readonly Color Text = new(225, 232, 255, 255);

    private readonly Fonts _fonts;
    private readonly char[] _line = new char[96];
    private float _owed;

    public ReplayOverlay(Fonts fonts) => _fonts = fonts;

    public bool Paused { get; set; }

    /// <summary>World frames per window frame.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>The viewer asked to leave the replay.</summary>
    public bool LeaveRequested { get; private set; }

    /// <summary>Reads the overlay's keys and returns how many world frames to play this window frame.</summary>
    public int TakeInput(bool atEnd)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) LeaveRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) Paused = !Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract) || Raylib.IsKeyPressed(KeyboardKey.Down))
            Speed = Math.Max(MinSpeed, Speed / 2f);
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd) || Raylib.IsKeyPressed(KeyboardKey.Up))
            Speed = Math.Min(MaxSpeed, Speed * 2f);
        bool step = Raylib.IsKeyPressed(KeyboardKey.Period) || Raylib.IsKeyPressed(KeyboardKey.Right);
        if (atEnd) return 0;
        if (Paused) return step ? 1 : 0;
        _owed += Speed;
        int frames = (int)_owed;
        _owed -= frames;
        return frames;
    }

    /// <summary>Draws the strip over the game's picture.</summary>
    public void Draw(Rectangle viewport, int played, int total, bool atEnd)
    {
        float s = viewport.Height / 1280f;
        var strip = new Rectangle(viewport.X, viewport.Y, viewport.Width, 86 * s);
        Raylib.DrawRectangleRec(strip, Strip);
        var bar = new Rectangle(viewport.X + 20 * s, viewport.Y + 62 * s, viewport.Width - 40 * s, 12 * s);
        Raylib.DrawRectangleRec(bar, Bar);
        float done = total == 0 ? 1f : Math.Clamp(played / (float)total, 0f, 1f);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), Done);

        int n = 0;
        n = Put(n, atEnd ? "REPLAY END" : Paused ? "REPLAY PAUSED" : "REPLAY");
        n = Put(n, "   ");
        n = PutSpeed(n);
        n = Put(n, "   frame ");
        n = PutInt(n, played);
        n = Put(n, " / ");
        n = PutInt(n, total);
        _fonts.Draw(_line.AsSpan(0, n), new Vector2(viewport.X + 20 * s, viewport.Y + 14 * s), 32 * s, Text, bold: true);
    }

    /// <summary>The title's demo: a caption over the picture, and how to leave it.</summary>
    public void DrawDemoCaption(Rectangle viewport)
    {
        float s = viewport.Height / 1280f;
        var center = new Vector2(viewport.X + viewport.Width / 2, viewport.Y + 330 * s);
        Raylib.DrawRectangleRec(new Rectangle(viewport.X, center.Y - 60 * s, viewport.Width, 120 * s), Strip);
        _fonts.DrawCentered("DEMO", center - new Vector2(0, 12 * s), 72 * s, Done, bold: true);
        _fonts.DrawCentered("press any key", center + new Vector2(0, 40 * s), 26 * s, Text);
    }

    private int Put(int n, string text)
    {
        int k = Math.Min(text.Length, _line.Length - n);
        text.AsSpan(0, k).CopyTo(_line.AsSpan(n));
        return n + k;
    }

    private int PutSpeed(int n)
    {
        string text = Speed switch { 0.25f => "0.25x", 0.5f => "0.5x", 1f => "1x", 2f => "2x", 4f => "4x", _ => "8x" };
        return Put(n, text);
    }

    private int PutInt(int n, int value)
    {
        value.TryFormat(_line.AsSpan(n), out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        return n + written;
    }
}
