/*
 * Builds the game's pictures and lays them out on PNG sheets for viewing. The arguments choose one
 * of three ways through: the icon files, the benchmark, or the full run, and the first two return
 * before any sheet is made. The full run asks for the main picture groups under a timer, then
 * composes the sheets, writes them and prints the figures. The local functions below share outDir,
 * ink and timings with the top-level statements, so those must be assigned before the first call
 * that uses them.
 */
using System.Diagnostics;
using System.Numerics;
using Starline.Engine;
using Starline.Game.Art;
using Starline.Tools.ArtSheet;

// Writes contact sheets of the drawn pictures: a board mock-up (with full faces and with face marks), the
// faces, the interface pieces and the skies, and prints how long each group took to build.
// Usage: dotnet run --project tools/ArtSheet -c Release -- [output folder] [--bench]
//        dotnet run --project tools/ArtSheet -c Release -- icon FOLDER   (the game's icon files, for packaging)
//   (default folder /tmp/starline-art; --bench only times the costly recipes, repeatedly)
if (args.Length == 2 && args[0] == "icon") { IconFiles.Write(args[1]); return; }
// Nearly opaque dark tint for the face marks, used by both the board mock-up and the face sheet.
var ink = new Color(0.08f, 0.06f, 0.18f, 0.9f);
// The first argument that does not begin with "--" is the folder, so options may stand before or
// after it.
var outDir = args.FirstOrDefault(a => !a.StartsWith("--")) ?? "/tmp/starline-art";
// Returns before the folder is created, so a benchmark run leaves no files behind.
if (args.Contains("--bench")) { Bench(); return; }
Directory.CreateDirectory(outDir);

// Runs on through the warm-up, the sheets and the writing, so the printed total is larger than the
// sum of the listed groups.
var clock = Stopwatch.StartNew();
var timings = new List<(string, double)>();
// Passes the made value through, so a call can be timed where it stands. The function must return
// something, which is why the groups built in loops end with return 0.
T Time<T>(string what, Func<T> make)
{
    var sw = Stopwatch.StartNew();
    var v = make();
    timings.Add((what, sw.Elapsed.TotalMilliseconds));
    return v;
}

// Warm up the code paths so the figures below are steady-state ones.
SkyArt.Sky(0, 99);

Time("sky 0 + blur", () => Pictures.Sky(0, SheetHues.Of[0]));
// The lambda captures the loop variable, which is fine because Time runs it before g moves on.
for (int g = 1; g < 4; g++) Time($"sky {g} + blur", () => Pictures.Sky(g, SheetHues.Of[g]));
// The discards read properties only to have their pictures built inside the timed span.
Time("tiles, halves, segments", () => { _ = Pictures.CellTile; _ = Pictures.StartTile; foreach (var h in Enum.GetValues<HalfSide>()) Pictures.SplitHalf(h); for (int i = 0; i < 3; i++) Pictures.SegmentPart(i); return 0; });
Time("in-game faces", () => { for (int i = 0; i < Pictures.FaceCount; i++) Pictures.Face(i); return 0; });
Time("shop faces", () => { for (int i = 0; i < Pictures.FaceCount; i++) Pictures.ShopFace(i); return 0; });
Time("ui + icons", () => { _ = Pictures.Card; _ = Pictures.Button; _ = Pictures.RoundButton; _ = Pictures.Gift; foreach (var i in Enum.GetValues<Icon>()) Pictures.Icon(i); return 0; });
Time("galaxy icons x4", () => { for (int g = 0; g < 4; g++) Pictures.GalaxyIcon(g, SheetHues.Of[g]); return 0; });

// Composed after the timed groups, so the pictures' first requests fall under the timers and not
// in here.
Write("board.png", BoardMockup(marks: false));
Write("board-marks.png", BoardMockup(marks: true));
Write("faces.png", FaceSheet());
Write("ui.png", UiSheet());
Write("skies.png", SkySheet());
Write("sky0.png", FromSprite(Pictures.Sky(0, SheetHues.Of[0])));

foreach (var (what, ms) in timings) Console.WriteLine($"{what,-26} {ms,8:0.0} ms");
Console.WriteLine($"total {clock.Elapsed.TotalMilliseconds:0} ms; faces: " + string.Join(", ", Enumerable.Range(0, FaceArt.Count).Select(i => $"{i}:{FaceArt.Name(i)}")));

void Write(string name, Raster r)
{
    var path = Path.Combine(outDir, name);
    Png.Write(path, r.ToImage());
    Console.WriteLine("wrote " + path);
}

// Asks for a new raster on each call, unlike Compose, which keeps one per image. BoardMockup draws
// straight onto the result.
Raster FromSprite(Sprite s) => Raster.FromImage(s.Image);

