namespace Starline.Game.Settings;

/// <summary>
/// The reduced-motion setting as the animations ask for it: a movement's length is 0 while it is on, so
/// its tween ends on the frame it starts and the end state is what the player sees.
/// </summary>
public static class Motion
{
    public static bool Reduced => GameSettings.ReducedMotion;

    /// <summary>The duration of a movement: <paramref name="seconds"/>, or 0 under reduced motion.</summary>
    public static float Length(float seconds) => Reduced ? 0f : seconds;
}
