/*
 * Turns a face recipe into a finished square raster. Draw sets up a raster whose coordinates are
 * head units, hands it to a Painter, then calls the part methods one after another, so later parts
 * cover earlier ones and the call order is the layer order. Every part builds shapes and passes
 * them through the Painter's own Fill, which either paints them in colour or reduces them to
 * one-colour opacity for a mark. Draw finally returns to pixel coordinates and, for a full face,
 * adds the shadow.
 */
using System.Numerics;
using Starline.Engine;
using static Starline.Game.Art.FaceArt;

namespace Starline.Game.Art;

/// <summary>
/// Paints a <see cref="FaceArt.Recipe"/> in head units (head radius 1, y down): the head disc and its
/// shading, then the mouth, eyes, brows and extras in that order, as a full face or as its mark alone.
/// </summary>
static class FacePainter
{
    // Colours of the parts.
    static readonly Color Ink = Color.FromHex("#3A2316");
    static readonly Color MouthInside = Color.FromHex("#7A2230");
    static readonly Color TongueCol = Color.FromHex("#FF6F86");
    static readonly Color TongueLine = Color.FromHex("#D8405C");
    static readonly Color HeartRed = Color.FromHex("#F2304C");
    static readonly Color TearBlue = Color.FromHex("#5CC6FF");
    static readonly Color TearEdge = Color.FromHex("#2577C9");
    static readonly Color Blush = Color.FromHex("#FF4F86");

    /// <summary>
    /// The discard arm holds the yellow palette, so a Head value without its own arm is drawn
    /// yellow and does not throw. The four tones run from highlight to edge: HeadDisc blends the
    /// first three into one gradient and uses the last as the outline.
    /// </summary>
    static (Color light, Color mid, Color rim, Color outline) HeadColors(Head h) => h switch
    {
        Head.Green => (Colors.Hex("#D6F59A"), Colors.Hex("#9AD65A"), Colors.Hex("#6BB33C"), Colors.Hex("#2F6B1C")),
        Head.Red => (Colors.Hex("#FFA27A"), Colors.Hex("#F45A3C"), Colors.Hex("#D63426"), Colors.Hex("#7E1610")),
        Head.Blue => (Colors.Hex("#D2F1FF"), Colors.Hex("#8ACFFF"), Colors.Hex("#4E9CEB"), Colors.Hex("#1F4F94")),
        Head.Purple => (Colors.Hex("#D9B8FF"), Colors.Hex("#A46CF0"), Colors.Hex("#7A43D6"), Colors.Hex("#3C1A80")),
        Head.Pink => (Colors.Hex("#FFD6EA"), Colors.Hex("#FF9CCB"), Colors.Hex("#F06BAA"), Colors.Hex("#9C2E66")),
        Head.Orange => (Colors.Hex("#FFD08A"), Colors.Hex("#FFA43F"), Colors.Hex("#F2772B"), Colors.Hex("#9A3A12")),
        _ => (Colors.Hex("#FFEC85"), Colors.Hex("#FFCB3D"), Colors.Hex("#F4A52B"), Colors.Hex("#A9600E")),
    };

    /// <summary>
    /// Eye centres sit at plus and minus EyeX on the line EyeY; negative is up, since y grows
    /// downward. Moving EyeY carries eyes, brows, glasses and tears along. Moving EyeX does not
    /// carry everything: the slanted brows, the flat brow and the sunglasses have literal x
    /// positions that must be changed by hand.
    /// </summary>
    const float EyeX = 0.36f, EyeY = -0.14f, Stroke = 0.115f;

    /// <summary>
    /// Layer order matters here. Horns go before the head so the disc hides their roots, while
    /// frost, cheeks and tear streams go straight onto the skin so that mouth and eyes stay on top.
    /// Glasses must follow the eyes they cover. A mark skips the head and those three skin layers,
    /// but keeps the other extras.
    /// </summary>
    internal static Raster Draw(Recipe f, int size, bool mark)
    {
        var r = new Raster(size, size);
        float half = size / 2f;
        // Accessories above the head need room: those faces get a smaller, lower head.
        bool top = (f.Extras & (Extra.Halo | Extra.Horns | Extra.PartyHat)) != 0;
        // Both values are fractions of half the picture. At size 100 a plain head has radius 43
        // centred at y 51, so its outline starts about 5 pixels from the top. With a halo, horns
        // or hat it has radius 37 centred at y 60, leaving about 20 pixels free above it.
        float headR = top ? 0.74f : 0.86f, headY = top ? 0.2f : 0.02f;
        // From here on one unit is one head radius and (0, 0) is the head's centre. This must come
        // before any painting, because part positions and the feather computed by Soft depend on
        // this scale.
        r.View(half * headR, half, half + half * headY);
        var p = new Painter(r, f, mark);

        if (f.Extras.HasFlag(Extra.Horns)) p.Horns();
        if (!mark)
        {
            p.HeadDisc();
            if (f.Extras.HasFlag(Extra.Frost)) p.Frost();
            if (f.Extras.HasFlag(Extra.Cheeks)) p.Cheeks();
            if (f.Extras.HasFlag(Extra.TearStreams)) p.TearStreams();
        }
        p.Mouth(f.Mouth);
        if (f.Extras.HasFlag(Extra.Mask)) p.Mask();
        p.Eyes(f.Eyes);
        p.Brows(f.Brows);
        if (f.Extras.HasFlag(Extra.Glasses)) p.Glasses();
        if (f.Extras.HasFlag(Extra.Sunglasses)) p.Sunglasses();
        // The tear hangs below the left eye alone. With these offsets its round part is centred at
        // (-0.4, 0.2) and its tip reaches up to about y -0.01, overlapping the bottom of a dot
        // eye.
        if (f.Extras.HasFlag(Extra.Tear)) p.Drop(-EyeX - 0.04f, EyeY + 0.34f, 0.2f, 0f);
        // The x positions and angles are mirrored, so the two tears lean as a symmetrical pair at
        // the sides of the head.
        if (f.Extras.HasFlag(Extra.TearsJoy)) { p.Drop(-0.86f, 0.0f, 0.26f, 40f); p.Drop(0.86f, 0.0f, 0.26f, -40f); }
        if (f.Extras.HasFlag(Extra.Sweat)) p.Drop(0.74f, -0.62f, 0.3f, 0f);
        if (f.Extras.HasFlag(Extra.Sweat2)) p.Drop(-0.8f, -0.45f, 0.22f, 0f);
        if (f.Extras.HasFlag(Extra.KissHeart)) p.SmallHeart(0.74f, 0.5f, 0.34f, -15f);
        if (f.Extras.HasFlag(Extra.Hearts)) { p.SmallHeart(-0.92f, -0.78f, 0.36f, -20f); p.SmallHeart(0.98f, -0.5f, 0.3f, 18f); p.SmallHeart(0.86f, 0.86f, 0.26f, 25f); }
        if (f.Extras.HasFlag(Extra.Zzz)) p.Zzz();
        if (f.Extras.HasFlag(Extra.AngerMark)) p.AngerMark();
        if (f.Extras.HasFlag(Extra.Halo)) p.Halo();
        if (f.Extras.HasFlag(Extra.PartyHat)) p.PartyHat();

        // The shadow's offset and blur are given in pixels as fractions of the size, so the
        // head-unit view has to be dropped first.
        r.PixelView();
        // This runs last because the shadow is made from the finished silhouette, accessories
        // included. At size 100 it is shifted down 2.2 pixels. A mark gets none, as it must hold
        // nothing but the features to be tinted.
        if (!mark) r.DropShadow(0, size * 0.022f, size * 0.035f, new Color(0.03f, 0.01f, 0.12f, 0.40f));
        return r;
    }

