using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Ui;

/// <summary>
/// A UI component that draws something or answers the pointer. It takes the rectangle of its object's
/// <see cref="UiRect"/> (or its parent's when the object has none) under the nearest <see cref="Canvas"/> above it,
/// and is drawn and interactive only while <see cref="Component.IsActiveAndEnabled"/>.
/// </summary>
public abstract class UiElement : Component
{
    private protected UiElement() { }

    /// <summary>Catches the pointer: a press on it goes to it (or the nearest object above it that handles presses)
    /// and not to anything drawn below it.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => UiChange.Set(this, ref _raycastTarget, value); }
    private bool _raycastTarget = true;

    /// <summary>Where it was laid out last, in screen pixels with the origin at the bottom-left.</summary>
    internal Vector2 ScreenMin, ScreenMax;

    /// <summary>Screen pixels per reference pixel of this element, as last laid out.</summary>
    internal float PixelsPerUnit = 1f;

    internal Vector2 ScreenCenter => (ScreenMin + ScreenMax) * 0.5f;

    /// <summary>The canvas that last drew it, which of that canvas's layouts, the box it got and where its commands are
    /// in the canvas's list: enough to make only its commands again when only its look changes.</summary>
    internal Canvas? LaidIn;
    internal int LaidInLayout;
    internal UiLayout LaidBox;
    internal int DrawAt, DrawCount;
    internal bool RepaintQueued;

    internal virtual bool IsHitTarget => RaycastTarget;

    /// <summary>Takes presses itself (buttons, sliders, on-screen controls) rather than only blocking them.</summary>
    internal virtual bool HandlesPointer => false;

    internal virtual void Emit(UiSystem ui, in UiLayout box) { }

    internal virtual void PointerDown(UiSystem ui, PointerState p) { }
    internal virtual void PointerDrag(UiSystem ui, PointerState p) { }
    internal virtual void PointerUp(UiSystem ui, PointerState p) { }
    internal virtual void Click(UiSystem ui, PointerState p) { }

    /// <summary>Every frame while a pointer that pressed it is held (after the frame's pointer events).</summary>
    internal virtual void WhileHeld(UiSystem ui, PointerState p) { }

    /// <summary>The pointer was lost without a release on it (the element or its object went away).</summary>
    internal virtual void Cancel(UiSystem ui, PointerState p) => PointerUp(ui, p);
}

/// <summary>A rectangle of the layout in its canvas's reference pixels (y up), with the scale of the objects above.</summary>
internal readonly struct UiLayout
{
    public readonly Vector2 Min;
    public readonly Vector2 Size;
    public readonly Vector2 Scale;

    public UiLayout(Vector2 min, Vector2 size, Vector2 scale)
    {
        Min = min;
        Size = size;
        Scale = scale;
    }

    public Vector2 Center => Min + Size * 0.5f;
}

/// <summary>What the UI knows of one pointer (a finger or the mouse) across frames.</summary>
internal sealed class PointerState
{
    public int Id;
    public bool Down;
    public bool Seen;
    public bool EndedThisFrame;
    public bool Canceled;

    /// <summary>Screen pixels, origin at the bottom-left.</summary>
    public Vector2 Start, Position, Delta;

    /// <summary>The object that took the press, or null.</summary>
    public SceneObject? Target;

    /// <summary>The press landed on a UI element other than a touch area.</summary>
    public bool OverUi;

    public PointerEvent Event => new(Id, Position, Delta);
}
