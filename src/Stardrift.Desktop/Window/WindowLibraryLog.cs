using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stardrift.Desktop.Window;

/// <summary>
/// Raylib's console lines, written out by the program on Linux: those at or above the level asked for, as Raylib
/// writes them. Raylib goes on after it could not make its window (the display cut the window library's connection,
/// or had no OpenGL configuration for it) and dies in its first OpenGL call; the warning that says so is the last
/// moment the program can still leave cleanly, so while the window opens that warning ends the program with one
/// sentence.
/// </summary>
internal static unsafe partial class WindowLibraryLog
{
    private const int LineBytes = 1024;

    // Both are only touched on the window's thread: Raylib logs from the thread that calls it.
    private static TraceLogLevel _shown = TraceLogLevel.Error;
    private static string? _lastError;

    /// <summary>True while the window is being made.</summary>
    public static bool Opening { get; set; }

    /// <summary>Takes over Raylib's console lines: every line from <see cref="TraceLogLevel.Info"/> up when
    /// <paramref name="verbose"/>, otherwise its errors only. Elsewhere than on Linux Raylib keeps writing them itself.</summary>
    public static void Install(bool verbose)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
            return;
        }
        _shown = verbose ? TraceLogLevel.Info : TraceLogLevel.Error;
        // Warnings always reach the program: the one that tells of a window that was not made must be heard.
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>The sentence for a window the window library could not make, from what it said.</summary>
    internal static string FailureSentence(string? libraryError) =>
        "The window could not be opened" + (string.IsNullOrEmpty(libraryError) ? "." : ": " + libraryError.TrimEnd('.') + ".");

    /// <summary>Whether a line of Raylib's says that its window was not made.</summary>
    internal static bool TellsOfNoWindow(int level, string text) =>
        level >= (int)TraceLogLevel.Warning && text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        string text = Format(format, args);
        const string errorStart = "GLFW: Error: ";
        if (text.StartsWith(errorStart, StringComparison.Ordinal))
        {
            int description = text.IndexOf("Description: ", StringComparison.Ordinal);
            _lastError = description < 0 ? text[errorStart.Length..] : text[(description + "Description: ".Length)..];
        }
        if (Opening && TellsOfNoWindow(level, text))
        {
            Console.Error.WriteLine(FailureSentence(_lastError) + " Run with --headless to play without a window.");
            Environment.Exit(GameLoop.CannotStart);
        }
        if (level >= (int)_shown) Console.WriteLine(Prefix(level) + text);
    }

    private static string Prefix(int level) => level switch
    {
        (int)TraceLogLevel.Trace => "TRACE: ",
        (int)TraceLogLevel.Debug => "DEBUG: ",
        (int)TraceLogLevel.Info => "INFO: ",
        (int)TraceLogLevel.Warning => "WARNING: ",
        (int)TraceLogLevel.Error => "ERROR: ",
        (int)TraceLogLevel.Fatal => "FATAL: ",
        _ => level.ToString(CultureInfo.InvariantCulture) + ": ",
    };

    private static string Format(sbyte* format, sbyte* args)
    {
        byte* line = stackalloc byte[LineBytes];
        try
        {
            int written = FormatLine(line, LineBytes, format, args);
            if (written >= 0) return Marshal.PtrToStringUTF8((IntPtr)line) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's formatter the line is shown as Raylib wrote it, its blanks unfilled.
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatLine(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
