using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;

namespace Starline.Game.Scenes;

/// <summary>
/// A board opened from its code or its file (the <c>--play</c> flag) rather than from the level list.
/// The level scene plays it as the loader's test board in event mode, apart from the player's progress:
/// no level number, so nothing raises the mark of the highest level, changes the emoji list or reports
/// a level start or completion; its hints are its own (<see cref="Hints"/>), not the saved count; a win
/// marks nothing and shows the plain panel with the map button alone, and retry replays it. A run that
/// starts with a shared board starts no analytics kit, so leaving it for the map records nothing either.
/// </summary>
public static class SharedBoard
{
    /// <summary>
    /// The board the next level scene of the running engine plays instead of a level; taken by that
    /// scene. Held per engine runtime (none when no runtime runs), so tests side by side keep their own.
    /// </summary>
    public static BoardData? Pending
    {
        get => Singleton<PendingBoard>.Value?.Board;
        set => Singleton<PendingBoard>.Value = value == null ? null : new PendingBoard(value);
    }

    sealed class PendingBoard(BoardData board)
    {
        public BoardData Board { get; } = board;
    }

    sealed class Taken { public bool Any; }

    /// <summary>True once a shared board waits or was played in the running engine.</summary>
    public static bool InThisRun => Pending != null || (Runtime.Current != null && RuntimeLocal<Taken>.Value.Any);

    public static string Label => Strings.Get("level.sharedBoard");
    /// <summary>The hints a shared board comes with.</summary>
    public const int Hints = 3;

    /// <summary>
    /// A board from a code or a board file, checked as `validate` checks a board. Text that looks like a
    /// code once the spaces and line breaks around it are dropped (and names no file) is read as one;
    /// anything else is a path, and a folder, device, pipe or file over 1 MiB is refused unread.
    /// </summary>
    /// <exception cref="BoardFileException">The code or file is bad; the message says why, in one line.</exception>
    public static BoardData Load(string codeOrFile)
    {
        var trimmed = codeOrFile.Trim();
        if (BoardCode.LooksLikeCode(trimmed) && !File.Exists(codeOrFile)) return BoardValidator.Decode(trimmed);
        return BoardValidator.Load(codeOrFile, BoardFile.MaxSharedBytes);
    }

    public static BoardData? Take()
    {
        var b = Pending;
        Pending = null;
        if (b != null) RuntimeLocal<Taken>.Value.Any = true;
        return b;
    }

    /// <summary>Points the level scene's loader, HUD and game manager at the shared board.</summary>
    public static void Apply(BoardData board, LevelLoader loader, canvasManager cm, gameManager gm, Text levelText, Camera cam, Template boardTemplate)
    {
        loader.test = true;
        loader.Event = true;
        loader.currentLevel = 0;
        loader.alLevels = new[] { boardTemplate };
        cm.Event = true;
        cm.Shared = true;
        gm.Event = true;
        // The help screen comes back to the level list, not to this board: leave it out here.
        gm.howToPlayButton?.SetActive(false);
        levelText.Value = Label;
        levelText.FontSize = 80;
        cam.OrthographicSize = board.Camera;
    }
}
