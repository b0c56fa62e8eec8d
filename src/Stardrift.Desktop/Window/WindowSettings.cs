using Raylib_cs;
using Stardrift.Game.Progress;
using Stardrift.Host.Storage;

namespace Stardrift.Desktop.Window;

/// <summary>
/// Puts the window as the player left it (size, full screen, display) when the command line does not say otherwise,
/// follows the frame-rate cap and vsync from the options while the game runs, and remembers the window at exit.
/// </summary>
public sealed class WindowSettings
{
    private readonly GameWindow _window;
    private KeyValueStore _store;
    private int _cap = -1;
    private int _vsync = -1;
    private bool? _fullscreen;

    public WindowSettings(GameWindow window, KeyValueStore store)
    {
        _window = window;
        _store = store;
    }

    /// <summary>The store the settings are read from and written to: the store of the world the window shows now.</summary>
    public KeyValueStore Store
    {
        get => _store;
        set => _store = value;
    }

    /// <summary>Restores the stored window; <paramref name="sizeGiven"/> and <paramref name="fullscreenGiven"/> say
    /// what the command line chose itself.</summary>
    public void Restore(bool sizeGiven, bool fullscreenGiven)
    {
        int monitor = _store.GetInt(DisplaySettings.Monitor, -1);
        if (monitor >= 0 && monitor < Raylib.GetMonitorCount() && monitor != Raylib.GetCurrentMonitor()) Raylib.SetWindowMonitor(monitor);
        if (!sizeGiven)
        {
            int w = _store.GetInt(DisplaySettings.WindowWidth, 0);
            int h = _store.GetInt(DisplaySettings.WindowHeight, 0);
            if (w >= 200 && h >= 200 && w <= 16384 && h <= 16384) Raylib.SetWindowSize(w, h);
        }
        if (!fullscreenGiven && _store.GetInt(DisplaySettings.Fullscreen, 0) == 1 && !_window.IsFullscreen) _window.ToggleFullscreen();
    }

    /// <summary>Applies the frame-rate cap, vsync and full screen when the options changed them, and keeps the stored
    /// full screen in step with F11; call once a frame, after the window's shortcuts.</summary>
    public void Follow()
    {
        bool shown = _window.IsFullscreen;
        if (_fullscreen != shown)
        {
            // Changed by F11 (or at start-up): the options show what the window does.
            _fullscreen = shown;
            _store.SetInt(DisplaySettings.Fullscreen, shown ? 1 : 0);
        }
        else if ((_store.GetInt(DisplaySettings.Fullscreen, 0) == 1) != shown)
        {
            _window.ToggleFullscreen();
            _fullscreen = _window.IsFullscreen;
        }

        int cap = DisplaySettings.GetFrameCap(_store);
        if (cap != _cap)
        {
            _cap = cap;
            int fps = cap > 0 ? cap : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _window.FrameCap = fps > 0 ? fps : GameWindow.TargetFps;
        }
        int vsync = DisplaySettings.GetVsync(_store) ? 1 : 0;
        // Measuring runs (--uncapped) never wait for the screen.
        if (vsync != _vsync && !_window.Uncapped)
        {
            _vsync = vsync;
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Writes the window's size (as a window, not full screen), full screen and display to the store.</summary>
    public void Remember()
    {
        var (w, h) = _window.WindowedSize;
        _store.SetInt(DisplaySettings.WindowWidth, w);
        _store.SetInt(DisplaySettings.WindowHeight, h);
        _store.SetInt(DisplaySettings.Fullscreen, _window.IsFullscreen ? 1 : 0);
        _store.SetInt(DisplaySettings.Monitor, Raylib.GetCurrentMonitor());
    }
}
