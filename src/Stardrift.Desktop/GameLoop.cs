using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Stardrift.Desktop.Audio;
using Stardrift.Desktop.CommandLine;
using Stardrift.Desktop.Input;
using Stardrift.Desktop.Platform;
using Stardrift.Desktop.Rendering;
using Stardrift.Desktop.Replays;
using Stardrift.Desktop.Window;
using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Input;

namespace Stardrift.Desktop;

/// <summary>The program's frame loop: input into the world, one world frame, sound, then the picture.</summary>
public static class GameLoop
{
    private const float HeadlessFrame = 1f / 60f;
    private const int FramesPerMinute = 60 * 60;
    private const int WindowIconSize = 64;

    /// <summary>Exit code when the program cannot start (no window, no display).</summary>
    public const int CannotStart = 1;

    public static int Run(DesktopOptions o)
    {
        if (o.Verify != null) return ReplayCommands.Verify(o.Verify, Console.Out, Console.Error);
        if (o.Replay != null && o.Headless) return ReplayCommands.PlayHeadless(o.Replay, Console.Out, Console.Error);
        Replay? replay = null;
        if (o.Replay != null && !ReplayShelf.TryLoad(o.Replay, out replay, out string replayError))
        {
            Console.Error.WriteLine(replayError);
            return ReplayCommands.BadFile;
        }
        var started = Stopwatch.StartNew();
        string folder = DataFolder.Resolve(o.DataDir);
        bool haveFolder = DataFolder.TryUse(folder, out string folderProblem);
        if (!haveFolder)
        {
            // A folder asked for by name must work; the default one may fail, and the game then runs without saving.
            if (o.DataDir != null)
            {
                Console.Error.WriteLine($"stardrift: --data-dir: {char.ToUpperInvariant(folderProblem[0])}{folderProblem[1..]}.");
                return OptionsParser.UsageError;
            }
            Console.Error.WriteLine($"{char.ToUpperInvariant(folderProblem[0])}{folderProblem[1..]}; the game runs without saving.");
        }
        using var folderLock = haveFolder ? DataFolderLock.TryTake(folder) : null;
        if (haveFolder && folderLock == null)
        {
            Console.Error.WriteLine($"The data folder {folder} is in use by another copy of Stardrift; this one runs without saving.");
            haveFolder = false;
        }
        // Before any thread of the program's own starts: the driver's settings go into the C library's environment,
        // which cannot take a new variable safely while the world's thread reads it.
        bool? multisampling = null;
        if (!o.Headless)
        {
            multisampling = MultisamplingChoice.Wish(o.Multisampling, haveFolder ? Path.Combine(folder, WorldOptions.StoreFileName) : null);
            GameWindow.PrepareDriver(multisampling, o.Uncapped);
        }
        using var stop = new StopSignals();

        // The meshes and the sounds are made side by side, while the window opens.
        var clips = Task.Run(() => new Clips());
        var content = Task.Run(() => new GameContent(new Meshes(), clips.Result));
        var services = new SharedGameServices(o);
        var worldOptions = new WorldOptions
        {
            Seed = o.Seed ?? Environment.TickCount,
            DataDirectory = haveFolder ? folder : null,
            LogToConsole = o.Verbose,
        };
        int code = o.Headless
            ? RunHeadless(CreateWorld(worldOptions, content, o, services), o, started, stop)
            : RunWindow(worldOptions, content, o, multisampling, stop, replay, services);
        return stop.Requested ? stop.ExitCode : code;
    }

