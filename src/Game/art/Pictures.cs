using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// Every drawn picture of the game, each built on first use and kept: a property or lookup answers the
/// same <see cref="Sprite"/> object on every call, because the game tells pictures apart by identity.
/// Engine runtimes on several threads (the prefetch worker, tests) share each picture: the tables are
/// guarded by a lock held only to look up, and each picture is built under its own, so a frame asking for a
/// picture already made never waits behind another one being drawn.
/// Each is read from the <see cref="ArtCache"/> when it holds a sound copy, and drawn (and kept there) when not.
/// </summary>
public static class Pictures
{
    static Sprite? cellTile, darkCellTile, startTile, segmentCap, marker, hintArrow, particle, wallBar;
    static Sprite? card, button, roundButton, sliderTrack, sliderFill, levelNode, gift;
    static readonly Sprite?[] splitHalves = new Sprite?[4];
    static readonly Sprite?[] segmentParts = new Sprite?[3];
    static readonly Sprite?[] icons = new Sprite?[Enum.GetValues<Icon>().Length];
    static readonly Dictionary<int, Lazy<Sprite>> faces = new(), faceMarks = new(), shopFaces = new();
    static readonly Dictionary<(int, float), Lazy<Sprite>> galaxyIcons = new();
    static readonly Dictionary<(int, float), Sprite> skies = new(), skyBlurs = new();

    /// <summary>Pixels per world unit of an in-game face: its 128 pixels are half a cell.</summary>
    public const float FacePixelsPerUnit = 256f;
    public const int FaceSize = 128, ShopFaceSize = 256;

