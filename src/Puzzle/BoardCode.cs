using System.Buffers.Text;

namespace Starline.Puzzle;

/// <summary>
/// A board as a short text that can be pasted anywhere or copied by hand: "SL" followed by the board's
/// bytes in base 32 over the digits and the capital letters without I, L, O and U (so no two characters
/// look alike; typed in small letters, or with O for 0 and I or L for 1, it still reads). Codes of the
/// first version, URL-safe base64 (their bytes start with version 1, so their text with "SLA"), still
/// read. No spaces, no padding. The bytes are a version, the box of grid
/// positions, then for every position of the box (bottom row first, left to right) its kind and colours
/// and the links towards the neighbouring cells it has, the camera size, the recorded solution as a start
/// and one step direction per cell, and a 16-bit checksum of all of it. The name is not kept.
/// </summary>
public static class BoardCode
{
    public const string Prefix = "SL";
    public const int Version = 2;
    /// <summary>The first version: base64 text, still read.</summary>
    const int Base64Version = 1;
    /// <summary>The characters of the code's body, one per 5 bits.</summary>
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    /// <summary>The entry a decoding fault is reported under, as a file name is for a board file.</summary>
    public const string Entry = "board code";
    /// <summary>No board needs more: a full 200 x 200 box with every cell linked and a solution stays below.</summary>
    const int MaxBytes = 64 * 1024;

