using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened at all. The window library crashes the process when it finds no display,
/// or no OpenGL on it, instead of reporting it, so on Linux the X server and its GL support are tried first.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
                                              out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>True if a window can be opened; otherwise <paramref name="problem"/> says why, in a sentence.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "There is no display to open a window on (DISPLAY is not set).";
            return false;
        }
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                problem = "Cannot connect to the display " + display + ".";
                return false;
            }
            // Without GL on the display the window library dies in the driver, so ask the server for it first.
            bool hasGl = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            _ = XCloseDisplay(connection);
            if (!hasGl)
            {
                problem = "The display " + display + " has no OpenGL support (its GLX extension is missing), so no window can be opened.";
                return false;
            }
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
            {
                problem = "The OpenGL library (libGL.so.1) is missing, so no window can be opened.";
                return false;
            }
            NativeLibrary.Free(gl);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "The X11 client library (libX11.so.6) is missing, so no window can be opened.";
            return false;
        }
    }
}
