namespace Starline.Game.App;

/// <summary>Every key of the saved state, in one place.</summary>
public static class SaveKeys
{
    public const string ClickedLevel = "_clickedLevel";
    public const string OnLevel = "onLevel";
    public const string First = "_FIRST";
    public const string ShowMapAnim = "ShowMapAnim";
    public const string DFirst = "dFirst";
    public const string SliderMax = "_sliderMax";
    public const string SliderVal = "_sliderVal";
    public const string Hint = "_HINT";
    public const string SoundMuted = "_SOUND";
    public const string SoundEffects = "Sound";
    public const string LastShow = "LastShow";
    public const string EventInt = "EventInt";
    public const string CurrentDayOfYear = "CurrentDayOfYear";
    public const string CompletedLevel = "CompletedLevel_";
    /// <summary>"DailyWon_" + a day number: 2 = that day's board was won on the day, 1 = won later, absent = not won.</summary>
    public const string DailyWonPrefix = "DailyWon_";
    /// <summary>The longest run of days won on their own day.</summary>
    public const string DailyBestStreak = "DailyBestStreak";
    /// <summary>The day number whose board the event scene plays (with "EventInt", its board).</summary>
    public const string DailyPlayDay = "DailyPlayDay";
    public const string BuyCount = "buy_count";
    public const string BuyPrefix = "buy_";
    public const string EquipCount = "equip_count";
    public const string EquipPrefix = "equip_";
    public const string SentStartPrefix = "HasSentStart";
    public const string SentCompletePrefix = "HasSentComp";
    /// <summary>Endless boards dealt so far: the next board's seed, so no board comes twice.</summary>
    public const string EndlessCounter = "endlessCounter";
    /// <summary>Endless boards won.</summary>
    public const string EndlessWon = "endlessWon";
    /// <summary>1 once the card of a finished journey has been shown; 0 asks the map to show it again.</summary>
    public const string JourneyCardSeen = "journeyCardSeen";

    // Settings: each under "settings_", apart from every key above.
    /// <summary>Music volume in percent, 0 to 100 (default 100).</summary>
    public const string MusicVolume = "settings_musicVolume";
    /// <summary>Sound-effect volume in percent, 0 to 100 (default 100).</summary>
    public const string EffectsVolume = "settings_effectsVolume";
    /// <summary>1 = the window opens full screen.</summary>
    public const string FullScreen = "settings_fullScreen";
    /// <summary>1 = every line colour also carries its symbol.</summary>
    public const string ColourSymbols = "settings_colourSymbols";
    /// <summary>0 = the player turned the anonymous play statistics off (default 1, on).</summary>
    public const string ShareStatistics = "settings_shareStatistics";
    /// <summary>The language of the texts: 0 = the system's (Auto), 1 to 4 = English, Deutsch, Español, Français.</summary>
    public const string Language = "settings_language";
    /// <summary>Text size in percent: 100, 125 or 150 (default 100).</summary>
    public const string TextSize = "settings_textSize";
    /// <summary>1 = reduced motion: no zooms, glows, floats, particles or sliding panels.</summary>
    public const string ReducedMotion = "settings_reducedMotion";
    /// <summary>1 = the high-contrast line colours, apart in lightness as well as hue.</summary>
    public const string HighContrast = Art.Palette.HighContrastKey;
    /// <summary>The window's place and size in screen pixels when the game last closed; absent until then.</summary>
    public const string WindowX = "settings_windowX", WindowY = "settings_windowY";
    public const string WindowWidth = "settings_windowWidth", WindowHeight = "settings_windowHeight";

    /// <summary>A numbered key: the prefix followed by the number in decimal, no padding.</summary>
    public static string Numbered(string prefix, int n) => prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
