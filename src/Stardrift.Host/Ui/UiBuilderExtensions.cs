using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Ui;

/// <summary>
/// UI conveniences for the object builder:
/// <c>world.Object("Score").Parent(canvas).UiRect(new(0.5f, 1f), new(0.5f, 1f), new(0, -20), new(400, 60)).Label("00000000", 48)</c>.
/// </summary>
public static class UiBuilderExtensions
{
    /// <summary>A screen canvas over the whole reference area.</summary>
    public static ObjectBuilder Canvas(this ObjectBuilder b, int sortOrder = 0, float scaleFactor = 1f)
    {
        b.With<Canvas>(out var c);
        c.SortOrder = sortOrder;
        c.ScaleFactor = scaleFactor;
        return b;
    }

    /// <summary>A canvas of <paramref name="size"/> reference pixels that follows the object's world position.</summary>
    public static ObjectBuilder WorldCanvas(this ObjectBuilder b, Vector2 size, Vector3 offset = default, int sortOrder = 0)
    {
        b.With<Canvas>(out var c);
        c.WorldSpace = true;
        c.Size = size;
        c.WorldOffset = offset;
        c.SortOrder = sortOrder;
        return b;
    }

    /// <summary>Places the object's UI: its <paramref name="pivot"/> at <paramref name="position"/> reference pixels
    /// from the <paramref name="anchor"/> point of the parent rect (0..1, y up).</summary>
    public static ObjectBuilder UiRect(this ObjectBuilder b, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = Rect(b);
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.Position = position;
        r.Size = size;
        r.Stretch = false;
        return b;
    }

    /// <summary>Places the object's UI centred on the parent's centre plus <paramref name="position"/>.</summary>
    public static ObjectBuilder UiRect(this ObjectBuilder b, Vector2 position, Vector2 size) =>
        b.UiRect(new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>Makes the object's UI cover the whole parent rect.</summary>
    public static ObjectBuilder FillParent(this ObjectBuilder b)
    {
        Rect(b).Stretch = true;
        return b;
    }

    private static UiRect Rect(ObjectBuilder b)
    {
        var r = b.Object.GetComponent<UiRect>();
        if (r == null) b.With(out r);
        return r;
    }

    /// <summary>Adds a label showing <paramref name="text"/> at <paramref name="fontSize"/> reference pixels (white unless <paramref name="color"/> is given).</summary>
    public static ObjectBuilder Label(this ObjectBuilder b, string text, float fontSize = 32f, Rgba? color = null,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        b.With<Label>(out var l);
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Rgba.White;
        l.Align = align;
        l.Bold = bold;
        return b;
    }

    /// <summary>Adds a shape in <paramref name="color"/>, <paramref name="fill"/> of it drawn (0 … 1).</summary>
    public static ObjectBuilder Image(this ObjectBuilder b, Rgba color, UiShape shape = UiShape.Rect, float fill = 1f)
    {
        b.With<UiImage>(out var i);
        i.Color = color;
        i.Shape = shape;
        i.FillAmount = fill;
        return b;
    }

    /// <summary>A panel background; give the object a rect (or <see cref="FillParent"/>) for its size.</summary>
    public static ObjectBuilder Panel(this ObjectBuilder b, Rgba? color = null)
    {
        b.With<Panel>(out var p);
        if (color.HasValue) p.Color = color.Value;
        return b;
    }

    /// <summary>Adds a slider over <paramref name="min"/> … <paramref name="max"/> at <paramref name="value"/>; <paramref name="changed"/> hears only later changes, not the setting up.</summary>
    public static ObjectBuilder Slider(this ObjectBuilder b, float max, float value, float min = 0f, bool interactable = true,
        Action<float>? changed = null, bool wholeNumbers = false)
    {
        b.With<Slider>(out var s);
        s.Interactable = interactable;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.Value = value;
        if (changed != null) s.Changed += changed;
        return b;
    }

    /// <summary>Adds a button that calls <paramref name="onClick"/> when clicked, in <paramref name="color"/> at rest if given.</summary>
    public static ObjectBuilder Button(this ObjectBuilder b, Action? onClick = null, Rgba? color = null)
    {
        b.With<Button>(out var button);
        if (onClick != null) button.AddListener(onClick);
        if (color.HasValue) button.NormalColor = color.Value;
        return b;
    }

    /// <summary>A one-line text box holding <paramref name="text"/>; <paramref name="committed"/> hears each committed edit.</summary>
    public static ObjectBuilder TextField(this ObjectBuilder b, string text, int maxLength, Action<string>? committed = null,
        string placeholder = "", float fontSize = 28f)
    {
        b.With<TextField>(out var f);
        f.MaxLength = maxLength;
        f.Text = text;
        f.Placeholder = placeholder;
        f.FontSize = fontSize;
        if (committed != null) f.Committed += committed;
        return b;
    }

    /// <summary>Adds an on-screen stick whose knob travels <paramref name="radius"/> reference pixels (0: half the rect's smaller side).</summary>
    public static ObjectBuilder Joystick(this ObjectBuilder b, float radius = 0f)
    {
        b.With<OnScreenJoystick>(out var j);
        j.Radius = radius;
        return b;
    }

    /// <summary>Adds an on-screen direction pad feeding the steering axes.</summary>
    public static ObjectBuilder DirectionPad(this ObjectBuilder b) => b.With<DirectionPad>();

    /// <summary>Adds a touch area that takes touches for touch steering; buttons drawn over it still work.</summary>
    public static ObjectBuilder TouchArea(this ObjectBuilder b) => b.With<TouchArea>();

    /// <summary>Adds a virtual button that presses <paramref name="buttonName"/> when clicked.</summary>
    public static ObjectBuilder VirtualButton(this ObjectBuilder b, string buttonName = InputState.WeaponSwitch)
    {
        b.With<VirtualButton>(out var v);
        v.ButtonName = buttonName;
        return b;
    }

    /// <summary>Adds the event system that lets the canvases take pointer input.</summary>
    public static ObjectBuilder EventSystem(this ObjectBuilder b) => b.With<EventSystem>();
}
