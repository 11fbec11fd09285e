/*
 * Gives factors for converting angles between degrees and radians, and blends floats with t held
 * to 0..1.
 */
namespace Starline.Engine;

/// <summary>Small float helpers the game uses.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
}
