using System.IO.Compression;

namespace Stardrift.Server.Verification;

/// <summary>Replays are stored compressed (Brotli); they are input logs and shrink well.</summary>
public static class ReplayCompression
{
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream(data.Length / 2 + 64);
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(data);
        return output.ToArray();
    }

    /// <summary>Unpacks a stored replay; more than <paramref name="maxBytes"/> means the row is not one we wrote.</summary>
    public static byte[] Decompress(byte[] stored, int maxBytes)
    {
        using var input = new BrotliStream(new MemoryStream(stored), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, read);
            if (output.Length > maxBytes) throw new InvalidDataException("the stored replay unpacks to more than " + maxBytes + " bytes");
        }
        return output.ToArray();
    }
}
