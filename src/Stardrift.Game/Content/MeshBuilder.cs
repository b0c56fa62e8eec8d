using System.Numerics;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Content;

/// <summary>
/// Collects triangles with normals and vertex colours and turns them into a <see cref="MeshData"/>.
/// Flat triangles take the normal of their winding (counter-clockwise seen from outside faces outwards).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<float> _vertices = new();
    private readonly List<float> _normals = new();
    private readonly List<byte> _colors = new();

    public int VertexCount => _vertices.Count / 3;

    /// <summary>A flat triangle, its normal from the winding a → b → c.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, MeshColor color) => Triangle(a, b, c, color, color, color);

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, MeshColor ca, MeshColor cb, MeshColor cc)
    {
        var n = FaceNormal(a, b, c);
        Push(a, n, ca);
        Push(b, n, cb);
        Push(c, n, cc);
        return this;
    }

    /// <summary>A flat triangle wound so that its normal points to the side of <paramref name="outward"/>.</summary>
    public MeshBuilder TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, MeshColor color)
    {
        return Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f
            ? Triangle(a, b, c, color)
            : Triangle(a, c, b, color);
    }

    /// <summary>Two flat triangles a-b-c and a-c-d, facing <paramref name="outward"/>.</summary>
    public MeshBuilder QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, MeshColor color)
    {
        TriangleFacing(a, b, c, outward, color);
        return TriangleFacing(a, c, d, outward, color);
    }

    /// <summary>A triangle with its own vertex normals (smooth shading), normalised here.</summary>
    public MeshBuilder SmoothTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, MeshColor color)
    {
        Push(a, Vector3.Normalize(na), color);
        Push(b, Vector3.Normalize(nb), color);
        Push(c, Vector3.Normalize(nc), color);
        return this;
    }

    /// <summary>Copies every triangle of <paramref name="part"/> through <paramref name="transform"/>.</summary>
    public MeshBuilder Append(MeshBuilder part, Matrix4x4 transform)
    {
        bool mirrored = transform.GetDeterminant() < 0f;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int count = part.VertexCount;
        for (int t = 0; t < count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // A mirroring transform turns the winding inside out; swapping two corners turns it back.
                int v = t + (mirrored ? (k == 0 ? 0 : 3 - k) : k);
                var p = Vector3.Transform(part.Position(v), transform);
                var n = Vector3.Normalize(Vector3.TransformNormal(part.Normal(v), normalMatrix));
                Push(p, n, part.Color(v));
            }
        }
        return this;
    }

    public MeshBuilder Append(MeshBuilder part) => Append(part, Matrix4x4.Identity);

    /// <summary>The mesh; one that is not closed (see <see cref="IsClosed"/>) is marked to be drawn from both sides.</summary>
    public MeshData ToMesh(string name) =>
        new(name, _vertices.ToArray(), _normals.ToArray(), _colors.ToArray()) { TwoSided = !IsClosed() };

    /// <summary>
    /// Whether the triangles close up: every edge, taken between the same two points in space, is run one way by one
    /// triangle and back by another, so that no back face can ever be seen from outside. Parts that overlap or
    /// touch are fine; an open shard or a flat tile is not closed.
    /// </summary>
    public bool IsClosed()
    {
        if (_vertices.Count == 0) return false;
        var points = new Dictionary<(int, int, int), int>();
        var edges = new Dictionary<(int From, int To), int>();
        int Point(Vector3 v)
        {
            // Vertices of neighbouring faces are built apart; a micrometre grid brings them together.
            var key = ((int)MathF.Round(v.X * 1e5f), (int)MathF.Round(v.Y * 1e5f), (int)MathF.Round(v.Z * 1e5f));
            if (!points.TryGetValue(key, out int id)) points[key] = id = points.Count;
            return id;
        }
        Vector3 At(int i) => new(_vertices[i], _vertices[i + 1], _vertices[i + 2]);
        for (int t = 0; t + 8 < _vertices.Count; t += 9)
        {
            int a = Point(At(t)), b = Point(At(t + 3)), c = Point(At(t + 6));
            if (a == b || b == c || c == a) continue;   // a sliver with no area hides nothing
            Count(edges, a, b);
            Count(edges, b, c);
            Count(edges, c, a);
        }
        foreach (var ((from, to), n) in edges)
            if (!edges.TryGetValue((to, from), out int back) || back != n) return false;
        return true;
    }

    private static void Count(Dictionary<(int, int), int> edges, int from, int to)
    {
        edges.TryGetValue((from, to), out int n);
        edges[(from, to)] = n + 1;
    }

    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        return length > 1e-12f ? n / length : new Vector3(0f, 1f, 0f);
    }

    private Vector3 Position(int v) => new(_vertices[v * 3], _vertices[v * 3 + 1], _vertices[v * 3 + 2]);

    private Vector3 Normal(int v) => new(_normals[v * 3], _normals[v * 3 + 1], _normals[v * 3 + 2]);

    private MeshColor Color(int v) => new(_colors[v * 4], _colors[v * 4 + 1], _colors[v * 4 + 2], _colors[v * 4 + 3]);

    private void Push(Vector3 p, Vector3 n, MeshColor c)
    {
        _vertices.Add(p.X);
        _vertices.Add(p.Y);
        _vertices.Add(p.Z);
        _normals.Add(n.X);
        _normals.Add(n.Y);
        _normals.Add(n.Z);
        _colors.Add(c.R);
        _colors.Add(c.G);
        _colors.Add(c.B);
        _colors.Add(c.A);
    }
}
