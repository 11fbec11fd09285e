using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Emoji;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;
using ShopButton = Starline.Game.Emoji.Emoji;

namespace Starline.Game.Tests;

/// <summary>
/// The emoji shop of the map scene, through the bottom bar and real clicks on its tiles: equipping and
/// unequipping owned emoji, the lock panel of a locked one, the refresh from the saved state, scrolling,
/// and the faces the level scene builds from what was equipped. The shipped catalogue starts with
/// entries 0 to 2 owned and equipped and entry 3 locked until level 2.
/// </summary>
public class ShopTests
{
    /// <summary>The map with the shop slid into view; <paramref name="seed"/> adds saved state.</summary>
    static MapWorld Shop(Action<IKeyValueStore>? seed = null)
    {
        var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => { s.SetInt(SaveKeys.OnLevel, 12); seed?.Invoke(s); }).Open();
        w.Host.Click(GameObject.Find("EmojiTab")!.GetComponent<RectTransform>()!);
        w.Host.Step(0.6);
        return w;
    }

    static gridEmoji Grid(MapWorld w)
    {
        var found = new List<gridEmoji>();
        w.Host.Runtime.FindAll(found);
        return Assert.Single(found);
    }

    static ShopButton Tile(MapWorld w, int entry) => Grid(w).allEmojis[entry];
    static RectTransform Rect(ShopButton b) => b.GetComponent<RectTransform>()!;
    static MemoryStore Store(MapWorld w) => (MemoryStore)w.Store;
    static EmojiCatalogue Catalogue => GameContent.Current.Emoji;

    /// <summary>Saves a collection of the shipped size: entries in <paramref name="owned"/> owned, in <paramref name="equipped"/> equipped.</summary>
    static Action<IKeyValueStore> Saved(int[] owned, int[] equipped, int? count = null) => s =>
    {
        int n = count ?? Catalogue.Entries.Count;
        for (int i = 0; i < n; i++)
        {
            s.SetInt(SaveKeys.Numbered(SaveKeys.BuyPrefix, i), owned.Contains(i) ? 1 : 0);
            s.SetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, i), equipped.Contains(i) ? 1 : 0);
        }
        s.SetInt(SaveKeys.BuyCount, n);
        s.SetInt(SaveKeys.EquipCount, n);
    };

    [Fact]
    public void The_shop_shows_every_catalogue_entry_with_its_picture_and_its_unlock_level_on_locked_tiles()
    {
        using var w = Shop();
        var tiles = Grid(w).allEmojis;
        Assert.Equal(Catalogue.Entries.Count, tiles.Count);
        for (int i = 0; i < tiles.Count; i++) Assert.Same(Catalogue.ShopPicture(i), tiles[i].image!.Sprite);
        Assert.Equal("Lv 2", tiles[3].Lock!.GetComponentsInChildren<Text>().Single().Value);
        Assert.Equal("3 of 28 collected", GameObject.Find("Collected")!.GetComponent<Text>()!.Value);

        // Four to a row: the first row shares one height and the fifth entry starts the next row.
        var centres = tiles.Take(5).Select(t => Rect(t).CanvasCenter).ToArray();
        Assert.All(centres.Take(4), c => Assert.Equal(centres[0].Y, c.Y, 1));
        Assert.True(centres[4].Y < centres[0].Y - 100);
        Assert.Equal(centres[0].X, centres[4].X, 1);
    }

    [Fact]
    public void Pressing_an_owned_equipped_emoji_twice_unequips_then_re_equips_it_saving_and_sounding_each_time()
    {
        using var w = Shop();
        var tile = Tile(w, 1);
        var store = Store(w);
        Assert.True(tile.tick!.ActiveSelf);
        int flushes = store.FlushCount;

        w.Host.Click(Rect(tile));
        Assert.False(tile.tick.ActiveSelf);
        Assert.False(shopManager.instance!.emojiDatas[1].equip);
        Assert.Equal((0, 1, 28, 28), (store.GetInt("equip_1", -1), store.GetInt("equip_0", -1), store.GetInt("equip_count"), store.GetInt("buy_count")));
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal(1, w.Game.Plays("SB4"));

        w.Host.Step(0.3);
        w.Host.Click(Rect(tile));
        Assert.True(tile.tick.ActiveSelf);
        Assert.Equal(1, store.GetInt("equip_1", -1));
        Assert.Equal(flushes + 2, store.FlushCount);
        Assert.Equal(2, w.Game.Plays("SB4"));
        // The others stayed equipped throughout.
        Assert.Equal(new[] { true, true, true }, shopManager.instance.emojiDatas.Take(3).Select(e => e.equip));
        Assert.False(w.Ui.dotLockPanel!.ActiveSelf);
    }

    [Fact]
    public void The_last_emoji_in_use_stays_on_and_the_shop_says_why()
    {
        using var w = Shop(Saved(owned: new[] { 0, 1, 2 }, equipped: new[] { 1 }));
        var tile = Tile(w, 1);
        w.Host.Click(Rect(tile));
        Assert.True(tile.tick!.ActiveSelf);
        Assert.Equal(1, w.Store.GetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, 1)));
        Assert.True(w.Ui.dotLockPanel!.ActiveSelf);
        Assert.Equal(ShopButton.LastFaceNote, w.Ui.details!.Value);

        // With a second one in use, the first goes off as before.
        w.Host.TapKey(Key.Escape);
        w.Host.Step(0.6);
        w.Host.Click(Rect(Tile(w, 2)));
        w.Host.Step(0.3);
        w.Host.Click(Rect(tile));
        Assert.False(tile.tick.ActiveSelf);
        Assert.Equal(0, w.Store.GetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, 1)));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(27, 150)]
    public void Pressing_a_locked_emoji_shows_the_level_that_unlocks_it_and_leaves_it_locked(int entry, int level)
    {
        using var w = Shop();
        var tile = Tile(w, entry);
        // A tile below the view is brought up with the wheel first, as a player would.
        var view = tile.GetComponentInParent<ScrollRect>()!;
        for (int i = 0; i < 20 && !view.GetComponent<RectTransform>()!.ContainsCanvasPoint(Rect(tile).CanvasCenter); i++)
        {
            w.Host.Input.Pointer = Canvas.CanvasToScreen(w.Host.Runtime, view.GetComponent<RectTransform>()!.CanvasCenter);
            w.Host.Input.Wheel = -1;
            w.Host.Frame();
        }
        var store = Store(w);
        int flushes = store.FlushCount;

        w.Host.Click(Rect(tile));
        Assert.True(w.Ui.dotLockPanel!.ActiveSelf);
        Assert.Equal($"Complete a total of {level} levels", w.Ui.details!.Value);
        Assert.True(tile.Lock!.ActiveSelf);
        Assert.False(tile.tick!.ActiveSelf);
        Assert.False(shopManager.instance!.emojiDatas[entry].buy);
        Assert.Equal(flushes, store.FlushCount);
        Assert.Equal(1, w.Game.Plays("SB4"));
    }

    [Fact]
    public void The_refresh_shows_the_lock_and_tick_of_the_saved_collection_and_the_authored_flags_past_the_saved_count()
    {
        // Saved for a catalogue of 6: 0 owned only, 1 owned and equipped, 2 not owned, 3 and 5 owned, 5 equipped.
        using var w = Shop(Saved(owned: new[] { 0, 1, 3, 5 }, equipped: new[] { 1, 5 }, count: 6));
        var tiles = Grid(w).allEmojis;
        var expected = Enumerable.Range(0, tiles.Count).Select(i => i switch
        {
            0 => (false, false),
            1 or 5 => (false, true),
            3 => (false, false),
            _ => (true, false), // 2 from the save; 6 and on keep their authored "not owned"
        });
        Assert.Equal(expected, tiles.Select(t => (t.Lock!.ActiveSelf, t.tick!.ActiveSelf)));
        Assert.Equal(4, w.Host.Log.Lines.Count(l => l.Text == "a"));

        // Run again after the flags change elsewhere, the refresh follows them.
        shopManager.instance!.emojiDatas[2].buy = true;
        shopManager.instance.emojiDatas[0].equip = true;
        Grid(w).setAllEmojiInShop();
        Assert.Equal((false, true), (tiles[0].Lock!.ActiveSelf, tiles[0].tick!.ActiveSelf));
        Assert.Equal((false, false), (tiles[2].Lock!.ActiveSelf, tiles[2].tick!.ActiveSelf));
    }

    [Fact]
    public void Faces_on_the_lines_follow_catalogue_order_after_equipping_C_then_A_in_the_shop()
    {
        // Owned: 3 (A), 4 (B), 5 (C); nothing equipped.
        using var w = Shop(Saved(owned: new[] { 3, 4, 5 }, equipped: Array.Empty<int>()));
        w.Host.Click(Rect(Tile(w, 5)));
        w.Host.Step(0.3);
        w.Host.Click(Rect(Tile(w, 3)));
        Assert.Equal(new[] { 3, 5 }, Enumerable.Range(0, 28).Where(i => w.Store.GetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, i)) == 1));

        w.Game.OpenLevel(6);
        Assert.Equal(new[] { Catalogue.FacePicture(3), Catalogue.FacePicture(5) }, gameManager.instance!.allEmoji);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_grid_and_a_drag_that_starts_on_a_tile_does_not_press_it()
    {
        using var w = Shop();
        var tile = Tile(w, 1);
        var scroll = tile.GetComponentInParent<ScrollRect>()!;
        var content = scroll.Content!;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        Steps.Run("the wheel scrolls the grid down two steps and back up", () =>
        {
            w.Host.Input.Pointer = Canvas.CanvasToScreen(w.Host.Runtime, Rect(tile).CanvasCenter);
            w.Host.Input.Wheel = -2;
            w.Host.Frame();
            Assert.Equal(2 * scroll.WheelStep, content.AnchoredPosition.Y, 1);
            w.Host.Input.Wheel = 2;
            w.Host.Frame();
            Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        });

        Steps.Run("a drag of 300 units up from a tile moves the grid with the pointer", () =>
        {
            var at = Rect(tile).CanvasCenter;
            w.Host.Input.Pointer = Canvas.CanvasToScreen(w.Host.Runtime, at);
            w.Host.Input.SetButton(0, true);
            w.Host.Frame();
            for (int k = 1; k <= 6; k++)
            {
                w.Host.Input.Pointer = Canvas.CanvasToScreen(w.Host.Runtime, at + new Vector2(0, 50 * k));
                w.Host.Frame();
            }
            Assert.Equal(300f, content.AnchoredPosition.Y, 1);
        });

        Steps.Run("releasing the drag leaves the tile unpressed and the grid scrolled", () =>
        {
            w.Host.Input.SetButton(0, false);
            w.Host.Frame();
            Assert.True(tile.tick!.ActiveSelf);
            Assert.Equal(0, w.Game.Plays("SB4"));
            Assert.True(scroll.VerticalNormalizedPosition < 1f);
        });
    }
}
