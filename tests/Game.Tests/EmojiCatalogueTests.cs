/*
 * Runs the emoji shop headless, from catalogue JSON to saved flags. Catalogue writes the JSON and
 * parses it, Run registers scenes that build the shop and its saver from the catalogue, and Open
 * loads one of them and steps a frame. The tests then act on the live shop and compare its entries
 * with the key-value store. Shop and saver are reached through static instance members that change
 * with each scene, so Open must come before Shop or Picture is used. The last tests need no scene:
 * they check picture sharing between threads and the messages for bad catalogues.
 */
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Emoji;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

public class EmojiCatalogueTests
{
    /// <summary>A face set that makes a new sprite on every call, so only the catalogue's own keeping makes pictures the same.</summary>
    static IEmojiFaces Faces(int count = 28) => new EmojiFaces(count, i => Solid($"shop{i}"), i => Solid($"face{i}"));

    /// <summary>
    /// Makes a new object on each call, so two sprites of the same name are still different
    /// references. The tests that compare pictures by identity depend on this.
    /// </summary>
    static Sprite Solid(string name) => new(name, new PixelImage(2, 2), 2);

    /// <summary>A catalogue of <paramref name="n"/> entries: entry 0 owned and equipped, the rest unlocking at levels 2, 3, ...</summary>
    static EmojiCatalogue Catalogue(int n, params int[] unlockLevels)
    {
        // Each entry's face number is its index, so no face repeats, and n can be at most the 28
        // faces that Faces() offers. Entry i takes unlockLevels[i - 1] when that many were given
        // and i + 1 otherwise: Catalogue(4) unlocks entries 1 to 3 at levels 2, 3 and 4, while
        // Catalogue(4, 7, 7, 9) gives 7, 7 and 9.
        var entries = Enumerable.Range(0, n).Select(i => i == 0
            ? "{\"face\": 0, \"unlockAtLevel\": 0, \"buy\": true, \"equip\": true}"
            : $"{{\"face\": {i}, \"unlockAtLevel\": {(unlockLevels.Length >= i ? unlockLevels[i - 1] : i + 1)}}}");
        return EmojiCatalogue.Parse($"{{\"emoji\": [{string.Join(", ", entries)}]}}", "test/emoji.json", Faces());
    }

    /// <summary>A headless run whose scenes 0 and 1 each hold a catalogue and saver built from <paramref name="catalogue"/>.</summary>
    sealed class Run : IDisposable
    {
        /// <summary>
        /// The scenes are registered as callbacks over one shared catalogue, so components are
        /// built at load time and the scenes draw on the same kept pictures. Passing a store in
        /// lets a second run start from what an earlier one saved.
        /// </summary>
        public Run(EmojiCatalogue catalogue, IKeyValueStore? store = null)
        {
            Host = new HeadlessHost(store: store ?? new MemoryStore());
            Host.Register(0, () => catalogue.CreateComponents());
            Host.Register(1, () => catalogue.CreateComponents());
            // Scene 2 builds the components twice, the second time on an object of its own, to set
            // up the clash of two copies in one scene.
            Host.Register(2, () => { catalogue.CreateComponents(); catalogue.CreateComponents(new GameObject("Second")); });
        }

        public HeadlessHost Host { get; }
        /// <summary>
        /// The cast holds because the tests pass a MemoryStore or nothing; a run given another kind
        /// of store would throw here.
        /// </summary>
        public MemoryStore Store => (MemoryStore)Host.Store;
        /// <summary>
        /// Read afresh on each use, so after another Open it gives the new scene's shop. A test
        /// that needs the old one must keep its reference first.
        /// </summary>
        public shopManager Shop => shopManager.instance!;
        public Sprite Picture(int entry) => Shop.emojiDatas[entry].image;

