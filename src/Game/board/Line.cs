using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Board;

/// <summary>
/// One step of the drawn line, laid along its local +x from the centre of the cell it leaves to the
/// centre of the cell it enters. Part 0 is the bridge across the cell border (its colour is the
/// segment's colour), part 1 covers the half in the cell it leaves, part 2 the half in the cell it enters.
/// </summary>
public sealed class Line : Component
{
    public SpriteRenderer[] spriteRenderers = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] EmojiSprite = Array.Empty<SpriteRenderer>();

    protected override void OnStart()
    {
        // Faces stay upright whatever the segment's turn.
        foreach (var e in EmojiSprite) e.Transform.EulerAngles = new System.Numerics.Vector3(0, 1, 0);
    }

    public void setColorOfLine(Color color)
    {
        foreach (var sr in spriteRenderers) sr.Color = color;
    }

    public Color getColor() => spriteRenderers[0].Color;

    /// <summary>The segment ends in a split cell: its end half is hidden.</summary>
    public void connectedToSplit() => spriteRenderers[2].GameObject.SetActive(false);

    /// <summary>The segment begins in a split cell: its beginning half is hidden.</summary>
    public void disconnectedToSplit() => spriteRenderers[1].GameObject.SetActive(false);

    public void setEmoji()
    {
        var face = gameManager.instance?.getEmoji();
        foreach (var e in EmojiSprite) e.Sprite = face;
    }
}
