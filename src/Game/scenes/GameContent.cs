using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Scenes;

/// <summary>
/// The authored data the scenes read, loaded and validated once per process: level boards, the sound
/// table, the texts of each language; the pictures made from code are asked for as they are used. A bad content file stops start-up with one clear message;
/// the boards are listed at start and each read and checked when first needed (see <see cref="BoardList"/>).
/// </summary>
public sealed record GameContent
{
    public required string Directory { get; init; }
    public required IReadOnlyList<BoardData> Levels { get; init; }
    /// <summary>The daily event boards; empty when the folder is missing.</summary>
    public IReadOnlyList<BoardData> Events { get; init; } = Array.Empty<BoardData>();
    public IReadOnlyList<BoardData> TutorialBoards { get; init; } = Array.Empty<BoardData>();
    public required SoundTable Sounds { get; init; }
    /// <summary>
    /// The board's pictures, from the running engine's picture set when first asked for: content is
    /// loaded before a run's set exists, and a map screen draws none of them.
    /// </summary>
    public BoardLook Look => Looks.Board();
    /// <summary>In-game faces handed out on levels 1 to 3 (from the running engine's picture set, as <see cref="Look"/>).</summary>
    public IReadOnlyList<Sprite> DefaultFaces => Looks.DefaultFaces();
    public required Galaxies Galaxies { get; init; }
    public required Starline.Game.Emoji.EmojiCatalogue Emoji { get; init; }
    /// <summary>The texts a player sees, per language.</summary>
    public required StringTables Strings { get; init; }

    /// <summary>The camera size of level <paramref name="index"/> (from 0), read without the board where it can be.</summary>
    public float LevelCamera(int index) => Levels is BoardList list ? list.Camera(index) : Levels[index].Camera;

    /// <summary>The camera size of event board <paramref name="index"/>, read without the board where it can be.</summary>
    public float EventCamera(int index) => Events is BoardList list ? list.Camera(index) : Events[index].Camera;

    /// <summary>The galaxies' last levels, the last one closing at the last shipped level.</summary>
    public int[] Checkpoints => Galaxies.Checkpoints(Levels.Count);

    /// <summary>The sky hue of galaxy <paramref name="galaxy"/> (by map index; past the list, the hue of what lies beyond).</summary>
    public float GalaxyHue(int galaxy)
    {
        var hues = Galaxies.HuesFor(Levels.Count);
        return hues[Math.Clamp(galaxy, 0, hues.Count - 1)];
    }

    /// <summary>The sky, blurred sky and icon of a galaxy, in its own hue.</summary>
    public Sprite Sky(int galaxy) => Art.Pictures.Sky(galaxy, GalaxyHue(galaxy));
    public Sprite SkyBlur(int galaxy) => Art.Pictures.SkyBlur(galaxy, GalaxyHue(galaxy));
    public Sprite GalaxyIcon(int galaxy) => Art.Pictures.GalaxyIcon(galaxy, GalaxyHue(galaxy));

    static readonly Lazy<GameContent> shipped = new(() => Load(DefaultDirectory));

    /// <summary>
    /// The content the scenes of the running engine use: what was set for it, else the content beside
    /// the game, loaded once per process on first use.
    /// </summary>
    public static GameContent Current
    {
        get => Singleton<GameContent>.Value ?? shipped.Value;
        set => Singleton<GameContent>.Value = value;
    }

    public static string DefaultDirectory => AppFiles.PathOf("content");

    public static GameContent Load(string dir)
    {
        if (!System.IO.Directory.Exists(dir)) throw new ContentException($"{dir}: the content folder is missing");
        return new GameContent
        {
            Directory = dir,
            Levels = BoardList.Open(Path.Combine(dir, "levels")),
            Events = BoardList.Open(Path.Combine(dir, "events")),
            TutorialBoards = BoardList.Open(Path.Combine(dir, "tutorial")),
            Galaxies = Galaxies.Load(dir),
            Emoji = Starline.Game.Emoji.EmojiCatalogue.Load(dir),
            Sounds = LoadSounds(dir),
            Strings = StringTables.Load(dir),
        };
    }

    static SoundTable LoadSounds(string dir)
    {
        try { return SoundTable.Load(dir); }
        catch (InvalidDataException e) { throw new ContentException(e.Message); }
    }

    /// <summary>Every board file of a folder, in file-name order; the first bad one stops the load with its message.</summary>
    public static List<BoardData> LoadBoards(string dir)
    {
        if (!System.IO.Directory.Exists(dir)) throw new ContentException($"{dir}: the folder of boards is missing");
        string[] files;
        try { files = System.IO.Directory.GetFiles(dir, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{dir}: cannot be read: {e.Message}"); }
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new ContentException($"{dir}: holds no board files");
        var list = new List<BoardData>(files.Length);
        foreach (var f in files)
        {
            try { list.Add(BoardValidator.LoadContent(f)); }
            catch (BoardFileException e) { throw new ContentException(e.Message); }
        }
        return list;
    }
}
