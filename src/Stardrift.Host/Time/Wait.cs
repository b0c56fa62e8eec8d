namespace Stardrift.Host.Time;

/// <summary>What a timed sequence waits for between its steps. A struct, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, RealSeconds }

    internal readonly Kind What;
    internal readonly float Amount;

    private Wait(Kind kind, float amount)
    {
        What = kind;
        Amount = amount;
    }

    /// <summary>Waits until the next frame (not while the time scale is 0).</summary>
    public static Wait NextFrame => default;

    /// <summary>Waits this many seconds of game time; frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Waits this many seconds of real time; runs on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);
}
