using System.Globalization;
using System.Numerics;

namespace Stardrift.Host.Logging;

/// <summary>The game's text log: plain lines to a file in the data folder and, if asked, to the console.</summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _recent = new();
    private StreamWriter? _file;

    public bool ToConsole { get; set; }

    /// <summary>How many recent lines are kept in memory for tests and the screen.</summary>
    public int Capacity { get; set; } = 512;

    public IReadOnlyList<string> Recent => _recent;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write("Cannot open the log file " + path + ": " + e.Message);
        }
    }

    public void Write(string line)
    {
        if (_recent.Count >= Capacity) _recent.RemoveAt(0);
        _recent.Add(line);
        _file?.WriteLine(line);
        if (ToConsole) Console.WriteLine(line);
    }

    public void Warning(string line) => Write(line);

    public bool Contains(string fragment)
    {
        foreach (var l in _recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A vector as the log writes it: "(x, y, z)" with two decimals.</summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
