using System.Numerics;
using Starline.Engine;
using Starline.Game.Art;

namespace Starline.Game.Settings;

/// <summary>
/// The colour-blind aid on one coloured piece: shows the symbol of the colour that <see cref="source"/>
/// is tinted in while the setting is on, and nothing otherwise (or for a colour outside the palette).
/// The piece's colour may change at any time (a line turning in a split cell, the editor), so it is
/// looked at every frame; the symbol changes only when the colour does.
/// </summary>
public sealed class ColourSymbol : Component
{
    public SpriteRenderer? source;
    SpriteRenderer mark = null!;
    Color shown;
    bool shownOn;
    int index = -1;

    /// <summary>Adds a symbol of <paramref name="size"/> at <paramref name="local"/> under <paramref name="parent"/>.</summary>
    public static ColourSymbol AddTo(Transform parent, SpriteRenderer source, Vector3 local, float size, int sortingOrder)
    {
        var go = new GameObject("ColourSymbol", parent);
        go.Transform.LocalPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Size = new Vector2(size, size);
        sr.SortingOrder = sortingOrder;
        var symbol = go.AddComponent<ColourSymbol>();
        symbol.source = source;
        return symbol;
    }

    /// <summary>The palette index shown now, or -1 when no symbol shows.</summary>
    public int Shown => mark.Sprite == null ? -1 : index;

    protected override void OnCreate() => mark = GameObject.GetComponent<SpriteRenderer>()!;

    protected override void OnEnable() => Refresh(force: true);

    protected override void OnUpdate() => Refresh(force: false);

    void Refresh(bool force)
    {
        if (source == null) return;
        bool on = GameSettings.ColourSymbols;
        var c = source.Color;
        if (!force && on == shownOn && c == shown) return;
        shownOn = on;
        shown = c;
        // Alpha is left out: a dimmed piece keeps its symbol.
        index = ColourSymbolArt.IndexOf(new Color(c.r, c.g, c.b, 1));
        mark.Sprite = on && index >= 0 ? ColourSymbolArt.Symbol(index) : null;
    }
}
