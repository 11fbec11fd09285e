using Starline.Engine;
using Starline.Game.Art;
using Starline.Game.Emoji;
using Starline.Game.Map;

namespace Starline.Game.Scenes;

/// <summary>
/// Gets a coming screen's pictures and board ready on the picture worker (<see cref="Sprite.Prefetch"/>)
/// before it opens, so its first frame does not draw them: the level the map shows the player at, and
/// the next galaxy's skies while the last level of a galaxy is played. Each call queues what is not
/// made yet and returns at once; with no engine running it does nothing.
/// </summary>
public static class LevelPrefetch
{
    /// <summary>
    /// Queues what the level scene of <paramref name="level"/> (from 1) draws: the board's pieces, the
    /// faces it hands out, the galaxy's sky, the HUD's buttons and icons; and reads the board's file.
    /// </summary>
    public static void Level(GameContent content, int level)
    {
        if (Runtime.Current is not { } rt || content.Levels.Count == 0) return;
        int index = Math.Clamp(level, 1, content.Levels.Count) - 1;
        // Queued first, so taken last: the worker takes the newest request first, and the pictures
        // matter more than the board, which reads in a millisecond or two.
        if (content.Levels is BoardList list && !list.IsRead(index))
            rt.Prefetches.Add(() => _ = list[index]);

        foreach (var icon in HudIcons) Pictures.Icon(icon).Prefetch();
        Pictures.RoundButton.Prefetch();
        HintBadge.Sprite.Prefetch();
        Faces(content, level);

        var look = content.Look;
        look.Particle.Prefetch();
        look.Marker.Prefetch();
        look.HintArrow.Prefetch();
        foreach (var part in look.SegmentParts) part.Prefetch();
        look.WallBar?.Prefetch();
        look.HalfTop.Prefetch();
        look.HalfBottom.Prefetch();
        look.HalfLeft.Prefetch();
        look.HalfRight.Prefetch();
        look.StartTile.Prefetch();
        look.PlainTile.Prefetch();

        content.Sky(MapManager.getBGInt(level)).Prefetch();
    }

    /// <summary>
    /// Queues what winning <paramref name="level"/> shows beyond the level's own pictures: the emoji the
    /// win unlocks (the new-emoji panel) and, on a galaxy's last level, the next galaxy's pictures
    /// (<see cref="NextGalaxy"/>).
    /// </summary>
    public static void Win(GameContent content, int level)
    {
        if (Runtime.Current == null) return;
        if (shopManager.instance is { } shop)
            foreach (var entry in shop.emojiDatas)
                if (entry.unlockAtLevel == level && !entry.buy) { entry.image?.Prefetch(); break; }
        NextGalaxy(content, level);
    }

    /// <summary>
    /// When <paramref name="level"/> is the last of its galaxy, queues the next galaxy's sharp and
    /// blurred skies and its icon, which the galaxy-reached panel shows once the level is won.
    /// </summary>
    public static void NextGalaxy(GameContent content, int level)
    {
        if (Runtime.Current == null) return;
        int galaxy = MapManager.getBGInt(level), next = MapManager.getBGInt(level + 1);
        if (next == galaxy) return;
        content.GalaxyIcon(next).Prefetch();
        content.SkyBlur(next).Prefetch();
        content.Sky(next).Prefetch();
    }

    static readonly Icon[] HudIcons = [Icon.SoundOn, Icon.SoundOff, Icon.HowToPlay, Icon.Menu, Icon.Retry, Icon.Undo, Icon.Redo, Icon.Hint];

    /// <summary>The faces level <paramref name="level"/> hands out: the first levels' own, later the equipped emoji's.</summary>
    static void Faces(GameContent content, int level)
    {
        if (level <= 3)
        {
            foreach (var face in content.DefaultFaces) face.Prefetch();
            return;
        }
        if (shopManager.instance is not { } shop) return;
        var pairs = content.Emoji.ComparePairs();
        foreach (var entry in shop.emojiDatas)
        {
            if (!entry.equip) continue;
            foreach (var pair in pairs)
                if (pair.shopEmoji == entry.image) pair.inGameEmoji?.Prefetch();
        }
    }
}
