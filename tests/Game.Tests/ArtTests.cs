/*
 * Checks the drawn pictures of the game, its palette and the raster operations beneath them by
 * measuring pixels rather than comparing with stored images. A typical test fetches a Sprite from
 * Pictures or SkyArt, turns its Image into a Raster with float channels (X, Y and Z for colour, W
 * for alpha) and measures that with the static helpers further down. Thresholds stand in for
 * judgement by eye: how far apart two faces or line colours must be, how smooth a blurred sky is.
 * The second class loads the shipped content and compares the hue seen in a picture with the hue
 * the content asks for.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Game.Art;

namespace Starline.Game.Tests;

public class ArtTests
{
    // Identity: the game tells pictures apart by object, so every lookup must answer the same object.

    public static TheoryData<string, Func<Sprite>> Lookups => new()
    {
        { "cell tile", () => Pictures.CellTile }, { "start tile", () => Pictures.StartTile },
        { "top half", () => Pictures.SplitHalf(HalfSide.Top) }, { "side 3 half", () => Pictures.SplitHalfForSide(3) },
        { "segment 0", () => Pictures.SegmentPart(0) }, { "segment 2", () => Pictures.SegmentPart(2) },
        { "cap", () => Pictures.SegmentCap }, { "marker", () => Pictures.Marker }, { "arrow", () => Pictures.HintArrow },
        { "wall bar", () => Pictures.WallBar }, { "particle", () => Pictures.Particle }, { "face 3", () => Pictures.Face(3) }, { "mark 3", () => Pictures.FaceMark(3) },
        { "shop face 3", () => Pictures.ShopFace(3) }, { "card", () => Pictures.Card }, { "button", () => Pictures.Button },
        { "icon by enum", () => Pictures.Icon(Icon.Retry) }, { "icon by name", () => Pictures.Icon("sound-off") },
        { "gift", () => Pictures.Gift }, { "sky 1", () => Pictures.Sky(1, 210f) }, { "sky blur 1", () => Pictures.SkyBlur(1, 210f) },
        { "galaxy icon 9", () => Pictures.GalaxyIcon(9, 30f) },
    };

    /// <summary>
    /// The rows carry a getter instead of a sprite because the lookup itself is under test. It runs
    /// twice here, and a lookup that built an equal but new sprite on each call would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void Every_lookup_answers_the_same_sprite_object(string what, Func<Sprite> get)
    {
        Assert.True(ReferenceEquals(get(), get()), what);
    }

    /// <summary>
    /// Side numbers and enum values are two ways to the same object: side 0 is Left and side 2 is
    /// Top. A face and a shop face of the same index must stay separate objects, although they show
    /// the same design.
    /// </summary>
    [Fact]
    public void Different_pictures_are_different_objects_and_aliases_agree()
    {
        Assert.NotSame(Pictures.Face(0), Pictures.Face(1));
        Assert.NotSame(Pictures.Face(0), Pictures.ShopFace(0));
        Assert.NotSame(Pictures.Sky(0, 250f), Pictures.SkyBlur(0, 250f));
        Assert.Same(Pictures.SplitHalf(HalfSide.Left), Pictures.SplitHalfForSide(0));
        Assert.Same(Pictures.SplitHalf(HalfSide.Top), Pictures.SplitHalfForSide(2));
        Assert.Same(Pictures.Icon(Icon.SoundOff), Pictures.Icon("SoundOff"));
        // Bad keys must throw instead of falling back to some picture. Segment parts run from 0 to
        // 2 and faces from 0 to Count - 1, so 3 and Count are the first indices past the end.
        Assert.Throws<KeyNotFoundException>(() => Pictures.Icon("trumpet"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.SegmentPart(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.Face(FaceArt.Count));
    }

    // Faces.

    [Fact]
    public void Faces_are_many_named_and_pairwise_distinct_at_48_pixels()
    {
        // Names must be unique because IndexOf finds a face by name. It answers -1 for an unknown
        // name, and the index of one known face is pinned, so reordering the faces fails here.
        Assert.True(FaceArt.Count >= 28, $"only {FaceArt.Count} faces");
        Assert.Equal(FaceArt.Count, Enumerable.Range(0, FaceArt.Count).Select(FaceArt.Name).Distinct().Count());
        Assert.Equal(5, FaceArt.IndexOf("Star-Struck"));
        Assert.Equal(-1, FaceArt.IndexOf("robot"));

        foreach (var (kind, get) in new (string, Func<int, Sprite>)[] { ("face", Pictures.Face), ("mark", Pictures.FaceMark) })
        {
            // Faces are compared at 48 x 48, where fine detail is lost, so two that differ only in
            // small strokes count as alike. The shared size also lets DifferingPixels compare
            // index by index.
            var small = Enumerable.Range(0, FaceArt.Count).Select(i => Raster.FromImage(get(i).Image).Resized(48, 48)).ToArray();
            double worst = double.MaxValue; string pair = "";
            // Starting j after i visits each pair once, which for 28 faces makes 378 pairs. Only
            // the closest pair is kept, and the failure message names it. The limit of 0.015 means
            // at least 35 of the 2304 pixels must differ.
            for (int i = 0; i < small.Length; i++)
                for (int j = i + 1; j < small.Length; j++)
                {
                    double d = DifferingPixels(small[i], small[j]);
                    if (d < worst) { worst = d; pair = $"{FaceArt.Name(i)} / {FaceArt.Name(j)}"; }
                }
            // The closest pair must still differ clearly in a good number of pixels.
            Assert.True(worst > 0.015, $"{kind}s {pair} differ in only {worst:P1} of their pixels");
        }
    }

    /// <summary>
    /// Samples every fifth face. Both versions are scaled to 64 x 64 first, because the helper
    /// needs equal sizes, and a small mean difference is allowed for the resampling.
    /// </summary>
    [Fact]
    public void Shop_and_in_game_faces_come_from_one_recipe()
    {
        for (int i = 0; i < FaceArt.Count; i += 5)
        {
            var shop = Raster.FromImage(Pictures.ShopFace(i).Image).Resized(64, 64);
            var game = Raster.FromImage(Pictures.Face(i).Image).Resized(64, 64);
            Assert.True(MeanDifference(shop, game) < 0.02, FaceArt.Name(i));
        }
        Assert.Equal(new Vector2(0.5f, 0.5f), Pictures.Face(0).WorldSize);
    }

    // Palette.

    [Fact]
    public void Line_colours_stay_apart_for_common_colour_blindness_and_vary_in_lightness()
    {
        // Each pair of line colours must keep a minimum distance in Oklab: 0.15 for normal vision
        // and 0.06 through either colour-blindness matrix. The rows of both matrices sum to 1,
        // within rounding, so greys pass through unchanged while hues move closer together. A new
        // line colour has to clear all three limits against the existing ones.
        var lines = Palette.Lines;
        Assert.True(lines.Count >= 8);
        var vision = new (string name, float[]? m, double min)[]
        {
            ("normal", null, 0.15),
            ("deuteranopia", new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f }, 0.06),
            ("protanopia", new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f }, 0.06),
        };
        foreach (var (name, m, min) in vision)
        {
            var labs = lines.Select(l => Oklab(l.Color, m)).ToArray();
            for (int i = 0; i < labs.Length; i++)
                for (int j = i + 1; j < labs.Length; j++)
                {
                    double d = Vector3.Distance(labs[i], labs[j]);
                    Assert.True(d >= min, $"{lines[i].Name} and {lines[j].Name} are only {d:0.000} apart ({name} vision)");
                }
        }
        // X is the Oklab lightness, from 0 for black to 1 for white. A wide spread lets lines be
        // told apart by brightness where hue fails.
        var lightness = lines.Select(l => Oklab(l.Color, null).X).ToArray();
        Assert.True(lightness.Max() - lightness.Min() > 0.3f, "line colours should differ in lightness too");
    }

    /// <summary>
    /// The expected value is trimmed and in small letters, so Line has to ignore surrounding spaces
    /// as well as case, and NameOf has to answer in small letters.
    /// </summary>
    [Theory]
    [InlineData("red"), InlineData("RED"), InlineData(" Blue "), InlineData("cyan"), InlineData("Pink")]
    public void Line_colours_are_found_by_name_ignoring_case(string name)
    {
        var c = Palette.Line(name);
        Assert.Equal(name.Trim().ToLowerInvariant(), Palette.NameOf(c));
    }

    [Fact]
    public void An_unknown_colour_name_is_a_clear_error()
    {
        // The message must hold both the name asked for and a name that exists, so that a reader
        // can correct the entry. TryLine answers false for null instead of throwing.
        var e = Assert.Throws<KeyNotFoundException>(() => Palette.Line("mauve"));
        Assert.Contains("mauve", e.Message);
        Assert.Contains("red", e.Message);
        Assert.False(Palette.TryLine(null, out _));
    }

    // Edges and compositing.

    [Fact]
    public void Anti_aliased_edges_keep_the_shape_colour_instead_of_darkening()
    {
        foreach (var colour in new[] { Color.white, Palette.Red })
        {
            // The centre lies off the pixel grid and the blur widens the rim, which gives many
            // partly transparent pixels to examine. If colour and alpha were averaged separately,
            // the empty surroundings would pull the rim towards black.
            var r = new Raster(64, 64);
            r.Fill(Shapes.Circle(31.3f, 32.6f, 20f), colour);
            r.GaussianBlur(1.5f);
            var img = r.ToImage();
            int partial = 0;
            foreach (uint p in img.Pixels)
            {
                // Alpha is the top byte of a packed pixel. Empty and solid pixels are passed over
                // because only the partly covered ones show whether an edge has darkened.
                uint a = p >> 24;
                if (a == 0 || a == 255) continue;
                partial++;
                if (a < 8) continue; // 8-bit rounding dominates in the faintest pixels
                var c = PixelImage.Unpack(p);
                Assert.True(MathF.Abs(c.r - colour.r) < 0.02f && MathF.Abs(c.g - colour.g) < 0.02f && MathF.Abs(c.b - colour.b) < 0.02f,
                    $"edge pixel {c} of a {colour} circle");
            }
            Assert.True(partial > 100, "the edge should be smooth");
        }
    }

    [Fact]
    public void A_shape_over_a_colour_blends_linearly_at_its_edge()
    {
        var r = new Raster(32, 32);
        r.Clear(Palette.Red);
        // The rectangle reaches past the right side of the raster, so its left edge is the one
        // that blends. At half coverage each channel should be 0.5 * red + 0.5 * blue.
        r.Fill(Shapes.RoundRect(8.5f, 0, 40, 32, 0), Palette.Blue);
        // Column 8 is half covered: halfway between the two colours, not darker than either.
        var c = r.GetColor(8, 16);
        Assert.Equal((Palette.Red.r + Palette.Blue.r) / 2, c.r, 0.02f);
        Assert.Equal((Palette.Red.b + Palette.Blue.b) / 2, c.b, 0.02f);
        // The background was opaque, so drawing a half-covered edge over it must leave alpha at 1
        // and not open a see-through seam.
        Assert.Equal(1f, c.a, 0.001f);
    }

    public static TheoryData<string, Func<Sprite>> TintedPictures => new()
    {
        { "segment 0", () => Pictures.SegmentPart(0) }, { "segment 1", () => Pictures.SegmentPart(1) },
        { "segment 2", () => Pictures.SegmentPart(2) }, { "cap", () => Pictures.SegmentCap },
        { "marker", () => Pictures.Marker }, { "star icon", () => Pictures.Icon(Icon.Star) }, { "mark", () => Pictures.FaceMark(2) },
    };

    /// <summary>
    /// Any colour in these pictures would mix with the tint laid over them. That includes the soft
    /// edge pixels, so the check covers each pixel with an alpha above 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(TintedPictures))]
    public void Pictures_for_tinting_are_pure_white_wherever_they_show(string what, Func<Sprite> get)
    {
        var img = get().Image;
        int shown = 0;
        foreach (uint p in img.Pixels)
        {
            // Colour under zero alpha can't be seen and may be anything. The count of shown pixels
            // keeps an entirely empty picture from passing.
            if (p >> 24 == 0) continue;
            shown++;
            Assert.True((p & 0xFFFFFF) == 0xFFFFFF, $"{what} has a non-white pixel {p:X8}");
        }
        Assert.True(shown > 0, what);
    }

    // Board geometry.

    [Fact]
    public void Segment_parts_join_without_a_gap_and_cover_their_own_halves()
    {
        // The parts must have equal sizes, because one pixel coordinate is used below to read all
        // three.
        var parts = Enumerable.Range(0, 3).Select(i => Raster.FromImage(Pictures.SegmentPart(i).Image)).ToArray();
        var size = Pictures.SegmentPart(0).WorldSize;
        Assert.All(parts, p => Assert.Equal((parts[0].Width, parts[0].Height), (p.Width, p.Height)));
        int w = parts[0].Width, h = parts[0].Height, y = h / 2;
        float ppu = Pictures.SegmentPart(0).PixelsPerUnit;
        // Segment runs from x = 0 (first cell's centre) to x = 1, the picture centred on x = 0.5.
        int X(float units) => (int)MathF.Floor((units - 0.5f) * ppu + w / 2f);
        // Multiplying what each part lets through gives the coverage of the stack. Two parts at
        // alpha 0.5 let 0.25 through and cover just 0.75, which fails, so soft ends have to
        // overlap instead of merely meeting. The walk goes on to 1.1 to take in the round end past
        // the second centre.
        for (int x = X(0f); x <= X(1.1f); x++)
        {
            float covered = 1f;
            foreach (var p in parts) covered *= 1f - p[x, y].W;
            Assert.True(1f - covered > 0.99f, $"gap in the line at column {x}");
        }
        Assert.True(parts[1][X(0.1f), y].W > 0.99f && parts[1][X(0.6f), y].W == 0, "part 1 covers the first cell only");
        // From one split cell into the next only parts 0 and 1 show: nothing may reach back over the
        // first cell's centre onto its other half. The round end of part 2 fills the line's corners.
        Assert.All(Enumerable.Range(0, h), row => Assert.True(parts.All(p => p[X(-0.02f), row].W == 0), $"a part reaches behind the first cell's centre in row {row}"));
        // The cell border is at 0.5. Each part is probed where it must be solid and again where it
        // must be empty, since a part drawn alone on a split cell would otherwise colour the wrong
        // half.
        Assert.True(parts[2][X(1.1f), y].W > 0.99f, "part 2 ends round past the next cell's centre");
        Assert.True(parts[2][X(0.9f), y].W > 0.99f && parts[2][X(0.4f), y].W == 0, "part 2 covers the next cell only");
        Assert.True(parts[0][X(0.5f), y].W > 0.99f && parts[0][X(0.2f), y].W == 0 && parts[0][X(0.8f), y].W == 0, "part 0 bridges the border");
        // Thickness about 0.36 units.
        int thick = Enumerable.Range(0, h).Count(row => parts[0][X(0.5f), row].W > 0.5f);
        // The number of rows that are more than half opaque, divided by pixels per unit, is the
        // line's thickness in world units. The picture itself may be a little taller, to leave
        // room for soft edges.
        Assert.InRange(thick / ppu, 0.33f, 0.39f);
        Assert.InRange(size.Y, 0.36f, 0.45f);
    }

    [Theory]
    [InlineData(HalfSide.Top), InlineData(HalfSide.Bottom), InlineData(HalfSide.Left), InlineData(HalfSide.Right)]
    public void A_split_half_fills_only_its_own_half_of_the_cell(HalfSide side)
    {
        var s = Pictures.SplitHalf(side);
        Assert.Equal(new Vector2(1, 1), s.WorldSize);
        var r = Raster.FromImage(s.Image);
        // Probes sit at a quarter and three quarters of the picture, away from borders and
        // divider. Row 0 is the top of the image, so the top half is read at y = q and the bottom
        // half at y = n - q.
        int n = r.Width, q = n / 4, m = n / 2;
        var (inX, inY, outX, outY) = side switch
        {
            HalfSide.Top => (m, q, m, n - q),
            HalfSide.Bottom => (m, n - q, m, q),
            HalfSide.Left => (q, m, n - q, m),
            _ => (n - q, m, q, m),
        };
        Assert.True(r[inX, inY].W > 0.99f, "its own half is filled");
        Assert.True(r[outX, outY].W < 0.05f, "the other half is empty");
        // A thin divider stays open at the centre line.
        Assert.True(r[m, m].W < 0.5f || r[m - 1, m - 1].W < 0.5f, "divider gap at the middle");
    }

    // Nine-slice pictures: the stretched middle band must be uniform, or stretching smears it.

    public static TheoryData<string, Func<Sprite>> Sliced => new()
    {
        { "card", () => Pictures.Card }, { "button", () => Pictures.Button },
        { "slider track", () => Pictures.SliderTrack }, { "slider fill", () => Pictures.SliderFill },
    };

    [Theory]
    [MemberData(nameof(Sliced))]
    public void Nine_slice_middles_are_uniform_along_their_stretch(string what, Func<Sprite> get)
    {
        // If the borders were larger than the picture, the loops below would have nothing to
        // compare and would pass, so that is checked first.
        var s = get();
        var r = Raster.FromImage(s.Image);
        var b = s.Border; // left, bottom, right, top
        Assert.True(b.X + b.Z <= r.Width && b.Y + b.W <= r.Height, $"{what}: borders larger than the picture");
        // Each stretched column is compared with the first one, x0, so slow drift is caught as
        // well as sudden jumps. With side borders of 10 in a picture 64 wide, columns 11 to 53 are
        // held against column 10.
        int x0 = (int)b.X, x1 = r.Width - (int)b.Z;
        for (int y = 0; y < r.Height; y++)
            for (int x = x0 + 1; x < x1; x++)
                Assert.True(Vector4.Distance(r[x, y], r[x0, y]) < 0.02f, $"{what}: row {y} changes across the stretched columns");
        // Rows count down from the top, so the stretched band begins after the top border (W) and
        // ends before the bottom one (Y).
        int y0 = (int)b.W, y1 = r.Height - (int)b.Y;
        for (int x = 0; x < r.Width; x++)
            for (int y = y0 + 1; y < y1; y++)
                Assert.True(Vector4.Distance(r[x, y], r[x, y0]) < 0.02f, $"{what}: column {x} changes down the stretched rows");
    }

    // Skies.

    [Fact]
    public void Skies_are_deterministic_per_seed_and_the_blurred_one_is_smoother_and_darker()
    {
        // The same hue and seed must give identical pixels, and another seed must change them.
        // SkyPair has to produce the very same sharp sky as Sky, or a screen using the pair would
        // show a different one.
        var a = SkyArt.Sky(262f, 5).Image.Pixels;
        Assert.Equal(a, SkyArt.Sky(262f, 5).Image.Pixels);
        Assert.NotEqual(a, SkyArt.Sky(262f, 6).Image.Pixels);

        var (sky, blur) = SkyArt.SkyPair(262f, 5);
        Assert.Equal(a, sky.Image.Pixels);
        Assert.Equal((SkyArt.Width, SkyArt.Height), (sky.Image.Width, sky.Image.Height));
        var sharp = Raster.FromImage(sky.Image);
        var soft = Raster.FromImage(blur.Image);
        Assert.True(Brightness(soft) < Brightness(sharp));
        // Roughness reports the single largest step between neighbours, so one surviving star is
        // enough to fail the blurred sky.
        Assert.True(Roughness(sharp) > 0.5, "the sky should have bright stars");
        Assert.True(Roughness(soft) < 0.05, $"the blurred sky keeps detail: {Roughness(soft):0.000}");
        // The sky must be opaque throughout, or whatever was drawn before it would show through.
        Assert.All(sky.Image.Pixels, p => Assert.Equal(255u, p >> 24));
    }

    // Helpers.

    static double MeanDifference(Raster a, Raster b)
    {
        // Mean absolute difference over all four channels, so two images that differ fully in one
        // channel score 0.25. Pixels are matched by index, and both rasters must have the same
        // size.
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var d = Vector4.Abs(a.Pixels[i] - b.Pixels[i]);
            sum += d.X + d.Y + d.Z + d.W;
        }
        return sum / (a.Pixels.Length * 4);
    }

    /// <summary>The share of pixels in which some channel differs by more than a quarter.</summary>
    static double DifferingPixels(Raster a, Raster b)
    {
        // Takes the largest channel difference, not the sum, so a drift of 0.1 in all four
        // channels doesn't count as a differing pixel. The cast to double below keeps the division
        // from rounding down to 0.
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var d = Vector4.Abs(a.Pixels[i] - b.Pixels[i]);
            if (MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) > 0.25f) n++;
        }
        return n / (double)a.Pixels.Length;
    }

    /// <summary>
    /// Adds the three colour channels without dividing, so white scores 3. That is enough for
    /// comparing two pictures, and alpha is left out.
    /// </summary>
    static double Brightness(Raster r) => r.Pixels.Average(p => (double)(p.X + p.Y + p.Z));

    /// <summary>The largest difference between neighbouring pixels: high wherever a star shines.</summary>
    static double Roughness(Raster r)
    {
        // Looks along rows only, starting at x = 1 because each pixel is compared with its left
        // neighbour. A step from black to white scores 3.
        double most = 0;
        for (int y = 0; y < r.Height; y++)
            for (int x = 1; x < r.Width; x++)
            {
                var d = Vector4.Abs(r[x, y] - r[x - 1, y]);
                most = Math.Max(most, d.X + d.Y + d.Z);
            }
        return most;
    }

    /// <summary>Oklab of a colour, optionally seen through a colour-vision matrix on linear RGB.</summary>
    static Vector3 Oklab(Color c, float[]? m)
    {
        // Undoes the sRGB curve first, because both the vision matrices and Oklab are defined on
        // linear light.
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Lin(c.r), g = Lin(c.g), b = Lin(c.b);
        // The matrices have negative entries and can leave the 0 to 1 range: pure blue under the
        // first gives a red of about -0.228, which is clamped to 0. Assigning as a tuple lets all
        // three results use the old r, g and b.
        if (m != null)
            (r, g, b) = (Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1), Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1), Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1));
        // The cube roots make equal distances look roughly equally large, which is what allows one
        // minimum distance for all colour pairs. In the result X is lightness, and Y and Z are the
        // two colour axes.
        float l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        float mm = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        float s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return new Vector3(0.2104542553f * l + 0.7936177850f * mm - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * mm + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * mm - 0.8086757660f * s);
    }

    /// <summary>
    /// The comparison includes order, so adding, removing or moving a colour in one list requires
    /// the same change in the other.
    /// </summary>
    [Fact]
    public void The_palette_gives_a_hue_to_each_colour_the_board_files_name_in_their_order()
    {
        Assert.Equal(ColourNames.Names, Palette.Lines.Select(l => l.Name));
    }
}

/// <summary>Each galaxy of the shipped content is drawn in the hue galaxies.json gives it.</summary>
public class GalaxyHueTests
{
    /// <summary>The hue of a picture's colourful pixels: a mean round the colour circle, weighted by alpha, saturation and brightness.</summary>
    static float MeanHue(PixelImage image)
    {
        // Hue is an angle, so it is summed as vectors: a plain average of 350 and 10 would give
        // 180, the opposite colour, where the vectors give 0. Reading every second pixel both ways
        // saves time.
        double x = 0, y = 0;
        for (int py = 0; py < image.Height; py += 2)
            for (int px = 0; px < image.Width; px += 2)
            {
                var c = image.GetPixel(px, py);
                float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
                // Black would divide by a max of 0 and grey by a difference near 0, and neither
                // has a hue.
                if (max <= 0 || max - min < 1e-3f) continue;
                float d = max - min, h;
                // The remainder keeps its sign in C#, so a pinkish red such as (1, 0, 0.5) gives
                // -30. Sine and cosine treat that the same as 330.
                if (max == c.r) h = 60 * (((c.g - c.b) / d) % 6);
                else if (max == c.g) h = 60 * ((c.b - c.r) / d + 2);
                else h = 60 * ((c.r - c.g) / d + 4);
                // Dim pixels count for little: an opaque pure red weighs 1, and the same red at
                // half brightness 0.25.
                double w = c.a * (d / max) * max * max;
                x += w * Math.Cos(h * Math.PI / 180);
                y += w * Math.Sin(h * Math.PI / 180);
            }
        // Atan2 answers between -180 and 180, which is moved into 0 to 360. A picture without any
        // colourful pixel comes out as 0.
        return (float)((Math.Atan2(y, x) * 180 / Math.PI + 360) % 360);
    }

    static float Apart(float a, float b)
    {
        // The shorter way round the circle, at most 180: hues 350 and 10 differ by 340 directly,
        // so the answer is 20.
        float d = MathF.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }

    [Fact]
    public void Every_galaxy_icon_and_a_warm_galaxys_sky_follow_the_content_hues()
    {
        var content = Scenes.GameContent.Load(Support.RepoPaths.Content);
        // The number of levels decides how many galaxies there are to check, and the list holds
        // one hue for each.
        var hues = content.Galaxies.HuesFor(content.Levels.Count);
        for (int g = 0; g < hues.Count; g++)
        {
            float seen = MeanHue(content.GalaxyIcon(g).Image);
            Assert.True(Apart(seen, hues[g]) < 25, $"galaxy {g}'s icon is drawn at hue {seen:0}, its content says {hues[g]}");
        }
        // First throws if no galaxy has a hue below 60, so the content must keep at least one warm
        // galaxy. The sky is allowed a wider error than the icons, 45 degrees against 25.
        int warm = Enumerable.Range(0, hues.Count).First(g => hues[g] < 60);
        float sky = MeanHue(content.Sky(warm).Image);
        Assert.True(Apart(sky, hues[warm]) < 45, $"galaxy {warm}'s sky is drawn at hue {sky:0}, its content says {hues[warm]}");
    }
}
