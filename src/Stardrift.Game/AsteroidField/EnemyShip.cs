using System.Numerics;
using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// The enemy saucer: it wanders the field in straight runs that change direction every few seconds and fires at the
/// player's ship (at an asteroid when there is no ship), with an aim that <see cref="accuracy"/> makes exact or loose.
/// </summary>
public sealed class EnemyShip : Behaviour
{
    public Template? bullet;
    public float bulletForce = 1000f;
    public float fireDelay = 1f;
    public float bulletInstantiationRadius = 2f;
    public float accuracy = 1f;
    public float shipSpeed = 1f;
    public float minTimeBeforeDirectionChange = 1f;
    public float maxTimeBeforeDirectionChange = 5f;
    public Vector3 moveDirection;

    protected override void OnStart()
    {
        Schedule(nameof(Shoot), fireDelay, fireDelay);
        ChangeDirection();
    }

    protected override void FrameStep() => Object.Position += moveDirection * (shipSpeed * Clock.DeltaTime);

    /// <summary>A new heading in the field's plane; the next change comes after a random while.</summary>
    public void ChangeDirection()
    {
        var r = World.Random.InsideUnitCircle;
        moveDirection = r == Vector2.Zero ? Vector3.UnitX : Vector3.Normalize(new Vector3(r.X, r.Y, 0f));
        Schedule(nameof(ChangeDirection), World.Random.Range(minTimeBeforeDirectionChange, maxTimeBeforeDirectionChange));
    }

    /// <summary>One shot at the player's ship, else at an asteroid; nothing when neither is there.</summary>
    public void Shoot()
    {
        var target = World.FindWithTag(Tags.Player) ?? World.FindWithTag(Tags.Asteroid);
        if (target == null) return;
        var own = Object.Position;
        var toTarget = target.Position - own;
        var d = toTarget == Vector3.Zero ? new Vector3(0f, 1f, 0f) : Vector3.Normalize(toTarget);
        var r = World.Random.InsideUnitCircle;
        var aim = d + (1f - accuracy) * new Vector3(r.X, r.Y, 0f);
        var a = aim == Vector3.Zero ? d : Vector3.Normalize(aim);
        if (bullet == null) return;
        var shot = World.Instantiate(bullet, own + a * bulletInstantiationRadius, Quaternion.Identity);
        shot.GetComponent<RigidBody>()?.AddForce(a * bulletForce);
    }
}
