using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stardrift.Host.Platform;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The local rewarded video, drawn over everything while it plays: a dark full-screen card with its title, a little
/// animated scene of a ship shooting at drifting rocks, the countdown and, once the video may be skipped, a Skip
/// button. While it plays it takes the mouse and Escape: a click on Skip or Escape skips, and the game hears neither,
/// nor a button or key still held from the video after it ends. Sizes follow the game's 720 × 1280 layout; drawing
/// allocates nothing.
/// </summary>
public sealed class VideoOverlay
{
    // The screen's words in English and in Russian: title, advert mark, skip, hint, "ends in", "skip in".
    private static readonly string[][] Words =
    [
        ["Rewarded video", "AD", "Skip", "Watch to the end for your reward", "Ends in ", "Skip in "],
        ["Видео с наградой", "РЕКЛАМА", "Пропустить", "Досмотри до конца, чтобы получить награду", "Конец через ", "Пропуск через "],
    ];

    private readonly string Title;
    private readonly string Mark;
    private readonly string SkipText;
    private readonly string Hint;
    private const int MaxSeconds = 100;

    private static readonly Color Back = new(5, 7, 15, 255);
    private static readonly Color Card = new(14, 19, 38, 255);
    private static readonly Color Space = new(8, 12, 30, 255);
    private static readonly Color Gold = new(255, 205, 90, 255);
    private static readonly Color Text = new(225, 232, 255, 255);
    private static readonly Color Dim = new(150, 160, 190, 255);
    private static readonly Color Button = new(242, 128, 38, 255);
    private static readonly Color ButtonHot = new(255, 160, 70, 255);
    private static readonly Color Rock = new(120, 110, 100, 255);
    private static readonly Color RockLight = new(165, 150, 135, 255);
    private static readonly Color Ship = new(120, 200, 255, 255);
    private static readonly Color Bolt = new(255, 90, 70, 255);
    private static readonly Color BarBack = new(40, 46, 75, 255);

    private readonly Fonts _fonts;

    // The countdown's texts, made once.
    private readonly string[] _endsIn = new string[MaxSeconds];
    private readonly string[] _skipIn = new string[MaxSeconds];

    private bool _held;        // the video took the mouse or Escape, and it is still held
    private bool _pressedSkip; // the mouse went down on the Skip button

