using System.Numerics;
using Raylib_cs;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// Meshes put into world space on the processor, one after another in one vertex buffer, each vertex carrying its
/// object's tint, opacity and emission, and drawn with one call through <see cref="LitShader.MergedMaterial"/>: a pass
/// of many small objects in one state (the glows, the see-through shields) costs one draw instead of one per object,
/// and the objects keep the order they were added in. Adding allocates nothing once the buffer is as large as a
/// frame needs.
/// </summary>
/// <remarks>
/// Two-sided meshes are added twice, the second time wound the other way round with the same normals: with back
/// faces culled, each pixel then sees exactly the one copy turned towards the camera, lit as the single mesh drawn
/// without culling would be, so one culling state serves the whole buffer.
/// </remarks>
public sealed class MergedMeshes : IDisposable
{
    /// <summary>Vertices the GPU buffer holds before a full one is drawn and begun again.</summary>
    public const int DefaultCapacity = 8192;

    // Slots of the mesh's vertex buffers, as raylib uploads them.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int TangentBuffer = 4;
    private const int TexCoord2Buffer = 5;

    private readonly Material _material;
    private readonly int _capacity;
    private readonly float[] _positions;
    private readonly float[] _normals;
    private readonly byte[] _colors;
    private readonly float[] _surfaces;
    private readonly float[] _emissionRg;
    private readonly float[] _emissionB;
    private Mesh _mesh;
    private bool _uploaded;
    private int _count;
    private bool _disposed;

