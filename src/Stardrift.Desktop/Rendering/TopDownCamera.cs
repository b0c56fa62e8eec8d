using System.Numerics;
using Raylib_cs;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The 3D pass of a frame: an orthographic view straight down on the x-z plane, drawn into the game's viewport
/// rectangle, with world +x to the right of the screen and +z up; or, for the front view of the asteroid field, from
/// in front of the x-y plane (at negative z), with +x to the right and +y up.
/// </summary>
/// <remarks>
/// A camera above the plane looking down with +z as its up vector has world +x on its left, and so has a camera at
/// negative z looking along +z with +y up. Instead of looking from the other side (which would show the undersides),
/// the projection is mirrored in x, which flips the triangles' winding on screen, so front faces are culled instead
/// of back faces while the pass is open. Model and normal matrices stay in plain world space, so the light needs no
/// flipping.
/// </remarks>
public static class TopDownCamera
{
    /// <summary>Distance of the eye from the plane; everything within this distance on either side of it is drawn.</summary>
    public const float Height = 100f;

    private const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    private const int CullBack = 1;  // rlgl's RL_CULL_FACE_BACK

    /// <summary>
    /// Opens the pass: world point (<paramref name="centerX"/>, 0, <paramref name="centerZ"/>) lands in the middle of
    /// <paramref name="viewport"/> (window pixels, origin top left) and <paramref name="halfHeight"/> world units
    /// reach from there to its top edge. Draw meshes, then call <see cref="End"/>.
    /// </summary>
    public static void Begin(Rectangle viewport, float centerX, float centerZ, float halfHeight) =>
        Begin(viewport, CameraView.TopDown, centerX, centerZ, halfHeight);

    /// <summary>
    /// Opens the pass for <paramref name="view"/>: the point (<paramref name="centerU"/>, <paramref name="centerV"/>) of
    /// the plane (x and z seen from above, x and y seen from the front) lands in the middle of the viewport.
    /// </summary>
    public static void Begin(Rectangle viewport, CameraView view, float centerU, float centerV, float halfHeight)
    {
        var camera = view == CameraView.Front
            ? new Camera3D(new Vector3(centerU, centerV, -Height), new Vector3(centerU, centerV, 0f), new Vector3(0f, 1f, 0f), 2f * halfHeight, CameraProjection.Orthographic)
            : new Camera3D(new Vector3(centerU, Height, centerV), new Vector3(centerU, 0f, centerV), Vector3.UnitZ, 2f * halfHeight, CameraProjection.Orthographic);
        Raylib.BeginMode3D(camera);

        int x = (int)viewport.X, y = (int)viewport.Y, w = Math.Max(1, (int)viewport.Width), h = Math.Max(1, (int)viewport.Height);
        // OpenGL counts viewport rows from the bottom of the window.
        Rlgl.Viewport(x, Raylib.GetRenderHeight() - (y + h), w, h);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double halfWidth = halfHeight * (double)w / h;
        // Left and right swapped: the mirror that puts world +x on the right.
        Rlgl.Ortho(halfWidth, -halfWidth, -halfHeight, halfHeight, 0.01, 2.0 * Height);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Closes the pass and gives the whole window back to 2D drawing.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndMode3D();
    }

    /// <summary>Where a world point on the plane appears in window pixels, for the same arguments as <see cref="Begin(Rectangle, float, float, float)"/>.</summary>
    public static Vector2 WorldToScreen(Vector3 world, Rectangle viewport, float centerX, float centerZ, float halfHeight) =>
        WorldToScreen(world, viewport, CameraView.TopDown, centerX, centerZ, halfHeight);

    /// <summary>Where a world point appears in window pixels, for the same arguments as <see cref="Begin(Rectangle, CameraView, float, float, float)"/>.</summary>
    public static Vector2 WorldToScreen(Vector3 world, Rectangle viewport, CameraView view, float centerU, float centerV, float halfHeight)
    {
        float halfWidth = halfHeight * viewport.Width / viewport.Height;
        float up = view == CameraView.Front ? world.Y : world.Z;
        float u = 0.5f + (world.X - centerU) / (2f * halfWidth);
        float v = 0.5f - (up - centerV) / (2f * halfHeight);
        return new Vector2(viewport.X + u * viewport.Width, viewport.Y + v * viewport.Height);
    }

    /// <summary>Unit vector from the scene towards the camera, for the lighting.</summary>
    public static Vector3 TowardsCamera(CameraView view) => view == CameraView.Front ? -Vector3.UnitZ : new Vector3(0f, 1f, 0f);
}