    /// <param name="fonts">The fonts the screen is written in.</param>
    /// <param name="language">The system language: "Russian" gives the Russian screen, anything else the English one.</param>
    public VideoOverlay(Fonts fonts, string language = "English")
    {
        _fonts = fonts;
        var words = Words[language == "Russian" ? 1 : 0];
        (Title, Mark, SkipText, Hint) = (words[0], words[1], words[2], words[3]);
        for (int i = 0; i < MaxSeconds; i++)
        {
            _endsIn[i] = words[4] + i.ToString(CultureInfo.InvariantCulture);
            _skipIn[i] = words[5] + i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Call once a frame before the world hears its input: plays the Skip button and Escape, and returns true while
    /// the game must not hear the mouse or the keyboard.
    /// </summary>
    public bool TakeInput(IRewardedVideo videos, Rectangle viewport)
    {
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool escape = Raylib.IsKeyDown(KeyboardKey.Escape);
        if (videos is not LocalRewardedVideo video || !video.IsShowing)
        {
            _pressedSkip = false;
            // What was pressed during the video stays the video's until it is let go.
            if (_held && (mouse || escape)) return true;
            _held = false;
            return false;
        }

        _held = true;
        var skip = SkipButton(viewport);
        var at = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pressedSkip = Raylib.CheckCollisionPointRec(at, skip);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (_pressedSkip && Raylib.CheckCollisionPointRec(at, skip)) video.Skip();
            _pressedSkip = false;
        }
        // The back key or the pad's B skips, as the Skip button does.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)
            || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))) video.Skip();
        return true;
    }

    /// <summary>Draws the video playing, if any, over everything else in the window.</summary>
    public void Draw(IRewardedVideo videos, Rectangle viewport)
    {
        if (videos is not LocalRewardedVideo video || !video.IsShowing) return;
        float s = viewport.Height / 1280f;
        float x0 = viewport.X, y0 = viewport.Y, w = viewport.Width;

        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Back);
        var card = new Rectangle(x0 + 24 * s, y0 + 24 * s, w - 48 * s, viewport.Height - 48 * s);
        Raylib.DrawRectangleRounded(card, 0.04f, 8, Card);

        _fonts.DrawCentered(Title, new Vector2(x0 + w / 2, y0 + 110 * s), 52 * s, Gold, bold: true);
        _fonts.Draw(Mark, new Vector2(card.X + 20 * s, card.Y + 18 * s), 24 * s, Gold, bold: true);

        var picture = Picture(viewport);
        DrawPicture(picture, video.Elapsed, s);

        // The countdown bar and the seconds left.
        float length = MathF.Max(video.Length, 0.001f);
        var bar = new Rectangle(picture.X, picture.Y + picture.Height + 28 * s, picture.Width, 14 * s);
        Raylib.DrawRectangleRec(bar, BarBack);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * Math.Clamp(video.Elapsed / length, 0f, 1f), bar.Height), Gold);
        int left = Math.Clamp((int)MathF.Ceiling(video.SecondsLeft), 0, MaxSeconds - 1);
        _fonts.Draw(_endsIn[left], new Vector2(bar.X, bar.Y + 34 * s), 34 * s, Text);

        var skip = SkipButton(viewport);
        if (video.CanSkip)
        {
            bool hot = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), skip);
            Raylib.DrawRectangleRounded(skip, 0.45f, 8, hot ? ButtonHot : Button);
            _fonts.DrawCentered(SkipText, new Vector2(skip.X + skip.Width / 2, skip.Y + skip.Height / 2), 36 * s, Color.White, bold: true);
        }
        else
        {
            int wait = Math.Clamp((int)MathF.Ceiling(video.SkippableAfter - video.Elapsed), 0, MaxSeconds - 1);
            if (wait > 0)
                _fonts.DrawCentered(_skipIn[wait], new Vector2(skip.X + skip.Width / 2, skip.Y + skip.Height / 2), 30 * s, Dim);
        }
        _fonts.DrawCentered(Hint, new Vector2(x0 + w / 2, y0 + viewport.Height - 90 * s), 28 * s, Dim);
    }

    /// <summary>The picture's area in window pixels.</summary>
    private static Rectangle Picture(Rectangle viewport)
    {
        float s = viewport.Height / 1280f;
        return new Rectangle(viewport.X + 60 * s, viewport.Y + 190 * s, viewport.Width - 120 * s, 720 * s);
    }

    /// <summary>The Skip button's area in window pixels, under the picture on the right.</summary>
    private static Rectangle SkipButton(Rectangle viewport)
    {
        float s = viewport.Height / 1280f;
        var picture = Picture(viewport);
        return new Rectangle(picture.X + picture.Width - 200 * s, picture.Y + picture.Height + 70 * s, 200 * s, 84 * s);
    }

    /// <summary>Stars stream past, rocks drift down and tumble, the ship weaves and fires: all from the time alone.</summary>
    private static void DrawPicture(Rectangle r, float t, float s)
    {
        Raylib.DrawRectangleRec(r, Space);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

        for (int i = 0; i < 48; i++)
        {
            float fx = Hash(i * 3 + 1), fy = Hash(i * 3 + 2), speed = 0.15f + 0.35f * Hash(i * 3 + 3);
            float y = Frac(fy + t * speed) * r.Height;
            byte light = (byte)(110 + 145 * speed);
            Raylib.DrawRectangle((int)(r.X + fx * r.Width), (int)(r.Y + y), Math.Max(1, (int)(3 * s)), Math.Max(1, (int)(3 * s)),
                new Color(light, light, (byte)255, (byte)255));
        }

        float shipX = r.X + r.Width * (0.5f + 0.3f * MathF.Sin(t * 1.7f));
        float shipY = r.Y + r.Height - 110 * s;
        for (int i = 0; i < 4; i++)
        {
            float fy = Frac(t * 1.6f + i * 0.25f);
            float boltX = r.X + r.Width * (0.5f + 0.3f * MathF.Sin((t - fy * 0.6f) * 1.7f));
            Raylib.DrawRectangle((int)(boltX - 3 * s), (int)(shipY - 40 * s - fy * r.Height), (int)(6 * s) + 1, (int)(26 * s) + 1, Bolt);
        }

        for (int i = 0; i < 5; i++)
        {
            float fx = Hash(100 + i), speed = 0.12f + 0.1f * Hash(200 + i);
            float radius = (26 + 30 * Hash(300 + i)) * s;
            var c = new Vector2(r.X + fx * r.Width, r.Y - radius + Frac(Hash(400 + i) + t * speed) * (r.Height + 2 * radius));
            Raylib.DrawCircleV(c, radius, Rock);
            float a = t * (0.8f + i * 0.3f);
            Raylib.DrawCircleV(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.4f, radius * 0.3f, RockLight);
        }

        var nose = new Vector2(shipX, shipY - 46 * s);
        var leftWing = new Vector2(shipX - 38 * s, shipY + 30 * s);
        var rightWing = new Vector2(shipX + 38 * s, shipY + 30 * s);
        Raylib.DrawTriangle(nose, leftWing, rightWing, Ship);
        float flame = 18 * s + 10 * s * MathF.Abs(MathF.Sin(t * 20f));
        Raylib.DrawTriangle(new Vector2(shipX - 12 * s, shipY + 30 * s), new Vector2(shipX, shipY + 30 * s + flame),
            new Vector2(shipX + 12 * s, shipY + 30 * s), Gold);

        Raylib.EndScissorMode();
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for <paramref name="n"/>.</summary>
    private static float Hash(int n) => Frac(MathF.Sin(n * 12.9898f) * 43758.547f);

    private static float Frac(float v) => v - MathF.Floor(v);
}
