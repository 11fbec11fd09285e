using System.Buffers.Binary;
using System.Text;
using Starline.Game.Art;

namespace Starline.Tools.ArtSheet;

/// <summary>
/// The game's icon as the release packages need it: PNGs (Linux), a Windows .ico and a macOS .icns, each
/// holding PNG-compressed pictures of the one icon recipe.
/// </summary>
public static class IconFiles
{
    static readonly int[] pngSizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };
    static readonly int[] icoSizes = { 16, 24, 32, 48, 64, 256 };
    // The .icns types whose payload may be a PNG, and the size of each.
    static readonly (string Type, int Size)[] icnsTypes = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };

    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        byte[] PngOf(int size) => png.TryGetValue(size, out var b) ? b : png[size] = Png.Encode(IconArt.Render(size));

        foreach (var s in pngSizes) File.WriteAllBytes(Path.Combine(dir, $"starline-{s}.png"), PngOf(s));
        File.WriteAllBytes(Path.Combine(dir, "starline.ico"), Ico(icoSizes.Select(s => (s, PngOf(s))).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "starline.icns"), Icns(icnsTypes.Select(t => (t.Type, PngOf(t.Size))).ToList()));
        Console.WriteLine($"wrote the icon files to {dir}");
    }

    /// <summary>An icon directory (reserved 0, type 1, count), one 16-byte entry per picture, then the PNGs.</summary>
    static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var f = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)pictures.Count);
        f.Write(head);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, data) in pictures)
        {
            var e = new byte[16];
            e[0] = (byte)(size >= 256 ? 0 : size);   // 0 means 256
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(4), 1);    // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(6), 32);   // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(8), data.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(12), offset);
            f.Write(e);
            offset += data.Length;
        }
        foreach (var (_, data) in pictures) f.Write(data);
        return f.ToArray();
    }

    /// <summary>"icns", the file's length, then per picture its four-letter type, its length with the header, and the PNG.</summary>
    static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> pictures)
    {
        using var f = new MemoryStream();
        var b4 = new byte[4];
        f.Write(Encoding.ASCII.GetBytes("icns"));
        BinaryPrimitives.WriteInt32BigEndian(b4, 8 + pictures.Sum(p => 8 + p.Png.Length));
        f.Write(b4);
        foreach (var (type, data) in pictures)
        {
            f.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(b4, 8 + data.Length);
            f.Write(b4);
            f.Write(data);
        }
        return f.ToArray();
    }
}
