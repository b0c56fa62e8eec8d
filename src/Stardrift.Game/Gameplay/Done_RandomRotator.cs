/*
 * Draws one angular velocity for the rigid body on start and does nothing without a body.
 */
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Gives its object a random tumble once, on start.</summary>
public sealed class Done_RandomRotator : Behaviour
{
    public float tumble;
    public float RndTumbleMin;
    public float RndTumbleMax;

    protected override void OnStart()
    {
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        // The vector's length varies too, so magnitude is the upper limit of the spin.
        var axis = World.Random.InsideUnitSphere;
        float magnitude = RndTumbleMax == 0f ? tumble : World.Random.Range(RndTumbleMin, RndTumbleMax);
        body.AngularVelocity = axis * magnitude;
    }
}