// Paints from back to front: sky, tiles, line, faces, then marker, arrows and particles. A later
// draw covers an earlier one, so the order of the blocks decides what stays visible.
Raster BoardMockup(bool marks)
{
    var sheet = FromSprite(Pictures.Sky(0, SheetHues.Of[0]));
    const float ppu = 112f;             // screen pixels per cell
    var centre = new Vector2(270, 470);
    // Centre of a cell of the 4 by 4 board, with rows growing downward. Cell (0, 0) is 168 pixels
    // left of and above the centre, at (102, 302), and cell (3, 3) is at (438, 638).
    Vector2 Cell(int col, int row) => centre + new Vector2((col - 1.5f) * ppu, (row - 1.5f) * ppu);

    var red = Palette.Red; var blue = Palette.Blue; var yellow = Palette.Yellow;
    var starts = new Dictionary<(int, int), (Color c, int face)> { [(0, 0)] = (red, 0), [(3, 0)] = (blue, 4), [(3, 3)] = (yellow, 15) };
    for (int row = 0; row < 4; row++)
        for (int col = 0; col < 4; col++)
        {
            // Start cells are tested first, then the two split cells, which are drawn as two
            // halves. What is left gets the plain tile.
            if (starts.TryGetValue((col, row), out var s)) Compose.Sprite(sheet, Pictures.StartTile, Cell(col, row), ppu, s.c);
            else if ((col, row) == (3, 2)) { Compose.Sprite(sheet, Pictures.SplitHalf(HalfSide.Top), Cell(col, row), ppu, blue); Compose.Sprite(sheet, Pictures.SplitHalf(HalfSide.Bottom), Cell(col, row), ppu, yellow); }
            else if ((col, row) == (1, 3)) { Compose.Sprite(sheet, Pictures.SplitHalf(HalfSide.Left), Cell(col, row), ppu, yellow); Compose.Sprite(sheet, Pictures.SplitHalf(HalfSide.Right), Cell(col, row), ppu, red); }
            else Compose.Sprite(sheet, Pictures.CellTile, Cell(col, row), ppu, Palette.Tile);
        }

    // A red line: down the left column, across, into the left/right split (leaving it yellow).
    var path = new[] { (0, 0), (0, 1), (0, 2), (1, 2), (1, 1), (2, 1), (2, 2), (2, 3), (1, 3), (0, 3) };
    int face = 5;
    // One segment per pair of neighbouring path cells, so ten cells give nine segments, each drawn
    // at the midpoint of its pair.
    for (int i = 0; i + 1 < path.Length; i++)
    {
        var a = Cell(path[i].Item1, path[i].Item2);
        var b = Cell(path[i + 1].Item1, path[i + 1].Item2);
        var d = b - a;
        // Sheet y grows downward while Compose turns counter-clockwise, so y is negated. A step
        // down has d = (0, 112) and gives -90 degrees.
        float angle = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        // Part 0 is drawn for each segment. The split cell (1, 3) takes neither end part: the
        // segment entering it skips part 2 and the one leaving it skips part 1.
        bool intoSplit = path[i + 1] == (1, 3), fromSplit = path[i] == (1, 3);
        // path[8] is the split cell, so the segment that starts there is the one drawn in yellow.
        var colour = i >= 8 ? yellow : red;
        var mid = (a + b) / 2;
        Compose.Sprite(sheet, Pictures.SegmentPart(0), mid, ppu, colour, angle);
        if (!fromSplit) Compose.Sprite(sheet, Pictures.SegmentPart(1), mid, ppu, colour, angle);
        if (!intoSplit) Compose.Sprite(sheet, Pictures.SegmentPart(2), mid, ppu, colour, angle);
    }
    // Begins at 1 because the first cell is a start tile, which gets its face in the loop below. A
    // separate pass after the segments keeps the line from covering the faces.
    for (int i = 1; i < path.Length; i++)
    {
        if (path[i] == (1, 3)) continue;
        int f = face++ % Pictures.FaceCount;
        // A size is given in cells: 0.5 makes the mark 56 pixels wide at 112 per cell. Faces pass
        // no size and use their own pixels per unit.
        if (marks) Compose.Sprite(sheet, Pictures.FaceMark(f), Cell(path[i].Item1, path[i].Item2), ppu, ink, 0, 0.5f);
        else Compose.Sprite(sheet, Pictures.Face(f), Cell(path[i].Item1, path[i].Item2), ppu, Color.white);
    }
    foreach (var (pos, s) in starts)
        if (marks) Compose.Sprite(sheet, Pictures.FaceMark(s.face), Cell(pos.Item1, pos.Item2), ppu, ink, 0, 0.62f);
        else Compose.Sprite(sheet, Pictures.Face(s.face), Cell(pos.Item1, pos.Item2), ppu, Color.white, 0, 0.62f);
    var head = Cell(0, 3);
    // The last cell of the path, tinted yellow like the line that leaves the split. At 1.3 cells
    // the marker reaches beyond its tile, and it is translucent so the face below shows through.
    Compose.Sprite(sheet, Pictures.Marker, head, ppu, yellow.WithAlpha(0.55f), 0, 1.3f);
    Compose.Sprite(sheet, Pictures.HintArrow, Cell(3, 1), ppu, Color.white, 90f, 0.8f);
    Compose.Sprite(sheet, Pictures.HintArrow, (Cell(2, 0) + Cell(3, 0)) / 2, ppu, Color.white, 0f, 0.7f);

    // A few particles above the board.
    var rng = new ArtRandom(3);
    for (int i = 0; i < 14; i++)
    {
        var c = Palette.Lines[i % Palette.Lines.Count].Color;
        // Arguments are evaluated left to right, so each particle draws x, y, angle and size from
        // the generator in that order. Swapping them would change the picture.
        Compose.Sprite(sheet, Pictures.Particle, new Vector2(rng.Range(60f, 480f), rng.Range(140f, 230f)), ppu, c, rng.Range(0f, 45f), rng.Range(0.15f, 0.35f));
    }
    return sheet;
}

