using System.Numerics;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Runs;

/// <summary>
/// Plays a headless world as a player would: frames of a chosen length, buttons pressed by their label through the
/// real pointer path (the press lands where the button is drawn and goes to whatever the UI hit-tests there, so a
/// covered button, or one outside its card, cannot be pressed), keys pressed and held. <see cref="EveryFrame"/> runs
/// after each frame, for checks that must hold throughout.
/// </summary>
internal sealed class PlayerDriver
{
    public PlayerDriver(World world, int framesPerSecond)
    {
        World = world;
        FramesPerSecond = framesPerSecond;
    }

    public World World { get; }
    public int FramesPerSecond { get; }
    public float FrameTime => 1f / FramesPerSecond;

    /// <summary>Frames stepped by this driver.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Called after every frame.</summary>
    public Action? EveryFrame { get; set; }

    public void Frame()
    {
        World.Step(FrameTime);
        FrameCount++;
        EveryFrame?.Invoke();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * FramesPerSecond));

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> of frames ran out first.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * FramesPerSecond);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>The buttons on screen now whose label reads <paramref name="label"/>.</summary>
    public List<Button> ButtonsLabelled(string label)
    {
        var result = new List<Button>();
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed || o.GetComponent<Label>()?.Text != label) continue;
            for (var p = o; p != null; p = p.Parent)
            {
                var button = p.GetComponent<Button>();
                if (button == null) continue;
                if (button.IsActiveAndEnabled && !result.Contains(button)) result.Add(button);
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// Whether a player could press the button now: it is interactable, it lies inside every panel around it, and the
    /// UI's hit test at its middle goes to it rather than to something drawn over it.
    /// </summary>
    public bool CanPress(Button button, out string why)
    {
        why = "";
        if (!button.Interactable) { why = "it is not interactable"; return false; }
        var rect = button.Object.GetComponent<UiRect>()?.ScreenRect ?? default;
        if (rect.Width <= 0 || rect.Height <= 0) { why = "it has no place on the screen"; return false; }
        for (var p = button.Object.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Panel>() == null) continue;
            var card = p.GetComponent<UiRect>()?.ScreenRect ?? default;
            if (card.Width <= 0) continue;
            if (!card.Contains(rect.Min) || !card.Contains(rect.Max)) { why = $"it lies outside its panel {p.Name}"; return false; }
        }
        var hit = World.Ui.HitTest(rect.Center);
        for (var h = hit; h != null; h = h.Parent)
            if (h == button.Object) return true;
        why = $"{hit?.Name ?? "nothing"} takes the pointer there";
        return false;
    }

    /// <summary>The one button labelled so that a player can press now, or null.</summary>
    public Button? Pressable(string label)
    {
        Button? found = null;
        foreach (var b in ButtonsLabelled(label))
        {
            if (!CanPress(b, out _)) continue;
            if (found != null) throw new InvalidOperationException($"two buttons labelled \"{label}\" can be pressed");
            found = b;
        }
        return found;
    }

    /// <summary>Presses and lets go of the button labelled so, through the pointer; fails the test if none can be pressed.</summary>
    public void Press(string label)
    {
        var button = Pressable(label);
        if (button == null)
        {
            var reasons = new List<string>();
            foreach (var b in ButtonsLabelled(label))
            {
                CanPress(b, out var why);
                reasons.Add($"{b.Object.Name}: {why}");
            }
            Assert.Fail($"no button \"{label}\" can be pressed ({(reasons.Count == 0 ? "none is shown" : string.Join("; ", reasons))})");
        }
        Tap(button.Object.GetComponent<UiRect>()!.ScreenRect.Center);
    }

    /// <summary>Presses the <paramref name="index"/>-th pressable button labelled so, counted from the top of the screen.</summary>
    public void PressNth(string label, int index)
    {
        var pressable = new List<Button>();
        foreach (var b in ButtonsLabelled(label))
            if (CanPress(b, out _)) pressable.Add(b);
        pressable.Sort((a, b) => b.Object.GetComponent<UiRect>()!.ScreenRect.Y.CompareTo(a.Object.GetComponent<UiRect>()!.ScreenRect.Y));
        Assert.True(index < pressable.Count, $"only {pressable.Count} buttons \"{label}\" can be pressed");
        Tap(pressable[index].Object.GetComponent<UiRect>()!.ScreenRect.Center);
    }

    /// <summary>Presses the pointer at a screen point (pixels from the bottom-left) for one frame and lets it go.</summary>
    public void Tap(Vector2 point)
    {
        World.Input.FeedPointer(true, point);
        Frame();
        World.Input.FeedPointer(false, point);
        Frame();
    }

    /// <summary>Presses the key for one frame, then lets it go for one frame.</summary>
    public void PressKey(Key key)
    {
        World.Input.FeedKey(key, true);
        Frame();
        World.Input.FeedKey(key, false);
        Frame();
    }

    public void HoldKey(Key key, bool held) => World.Input.FeedKey(key, held);

    /// <summary>Steers by the arrow keys for <paramref name="frames"/> frames, as a restless player does: left, right,
    /// then neither, 40 frames each, over and over.</summary>
    public void Weave(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            HoldKey(Key.Left, i / 40 % 3 == 0);
            HoldKey(Key.Right, i / 40 % 3 == 1);
            Frame();
        }
    }
}
