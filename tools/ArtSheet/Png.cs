/*
 * Turns a PixelImage into the bytes of a PNG. Encode builds the file in memory, which lets
 * IconFiles embed the result in its containers, and Write stores the same bytes on disk. The
 * signature comes first, then the IHDR, IDAT and IEND chunks in that order, each framed by Chunk
 * with its length and a checksum taken through the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Starline.Engine;

namespace Starline.Tools.ArtSheet;

/// <summary>Writes an RGBA picture as a PNG file (8-bit, no filtering, zlib-compressed).</summary>
public static class Png
{
    public static void Write(string path, PixelImage img) => File.WriteAllBytes(path, Encode(img));

    public static byte[] Encode(PixelImage img)
    {
        using var f = new MemoryStream();
        f.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), img.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(f, "IHDR", header);

        using var raw = new MemoryStream();
        // The block must end before raw is read: disposing the zlib stream writes its last data
        // and trailer.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + img.Width * 4];
            for (int y = 0; y < img.Height; y++)
            {
                row[0] = 0; // filter: none
                for (int x = 0; x < img.Width; x++)
                {
                    // Pixels are stored row by row with red in the lowest byte, so 0x80332211 is
                    // written as 11 22 33 80.
                    uint p = img.Pixels[y * img.Width + x];
                    int o = 1 + x * 4;
                    row[o] = (byte)p; row[o + 1] = (byte)(p >> 8); row[o + 2] = (byte)(p >> 16); row[o + 3] = (byte)(p >> 24);
                }
                z.Write(row);
            }
        }
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
        return f.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b4 = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b4, data.Length);
        s.Write(b4);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so the first call's running value
        // feeds the second, and the inversion happens once at each end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(b4, crc);
        s.Write(b4);
    }

    static readonly uint[] table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // 0xEDB88320 is the CRC-32 polynomial with its bits reversed, which is why bits leave
            // from the low end.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
