using System.Numerics;
using Stardrift.Game.Controls;
using Stardrift.Host.Maths;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// The player's ship of the asteroid field: thrust (the up arrow, the pad's A or the stick pushed up) pushes along
/// the nose, the turn keys (left and right, the direction pad or the stick) turn it about its own y axis,
/// fire (space, the pad's X) fires a bullet from just ahead of the nose. The keys are the player's bindings.
/// </summary>
public sealed class Ship : Behaviour
{
    private const float Degrees = MathF.PI / 180f;

    /// <summary>How far the stick must lean to turn or thrust.</summary>
    private const float StickPush = 0.5f;

    public float rotateSpeed = 60f;
    public float thrust = 100f;
    public Template? bullet;
    public float bulletSpawnPosition = 1f;
    public float bulletSpeed = 1000f;

    private RigidBody? _body;

    protected override void OnStart() => _body = GetComponent<RigidBody>();

    protected override void FrameStep()
    {
        var input = World.Input;
        float dt = Clock.DeltaTime;
        var stick = input.Stick;
        if (input.GetButton(PlayerBindings.Thrust) || stick.Y > StickPush) _body?.AddForce(Object.Forward * (thrust * dt));
        if (input.GetButton(PlayerBindings.TurnLeft) || stick.X < -StickPush) Turn(-rotateSpeed * dt);
        if (input.GetButton(PlayerBindings.TurnRight) || stick.X > StickPush) Turn(rotateSpeed * dt);
        if (input.GetButtonDown(PlayerBindings.Fire) && bullet != null)
        {
            var forward = Object.Forward;
            var shot = World.Instantiate(bullet, Object.Position + forward * bulletSpawnPosition, Quaternion.Identity);
            shot.GetComponent<RigidBody>()?.AddForce(forward * bulletSpeed);
        }
    }

    /// <summary>Turns the ship about its own y axis; positive turns the nose towards its right.</summary>
    private void Turn(float degrees)
    {
        var turn = PortableRotation.AxisAngle(new Vector3(0f, 1f, 0f), degrees * Degrees);
        Object.Rotation = Quaternion.Normalize(Object.Rotation * turn);
    }
}
