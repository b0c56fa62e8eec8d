using Stardrift.Host.Input;

namespace Stardrift.Game.Replays;

/// <summary>
/// Frame records, each written against the frame before it. A record starts with one byte: with its top bit set it
/// says "the previous frame again, (low seven bits + 1) times"; otherwise its bits say which fields follow, in this
/// order: 0x01 the frame length (a varint: 0 the exact 1/60 s, 1 a raw 32-bit float follows, n ≥ 2 a whole number of
/// tenths of a millisecond, given as 2 + the zigzag of its difference to the last such number), 0x02 the keys held (a varint of the bits that changed), 0x04 the pointer went down or up (no
/// payload), 0x08 the pointer moved, 0x10 the stick moved (each a pair, see <see cref="WritePair"/>), 0x20 the screen size (two varints), 0x40 the frame's events (one byte; with its answered bit, the number of the game services' answers and their
/// bits follow as two varints). A frame with
/// unchanged input therefore costs one byte for up to 128 frames.
/// </summary>
internal static class FrameCodec
{
    private const byte Repeat = 0x80;
    private const int MaxRepeat = 128;
    private const byte DeltaBit = 0x01, KeysBit = 0x02, PointerDownBit = 0x04, PointerMoveBit = 0x08, StickBit = 0x10,
        ScreenBit = 0x20, EventsBit = 0x40;

    /// <summary>The frame every recording is written against first: nothing held, the default screen.</summary>
    public static FrameInput Before => new() { DeltaTime = FrameInput.FixedFrame, ScreenWidth = 720, ScreenHeight = 1280 };

    public static void Write(ByteWriter w, IReadOnlyList<FrameInput> frames)
    {
        if (frames is RecordedFrames recorded)
        {
            w.Bytes(recorded.Records);
            return;
        }
        var writer = new Writer(w);
        for (int i = 0; i < frames.Count; i++) writer.Add(frames[i]);
        writer.Close();
    }

    /// <summary>
    /// Writes frame records one frame at a time, as a run is played: the bytes are those <see cref="Write"/> gives
    /// for the same frames, a frame that repeats the one before waiting in a count until it stops repeating.
    /// </summary>
    public sealed class Writer(ByteWriter w)
    {
        private FrameInput _prev = Before;
        private long _tenths;
        private int _repeats;

        public ByteWriter Bytes => w;

        public int Count { get; private set; }

        public void Add(in FrameInput f)
        {
            Count++;
            if (f == _prev)
            {
                if (++_repeats == MaxRepeat) Close();
                return;
            }
            Close();
            WriteChanged(w, in _prev, in f, ref _tenths);
            _prev = f;
        }

        /// <summary>The repeats still counted, as a record (nothing when there are none).</summary>
        public byte? PendingRepeat => _repeats == 0 ? null : (byte)(Repeat | (_repeats - 1));

        /// <summary>Writes the repeats still counted; the next frame starts a new record.</summary>
        public void Close()
        {
            if (_repeats == 0) return;
            w.Byte((byte)(Repeat | (_repeats - 1)));
            _repeats = 0;
        }

        public void Clear()
        {
            w.Clear();
            _prev = Before;
            _tenths = 0;
            _repeats = 0;
            Count = 0;
        }
    }