    /// <summary>Draws the parts of one face in head units.</summary>
    sealed class Painter
    {
        /// <summary>
        /// Shared with Draw, which creates the raster, sets its view and returns it; the Painter
        /// only paints into it.
        /// </summary>
        readonly Raster r;
        readonly bool mark;
        /// <summary>
        /// Taken from the recipe's head colour once, in the constructor. The outline tone is also
        /// used, darkened, around the horns, so they follow the head colour.
        /// </summary>
        readonly Color light, mid, rim, outline;

        public Painter(Raster r, Recipe f, bool mark)
        {
            this.r = r; this.mark = mark;
            (light, mid, rim, outline) = HeadColors(f.Head);
        }

        /// <summary>A feather of the given size in head units, as pixels for the raster.</summary>
        float Soft(float units) => MathF.Max(1f, units * r.Scale);

        /// <summary>
        /// Every part method paints through here and not through the raster directly; that is what
        /// lets the same drawing code produce both a face and a mark. A soft value of zero means a
        /// plain one-pixel edge, while a positive one is a feather in head units.
        /// </summary>
        void Fill(Shape s, Paint p, Blend b = Blend.Over, float opacity = 1f, float soft = 0f)
        {
            float feather = soft > 0 ? Soft(soft) : 1f;
            if (!mark) { r.Fill(s, p, b, opacity, feather); return; }
            // One-colour mark: a part's darkness becomes its opacity; its lightness cuts through what is below.
            var box = s.Bounds;
            // The whole shape gets a single tone, sampled at the centre of its bounds, so a
            // gradient counts as its middle colour in a mark.
            var c = p.At((box.X0 + box.X1) / 2, (box.Y0 + box.Y1) / 2);
            // A fully transparent sample contributes nothing, and leaving here also keeps the next
            // line from dividing by zero. That division undoes the alpha already multiplied into
            // the colour channels.
            if (c.W <= 0) return;
            float lum = (0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z) / c.W;
            float a = c.W * opacity;
            // Erasing comes before painting, so a light part replaces what lies below it. For an
            // opaque paint, luminance 1 only erases and leaves a hole; 0.6 erases 60% and then
            // paints at (1 - 0.6) * 1.25 = 50%; 0.2 or darker paints at full strength. The factor
            // 1.25 is what makes dark but not black colours such as Ink fully opaque.
            r.Fill(s, Color.white, Blend.Erase, a * lum, feather);
            r.Fill(s, Color.white, b, a * MathF.Min(1f, (1f - lum) * 1.25f), feather);
        }

        /// <summary>A shape with an outline: the outline band is drawn by filling a grown copy first.</summary>
        void Outlined(Shape s, Paint fill, Color edge, float width)
        {
            // The band lies wholly outside the shape, which therefore ends up larger by the width
            // on each side. In a mark, a white fill then cuts its hole out of this dark copy,
            // leaving just the band.
            Fill(s.Grow(width), edge);
            Fill(s, fill);
        }

        public void HeadDisc()
        {
            var head = Shapes.Circle(0, 0, 1);
            Fill(head.Grow(0.075f), outline);
            // The gradient's centre is about 0.53 up and left of the head's centre. The nearest
            // edge of the head is then 0.47 / 1.45 = 0.33 along it, still between light and mid,
            // while the far lower-right edge is past 1 and takes the darkest stop. That offset
            // gives the disc its round look.
            Fill(head, Paint.Radial(-0.32f, -0.42f, 1.45f, (0f, light), (0.45f, mid), (0.85f, rim), (1f, rim.Darker(0.06f))));
            // A soft sheen on the upper left.
            Fill(Shapes.Ellipse(-0.36f, -0.56f, 0.36f, 0.2f).Rotate(-32f, -0.36f, -0.56f), new Color(1, 1, 1, 0.32f), Blend.Atop, soft: 0.12f);
        }

