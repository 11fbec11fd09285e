using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// Every drawn picture of the game, from the running engine's <see cref="PictureSet"/>: a property or
/// lookup answers the same <see cref="Sprite"/> object on every call of a run, because the game tells
/// pictures apart by identity.
/// </summary>
public static class Pictures
{
    static PictureSet Set => PictureSet.Current;

    /// <summary>Pixels per world unit of an in-game face: its 128 pixels are half a cell.</summary>
    public const float FacePixelsPerUnit = 256f;
    public const int FaceSize = 128, ShopFaceSize = 256;

    // Board.
    public static Sprite CellTile => Set.Named("cell-tile", BoardArt.CellTile);
    public static Sprite DarkCellTile => Set.Named("cell-tile-dark", BoardArt.DarkCellTile);
    /// <summary>A plain cell's tile for the colours in use: the dark one under the high-contrast colours.</summary>
    public static Sprite PlainTile => Palette.HighContrast ? DarkCellTile : CellTile;
    public static Sprite StartTile => Set.Named("start-tile", BoardArt.StartTile);
    public static Sprite SplitHalf(HalfSide half) => Set.Indexed("split-half", (int)half, static (set, h) => set.Picture("split-half " + (HalfSide)h, () => BoardArt.SplitHalf((HalfSide)h)));

