using Starline.Engine;

namespace Starline.Game.Effects;

/// <summary>
/// Gives every particle slot of the particle system on its object its own random opaque colour,
/// drawn once at start, and keeps applying it each frame so a burst shows many colours. The colour
/// belongs to the slot, so a particle may take another slot's colour when the live list reorders.
/// </summary>
public sealed class CopyStartColor : Component
{
    ParticleSystem? particleSystem;
    Color[] colors = Array.Empty<Color>();

    /// <summary>The colour of each slot, as drawn at start (one per particle slot).</summary>
    public ReadOnlySpan<Color> Colors => colors;

    protected override void OnStart()
    {
        particleSystem = GetComponent<ParticleSystem>();
        int max = particleSystem?.Capacity ?? 0;
        colors = new Color[max];
        for (int i = 0; i < max; i++)
        {
            float r = Rng.Range(0f, 1f), g = Rng.Range(0f, 1f), b = Rng.Range(0f, 1f);
            colors[i] = To8Bit(new Color(r, g, b, 1f));
        }
    }

    protected override void OnUpdate()
    {
        if (particleSystem == null || colors.Length == 0) return;
        var alive = particleSystem.AliveMutable;
        // The table was sized at start; a system that grew since then keeps its extra particles' colours.
        int n = Math.Min(alive.Length, colors.Length);
        for (int i = 0; i < n; i++) alive[i].Color = colors[i];
    }

    /// <summary>The colour as 8-bit channels: clamped, scaled to 255 and rounded half to even.</summary>
    public static Color To8Bit(Color c) => Color.FromBytes(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
