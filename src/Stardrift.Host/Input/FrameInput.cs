using System.Numerics;

namespace Stardrift.Host.Input;

/// <summary>
/// Everything from outside that one world frame takes in, in the exact form the world uses it: the frame's length,
/// the keys held, the pointer, the stick, the game's screen size and the frame's one-off events, exactly as the world
/// read them, so that a recording of them plays back to the very same frame, bit for bit.
/// </summary>
public struct FrameInput : IEquatable<FrameInput>
{
    /// <summary>Frame lengths other than the fixed step are kept in tenths of a millisecond.</summary>
    public const float DeltaStep = 1f / 10_000f;

    /// <summary>The exact frame of a fixed-step run: 1/60 s.</summary>
    public const float FixedFrame = 1f / 60f;

    /// <summary>The frame's length in seconds as it was handed to the world (the world cuts it to 0 … 0.25 s).</summary>
    public float DeltaTime;

    /// <summary>One bit per <see cref="Key"/> held this frame (bit n is key n; the keys must stay fewer than 64).</summary>
    public ulong Keys;

    /// <summary>The pointer is down (held) this frame.</summary>
    public bool PointerDown;

    /// <summary>The pointer in screen pixels from the bottom-left.</summary>
    public float PointerX, PointerY;

    /// <summary>The stick as fed, before its dead zone.</summary>
    public float StickX, StickY;

    /// <summary>The game's screen in pixels.</summary>
    public int ScreenWidth, ScreenHeight;

    /// <summary>One-off events of this frame.</summary>
    public FrameEvents Events;

    /// <summary>The most answers of the game services one frame hands on; later ones wait for the next frame.</summary>
    public const int MaxAnswers = 32;

    /// <summary>How many of the game's oldest requests to its services are answered this frame (0 to <see cref="MaxAnswers"/>).</summary>
    public byte Answers;

    /// <summary>Those answers, the oldest in bit 0: 1 it worked, 0 it did not.</summary>
    public uint AnswerBits;

    /// <summary>The pointer as a point: <see cref="PointerX"/>, <see cref="PointerY"/>.</summary>
    public readonly Vector2 Pointer => new(PointerX, PointerY);

    /// <summary>The stick as a vector: <see cref="StickX"/>, <see cref="StickY"/>.</summary>
    public readonly Vector2 Stick => new(StickX, StickY);

    /// <summary>The key's bit is set in <see cref="Keys"/>.</summary>
    public readonly bool IsHeld(Key key) => (Keys & (1UL << (int)key)) != 0;

    /// <summary>
    /// A measured frame length rounded to 0.1 ms, which a recording keeps in a byte or two; the exact fixed step stays
    /// as it is. The window rounds its frame times with this before it steps the world.
    /// </summary>
    public static float RoundDelta(float seconds)
    {
        if (seconds == FixedFrame || float.IsNaN(seconds)) return seconds;
        float cut = Math.Clamp(seconds, 0f, Time.GameClock.MaxFrameTime);
        return (float)(MathF.Round(cut / DeltaStep) / 10_000.0);
    }

    /// <summary>Two frames are equal when every field is the same bit for bit (so NaN equals NaN and 0 differs from -0).</summary>
    public readonly bool Equals(FrameInput other) =>
        Same(DeltaTime, other.DeltaTime) && Keys == other.Keys && PointerDown == other.PointerDown &&
        Same(PointerX, other.PointerX) && Same(PointerY, other.PointerY) && Same(StickX, other.StickX) && Same(StickY, other.StickY) &&
        ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight && Events == other.Events &&
        Answers == other.Answers && AnswerBits == other.AnswerBits;

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is FrameInput f && Equals(f);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(DeltaTime, Keys, PointerX, PointerY, StickX, StickY, ScreenWidth, (int)Events + (Answers << 8) + (int)AnswerBits * 31);

    /// <summary>Bit-for-bit equality, as <see cref="Equals(FrameInput)"/>.</summary>
    public static bool operator ==(FrameInput a, FrameInput b) => a.Equals(b);

    /// <summary>Not bit-for-bit equal, as <see cref="Equals(FrameInput)"/>.</summary>
    public static bool operator !=(FrameInput a, FrameInput b) => !a.Equals(b);

    /// <summary>One line for the log and test messages: the frame's length, keys as hex bits, pointer, stick, screen, events and answers.</summary>
    public override readonly string ToString() =>
        $"dt {DeltaTime:0.####} keys {Keys:x} pointer {(PointerDown ? "down" : "up")} ({Pointer.X:0.###}, {Pointer.Y:0.###}) stick ({Stick.X:0.###}, {Stick.Y:0.###}) screen {ScreenWidth}x{ScreenHeight} events {Events} answers {Answers}:{AnswerBits:x}";
}

/// <summary>One-off things that happen to a frame from outside.</summary>
[Flags]
public enum FrameEvents : byte
{
    /// <summary>Nothing happened.</summary>
    None = 0,

    /// <summary>The window went into the background before this frame.</summary>
    FocusLost = 1,

    /// <summary>The player asked to skip the rewarded video playing.</summary>
    VideoSkip = 2,

    /// <summary>The game services say the player is signed in, from this frame on.</summary>
    SignedIn = 4,

    /// <summary>The game services say nobody is signed in, from this frame on.</summary>
    SignedOut = 8,

    /// <summary>The game services answer requests this frame (<see cref="FrameInput.Answers"/>).</summary>
    Answered = 16,

    /// <summary>Every event the format knows.</summary>
    All = FocusLost | VideoSkip | SignedIn | SignedOut | Answered,
}

/// <summary>Hears every frame's input once the frame has taken it in (a run recorder).</summary>
public interface IFrameRecorder
{
    /// <summary>Called last thing in every frame with the input the frame used.</summary>
    void Record(in FrameInput frame);
}

/// <summary>Supplies every frame's input instead of the window or a test (a replay playing back).</summary>
public interface IFrameSource
{
    /// <summary>The next frame's input; false once the source has no more frames (the frame then gets no input).</summary>
    bool TryNext(out FrameInput frame);
}