    /// <summary>
    /// Used for the first world and for each later one the session asks for. The first call may
    /// wait for the content to finish loading; later calls get the same finished content at once.
    /// In a windowed run the first call comes from a worker thread, so nothing in here may need the
    /// window or its GL context.
    /// </summary>
    private static World CreateWorld(WorldOptions options, Task<GameContent> content, DesktopOptions o, SharedGameServices services)
    {
        var world = StardriftGame.CreateWorld(options, content.Result);
        world.Log.Write($"{GameVersion.NameAndVersion} starting; data folder {options.DataDirectory ?? "(none)"}, seed {o.Seed?.ToString(CultureInfo.InvariantCulture) ?? "random"}");
        world.Platform.SystemLanguage = SystemLanguage.FromEnvironment();
        if (!o.Headless) world.Platform.Browser = new SystemBrowser(world.Log);
        world.Platform.GameServices = services.For(world);
        // Stays null unless the outside services are the server-backed kind.
        world.Platform.ScoreServerAddress = (world.Platform.OutsideGameServices as ServerGameServices)?.Address;
        if (options.DataDirectory != null) world.Register<ISavedReplays>(new ShelfReplays(Path.Combine(options.DataDirectory, ReplayShelf.FolderName)));
        if (o.Offline)
        {
            // Each switch below applies only if the platform holds the local implementation;
            // another kind fails the type pattern and is left as it is.
            world.Log.Write("Offline: outside services are not used.");
            if (world.Platform.Banners is Host.Platform.LocalBannerAdverts banners) banners.Offline = true;
            if (world.Platform.Videos is Host.Platform.LocalRewardedVideo videos) videos.Offline = true;
            if (world.Platform.OutsideGameServices is LocalGameServices local) local.Offline = true;
        }
        return world;
    }

    /// <summary>
    /// The pilots are switched on before a scene is chosen, so they are in place from the first
    /// frame. The soak option matters only for an ordinary level: the title, the finale and the
    /// asteroid field ignore it.
    /// </summary>
    private static void StartGame(World world, DesktopOptions o)
    {
        // The title and its menu, unless a scene is asked for: a level starts a run there as the menu would.
        if (o.Autopilot) StardriftGame.EnableAutopilot(world);
        if (o.AnswerPanels) Game.Player.RunPilot.Engage(world, Game.Player.PilotSkill.Expert);
        switch (o.Scene)
        {
            case null or StardriftGame.TitleScene:
                StardriftGame.StartAtTitle(world);
                break;
            case StardriftGame.FinaleScene:
                // The run is started on the last level first, so that the finale is loaded with a
                // run behind it.
                StardriftGame.StartRun(world, LevelScenes.LastLevel);
                world.Scenes.Load(StardriftGame.FinaleScene);
                break;
            case AsteroidFieldScene.BuildIndex:
                world.Scenes.Load(AsteroidFieldScene.BuildIndex);
                break;
            default:
                if (o.Soak) StardriftGame.StartSoakRun(world, o.Scene.Value);
                else StardriftGame.StartRun(world, o.Scene.Value);
                break;
        }
    }

