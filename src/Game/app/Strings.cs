using Starline.Engine;
using Starline.Game.Scenes;
using Starline.Game.Settings;

namespace Starline.Game.App;

/// <summary>
/// The texts of the current language: the one chosen in the settings, else the system's when the game
/// ships it, else English. Scenes look their texts up when they are built, so a change of language
/// shows once the scene is built again.
/// </summary>
public static class Strings
{
    sealed class Warned { public bool MissingFile; }

    /// <summary>The code of the language texts are shown in now ("en", "de", ...).</summary>
    public static string Language
    {
        get
        {
            var tables = GameContent.Current.Strings;
            var wanted = Wanted;
            if (tables.Has(wanted)) return wanted;
            if (Runtime.Current != null && !RuntimeLocal<Warned>.Value.MissingFile)
            {
                RuntimeLocal<Warned>.Value.MissingFile = true;
                Debug.LogWarning($"The texts for language '{wanted}' are missing; showing English");
            }
            return StringTables.Fallback;
        }
    }

    /// <summary>The language the player asked for (or the system's on Auto), shipped or not.</summary>
    static string Wanted
    {
        get
        {
            if (Runtime.Current == null) return StringTables.Fallback;
            int chosen = GameSettings.Language;
            if (chosen > 0 && chosen <= StringTables.Codes.Length) return StringTables.Codes[chosen - 1];
            var system = Runtime.Current?.Services.SystemLanguage ?? StringTables.Fallback;
            return Array.IndexOf(StringTables.Codes, system) >= 0 ? system : StringTables.Fallback;
        }
    }

    /// <summary>The text of a key in the current language.</summary>
    public static string Get(string key) => GameContent.Current.Strings.Get(Language, key);

    /// <summary>A galaxy's name in the current language (key "galaxy." and its name); a name without one stays as the content gives it.</summary>
    public static string Galaxy(string name) => GameContent.Current.Strings.TryGet(Language, "galaxy." + name, out var t) ? t : name;

    /// <summary>The text of a key with its placeholder filled: Format("tutorial.step", "step", 2).</summary>
    public static string Format(string key, string name, object value) => Fill(Get(key), name, value);

    public static string Format(string key, string name, object value, string name2, object value2) =>
        Fill(Fill(Get(key), name, value), name2, value2);

    public static string Format(string key, string name, object value, string name2, object value2, string name3, object value3) =>
        Fill(Fill(Fill(Get(key), name, value), name2, value2), name3, value3);

    static string Fill(string text, string name, object value) =>
        text.Replace("{" + name + "}", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
