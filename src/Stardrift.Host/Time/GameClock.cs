namespace Stardrift.Host.Time;

/// <summary>The world's clock. Time advances only when the world is stepped.</summary>
public sealed class GameClock
{
    /// <summary>The physics tick: 50 per second of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the world accepts; longer frames are cut to this.</summary>
    public const float MaxFrameTime = 0.25f;

    private float _timeScale = 1f;

    /// <summary>Game time in seconds since the world started (scaled).</summary>
    public double TimeExact { get; internal set; }
    /// <summary>Game time in seconds since the world started (scaled), as a float for game code; <see cref="TimeExact"/> keeps the precision.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Real time in seconds since the world started (not scaled).</summary>
    public double UnscaledTimeExact { get; internal set; }
    /// <summary>Real time in seconds since the world started, as a float; <see cref="UnscaledTimeExact"/> keeps the precision.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>The scaled length of this frame, or the tick's 0.02 s inside a physics step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The length of this frame in real seconds, after the cut to <see cref="MaxFrameTime"/>, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>How many frames the world has stepped; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>0 pauses physics, timed calls and timed sequences; 1 runs.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The time scale is 0: physics, timed calls and timed sequences on game time stand still.</summary>
    public bool Paused => _timeScale == 0f;

    private float _speed = 1f;

    /// <summary>The player's game speed, 0.5 to 1: game time runs this much slower than real time on top of the time
    /// scale (for players who need more time; a run's record says which speed it was played at).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 1f);
    }

    /// <summary>A new frame of <paramref name="frameSeconds"/> real seconds, cut to <see cref="MaxFrameTime"/>: real
    /// time advances by it, game time by it times the time scale.</summary>
    internal void BeginFrame(float frameSeconds)
    {
        float dt = Math.Clamp(float.IsNaN(frameSeconds) ? 0f : frameSeconds, 0f, MaxFrameTime);
        float scaled = dt * _timeScale * _speed;
        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTimeExact += dt;
        TimeExact += scaled;
        DeltaTime = scaled;
    }
}