        public void Cheeks()
        {
            // Atop blending tints pixels that are already painted, so the blush needs the head
            // disc beneath it.
            Fill(Shapes.Ellipse(-0.6f, 0.24f, 0.19f, 0.12f), Blush, Blend.Atop, 0.42f, soft: 0.1f);
            Fill(Shapes.Ellipse(0.6f, 0.24f, 0.19f, 0.12f), Blush, Blend.Atop, 0.42f, soft: 0.1f);
        }

        /// <summary>
        /// The case labels spell out FaceArt.Eyes because, in an expression inside this class, the
        /// bare name means this method and not the enum. Brows and Mouth do the same. A value
        /// without a case draws nothing.
        /// </summary>
        public void Eyes(Eyes e)
        {
            switch (e)
            {
                case FaceArt.Eyes.Dot: DotEye(-EyeX); DotEye(EyeX); break;
                case FaceArt.Eyes.Tiny: WideEye(-EyeX, 0.055f, 0f); WideEye(EyeX, 0.055f, 0f); break;
                case FaceArt.Eyes.Wide: WideEye(-EyeX, 0.1f, 0.02f); WideEye(EyeX, 0.1f, 0.02f); break;
                case FaceArt.Eyes.Happy: HappyEye(-EyeX); HappyEye(EyeX); break;
                case FaceArt.Eyes.Closed: ClosedEye(-EyeX); ClosedEye(EyeX); break;
                case FaceArt.Eyes.Wink: DotEye(-EyeX); WinkEye(EyeX); break;
                case FaceArt.Eyes.Heart: HeartEye(-EyeX); HeartEye(EyeX); break;
                case FaceArt.Eyes.Star: StarEye(-EyeX); StarEye(EyeX); break;
                case FaceArt.Eyes.Sleepy: SleepyEye(-EyeX); SleepyEye(EyeX); break;
                case FaceArt.Eyes.Cross: CrossEye(-EyeX); CrossEye(EyeX); break;
                case FaceArt.Eyes.Spiral: SpiralEye(-EyeX, 1); SpiralEye(EyeX, 1); break;
                case FaceArt.Eyes.Shiny: ShinyEye(-EyeX); ShinyEye(EyeX); break;
                case FaceArt.Eyes.HalfLid: HalfLidEye(-EyeX); HalfLidEye(EyeX); break;
                case FaceArt.Eyes.Roll: RollEye(-EyeX); RollEye(EyeX); break;
                case FaceArt.Eyes.Squint: SquintEye(-EyeX, 1); SquintEye(EyeX, -1); break;
                case FaceArt.Eyes.Crazy: WideEye(-EyeX - 0.02f, 0.11f, 0.06f, 1.25f); DotEye(EyeX, 0.75f); break;
            }
        }

        void DotEye(float x, float scale = 1f)
        {
            Fill(Shapes.Ellipse(x, EyeY, 0.12f * scale, 0.165f * scale), Ink);
            // The glint is shifted to the right in both eyes and not mirrored, so the light seems
            // to come from one side.
            Fill(Shapes.Circle(x + 0.04f * scale, EyeY - 0.06f * scale, 0.045f * scale), new Color(1, 1, 1, 0.9f));
        }

        /// <summary>
        /// The look value moves the pupil away from the nose on either side, since it is multiplied
        /// by the sign of x: 0.02 puts the pupils at -0.38 and 0.38. The scale enlarges the white
        /// and pupil but not that shift.
        /// </summary>
        void WideEye(float x, float pupil, float look, float scale = 1f)
        {
            var white = Shapes.Ellipse(x, EyeY - 0.02f, 0.2f * scale, 0.25f * scale);
            Outlined(white, Color.white, Ink, 0.05f);
            Fill(Shapes.Circle(x + look * MathF.Sign(x), EyeY + 0.02f, pupil * scale), Ink);
            // The unscaled pupil size decides this, so Wide (0.1) and Crazy (0.11) get a glint and
            // Tiny (0.055) does not. Tiny means a small pupil in a full-size white.
            if (pupil > 0.08f) Fill(Shapes.Circle(x + look * MathF.Sign(x) + 0.03f, EyeY - 0.02f, 0.03f * scale), Color.white);
        }

        /// <summary>
        /// Arc angles are in degrees, start then sweep. With y pointing down, 0 to 180 is the lower
        /// half of a circle and 180 to 360 the upper. This one runs from 200 to 340 and so arches
        /// upward, while the closed eye below runs from 20 to 160 and sags.
        /// </summary>
        void HappyEye(float x) => Fill(Shapes.Arc(x, EyeY + 0.08f, 0.16f, 200f, 140f, Stroke), Ink);
        void ClosedEye(float x) => Fill(Shapes.Arc(x, EyeY - 0.1f, 0.17f, 20f, 140f, Stroke), Ink);
        void SleepyEye(float x)
        {
            // Heavy closed lids: a flat downward curve with short lashes below.
            Fill(Shapes.Arc(x, EyeY - 0.26f, 0.32f, 58f, 64f, Stroke), Ink);
            foreach (float dx in new[] { -0.11f, 0.11f })
                Fill(Shapes.Capsule(x + dx, EyeY + 0.07f, x + dx * 1.5f, EyeY + 0.15f, 0.05f), Ink);
        }

        void WinkEye(float x)
        {
            // A sideways "<" closed in a wink.
            Fill(Shapes.Polyline(Stroke, new Vector2(x + 0.15f, EyeY - 0.13f), new Vector2(x - 0.11f, EyeY + 0.0f), new Vector2(x + 0.15f, EyeY + 0.11f)), Ink);
        }

