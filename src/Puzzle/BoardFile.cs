/*
 * Turns JSON text into a BoardData and a BoardData back into JSON text. Load takes the text from
 * ReadText, which bounds its size, and hands it to Parse; Parse checks camera, cells and solution
 * in turn, builds the board and ends with BoardRules.ValidateStructure. A fault found on the way
 * stops the work at once and is thrown as a BoardFileException made by BoardError, with quoted
 * file text first passed through OneLine. Write goes the other way and checks nothing itself. The
 * class holds no changing state, so calls do not depend on each other.
 */
using System.Text.Json;

namespace Starline.Puzzle;

/// <summary>
/// Reads and writes board files (JSON, one board per file). A cell is
/// <c>{"x":0,"y":1,"links":"rt"}</c> with optional <c>"start":"red"</c> or
/// <c>"split":"tb"|"lr","halves":["red","blue"]</c>; <c>links</c> lists the sides (l, r, t, b) on which
/// the cell has a neighbour. <c>solution</c> lists cell positions in drawing order.
/// </summary>
public static class BoardFile
{
    /// <summary>The largest board file read from outside the content folder (a shared board).</summary>
    public const long MaxSharedBytes = 1 << 20;

    /// <param name="maxBytes">A longer file is refused before it is read.</param>
    public static BoardData Load(string path, long maxBytes = long.MaxValue) => Parse(ReadText(path, maxBytes), path);

