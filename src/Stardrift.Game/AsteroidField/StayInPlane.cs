using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// Keeps a body on the field's plane (z = 0), as a constraint on the body would: the random kick a piece of a broken
/// asteroid gets has a part across the plane, which would carry it out of reach of the bullets; and a ship turned a
/// great many times could drift off it by rounding.
/// </summary>
public sealed class StayInPlane : Behaviour
{
    private RigidBody? _body;

    protected override void OnStart() => _body = GetComponent<RigidBody>();

    protected override void PhysicsStep()
    {
        if (_body != null)
        {
            var v = _body.Velocity;
            if (v.Z != 0f) _body.Velocity = v with { Z = 0f };
        }
        var p = Object.Position;
        if (p.Z != 0f) Object.Position = p with { Z = 0f };
    }
}
