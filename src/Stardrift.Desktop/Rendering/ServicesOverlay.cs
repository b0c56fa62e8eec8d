using System.Numerics;
using Raylib_cs;
using Stardrift.Desktop.Platform;
using Stardrift.Host.Platform;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The local game services' own screens, over everything else: a dark full-screen card with the screen's title,
/// its rows (rank, pilot and score on a board; mark, name and status of an achievement) and a Close button. While a
/// screen is open the game gets neither the mouse nor the back keys; a Close click or Escape dismisses it, and what
/// dismissed it stays with the overlay until it is let go. Clicking a board on the all-boards screen opens it.
/// Drawing allocates nothing: the screen's texts are made when it opens.
/// </summary>
public sealed class ServicesOverlay
{
    private const float ReferenceHeight = 1280f;
    private const float CardLeft = 30f, CardTop = 90f, CardWidth = 660f, CardHeight = 1100f;
    private const float RowsTop = 270f, RowsBottom = 1030f;
    private const float RowHeight = 72f, RowHeightWithDetail = 82f;
    private const float CloseWidth = 300f, CloseHeight = 88f, CloseTop = 1065f;

    private const int NoTarget = -2;
    private const int CloseTarget = -1;
    private readonly string _closeText;

    private static readonly Color Backdrop = new(3, 5, 12, 235);
    private static readonly Color Card = new(18, 26, 51, 250);
    private static readonly Color Edge = new(255, 219, 89, 255);
    private static readonly Color TitleColor = new(255, 219, 89, 255);
    private static readonly Color TextColor = new(219, 230, 255, 255);
    private static readonly Color DimText = new(150, 162, 195, 255);
    private static readonly Color ValueColor = new(115, 255, 230, 255);
    private static readonly Color Stripe = new(255, 255, 255, 12);
    private static readonly Color Highlight = new(60, 95, 170, 150);
    private static readonly Color Button = new(242, 128, 38, 255);
    private static readonly Color ButtonHover = new(255, 160, 80, 255);
    private static readonly Color ButtonText = new(20, 16, 10, 255);

    private readonly Fonts _fonts;
    private int _pressed = NoTarget;
    private bool _holding;

    // The keyboard and pad focus: a row that opens a board, or the Close button.
    private int _focus = CloseTarget;
    private ServicesScreen? _focusScreen;
    private static readonly Color FocusColor = new(255, 255, 255, 255);

    /// <param name="fonts"></param>
    /// <param name="closeText">The close button's word in the system language.</param>
    public ServicesOverlay(Fonts fonts, string closeText = "CLOSE")
    {
        _fonts = fonts;
        _closeText = closeText;
    }

    /// <summary>
    /// Handles this frame's mouse and back keys for an open screen. Returns true while the game must not see them:
    /// while a screen is open, and after it closed until the button or key that closed it is let go.
    /// </summary>
    public bool TakeInput(IGameServices services, Rectangle viewport)
    {
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool backHeld = Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.Backspace);
        var local = services as IDesktopGameServices;
        var screen = local?.Screen;
        if (local == null || screen == null)
        {
            _pressed = NoTarget;
            if (_holding && (mouseHeld || backHeld)) return true;
            _holding = false;
            return false;
        }

