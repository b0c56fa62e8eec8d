/*
 * Packs numbers and text into a compact byte stream and reads them back in the same order. On both
 * sides a Take method claims the next bytes and moves the position on, and the other reads and
 * writes go through it. The stream holds no field tags or types, so a reader must call the
 * counterparts of the writer's calls in the same sequence. The reader is a struct with its own
 * position: pass it by ref, or the caller's copy stays behind.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stardrift.Game.Replays;

/// <summary>A growing little-endian byte buffer with varints (LEB128) and zigzag varints.</summary>
internal sealed class ByteWriter
{
    private byte[] _buffer;
    private int _length;

    public ByteWriter(int capacity = 1024) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    /// <summary>
    /// A view of the live buffer: a later write may move to a new array, and writing after Clear
    /// overwrites these bytes.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>Forgets what was written and keeps the buffer for what comes next.</summary>
    public void Clear() => _length = 0;

    /// <summary>
    /// The span can hold old bytes after Clear, so the caller must fill all of it, and before the
    /// next Take, which may replace the array.
    /// </summary>
    private Span<byte> Take(int n)
    {
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
        var s = _buffer.AsSpan(_length, n);
        _length += n;
        return s;
    }

    public void Byte(byte b) => Take(1)[0] = b;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);

    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void VarUInt(ulong v)
    {
        // Seven bits a byte, lowest first, the top bit meaning more follow: 300 gives 0xAC, then
        // 0x02.
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void VarUInt(uint v) => VarUInt((ulong)v);

    /// <summary>
    /// Zigzag keeps small negatives short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void String(string s)
    {
        // The prefix counts UTF-8 bytes, not chars, because the reader slices by bytes.
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; anything short or out of range is a <see cref="ReplayFormatException"/>.</summary>
internal ref struct ByteReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    public ByteReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _at = 0;
    }

    public readonly int Position => _at;

    public readonly int Remaining => _data.Length - _at;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with what remains avoids the overflow _at + n could have, and a refused read
        // leaves the position unmoved.
        if (n < 0 || n > _data.Length - _at) throw new ReplayFormatException("it ends in the middle of a record");
        var s = _data.Slice(_at, n);
        _at += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public ulong VarUInt64()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            // The tenth byte has room for bit 63 alone; anything above 1 would lose bits or run
            // on.
            if (shift == 63 && b > 1) break;
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayFormatException("a number in it is too long");
    }

    public uint VarUInt()
    {
        ulong v = VarUInt64();
        if (v > uint.MaxValue) throw new ReplayFormatException("a number in it is out of range");
        return (uint)v;
    }

    public long VarInt()
    {
        ulong z = VarUInt64();
        // Undoes the zigzag: 3 gives 1 ^ -1, which is -2.
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>A zigzag varint that must fit an int.</summary>
    public int Int()
    {
        long v = VarInt();
        if (v < int.MinValue || v > int.MaxValue) throw new ReplayFormatException("a number in it is out of range");
        return (int)v;
    }

    /// <summary>A varint of at most <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        uint v = VarUInt();
        // Checked before the cast, so the result lies between 0 and max.
        if (v > max) throw new ReplayFormatException($"{what} is larger than a replay can hold");
        return (int)v;
    }

    public string String(int maxBytes, string what)
    {
        int n = Count(maxBytes, what);
        try
        {
            // Strict decoding throws on malformed UTF-8 instead of putting in replacement
            // characters; a short read already throws ReplayFormatException and passes the catch.
            return StrictUtf8.GetString(Take(n));
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException($"{what} is not valid text");
        }
    }
}

/// <summary>A replay's bytes break the format; the message completes "The replay file is damaged: …".</summary>
internal sealed class ReplayFormatException(string message) : Exception(message);
