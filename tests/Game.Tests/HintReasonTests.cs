using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The sentence under a hint: why the first arrow's step is forced, or nothing when no technique decides it.</summary>
public class HintReasonTests
{
    public static TheoryData<string[], string[]?, (int X, int Y)[], (int X, int Y), string?> Cases => new()
    {
        // From the top start cell the bend below must be taken both ways.
        { new[] { "r#", ".r" }, null, new[] { (0, 1) }, (0, 0), "The corner ahead can only be entered from here" },
        // Down from the start cell into the bend, whose one way on is to the right.
        { new[] { "r#", ".r" }, null, new[] { (0, 1), (0, 0) }, (1, 0), "Only way out of this corner" },
        // The red line enters the split cell's red half, which faces it.
        { new[] { "r0b" }, new[] { "lr red blue" }, new[] { (0, 0) }, (1, 0), "Red can enter this half only from the left" },
        // Along a row: the cell the line has reached has one way on.
        { new[] { "r..r" }, null, new[] { (0, 0), (1, 0) }, (2, 0), "Only way on along this corridor" },
        // On an open board the first step could go either way.
        { new[] { "r..", "...", "..." }, null, new[] { (0, 2) }, (1, 2), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sentence_names_what_forces_the_step(string[] rows, string[]? splits, (int X, int Y)[] drawn, (int X, int Y) next, string? sentence)
    {
        var board = Boards.Parse(rows, splits);
        var line = drawn.Select(p => board.IndexAt(p.X, p.Y)).ToList();
        Assert.Equal(sentence, HintReasons.Explain(board, line, board.IndexAt(next.X, next.Y)));
    }

}
