using System.Globalization;

namespace Stardrift.Desktop;

/// <summary>Frame times of a run: the time from one shown frame to the next, and the work done inside it.</summary>
public sealed class FrameStats
{
    private double _sumFrame, _worstFrame, _sumWork, _worstWork;
    private int _count;

    public void Add(double frameMs, double workMs)
    {
        _sumFrame += frameMs;
        _worstFrame = Math.Max(_worstFrame, frameMs);
        _sumWork += workMs;
        _worstWork = Math.Max(_worstWork, workMs);
        _count++;
    }

    public int Count => _count;
    public double MeanFrameMs => _count == 0 ? 0 : _sumFrame / _count;

    public string Summary(int frames) => _count == 0
        ? $"{frames} frames"
        : string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames: frame time mean {MeanFrameMs:F2} ms, worst {_worstFrame:F2} ms ({1000.0 / Math.Max(0.001, MeanFrameMs):F1} fps); work per frame mean {_sumWork / _count:F2} ms, worst {_worstWork:F2} ms");
}
