using System.Globalization;

namespace Stardrift.Host.Logging;

/// <summary>
/// Keeps the log short whatever the game does: a line written again and again is written once, then "repeated N
/// times" when a different line comes or once a minute; and past a burst, at most a few lines a second go through,
/// the rest counted and said in one line when the rate allows again.
/// </summary>
internal sealed class RepeatGate
{
    public static readonly TimeSpan RepeatReport = TimeSpan.FromMinutes(1);
    public const int Burst = 40;
    public const double LinesPerSecond = 4;

    private string? _last;
    private int _repeats;
    private DateTimeOffset _repeatsSince;
    private double _tokens = Burst;
    private DateTimeOffset _tokensAt;
    private int _dropped;

    /// <summary>Passes the lines to write for <paramref name="line"/>, arrived at <paramref name="now"/>, to <paramref name="emit"/>.</summary>
    public void Offer(string line, DateTimeOffset now, Action<string> emit)
    {
        if (line == _last)
        {
            if (_repeats == 0) _repeatsSince = now;
            _repeats++;
            if (now - _repeatsSince >= RepeatReport) FlushRepeats(now, emit);
            return;
        }
        FlushRepeats(now, emit);
        _last = line;
        Pass(line, now, emit);
    }

    /// <summary>Says what is still held back (at the end of the log).</summary>
    public void Flush(DateTimeOffset now, Action<string> emit)
    {
        FlushRepeats(now, emit);
        if (_dropped > 0) emit(Dropped());
        _dropped = 0;
    }

    private void FlushRepeats(DateTimeOffset now, Action<string> emit)
    {
        if (_repeats == 0) return;
        int n = _repeats;
        _repeats = 0;
        Pass(string.Create(CultureInfo.InvariantCulture, $"(the line above repeated {n} {(n == 1 ? "time" : "times")})"), now, emit);
    }

    private void Pass(string line, DateTimeOffset now, Action<string> emit)
    {
        if (_tokensAt != default)
            _tokens = Math.Min(Burst, _tokens + (now - _tokensAt).TotalSeconds * LinesPerSecond);
        _tokensAt = now;
        if (_tokens < 1)
        {
            _dropped++;
            return;
        }
        if (_dropped > 0)
        {
            if (_tokens < 2) { _dropped++; return; }
            _tokens--;
            emit(Dropped());
            _dropped = 0;
        }
        _tokens--;
        emit(line);
    }

    private string Dropped() =>
        string.Create(CultureInfo.InvariantCulture, $"({_dropped} lines left out: more than {LinesPerSecond} a second)");
}
