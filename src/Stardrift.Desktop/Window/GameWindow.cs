using Raylib_cs;
using Stardrift.Host.Logging;

namespace Stardrift.Desktop.Window;

/// <summary>
/// The program's one window: portrait, resizable, 60 frames a second, Escape left to the game (it is the back key),
/// F11 for full screen. The game is drawn inside a 9:16 rectangle, letterboxed in whatever shape the window has.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One window object for its callers, though the native library keeps the window's state itself.")]
public sealed class GameWindow : IDisposable
{
    /// <summary>The window's title: the game's name and version.</summary>
    public static string Title => Stardrift.Game.GameVersion.NameAndVersion;
    public const int TargetFps = 60;

    /// <summary>Width over height of the game's picture.</summary>
    public const float Aspect = 9f / 16f;

    private readonly Log _log;
    private int _windowedWidth;
    private int _windowedHeight;
    private bool _open;

    /// <summary>
    /// Opens the window of <paramref name="width"/> × <paramref name="height"/> pixels (borderless full screen when
    /// <paramref name="fullscreen"/>). Raylib's own console chatter is shown only when <paramref name="verbose"/>.
    /// Throws <see cref="InvalidOperationException"/>, with a sentence for the player, when the window cannot be opened;
    /// check <see cref="DisplayCheck.CanOpenWindow"/> first.
    /// </summary>
    /// <param name="log">Where the window's start-up lines go.</param>
    /// <param name="width">Client width in pixels.</param>
    /// <param name="height">Client height in pixels.</param>
    /// <param name="fullscreen">Start in borderless full screen.</param>
    /// <param name="verbose">Show the window library's own console lines.</param>
    /// <param name="multisampling">Smooth edges by multisampling; null decides by the OpenGL renderer: on where a
    /// graphics card draws, off where the picture is drawn in software (there it doubles the cost of every frame).</param>
    /// <param name="uncapped">Frames as fast as they come: the driver is asked not to wait for the screen's refresh.</param>
    public GameWindow(Log log, int width, int height, bool fullscreen = false, bool verbose = false, bool? multisampling = null,
        bool uncapped = false)
    {
        _log = log;
        Uncapped = uncapped;
        _windowedWidth = width;
        _windowedHeight = height;
        WindowLibraryLog.Install(verbose);

        // Raylib does not survive a missing display, nor a connection to it that fails: the caller asks DisplayCheck
        // first, once, and holds the connection it asked through until the window is closed (one opened and closed
        // here, just before the window library's own, left the server without clients to reset itself, which cut
        // the window library's connection off now and then, and the process died in it).

        // Multisampling is a wish, not a condition: the window opens without it where the driver has none. Whether
        // to wish for it at all depends on who draws, which only an open window can tell: it opens hidden first.
        // A software rasterizer has no screen refresh to keep to, so its swap should not wait for one: the program
        // paces the frames itself, and a frame's swap then costs only the swap.
        PrepareDriver(multisampling, uncapped);
        if (multisampling == null)
        {
            Open(width, height, ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            Renderer = GlRenderer.Name();
            multisampling = MultisamplingChoice.ByRenderer(Renderer);
            if (multisampling == true)
            {
                Raylib.CloseWindow();
                _open = false;
                if (!uncapped) GlRenderer.SetRefreshWait(true);
                Open(width, height, ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
        }
        else
        {
            Open(width, height, ConfigFlags.ResizableWindow | (multisampling.Value ? ConfigFlags.Msaa4xHint : 0));
            Renderer = GlRenderer.Name();
        }
        Multisampling = multisampling.Value;
        _log.Write($"OpenGL renderer {Renderer ?? "(unknown)"}; multisampling {(Multisampling ? "on" : "off")}");
        Raylib.SetWindowMinSize(200, 200);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The program paces its frames itself (see WaitForNextFrame), so that a frame's work can be told from its wait.
        Raylib.SetTargetFPS(0);
        if (fullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// Puts in the C library's environment what the OpenGL driver is first asked about the screen's refresh, for a
    /// window opened with the same <paramref name="multisampling"/> and <paramref name="uncapped"/>. Call it before
    /// the program starts any thread of its own: the C library's setenv is not safe while another thread reads the
    /// environment (the cryptography and time-zone libraries do as the world is made beside the window), because a
    /// variable that is new moves the environment's table and frees the old one under the reader. Once both
    /// variables are there, the window only replaces their values, which leaves the table where it is.
    /// </summary>
    public static void PrepareDriver(bool? multisampling, bool uncapped)
    {
        if (uncapped || multisampling == null) GlRenderer.SetRefreshWait(false);
    }

    private void Open(int width, int height, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        WindowLibraryLog.Opening = true;
        Raylib.InitWindow(width, height, Title);
        WindowLibraryLog.Opening = false;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
    }

    /// <summary>The OpenGL renderer's name, when the driver tells it.</summary>
    public string? Renderer { get; }

    /// <summary>Whether the window asked for multisampled edges.</summary>
    public bool Multisampling { get; }

    /// <summary>Whether a window made without a wish either way would smooth its edges on this renderer.</summary>
    public bool MultisamplingByDefault => MultisamplingChoice.ByRenderer(Renderer);

    private double _nextFrameAt = double.NaN;

    /// <summary>Frames a second that <see cref="WaitForNextFrame"/> keeps to; 0 or less does not wait at all.</summary>
    public int FrameCap { get; set; } = TargetFps;

    /// <summary>Frames come as fast as they can (for measuring); the frame cap is ignored.</summary>
    public bool Uncapped { get; }

    /// <summary>Waits until the next frame's turn at <see cref="FrameCap"/> frames a second. A frame that ran late
    /// starts the count afresh rather than hurrying the next ones.</summary>
    public void WaitForNextFrame()
    {
        if (Uncapped || FrameCap <= 0) return;
        double now = Raylib.GetTime();
        double period = 1.0 / FrameCap;
        _nextFrameAt = double.IsNaN(_nextFrameAt) ? now + period : _nextFrameAt + period;
        if (_nextFrameAt <= now)
        {
            _nextFrameAt = now;
            return;
        }
        Raylib.WaitTime(_nextFrameAt - now);
    }

    /// <summary>True once the user asked the window to close (close button or the window manager).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size when it is not full screen (its size now, or the one it goes back to).</summary>
    public (int Width, int Height) WindowedSize =>
        IsFullscreen ? (_windowedWidth, _windowedHeight) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The 9:16 game picture inside the window, in window pixels, centred with bars on the long sides.</summary>
    public Rectangle Viewport => ComputeViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The game's picture widened to the whole window's width at the same height: where the 3D scene is
    /// drawn, so that the sides of a landscape window show more of the world instead of bars.</summary>
    public Rectangle SceneArea
    {
        get
        {
            var v = Viewport;
            return new Rectangle(0, v.Y, Math.Max(v.Width, Raylib.GetScreenWidth()), v.Height);
        }
    }

    /// <summary>The largest 9:16 rectangle that fits a <paramref name="width"/> × <paramref name="height"/> window, centred, on whole pixels.</summary>
    public static Rectangle ComputeViewport(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Rectangle(0, 0, 0, 0);
        int w, h;
        if (width >= height * Aspect)
        {
            h = height;
            w = Math.Min(width, (int)MathF.Round(height * Aspect));
        }
        else
        {
            w = width;
            h = Math.Min(height, (int)MathF.Round(width / Aspect));
        }
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>Window keys handled by the program itself (F11); call once a frame before drawing.</summary>
    public void HandleShortcuts()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
    }

    /// <summary>Switches between the window and borderless full screen on the current monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    /// <summary>Shows <paramref name="rgba"/> (<paramref name="size"/> pixels square, RGBA rows top to bottom) as the
    /// window's icon in the task bar and the window switcher.</summary>
    public unsafe void SetIcon(byte[] rgba, int size)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != size * size * 4) throw new ArgumentException("one RGBA pixel per icon pixel", nameof(rgba));
        fixed (byte* pixels = rgba)
        {
            // The window library copies the pixels, so the buffer may go once the call returns.
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    public void BeginFrame() => Raylib.BeginDrawing();

    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Writes what has been drawn so far this frame to a PNG at <paramref name="path"/> (any folder; created if need be).
    /// Call before <see cref="EndFrame"/>. Returns false, with a log line, if the file could not be written.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        // Whatever is still waiting in the batch is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) _log.Write("Cannot write the screenshot " + full + ".");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Write("Cannot write the screenshot " + path + ": " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