    /// <summary>
    /// Takes ownership of the world and disposes it on return, whichever way the loop ends.
    /// </summary>
    private static int RunHeadless(World world, DesktopOptions o, Stopwatch started, StopSignals stop)
    {
        using var owned = world;
        var keeper = new ReplayKeeper(world.DataDirectory == null ? null : new ReplayShelf(world.DataDirectory, world.Log));
        // Watching starts before the game does, so the keeper is already attached when a level
        // asked for by option begins its run.
        keeper.Watch(world);
        StartGame(world, o);
        // Without a limit, 3600 frames of 1/60 s make one minute of game time.
        int frames = o.Frames ?? 3600;
        var stats = new FrameStats();
        double cpuStart = FrameStats.ProcessorMs();
        var clock = Stopwatch.StartNew();
        int i = 0;
        for (; i < frames && !world.Platform.QuitRequested && !stop.Requested; i++)
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            (world.Platform.OutsideGameServices as IDesktopGameServices)?.DeliverCallbacks();
            world.Step(HeadlessFrame);
            keeper.AfterFrame();
            // No sound device exists here to play the frame's events, so they are dropped after
            // each step.
            world.Audio.ClearEvents();
            double t1 = clock.Elapsed.TotalMilliseconds;
            // Nothing waits between frames, so the frame time and the work time are the same
            // number.
            stats.Add(t1 - t0, t1 - t0);
            if (i == 0)
            {
                stats.FirstFrameShown();
                world.Log.Write($"First frame played {stats.FirstFrame!.Value.TotalSeconds:F3} s after the process started");
            }
        }
        keeper.Close();
        if (stop.Requested)
        {
            world.Log.Write($"Stopped by {stop.Name} after {i} frames; the store is saved on the way out");
            return 0;
        }
        // Processor time is counted from just before the loop, leaving start-up out. With 3600
        // frames and 1800 ms used, a frame costs 0.5 ms, and 16.67 / 0.5 reads as 33x real time.
        Console.WriteLine(stats.HeadlessSummary(frames, HeadlessFrame, FrameStats.ProcessorMs() - cpuStart));
        if (o.Screenshot != null) Console.Error.WriteLine("--screenshot needs a window; no picture was written in headless mode.");
        world.Log.Write($"Headless run finished after {started.Elapsed.TotalSeconds:F2} s");
        return 0;
    }

    private static int RunWindow(WorldOptions options, Task<GameContent> content, DesktopOptions o, bool? multisampling, StopSignals stop, Replay? replay,
        SharedGameServices services)
    {
        if (!DisplayCheck.CanOpenWindow(out string problem, out IDisposable? heldDisplay))
        {
            Console.Error.WriteLine(problem + " Run with --headless to play without a window.");
            return CannotStart;
        }
        // Closed last, after the window: until then the display has a client whatever the window library does.
        using var displayHeld = heldDisplay;
        var startup = new StartupTimeline();
        // The world (store, services, log) is set up on another thread while the window and its GL context open here.
        // The game itself starts there too (the title, or the level asked for), unless a replay is to be watched.
        var worldReady = Task.Run(() =>
        {
            var created = CreateWorld(options, content, o, services);
            if (replay == null) StartGame(created, o);
            startup.Mark("world");
            return created;
        });
        // So are the glyph atlases and the window icon: neither needs the window.
        var atlases = Task.Run(() => FontAtlases.Rasterize());
        var icon = content.ContinueWith(c => IconPainter.Paint(c.Result.Meshes.PlayerShip, WindowIconSize), TaskScheduler.Default);
        var windowLog = new Host.Logging.Log { ToConsole = o.Verbose };
        GameWindow window;
        try
        {
            window = new GameWindow(windowLog, o.Width, o.Height, o.Fullscreen, o.Verbose, multisampling, o.Uncapped);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " Run with --headless to play without a window.");
            worldReady.Result.Dispose();
            return CannotStart;
        }
        using var ownedWindow = window;
        startup.Mark("window");
        var first = worldReady.Result;
        first.Platform.MultisamplingByDefault = window.MultisamplingByDefault;
        window.SetIcon(icon.Result, WindowIconSize);
        foreach (var line in windowLog.Recent) first.Log.Write(line);
        var log = first.Log;
        using var shader = new LitShader();
        using var meshes = new MeshCache(shader);
        using var fonts = new Fonts(log, atlases.Result);
        // The sound device opens here, not beside the window: its libraries may talk to the display too, and two
        // threads opening connections to it at once crashed the process now and then.
        using var audio = new AudioOutput(log, o.Verbose);
        using var renderer = new WorldRenderer(meshes, shader);
        using var flatShapes = new FlatShapes();
        var ui = new UiRenderer(fonts, flatShapes);
        var banners = new BannerStrip(fonts, flatShapes);
        var replayOverlay = new ReplayOverlay(fonts);
        var sound = new AudioBridge(audio);
        using var input = new InputBridge();

        var windowSettings = new WindowSettings(window, first.Storage);
        windowSettings.Restore(
            sizeGiven: o.Width != DesktopOptions.DefaultWidth || o.Height != DesktopOptions.DefaultHeight,
            fullscreenGiven: o.Fullscreen);

        // Every run plays in a world of its own; its replay is saved to the shelf when it ends.
        var shelf = options.DataDirectory == null ? null : new ReplayShelf(options.DataDirectory, log);
        var demo = Task.Run(() => DemoRun.Load(shelf?.Folder, log, content.Result));
        var keeper = new ReplayKeeper(shelf);
        World NextWorld(int n)
        {
            var next = CreateWorld(new WorldOptions
            {
                Seed = o.Seed is int seed ? seed + n : Environment.TickCount,
                DataDirectory = options.DataDirectory,
                LogToConsole = options.LogToConsole,
            }, content, o, services);
            next.Platform.MultisamplingByDefault = window.MultisamplingByDefault;
            return next;
        }
        Replay? Demo() => demo.IsCompletedSuccessfully ? demo.Result : null;
        using var session = new WindowSession(NextWorld, keeper, Demo, first);
        if (replay != null) session.Watch(replay, fromCommandLine: true);

        // The frame's picture: the scene, then (unless only the scene is asked for) the UI over it, the models over
        // the UI and the banner.
        void DrawPicture(World world, bool withUi)
        {
            var viewport = window.Viewport;
            var bg = world.Camera.Background;
            var background = new Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
            // Looking down on the play field, a wide window shows more of the star field at the sides; the rock
            // field wraps at the edges of the game's screen, so it keeps its bars.
            var scene = world.Camera.View == Stardrift.Host.Rendering.CameraView.TopDown ? window.SceneArea : viewport;
            if (scene.X <= 0 && scene.Y <= 0 && scene.Width >= window.Width && scene.Height >= window.Height)
            {
                // No bars: clearing to the background costs far less than filling the window with it.
                Raylib.ClearBackground(background);
            }
            else
            {
                Raylib.ClearBackground(Color.Black);
                flatShapes.Begin();
                Raylib.DrawRectangle((int)scene.X, (int)scene.Y, (int)scene.Width, (int)scene.Height, background);
                flatShapes.End();
            }
            renderer.DrawScene(world, scene);
            if (!withUi) return;
            ui.Draw(world, viewport);
            // The game's own rewarded video covers everything: the models drawn over panels and the banner too.
            bool videoShows = world.Platform.Videos is Host.Platform.LocalRewardedVideo { IsShowing: true };
            if (!videoShows)
            {
                renderer.DrawOverUi(world, viewport);
                banners.Draw(world.Platform.Banners, viewport, world.Platform.SystemLanguage);
            }
        }

        int frameLimit = o.Frames ?? int.MaxValue;
        int quietFrames = 0;
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double lastShown = 0;
        int frame = 0;
        while (frame < frameLimit && !window.CloseRequested && !session.World.Platform.QuitRequested && !session.CloseRequested && !stop.Requested)
        {
            frame++;
            double workStart = clock.Elapsed.TotalMilliseconds;
            window.HandleShortcuts();
            windowSettings.Store = session.World.Storage;
            windowSettings.Follow();
            var viewport = window.Viewport;
            var world = session.World;
            world.Platform.ScreenWidth = Math.Max(1, (int)viewport.Width);
            world.Platform.ScreenHeight = Math.Max(1, (int)viewport.Height);
            float dt = frame == 1 || o.FixedStep ? HeadlessFrame : FrameInput.RoundDelta(Raylib.GetFrameTime());
            if (session.Mode == SessionMode.Play)
            {
                input.Feed(world, viewport, window.IsFocused);
                // The key or click that ended the demo is not the menu's: the fresh world hears nothing for a moment.
                if (quietFrames > 0)
                {
                    quietFrames--;
                    world.Input.ReleaseAll();
                }
                if (input.LostFocus) world.Door.FeedFocusLost();
                (world.Platform.OutsideGameServices as IDesktopGameServices)?.DeliverCallbacks();
                world.Step(dt);
                sound.Play(world);
                session.AfterPlayFrame(dt);
            }
            else if (session.Mode == SessionMode.Demo)
            {
                world.Step(HeadlessFrame);
                sound.Play(world);
                if (InputBridge.AnyInput() || session.Frames!.AtEnd)
                {
                    session.Leave();
                    quietFrames = 15;
                }
            }
            else
            {
                int steps = replayOverlay.TakeInput(session.Frames!.AtEnd);
                for (int i = 0; i < steps && !session.Frames.AtEnd; i++)
                {
                    world.Step(HeadlessFrame);
                    sound.Play(world);
                }
                if (replayOverlay.LeaveRequested) session.Leave();
            }
            world = session.World;

            window.BeginFrame();
            DrawPicture(world, withUi: true);
            if (session.Mode == SessionMode.Replay) replayOverlay.Draw(viewport, session.Frames!.Played, session.Frames.Count, session.Frames.AtEnd);
            else if (session.Mode == SessionMode.Demo) replayOverlay.DrawDemoCaption(viewport);

            bool last = frame == frameLimit;
            if (last && o.Screenshot != null)
            {
                if (window.TakeScreenshot(o.Screenshot)) world.Log.Write("Screenshot written to " + Path.GetFullPath(o.Screenshot));
                else Console.Error.WriteLine("The screenshot could not be written to " + o.Screenshot + ".");
            }
            window.EndFrame();
            // The frame's work ends with the swap; the wait for the next frame's turn is not part of it.
            double workEnd = clock.Elapsed.TotalMilliseconds;
            window.WaitForNextFrame();
            double shown = workEnd;

            if (frame == 1)
            {
                stats.FirstFrameShown();
                startup.Mark("first frame");
                world.Log.Write($"First frame shown {stats.FirstFrame!.Value.TotalSeconds:F3} s after the process started");
                world.Log.Write(startup.Summary());
            }
            else if (!(last && o.Screenshot != null)) stats.Add(shown - lastShown, workEnd - workStart);
            lastShown = shown;
            // A soak run shows whether memory stays flat: one line a minute of frames, as the run goes.
            if (o.Soak && frame % FramesPerMinute == 0) Console.WriteLine($"minute {frame / FramesPerMinute}: {FrameStats.MemorySummary()}");
        }
        if (o.DrawBench && !stop.Requested)
        {
            var drawn = session.World;
            var scene = drawn.Camera.View == Stardrift.Host.Rendering.CameraView.TopDown ? window.SceneArea : window.Viewport;
            Console.WriteLine(DrawReplay.Run(drawn, renderer, meshes, scene, framesPerTurn: 200));
            if (drawn.Scenes.ActiveSceneIndex == StardriftGame.TitleScene)
            {
                foreach (string line in DrawReplay.RunPages(drawn, ui, w => DrawPicture(w, withUi: true), w => DrawPicture(w, withUi: false),
                    w =>
                    {
                        (w.Platform.OutsideGameServices as IDesktopGameServices)?.DeliverCallbacks();
                        w.Step(HeadlessFrame);
                    }, framesPerTurn: 200,
                    shoot: o.Screenshot == null ? null : name => window.TakeScreenshot(Path.ChangeExtension(o.Screenshot, null) + "-" + name + ".png")))
                    Console.WriteLine(line);
            }
        }
        session.Close();
        windowSettings.Store = session.World.Storage;
        windowSettings.Remember();
        if (stop.Requested) session.World.Log.Write($"Stopped by {stop.Name}; the store is saved on the way out");
        else if (o.Frames != null)
        {
            Console.WriteLine(stats.Summary(frame));
            Console.WriteLine(FrameStats.MemorySummary());
        }
        return 0;
    }
}
