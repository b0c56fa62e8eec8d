/*
 * Passes velocity and spin to the rigid body once, so both must be set before start, then scales
 * the object by its age until it destroys itself.
 */
using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>A shard of an explosion: flies off, spins, shrinks and is gone.</summary>
public sealed class FragmentMotion : Behaviour
{
    public Vector3 velocity;
    public Vector3 spin;
    public float lifetime = 0.8f;

    private float _age;
    private Vector3 _scale;

    protected override void OnStart()
    {
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = velocity;
            body.AngularVelocity = spin;
        }
        _scale = Object.LocalScale;
    }

    protected override void FrameStep()
    {
        _age += Clock.DeltaTime;
        float t = _age / lifetime;
        // The curve is quadratic: at half the lifetime 75 % of the size is left.
        Object.LocalScale = _scale * MathF.Max(0f, 1f - t * t);
        if (t >= 1f) World.Destroy(Object);
    }
}
