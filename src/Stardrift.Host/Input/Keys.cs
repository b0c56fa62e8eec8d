namespace Stardrift.Host.Input;

/// <summary>The keys the game and the window know about, and the gamepad's buttons.</summary>
public enum Key
{
    None, Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape, Tab, Backspace, P, M, F11, Q, E,
    /// <summary>The gamepad's four face buttons by where they sit, and its start and select buttons.</summary>
    PadSouth, PadEast, PadWest, PadNorth, PadStart, PadSelect,
    /// <summary>The gamepad's direction pad and its two front shoulder buttons.</summary>
    PadUp, PadDown, PadLeft, PadRight, PadLeftShoulder, PadRightShoulder,
    LeftShift, RightShift, LeftControl, RightControl,
    B, C, F, G, H, I, J, K, L, N, O, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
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
