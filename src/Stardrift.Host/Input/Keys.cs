namespace Stardrift.Host.Input;

/// <summary>The keys the game and the window know about, and the gamepad's buttons.</summary>
public enum Key
{
    None, Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape, Tab, Backspace, P, M, F11, Q, E,
    /// <summary>The gamepad's four face buttons by where they sit, and its start and select buttons.</summary>
    PadSouth, PadEast, PadWest, PadNorth, PadStart, PadSelect,
    Count,
}

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    /// <summary>Screen pixels, origin at the bottom-left of the game's screen.</summary>
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
}