        public Run Open(int scene = 0)
        {
            // The frame after the load gives the new components a first update before a test looks
            // at them. Returning the run lets a test build and open it in one using declaration.
            Host.LoadScene(scene);
            Host.Frame();
            return this;
        }

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    /// <summary>
    /// Copies the flags into arrays, so a result stays as it was when the shop changes later.
    /// </summary>
    static (bool[] Buy, bool[] Equip) Flags(shopManager shop) =>
        (shop.emojiDatas.Select(e => e.buy).ToArray(), shop.emojiDatas.Select(e => e.equip).ToArray());

    [Fact]
    public void A_save_writes_one_flag_per_entry_under_plain_decimal_keys_then_the_counts_and_flushes()
    {
        // Twelve entries take the indexes to two digits, which is what lets the test tell buy_3
        // and buy_10 from zero-padded keys.
        using var run = new Run(Catalogue(12)).Open();
        // These flags are set straight on the entries, which saves nothing, so what the store
        // holds below comes from the one saveShopData call.
        run.Shop.emojiDatas[3].buy = true;
        run.Shop.emojiDatas[10].buy = true;
        run.Shop.emojiDatas[10].equip = true;
        int flushes = run.Store.FlushCount;

        DataSaver.instance!.saveShopData();

        var v = run.Store.Values;
        // One buy and one equip flag for each of the 12 entries plus the two counts makes 26 keys.
        // Flags that are off are written as 0, not left out.
        Assert.Equal(2 * 12 + 2, v.Count);
        Assert.Equal(12, v["buy_count"]);
        Assert.Equal(12, v["equip_count"]);
        Assert.Equal(1, v["buy_3"]);
        Assert.Equal(1, v["buy_10"]);
        Assert.Equal(1, v["equip_10"]);
        Assert.Equal(0, v["equip_3"]);
        Assert.Equal(1, v["equip_0"]);
        Assert.Equal(0, v["buy_11"]);
        Assert.DoesNotContain("buy_03", v.Keys);
        Assert.Equal(flushes + 1, run.Store.FlushCount);
    }

    [Fact]
    public void Flags_changed_in_one_run_are_loaded_by_the_next_and_a_fresh_install_keeps_the_authored_ones()
    {
        var store = new MemoryStore();
        var catalogue = Catalogue(4);
        // The first run is closed before the second opens, so the only things that pass between
        // them are the catalogue and the store.
        using (var first = new Run(catalogue, store).Open())
        {
            Assert.Equal(new[] { true, false, false, false }, Flags(first.Shop).Buy);
            Assert.Equal(new[] { true, false, false, false }, Flags(first.Shop).Equip);
            // Opening a shop on an empty store must not write the authored flags; the store stays
            // empty until something is changed.
            Assert.Empty(store.Values);
            // Entry 1 unlocks at level 2, so this win makes it owned. The panel may be null: the
            // unlock and its save still take place.
            Assert.True(first.Shop.checkIfUnlockedTheEmoji(2, null));
            first.Shop.setThisEquip(first.Picture(1));
            first.Shop.setThisUnEquip(first.Picture(0));
        }
        using var second = new Run(catalogue, store).Open();
        Assert.Equal(new[] { true, true, false, false }, Flags(second.Shop).Buy);
        Assert.Equal(new[] { false, true, false, false }, Flags(second.Shop).Equip);
    }

    /// <summary>
    /// The saved flags are made to differ from the authored ones: all owned, odd entries equipped.
    /// With 2 saved, entries 0 and 1 read as owned with equip 0 and 1, while entry 2 stays unowned
    /// and entry 3 stays owned and equipped as authored.
    /// </summary>
    [Theory]
    // A save from a longer catalogue: only as many flags as there are entries are read.
    [InlineData(10, new[] { true, true, true, true }, new[] { false, true, false, true })]
    // A save from a shorter catalogue: the entries past it keep their authored flags (entry 3 owned and equipped).
    [InlineData(2, new[] { true, true, false, true }, new[] { false, true, false, true })]
    public void A_saved_count_that_does_not_match_the_catalogue_reads_only_the_entries_both_have(int saved, bool[] buy, bool[] equip)
    {
        var catalogue = EmojiCatalogue.Parse("""
            {"emoji": [{"face": 0, "unlockAtLevel": 0, "buy": true, "equip": true}, {"face": 1, "unlockAtLevel": 2},
                       {"face": 2, "unlockAtLevel": 3}, {"face": 3, "unlockAtLevel": 0, "buy": true, "equip": true}]}
            """, "test/emoji.json", Faces());
        var store = new MemoryStore();
        store.SetInt("buy_count", saved);
        store.SetInt("equip_count", saved);
        for (int i = 0; i < saved; i++)
        {
            store.SetInt("buy_" + i, 1);
            store.SetInt("equip_" + i, i % 2);
        }
        using var run = new Run(catalogue, store).Open();
        Assert.Equal(buy, Flags(run.Shop).Buy);
        Assert.Equal(equip, Flags(run.Shop).Equip);
    }

