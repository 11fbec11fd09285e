/*
 * Opens the map on a headless host and watches the glow's scale and the face's anchored position,
 * judging motion by change between frames and not by expected values.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The map's breathing glow and floating face come to rest when left alone, and wake on input.</summary>
public class AmbientMotionTests
{
    [Fact]
    public void The_map_comes_to_rest_when_left_alone_and_moves_again_at_the_next_input()
    {
        MapManager.instance = null;
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 12); });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(0.2);
        var glow = MapManager.instance!.allpieces.Select(p => p.Transform.Find("Current/Glow")).First(t => t != null && t.GameObject.ActiveInHierarchy)!;
        var face = glow.Parent!.Find("Face")!.GameObject.GetComponent<Starline.Engine.UI.RectTransform>()!;

        (Vector3 Scale, Vector2 Face) Look() => (glow.LocalScale, face.AnchoredPosition);
        bool MovesOver(double seconds)
        {
            var before = Look();
            bool moved = false;
            // A frame is compared with the one before it, not with the first, so a glow that
            // swings back to its starting scale still counts as moved.
            for (int i = 0; i < (int)(seconds * 60); i++) { g.Host.Frame(); moved |= Look() != before; before = Look(); }
            return moved;
        }

        Assert.True(MovesOver(1), "the glow breathes while the player is about");
        // The extra 1.5 s lets the motion settle after the idle limit, before stillness is
        // measured.
        g.Host.Step(AmbientMotion.RestAfter + 1.5);
        Assert.False(MovesOver(2), "left alone, the map is still");
        Assert.Equal(Vector3.One, glow.LocalScale);

        g.Host.Input.Pointer += new Vector2(5, 0);
        Assert.True(MovesOver(1), "a pointer move wakes it");
    }
}
