/*
 * Pins down the arithmetic that turns a level number into a galaxy index, slider values and map
 * chunk sizes. The cases share one checkpoint array and sit mostly on or next to its boundaries,
 * where an off-by-one would show. Several also compare log lines, so a headless host is opened
 * first to capture them.
 */
using Starline.Game.Map;

namespace Starline.Game.Tests;

public class GalaxyMathTests
{
    /// <summary>
    /// Last level of each galaxy, ascending: galaxy 1 runs from level 6 to 20 and so holds 15
    /// levels.
    /// </summary>
    static readonly int[] C = { 5, 20, 40, 60 };

    [Theory]
    [InlineData(1, 0, "111")]
    [InlineData(4, 0, "111")]
    [InlineData(5, 0, null)]
    [InlineData(6, 1, "222")]
    [InlineData(20, 1, "222")]
    [InlineData(21, 2, "222")]
    [InlineData(59, 3, "222")]
    [InlineData(60, 4, null)]
    [InlineData(75, 4, null)]
    public void Galaxy_index_of_a_level(int level, int index, string? log)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.Equal(index, GalaxyMath.Index(C, level, C.Length));
        // A smaller count caps the result: level 60 gives 4 with the full length, but 3 here,
        // which is still a valid index into C.
        Assert.Equal(Math.Min(index, C.Length - 1), GalaxyMath.Index(C, level, C.Length - 1));
        if (log == null) Assert.Empty(host.Log.Lines);
        else Assert.Equal(log, host.Log.Lines[0].Text);
    }

    /// <summary>
    /// The value counts finished levels within the galaxy: level 7 gives 7 - 5 - 1 = 1 out of 20 -
    /// 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2)]
    [InlineData(6, 15, 0)]
    [InlineData(7, 15, 1)]
    [InlineData(21, 20, 0)]
    [InlineData(60, 20, 19)]
    [InlineData(61, 20, 20)]
    public void Map_slider_values(int level, int max, int value)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.Equal((max, value), GalaxyMath.MapSlider(C, level, out _));
    }

    /// <summary>
    /// Winning a checkpoint level already shows the next galaxy: 20 gives 40 - 20 = 20 as maximum
    /// and 0 as value. Past the last one the slider stays full.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 0)]
    [InlineData(40, 20, 0)]
    [InlineData(59, 20, 19)]
    [InlineData(60, 20, 20)]
    [InlineData(4, 5, 3)]
    public void Next_slider_values_after_a_win(int level, int max, int value)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.Equal((max, value), GalaxyMath.NextSlider(C, level));
    }

    /// <summary>
    /// Here the maximum is one less than the galaxy's size: galaxy 1 gives 20 - 5 - 1 = 14, so its
    /// last level fills the slider.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4, 2, "2")]
    [InlineData(1, 7, 14, 1, "Max : 14")]
    [InlineData(3, 60, 19, 19, "Max : 19")]
    public void Direct_slider_values_count_from_the_current_level(int galaxy, int onLevel, int max, int value, string log)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.Equal((max, value), GalaxyMath.DirectSlider(C, galaxy, onLevel));
        Assert.Equal(new[] { "Slider" + galaxy, log }, host.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_direct_slider_leaves_the_slider_alone_past_the_last_galaxy()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.Null(GalaxyMath.DirectSlider(C, C.Length, 30));
    }

    [Theory]
    [InlineData(100, 3, 10, 11)]
    [InlineData(96, 3, 9, 11)]
    [InlineData(30, 3, 3, 11)]
    [InlineData(4, 1, 1, 10)]
    [InlineData(0, 3, 0, 10)]
    public void Map_chunks_hold_every_level_and_galaxy_node(int levels, int checkpoints, int chunks, int nodes)
    {
        Assert.Equal(chunks, GalaxyMath.ChunkCount(levels, checkpoints));
        Assert.Equal(nodes, GalaxyMath.NodesPerChunk(levels, checkpoints));
        // For 96 levels and 3 checkpoints, 9 chunks of 11 nodes give 99 places for 98 nodes.
        if (chunks > 0) Assert.True(chunks * nodes >= levels + checkpoints - 1);
    }
}
