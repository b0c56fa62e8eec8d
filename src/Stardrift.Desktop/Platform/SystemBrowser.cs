using System.ComponentModel;
using System.Diagnostics;
using Stardrift.Host.Logging;
using Stardrift.Host.Platform;

namespace Stardrift.Desktop.Platform;

/// <summary>
/// Opens web pages with the desktop's own opener. Only http and https addresses go out, each as one argument of the
/// opener started directly, never through a shell.
/// </summary>
public sealed class SystemBrowser : IWebBrowser
{
    public const string DefaultOpener = "xdg-open";

    private readonly Log _log;
    private readonly string _opener;

    public SystemBrowser(Log log, string opener = DefaultOpener)
    {
        _log = log;
        _opener = opener;
    }

    public bool Open(string address)
    {
        if (!WebBrowser.IsWebAddress(address))
        {
            _log.Write($"Not opening '{Printable(address)}': only http and https addresses are opened.");
            return false;
        }

        var start = new ProcessStartInfo(_opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            // The opener hands the page to the browser and exits; nobody waits for it.
            using var process = Process.Start(start);
            if (process == null)
            {
                _log.Write($"Could not open {address}: {_opener} did not start.");
                return false;
            }
            _log.Write($"Opening {address}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write($"Could not open {address}: cannot run {_opener} ({e.Message}).");
            return false;
        }
    }

    /// <summary>The refused text for the log, on one line and of a sensible length.</summary>
    private static string Printable(string? text)
    {
        if (text == null) return "(null)";
        const int max = 200;
        var chars = new char[Math.Min(text.Length, max)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(text[i]) ? '?' : text[i];
        return text.Length > max ? new string(chars) + "..." : new string(chars);
    }
}
