using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Board;

/// <summary>The pictures a board is drawn with; white pictures are tinted by their renderer's colour.</summary>
public sealed class BoardLook
{
    public required Sprite Tile { get; init; }
    /// <summary>The plain tile under the high-contrast colours; without one, <see cref="Tile"/> serves.</summary>
    public Sprite? HighContrastTile { get; init; }
    /// <summary>The plain tile for the colours in use, picked as each board is built.</summary>
    public Sprite PlainTile => Art.Palette.HighContrast && HighContrastTile != null ? HighContrastTile : Tile;
    public required Sprite StartTile { get; init; }
    /// <summary>Half shapes, each a full-cell picture with one half filled: top, bottom, left, right.</summary>
    public required Sprite HalfTop { get; init; }
    public required Sprite HalfBottom { get; init; }
    public required Sprite HalfLeft { get; init; }
    public required Sprite HalfRight { get; init; }
    /// <summary>The three parts of a segment, each a picture of the whole segment holding only its piece,
    /// centred on the segment's middle: 0 across the cell border, 1 the beginning, 2 the end.</summary>
    public required Sprite[] SegmentParts { get; init; }
    public required Sprite Marker { get; init; }
    public required Sprite HintArrow { get; init; }
    public required Sprite Particle { get; init; }
    /// <summary>The bar on the edge between two cells that a wall parts; the cell tile when not given.</summary>
    public Sprite? WallBar { get; init; }
}

/// <summary>
/// Builds board objects from a board file: a root with the board's manager and one cell object per
/// cell (face tile, emoji face, split halves, collider), laid out one world unit apart and centred on
/// the root. Also the segment and hint-arrow templates the drawing controller and hints create.
/// </summary>
public static class BoardBuilder
{
    public const float Spacing = 1f;
    public const float FaceSize = 0.58f;

    // Drawing order of the board's layers.
    public const int TileOrder = -3, HalfOrder = -2, MarkerOrder = -1, WallOrder = -1, SegmentOrder = 0, StartFaceOrder = 1, SegmentFaceOrder = 2, ArrowOrder = 3;

    public static Template BoardTemplate(BoardData board, BoardLook look, Template hintPrefab, bool tutorial = false, string name = "Board")
        => new(name, () => BuildBoard(board, look, hintPrefab, tutorial, name));