        /// <summary>
        /// The point of the chevron lies at x + d and its open ends at x - d. Passing 1 for the
        /// left eye and -1 for the right makes both points face the nose, as in "&gt; &lt;".
        /// </summary>
        void SquintEye(float x, float dir)
        {
            float d = dir * 0.13f;
            Fill(Shapes.Polyline(Stroke, new Vector2(x - d, EyeY - 0.13f), new Vector2(x + d, EyeY), new Vector2(x - d, EyeY + 0.13f)), Ink);
        }

        void HeartEye(float x)
        {
            var h = Shapes.Heart(x, EyeY, 0.46f);
            Outlined(h, Paint.Linear(0, EyeY - 0.25f, 0, EyeY + 0.25f, HeartRed.Lighter(0.15f), HeartRed.Darker(0.1f)), HeartRed.Darker(0.45f), 0.04f);
            Fill(Shapes.Ellipse(x - 0.1f, EyeY - 0.1f, 0.06f, 0.04f).Rotate(-35f, x - 0.1f, EyeY - 0.1f), new Color(1, 1, 1, 0.85f));
        }

        void StarEye(float x)
        {
            var s = Shapes.Star(x, EyeY + 0.01f, 0.27f, 0.125f, 5, 0.035f);
            Outlined(s, Paint.Linear(0, EyeY - 0.25f, 0, EyeY + 0.25f, Colors.Hex("#FFF4A0"), Colors.Hex("#FFB400")), Colors.Hex("#B85A00"), 0.05f);
        }

        void CrossEye(float x)
        {
            const float d = 0.13f;
            // The two strokes are joined into one shape, so the crossing is filled once and its
            // edges are not blended twice.
            Fill(Shapes.Capsule(x - d, EyeY - d, x + d, EyeY + d, Stroke).Union(Shapes.Capsule(x - d, EyeY + d, x + d, EyeY - d, Stroke)), Ink);
        }

        void SpiralEye(float x, int dir)
        {
            var pts = new List<Vector2>();
            // The angle reaches 10.5 in steps of 0.25, giving 43 points and about 1.7 turns. The
            // radius grows evenly from 0.025 to about 0.25. The sign of dir sets the winding; both
            // eyes use 1, so they turn the same way and are not mirror images.
            for (float t = 0; t <= 3.4f * MathF.PI; t += 0.25f)
            {
                float rad = 0.025f + 0.021f * t;
                pts.Add(new Vector2(x + rad * MathF.Cos(t * dir), EyeY + rad * MathF.Sin(t * dir)));
            }
            Fill(Shapes.Polyline(0.07f, pts.ToArray()), Ink);
        }

        void ShinyEye(float x)
        {
            Fill(Shapes.Ellipse(x, EyeY + 0.02f, 0.19f, 0.23f), Ink);
            Fill(Shapes.Circle(x + 0.06f, EyeY - 0.06f, 0.08f), Color.white);
            Fill(Shapes.Circle(x - 0.06f, EyeY + 0.1f, 0.035f), Color.white);
            // A watery shine along the lower lid.
            Fill(Shapes.Arc(x, EyeY + 0.02f, 0.2f, 40f, 100f, 0.05f), TearBlue, Blend.Over, 0.9f);
        }

        void HalfLidEye(float x)
        {
            // The rectangle's top edge cuts the eyeball flat at EyeY, keeping the part below it.
            // The lid stroke is drawn along that same line and hides the cut.
            var ball = Shapes.Ellipse(x, EyeY + 0.02f, 0.15f, 0.13f).Intersect(Shapes.RoundRect(x - 0.3f, EyeY, x + 0.3f, EyeY + 0.3f, 0));
            Fill(ball, Ink);
            Fill(Shapes.Capsule(x - 0.2f, EyeY, x + 0.2f, EyeY, 0.09f), Ink);
        }

        void RollEye(float x)
        {
            var white = Shapes.Ellipse(x, EyeY - 0.02f, 0.18f, 0.23f);
            Outlined(white, Color.white, Ink, 0.05f);
            // The pupil sits high in the eye, and the intersection confines it to the white. If it
            // is moved further up, it slides under the lid and does not cross the outline.
            Fill(Shapes.Circle(x, EyeY - 0.13f, 0.095f).Intersect(white), Ink);
        }

        /// <summary>
        /// Smaller y is higher, so the slant tells the moods apart: Angry brows drop from EyeY -
        /// 0.44 outside to EyeY - 0.24 near the nose, and Sad ones rise from EyeY - 0.28 to EyeY -
        /// 0.42. Mirrored pairs differ just in the sign of x.
        /// </summary>
        public void Brows(Brows b)
        {
            const float w = 0.09f;
            switch (b)
            {
                case FaceArt.Brows.Raised:
                    Fill(Shapes.Arc(-EyeX, EyeY - 0.2f, 0.22f, 225f, 90f, w), Ink);
                    Fill(Shapes.Arc(EyeX, EyeY - 0.2f, 0.22f, 225f, 90f, w), Ink);
                    break;
                case FaceArt.Brows.Angry:
                    Fill(Shapes.Capsule(-0.6f, EyeY - 0.44f, -0.17f, EyeY - 0.24f, 0.11f), Ink);
                    Fill(Shapes.Capsule(0.6f, EyeY - 0.44f, 0.17f, EyeY - 0.24f, 0.11f), Ink);
                    break;
                case FaceArt.Brows.Sad:
                    Fill(Shapes.Capsule(-0.58f, EyeY - 0.28f, -0.2f, EyeY - 0.42f, w), Ink);
                    Fill(Shapes.Capsule(0.58f, EyeY - 0.28f, 0.2f, EyeY - 0.42f, w), Ink);
                    break;
                case FaceArt.Brows.OneRaised:
                    Fill(Shapes.Capsule(-0.56f, EyeY - 0.3f, -0.18f, EyeY - 0.3f, w), Ink);
                    Fill(Shapes.Arc(EyeX, EyeY - 0.22f, 0.22f, 215f, 100f, w), Ink);
                    break;
            }
        }

