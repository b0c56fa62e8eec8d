using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Physics;

/// <summary>
/// A rigid body moves its object by its velocity every physics tick. A kinematic body still moves by its velocity
/// but ignores forces, impulses and contact pushes.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _force;
    private float _mass = 1f;

    /// <summary>Units per second in world space; integration moves the object by it every physics tick, kinematic or not.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The body's mass, at least 0.0001 (smaller values are raised to it); forces and impulses are divided by it.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>The body moves by its velocity only: forces, impulses, explosions, drag and contact pushes leave it alone.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>The object's world position.</summary>
    public Vector3 Position
    {
        get => Object.Position;
        set => Object.Position = value;
    }

    /// <summary>The object's world rotation.</summary>
    public Quaternion Rotation
    {
        get => Object.Rotation;
        set => Object.Rotation = value;
    }

    /// <summary>A continuous force, applied during the next tick.</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsKinematic) Velocity += impulse / _mass;
    }

    /// <summary>Pushes the body away from <paramref name="center"/>, weaker with distance, nothing beyond the radius.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius)
    {
        if (IsKinematic) return;
        var d = Position - center;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitZ;
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        Velocity += dir * (force * falloff / _mass);
    }

    internal void Integrate(float dt)
    {
        if (!IsKinematic)
        {
            Velocity += _force / _mass * dt;
            if (Drag > 0) Velocity *= MathF.Max(0f, 1f - Drag * dt);
        }
        _force = Vector3.Zero;
        var o = Object;
        if (Velocity != Vector3.Zero)
        {
            if (o.Parent == null) o.LocalPosition += Velocity * dt;
            else o.Position += Velocity * dt;
        }
        var w = AngularVelocity;
        if (w != Vector3.Zero)
        {
            // Bodies mostly spin at a steady rate: the turn of one tick is worked out again only when the rate or
            // the tick length changed (to the bit, so that it is always the same turn).
            if (!Bitwise.Same(w, _spinVelocity) || !Bitwise.Same(dt, _spinDt))
            {
                float angle = w.Length() * dt;
                _spin = Maths.PortableRotation.AxisAngle(Vector3.Normalize(w), angle);
                _spinVelocity = w;
                _spinDt = dt;
            }
            var spin = _spin;
            if (o.Parent == null) o.LocalRotation = Quaternion.Normalize(spin * o.LocalRotation);
            else o.Rotation = Quaternion.Normalize(spin * o.Rotation);
        }
    }

    private Vector3 _spinVelocity;
    private float _spinDt;
    private Quaternion _spin = Quaternion.Identity;

    // The pose when the last physics tick began and when its integration ended, and the ticks they belong to: the
    // renderer draws the body between the two, so that motion stepped at 50 Hz looks smooth at any frame rate.
    internal Vector3 TickStartPosition, TickEndPosition;
    internal Quaternion TickStartRotation, TickEndRotation;
    internal int TickStartStamp = -1, TickEndStamp = -1;

    internal void CaptureTickStart(int tick)
    {
        var o = Object;
        TickStartPosition = o.Position;
        TickStartRotation = o.Rotation;
        TickStartStamp = tick;
    }

    internal void CaptureTickEnd(int tick)
    {
        var o = Object;
        TickEndPosition = o.Position;
        TickEndRotation = o.Rotation;
        TickEndStamp = tick;
    }

    internal override void Attach()
    {
        Object.Body ??= this;
        World.Physics.AddBody(this);
    }

    internal override void Detach() => World.Physics.BodyLeft();
}
