using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The window's copies of the game's meshes: each <see cref="MeshData"/> is uploaded to the GPU once, the first time it
/// is drawn (or when <see cref="Upload"/> is called), and found again through its <see cref="MeshData.RenderHandle"/>.
/// Drawing allocates nothing.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly LitShader _shader;
    private readonly List<Mesh> _meshes = new();
    private readonly List<MeshData> _sources = new();
    private bool _disposed;

    public MeshCache(LitShader shader) => _shader = shader;

    /// <summary>How many meshes live on the GPU.</summary>
    public int Count => _meshes.Count;

    /// <summary>Uploads <paramref name="data"/> unless this cache already holds it, and returns its handle.</summary>
    public int Upload(MeshData data)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int handle = data.RenderHandle;
        if (handle >= 0 && handle < _sources.Count && ReferenceEquals(_sources[handle], data)) return handle;

        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        if (data.VertexCount > 0)
        {
            mesh.AllocVertices();
            mesh.AllocNormals();
            data.Vertices.CopyTo(mesh.VerticesAs<float>());
            data.Normals.CopyTo(mesh.NormalsAs<float>());
            if (data.Colors != null)
            {
                mesh.AllocColors();
                data.Colors.CopyTo(mesh.ColorsAs<byte>());
            }
            Raylib.UploadMesh(ref mesh, false);
        }

        handle = _meshes.Count;
        _meshes.Add(mesh);
        _sources.Add(data);
        data.RenderHandle = handle;
        return handle;
    }

    /// <summary>
    /// Draws <paramref name="data"/> placed by <paramref name="world"/> (System.Numerics layout) with the lit shader's
    /// current surface settings. Call between <see cref="TopDownCamera.Begin(Rectangle, float, float, float)"/> and <see cref="TopDownCamera.End"/>.
    /// </summary>
    public void Draw(MeshData data, in Matrix4x4 world)
    {
        int handle = data.RenderHandle;
        if (handle < 0 || handle >= _sources.Count || !ReferenceEquals(_sources[handle], data)) handle = Upload(data);
        ref Mesh mesh = ref CollectionsMarshal.AsSpan(_meshes)[handle];
        if (mesh.VertexCount == 0) return;
        // Raylib's matrices are stored the other way round from System.Numerics'.
        Raylib.DrawMesh(mesh, _shader.Material, Matrix4x4.Transpose(world));
    }

    /// <summary>Draws <paramref name="data"/> with <paramref name="material"/> as it is, setting nothing (the bare loop
    /// the draw replay compares the renderer with).</summary>
    public void DrawBare(MeshData data, in Matrix4x4 world, Material material)
    {
        int handle = Upload(data);
        ref Mesh mesh = ref CollectionsMarshal.AsSpan(_meshes)[handle];
        if (mesh.VertexCount > 0) Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    /// <summary>Sets the surface (tint, emission, opacity) and draws.</summary>
    public void Draw(MeshData data, in Matrix4x4 world, Vector3 baseColor, Vector3 emission, float alpha)
    {
        _shader.SetSurface(baseColor, emission, alpha);
        Draw(data, world);
    }

    /// <summary>Frees every uploaded mesh; the MeshData objects get their handle back to -1.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_meshes[i].VertexCount > 0) Raylib.UnloadMesh(_meshes[i]);
            if (_sources[i].RenderHandle == i) _sources[i].RenderHandle = -1;
        }
        _meshes.Clear();
        _sources.Clear();
    }
}
