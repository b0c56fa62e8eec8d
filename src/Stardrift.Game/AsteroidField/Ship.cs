using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// The player's ship of the asteroid field: the up arrow thrusts along the nose, left and right turn it about its
/// own y axis, space fires a bullet from just ahead of the nose.
/// </summary>
public sealed class Ship : Behaviour
{
    private const float Degrees = MathF.PI / 180f;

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
        if (input.GetKey(Key.Up)) _body?.AddForce(Object.Forward * (thrust * dt));
        if (input.GetKey(Key.Left)) Turn(-rotateSpeed * dt);
        if (input.GetKey(Key.Right)) Turn(rotateSpeed * dt);
        if (input.GetKeyDown(Key.Space) && bullet != null)
        {
            var forward = Object.Forward;
            var shot = World.Instantiate(bullet, Object.Position + forward * bulletSpawnPosition, Quaternion.Identity);
            shot.GetComponent<RigidBody>()?.AddForce(forward * bulletSpeed);
        }
    }

    /// <summary>Turns the ship about its own y axis; positive turns the nose towards its right.</summary>
    private void Turn(float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), degrees * Degrees);
        Object.Rotation = Quaternion.Normalize(Object.Rotation * turn);
    }
}
