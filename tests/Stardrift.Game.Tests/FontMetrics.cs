/*
 * Computes text widths from the raw bytes of the game's TTF files. Load finds a font by climbing
 * from the test folder, and the constructor locates its tables, walks the character map and stores
 * one whole-pixel advance per codepoint. After that Width only adds up stored advances and scales
 * them. All numbers in the files are big-endian and all positions are byte offsets.
 */
using System.Buffers.Binary;

namespace Stardrift.Game.Tests;

/// <summary>
/// The widths the window's text comes out at, read from the game's own TTF fonts without a window: each glyph's
/// advance at the window's font size of 64 pixels (cut to whole pixels, as the window's font loader does), scaled to
/// the size asked for, with the window's spacing of a 64th of the size between letters.
/// </summary>
public sealed class FontMetrics
{
    private const int BaseSize = 64;

    /// <summary>
    /// Codepoint to advance in pixels at BaseSize; filled only by the constructor.
    /// </summary>
    private readonly Dictionary<int, int> _advance = new();

    private FontMetrics(byte[] ttf)
    {
        var tables = Tables(ttf);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(tables["head"] + 18));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(tables["hhea"] + 34));
        int hmtx = tables["hmtx"];
        foreach (var (codepoint, glyph) in CharacterMap(ttf, tables["cmap"]))
        {
            // The metrics table may hold fewer entries than there are glyphs; the glyphs beyond it
            // share the last entry's advance.
            int entry = Math.Min(glyph, metrics - 1);
            int units = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + entry * 4));
            // The cast cuts the fraction: 1303 units at 2048 per em give 40.7, stored as 40.
            _advance[codepoint] = (int)(units * (float)BaseSize / unitsPerEm);
        }
    }

    public static FontMetrics Regular { get; } = Load("DejaVuSans.ttf");
    public static FontMetrics Bold { get; } = Load("DejaVuSans-Bold.ttf");

    public static FontMetrics For(bool bold) => bold ? Bold : Regular;

    /// <summary>The width of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Width(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return 0f;
        int sum = 0;
        // A character the font lacks counts as a question mark. A surrogate pair is two chars and
        // therefore counts twice.
        foreach (char c in text) sum += _advance.TryGetValue(c, out int a) ? a : _advance.GetValueOrDefault('?');
        // Spacing falls between letters only. Advances of 40 and 31 at size 32 give 71 * 32 / 64 =
        // 35.5, plus one gap of 0.5, so 36.
        return sum * size / BaseSize + (text.Length - 1) * size / BaseSize;
    }

    private static FontMetrics Load(string file)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "src", "Stardrift.Desktop", "Assets", "Fonts", file))) dir = dir.Parent;
        if (dir == null) throw new FileNotFoundException("the game's font is not above the test folder", file);
        return new FontMetrics(File.ReadAllBytes(Path.Combine(dir.FullName, "src", "Stardrift.Desktop", "Assets", "Fonts", file)));
    }

    private static Dictionary<string, int> Tables(byte[] ttf)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // The table records follow a 12-byte header and take 16 bytes each: the tag first, the
            // table's offset from the start of the file at byte 8.
            int record = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(ttf, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 8));
        }
        return tables;
    }

    /// <summary>The Unicode (format 4) map of the font: every codepoint of the basic plane it has, with its glyph.</summary>
    private static IEnumerable<(int Codepoint, int Glyph)> CharacterMap(byte[] ttf, int cmap)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(record));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(record + 2));
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 4));
            // Only the Windows Unicode subtable in format 4 is read. A font without one yields
            // nothing, and its widths all come out as 0.
            if (platform != 3 || encoding != 1 || BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at)) != 4) continue;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at + 6)) / 2;
            // Four parallel arrays with one 16-bit value per segment; the extra 2 skips the
            // padding after the end codes.
            int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + s * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + s * 2));
                short delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + s * 2));
                int offset = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + s * 2));
                // The closing segment ends at 0xFFFF, which is no character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: codepoint 65 with a delta of -29 is glyph 36.
                    if (offset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The stored offset counts from its own place in the offsets array, not
                        // from the start of the table.
                        int address = offsets + s * 2 + offset + (c - start) * 2;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(address));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    // Glyph 0 stands for a missing character, so it is left out and Width falls
                    // back to the question mark.
                    if (glyph != 0) yield return (c, glyph);
                }
            }
            yield break;
        }
    }
}
