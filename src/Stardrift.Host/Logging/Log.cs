using System.Globalization;
using System.Numerics;
using Serilog;
using Serilog.Core;

namespace Stardrift.Host.Logging;

/// <summary>
/// The game's text log: plain lines to <c>stardrift.log</c> in the data folder (rolling files of at most 1 MB, three
/// kept) and, if asked, to the console. It never throws. Repeated lines are collapsed and the rate is held to a few
/// lines a second in the file and on the console; <see cref="Recent"/> keeps every line as written, for tests and
/// the screen. Every line is cut short and has its control characters escaped; quote outside text with
/// <see cref="OutsideText.Quote"/>.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>The longest line the log writes.</summary>
    public const int MaxLineLength = 500;

    private readonly Lock _sync = new();   // services may write from their own threads
    private readonly List<string> _recent = new();
    private readonly RepeatGate _gate = new();
    private readonly TextWriter _errors;
    private readonly TimeProvider _time;
    private readonly Action<string> _emit;
    private LogFile? _file;
    private Logger? _console;
    private bool _toConsole;

    /// <param name="errors">Where the log says that its file cannot be written (standard error by default).</param>
    /// <param name="time">The wall clock that times repeats and the rate.</param>
    public Log(TextWriter? errors = null, TimeProvider? time = null)
    {
        _errors = errors ?? Console.Error;
        _time = time ?? TimeProvider.System;
        _emit = Emit;
    }

    /// <summary>Also writes every line to standard output (the <c>--verbose</c> option); if the console cannot be opened it stays off.</summary>
    public bool ToConsole
    {
        get => _toConsole;
        set
        {
            _toConsole = value;
            if (value && _console == null)
            {
                try
                {
                    _console = new LoggerConfiguration()
                        .WriteTo.Console(outputTemplate: "{Message:l}{NewLine}", formatProvider: CultureInfo.InvariantCulture)
                        .CreateLogger();
                }
                catch (Exception) { _toConsole = false; }
            }
        }
    }

    /// <summary>How many recent lines are kept in memory for tests and the screen.</summary>
    public int Capacity { get; set; } = 512;

    /// The last <see cref="Capacity"/> lines as written, oldest first, repeats and all (the file may have collapsed them).
    /// <remarks>Read it from the thread that writes; <see cref="Contains"/> is safe from any thread.</remarks>
    public IReadOnlyList<string> Recent => _recent;

    /// <summary>Writes from now on to rolling files at <paramref name="path"/> as well.</summary>
    public void OpenFile(string path)
    {
        LogFile file;
        lock (_sync)
        {
            _file?.Dispose();
            _file = file = LogFile.Open(path, _errors);
        }
        foreach (var note in file.Notes) Write(note);
    }

    /// <summary>One line: escaped and cut to <see cref="MaxLineLength"/>, kept in <see cref="Recent"/>, and written to the file and console past the repeat and rate gate. Null writes an empty line; never throws.</summary>
    public void Write(string line)
    {
        line = OutsideText.Line(line ?? "", MaxLineLength);
        lock (_sync)
        {
            if (_recent.Count >= Capacity) _recent.RemoveAt(0);
            _recent.Add(line);
            if (_file != null || _toConsole) _gate.Offer(line, _time.GetUtcNow(), _emit);
        }
    }

    /// <summary>A line about something that went wrong but that the game gets over; written exactly like <see cref="Write"/>.</summary>
    public void Warning(string line) => Write(line);

    /// <summary>One of the <see cref="Recent"/> lines contains <paramref name="fragment"/> (ordinal).</summary>
    public bool Contains(string fragment)
    {
        lock (_sync)
        {
            foreach (var l in _recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>A vector as the log writes it: "(x, y, z)" with two decimals.</summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    private void Emit(string line)
    {
        _file?.Write(line);
        if (_toConsole) _console?.Information("{Line:l}", line);
    }

    /// <summary>Says what the repeat gate still holds back, then closes the file and the console; lines written afterwards are kept in <see cref="Recent"/> only.</summary>
    public void Dispose()
    {
        lock (_sync)
        {
            _gate.Flush(_time.GetUtcNow(), _emit);
            _file?.Dispose();
            _file = null;
            _console?.Dispose();
            _console = null;
        }
    }
}
