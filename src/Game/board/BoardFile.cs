/*
 * Turns board JSON into a BoardData and a BoardData back into JSON text, keeping no state between
 * calls. Load reads the text and hands it to Parse, which checks the top-level entries, sends each
 * cell through ParseCell and has BoardRules check the assembled board. Colour names become palette
 * indices on the way in, through ColourIndex, and names again in Write. Faults found by these
 * checks are thrown as BoardFileException, and reading stops at the first one.
 */
using System.Text.Json;

namespace Starline.Game.Board;

/// <summary>A board file that cannot be used; the message names the file, the entry and the fault.</summary>
public sealed class BoardFileException(string message) : Exception(message);

/// <summary>
/// Reads and writes board files (JSON, one board per file). A cell is
/// <c>{"x":0,"y":1,"links":"rt"}</c> with optional <c>"start":"red"</c> or
/// <c>"split":"tb"|"lr","halves":["red","blue"]</c>; <c>links</c> lists the sides (l, r, t, b) on which
/// the cell has a neighbour. <c>solution</c> lists cell positions in drawing order.
/// </summary>
public static class BoardFile
{
    /// <summary>
    /// The path does double duty: it locates the file and then goes to Parse as the label for error
    /// messages and the fallback board name.
    /// </summary>
    public static BoardData Load(string path)
    {
        string text;
        // Missing files and denied access are rethrown as BoardFileException, so a caller can
        // handle them together with format faults; exceptions of other kinds pass through
        // unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new BoardFileException($"{path}: cannot be read: {e.Message}"); }
        return Parse(text, path);
    }

    public static BoardData Parse(string json, string fileName)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted although strict JSON forbids them. Comments
        // are skipped, not stored, so loading a board and writing it again loses them.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new BoardFileException($"{fileName}: not valid JSON: {e.Message}"); }
        // The elements are views into the document's memory, so everything kept must be copied
        // into strings, numbers and lists before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(fileName, "the file", "must be a JSON object");
            // A missing or non-string name is no error: "boards/first.json" then gives the name
            // "first".
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(fileName);
            if (!root.TryGetProperty("camera", out var camEl) || camEl.ValueKind != JsonValueKind.Number || !camEl.TryGetSingle(out float camera) || camera <= 0)
                throw Fail(fileName, "\"camera\"", "must be a positive number (the camera size that fits the board)");
            if (!root.TryGetProperty("cells", out var cellsEl) || cellsEl.ValueKind != JsonValueKind.Array || cellsEl.GetArrayLength() == 0)
                throw Fail(fileName, "\"cells\"", "must be a non-empty array");

            var cells = new List<CellData>();
            int i = 0;
            // Cells keep their file order, and the index counts from 0, so "cell 0" in a message
            // is the first entry.
            foreach (var c in cellsEl.EnumerateArray()) cells.Add(ParseCell(c, fileName, i++));

