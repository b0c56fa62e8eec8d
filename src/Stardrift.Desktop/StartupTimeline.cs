using System.Globalization;
using System.Text;

namespace Stardrift.Desktop;

/// <summary>
/// When each part of the start-up was ready, counted from the process's start, for one log line at the first frame:
/// the window, the world and the first frame are made side by side, and this line shows which one held it up.
/// Marks may come from any thread.
/// </summary>
public sealed class StartupTimeline
{
    private readonly List<(string Part, TimeSpan At)> _marks = new(8);
    private readonly Lock _gate = new();

    /// <summary>Notes that <paramref name="part"/> is ready now.</summary>
    public void Mark(string part)
    {
        var at = FrameStats.SinceProcessStart();
        lock (_gate) _marks.Add((part, at));
    }

    /// <summary>"Start-up (ms from the process's start): window 152, world 240, first frame 298", in the order
    /// the parts were ready.</summary>
    public string Summary()
    {
        var line = new StringBuilder("Start-up (ms from the process's start):");
        lock (_gate)
        {
            foreach (var (part, at) in _marks.OrderBy(m => m.At))
                line.Append(CultureInfo.InvariantCulture, $" {part} {at.TotalMilliseconds:F0},");
        }
        if (line[^1] == ',') line.Length--;
        return line.ToString();
    }
}
