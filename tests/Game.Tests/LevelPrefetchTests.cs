using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>What a coming screen needs is made on the picture worker before the screen opens.</summary>
public class LevelPrefetchTests
{
    /// <summary>The shipped content with boards of its own, none read yet.</summary>
    static GameContent Unread() => GameContent.Current with { Levels = BoardList.Open(Path.Combine(RepoPaths.Content, "levels")) };

    [Fact]
    public void The_map_settled_on_the_players_level_reads_that_board_and_makes_its_galaxys_sky()
    {
        using var world = new MapWorld(40, [10, 20, 30], seed: s => s.SetInt(SaveKeys.OnLevel, 15));
        PictureSet.Current = new PictureSet();
        var content = GameContent.Current = Unread();
        world.Open();
        world.Host.Runtime.Prefetches.WaitUntilDone();

        var boards = (BoardList)content.Levels;
        Assert.True(boards.IsRead(14));
        Assert.False(boards.IsRead(15));
        Assert.True(content.Sky(1).IsDrawn);
    }

    [Theory]
    [InlineData(0, true)]    // the galaxy's last level: the galaxy-reached panel comes next
    [InlineData(-1, false)]  // the level before it: nothing of the next galaxy yet
    public void Opening_a_galaxys_last_level_makes_the_next_galaxys_skies_and_icon(int fromLast, bool made)
    {
        using var game = new GameHost();
        PictureSet.Current = new PictureSet();
        var content = GameContent.Current;
        game.OpenLevel(content.Checkpoints[0] + fromLast);
        game.Host.Runtime.Prefetches.WaitUntilDone();

        Assert.Equal(made, content.Sky(1).IsDrawn);
        Assert.Equal(made, content.SkyBlur(1).IsDrawn);
        Assert.Equal(made, content.GalaxyIcon(1).IsDrawn);
    }

    [Theory]
    [InlineData(7, true)]   // winning it unlocks the sixth emoji: the new-emoji panel shows its picture
    [InlineData(8, false)]  // no unlock: that picture is left until the shop shows it
    public void Opening_a_level_makes_the_emoji_its_win_unlocks(int level, bool made)
    {
        using var game = new GameHost();
        PictureSet.Current = new PictureSet();
        // A catalogue of its own: the shared one's pictures may have been drawn by other tests.
        var content = GameContent.Current = GameContent.Load(RepoPaths.Content);
        var unlocked = content.Emoji.ShopPicture(5);
        Assert.Equal(7, content.Emoji.Entries[5].UnlockAtLevel);
        game.OpenLevel(level);
        game.Host.Runtime.Prefetches.WaitUntilDone();

        Assert.Equal(made, unlocked.IsDrawn);
    }
}
