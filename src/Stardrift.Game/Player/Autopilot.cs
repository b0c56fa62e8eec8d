using System.Numerics;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>
/// A simple pilot for demos, soak runs and benchmarks: it keeps the ship under the nearest gem or pick-up coming
/// down, so the ship flies through it, or else under the nearest hazard ahead, so the guns hit it, and slides away
/// from hazards that are about to touch it. It steers through the same virtual axes
/// the on-screen controls feed. It sits on the ship before <see cref="Done_PlayerController"/>, so in every physics
/// tick it sets the axes just before the ship reads them.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>The z line the pilot cruises on, low on the field for time to react.</summary>
    public float homeZ = -6.5f;

    /// <summary>How many seconds ahead the pilot looks for hazards coming at it.</summary>
    public float horizon = 1.6f;

    /// <summary>Room kept between a hazard and the ship's side, in world units.</summary>
    public float margin = 0.45f;

    /// <summary>How well it flies; null flies with no delay and no noise.</summary>
    public PilotSkill? skill;

    private const int Lanes = 15;
    private const float TickSeconds = 0.02f;
    private const float ShipHalfWidth = 0.55f;
    private const float ShipHalfLength = 0.6f;

    /// <summary>The shortest look ahead: a hazard already at the ship is judged by where a quarter second takes the ship.</summary>
    private const float ReactionTime = 0.25f;

    /// <summary>Hazards above this z are not on the screen yet.</summary>
    private const float TopOfField = PlayField.CameraSize;

    /// <summary>What the pilot needs of a hazard, looked up once while the hazard lives.</summary>
    private struct HazardInfo
    {
        public SceneObject Object;
        public RigidBody? Body;
        public float Radius;
    }

    private readonly List<SceneObject> _hazards = new(64);
    private HazardInfo[] _known = new HazardInfo[64];
    private HazardInfo[] _next = new HazardInfo[64];
    private int _knownCount;
    private readonly List<SceneObject> _prizes = new(16);
    private readonly float[] _laneX = new float[Lanes];
    private readonly float[] _laneCost = new float[Lanes];
    private Done_PlayerController? _ship;
    private int _ticksToNextDecision;
    private float _heldH, _heldV;
    private uint _noise = 0x2545F491u;

    /// <summary>
    /// Lets the autopilot fly: the current ship's pilot takes over, and every ship built later in this world
    /// starts with it engaged (so it may be called before or after the run starts).
    /// </summary>
    public static void Engage(World world, PilotSkill? skill = null)
    {
        var request = world.TryGet<AutopilotRequest>();
        if (request == null) world.Register(request = new AutopilotRequest());
        request.Skill = skill;
        var ship = world.FindWithTag("Player");
        var pilot = ship?.GetComponent<Autopilot>();
        if (pilot != null)
        {
            pilot.skill = skill;
            pilot.Enabled = true;
        }
        else if (ship != null) world.Log.Write("The ship has no autopilot");
    }

    /// <summary>Whether ships built in this world start with the autopilot engaged.</summary>
    public static bool IsRequested(World world) => world.TryGet<AutopilotRequest>() != null;

    /// <summary>The skill ships built in this world fly with (null: no delay, no noise).</summary>
    public static PilotSkill? RequestedSkill(World world) => world.TryGet<AutopilotRequest>()?.Skill;

    protected override void OnStart()
    {
        _ship = GetComponent<Done_PlayerController>();
        if (skill != null)
        {
            horizon = skill.LookAheadSeconds;
            margin = skill.Margin;
        }
    }

    protected override void PhysicsStep()
    {
        // A slower pilot holds what it decided for its reaction time before it looks again.
        if (_ticksToNextDecision > 0) _ticksToNextDecision--;
        else
        {
            Decide(out _heldH, out _heldV);
            _ticksToNextDecision = skill == null ? 0 : Math.Max(0, (int)MathF.Round(skill.ReactionSeconds / TickSeconds) - 1);
        }
        var input = World.Input;
        input.SetVirtualAxis(InputState.Horizontal, _heldH);
        input.SetVirtualAxis(InputState.Vertical, _heldV);
    }

    /// <summary>A number in [−1, 1) from the pilot's own generator, so that its mistakes take nothing from the
    /// world's random numbers.</summary>
    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise >> 8) / (float)(1 << 23) - 1f;
    }

    /// <summary>
    /// Picks the lane (a column of the play field) where no hazard will meet the ship on its way there, preferring
    /// the lane under the nearest hazard ahead, and steers towards it.
    /// </summary>
    private void Decide(out float h, out float v)
    {
        var ship = Object.Position;
        var area = _ship?.boundary ?? PlayField.ShipArea;
        float speed = _ship != null && _ship.speed > 0f ? _ship.speed : 8f;
        World.FindAllWithTag("Enemy", _hazards);
        RefreshHazardInfo();

        float targetX = ship.X;
        float nearestAhead = float.MaxValue;
        bool goingForPrize = NearestPrize(ship, ref targetX);
        for (int i = 0; i < Lanes; i++)
        {
            _laneX[i] = area.xMin + (area.xMax - area.xMin) * i / (Lanes - 1);
            _laneCost[i] = 0f;
        }

        for (int k = 0; k < _knownCount; k++)
        {
            ref var info = ref _known[k];
            var hazard = info.Object;
            if (hazard.IsDestroyed) continue;
            var p = hazard.Position;
            if (skill != null && skill.DodgeNoise > 0f) p.X += skill.DodgeNoise * Noise();
            var d = p - ship;
            float radius = info.Radius;
            var velocity = info.Body?.Velocity ?? Vector3.Zero;
            float reach = radius + ShipHalfLength + margin;
            if (d.Z < -reach) continue;   // already past the ship
            // The span of time in which the hazard crosses the ship's line.
            float enter, leave;
            if (velocity.Z < -0.01f)
            {
                enter = MathF.Max(0f, (d.Z - reach) / -velocity.Z);
                leave = (d.Z + reach) / -velocity.Z;
            }
            else if (MathF.Abs(d.Z) <= reach)
            {
                enter = 0f;
                leave = horizon;
            }
            else
            {
                enter = leave = float.MaxValue;
            }

            if (enter > horizon)
            {
                // Far enough to shoot at: the nearest such hazard is the one to get under.
                if (!goingForPrize && p.Z < TopOfField && d.LengthSquared() < nearestAhead)
                {
                    nearestAhead = d.LengthSquared();
                    targetX = p.X;
                }
                continue;
            }

            float half = radius + ShipHalfWidth + margin;
            float weight = (horizon - enter) * 20f + 20f;
            leave = MathF.Min(leave, enter + horizon);
            for (int i = 0; i < Lanes; i++)
            {
                // Heading for lane i at full speed, is the ship clear of the hazard while it passes?
                float dx = _laneX[i] - ship.X;
                for (int sample = 0; sample < 3; sample++)
                {
                    float t = sample switch
                    {
                        0 => MathF.Max(enter, ReactionTime),
                        1 => MathF.Max((enter + leave) * 0.5f, ReactionTime),
                        _ => MathF.Max(leave, ReactionTime),
                    };
                    float shipX = ship.X + MathF.Sign(dx) * MathF.Min(MathF.Abs(dx), speed * t);
                    float hazardX = p.X + velocity.X * MathF.Min(t, 1f);
                    if (MathF.Abs(shipX - hazardX) < half)
                    {
                        _laneCost[i] += weight;
                        break;
                    }
                }
            }
        }

        if (skill != null && skill.AimNoise > 0f) targetX += skill.AimNoise * Noise();
        int best = 0;
        float bestCost = float.MaxValue;
        for (int i = 0; i < Lanes; i++)
        {
            float cost = _laneCost[i] + MathF.Abs(_laneX[i] - targetX) * 0.6f + MathF.Abs(_laneX[i] - ship.X) * 0.3f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }

        // Between two lanes the target itself is the goal, when that is as safe as the best lane.
        float goalX = _laneX[best];
        if (_laneCost[best] == 0f && MathF.Abs(targetX - goalX) < 0.5f * (area.xMax - area.xMin) / (Lanes - 1))
            goalX = Math.Clamp(targetX, area.xMin, area.xMax);
        h = Math.Clamp((goalX - ship.X) * 2.5f, -1f, 1f);
        v = Math.Clamp((homeZ - ship.Z) * 0.8f, -1f, 1f);
        // Avoid a value so small that the input treats it as "no axis".
        if (MathF.Abs(h) < 0.02f) h = 0f;
        if (MathF.Abs(v) < 0.02f) v = 0f;
    }

    /// <summary>Brings the looked-up facts in line with this tick's hazards. Both lists are in creation order, so one
    /// walk through both keeps what is known and looks up only the hazards that are new.</summary>
    private void RefreshHazardInfo()
    {
        int count = _hazards.Count;
        if (_next.Length < count)
        {
            _next = new HazardInfo[Math.Max(count, _next.Length * 2)];
            Array.Resize(ref _known, _next.Length);
        }
        int known = 0;
        for (int k = 0; k < count; k++)
        {
            var hazard = _hazards[k];
            while (known < _knownCount && _known[known].Object.Id < hazard.Id) known++;
            if (known < _knownCount && _known[known].Object == hazard)
            {
                _next[k] = _known[known++];
                continue;
            }
            _next[k] = new HazardInfo { Object = hazard, Body = hazard.GetComponent<RigidBody>(), Radius = RadiusOf(hazard) };
        }
        // The old list lets go of its hazards, so that those that are gone are not kept alive.
        Array.Clear(_known, 0, _knownCount);
        (_known, _next) = (_next, _known);
        _knownCount = count;
    }

    /// <summary>The x of the nearest gem or pick-up on the screen that has not yet passed the ship, if there is one.</summary>
    private bool NearestPrize(Vector3 ship, ref float targetX)
    {
        float nearest = float.MaxValue;
        for (int tag = 0; tag < PrizeTags.Length; tag++)
        {
            World.FindAllWithTag(PrizeTags[tag], _prizes);
            for (int k = 0; k < _prizes.Count; k++)
            {
                var prize = _prizes[k];
                if (prize.IsDestroyed || !prize.ActiveInHierarchy) continue;
                var d = prize.Position - ship;
                if (d.Z < -ShipHalfLength || prize.Position.Z > TopOfField) continue;
                if (d.LengthSquared() < nearest)
                {
                    nearest = d.LengthSquared();
                    targetX = prize.Position.X;
                }
            }
        }
        return nearest < float.MaxValue;
    }

    private static readonly string[] PrizeTags = ["GEM", "PickUps", "PowerUpPickUp", "ShieldPickUp", "HealthPickUp"];

    private static float RadiusOf(SceneObject hazard)
    {
        var collider = hazard.GetComponent<Collider>();
        var s = hazard.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return collider switch
        {
            SphereCollider sphere => sphere.Radius * scale,
            CapsuleCollider capsule => capsule.Radius * scale,
            BoxCollider box => MathF.Max(box.Size.X, box.Size.Z) * 0.5f * scale,
            _ => 0.5f,
        };
    }

    /// <summary>Registered in a world whose ships fly by autopilot.</summary>
    private sealed class AutopilotRequest
    {
        public PilotSkill? Skill;
    }
}