    [Fact]
    public void Each_scene_takes_over_with_its_own_copy_and_a_second_copy_in_one_scene_removes_only_its_components()
    {
        using var run = new Run(Catalogue(4)).Open(0);
        var firstShop = run.Shop;
        var firstSaver = DataSaver.instance!;
        // Equipping saves at once, and that save is what the shop of the next scene must pick up.
        // Entry 2 is not owned here, and the call does not require it.
        firstShop.setThisEquip(run.Picture(2));

        run.Open(1);
        Assert.True(firstShop.IsDestroyed);
        Assert.NotSame(firstShop, run.Shop);
        Assert.NotSame(firstSaver, DataSaver.instance);
        Assert.Same(run.Shop, DataSaver.instance!._shopManager);
        Assert.True(run.Shop.emojiDatas[2].equip);

        // Both copies are made in the same load. The one made first stays live under the name
        // EmojiCatalogue, and the later object loses its shop and saver but is not itself
        // destroyed, so other things on such an object would survive.
        run.Open(2);
        var live = run.Shop;
        var second = GameObject.Find("Second")!;
        Assert.False(second.IsDestroyed);
        Assert.Null(second.GetComponent<shopManager>());
        Assert.Null(second.GetComponent<DataSaver>());
        Assert.Equal("EmojiCatalogue", live.Name);
        Assert.Same(live, DataSaver.instance!._shopManager);
    }

    [Fact]
    public void Equipping_and_unequipping_save_and_flush_at_once_and_leave_other_emoji_as_they_are()
    {
        using var run = new Run(Catalogue(4)).Open();
        var shop = run.Shop;
        // Buying changes only the flag in memory. It reaches the store with the next save, which
        // is why buy_2 is 1 after the equip below.
        shop.setThisBuy(run.Picture(2));
        Assert.Empty(run.Store.Values);

        int flushes = run.Store.FlushCount;
        shop.setThisEquip(run.Picture(2));
        Assert.Equal(1, run.Store.GetInt("equip_2"));
        // Equipping is not exclusive: entry 0 stays equipped beside entry 2.
        Assert.Equal(1, run.Store.GetInt("equip_0"));
        Assert.Equal(1, run.Store.GetInt("buy_2"));
        Assert.Equal(flushes + 1, run.Store.FlushCount);
        Assert.True(shop.checkIfEquip(run.Picture(0)) && shop.checkIfEquip(run.Picture(2)));

        shop.setThisUnEquip(run.Picture(2));
        shop.setThisUnEquip(run.Picture(0));
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, run.Store.GetInt("equip_2", -1));
        Assert.Equal(0, run.Store.GetInt("equip_0", -1));
        // Each equip or unequip flushes once, so one equip and two unequips add three.
        Assert.Equal(flushes + 3, run.Store.FlushCount);
        Assert.DoesNotContain(shop.emojiDatas, e => e.equip);
    }