    public static GameObject BuildBoard(BoardData board, BoardLook look, Template hintPrefab, bool tutorial, string name)
    {
        var root = new GameObject(name);
        var mgr = root.AddComponent<GridManager>();
        mgr.gridDistance = Spacing;
        mgr.spacing = Spacing;
        mgr.hintPrefab = hintPrefab;
        mgr.Tutorial = tutorial;
        mgr.Spec = board;
        var (minX, minY, maxX, maxY) = board.Bounds;
        // Centre of the cells' mean position, so the board sits on its root's origin.
        float cx = 0, cy = 0;
        foreach (var c in board.Cells) { cx += c.X; cy += c.Y; }
        cx /= board.Cells.Count; cy /= board.Cells.Count;
        mgr.gridX = maxX - minX + 1;
        mgr.gridY = maxY - minY + 1;

        var grids = new Grid[board.Cells.Count];
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var c = board.Cells[i];
            grids[i] = BuildCell(root.Transform, mgr, c, look, tutorial, new Vector3((c.X - cx) * Spacing, (c.Y - cy) * Spacing, 0), i);
        }
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var c = board.Cells[i];
            var sides = new List<allSide>();
            foreach (var s in c.Links)
            {
                var p = CellData.Step(c.At, s);
                int j = board.IndexAt(p.X, p.Y);
                sides.Add(new allSide(Grid.Of(s), j >= 0 ? grids[j] : null));
            }
            grids[i].AllSides = sides.ToArray();
        }
        mgr.allGrids.AddRange(grids);
        var walls = root.AddComponent<WallBars>();
        walls.bar = look.WallBar ?? look.Tile;
        walls.Refresh();
        foreach (var p in board.Solution)
        {
            int j = board.IndexAt(p.X, p.Y);
            if (j >= 0) mgr.HintGrid.Add(grids[j]);
        }
        return root;
    }

    static Grid BuildCell(Transform parent, GridManager mgr, CellData c, BoardLook look, bool tutorial, Vector3 local, int index)
    {
        var go = new GameObject($"Cell {c.X},{c.Y}", parent);
        go.Transform.LocalPosition = local;
        var grid = go.AddComponent<Grid>();
        grid.gridManager = mgr;
        grid.Tutorial = tutorial;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = TileOrder;
        sr.Size = new Vector2(Spacing, Spacing);
        grid.gridSR = sr;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(Spacing, Spacing);

        var emoji = new GameObject("Emoji", go.Transform).AddComponent<SpriteRenderer>();
        emoji.Size = new Vector2(FaceSize, FaceSize);
        emoji.GameObject.SetActive(false);
        grid.emoji = emoji;
        // The colour-blind aid: a start cell's colour also shows as a symbol in its corner.
        Settings.ColourSymbol.AddTo(go.Transform, sr, new Vector3(-0.3f, 0.3f, 0), SymbolSize, StartFaceOrder);

        var tb = new GameObject("SplitTB", go.Transform);
        grid.top = Half(tb.Transform, "Top", look.HalfTop, new Vector3(0, 0.25f, 0));
        grid.bottom = Half(tb.Transform, "Bottom", look.HalfBottom, new Vector3(0, -0.25f, 0));
        var lr = new GameObject("SplitLR", go.Transform);
        grid.left = Half(lr.Transform, "Left", look.HalfLeft, new Vector3(-0.25f, 0, 0));
        grid.right = Half(lr.Transform, "Right", look.HalfRight, new Vector3(0.25f, 0, 0));
        grid.splitParentTB = tb;
        grid.splitParentLR = lr;
        tb.SetActive(false);
        lr.SetActive(false);

        switch (c.Kind)
        {
            case CellKind.Start:
                sr.Sprite = look.StartTile;
                grid.setColorForGrid(LineColors.Get(c.Color), true);
                break;
            case CellKind.Split:
                sr.Sprite = look.PlainTile;
                grid.Split = true;
                bool topBottom = c.Orientation == SplitOrientation.TopBottom;
                (topBottom ? tb : lr).SetActive(true);
                grid.colorChecks[0].side = topBottom ? Grid.side.top : Grid.side.left;
                grid.colorChecks[1].side = topBottom ? Grid.side.bottom : Grid.side.right;
                if (topBottom) { grid.setTopSplitColor(LineColors.Get(c.Halves[0])); grid.setBottomSplitColor(LineColors.Get(c.Halves[1])); }
                else { grid.setLeftSplitColor(LineColors.Get(c.Halves[0])); grid.setRightSplitColor(LineColors.Get(c.Halves[1])); }
                break;
            default:
                sr.Sprite = look.PlainTile;
                sr.Color = Color.white;
                break;
        }
        return grid;
    }

    /// <summary>A split half; its colour's symbol sits at <paramref name="symbolAt"/>, the middle of the half.</summary>
    static SpriteRenderer Half(Transform parent, string name, Sprite sprite, Vector3 symbolAt)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Size = new Vector2(Spacing, Spacing);
        sr.SortingOrder = HalfOrder;
        Settings.ColourSymbol.AddTo(sr.Transform, sr, symbolAt, SymbolSize, StartFaceOrder);
        return sr;
    }

    /// <summary>Size of a colour symbol on a cell or a half, in world units.</summary>
    const float SymbolSize = 0.26f;

    /// <summary>
    /// The segment template: along local +x from 0 to 1. Part 0 bridges the cell border, part 1 lies in
    /// the cell left (round end on its centre), part 2 in the cell entered; one face rides on the bridge.
    /// </summary>
    public static Template SegmentTemplate(BoardLook look) => new("Segment", () =>
    {
        var go = new GameObject("Segment");
        var line = go.AddComponent<Line>();
        var mid = new Vector3(0.5f, 0, 0);
        var bridge = Part(go.Transform, "Bridge", look.SegmentParts[0], mid);
        var begin = Part(go.Transform, "Begin", look.SegmentParts[1], mid);
        var end = Part(go.Transform, "End", look.SegmentParts[2], mid);
        line.spriteRenderers = new[] { bridge, begin, end };
        var face = new GameObject("Face", go.Transform).AddComponent<SpriteRenderer>();
        face.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        face.Size = new Vector2(FaceSize * 0.7f, FaceSize * 0.7f);
        face.SortingOrder = SegmentFaceOrder;
        // Faces are drawn features only; dark, as on the start cells, they read on every line colour.
        face.Color = new Color(0.04f, 0.03f, 0.10f, 0.92f);
        line.EmojiSprite = new[] { face };
        // The colour-blind aid: the line's colour as a symbol beside the face it carries.
        Settings.ColourSymbol.AddTo(face.Transform, bridge, new Vector3(0.17f, -0.17f, 0), 0.2f, ArrowOrder);
        return go;
    });

    static SpriteRenderer Part(Transform parent, string name, Sprite sprite, Vector3 pos)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Transform.LocalPosition = pos;
        sr.SortingOrder = SegmentOrder;
        return sr;
    }

    /// <summary>A hint arrow: its picture points along local +x, and it is laid so that local +z points
    /// along the picture, which the hint rotations turn onto the screen plane.</summary>
    public static Template HintTemplate(BoardLook look) => new("HintArrow", () =>
    {
        var go = new GameObject("HintArrow");
        var pic = new GameObject("Arrow", go.Transform);
        // Turning the picture by -90 degrees about y carries its +x onto the holder's +z axis.
        pic.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.Sprite = look.HintArrow;
        sr.SortingOrder = ArrowOrder;
        return go;
    });
}
