using System.Globalization;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Puzzle;

namespace Starline.Game.Endless;

/// <summary>
/// The endless boards' picker: width, height and grade, each with a button either side, and Play.
/// From the keyboard, Up and Down pick a row (a ring shows which), Left and Right change it, Enter or
/// Space plays; Esc goes back to the map (its button's key).
/// </summary>
public sealed class EndlessPicker : Component
{
    public enum Row { Width, Height, Grade, Play }
    static readonly int RowCount = Enum.GetValues<Row>().Length;
    static readonly string[] Numbers = Enumerable.Range(0, 17).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public EndlessPlay play = null!;
    public Text widthValue = null!, heightValue = null!, gradeValue = null!;
    public RectTransform focusRing = null!;
    /// <summary>The rows' rectangles the ring moves to, in <see cref="Row"/> order.</summary>
    public RectTransform[] rows = Array.Empty<RectTransform>();

    public int Width { get; private set; } = 7;
    public int Height { get; private set; } = 9;
    public EndlessGrade Grade { get; private set; } = EndlessGrade.Medium;
    public Row Focus { get; private set; }
    public bool IsOpen => GameObject.ActiveSelf;

    public void Open(EndlessChoice from)
    {
        (Width, Height, Grade) = (from.Width, from.Height, from.Grade);
        Focus = Row.Width;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Moves a row's value one step; values stop at their ends.</summary>
    public void Change(Row row, int by)
    {
        switch (row)
        {
            case Row.Width: Width = Math.Clamp(Width + by, EndlessBoards.MinWidth, EndlessBoards.MaxWidth); break;
            case Row.Height: Height = Math.Clamp(Height + by, EndlessBoards.MinHeight, EndlessBoards.MaxHeight); break;
            case Row.Grade: Grade = (EndlessGrade)Math.Clamp((int)Grade + by, 0, (int)EndlessGrade.Expert); break;
            default: return;
        }
        // The ring follows the row a click changed, so keys go on from there.
        Focus = row;
        AudioManager.instance?.PlaySound("SB1");
        Refresh();
        play.MakeAhead(Width, Height, Grade);
    }

    public void Play() => play.Play(Width, Height, Grade);

    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Down)) MoveFocus(1);
        if (Engine.Input.GetKeyDown(Key.Up)) MoveFocus(-1);
        if (Engine.Input.GetKeyDown(Key.Right)) Change(Focus, 1);
        if (Engine.Input.GetKeyDown(Key.Left)) Change(Focus, -1);
        if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)) Play();
    }

    void MoveFocus(int by)
    {
        Focus = (Row)(((int)Focus + by + RowCount) % RowCount);
        Refresh();
    }

    void Refresh()
    {
        widthValue.Value = Numbers[Width];
        heightValue.Value = Numbers[Height];
        gradeValue.Value = GradeName(Grade);
        int f = (int)Focus;
        if (f >= rows.Length) return;
        var r = rows[f];
        focusRing.AnchorMin = r.AnchorMin; focusRing.AnchorMax = r.AnchorMax; focusRing.Pivot = r.Pivot;
        focusRing.AnchoredPosition = r.AnchoredPosition;
        focusRing.SizeDelta = r.SizeDelta + new System.Numerics.Vector2(28, 28);
    }

    /// <summary>A grade's name in the current language ("endless.grade.Easy", ...).</summary>
    public static string GradeName(EndlessGrade grade) => Strings.Get("endless.grade." + grade);
}
