using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Board;

/// <summary>The line of text under the board that says why a hint's first step is forced; empty when it cannot say.</summary>
public sealed class HintReasonLabel : Component
{
    public static HintReasonLabel? instance { get => Singleton<HintReasonLabel>.Value; set => Singleton<HintReasonLabel>.Value = value; }
    public Text? text;

    protected override void OnCreate() => instance = this;

    public void Show(string? sentence)
    {
        if (text != null) text.Value = sentence ?? "";
    }
}