    /// <summary>A buffer of <paramref name="capacity"/> vertices drawn through <paramref name="material"/> (the lit
    /// shader's merged material); its GPU side is made at the first draw, so it needs an open window only then.</summary>
    public MergedMeshes(Material material, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 3);
        _material = material;
        _capacity = capacity - capacity % 3;
        _positions = new float[_capacity * 3];
        _normals = new float[_capacity * 3];
        _colors = new byte[_capacity * 4];
        _surfaces = new float[_capacity * 4];
        _emissionRg = new float[_capacity * 2];
        _emissionB = new float[_capacity * 2];
    }

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Count => _count;

    /// <summary>Draw calls made since the last <see cref="ResetDrawCalls"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetDrawCalls() => DrawCalls = 0;

    /// <summary>World-space positions of the waiting vertices, x, y, z each.</summary>
    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, _count * 3);

    /// <summary>World-space normals (not made unit length: the shader does that) of the waiting vertices.</summary>
    public ReadOnlySpan<float> Normals => _normals.AsSpan(0, _count * 3);

    /// <summary>The waiting vertices' own colours, r, g, b, a bytes each.</summary>
    public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, _count * 4);

    /// <summary>The waiting vertices' object tint and opacity, r, g, b, alpha each.</summary>
    public ReadOnlySpan<float> Surfaces => _surfaces.AsSpan(0, _count * 4);

    /// <summary>
    /// Adds <paramref name="data"/> placed by <paramref name="world"/> (System.Numerics layout) with its surface; a
    /// buffer that cannot take it is drawn first (call only inside the pass that is to show it).
    /// </summary>
    public void Add(MeshData data, in Matrix4x4 world, Vector3 baseColor, Vector3 emission, float alpha)
    {
        if (data.VertexCount == 0) return;
        // Normals turn with the inverse transpose, so that unevenly scaled meshes keep them at right angles to the
        // faces; a matrix squashed flat has no inverse, and its own turn is the best there is.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        if (data.TwoSided)
        {
            Append(data, world, normalMatrix, baseColor, emission, alpha, reversed: false);
            Append(data, world, normalMatrix, baseColor, emission, alpha, reversed: true);
        }
        else
        {
            Append(data, world, normalMatrix, baseColor, emission, alpha, reversed: false);
        }
    }

    private void Append(MeshData data, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector3 baseColor, Vector3 emission,
        float alpha, bool reversed)
    {
        var source = data.Vertices;
        var normals = data.Normals;
        var colors = data.Colors;
        int total = data.VertexCount;
        for (int start = 0; start < total;)
        {
            if (_count == _capacity) Draw();
            // Whole triangles only: a mesh larger than the buffer is drawn in pieces.
            int take = Math.Min(total - start, _capacity - _count);
            for (int i = 0; i < take; i++)
            {
                int v = start + i;
                // The reversed copy swaps each triangle's last two corners.
                if (reversed)
                {
                    int corner = v % 3;
                    if (corner == 1) v++;
                    else if (corner == 2) v--;
                }
                int o = _count + i;
                var p = Vector3.Transform(new Vector3(source[v * 3], source[v * 3 + 1], source[v * 3 + 2]), world);
                var n = Vector3.TransformNormal(new Vector3(normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]), normalMatrix);
                _positions[o * 3] = p.X;
                _positions[o * 3 + 1] = p.Y;
                _positions[o * 3 + 2] = p.Z;
                _normals[o * 3] = n.X;
                _normals[o * 3 + 1] = n.Y;
                _normals[o * 3 + 2] = n.Z;
                if (colors != null)
                {
                    _colors[o * 4] = colors[v * 4];
                    _colors[o * 4 + 1] = colors[v * 4 + 1];
                    _colors[o * 4 + 2] = colors[v * 4 + 2];
                    _colors[o * 4 + 3] = colors[v * 4 + 3];
                }
                else
                {
                    // A mesh without colours is white, as the shader sees it when drawn on its own.
                    _colors[o * 4] = _colors[o * 4 + 1] = _colors[o * 4 + 2] = _colors[o * 4 + 3] = 255;
                }
                _surfaces[o * 4] = baseColor.X;
                _surfaces[o * 4 + 1] = baseColor.Y;
                _surfaces[o * 4 + 2] = baseColor.Z;
                _surfaces[o * 4 + 3] = alpha;
                _emissionRg[o * 2] = emission.X;
                _emissionRg[o * 2 + 1] = emission.Y;
                _emissionB[o * 2] = emission.Z;
            }
            _count += take;
            start += take;
        }
    }

    /// <summary>Draws the waiting vertices in the current pass (its camera, blending, depth and culling) and empties
    /// the buffer.</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_count == 0) return;
        if (!_uploaded) UploadEmpty();
        Raylib.UpdateMeshBuffer(_mesh, PositionBuffer, _positions.AsSpan(0, _count * 3), 0);
        Raylib.UpdateMeshBuffer(_mesh, NormalBuffer, _normals.AsSpan(0, _count * 3), 0);
        Raylib.UpdateMeshBuffer(_mesh, ColorBuffer, _colors.AsSpan(0, _count * 4), 0);
        Raylib.UpdateMeshBuffer(_mesh, TangentBuffer, _surfaces.AsSpan(0, _count * 4), 0);
        Raylib.UpdateMeshBuffer(_mesh, TexCoordBuffer, _emissionRg.AsSpan(0, _count * 2), 0);
        Raylib.UpdateMeshBuffer(_mesh, TexCoord2Buffer, _emissionB.AsSpan(0, _count * 2), 0);
        var mesh = _mesh;
        mesh.VertexCount = _count;
        mesh.TriangleCount = _count / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
        _count = 0;
    }

    /// <summary>Forgets the waiting vertices without drawing them.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes the GPU buffers at full size; their contents come with each draw. The mesh points at the managed
    /// arrays only while raylib sizes the buffers from them, so that raylib never frees them.</summary>
    private unsafe void UploadEmpty()
    {
        var mesh = new Mesh(_capacity, _capacity / 3);
        fixed (float* positions = _positions)
        fixed (float* normals = _normals)
        fixed (byte* colors = _colors)
        fixed (float* surfaces = _surfaces)
        fixed (float* emissionRg = _emissionRg)
        fixed (float* emissionB = _emissionB)
        {
            mesh.Vertices = positions;
            mesh.Normals = normals;
            mesh.Colors = colors;
            mesh.Tangents = surfaces;
            mesh.TexCoords = emissionRg;
            mesh.TexCoords2 = emissionB;
            Raylib.UploadMesh(ref mesh, true);
        }
        mesh.Vertices = mesh.Normals = mesh.Tangents = mesh.TexCoords = mesh.TexCoords2 = null;
        mesh.Colors = null;
        _mesh = mesh;
        _uploaded = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_uploaded) Raylib.UnloadMesh(_mesh);
        _uploaded = false;
    }
}
