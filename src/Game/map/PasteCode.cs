using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Scenes;

namespace Starline.Game.Map;

/// <summary>
/// "Play a code": Ctrl+V on the map opens the board code on the clipboard in the level scene, as
/// <c>--play CODE</c> does, checked as `validate` checks a board. Text that is no code, or a code
/// that is refused, is told on the map's note panel, and nothing else happens.
/// </summary>
public sealed class PasteCode : Component
{
    public static string Title => Strings.Get("paste.title");
    public MapKeyboard keys = null!;
    public UIManager ui = null!;

    protected override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(Key.V, KeyMods.Control) || keys.Held()) return;
        Paste(Clipboard.GetText());
    }

    /// <summary>Opens <paramref name="text"/> as a board code, or says why it cannot.</summary>
    public void Paste(string? text)
    {
        var code = text?.Trim() ?? "";
        if (!BoardCode.LooksLikeCode(code))
        {
            ui.showNote(Strings.Get("paste.copyFirst"));
            return;
        }
        try { SharedBoard.Pending = BoardValidator.Decode(code); }
        catch (BoardFileException e)
        {
            var fault = e.Message.StartsWith(BoardCode.Entry + ": ", StringComparison.Ordinal) ? e.Message[(BoardCode.Entry.Length + 2)..] : e.Message;
            ui.showNote(Strings.Format("paste.bad", "fault", fault));
            return;
        }
        AudioManager.instance?.PlaySound("SB1");
        if (AnimCanvas.Instance != null) AnimCanvas.Instance.LoadToScene(Scenes.Scenes.Level);
        else SceneManager.LoadScene(Scenes.Scenes.Level);
    }
}
