using System.Numerics;
using Stardrift.Host.Maths;

namespace Stardrift.Game.Content;

/// <summary>
/// Building blocks for the game's low-poly meshes. Outlines are drawn on the ground plane as (x, z) pairs,
/// y is height. Every solid is closed and wound so that its faces point outwards; the flat ones carry one
/// normal per face, which gives the faceted look.
/// </summary>
public static class MeshFactory
{
    // ---- outlines -------------------------------------------------------------------------------------------

    /// <summary>A regular polygon of <paramref name="sides"/> corners; the first corner sits at angle <paramref name="phase"/> (radians from +x).</summary>
    public static Vector2[] RegularPolygon(int sides, float radius, float phase = 0f)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = phase + i * MathF.Tau / sides;
            points[i] = new Vector2(radius * PortableMath.Cos(a), radius * PortableMath.Sin(a));
        }
        return points;
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing along +z.</summary>
    public static Vector2[] StarPolygon(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(r * PortableMath.Cos(a), r * PortableMath.Sin(a));
        }
        return result;
    }

    /// <summary>
    /// A left-right symmetric outline from its right half: points with x ≥ 0 listed from the front on the centre
    /// line to the back on the centre line. Points of the half that lie on the centre line are not doubled.
    /// </summary>
    public static Vector2[] Symmetric(params Vector2[] rightHalf)
    {
        var result = new List<Vector2>(rightHalf.Length * 2);
        result.AddRange(rightHalf);
        for (int i = rightHalf.Length - 1; i >= 0; i--)
        {
            var p = rightHalf[i];
            if (MathF.Abs(p.X) < 1e-6f) continue;
            result.Add(new Vector2(-p.X, p.Y));
        }
        return result.ToArray();
    }

    /// <summary>Twice the signed area of an outline in the (x, z) coordinate plane.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> outline)
    {
        float sum = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    /// <summary>
    /// Splits a simple polygon (convex or not) into triangles by clipping ears. Returns index triples, each
    /// wound like the polygon after it is made counter-clockwise in (x, z).
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> outline)
    {
        int n = outline.Length;
        if (n < 3) return Array.Empty<int>();
        var order = new List<int>(n);
        bool reversed = SignedArea(outline) < 0f;
        for (int i = 0; i < n; i++) order.Add(reversed ? n - 1 - i : i);
        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        int cursor = 0;
        while (order.Count > 3 && guard < n * n)
        {
            guard++;
            int count = order.Count;
            int ia = order[(cursor + count - 1) % count], ib = order[cursor % count], ic = order[(cursor + 1) % count];
            if (IsEar(outline, order, ia, ib, ic))
            {
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                order.RemoveAt(cursor % count);
                cursor = Math.Max(0, cursor - 1);
            }
            else
            {
                cursor = (cursor + 1) % count;
            }
        }
        if (order.Count == 3)
        {
            result.Add(order[0]);
            result.Add(order[1]);
            result.Add(order[2]);
        }
        return result.ToArray();
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> order, int ia, int ib, int ic)
    {
        var a = p[ia];
        var b = p[ib];
        var c = p[ic];
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross <= 1e-9f) return false; // reflex or flat corner
        foreach (int k in order)
        {
            if (k == ia || k == ib || k == ic) continue;
            if (InTriangle(p[k], a, b, c)) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        float d1 = Side(q, a, b), d2 = Side(q, b, c), d3 = Side(q, c, a);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    // ---- solids ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Extrudes an outline between heights <paramref name="bottomY"/> and <paramref name="topY"/>. Each cap may be
    /// shrunk about the outline's centre (scale below 1) for a bevelled, chunky edge.
    /// </summary>
    public static MeshBuilder Extrude(this MeshBuilder builder, ReadOnlySpan<Vector2> outline, float bottomY, float topY,
        MeshColor side, MeshColor top, float bottomScale = 1f, float topScale = 1f)
    {
        int n = outline.Length;
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += outline[i];
        centre /= n;
        var bottom = new Vector3[n];
        var upper = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var b = centre + (outline[i] - centre) * bottomScale;
            var t = centre + (outline[i] - centre) * topScale;
            bottom[i] = new Vector3(b.X, bottomY, b.Y);
            upper[i] = new Vector3(t.X, topY, t.Y);
        }
        var triangles = Triangulate(outline);
        var bottomColor = side.Scale(0.6f);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            builder.TriangleFacing(upper[a], upper[b], upper[c], new Vector3(0f, 1f, 0f), top);
            builder.TriangleFacing(bottom[a], bottom[b], bottom[c], -new Vector3(0f, 1f, 0f), bottomColor);
        }
        float orientation = SignedArea(outline) >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var edge = outline[j] - outline[i];
            // Right of the edge in (x, z) is outside for a counter-clockwise outline.
            var outward = new Vector3(edge.Y * orientation, 0f, -edge.X * orientation);
            builder.QuadFacing(bottom[i], bottom[j], upper[j], upper[i], outward, side);
        }
        return builder;
    }

    /// <summary>An axis-aligned box.</summary>
    public static MeshBuilder Box(this MeshBuilder builder, Vector3 centre, Vector3 size, MeshColor color)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector2> outline = stackalloc Vector2[]
        {
            new(centre.X - h.X, centre.Z - h.Z), new(centre.X + h.X, centre.Z - h.Z),
            new(centre.X + h.X, centre.Z + h.Z), new(centre.X - h.X, centre.Z + h.Z),
        };
        return builder.Extrude(outline, centre.Y - h.Y, centre.Y + h.Y, color, color.Scale(1.1f));
    }

    /// <summary>A prism (a cylinder when it has many sides) standing along y.</summary>
    public static MeshBuilder Prism(this MeshBuilder builder, Vector3 centre, float radius, float halfHeight, int sides,
        MeshColor side, MeshColor cap, float phase = 0f, float topScale = 1f, float bottomScale = 1f)
    {
        var outline = RegularPolygon(sides, radius, phase);
        for (int i = 0; i < outline.Length; i++) outline[i] += new Vector2(centre.X, centre.Z);
        return builder.Extrude(outline, centre.Y - halfHeight, centre.Y + halfHeight, side, cap, bottomScale, topScale);
    }

    /// <summary>A prism lying along z, from <paramref name="backZ"/> to <paramref name="frontZ"/> (gun barrels, nozzles).</summary>
    public static MeshBuilder PrismAlongZ(this MeshBuilder builder, float x, float y, float backZ, float frontZ, float radius,
        int sides, MeshColor side, MeshColor cap, float frontScale = 1f, float backScale = 1f)
    {
        var part = new MeshBuilder().Prism(Vector3.Zero, radius, 0.5f, sides, side, cap, MathF.PI / sides, frontScale, backScale);
        float length = frontZ - backZ;
        // The part's +y becomes +z; scaling y by the length stretches it from back to front.
        var transform = Matrix4x4.CreateScale(1f, length, 1f) * PortableRotation.AboutX(MathF.PI / 2f)
            * Matrix4x4.CreateTranslation(x, y, (backZ + frontZ) * 0.5f);
        return builder.Append(part, transform);
    }

    /// <summary>
    /// A double pyramid: a ring of <paramref name="sides"/> corners with a tip above and below.
    /// Four sides and equal heights give an octahedron.
    /// </summary>
    public static MeshBuilder Bipyramid(this MeshBuilder builder, Vector3 centre, float radius, float up, float down, int sides,
        MeshColor upper, MeshColor lower, float phase = 0f)
    {
        var ring = RegularPolygon(sides, radius, phase);
        var top = centre + new Vector3(0f, up, 0f);
        var bottom = centre - new Vector3(0f, down, 0f);
        for (int i = 0; i < sides; i++)
        {
            var a = centre + new Vector3(ring[i].X, 0f, ring[i].Y);
            var b = centre + new Vector3(ring[(i + 1) % sides].X, 0f, ring[(i + 1) % sides].Y);
            var mid = (a + b) * 0.5f - centre;
            var shade = i % 2 == 0 ? 1f : 0.85f;
            builder.TriangleFacing(a, b, top, mid + new Vector3(0f, up * 0.5f, 0f), upper.Scale(shade));
            builder.TriangleFacing(a, b, bottom, mid - new Vector3(0f, down * 0.5f, 0f), lower.Scale(shade));
        }
        return builder;
    }

    public static MeshBuilder Octahedron(this MeshBuilder builder, Vector3 centre, float radius, MeshColor color) =>
        builder.Bipyramid(centre, radius, radius, radius, 4, color, color.Scale(0.8f));

    /// <summary>
    /// A cut gem lying with its table up: an octagonal table, a crown down to the girdle, a pavilion down to a point.
    /// </summary>
    public static MeshBuilder CutGem(this MeshBuilder builder, Vector3 centre, float girdleRadius, MeshColor light, MeshColor dark,
        int sides = 8)
    {
        float tableRadius = girdleRadius * 0.55f;
        float crown = girdleRadius * 0.45f;
        float pavilion = girdleRadius * 0.95f;
        var table = RegularPolygon(sides, tableRadius, MathF.PI / sides);
        var girdle = RegularPolygon(sides, girdleRadius, MathF.PI / sides);
        var tip = centre - new Vector3(0f, pavilion, 0f);
        var tableCentre = centre + new Vector3(0f, crown, 0f);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var ti = tableCentre + new Vector3(table[i].X, 0f, table[i].Y);
            var tj = tableCentre + new Vector3(table[j].X, 0f, table[j].Y);
            var gi = centre + new Vector3(girdle[i].X, 0f, girdle[i].Y);
            var gj = centre + new Vector3(girdle[j].X, 0f, girdle[j].Y);
            var facet = i % 2 == 0 ? light : MeshColor.Lerp(light, dark, 0.35f);
            builder.TriangleFacing(tableCentre, ti, tj, new Vector3(0f, 1f, 0f), MeshColor.Lerp(light, MeshColor.White, 0.3f));
            var crownOut = (gi + gj) * 0.5f - centre + new Vector3(0f, crown, 0f);
            builder.QuadFacing(gi, gj, tj, ti, crownOut, facet);
            var pavilionOut = (gi + gj) * 0.5f - centre - new Vector3(0f, pavilion * 0.3f, 0f);
            builder.TriangleFacing(gi, gj, tip, pavilionOut, i % 2 == 0 ? dark : MeshColor.Lerp(dark, light, 0.3f));
        }
        return builder;
    }

    /// <summary>A flat ring (an annulus with thickness) standing along y.</summary>
    public static MeshBuilder Ring(this MeshBuilder builder, Vector3 centre, float innerRadius, float outerRadius, float halfHeight,
        int segments, MeshColor color)
    {
        var inner = RegularPolygon(segments, innerRadius);
        var outer = RegularPolygon(segments, outerRadius);
        var up = new Vector3(0f, halfHeight, 0f);
        var topColor = color.Scale(1.1f);
        var wallColor = color.Scale(0.85f);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            var ii = centre + new Vector3(inner[i].X, 0f, inner[i].Y);
            var ij = centre + new Vector3(inner[j].X, 0f, inner[j].Y);
            var oi = centre + new Vector3(outer[i].X, 0f, outer[i].Y);
            var oj = centre + new Vector3(outer[j].X, 0f, outer[j].Y);
            var radial = new Vector3(outer[i].X + outer[j].X, 0f, outer[i].Y + outer[j].Y);
            builder.QuadFacing(ii + up, oi + up, oj + up, ij + up, new Vector3(0f, 1f, 0f), topColor);
            builder.QuadFacing(ii - up, oi - up, oj - up, ij - up, -new Vector3(0f, 1f, 0f), color.Scale(0.6f));
            builder.QuadFacing(oi - up, oj - up, oj + up, oi + up, radial, wallColor);
            builder.QuadFacing(ii - up, ij - up, ij + up, ii + up, -radial, wallColor);
        }
        return builder;
    }

    /// <summary>
    /// A spindle along z: a tube of <paramref name="sides"/> sides with pointed ends, from −length/2 to +length/2.
    /// </summary>
    public static MeshBuilder Spindle(this MeshBuilder builder, float length, float radius, int sides, float tipFraction,
        MeshColor core, MeshColor tip)
    {
        float half = length * 0.5f;
        float ringZ = half * (1f - tipFraction);
        var ring = RegularPolygon(sides, radius);
        var front = new Vector3(0f, 0f, half);
        var back = new Vector3(0f, 0f, -half);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var fi = new Vector3(ring[i].X, ring[i].Y, ringZ);
            var fj = new Vector3(ring[j].X, ring[j].Y, ringZ);
            var bi = new Vector3(ring[i].X, ring[i].Y, -ringZ);
            var bj = new Vector3(ring[j].X, ring[j].Y, -ringZ);
            var radial = new Vector3(ring[i].X + ring[j].X, ring[i].Y + ring[j].Y, 0f);
            builder.TriangleFacing(fi, fj, front, radial + Vector3.UnitZ * radius, tip);
            builder.TriangleFacing(bi, bj, back, radial - Vector3.UnitZ * radius, tip);
            builder.QuadFacing(bi, bj, fj, fi, radial, core);
        }
        return builder;
    }

    /// <summary>A quad of the given size on the ground plane, facing up (+y).</summary>
    public static MeshBuilder Quad(this MeshBuilder builder, Vector3 centre, float sizeX, float sizeZ, MeshColor color)
    {
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        return builder.QuadFacing(centre + new Vector3(-hx, 0f, -hz), centre + new Vector3(hx, 0f, -hz),
            centre + new Vector3(hx, 0f, hz), centre + new Vector3(-hx, 0f, hz), new Vector3(0f, 1f, 0f), color);
    }

    /// <summary>How far the farthest corner of a rock reaches, in units of its nominal radius.</summary>
    public const float MaxRockReach = 1.2f;

    // ---- spheres --------------------------------------------------------------------------------------------

    /// <summary>A smooth-shaded sphere (normals along the radius), for the shield bubble.</summary>
    public static MeshBuilder SmoothSphere(this MeshBuilder builder, Vector3 centre, float radius, int frequency, MeshColor color)
    {
        var sphere = GeodesicSphere.Icosahedral(frequency);
        var t = sphere.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = sphere.Points[t[i]];
            var b = sphere.Points[t[i + 1]];
            var c = sphere.Points[t[i + 2]];
            builder.SmoothTriangle(centre + a * radius, centre + b * radius, centre + c * radius, a, b, c, color);
        }
        return builder;
    }

    /// <summary>
    /// A rock: a geodesic sphere whose corners are pushed in and out by a seeded generator, squashed along random
    /// axes, with a few flattened dents, flat-shaded in one colour with each face a little lighter or darker.
    /// No corner lies farther than <see cref="MaxRockReach"/> × <paramref name="radius"/> from the centre.
    /// </summary>
    public static MeshBuilder Rock(this MeshBuilder builder, GeodesicSphere sphere, float radius, ulong seed, MeshColor color,
        float roughness = 0.18f)
    {
        var random = new ContentRandom(seed);
        var stretch = new Vector3(random.Range(0.8f, 1.12f), random.Range(0.78f, 1.05f), random.Range(0.85f, 1.15f));
        var spin = Quaternion.Normalize(new Quaternion(random.NextSigned(), random.NextSigned(), random.NextSigned(), random.Range(0.5f, 1f)));
        int dentCount = 2 + (int)(random.NextFloat() * 2f);
        Span<Vector3> dents = stackalloc Vector3[3];
        for (int d = 0; d < dentCount; d++)
            dents[d] = Vector3.Normalize(new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned()) + new Vector3(1e-3f));

        var points = new Vector3[sphere.Points.Length];
        var dentDepth = new float[sphere.Points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = sphere.Points[i];
            float r = 1f + roughness * random.NextSigned();
            for (int d = 0; d < dentCount; d++)
            {
                float closeness = Vector3.Dot(p, dents[d]);
                if (closeness > 0.8f)
                {
                    float depth = (closeness - 0.8f) * 1.2f;
                    r -= depth;
                    dentDepth[i] += depth;
                }
            }
            points[i] = Vector3.Transform(p * r * stretch, spin);
        }
        // Scale so that the farthest corner lies at 1.2 radius, whatever the stretch and dents did; the bulk of
        // the rock then sits about the asked radius, and a collider of that radius fits it.
        float farthest = 0f;
        for (int i = 0; i < points.Length; i++) farthest = MathF.Max(farthest, points[i].Length());
        for (int i = 0; i < points.Length; i++) points[i] *= MaxRockReach * radius / farthest;

        var t = sphere.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = points[t[i]];
            var b = points[t[i + 1]];
            var c = points[t[i + 2]];
            float shade = random.Range(0.82f, 1.12f) - (dentDepth[t[i]] + dentDepth[t[i + 1]] + dentDepth[t[i + 2]]) * 0.6f;
            builder.Triangle(a, b, c, color.Scale(MathF.Max(0.45f, shade)));
        }
        return builder;
    }

    /// <summary>A sphere with the twelve corners of its icosahedron drawn out into spikes; the tips bright, the body dark.</summary>
    public static MeshBuilder SpikySphere(this MeshBuilder builder, float radius, float spikeRadius, MeshColor body, MeshColor tips)
    {
        var sphere = GeodesicSphere.Icosahedral(2);
        var t = sphere.Triangles;
        Span<Vector3> p = stackalloc Vector3[3];
        Span<MeshColor> c = stackalloc MeshColor[3];
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = t[i + k];
                bool spike = v < GeodesicSphere.IcosahedronCorners;
                p[k] = sphere.Points[v] * (spike ? spikeRadius : radius);
                c[k] = spike ? tips : body;
            }
            var n = MeshBuilder.FaceNormal(p[0], p[1], p[2]);
            if (Vector3.Dot(n, p[0] + p[1] + p[2]) < 0f)
            {
                (p[1], p[2]) = (p[2], p[1]);
                (c[1], c[2]) = (c[2], c[1]);
            }
            builder.Triangle(p[0], p[1], p[2], c[0], c[1], c[2]);
        }
        return builder;
    }
}
