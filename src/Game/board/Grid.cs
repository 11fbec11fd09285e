using System.Numerics;
using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Board;

/// <summary>One entry of a cell's neighbour table.</summary>
public sealed class allSide
{
    public Grid.side side;
    public Grid? grid;
    public allSide() { }
    public allSide(Grid.side side, Grid? grid = null) { this.side = side; this.grid = grid; }
}

/// <summary>One coloured half of a split cell.</summary>
public sealed class ColorCheck
{
    public Grid.side side;
    public Color color;
    public ColorCheck() { }
    public ColorCheck(Grid.side side, Color color) { this.side = side; this.color = color; }
}

/// <summary>
/// A board cell: plain, a coloured start cell, or a split cell with two coloured halves. It knows its
/// neighbours and the segment last laid into it; whether the line covers it and where the line came
/// from are read from its board's line (<see cref="GridManager.Line"/>), which alone holds them.
/// </summary>
public sealed class Grid : Component
{
    public enum side { left = 0, right = 1, top = 2, bottom = 3 }

    /// <summary>The board model's side as the cell's own enum (both number the sides alike).</summary>
    public static side Of(Side s) => (side)(int)s;
    /// <summary>The cell's side as the board model's.</summary>
    public static Side ToModel(side s) => (Side)(int)s;

    public allSide[] AllSides = Array.Empty<allSide>();
    public bool takePointer;
    public GridManager gridManager = null!;
    /// <summary>The board's line covers the cell.</summary>
    public bool occupied => gridManager != null && gridManager.Line.IsCovered(this);
    /// <summary>The cell the board's line entered this cell from, or null.</summary>
    public Grid? ConnectedFrom => gridManager?.Line.From(this);
    public GameObject? line;
    public bool canStart;
    public SpriteRenderer gridSR = null!;
    public bool Split;
    public ColorCheck[] colorChecks = { new(side.top, Color.white), new(side.bottom, Color.white) };
    public SpriteRenderer? top, bottom, left, right;
    public GameObject? splitParentTB, splitParentLR;
    bool toggle;
    public SpriteRenderer? emoji;
    public Color dColor;
    public bool Tutorial;
    /// <summary>The face a tutorial start cell shows (its board has no game manager to hand one out).</summary>
    public Sprite? tutorialFace;

    /// <summary>The cell's colour: its face renderer's colour (start cells carry their line colour).</summary>
    public Color CellColor => gridSR.Color;

    protected override void OnCreate() => dColor = gridSR != null ? gridSR.Color : Color.white;

    protected override void OnStart()
    {
        if (emoji == null) return;
        emoji.Color = new Color(0, 0, 0, 0);
        if (!canStart) return;
        emoji.GameObject.SetActive(true);
        emoji.Sprite = Tutorial ? tutorialFace : gameManager.instance?.getEmoji();
        emoji.Color = new Color(0, 0, 0, 1);
        emoji.SortingOrder = 1;
    }

    // Queries.

    public bool CheckThisGrid(Grid grid)
    {
        foreach (var s in AllSides) if (s.grid == grid) return true;
        return false;
    }

    public side GetSide(Grid grid)
    {
        foreach (var s in AllSides) if (s.grid == grid) return s.side;
        return side.left;
    }

    public bool checkForThisColor(Color color)
    {
        foreach (var c in colorChecks) if (c.color == color) return true;
        return false;
    }

    public side giveSideOfThisColor(Color color)
    {
        foreach (var c in colorChecks) if (c.color == color) return c.side;
        return side.left;
    }

    public Grid? checkSide(Color color)
    {
        var s = giveSideOfThisColor(color);
        foreach (var e in AllSides) if (e.side == s) return e.grid;
        return null;
    }

    public Color getSplitLineColor(Color lineColor)
    {
        foreach (var c in colorChecks) if (c.color != lineColor) return c.color;
        return lineColor;
    }

    // Editing operations (board authoring; never during play).

    public void RegisterAll()
    {
        foreach (var e in AllSides) e.grid = Find(e.side);
    }

    /// <summary>Shows, orients and colours the split halves (alternating left/right and top/bottom), or hides them.</summary>
    public void toggleSplit(bool _bool)
    {
        if (!_bool)
        {
            splitParentLR?.SetActive(false);
            splitParentTB?.SetActive(false);
            return;
        }
        bool topBottom = toggle;
        toggle = !toggle;
        splitParentTB?.SetActive(topBottom);
        splitParentLR?.SetActive(!topBottom);
        if (topBottom) setSplitSide(side.top, side.bottom); else setSplitSide(side.left, side.right);

        var palette = SplitPalette();
        setTopSplitColor(palette[0]);
        setLeftSplitColor(palette[0]);
        setBottomSplitColor(palette[1]);
        setRightSplitColor(palette[1]);

        foreach (var e in AllSides) e.grid = null;
        var (a, b) = topBottom ? (side.top, side.bottom) : (side.left, side.right);
        foreach (var e in AllSides) if (e.side == a) e.grid = Find(a);
        foreach (var e in AllSides) if (e.side == b) e.grid = Find(b);
    }

    /// <summary>The colours new split halves get: the editor's palette, else the game's first two line colours (per runtime).</summary>
    public static Func<IReadOnlyList<Color>> SplitPalette { get => Singleton<Func<IReadOnlyList<Color>>>.Value ?? firstTwoColours; set => Singleton<Func<IReadOnlyList<Color>>>.Value = value; }
    static readonly Func<IReadOnlyList<Color>> firstTwoColours = () => new[] { Color.FromHex("#E8453C"), Color.FromHex("#2F6FE4") };

    public void setSplit(bool _bool)
    {
        Split = _bool;
        toggleSplit(_bool);
    }

    void setSplitSide(side sideT, side sideB)
    {
        colorChecks[0].side = sideT;
        colorChecks[1].side = sideB;
    }

    public void setTopSplitColor(Color c) { colorChecks[0].color = c; if (top != null) top.Color = c; }
    public void setLeftSplitColor(Color c) { colorChecks[0].color = c; if (left != null) left.Color = c; }
    public void setBottomSplitColor(Color c) { colorChecks[1].color = c; if (bottom != null) bottom.Color = c; }
    public void setRightSplitColor(Color c) { colorChecks[1].color = c; if (right != null) right.Color = c; }

    public void setColorForGrid(Color color, bool _cS)
    {
        canStart = _cS;
        gridSR.Color = color;
    }

    public void setLine(GameObject? l) => line = l;

    /// <summary>The nearest other cell within 0.5 units of the grid point on a side, ties keeping the earlier cell.</summary>
    Grid? Find(side s)
    {
        var p = Transform.Position;
        float d = gridManager.gridDistance;
        var expected = s switch
        {
            side.left => p + new Vector3(-d, 0, 0),
            side.right => p + new Vector3(d, 0, 0),
            side.top => p + new Vector3(0, d, 0),
            _ => p + new Vector3(0, -d, 0),
        };
        float best = float.PositiveInfinity;
        Grid? result = null;
        foreach (var g in gridManager.allGrids)
        {
            if (g == this) continue;
            float dist = Vector3.Distance(g.Transform.Position, expected);
            if (dist < best)
            {
                // The downward search reports every improvement, as board authors use it to spot misplaced cells.
                if (s == side.bottom) Debug.LogError(dist.ToString(System.Globalization.CultureInfo.InvariantCulture) + g.Name);
                if (dist < 0.5f) { best = dist; result = g; }
            }
        }
        return result;
    }
}
