using System.Globalization;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Controls;

/// <summary>
/// The controls page: a row per action with its key and its pad button. Pressing either waits for the next key or pad
/// button and binds it (Escape gives up); a key another action held is swapped to it, and the note says so. Every
/// change is kept in the store at once.
/// </summary>
public sealed class RebindControls : Behaviour
{
    /// <summary>For each listed action, the labels of its key and its pad button.</summary>
    public Label[] keyLabels = [];
    public Label[] padLabels = [];
    public Label? note;

    private int _listening = -1;
    private long _startedFrame;

    /// <summary>The action of this row waits for its new key.</summary>
    public void Listen(int row)
    {
        _listening = row;
        _startedFrame = Clock.FrameCount;
        UiSystem.For(World).Focus.Suspended = true;
        var t = ControlTexts.For(World);
        if (note != null) note.Text = string.Format(CultureInfo.InvariantCulture, t.Listening, Lower(t.ActionCaptions[row]));
        keyLabels[row].Text = t.Waiting;
        padLabels[row].Text = "";
    }

    public bool IsListening => _listening >= 0;

    public void RestoreDefaults()
    {
        World.Input.Bindings.RestoreDefaults();
        PlayerBindings.Save(World);
        if (note != null) note.Text = ControlTexts.For(World).Restored;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (note != null) note.Text = ControlTexts.For(World).AlwaysNote;
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    protected override void FrameStep()
    {
        if (_listening < 0 || Clock.FrameCount == _startedFrame) return;
        var input = World.Input;
        if (!input.TryGetPressedKey(out var key)) return;
        var t = ControlTexts.For(World);
        string action = PlayerBindings.Listed[_listening];
        if (key == Key.Escape)
        {
            Say(t.Kept);
        }
        else if (!InputBindings.CanBind(key))
        {
            Say(string.Format(CultureInfo.InvariantCulture, t.Reserved, t.Name(key)));
        }
        else if (World.Input.Bindings.Bind(action, key, out var displaced))
        {
            PlayerBindings.Save(World);
            Say(displaced == null
                ? string.Format(CultureInfo.InvariantCulture, t.Bound, t.ActionCaptions[_listening], t.Name(key))
                : string.Format(CultureInfo.InvariantCulture, t.Swapped, t.Name(key), Lower(CaptionOf(t, displaced))));
        }
        StopListening();
        Refresh();
    }

    private void Say(string text)
    {
        if (note != null) note.Text = text;
    }

    private void StopListening()
    {
        if (_listening < 0) return;
        _listening = -1;
        // The focus ran before this frame's steps, so the key that ended the wait moves and presses nothing.
        UiSystem.For(World).Focus.Suspended = false;
    }

    private static string CaptionOf(ControlTexts t, string action)
    {
        for (int i = 0; i < PlayerBindings.Listed.Length; i++)
            if (PlayerBindings.Listed[i] == action) return t.ActionCaptions[i];
        return action;
    }

    /// <summary>A caption inside a sentence: lower case, in the system's own rules for its letters.</summary>
    private static string Lower(string caption) => caption.ToLower(CultureInfo.InvariantCulture);

    /// <summary>Writes every row's key and pad button names.</summary>
    public void Refresh()
    {
        var b = World.Input.Bindings;
        var t = ControlTexts.For(World);
        for (int i = 0; i < PlayerBindings.Listed.Length && i < keyLabels.Length; i++)
        {
            string action = PlayerBindings.Listed[i];
            keyLabels[i].Text = t.Name(b.KeyOf(action, InputDevice.Keyboard));
            padLabels[i].Text = t.Name(b.KeyOf(action, InputDevice.Gamepad));
        }
    }
}
