using System.Numerics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Physics;

/// <summary>Which plane the broad-phase grid lies in: the main game plays on x-z, the asteroid field on x-y.</summary>
public enum PhysicsPlane : byte { XZ, XY }

/// <summary>
/// The world's bodies and colliders. Each tick moves the bodies, finds touching pairs with a uniform grid
/// (colliders larger than a cell are tested against everything) and reports trigger entry and exit and
/// collision entry to the behaviours of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private struct Pair
    {
        public Collider A, B;
        public bool Trigger;
    }

    private enum EventKind : byte { TriggerEntry, TriggerExit, CollisionEntry }

    private struct Event
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 Normal, Point;
    }

    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private Collider[] _active = new Collider[64];
    private int _activeCount;
    private readonly List<int> _large = new();
    private int[] _heads = new int[128];
    private Dictionary<long, Pair> _previous = new();
    private Dictionary<long, Pair> _current = new();
    private readonly List<Event> _events = new();
    private int _nextColliderId;

    internal PhysicsWorld(World world) => _world = world;

    public PhysicsPlane Plane { get; set; } = PhysicsPlane.XZ;

    /// <summary>Grid cell size in world units; colliders larger than this are tested against everything.</summary>
    public float CellSize { get; set; } = 2f;

    public IReadOnlyList<RigidBody> Bodies => _bodies;
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Touching pairs as of the last tick.</summary>
    public int PairCount => _previous.Count;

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

    private void RelinkBodies(SceneObject root)
    {
        foreach (var comp in root.Components)
            if (comp is Collider c) c.AttachedBody = root.GetComponentInParent<RigidBody>();
        foreach (var child in root.Children) RelinkBodies(child);
    }

    internal void ForgetRemoved()
    {
        _bodies.RemoveAll(static b => b.Object.IsRemoved);
        _colliders.RemoveAll(static c => c.Object.IsRemoved);
    }

    private static bool Participates(Collider c) => c.Enabled && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed;

    // ---- the tick ----

    internal void Tick(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Enabled && b.Object.ActiveInHierarchy && !b.Object.IsDestroyed) b.Integrate(dt);
        }
        CollectActive();
        FindPairs();
        FindExits();
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Dispatch();
    }

    private void CollectActive()
    {
        if (_active.Length < _colliders.Count) _active = new Collider[Math.Max(_colliders.Count, _active.Length * 2)];
        _activeCount = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Participates(c)) continue;
            c.RefreshWorldShape();
            _active[_activeCount++] = c;
        }
    }

    private void FindPairs()
    {
        _large.Clear();
        int tableSize = _heads.Length;
        while (tableSize < _activeCount * 2) tableSize *= 2;
        if (tableSize != _heads.Length) _heads = new int[tableSize];
        Array.Fill(_heads, -1);
        int mask = tableSize - 1;
        float cell = CellSize;
        float inv = 1f / cell;
        bool xy = Plane == PhysicsPlane.XY;

        for (int i = 0; i < _activeCount; i++)
        {
            var c = _active[i];
            float u = c.AabbMax.X - c.AabbMin.X;
            float v = xy ? c.AabbMax.Y - c.AabbMin.Y : c.AabbMax.Z - c.AabbMin.Z;
            if (u > cell || v > cell)
            {
                _large.Add(i);
                c.CellX = int.MinValue;
                continue;
            }
            c.CellX = (int)MathF.Floor(c.WorldCenter.X * inv);
            c.CellY = (int)MathF.Floor((xy ? c.WorldCenter.Y : c.WorldCenter.Z) * inv);
            int h = Hash(c.CellX, c.CellY) & mask;
            c.NextInCell = _heads[h];
            _heads[h] = i;
        }

        for (int i = 0; i < _activeCount; i++)
        {
            var a = _active[i];
            if (a.CellX == int.MinValue) continue;
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                int cx = a.CellX + dx, cy = a.CellY + dy;
                for (int j = _heads[Hash(cx, cy) & mask]; j >= 0; j = _active[j].NextInCell)
                {
                    if (j <= i) continue;
                    var b = _active[j];
                    if (b.CellX != cx || b.CellY != cy) continue;
                    Consider(a, b);
                }
            }
        }

        for (int k = 0; k < _large.Count; k++)
        {
            int i = _large[k];
            var a = _active[i];
            for (int j = 0; j < _activeCount; j++)
            {
                if (j == i) continue;
                var b = _active[j];
                // A pair of two large colliders is met twice; keep the first.
                if (b.CellX == int.MinValue && j < i) continue;
                Consider(a, b);
            }
        }
    }

    private static int Hash(int x, int y) => unchecked(x * 73856093 ^ y * 19349663);

    private void Consider(Collider a, Collider b)
    {
        if (!Overlap.AabbsTouch(a, b)) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        var ba = a.AttachedBody;
        var bb = b.AttachedBody;
        if (ba == null && bb == null) return;
        if (ba == bb) return; // parts of one body never touch each other
        if (!Overlap.Test(a, b, out var normal, out _)) return;
        // Order the pair by creation so that its key and its report order are stable.
        if (a.Slot > b.Slot)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        long key = ((long)a.Slot << 32) | (uint)b.Slot;
        _current[key] = new Pair { A = a, B = b, Trigger = trigger };
        if (_previous.ContainsKey(key)) return;
        if (trigger)
        {
            _events.Add(new Event { Kind = EventKind.TriggerEntry, A = a, B = b });
        }
        else
        {
            var point = (a.WorldCenter + b.WorldCenter) * 0.5f;
            _events.Add(new Event { Kind = EventKind.CollisionEntry, A = a, B = b, Normal = normal, Point = point });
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

    private void FindExits()
    {
        foreach (var (key, pair) in _previous)
        {
            if (_current.ContainsKey(key)) continue;
            // A pair whose collider was switched off, deactivated or destroyed is forgotten without an exit.
            if (!pair.Trigger || !Participates(pair.A) || !Participates(pair.B)) continue;
            _events.Add(new Event { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B });
        }
    }

    private void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEntry:
                case EventKind.TriggerExit:
                    bool entry = e.Kind == EventKind.TriggerEntry;
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    _world.DispatchTrigger(e.A, e.B, entry);
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    _world.DispatchTrigger(e.B, e.A, entry);
                    break;
                case EventKind.CollisionEntry:
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    var rel = (e.A.AttachedBody?.Velocity ?? Vector3.Zero) - (e.B.AttachedBody?.Velocity ?? Vector3.Zero);
                    _world.DispatchCollision(new Contact(e.A, e.B, e.Point, e.Normal, rel));
                    if (!Participates(e.A) || !Participates(e.B)) continue;
                    _world.DispatchCollision(new Contact(e.B, e.A, e.Point, -e.Normal, -rel));
                    break;
            }
        }
        _events.Clear();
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