    /// <summary>True when <paramref name="text"/> looks like a board code rather than a file path.</summary>
    public static bool LooksLikeCode(string text) =>
        text.Length > Prefix.Length && text.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) && text.All(IsCodeChar);

    static bool IsCodeChar(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_';

    /// <summary>The code of a board.</summary>
    /// <exception cref="BoardFileException">The board breaks the file format, or its recorded solution steps between cells that are not side by side.</exception>
    public static string Encode(BoardData board)
    {
        BoardRules.ValidateStructure(board, Entry);
        var (minX, minY, maxX, maxY) = board.Bounds;
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var bits = new BitWriter();
        bits.Write(Version, 8);
        bits.WriteNumber(Zigzag(minX));
        bits.WriteNumber(Zigzag(minY));
        bits.WriteNumber((uint)w);
        bits.WriteNumber((uint)h);
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                int i = board.IndexAt(x, y);
                if (i < 0) { bits.Write(0, 2); continue; }
                var c = board.Cells[i];
                bits.Write(c.Kind switch { CellKind.Plain => 1, CellKind.Start => 2, _ => 3 }, 2);
                if (c.Kind == CellKind.Start) bits.Write(c.Color, 3);
                if (c.Kind == CellKind.Split)
                {
                    bits.Write(c.Orientation == SplitOrientation.TopBottom ? 0 : 1, 1);
                    bits.Write(c.Halves[0], 3);
                    bits.Write(c.Halves[1], 3);
                }
            }
        // Then one bit per cell and side that has a cell beside it: a link may point only there.
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                int i = board.IndexAt(x, y);
                if (i < 0) continue;
                var c = board.Cells[i];
                foreach (var s in BoardRules.Sides)
                {
                    var (nx, ny) = CellData.Step(c.At, s);
                    if (board.IndexAt(nx, ny) >= 0) bits.Write(c.Links.Contains(s) ? 1 : 0, 1);
                }
            }
        bits.WriteNumber((uint)Math.Max(1, MathF.Round(board.Camera * 100)));
        bits.WriteNumber((uint)board.Solution.Count);
        if (board.Solution.Count > 0)
        {
            var s0 = board.Solution[0];
            bits.WriteNumber((uint)((s0.Y - minY) * w + (s0.X - minX)));
            for (int k = 1; k < board.Solution.Count; k++)
            {
                var (a, b) = (board.Solution[k - 1], board.Solution[k]);
                int dir = Array.FindIndex(BoardRules.Sides, s => CellData.Step(a, s) == b);
                if (dir < 0) throw BoardError.At(Entry, $"solution step {k}", $"({b.X}, {b.Y}) is not beside the step before, ({a.X}, {a.Y})");
                bits.Write(dir, 2);
            }
        }
        var payload = bits.ToArray();
        var bytes = new byte[payload.Length + 2];
        payload.CopyTo(bytes, 0);
        ushort sum = Checksum(payload);
        bytes[^2] = (byte)(sum >> 8);
        bytes[^1] = (byte)sum;
        return Text(bytes);
    }

    static string Text(byte[] bytes)
    {
        var text = new System.Text.StringBuilder(Prefix.Length + (bytes.Length * 8 + 4) / 5).Append(Prefix);
        int buffer = 0, bits = 0;
        foreach (byte b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5) { bits -= 5; text.Append(Alphabet[(buffer >> bits) & 31]); }
        }
        if (bits > 0) text.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        return text.ToString();
    }

    /// <summary>A body character's value, read as a person may have typed it; -1 for one no code holds.</summary>
    static int Value(char c)
    {
        c = char.ToUpperInvariant(c);
        c = c switch { 'O' => '0', 'I' or 'L' => '1', _ => c };
        return Alphabet.IndexOf(c);
    }

    /// <summary>The board a code of either version stands for, checked as a board file is (structure only; <see cref="BoardValidator.Decode"/> checks the rest).</summary>
    /// <exception cref="BoardFileException">The code is not one, is damaged or cut short, comes from a newer game, or holds a board the format refuses.</exception>
    public static BoardData Decode(string code)
    {
        code = code.Trim();
        if (!code.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) || code.Length == Prefix.Length)
            throw Fail($"is not a board code (a board code starts with \"{Prefix}\")");
        string body = code[Prefix.Length..];
        var bytes = body[0] == 'A' ? Base64Bytes(body) : Base32Bytes(body);
        var payload = bytes.AsSpan(0, bytes.Length - 2).ToArray();
        if (Checksum(payload) != (ushort)(bytes[^2] << 8 | bytes[^1])) throw Damaged();
        int version = body[0] == 'A' ? Base64Version : Version;
        if (payload[0] != version)
            throw Fail(payload[0] > Version ? $"comes from a newer version of the game (code version {payload[0]}, this game reads {Version})" : $"has an unknown version {payload[0]}");
        var reader = new BitReader(payload);
        BoardData board;
        try { board = Read(reader); }
        catch (EndOfStreamException) { throw Damaged(); }
        if (!reader.AtEnd) throw Damaged();
        return board;
    }

    static byte[] Base32Bytes(string body)
    {
        for (int i = 0; i < body.Length; i++)
            if (Value(body[i]) < 0)
                throw Fail($"has a character that no board code holds at place {Prefix.Length + i + 1} (digits and letters other than U only)");
        if ((long)body.Length * 5 / 8 > MaxBytes) throw Damaged();
        var bytes = new byte[body.Length * 5 / 8];
        int buffer = 0, bits = 0, n = 0;
        foreach (char c in body)
        {
            buffer = (buffer << 5) | Value(c);
            bits += 5;
            if (bits >= 8) { bits -= 8; bytes[n++] = (byte)(buffer >> bits); }
        }
        // Only the text this encoder writes is accepted (read as typed), so an extra or changed last character is caught too.
        if (bytes.Length < 3 || Text(bytes) != Prefix + string.Concat(body.Select(c => Alphabet[Value(c)]))) throw Damaged();
        return bytes;
    }

    static byte[] Base64Bytes(string body)
    {
        int bad = 0;
        while (bad < body.Length && IsCodeChar(body[bad])) bad++;
        if (bad < body.Length) throw Fail($"has a character that no board code holds at place {Prefix.Length + bad + 1} (letters, digits, '-' and '_' only)");
        if (body.Length % 4 == 1 || body.Length / 4 * 3 > MaxBytes) throw Damaged();
        byte[] bytes;
        try { bytes = Base64Url.DecodeFromChars(body); }
        catch (FormatException) { throw Damaged(); }
        // Only the text an encoder of that version wrote is accepted, so a changed last character is caught too.
        if (bytes.Length < 3 || Base64Url.EncodeToString(bytes) != body) throw Damaged();
        return bytes;
    }

    static BoardData Read(BitReader bits)
    {
        bits.Read(8);
        int minX = Unzigzag(bits.ReadNumber()), minY = Unzigzag(bits.ReadNumber());
        uint w = bits.ReadNumber(), h = bits.ReadNumber();
        if (w == 0 || h == 0 || w > BoardData.MaxSpan || h > BoardData.MaxSpan
            || minX < BoardData.MinPosition || minY < BoardData.MinPosition || minX + w - 1 > BoardData.MaxPosition || minY + h - 1 > BoardData.MaxPosition)
            throw Fail($"holds a board of {w} x {h} cells at ({minX}, {minY}), outside what the game shows");
        int W = (int)w, H = (int)h;
        var kinds = new (CellKind Kind, int Color, SplitOrientation O, int[] Halves)?[W * H];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = bits.Read(2) switch
            {
                0 => null,
                1 => (CellKind.Plain, -1, SplitOrientation.TopBottom, Array.Empty<int>()),
                2 => (CellKind.Start, Colour(bits), SplitOrientation.TopBottom, Array.Empty<int>()),
                _ => (CellKind.Split, -1, bits.Read(1) == 0 ? SplitOrientation.TopBottom : SplitOrientation.LeftRight, new[] { Colour(bits), Colour(bits) }),
            };
        }
        bool IsCell(int x, int y) => x >= 0 && y >= 0 && x < W && y < H && kinds[y * W + x] != null;
        var cells = new List<CellData>();
        var links = new List<Side>(4);
        for (int i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] is not { } k) continue;
            int x = i % W, y = i / W;
            links.Clear();
            foreach (var s in BoardRules.Sides)
            {
                var (nx, ny) = CellData.Step((x, y), s);
                if (IsCell(nx, ny) && bits.Read(1) == 1) links.Add(s);
            }
            cells.Add(new CellData(minX + x, minY + y, k.Kind, k.Color, k.O, k.Halves, links.ToArray()));
        }
        if (cells.Count == 0) throw Fail("holds a board with no cells");
        float camera = bits.ReadNumber() / 100f;
        uint steps = bits.ReadNumber();
        if (steps > cells.Count) throw Damaged();
        var solution = new List<(int X, int Y)>((int)steps);
        if (steps > 0)
        {
            uint at = bits.ReadNumber();
            if (at >= kinds.Length) throw Damaged();
            var p = ((int)(at % w), (int)(at / w));
            solution.Add((minX + p.Item1, minY + p.Item2));
            for (int k = 1; k < steps; k++)
            {
                p = CellData.Step(p, BoardRules.Sides[bits.Read(2)]);
                solution.Add((minX + p.Item1, minY + p.Item2));
            }
        }
        var board = new BoardData { Name = "Shared board", Camera = camera, Cells = cells, Solution = solution };
        if (!float.IsFinite(camera) || camera <= 0 || camera > BoardData.MaxCamera)
            throw Fail($"holds a camera size of {camera}, not a positive number up to {BoardData.MaxCamera}");
        BoardRules.ValidateStructure(board, Entry);
        return board;
    }

    static int Colour(BitReader bits)
    {
        int c = bits.Read(3);
        if (c >= ColourNames.Count) throw Fail($"names colour {c}, which the game does not have");
        return c;
    }

    static uint Zigzag(int v) => (uint)((v << 1) ^ (v >> 31));
    static int Unzigzag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    /// <summary>CRC-16/CCITT: catches a changed, dropped or swapped character of a pasted code.</summary>
    static ushort Checksum(ReadOnlySpan<byte> data)
    {
        ushort crc = 0xFFFF;
        foreach (byte b in data)
        {
            crc ^= (ushort)(b << 8);
            for (int k = 0; k < 8; k++) crc = (crc & 0x8000) != 0 ? (ushort)((crc << 1) ^ 0x1021) : (ushort)(crc << 1);
        }
        return crc;
    }

    static BoardFileException Fail(string fault) => BoardError.Of(Entry, fault);
    static BoardFileException Damaged() => Fail("is damaged or cut short (copy the whole code again)");
}

