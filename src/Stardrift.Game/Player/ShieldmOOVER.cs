using System.Numerics;
using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>Keeps its object at the ship, a tenth of a unit ahead of it.</summary>
public sealed class ShieldmOOVER : Behaviour
{
    protected override void FrameStep()
    {
        var ship = World.FindWithTag(Tags.Player);
        if (ship == null) return;
        var shipPosition = ship.GetComponent<RigidBody>()?.Position ?? ship.Position;
        var target = new Vector3(shipPosition.X, 0f, shipPosition.Z + 0.1f);
        var body = GetComponent<RigidBody>();
        if (body != null) body.Position = target;
        else Object.Position = target;
    }
}
