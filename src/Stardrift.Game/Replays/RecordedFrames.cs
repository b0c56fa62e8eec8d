using System.Collections;
using Stardrift.Host.Input;

namespace Stardrift.Game.Replays;

/// <summary>
/// A run's frames kept as the replay file's frame records: a byte for up to 128 frames of unchanged input and a few
/// bytes for a frame that changed, where every frame's whole input would take 56 bytes (12 MB for an hour of play).
/// Frames are read back as they are asked for: asking in order reads one record at a time; asking for a frame before
/// the last one asked reads again from the first.
/// </summary>
public sealed class RecordedFrames : IReadOnlyList<FrameInput>
{
    private readonly byte[] _records;
    // The reader last used; taken while it reads, so that two threads asking at once never share one.
    private Cursor? _cursor;

    private RecordedFrames(byte[] records, int count)
    {
        _records = records;
        Count = count;
    }

    /// <summary>The frames a writer has taken so far, the repeats it still counts included.</summary>
    internal static RecordedFrames Of(FrameCodec.Writer writer)
    {
        var written = writer.Bytes.Written;
        byte? pending = writer.PendingRepeat;
        var records = new byte[written.Length + (pending == null ? 0 : 1)];
        written.CopyTo(records);
        if (pending != null) records[^1] = pending.Value;
        return new RecordedFrames(records, writer.Count);
    }

    /// <summary>Records already checked (a replay file's), of <paramref name="count"/> frames.</summary>
    internal static RecordedFrames Read(ReadOnlySpan<byte> records, int count) => new(records.ToArray(), count);

    internal ReadOnlySpan<byte> Records => _records;

    /// <summary>The bytes the frames take.</summary>
    public int ByteCount => _records.Length;

    public int Count { get; }

    public FrameInput this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            var cursor = Interlocked.Exchange(ref _cursor, null) ?? new Cursor();
            var frame = cursor.MoveTo(_records, index, Count);
            Volatile.Write(ref _cursor, cursor);
            return frame;
        }
    }

    public IEnumerator<FrameInput> GetEnumerator()
    {
        var cursor = new Cursor();
        for (int i = 0; i < Count; i++) yield return cursor.MoveTo(_records, i, Count);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class Cursor
    {
        private FrameCodec.Reading _at = new();
        private int _offset;
        // The frames the record last read stands for: _first up to, not including, _end.
        private int _first, _end;

        public FrameInput MoveTo(byte[] records, int index, int count)
        {
            if (index < _first)
            {
                _at = new FrameCodec.Reading();
                _offset = _first = _end = 0;
            }
            while (index >= _end)
            {
                var r = new ByteReader(records.AsSpan(_offset));
                int run = FrameCodec.ReadRecord(ref r, ref _at, count - _end);
                _offset += r.Position;
                _first = _end;
                _end += run;
            }
            return _at.Frame;
        }
    }
}
