/*
 * Paints the ship once per size, encodes each picture as PNG and writes the icon files into one
 * folder. WriteAll keeps the encoded PNGs by size, so the .ico and .icns wrap the same bytes as
 * the separate files. EncodePng crosses into native memory and returns a managed copy.
 */
using Raylib_cs;
using Stardrift.Game.Content;

namespace Stardrift.IconTool;

/// <summary>The icon files the published builds carry, all painted from the same ship.</summary>
public static class IconFiles
{
    /// <summary>Sizes written as separate PNGs (the Linux icon theme's sizes).</summary>
    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512];

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in PngSizes)
        {
            byte[] png = EncodePng(IconPainter.PaintShip(size), size);
            // The lookups below need their sizes in PngSizes; a missing one throws
            // KeyNotFoundException, which Program doesn't catch.
            pngs[size] = png;
            File.WriteAllBytes(Path.Combine(folder, $"stardrift-{size}.png"), png);
        }
        File.WriteAllBytes(Path.Combine(folder, "stardrift.png"), pngs[256]);
        // Both lists pair up by index, so keep their order identical.
        File.WriteAllBytes(Path.Combine(folder, "stardrift.ico"), IconContainers.Ico([pngs[16], pngs[32], pngs[48], pngs[64], pngs[128], pngs[256]], [16, 32, 48, 64, 128, 256]));
        File.WriteAllBytes(Path.Combine(folder, "stardrift.icns"), IconContainers.Icns(pngs[128], pngs[256], pngs[512]));
    }

    /// <summary>Encodes RGBA pixels as PNG through the window library's image writer.</summary>
    public static unsafe byte[] EncodePng(byte[] rgba, int size)
    {
        // Pinned while native code reads size * size * 4 bytes: 1,024 for size 16.
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int length = 0;
            byte* encoded;
            fixed (byte* fileType = ".png\0"u8) encoded = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &length);
            if (encoded == null || length <= 0) throw new IOException("the PNG encoder gave nothing back");
            try
            {
                return new ReadOnlySpan<byte>(encoded, length).ToArray();
            }
            finally
            {
                // Frees the native buffer even if the copy throws.
                Raylib.MemFree(encoded);
            }
        }
    }
}
