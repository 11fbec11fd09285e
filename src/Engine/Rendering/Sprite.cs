using System.Numerics;

namespace Starline.Engine;

/// <summary>
/// An RGBA picture in memory (row 0 at the top), drawn by code and uploaded by the backend once.
/// <para>
/// A picture whose pixels can be made again cheaply (read back from where they were stored) lets go of
/// them once nothing needs them in memory: after the backend uploaded it, say. Reading
/// <see cref="Pixels"/> then makes them again, on whichever thread asks; two threads asking at once
/// get the same array. Pixels are written while the picture is being made, before it is shared; code
/// that changes them later calls <see cref="MarkChanged"/>, and the picture keeps them from then on.
/// </para>
/// </summary>
public sealed class PixelImage
{
    uint[]? pixels;
    Remake? remake;
    bool dropWanted;
    readonly object gate = new();

    public PixelImage(int width, int height) : this(width, height, cleared: true) { }

    PixelImage(int width, int height, bool cleared)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width; Height = height;
        pixels = cleared ? new uint[width * height] : GC.AllocateUninitializedArray<uint>(width * height);
    }

    /// <summary>
    /// An image whose pixels the caller writes in full before anything reads them (a picture read from a
    /// file): they are not cleared first, which for a large picture is a pass over memory saved.
    /// </summary>
    public static PixelImage ToBeFilled(int width, int height) => new(width, height, cleared: false);
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels as 0xAABBGGRR (R in the low byte), row-major from the top; made again if they were let go.</summary>
    public uint[] Pixels => Volatile.Read(ref pixels) ?? MadeAgain();

    /// <summary>Raised by code that changes the pixels after upload, so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Makes the pixels again: answers them, and whether it can do so again later (when it cannot, the
    /// picture keeps them from then on).
    /// </summary>
    public delegate uint[] Remake(out bool again);

    /// <summary>Whether the pixels are in memory now (false once let go, until they are read again).</summary>
    public bool HasPixels => Volatile.Read(ref pixels) != null;

    /// <summary>
    /// Gives the picture a way to make its pixels again, once they are stored where it reads them. When
    /// <see cref="DropPixels"/> was called before, they go now. A picture changed since it was made
    /// (<see cref="Version"/> above 0) differs from the stored copy and keeps its pixels.
    /// </summary>
    public void RemakeWith(Remake remake)
    {
        lock (gate)
        {
            if (Version > 0) return;
            this.remake = remake;
            if (dropWanted) Drop();
        }
    }

    /// <summary>
    /// The pixels are not needed in memory for now (they are on the GPU, or stored for later): they go
    /// if they can be made again, else as soon as they can be, and are kept when they never can be.
    /// </summary>
    public void DropPixels()
    {
        lock (gate)
        {
            dropWanted = true;
            if (remake != null) Drop();
        }
    }

    /// <summary>Raises <see cref="Version"/> after the pixels were changed; they are kept in memory from then on.</summary>
    public void MarkChanged()
    {
        var p = Pixels;
        lock (gate)
        {
            Volatile.Write(ref pixels, p);
            remake = null;
            dropWanted = false;
            Version++;
        }
    }

    void Drop()
    {
        Volatile.Write(ref pixels, null);
        dropWanted = false;
    }

    uint[] MadeAgain()
    {
        lock (gate)
        {
            if (pixels is { } kept) return kept;
            var made = remake!(out bool again);
            if (made.Length != Width * Height) throw new InvalidOperationException($"pixels made again for a {Width}x{Height} picture have the wrong size ({made.Length})");
            if (!again) remake = null;
            Volatile.Write(ref pixels, made);
            return made;
        }
    }

    public static uint Pack(Color c)
    {
        static uint B(float f) => (uint)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    public static Color Unpack(uint p) => Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));

    public Color GetPixel(int x, int y) => Unpack(Pixels[y * Width + x]);
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = Pack(c);
}

/// <summary>
/// A picture to draw. Two sprites are the same picture only when they are the same object.
/// Its world size is its pixel size divided by <see cref="PixelsPerUnit"/>.
/// </summary>
public sealed class Sprite
{
    PixelImage? image;
    Func<PixelImage>? make;

    public Sprite(string name, PixelImage image, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name; this.image = image; PixelsPerUnit = pixelsPerUnit; Border = border;
    }

    /// <summary>
    /// A sprite whose picture is drawn the first time it is needed, so pictures a run never shows
    /// (the skies of far galaxies, say) cost nothing at start-up.
    /// </summary>
    public static Sprite Deferred(string name, Func<PixelImage> make, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(name, make, pixelsPerUnit, border);

    Sprite(string name, Func<PixelImage> make, float pixelsPerUnit, Vector4 border)
    {
        Name = name; this.make = make; PixelsPerUnit = pixelsPerUnit; Border = border;
    }

    public string Name { get; }

    public PixelImage Image
    {
        get
        {
            var img = Volatile.Read(ref image);
            if (img != null) return img;
            // One thread draws the picture; another asking meanwhile waits for it.
            lock (this)
            {
                if (image == null)
                {
                    var made = make!();
                    Volatile.Write(ref image, made);
                    make = null;
                }
                return image!;
            }
        }
    }
    /// <summary>Whether the picture has been drawn yet.</summary>
    public bool IsDrawn => Volatile.Read(ref image) != null;

    internal int prefetching;

    /// <summary>
    /// Queues a deferred picture to be drawn ahead on the running engine's worker
    /// (<see cref="Runtime.Prefetches"/>), when it is about to be needed (coming into view), so showing
    /// it later does not stall a frame. Does nothing when drawn or queued, or with no engine running.
    /// </summary>
    public void Prefetch()
    {
        if (IsDrawn || Runtime.Current is not { } rt) return;
        rt.Prefetches.Add(this);
    }

    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero for none.</summary>
    public Vector4 Border { get; }
    public Vector2 WorldSize => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);
    public override string ToString() => Name;
}

/// <summary>Anything with a tint colour that tweens can fade.</summary>
public interface IColored { Color Color { get; set; } }

/// <summary>Draws a sprite in the world at the object's transform, by sorting order.</summary>
public sealed class SpriteRenderer : Component, IColored
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    /// <summary>Larger orders draw on top; equal orders draw in hierarchy order.</summary>
    public int SortingOrder { get; set; }
    /// <summary>When set, the drawn size in local units instead of the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public Vector2 LocalSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;
}

/// <summary>An orthographic camera looking down -z at the x/y plane.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.05f, 0.04f, 0.12f, 1);
    public bool IsMain { get; set; } = true;

    public static Camera? main
    {
        get
        {
            var cameras = Runtime.Current?.Cameras;
            if (cameras == null) return null;
            for (int i = cameras.Count - 1; i >= 0; i--)
                if (cameras[i].IsMain && cameras[i].IsActiveAndEnabled) return cameras[i];
            return null;
        }
    }

    protected internal override void OnEnable() => GameObject.Runtime.Cameras.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Cameras.Remove(this);

    Runtime RT => GameObject.Runtime;
    float PixelsPerUnit => RT.ScreenHeight / (2f * OrthographicSize);

    /// <summary>Screen pixels (origin top-left, y down) to a world point on the z = 0 plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - RT.ScreenWidth / 2f) / ppu, p.Y - (screen.Y - RT.ScreenHeight / 2f) / ppu, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(RT.ScreenWidth / 2f + (world.X - p.X) * ppu, RT.ScreenHeight / 2f - (world.Y - p.Y) * ppu);
    }
}
