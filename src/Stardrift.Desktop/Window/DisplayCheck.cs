using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened at all. The window library crashes the process when it finds no display,
/// or no OpenGL on it, instead of reporting it, so on Linux the X server and its GL support are tried first.
/// </summary>
public static class DisplayCheck
{
    private const int ConnectAttempts = 3;
    private const int ConnectRetryMs = 200;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
                                              out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// True if a window can be opened; otherwise <paramref name="problem"/> says why, in a sentence. On success the
    /// connection that asked is left open in <paramref name="held"/> (null where there is none to hold): dispose of it
    /// only once the window is closed. An X server that loses its last client resets itself, and cuts off a connection
    /// made while it does; the window library's own connection, made just after this one closed, was cut off so now
    /// and then on a loaded machine, and the window library then went on without a window and died in its first
    /// OpenGL call. While this connection is open the server keeps going, through the window's reopening too.
    /// </summary>
    public static bool CanOpenWindow(out string problem, out IDisposable? held)
    {
        problem = "";
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "There is no display to open a window on (DISPLAY is not set).";
            return false;
        }
        try
        {
            // A server that is resetting itself (its last client just left) cuts off whoever connects meanwhile:
            // a moment later it takes connections again.
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            for (int attempt = 1; connection == IntPtr.Zero && attempt < ConnectAttempts; attempt++)
            {
                Thread.Sleep(ConnectRetryMs);
                connection = XOpenDisplay(IntPtr.Zero);
            }
            if (connection == IntPtr.Zero)
            {
                problem = "Cannot connect to the display " + display + ".";
                return false;
            }
            // Without GL on the display the window library dies in the driver, so ask the server for it first.
            var connectionHeld = new HeldConnection(connection);
            if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0)
            {
                connectionHeld.Dispose();
                problem = "The display " + display + " has no OpenGL support (its GLX extension is missing), so no window can be opened.";
                return false;
            }
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
            {
                connectionHeld.Dispose();
                problem = "The OpenGL library (libGL.so.1) is missing, so no window can be opened.";
                return false;
            }
            NativeLibrary.Free(gl);
            held = connectionHeld;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "The X11 client library (libX11.so.6) is missing, so no window can be opened.";
            return false;
        }
    }

    /// <summary>An open X connection that is only there to be open; it is read from by no one.</summary>
    private sealed class HeldConnection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