        /// <summary>The D-shaped open mouth: the lower part of a disc.</summary>
        static Shape OpenShape(float cy, float radius, float squash = 1f) =>
            Shapes.Ellipse(0, cy, radius, radius * squash).Intersect(Shapes.RoundRect(-radius - 0.1f, cy, radius + 0.1f, cy + radius * squash + 0.1f, 0));

        /// <summary>
        /// Tongue and teeth are sized from the mouth's bounds, so one routine serves mouths of
        /// different proportions. Teeth are painted after the tongue and would cover it where the
        /// two meet.
        /// </summary>
        void OpenMouth(Shape m, bool tongue, bool teeth)
        {
            var b = m.Bounds;
            Fill(m.Grow(0.06f), Ink);
            Fill(m, MouthInside);
            if (tongue) Fill(Shapes.Ellipse(0, b.Y1 + 0.02f, (b.X1 - b.X0) * 0.3f, (b.Y1 - b.Y0) * 0.45f), TongueCol, Blend.Atop);
            if (teeth) Fill(Shapes.RoundRect(b.X0, b.Y0 - 0.1f, b.X1, b.Y0 + (b.Y1 - b.Y0) * 0.32f, 0), Color.white, Blend.Atop);
        }

        public void Mouth(Mouth m)
        {
            switch (m)
            {
                case FaceArt.Mouth.Smile: Fill(Shapes.Arc(0, 0.05f, 0.5f, 35f, 110f, Stroke), Ink); break;
                case FaceArt.Mouth.SmallSmile: Fill(Shapes.Arc(0, 0.2f, 0.3f, 40f, 100f, Stroke), Ink); break;
                case FaceArt.Mouth.Flat: Fill(Shapes.Capsule(-0.28f, 0.47f, 0.28f, 0.47f, Stroke), Ink); break;
                case FaceArt.Mouth.Frown: Fill(Shapes.Arc(0, 0.92f, 0.42f, 235f, 70f, Stroke), Ink); break;
                case FaceArt.Mouth.SmallFrown: Fill(Shapes.Arc(0, 0.78f, 0.26f, 240f, 60f, Stroke), Ink); break;
                case FaceArt.Mouth.Open: OpenMouth(OpenShape(0.22f, 0.5f), tongue: true, teeth: false); break;
                case FaceArt.Mouth.Grin: OpenMouth(OpenShape(0.2f, 0.56f, 0.85f), tongue: false, teeth: true); break;
                case FaceArt.Mouth.Laugh: OpenMouth(OpenShape(0.12f, 0.62f), tongue: true, teeth: true); break;
                case FaceArt.Mouth.Evil:
                    // A wide, thin grin with teeth and raised corners.
                    OpenMouth(OpenShape(0.26f, 0.58f, 0.62f), tongue: false, teeth: true);
                    // These strokes start at the ends of the flat lip, 0.58 from the middle, and
                    // climb outward to y 0.14, which lifts the corners.
                    Fill(Shapes.Capsule(-0.58f, 0.26f, -0.66f, 0.14f, 0.09f), Ink);
                    Fill(Shapes.Capsule(0.58f, 0.26f, 0.66f, 0.14f, 0.09f), Ink);
                    break;
                case FaceArt.Mouth.SadOpen:
                    {
                        // This keeps the upper half of the ellipse, a dome from y 0.38 to 0.78
                        // with a flat base. It is the reverse of what OpenShape cuts, so that
                        // helper cannot be used here.
                        var s = Shapes.Ellipse(0, 0.78f, 0.42f, 0.4f).Intersect(Shapes.RoundRect(-0.5f, 0.3f, 0.5f, 0.78f, 0));
                        Fill(s.Grow(0.06f), Ink);
                        Fill(s, MouthInside);
                        Fill(Shapes.Ellipse(0, 0.8f, 0.2f, 0.16f), TongueCol, Blend.Atop);
                        break;
                    }
                case FaceArt.Mouth.O: Ring(Shapes.Ellipse(0, 0.48f, 0.16f, 0.2f)); break;
                case FaceArt.Mouth.TallO: Ring(Shapes.Ellipse(0, 0.48f, 0.21f, 0.32f)); break;
                case FaceArt.Mouth.SmallO: Ring(Shapes.Ellipse(0.04f, 0.5f, 0.1f, 0.12f)); break;
                case FaceArt.Mouth.Tongue:
                    // The tongue goes first so that the smile line, whose lowest point is y 0.48,
                    // runs across its root at y 0.44 and hides the top edge. Yum uses the same
                    // order. TongueSide reverses it, because there the tongue hangs out over an
                    // open mouth.
                    TongueOut(0.06f, 0.44f, 0f);
                    Fill(Shapes.Arc(0, 0.0f, 0.48f, 42f, 96f, Stroke), Ink);
                    break;
                case FaceArt.Mouth.TongueSide:
                    OpenMouth(OpenShape(0.2f, 0.5f), tongue: false, teeth: true);
                    TongueOut(0.22f, 0.5f, -22f);
                    break;
                case FaceArt.Mouth.Smirk:
                    Fill(Shapes.Polyline(Stroke, new Vector2(-0.3f, 0.5f), new Vector2(0.05f, 0.52f), new Vector2(0.26f, 0.47f), new Vector2(0.4f, 0.36f)), Ink);
                    break;
                case FaceArt.Mouth.Wavy:
                    {
                        // Thirteen points make twelve steps over two full sine waves, or six steps
                        // per wave. The first step gives 0.07 * sin(60°) = 0.061, so the line
                        // swings between about y 0.44 and 0.56. Fewer points would make the curve
                        // visibly angular.
                        var pts = new Vector2[13];
                        for (int i = 0; i < pts.Length; i++)
                        {
                            float t = i / (pts.Length - 1f);
                            pts[i] = new Vector2(-0.38f + 0.76f * t, 0.5f + 0.07f * MathF.Sin(t * MathF.PI * 4f));
                        }
                        Fill(Shapes.Polyline(Stroke * 0.9f, pts), Ink);
                        break;
                    }
                case FaceArt.Mouth.Pucker:
                    // Each arc bulges to the right, from -100 to 100 degrees. With radius 0.1 and
                    // centres 0.2 apart they meet at y 0.48, forming a "3" of two lips.
                    Fill(Shapes.Arc(0.02f, 0.38f, 0.1f, -100f, 200f, 0.1f), Ink);
                    Fill(Shapes.Arc(0.02f, 0.58f, 0.1f, -100f, 200f, 0.1f), Ink);
                    break;
                case FaceArt.Mouth.BuckTeeth:
                    {
                        var s = OpenShape(0.24f, 0.42f, 0.85f);
                        Fill(s.Grow(0.06f), Ink);
                        Fill(s, MouthInside);
                        // The last two corner radii round the lower corners, and the upper ones
                        // stay square. The teeth are 0.02 apart, less than the 0.035 they grow by
                        // on the next line, so ink fills the gap and separates them.
                        var teeth = Shapes.RoundRect(-0.17f, 0.2f, -0.01f, 0.48f, 0, 0, 0.05f, 0.05f).Union(Shapes.RoundRect(0.01f, 0.2f, 0.17f, 0.48f, 0, 0, 0.05f, 0.05f));
                        Fill(teeth.Grow(0.035f), Ink);
                        Fill(teeth, Color.white);
                        break;
                    }
                case FaceArt.Mouth.Grimace:
                    {
                        var s = Shapes.RoundRect(-0.44f, 0.3f, 0.44f, 0.64f, 0.15f);
                        Outlined(s, Color.white, Ink, 0.06f);
                        // One line halfway down and three upright ones divide the white block into
                        // two rows of four teeth.
                        Fill(Shapes.Capsule(-0.42f, 0.47f, 0.42f, 0.47f, 0.045f), Ink, Blend.Atop);
                        foreach (float x in new[] { -0.22f, 0f, 0.22f })
                            Fill(Shapes.Capsule(x, 0.3f, x, 0.64f, 0.045f), Ink, Blend.Atop);
                        break;
                    }
                case FaceArt.Mouth.Yum:
                    TongueOut(0.3f, 0.38f, -35f, 0.7f);
                    Fill(Shapes.Arc(0, 0.05f, 0.48f, 35f, 110f, Stroke), Ink);
                    break;
            }
        }