            // The solution is optional; without it the board carries an empty list, not null.
            var solution = new List<(int, int)>();
            if (root.TryGetProperty("solution", out var solEl))
            {
                if (solEl.ValueKind != JsonValueKind.Array) throw Fail(fileName, "\"solution\"", "must be an array of [x, y] positions");
                int k = 0;
                foreach (var p in solEl.EnumerateArray())
                {
                    if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !p[0].TryGetInt32(out int sx) || !p[1].TryGetInt32(out int sy))
                        throw Fail(fileName, $"solution step {k}", "must be [x, y] with whole numbers");
                    solution.Add((sx, sy));
                    k++;
                }
            }
            var spec = new BoardData { Name = name, Camera = camera, Cells = cells, Solution = solution };
            // ParseCell sees one cell at a time, so rules that span cells can be checked only
            // here, once the list is complete. The call's result is not used: a board is rejected
            // only if it throws.
            BoardRules.ValidateStructure(spec, fileName);
            return spec;
        }
    }

    static CellData ParseCell(JsonElement c, string file, int index)
    {
        string entry = $"cell {index}";
        if (c.ValueKind != JsonValueKind.Object) throw Fail(file, entry, "must be an object");
        if (!c.TryGetProperty("x", out var xe) || !xe.TryGetInt32(out int x) || !c.TryGetProperty("y", out var ye) || !ye.TryGetInt32(out int y))
            throw Fail(file, entry, "needs whole-number \"x\" and \"y\"");
        // From here on messages also carry the position, as in "cell 3 at (0, 1)", which is easier
        // to find in a file than an index.
        entry = $"cell {index} at ({x}, {y})";
        // The order of the letters is kept, so "rt" gives right, then top. A cell without "links"
        // gets an empty array.
        var links = new List<Grid.side>();
        if (c.TryGetProperty("links", out var le))
        {
            if (le.ValueKind != JsonValueKind.String) throw Fail(file, entry, "\"links\" must be a string of sides (l, r, t, b)");
            foreach (char ch in le.GetString()!)
            {
                Grid.side s = ch switch
                {
                    'l' => Grid.side.left, 'r' => Grid.side.right, 't' => Grid.side.top, 'b' => Grid.side.bottom,
                    _ => throw Fail(file, entry, $"unknown side '{ch}' in \"links\" (use l, r, t, b)"),
                };
                if (links.Contains(s)) throw Fail(file, entry, $"side '{ch}' is listed twice in \"links\"");
                links.Add(s);
            }
        }
        bool hasStart = c.TryGetProperty("start", out var se);
        bool hasSplit = c.TryGetProperty("split", out var spe);
        if (hasStart && hasSplit) throw Fail(file, entry, "cannot be both a start cell and a split cell");
        if (hasStart)
        {
            if (se.ValueKind != JsonValueKind.String) throw Fail(file, entry, "\"start\" must name a colour");
            // Orientation and halves are mere fillers here; BoardBuilder reads them for split
            // cells alone.
            return new CellData(x, y, CellKind.Start, ColourIndex(se.GetString()!, file, entry), SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray());
        }
        if (hasSplit)
        {
            // A value that is not a string becomes null and so falls to the same error as an
            // unknown word.
            var orient = spe.ValueKind == JsonValueKind.String ? spe.GetString() : null;
            var o = orient switch
            {
                "tb" => SplitOrientation.TopBottom,
                "lr" => SplitOrientation.LeftRight,
                _ => throw Fail(file, entry, "\"split\" must be \"tb\" (top/bottom) or \"lr\" (left/right)"),
            };
            if (!c.TryGetProperty("halves", out var he) || he.ValueKind != JsonValueKind.Array || he.GetArrayLength() != 2)
                throw Fail(file, entry, "a split cell needs \"halves\" with exactly two colours (top or left first)");
            // Order carries meaning: with "lr" and ["red","blue"], red is stored first and
            // BoardBuilder paints it on the left half.
            var halves = new int[2];
            for (int h = 0; h < 2; h++)
            {
                if (he[h].ValueKind != JsonValueKind.String) throw Fail(file, entry, "each half must name a colour");
                halves[h] = ColourIndex(he[h].GetString()!, file, entry);
            }
            if (halves[0] == halves[1]) throw Fail(file, entry, "a split cell's two halves must have different colours");
            // Colour -1 means no single colour; a split cell's colours live in its halves.
            return new CellData(x, y, CellKind.Split, -1, o, halves, links.ToArray());
        }
        return new CellData(x, y, CellKind.Plain, -1, SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray());
    }

    /// <summary>
    /// Maps a colour name to its palette index, treating a negative result as unknown and listing
    /// the known names in the message.
    /// </summary>
    static int ColourIndex(string name, string file, string entry)
    {
        int i = LineColors.IndexOf(name);
        if (i < 0) throw Fail(file, entry, $"unknown colour \"{name}\" (known: {string.Join(", ", LineColors.Names)})");
        return i;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)"; the
    /// compiler then knows the path ends there, and it can stand in a switch arm.
    /// </summary>
    internal static BoardFileException Fail(string file, string entry, string fault) => new($"{file}: {entry}: {fault}");

    /// <summary>Writes a board in the same format, one cell per line so files diff well.</summary>
    public static string Write(BoardData spec)
    {
        var sb = new System.Text.StringBuilder();
        // A culture with a decimal comma would turn 5.5 into "5,5", which is not a JSON number.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append("{\n  \"name\": ").Append(JsonSerializer.Serialize(spec.Name)).Append(",\n");
        // At most three decimals survive, so 5.12345 is written as 5.123.
        sb.Append("  \"camera\": ").Append(spec.Camera.ToString("0.###", inv)).Append(",\n  \"cells\": [\n");
        for (int i = 0; i < spec.Cells.Count; i++)
        {
            var c = spec.Cells[i];
            sb.Append("    { \"x\": ").Append(c.X).Append(", \"y\": ").Append(c.Y);
            // Writing does no validation: a colour index outside the palette fails on this lookup.
            if (c.Kind == CellKind.Start) sb.Append(", \"start\": \"").Append(LineColors.Names[c.Color]).Append('"');
            if (c.Kind == CellKind.Split)
                sb.Append(", \"split\": \"").Append(c.Orientation == SplitOrientation.TopBottom ? "tb" : "lr")
                  .Append("\", \"halves\": [\"").Append(LineColors.Names[c.Halves[0]]).Append("\", \"").Append(LineColors.Names[c.Halves[1]]).Append("\"]");
            sb.Append(", \"links\": \"");
            foreach (var s in c.Links) sb.Append(s switch { Grid.side.left => 'l', Grid.side.right => 'r', Grid.side.top => 't', _ => 'b' });
            sb.Append("\" }").Append(i + 1 < spec.Cells.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"solution\": [");
        for (int i = 0; i < spec.Solution.Count; i++)
        {
            // Breaks the line before steps 0, 10, 20 and so on, giving ten positions to a row.
            if (i % 10 == 0) sb.Append("\n    ");
            sb.Append('[').Append(spec.Solution[i].X).Append(", ").Append(spec.Solution[i].Y).Append(']');
            if (i + 1 < spec.Solution.Count) sb.Append(", ");
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
