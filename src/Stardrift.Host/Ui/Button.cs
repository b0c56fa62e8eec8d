using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>
/// A pressable rectangle. A click is a press and a release of the same pointer on the same button; it calls the
/// click handlers in the order they were added. Put a <see cref="Label"/> after it on the same object (or on a child)
/// for its text.
/// </summary>
public sealed class Button : UiElement
{
    private readonly List<Action> _listeners = new(1);
    private Action[] _calling = Array.Empty<Action>();
    private int _pressedBy = -1;

    /// <summary>The button can be pressed; while false it is drawn in <see cref="DisabledColor"/>, its label dimmed, and clicks do nothing.</summary>
    public bool Interactable { get => _interactable; set => UiChange.Set(this, ref _interactable, value); }
    private bool _interactable = true;

    /// <summary>The keyboard and gamepad can move the focus onto it (off for buttons of the play screen, which the
    /// player reaches with their own keys).</summary>
    public bool Navigable { get => _navigable; set => UiChange.Set(this, ref _navigable, value); }
    private bool _navigable = true;

    /// <summary>The back action presses it while it is within reach (a panel's way back).</summary>
    public bool IsBack { get => _isBack; set => UiChange.Set(this, ref _isBack, value); }
    private bool _isBack;

    /// <summary>Takes the focus when its panel opens.</summary>
    public bool FocusFirst { get => _focusFirst; set => UiChange.Set(this, ref _focusFirst, value); }
    private bool _focusFirst;

    /// <summary>The colour at rest.</summary>
    public Rgba NormalColor { get => _normalColor; set => UiChange.Look(this, ref _normalColor, value); }
    private Rgba _normalColor = new(0.2f, 0.35f, 0.7f);
    /// <summary>The colour while a pointer that pressed it is held.</summary>
    public Rgba PressedColor { get => _pressedColor; set => UiChange.Look(this, ref _pressedColor, value); }
    private Rgba _pressedColor = new(0.12f, 0.22f, 0.5f);

    /// <summary>The colour while the pointer rests over it unpressed; unset, a lighter shade of the normal colour.</summary>
    public Rgba? HoverColor { get => _hoverColor; set => UiChange.Look(this, ref _hoverColor, value); }
    private Rgba? _hoverColor;
    /// <summary>The colour while it cannot be pressed.</summary>
    public Rgba DisabledColor { get => _disabledColor; set => UiChange.Look(this, ref _disabledColor, value); }
    private Rgba _disabledColor = new(0.3f, 0.3f, 0.35f, 0.7f);

    /// <summary>Rect or RoundedRect (other shapes are drawn as rounded rects).</summary>
    public UiShape Shape { get => _shape; set => UiChange.Look(this, ref _shape, value); }
    private UiShape _shape = UiShape.RoundedRect;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get => _cornerRadius; set => UiChange.Look(this, ref _cornerRadius, value); }
    private float _cornerRadius = 16f;

    /// <summary>A pointer that pressed the button is still held.</summary>
    public bool IsPressed => _pressedBy >= 0;

    /// <summary>The pointer rests over it without being held (the mouse hovering).</summary>
    public bool IsHovered => World.Ui.Hovered == Object;

    /// <summary>How many clicks it has answered (handlers or not).</summary>
    public int Clicks { get; private set; }

    /// <summary>Raised on every click, handlers in the order they were added; one that throws is reported like a hook of its behaviour and the rest still run. Null is ignored.</summary>
    public event Action? OnClick
    {
        add { if (value != null) _listeners.Add(value); }
        remove { if (value != null) _listeners.Remove(value); }
    }

    /// <summary>Adds a click handler, as <see cref="OnClick"/> does.</summary>
    public void AddListener(Action listener) => OnClick += listener;

    /// <summary>Clicks the button as the player would (nothing happens unless it is interactable, active and enabled).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicks++;
        World.Ui.NotifyClicked(this);
        int n = _listeners.Count;
        if (n == 0) return;
        if (_calling.Length < n) _calling = new Action[n];
        _listeners.CopyTo(_calling);
        for (int i = 0; i < n; i++)
        {
            var listener = _calling[i];
            _calling[i] = null!;
            try { listener(); }
            catch (Exception e) { UiSystem.ReportHandlerError(this, listener, "button click", e); }
        }
    }

    internal override bool HandlesPointer => true;

    internal override void PointerDown(UiSystem ui, PointerState p)
    {
        if (_pressedBy >= 0) return;
        _pressedBy = p.Id;
        UiChange.Repaint(this);
    }

    internal override void PointerUp(UiSystem ui, PointerState p)
    {
        if (_pressedBy != p.Id) return;
        _pressedBy = -1;
        UiChange.Repaint(this);
    }

    internal override void Click(UiSystem ui, PointerState p) => Click();

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        var color = !Interactable ? DisabledColor
            : IsPressed ? PressedColor
            : ui.Hovered == Object ? HoverColor ?? Lighter(NormalColor)
            : NormalColor;
        if (color.A <= 0f) return;
        if (Shape == UiShape.Rect) ui.AddShape(UiDrawKind.Rect, box, color, 1f, 0f);
        else ui.AddShape(UiDrawKind.RoundedRect, box, color, 1f, CornerRadius * ui.PixelsPerUnit(box));
    }

    /// <summary>A shade a quarter of the way from <paramref name="c"/> to white, same alpha.</summary>
    public static Rgba Lighter(Rgba c) => new(c.R + (1f - c.R) * 0.25f, c.G + (1f - c.G) * 0.25f, c.B + (1f - c.B) * 0.25f, c.A);
}
