using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>
/// A horizontal bar showing <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>, filled
/// from the left. When <see cref="Interactable"/>, pressing or dragging along it sets the value. Every change of the
/// value, by the pointer or by code, raises <see cref="Changed"/> with the new (clamped) value.
/// </summary>
public sealed class Slider : UiElement
{
    private readonly List<Action<float>> _listeners = new(1);
    private Action<float>[] _calling = Array.Empty<Action<float>>();
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>The value at the bar's left end; setting it clamps the value into the new range (which may raise <see cref="Changed"/>). Not finite counts as 0.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            UiChange.Look(this, ref _min, Sanitise(value));
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The value at the bar's right end; setting it clamps the value into the new range (which may raise <see cref="Changed"/>). Not finite counts as 0.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            UiChange.Look(this, ref _max, Sanitise(value));
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Kept within the range (and whole when <see cref="WholeNumbers"/>); a change raises <see cref="Changed"/>.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Rounds the value to whole numbers (halves to the even neighbour).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            UiChange.Look(this, ref _wholeNumbers, value);
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The pointer and the focus keys can change the value; while false the slider only shows it and lets presses through.</summary>
    public bool Interactable { get => _interactable; set => UiChange.Set(this, ref _interactable, value); }
    private bool _interactable = true;

    /// <summary>The keyboard and gamepad can move the focus onto it.</summary>
    public bool Navigable { get => _navigable; set => UiChange.Set(this, ref _navigable, value); }
    private bool _navigable = true;

    /// <summary>The colour of the filled part, left of the value.</summary>
    public Rgba FillColor { get => _fillColor; set => UiChange.Look(this, ref _fillColor, value); }
    private Rgba _fillColor = new(0.2f, 0.8f, 0.3f);
    /// <summary>The colour of the whole bar behind the fill.</summary>
    public Rgba BackgroundColor { get => _backgroundColor; set => UiChange.Look(this, ref _backgroundColor, value); }
    private Rgba _backgroundColor = new(0.15f, 0.15f, 0.2f, 0.8f);

    /// <summary>Colour of the round handle at the end of the fill; fully transparent draws none.</summary>
    public Rgba HandleColor { get => _handleColor; set => UiChange.Look(this, ref _handleColor, value); }
    private Rgba _handleColor = Rgba.Clear;

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? Changed
    {
        add { if (value != null) _listeners.Add(value); }
        remove { if (value != null) _listeners.Remove(value); }
    }

    /// <summary>Adds a handler of value changes, as <see cref="Changed"/> does.</summary>
    public void AddListener(Action<float> listener) => Changed += listener;

    /// <summary>Sets the value (clamped) without raising <see cref="Changed"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private static float Sanitise(float v) => float.IsFinite(v) ? v : 0f;

    private float Clamp(float v)
    {
        v = Sanitise(v);
        float hi = Math.Max(_min, _max);
        if (v < _min) v = _min;
        if (v > hi) v = hi;
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        return v;
    }

    private void SetValue(float value, bool notify)
    {
        float v = Clamp(value);
        if (v == _value) return;
        _value = v;
        UiChange.Repaint(this);
        if (!notify || _listeners.Count == 0) return;
        int n = _listeners.Count;
        if (_calling.Length < n) _calling = new Action<float>[n];
        _listeners.CopyTo(_calling);
        for (int i = 0; i < n; i++)
        {
            var listener = _calling[i];
            _calling[i] = null!;
            try { listener(v); }
            catch (Exception e) { UiSystem.ReportHandlerError(this, listener, "slider changed", e); }
        }
    }

    internal override bool IsHitTarget => RaycastTarget && Interactable;
    internal override bool HandlesPointer => Interactable;

    internal override void PointerDown(UiSystem ui, PointerState p) => SetFromPointer(p);
    internal override void PointerDrag(UiSystem ui, PointerState p) => SetFromPointer(p);

    private void SetFromPointer(PointerState p)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        float w = ScreenMax.X - ScreenMin.X;
        if (w <= 0f) return;
        float t = Math.Clamp((p.Position.X - ScreenMin.X) / w, 0f, 1f);
        Value = _min + t * (_max - _min);
    }

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        ui.AddSlider(box, FillColor, BackgroundColor, NormalizedValue);
        if (HandleColor.A > 0f)
        {
            float d = box.Size.Y * 1.6f;
            var c = new System.Numerics.Vector2(box.Min.X + box.Size.X * NormalizedValue, box.Center.Y);
            ui.AddShape(UiDrawKind.Circle, new UiLayout(c - new System.Numerics.Vector2(d * 0.5f), new(d), box.Scale), HandleColor, 1f, 0f);
        }
    }
}
