using System.Numerics;
using System.Runtime.CompilerServices;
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
/// <item><see cref="ChooseSpot"/>: of a grid of spots the ship could make for (lanes across the field, a few rows
/// about its cruising line, and where it is), the one whose way there is the least dangerous, every hazard's path
/// foreseen in straight lines over <see cref="horizon"/> seconds, the aim and the cruising line breaking ties;</item>
/// <item><see cref="Steer"/> towards that spot.</item>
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
    public float horizon = 1.5f;

    /// <summary>Room kept between a hazard and the ship's sides, in world units.</summary>
    public float margin = 0.45f;

    /// <summary>Seconds before the pilot's own moves take effect: a hazard met sooner cannot be avoided any more.</summary>
    public float reactionTime = 0.1f;

    /// <summary>Rows of spots above and below the cruising line the pilot may dodge to, and their spacing.</summary>
    public int dodgeRows = 2;
    public float rowSpacing = 1.2f;

    /// <summary>How much sooner meetings weigh than later ones: a meeting at time t costs in proportion to 1 / (t + urgency).</summary>
    public float urgency = 0.5f;

    /// <summary>How much the spot chosen in the last tick is preferred, so that the pilot does not waver between two.</summary>
    public float commitment = 0.5f;

    /// <summary>How well it flies (the balancing lab's players); null flies with no delay and no noise.</summary>
    public PilotSkill? skill;

    /// <summary>Whether the pilot goes for gems and pick-ups before hazards to shoot at.</summary>
    public bool chasePrizes = true;

    /// <summary>
    /// The cost of a spot right under an enemy ship's guns: its next volley comes straight down, sooner than the
    /// pilot can see it coming, so it keeps out of the column while the ship is above.
    /// </summary>
    public float gunColumnCost = 3f;

    /// <summary>The cost of a spot against a side of the field, where a hazard coming down leaves one way out.</summary>
    public float wallCost = 3f;

    /// <summary>
    /// Rates every spot in full and finds every meeting by dividing, instead of leaving out what cannot change the
    /// choice: the same decisions, many times slower. For checking that the quick way chooses as the full one does.
    /// </summary>
    public bool rateEverySpot;

    /// <summary>Weights of the tie-breakers between equally safe spots: the aim, the way to go, the cruising line.</summary>
    public float aimWeight = 0.6f;
    public float travelWeight = 0.3f;
    public float homeWeight = 0.4f;

    private const int Lanes = 21;
    private const int MaxRows = 7;
    private const int MaxShooters = 32;
    private const int Block = 8;
    private const int MaxSuspects = 16;
    private const float TickSeconds = 0.02f;
    private const float SteerGain = 8f;
    private const float ShipHalfWidth = 0.55f;
    private const float ShipHalfLength = 0.6f;

    /// <summary>The danger of a spot whose way crosses a hazard's path, more the sooner they meet.</summary>
    private const float HitCost = 20f;

    /// <summary>The share of <see cref="HitCost"/> for a way that passes a hazard within <see cref="NearMiss"/> more.</summary>
    private const float NearMissShare = 0.25f;
    private const float NearMiss = 0.5f;

    /// <summary>How much more a fatal hazard weighs than a hit, and the further room kept from it.</summary>
    private const float FatalWeight = 3f;
    private const float FatalRoom = 0.4f;

    /// <summary>Half the width of an enemy ship's gun column, its outer guns included.</summary>
    private const float GunColumnHalfWidth = 1.2f;

    /// <summary>Within this distance of a side a spot starts to cost <see cref="wallCost"/>.</summary>
    private const float WallRoom = 2f;

    /// <summary>Hazards above this z are not on the screen yet: no target for the guns.</summary>
    private const float TopOfField = PlayField.CameraSize;

    /// <summary>What the pilot needs of a hazard, looked up once while the hazard lives.</summary>
    private struct HazardInfo
    {
        public SceneObject Object;
        public RigidBody? Body;
        public float HalfX, HalfZ;
        public bool Shoots, Fatal;

        /// <summary>Whether it is in play this tick, and where, as <see cref="Gather"/> found it.</summary>
        public bool InPlay;
        public Vector3 Position;
    }

    private readonly List<SceneObject> _hazards = new(128);
    private HazardInfo[] _known = new HazardInfo[128];
    private HazardInfo[] _next = new HazardInfo[128];
    private int _knownCount;
    private int _placed;
    private readonly List<SceneObject> _prizes = new(16);
    private readonly Threat[] _threats = new Threat[512];

    /// <summary>The threats' swept boxes, side by side, for testing eight at a time against a way's box.</summary>
    private readonly float[] _boxMinX = new float[512], _boxMaxX = new float[512], _boxMinZ = new float[512], _boxMaxZ = new float[512];
    private int _threatCount;
    private readonly Spot[] _spots = new Spot[Lanes * MaxRows + 1];
    private int _spotCount;
    private readonly float[] _leastCosts = new float[Lanes * MaxRows + 1];
    private readonly Spot[] _lanes = new Spot[Lanes];
    private readonly float[] _laneX = new float[Lanes];
    private readonly int[] _suspects = new int[MaxSuspects], _found = new int[MaxSuspects];
    private readonly float[] _suspectShares = new float[MaxSuspects];
    private int _suspectCount;
    private int _lastBest;
    private float _waitEnd;
    private bool _mayPrune;
    private readonly float[] _shooterX = new float[MaxShooters];
    private int _shooterCount;
    private Done_PlayerController? _ship;
    private float _lastGoalX = float.NaN, _lastGoalZ = float.NaN;
    private int _ticksToNextDecision;
    private float _heldH, _heldV;
    private uint _noise = 0x2545F491u;

    private struct Threat
    {
        public float X, Z, VX, VZ, HalfX, HalfZ, Cost;

        /// <summary>The box the threat sweeps over the horizon, its near-miss room included.</summary>
        public float MinX, MaxX, MinZ, MaxZ;

        /// <summary>Where it is from the ship, its half sizes grown by the near-miss room, and the cost of passing close.</summary>
        public float RelX, RelZ, NearHalfX, NearHalfZ, NearCost;

        /// <summary>
        /// When it meets the ship, and when it comes close, while the ship still waits for its reaction time (−1:
        /// not then). The same for every spot, so found once a decision.
        /// </summary>
        public float WaitHit, WaitNear;
    }

    private struct Spot
    {
        public float X, Z, Danger;

        /// <summary>The way there: the velocity, how far it takes the ship in the reaction time, when the ship arrives, and where.</summary>
        public float UX, UZ, UXWait, UZWait, ArrivesAt, EndX, EndZ;

        /// <summary>The parts of its cost besides its danger, in the order they are added up, and the enemy ships' gun
        /// columns it is in.</summary>
        public float Wall, Aim, Travel, Home, Commitment;
        public int Guns;

        /// <summary>Its danger from the gun columns alone, less than or equal to its whole danger.</summary>
        public float LeastDanger;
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
            _ticksToNextDecision = skill is null ? 0 : Math.Max(0, (int)MathF.Round(skill.ReactionSeconds / TickSeconds) - 1);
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
        int best = ChooseSpot(ship, area, speed, aimX);
        Steer(ship, area, aimX, best, out h, out v);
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
        _shooterCount = 0;
        float shipReach = speed * horizon;
        _waitEnd = MathF.Min(reactionTime, horizon);
        float dodgeNoise = skill is null ? 0f : skill.DodgeNoise;
        int k = 0;
        for (; k < _knownCount && _threatCount < _threats.Length; k++)
        {
            ref var info = ref _known[k];
            var hazard = info.Object;
            info.InPlay = !hazard.IsDestroyed && hazard.ActiveInHierarchy;
            if (!info.InPlay) continue;
            var p = hazard.Position;
            info.Position = p;
            // An enemy ship on the screen above the ship: its guns' column is to be kept out of.
            if (info.Shoots && _shooterCount < MaxShooters && p.Z > ship.Z + 1f && p.Z < TopOfField) _shooterX[_shooterCount++] = p.X;
            if (dodgeNoise > 0f) p.X += dodgeNoise * Noise();
            var velocity = info.Body?.Velocity ?? Vector3.Zero;
            // A touch that ends the life at once is kept further off and weighs as much as a life's worth of hits.
            float room = info.Fatal ? margin + FatalRoom : margin;
            float halfX = info.HalfX + ShipHalfWidth + room;
            float halfZ = info.HalfZ + ShipHalfLength + room;
            float reachX = halfX + NearMiss + shipReach + MathF.Abs(velocity.X) * horizon;
            float reachZ = halfZ + NearMiss + shipReach + MathF.Abs(velocity.Z) * horizon;
            if (MathF.Abs(p.X - ship.X) > reachX || MathF.Abs(p.Z - ship.Z) > reachZ) continue;
            float endX = p.X + velocity.X * horizon, endZ = p.Z + velocity.Z * horizon;
            float cost = info.Fatal ? HitCost * FatalWeight : HitCost;
            float relX = p.X - ship.X, relZ = p.Z - ship.Z;
            int t = _threatCount++;
            ref var threat = ref _threats[t];
            threat = new Threat
            {
                X = p.X, Z = p.Z, VX = velocity.X, VZ = velocity.Z, HalfX = halfX, HalfZ = halfZ, Cost = cost,
                MinX = MathF.Min(p.X, endX) - halfX - NearMiss, MaxX = MathF.Max(p.X, endX) + halfX + NearMiss,
                MinZ = MathF.Min(p.Z, endZ) - halfZ - NearMiss, MaxZ = MathF.Max(p.Z, endZ) + halfZ + NearMiss,
                RelX = relX, RelZ = relZ, NearHalfX = halfX + NearMiss, NearHalfZ = halfZ + NearMiss, NearCost = NearMissShare * cost,
                WaitHit = -1f, WaitNear = -1f,
            };
            int close = Closeness(threat, relX, velocity.X, relZ, velocity.Z, 0f, _waitEnd);
            if (close >= MayHit) threat.WaitHit = Overlap(relX, velocity.X, halfX, relZ, velocity.Z, halfZ, 0f, _waitEnd);
            if (close >= MayPassNear) threat.WaitNear = Overlap(relX, velocity.X, threat.NearHalfX, relZ, velocity.Z, threat.NearHalfZ, 0f, _waitEnd);
            _boxMinX[t] = threat.MinX;
            _boxMaxX[t] = threat.MaxX;
            _boxMinZ[t] = threat.MinZ;
            _boxMaxZ[t] = threat.MaxZ;
        }
        _placed = k;
    }

    /// <summary>Brings the looked-up facts in line with this tick's hazards. Both lists are in creation order, so one
    /// walk through both keeps what is known and looks up only the hazards that are new. While no hazard is new the
    /// facts only move down in place (those of the hazards gone are passed over); from the first new one on, the rest
    /// are merged aside and copied back.</summary>
    private void RefreshHazardInfo()
    {
        int count = _hazards.Count;
        if (_next.Length < count)
        {
            _next = new HazardInfo[Math.Max(count, _next.Length * 2)];
            Array.Resize(ref _known, _next.Length);
        }
        int k = 0, known = 0;
        for (; k < count; k++)
        {
            var hazard = _hazards[k];
            while (known < _knownCount && _known[known].Object != hazard && _known[known].Object.Id < hazard.Id) known++;
            if (known == _knownCount || _known[known].Object != hazard) break;
            if (known != k) _known[k] = _known[known];
            known++;
        }
        if (k < count)
        {
            int from = k;
            for (; k < count; k++)
            {
                var hazard = _hazards[k];
                while (known < _knownCount && _known[known].Object.Id < hazard.Id) known++;
                if (known < _knownCount && _known[known].Object == hazard)
                {
                    _next[k] = _known[known++];
                    continue;
                }
                var (halfX, halfZ) = HalfSizeOf(hazard);
                _next[k] = new HazardInfo
                {
                    Object = hazard, Body = hazard.GetComponent<RigidBody>(), HalfX = halfX, HalfZ = halfZ,
                    Shoots = hazard.GetComponent<Done_WeaponController>() != null,
                    Fatal = hazard.GetComponent<DestroyByManyContact>() != null,
                };
            }
            Array.Copy(_next, from, _known, from, count - from);
            Array.Clear(_next, from, count - from);
        }
        // The facts of the hazards that are gone are let go of, so that they are not kept alive.
        if (count < _knownCount) Array.Clear(_known, count, _knownCount - count);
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
            Vector3 p;
            // Gather has found where the hazards are, unless it stopped short.
            if (k < _placed)
            {
                if (!_known[k].InPlay) continue;
                p = _known[k].Position;
            }
            else
            {
                var hazard = _hazards[k];
                if (hazard.IsDestroyed || !hazard.ActiveInHierarchy) continue;
                p = hazard.Position;
            }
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

    private float Misjudged(float aimX) => skill is not null && skill.AimNoise > 0f ? aimX + skill.AimNoise * Noise() : aimX;

    /// <summary>
    /// Step 3: the spots the ship could make for, each rated by the meetings on the way: the ship waits for its
    /// reaction time, flies straight to the spot at full speed and waits there, every hazard flies straight on, and
    /// a meeting at time t costs more the sooner it comes; passing close costs a little, and so does standing under
    /// an enemy ship's guns. A spot's cost is its danger plus the tie-breakers (<see cref="CostOf"/>); the cheapest
    /// spot is chosen, the first of equals. Danger only adds, so a spot whose tie-breakers and gun columns alone, or
    /// whose cost so far, already lose to the best spot found is left unrated; the spot with the cheapest
    /// tie-breakers is rated first, so that a good spot is known early. Returns the index of the chosen spot.
    /// </summary>
    private int ChooseSpot(Vector3 ship, Done_Boundary area, float speed, float aimX)
    {
        // What a spot costs besides its danger mostly goes by its lane or its row: found once for each.
        for (int lane = 0; lane < Lanes; lane++)
        {
            float x = area.xMin + (area.xMax - area.xMin) * lane / (Lanes - 1);
            _laneX[lane] = x;
            SetLanePart(ref _lanes[lane], x, area, aimX);
        }
        _spotCount = 0;
        AddSpot(ship.X, ship.Z);
        SetLanePart(ref _spots[0], ship.X, area, aimX);
        int rows = Math.Clamp(dodgeRows, 0, (MaxRows - 1) / 2);
        for (int row = -rows; row <= rows; row++)
        {
            float z = Math.Clamp(homeZ + row * rowSpacing, area.zMin, area.zMax);
            float rowTravel = MathF.Abs(z - ship.Z), home = MathF.Abs(z - homeZ) * homeWeight;
            for (int lane = 0; lane < Lanes; lane++)
            {
                ref var spot = ref _spots[_spotCount];
                spot = _lanes[lane];
                spot.X = _laneX[lane];
                spot.Z = z;
                spot.Travel = (MathF.Abs(spot.X - ship.X) + rowTravel) * travelWeight;
                spot.Home = home;
                _spotCount++;
            }
        }
        {
            ref var spot = ref _spots[0];
            spot.Travel = (MathF.Abs(spot.X - ship.X) + MathF.Abs(spot.Z - ship.Z)) * travelWeight;
            spot.Home = MathF.Abs(spot.Z - homeZ) * homeWeight;
        }

        int first = 0;
        float firstLeast = float.MaxValue;
        for (int s = 0; s < _spotCount; s++)
        {
            ref var spot = ref _spots[s];
            spot.Commitment = MathF.Abs(spot.X - _lastGoalX) + MathF.Abs(spot.Z - _lastGoalZ) < 0.01f ? commitment : 0f;
            float least = CostOf(spot, spot.LeastDanger);
            _leastCosts[s] = least;
            if (least < firstLeast)
            {
                firstLeast = least;
                first = s;
            }
        }
        _suspectCount = 0;

        // The bounds hold while no share of danger is negative.
        _mayPrune = !rateEverySpot && urgency >= 0f && gunColumnCost >= 0f;
        // Spot 0 at the greatest cost stands for "none yet": as when the spots are tried in order, a spot is chosen
        // only if it costs less than every spot before it.
        int best = 0;
        float bestCost = float.MaxValue;
        bool bestRated = false;
        // The spot chosen last time, most often still the best, is rated next, so that the spots that cannot beat it
        // are known for what they are from the start.
        int last = _lastBest < _spotCount && _lastBest != first ? _lastBest : -1;
        Consider(first, ship, speed, ref best, ref bestCost, ref bestRated);
        if (last >= 0) Consider(last, ship, speed, ref best, ref bestCost, ref bestRated);
        for (int s = 0; s < _spotCount; s++)
            if (s != first && s != last) Consider(s, ship, speed, ref best, ref bestCost, ref bestRated);
        // No spot beat the greatest cost: the first is taken, and its danger tells whether the aim may take over.
        if (!bestRated) Rate(best, ship, speed, best, float.NaN);
        _lastBest = best;
        return best;
    }

    private void Consider(int s, Vector3 ship, float speed, ref int best, ref float bestCost, ref bool bestRated)
    {
        float bound = _mayPrune ? bestCost : float.NaN;
        if (Loses(_leastCosts[s], s, best, bound) || !Rate(s, ship, speed, best, bound)) return;
        float cost = CostOf(_spots[s], _spots[s].Danger);
        if (cost < bestCost || (cost == bestCost && s < best))
        {
            best = s;
            bestCost = cost;
            bestRated = true;
        }
    }

    /// <summary>
    /// What choosing the spot costs at that danger: the danger, then its tie-breakers, added in this order (rounding
    /// makes the order count). It never falls as the danger grows.
    /// </summary>
    private static float CostOf(in Spot spot, float danger) =>
        danger + spot.Wall + spot.Aim + spot.Travel + spot.Home - spot.Commitment;

    /// <summary>The danger with the cost of standing in <paramref name="guns"/> gun columns added, one by one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float WithGuns(float danger, int guns)
    {
        for (int k = 0; k < guns; k++) danger += gunColumnCost;
        return danger;
    }

    /// <summary>Whether a spot at this cost (or more) would not be chosen over spot <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Loses(float cost, int s, int best, float bestCost) => cost > bestCost || (cost == bestCost && s > best);

    /// <summary>
    /// Adds up the danger of spot <paramref name="s"/> into its <see cref="Spot.Danger"/>, threat by threat in their
    /// order, then its gun columns; gives up (false) as soon as the cost so far loses to <paramref name="bestCost"/>
    /// of spot <paramref name="best"/>, which no further danger can undo. A NaN best cost never makes it give up.
    /// </summary>
    private bool Rate(int s, Vector3 ship, float speed, int best, float bestCost)
    {
        ref var spot = ref _spots[s];
        // Each axis runs at up to full speed, so the ship flies straight there in the time its longer leg takes.
        float dx = spot.X - ship.X, dz = spot.Z - ship.Z;
        float arrival = MathF.Max(MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) / speed, 1e-4f);
        float ux = dx / arrival, uz = dz / arrival;
        spot.UX = ux;
        spot.UZ = uz;
        spot.UXWait = ux * _waitEnd;
        spot.UZWait = uz * _waitEnd;
        spot.ArrivesAt = MathF.Min(reactionTime + arrival, horizon);
        spot.EndX = ship.X + ux * arrival;
        spot.EndZ = ship.Z + uz * arrival;
        // The box of the way there: a threat whose swept box stays clear of it cannot meet the ship.
        float wayMinX = MathF.Min(ship.X, spot.X), wayMaxX = MathF.Max(ship.X, spot.X);
        float wayMinZ = MathF.Min(ship.Z, spot.Z), wayMaxZ = MathF.Max(ship.Z, spot.Z);

        // The threats that ruled out the last spot given up on likely rule out this one too. Shares are never
        // negative, so the share of the one that tipped the balance, and theirs added up in their order, are no
        // more than the whole sum.
        int suspects = float.IsNaN(bestCost) ? 0 : _suspectCount;
        if (suspects > 0)
        {
            int last = suspects - 1;
            float tipping = ShareIfMeets(_suspects[last], spot, wayMinX, wayMaxX, wayMinZ, wayMaxZ);
            if (Loses(CostOf(spot, WithGuns(tipping, spot.Guns)), s, best, bestCost)) return false;
            _suspectShares[last] = tipping;
            float least = 0f;
            for (int i = 0; i < last; i++)
            {
                float share = ShareIfMeets(_suspects[i], spot, wayMinX, wayMaxX, wayMinZ, wayMaxZ);
                _suspectShares[i] = share;
                least += share;
                if (Loses(CostOf(spot, WithGuns(least, spot.Guns)), s, best, bestCost)) return false;
            }
            least += tipping;
            if (Loses(CostOf(spot, WithGuns(least, spot.Guns)), s, best, bestCost)) return false;
        }

        float danger = 0f;
        int next = 0, found = 0;
        var minX = Vector256.Create(wayMinX);
        var maxX = Vector256.Create(wayMaxX);
        var minZ = Vector256.Create(wayMinZ);
        var maxZ = Vector256.Create(wayMaxZ);
        for (int block = 0; block < _threatCount; block += Block)
        {
            // The threats of this block whose swept box meets the way's, in their order.
            var apart = Vector256.GreaterThan(Vector256.Create(_boxMinX.AsSpan(block, Block)), maxX)
                        | Vector256.LessThan(Vector256.Create(_boxMaxX.AsSpan(block, Block)), minX)
                        | Vector256.GreaterThan(Vector256.Create(_boxMinZ.AsSpan(block, Block)), maxZ)
                        | Vector256.LessThan(Vector256.Create(_boxMaxZ.AsSpan(block, Block)), minZ);
            uint meets = ~apart.ExtractMostSignificantBits() & (_threatCount - block >= Block ? 0xFFu : (1u << (_threatCount - block)) - 1u);
            for (; meets != 0; meets &= meets - 1)
            {
                int k = block + BitOperations.TrailingZeroCount(meets);
                while (next < suspects && _suspects[next] < k) next++;
                float share = next < suspects && _suspects[next] == k ? _suspectShares[next] : DangerOf(_threats[k], spot);
                if (share == 0f) continue;
                danger += share;
                if (found < _found.Length) _found[found++] = k;
                if (Loses(CostOf(spot, WithGuns(danger, spot.Guns)), s, best, bestCost))
                {
                    Array.Copy(_found, _suspects, found);
                    _suspectCount = found;
                    return false;
                }
            }
        }
        spot.Danger = WithGuns(danger, spot.Guns);
        return true;
    }

    /// <summary>The share of threat <paramref name="k"/> in the spot's danger; 0 when its swept box misses the way's.</summary>
    private float ShareIfMeets(int k, in Spot spot, float wayMinX, float wayMaxX, float wayMinZ, float wayMaxZ)
    {
        ref readonly var threat = ref _threats[k];
        bool apart = threat.MinX > wayMaxX || threat.MaxX < wayMinX || threat.MinZ > wayMaxZ || threat.MaxZ < wayMinZ;
        return apart ? 0f : DangerOf(threat, spot);
    }

    /// <summary>
    /// The threat's share of the spot's danger: by the first time within the horizon at which it touches the ship
    /// on its way (still for the reaction time, then straight to the spot until it arrives, then still), or else at
    /// which it passes within <see cref="NearMiss"/>; 0 when it does neither. Each leg is a straight relative motion,
    /// so the meeting is found exactly, however fast the threat.
    /// </summary>
    private float DangerOf(in Threat threat, in Spot spot)
    {
        float hit = threat.WaitHit, near = threat.WaitNear;
        if (hit < 0f && _waitEnd < horizon)
        {
            // On its way; its position is ship + u (t - reactionTime).
            float ax = threat.RelX + spot.UXWait, vx = threat.VX - spot.UX;
            float az = threat.RelZ + spot.UZWait, vz = threat.VZ - spot.UZ;
            int onWay = Closeness(threat, ax, vx, az, vz, _waitEnd, spot.ArrivesAt);
            if (onWay >= MayHit) hit = Overlap(ax, vx, threat.HalfX, az, vz, threat.HalfZ, _waitEnd, spot.ArrivesAt);
            // Waiting at the spot.
            float bx = threat.X - spot.EndX, bz = threat.Z - spot.EndZ;
            int atSpot = Clear;
            if (hit < 0f && spot.ArrivesAt < horizon)
            {
                atSpot = Closeness(threat, bx, threat.VX, bz, threat.VZ, spot.ArrivesAt, horizon);
                if (atSpot >= MayHit) hit = Overlap(bx, threat.VX, threat.HalfX, bz, threat.VZ, threat.HalfZ, spot.ArrivesAt, horizon);
            }
            if (hit < 0f && near < 0f)
            {
                if (onWay >= MayPassNear) near = Overlap(ax, vx, threat.NearHalfX, az, vz, threat.NearHalfZ, _waitEnd, spot.ArrivesAt);
                if (near < 0f && atSpot >= MayPassNear)
                    near = Overlap(bx, threat.VX, threat.NearHalfX, bz, threat.VZ, threat.NearHalfZ, spot.ArrivesAt, horizon);
            }
        }
        if (hit >= 0f) return threat.Cost / (hit + urgency);
        return near >= 0f ? threat.NearCost / (near + urgency) : 0f;
    }

    /// <summary>The first t in [from, to] at which |ax + vx t| &lt; hx and |az + vz t| &lt; hz; −1 if none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Overlap(float ax, float vx, float hx, float az, float vz, float hz, float from, float to)
    {
        Window(ax, vx, hx, ref from, ref to);
        Window(az, vz, hz, ref from, ref to);
        return from <= to ? from : -1f;
    }

    private const int Clear = 0, MayPassNear = 1, MayHit = 2;

    /// <summary>
    /// How close the threat can come to the ship on a leg from <paramref name="from"/> to <paramref name="to"/> in
    /// which it is at (ax, az) + (vx, vz) t from the ship, seen without dividing: <see cref="Clear"/> when along one
    /// axis it stays out of its near-miss reach all through, <see cref="MayPassNear"/> when it stays out of touching
    /// reach, else <see cref="MayHit"/>. It says clear only by a margin a thousand times what rounding can move
    /// <see cref="Window"/>'s ends, so that <see cref="Overlap"/> finds no time either when it does.
    /// </summary>
    private int Closeness(in Threat threat, float ax, float vx, float az, float vz, float from, float to)
    {
        if (rateEverySpot) return MayHit;
        float span = MathF.Abs(from) + MathF.Abs(to);
        float offX = Offset(ax + vx * from, ax + vx * to);
        float slackX = 1e-4f * (1f + MathF.Abs(ax) + threat.NearHalfX + MathF.Abs(vx) * span);
        if (offX >= threat.NearHalfX + slackX) return Clear;
        float offZ = Offset(az + vz * from, az + vz * to);
        float slackZ = 1e-4f * (1f + MathF.Abs(az) + threat.NearHalfZ + MathF.Abs(vz) * span);
        if (offZ >= threat.NearHalfZ + slackZ) return Clear;
        if (offX >= threat.HalfX + slackX || offZ >= threat.HalfZ + slackZ) return MayPassNear;
        return MayHit;
    }

    /// <summary>How far from 0 a straight motion from <paramref name="start"/> to <paramref name="end"/> stays (0 when it crosses it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Offset(float start, float end)
    {
        if (start > 0f && end > 0f) return start < end ? start : end;
        if (start < 0f && end < 0f) return start > end ? -start : -end;
        return 0f;
    }

    /// <summary>Narrows [from, to] to the times at which |a + v t| &lt; h.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Window(float a, float v, float h, ref float from, ref float to)
    {
        if (MathF.Abs(v) < 1e-6f)
        {
            if (MathF.Abs(a) >= h) to = -1f;
            return;
        }
        float enter = (-h - a) / v, leave = (h - a) / v;
        if (enter > leave) (enter, leave) = (leave, enter);
        if (enter > from) from = enter;
        if (leave < to) to = leave;
    }

    private void AddSpot(float x, float z) => _spots[_spotCount++] = new Spot { X = x, Z = z };

    /// <summary>The parts of a spot's cost that go by its x alone: the side, the aim and the gun columns.</summary>
    private void SetLanePart(ref Spot spot, float x, Done_Boundary area, float aimX)
    {
        // A spot hard by a side has only one way out when something comes down on it.
        float wall = MathF.Min(x - area.xMin, area.xMax - x);
        spot.Wall = wall < WallRoom ? wallCost * (WallRoom - wall) / WallRoom : 0f;
        spot.Aim = MathF.Abs(x - aimX) * aimWeight;
        int guns = 0;
        for (int k = 0; k < _shooterCount; k++)
            if (MathF.Abs(x - _shooterX[k]) < GunColumnHalfWidth) guns++;
        spot.Guns = guns;
        spot.LeastDanger = WithGuns(0f, guns);
    }

    /// <summary>Step 4: axes towards the chosen spot.</summary>
    private void Steer(Vector3 ship, Done_Boundary area, float aimX, int best, out float h, out float v)
    {
        float goalX = _spots[best].X, goalZ = _spots[best].Z;
        _lastGoalX = goalX;
        _lastGoalZ = goalZ;
        // Between two lanes the aim itself is the goal, when that is as safe as the best spot.
        float laneWidth = (area.xMax - area.xMin) / (Lanes - 1);
        if (_spots[best].Danger == 0f && MathF.Abs(aimX - goalX) < 0.5f * laneWidth)
            goalX = Math.Clamp(aimX, area.xMin, area.xMax);
        // Full speed until close: the spots were rated for a ship that flies there at full speed.
        // Both axes in proportion, so the ship flies the straight line the spot was rated for.
        float gx = goalX - ship.X, gz = goalZ - ship.Z;
        float longer = MathF.Max(MathF.Abs(gx), MathF.Abs(gz));
        float gain = longer * SteerGain > 1f ? 1f / longer : SteerGain;
        h = Math.Clamp(gx * gain, -1f, 1f);
        v = Math.Clamp(gz * gain, -1f, 1f);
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

    /// <summary>Half the hazard's extent across (x) and along (z) the field, from its collider.</summary>
    private static (float X, float Z) HalfSizeOf(SceneObject hazard)
    {
        var collider = hazard.GetComponent<Collider>();
        var s = hazard.LossyScale;
        float sx = MathF.Abs(s.X), sz = MathF.Abs(s.Z), scale = MathF.Max(sx, sz);
        switch (collider)
        {
            case SphereCollider sphere:
                return (sphere.Radius * scale, sphere.Radius * scale);
            case CapsuleCollider capsule:
                float r = capsule.Radius * scale;
                float half = MathF.Max(r, capsule.Height * 0.5f);
                return capsule.Direction switch
                {
                    0 => (half * sx, r),
                    2 => (r, half * sz),
                    _ => (r, r),
                };
            case BoxCollider box:
                return (box.Size.X * 0.5f * sx, box.Size.Z * 0.5f * sz);
            default:
                return (0.5f, 0.5f);
        }
    }

    /// <summary>Registered in a world whose ships fly by autopilot.</summary>
    private sealed class AutopilotRequest
    {
        public PilotSkill? Skill;
    }
}
