using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Ui;

/// <summary>
/// Moves a focus through the UI without a pointer. The elements it can reach are the interactable, navigable buttons,
/// sliders and text fields that the pointer could reach too: an element covered by a panel drawn above it is out of reach, so
/// the panel on top is the one being navigated. The steering keys, the arrows, the direction pad and the left stick
/// move the focus to the nearest element in that direction (wrapping round at the edge); Tab and Shift+Tab go forward
/// and back in reading order; the confirm action presses the focused button (or begins editing a focused text field, which then takes the
/// keyboard until its editing ends); left and right move a focused slider; the
/// back action presses the reachable button marked <see cref="Button.IsBack"/>. When the focused element goes out of
/// reach (its panel closed, another opened over it), it is remembered and the one marked
/// <see cref="Button.FocusFirst"/> takes the focus, else the highest, leftmost one; when a remembered element comes
/// back within reach (the page opened over it closed), the focus returns to it, so a player leaving a page lands on
/// the button that opened it. The focused element is outlined in the draw list.
/// </summary>
public sealed class FocusNavigator
{
    private const float StickOn = 0.6f;
    private const float StickOff = 0.35f;

    private readonly UiSystem _ui;
    private readonly List<UiElement> _reachable = new(32);
    private readonly List<UiElement> _order = new(32);
    private readonly List<UiElement> _left = new(LeftKept);
    private const int LeftKept = 8;
    private bool _stickHeld;
    private int _collectedAt = -1;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The element that has the focus, or null when nothing can take it.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>The object of the focused element, or null.</summary>
    public SceneObject? FocusedObject => Focused?.Object;

    /// <summary>Colour of the outline round the focused element.</summary>
    public Rgba HighlightColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>Outline thickness in reference pixels.</summary>
    public float HighlightThickness { get; set; } = 6f;

    /// <summary>Reference pixels between the element's edge and the outline.</summary>
    public float HighlightMargin { get; set; } = 7f;

    /// <summary>While set, the focus neither moves nor presses anything (a page waits for a key to bind).</summary>
    public bool Suspended { get; set; }

    /// <summary>The elements within reach as of the last frame, in drawing order.</summary>
    public IReadOnlyList<UiElement> Reachable => _reachable;

    /// <summary>Gives the focus to <paramref name="element"/> if it is within reach; returns whether it now has it.</summary>
    public bool Focus(UiElement element)
    {
        Collect();
        if (!_reachable.Contains(element)) return false;
        Focused = element;
        return true;
    }

    /// <summary>Lets go of elements whose objects left the scene, so they can be collected.</summary>
    internal void ForgetRemoved()
    {
        if (Focused != null && Focused.Object.IsRemoved) Focused = null;
        _left.RemoveAll(static e => e.Object.IsRemoved);
        _reachable.RemoveAll(static e => e.Object.IsRemoved);
        _order.Clear();
    }

    /// <summary>The frame's navigation, after the pointer's events.</summary>
    internal void Step()
    {
        Collect();
        if (_reachable.Count == 0)
        {
            Remember(Focused);
            Focused = null;
            return;
        }
        var input = _ui.World.Input;
        var editing = _ui.Editing;
        if (editing != null)
        {
            // A field being edited takes the keyboard; one that went out of reach is left as it was.
            if (!_reachable.Contains(editing) || !editing.Interactable)
            {
                editing.CancelEdit();
            }
            else
            {
                Focused = editing;
                editing.Step(input);
                return;
            }
        }
        if (Focused == null || !_reachable.Contains(Focused))
        {
            Remember(Focused);
            Focused = Returning() ?? Default();
        }
        if (Suspended) return;

        if (input.GetButtonDown(InputState.Cancel) && PressBack()) return;

        if (input.GetKeyDown(Key.Tab))
        {
            Cycle(input.ShiftHeld ? -1 : 1);
            return;
        }

        var direction = Direction(input);
        if (direction != Vector2.Zero)
        {
            if (Focused is Slider slider && direction.Y == 0f && slider.Interactable) Nudge(slider, direction.X);
            else Move(direction);
            return;
        }

        if (!input.GetButtonDown(InputState.Submit)) return;
        if (Focused is Button button) button.Click();
        else if (Focused is TextField field) field.BeginEdit();
    }