        void Ring(Shape s)
        {
            Fill(s.Grow(0.06f), Ink);
            Fill(s, MouthInside);
        }

        /// <summary>
        /// The point (x, y) is the middle of the tongue's root and also the pivot. Tongue and
        /// centre line turn about it by the same angle, so they stay aligned while the root remains
        /// at the mouth.
        /// </summary>
        void TongueOut(float x, float y, float angle, float scale = 1f)
        {
            float w = 0.17f * scale, h = 0.4f * scale;
            var t = Shapes.RoundRect(x - w, y, x + w, y + h, w * 0.2f, w * 0.2f, w, w).Rotate(angle, x, y);
            Fill(t.Grow(0.05f), Ink);
            Fill(t, TongueCol);
            Fill(Shapes.Capsule(x, y + h * 0.15f, x, y + h * 0.55f, 0.035f * scale).Rotate(angle, x, y), TongueLine);
        }

        public void TearStreams()
        {
            foreach (float x in new[] { -EyeX, EyeX })
            {
                // The stream ends at y 1.2, below the head, whose edge at this x is near y 0.93.
                // Atop blending trims it there, so the tears seem to run off the chin. The upper
                // end is covered later by the closed eyes.
                var stream = Shapes.RoundRect(x - 0.1f, EyeY + 0.06f, x + 0.1f, 1.2f, 0.1f);
                Fill(stream, TearBlue, Blend.Atop, 0.92f);
                Fill(Shapes.Capsule(x - 0.03f, EyeY + 0.2f, x - 0.03f, 0.8f, 0.04f), new Color(1, 1, 1, 0.7f), Blend.Atop);
            }
        }

        /// <summary>A teardrop, tip up, turned by an angle.</summary>
        public void Drop(float x, float y, float size, float angle)
        {
            // The point (x, y) is the centre of the round part, not of the whole drop, and the tip
            // stands 1.05 * size above it. The size must be above zero, as rad is divided by tip
            // below.
            float rad = size * 0.42f, tip = size * 1.05f;
            // These are the cosine and sine of the angle at which lines from the tip touch the
            // circle, so the triangle's sides join it without a corner. The ratio is 0.42 / 1.05 =
            // 0.4 at any size, making sn about 0.917. For size 0.2 the touching points are 0.077
            // to each side and 0.034 above the centre.
            float c = rad / tip, sn = MathF.Sqrt(1 - c * c);
            var body = Shapes.Circle(x, y, rad).Union(Shapes.Triangle(new Vector2(x, y - tip),
                new Vector2(x + rad * sn, y - rad * c), new Vector2(x - rad * sn, y - rad * c)));
            body = body.Rotate(angle, x, y);
            // The shape has been rotated but the gradient has not, so a tilted drop is still
            // lighter at the top of the picture.
            Outlined(body, Paint.Linear(0, y - tip, 0, y + rad, TearBlue.Lighter(0.4f), TearBlue), TearEdge, 0.045f);
            Fill(Shapes.Ellipse(x - rad * 0.35f, y - rad * 0.05f, rad * 0.18f, rad * 0.32f).Rotate(angle, x, y), new Color(1, 1, 1, 0.85f));
        }