    /// <summary>The half picture for a cell side numbered as the board numbers them: left 0, right 1, top 2, bottom 3.</summary>
    public static Sprite SplitHalfForSide(int side) => SplitHalf(side switch
    {
        0 => HalfSide.Left,
        1 => HalfSide.Right,
        2 => HalfSide.Top,
        3 => HalfSide.Bottom,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "a side is 0 (left), 1 (right), 2 (top) or 3 (bottom)"),
    });

    /// <summary>Segment parts 0 (middle), 1 (beginning) and 2 (end); see <see cref="BoardArt.SegmentPart"/>.</summary>
    public static Sprite SegmentPart(int part)
    {
        if (part is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(part), part, "a segment has parts 0, 1 and 2");
        return Set.Indexed("segment-part", part, static (set, p) => set.Picture("segment-part " + p, () => BoardArt.SegmentPart(p)));
    }

    public static Sprite SegmentCap => Set.Named("segment-cap", BoardArt.SegmentCap);
    public static Sprite Marker => Set.Named("marker", BoardArt.Marker);
    public static Sprite HintArrow => Set.Named("hint-arrow", BoardArt.HintArrow);
    public static Sprite WallBar => Set.Named("wall-bar", BoardArt.WallBar);
    public static Sprite Particle => Set.Named("particle", BoardArt.Particle);

    // Faces.
    public static int FaceCount => FaceArt.Count;

    /// <summary>The in-game face: 128 pixels, half a world unit wide.</summary>
    public static Sprite Face(int index) => Set.Indexed("face", index, static (set, i) => set.Picture($"face {FaceArt.Name(i)} {FaceSize}px {FacePixelsPerUnit}ppu",
        () => FaceArt.Render(i, FaceSize, FacePixelsPerUnit, "face-" + FaceArt.Name(i))));

    /// <summary>
    /// The in-game face's features alone, white, for a renderer tinted dark (the tile or line beneath
    /// shows through as the head); same size as <see cref="Face"/>.
    /// </summary>
    public static Sprite FaceMark(int index) => Set.Indexed("face-mark", index, static (set, i) => set.Picture($"face-mark {FaceArt.Name(i)} {FaceSize}px {FacePixelsPerUnit}ppu",
        () => FaceArt.RenderMark(i, FaceSize, FacePixelsPerUnit, "mark-" + FaceArt.Name(i))));

    /// <summary>The shop picture of a face: 256 pixels for the interface.</summary>
    public static Sprite ShopFace(int index) => Set.Indexed("shop-face", index, static (set, i) =>
        Sprite.Deferred("shop-" + FaceArt.Name(i), () => set.Picture($"shop-face {FaceArt.Name(i)} {ShopFaceSize}px {UiArt.PixelsPerUnit}ppu",
            () => FaceArt.Render(i, ShopFaceSize, UiArt.PixelsPerUnit, "shop-" + FaceArt.Name(i))).Image, UiArt.PixelsPerUnit));

    // Interface.
    public static Sprite Card => Set.Named("card", UiArt.Card);
    public static Sprite Button => Set.Named("button", UiArt.Button);
    public static Sprite RoundButton => Set.Named("round-button", UiArt.RoundButton);
    public static Sprite SliderTrack => Set.Named("slider-track", UiArt.SliderTrack);
    public static Sprite SliderFill => Set.Named("slider-fill", UiArt.SliderFill);
    public static Sprite LevelNode => Set.Named("level-node", UiArt.LevelNode);
    public static Sprite Gift => Set.Named("gift", UiArt.Gift);
    public static Sprite Icon(Icon icon) => Set.Indexed("icon", (int)icon, static (set, i) => set.Picture("icon " + (Icon)i, () => UiArt.IconSprite((Icon)i)));

    /// <summary>An icon by its name (case-insensitive, e.g. "retry", "sound-off", "soundoff").</summary>
    public static Sprite Icon(string name)
    {
        var key = name.Replace("-", "").Replace("_", "").Trim();
        if (!Enum.TryParse<Icon>(key, ignoreCase: true, out var icon) || !Enum.IsDefined(icon))
            throw new KeyNotFoundException($"unknown icon '{name}'; known icons: {string.Join(", ", Enum.GetNames<Icon>())}");
        return Icon(icon);
    }

    // Galaxies: each drawn in the hue its content gives it, the seed taken from its place in the list.

    public static Sprite Sky(int galaxy, float hue) => Set.Skies(Check(galaxy), hue, MakeSkies).Sharp;

    public static Sprite SkyBlur(int galaxy, float hue) => Set.Skies(Check(galaxy), hue, MakeSkies).Blur;

    public static Sprite GalaxyIcon(int galaxy, float hue) =>
        Set.Indexed("galaxy-icon", Check(galaxy), hue, static (set, g, h) => Sprite.Deferred("galaxy-icon-" + g, () =>
            set.Picture($"galaxy-icon {g} hue {h} seed {g + 1}", () => SkyArt.GalaxyIcon(h, g + 1, "galaxy-icon-" + g)).Image));

    /// <summary>
    /// A galaxy's sharp and blurred skies are drawn together, the blur starting from the sharp one, the
    /// first time either is shown: a run pays only for the galaxies it visits.
    /// </summary>
    static (Sprite, Sprite) MakeSkies(PictureSet set, int galaxy, float hue)
    {
        (Sprite Sharp, Sprite Blur)? pair = null;
        var pairGate = new object();
        (Sprite Sharp, Sprite Blur) Pair() { lock (pairGate) return pair ??= SkyArt.SkyPair(hue, galaxy + 1, "sky-" + galaxy); }
        var recipe = $"{galaxy} hue {hue} seed {galaxy + 1} {SkyArt.Width}x{SkyArt.Height}";
        return (Sprite.Deferred("sky-" + galaxy, () => set.Picture("sky " + recipe, () => Pair().Sharp, SkyRedraw(galaxy, hue, blur: false)).Image),
            Sprite.Deferred("sky-" + galaxy + "-blur", () => set.Picture("sky-blur " + recipe, () => Pair().Blur, SkyRedraw(galaxy, hue, blur: true)).Image));
    }

    /// <summary>
    /// Draws one of a galaxy's skies afresh, for a picture whose cache entry went after it let go of its
    /// pixels: the pair above answers the pictures it already drew, and is not kept alive by this.
    /// </summary>
    static Func<Sprite> SkyRedraw(int galaxy, float hue, bool blur) => () =>
    {
        var (sharp, blurred) = SkyArt.SkyPair(hue, galaxy + 1, "sky-" + galaxy);
        return blur ? blurred : sharp;
    };

    static int Check(int galaxy) =>
        galaxy >= 0 ? galaxy : throw new ArgumentOutOfRangeException(nameof(galaxy), galaxy, "a galaxy index is 0 or more");

    /// <summary>A picture of a fixed recipe from the running engine's set (for the art files' own pictures).</summary>
    internal static Sprite Named(string recipe, Func<Sprite> make) => Set.Named(recipe, make);

    /// <summary>Picture <paramref name="index"/> of a table of the running engine's set.</summary>
    internal static Sprite Indexed(string table, int index, Func<PictureSet, int, Sprite> make) => Set.Indexed(table, index, make);
}
