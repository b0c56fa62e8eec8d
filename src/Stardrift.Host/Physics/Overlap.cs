/*
 * Answers whether two collider shapes touch, and where a ray first meets one. PhysicsWorld calls
 * Test for solid pairs, which need a normal, and the cheaper Touch or SphereTouchesBox for trigger
 * pairs; its ray and sphere queries use Ray and ClosestOnSegment. Capsules are handled by picking
 * a point on their axis and treating it as a sphere centre, so Spheres, SphereBox and RaySphere do
 * most of the arithmetic. Nothing is stored here: the methods read the colliders' world shapes,
 * which PhysicsWorld brings up to date with RefreshWorldShape beforehand.
 */
using System.Numerics;

namespace Stardrift.Host.Physics;

/// <summary>Narrow-phase tests on the world shapes of two colliders.</summary>
internal static class Overlap
{
    /// <summary>True when the two shapes touch; <paramref name="normal"/> points from b to a, <paramref name="depth"/> is the penetration.</summary>
    public static bool Test(Collider a, Collider b, out Vector3 normal, out float depth)
    {
        switch (a.Kind, b.Kind)
        {
            case (ColliderShape.Sphere, ColliderShape.Sphere):
                return Spheres(a.WorldCenter, a.WorldRadius, b.WorldCenter, b.WorldRadius, out normal, out depth);
            case (ColliderShape.Sphere, ColliderShape.Capsule):
                // A capsule is a sphere swept along its axis, so only the axis point nearest the
                // other centre matters.
                return Spheres(a.WorldCenter, a.WorldRadius, ClosestOnSegment(b.SegmentA, b.SegmentB, a.WorldCenter), b.WorldRadius, out normal, out depth);
            case (ColliderShape.Capsule, ColliderShape.Sphere):
                return Spheres(ClosestOnSegment(a.SegmentA, a.SegmentB, b.WorldCenter), a.WorldRadius, b.WorldCenter, b.WorldRadius, out normal, out depth);
            case (ColliderShape.Capsule, ColliderShape.Capsule):
                SegmentsClosest(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var pa, out var pb);
                return Spheres(pa, a.WorldRadius, pb, b.WorldRadius, out normal, out depth);
            case (ColliderShape.Sphere, ColliderShape.Box):
                return SphereBox(a.WorldCenter, a.WorldRadius, b, out normal, out depth);
            case (ColliderShape.Box, ColliderShape.Sphere):
                // SphereBox gives a normal from box to sphere. Here the box is a, so the normal is
                // negated to keep pointing from b to a.
                bool hit = SphereBox(b.WorldCenter, b.WorldRadius, a, out normal, out depth);
                normal = -normal;
                return hit;
            case (ColliderShape.Capsule, ColliderShape.Box):
                return SphereBox(ClosestOnSegment(a.SegmentA, a.SegmentB, b.WorldCenter), a.WorldRadius, b, out normal, out depth);
            case (ColliderShape.Box, ColliderShape.Capsule):
                bool h = SphereBox(ClosestOnSegment(b.SegmentA, b.SegmentB, a.WorldCenter), b.WorldRadius, a, out normal, out depth);
                normal = -normal;
                return h;
            default:
                // Box against box: their world bounding boxes (boxes in play stay close to axis-aligned).
                return Aabbs(a, b, out normal, out depth);
        }
    }

    /// <summary>True when the two shapes touch, without the contact normal and depth that only solid contacts need.</summary>
    public static bool Touch(Collider a, Collider b)
    {
        switch (a.Kind, b.Kind)
        {
            case (ColliderShape.Sphere, ColliderShape.Sphere):
            {
                // Comparing squares avoids the root; as in Spheres, shapes that just meet count as
                // touching.
                float r = a.WorldRadius + b.WorldRadius;
                return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
            }
            case (ColliderShape.Sphere, ColliderShape.Box):
                return SphereTouchesBox(a.WorldCenter, a.WorldRadius, b);
            case (ColliderShape.Box, ColliderShape.Sphere):
                return SphereTouchesBox(b.WorldCenter, b.WorldRadius, a);
            default:
                // The remaining combinations run the full test and discard its normal and depth.
                return Test(a, b, out _, out _);
        }
    }

