using Stardrift.Host.Input;
using Stardrift.Host.Rendering;

namespace Stardrift.Host.Ui;

/// <summary>
/// A one-line box the player types a text into. It holds a <see cref="Text"/>; editing works on a copy of it, which
/// becomes the text only when committed.
/// <para>Editing begins when the pointer presses the box, or when the keyboard or gamepad focus is on it and the
/// confirm action is pressed; from then on the box alone takes the keyboard (the focus does not move and the back
/// action does nothing) until editing ends: Enter or the pad's confirm button commits, as does a press of the pointer
/// anywhere else; Escape or the pad's back button cancels and the text stays as it was. While editing, the typed
/// characters (<see cref="InputState.TypedText"/>) go in at the caret, up to <see cref="MaxLength"/>, and the editing
/// strokes move the caret (left, right, start, end) or remove a character (backspace, delete). The frame that begins
/// editing types nothing, so the key that began it is not typed too.</para>
/// <para>Editing begins and ends only on input that replays keep (keys, pad buttons, the pointer), so a replay goes
/// through the same screens whatever was typed; the typed characters themselves are not kept.</para>
/// </summary>
public sealed class TextField : UiElement
{
    private char[] _edit = new char[32];
    private int _length;
    private int _caret;
    private string _text = "";
    private long _begunAtFrame = -1;
    private int _maxLength = 256;
    private readonly List<Action<string>> _committed = new(1);
    private readonly List<Action> _canceled = new(1);

