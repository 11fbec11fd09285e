/*
 * Checks that the packer gives out slots on one square page that stay inside it, do not overlap
 * and start on the gutter grid, and that it picks shelves by height and free width. One test packs
 * a realistic set of pictures in four orders, since the outcome of shelf packing depends on the
 * order of arrival; the others use sizes worked out to fill a page or to force a given shelf.
 */
using System.Drawing;
using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Engine.Tests;

public class ShelfPackerTests
{
    const int Page = 1024, Gutter = 8;

    // The pictures a returning player's map shows first, in the order its first frame draws them.
    static readonly (int W, int H)[] returningMap =
    [
        (160, 160), (256, 256), (160, 160), (128, 128), (64, 64), (256, 256), (96, 48), (96, 48),
        (160, 160), (256, 256), (128, 128), (224, 136), (128, 128), (128, 128), (256, 256), (256, 256),
    ];

    /// <summary>
    /// InOrder matches these names as text, and a name it does not know gets the drawn order, so a
    /// changed name must be changed in both places.
    /// </summary>
    public static TheoryData<string> Orders => new() { "as drawn", "smallest first", "largest first", "interleaved" };

    static IEnumerable<(int W, int H)> InOrder(string order) => order switch
    {
        "smallest first" => returningMap.OrderBy(p => p.W * p.H),
        "largest first" => returningMap.OrderByDescending(p => p.W * p.H),
        "interleaved" => returningMap.Select((p, i) => (p, i)).OrderBy(t => t.i % 2).ThenBy(t => t.i).Select(t => t.p),
        _ => returningMap,
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_returning_players_map_fits_one_page_without_overlaps(string order)
    {
        var packer = new ShelfPacker(Page, Gutter);
        var placed = new List<Rectangle>();
        foreach (var (w, h) in InOrder(order))
        {
            // The gutter is added on both sides, so a 224x136 picture asks for a 240x152 slot.
            Assert.True(packer.TryPlace(w + 2 * Gutter, h + 2 * Gutter, out var x, out var y), $"{w}x{h} found no room");
            var slot = new Rectangle(x, y, w + 2 * Gutter, h + 2 * Gutter);
            Assert.True(x % Gutter == 0 && y % Gutter == 0, $"{slot} is off the gutter grid");
            Assert.True(slot.Right <= Page && slot.Bottom <= Page, $"{slot} leaves the page");
            Assert.DoesNotContain(placed, other => other.IntersectsWith(slot));
            placed.Add(slot);
        }
    }

    [Fact]
    public void A_full_page_refuses_and_keeps_what_it_holds()
    {
        var packer = new ShelfPacker(Page, Gutter);
        // Four rows of four quarter-page slots fill it.
        for (int i = 0; i < 16; i++) Assert.True(packer.TryPlace(256, 256, out _, out _));
        // 16 × 256 × 256 is exactly 1024 × 1024, so not even the smallest grid cell is left.
        Assert.False(packer.TryPlace(8, 8, out _, out _));
        Assert.False(new ShelfPacker(Page, Gutter).TryPlace(Page + 1, 8, out _, out _));
    }

    [Fact]
    public void A_picture_goes_onto_the_shortest_shelf_with_room_and_opens_one_below_only_when_none_has()
    {
        var packer = new ShelfPacker(Page, Gutter);
        for (int i = 0; i < 3; i++) packer.TryPlace(272, 272, out _, out _);   // first shelf: 208 pixels left
        packer.TryPlace(304, 304, out _, out var second);                      // too wide for it: a shelf below
        packer.TryPlace(60, 60, out var x, out var y);                         // rounded to 64; back on the first shelf
        packer.TryPlace(300, 290, out _, out var third);                       // taller than the first: the second shelf
        packer.TryPlace(320, 320, out _, out var fourth);                      // taller than both: a new shelf
        // 816 is 3 × 272, the used width of the first shelf; 576 is 272 + 304, the heights of the
        // two shelves above.
        Assert.Equal((272, 816, 0, 272, 576), (second, x, y, third, fourth));
    }
}
