using System.Numerics;
using System.Runtime.InteropServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// Draws the world: sprite renderers and particle systems of one runtime, by sorting order
/// (equal orders in hierarchy order), through the main camera.
/// </summary>
internal sealed class WorldRenderer
{
    struct Entry
    {
        public int Order, Sequence;
        public Component Item;
    }

    // Cached, so sorting allocates no delegate per frame.
    static readonly Comparison<Entry> order = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    readonly List<Entry> entries = new();
    readonly TextureCache textures;
    readonly TextureRegion softDot;

    public WorldRenderer(TextureCache textures, TextureRegion softDot)
    {
        this.textures = textures;
        this.softDot = softDot;
    }

    /// <summary>Gathers what to draw, in drawing order, and makes sure its pictures are uploaded.</summary>
    public void Collect(Runtime rt)
    {
        entries.Clear();
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform);
        // The sequence number breaks ties, so the unstable sort keeps hierarchy order.
        CollectionsMarshal.AsSpan(entries).Sort(order);
        for (int i = 0; i < entries.Count; i++)
        {
            var sprite = entries[i].Item is SpriteRenderer sr ? sr.Sprite : ((ParticleSystem)entries[i].Item).Sprite;
            if (sprite != null) textures.Get(sprite.Image);
        }
    }

    /// <summary>Draws what <see cref="Collect"/> gathered.</summary>
    public void Draw(Runtime rt, Camera cam, Vector2 offset)
    {
        float ppu = rt.ScreenHeight / (2f * cam.OrthographicSize);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Item is SpriteRenderer sr) DrawSprite(sr, cam, offset);
            else if (entries[i].Item is ParticleSystem ps) DrawParticles(ps, cam, offset, ppu);
        }
        entries.Clear();
    }

    void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is SpriteRenderer sr && sr.Sprite != null)
                entries.Add(new Entry { Order = sr.SortingOrder, Sequence = entries.Count, Item = sr });
            else if (c is ParticleSystem ps && ps.AliveCount > 0)
                entries.Add(new Entry { Order = ps.SortingOrder, Sequence = entries.Count, Item = ps });
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    void DrawSprite(SpriteRenderer sr, Camera cam, Vector2 offset)
    {
        var tex = textures.Get(sr.Sprite!.Image);
        var size = sr.LocalSize;
        float hw = size.X / 2, hh = size.Y / 2;
        // The corners go through the full transform, so x and y rotations foreshorten the picture.
        var m = sr.Transform.LocalToWorld;
        var tl = ToWindow(cam, Vector3.Transform(new Vector3(-hw, hh, 0), m), offset);
        var bl = ToWindow(cam, Vector3.Transform(new Vector3(-hw, -hh, 0), m), offset);
        var br = ToWindow(cam, Vector3.Transform(new Vector3(hw, -hh, 0), m), offset);
        var tr = ToWindow(cam, Vector3.Transform(new Vector3(hw, hh, 0), m), offset);
        float u0 = tex.U0, u1 = tex.U1, v0 = tex.V0, v1 = tex.V1;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        Quads.Draw(tex.Id, tl, bl, br, tr, u0, v0, u1, v1, Quads.Premultiply(sr.Color));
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