    private static void WriteChanged(ByteWriter w, in FrameInput prev, in FrameInput f, ref long tenths)
    {
        int mask = 0;
        if (BitConverter.SingleToUInt32Bits(f.DeltaTime) != BitConverter.SingleToUInt32Bits(prev.DeltaTime)) mask |= DeltaBit;
        if (f.Keys != prev.Keys) mask |= KeysBit;
        if (f.PointerDown != prev.PointerDown) mask |= PointerDownBit;
        if (!Same(f.PointerX, prev.PointerX) || !Same(f.PointerY, prev.PointerY)) mask |= PointerMoveBit;
        if (!Same(f.StickX, prev.StickX) || !Same(f.StickY, prev.StickY)) mask |= StickBit;
        if (f.ScreenWidth != prev.ScreenWidth || f.ScreenHeight != prev.ScreenHeight) mask |= ScreenBit;
        if (f.Events != prev.Events || f.Answers != prev.Answers || f.AnswerBits != prev.AnswerBits) mask |= EventsBit;
        w.Byte((byte)mask);
        if ((mask & DeltaBit) != 0) WriteDelta(w, f.DeltaTime, ref tenths);
        if ((mask & KeysBit) != 0) w.VarUInt(f.Keys ^ prev.Keys);
        if ((mask & PointerMoveBit) != 0) WritePair(w, prev.PointerX, prev.PointerY, f.PointerX, f.PointerY, PointerSteps);
        if ((mask & StickBit) != 0) WritePair(w, prev.StickX, prev.StickY, f.StickX, f.StickY, StickSteps);
        if ((mask & ScreenBit) != 0)
        {
            w.VarUInt((uint)f.ScreenWidth);
            w.VarUInt((uint)f.ScreenHeight);
        }
        if ((mask & EventsBit) != 0)
        {
            w.Byte((byte)f.Events);
            if ((f.Events & FrameEvents.Answered) != 0)
            {
                w.VarUInt(f.Answers);
                w.VarUInt(f.AnswerBits);
            }
        }
    }

    private const int PointerSteps = 8;     // a window's pointer sits on eighths of a pixel, or whole ones
    private const int StickSteps = 1024;

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    /// <summary>Whether <paramref name="v"/> is exactly a whole number of 1/<paramref name="steps"/>, and which.</summary>
    private static bool OnGrid(float v, int steps, out long k)
    {
        k = 0;
        if (!float.IsFinite(v) || Math.Abs(v) > 1 << 20) return false;
        double scaled = (double)v * steps;
        k = (long)Math.Round(scaled);
        return Same((float)(k / (double)steps), v);
    }

    /// <summary>
    /// A pair of floats against the previous pair: when all four lie on a grid of 1/<paramref name="steps"/> (as the
    /// window's pointer does), a zigzag varint of the x steps shifted left by one, then one of the y steps; otherwise
    /// the varint 1 and both floats raw.
    /// </summary>
    private static void WritePair(ByteWriter w, float px, float py, float x, float y, int steps)
    {
        if (OnGrid(px, steps, out long kpx) && OnGrid(py, steps, out long kpy) && OnGrid(x, steps, out long kx) && OnGrid(y, steps, out long ky))
        {
            long dx = kx - kpx;
            w.VarUInt((ulong)((dx << 1) ^ (dx >> 63)) << 1);
            w.VarInt(ky - kpy);
            return;
        }
        w.VarUInt(1);
        w.Float(x);
        w.Float(y);
    }

