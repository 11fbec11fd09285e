using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;

namespace Starline.Game.Scenes;

/// <summary>The map scene's shop screen: every emoji of the catalogue as a button to equip it.</summary>
public static partial class MapScene
{
    /// <summary>
    /// The emoji shop: the title, how many are collected, a scrolling grid of every catalogue entry (four
    /// to a row) and a hint above the bottom bar. Each tile shows the entry's shop picture; an equipped
    /// one glows and carries a tick, a locked one is dimmed under a lock with the level that unlocks it.
    /// </summary>
    static void BuildShopScreen(Transform screen, GameContent content)
    {
        const int Columns = 4;
        const float Top = 330, Bottom = 360, Inset = 30, Pitch = 240, Tile = 212;
        var catalogue = content.Emoji;
        // The catalogue and its saver go first: the saver loads the saved flags when it starts, and the
        // grid below refreshes from them when it starts.
        catalogue.CreateComponents();

        Ui.Label(screen, "Title", Strings.Get("shop.title"), 110, Anchor.Top, new Vector2(0, -100), new Vector2(900, 150), color: Ink);
        var collected = Ui.Label(screen, "Collected", "", 46, Anchor.Top, new Vector2(0, -238), new Vector2(900, 64), color: InkDim);
        Ui.Label(screen, "Hint", Strings.Get("shop.hint"), 46, Anchor.Bottom, new Vector2(0, Bottom - 92), new Vector2(900, 64), color: InkDim);

        var card = Ui.Image(screen, "GridCard", Pictures.Card, Anchor.Stretch, new Vector2(0, (Bottom - Top) / 2), new Vector2(-2 * Inset, -(Top + Bottom)), CardColor);
        var view = Ui.Image(card.Transform, "GridView", null, Anchor.Stretch, Vector2.Zero, new Vector2(-2 * (CardMargin + 12), -2 * (CardMargin + 12)), new Color(0, 0, 0, 0), catchesPointer: true);
        view.GameObject.AddComponent<RectMask>();

        int count = catalogue.Entries.Count;
        int rows = (count + Columns - 1) / Columns;
        float height = rows * Pitch + (Pitch - Tile);
        var gridContent = Ui.Panel(view.Transform, "Content", Anchor.Top, Vector2.Zero, new Vector2(0, height)).GetComponent<RectTransform>()!;
        gridContent.AnchorMin = new Vector2(0, 1); gridContent.AnchorMax = new Vector2(1, 1); gridContent.Pivot = new Vector2(0.5f, 1);
        gridContent.SizeDelta = new Vector2(0, height);

        var grid = screen.GameObject.AddComponent<Emoji.gridEmoji>();
        grid.collected = collected;
        for (int i = 0; i < count; i++)
        {
            float x = (i % Columns - (Columns - 1) / 2f) * Pitch;
            float y = -(Pitch - Tile) / 2 - (i / Columns) * Pitch - Tile / 2;
            grid.allEmojis.Add(ShopTile(gridContent.Transform, i, catalogue.ShopPicture(i), catalogue.Entries[i].UnlockAtLevel, new Vector2(x, y), Tile));
        }

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = gridContent;
        scroll.Viewport = view.Rect;
        scroll.WheelStep = 200f;

        // A slim bar along the card's right edge shows where the grid is; the grid opens at its top.
        float viewHeight = Canvas.ReferenceHeight - Top - Bottom - 2 * (CardMargin + 12);
        var track = Ui.Image(card.Transform, "Scrollbar", Pictures.SliderTrack, Anchor.Right, new Vector2(-CardMargin - 6, 0), new Vector2(10, viewHeight - 40), new Color(1, 1, 1, 0.07f));
        track.Type = ImageType.Simple;
        var handle = Ui.Image(track.Transform, "Handle", Pictures.SliderFill, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.3f));
        handle.Type = ImageType.Simple;
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.Rect;
        bar.Interactable = false;
        bar.Size = MathF.Min(1, viewHeight / height);
        bar.SetValueWithoutNotify(1);
        track.GameObject.SetActive(height > viewHeight);
        scroll.VerticalScrollbar = bar;
    }

    const float CardMargin = UiArt.CardMargin;
    static readonly Color TileColor = new(1, 1, 1, 0.13f), Glow = new(0.49f, 0.36f, 1f, 0.55f), TickGreen = Color.FromHex("#3ED68C");
    static readonly Color Shade = new(0.07f, 0.05f, 0.2f, 0.72f), LockDisc = Color.FromHex("#2B2266"), CaptionBack = new(0.05f, 0.03f, 0.16f, 0.8f);

    /// <summary>One shop button: glow and tick (equipped) under the picture, the lock layer (not owned) over it.</summary>
    static Emoji.Emoji ShopTile(Transform parent, int index, Sprite picture, int unlockAt, Vector2 at, float size)
    {
        var bg = Ui.Image(parent, "Emoji " + index, Pictures.Button, Anchor.Top, at, new Vector2(size, size), TileColor, catchesPointer: true);
        bg.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;

        var tick = Ui.Panel(bg.Transform, "Tick", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Ui.Image(tick.Transform, "Glow", Pictures.Button, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Glow);
        var badge = Ui.Image(tick.Transform, "Badge", Pictures.RoundButton, Anchor.TopRight, new Vector2(4, 2), new Vector2(84, 84), TickGreen);
        Ui.Image(badge.Transform, "Icon", Pictures.Icon(Icon.Check), Anchor.Center, new Vector2(0, 4), new Vector2(46, 46), Color.white);
        tick.SetActive(false);

        var face = Ui.Image(bg.Transform, "Picture", picture, Anchor.Center, new Vector2(0, 8), new Vector2(150, 150));
        face.PreserveAspect = true;

        // The lock layer darkens the picture with a copy of itself, so only the face dims, not the tile.
        var lockLayer = Ui.Panel(bg.Transform, "Lock", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var shade = Ui.Image(lockLayer.Transform, "Shade", picture, Anchor.Center, new Vector2(0, 8), new Vector2(150, 150), Shade);
        shade.PreserveAspect = true;
        var lockBadge = Ui.Image(lockLayer.Transform, "Badge", Pictures.RoundButton, Anchor.TopRight, new Vector2(4, 2), new Vector2(84, 84), LockDisc);
        Ui.Image(lockBadge.Transform, "Icon", Pictures.Icon(Icon.Lock), Anchor.Center, new Vector2(0, 4), new Vector2(46, 46), Ink);
        var caption = Ui.Image(lockLayer.Transform, "Level", Pictures.SliderTrack, Anchor.Bottom, new Vector2(0, 34), new Vector2(120, 48), CaptionBack);
        caption.Type = ImageType.Sliced;
        var text = Ui.Label(caption.Transform, "Text", Strings.Format("shop.unlockAt", "level", unlockAt), 34, Anchor.Stretch, new Vector2(0, 2), new Vector2(-12, 0), color: Ink);
        text.Shadow = false;
        lockLayer.SetActive(false);

        var emoji = bg.GameObject.AddComponent<Emoji.Emoji>();
        emoji.image = face;
        emoji.tick = tick;
        emoji.Lock = lockLayer;
        button.OnClick.AddListener(() =>
        {
            bg.Transform.LocalScale = Vector3.One;
            bg.Transform.PunchScale(new Vector3(-0.1f, -0.1f, 0), 0.22f, 4, 0.4f);
            emoji.check();
        });
        return emoji;
    }
}
