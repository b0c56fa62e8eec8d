using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Ui;

/// <summary>
/// The root of a piece of UI: everything below its object with UI components is drawn on it. On the screen it spans the
/// 720 × 1280 reference area, letterboxed into the game's screen and zoomed by <see cref="ScaleFactor"/> about the
/// screen's centre. In the world (<see cref="WorldSpace"/>) it is a <see cref="Size"/> rectangle of reference pixels
/// centred on the screen point of its object's position (a hazard's health bar follows the hazard).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The smallest <see cref="ScaleFactor"/>; smaller values and NaN are raised to it.</summary>
    public const float MinScaleFactor = 0.01f;

    private float _scaleFactor = 1f;

    /// <summary>Multiplies the size of everything drawn on the canvas; never below 0.01.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => UiChange.Set(this, ref _scaleFactor, float.IsNaN(value) || value < MinScaleFactor ? MinScaleFactor : value);
    }

    /// <summary>Canvases are drawn by ascending sort order (creation order among equals); later ones cover earlier ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Follows its object's world position through the main camera instead of covering the screen.</summary>
    public bool WorldSpace { get => _worldSpace; set => UiChange.Set(this, ref _worldSpace, value); }
    private bool _worldSpace;

    /// <summary>Added to the object's position before it is turned into a screen point (world-space canvases).</summary>
    public Vector3 WorldOffset { get => _worldOffset; set => UiChange.Set(this, ref _worldOffset, value); }
    private Vector3 _worldOffset;

    /// <summary>The canvas rectangle in reference pixels (world-space canvases; a screen canvas is 720 × 1280).</summary>
    public Vector2 Size { get => _size; set => UiChange.Set(this, ref _size, value); }
    private Vector2 _size = new(100f, 20f);

    internal override void Attach() => World.Ui.AddCanvas(this);

    // ---- what its last layout made, kept until something it depends on changes ----

    /// <summary>Something under the canvas changed since its last layout.</summary>
    internal bool Dirty = true;

    /// <summary>It was drawn by the last layout (active, enabled, in the scene).</summary>
    internal bool WasShown;

    /// <summary>Where and how large its last layout put it: a world canvas moves with its object and the camera.</summary>
    internal Vector2 LaidOrigin;
    internal float LaidScale;

    /// <summary>Its draw commands and pointer catchers as of its last layout, and where they start in the whole UI's lists.</summary>
    internal readonly List<UiDrawCommand> Draw = new();
    internal List<UiSystem.HitEntry> Hits = new();
    internal List<UiSystem.HitEntry> SpareHits = new();
    internal int DrawStart, HitStart;

    /// <summary>Counts its layouts: an element drawn by an earlier one may no longer be where it was.</summary>
    internal int Layouts;

    /// <summary>Elements of the current layout whose look changed since, to be drawn again in their place.</summary>
    internal readonly List<UiElement> Repaints = new(4);

    internal void Repaint(UiElement e)
    {
        // A canvas to be laid out draws everything again anyway; an element not drawn by this layout shows only after
        // a change that lays the canvas out.
        if (Dirty || e.LaidInLayout != Layouts || e.RepaintQueued) return;
        e.RepaintQueued = true;
        Repaints.Add(e);
    }

    internal void ForgetRepaints()
    {
        for (int i = 0; i < Repaints.Count; i++) Repaints[i].RepaintQueued = false;
        Repaints.Clear();
    }

    internal void LayoutChanged()
    {
        Dirty = true;
        World.Ui.LayoutChanged();
    }
}

/// <summary>
/// Places its object's UI inside the parent's rectangle (the nearest ancestor with a <see cref="UiRect"/>, else the
/// canvas): the <see cref="Pivot"/> point of the rect sits at <see cref="Position"/> reference pixels from the
/// <see cref="Anchor"/> point of the parent. Reference pixels have y pointing up; (0, 0) is the bottom-left corner.
/// The object's local scale (x and y) scales the rect and everything under it about the pivot; a turn of the object
/// about its y axis (a spinning coin) narrows it by the cosine of the angle.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Where in the parent rect (0..1 on each axis, (0, 0) bottom-left) the rect hangs.</summary>
    public Vector2 Anchor { get => _anchor; set => UiChange.Set(this, ref _anchor, value); }
    private Vector2 _anchor = new(0.5f, 0.5f);

    /// <summary>Which point of the rect (0..1 on each axis) sits at the anchor plus <see cref="Position"/>.</summary>
    public Vector2 Pivot { get => _pivot; set => UiChange.Set(this, ref _pivot, value); }
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in reference pixels.</summary>
    public Vector2 Position { get => _position; set => UiChange.Set(this, ref _position, value); }
    private Vector2 _position;

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size { get => _size; set => UiChange.Set(this, ref _size, value); }
    private Vector2 _size = new(100f, 100f);

    /// <summary>Covers the whole parent rect (moved by <see cref="Position"/>); <see cref="Anchor"/>, <see cref="Pivot"/>
    /// and <see cref="Size"/> are then not used.</summary>
    public bool Stretch { get => _stretch; set => UiChange.Set(this, ref _stretch, value); }
    private bool _stretch;

    /// <summary>The pivot's point on the game's screen now, in pixels with the origin at the bottom-left (as touches and
    /// the camera's screen points); zero when the object is under no canvas.</summary>
    public Vector2 ScreenPoint => World.Ui.Locate(Object, out _, out var pivot) ? pivot : Vector2.Zero;

    /// <summary>The rect on the game's screen now, in pixels, (X, Y) its bottom-left corner.</summary>
    public UiBox ScreenRect => World.Ui.Locate(Object, out var box, out _) ? box : default;
}

/// <summary>
/// Turns the frame's pointer input into presses, drags, releases and clicks of the UI. Without an active event system
/// in the world the canvases are still drawn but take no pointer input (the immediate-mode GUI still answers).
/// </summary>
public sealed class EventSystem : Component
{
    internal override void Attach() => World.Ui.AddEventSystem(this);
}
