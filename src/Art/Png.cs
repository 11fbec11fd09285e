/*
 * Builds a whole PNG in memory, so a picture that fails to encode leaves any existing file at the
 * path untouched. The signature comes first, then the IHDR, IDAT and IEND chunks in the order the
 * format requires, each framed by one shared helper.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>Writes an RGBA picture as a PNG file (8-bit, no filtering, zlib-compressed), for the tools.</summary>
public static class Png
{
    public static void Write(string path, PixelImage img) => File.WriteAllBytes(path, Encode(img));

    public static byte[] Encode(PixelImage img)
    {
        using var f = new MemoryStream();
        f.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        // The last three bytes stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), img.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(f, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor writes the end of the zlib stream, so this block must close
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var pixels = img.Pixels;
            // Reused for each row: a filter byte, then four per pixel, so width 2 takes 9 bytes.
            var row = new byte[1 + img.Width * 4];
            for (int y = 0; y < img.Height; y++)
            {
                row[0] = 0; // filter: none
                for (int x = 0; x < img.Width; x++)
                    BinaryPrimitives.WriteUInt32LittleEndian(row.AsSpan(1 + x * 4), pixels[y * img.Width + x]); // R in the low byte
                z.Write(row);
            }
        }
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", []);
        return f.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b4 = stackalloc byte[4];
        // The length counts data alone, without type or checksum: 13 for IHDR, 0 for IEND.
        BinaryPrimitives.WriteInt32BigEndian(b4, data.Length);
        s.Write(b4);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The chunk's CRC-32 covers its type and data.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(b4, crc.GetCurrentHashAsUInt32());
        s.Write(b4);
    }
}
