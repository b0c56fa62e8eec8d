using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Tests;

/// <summary>
/// A private virtual X server for one window test. Xvfb picks a free display itself and writes its number back
/// (<c>-displayfd</c>), so tests starting at once never share or race for a display.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    /// <summary>Set to 1 where a window must be available (CI): a test that cannot start one fails instead of skipping.</summary>
    public const string RequireVariable = "STARDRIFT_REQUIRE_WINDOW";

    private readonly Process _server;
    private readonly Task<string> _serverErrors;

    public string Display { get; }

    private VirtualScreen(Process server, Task<string> serverErrors, string display)
    {
        _server = server;
        _serverErrors = serverErrors;
        Display = display;
    }

    /// <summary>Whether the server still runs, and what it said if it ended: for the message of a failed run.</summary>
    public string State() =>
        _server.HasExited
            ? $"the X server on {Display} has ended with {_server.ExitCode}: {(_serverErrors.Wait(2000) ? _serverErrors.Result.Trim() : "")}"
            : $"the X server on {Display} is running";

    public static bool WindowRequired => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Starts a server, or returns null with the reason none could start.</summary>
    public static VirtualScreen? TryStart(out string problem, string serverName = "Xvfb")
    {
        var xvfb = ProgramRunner.Which(serverName);
        if (xvfb == null)
        {
            problem = serverName + " is not installed, so no X server can be started.";
            return null;
        }
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Descriptor 1 is the redirected standard output: the server writes the display it took there once it is ready.
        // The server resets itself whenever its last client leaves, as a bare X server without a window manager does
        // on a player's machine: the game must open its window on such a server too.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = "Xvfb could not be started: " + e.Message;
            return null;
        }
        var stderr = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out int number))
        {
            Stop(server);
            string said = stderr.Wait(TimeSpan.FromSeconds(2)) ? stderr.Result.Trim() : "";
            problem = "Xvfb did not report a display" + (said.Length > 0 ? ": " + said : ".");
            return null;
        }
        problem = "";
        return new VirtualScreen(server, stderr, ":" + number);
    }

    /// <summary>
    /// Starts a server for a test, or skips the test (fails it where <see cref="RequireVariable"/> is 1) with the reason.
    /// </summary>
    public static VirtualScreen StartOrSkip(string serverName = "Xvfb", bool? required = null)
    {
        var screen = TryStart(out var problem, serverName);
        if (screen != null) return screen;
        if (required ?? WindowRequired)
            Assert.Fail($"A window is required here ({RequireVariable}=1), but none can be opened: {problem}");
        Skip.If(true, problem);
        throw new InvalidOperationException("unreachable");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int Terminate = 15;

    /// <summary>
    /// Asks the server to end (it then removes its lock file and socket) and kills it only if it does not. A killed
    /// server leaves a stale lock, and two servers starting later can both take that display for theirs.
    /// </summary>
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                _ = SendSignal(server.Id, Terminate);
                if (!server.WaitForExit(5000))
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    public void Dispose() => Stop(_server);
}
