using Starline.Engine;

namespace Starline.Game.Tests.Support;

/// <summary>A clipboard that remembers every text put on it, for the host under test.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Texts { get; } = new();
    public void SetText(string text) => Texts.Add(text);
}
