using System.Numerics;
using System.Runtime.Intrinsics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Scenes;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>
/// A pilot for demos, soak runs, benchmarks and whole-run tests. In every physics tick it takes four steps:
/// <list type="number">
/// <item><see cref="Gather"/> the hazards and prizes in play;</item>
/// <item><see cref="ChooseAim"/>: the x to head for, under the nearest gem or pick-up coming down (the ship flies
/// through it) or else under the nearest hazard ahead (the guns hit it);</item>
/// <item><see cref="RateSpots"/>: a grid of spots the ship could make for (lanes across the field, a few rows about
/// its cruising line, and where it is) is rated by the danger of the way there, every hazard's path foreseen in
/// straight lines over <see cref="horizon"/> seconds;</item>
/// <item><see cref="Steer"/> towards the safest spot, the aim and the cruising line breaking ties.</item>
/// </list>
/// Its public fields are its skill. It steers through the same virtual axes the on-screen controls feed. It sits on
/// the ship before <see cref="Done_PlayerController"/>, so in every physics tick it sets the axes just before the
/// ship reads them. Nothing it does per tick allocates.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>The z line the pilot cruises on, low on the field for time to react.</summary>
    public float homeZ = -6.5f;

    /// <summary>How many seconds ahead the pilot foresees the hazards' paths.</summary>
    public float horizon = 1.0f;

    /// <summary>Room kept between a hazard and the ship's sides, in world units.</summary>
    public float margin = 0.45f;

    /// <summary>Seconds before the pilot's own moves take effect: a hazard met sooner cannot be avoided any more.</summary>
    public float reactionTime = 0.1f;

    /// <summary>Rows of spots above and below the cruising line the pilot may dodge to, and their spacing.</summary>
    public int dodgeRows = 1;
    public float rowSpacing = 1.6f;

    /// <summary>How much sooner meetings weigh than later ones: a meeting at time t costs in proportion to 1 / (t + urgency).</summary>
    public float urgency = 0.5f;

    /// <summary>How much the spot chosen in the last tick is preferred, so that the pilot does not waver between two.</summary>
    public float commitment = 0.5f;

    /// <summary>How well it flies (the balancing lab's players); null flies with no delay and no noise.</summary>
    public PilotSkill? skill;

    /// <summary>Whether the pilot goes for gems and pick-ups before hazards to shoot at.</summary>
    public bool chasePrizes = true;

    /// <summary>Weights of the tie-breakers between equally safe spots: the aim, the way to go, the cruising line.</summary>
    public float aimWeight = 0.6f;
    public float travelWeight = 0.3f;
    public float homeWeight = 0.4f;

    private const int Lanes = 15;
    private const int MaxRows = 7;
    private const int Samples = 8;
    private const float TickSeconds = 0.02f;
    private const float ShipHalfWidth = 0.55f;
    private const float ShipHalfLength = 0.6f;

    /// <summary>The danger of a spot whose way crosses a hazard's path, more the sooner they meet.</summary>
    private const float HitCost = 20f;

    /// <summary>Hazards above this z are not on the screen yet: no target for the guns.</summary>
    private const float TopOfField = PlayField.CameraSize;

    /// <summary>What the pilot needs of a hazard, looked up once while the hazard lives.</summary>
    private struct HazardInfo
    {
        public SceneObject Object;
        public RigidBody? Body;
        public float Radius;
    }

    private readonly List<SceneObject> _hazards = new(128);
    private HazardInfo[] _known = new HazardInfo[128];
    private HazardInfo[] _next = new HazardInfo[128];
    private int _knownCount;
    private readonly List<SceneObject> _prizes = new(16);
    private readonly Threat[] _threats = new Threat[512];
    private readonly SampledPath[] _threatPaths = new SampledPath[512];
    private int _threatCount;
    private readonly Spot[] _spots = new Spot[Lanes * MaxRows + 1];
    private int _spotCount;
    private Done_PlayerController? _ship;
    private float _lastGoalX = float.NaN, _lastGoalZ = float.NaN;
    private int _ticksToNextDecision;
    private float _heldH, _heldV;
    private uint _noise = 0x2545F491u;

    private struct Threat
    {
        public float X, Z, VX, VZ, HalfX, HalfZ;
    }

    private struct Spot
    {
        public float X, Z, Danger;
    }

    /// <summary>
    /// A path through the sample times (nine points: <see cref="Samples"/> is 8), kept in vectors of four so that
    /// two paths are compared at four times at once, and the box around its points.
    /// </summary>
    private readonly struct SampledPath
    {
        private readonly Vector128<float> _x0, _x1, _z0, _z1;
        private readonly float _x8, _z8;
        private readonly float _minX, _maxX, _minZ, _maxZ;

        public SampledPath(ReadOnlySpan<float> x, ReadOnlySpan<float> z)
        {
            _x0 = Vector128.Create(x[..4]);
            _x1 = Vector128.Create(x[4..8]);
            _z0 = Vector128.Create(z[..4]);
            _z1 = Vector128.Create(z[4..8]);
            _x8 = x[8];
            _z8 = z[8];
            _minX = _maxX = x[0];
            _minZ = _maxZ = z[0];
            for (int i = 1; i < x.Length; i++)
            {
                _minX = MathF.Min(_minX, x[i]);
                _maxX = MathF.Max(_maxX, x[i]);
                _minZ = MathF.Min(_minZ, z[i]);
                _maxZ = MathF.Max(_maxZ, z[i]);
            }
        }

        /// <summary>
        /// The first sample at which the two paths come within the half sizes of each other on both axes, or -1.
        /// The differences are taken in the same single-precision steps at every sample, whether in a vector or
        /// not, so the answer is the one a plain loop over the samples gives; and paths whose boxes stay that far
        /// apart are passed over without comparing their points.
        /// </summary>
        public int FirstMeeting(in SampledPath other, float halfX, float halfZ)
        {
            if (_minX - other._maxX >= halfX || other._minX - _maxX >= halfX ||
                _minZ - other._maxZ >= halfZ || other._minZ - _maxZ >= halfZ) return -1;
            var hx = Vector128.Create(halfX);
            var hz = Vector128.Create(halfZ);
            var near0 = Vector128.LessThan(Vector128.Abs(other._x0 - _x0), hx) & Vector128.LessThan(Vector128.Abs(other._z0 - _z0), hz);
            var near1 = Vector128.LessThan(Vector128.Abs(other._x1 - _x1), hx) & Vector128.LessThan(Vector128.Abs(other._z1 - _z1), hz);
            uint bits = near0.ExtractMostSignificantBits() | (near1.ExtractMostSignificantBits() << 4);
            if (bits != 0) return BitOperations.TrailingZeroCount(bits);
            return MathF.Abs(other._x8 - _x8) < halfX && MathF.Abs(other._z8 - _z8) < halfZ ? 8 : -1;
        }
    }

    /// <summary>
    /// Lets the autopilot fly: the current ship's pilot takes over, and every ship built later in this world
    /// starts with it engaged (so it may be called before or after the run starts).
    /// </summary>
    public static void Engage(World world, PilotSkill? skill = null)
    {
        var request = world.TryGet<AutopilotRequest>();
        if (request == null) world.Register(request = new AutopilotRequest());
        request.Skill = skill;
        var ship = world.FindWithTag(Tags.Player);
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

    /// <summary>One decision: the four steps.</summary>
    private void Decide(out float h, out float v)
    {
        var ship = Object.Position;
        var area = _ship?.boundary ?? PlayField.ShipArea;
        float speed = _ship != null && _ship.speed > 0f ? _ship.speed : 8f;
        Gather(ship, speed);
        float aimX = ChooseAim(ship);
        RateSpots(ship, area, speed);
        Steer(ship, area, aimX, out h, out v);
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
    /// Step 1: every hazard that could meet the ship within the horizon, with its velocity and the half sizes at
    /// which it touches the ship (margin included). Hazards too far off to matter are left out here.
    /// </summary>
    private void Gather(Vector3 ship, float speed)
    {
        World.FindAllWithTag(Tags.Enemy, _hazards);
        RefreshHazardInfo();
        _threatCount = 0;
        float shipReach = speed * horizon;
        for (int k = 0; k < _knownCount && _threatCount < _threats.Length; k++)
        {
            ref var info = ref _known[k];
            var hazard = info.Object;
            if (hazard.IsDestroyed || !hazard.ActiveInHierarchy) continue;
            var p = hazard.Position;
            if (skill != null && skill.DodgeNoise > 0f) p.X += skill.DodgeNoise * Noise();
            var velocity = info.Body?.Velocity ?? Vector3.Zero;
            float radius = info.Radius;
            float halfX = radius + ShipHalfWidth + margin;
            float halfZ = radius + ShipHalfLength + margin;
            float reachX = halfX + shipReach + MathF.Abs(velocity.X) * horizon;
            float reachZ = halfZ + shipReach + MathF.Abs(velocity.Z) * horizon;
            if (MathF.Abs(p.X - ship.X) > reachX || MathF.Abs(p.Z - ship.Z) > reachZ) continue;
            _threats[_threatCount++] = new Threat { X = p.X, Z = p.Z, VX = velocity.X, VZ = velocity.Z, HalfX = halfX, HalfZ = halfZ };
        }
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

    /// <summary>Step 2: the x to head for when all else is equal: a prize coming down, or the nearest hazard ahead to shoot.</summary>
    private float ChooseAim(Vector3 ship)
    {
        float aimX = ship.X;
        if (chasePrizes && NearestPrize(ship, ref aimX)) return Misjudged(aimX);
        float nearest = float.MaxValue;
        for (int k = 0; k < _hazards.Count; k++)
        {
            var hazard = _hazards[k];
            if (hazard.IsDestroyed || !hazard.ActiveInHierarchy) continue;
            var p = hazard.Position;
            if (p.Z < ship.Z + 2f || p.Z > TopOfField) continue;
            float d = (p - ship).LengthSquared();
            if (d < nearest)
            {
                nearest = d;
                aimX = p.X;
            }
        }
        return Misjudged(aimX);
    }

    private float Misjudged(float aimX) => skill != null && skill.AimNoise > 0f ? aimX + skill.AimNoise * Noise() : aimX;

    /// <summary>
    /// Step 3: the spots the ship could make for, each rated by the worst meeting on the way: the ship flies
    /// straight to the spot at full speed and waits there, every hazard flies straight on, and a meeting at time t
    /// costs more the sooner it comes.
    /// </summary>
    private void RateSpots(Vector3 ship, Done_Boundary area, float speed)
    {
        _spotCount = 0;
        int rows = Math.Clamp(dodgeRows, 0, (MaxRows - 1) / 2);
        AddSpot(ship.X, ship.Z);
        for (int row = -rows; row <= rows; row++)
        {
            float z = Math.Clamp(homeZ + row * rowSpacing, area.zMin, area.zMax);
            for (int lane = 0; lane < Lanes; lane++)
                AddSpot(area.xMin + (area.xMax - area.xMin) * lane / (Lanes - 1), z);
        }

        // Every threat's place at each sample time, and the box around them, worked out once for all spots.
        float step = horizon / Samples;
        Span<float> xs = stackalloc float[Samples + 1];
        Span<float> zs = stackalloc float[Samples + 1];
        for (int k = 0; k < _threatCount; k++)
        {
            ref readonly var threat = ref _threats[k];
            for (int i = 0; i <= Samples; i++)
            {
                float t = i * step;
                xs[i] = threat.X + threat.VX * t;
                zs[i] = threat.Z + threat.VZ * t;
            }
            _threatPaths[k] = new SampledPath(xs, zs);
        }

        for (int s = 0; s < _spotCount; s++)
        {
            ref var spot = ref _spots[s];
            float dx = spot.X - ship.X, dz = spot.Z - ship.Z;
            float distance = MathF.Sqrt(dx * dx + dz * dz);
            float arrival = distance / speed;
            for (int i = 0; i <= Samples; i++)
            {
                float t = i * step;
                // Where the ship is at time t on its way (it has not moved before it reacts).
                float moved = t <= reactionTime ? 0f : MathF.Min(1f, (t - reactionTime) / MathF.Max(arrival, 1e-4f));
                xs[i] = ship.X + dx * moved;
                zs[i] = ship.Z + dz * moved;
            }
            var way = new SampledPath(xs, zs);
            float danger = 0f;
            for (int k = 0; k < _threatCount; k++)
            {
                ref readonly var threat = ref _threats[k];
                int first = way.FirstMeeting(_threatPaths[k], threat.HalfX, threat.HalfZ);
                if (first >= 0) danger += HitCost / (first * step + urgency);
            }
            spot.Danger = danger;
        }
    }

    private void AddSpot(float x, float z) => _spots[_spotCount++] = new Spot { X = x, Z = z };

    /// <summary>Step 4: the safest spot, the aim, the shortest way and the cruising line breaking ties; axes towards it.</summary>
    private void Steer(Vector3 ship, Done_Boundary area, float aimX, out float h, out float v)
    {
        int best = 0;
        float bestCost = float.MaxValue;
        for (int s = 0; s < _spotCount; s++)
        {
            ref readonly var spot = ref _spots[s];
            float cost = spot.Danger
                         + MathF.Abs(spot.X - aimX) * aimWeight
                         + (MathF.Abs(spot.X - ship.X) + MathF.Abs(spot.Z - ship.Z)) * travelWeight
                         + MathF.Abs(spot.Z - homeZ) * homeWeight
                         - (MathF.Abs(spot.X - _lastGoalX) + MathF.Abs(spot.Z - _lastGoalZ) < 0.01f ? commitment : 0f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }

        float goalX = _spots[best].X, goalZ = _spots[best].Z;
        _lastGoalX = goalX;
        _lastGoalZ = goalZ;
        // Between two lanes the aim itself is the goal, when that is as safe as the best spot.
        float laneWidth = (area.xMax - area.xMin) / (Lanes - 1);
        if (_spots[best].Danger == 0f && MathF.Abs(aimX - goalX) < 0.5f * laneWidth)
            goalX = Math.Clamp(aimX, area.xMin, area.xMax);
        h = Math.Clamp((goalX - ship.X) * 2.5f, -1f, 1f);
        v = Math.Clamp((goalZ - ship.Z) * 2.5f, -1f, 1f);
        // Avoid a value so small that the input treats it as "no axis".
        if (MathF.Abs(h) < 0.02f) h = 0f;
        if (MathF.Abs(v) < 0.02f) v = 0f;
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

    private static readonly string[] PrizeTags = [Tags.Gem, Tags.PickUps, Tags.PowerUpPickUp, Tags.ShieldPickUp, Tags.HealthPickUp];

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
