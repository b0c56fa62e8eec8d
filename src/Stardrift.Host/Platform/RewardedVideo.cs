using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Host.Platform;

/// <summary>How a rewarded video ended.</summary>
public enum VideoResult
{
    /// <summary>No video could be shown (no network, nothing to show).</summary>
    Failed = 0,

    /// <summary>The player closed the video before its end: no reward.</summary>
    Skipped = 1,

    /// <summary>Watched to the end: the reward is earned.</summary>
    Finished = 2,
}

/// <summary>What goes with a request to show a video: the callback that hears how it ended.</summary>
public sealed class VideoOptions
{
    /// <summary>Called once, on the main thread, with the video's result.</summary>
    public Action<VideoResult>? OnResult { get; set; }
}

/// <summary>The rewarded-video advert service. A placement of null is the service's default placement.</summary>
public interface IRewardedVideo
{
    /// <summary>Whether a video can be shown now for <paramref name="placementId"/>.</summary>
    bool IsReady(string? placementId = null);

    /// <summary>Plays a video for <paramref name="placementId"/>; the options' callback later hears once how it ended.</summary>
    void Show(string? placementId, VideoOptions options);
}

/// <summary>
/// Rewarded videos without a network: the game's own "video" of <see cref="Length"/> seconds, which the game shows
/// over everything while <see cref="IsShowing"/>. It runs on the world's real time, so it plays on while the game is
/// frozen at a time scale of 0. It finishes by itself, can be skipped once <see cref="CanSkip"/> (the screen's Skip
/// button calls <see cref="Skip"/>, which goes through the world's input door), and fails at once when <see cref="Offline"/>. Results are delivered at the start
/// of a frame, with its input, never from the middle of another object's step.
/// </summary>
public sealed class LocalRewardedVideo : IRewardedVideo, IDeliversResults
{
    private readonly World _world;
    private readonly GameClock _clock;
    private Action<VideoResult>? _callback;
    private double _startedAt;
    private bool _skipRequested;

    /// <summary>The stand-in for <paramref name="world"/>, on its clock and its input door.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="world"/> is null.</exception>
    public LocalRewardedVideo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _clock = world.Clock;
    }

    /// <summary>Seconds a video plays.</summary>
    public float Length { get; set; } = 5f;

    /// <summary>Seconds into a video from which it may be skipped.</summary>
    public float SkippableAfter { get; set; } = 2f;

    /// <summary>
    /// Without a network every video fails at once. Videos still look ready: like the real service, the stand-in
    /// finds out only when it tries to play one.
    /// </summary>
    public bool Offline { get; set; }

    /// <summary>False when there is no video to offer: nothing is ready and a show fails at once.</summary>
    public bool Available { get; set; } = true;

    /// <summary>A video is playing and takes the whole screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The placement of the video playing, or of the last one played (null: the default placement).</summary>
    public string? Placement { get; private set; }

    /// <summary>Real seconds the video playing has run, up to its <see cref="Length"/>; 0 when none plays.</summary>
    public float Elapsed => IsShowing ? (float)Math.Min(Length, _clock.UnscaledTimeExact - _startedAt) : 0f;

    /// <summary>The countdown: real seconds until the video playing ends by itself; 0 when none plays.</summary>
    public float SecondsLeft => IsShowing ? MathF.Max(0f, Length - Elapsed) : 0f;

    /// <summary>The video playing may be skipped now.</summary>
    public bool CanSkip => IsShowing && !_skipRequested && Elapsed >= SkippableAfter;

    /// <summary>How often the game asked whether a video is ready, and for which placement it asked last.</summary>
    public int ReadyQuestions { get; private set; }
    /// <summary>The placement the game asked about last in <see cref="IsReady"/> (null: the default placement).</summary>
    public string? LastAskedPlacement { get; private set; }

    /// <summary>Requests to show a video, played or failed.</summary>
    public int ShowRequests { get; private set; }

    /// <summary>Counts the question; a video is ready while <see cref="Available"/> and none is playing (even <see cref="Offline"/>).</summary>
    public bool IsReady(string? placementId = null)
    {
        ReadyQuestions++;
        LastAskedPlacement = placementId;
        return Available && !IsShowing;
    }

    /// <summary>
    /// Starts the video; its callback hears <see cref="VideoResult.Finished"/> or <see cref="VideoResult.Skipped"/> at the
    /// start of a later frame. While offline, unavailable or already showing, the callback hears
    /// <see cref="VideoResult.Failed"/> at once, before this returns, and the video playing goes on.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="options"/> is null.</exception>
    public void Show(string? placementId, VideoOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ShowRequests++;
        if (Offline || !Available || IsShowing)
        {
            // One video at a time; the one playing goes on.
            options.OnResult?.Invoke(VideoResult.Failed);
            return;
        }
        IsShowing = true;
        Placement = placementId;
        _callback = options.OnResult;
        _startedAt = _clock.UnscaledTimeExact;
        _skipRequested = false;
    }

    /// <summary>The player closes the video; true when that was allowed. It ends with the next frame's input.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        _skipRequested = true;
        // The skip reaches the video through the world's input door, so a replay skips on the same frame.
        _world.Door.FeedVideoSkip();
        return true;
    }

    /// <summary>Once a frame, with its input: ends a skipped or finished video and tells its callback.</summary>
    void IDeliversResults.DeliverResults()
    {
        if (!IsShowing) return;
        VideoResult result;
        if (_world.Door.VideoSkipRequested && Elapsed >= SkippableAfter) result = VideoResult.Skipped;
        else if (_clock.UnscaledTimeExact - _startedAt >= Length) result = VideoResult.Finished;
        else return;

        var callback = _callback;
        IsShowing = false;
        _callback = null;
        _skipRequested = false;
        if (callback == null) return;
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            // The result handler belongs to a behaviour as a rule: it is reported like any of its hooks.
            if (callback.Target is Behaviour b && !b.Object.IsRemoved) b.World.Hooks.Report(b, "video result", e);
            else _world.Log.Write($"Error in a video result handler: {e.GetType().Name}: {e.Message}");
        }
    }
}