    private Vector2 Direction(InputState input)
    {
        var v = Vector2.Zero;
        if (input.GetButtonDown(InputState.SteerUp)) v = new Vector2(0f, 1f);
        else if (input.GetButtonDown(InputState.SteerDown)) v = -new Vector2(0f, 1f);
        else if (input.GetButtonDown(InputState.SteerLeft)) v = -Vector2.UnitX;
        else if (input.GetButtonDown(InputState.SteerRight)) v = Vector2.UnitX;

        // The stick gives one step each time it is pushed past the edge of its travel.
        var stick = input.Stick;
        float reach = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickHeld)
        {
            if (reach < StickOff) _stickHeld = false;
        }
        else if (reach > StickOn)
        {
            _stickHeld = true;
            if (v == Vector2.Zero)
                v = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        }
        return v;
    }

    private static void Nudge(Slider slider, float sign)
    {
        float span = slider.MaxValue - slider.MinValue;
        float step = slider.WholeNumbers ? 1f : span / 20f;
        slider.Value += sign * step;
    }

    private bool PressBack()
    {
        for (int i = _reachable.Count - 1; i >= 0; i--)
        {
            if (_reachable[i] is not Button { IsBack: true } back) continue;
            Focused = back;
            back.Click();
            return true;
        }
        return false;
    }

    private void Move(Vector2 direction)
    {
        if (Focused == null) return;
        var from = Focused.ScreenCenter;
        var inLine = InLine(direction);
        if (inLine != null)
        {
            Focused = inLine;
            return;
        }
        UiElement? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var e = _reachable[i];
            if (e == Focused) continue;
            var d = e.ScreenCenter - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead beats a little nearer but far off to the side; a tie goes to the first in reading order.
            float score = along + 2.5f * across;
            if (score < bestScore - 0.5f || (score < bestScore + 0.5f && best != null && ReadsBefore(e, best)))
            {
                bestScore = score;
                best = e;
            }
        }
        if (best == null)
        {
            // Off the edge: round to the farthest row (or column) on the other side, to the element most in line there.
            float bestAlong = 0f;
            for (int i = 0; i < _reachable.Count; i++)
            {
                var e = _reachable[i];
                if (e == Focused) continue;
                var d = e.ScreenCenter - from;
                float along = Vector2.Dot(d, direction);
                if (along >= -1f) continue;
                float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
                bool farther = along < bestAlong - 4f;
                bool sameRow = MathF.Abs(along - bestAlong) <= 4f;
                if (best == null || farther
                    || (sameRow && (across < bestScore - 0.5f || (across < bestScore + 0.5f && ReadsBefore(e, best)))))
                {
                    bestAlong = along;
                    bestScore = across;
                    best = e;
                }
            }
        }
        if (best != null) Focused = best;
    }

    /// <summary>
    /// The nearest element ahead that shares part of the focused one's width (moving up or down) or height (moving
    /// left or right), or null. A row of three buttons over a row of two, or a narrow button over a wide one, leads to
    /// the next row rather than past it to something further on whose centre happens to be straighter ahead.
    /// </summary>
    private UiElement? InLine(Vector2 direction)
    {
        var focused = Focused!;
        var from = focused.ScreenCenter;
        bool vertical = direction.X == 0f;
        UiElement? best = null;
        float bestAlong = float.MaxValue, bestAcross = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var e = _reachable[i];
            if (e == focused) continue;
            var d = e.ScreenCenter - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float lo = vertical ? MathF.Max(focused.ScreenMin.X, e.ScreenMin.X) : MathF.Max(focused.ScreenMin.Y, e.ScreenMin.Y);
            float hi = vertical ? MathF.Min(focused.ScreenMax.X, e.ScreenMax.X) : MathF.Min(focused.ScreenMax.Y, e.ScreenMax.Y);
            if (hi - lo <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            bool nearer = along < bestAlong - 4f;
            bool sameRow = MathF.Abs(along - bestAlong) <= 4f;
            if (best == null || nearer || (sameRow && (across < bestAcross - 0.5f || (across < bestAcross + 0.5f && ReadsBefore(e, best)))))
            {
                best = e;
                bestAlong = along;
                bestAcross = across;
            }
        }
        return best;
    }

    private void Cycle(int step)
    {
        _order.Clear();
        for (int i = 0; i < _reachable.Count; i++) _order.Add(_reachable[i]);
        // Reading order: top to bottom, then left to right (insertion sort: no garbage, few elements).
        for (int i = 1; i < _order.Count; i++)
        {
            var e = _order[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(e, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = e;
        }
        int at = Focused == null ? -1 : _order.IndexOf(Focused);
        int n = _order.Count;
        Focused = _order[((at < 0 ? (step > 0 ? -1 : 0) : at) + step + n) % n];
    }

    /// <summary>Higher on the screen first; on one row (centres within a few pixels), the left one first.</summary>
    private static bool ReadsBefore(UiElement a, UiElement b)
    {
        var ca = a.ScreenCenter;
        var cb = b.ScreenCenter;
        if (MathF.Abs(ca.Y - cb.Y) > 4f) return ca.Y > cb.Y;
        return ca.X < cb.X;
    }

    /// <summary>Keeps the element that just went out of reach, newest last; the oldest go when too many are kept.</summary>
    private void Remember(UiElement? element)
    {
        if (element == null || element.Object.IsRemoved) return;
        _left.Remove(element);
        if (_left.Count == LeftKept) _left.RemoveAt(0);
        _left.Add(element);
    }

    /// <summary>
    /// The most recently left element that is within reach again, or null. It and every element left after it are
    /// forgotten: those belonged to pages that are now closed.
    /// </summary>
    private UiElement? Returning()
    {
        for (int i = _left.Count - 1; i >= 0; i--)
        {
            var e = _left[i];
            if (!_reachable.Contains(e)) continue;
            _left.RemoveRange(i, _left.Count - i);
            return e;
        }
        return null;
    }

    private UiElement Default()
    {
        UiElement? best = null;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var e = _reachable[i];
            if (e is Button { FocusFirst: true }) return e;
            if (best == null || ReadsBefore(e, best)) best = e;
        }
        return best!;
    }

    private void Collect()
    {
        var hits = _ui.HitList();
        // Only a layout that changed something can change what is within reach.
        if (_collectedAt == _ui.LayoutVersion) return;
        _collectedAt = _ui.LayoutVersion;
        _reachable.Clear();
        for (int i = 0; i < hits.Count; i++)
        {
            var e = hits[i].Element;
            if (!Navigable(e) || !e.IsActiveAndEnabled) continue;
            // Within reach when the pointer pressing its centre would reach it.
            if (_ui.TargetAt(e.ScreenCenter) == e.Object) _reachable.Add(e);
        }
    }

    private static bool Navigable(UiElement e) => e switch
    {
        Button b => b.Interactable && b.Navigable,
        Slider s => s.Interactable && s.Navigable,
        TextField f => f.Interactable && f.Navigable,
        _ => false,
    };

    /// <summary>The outline round the focused element, appended to the draw list after the canvases.</summary>
    internal void Emit(List<UiDrawCommand> draw, float screenHeight)
    {
        var e = Focused;
        if (e == null || !e.IsActiveAndEnabled || e.Object.IsRemoved || !_ui.WasLaidOut(e)) return;
        float k = e.PixelsPerUnit;
        float margin = HighlightMargin * k;
        var min = e.ScreenMin - new Vector2(margin);
        var max = e.ScreenMax + new Vector2(margin);
        float radius = e is Button b && b.Shape != UiShape.Rect ? b.CornerRadius * k + margin : margin;
        draw.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Outline,
            Left = min.X,
            Top = screenHeight - max.Y,
            Width = max.X - min.X,
            Height = max.Y - min.Y,
            Color = HighlightColor,
            Fill = 1f,
            Param = radius,
            Stroke = MathF.Max(2f, HighlightThickness * k),
        });
    }
}