    /// <summary>The text as last committed (or set by code). Setting it while editing ends the editing without an event.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value.Length > _maxLength) value = value[.._maxLength];
            _text = value;
            if (IsEditing) World.Ui.EndEditing(this);
            Load(_text);
        }
    }

    /// <summary>The most characters it holds (at least 1); a longer text set by code is cut to it.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(1, value);
            if (_text.Length > _maxLength) Text = _text;
        }
    }

    /// <summary>Which characters may be typed; null takes every one the input gives.</summary>
    public Func<char, bool>? Allows { get; set; }

    /// <summary>Shown, dimmed, while the box is empty and not being edited.</summary>
    public string Placeholder { get => _placeholder; set => UiChange.Look(this, ref _placeholder, value); }
    private string _placeholder = "";

    /// <summary>It can be pressed and edited; otherwise it only shows its text.</summary>
    public bool Interactable { get => _interactable; set => UiChange.Set(this, ref _interactable, value); }
    private bool _interactable = true;

    /// <summary>The keyboard and gamepad can move the focus onto it.</summary>
    public bool Navigable { get => _navigable; set => UiChange.Set(this, ref _navigable, value); }
    private bool _navigable = true;

    /// <summary>Being edited now.</summary>
    public bool IsEditing => Object != null && World.Ui.Editing == this;

    /// <summary>What the box shows now: the copy being edited, else the text.</summary>
    public string Shown => IsEditing ? new string(_edit, 0, _length) : _text;

    /// <summary>The caret's place in the copy being edited: before the character at this index.</summary>
    public int Caret => _caret;

    /// <summary>Colour of the text.</summary>
    public Rgba TextColor { get => _textColor; set => UiChange.Look(this, ref _textColor, value); }
    private Rgba _textColor = Rgba.White;

    /// <summary>Colour of the <see cref="Placeholder"/>.</summary>
    public Rgba PlaceholderColor { get => _placeholderColor; set => UiChange.Look(this, ref _placeholderColor, value); }
    private Rgba _placeholderColor = new(0.6f, 0.65f, 0.75f, 0.8f);

    /// <summary>Colour of the box inside its border.</summary>
    public Rgba BackgroundColor { get => _backgroundColor; set => UiChange.Look(this, ref _backgroundColor, value); }
    private Rgba _backgroundColor = new(0.03f, 0.04f, 0.1f, 0.9f);

    /// <summary>The box's border, drawn brighter while editing.</summary>
    public Rgba BorderColor { get => _borderColor; set => UiChange.Look(this, ref _borderColor, value); }
    private Rgba _borderColor = new(0.35f, 0.45f, 0.7f);

    /// <summary>The border while editing.</summary>
    public Rgba EditingBorderColor { get => _editingBorderColor; set => UiChange.Look(this, ref _editingBorderColor, value); }
    private Rgba _editingBorderColor = new(1f, 0.86f, 0.35f);

    /// <summary>Colour of the caret (drawn steady, not blinking).</summary>
    public Rgba CaretColor { get => _caretColor; set => UiChange.Look(this, ref _caretColor, value); }
    private Rgba _caretColor = new(1f, 0.86f, 0.35f);

    /// <summary>In reference pixels.</summary>
    public float FontSize { get => _fontSize; set => UiChange.Look(this, ref _fontSize, value); }
    private float _fontSize = 28f;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get => _cornerRadius; set => UiChange.Look(this, ref _cornerRadius, value); }
    private float _cornerRadius = 12f;

    /// <summary>Room between the box's left and right edges and the text, in reference pixels.</summary>
    public float Padding { get => _padding; set => UiChange.Look(this, ref _padding, value); }
    private float _padding = 14f;

    /// <summary>Raised with the new text when an edit is committed (also when nothing changed).</summary>
    public event Action<string>? Committed
    {
        add { if (value != null) _committed.Add(value); }
        remove { if (value != null) _committed.Remove(value); }
    }

    /// <summary>Raised when an edit is cancelled; the text is as it was.</summary>
    public event Action? Canceled
    {
        add { if (value != null) _canceled.Add(value); }
        remove { if (value != null) _canceled.Remove(value); }
    }

    /// <summary>Begins editing a copy of the text, the caret at its end (nothing happens unless it is interactable,
    /// active and enabled). Another box being edited commits first.</summary>
    public void BeginEdit()
    {
        if (!Interactable || !IsActiveAndEnabled || IsEditing) return;
        World.Ui.BeginEditing(this);
        Load(_text);
        _begunAtFrame = World.Clock.FrameCount;
    }

    /// <summary>Ends editing: the copy becomes the text and <see cref="Committed"/> is raised.</summary>
    public void CommitEdit()
    {
        if (!IsEditing) return;
        World.Ui.EndEditing(this);
        _text = new string(_edit, 0, _length);
        UiChange.Repaint(this);
        foreach (var listener in _committed.ToArray())
        {
            try { listener(_text); }
            catch (Exception e) { UiSystem.ReportHandlerError(this, listener, "text committed", e); }
        }
    }

    /// <summary>Ends editing and forgets the copy: the text stays as it was and <see cref="Canceled"/> is raised.</summary>
    public void CancelEdit()
    {
        if (!IsEditing) return;
        World.Ui.EndEditing(this);
        Load(_text);
        foreach (var listener in _canceled.ToArray())
        {
            try { listener(); }
            catch (Exception e) { UiSystem.ReportHandlerError(this, listener, "text canceled", e); }
        }
    }

    private void Load(string text)
    {
        if (_edit.Length < text.Length) _edit = new char[Math.Max(text.Length, _edit.Length * 2)];
        text.CopyTo(0, _edit, 0, text.Length);
        _length = text.Length;
        _caret = _length;
        UiChange.Repaint(this);
    }

    /// <summary>The frame's keys and typing, while it is being edited (the focus's slot in the frame).</summary>
    internal void Step(InputState input)
    {
        if (World.Clock.FrameCount == _begunAtFrame) return;
        if (input.GetKeyDown(Key.Escape) || PadPressed(input, InputState.Cancel))
        {
            CancelEdit();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || PadPressed(input, InputState.Submit))
        {
            CommitEdit();
            return;
        }
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++) Apply(typed[i]);
    }

    private static bool PadPressed(InputState input, string action)
    {
        var pad = input.Bindings.KeyOf(action, InputDevice.Gamepad);
        return pad != Key.None && input.GetKeyDown(pad);
    }

    private void Apply(TextStroke stroke)
    {
        UiChange.Repaint(this);
        switch (stroke.Edit)
        {
            case TextEdit.Character:
                if (_length >= _maxLength || (Allows != null && !Allows(stroke.Character))) return;
                if (_edit.Length == _length) Array.Resize(ref _edit, Math.Min(_maxLength, _edit.Length * 2));
                Array.Copy(_edit, _caret, _edit, _caret + 1, _length - _caret);
                _edit[_caret++] = stroke.Character;
                _length++;
                break;
            case TextEdit.Backspace:
                if (_caret == 0) return;
                Array.Copy(_edit, _caret, _edit, _caret - 1, _length - _caret);
                _caret--;
                _length--;
                break;
            case TextEdit.Delete:
                if (_caret == _length) return;
                Array.Copy(_edit, _caret + 1, _edit, _caret, _length - _caret - 1);
                _length--;
                break;
            case TextEdit.Home: _caret = 0; break;
            case TextEdit.End: _caret = _length; break;
            case TextEdit.Left: if (_caret > 0) _caret--; break;
            case TextEdit.Right: if (_caret < _length) _caret++; break;
        }
    }

    internal override bool IsHitTarget => RaycastTarget && Interactable;
    internal override bool HandlesPointer => Interactable;

    internal override void PointerDown(UiSystem ui, PointerState p)
    {
        ui.Focus.Focus(this);
        BeginEdit();
    }

    internal override void Emit(UiSystem ui, in UiLayout box)
    {
        float k = ui.PixelsPerUnit(box);
        bool editing = IsEditing;
        ui.AddShape(UiDrawKind.RoundedRect, box, editing ? EditingBorderColor : BorderColor, 1f, CornerRadius * k);
        float edge = 3f * box.Scale.X;
        var inner = new UiLayout(box.Min + new System.Numerics.Vector2(edge), box.Size - new System.Numerics.Vector2(2f * edge), box.Scale);
        ui.AddShape(UiDrawKind.RoundedRect, inner, BackgroundColor, 1f, MathF.Max(0f, CornerRadius - 3f) * k);
        var text = new UiLayout(box.Min + new System.Numerics.Vector2(Padding * box.Scale.X, 0f),
            box.Size - new System.Numerics.Vector2(2f * Padding * box.Scale.X, 0f), box.Scale);
        if (editing) ui.AddEditText(text, _edit.AsMemory(0, _length), TextColor, CaretColor, FontSize, _caret);
        else if (_text.Length > 0) ui.AddEditText(text, _text.AsMemory(), TextColor, CaretColor, FontSize, -1);
        else ui.AddEditText(text, Placeholder.AsMemory(), PlaceholderColor, CaretColor, FontSize, -1);
    }
}
