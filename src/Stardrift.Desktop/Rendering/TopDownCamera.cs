using System.Numerics;
using Raylib_cs;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The 3D pass of a frame: an orthographic view straight down on the x-z plane, drawn into the game's viewport
/// rectangle, with world +x to the right of the screen and +z up.
/// </summary>
/// <remarks>
/// A camera above the plane looking down with +z as its up vector has world +x on its left. Instead of looking from
/// below (which would show the undersides), the projection is mirrored in x, which flips the triangles' winding on
/// screen, so front faces are culled instead of back faces while the pass is open. Model and normal matrices stay in
/// plain world space, so the light needs no flipping.
/// </remarks>
public static class TopDownCamera
{
    /// <summary>Height of the eye above the plane; everything between y = -Height and y = +Height is drawn.</summary>
    public const float Height = 100f;

    private const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    private const int CullBack = 1;  // rlgl's RL_CULL_FACE_BACK

    /// <summary>
    /// Opens the pass: world point (<paramref name="centerX"/>, 0, <paramref name="centerZ"/>) lands in the middle of
    /// <paramref name="viewport"/> (window pixels, origin top left) and <paramref name="halfHeight"/> world units
    /// reach from there to its top edge. Draw meshes, then call <see cref="End"/>.
    /// </summary>
    public static void Begin(Rectangle viewport, float centerX, float centerZ, float halfHeight)
    {
        var eye = new Vector3(centerX, Height, centerZ);
        var camera = new Camera3D(eye, new Vector3(centerX, 0f, centerZ), Vector3.UnitZ, 2f * halfHeight, CameraProjection.Orthographic);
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

    /// <summary>Where a world point on the plane appears in window pixels, for the same arguments as <see cref="Begin"/>.</summary>
    public static Vector2 WorldToScreen(Vector3 world, Rectangle viewport, float centerX, float centerZ, float halfHeight)
    {
        float halfWidth = halfHeight * viewport.Width / viewport.Height;
        float u = 0.5f + (world.X - centerX) / (2f * halfWidth);
        float v = 0.5f - (world.Z - centerZ) / (2f * halfHeight);
        return new Vector2(viewport.X + u * viewport.Width, viewport.Y + v * viewport.Height);
    }
}
