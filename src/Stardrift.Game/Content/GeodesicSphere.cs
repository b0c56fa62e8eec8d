using System.Numerics;

namespace Stardrift.Game.Content;

/// <summary>
/// A unit sphere made by cutting every face of an icosahedron or an octahedron into frequency² triangles and
/// pushing the new corners out to the sphere. Corners are shared between faces (an indexed mesh), so a rock can
/// move one corner and keep its surface closed. Triangles are wound counter-clockwise seen from outside.
/// </summary>
public sealed class GeodesicSphere
{
    /// <summary>The first points of an icosahedral sphere are the icosahedron's own twelve corners.</summary>
    public const int IcosahedronCorners = 12;

    private GeodesicSphere(Vector3[] points, int[] triangles)
    {
        Points = points;
        Triangles = triangles;
    }

    public Vector3[] Points { get; }

    /// <summary>Index triples into <see cref="Points"/>.</summary>
    public int[] Triangles { get; }

    public static GeodesicSphere Icosahedral(int frequency)
    {
        float phi = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>();
        foreach (float s in new[] { -1f, 1f })
            foreach (float t in new[] { -phi, phi })
            {
                corners.Add(new Vector3(s, t, 0f));
                corners.Add(new Vector3(0f, s, t));
                corners.Add(new Vector3(t, 0f, s));
            }
        return Build(corners, 2f, frequency);
    }

    public static GeodesicSphere Octahedral(int frequency)
    {
        var corners = new List<Vector3>
        {
            Vector3.UnitX, -Vector3.UnitX, new Vector3(0f, 1f, 0f), -new Vector3(0f, 1f, 0f), Vector3.UnitZ, -Vector3.UnitZ,
        };
        return Build(corners, MathF.Sqrt(2f), frequency);
    }

    /// <summary>Finds the faces of a regular solid (all triples of corners at edge length from each other) and subdivides them.</summary>
    private static GeodesicSphere Build(List<Vector3> corners, float edge, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var faces = new List<(int A, int B, int C)>();
        bool IsEdge(int i, int j) => MathF.Abs(Vector3.Distance(corners[i], corners[j]) - edge) < 1e-3f;
        for (int a = 0; a < corners.Count; a++)
            for (int b = a + 1; b < corners.Count; b++)
                for (int c = b + 1; c < corners.Count; c++)
                {
                    if (!IsEdge(a, b) || !IsEdge(b, c) || !IsEdge(a, c)) continue;
                    var normal = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
                    faces.Add(Vector3.Dot(normal, corners[a]) > 0f ? (a, b, c) : (a, c, b));
                }

        // A point of the subdivision is named exactly by its whole-number weights on the solid's corners, so the
        // faces on either side of an edge find the same point without comparing floats.
        var index = new Dictionary<long, int>();
        var points = new List<Vector3>();
        for (int i = 0; i < corners.Count; i++)
        {
            index[Key(i, frequency, 0, 0, 0, 0)] = i;
            points.Add(Vector3.Normalize(corners[i]));
        }

        int PointAt(int a, int wa, int b, int wb, int c, int wc)
        {
            // Order the weighted corners by index, drop zero weights, then sum in that order.
            Span<(int Corner, int Weight)> terms = stackalloc (int, int)[3];
            int count = 0;
            if (wa > 0) terms[count++] = (a, wa);
            if (wb > 0) terms[count++] = (b, wb);
            if (wc > 0) terms[count++] = (c, wc);
            for (int i = 1; i < count; i++)
                for (int j = i; j > 0 && terms[j].Corner < terms[j - 1].Corner; j--)
                    (terms[j], terms[j - 1]) = (terms[j - 1], terms[j]);
            long key = Key(terms[0].Corner, terms[0].Weight,
                count > 1 ? terms[1].Corner : 0, count > 1 ? terms[1].Weight : 0,
                count > 2 ? terms[2].Corner : 0, count > 2 ? terms[2].Weight : 0);
            if (index.TryGetValue(key, out int existing)) return existing;
            var sum = Vector3.Zero;
            for (int i = 0; i < count; i++) sum += corners[terms[i].Corner] * terms[i].Weight;
            points.Add(Vector3.Normalize(sum));
            index[key] = points.Count - 1;
            return points.Count - 1;
        }

        int n = frequency;
        var triangles = new List<int>(faces.Count * n * n * 3);
        foreach (var (a, b, c) in faces)
        {
            // (i, j) walks i steps towards B and j steps towards C from A.
            int P(int i, int j) => PointAt(a, n - i - j, b, i, c, j);
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; i + j < n; j++)
                {
                    triangles.Add(P(i, j));
                    triangles.Add(P(i + 1, j));
                    triangles.Add(P(i, j + 1));
                    if (i + j < n - 1)
                    {
                        triangles.Add(P(i + 1, j));
                        triangles.Add(P(i + 1, j + 1));
                        triangles.Add(P(i, j + 1));
                    }
                }
            }
        }
        return new GeodesicSphere(points.ToArray(), triangles.ToArray());
    }

    private static long Key(int c0, int w0, int c1, int w1, int c2, int w2) =>
        ((long)c0 << 50) | ((long)w0 << 40) | ((long)c1 << 30) | ((long)w1 << 20) | ((long)c2 << 10) | (long)w2;
}
