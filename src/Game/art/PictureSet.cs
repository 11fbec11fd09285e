using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// The drawn pictures of one run, each built on first use and kept: asking again answers the same
/// <see cref="Sprite"/> object, because the game tells pictures apart by identity. A set with an
/// <see cref="ArtCache"/> reads its pictures from the cache and keeps them there; it belongs to the run
/// that made it (the program hands it to its runtime, <see cref="Runtime.Own"/>), and disposing it ends
/// the cache's part: its pictures draw themselves again from then on, touching neither the run's folder
/// nor its log. Runs with no cache (tests, tools) share <see cref="Plain"/>, whose pictures are pixels
/// alone, tied to no run.
/// <para>
/// Safe from several threads (the window's, the prefetch worker, start-up workers): the tables are
/// guarded by a lock held only to look up, and each picture is built under its own, so a frame asking
/// for a picture already made never waits behind another one being drawn. A picture that fails to
/// build is not kept, and the next asker tries again.
/// </para>
/// </summary>
public sealed class PictureSet : IDisposable
{
    sealed class Slot
    {
        public Sprite? Value;
    }

    readonly Dictionary<string, Slot> named = new(), kept = new();
    readonly Dictionary<(string Table, int Index), Slot> indexed = new();
    readonly Dictionary<(string Table, int Index, float Variant), Slot> variants = new();
    readonly Dictionary<(int Galaxy, float Hue), (Sprite Sharp, Sprite Blur)> skies = new();

    /// <param name="cache">Where the pictures are kept between runs; none to draw each one.</param>
    public PictureSet(ArtCache? cache = null) => Cache = cache;

    public ArtCache? Cache { get; }

    /// <summary>The set of runs with no picture cache.</summary>
    public static PictureSet Plain { get; } = new();

    /// <summary>The set of the running engine: the one its host gave it, else <see cref="Plain"/>.</summary>
    public static PictureSet Current
    {
        get => Singleton<PictureSet>.Value ?? Plain;
        set => Singleton<PictureSet>.Value = value;
    }

    /// <summary>
    /// The picture of <paramref name="recipe"/> from the cache, or drawn by <paramref name="make"/> (and kept
    /// there for next time) when it has none that is sound; drawn directly with no cache. Not kept in the
    /// set: see <see cref="ArtCache.Get"/> for <paramref name="redraw"/>.
    /// </summary>
    public Sprite Picture(string recipe, Func<Sprite> make, Func<Sprite>? redraw = null) =>
        Cache is { } cache ? cache.Get(recipe, make, redraw) : make();

    /// <summary>The picture of a fixed recipe, made through <see cref="Picture"/> once and kept.</summary>
    public Sprite Named(string recipe, Func<Sprite> make)
    {
        Slot? slot;
        lock (named)
            if (!named.TryGetValue(recipe, out slot)) named[recipe] = slot = new Slot();
        return Volatile.Read(ref slot.Value) ?? Build(slot, this, recipe, make);

        static Sprite Build(Slot slot, PictureSet set, string recipe, Func<Sprite> make)
        {
            lock (slot) return slot.Value ??= set.Picture(recipe, make);
        }
    }

    /// <summary>
    /// A picture made from others of the set by <paramref name="make"/> (not kept in the cache: it is
    /// cheap, or shares their pixels), under <paramref name="name"/>, once and kept.
    /// </summary>
    public Sprite Kept(string name, Func<Sprite> make)
    {
        Slot? slot;
        lock (kept)
            if (!kept.TryGetValue(name, out slot)) kept[name] = slot = new Slot();
        if (Volatile.Read(ref slot.Value) is { } made) return made;
        lock (slot) return slot.Value ??= make();
    }

    /// <summary>Picture <paramref name="index"/> of a table, made by <paramref name="make"/> once and kept.</summary>
    public Sprite Indexed(string table, int index, Func<PictureSet, int, Sprite> make)
    {
        Slot? slot;
        lock (indexed)
            if (!indexed.TryGetValue((table, index), out slot)) indexed[(table, index)] = slot = new Slot();
        if (Volatile.Read(ref slot.Value) is { } made) return made;
        lock (slot) return slot.Value ??= make(this, index);
    }

    /// <summary>Picture <paramref name="index"/> of a table in a variant (a hue, say), made by <paramref name="make"/> once and kept.</summary>
    public Sprite Indexed(string table, int index, float variant, Func<PictureSet, int, float, Sprite> make)
    {
        Slot? slot;
        lock (variants)
            if (!variants.TryGetValue((table, index, variant), out slot)) variants[(table, index, variant)] = slot = new Slot();
        if (Volatile.Read(ref slot.Value) is { } made) return made;
        lock (slot) return slot.Value ??= make(this, index, variant);
    }

    /// <summary>A galaxy's sharp and blurred skies in a hue, made together by <paramref name="make"/> once and kept.</summary>
    internal (Sprite Sharp, Sprite Blur) Skies(int galaxy, float hue, Func<PictureSet, int, float, (Sprite, Sprite)> make)
    {
        lock (skies)
        {
            if (!skies.TryGetValue((galaxy, hue), out var pair)) skies[(galaxy, hue)] = pair = make(this, galaxy, hue);
            return pair;
        }
    }

    /// <summary>Ends the cache's part: entries still being written are waited for a moment, and nothing more is read or written.</summary>
    public void Dispose() => Cache?.Dispose();
}
