/*
 * Writes a PixelImage straight into a file as a PNG. Write emits the signature and the header,
 * compresses all rows in memory because a chunk's length precedes its data, and closes with an
 * empty IEND. Chunk does the framing, using BigEndian for the numbers and Crc with its Table for
 * the checksum.
 */
using System.IO.Compression;
using Starline.Engine;

namespace Starline.Tools.Levels;

/// <summary>Writes a picture as a PNG file: 8-bit RGBA, one zlib stream, no filtering.</summary>
static class PngFile
{
    public static void Write(string path, PixelImage img)
    {
        // Replaces an existing file, and the chunks are written to it as they are made.
        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var head = new byte[13];
        BigEndian(head, 0, (uint)img.Width);
        BigEndian(head, 4, (uint)img.Height);
        head[8] = 8; head[9] = 6; // 8 bits per channel, RGBA
        Chunk(file, "IHDR", head);
        var raw = new MemoryStream();
        // Closing the zlib stream completes the data, so raw is read only after this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + img.Width * 4];
            for (int y = 0; y < img.Height; y++)
            {
                row[0] = 0;
                for (int x = 0; x < img.Width; x++)
                {
                    uint p = img.Pixels[y * img.Width + x];
                    // The lowest byte is red and the highest alpha; the offsets start at 1 to
                    // leave room for the filter byte.
                    row[1 + x * 4] = (byte)p; row[2 + x * 4] = (byte)(p >> 8); row[3 + x * 4] = (byte)(p >> 16); row[4 + x * 4] = (byte)(p >> 24);
                }
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// PNG numbers put the highest byte first: 1200 is stored as 00 00 04 B0.
    /// </summary>
    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        // Type and data share one array because the checksum covers both, while the length above
        // counts the data alone. IEND therefore has length 0 but a four-byte body.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// Entry n is the CRC-32 effect of the byte n, so Crc needs one lookup per byte instead of
    /// eight bit steps.
    /// </summary>
    static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(byte[] data)
    {
        // CRC-32 starts with all bits set and is inverted at the end.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
