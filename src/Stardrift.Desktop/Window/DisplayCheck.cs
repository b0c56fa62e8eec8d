using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened at all. The window library crashes the process when it finds no display,
/// instead of reporting it, so on Linux the X server is tried first.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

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
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "The X11 client library (libX11.so.6) is missing, so no window can be opened.";
            return false;
        }
    }
}