        public void SmallHeart(float x, float y, float size, float angle)
        {
            var h = Shapes.Heart(x, y, size).Rotate(angle, x, y);
            Outlined(h, Paint.Linear(0, y - size / 2, 0, y + size / 2, HeartRed.Lighter(0.2f), HeartRed), HeartRed.Darker(0.5f), 0.045f);
        }

        public void Glasses()
        {
            // The faint lens tint is painted over the eyes and before the rims, which cover its
            // edge. In a mark, the same white at 0.35 erases 35% of the eye beneath.
            Fill(Shapes.Circle(-EyeX, EyeY, 0.25f), new Color(1, 1, 1, 0.35f));
            Fill(Shapes.Circle(EyeX, EyeY, 0.25f), new Color(1, 1, 1, 0.35f));
            Fill(Shapes.Ring(-EyeX, EyeY, 0.26f, 0.075f), Ink);
            Fill(Shapes.Ring(EyeX, EyeY, 0.26f, 0.075f), Ink);
            Fill(Shapes.Arc(0, EyeY + 0.02f, 0.12f, 200f, 140f, 0.07f), Ink);
            Fill(Shapes.Capsule(-EyeX - 0.26f, EyeY - 0.04f, -0.95f, EyeY - 0.12f, 0.07f), Ink);
            Fill(Shapes.Capsule(EyeX + 0.26f, EyeY - 0.04f, 0.95f, EyeY - 0.12f, 0.07f), Ink);
        }

        public void Sunglasses()
        {
            var lens = Shapes.RoundRect(-0.7f, EyeY - 0.22f, -0.06f, EyeY + 0.24f, 0.08f, 0.08f, 0.24f, 0.3f);
            // The right lens is a mirror image of the left, so the uneven corner radii stay
            // symmetrical. Having both in one shape also gives them a common gradient and a common
            // clip for the streaks.
            var lenses = lens.Union(lens.MirrorX(0));
            var bar = Shapes.Capsule(-0.86f, EyeY - 0.17f, 0.86f, EyeY - 0.17f, 0.1f);
            var frame = lenses.Union(bar);
            Fill(frame.Grow(0.03f), Colors.Hex("#0E0B1C"));
            Fill(lenses, Paint.Linear(0, EyeY - 0.22f, 0, EyeY + 0.24f, Colors.Hex("#3B3560"), Colors.Hex("#120F24")));
            // Two glossy streaks across each lens.
            foreach (float cx in new[] { -0.37f, 0.37f })
            {
                Fill(Shapes.Capsule(cx - 0.14f, EyeY + 0.06f, cx - 0.02f, EyeY - 0.1f, 0.06f).Intersect(lenses), new Color(1, 1, 1, 0.45f));
                Fill(Shapes.Capsule(cx + 0.01f, EyeY + 0.1f, cx + 0.08f, EyeY, 0.035f).Intersect(lenses), new Color(1, 1, 1, 0.3f));
            }
        }

        public void Mask()
        {
            var m = Shapes.RoundRect(-0.64f, 0.1f, 0.64f, 0.8f, 0.18f, 0.18f, 0.34f, 0.34f);
            // The straps come before the body so that it covers their inner ends.
            Fill(Shapes.Capsule(-0.62f, 0.2f, -0.98f, -0.12f, 0.05f), Colors.Hex("#D9DDEA"), Blend.Atop);
            Fill(Shapes.Capsule(0.62f, 0.2f, 0.98f, -0.12f, 0.05f), Colors.Hex("#D9DDEA"), Blend.Atop);
            Outlined(m, Paint.Linear(0, 0.1f, 0, 0.8f, Color.white, Colors.Hex("#DDE3F0")), Colors.Hex("#8A93AE"), 0.04f);
            foreach (float y in new[] { 0.33f, 0.5f, 0.67f })
                Fill(Shapes.Capsule(-0.42f, y, 0.42f, y, 0.035f), Colors.Hex("#B7BFD6"));
        }

        public void Frost()
        {
            // An icy cap with icicles over the top of the head.
            var cap = Shapes.Circle(0, 0, 1).Intersect(Shapes.RoundRect(-1.1f, -1.1f, 1.1f, -0.52f, 0));
            var drips = Shapes.Circle(-0.5f, -0.52f, 0.11f).Union(Shapes.Circle(0.02f, -0.5f, 0.14f)).Union(Shapes.Circle(0.5f, -0.54f, 0.1f))
                .Union(Shapes.Triangle(new Vector2(-0.3f, -0.56f), new Vector2(-0.18f, -0.56f), new Vector2(-0.24f, -0.34f)))
                .Union(Shapes.Triangle(new Vector2(0.22f, -0.56f), new Vector2(0.36f, -0.56f), new Vector2(0.29f, -0.3f)));
            // Cap and drips are joined before filling. The colour is slightly transparent, so
            // separate fills would show a denser patch wherever they overlap. The icicles start at
            // y -0.56, above the cap's lower edge, which leaves no gap.
            Fill(cap.Union(drips), new Color(0.96f, 0.99f, 1f, 0.95f), Blend.Atop);
        }

