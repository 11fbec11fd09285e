using System.Numerics;

namespace Starline.Engine;

/// <summary>Measures text in the backend's font; size and result in the same units.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}
