using Stardrift.Host.Input;

namespace Stardrift.Game.Replays;

/// <summary>Feeds a replay's frames to a world's input door, one per world frame, and says how far it has come.</summary>
public sealed class ReplayFrames : IFrameSource
{
    private readonly IReadOnlyList<FrameInput> _frames;

    public ReplayFrames(IReadOnlyList<FrameInput> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _frames = frames;
    }

    /// <summary>Frames handed out so far.</summary>
    public int Played { get; private set; }

    public int Count => _frames.Count;

    /// <summary>Every frame has been handed out.</summary>
    public bool AtEnd => Played >= _frames.Count;

    public bool TryNext(out FrameInput frame)
    {
        if (Played >= _frames.Count)
        {
            frame = default;
            return false;
        }
        frame = _frames[Played++];
        return true;
    }
}