Raster FaceSheet()
{
    const int cols = 7, big = 128, small = 48, pad = 12;
    // Rounds up so a part-filled last row still gets its space: 15 faces in 7 columns need (15 +
    // 6) / 7 = 3 rows.
    int rows = (FaceArt.Count + cols - 1) / cols;
    int bigH = rows * (big + pad) + pad;
    int smallW = small + 20;
    // Wide enough for both blocks with a 30-pixel gap between them, and as high as the taller one.
    var sheet = new Raster(cols * (big + pad) + pad + 30 + cols * 2 * smallW, Math.Max(bigH, rows * (small + 22) + pad));
    sheet.Clear(Color.FromHex("#1A1640"));
    // Left: 128 px on the night colour. Right: 48 px on a plain tile and on a red start tile.
    for (int i = 0; i < FaceArt.Count; i++)
    {
        int cx = i % cols, cy = i / cols;
        Compose.At(sheet, Pictures.Face(i), pad + cx * (big + pad), pad + cy * (big + pad), 1f, Color.white);
        float x0 = cols * (big + pad) + pad + 30 + cx * 2 * smallW, y0 = pad + cy * (small + 22);
        // The shapes that follow are given in sheet pixels, so the pixel view is set before they
        // are filled.
        sheet.PixelView();
        sheet.Fill(Shapes.RoundRect(x0, y0, x0 + smallW - 4, y0 + small + 16, 10), Palette.Tile.WithAlpha(0.85f));
        sheet.Fill(Shapes.RoundRect(x0 + smallW, y0, x0 + 2 * smallW - 4, y0 + small + 16, 10), Palette.Lines[i % Palette.Lines.Count].Color);
        // The tile is 64 pixels square, so an offset of 8 centres the 48-pixel picture. The scale
        // 48 / 128 relies on faces being 128 pixels wide.
        Compose.At(sheet, Pictures.Face(i), x0 + 8, y0 + 8, small / 128f, Color.white);
        Compose.At(sheet, Pictures.FaceMark(i), x0 + smallW + 8, y0 + 8, small / 128f, ink);
    }
    return sheet;
}

