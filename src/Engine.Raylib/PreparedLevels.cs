namespace Starline.Engine.Desktop;

/// <summary>
/// Lower mip levels of pictures too large for the atlas, made on the thread that drew each picture (a
/// worker), so its upload in a frame is mostly a copy. Kept for a few pictures at most, the oldest going
/// first; one host's, for its texture cache (<see cref="TextureCache"/>), and gone with it.
/// </summary>
public sealed class PreparedLevels
{
    /// <summary>Chains kept waiting for their upload at most: a galaxy's two skies and its neighbours'.</summary>
    const int MaxPrepared = 4;

    readonly List<(PixelImage Image, uint[] Below)> prepared = new();

    /// <summary>Makes the lower levels of <paramref name="image"/> when it gets a texture of its own; safe from any thread.</summary>
    public void Prepare(PixelImage image)
    {
        if (image.Width <= TextureCache.AtlasMaxSide && image.Height <= TextureCache.AtlasMaxSide) return;
        var below = MipLevels.Below(image);
        lock (prepared)
        {
            prepared.Add((image, below));
            if (prepared.Count > MaxPrepared) prepared.RemoveAt(0);
        }
    }

    /// <summary>The levels made for <paramref name="image"/>, handed over once; null when none were.</summary>
    public uint[]? Take(PixelImage image)
    {
        lock (prepared)
            for (int i = 0; i < prepared.Count; i++)
                if (ReferenceEquals(prepared[i].Image, image))
                {
                    var below = prepared[i].Below;
                    prepared.RemoveAt(i);
                    return below;
                }
        return null;
    }

    /// <summary>Lets go of every level kept.</summary>
    public void Clear()
    {
        lock (prepared) prepared.Clear();
    }
}
