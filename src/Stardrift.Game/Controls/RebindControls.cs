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
    public const string Waiting = "PRESS…";

    /// <summary>What the page says when it opens.</summary>
    public const string AlwaysNote = "Arrows, d-pad, Enter, Esc and Start always work.";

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
        if (note != null) note.Text = "New key or button for " + PlayerBindings.Listed[row].Caption.ToLowerInvariant() + " (Esc keeps it).";
        keyLabels[row].Text = Waiting;
        padLabels[row].Text = "";
    }

    public bool IsListening => _listening >= 0;

    public void RestoreDefaults()
    {
        World.Input.Bindings.RestoreDefaults();
        PlayerBindings.Save(World);
        if (note != null) note.Text = "Default keys restored.";
        Refresh();
    }

    protected override void OnEnable()
    {
        if (note != null) note.Text = AlwaysNote;
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    protected override void FrameStep()
    {
        if (_listening < 0 || Clock.FrameCount == _startedFrame) return;
        var input = World.Input;
        if (!input.TryGetPressedKey(out var key)) return;
        var (action, caption) = PlayerBindings.Listed[_listening];
        if (key == Key.Escape)
        {
            Say("Kept as it was.");
        }
        else if (!InputBindings.CanBind(key))
        {
            Say(PlayerBindings.Name(key) + " is kept for the menus; choose another.");
        }
        else if (World.Input.Bindings.Bind(action, key, out var displaced))
        {
            PlayerBindings.Save(World);
            Say(displaced == null
                ? caption + ": " + PlayerBindings.Name(key) + "."
                : PlayerBindings.Name(key) + " was on " + CaptionOf(displaced).ToLowerInvariant() + ": the two swapped.");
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

    private static string CaptionOf(string action)
    {
        foreach (var (a, caption) in PlayerBindings.Listed)
            if (a == action) return caption;
        return action;
    }

    /// <summary>Writes every row's key and pad button names.</summary>
    public void Refresh()
    {
        var b = World.Input.Bindings;
        for (int i = 0; i < PlayerBindings.Listed.Length && i < keyLabels.Length; i++)
        {
            string action = PlayerBindings.Listed[i].Action;
            keyLabels[i].Text = PlayerBindings.Name(b.KeyOf(action, InputDevice.Keyboard));
            padLabels[i].Text = PlayerBindings.Name(b.KeyOf(action, InputDevice.Gamepad));
        }
    }
}
