using Starline.Puzzle;

namespace Starline.Game.Analytics;

/// <summary>
/// Endless boards' reports, events of their own beside the level reports: every board started and
/// every board won, with its size and grade (they carry no level number, and no once-only guard).
/// </summary>
public static class EndlessReports
{
    public const string StartEvent = "endless_start", WinEvent = "endless_win";

    public static void Start(EndlessBoard board) => Send(StartEvent, board);

    public static void Win(EndlessBoard board) => Send(WinEvent, board);

    static void Send(string name, EndlessBoard board)
    {
        var (minX, minY, maxX, maxY) = board.Spec.Bounds;
        AnalyticsKits.Publisher.Send(name, fields: w =>
        {
            w.WriteNumber("width", maxX - minX + 1);
            w.WriteNumber("height", maxY - minY + 1);
            w.WriteString("grade", board.Grade.ToString());
            w.WriteNumber("score", Math.Round(board.Difficulty.Score, 1));
        });
    }
}
