using System.Runtime.InteropServices;

namespace Stardrift.Desktop;

/// <summary>
/// A polite stop (SIGTERM from a log-out or the window manager, SIGINT from Ctrl+C, SIGHUP from a closed terminal)
/// ends the frame loop like the Quit button, so the store and the profile are saved; the program then exits with
/// the conventional code, 128 plus the signal's number.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public StopSignals()
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;   // the frame loop ends the program itself, after saving
                    _signal = number;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>True once a stop signal came.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The signal's name, for the log.</summary>
    public string Name => _signal switch { 15 => "SIGTERM", 2 => "SIGINT", 1 => "SIGHUP", _ => "none" };

    /// <summary>The exit code after the stop: 128 plus the signal's number.</summary>
    public int ExitCode => 128 + _signal;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
