using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Ui;

/// <summary>
/// The UI of one world: its canvases, the layout in the 720 × 1280 portrait reference resolution, the pointer events
/// of the frame and the draw list for the window. The world creates it with itself (<see cref="World.Ui"/>) and
/// gives it two slots in the frame: the pointer pass with the frame's input, the layout after the GUI hooks.
/// <para>Coordinates: reference pixels have the origin at the bottom-left of the reference area and y up; screen
/// points (touches, <see cref="ReferenceToScreen(Vector2)"/>, <see cref="UiRect.ScreenPoint"/>) are pixels of the
/// game's screen from its bottom-left, like the camera's; only the draw commands use the top-left origin a 2D
/// renderer wants.</para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>The reference area's width in reference pixels: the portrait layout every canvas is made for.</summary>
    public const float ReferenceWidth = 720f;
    /// <summary>The reference area's height in reference pixels.</summary>
    public const float ReferenceHeight = 1280f;
    /// <summary>The reference area's size, 720 × 1280.</summary>
    public static readonly Vector2 ReferenceSize = new(ReferenceWidth, ReferenceHeight);

    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new(1);
    private readonly List<UiDrawCommand> _draw = new(256);
    private List<UiDrawCommand> _guiPending = new(16);
    private List<UiDrawCommand> _guiShown = new(16);
    private readonly List<HitEntry> _hits = new(64);
    private readonly List<PointerState> _pointers = new(2);
    private bool _hitsValid;

    // What the layout keeps between frames: every canvas keeps its own commands and catchers, laid out again only
    // when something under it changed (or it moved, or the screen did); the whole UI's lists are put together from
    // the first canvas that changed onwards.
    private Vector2 _laidScreen;
    private bool _allDirty = true;
    private bool _canvasesChanged = true;
    private int _canvasDraws;
    private bool _keepDirty;
    private List<UiDrawCommand> _emitDraw;
    private List<HitEntry> _emitHits;

    // The canvas being laid out: screen point (y up) = _origin + layout point × _k.
    private Vector2 _origin;
    private float _k = 1f;
    private float _screenHeight;
    private Canvas? _current;

    internal UiSystem(World world)
    {
        World = world;
        Gui = new Gui(this);
        Focus = new FocusNavigator(this);
        _emitDraw = _draw;
        _emitHits = _hits;
    }

    /// <summary>The world's UI (the same as <see cref="World.Ui"/>).</summary>
    public static UiSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Ui;
    }

    /// <summary>The world this UI belongs to.</summary>
    public World World { get; }

    /// <summary>The immediate-mode GUI for behaviours' GUI hooks.</summary>
    public Gui Gui { get; }

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The canvases, in drawing order as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>An active, enabled event system exists in the world.</summary>
    public bool HasEventSystem
    {
        get
        {
            for (int i = 0; i < _eventSystems.Count; i++)
                if (_eventSystems[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    // ---- reference resolution and letterbox ----

    private Vector2 ScreenSize => new(Math.Max(1, World.Platform.ScreenWidth), Math.Max(1, World.Platform.ScreenHeight));

    /// <summary>Screen pixels per reference pixel: the reference area fitted into the screen, same scale on both axes.</summary>
    public float Scale
    {
        get
        {
            var s = ScreenSize;
            return Math.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight);
        }
    }

    /// <summary>The screen point of the reference area's bottom-left corner (the bars on either side of it).</summary>
    public Vector2 LetterboxOffset => (ScreenSize - ReferenceSize * Scale) * 0.5f;

    /// <summary>A reference point (y up) to a screen point (y up), without any canvas's scale factor.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => LetterboxOffset + reference * Scale;

    /// <summary>A length in reference pixels in screen pixels, without any canvas's scale factor.</summary>
    public float ReferenceToScreen(float length) => length * Scale;

    /// <summary>A screen point (y up) to a reference point (y up): the inverse of <see cref="ReferenceToScreen(Vector2)"/>; points in the letterbox bars fall outside 0 … 720 × 1280.</summary>
    public Vector2 ScreenToReference(Vector2 screen) => (screen - LetterboxOffset) / Scale;

    // ---- draw list ----

    /// <summary>The draw commands as of the last layout (the GUI pass of the last frame, or <see cref="BuildDrawList"/>).</summary>
    public IReadOnlyList<UiDrawCommand> DrawList => _draw;

    /// <summary>Lays the UI out now and returns the reused list of draw commands: the canvases by sort order, each in
    /// hierarchy order (a parent before its children, components in order), then the immediate-mode GUI of the last
    /// GUI pass. The window calls it right before drawing the UI, after the frame (a scene load at the end of a frame
    /// changes the UI after the GUI pass).</summary>
    public IReadOnlyList<UiDrawCommand> BuildDrawList()
    {
        Rebuild();
        return _draw;
    }

    private void Rebuild()
    {
        var screen = ScreenSize;
        if (screen != _laidScreen)
        {
            _laidScreen = screen;
            _allDirty = true;
        }
        _screenHeight = screen.Y;
        bool reordered = SortCanvases();
        int firstDrawn = reordered || _canvasesChanged ? 0 : -1;
        int firstHit = firstDrawn;
        _canvasesChanged = false;
        bool all = _allDirty;
        _allDirty = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            bool shown = !canvas.Object.IsRemoved && canvas.IsActiveAndEnabled;
            bool appeared = shown != canvas.WasShown;
            canvas.WasShown = shown;
            if (appeared)
            {
                if (firstDrawn < 0) firstDrawn = i;
                if (firstHit < 0) firstHit = i;
            }
            if (!shown)
            {
                // A hidden canvas keeps nothing that could hold on to objects that leave; it is laid out when shown.
                canvas.Draw.Clear();
                canvas.Hits.Clear();
                canvas.ForgetRepaints();
                canvas.Dirty = true;
                continue;
            }
            var root = CanvasLayout(canvas, screen, out _origin, out _k);
            if (!all && !canvas.Dirty && _origin == canvas.LaidOrigin && _k == canvas.LaidScale)
            {
                if (canvas.Repaints.Count == 0) continue;
                // Drawn again in place; commands the whole list will not copy from this canvas are mended there too.
                if (Repaint(canvas, firstDrawn < 0 ? _draw : null)) continue;
            }
            if (LayOut(canvas, root) && firstHit < 0) firstHit = i;
            if (firstDrawn < 0) firstDrawn = i;
        }
        _current = null;
        _emitDraw = _draw;
        _emitHits = _hits;

        if (firstDrawn >= 0)
        {
            int at = firstDrawn == 0 ? 0 : _canvases[firstDrawn].DrawStart;
            _draw.RemoveRange(at, _draw.Count - at);
            for (int i = firstDrawn; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                canvas.DrawStart = _draw.Count;
                if (canvas.WasShown) _draw.AddRange(canvas.Draw);
            }
            _canvasDraws = _draw.Count;
        }
        else
        {
            _draw.RemoveRange(_canvasDraws, _draw.Count - _canvasDraws);
        }
        if (firstHit >= 0)
        {
            int at = firstHit == 0 ? 0 : _canvases[firstHit].HitStart;
            _hits.RemoveRange(at, _hits.Count - at);
            for (int i = firstHit; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                canvas.HitStart = _hits.Count;
                if (canvas.WasShown) _hits.AddRange(canvas.Hits);
            }
        }
        if (firstDrawn >= 0 || firstHit >= 0) LayoutVersion++;
        Focus.Emit(_draw, _screenHeight);
        for (int i = 0; i < _guiShown.Count; i++) _draw.Add(_guiShown[i]);
        _hitsValid = true;
    }

    /// <summary>Makes the commands of the canvas's elements whose look changed again, in their places; false (and
    /// nothing changed) when one of them now makes more or fewer commands, which only a layout can place.</summary>
    private bool Repaint(Canvas canvas, List<UiDrawCommand>? whole)
    {
        var repaints = canvas.Repaints;
        _current = canvas;
        _emitDraw = _repainted;
        _repainted.Clear();
        for (int i = 0; i < repaints.Count; i++)
        {
            var e = repaints[i];
            int before = _repainted.Count;
            e.Emit(this, e.LaidBox);
            if (_repainted.Count - before != e.DrawCount)
            {
                canvas.ForgetRepaints();
                return false;
            }
        }
        int at = 0;
        for (int i = 0; i < repaints.Count; i++)
        {
            var e = repaints[i];
            for (int j = 0; j < e.DrawCount; j++)
            {
                var cmd = _repainted[at++];
                canvas.Draw[e.DrawAt + j] = cmd;
                if (whole != null) whole[canvas.DrawStart + e.DrawAt + j] = cmd;
            }
        }
        canvas.ForgetRepaints();
        return true;
    }

    private readonly List<UiDrawCommand> _repainted = new(8);

    /// <summary>Lays one canvas out into its own lists; returns whether what catches the pointer changed.</summary>
    private bool LayOut(Canvas canvas, in UiLayout root)
    {
        canvas.ForgetRepaints();
        canvas.Layouts++;
        _current = canvas;
        _emitDraw = canvas.Draw;
        _emitDraw.Clear();
        (canvas.Hits, canvas.SpareHits) = (canvas.SpareHits, canvas.Hits);
        _emitHits = canvas.Hits;
        _emitHits.Clear();
        _keepDirty = false;
        Walk(canvas.Object, root);
        canvas.Dirty = _keepDirty;
        canvas.LaidOrigin = _origin;
        canvas.LaidScale = _k;
        var now = canvas.Hits;
        var before = canvas.SpareHits;
        bool changed = now.Count != before.Count;
        for (int i = 0; !changed && i < now.Count; i++) changed = !now[i].Equals(before[i]);
        before.Clear();
        return changed;
    }

    /// <summary>Counts the layouts that changed anything: while it stays the same, so do the draw list's canvases, the
    /// hit list and every laid-out element's state.</summary>
    internal int LayoutVersion { get; private set; }

    /// <summary>The element being emitted draws something that changes without a call (a press lit for one frame):
    /// its canvas is laid out again on the next layout.</summary>
    internal void LayOutAgainNextTime() => _keepDirty = true;

    /// <summary>Something under a canvas that was laid out changed.</summary>
    internal void LayoutChanged() => _hitsValid = false;

    /// <summary>Puts the canvases in drawing order; returns whether any moved.</summary>
    private bool SortCanvases()
    {
        bool moved = false;
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawnBefore(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
                moved = true;
            }
            _canvases[j + 1] = c;
        }
        return moved;
    }

    private static bool DrawnBefore(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Id < b.Id;

    private UiLayout CanvasLayout(Canvas canvas, Vector2 screen, out Vector2 origin, out float k)
    {
        float s = Math.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);
        k = s * canvas.ScaleFactor;
        if (canvas.WorldSpace)
        {
            var p = World.Camera.WorldToScreenPoint(canvas.Object.Position + canvas.WorldOffset);
            var size = canvas.Size;
            origin = new Vector2(p.X, p.Y) - size * 0.5f * k;
            return new UiLayout(Vector2.Zero, size, Vector2.One);
        }
        // Zooming by the scale factor keeps the screen's centre in place.
        origin = screen * 0.5f - ReferenceSize * 0.5f * k;
        return new UiLayout(Vector2.Zero, ReferenceSize, Vector2.One);
    }

    private void Walk(SceneObject obj, in UiLayout box)
    {
        obj.LaidOutBy = _current;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.Enabled) continue;
            e.ScreenMin = _origin + box.Min * _k;
            e.ScreenMax = _origin + (box.Min + box.Size) * _k;
            e.PixelsPerUnit = _k * box.Scale.X;
            e.LaidIn = _current;
            e.LaidInLayout = _current!.Layouts;
            e.LaidBox = box;
            e.DrawAt = _emitDraw.Count;
            e.Emit(this, box);
            e.DrawCount = _emitDraw.Count - e.DrawAt;
            if (e.IsHitTarget) _emitHits.Add(new HitEntry(e, _current!, e.ScreenMin, e.ScreenMax));
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A canvas below a canvas is laid out on its own, in its sort order.
            if (child.GetComponent<Canvas>() != null) continue;
            // A child passed over is still this canvas's: showing it again must lay the canvas out.
            child.LaidOutBy = _current;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Walk(child, ChildLayout(box, child));
        }
    }

    private static UiLayout ChildLayout(in UiLayout parent, SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect == null) return parent;
        var own = OwnScale(obj);
        var scale = parent.Scale * own;
        if (rect.Stretch)
        {
            var center = parent.Center + rect.Position * parent.Scale;
            var full = parent.Size * own;
            return new UiLayout(center - full * 0.5f, full, scale);
        }
        var pivot = parent.Min + rect.Anchor * parent.Size + rect.Position * parent.Scale;
        var size = rect.Size * scale;
        return new UiLayout(pivot - rect.Pivot * size, size, scale);
    }

    private static Vector2 OwnScale(SceneObject obj)
    {
        var s = obj.LocalScale;
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        var q = obj.LocalRotation;
        if (q != Quaternion.Identity)
        {
            // Seen flat on the screen, a turned rect keeps the part of its axes that still lies in the screen plane.
            scale.X *= MathF.Abs(Vector3.Transform(Vector3.UnitX, q).X);
            scale.Y *= MathF.Abs(Vector3.Transform(new Vector3(0f, 1f, 0f), q).Y);
        }
        return scale;
    }

    /// <summary>Lays out one object now, walking up to its canvas.</summary>
    internal bool Locate(SceneObject obj, out UiBox screenBox, out Vector2 pivot)
    {
        screenBox = default;
        pivot = default;
        if (!TryLayout(obj, ScreenSize, out var box, out var origin, out float k)) return false;
        var min = origin + box.Min * k;
        var size = box.Size * k;
        screenBox = new UiBox(min.X, min.Y, size.X, size.Y);
        var rect = obj.GetComponent<UiRect>();
        var p = rect == null || rect.Stretch ? new Vector2(0.5f) : rect.Pivot;
        pivot = min + p * size;
        return true;
    }

    private bool TryLayout(SceneObject obj, Vector2 screen, out UiLayout box, out Vector2 origin, out float k)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            box = CanvasLayout(canvas, screen, out origin, out k);
            return true;
        }
        if (obj.Parent == null || !TryLayout(obj.Parent, screen, out var parent, out origin, out k))
        {
            box = default;
            origin = default;
            k = 1f;
            return false;
        }
        box = ChildLayout(parent, obj);
        return true;
    }

    // ---- what the elements emit ----

    /// <summary>Screen pixels per unit of the layout being drawn (sizes already scaled by the objects above).</summary>
    internal float LayoutPixels => _k;

    /// <summary>Screen pixels per reference pixel of an element laid out in <paramref name="box"/>.</summary>
    internal float PixelsPerUnit(in UiLayout box) => _k * box.Scale.X;

    private UiDrawCommand Command(UiDrawKind kind, in UiLayout box)
    {
        var min = _origin + box.Min * _k;
        var size = box.Size * _k;
        return new UiDrawCommand
        {
            Kind = kind,
            Left = min.X,
            Top = _screenHeight - (min.Y + size.Y),
            Width = size.X,
            Height = size.Y,
            Fill = 1f,
        };
    }

    internal void AddShape(UiDrawKind kind, in UiLayout box, Rgba color, float fill, float param)
    {
        if (color.A <= 0f) return;
        var cmd = Command(kind, box);
        cmd.Color = color;
        cmd.Fill = fill;
        cmd.Param = param;
        _emitDraw.Add(cmd);
    }

    internal void AddSlider(in UiLayout box, Rgba fill, Rgba back, float amount)
    {
        var cmd = Command(UiDrawKind.Slider, box);
        cmd.Color = fill;
        cmd.BackColor = back;
        cmd.Fill = amount;
        _emitDraw.Add(cmd);
    }

    internal void AddText(in UiLayout box, ReadOnlyMemory<char> text, Rgba color, float fontSize, TextAlign align, bool bold)
    {
        if (text.Length == 0 || color.A <= 0f) return;
        var cmd = Command(UiDrawKind.Text, box);
        cmd.Color = color;
        cmd.Chars = text;
        cmd.FontSize = fontSize * _k * box.Scale.Y * TextBoost(fontSize);
        cmd.Align = align;
        cmd.Bold = bold;
        _emitDraw.Add(cmd);
    }

    internal void AddEditText(in UiLayout box, ReadOnlyMemory<char> text, Rgba color, Rgba caretColor, float fontSize, int caret)
    {
        if (caret < 0 && (text.Length == 0 || color.A <= 0f)) return;
        var cmd = Command(UiDrawKind.EditText, box);
        cmd.Color = color;
        cmd.BackColor = caretColor;
        cmd.Chars = text;
        cmd.FontSize = fontSize * _k * box.Scale.Y * TextBoost(fontSize);
        cmd.Align = TextAlign.Left;
        cmd.Caret = caret;
        _emitDraw.Add(cmd);
    }

    internal void AddGuiCommand(in UiDrawCommand cmd) => _guiPending.Add(cmd);

    /// <summary>The player's text size: 1 is as laid out; larger or smaller scales every text (not its box).</summary>
    public float TextScale
    {
        get => _textScale;
        set
        {
            if (value == _textScale) return;
            _textScale = value;
            EverythingChanged();
        }
    }

    private float _textScale = 1f;

    /// <summary>No text is drawn smaller than this many screen pixels at its full size, however small the window.</summary>
    public float MinTextPixels
    {
        get => _minTextPixels;
        set
        {
            if (value == _minTextPixels) return;
            _minTextPixels = value;
            EverythingChanged();
        }
    }

    private float _minTextPixels = 12f;

    private void EverythingChanged()
    {
        _allDirty = true;
        _hitsValid = false;
    }

    /// <summary>How much a text of this reference size is enlarged: the player's text size, and more where the window
    /// would draw it below <see cref="MinTextPixels"/>. The canvas's zoom and the objects' scale come on top, so a
    /// zooming or shrinking panel still takes its text along.</summary>
    internal float TextBoost(float referenceSize)
    {
        float scale = Math.Clamp(TextScale, 0.5f, 2f);
        float shown = referenceSize * Scale * scale;
        return shown > 0f && shown < MinTextPixels ? MinTextPixels / (referenceSize * Scale) : scale;
    }

    internal float ScreenHeight => ScreenSize.Y;

    // ---- registration ----

    internal void AddCanvas(Canvas canvas)
    {
        _canvases.Add(canvas);
        _canvasesChanged = true;
        _hitsValid = false;
    }

    internal void AddEventSystem(EventSystem system) => _eventSystems.Add(system);

    internal void ForgetRemoved()
    {
        if (Editing is { Object.IsRemoved: true }) Editing = null;
        Focus.ForgetRemoved();
        if (_canvases.RemoveAll(static c => c.Object.IsRemoved) > 0) _canvasesChanged = true;
        _eventSystems.RemoveAll(static e => e.Object.IsRemoved);
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Target is { IsRemoved: true }) _pointers[i].Target = null;
        // A canvas that lost objects drops what it caught of them now, not at its next layout, so they can be collected.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.Dirty) continue;
            canvas.ForgetRepaints();
            if (canvas.Hits.Count == 0) continue;
            canvas.Hits.Clear();
            _canvasesChanged = true;
        }
        if (_canvasesChanged) _hits.Clear();
        _hitsValid = false;
        // A behaviour that left the scene still listening must not be kept alive by the event, nor its whole tree.
        foreach (var handler in Delegate.EnumerateInvocationList(ButtonClicked))
            if (handler.Target is Component { Object.IsRemoved: true }) ButtonClicked -= handler;
    }

    // ---- the GUI pass ----

    internal void RunGuiPass()
    {
        // What the behaviours' GUI hooks recorded this frame replaces last frame's.
        (_guiShown, _guiPending) = (_guiPending, _guiShown);
        _guiPending.Clear();
        Rebuild();
    }

    // ---- pointers ----

    internal List<PointerState> Pointers => _pointers;

    private PointerState Pointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return _pointers[i];
        var p = new PointerState { Id = id };
        _pointers.Add(p);
        return p;
    }

    /// <summary>The pointer is held and its press landed on a UI element other than a <see cref="TouchArea"/>: the
    /// game should not steer with it.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == pointerId) return _pointers[i].Down && _pointers[i].OverUi;
        return false;
    }

    /// <summary>The object that took the pointer's press while it is held, or null.</summary>
    public SceneObject? PointerTarget(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == pointerId) return _pointers[i].Down ? _pointers[i].Target : null;
        return null;
    }

    // ---- typing ----

    /// <summary>The text field being edited, which takes the keyboard while it is; null when none is.</summary>
    public TextField? Editing { get; private set; }

    /// <summary>A text field is being edited: keys are the player's typing, not commands.</summary>
    public bool IsTyping => Editing != null;

    internal void BeginEditing(TextField field)
    {
        if (Editing != null && Editing != field) Editing.CommitEdit();
        Editing = field;
        UiChange.Changed(field);
    }

    internal void EndEditing(TextField field)
    {
        if (Editing != field) return;
        Editing = null;
        UiChange.Changed(field);
    }

    /// <summary>The button object the pointer rests over while it is not held (the mouse hovering, the pointer being
    /// the device used last), or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>Any button was clicked (by the pointer, the keyboard or code), just before its handlers run. For the
    /// game's press sound; happens only on clicks, never per frame.</summary>
    public event Action<Button>? ButtonClicked;

    internal void NotifyClicked(Button button)
    {
        try { ButtonClicked?.Invoke(button); }
        catch (Exception e) { ReportHandlerError(button, ButtonClicked!, "button sound", e); }
    }

    private void UpdateHover()
    {
        var before = Hovered;
        FindHovered();
        if (Hovered == before) return;
        before?.UiChanged();
        Hovered?.UiChanged();
    }

    private void FindHovered()
    {
        Hovered = null;
        var input = World.Input;
        // A mouse left resting where it was while the player uses the keys or a pad lights nothing: the focus shows
        // where the player is.
        if (input.PointerHeld || !HasEventSystem || input.LastDevice != InputDevice.Pointer) return;
        var hit = HitElement(input.PointerPosition, out var canvas);
        if (hit == null) return;
        var target = FindTarget(hit.Object, canvas!);
        if (target?.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true }) Hovered = target;
    }

    /// <summary>The object of the topmost element catching the pointer at this screen point (y up), or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint) => HitElement(screenPoint, out _)?.Object;

    /// <summary>The elements that catch the pointer, in drawing order, laid out now if need be.</summary>
    internal List<HitEntry> HitList()
    {
        if (!_hitsValid) Rebuild();
        return _hits;
    }

    /// <summary>The object a press at this screen point (y up) would go to, or null.</summary>
    internal SceneObject? TargetAt(Vector2 screenPoint)
    {
        var hit = HitElement(screenPoint, out var canvas);
        return hit == null ? null : FindTarget(hit.Object, canvas!);
    }

    /// <summary>The element was laid out by the last layout.</summary>
    internal bool WasLaidOut(UiElement element)
    {
        for (int i = 0; i < _hits.Count; i++)
            if (_hits[i].Element == element) return true;
        return false;
    }

    private UiElement? HitElement(Vector2 p, out Canvas? canvas)
    {
        if (!_hitsValid) Rebuild();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (p.X < h.Min.X || p.X > h.Max.X || p.Y < h.Min.Y || p.Y > h.Max.Y) continue;
            if (!h.Element.IsActiveAndEnabled) continue;
            canvas = h.Canvas;
            return h.Element;
        }
        canvas = null;
        return null;
    }

    internal void RunPointerPass()
    {
        // Last frame's hooks and steps may have changed the UI since it was laid out.
        _hitsValid = false;
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            p.Seen = false;
            p.EndedThisFrame = false;
            p.Canceled = false;
            p.Delta = Vector2.Zero;
        }

        bool events = HasEventSystem;
        var input = World.Input;
        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var t = input.GetTouch(i);
            var p = Pointer(t.FingerId);
            p.Seen = true;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (p.Down) Release(p, canceled: true, events);
                    Begin(p, t.Position, events);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!p.Down)
                    {
                        Begin(p, t.Position, events);
                        break;
                    }
                    p.Delta = t.Position - p.Position;
                    p.Position = t.Position;
                    if (p.Delta != Vector2.Zero && p.Target != null) Send(p.Target, p, Call.Drag);
                    break;
                default:
                    if (!p.Down) break;
                    p.Delta = t.Position - p.Position;
                    p.Position = t.Position;
                    Release(p, t.Phase == TouchPhase.Canceled, events);
                    break;
            }
        }

        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.Down && !p.Seen) Release(p, canceled: true, events);
        }

        // Held controls (joystick, direction pad) feed the virtual axes every frame.
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (!p.Down || p.Target == null) continue;
            var target = p.Target;
            if (target.IsDestroyed || target.IsRemoved || !target.ActiveInHierarchy)
            {
                p.Target = null;
                Send(target, p, Call.Cancel);
                continue;
            }
            Send(target, p, Call.Held);
        }

        UpdateHover();
        Focus.Step();
    }

    private void Begin(PointerState p, Vector2 position, bool events)
    {
        p.Down = true;
        p.Start = p.Position = position;
        p.Delta = Vector2.Zero;
        p.Target = null;
        p.OverUi = false;
        if (!events) return;
        var hit = HitElement(position, out var canvas);
        var target = hit == null ? null : FindTarget(hit.Object, canvas!);
        // A press anywhere but on the field being edited commits it, before the press does anything else.
        if (Editing != null && (target == null || target != Editing.Object)) Editing.CommitEdit();
        if (hit == null) return;
        p.Target = target;
        p.OverUi = p.Target == null || p.Target.GetComponent<TouchArea>() == null;
        if (p.Target == null) return;
        Send(p.Target, p, Call.Down);
        _hitsValid = false;
    }

    private void Release(PointerState p, bool canceled, bool events)
    {
        var target = p.Target;
        p.Down = false;
        p.EndedThisFrame = true;
        p.Canceled = canceled;
        p.Target = null;
        if (target == null || target.IsRemoved) return;
        bool click = false;
        if (!canceled && events)
        {
            var hit = HitElement(p.Position, out var canvas);
            click = hit != null && FindTarget(hit.Object, canvas!) == target;
        }
        Send(target, p, Call.Up);
        if (click) Send(target, p, Call.Click);
        _hitsValid = false;
    }

    /// <summary>From the element's object up to its canvas, the first object that takes presses; null when the press
    /// only lands on something that blocks it (a panel's background).</summary>
    private static SceneObject? FindTarget(SceneObject from, Canvas canvas)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            if (TakesPresses(o)) return o;
            if (o == canvas.Object) break;
        }
        return null;
    }

    private static bool TakesPresses(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is UiElement { HandlesPointer: true }) return true;
            if (c is Behaviour b && b.Hooks.Pointer) return true;
        }
        return false;
    }

    private enum Call : byte { Down, Drag, Up, Click, Held, Cancel }

    private void Send(SceneObject target, PointerState p, Call call)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiElement e)
            {
                switch (call)
                {
                    case Call.Up: e.PointerUp(this, p); break;
                    case Call.Cancel: e.Cancel(this, p); break;
                    case Call.Held:
                        if (e.IsActiveAndEnabled) e.WhileHeld(this, p);
                        else e.Cancel(this, p);
                        break;
                    default:
                        if (!e.IsActiveAndEnabled) break;
                        if (call == Call.Down) e.PointerDown(this, p);
                        else if (call == Call.Drag) e.PointerDrag(this, p);
                        else e.Click(this, p);
                        break;
                }
            }
            else if (c is Behaviour b && call <= Call.Up && b.Loaded && b.IsActiveAndEnabled && b.Hooks.Pointer)
            {
                var hook = call == Call.Down ? Hook.PointerDown : call == Call.Drag ? Hook.Drag : Hook.PointerUp;
                World.Hooks.Call(b, hook, new HookArgs { Pointer = p.Event });
            }
        }
    }

    /// <summary>A click or value handler threw: the behaviour it belongs to reports it like any hook, else it is logged.</summary>
    internal static void ReportHandlerError(Component owner, Delegate handler, string where, Exception e)
    {
        if (handler.Target is Behaviour b && !b.Object.IsRemoved)
        {
            b.World.Hooks.Report(b, where, e);
            return;
        }
        owner.World.Log.Write($"Error in {where} of '{owner.Object.Name}': {e.GetType().Name}: {e.Message}");
    }

    internal readonly record struct HitEntry(UiElement Element, Canvas Canvas, Vector2 Min, Vector2 Max);
}