    /// <summary>
    /// Clamping the centre to the box gives the box's nearest point. A centre inside clamps to
    /// itself, leaving distance 0, so it touches whatever the radius.
    /// </summary>
    internal static bool SphereTouchesBox(Vector3 c, float r, Collider box)
    {
        var local = box.AxisAligned ? c - box.WorldCenter : Vector3.Transform(c - box.WorldCenter, Quaternion.Conjugate(box.WorldRotation));
        var e = box.HalfExtents;
        var d = local - Vector3.Clamp(local, -e, e);
        return d.LengthSquared() <= r * r;
    }

    /// <summary>
    /// Boxes are apart as soon as one axis separates them; shared faces count as touching.
    /// </summary>
    public static bool AabbsTouch(Collider a, Collider b) =>
        a.AabbMin.X <= b.AabbMax.X && a.AabbMax.X >= b.AabbMin.X &&
        a.AabbMin.Y <= b.AabbMax.Y && a.AabbMax.Y >= b.AabbMin.Y &&
        a.AabbMin.Z <= b.AabbMax.Z && a.AabbMax.Z >= b.AabbMin.Z;

    private static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float dist2 = d.LengthSquared();
        float r = ra + rb;
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Centres that coincide give no direction, and dividing would yield NaN, so an arbitrary
        // unit axis stands in.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitZ;
        // Radii 1 and 1 with centres 1.5 apart give a depth of 0.5.
        depth = r - dist;
        return true;
    }

    private static bool SphereBox(Vector3 c, float r, Collider box, out Vector3 normal, out float depth)
    {
        // The conjugate undoes the box's unit rotation, so the box becomes axis-aligned around the
        // origin; an already aligned box skips that work.
        var local = box.AxisAligned ? c - box.WorldCenter : Vector3.Transform(c - box.WorldCenter, Quaternion.Conjugate(box.WorldRotation));
        var e = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -e, e);
        var d = local - clamped;
        float dist2 = d.LengthSquared();
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        // Below this the centre is inside the box or practically on its surface, and d is too
        // short to give a direction.
        if (dist2 > 1e-10f)
        {
            float dist = MathF.Sqrt(dist2);
            // d is in the box's frame, so the normal must be turned back to world space.
            normal = box.AxisAligned ? d / dist : Vector3.Transform(d / dist, box.WorldRotation);
            depth = r - dist;
        }
        else
        {
            // Centre inside the box: push out along the nearest face.
            var gap = e - Vector3.Abs(local);
            Vector3 n;
            // The smallest gap marks the nearest face, ties going to X, then Y. With half extents
            // (2, 1, 3), centre (1.5, 0.2, 0) and radius 0.5 the gaps are 0.5, 0.8 and 3, so the
            // normal is +X and the depth 1. A coordinate of 0 has sign 0, which would make a zero
            // normal, hence the 1.
            if (gap.X <= gap.Y && gap.X <= gap.Z) { n = new Vector3(MathF.Sign(local.X) is 0 ? 1 : MathF.Sign(local.X), 0, 0); depth = gap.X + r; }
            else if (gap.Y <= gap.Z) { n = new Vector3(0, MathF.Sign(local.Y) is 0 ? 1 : MathF.Sign(local.Y), 0); depth = gap.Y + r; }
            else { n = new Vector3(0, 0, MathF.Sign(local.Z) is 0 ? 1 : MathF.Sign(local.Z)); depth = gap.Z + r; }
            normal = box.AxisAligned ? n : Vector3.Transform(n, box.WorldRotation);
        }
        return true;
    }

    private static bool Aabbs(Collider a, Collider b, out Vector3 normal, out float depth)
    {
        if (!AabbsTouch(a, b))
        {
            normal = default;
            depth = 0;
            return false;
        }
        // Overlap per axis is the shorter of the two ways to slide the boxes apart: spans 0 to 2
        // and 1.5 to 4 give min(0.5, 4) = 0.5.
        float ox = MathF.Min(a.AabbMax.X - b.AabbMin.X, b.AabbMax.X - a.AabbMin.X);
        float oy = MathF.Min(a.AabbMax.Y - b.AabbMin.Y, b.AabbMax.Y - a.AabbMin.Y);
        float oz = MathF.Min(a.AabbMax.Z - b.AabbMin.Z, b.AabbMax.Z - a.AabbMin.Z);
        var d = a.WorldCenter - b.WorldCenter;
        // The axis of least overlap is the shortest way out; the sign of the centre difference
        // makes the normal point from b to a.
        if (ox <= oy && ox <= oz) { normal = new Vector3(d.X >= 0 ? 1 : -1, 0, 0); depth = ox; }
        else if (oy <= oz) { normal = new Vector3(0, d.Y >= 0 ? 1 : -1, 0); depth = oy; }
        else { normal = new Vector3(0, 0, d.Z >= 0 ? 1 : -1); depth = oz; }
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length is treated as a point, which also avoids dividing by zero.
        if (len2 < 1e-10f) return a;
        // Projects p onto the line and clamps to the ends: from (0, 0, 0) to (4, 0, 0), p = (6, 1,
        // 0) gives 24 / 16 = 1.5, clamped to 1, so b is returned.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Finds s and t, each 0 to 1, that place the closest points on the first and second segment.
    /// Segments of almost no length are handled separately, because a and e are divisors.
    /// </summary>
    public static void SegmentsClosest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-10f && e <= 1e-10f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-10f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-10f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom falls to 0 as the segments become parallel; many pairs may then be equally
                // close, so s starts at 0 and t follows from it.
                s = denom > 1e-10f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // When t leaves the segment it is pinned to that end, and s must be solved again
                // for the end point, since the earlier s belonged to the unclamped t.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Distance along the ray to the shape, or -1.</summary>
    public static float Ray(Collider c, Vector3 origin, Vector3 dir, float maxDistance)
    {
        switch (c.Shape)
        {
            case ColliderShape.Sphere:
                return RaySphere(origin, dir, c.WorldCenter, c.WorldRadius, maxDistance);
            case ColliderShape.Capsule:
            {
                // Closest point of the axis to the ray, then a sphere there.
                var far = origin + dir * maxDistance;
                // The ray is cut to a finite segment here, so maxDistance must be finite; Raycast
                // replaces infinity with 1e6 first.
                SegmentsClosest(origin, far, c.SegmentA, c.SegmentB, out _, out var onAxis);
                return RaySphere(origin, dir, onAxis, c.WorldRadius, maxDistance);
            }
            default:
            {
                // Slab test in the box's frame: the ray is inside the box where its intervals for
                // the three axes overlap.
                var inv = Quaternion.Conjugate(c.WorldRotation);
                var o = Vector3.Transform(origin - c.WorldCenter, inv);
                var d = Vector3.Transform(dir, inv);
                // Starting at 0 makes a ray from inside the box return 0 and rejects a box wholly
                // behind the origin.
                float tMin = 0, tMax = maxDistance;
                for (int axis = 0; axis < 3; axis++)
                {
                    float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                    float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                    float ea = axis == 0 ? c.HalfExtents.X : axis == 1 ? c.HalfExtents.Y : c.HalfExtents.Z;
                    // A ray parallel to this pair of faces never crosses them, so it misses unless
                    // it starts between them; the division below would also break down.
                    if (MathF.Abs(da) < 1e-8f)
                    {
                        if (oa < -ea || oa > ea) return -1;
                        continue;
                    }
                    // With half extent 1, origin -5 and direction 1 the ray enters at 4 and leaves
                    // at 6; a negative direction yields them reversed, hence the swap.
                    float t1 = (-ea - oa) / da, t2 = (ea - oa) / da;
                    if (t1 > t2) (t1, t2) = (t2, t1);
                    tMin = MathF.Max(tMin, t1);
                    tMax = MathF.Min(tMax, t2);
                    if (tMin > tMax) return -1;
                }
                return tMin;
            }
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which holds only for a unit-length d; Raycast normalizes the
    /// direction.
    /// </summary>
    private static float RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float max)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // The origin is outside the sphere and the ray points away from it.
        if (cc > 0 && b > 0) return -1;
        float disc = b * b - cc;
        if (disc < 0) return -1;
        // Takes the nearer root: 5 units before a unit sphere, b = -5, cc = 24 and disc = 1 give
        // 4. From inside that root is negative, so the distance becomes 0.
        float t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return t <= max ? t : -1;
    }
}
