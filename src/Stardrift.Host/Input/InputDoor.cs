namespace Stardrift.Host.Input;

/// <summary>
/// The world's one door for the outside: every frame takes in its length, keys, pointer, stick, screen size and
/// one-off events and the outside services' answers here, first thing in the frame, and nowhere else. Live, the door reads what the window or a test fed
/// into <see cref="InputState"/> and <see cref="Platform.PlatformInfo"/> and hands the frame to the
/// <see cref="Recorder"/>; playing back, a <see cref="Source"/> supplies the frames instead and
/// everything fed from outside is ignored. Either way the world sees the same <see cref="Current"/> frame.
/// </summary>
public sealed class InputDoor
{
    private readonly World _world;
    private FrameEvents _fedEvents;
    private FrameInput _current;
    private bool _sourceEnded;

    internal InputDoor(World world) => _world = world;

    /// <summary>Hears every frame's input; null records nothing.</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>Supplies the frames while a replay plays; null takes the live input.</summary>
    public IFrameSource? Source { get; set; }

    /// <summary>The input of the frame running (or of the last one).</summary>
    public FrameInput Current => _current;

    /// <summary>The source has run out of frames: the frames since then took no input.</summary>
    public bool SourceEnded => _sourceEnded;

    /// <summary>Raised first thing in a frame whose input says the window went into the background.</summary>
    public event Action? FocusLost;

    /// <summary>The rewarded video playing was asked to skip during this frame.</summary>
    public bool VideoSkipRequested => (_current.Events & FrameEvents.VideoSkip) != 0;

    /// <summary>Between frames: the window went into the background.</summary>
    public void FeedFocusLost() => _fedEvents |= FrameEvents.FocusLost;

    /// <summary>Between frames: the player asked to skip the rewarded video playing.</summary>
    public void FeedVideoSkip() => _fedEvents |= FrameEvents.VideoSkip;

    /// <summary>First thing in a frame: takes the frame's input and returns the frame's length in seconds.</summary>
    internal float BeginFrame(float frameSeconds)
    {
        var input = _world.Input;
        var platform = _world.Platform;
        if (Source != null)
        {
            if (Source.TryNext(out var frame))
            {
                _current = frame;
            }
            else
            {
                // Past the end: time goes on with nothing held.
                _sourceEnded = true;
                _current = new FrameInput
                {
                    DeltaTime = _current.DeltaTime, ScreenWidth = platform.ScreenWidth, ScreenHeight = platform.ScreenHeight,
                };
            }
            input.Impose(in _current);
            if (_current.ScreenWidth > 0) platform.ScreenWidth = _current.ScreenWidth;
            if (_current.ScreenHeight > 0) platform.ScreenHeight = _current.ScreenHeight;
        }
        else
        {
            _current.DeltaTime = frameSeconds;
            _current.ScreenWidth = platform.ScreenWidth;
            _current.ScreenHeight = platform.ScreenHeight;
            _current.Events = _fedEvents & (FrameEvents.FocusLost | FrameEvents.VideoSkip);
            platform.ServicesDoor.Take(ref _current);
        }
        _fedEvents = FrameEvents.None;
        if ((_current.Events & FrameEvents.FocusLost) != 0) FocusLost?.Invoke();
        return _current.DeltaTime;
    }

    /// <summary>After the input is latched: notes what this frame holds, as the world reads it.</summary>
    internal void Latched()
    {
        if (Source == null) _world.Input.Capture(ref _current);
    }

    /// <summary>Last thing in a frame: the recorder hears the frame.</summary>
    internal void EndFrame() => Recorder?.Record(in _current);
}
