namespace Stardrift.Host.Input;

/// <summary>
/// The keys the game and the window know about, and the gamepad's buttons. A key's number is its bit in
/// <see cref="FrameInput.Keys"/>, so there can be at most 64 keys and new keys go before <see cref="Count"/>.
/// </summary>
public enum Key
{
    /// <summary>No key: the value of an unset binding.</summary>
    None,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>The W key (up, in the letter keys' cross).</summary>
    W,
    /// <summary>The A key (left, in the letter keys' cross).</summary>
    A,
    /// <summary>The S key (down, in the letter keys' cross).</summary>
    S,
    /// <summary>The D key (right, in the letter keys' cross).</summary>
    D,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Enter (return) key.</summary>
    Enter,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The gamepad's bottom face button.</summary>
    PadSouth,
    /// <summary>The gamepad's right face button.</summary>
    PadEast,
    /// <summary>The gamepad's left face button.</summary>
    PadWest,
    /// <summary>The gamepad's top face button.</summary>
    PadNorth,
    /// <summary>The gamepad's start button (the right one of the middle pair).</summary>
    PadStart,
    /// <summary>The gamepad's select button (the left one of the middle pair).</summary>
    PadSelect,
    /// <summary>Up on the gamepad's direction pad.</summary>
    PadUp,
    /// <summary>Down on the gamepad's direction pad.</summary>
    PadDown,
    /// <summary>Left on the gamepad's direction pad.</summary>
    PadLeft,
    /// <summary>Right on the gamepad's direction pad.</summary>
    PadRight,
    /// <summary>The gamepad's left front shoulder button.</summary>
    PadLeftShoulder,
    /// <summary>The gamepad's right front shoulder button.</summary>
    PadRightShoulder,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Control key.</summary>
    LeftControl,
    /// <summary>The right Control key.</summary>
    RightControl,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The 0 key of the top row.</summary>
    Digit0,
    /// <summary>The 1 key of the top row.</summary>
    Digit1,
    /// <summary>The 2 key of the top row.</summary>
    Digit2,
    /// <summary>The 3 key of the top row.</summary>
    Digit3,
    /// <summary>The 4 key of the top row.</summary>
    Digit4,
    /// <summary>The 5 key of the top row.</summary>
    Digit5,
    /// <summary>The 6 key of the top row.</summary>
    Digit6,
    /// <summary>The 7 key of the top row.</summary>
    Digit7,
    /// <summary>The 8 key of the top row.</summary>
    Digit8,
    /// <summary>The 9 key of the top row.</summary>
    Digit9,
    /// <summary>Not a key: the number of keys, for arrays indexed by key.</summary>
    Count,
}

/// <summary>Where a touch is in its life during the frame it is read.</summary>
public enum TouchPhase : byte
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame; this is the touch's last frame.</summary>
    Ended,
    /// <summary>The system took the touch away (the pointer is never cancelled, so the host itself never reports this).</summary>
    Canceled,
}

/// <summary>One finger on the screen in the frame it is read; the mouse pointer held down is finger 0.</summary>
public struct Touch
{
    /// <summary>Which finger: the same number for as long as the finger stays down (the pointer is always 0).</summary>
    public int FingerId;
    /// <summary>Where the touch is in its life this frame.</summary>
    public TouchPhase Phase;
    /// <summary>Screen pixels, origin at the bottom-left of the game's screen.</summary>
    public System.Numerics.Vector2 Position;
    /// <summary>How far the touch moved since the last frame, in screen pixels; zero in the frame it began.</summary>
    public System.Numerics.Vector2 DeltaPosition;
}
