using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Services;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// A benchmark in the window: the world stands still on the frame it has reached, and its meshes are drawn over and
/// over, in turns, by the game's renderer and by a bare loop that hands the same meshes at the same matrices straight
/// to raylib (one default material, no state changes of its own). The ratio of the two is what the game's way of
/// drawing costs over the least any drawing of those meshes could cost in this window. On the title, each of its
/// pages is timed the same way, the whole picture against the scene alone (see <see cref="RunPages"/>).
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
        var turns = new (string Name, Action Draw)[]
        {
            ("game renderer", () => renderer.DrawScene(world, area)),
            ("bare loop", () =>
            {
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < drawn.Count; i++) meshes.DrawBare(drawn[i].Mesh, drawn[i].World, bare);
                Raylib.EndMode3D();
            }),
            ("shields and glows one by one", () =>
            {
                renderer.MergeBlended = false;
                renderer.DrawScene(world, area);
                renderer.MergeBlended = true;
            }),
        };
        var times = Measure(turns, framesPerTurn);
        Raylib.UnloadMaterial(bare);
        var line = new System.Text.StringBuilder();
        var (bareWall, bareProcessor) = times[1];
        line.Append(CultureInfo.InvariantCulture, $"draw replay of {drawn.Count} meshes at {(int)area.Width}x{(int)area.Height}:");
        for (int t = 0; t < turns.Length; t++)
        {
            var (wall, processor) = times[t];
            line.Append(CultureInfo.InvariantCulture, $" {turns[t].Name} {wall:F2} ms a frame ({processor:F2} ms of processor time)");
            if (t != 1) line.Append(CultureInfo.InvariantCulture, $", ratio {wall / Math.Max(1e-6, bareWall):F2} ({processor / Math.Max(1e-6, bareProcessor):F2})");
            line.Append(t == turns.Length - 1 ? ';' : ',');
        }
        line.Append(CultureInfo.InvariantCulture, $" medians of {Rounds} turns of {framesPerTurn} frames; the processor time is every thread's, the rasterizer's too");
        return line.ToString();
    }

    /// <summary>Median milliseconds per frame, by the clock and by the process's processor time, of each of
    /// <paramref name="turns"/>, taken in turns of <paramref name="framesPerTurn"/> frames, round after round, so that
    /// a change of the machine's load falls on all of them alike.</summary>
    private static (double Wall, double Processor)[] Measure((string Name, Action Draw)[] turns, int framesPerTurn)
    {
        var wall = new double[turns.Length, Rounds];
        var processor = new double[turns.Length, Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            for (int t = 0; t < turns.Length; t++)
                (wall[t, round], processor[t, round]) = Turn(framesPerTurn, turns[t].Draw);
        }
        var result = new (double, double)[turns.Length];
        for (int t = 0; t < turns.Length; t++) result[t] = (Median(wall, t), Median(processor, t));
        return result;
    }

    private static double Median(double[,] values, int row)
    {
        var sorted = new double[Rounds];
        for (int i = 0; i < Rounds; i++) sorted[i] = values[row, i];
        Array.Sort(sorted);
        return sorted[Rounds / 2];
    }

    /// <summary>A page of the title and how it is opened from the title's menu and closed back to it, by the names
    /// of the UI object's methods (or the board screen's own close); a page with no method of its own is named by its
    /// object under the UI object (<paramref name="Shows"/>), shown after the methods that open it.</summary>
    private readonly record struct TitlePage(string Name, string[] Open, string[] Close, bool ClosesBoards = false, string? Shows = null);

    private static readonly TitlePage[] TitlePages =
    [
        new("title menu", [], []),
        new("options", ["HideMenu", "ShowOptionsPanel"], ["HideOptionsPanel", "ShowMenu"]),
        new("store", ["HideMenu", "ShowStorePanel"], ["HideStorePanel", "ShowMenu"]),
        new("how to play", ["HideMenu", "ShowInfoPanel"], ["HideInfoPanel", "ShowMenu"]),
        new("sector statistics", ["HideMenu", "ShowLevel1Stats"], ["HideLevel1StatsPanel", "ShowMenu"]),
        new("boards", ["OnShowLeaderBoard"], [], ClosesBoards: true),
        new("awards", ["OnShowAchivements"], [], ClosesBoards: true),
        new("display options", ["HideMenu"], ["ShowMenu"], Shows: OptionsPages.DisplayName),
    ];

    /// <summary>Frames the world steps after a page opens before it is measured: its zoom and fades have played.</summary>
    private const int SettleFrames = 90;

    /// <summary>
    /// A benchmark of the title's pages: each is opened as its button would, the world steps until the page stands
    /// still, and then the whole picture (<paramref name="drawFrame"/>: the scene, the UI, the banner) and the scene
    /// alone (<paramref name="drawScene"/>) are drawn over and over; the difference is what the page's UI costs.
    /// Returns one line per page. Given <paramref name="shoot"/>, each page is also written as two pictures, its shapes
    /// drawn flat and sampling the white texture, by that (called before the frame's swap, with a name made of the
    /// page's).
    /// </summary>
    public static IEnumerable<string> RunPages(World world, UiRenderer uiRenderer, Action<World> drawFrame, Action<World> drawScene,
        Action<World> step, int framesPerTurn, Action<string>? shoot = null)
    {
        var ui = world.FindWithTag(Tags.Ui);
        if (ui == null)
        {
            yield return "page replay: the world has no title UI (run it with --scene 0)";
            yield break;
        }
        // A first start shows the welcome first; the pages are opened from the menu behind it.
        ui.SendMessage("HideIntroPanel");
        ui.SendMessage("ShowMenu");
        for (int number = 0; number < TitlePages.Length; number++)
        {
            var page = TitlePages[number];
            foreach (string message in page.Open) ui.SendMessage(message);
            if (page.Shows != null) ui.FindChild(page.Shows)?.SetActive(true);
            for (int i = 0; i < SettleFrames; i++) step(world);
            int commands = world.Ui.BuildDrawList().Count;
            var times = Measure(
            [
                ("whole", () => drawFrame(world)),
                ("textured", () =>
                {
                    uiRenderer.DrawShapesFlat = false;
                    drawFrame(world);
                    uiRenderer.DrawShapesFlat = true;
                }),
                ("scene", () => drawScene(world)),
            ], framesPerTurn);
            var (w, wp) = times[0];
            var (tx, txp) = times[1];
            var (sc, scp) = times[2];
            yield return string.Create(CultureInfo.InvariantCulture,
                $"page replay \"{page.Name}\": {commands} UI commands, whole frame {w:F2} ms ({wp:F2} ms of processor time), scene alone {sc:F2} ms ({scp:F2}), UI {w - sc:F2} ms ({wp - scp:F2}); with shapes sampling the white texture UI {tx - sc:F2} ms ({txp - scp:F2}); medians of {Rounds} turns of {framesPerTurn} frames");
            if (shoot != null)
            {
                string name = string.Create(CultureInfo.InvariantCulture, $"{number}-{page.Name.Replace(' ', '-')}");
                Frame(() =>
                {
                    drawFrame(world);
                    shoot(name + "-flat");
                });
                uiRenderer.DrawShapesFlat = false;
                Frame(() =>
                {
                    drawFrame(world);
                    shoot(name + "-textured");
                });
                uiRenderer.DrawShapesFlat = true;
            }
            if (page.Shows != null) ui.FindChild(page.Shows)?.SetActive(false);
            foreach (string message in page.Close) ui.SendMessage(message);
            if (page.ClosesBoards) ServicesScreenView.Of(world)?.Close();
        }
    }

    /// <summary>Mean milliseconds per whole frame (clear, draw, swap) over <paramref name="frames"/> frames, by the
    /// clock and by the processor time of the whole process.</summary>
    private static (double Wall, double Processor) Turn(int frames, Action draw)
    {
        Frame(draw);
        double processorStart = FrameStats.ProcessorMs();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(draw);
        return (clock.Elapsed.TotalMilliseconds / frames, (FrameStats.ProcessorMs() - processorStart) / frames);
    }

    private static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        draw();
        Raylib.EndDrawing();
    }
}