        _holding = true;
        if (!ReferenceEquals(screen, _focusScreen))
        {
            _focusScreen = screen;
            _focus = CloseTarget;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace) || PadPressed(GamepadButton.RightFaceRight))
        {
            local.Close();
            return true;
        }
        if (Pressed(KeyboardKey.Up, KeyboardKey.W, GamepadButton.LeftFaceUp)) _focus = Step(screen, viewport, -1);
        else if (Pressed(KeyboardKey.Down, KeyboardKey.S, GamepadButton.LeftFaceDown) || Raylib.IsKeyPressed(KeyboardKey.Tab)) _focus = Step(screen, viewport, 1);
        else if (Pressed(KeyboardKey.Enter, KeyboardKey.Space, GamepadButton.RightFaceDown))
        {
            if (_focus == CloseTarget) local.Close();
            else if (_focus >= 0 && _focus < screen.Rows.Count && screen.Rows[_focus].OpensBoard is { } opened) local.ShowLeaderboard(opened);
            return true;
        }
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _pressed = HitTest(screen, viewport, mouse);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            // A click is a press and a release on the same target.
            int target = HitTest(screen, viewport, mouse);
            if (target == _pressed)
            {
                if (target == CloseTarget) local.Close();
                else if (target >= 0 && screen.Rows[target].OpensBoard is { } board) local.ShowLeaderboard(board);
            }
            _pressed = NoTarget;
        }
        return true;
    }

    private static bool PadPressed(GamepadButton button) => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, button);

    private static bool Pressed(KeyboardKey a, KeyboardKey b, GamepadButton pad) =>
        Raylib.IsKeyPressed(a) || Raylib.IsKeyPressed(b) || PadPressed(pad);

    /// <summary>The next focus up or down: the rows that open a board, then Close, round at the ends.</summary>
    private int Step(ServicesScreen screen, Rectangle viewport, int direction)
    {
        var targets = new List<int>();
        for (int i = 0; i < screen.Rows.Count && RowRect(screen, viewport, i, out _); i++)
            if (screen.Rows[i].OpensBoard != null) targets.Add(i);
        targets.Add(CloseTarget);
        int at = targets.IndexOf(_focus);
        return targets[((at < 0 ? 0 : at) + direction + targets.Count) % targets.Count];
    }

    public void Draw(IGameServices services, Rectangle viewport)
    {
        if (services is not IDesktopGameServices { Screen: { } screen }) return;
        float s = viewport.Height / ReferenceHeight;
        Raylib.DrawRectangleRec(viewport, Backdrop);

        var card = Scaled(viewport, s, CardLeft, CardTop, CardWidth, CardHeight);
        Raylib.DrawRectangleRounded(card, 0.04f, 8, Card);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.04f, 8, MathF.Max(1f, 2f * s), Edge);

        float cx = viewport.X + viewport.Width / 2;
        _fonts.DrawCentered(screen.Title, new Vector2(cx, viewport.Y + 165f * s), 50f * s, TitleColor, bold: true);
        _fonts.DrawCentered(screen.Subtitle, new Vector2(cx, viewport.Y + 222f * s), 25f * s, DimText);

        bool achievements = screen.Kind == ServicesScreenKind.Achievements;
        var mouse = Raylib.GetMousePosition();
        var rows = screen.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!RowRect(screen, viewport, i, out var r)) break;
            var row = rows[i];
            if (row.Highlight) Raylib.DrawRectangleRec(r, Highlight);
            else if (row.OpensBoard != null && Raylib.CheckCollisionPointRec(mouse, r)) Raylib.DrawRectangleRec(r, Highlight with { A = 70 });
            else if (i % 2 == 0) Raylib.DrawRectangleRec(r, Stripe);
            if (achievements) DrawAchievement(row, r, s);
            else DrawBoardRow(row, r, s);
        }

        var close = CloseRect(viewport);
        bool hover = Raylib.CheckCollisionPointRec(mouse, close);
        Raylib.DrawRectangleRounded(close, 0.5f, 8, hover ? ButtonHover : Button);
        _fonts.DrawCentered(_closeText, new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2), 34f * s, ButtonText, bold: true);

        // The keyboard and pad focus, outlined as on the game's own panels.
        if (ReferenceEquals(screen, _focusScreen))
        {
            float t = MathF.Max(2f, 5f * s);
            if (_focus == CloseTarget)
                Raylib.DrawRectangleRoundedLinesEx(Grow(close, 6f * s), 0.5f, 8, t, FocusColor);
            else if (_focus >= 0 && RowRect(screen, viewport, _focus, out var row))
                Raylib.DrawRectangleLinesEx(Grow(row, 3f * s), t, FocusColor);
        }
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawBoardRow(in ServicesScreenRow row, Rectangle r, float s)
    {
        float size = 30f * s;
        float mid = r.Y + r.Height / 2;
        var color = row.Highlight ? TitleColor : TextColor;
        var rank = _fonts.Measure(row.Rank, size, bold: true);
        _fonts.Draw(row.Rank, new Vector2(r.X + 90f * s - rank.X, mid - rank.Y / 2), size, color, bold: true);
        var name = _fonts.Measure(row.Name, size, row.Highlight);
        _fonts.Draw(row.Name, new Vector2(r.X + 115f * s, mid - name.Y / 2), size, color, row.Highlight);
        var value = _fonts.Measure(row.Value, size, bold: true);
        _fonts.Draw(row.Value, new Vector2(r.X + r.Width - 20f * s - value.X, mid - value.Y / 2), size, ValueColor, bold: true);
    }

    private void DrawAchievement(in ServicesScreenRow row, Rectangle r, float s)
    {
        float mid = r.Y + r.Height / 2;
        var mark = new Vector2(r.X + 45f * s, mid);
        float radius = 17f * s;
        if (row.Highlight)
        {
            Raylib.DrawCircleV(mark, radius, ValueColor);
            float w = MathF.Max(2f, 4f * s);
            Raylib.DrawLineEx(mark + new Vector2(-8f, 0f) * s, mark + new Vector2(-2f, 7f) * s, w, Card);
            Raylib.DrawLineEx(mark + new Vector2(-2f, 7f) * s, mark + new Vector2(9f, -7f) * s, w, Card);
        }
        else
        {
            Raylib.DrawRing(mark, radius - MathF.Max(1.5f, 3f * s), radius, 0f, 360f, 32, DimText);
        }

        float nameSize = 28f * s, detailSize = 20f * s;
        var nameColor = row.Highlight ? TextColor : DimText;
        _fonts.Draw(row.Name, new Vector2(r.X + 80f * s, r.Y + 10f * s), nameSize, nameColor, bold: row.Highlight);
        if (row.Detail.Length > 0) _fonts.Draw(row.Detail, new Vector2(r.X + 80f * s, r.Y + 46f * s), detailSize, DimText);
        var value = _fonts.Measure(row.Value, 22f * s, bold: true);
        _fonts.Draw(row.Value, new Vector2(r.X + r.Width - 20f * s - value.X, r.Y + 14f * s), 22f * s, row.Highlight ? ValueColor : DimText, bold: true);
    }

    /// <summary>What a window point falls on: the Close button, a row, or nothing.</summary>
    private static int HitTest(ServicesScreen screen, Rectangle viewport, Vector2 point)
    {
        if (Raylib.CheckCollisionPointRec(point, CloseRect(viewport))) return CloseTarget;
        for (int i = 0; i < screen.Rows.Count; i++)
        {
            if (!RowRect(screen, viewport, i, out var r)) break;
            if (Raylib.CheckCollisionPointRec(point, r)) return i;
        }
        return NoTarget;
    }

    /// <summary>Row <paramref name="i"/>'s rectangle in window pixels; false when it no longer fits on the card.</summary>
    private static bool RowRect(ServicesScreen screen, Rectangle viewport, int i, out Rectangle rect)
    {
        float s = viewport.Height / ReferenceHeight;
        float h = screen.Kind == ServicesScreenKind.Achievements ? RowHeightWithDetail : RowHeight;
        float top = RowsTop + i * h;
        rect = Scaled(viewport, s, CardLeft + 20f, top, CardWidth - 40f, h - 4f);
        return top + h <= RowsBottom;
    }

    private static Rectangle CloseRect(Rectangle viewport)
    {
        float s = viewport.Height / ReferenceHeight;
        return Scaled(viewport, s, (720f - CloseWidth) / 2, CloseTop, CloseWidth, CloseHeight);
    }

    /// <summary>A rectangle given in reference pixels of the 720 × 1280 game screen, in window pixels.</summary>
    private static Rectangle Scaled(Rectangle viewport, float s, float x, float y, float w, float h) =>
        new(viewport.X + x * s, viewport.Y + y * s, w * s, h * s);
}