    private static (float X, float Y) ReadPair(ref ByteReader r, float px, float py, int steps, float limit, string what)
    {
        ulong code = r.VarUInt64();
        float x, y;
        if ((code & 1) != 0)
        {
            if (code != 1) throw new ReplayFormatException($"{what} is written wrongly");
            x = r.Float();
            y = r.Float();
        }
        else
        {
            if (!OnGrid(px, steps, out long kpx) || !OnGrid(py, steps, out long kpy)) throw new ReplayFormatException($"{what} moves from a place it cannot move from");
            ulong z = code >> 1;
            long dx = (long)(z >> 1) ^ -(long)(z & 1);
            long dy = r.VarInt();
            x = (float)((kpx + dx) / (double)steps);
            y = (float)((kpy + dy) / (double)steps);
        }
        if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > limit || Math.Abs(y) > limit)
            throw new ReplayFormatException($"{what} leaves its range");
        return (x, y);
    }

    private static void WriteDelta(ByteWriter w, float dt, ref long lastTenths)
    {
        if (BitConverter.SingleToUInt32Bits(dt) == BitConverter.SingleToUInt32Bits(FrameInput.FixedFrame))
        {
            w.VarUInt(0);
            return;
        }
        if (dt >= 0f && dt <= Host.Time.GameClock.MaxFrameTime)
        {
            uint tenths = (uint)MathF.Round(dt / FrameInput.DeltaStep);
            if (BitConverter.SingleToUInt32Bits(DeltaFromTenths(tenths)) == BitConverter.SingleToUInt32Bits(dt))
            {
                long d = tenths - lastTenths;
                w.VarUInt(2 + (ulong)((d << 1) ^ (d >> 63)));
                lastTenths = tenths;
                return;
            }
        }
        w.VarUInt(1);
        w.UInt32(BitConverter.SingleToUInt32Bits(dt));
    }

    private static float DeltaFromTenths(uint tenths) => (float)(tenths / 10_000.0);

    /// <summary>Reads <paramref name="count"/> frames' records, checking every one, and keeps none of the frames.</summary>
    public static void Skip(ref ByteReader r, int count)
    {
        var at = new Reading();
        for (int i = 0; i < count;) i += ReadRecord(ref r, ref at, count - i);
    }

    /// <summary>Where reading the records has come to: the frame last read and the last frame length in tenths.</summary>
    public struct Reading()
    {
        public FrameInput Frame = Before;
        public long Tenths;
    }

    /// <summary>
    /// Reads one record into <paramref name="at"/> and says how many frames it stands for (the repeats of the frame
    /// before, or the one changed frame); at most <paramref name="left"/>.
    /// </summary>
    public static int ReadRecord(ref ByteReader r, ref Reading at, int left)
    {
        byte head = r.Byte();
        if ((head & Repeat) != 0)
        {
            int run = (head & 0x7F) + 1;
            if (run > left) throw new ReplayFormatException("its frame records run past the frame count");
            return run;
        }
        var f = at.Frame;
        if ((head & DeltaBit) != 0) f.DeltaTime = ReadDelta(ref r, ref at.Tenths);
        if ((head & KeysBit) != 0)
        {
            f.Keys ^= r.VarUInt64();
            if ((int)Key.Count < 64 && (f.Keys >> (int)Key.Count) != 0) throw new ReplayFormatException("a frame holds a key the game does not know");
        }
        if ((head & PointerDownBit) != 0) f.PointerDown = !f.PointerDown;
        if ((head & PointerMoveBit) != 0) (f.PointerX, f.PointerY) = ReadPair(ref r, f.PointerX, f.PointerY, PointerSteps, 1e6f, "the pointer");
        if ((head & StickBit) != 0) (f.StickX, f.StickY) = ReadPair(ref r, f.StickX, f.StickY, StickSteps, 16f, "the stick");
        if ((head & ScreenBit) != 0)
        {
            f.ScreenWidth = ScreenSide(r.VarUInt());
            f.ScreenHeight = ScreenSide(r.VarUInt());
        }
        if ((head & EventsBit) != 0)
        {
            byte e = r.Byte();
            if ((e & ~(int)FrameEvents.All) != 0) throw new ReplayFormatException("a frame has an event the game does not know");
            f.Events = (FrameEvents)e;
            f.Answers = 0;
            f.AnswerBits = 0;
            if ((f.Events & FrameEvents.Answered) != 0)
            {
                int answers = r.Count(FrameInput.MaxAnswers, "a frame's number of answers");
                uint bits = r.VarUInt();
                if (answers == 0 || (answers < 32 && bits >> answers != 0)) throw new ReplayFormatException("a frame's answers are written wrongly");
                f.Answers = (byte)answers;
                f.AnswerBits = bits;
            }
        }
        at.Frame = f;
        return 1;
    }

    private static float ReadDelta(ref ByteReader r, ref long lastTenths)
    {
        ulong code = r.VarUInt64();
        if (code == 0) return FrameInput.FixedFrame;
        if (code == 1) return BitConverter.UInt32BitsToSingle(r.UInt32());
        ulong z = code - 2;
        long tenths = lastTenths + ((long)(z >> 1) ^ -(long)(z & 1));
        if (tenths < 0 || tenths > 2_500) throw new ReplayFormatException("a frame is longer than a quarter of a second or shorter than none");
        lastTenths = tenths;
        return DeltaFromTenths((uint)tenths);
    }

    private static int ScreenSide(uint pixels)
    {
        if (pixels < 1 || pixels > 16_384) throw new ReplayFormatException("a frame has an impossible screen size");
        return (int)pixels;
    }
}
