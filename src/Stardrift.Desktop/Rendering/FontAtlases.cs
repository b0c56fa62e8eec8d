using Raylib_cs;

namespace Stardrift.Desktop.Rendering;

/// <summary>
/// The glyphs of the game's two typefaces rasterised into atlas images in memory: the slow half of loading a font,
/// which needs no window, so it runs on another thread while the window opens. <see cref="Fonts"/> uploads the
/// atlases as textures once the window is there.
/// </summary>
public sealed class FontAtlases
{
    private const int GlyphPadding = 4;

    private FontAtlases(Typeface regular, Typeface bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public Typeface Regular { get; }

    public Typeface Bold { get; }

    /// <summary>Rasterises both typefaces from <paramref name="folder"/> (default: Assets/Fonts next to the
    /// program) at the large and the small atlas size. Safe to call on any thread.</summary>
    public static FontAtlases Rasterize(string? folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        int[] codepoints = Fonts.Codepoints();
        return new FontAtlases(
            Typeface.Rasterize(Path.Combine(folder, Fonts.RegularFile), codepoints),
            Typeface.Rasterize(Path.Combine(folder, Fonts.BoldFile), codepoints));
    }

    /// <summary>One typeface at both sizes, or the sentence saying why it could not be read.</summary>
    public sealed class Typeface
    {
        public Atlas Large { get; private init; }

        public Atlas Small { get; private init; }

        /// <summary>Null when both sizes were rasterised; otherwise the line for the log.</summary>
        public string? Problem { get; private init; }

        internal static Typeface Rasterize(string path, int[] codepoints)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Typeface { Problem = "Font missing: " + path + "; using the built-in font (no Cyrillic)." };
            }
            if (Atlas.TryRasterize(data, Fonts.BaseSize, codepoints, out Atlas large))
            {
                if (Atlas.TryRasterize(data, Fonts.SmallSize, codepoints, out Atlas small))
                    return new Typeface { Large = large, Small = small };
                large.Free();
            }
            return new Typeface { Problem = "Cannot read the font " + path + "; using the built-in font (no Cyrillic)." };
        }
    }

    /// <summary>The glyphs of one size and their atlas image, owned until <see cref="Upload"/> hands them to a font.</summary>
    public unsafe struct Atlas
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _image;
        private int _size;
        private int _count;

        internal static bool TryRasterize(byte[] data, int size, int[] codepoints, out Atlas atlas)
        {
            atlas = default;
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            if (glyphs == null) return false;
            Rectangle* recs = null;
            Image image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (image.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return false;
            }
            Trim(ref image, glyphs, recs, codepoints.Length);
            atlas = new Atlas { _glyphs = glyphs, _recs = recs, _image = image, _size = size, _count = codepoints.Length };
            return true;
        }

        /// <summary>
        /// The atlas image is made a power of two on each side, about twice as tall as its rows of glyphs need: it
        /// is cut below the last row (a texture may be any size). The glyphs' own images were only the atlas's
        /// material; the font draws from the texture, so they are freed. Together that is some 7 MB less for the
        /// software renderer to keep.
        /// </summary>
        private static void Trim(ref Image image, GlyphInfo* glyphs, Rectangle* recs, int count)
        {
            float bottom = 0;
            for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
            int height = Math.Min(image.Height, (int)MathF.Ceiling(bottom) + GlyphPadding);
            if (height < image.Height) Raylib.ImageCrop(ref image, new Rectangle(0, 0, image.Width, height));
            for (int i = 0; i < count; i++)
            {
                if (glyphs[i].Image.Data == null) continue;
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
        }

        /// <summary>Makes the font: the atlas becomes a texture (needs the open window), the glyphs pass to the font,
        /// which <see cref="Raylib.UnloadFont"/> frees.</summary>
        internal Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(_image),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_image);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }

        internal void Free()
        {
            if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
            if (_recs != null) Raylib.MemFree(_recs);
            if (_image.Data != null) Raylib.UnloadImage(_image);
            this = default;
        }
    }
}
