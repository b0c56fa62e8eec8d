using System.Buffers.Binary;

namespace Stardrift.IconTool;

/// <summary>The two icon containers that simply wrap PNG images: Windows' .ico and macOS's .icns.</summary>
public static class IconContainers
{
    /// <summary>An .ico holding each PNG as one entry (sizes up to 256; 256 is written as 0, as the format wants).</summary>
    public static byte[] Ico(IReadOnlyList<byte[]> pngs, IReadOnlyList<int> sizes)
    {
        using var stream = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pngs.Count);
        stream.Write(header);
        int offset = 6 + 16 * pngs.Count;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < pngs.Count; i++)
        {
            entry.Clear();
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            entry[1] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            stream.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) stream.Write(png);
        return stream.ToArray();
    }

    /// <summary>An .icns with the 128, 256 and 512 pixel PNGs (types ic07, ic08, ic09).</summary>
    public static byte[] Icns(byte[] png128, byte[] png256, byte[] png512)
    {
        (string Type, byte[] Data)[] entries = [("ic07", png128), ("ic08", png256), ("ic09", png512)];
        int total = 8;
        foreach (var e in entries) total += 8 + e.Data.Length;
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)total);
        int at = 8;
        foreach (var (type, data) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + data.Length));
            data.CopyTo(bytes, at + 8);
            at += 8 + data.Length;
        }
        return bytes;
    }
}