    [Fact]
    public void A_picture_that_no_entry_has_is_not_owned_nor_equipped_unlocks_at_1000_and_changes_nothing()
    {
        using var run = new Run(Catalogue(4)).Open();
        var shop = run.Shop;
        // Same pixels and name as entry 0's picture, but another object: not the same emoji.
        var stranger = Solid("shop0");
        Assert.False(shop.checkIfBuyed(stranger));
        Assert.False(shop.checkIfEquip(stranger));
        // 1000 is the answer for a picture without an entry, null included. It lies above every
        // level in the shipped catalogue, which go no higher than 150.
        Assert.Equal(1000, shop.checkTheDetails(stranger));
        Assert.Equal(1000, shop.checkTheDetails(null));
        shop.setThisEquip(stranger);
        shop.setThisUnEquip(stranger);
        // A call that matches no entry must skip the save altogether, so there are neither keys
        // nor a flush.
        Assert.Empty(run.Store.Values);
        Assert.Equal(0, run.Store.FlushCount);
        Assert.True(shop.checkIfBuyed(run.Picture(0)));
        Assert.Equal(3, shop.checkTheDetails(run.Picture(2)));
    }

    [Fact]
    public void A_win_unlocks_the_first_unowned_entry_of_its_level_shows_it_in_the_panel_and_saves()
    {
        // Entries 1 and 2 both unlock at level 7, entry 3 at level 9.
        using var run = new Run(Catalogue(4, 7, 7, 9)).Open();
        var shop = run.Shop;
        var panelObj = new GameObject("Panel");
        // The panel is switched off before its component is added, so the shop must be able to set
        // the picture on a panel that is not showing.
        panelObj.SetActive(false);
        var panel = panelObj.AddComponent<winPanelWithEmoji>();
        panel.WonEmoji = new GameObject("Won").AddComponent<Image>();

        // Level 0 is entry 0's own level, but that entry is already owned. Level 8 lies past the
        // two entries at 7 and still unlocks nothing, so the level must match exactly.
        Assert.False(shop.checkIfUnlockedTheEmoji(0, panel));
        Assert.False(shop.checkIfUnlockedTheEmoji(8, panel));
        Assert.Empty(run.Store.Values);

        Assert.True(shop.checkIfUnlockedTheEmoji(7, panel));
        Assert.Same(run.Picture(1), panel.WonEmoji.Sprite);
        Assert.Equal(1, run.Store.GetInt("buy_1"));
        Assert.Equal(0, run.Store.GetInt("equip_1", -1));

        // The same level won again moves on to entry 2, since entry 1 is now owned; a third win
        // finds none left and returns false. Unlocking never equips.
        Assert.True(shop.checkIfUnlockedTheEmoji(7, panel));
        Assert.Same(run.Picture(2), panel.WonEmoji.Sprite);
        Assert.False(shop.checkIfUnlockedTheEmoji(7, panel));
        Assert.Equal(new[] { true, true, true, false }, Flags(shop).Buy);
        Assert.Equal(new[] { true, false, false, false }, Flags(shop).Equip);
    }

    [Fact]
    public void The_shipped_catalogue_loads_and_its_face_pairs_use_the_catalogue_pictures()
    {
        // Checked against the real face set's size; the pictures themselves come from the stand-in.
        var catalogue = EmojiCatalogue.Load(RepoPaths.Content, Faces(EmojiCatalogue.GameFaces.Count));
        Assert.True(catalogue.Entries.Count >= 24);
        Assert.Equal(3, catalogue.Entries.Count(e => e.Buy && e.Equip));
        Assert.All(catalogue.Entries, e => Assert.InRange(e.UnlockAtLevel, 0, 150));
        Assert.DoesNotContain(catalogue.Entries, e => e.UnlockAtLevel == 5);

        using var host = new HeadlessHost();
        var (shop, saver) = catalogue.CreateComponents();
        Assert.Same(shop, saver._shopManager);
        var pairs = catalogue.ComparePairs();
        Assert.Equal(shop.emojiDatas.Select(e => e.image), pairs.Select(p => p.shopEmoji));
        Assert.All(pairs, p => Assert.NotNull(p.inGameEmoji));
        // A second ComparePairs call must hand out the kept picture and not a new one, since Faces
        // makes a new sprite whenever it is asked.
        Assert.Same(catalogue.FacePicture(4), catalogue.ComparePairs()[4].inGameEmoji);
    }

