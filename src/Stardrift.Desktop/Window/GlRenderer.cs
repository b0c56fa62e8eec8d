using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Window;

/// <summary>Asks the current OpenGL context who draws it, to tell a software rasterizer from a graphics card.</summary>
public static partial class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The renderer's name (GL_RENDERER) of the current context, or null when it cannot be asked.</summary>
    public static unsafe string? Name()
    {
        foreach (string library in Libraries())
        {
            if (!NativeLibrary.TryLoad(library, out IntPtr handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr export)) continue;
            var getString = (delegate* unmanaged<uint, IntPtr>)export;
            IntPtr text = getString(GlRendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }

    /// <summary>Whether a renderer of this name draws on the processor rather than on a graphics card.</summary>
    public static bool IsSoftware(string? name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                         || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                         || name.Contains("software", StringComparison.OrdinalIgnoreCase)
                         || name.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
                         || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
                         || name.Contains("Basic Render", StringComparison.OrdinalIgnoreCase));

    /// <summary>Asks the OpenGL drivers of this machine (Mesa's and NVIDIA's read these) to wait, or not, for the
    /// screen's refresh at each swap, in the contexts created from now on. Only the program's own environment changes.
    /// The first call must come before the program starts other threads (see <see cref="GameWindow.PrepareDriver"/>).</summary>
    public static void SetRefreshWait(bool wait)
    {
        if (!OperatingSystem.IsLinux()) return;
        string value = wait ? "1" : "0";
        // The runtime keeps its own copy of the environment; the drivers read the C library's.
        SetNativeVariable("vblank_mode", value);
        SetNativeVariable("__GL_SYNC_TO_VBLANK", value);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static void SetNativeVariable(string name, string value)
    {
        try
        {
            SetEnv(name, value, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's environment the driver keeps its default.
        }
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
