using System.Numerics;
using Raylib_cs;
using Stardrift.Host;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// Draws every shown renderer of the world through the lit shader: opaque objects first, one draw each, then
/// transparent ones (shields) from the bottom up without writing depth, last the glows (fireballs), added to the
/// picture; each of the last two passes is one draw of its objects merged on the processor (see
/// <see cref="MergedMeshes"/>). Back faces of closed meshes are not drawn.
/// Objects marked "over the UI" get their own pass. The camera looks down on the x-z plane, or (the asteroid field)
/// at the x-y plane from in front; the light follows the view, so that both read the same way on the screen.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private static readonly Comparison<MeshRenderer> ByHeight = static (a, b) => a.Object.Position.Y.CompareTo(b.Object.Position.Y);

    /// <summary>Seen from the front, the farthest is the one with the largest z.</summary>
    private static readonly Comparison<MeshRenderer> ByDepth = static (a, b) => b.Object.Position.Z.CompareTo(a.Object.Position.Z);

    /// <summary>The top-down light turned with the view: from the upper left of the screen and a little towards the
    /// viewer, which for the front view is world -x, +y and -z.</summary>
    private static readonly Vector3 FrontLightDirection = Vector3.Normalize(new Vector3(
        LitShader.DefaultLightDirection.X, LitShader.DefaultLightDirection.Z, -LitShader.DefaultLightDirection.Y));

    private readonly MeshCache _meshes;
    private readonly List<MeshRenderer> _transparent = new(64);
    private readonly List<MeshRenderer> _glows = new(32);
    private readonly LitShader _shader;
    private CameraView _litFor = CameraView.TopDown;

    public WorldRenderer(MeshCache meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
    }

    /// <summary>Draw calls made in the last pass; a cheap gauge of the frame's cost.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the scene into <paramref name="area"/>: the game's viewport, or a wider rectangle of the same
    /// height round it, which shows more of the world at the sides at the same scale.</summary>
    public void DrawScene(World world, Rectangle area) => Draw(world, area, overUi: false);

    public void DrawOverUi(World world, Rectangle viewport) => Draw(world, viewport, overUi: true);

    private static bool Sees(Camera cam, Vector3 center, float radius, float widen)
    {
        if (widen <= 1f) return cam.Sees(center, radius);
        // The camera's own test, with its width stretched to the area drawn.
        return cam.Sees(center, radius + cam.HalfWidth * (widen - 1f));
    }

    private void Draw(World world, Rectangle viewport, bool overUi)
    {
        var renderers = world.Rendering.Renderers;
        DrawCalls = 0;
        bool any = false;
        for (int i = 0; i < renderers.Count && !any; i++) any = renderers[i].OverUi == overUi;
        if (!any) return;

        var cam = world.Camera;
        var view = cam.View;
        if (view != _litFor || cam.LightTint != _tint) LightFor(view, cam.LightTint);
        bool front = view == CameraView.Front;
        TopDownCamera.Begin(viewport, view, cam.Position.X + cam.ShakeOffset.X,
            (front ? cam.Position.Y : cam.Position.Z) + cam.ShakeOffset.Y, cam.OrthographicSize);
        // A wider area than the game's screen sees further to the sides.
        float widen = MathF.Max(1f, viewport.Width / MathF.Max(1f, viewport.Height) / cam.Aspect);
        // Closed meshes show only their front faces; flat tiles and open shards are seen from either side.
        Rlgl.EnableBackfaceCulling();
        _culling = true;
        _transparent.Clear();
        _glows.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.OverUi != overUi || r.Mesh == null || !r.IsActiveAndEnabled) continue;
            if (!Sees(cam, r.Object.Position, r.Mesh.Radius * MaxScale(r.Object.LossyScale), widen)) continue;
            if (r.Glow)
            {
                _glows.Add(r);
                continue;
            }
            if (r.IsTransparent)
            {
                _transparent.Add(r);
                continue;
            }
            DrawOne(world, r);
        }
        // The see-through and the glowing objects are each drawn in one call from a buffer merged on the processor,
        // in one state: blended, depth tested but not written, back faces culled (two-sided meshes come in both
        // windings, see MergedMeshes).
        var passes = overUi ? _overUiPasses : _scenePasses;
        if (_transparent.Count > 0)
        {
            _transparent.Sort(front ? ByDepth : ByHeight);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawBlended(world, _transparent, ref passes.Transparent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        if (_glows.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Additive);
            _shader.SetGlow(true);
            DrawBlended(world, _glows, ref passes.Glows);
            Rlgl.DrawRenderBatchActive();
            _shader.SetGlow(false);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        SetCulling(true);
        TopDownCamera.End();
    }

    /// <summary>The merged buffers of one kind of pass. The scene and the objects over the UI have their own, so
    /// that no buffer is written twice in a frame while the GPU may still be reading it.</summary>
    private sealed class MergedPasses
    {
        public MergedMeshes? Transparent;
        public MergedMeshes? Glows;
    }

    /// <summary>Whether the see-through and the glowing objects are merged into one draw per pass (the default), or
    /// drawn one by one as the solid ones are (for the draw replay's comparison).</summary>
    public bool MergeBlended { get; set; } = true;

    private readonly MergedPasses _scenePasses = new();
    private readonly MergedPasses _overUiPasses = new();

    /// <summary>One blended pass: merged into its buffer (made on first use) and drawn in one call, or one by one.</summary>
    private void DrawBlended(World world, List<MeshRenderer> renderers, ref MergedMeshes? buffer)
    {
        if (!MergeBlended)
        {
            for (int i = 0; i < renderers.Count; i++) DrawOne(world, renderers[i]);
            return;
        }
        var merged = buffer ??= new MergedMeshes(_shader.MergedMaterial);
        for (int i = 0; i < renderers.Count; i++) Merge(world, merged, renderers[i]);
        SetCulling(true);
        DrawMerged(merged);
    }

    private void Merge(World world, MergedMeshes merged, MeshRenderer r)
    {
        var c = r.Color;
        var e = r.Emission;
        var matrix = world.Rendering.DrawMatrix(r);
        Capture?.Add((r.Mesh!, matrix));
        merged.Add(r.Mesh!, matrix, new Vector3(c.R, c.G, c.B), new Vector3(e.R, e.G, e.B), c.A);
    }

    private void DrawMerged(MergedMeshes merged)
    {
        merged.ResetDrawCalls();
        merged.Draw();
        DrawCalls += merged.DrawCalls;
    }

    private bool _culling;

    /// <summary>When set, every mesh drawn is also written here, with its matrix (for the draw replay).</summary>
    public List<(MeshData Mesh, Matrix4x4 World)>? Capture { get; set; }

    /// <summary>Switches back-face culling only when it changes: most meshes in a row are closed.</summary>
    private void SetCulling(bool on)
    {
        if (on == _culling) return;
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    private Rgba _tint = Rgba.White;

    private void LightFor(CameraView view, Rgba tint)
    {
        _litFor = view;
        _tint = tint;
        var color = LitShader.DefaultLightColor * new Vector3(tint.R, tint.G, tint.B);
        _shader.SetLight(view == CameraView.Front ? FrontLightDirection : LitShader.DefaultLightDirection, color);
        _shader.SetViewDirection(TopDownCamera.TowardsCamera(view));
    }

    private void DrawOne(World world, MeshRenderer r)
    {
        var c = r.Color;
        var e = r.Emission;
        SetCulling(!r.Mesh!.TwoSided);
        Capture?.Add((r.Mesh, world.Rendering.DrawMatrix(r)));
        // Bodies are drawn between their last two physics ticks, so that 50 Hz motion is smooth at any frame rate.
        _meshes.Draw(r.Mesh!, world.Rendering.DrawMatrix(r), new Vector3(c.R, c.G, c.B), new Vector3(e.R, e.G, e.B), c.A);
        DrawCalls++;
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>Frees the merged buffers' GPU side.</summary>
    public void Dispose()
    {
        foreach (var passes in (ReadOnlySpan<MergedPasses>)[_scenePasses, _overUiPasses])
        {
            passes.Transparent?.Dispose();
            passes.Glows?.Dispose();
            passes.Transparent = passes.Glows = null;
        }
    }
}
