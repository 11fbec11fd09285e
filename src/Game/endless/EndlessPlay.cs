using System.Globalization;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;
using Starline.Puzzle;

namespace Starline.Game.Endless;

/// <summary>The size and grade of endless boards the player picked; kept for the rest of the run.</summary>
public sealed class EndlessChoice
{
    public int Width = 7, Height = 9;
    public EndlessGrade Grade = EndlessGrade.Medium;

    public static EndlessChoice Current => RuntimeLocal<EndlessChoice>.Value;
}

/// <summary>
/// The endless scene's dealer: opens the picker, makes each board on a worker (the saved counter gives
/// its seed, and is raised before the board is made, so no board is dealt twice), shows a "making a
/// board" card while that takes longer than a frame, then puts the board where the level loader keeps
/// its own, writes its code to the log and shows it with a Copy button. A board is made ahead: while
/// the picker shows a size and grade (made again when they change) and while a board is played (the
/// next of the same settings), so Play and Next rarely wait. A win counts among the endless boards
/// won; nothing else of the saved progress changes here.
/// </summary>
public sealed class EndlessPlay : Component
{
    public static EndlessPlay? instance { get => Singleton<EndlessPlay>.Value; set => Singleton<EndlessPlay>.Value = value; }
    public const string LogPrefix = "Endless board: ";
    public const string BoardName = "Endless board";
    /// <summary>"Making a board" with none to three dots, made once per scene so the frames that show it allocate nothing.</summary>
    string[] dotTexts = Array.Empty<string>();

    public EndlessPicker picker = null!;
    /// <summary>The card shown while a board is being made.</summary>
    public GameObject making = null!;
    public Text makingText = null!;
    public Text codeText = null!, copyLabel = null!, sizeLabel = null!;
    public Button copyButton = null!;
    /// <summary>The code and its Copy button, shown once a board is.</summary>
    public GameObject codeRow = null!;
    public BoardLook look = null!;
    public Template hint = null!;
    public Camera cam = null!;
    /// <summary>What makes a board (width, height, grade, seed), on a worker; tests put a slower one here.</summary>
    public Func<int, int, EndlessGrade, ulong, CancellationToken, EndlessBoard?> maker = (w, h, g, seed, stop) => EndlessBoards.Make(w, h, g, seed, stop);

    /// <summary>The code of the board on screen, or null before the first.</summary>
    public string? Code { get; private set; }
    public EndlessBoard? Current { get; private set; }
    public bool IsMaking => pending != null;

