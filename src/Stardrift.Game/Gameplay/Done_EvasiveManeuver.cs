using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// Flies an enemy ship: it descends at a fixed or random speed, may stop at <see cref="GoToZ"/> or swing between
/// <see cref="GoToZ"/> and <see cref="BackToZ"/>, side-steps towards the centre line at random intervals, stays
/// inside <see cref="boundary"/> and banks into its side-steps. Drives the rigid body on the same object.
/// </summary>
public sealed class Done_EvasiveManeuver : Behaviour
{
    private const float Deg = MathF.PI / 180f;

    public Done_Boundary? boundary;
    public float tilt;
    public float dodge;
    public float smoothing;
    public Vector2 startWait;
    public Vector2 maneuverTime;
    public Vector2 maneuverWait;
    public float currentSpeed;
    public float currentSpeedMin;
    public float currentSpeedPlus;
    public float targetManeuver;
    public float GoToZ;
    public float BackToZ;
    public float GoToZZ;
    public float BackToZZ;
    public float speed;
    public float RandomSpeedMIN = -1f;
    public float RandomSpeedMAX;

    private RigidBody? _body;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        if (_body == null) World.Log.Write($"Done_EvasiveManeuver on '{Object.Name}' has no rigid body to fly");
        if (boundary == null) World.Log.Write($"Done_EvasiveManeuver on '{Object.Name}' has no boundary; it is not kept in the play field");

        GoToZZ = GoToZ;
        float s = RandomSpeedMAX != 0f ? World.Random.Range(RandomSpeedMIN, RandomSpeedMAX) : speed;
        currentSpeed = s;
        currentSpeedMin = s;
        currentSpeedPlus = MathF.Abs(s);
        StartSequence(Evade());
    }

    /// <summary>The side-step rhythm: a first pause, then steps towards the centre line and pauses, for the life of the ship.</summary>
    public IEnumerator<Wait> Evade()
    {
        yield return Wait.Seconds(World.Random.Range(startWait.X, startWait.Y));
        while (true)
        {
            // A ship right of the centre line, or on it, steps left; a ship left of it steps right.
            float side = Object.Position.X >= 0f ? 1f : -1f;
            targetManeuver = World.Random.Range(1f, dodge) * -side;
            yield return Wait.Seconds(World.Random.Range(maneuverTime.X, maneuverTime.Y));
            targetManeuver = 0f;
            yield return Wait.Seconds(World.Random.Range(maneuverWait.X, maneuverWait.Y));
        }
    }

    protected override void PhysicsStep()
    {
        var body = _body;
        if (body == null || !body.Object.Exists) return;

        // Depth control: stop or turn back below the descent limit, turn down again above the climb limit.
        if (GoToZZ != 0f && body.Position.Z < GoToZZ)
        {
            GoToZZ = 0f;
            if (BackToZ == 0f)
            {
                currentSpeed = 0f;
            }
            else
            {
                BackToZZ = BackToZ;
                currentSpeed = currentSpeedPlus;
            }
        }
        if (BackToZZ != 0f && body.Position.Z > BackToZZ)
        {
            currentSpeed = currentSpeedMin;
            GoToZZ = GoToZ;
            BackToZZ = 0f;
        }

        float vx = MoveTowards(body.Velocity.X, targetManeuver, smoothing * GameClock.FixedDeltaTime);
        body.Velocity = new Vector3(vx, 0f, currentSpeed);

        var p = body.Position;
        if (boundary != null)
            body.Position = new Vector3(Clamp(p.X, boundary.xMin, boundary.xMax), 0f, Clamp(p.Z, boundary.zMin, boundary.zMax));
        else
            body.Position = new Vector3(p.X, 0f, p.Z);

        body.Rotation = PortableRotation.AxisAngle(Vector3.UnitZ, -(vx * tilt) * Deg);
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Clamps without throwing when a misconfigured rectangle has its edges swapped.</summary>
    private static float Clamp(float v, float min, float max) => MathF.Max(min, MathF.Min(max, v));
}
