using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Physics;

/// <summary>Which plane the broad-phase grid lies in: the main game plays on x-z, the asteroid field on x-y.</summary>
public enum PhysicsPlane : byte
{
    /// <summary>The ground plane, seen from above: the levels.</summary>
    XZ,
    /// <summary>The upright plane, seen from the front: the asteroid field.</summary>
    XY,
}

/// <summary>
/// The world's bodies and colliders. Each tick moves the bodies, finds touching pairs with a uniform grid
/// (colliders larger than a cell are entered in every cell they cover; layers that do not meet are never tested) and reports trigger entry and exit and
/// collision entry to the behaviours of both objects, in the order the colliders were created.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A collider as the broad phase sees it: its bounds, its grid cell and its place in the collider
    /// list, in one compact array. (No object reference in it, so that copying proxies costs no write barrier.)</summary>
    private struct Proxy
    {
        public Vector3 Min, Max;
        public int CellX, CellY;
        public int Collider;
    }

    /// <summary>The cells a large collider covers, widened by one on every side: a small collider overlapping it has
    /// its centre, and so its cell, in there.</summary>
    private struct CellSpan
    {
        public int X0, Y0, X1, Y1;
    }

    /// <summary>What the pair test needs of a collider, copied once per tick so that a pair that goes on touching
    /// is handled without reaching into the collider objects.</summary>
    private struct ShapeData
    {
        public Vector3 Center;
        public float Radius;
        public int Slot;
        public int Epoch;
        public int Body;            // the attached rigid body's id, -1 for none
        public uint Mask;           // the layers this collider meets
        public byte Layer;
        public ColliderShape Kind;
        public bool Trigger;
    }

    /// <summary>Two colliders that touched in the last tick they were both seen; A was created before B.</summary>
    private struct Pair
    {
        public long Key;
        public Collider A, B;
        public int EpochA, EpochB;
        public int SeenTick;
        public bool Trigger;
    }

    private enum EventKind : byte { TriggerEntry, CollisionEntry, TriggerExit }

    private struct Event
    {
        public EventKind Kind;
        public long Key;
        public Collider A, B;
        public Vector3 Normal, Point, RelativeVelocity;
    }

    /// <summary>Entries and collisions first, exits after them; each group in creation order of the pair.
    /// (A static delegate: a struct comparer would be boxed by the sort.)</summary>
    private static readonly Comparison<Event> EventOrder = static (x, y) =>
    {
        int gx = x.Kind == EventKind.TriggerExit ? 1 : 0, gy = y.Kind == EventKind.TriggerExit ? 1 : 0;
        return gx != gy ? gx - gy : x.Key.CompareTo(y.Key);
    };

    private const int LargeCell = int.MinValue;

    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();

    // Broad phase: the tick's proxies, then the small ones counting-sorted by grid bucket.
    private Proxy[] _proxies = new Proxy[64];
    private Proxy[] _sorted = new Proxy[64];

    // Per collider (by its place in the collider list): its shape data for this tick, and where its pairs sat in
    // the pair table last time (a guess, checked before use), so that a continuing pair needs no hash lookup.
    private ShapeData[] _data = new ShapeData[64];
    private int[] _hint0 = new int[64];
    private int[] _hint1 = new int[64];
    private int _proxyCount;
    private int[] _bucketStart = new int[130];
    private int _bucketCount;
    private int[] _large = new int[8];
    private CellSpan[] _largeSpans = new CellSpan[8];
    private int _largeCount;

    // The grid: dense over the small proxies' cells when they are packed closely enough (the usual case), with a
    // padding column on either side and a spare row on top so that no neighbour wraps into another row; hashed
    // (and checked cell by cell) when they are spread too thinly for that.
    private bool _dense;
    private int _minCellX, _minCellY, _maxCellX, _maxCellY;
    private int _gridWidth;
    private int _hashMask = 127;

    // Pairs: a dense array and an open-addressing index of it (linear probing, 0 = empty, else index + 1).
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private int[] _pairIndex = new int[128];
    private int _pairShift = 64 - 7;
    private int _tick;

    private Event[] _events = new Event[64];
    private int _eventCount;
    private int _nextColliderId;

    // Which layers meet which: bit b of entry a is set when layer a meets layer b (kept symmetric).
    private readonly uint[] _layerMasks = CreateLayerMasks();

    internal PhysicsWorld(World world) => _world = world;

    private static uint[] CreateLayerMasks()
    {
        var masks = new uint[32];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> (0 to 31, the same or two) no longer
    /// meet, or meet again: such pairs are dropped before any shape test and report nothing.</summary>
    public void IgnoreLayerPair(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "a layer is 0 to 31");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "a layer is 0 to 31");
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    /// <summary>Whether colliders on these two layers meet.</summary>
    public bool LayersMeet(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>The plane the broad-phase grid lies in; set it to the plane the scene plays on (shapes are still tested in 3D).</summary>
    public PhysicsPlane Plane { get; set; } = PhysicsPlane.XZ;

    /// <summary>Grid cell size in world units; colliders larger than this meet everything in the cells they cover.</summary>
    public float CellSize { get; set; } = 2f;

    /// <summary>Every rigid body in the world, in creation order, whether it takes part or not.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;
    /// <summary>Every collider in the world, in creation order, whether it takes part or not.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Touching pairs as of the last tick.</summary>
    public int PairCount => _pairCount;

    /// <summary>How far the frame has got from the last tick towards the next, 0 to 1 (the tick accumulator's
    /// remainder over the tick length): bodies are drawn that far between their poses before and after the last tick.</summary>
    public float InterpolationFactor { get; internal set; } = 1f;

    /// <summary>
    /// Where to draw <paramref name="body"/> this frame: between its poses before and after the last tick, by
    /// <see cref="InterpolationFactor"/>. False (draw it where it is) when the body took no part in the last tick or
    /// was moved since by something other than its integration.
    /// </summary>
    public bool TryGetDrawPose(RigidBody body, out Vector3 position, out Quaternion rotation)
    {
        var o = body.Object;
        if (body.TickEndStamp != _tick || body.TickStartStamp != _tick || o.IsRemoved
            || o.Position != body.TickEndPosition || o.Rotation != body.TickEndRotation)
        {
            position = default;
            rotation = default;
            return false;
        }
        float t = InterpolationFactor;
        position = Vector3.Lerp(body.TickStartPosition, body.TickEndPosition, t);
        rotation = body.TickStartRotation == body.TickEndRotation
            ? body.TickEndRotation
            : Quaternion.Slerp(body.TickStartRotation, body.TickEndRotation, t);
        return true;
    }

    /// <summary>Notes every body's pose as the next tick begins, before its physics step hooks run.</summary>
    internal void BeginTick()
    {
        int next = _tick + 1;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].CaptureTickStart(next);
    }

    internal void AddBody(RigidBody body)
    {
        _bodies.Add(body);
        RelinkBodies(body.Object);
    }

    internal void AddCollider(Collider c)
    {
        c.Slot = _nextColliderId++;
        c.AttachedBody = c.Object.GetComponentInParent<RigidBody>();
        _colliders.Add(c);
    }

    private static void RelinkBodies(SceneObject root)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.AttachedBody = root.GetComponentInParent<RigidBody>();
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) RelinkBodies(children[i]);
    }

    private bool _bodiesLeft, _collidersLeft;

    internal void BodyLeft() => _bodiesLeft = true;

    internal void ColliderLeft() => _collidersLeft = true;

    internal void ForgetRemoved()
    {
        if (_bodiesLeft) RemovedEntries.Compact(_bodies);
        if (_collidersLeft) RemovedEntries.Compact(_colliders);
        _bodiesLeft = _collidersLeft = false;
    }

    private static bool Participates(Collider c) => c.Enabled && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed;

    // ---- the tick ----

    internal void Tick(float dt)
    {
        int next = _tick + 1;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.Enabled || !b.Object.ActiveInHierarchy || b.Object.IsDestroyed) continue;
            // A body made by this tick's physics steps starts from where it was made.
            if (b.TickStartStamp != next) b.CaptureTickStart(next);
            b.Integrate(dt);
            b.CaptureTickEnd(next);
        }
        _tick = next;
        CollectProxies();
        SortSmallProxies();
        FindSmallPairs();
        FindLargePairs();
        FindExits();
        Dispatch();
    }

    private void CollectProxies()
    {
        int n = _colliders.Count;
        if (_proxies.Length < n)
        {
            int size = Math.Max(n, _proxies.Length * 2);
            _proxies = new Proxy[size];
            _sorted = new Proxy[size];
            _data = new ShapeData[size];
            Array.Resize(ref _hint0, size);
            Array.Resize(ref _hint1, size);
        }
        _proxyCount = 0;
        _largeCount = 0;
        _minCellX = _minCellY = int.MaxValue;
        _maxCellX = _maxCellY = int.MinValue;
        float cell = CellSize;
        float inv = 1f / cell;
        bool xy = Plane == PhysicsPlane.XY;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!Participates(c)) continue;
            c.RefreshWorldShape();
            ref var d = ref _data[i];
            d.Center = c.WorldCenter;
            d.Radius = c.WorldRadius;
            d.Slot = c.Slot;
            d.Epoch = c.PairEpoch;
            d.Body = c.AttachedBodyId;
            int layer = c.Object.Layer;
            d.Layer = (byte)layer;
            d.Mask = _layerMasks[layer];
            d.Kind = c.Kind;
            d.Trigger = c.IsTrigger;
            ref var p = ref _proxies[_proxyCount];
            p.Collider = i;
            p.Min = c.AabbMin;
            p.Max = c.AabbMax;
            float u = p.Max.X - p.Min.X;
            float v = xy ? p.Max.Y - p.Min.Y : p.Max.Z - p.Min.Z;
            if (u > cell || v > cell)
            {
                p.CellX = LargeCell;
                if (_largeCount == _large.Length)
                {
                    Array.Resize(ref _large, _large.Length * 2);
                    Array.Resize(ref _largeSpans, _large.Length);
                }
                _largeSpans[_largeCount] = new CellSpan
                {
                    X0 = CellIndex(p.Min.X * inv) - 1,
                    X1 = CellIndex(p.Max.X * inv) + 1,
                    Y0 = CellIndex((xy ? p.Min.Y : p.Min.Z) * inv) - 1,
                    Y1 = CellIndex((xy ? p.Max.Y : p.Max.Z) * inv) + 1,
                };
                _large[_largeCount++] = _proxyCount;
            }
            else
            {
                var centre = c.WorldCenter;
                p.CellX = CellIndex(centre.X * inv);
                p.CellY = CellIndex((xy ? centre.Y : centre.Z) * inv);
                if (p.CellX < _minCellX) _minCellX = p.CellX;
                if (p.CellX > _maxCellX) _maxCellX = p.CellX;
                if (p.CellY < _minCellY) _minCellY = p.CellY;
                if (p.CellY > _maxCellY) _maxCellY = p.CellY;
            }
            _proxyCount++;
        }
    }

    /// <summary>The cell of a coordinate in cell units, kept far from the int range's ends (and NaN in cell 0),
    /// so that neighbour arithmetic never overflows.</summary>
    private static int CellIndex(float v)
    {
        float f = MathF.Floor(v);
        return f >= -1e8f ? (f <= 1e8f ? (int)f : 100_000_000) : (float.IsNaN(f) ? 0 : -100_000_000);
    }

    private int DenseBucket(int x, int y) => (y - _minCellY) * _gridWidth + (x - _minCellX + 1);

    private int HashBucket(int x, int y) => unchecked(x * 73856093 ^ y * 19349663) & _hashMask;

    /// <summary>Counting sort of the small proxies by bucket: each bucket's members end up side by side.</summary>
    private void SortSmallProxies()
    {
        int smallCount = _proxyCount - _largeCount;
        long width = smallCount == 0 ? 3 : (long)_maxCellX - _minCellX + 3;
        long cells = smallCount == 0 ? 3 : width * ((long)_maxCellY - _minCellY + 2);
        _dense = cells <= Math.Max(4096, 4L * smallCount);
        if (_dense)
        {
            _gridWidth = (int)width;
            _bucketCount = (int)cells;
        }
        else
        {
            int size = _hashMask + 1;
            while (size < smallCount * 2) size *= 2;
            _hashMask = size - 1;
            _bucketCount = size;
        }
        // Counts go two places up; after the prefix sums start[b + 1] is where bucket b begins, and filling moves it
        // to where the bucket ends, which is where bucket b + 1 begins: so afterwards bucket b is
        // start[b] .. start[b + 1], with no pass to shift the table back.
        if (_bucketStart.Length < _bucketCount + 2) _bucketStart = new int[Math.Max(_bucketCount + 2, _bucketStart.Length * 2)];
        var start = _bucketStart;
        int buckets = _bucketCount;
        bool dense = _dense;
        Array.Clear(start, 0, buckets + 2);
        var proxies = _proxies;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref proxies[i];
            if (p.CellX == LargeCell) continue;
            start[(dense ? DenseBucket(p.CellX, p.CellY) : HashBucket(p.CellX, p.CellY)) + 2]++;
        }
        for (int k = 2; k < buckets + 2; k++) start[k] += start[k - 1];
        var sorted = _sorted;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref var p = ref proxies[i];
            if (p.CellX == LargeCell) continue;
            sorted[start[(dense ? DenseBucket(p.CellX, p.CellY) : HashBucket(p.CellX, p.CellY)) + 1]++] = p;
        }
    }

    /// <summary>Each small proxy meets the later members of its own cell and every member of four neighbour cells
    /// (right, and the three above): every touching pair of small colliders is met exactly once.</summary>
    private void FindSmallPairs()
    {
        var sorted = _sorted;
        var start = _bucketStart;
        int smallCount = start[_bucketCount];
        if (_dense)
        {
            int w = _gridWidth;
            for (int i = 0; i < smallCount; i++)
            {
                ref var a = ref sorted[i];
                int b0 = DenseBucket(a.CellX, a.CellY);
                // The rest of its own cell and the cell to its right are one run of the sorted array...
                for (int j = i + 1, end = start[b0 + 2]; j < end; j++) Probe(ref a, ref sorted[j]);
                // ...and so are the three cells above.
                int up = b0 + w;
                for (int j = start[up - 1], end = start[up + 2]; j < end; j++) Probe(ref a, ref sorted[j]);
            }
            return;
        }
        for (int i = 0; i < smallCount; i++)
        {
            ref var a = ref sorted[i];
            int cx = a.CellX, cy = a.CellY;
            int b0 = HashBucket(cx, cy);
            for (int j = i + 1, end = start[b0 + 1]; j < end; j++)
                if (sorted[j].CellX == cx && sorted[j].CellY == cy) Probe(ref a, ref sorted[j]);
            VisitHashedCell(ref a, cx + 1, cy);
            VisitHashedCell(ref a, cx - 1, cy + 1);
            VisitHashedCell(ref a, cx, cy + 1);
            VisitHashedCell(ref a, cx + 1, cy + 1);
        }
    }

    private void VisitHashedCell(ref Proxy a, int cx, int cy)
    {
        int b = HashBucket(cx, cy);
        var sorted = _sorted;
        for (int j = _bucketStart[b], end = _bucketStart[b + 1]; j < end; j++)
            if (sorted[j].CellX == cx && sorted[j].CellY == cy) Probe(ref a, ref sorted[j]);
    }

    /// <summary>Colliders larger than a cell meet the small colliders of every cell they cover, and each other once.</summary>
    private void FindLargePairs()
    {
        var proxies = _proxies;
        var sorted = _sorted;
        var start = _bucketStart;
        int smallCount = start[_bucketCount];
        for (int k = 0; k < _largeCount; k++)
        {
            ref var a = ref proxies[_large[k]];
            for (int m = k + 1; m < _largeCount; m++) ProbeLarge(ref a, ref proxies[_large[m]]);
            if (smallCount == 0) continue;

            var span = _largeSpans[k];
            if (_dense)
            {
                int x0 = Math.Max(span.X0, _minCellX), x1 = Math.Min(span.X1, _maxCellX);
                int y0 = Math.Max(span.Y0, _minCellY), y1 = Math.Min(span.Y1, _maxCellY);
                if (x0 > x1) continue;
                // Each row of covered cells is one run of the sorted array.
                for (int y = y0; y <= y1; y++)
                    for (int j = start[DenseBucket(x0, y)], end = start[DenseBucket(x1, y) + 1]; j < end; j++)
                        ProbeLarge(ref a, ref sorted[j]);
                continue;
            }
            long cells = ((long)span.X1 - span.X0 + 1) * ((long)span.Y1 - span.Y0 + 1);
            if (cells >= smallCount)
            {
                for (int j = 0; j < smallCount; j++) ProbeLarge(ref a, ref sorted[j]);
                continue;
            }
            for (int y = span.Y0; y <= span.Y1; y++)
                for (int x = span.X0; x <= span.X1; x++)
                {
                    int b = HashBucket(x, y);
                    for (int j = start[b], end = start[b + 1]; j < end; j++)
                        if (sorted[j].CellX == x && sorted[j].CellY == y) ProbeLarge(ref a, ref sorted[j]);
                }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Probe(ref Proxy a, ref Proxy b)
    {
        // Without short-circuits: most candidates are rejected, and unpredictable branches cost more than the tests.
        bool apart = (a.Min.X > b.Max.X) | (a.Max.X < b.Min.X) | (a.Min.Y > b.Max.Y) | (a.Max.Y < b.Min.Y) |
                     (a.Min.Z > b.Max.Z) | (a.Max.Z < b.Min.Z);
        if (apart) return;
        Consider(a.Collider, b.Collider, -1);
    }

    /// <summary>As <see cref="Probe"/>, for a large collider <paramref name="a"/>: the pair is remembered on the
    /// other side, which has few pairs.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void ProbeLarge(ref Proxy a, ref Proxy b)
    {
        bool apart = (a.Min.X > b.Max.X) | (a.Max.X < b.Min.X) | (a.Min.Y > b.Max.Y) | (a.Max.Y < b.Min.Y) |
                     (a.Min.Z > b.Max.Z) | (a.Max.Z < b.Min.Z);
        if (apart) return;
        Consider(a.Collider, b.Collider, b.Collider);
    }

    /// <summary>Tests a candidate pair, given by the colliders' places in the collider list, and updates its pair.</summary>
    /// <param name="ia">The first collider's place.</param>
    /// <param name="ib">The second collider's place.</param>
    /// <param name="holder">The side that remembers where the pair sits in the table; -1 for the later-created one.</param>
    private void Consider(int ia, int ib, int holder)
    {
        ref var da = ref _data[ia];
        ref var db = ref _data[ib];
        // No rigid body on either side, or parts of one body, or layers that do not meet: nothing to report.
        if (da.Body == db.Body || (da.Mask & (1u << db.Layer)) == 0) return;
        bool trigger = da.Trigger | db.Trigger;
        Vector3 normal = default;
        bool touching;
        if (!trigger) touching = Overlap.Test(_colliders[ia], _colliders[ib], out normal, out _);
        else if (da.Kind == ColliderShape.Sphere && db.Kind == ColliderShape.Sphere)
        {
            float r = da.Radius + db.Radius;
            touching = Vector3.DistanceSquared(da.Center, db.Center) <= r * r;
        }
        else if (da.Kind == ColliderShape.Sphere && db.Kind == ColliderShape.Box) touching = Overlap.SphereTouchesBox(da.Center, da.Radius, _colliders[ib]);
        else if (da.Kind == ColliderShape.Box && db.Kind == ColliderShape.Sphere) touching = Overlap.SphereTouchesBox(db.Center, db.Radius, _colliders[ia]);
        else touching = Overlap.Touch(_colliders[ia], _colliders[ib]);
        if (!touching) return;

        // Order the pair by creation so that its key and its report order are stable.
        if (da.Slot > db.Slot)
        {
            (ia, ib) = (ib, ia);
            normal = -normal;
        }
        ref var sa = ref _data[ia];
        ref var sb = ref _data[ib];
        if (holder < 0) holder = ib;
        long key = ((long)sa.Slot << 32) | (uint)sb.Slot;
        int index = FindPair(key, holder);
        if (index >= 0)
        {
            ref var known = ref _pairs[index];
            known.SeenTick = _tick;
            known.Trigger = trigger;
            if (known.EpochA == sa.Epoch && known.EpochB == sb.Epoch) return;
            // One side was switched off and on again since: the pair was forgotten and starts over.
            known.EpochA = sa.Epoch;
            known.EpochB = sb.Epoch;
        }
        else
        {
            Remember(holder, AddPair(new Pair
            {
                Key = key, A = _colliders[ia], B = _colliders[ib], EpochA = sa.Epoch, EpochB = sb.Epoch, SeenTick = _tick, Trigger = trigger,
            }));
        }

        var a = _colliders[ia];
        var b = _colliders[ib];
        if (trigger)
        {
            AddEvent(new Event { Kind = EventKind.TriggerEntry, Key = key, A = a, B = b });
        }
        else
        {
            var rel = (a.AttachedBody?.Velocity ?? Vector3.Zero) - (b.AttachedBody?.Velocity ?? Vector3.Zero);
            var point = (a.WorldCenter + b.WorldCenter) * 0.5f;
            AddEvent(new Event { Kind = EventKind.CollisionEntry, Key = key, A = a, B = b, Normal = normal, Point = point, RelativeVelocity = rel });
            Separate(a, b, normal);
        }
    }

    private static void Separate(Collider a, Collider b, Vector3 normal)
    {
        var ra = a.AttachedBody;
        var rb = b.AttachedBody;
        bool ma = ra != null && !ra.IsKinematic;
        bool mb = rb != null && !rb.IsKinematic;
        if (!ma && !mb) return;
        float ia = ma ? 1f / ra!.Mass : 0f;
        float ib = mb ? 1f / rb!.Mass : 0f;
        var va = ra?.Velocity ?? Vector3.Zero;
        var vb = rb?.Velocity ?? Vector3.Zero;
        float approach = Vector3.Dot(va - vb, normal);
        if (approach >= 0) return;
        const float restitution = 0.3f;
        float j = -(1 + restitution) * approach / (ia + ib);
        if (ma) ra!.Velocity += normal * (j * ia);
        if (mb) rb!.Velocity -= normal * (j * ib);
    }

    /// <summary>Pairs not met this tick end: a trigger pair whose two sides still take part reports its exit;
    /// one whose collider was switched off, deactivated or destroyed is forgotten without one.</summary>
    private void FindExits()
    {
        for (int i = 0; i < _pairCount;)
        {
            ref var p = ref _pairs[i];
            if (p.SeenTick == _tick)
            {
                i++;
                continue;
            }
            if (p.Trigger && Participates(p.A) && Participates(p.B) && p.EpochA == p.A.PairEpoch && p.EpochB == p.B.PairEpoch)
                AddEvent(new Event { Kind = EventKind.TriggerExit, Key = p.Key, A = p.A, B = p.B });
            RemovePairAt(i);
        }
    }

    private void AddEvent(in Event e)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = e;
    }

    private void Dispatch()
    {
        if (_eventCount == 0) return;
        _events.AsSpan(0, _eventCount).Sort(EventOrder);
        for (int i = 0; i < _eventCount; i++)
        {
            ref var e = ref _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEntry:
                case EventKind.TriggerExit:
                    bool entry = e.Kind == EventKind.TriggerEntry;
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    _world.Hooks.Trigger(e.A, e.B, entry, secondSide: false);
                    // The second side hears the contact too, even if the first side's handler switched it off;
                    // a destroyed object hears nothing more.
                    if (e.A.Object.IsDestroyed || e.B.Object.IsDestroyed) continue;
                    _world.Hooks.Trigger(e.B, e.A, entry, secondSide: true);
                    break;
                case EventKind.CollisionEntry:
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    _world.Hooks.Collision(new Contact(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity));
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    _world.Hooks.Collision(new Contact(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity));
                    break;
            }
        }
        // Drop the references so that removed objects are not kept alive.
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    // ---- the pair table ----

    private int Home(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> _pairShift);

    private int FindPair(long key, int holder)
    {
        int h = _hint0[holder];
        if ((uint)h < (uint)_pairCount && _pairs[h].Key == key) return h;
        h = _hint1[holder];
        if ((uint)h < (uint)_pairCount && _pairs[h].Key == key) return h;
        h = FindPair(key);
        if (h >= 0) Remember(holder, h);
        return h;
    }

    private void Remember(int holder, int index)
    {
        _hint1[holder] = _hint0[holder];
        _hint0[holder] = index;
    }

    private int FindPair(long key)
    {
        int mask = _pairIndex.Length - 1;
        for (int s = Home(key); ; s = (s + 1) & mask)
        {
            int v = _pairIndex[s];
            if (v == 0) return -1;
            if (_pairs[v - 1].Key == key) return v - 1;
        }
    }

    private int AddPair(in Pair pair)
    {
        if ((_pairCount + 1) * 2 > _pairIndex.Length) GrowPairIndex();
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount] = pair;
        SetIndex(pair.Key, _pairCount + 1);
        return _pairCount++;
    }

    private void SetIndex(long key, int value)
    {
        int mask = _pairIndex.Length - 1;
        int s = Home(key);
        while (_pairIndex[s] != 0) s = (s + 1) & mask;
        _pairIndex[s] = value;
    }

    private void GrowPairIndex()
    {
        _pairIndex = new int[_pairIndex.Length * 2];
        _pairShift--;
        for (int i = 0; i < _pairCount; i++) SetIndex(_pairs[i].Key, i + 1);
    }

    private int SlotOf(long key)
    {
        int mask = _pairIndex.Length - 1;
        int s = Home(key);
        while (_pairs[_pairIndex[s] - 1].Key != key) s = (s + 1) & mask;
        return s;
    }

    /// <summary>Removes a pair: the last pair moves into its place, and the index closes the gap behind it.</summary>
    private void RemovePairAt(int i)
    {
        int mask = _pairIndex.Length - 1;
        int hole = SlotOf(_pairs[i].Key);
        // Backward-shift deletion keeps every probe chain unbroken.
        for (int j = (hole + 1) & mask; _pairIndex[j] != 0; j = (j + 1) & mask)
        {
            int home = Home(_pairs[_pairIndex[j] - 1].Key);
            bool stays = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (stays) continue;
            _pairIndex[hole] = _pairIndex[j];
            hole = j;
        }
        _pairIndex[hole] = 0;

        int last = _pairCount - 1;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _pairIndex[SlotOf(_pairs[i].Key)] = i + 1;
        }
        _pairs[last] = default;
        _pairCount--;
    }

    // ---- queries ----

    /// <summary>The nearest collider hit by the ray, if any. Triggers are included only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (direction == Vector3.Zero) return false;
        var dir = Vector3.Normalize(direction);
        if (float.IsInfinity(maxDistance)) maxDistance = 1e6f;
        float best = float.MaxValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Participates(c) || (c.IsTrigger && !includeTriggers)) continue;
            c.RefreshWorldShape();
            float t = Overlap.Ray(c, origin, dir, maxDistance);
            if (t >= 0 && t < best)
            {
                best = t;
                hit = new RayHit { Collider = c, Distance = t, Point = origin + dir * t };
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Participates(c) || (c.IsTrigger && !includeTriggers)) continue;
            c.RefreshWorldShape();
            var closest = c.Shape switch
            {
                ColliderShape.Sphere => c.WorldCenter,
                ColliderShape.Capsule => Overlap.ClosestOnSegment(c.SegmentA, c.SegmentB, center),
                _ => ClosestOnBox(c, center),
            };
            float r = c.Shape == ColliderShape.Box ? radius : radius + c.WorldRadius;
            if (Vector3.DistanceSquared(closest, center) <= r * r) results.Add(c);
        }
        return results.Count;
    }

    private static Vector3 ClosestOnBox(Collider box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.WorldCenter, Quaternion.Conjugate(box.WorldRotation));
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.WorldCenter + Vector3.Transform(clamped, box.WorldRotation);
    }

    /// <summary>Pushes every non-kinematic body within the radius away from the centre.</summary>
    public void AddExplosionImpulse(float force, Vector3 center, float radius)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Enabled && b.Object.ActiveInHierarchy && !b.Object.IsDestroyed) b.AddExplosionForce(force, center, radius);
        }
    }
}
