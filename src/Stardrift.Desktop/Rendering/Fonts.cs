using System.Numerics;
using System.Text;
using Raylib_cs;
using Stardrift.Host.Logging;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The game's two typefaces (DejaVu Sans and its bold, shipped in Assets/Fonts) with Latin, Latin-1 and Cyrillic
/// glyphs. Each is rasterised twice, large for titles and small for body text, so that every size is drawn from an
/// atlas at most about twice its size with a bilinear filter (mipmaps would cost a tenth of a second at start-up on
/// a software renderer). Measuring and drawing allocate nothing. Needs an open window.
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Size of the large atlas; text from <see cref="SmallAtlasBelow"/> pixels up is drawn scaled from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Size of the small atlas, for text smaller than <see cref="SmallAtlasBelow"/> pixels.</summary>
    public const int SmallSize = 32;

    public const float SmallAtlasBelow = 40f;

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly Face _regular;
    private readonly Face _bold;
    private byte[] _utf8 = new byte[256];
    private bool _disposed;

    private sealed class Face
    {
        public Font Large;
        public Font Small;
        public bool Owned;
    }

    /// <summary>Uploads glyphs rasterised beforehand (on any thread, see <see cref="FontAtlases.Rasterize"/>) to the
    /// open window. Whatever could not be rasterised is logged and the built-in font (no Cyrillic) takes its place.</summary>
    public Fonts(Log log, FontAtlases atlases)
    {
        _regular = Upload(log, atlases.Regular);
        _bold = Upload(log, atlases.Bold);
    }

    /// <summary>False when a font file was missing or unreadable and the built-in font stands in.</summary>
    public bool Loaded => _regular.Owned && _bold.Owned;

    /// <summary>The raylib font text of <paramref name="size"/> pixels is drawn from.</summary>
    public Font For(float size, bool bold = false)
    {
        Face face = bold ? _bold : _regular;
        return size < SmallAtlasBelow ? face.Small : face.Large;
    }

    /// <summary>Every character the fonts can draw: printable ASCII, Latin-1, Cyrillic (without the combining
    /// marks U+0483–U+0489), and the common dashes, quotes, bullet, ellipsis, numero sign, arrow, tick and cross.</summary>
    public static int[] Codepoints()
    {
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x2192, 0x2713, 0x2717];
        var list = new List<int>(95 + 96 + 256 + extra.Length);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++)
            if (c < 0x483 || c > 0x489) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/> pixels (line height).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        unsafe
        {
            fixed (byte* p = Encode(text))
                return Raylib.MeasureTextEx(For(size, bold), (sbyte*)p, size, Spacing(size));
        }
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold = false)
    {
        unsafe
        {
            fixed (byte* p = Encode(text))
                Raylib.DrawTextEx(For(size, bold), (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="center"/> (pixels).</summary>
    public void DrawCentered(ReadOnlySpan<char> text, Vector2 center, float size, Color color, bool bold = false)
    {
        Vector2 extent = Measure(text, size, bold);
        Draw(text, new Vector2(MathF.Round(center.X - extent.X * 0.5f), MathF.Round(center.Y - extent.Y * 0.5f)), size, color, bold);
    }

    private static float Spacing(float size) => size * (1f / 64f);

    /// <summary>UTF-8 copy of <paramref name="text"/>, zero-terminated, in a buffer that grows only for longer text.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private static Face Upload(Log log, FontAtlases.Typeface typeface)
    {
        var face = new Face();
        if (typeface.Problem != null)
        {
            log.Write(typeface.Problem);
            face.Large = face.Small = Raylib.GetFontDefault();
            return face;
        }
        face.Large = typeface.Large.Upload();
        face.Small = typeface.Small.Upload();
        face.Owned = true;
        return face;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (Face face in (ReadOnlySpan<Face>)[_regular, _bold])
        {
            if (!face.Owned) continue;
            Raylib.UnloadFont(face.Large);
            Raylib.UnloadFont(face.Small);
        }
    }
}