    /// <summary>
    /// The text of a regular file of at most <paramref name="maxBytes"/>, refused before it is read
    /// otherwise: a folder, a device or a pipe (which report no length, and could block or never end)
    /// or a longer file. The read itself stops past the bound, should the file grow meanwhile.
    /// </summary>
    static string ReadText(string path, long maxBytes)
    {
        try
        {
            // Tested before the file itself, because FileInfo.Exists is false for a folder and the
            // fault would read "no such file".
            if (Directory.Exists(path)) throw BoardError.Of(path, "is a folder, not a board file");
            var info = new FileInfo(path);
            // ResolveLinkTarget gives null for a file that is no link, and info then stays as it
            // is. For a link, the checks below look at the final target's existence and length,
            // not the link's own.
            if (info.Exists && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            // Must come before Length is read, which throws for a missing file.
            if (!info.Exists) throw BoardError.Of(path, "cannot be read: no such file");
            if (info.Length == 0) throw BoardError.Of(path, "is empty, or not a plain file (a device or a pipe)");
            if (info.Length > maxBytes) throw BoardError.Of(path, $"is {info.Length} bytes, larger than a board file may be ({maxBytes} bytes)");
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is only a starting capacity, capped to fit an int; the stream grows if
            // more bytes arrive.
            var bytes = new MemoryStream((int)Math.Min(info.Length, int.MaxValue / 2));
            var chunk = new byte[64 * 1024];
            for (int n; (n = stream.Read(chunk, 0, chunk.Length)) > 0;)
            {
                bytes.Write(chunk, 0, n);
                // Tested after each chunk, since the length seen earlier may be out of date. At
                // most maxBytes plus one chunk of 65,536 bytes is ever held.
                if (bytes.Length > maxBytes) throw BoardError.Of(path, $"is larger than a board file may be ({maxBytes} bytes)");
            }
            // GetBuffer hands out the whole backing array without a copy, so the count is needed
            // to leave out its unused tail. GetString keeps a byte order mark, which the JSON
            // parser would refuse, hence the trim. Bytes that are not valid UTF-8 become U+FFFD
            // instead of throwing.
            return new System.Text.UTF8Encoding(false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The faults thrown inside the try derive straight from Exception, so the filter lets
            // them through with their own message instead of wrapping them a second time.
            throw BoardError.Of(path, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Opens no file: fileName only labels the faults and supplies a name when the JSON has none.
    /// </summary>
    public static BoardData Parse(string json, string fileName)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted on reading but not kept, so a board read and
        // written again loses them.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // The parser's message ends with the place, which is told on its own; what is left may quote the file.
            string what = e.Message;
            int place = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (place >= 0) what = what[..place];
            throw BoardError.Of(fileName, $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {OneLine(what, 80)}");
        }
        // The elements are views into the document's memory and die with it, so the board may hold
        // only copied strings, numbers and lists.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw BoardError.At(fileName, "the file", "must be a JSON object");
            // Without a name, "boards/07.json" gives "07". A name that is present but not a
            // string, null included, is a fault and does not fall back.
            string name = root.TryGetProperty("name", out var n) ? Text(n, fileName, "\"name\"", "must be a string") : Path.GetFileNameWithoutExtension(fileName);
            if (!root.TryGetProperty("camera", out var camEl)) throw BoardError.At(fileName, "\"camera\"", "is missing: " + CameraRule);
            // The kind is tested first because TryGetSingle throws on anything but a number.
            if (camEl.ValueKind != JsonValueKind.Number || !camEl.TryGetSingle(out float camera) || !float.IsFinite(camera) || camera <= 0 || camera > BoardData.MaxCamera)
                throw BoardError.At(fileName, "\"camera\"", $"must be {CameraRule}, not {Shown(camEl)}");
            if (!root.TryGetProperty("cells", out var cellsEl)) throw BoardError.At(fileName, "\"cells\"", "is missing: a non-empty array of cells");
            if (cellsEl.ValueKind != JsonValueKind.Array || cellsEl.GetArrayLength() == 0)
                throw BoardError.At(fileName, "\"cells\"", $"must be a non-empty array of cells, not {Shown(cellsEl)}");

            var cells = new List<CellData>(cellsEl.GetArrayLength());
            int i = 0;
            foreach (var c in cellsEl.EnumerateArray()) cells.Add(ParseCell(c, fileName, i++));

            var solution = new List<(int, int)>();
            // A missing solution and an empty array both give an empty list.
            if (root.TryGetProperty("solution", out var solEl))
            {
                if (solEl.ValueKind != JsonValueKind.Array) throw BoardError.At(fileName, "\"solution\"", $"must be an array of [x, y] positions, not {Shown(solEl)}");
                int k = 0;
                foreach (var p in solEl.EnumerateArray())
                {
                    // Only the shape is checked here: [3, 4] passes whether or not a cell lies
                    // there, while [1.5, 2] and [1, 2, 3] fail.
                    if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !TryWhole(p[0], out int sx) || !TryWhole(p[1], out int sy))
                        throw BoardError.At(fileName, $"solution step {k}", $"must be [x, y] with whole numbers, not {Shown(p)}");
                    solution.Add((sx, sy));
                    k++;
                }
            }
            var board = new BoardData { Name = name, Camera = camera, Cells = cells, Solution = solution };
            // Runs last because it needs the finished board; BoardCode puts its boards through the
            // same check.
            BoardRules.ValidateStructure(board, fileName);
            return board;
        }
    }

    static readonly string CameraRule = $"a positive number up to {BoardData.MaxCamera} (the camera size that fits the board)";

    /// <summary>
    /// The kind follows from which property is present: "start", "split" or neither. Color is -1
    /// except on a start cell, and Halves is empty except on a split cell.
    /// </summary>
    static CellData ParseCell(JsonElement c, string file, int index)
    {
        string entry = $"cell {index}";
        if (c.ValueKind != JsonValueKind.Object) throw BoardError.At(file, entry, $"must be an object, not {Shown(c)}");
        int x = Coordinate(c, "x", file, entry), y = Coordinate(c, "y", file, entry);
        // Once the position is known, later faults name it too: "cell 4" becomes "cell 4 at (2,
        // 1)".
        entry = $"cell {index} at ({x}, {y})";
        var links = new List<Side>();
        // Missing links mean no neighbours. The letters' order is kept, so "rt" gives Right, then
        // Top.
        if (c.TryGetProperty("links", out var le))
        {
            foreach (char ch in Text(le, file, entry, "\"links\" must be a string of sides (l, r, t, b)"))
            {
                Side s = ch switch
                {
                    'l' => Side.Left,
                    'r' => Side.Right,
                    't' => Side.Top,
                    'b' => Side.Bottom,
                    _ => throw BoardError.At(file, entry, $"unknown side '{OneLine(ch.ToString(), 1)}' in \"links\" (use l, r, t, b)"),
                };
                if (links.Contains(s)) throw BoardError.At(file, entry, $"side '{ch}' is listed twice in \"links\"");
                links.Add(s);
            }
        }
        // Presence alone counts, so "start": null still makes this a start cell and then fails in
        // Text.
        bool hasStart = c.TryGetProperty("start", out var se);
        bool hasSplit = c.TryGetProperty("split", out var spe);
        if (hasStart && hasSplit) throw BoardError.At(file, entry, "cannot be both a start cell and a split cell");
        if (hasStart)
        {
            int colour = ColourIndex(Text(se, file, entry, "\"start\" must name a colour"), file, entry);
            return new CellData(x, y, CellKind.Start, colour, SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray());
        }
        if (hasSplit)
        {
            const string SplitRule = "\"split\" must be \"tb\" (top/bottom) or \"lr\" (left/right)";
            var o = Text(spe, file, entry, SplitRule) switch
            {
                "tb" => SplitOrientation.TopBottom,
                "lr" => SplitOrientation.LeftRight,
                _ => throw BoardError.At(file, entry, $"{SplitRule}, not {Shown(spe)}"),
            };
            if (!c.TryGetProperty("halves", out var he) || he.ValueKind != JsonValueKind.Array || he.GetArrayLength() != 2)
                throw BoardError.At(file, entry, "a split cell needs \"halves\" with exactly two colours (top or left first)");
            var halves = new int[2];
            // The file's order is kept: with "tb", ["red", "blue"] puts red in halves[0], the top.
            for (int h = 0; h < 2; h++) halves[h] = ColourIndex(Text(he[h], file, entry, "each half must name a colour"), file, entry);
            if (halves[0] == halves[1]) throw BoardError.At(file, entry, "a split cell's two halves must have different colours");
            return new CellData(x, y, CellKind.Split, -1, o, halves, links.ToArray());
        }
        return new CellData(x, y, CellKind.Plain, -1, SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray());
    }

    static int Coordinate(JsonElement cell, string key, string file, string entry)
    {
        if (!cell.TryGetProperty(key, out var e)) throw BoardError.At(file, entry, $"\"{key}\" is missing (a whole number)");
        // Both ends are allowed: 1000 passes; 1001, 2.5 and the string "3" do not.
        if (!TryWhole(e, out int v) || v < BoardData.MinPosition || v > BoardData.MaxPosition)
            throw BoardError.At(file, entry, $"\"{key}\" must be a whole number from {BoardData.MinPosition} to {BoardData.MaxPosition}, not {Shown(e)}");
        return v;
    }

    /// <summary>A whole number that fits 32 bits; false for any other value, of whatever kind.</summary>
    static bool TryWhole(JsonElement e, out int value)
    {
        value = 0;
        // TryGetInt32 throws on other kinds, so the kind test must stay on the left.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>A string value, or the fault <paramref name="rule"/> when it is another kind or holds a broken \u escape.</summary>
    static string Text(JsonElement e, string file, string entry, string rule)
    {
        if (e.ValueKind != JsonValueKind.String) throw BoardError.At(file, entry, $"{rule}, not {Shown(e)}");
        try { return e.GetString()!; }
        catch (InvalidOperationException) { throw BoardError.At(file, entry, $"{rule}, not {Shown(e)} (a broken \\u escape)"); }
    }

    /// <summary>A value as the file writes it, on one line and cut short, for messages.</summary>
    static string Shown(JsonElement e) => OneLine(string.Join(' ', e.GetRawText().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)), 32);

    /// <summary>Text from a file made safe for a one-line message: control characters escaped, cut at <paramref name="max"/> characters.</summary>
    static string OneLine(string text, int max)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max + 8));
        for (int i = 0; i < text.Length; i++)
        {
            // Tested before each character, so an escape may overshoot: at max 32, 31 characters
            // plus a six-character escape make 37 before the dots.
            if (sb.Length >= max) return sb.Append("...").ToString();
            char ch = text[i];
            // The pair test must precede the lone surrogate test, or both halves of a valid pair
            // would be escaped.
            if (ch == '\n') sb.Append("\\n");
            else if (i + 1 < text.Length && char.IsSurrogatePair(ch, text[i + 1])) sb.Append(ch).Append(text[++i]);
            else if (char.IsControl(ch) || char.IsSurrogate(ch)) sb.Append($"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    static int ColourIndex(string name, string file, string entry)
    {
        // The index is what the cell stores, and Write turns it back into a name through
        // ColourNames.Names.
        int i = ColourNames.IndexOf(name);
        if (i < 0) throw BoardError.At(file, entry, $"unknown colour \"{OneLine(name, 24)}\" (known: {string.Join(", ", ColourNames.Names)})");
        return i;
    }

    /// <summary>Writes a board in the same format, one cell per line so files diff well.</summary>
    public static string Write(BoardData board)
    {
        // Relies on a well-formed board: a start cell's Color and a split cell's two Halves are
        // used directly as indices into the names.
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Serializing the name adds its quotes and escapes any inside it.
        sb.Append("{\n  \"name\": ").Append(JsonSerializer.Serialize(board.Name, BoardJson.Default.String)).Append(",\n");
        // The invariant culture keeps the decimal point where the system would write a comma.
        // Three decimals are kept, so 5.1234 is written as 5.123.
        sb.Append("  \"camera\": ").Append(board.Camera.ToString("0.###", inv)).Append(",\n  \"cells\": [\n");
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var c = board.Cells[i];
            sb.Append("    { \"x\": ").Append(c.X).Append(", \"y\": ").Append(c.Y);
            if (c.Kind == CellKind.Start) sb.Append(", \"start\": \"").Append(ColourNames.Names[c.Color]).Append('"');
            if (c.Kind == CellKind.Split)
                sb.Append(", \"split\": \"").Append(c.Orientation == SplitOrientation.TopBottom ? "tb" : "lr")
                  .Append("\", \"halves\": [\"").Append(ColourNames.Names[c.Halves[0]]).Append("\", \"").Append(ColourNames.Names[c.Halves[1]]).Append("\"]");
            sb.Append(", \"links\": \"");
            // These letters mirror the switch in ParseCell; change both together.
            foreach (var s in c.Links) sb.Append(s switch { Side.Left => 'l', Side.Right => 'r', Side.Top => 't', _ => 'b' });
            sb.Append("\" }").Append(i + 1 < board.Cells.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"solution\": [");
        for (int i = 0; i < board.Solution.Count; i++)
        {
            // Starts a new line before steps 0, 10, 20 and so on.
            if (i % 10 == 0) sb.Append("\n    ");
            sb.Append('[').Append(board.Solution[i].X).Append(", ").Append(board.Solution[i].Y).Append(']');
            if (i + 1 < board.Solution.Count) sb.Append(", ");
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
