using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stardrift.Host;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// A benchmark in the window: the world stands still on the frame it has reached, and its meshes are drawn over and
/// over, in turns, by the game's renderer and by a bare loop that hands the same meshes at the same matrices straight
/// to raylib (one default material, no state changes of its own). The ratio of the two is what the game's way of
/// drawing costs over the least any drawing of those meshes could cost in this window.
/// </summary>
public static class DrawReplay
{
    private const int Rounds = 3;

    public static string Run(World world, WorldRenderer renderer, MeshCache meshes, Rectangle area, int framesPerTurn)
    {
        var drawn = new List<(MeshData Mesh, Matrix4x4 World)>(512);
        renderer.Capture = drawn;
        Frame(() => renderer.DrawScene(world, area));
        renderer.Capture = null;

        var bare = Raylib.LoadMaterialDefault();
        var cam = world.Camera;
        var camera = new Camera3D(new Vector3(cam.Position.X, 100f, cam.Position.Z), new Vector3(cam.Position.X, 0f, cam.Position.Z),
            Vector3.UnitZ, 2f * cam.OrthographicSize, CameraProjection.Orthographic);
        var game = new double[Rounds];
        var plain = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            game[round] = Turn(framesPerTurn, () => renderer.DrawScene(world, area));
            plain[round] = Turn(framesPerTurn, () =>
            {
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < drawn.Count; i++) meshes.DrawBare(drawn[i].Mesh, drawn[i].World, bare);
                Raylib.EndMode3D();
            });
        }
        Raylib.UnloadMaterial(bare);
        Array.Sort(game);
        Array.Sort(plain);
        double g = game[Rounds / 2], p = plain[Rounds / 2];
        return string.Create(CultureInfo.InvariantCulture,
            $"draw replay of {drawn.Count} meshes at {(int)area.Width}x{(int)area.Height}: game renderer {g:F2} ms a frame, bare loop {p:F2} ms, ratio {g / Math.Max(1e-6, p):F2} (medians of {Rounds} turns of {framesPerTurn} frames)");
    }

    /// <summary>Mean milliseconds per whole frame (clear, draw, swap) over <paramref name="frames"/> frames.</summary>
    private static double Turn(int frames, Action draw)
    {
        Frame(draw);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(draw);
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        draw();
        Raylib.EndDrawing();
    }
}
