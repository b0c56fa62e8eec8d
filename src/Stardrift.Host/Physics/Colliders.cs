using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Physics;

/// <summary>The three shapes a collider can have.</summary>
public enum ColliderShape : byte
{
    /// <summary>A ball: <see cref="SphereCollider"/>.</summary>
    Sphere,
    /// <summary>A box, turned with its object: <see cref="BoxCollider"/>.</summary>
    Box,
    /// <summary>A cylinder with round ends: <see cref="CapsuleCollider"/>.</summary>
    Capsule,
}

/// <summary>
/// A collider is either a trigger volume (reports entry and exit) or solid (reports collision entry and pushes
/// bodies apart). Disabling it, or deactivating its object, forgets its pairs without an exit.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entry and exit and pushes nothing; a solid collider reports collision entry and is pushed apart from other solids.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>The shape's centre in the object's own space (scaled and turned with the object); zero is the object's position.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Which shape this collider is.</summary>
    public abstract ColliderShape Shape { get; }

    /// <summary>The same as <see cref="Shape"/>, as a field for the narrow phase.</summary>
    internal readonly ColliderShape Kind;

    private protected Collider(ColliderShape kind) => Kind = kind;

    /// <summary>The rigid body on this object or the nearest ancestor that has one.</summary>
    public RigidBody? AttachedBody
    {
        get => _attachedBody;
        internal set
        {
            _attachedBody = value;
            AttachedBodyId = value?.Id ?? -1;
        }
    }

    private RigidBody? _attachedBody;

    /// <summary>The attached body's component id, or -1: lets the physics tell bodies apart without visiting them.</summary>
    internal int AttachedBodyId = -1;

    // World-space shape, refreshed every tick by the physics world.
    internal Vector3 WorldCenter;
    internal Vector3 AabbMin, AabbMax;
    internal Vector3 SegmentA, SegmentB;   // capsule axis ends
    internal Vector3 HalfExtents;          // box
    internal Quaternion WorldRotation;     // box
    internal bool AxisAligned;             // box: not rotated
    internal float WorldRadius;            // sphere, capsule
    internal int Slot = -1;

    /// <summary>Counts the times the collider was switched off (disabled or deactivated); a pair remembers the
    /// counts of both sides, so that a collider switched off and on again between two ticks starts its pairs over.</summary>
    internal int PairEpoch;

    internal abstract void RefreshWorldShape();

    internal override void Attach() => World.Physics.AddCollider(this);

    internal override void Detach() => World.Physics.ColliderLeft();

    internal override void HierarchyActiveChanged(bool active)
    {
        if (!active) PairEpoch++;
    }

    private protected override void OnEnabledChanged()
    {
        if (!Enabled) PairEpoch++;
    }
}

/// <summary>A ball around <see cref="Collider.Center"/>; the object's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>A sphere of radius 0.5.</summary>
    public SphereCollider() : base(ColliderShape.Sphere) { }

    /// <summary>The radius before the object's scale.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Always <see cref="ColliderShape.Sphere"/>.</summary>
    public override ColliderShape Shape => ColliderShape.Sphere;

    internal override void RefreshWorldShape()
    {
        var o = Object;
        var s = o.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        WorldCenter = Center == Vector3.Zero ? o.Position : o.TransformPoint(Center);
        WorldRadius = Radius * scale;
        var r = new Vector3(WorldRadius);
        AabbMin = WorldCenter - r;
        AabbMax = WorldCenter + r;
    }
}

/// <summary>A box around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>A unit cube.</summary>
    public BoxCollider() : base(ColliderShape.Box) { }

    /// <summary>The box's full edge lengths before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Always <see cref="ColliderShape.Box"/>.</summary>
    public override ColliderShape Shape => ColliderShape.Box;

    internal override void RefreshWorldShape()
    {
        var o = Object;
        WorldCenter = Center == Vector3.Zero ? o.Position : o.TransformPoint(Center);
        WorldRotation = o.Rotation;
        AxisAligned = WorldRotation == Quaternion.Identity;
        HalfExtents = Vector3.Abs(Size * o.LossyScale) * 0.5f;
        if (AxisAligned)
        {
            AabbMin = WorldCenter - HalfExtents;
            AabbMax = WorldCenter + HalfExtents;
            return;
        }
        // The box's world AABB: sum of the rotated half axes' absolute values.
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        AabbMin = WorldCenter - e;
        AabbMax = WorldCenter + e;
    }
}

/// <summary>A cylinder with half-ball ends around <see cref="Collider.Center"/>, along one of the object's own axes.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>A capsule of radius 0.5 and height 2 along y.</summary>
    public CapsuleCollider() : base(ColliderShape.Capsule) { }

    /// <summary>The radius of the round part before the object's scale (the larger of the two scale axes across the capsule).</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>The capsule's whole length, ends included, before the scale along its axis; a height below twice the radius gives a ball.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>0 along x, 1 along y, 2 along z (local).</summary>
    public int Direction { get; set; } = 1;

    /// <summary>Always <see cref="ColliderShape.Capsule"/>.</summary>
    public override ColliderShape Shape => ColliderShape.Capsule;

    internal override void RefreshWorldShape()
    {
        var o = Object;
        var s = Vector3.Abs(o.LossyScale);
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => new Vector3(0f, 1f, 0f) };
        float axisScale = Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radiusScale = Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        WorldRadius = Radius * radiusScale;
        float half = MathF.Max(0f, Height * axisScale * 0.5f - WorldRadius);
        WorldCenter = Center == Vector3.Zero ? o.Position : o.TransformPoint(Center);
        var dir = Vector3.Transform(axis, o.Rotation) * half;
        SegmentA = WorldCenter - dir;
        SegmentB = WorldCenter + dir;
        var r = new Vector3(WorldRadius);
        AabbMin = Vector3.Min(SegmentA, SegmentB) - r;
        AabbMax = Vector3.Max(SegmentA, SegmentB) + r;
    }
}

/// <summary>A solid contact as the collision entry hook receives it.</summary>
public readonly struct Contact
{
    /// <summary>A contact told from <paramref name="collider"/>'s side.</summary>
    /// <param name="collider">This object's collider.</param>
    /// <param name="otherCollider">The collider it touched.</param>
    /// <param name="point">Where they touched, in world space (half-way between the two centres).</param>
    /// <param name="normal">Points from the other collider towards this one.</param>
    /// <param name="relativeVelocity">This side's body velocity minus the other side's (a side without a body counts as still).</param>
    public Contact(Collider collider, Collider otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The object of the collider touched.</summary>
    public SceneObject OtherObject => OtherCollider.Object;

    /// <summary>Where they touched, in world space: half-way between the two shapes' centres.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's body velocity minus the other side's, in units per second, as the tick began to resolve the touch.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>What <see cref="PhysicsWorld.Raycast"/> hit.</summary>
public struct RayHit
{
    /// <summary>The nearest collider the ray met.</summary>
    public Collider Collider;
    /// <summary>Where the ray met it, in world space.</summary>
    public Vector3 Point;
    /// <summary>How far along the ray that is, in world units from the origin.</summary>
    public float Distance;
}
