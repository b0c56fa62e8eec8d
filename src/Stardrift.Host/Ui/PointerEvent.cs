using System.Numerics;

namespace Stardrift.Host.Ui;

/// <summary>A pointer event as the UI hands it to behaviours: which pointer, where, and how far it moved.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta);
