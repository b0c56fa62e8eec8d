using System.Diagnostics;
using System.Globalization;

namespace Stardrift.Desktop;

/// <summary>
/// Frame times of a run: the time from one shown frame to the next, and the work done inside it (input, the world's
/// frame, drawing and the swap; not the wait for the next frame's turn). Means and worsts are exact; the medians and
/// 99th percentiles come from a histogram with 1 % wide bins, so a run of any length keeps a fixed, small footprint.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame over this is one a player may see stutter.</summary>
    public const double SlowFrameMs = 20.0;

    private readonly Histogram _frames = new();
    private readonly Histogram _work = new();
    private int _slow;

    /// <summary>When the first frame was shown, counted from the process's start; null until it was.</summary>
    public TimeSpan? FirstFrame { get; private set; }

    public void Add(double frameMs, double workMs)
    {
        _frames.Add(frameMs);
        _work.Add(workMs);
        if (frameMs > SlowFrameMs) _slow++;
    }

    /// <summary>Notes the first frame as shown now.</summary>
    public void FirstFrameShown() => FirstFrame ??= SinceProcessStart();

    /// <summary>Time since the operating system started this process (the runtime's own start-up included).</summary>
    public static TimeSpan SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return TimeSpan.Zero;
        }
    }

    public int Count => _frames.Count;
    public double MeanFrameMs => _frames.Mean;
    public double MedianFrameMs => _frames.Percentile(0.5);
    public double P99FrameMs => _frames.Percentile(0.99);
    public double WorstFrameMs => _frames.Worst;
    public int SlowFrames => _slow;
    public double MeanWorkMs => _work.Mean;

    /// <summary>The window's summary: frame times and the work inside them.</summary>
    public string Summary(int frames) => _frames.Count == 0
        ? $"{frames} frames"
        : string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames: frame time mean {Time(MeanFrameMs)}, p50 {Time(MedianFrameMs)}, p99 {Time(P99FrameMs)}, worst {Time(WorstFrameMs)} ({1000.0 / Math.Max(0.001, MeanFrameMs):F1} fps), {_slow} over {SlowFrameMs:F0} ms; " +
            $"work per frame (input, world, drawing, swap) mean {Time(MeanWorkMs)}, p50 {Time(_work.Percentile(0.5))}, p99 {Time(_work.Percentile(0.99))}, worst {Time(_work.Worst)}{FirstFrameText()}");

    /// <summary>The headless summary: each frame is all work, and the run's speed against real time, by the clock and
    /// by the processor time the process used (<paramref name="cpuMs"/>, its compiler and collector threads
    /// included), which a busy machine does not stretch.</summary>
    public string HeadlessSummary(int frames, double frameSeconds, double cpuMs = double.NaN)
    {
        if (_frames.Count == 0) return $"{frames} frames";
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames: frame mean {Time(MeanFrameMs)}, p50 {Time(MedianFrameMs)}, p99 {Time(P99FrameMs)}, worst {Time(WorstFrameMs)}, {_slow} over {SlowFrameMs:F0} ms; {frameSeconds * 1000.0 / Math.Max(1e-6, MeanFrameMs):F0}x real time");
        if (!double.IsNaN(cpuMs))
        {
            double perFrame = cpuMs / _frames.Count;
            text += string.Create(CultureInfo.InvariantCulture,
                $" ({frameSeconds * 1000.0 / Math.Max(1e-6, perFrame):F0}x by processor time, {Time(perFrame)} a frame)");
        }
        return text + FirstFrameText();
    }

    /// <summary>Processor time this process has used so far, in milliseconds.</summary>
    public static double ProcessorMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>What the window's run held in memory: the process's peak and the collector's heap and counts.</summary>
    public static string MemorySummary()
    {
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: process peak {self.PeakWorkingSet64 / 1048576.0:F0} MB, now {self.WorkingSet64 / 1048576.0:F0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2)");
    }

    private string FirstFrameText() => FirstFrame is { } first
        ? string.Create(CultureInfo.InvariantCulture, $"; first frame {first.TotalSeconds:F3} s after the process started")
        : "";

    /// <summary>Milliseconds as microseconds below one millisecond, so that fast frames do not read as zero.</summary>
    public static string Time(double ms) => ms < 1.0
        ? string.Create(CultureInfo.InvariantCulture, $"{ms * 1000.0:F1} µs")
        : string.Create(CultureInfo.InvariantCulture, $"{ms:F2} ms");

    /// <summary>Counts of times in bins 1 % wide, from 0.1 µs up; longer than the last bin lands in the last.</summary>
    private sealed class Histogram
    {
        private const double Smallest = 1e-4;        // ms
        private const double Step = 1.01;
        private static readonly double LogStep = Math.Log(Step);
        private readonly int[] _bins = new int[2200]; // up to about 0.1 µs × 1.01^2200, some hours
        private double _sum;

        public int Count { get; private set; }
        public double Worst { get; private set; }
        public double Mean => Count == 0 ? 0 : _sum / Count;

        public void Add(double ms)
        {
            if (double.IsNaN(ms) || ms < 0) ms = 0;
            _sum += ms;
            Count++;
            if (ms > Worst) Worst = ms;
            int bin = ms <= Smallest ? 0 : (int)Math.Min(_bins.Length - 1, Math.Log(ms / Smallest) / LogStep);
            _bins[bin]++;
        }

        /// <summary>The time below which the fraction <paramref name="p"/> of the frames fall (the bin's middle).</summary>
        public double Percentile(double p)
        {
            if (Count == 0) return 0;
            long rank = (long)Math.Ceiling(p * Count);
            long seen = 0;
            for (int i = 0; i < _bins.Length; i++)
            {
                seen += _bins[i];
                if (seen >= rank) return Math.Min(Worst, Smallest * Math.Pow(Step, i + 0.5));
            }
            return Worst;
        }
    }
}