/// <summary>Packs values of a few bits each, most significant bit first; numbers as 7-bit groups.</summary>
sealed class BitWriter
{
    readonly List<byte> bytes = new();
    int used = 8;

    public void Write(int value, int count)
    {
        for (int k = count - 1; k >= 0; k--)
        {
            if (used == 8) { bytes.Add(0); used = 0; }
            if (((value >> k) & 1) != 0) bytes[^1] |= (byte)(0x80 >> used);
            used++;
        }
    }

    /// <summary>A number of any size: groups of 7 bits, low first, each with a bit saying whether more follow.</summary>
    public void WriteNumber(uint value)
    {
        do
        {
            uint group = value & 0x7F;
            value >>= 7;
            Write((int)group | (value != 0 ? 0x80 : 0), 8);
        } while (value != 0);
    }

    public byte[] ToArray() => bytes.ToArray();
}

/// <summary>Reads what <see cref="BitWriter"/> wrote; running past the end throws <see cref="EndOfStreamException"/>.</summary>
sealed class BitReader(byte[] bytes)
{
    int bit;

    /// <summary>Every byte was read (the last one only up to its padding bits).</summary>
    public bool AtEnd => (bit + 7) / 8 == bytes.Length;

    public int Read(int count)
    {
        int v = 0;
        for (int k = 0; k < count; k++)
        {
            if (bit >= bytes.Length * 8) throw new EndOfStreamException();
            v = (v << 1) | ((bytes[bit >> 3] >> (7 - (bit & 7))) & 1);
            bit++;
        }
        return v;
    }

    public uint ReadNumber()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            int group = Read(8);
            value |= (uint)(group & 0x7F) << shift;
            if ((group & 0x80) == 0) return value;
        }
        throw new EndOfStreamException();
    }
}
