using System.Numerics;

namespace Stardrift.Host.Rendering;

/// <summary>
/// A triangle list built in code: three vertices per triangle, no index buffer.
/// Positions and normals are packed x, y, z; colours are packed r, g, b, a bytes, one per vertex.
/// </summary>
public sealed class MeshData
{
    /// <summary>A mesh over the given arrays, which it keeps (not copies); its bounds and radius are measured once here.</summary>
    /// <param name="name">The mesh's name, for the content table and the log.</param>
    /// <param name="vertices">Positions, x, y, z per vertex, three vertices per triangle.</param>
    /// <param name="normals">One normal per vertex, packed like the positions.</param>
    /// <param name="colors">One r, g, b, a byte quadruple per vertex, or null for a mesh all in the renderer's colour.</param>
    /// <exception cref="ArgumentException">The arrays do not make whole triangles, or the normals or colours do not match the vertices.</exception>
    public MeshData(string name, float[] vertices, float[] normals, byte[]? colors = null)
    {
        if (vertices.Length % 9 != 0) throw new ArgumentException("a triangle list needs 9 floats per triangle", nameof(vertices));
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (colors != null && colors.Length != vertices.Length / 3 * 4) throw new ArgumentException("one RGBA colour per vertex", nameof(colors));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float radius = 0f;
        for (int i = 0; i < vertices.Length; i += 3)
        {
            var v = new Vector3(vertices[i], vertices[i + 1], vertices[i + 2]);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            radius = MathF.Max(radius, v.Length());
        }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
        Radius = radius;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; }
    /// <summary>Positions packed x, y, z, three vertices per triangle.</summary>
    public float[] Vertices { get; }
    /// <summary>Normals packed x, y, z, one per vertex.</summary>
    public float[] Normals { get; }
    /// <summary>Vertex colours packed r, g, b, a, one per vertex; null when the mesh has none.</summary>
    public byte[]? Colors { get; }
    /// <summary>How many vertices the mesh has (three per triangle).</summary>
    public int VertexCount => Vertices.Length / 3;
    /// <summary>How many triangles the mesh has.</summary>
    public int TriangleCount => Vertices.Length / 9;
    /// <summary>The smallest x, y and z of any vertex (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>The largest x, y and z of any vertex (zero for an empty mesh).</summary>
    public Vector3 BoundsMax { get; }
    /// <summary>Distance of the farthest vertex from the mesh origin.</summary>
    public float Radius { get; }

    /// <summary>
    /// Seen from either side: an open surface (a flat tile, a shard) whose back faces must be drawn too. A closed mesh
    /// (the default) shows only its front faces, and the renderer skips the back ones, half of every mesh.
    /// </summary>
    public bool TwoSided { get; init; }

    /// <summary>Slot for the window's uploaded copy; -1 until uploaded. Set only by the renderer.</summary>
    public int RenderHandle { get; set; } = -1;
}