    [Fact]
    public void Two_threads_asking_for_an_entry_s_pictures_at_once_get_the_same_ones()
    {
        // Both threads are inside the face source before either keeps what it made, as when two runs of
        // one process (each with its own picture set) first open a shop at the same moment.
        var together = new Barrier(2);
        Sprite Made(string name)
        {
            // Neither thread passes until both have arrived, for the shop picture and then again
            // for the face. The time limit keeps the test from hanging if only one thread ever
            // gets here.
            together.SignalAndWait(TimeSpan.FromSeconds(5));
            return Solid(name);
        }
        var catalogue = EmojiCatalogue.Parse("""{"emoji": [{"face": 0, "unlockAtLevel": 0, "buy": true, "equip": true}]}""", "test/emoji.json",
            new EmojiFaces(28, i => Made($"shop{i}"), i => Made($"face{i}")));
        var got = new (Sprite Shop, Sprite Face)[2];
        // ToList is needed: without it each pass over the query would create new threads, and the
        // ones joined would not be the ones started. Each thread writes only its own slot of got,
        // which is read after both joins.
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() => got[t] = (catalogue.ShopPicture(0), catalogue.FacePicture(0)))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Same(got[0].Shop, got[1].Shop);
        Assert.Same(got[0].Face, got[1].Face);
        Assert.Same(got[0].Shop, catalogue.CreateEntries()[0].image);
    }

    /// <summary>
    /// The face number is part of the message only once it has been read, so a face of "one" is
    /// reported as plain "entry 0". Some cases break two rules and fix which is reported: "emojis"
    /// counts as a missing list, and an unknown field beside an empty list is named as the unknown
    /// field. A "buy" left out counts as not owned.
    /// </summary>
    [Theory]
    [InlineData("""{"emoji": [{"face": 0, "unlockAtLevel": 1, "colour": "red"}]}""", "entry 0 (face 0): unknown field \"colour\"")]
    [InlineData("""{"emoji": [{"face": 0, "unlockAtLevel": 1}, {"face": 0, "unlockAtLevel": 2}]}""", "entry 1 (face 0): face 0 is already used by entry 0")]
    [InlineData("""{"emoji": [{"face": 28, "unlockAtLevel": 1}]}""", "entry 0 (face 28): \"face\" 28 is not in the face set (0 to 27)")]
    [InlineData("""{"emoji": [{"face": 1, "unlockAtLevel": -3}]}""", "entry 0 (face 1): \"unlockAtLevel\" -3 is negative")]
    [InlineData("""{"emoji": [{"face": 1}]}""", "entry 0 (face 1): needs a whole-number \"unlockAtLevel\"")]
    [InlineData("""{"emoji": [{"face": "one", "unlockAtLevel": 1}]}""", "entry 0: needs a whole-number \"face\"")]
    [InlineData("""{"emoji": [{"face": 1, "unlockAtLevel": 2, "equip": true}]}""", "entry 0 (face 1): is equipped but not owned")]
    [InlineData("""{"emoji": [{"face": 1, "unlockAtLevel": 0}]}""", "entry 0 (face 1): is not owned and \"unlockAtLevel\" 0 never unlocks")]
    [InlineData("""{"emoji": [{"face": 1, "unlockAtLevel": 2, "buy": "yes"}]}""", "entry 0 (face 1): \"buy\" must be true or false")]
    [InlineData("""{"emoji": []}""", "\"emoji\": holds no entries")]
    [InlineData("""{"emojis": []}""", "the file: must be an object with an \"emoji\" list")]
    [InlineData("""{"emoji": [], "extra": 1}""", "the file: unknown field \"extra\"")]
    [InlineData("""{"emoji": [""", "not valid JSON at line 1")]
    public void A_bad_catalogue_stops_with_one_message_naming_the_file_the_entry_and_the_fault(string json, string fault)
    {
        // The path passed to Parse only names the source in the message; the content comes from
        // the json argument.
        var e = Assert.Throws<ContentException>(() => EmojiCatalogue.Parse(json, "content/emoji.json", Faces()));
        Assert.StartsWith("content/emoji.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
