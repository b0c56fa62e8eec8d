using System.Numerics;
using System.Runtime.InteropServices;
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
/// The world's bodies and colliders. Each tick moves the bodies, finds touching pairs with a uniform grid (each
/// layer's small colliders in a grid of their own, walked only against the layers they meet; colliders larger than
/// a cell meet the cells they cover) and reports trigger entry and exit and collision entry to the behaviours of
/// both objects, in the order the colliders were created.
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
        public int Group;           // a small proxy's layer group; for a large one, 1 when it holds what lies in its bounds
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
        public int CellX, CellY;    // a small collider's grid cell
        public int Large;           // a large collider's place among the large ones, -1 for a small one
        public byte Layer;
        public ColliderShape Kind;
        public bool Trigger;
    }

    /// <summary>A solid contact new this tick, waiting for its turn: its colliders' places (A created first), its
    /// pair key, its normal (from B to A) and its place in the walk order (see SetWalkOrder).</summary>
    private struct SolidEntry
    {
        public int A, B;
        public long Key;
        public Vector3 Normal;
        public int Walk0, Walk1, Walk2, Walk3, Walk4, Walk5;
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

    private static readonly Comparison<SolidEntry> WalkOrder = static (x, y) =>
    {
        int c = x.Walk0.CompareTo(y.Walk0);
        if (c == 0) c = x.Walk1.CompareTo(y.Walk1);
        if (c == 0) c = x.Walk2.CompareTo(y.Walk2);
        if (c == 0) c = x.Walk3.CompareTo(y.Walk3);
        if (c == 0) c = x.Walk4.CompareTo(y.Walk4);
        return c != 0 ? c : x.Walk5.CompareTo(y.Walk5);
    };

    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();

    // Broad phase: the tick's small proxies, then the same counting-sorted by layer group and grid bucket; the
    // large ones apart, in creation order.
    private Proxy[] _proxies = new Proxy[64];
    private Proxy[] _sorted = new Proxy[64];
    private int[] _keys = new int[64];           // each small proxy's bucket, between the two sorting passes
    private int _smallCount;
    private Proxy[] _largeProxies = new Proxy[8];
    private CellSpan[] _largeSpans = new CellSpan[8];
    private int _largeCount;

    // Per collider (by its place in the collider list): its shape data for this tick, and where its pairs sat in
    // the pair table last time (a guess, checked before use), so that a continuing pair needs no hash lookup.
    private ShapeData[] _data = new ShapeData[64];
    private int[] _hint0 = new int[64];
    private int[] _hint1 = new int[64];
    private int[] _bucketStart = new int[130];
    private int _bucketCount;   // per group

    // Layer groups: the layers of the tick's small colliders, in the order first met; each has its own run of
    // buckets, so that two layers that do not meet are never walked against each other.
    private readonly int[] _groupOfLayer = CreateGroupTable();
    private readonly int[] _groupLayer = new int[32];
    private readonly int[] _groupSize = new int[32];
    private int _groupCount;

    private SolidEntry[] _solids = new SolidEntry[8];
    private int _solidCount;

    // The grid: dense over the small proxies' cells when they are packed closely enough (the usual case), with a
    // padding column on either side and a padding row below and above so that no neighbour wraps into another row; hashed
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

    private static int[] CreateGroupTable()
    {
        var table = new int[32];
        Array.Fill(table, -1);
        return table;
    }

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
        foreach (var b in CollectionsMarshal.AsSpan(_bodies)) b.CaptureTickStart(next);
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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Participates(Collider c) => c.Enabled && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed;

    // ---- the tick ----

    internal void Tick(float dt)
    {
        int next = _tick + 1;
        // Integration adds and removes no bodies.
        foreach (var b in CollectionsMarshal.AsSpan(_bodies))
        {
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
        ResolveSolidEntries();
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
            _keys = new int[size];
            _data = new ShapeData[size];
            Array.Resize(ref _hint0, size);
            Array.Resize(ref _hint1, size);
        }
        for (int g = 0; g < _groupCount; g++) _groupOfLayer[_groupLayer[g]] = -1;
        _groupCount = 0;
        int small = 0;
        _largeCount = 0;
        _minCellX = _minCellY = int.MaxValue;
        _maxCellX = _maxCellY = int.MinValue;
        float cell = CellSize;
        float inv = 1f / cell;
        bool xy = Plane == PhysicsPlane.XY;
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        var data = _data.AsSpan(0, n);
        var masks = _layerMasks;
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (!Participates(c)) continue;
            // Called on the sealed shape so that the refresh is inlined rather than dispatched.
            if (c is SphereCollider sphere) sphere.RefreshWorldShape();
            else if (c is BoxCollider box) box.RefreshWorldShape();
            else if (c is CapsuleCollider capsule) capsule.RefreshWorldShape();
            else c.RefreshWorldShape();
            ref var d = ref data[i];
            var centre = c.WorldCenter;
            d.Center = centre;
            d.Radius = c.WorldRadius;
            d.Slot = c.Slot;
            d.Epoch = c.PairEpoch;
            d.Body = c.AttachedBodyId;
            int layer = c.Object.Layer;
            d.Layer = (byte)layer;
            d.Mask = masks[layer];
            d.Kind = c.Kind;
            d.Trigger = c.IsTrigger;
            var min = c.AabbMin;
            var max = c.AabbMax;
            float u = max.X - min.X;
            float v = xy ? max.Y - min.Y : max.Z - min.Z;
            if (u > cell || v > cell)
            {
                if (_largeCount == _largeProxies.Length)
                {
                    Array.Resize(ref _largeProxies, _largeCount * 2);
                    Array.Resize(ref _largeSpans, _largeCount * 2);
                }
                d.Large = _largeCount;
                ref var p = ref _largeProxies[_largeCount];
                p.Min = min;
                p.Max = max;
                p.Collider = i;
                p.Group = c.Kind == ColliderShape.Box && c.IsTrigger && c.AxisAligned && Within(min, max, HoldingReach) ? 1 : 0;
                _largeSpans[_largeCount++] = new CellSpan
                {
                    X0 = CellIndex(min.X * inv) - 1,
                    X1 = CellIndex(max.X * inv) + 1,
                    Y0 = CellIndex((xy ? min.Y : min.Z) * inv) - 1,
                    Y1 = CellIndex((xy ? max.Y : max.Z) * inv) + 1,
                };
            }
            else
            {
                int g = _groupOfLayer[layer];
                if (g < 0)
                {
                    g = _groupCount++;
                    _groupOfLayer[layer] = g;
                    _groupLayer[g] = layer;
                    _groupSize[g] = 0;
                }
                _groupSize[g]++;
                d.Large = -1;
                ref var p = ref _proxies[small++];
                p.Min = min;
                p.Max = max;
                p.Collider = i;
                p.Group = g;
                int cx = CellIndex(centre.X * inv);
                int cy = CellIndex((xy ? centre.Y : centre.Z) * inv);
                p.CellX = d.CellX = cx;
                p.CellY = d.CellY = cy;
                if (cx < _minCellX) _minCellX = cx;
                if (cx > _maxCellX) _maxCellX = cx;
                if (cy < _minCellY) _minCellY = cy;
                if (cy > _maxCellY) _maxCellY = cy;
            }
        }
        _smallCount = small;
    }

    // An unturned trigger box holds whatever lies within its bounds: the pair touches without a shape test. Within
    // this reach of the origin, rounding moves a shape's closest point by far less than the thinnest radius held.
    private const float HoldingReach = 1000f;
    private const float ThinnestHeld = 0.01f;

    private static bool Within(Vector3 min, Vector3 max, float reach) =>
        min.X >= -reach && min.Y >= -reach && min.Z >= -reach && max.X <= reach && max.Y <= reach && max.Z <= reach;

    /// <summary>The cell of a coordinate in cell units, kept far from the int range's ends (and NaN in cell 0),
    /// so that neighbour arithmetic never overflows.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int CellIndex(float v)
    {
        float f = MathF.Floor(v);
        return f >= -1e8f ? (f <= 1e8f ? (int)f : 100_000_000) : (float.IsNaN(f) ? 0 : -100_000_000);
    }

    private int DenseBucket(int x, int y) => (y - _minCellY + 1) * _gridWidth + (x - _minCellX + 1);

    private int HashBucket(int x, int y) => unchecked(x * 73856093 ^ y * 19349663) & _hashMask;

    /// <summary>Counting sort of the small proxies by layer group, then by bucket: each bucket's members end up side
    /// by side, and each group's buckets are one run.</summary>
    private void SortSmallProxies()
    {
        int smallCount = _smallCount;
        long width = smallCount == 0 ? 3 : (long)_maxCellX - _minCellX + 3;
        long rows = smallCount == 0 ? 1 : (long)_maxCellY - _minCellY + 2;
        // Decided by the same sums as ever, since the layout fixes the order in which solids are pushed apart (see
        // SetWalkOrder). The dense grid has a padding row below as well as above, so that a cell's neighbours
        // in another group are three runs.
        _dense = width * rows <= Math.Max(4096, 4L * smallCount);
        if (_dense)
        {
            _gridWidth = (int)width;
            _bucketCount = (int)(width * (rows + 1));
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
        int total = _bucketCount * _groupCount;
        if (_bucketStart.Length < total + 2) _bucketStart = new int[Math.Max(total + 2, _bucketStart.Length * 2)];
        var start = _bucketStart;
        Array.Clear(start, 0, total + 2);
        var proxies = _proxies;
        var keys = _keys;
        for (int i = 0; i < smallCount; i++) start[(keys[i] = Bucket(ref proxies[i])) + 2]++;
        for (int k = 2; k < total + 2; k++) start[k] += start[k - 1];
        var sorted = _sorted;
        for (int i = 0; i < smallCount; i++) sorted[start[keys[i] + 1]++] = proxies[i];
    }

    private int Bucket(ref Proxy p) =>
        p.Group * _bucketCount + (_dense ? DenseBucket(p.CellX, p.CellY) : HashBucket(p.CellX, p.CellY));

    /// <summary>Small colliders meet the small colliders of their own group (when its layer meets itself) and of
    /// every later group whose layer theirs meets; pairs of layers that do not meet are never looked at.</summary>
    private void FindSmallPairs()
    {
        for (int ga = 0; ga < _groupCount; ga++)
        {
            uint mask = _layerMasks[_groupLayer[ga]];
            if ((mask & (1u << _groupLayer[ga])) != 0) FindPairsWithin(ga);
            for (int gb = ga + 1; gb < _groupCount; gb++)
            {
                if ((mask & (1u << _groupLayer[gb])) == 0) continue;
                // The smaller group looks into the larger one's cells.
                if (_groupSize[ga] <= _groupSize[gb]) FindPairsBetween(ga, gb);
                else FindPairsBetween(gb, ga);
            }
        }
    }

    /// <summary>Each small proxy of group <paramref name="g"/> meets the later members of its own cell and every
    /// member of four neighbour cells (right, and the three above): every touching pair is met exactly once.</summary>
    private void FindPairsWithin(int g)
    {
        var sorted = _sorted;
        var start = _bucketStart;
        int first = g * _bucketCount;
        int from = start[first], to = start[first + _bucketCount];
        if (_dense)
        {
            int w = _gridWidth;
            for (int i = from; i < to; i++)
            {
                ref var a = ref sorted[i];
                int b0 = first + DenseBucket(a.CellX, a.CellY);
                // The rest of its own cell and the cell to its right are one run of the sorted array...
                for (int j = i + 1, end = start[b0 + 2]; j < end; j++) Probe(ref a, ref sorted[j]);
                // ...and so are the three cells above.
                int up = b0 + w;
                for (int j = start[up - 1], end = start[up + 2]; j < end; j++) Probe(ref a, ref sorted[j]);
            }
            return;
        }
        for (int i = from; i < to; i++)
        {
            ref var a = ref sorted[i];
            int cx = a.CellX, cy = a.CellY;
            int b0 = first + HashBucket(cx, cy);
            for (int j = i + 1, end = start[b0 + 1]; j < end; j++)
                if (sorted[j].CellX == cx && sorted[j].CellY == cy) Probe(ref a, ref sorted[j]);
            VisitHashedCell(ref a, first, cx + 1, cy);
            VisitHashedCell(ref a, first, cx - 1, cy + 1);
            VisitHashedCell(ref a, first, cx, cy + 1);
            VisitHashedCell(ref a, first, cx + 1, cy + 1);
        }
    }

    /// <summary>Each small proxy of group <paramref name="outer"/> meets every member of group
    /// <paramref name="inner"/> in its own cell and the eight around it.</summary>
    private void FindPairsBetween(int outer, int inner)
    {
        var sorted = _sorted;
        var start = _bucketStart;
        int firstOuter = outer * _bucketCount, firstInner = inner * _bucketCount;
        int from = start[firstOuter], to = start[firstOuter + _bucketCount];
        if (start[firstInner] == start[firstInner + _bucketCount]) return;
        if (_dense)
        {
            int w = _gridWidth;
            for (int i = from; i < to; i++)
            {
                ref var a = ref sorted[i];
                // Three cells of a row are one run of the sorted array.
                int row = firstInner + DenseBucket(a.CellX - 1, a.CellY - 1);
                for (int r = 0; r < 3; r++, row += w)
                    for (int j = start[row], end = start[row + 3]; j < end; j++) ProbeAcross(ref a, ref sorted[j]);
            }
            return;
        }
        for (int i = from; i < to; i++)
        {
            ref var a = ref sorted[i];
            for (int y = a.CellY - 1; y <= a.CellY + 1; y++)
                for (int x = a.CellX - 1; x <= a.CellX + 1; x++)
                {
                    int b = firstInner + HashBucket(x, y);
                    for (int j = start[b], end = start[b + 1]; j < end; j++)
                        if (sorted[j].CellX == x && sorted[j].CellY == y) ProbeAcross(ref a, ref sorted[j]);
                }
        }
    }

    private void VisitHashedCell(ref Proxy a, int first, int cx, int cy)
    {
        int b = first + HashBucket(cx, cy);
        var sorted = _sorted;
        for (int j = _bucketStart[b], end = _bucketStart[b + 1]; j < end; j++)
            if (sorted[j].CellX == cx && sorted[j].CellY == cy) Probe(ref a, ref sorted[j]);
    }

    /// <summary>Colliders larger than a cell meet the small colliders of every cell they cover, and each other once,
    /// on the layers they meet.</summary>
    private void FindLargePairs()
    {
        var large = _largeProxies;
        var sorted = _sorted;
        var start = _bucketStart;
        var data = _data;
        int buckets = _bucketCount;
        int largeCount = _largeCount;
        bool dense = _dense;
        for (int k = 0; k < largeCount; k++)
        {
            ref var a = ref large[k];
            uint mask = data[a.Collider].Mask;
            for (int m = k + 1; m < largeCount; m++)
                if ((mask & (1u << data[large[m].Collider].Layer)) != 0) ProbeLarge(ref a, ref large[m]);
            if (_smallCount == 0) continue;

            var span = _largeSpans[k];
            int x0 = span.X0, x1 = span.X1, y0 = span.Y0, y1 = span.Y1;
            if (dense)
            {
                x0 = Math.Max(x0, _minCellX);
                x1 = Math.Min(x1, _maxCellX);
                y0 = Math.Max(y0, _minCellY);
                y1 = Math.Min(y1, _maxCellY);
                if (x0 > x1 || y0 > y1) continue;
            }
            long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
            for (int g = 0; g < _groupCount; g++)
            {
                if ((mask & (1u << _groupLayer[g])) == 0) continue;
                int first = g * buckets;
                if (dense)
                {
                    // Each row of covered cells is one run of the sorted array.
                    for (int y = y0; y <= y1; y++)
                        for (int j = start[first + DenseBucket(x0, y)], end = start[first + DenseBucket(x1, y) + 1]; j < end; j++)
                            ProbeLarge(ref a, ref sorted[j]);
                }
                else if (cells >= _groupSize[g])
                {
                    for (int j = start[first], end = start[first + buckets]; j < end; j++) ProbeLarge(ref a, ref sorted[j]);
                }
                else
                {
                    for (int y = y0; y <= y1; y++)
                        for (int x = x0; x <= x1; x++)
                        {
                            int b = first + HashBucket(x, y);
                            for (int j = start[b], end = start[b + 1]; j < end; j++)
                                if (sorted[j].CellX == x && sorted[j].CellY == y) ProbeLarge(ref a, ref sorted[j]);
                        }
                }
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

    /// <summary>As <see cref="Probe"/>, for two proxies of different groups: the pair is tested from the side whose
    /// forward neighbours hold the other (the earlier-created side within one cell), as a walk within one group
    /// would, since the shape tests are not exactly symmetric in their rounding.</summary>
    private void ProbeAcross(ref Proxy a, ref Proxy b)
    {
        bool apart = (a.Min.X > b.Max.X) | (a.Max.X < b.Min.X) | (a.Min.Y > b.Max.Y) | (a.Max.Y < b.Min.Y) |
                     (a.Min.Z > b.Max.Z) | (a.Max.Z < b.Min.Z);
        if (apart) return;
        int step = ForwardStep(b.CellX - a.CellX, b.CellY - a.CellY);
        if (step > 0 || (step == 0 && a.Collider < b.Collider)) Consider(a.Collider, b.Collider, -1);
        else Consider(b.Collider, a.Collider, -1);
    }

    /// <summary>As <see cref="Probe"/>, for a large collider <paramref name="a"/>: the pair is remembered on the
    /// other side, which has few pairs.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void ProbeLarge(ref Proxy a, ref Proxy b)
    {
        bool apart = (a.Min.X > b.Max.X) | (a.Max.X < b.Min.X) | (a.Min.Y > b.Max.Y) | (a.Max.Y < b.Min.Y) |
                     (a.Min.Z > b.Max.Z) | (a.Max.Z < b.Min.Z);
        if (apart) return;
        bool held = (a.Group != 0) & (a.Min.X <= b.Min.X) & (b.Max.X <= a.Max.X) & (a.Min.Y <= b.Min.Y) & (b.Max.Y <= a.Max.Y) &
                    (a.Min.Z <= b.Min.Z) & (b.Max.Z <= a.Max.Z);
        Consider(a.Collider, b.Collider, b.Collider, held);
    }

    /// <summary>Tests a candidate pair, given by the colliders' places in the collider list, and updates its pair.
    /// (The broad phase offers only pairs whose layers meet.)</summary>
    /// <param name="ia">The first collider's place.</param>
    /// <param name="ib">The second collider's place.</param>
    /// <param name="holder">The side that remembers where the pair sits in the table; -1 for the later-created one.</param>
    /// <param name="held">The first is a trigger box that holds the second's bounds (see <see cref="HoldingReach"/>).</param>
    private void Consider(int ia, int ib, int holder, bool held = false)
    {
        ref var da = ref _data[ia];
        ref var db = ref _data[ib];
        // No rigid body on either side, or parts of one body: nothing to report.
        if (da.Body == db.Body) return;
        bool trigger = da.Trigger | db.Trigger;
        Vector3 normal = default;
        bool touching;
        if (held && (db.Kind == ColliderShape.Box || db.Radius >= ThinnestHeld)) touching = true;
        else if (!trigger) touching = Overlap.Test(_colliders[ia], _colliders[ib], out normal, out _);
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

        if (trigger)
        {
            AddEvent(new Event { Kind = EventKind.TriggerEntry, Key = key, A = _colliders[ia], B = _colliders[ib] });
            return;
        }
        if (_solidCount == _solids.Length) Array.Resize(ref _solids, _solids.Length * 2);
        ref var e = ref _solids[_solidCount++];
        e.A = ia;
        e.B = ib;
        e.Key = key;
        e.Normal = normal;
        SetWalkOrder(ref e);
    }

    /// <summary>
    /// Places a new solid contact in the order of one walk over the whole grid, whichever layers meet: the small
    /// pairs by the cell and place of the side whose forward neighbours hold the other, then the large colliders in
    /// creation order, each with the large ones after it and then the small ones by cell and place. That order
    /// decides which push a body gets first, so it must not follow the way the pairs happen to be found.
    /// </summary>
    private void SetWalkOrder(ref SolidEntry e)
    {
        ref var p = ref _data[e.A];
        ref var q = ref _data[e.B];
        if (p.Large < 0 && q.Large < 0)
        {
            int finder = e.A, other = e.B;
            int step = ForwardStep(q.CellX - p.CellX, q.CellY - p.CellY);
            if (step < 0)
            {
                (finder, other) = (other, finder);
                step = ForwardStep(p.CellX - q.CellX, p.CellY - q.CellY);
            }
            ref var f = ref _data[finder];
            e.Walk0 = 0;
            e.Walk1 = _dense ? f.CellY : HashBucket(f.CellX, f.CellY);
            e.Walk2 = _dense ? f.CellX : 0;
            e.Walk3 = finder;
            e.Walk4 = step;
            e.Walk5 = other;
            return;
        }
        e.Walk0 = 1;
        if (p.Large >= 0 && q.Large >= 0)
        {
            e.Walk1 = e.A;
            e.Walk2 = e.Walk3 = e.Walk4 = 0;
            e.Walk5 = e.B;
            return;
        }
        int big = p.Large >= 0 ? e.A : e.B, small = p.Large >= 0 ? e.B : e.A;
        ref var s = ref _data[small];
        var span = _largeSpans[_data[big].Large];
        e.Walk1 = big;
        e.Walk2 = 1;
        // A thinly spread grid was walked whole, bucket by bucket, by a collider covering more cells than there
        // were small colliders; else cell by cell, row by row.
        bool whole = !_dense && ((long)span.X1 - span.X0 + 1) * ((long)span.Y1 - span.Y0 + 1) >= _smallCount;
        e.Walk3 = whole ? HashBucket(s.CellX, s.CellY) : s.CellY;
        e.Walk4 = whole ? 0 : s.CellX;
        e.Walk5 = small;
    }

    /// <summary>Which of a cell's forward neighbours is (dx, dy) away: 0 itself, 1 right, 2 to 4 the row above
    /// from left to right; -1 for a cell behind.</summary>
    private static int ForwardStep(int dx, int dy) =>
        dy == 0 ? (dx == 0 ? 0 : dx == 1 ? 1 : -1) : dy == 1 && dx >= -1 && dx <= 1 ? 3 + dx : -1;

    /// <summary>Reports the tick's new solid contacts and pushes their bodies apart, in walk order.</summary>
    private void ResolveSolidEntries()
    {
        if (_solidCount == 0) return;
        if (_solidCount > 1) _solids.AsSpan(0, _solidCount).Sort(WalkOrder);
        for (int i = 0; i < _solidCount; i++)
        {
            ref var e = ref _solids[i];
            var a = _colliders[e.A];
            var b = _colliders[e.B];
            var rel = (a.AttachedBody?.Velocity ?? Vector3.Zero) - (b.AttachedBody?.Velocity ?? Vector3.Zero);
            var point = (a.WorldCenter + b.WorldCenter) * 0.5f;
            AddEvent(new Event { Kind = EventKind.CollisionEntry, Key = e.Key, A = a, B = b, Normal = e.Normal, Point = point, RelativeVelocity = rel });
            Separate(a, b, e.Normal);
        }
        _solidCount = 0;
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
