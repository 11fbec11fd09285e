using Starline.Engine;

namespace Starline.Game.Tests.Support;

/// <summary>A clipboard that remembers every text put on it, for the host under test; the last is what it holds.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Texts { get; } = new();
    public void SetText(string text) => Texts.Add(text);
    public string? GetText() => Texts.Count == 0 ? null : Texts[^1];
}