    sealed record Deal(int Width, int Height, EndlessGrade Grade, Task<EndlessBoard?> Task, CancellationTokenSource Stop)
    {
        public bool Fits(int w, int h, EndlessGrade g) => Width == w && Height == h && Grade == g;
    }
    Deal? pending, ahead;
    int shownDots = -1;
    long dealtAt, dealtFrame;
    readonly CancellationTokenSource stop = new();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => OpenPicker();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // A board still being made is of no use once the scene has gone.
        stop.Cancel();
    }

    /// <summary>Shows the picker; the board stays still behind it.</summary>
    public void OpenPicker()
    {
        SetState(gameManager.gState.UI);
        canvasManager.instance?.setBottomButton(false, false, false);
        // A board still being made for the last Play is not wanted once the player picks again.
        Drop(pending);
        pending = null;
        making.SetActive(false);
        var c = EndlessChoice.Current;
        picker.Open(c);
        MakeAhead(c.Width, c.Height, c.Grade);
    }

    /// <summary>Starts making a board of these settings unless one is being made already; one of others is dropped.</summary>
    public void MakeAhead(int width, int height, EndlessGrade grade)
    {
        if (ahead != null && ahead.Fits(width, height, grade)) return;
        Drop(ahead);
        ahead = Start(width, height, grade);
    }

    static void Drop(Deal? d)
    {
        if (d == null) return;
        d.Stop.Cancel();
        d.Stop.Dispose();
    }

    /// <summary>The picker's Play: a board of the picked size and grade.</summary>
    public void Play(int width, int height, EndlessGrade grade)
    {
        var c = EndlessChoice.Current;
        (c.Width, c.Height, c.Grade) = (width, height, grade);
        picker.Close();
        DealNext();
    }

    /// <summary>Next after a win: another board of the same size and grade.</summary>
    public void Next() => DealNext();

    void DealNext()
    {
        var c = EndlessChoice.Current;
        SetState(gameManager.gState.UI);
        Drop(pending);
        if (ahead != null && ahead.Fits(c.Width, c.Height, c.Grade)) pending = ahead;
        else
        {
            Drop(ahead);
            pending = Start(c.Width, c.Height, c.Grade);
        }
        ahead = null;
        dealtFrame = Time.frameCount;
        dealtAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    Deal Start(int width, int height, EndlessGrade grade)
    {
        int counter = Prefs.GetInt(SaveKeys.EndlessCounter, 0);
        Prefs.SetInt(SaveKeys.EndlessCounter, counter + 1);
        ulong seed = EndlessBoards.SeedFor(counter);
        var own = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        var token = own.Token;
        var make = maker;
        return new Deal(width, height, grade, Task.Run(() => make(width, height, grade, seed, token), token), own);
    }

    protected override void OnUpdate()
    {
        if (pending is not { } done) return;
        var task = done.Task;
        if (!task.IsCompleted)
        {
            // Shown from the frame after the deal on: a board made within a frame needs no card.
            if (Time.frameCount > dealtFrame && !making.ActiveSelf) making.SetActive(true);
            if (dotTexts.Length == 0) { var m = Strings.Get("endless.making"); dotTexts = new[] { m, m + ".", m + "..", m + "..." }; }
            int dots = (int)(Time.unscaledTime * 3) % dotTexts.Length;
            if (dots != shownDots) makingText.Value = dotTexts[shownDots = dots];
            return;
        }
        pending = null;
        making.SetActive(false);
        Drop(done);
        if (task.IsCompletedSuccessfully && task.Result is { } board) Show(board);
        else
        {
            var why = task.Exception?.InnerException?.Message ?? "it was stopped";
            Debug.LogError("Endless board could not be made: " + why);
            OpenPicker();
        }
    }

    void Show(EndlessBoard board)
    {
        var loader = LevelLoader.instance;
        if (loader != null)
        {
            GameEvents.RaiseClearLine();
            if (loader.currentLevelObj != null) GameObject.Destroy(loader.currentLevelObj);
            loader.currentLevel = 0;
            loader.alLevels = new[] { BoardBuilder.BoardTemplate(board.Spec, look, hint, name: BoardName) };
            loader.currentLevelObj = GameObject.Instantiate(loader.alLevels[0]);
        }
        cam.OrthographicSize = board.Spec.Camera;
        Current = board;
        Code = BoardCode.Encode(board.Spec);
        codeText.Value = Shortened(Code);
        copyLabel.Value = Strings.Get("endless.copy");
        codeRow.SetActive(true);
        sizeLabel.Value = Describe(board);
        Debug.LogInformation(LogPrefix + Code);
        // How long the player waited after Play or Next (a board made ahead is there at once).
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Endless board waited {System.Diagnostics.Stopwatch.GetElapsedTime(dealtAt).TotalMilliseconds:0} ms"));
        Analytics.EndlessReports.Start(board);
        SetState(gameManager.gState.game);
        canvasManager.instance?.setBottomButton(true, true, true);
        // The next board of these settings is made while this one is played.
        Drop(ahead);
        ahead = Start(EndlessChoice.Current.Width, EndlessChoice.Current.Height, EndlessChoice.Current.Grade);
    }

    /// <summary>A long code shown by its two ends; Copy and the log give the whole of it.</summary>
    public static string Shortened(string code) => code.Length <= 30 ? code : code[..18] + "…" + code[^8..];

    public static string Describe(EndlessBoard b)
    {
        var (minX, minY, maxX, maxY) = b.Spec.Bounds;
        return Strings.Format("endless.describe", "width", maxX - minX + 1, "height", maxY - minY + 1, "grade", EndlessPicker.GradeName(b.Grade));
    }

    /// <summary>Counts the board on screen among the endless boards won.</summary>
    public void Won()
    {
        Prefs.SetInt(SaveKeys.EndlessWon, Prefs.GetInt(SaveKeys.EndlessWon, 0) + 1);
        if (Current != null) Analytics.EndlessReports.Win(Current);
    }

    /// <summary>Puts the board's code on the clipboard.</summary>
    public void Copy()
    {
        if (Code == null) return;
        AudioManager.instance?.PlaySound("SB1");
        copyLabel.Value = Strings.Get(Engine.Clipboard.SetText(Code) ? "endless.copied" : "endless.noClipboard");
    }

    static void SetState(gameManager.gState state)
    {
        if (gameManager.instance != null) gameManager.instance.gameState = state;
    }
}
