using Starline.Game.Scenes;

namespace Starline.Game.Map;

/// <summary>Galaxy maths of the map, answered from the shipped galaxies so the level scene can ask
/// even when the map scene was never loaded in this run.</summary>
public static class MapManager
{
    /// <summary>Background index of the galaxy that holds a level (n for the last level and beyond).</summary>
    public static int getBGInt(int level)
    {
        var c = GameContent.Current.Checkpoints;
        return GalaxyMath.Index(c, level, c.Length);
    }
}
