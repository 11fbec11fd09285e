using System.Numerics;
using System.Runtime.InteropServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// Draws the world: sprite renderers and particle systems of one runtime, by sorting order
/// (equal orders in hierarchy order), through the main camera. Sprites wholly outside the screen are
/// left out, so their pictures are neither made nor uploaded until they first show.
/// </summary>
internal sealed class WorldRenderer
{
    struct Entry
    {
        public int Order, Sequence;
        public Component Item;
        // A sprite's corners in window pixels: top-left, bottom-left, bottom-right, top-right.
        public Vector2 TL, BL, BR, TR;
    }

    // Cached, so sorting allocates no delegate per frame.
    static readonly Comparison<Entry> order = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    readonly List<Entry> entries = new();
    readonly TextureCache textures;
    readonly TextureRegion softDot;
    /// <summary>The screen's top-left corner in the window, as of the last <see cref="Collect"/>.</summary>
    Vector2 offset;
    int particleFrames;

    /// <summary>
    /// When set, <see cref="Collect"/> only notes here the sprites that show, without making or
    /// uploading their pictures (and draws nothing): start-up makes them on workers before the window opens.
    /// </summary>
    public List<Sprite>? Wanted { get; init; }

    public WorldRenderer(TextureCache textures, TextureRegion softDot)
    {
        this.textures = textures;
        this.softDot = softDot;
    }

    /// <summary>Gathers what shows on screen, in drawing order, and makes sure its pictures are uploaded.</summary>
    public void Collect(Runtime rt, Camera cam, Viewport vp, ref DrawFingerprint print)
    {
        entries.Clear();
        offset = new Vector2(vp.X, vp.Y);
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform, cam, offset, vp);
        // The sequence number breaks ties, so the unstable sort keeps hierarchy order.
        CollectionsMarshal.AsSpan(entries).Sort(order);
        for (int i = 0; i < entries.Count; i++)
        {
            ref readonly var e = ref CollectionsMarshal.AsSpan(entries)[i];
            var sprite = e.Item is SpriteRenderer sr ? sr.Sprite : ((ParticleSystem)e.Item).Sprite;
            if (Wanted != null)
            {
                if (sprite != null) Wanted.Add(sprite);
                continue;
            }
            if (sprite != null)
            {
                textures.Get(sprite.Image);
                print.Add(sprite.Image.Version);
            }
            print.AddRef(sprite);
            if (e.Item is SpriteRenderer r)
            {
                print.Add(e.TL); print.Add(e.BL); print.Add(e.BR); print.Add(e.TR);
                print.Add(r.Color);
                print.Add((r.FlipX ? 1 : 0) | (r.FlipY ? 2 : 0));
            }
            else
            {
                // Live particles move every frame.
                print.Add(++particleFrames);
            }
        }
    }

    /// <summary>Draws what <see cref="Collect"/> gathered.</summary>
    public void Draw(Runtime rt, Camera cam)
    {
        float ppu = rt.ScreenHeight / (2f * cam.OrthographicSize);
        for (int i = 0; i < entries.Count; i++)
        {
            ref readonly var e = ref CollectionsMarshal.AsSpan(entries)[i];
            if (e.Item is SpriteRenderer sr) DrawSprite(sr, e);
            else if (e.Item is ParticleSystem ps) DrawParticles(ps, cam, offset, ppu);
        }
        entries.Clear();
    }

    void Collect(Transform t, Camera cam, Vector2 offset, Viewport vp)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is SpriteRenderer sr && sr.Sprite != null && sr.Color.a > 0)
            {
                var e = new Entry { Order = sr.SortingOrder, Sequence = entries.Count, Item = sr };
                Corners(sr, cam, offset, ref e);
                if (Shows(e, vp)) entries.Add(e);
            }
            else if (c is ParticleSystem ps && ps.AliveCount > 0)
                entries.Add(new Entry { Order = ps.SortingOrder, Sequence = entries.Count, Item = ps });
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), cam, offset, vp);
    }

    static void Corners(SpriteRenderer sr, Camera cam, Vector2 offset, ref Entry e)
    {
        var size = sr.LocalSize;
        float hw = size.X / 2, hh = size.Y / 2;
        // The corners go through the full transform, so x and y rotations foreshorten the picture.
        var m = sr.Transform.LocalToWorld;
        e.TL = ToWindow(cam, Vector3.Transform(new Vector3(-hw, hh, 0), m), offset);
        e.BL = ToWindow(cam, Vector3.Transform(new Vector3(-hw, -hh, 0), m), offset);
        e.BR = ToWindow(cam, Vector3.Transform(new Vector3(hw, -hh, 0), m), offset);
        e.TR = ToWindow(cam, Vector3.Transform(new Vector3(hw, hh, 0), m), offset);
    }

    /// <summary>Whether a sprite's bounding box overlaps the screen.</summary>
    static bool Shows(in Entry e, Viewport vp)
    {
        var min = Vector2.Min(Vector2.Min(e.TL, e.BL), Vector2.Min(e.BR, e.TR));
        var max = Vector2.Max(Vector2.Max(e.TL, e.BL), Vector2.Max(e.BR, e.TR));
        return max.X > vp.X && min.X < vp.X + vp.Width && max.Y > vp.Y && min.Y < vp.Y + vp.Height;
    }

    void DrawSprite(SpriteRenderer sr, in Entry e)
    {
        var tex = textures.Get(sr.Sprite!.Image);
        float u0 = tex.U0, u1 = tex.U1, v0 = tex.V0, v1 = tex.V1;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        Quads.Draw(tex.Id, e.TL, e.BL, e.BR, e.TR, u0, v0, u1, v1, Quads.Premultiply(sr.Color));
    }

    static Vector2 ToWindow(Camera cam, Vector3 world, Vector2 offset) => cam.WorldToScreenPoint(world) + offset;

    void DrawParticles(ParticleSystem ps, Camera cam, Vector2 offset, float ppu)
    {
        var tex = ps.Sprite != null ? textures.Get(ps.Sprite.Image) : softDot;
        float aspect = ps.Sprite != null ? ps.Sprite.Image.Height / (float)ps.Sprite.Image.Width : 1f;
        foreach (ref readonly var p in ps.Alive)
        {
            var c = ToWindow(cam, p.Position, offset);
            float hw = p.Size * ppu / 2, hh = hw * aspect;
            // Screen y points down, so a counter-clockwise world turn is a negative screen angle.
            float rad = -p.Rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var ax = new Vector2(cos, sin) * hw;
            var ay = new Vector2(-sin, cos) * hh;
            Quads.Draw(tex.Id, c - ax - ay, c - ax + ay, c + ax + ay, c + ax - ay, tex.U0, tex.V0, tex.U1, tex.V1,
                Quads.Premultiply(ParticleSystem.CurrentColor(p)));
        }
    }
}
