using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Settings;

/// <summary>
/// The player's settings, kept in the saved state beside the progress: music and effect volume, full
/// screen, the colour symbols, the comfort settings (text size, reduced motion, high contrast) and the
/// window's place. Reads come from the store each time, so every
/// scene sees a change at once.
/// </summary>
public static class GameSettings
{
    public const int MaxVolume = 100;

    /// <summary>The sounds that count as music; every other sound is an effect.</summary>
    static readonly string[] musicNames = { "Theme", "Birds", "Ambient", "Carhorns" };

    public static int MusicVolume
    {
        get => Math.Clamp(Prefs.GetInt(SaveKeys.MusicVolume, MaxVolume), 0, MaxVolume);
        set { Prefs.SetInt(SaveKeys.MusicVolume, Math.Clamp(value, 0, MaxVolume)); AudioManager.instance?.ApplyVolumes(); }
    }

    public static int EffectsVolume
    {
        get => Math.Clamp(Prefs.GetInt(SaveKeys.EffectsVolume, MaxVolume), 0, MaxVolume);
        set { Prefs.SetInt(SaveKeys.EffectsVolume, Math.Clamp(value, 0, MaxVolume)); AudioManager.instance?.ApplyVolumes(); }
    }

    public static bool ColourSymbols
    {
        get => Prefs.GetInt(SaveKeys.ColourSymbols, 0) == 1;
        set => Prefs.SetInt(SaveKeys.ColourSymbols, value ? 1 : 0);
    }

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>Text size in percent, one of <see cref="TextSizes"/>; a saved value that is none of them reads as 100.</summary>
    public static int TextSize
    {
        get { int v = Prefs.GetInt(SaveKeys.TextSize, 100); return Array.IndexOf(TextSizes, v) >= 0 ? v : 100; }
        set
        {
            int v = Array.IndexOf(TextSizes, value) >= 0 ? value : 100;
            Prefs.SetInt(SaveKeys.TextSize, v);
            ApplyTextSize();
        }
    }

    /// <summary>Hands the saved text size to the engine, which scales every label by it when drawing.</summary>
    public static void ApplyTextSize()
    {
        if (Runtime.Current is { } rt) rt.TextScale = TextSize / 100f;
    }

    /// <summary>Reduced motion: tweens end at once, ambient motions rest, no particles.</summary>
    public static bool ReducedMotion
    {
        get => Prefs.GetInt(SaveKeys.ReducedMotion, 0) == 1;
        set => Prefs.SetInt(SaveKeys.ReducedMotion, value ? 1 : 0);
    }

    /// <summary>The high-contrast line colours (see <see cref="Art.Palette.Lines"/>).</summary>
    public static bool HighContrast
    {
        get => Prefs.GetInt(SaveKeys.HighContrast, 0) == 1;
        set => Prefs.SetInt(SaveKeys.HighContrast, value ? 1 : 0);
    }

    /// <summary>
    /// Whether the anonymous play statistics are recorded (local files only). Turning them off also
    /// removes the device id; the environment variable STARLINE_ANALYTICS=off keeps them off.
    /// </summary>
    public static bool ShareStatistics
    {
        get => Analytics.AnalyticsSettings.Enabled;
        set
        {
            if (value && Analytics.AnalyticsSettings.OffByEnvironment) return;
            Prefs.SetInt(SaveKeys.ShareStatistics, value ? 1 : 0);
            if (!value) Runtime.Current?.Services.Device.Forget();
        }
    }

    /// <summary>The language picked: 0 follows the system, 1 and on index <see cref="StringTables.Codes"/> from 1.</summary>
    public static int Language
    {
        get { int v = Prefs.GetInt(SaveKeys.Language, 0); return v >= 0 && v <= StringTables.Codes.Length ? v : 0; }
        set => Prefs.SetInt(SaveKeys.Language, Math.Clamp(value, 0, StringTables.Codes.Length));
    }

    /// <summary>Full screen: the window's state when there is one, else the saved choice.</summary>
    public static bool FullScreen
    {
        get => Runtime.Current?.Services.Window?.FullScreen ?? Prefs.GetInt(SaveKeys.FullScreen, 0) == 1;
        set
        {
            Prefs.SetInt(SaveKeys.FullScreen, value ? 1 : 0);
            if (Runtime.Current?.Services.Window is { } w) w.FullScreen = value;
        }
    }

    public static bool IsMusic(string soundName) => Array.IndexOf(musicNames, soundName) >= 0;

    /// <summary>The factor a sound's own volume is played at: its group's volume as 0..1.</summary>
    public static float VolumeFactor(string soundName) => (IsMusic(soundName) ? MusicVolume : EffectsVolume) / (float)MaxVolume;

    /// <summary>Ends the game: the window closes at the end of the frame.</summary>
    public static void Quit() => Runtime.Current?.Services.Window?.Quit();
}