        public void Horns()
        {
            // Only the left horn is traced; the right one is its mirror image. The base points lie
            // just inside the head circle, the last one at distance 0.90 from its centre, so the
            // disc painted afterwards hides the join.
            var horn = Shapes.Polygon(new Vector2(-0.88f, -0.42f), new Vector2(-1.0f, -0.78f), new Vector2(-0.98f, -1.12f), new Vector2(-0.9f, -1.36f),
                new Vector2(-0.72f, -1.08f), new Vector2(-0.5f, -0.9f), new Vector2(-0.32f, -0.84f)).Grow(0.03f);
            var both = horn.Union(horn.MirrorX(0));
            Fill(both.Grow(0.07f), outline.Darker(0.2f));
            Fill(both, Paint.Linear(0, -1.36f, 0, -0.5f, Colors.Hex("#FF5A6E"), Colors.Hex("#B4163A")));
        }

        public void Halo()
        {
            var ring = Shapes.Ellipse(0, -1.26f, 0.62f, 0.17f).Stroke(0.13f);
            // The wide, feathered glow goes down first, then a darker gold edge, then the bright
            // band, each narrower than the one before.
            Fill(ring.Grow(0.08f), Colors.Hex("#FFF1A8"), Blend.Over, 0.35f, soft: 0.14f);
            Fill(ring.Grow(0.03f), Colors.Hex("#D79B12"));
            Fill(ring, Paint.Linear(0, -1.4f, 0, -1.1f, Colors.Hex("#FFFBD0"), Colors.Hex("#FFD64A")));
        }

        public void PartyHat()
        {
            var a = new Vector2(-0.5f, -0.84f); var b = new Vector2(0.42f, -0.92f); var tip = new Vector2(0.08f, -1.62f);
            var hat = Shapes.Triangle(a, b, tip).Grow(0.03f);
            Fill(hat.Grow(0.06f), Colors.Hex("#2C1B6B"));
            Fill(hat, Paint.Linear(-0.5f, 0, 0.42f, 0, Colors.Hex("#9B7BFF"), Colors.Hex("#6040E0")));
            // Stripes across the cone.
            for (int i = 0; i < 3; i++)
            {
                // Each stripe spans fractions of the way from the base to the tip: 0.16 to 0.27,
                // 0.43 to 0.54 and 0.70 to 0.81. Taking the same fraction along both sides keeps
                // the stripes parallel to the slanted base and narrows them towards the top.
                float t0 = 0.16f + i * 0.27f, t1 = t0 + 0.11f;
                Vector2 P(Vector2 from, float t) => Vector2.Lerp(from, tip, t);
                Fill(Shapes.Polygon(P(a, t0), P(b, t0), P(b, t1), P(a, t1)).Intersect(hat), Colors.Hex("#FFD23F"));
            }
            // The pompom is painted after the cone and stripes to cover the tip.
            Fill(Shapes.Circle(tip.X, tip.Y, 0.15f), Colors.Hex("#2C1B6B"));
            Fill(Shapes.Circle(tip.X, tip.Y, 0.11f), Colors.Hex("#FF5C8A"));
            // Confetti.
            var bits = new (float x, float y, float a, string c)[]
            {
                (-0.98f, -0.9f, 20f, "#3DDCF0"), (0.88f, -1.05f, -30f, "#FF5C8A"), (1.08f, -0.35f, 50f, "#FFD23F"),
                (-1.12f, -0.2f, -15f, "#30C468"), (0.7f, -1.45f, 10f, "#30C468"), (-0.62f, -1.38f, 70f, "#FFD23F"),
            };
            // The outermost piece reaches about 1.2 head units from the centre. That fits because
            // a hat selects the smaller head: 1.2 * 0.74 = 0.89 of the half width, where the
            // normal 0.86 would give 1.03 and run off the picture.
            foreach (var (x, y, ang, c) in bits)
            {
                var piece = Shapes.RoundRect(x - 0.08f, y - 0.035f, x + 0.08f, y + 0.035f, 0.02f).Rotate(ang, x, y);
                Fill(piece.Grow(0.025f), Colors.Hex("#2C1B6B"));
                Fill(piece, Colors.Hex(c));
            }
        }

        public void Zzz()
        {
            // The point (x, y) is the middle of the letter and s its width and height. The stroke
            // is a fifth of s, so the smaller, higher second letter keeps the same proportions.
            void Z(float x, float y, float s)
            {
                var z = Shapes.Polyline(s * 0.2f, new Vector2(x - s / 2, y - s / 2), new Vector2(x + s / 2, y - s / 2),
                    new Vector2(x - s / 2, y + s / 2), new Vector2(x + s / 2, y + s / 2));
                Fill(z.Grow(0.045f), Colors.Hex("#1E2A6E"));
                Fill(z, Colors.Hex("#BFD4FF"));
            }
            Z(0.62f, -0.78f, 0.26f);
            Z(0.92f, -1.0f, 0.2f);
        }

        public void AngerMark()
        {
            // Four bent strokes around a centre: the cartoon "vein" of anger.
            const float x = 0.72f, y = -0.74f;
            // Each arc is centred on a corner of a square and covers the quarter facing the
            // middle, hence start angles that advance by 90 degrees. The strokes bend inward and
            // pass about 0.17 * 1.414 - 0.12 = 0.12 from the centre. Joining them lets the white
            // border be grown around all four at once.
            var mark = Shapes.Arc(x - 0.17f, y - 0.17f, 0.12f, 0f, 90f, 0.075f)
                .Union(Shapes.Arc(x + 0.17f, y - 0.17f, 0.12f, 90f, 90f, 0.075f))
                .Union(Shapes.Arc(x + 0.17f, y + 0.17f, 0.12f, 180f, 90f, 0.075f))
                .Union(Shapes.Arc(x - 0.17f, y + 0.17f, 0.12f, 270f, 90f, 0.075f));
            Fill(mark.Grow(0.04f), Colors.Hex("#FFFFFF"));
            Fill(mark, Colors.Hex("#B0101E"));
        }
    }
}
