using System.Numerics;

namespace Starline.Game.Map;

/// <summary>
/// Where each node of the map stands: the road rises one step per node and swings from side to side
/// between galaxy nodes, which stand on the road's centre line. A galaxy node gets more room below it
/// (its name hangs under its picture, and the current level's face rises above its disc) and a
/// little more above. Positions are in content units: x from the content's middle, y from its bottom.
/// </summary>
public sealed class MapRoad
{
    /// <summary>Rise from one level node to the next.</summary>
    public float Spacing = 250f;
    /// <summary>Rise from the level below a galaxy node to the galaxy node.</summary>
    public float GateBelow = 400f;
    /// <summary>Rise from a galaxy node to the level above it.</summary>
    public float GateAbove = 280f;
    /// <summary>How far the road swings either side of its centre line.</summary>
    public float Swing = 200f;
    /// <summary>The road's centre line, from the content's middle.</summary>
    public float Centre;
    /// <summary>Nodes in one sideways swing (half a wave); the stretch between two galaxy nodes is fitted to whole swings.</summary>
    public int NodesPerSwing = 5;
    /// <summary>Where the dots of the road into a node lie, as fractions of the way from the node before.</summary>
    public float[] DotsAt = { 0.34f, 0.5f, 0.66f };

    /// <summary>
    /// The position of every node, in map order, the first at <paramref name="bottom"/> plus half a step;
    /// <paramref name="gate"/> tells which nodes are galaxy nodes.
    /// </summary>
    public Vector2[] Place(IReadOnlyList<bool> gate, float bottom)
    {
        var at = new Vector2[gate.Count];
        float y = bottom + Spacing / 2;
        int from = 0, end = 0, swings = 1, stretch = 0;
        float side = 1;
        for (int k = 0; k < gate.Count; k++)
        {
            if (k > 0) y += gate[k] ? GateBelow : gate[k - 1] ? GateAbove : Spacing;
            if (k == end)
            {
                // A stretch starts here, at the map's start or at a galaxy node, and runs to the next
                // galaxy node. It makes whole swings, so it meets that node on the centre line; the map's
                // last stretch has no node to meet and keeps the usual swing. Stretches start to
                // alternate sides.
                from = k;
                end = k + 1;
                while (end < gate.Count && !gate[end]) end++;
                swings = end < gate.Count ? Math.Max(1, (int)MathF.Round((end - from) / (float)NodesPerSwing)) : 0;
                side = stretch++ % 2 == 0 ? 1 : -1;
            }
            float phase = swings > 0 ? swings * (k - from) / (float)(end - from) : (k - from) / (float)NodesPerSwing;
            at[k] = new Vector2(Centre + side * Swing * MathF.Sin(MathF.PI * phase), y);
        }
        return at;
    }

    /// <summary>The dots of the road from one node to the next.</summary>
    public Vector2 Dot(Vector2 from, Vector2 to, int d) => Vector2.Lerp(from, to, DotsAt[d]);
}