Raster UiSheet()
{
    // The blurred sky is enlarged to 1080 by 1920, and the positions below are pixels of that
    // size.
    var sheet = FromSprite(Pictures.SkyBlur(1, SheetHues.Of[1])).Resized(1080, 1920);
    var primary = Palette.PrimaryButton;
    Compose.Sliced(sheet, Pictures.Card, 90, 120, 900, 760, Palette.Panel);
    Compose.Sliced(sheet, Pictures.Button, 290, 640, 500, 150, primary);
    Compose.Sliced(sheet, Pictures.Button, 160, 460, 340, 130, Palette.SecondaryButton);
    Compose.Sliced(sheet, Pictures.Button, 580, 460, 340, 130, Palette.Success);
    // Slider on the card.
    Compose.Sliced(sheet, Pictures.SliderTrack, 180, 340, 720, 64, new Color(0.80f, 0.78f, 0.92f));
    // Same origin and height as the track, and drawn after it, so it covers the left 460 of 720
    // pixels, about 64%.
    Compose.Sliced(sheet, Pictures.SliderFill, 180, 340, 460, 64, Palette.SecondaryButton);
    Compose.At(sheet, Pictures.GalaxyIcon(0, SheetHues.Of[0]), 150, 150, 0.8f, Color.white);
    Compose.At(sheet, Pictures.Gift, 730, 150, 0.8f, Color.white);
    Compose.At(sheet, Pictures.ShopFace(1), 412, 130, 1f, Color.white);

    // Icons on round buttons, then bare on the sky.
    var icons = Enum.GetValues<Icon>();
    for (int i = 0; i < icons.Length; i++)
    {
        // Six to a row: icon 7 falls in column 1 of row 1, at x = 225 and y = 1120.
        float x = 60 + (i % 6) * 165, y = 930 + (i / 6) * 190;
        Compose.At(sheet, Pictures.RoundButton, x, y, 1f, i % 2 == 0 ? primary : Palette.SecondaryButton);
        // The icon is scaled from 128 to 88 pixels, and taking off 44, half of that, centres it on
        // the point (80, 74) of the button.
        Compose.At(sheet, Pictures.Icon(icons[i]), x + 80 - 44, y + 74 - 44, 88f / 128f, i % 2 == 0 ? Color.white : Palette.Text);
    }
    for (int i = 0; i < icons.Length; i++)
        Compose.At(sheet, Pictures.Icon(icons[i]), 60 + i * 82, 1330, 64f / 128f, Color.white);
    // Level nodes and galaxy icons.
    for (int i = 0; i < 5; i++)
    {
        // Shows three node states in five nodes: the first three are tinted alike and get a star,
        // the fourth has the primary colour and no icon, the last is grey with a lock.
        var tint = i < 3 ? Palette.SecondaryButton : i == 3 ? primary : new Color(0.6f, 0.6f, 0.7f);
        Compose.At(sheet, Pictures.LevelNode, 60 + i * 180, 1440, 1f, tint);
        if (i == 4) Compose.At(sheet, Pictures.Icon(Icon.Lock), 60 + i * 180 + 40, 1440 + 36, 80f / 128f, Color.white);
        if (i < 3) Compose.At(sheet, Pictures.Icon(Icon.Star), 60 + i * 180 + 40, 1440 + 36, 80f / 128f, Color.white);
    }
    for (int g = 0; g < 4; g++) Compose.At(sheet, Pictures.GalaxyIcon(g, SheetHues.Of[g]), 60 + g * 250, 1640, 0.9f, Color.white);
    return sheet;
}

Raster SkySheet()
{
    // Four columns and two rows, sharp skies above and blurred ones below. At scale 0.5 a 540 by
    // 960 sky fills its 270 by 480 place exactly.
    var sheet = new Raster(4 * 270, 2 * 480);
    for (int g = 0; g < 4; g++)
    {
        Compose.At(sheet, Pictures.Sky(g, SheetHues.Of[g]), g * 270, 0, 0.5f, Color.white);
        Compose.At(sheet, Pictures.SkyBlur(g, SheetHues.Of[g]), g * 270, 480, 0.5f, Color.white);
    }
    return sheet;
}

// Calls the recipes directly instead of going through Pictures, and repeats the set three times.
// The first round also carries the runtime's compile time, so the later ones are the better guide.
static void Bench()
{
    static string Ms(Action a) { var sw = Stopwatch.StartNew(); a(); return sw.Elapsed.TotalMilliseconds.ToString("0.0"); }
    // Left blank, as it only serves as input for timing the enlargement.
    var low = new Raster(135, 240);
    for (int rep = 0; rep < 3; rep++)
    {
        Console.WriteLine($"sky pair {Ms(() => SkyArt.SkyPair(262, 1))} ms (sharp sky {Ms(() => SkyArt.BuildSky(262, 1))}, " +
            $"enlarge clouds {Ms(() => low.Resized(540, 960))}, to image {Ms(() => new Raster(540, 960).ToImage(1.2f, 1))})");
        Console.WriteLine($"all shop faces {Ms(() => { for (int i = 0; i < FaceArt.Count; i++) FaceArt.Render(i, 256, 100f); })} ms, " +
            $"all in-game faces {Ms(() => { for (int i = 0; i < FaceArt.Count; i++) FaceArt.Render(i, 128, 256f); })} ms");
        // One raster serves both measurements. The string's parts are evaluated in order, so the
        // shadows are dropped on a raster that already holds the discs.
        var r = new Raster(256, 256).UnitView();
        Console.WriteLine($"20 gradient discs {Ms(() => { for (int i = 0; i < 20; i++) r.Fill(Shapes.Circle(0, 0, 0.9f), Paint.Radial(-0.3f, -0.3f, 1.4f, Color.white, Color.black)); })} ms, " +
            $"20 shadows {Ms(() => { for (int i = 0; i < 20; i++) r.DropShadow(0, 5, 9, Color.black); })} ms");
    }
}

/// <summary>The hues the sheets draw the first galaxies in (those of the shipped first four).</summary>
static class SheetHues
{
    /// <summary>
    /// Indexed by galaxy number. The loops above run from 0 to 3, so four entries are the least
    /// they need, and a sheet with more galaxies needs a hue for each.
    /// </summary>
    public static readonly float[] Of = { 250f, 210f, 285f, 185f };
}