    // Board.
    public static Sprite CellTile => cellTile ?? Once(ref cellTile, () => ArtCache.Picture("cell-tile", BoardArt.CellTile));
    public static Sprite DarkCellTile => darkCellTile ?? Once(ref darkCellTile, () => ArtCache.Picture("cell-tile-dark", BoardArt.DarkCellTile));
    /// <summary>A plain cell's tile for the colours in use: the dark one under the high-contrast colours.</summary>
    public static Sprite PlainTile => Palette.HighContrast ? DarkCellTile : CellTile;
    public static Sprite StartTile => startTile ?? Once(ref startTile, () => ArtCache.Picture("start-tile", BoardArt.StartTile));
    public static Sprite SplitHalf(HalfSide half) => splitHalves[(int)half] ?? Once(ref splitHalves[(int)half], () => ArtCache.Picture("split-half " + half, () => BoardArt.SplitHalf(half)));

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
        return segmentParts[part] ?? Once(ref segmentParts[part], () => ArtCache.Picture("segment-part " + part, () => BoardArt.SegmentPart(part)));
    }

    public static Sprite SegmentCap => segmentCap ?? Once(ref segmentCap, () => ArtCache.Picture("segment-cap", BoardArt.SegmentCap));
    public static Sprite Marker => marker ?? Once(ref marker, () => ArtCache.Picture("marker", BoardArt.Marker));
    public static Sprite HintArrow => hintArrow ?? Once(ref hintArrow, () => ArtCache.Picture("hint-arrow", BoardArt.HintArrow));
    public static Sprite WallBar => wallBar ?? Once(ref wallBar, () => ArtCache.Picture("wall-bar", BoardArt.WallBar));
    public static Sprite Particle => particle ?? Once(ref particle, () => ArtCache.Picture("particle", BoardArt.Particle));

    // Faces.
    public static int FaceCount => FaceArt.Count;

    /// <summary>The in-game face: 128 pixels, half a world unit wide.</summary>
    public static Sprite Face(int index) => Cached(faces, index, i => ArtCache.Picture($"face {FaceArt.Name(i)} {FaceSize}px {FacePixelsPerUnit}ppu",
        () => FaceArt.Render(i, FaceSize, FacePixelsPerUnit, "face-" + FaceArt.Name(i))));

    /// <summary>
    /// The in-game face's features alone, white, for a renderer tinted dark (the tile or line beneath
    /// shows through as the head); same size as <see cref="Face"/>.
    /// </summary>
    public static Sprite FaceMark(int index) => Cached(faceMarks, index, i => ArtCache.Picture($"face-mark {FaceArt.Name(i)} {FaceSize}px {FacePixelsPerUnit}ppu",
        () => FaceArt.RenderMark(i, FaceSize, FacePixelsPerUnit, "mark-" + FaceArt.Name(i))));

    /// <summary>The shop picture of a face: 256 pixels for the interface.</summary>
    public static Sprite ShopFace(int index) => Cached(shopFaces, index, i =>
        Sprite.Deferred("shop-" + FaceArt.Name(i), () => ArtCache.Picture($"shop-face {FaceArt.Name(i)} {ShopFaceSize}px {UiArt.PixelsPerUnit}ppu",
            () => FaceArt.Render(i, ShopFaceSize, UiArt.PixelsPerUnit, "shop-" + FaceArt.Name(i))).Image, UiArt.PixelsPerUnit));

    // Interface.
    public static Sprite Card => card ?? Once(ref card, () => ArtCache.Picture("card", UiArt.Card));
    public static Sprite Button => button ?? Once(ref button, () => ArtCache.Picture("button", UiArt.Button));
    public static Sprite RoundButton => roundButton ?? Once(ref roundButton, () => ArtCache.Picture("round-button", UiArt.RoundButton));
    public static Sprite SliderTrack => sliderTrack ?? Once(ref sliderTrack, () => ArtCache.Picture("slider-track", UiArt.SliderTrack));
    public static Sprite SliderFill => sliderFill ?? Once(ref sliderFill, () => ArtCache.Picture("slider-fill", UiArt.SliderFill));
    public static Sprite LevelNode => levelNode ?? Once(ref levelNode, () => ArtCache.Picture("level-node", UiArt.LevelNode));
    public static Sprite Gift => gift ?? Once(ref gift, () => ArtCache.Picture("gift", UiArt.Gift));
    public static Sprite Icon(Icon icon) => icons[(int)icon] ?? Once(ref icons[(int)icon], () => ArtCache.Picture("icon " + icon, () => UiArt.IconSprite(icon)));

    /// <summary>An icon by its name (case-insensitive, e.g. "retry", "sound-off", "soundoff").</summary>
    public static Sprite Icon(string name)
    {
        var key = name.Replace("-", "").Replace("_", "").Trim();
        if (!Enum.TryParse<Icon>(key, ignoreCase: true, out var icon) || !Enum.IsDefined(icon))
            throw new KeyNotFoundException($"unknown icon '{name}'; known icons: {string.Join(", ", Enum.GetNames<Icon>())}");
        return Icon(icon);
    }

    // Galaxies: each drawn in the hue its content gives it, the seed taken from its place in the list.

    public static Sprite Sky(int galaxy, float hue) { lock (gate) { EnsureSky(galaxy, hue); return skies[(galaxy, hue)]; } }

    public static Sprite SkyBlur(int galaxy, float hue) { lock (gate) { EnsureSky(galaxy, hue); return skyBlurs[(galaxy, hue)]; } }

    public static Sprite GalaxyIcon(int galaxy, float hue)
    {
        Lazy<Sprite>? entry;
        lock (gate)
            if (!galaxyIcons.TryGetValue((Check(galaxy), hue), out entry))
                galaxyIcons[(galaxy, hue)] = entry = new Lazy<Sprite>(() => Sprite.Deferred("galaxy-icon-" + galaxy, () =>
                    ArtCache.Picture($"galaxy-icon {galaxy} hue {hue} seed {galaxy + 1}", () => SkyArt.GalaxyIcon(hue, galaxy + 1, "galaxy-icon-" + galaxy)).Image));
        return entry.Value;
    }

    /// <summary>
    /// A galaxy's sharp and blurred skies are drawn together, the blur starting from the sharp one, the
    /// first time either is shown: a run pays only for the galaxies it visits.
    /// </summary>
    static void EnsureSky(int galaxy, float hue)
    {
        if (skies.ContainsKey((Check(galaxy), hue))) return;
        (Sprite Sharp, Sprite Blur)? pair = null;
        var pairGate = new object();
        (Sprite Sharp, Sprite Blur) Pair() { lock (pairGate) return pair ??= SkyArt.SkyPair(hue, galaxy + 1, "sky-" + galaxy); }
        var recipe = $"{galaxy} hue {hue} seed {galaxy + 1} {SkyArt.Width}x{SkyArt.Height}";
        skies[(galaxy, hue)] = Sprite.Deferred("sky-" + galaxy, () => ArtCache.Picture("sky " + recipe, () => Pair().Sharp, SkyRedraw(galaxy, hue, blur: false)).Image);
        skyBlurs[(galaxy, hue)] = Sprite.Deferred("sky-" + galaxy + "-blur", () => ArtCache.Picture("sky-blur " + recipe, () => Pair().Blur, SkyRedraw(galaxy, hue, blur: true)).Image);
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

    static Sprite Cached(Dictionary<int, Lazy<Sprite>> cache, int index, Func<int, Sprite> make)
    {
        Lazy<Sprite>? entry;
        lock (gate)
            if (!cache.TryGetValue(index, out entry)) cache[index] = entry = new Lazy<Sprite>(() => make(index));
        return entry.Value; // built once, outside the table's lock
    }

    static readonly object gate = new(), building = new();

    /// <summary>Builds a picture into its slot once; a caller that lost the race gets the one built first.</summary>
    internal static Sprite Once(ref Sprite? slot, Func<Sprite> make)
    {
        lock (building) return slot ??= make();
    }
}
