using System.Runtime.InteropServices;

namespace Starline.Game.Desktop;

/// <summary>
/// The user's interface language as a two-letter code. The game runs with invariant globalization, so
/// the culture classes report nothing: Windows is asked for the user's UI language, macOS for the first
/// preferred language, and every system's LC_ALL, LC_MESSAGES and LANG are read (in that order).
/// </summary>
public static class SystemLanguage
{
    public static string Detect(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string? code = null;
        try
        {
            if (OperatingSystem.IsWindows()) code = FromWindowsLangId(GetUserDefaultUILanguage());
            else if (OperatingSystem.IsMacOS()) code = FromTag(MacPreferredLanguage());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
        return code ?? FromEnvironment(env) ?? "en";
    }

    /// <summary>The language of the first of LC_ALL, LC_MESSAGES and LANG that is set to a language ("C" and "POSIX" name none).</summary>
    public static string? FromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(name);
            if (string.IsNullOrEmpty(value)) continue;
            return FromTag(value);
        }
        return null;
    }

    /// <summary>"de_DE.UTF-8", "fr-CA", "es" give "de", "fr", "es"; "C", "POSIX" and anything else without a language give null.</summary>
    public static string? FromTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        int end = 0;
        while (end < tag.Length && char.IsAsciiLetter(tag[end])) end++;
        if (end < 2 || end > 3) return null;
        var code = tag[..end].ToLowerInvariant();
        return code is "c" or "posix" ? null : code;
    }

    /// <summary>A Windows language id's primary language (its low ten bits) as a code, for the languages the game may ship.</summary>
    public static string? FromWindowsLangId(ushort langId) => (langId & 0x3FF) switch
    {
        0x07 => "de",
        0x09 => "en",
        0x0A => "es",
        0x0C => "fr",
        0x10 => "it",
        0x13 => "nl",
        0x16 => "pt",
        _ => null,
    };

    [DllImport("kernel32.dll")]
    static extern ushort GetUserDefaultUILanguage();

    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [DllImport(CoreFoundation)]
    static extern IntPtr CFLocaleCopyPreferredLanguages();
    [DllImport(CoreFoundation)]
    static extern long CFArrayGetCount(IntPtr array);
    [DllImport(CoreFoundation)]
    static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);
    [DllImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    static extern bool CFStringGetCString(IntPtr str, [Out] byte[] buffer, long size, uint encoding);
    [DllImport(CoreFoundation)]
    static extern void CFRelease(IntPtr cf);

    /// <summary>The first of the user's preferred languages on macOS ("de-DE"), or null.</summary>
    static string? MacPreferredLanguage()
    {
        var list = CFLocaleCopyPreferredLanguages();
        if (list == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(list) < 1) return null;
            var first = CFArrayGetValueAtIndex(list, 0);
            var buffer = new byte[64];
            const uint Utf8 = 0x08000100;
            if (!CFStringGetCString(first, buffer, buffer.Length, Utf8)) return null;
            int n = Array.IndexOf(buffer, (byte)0);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, n < 0 ? buffer.Length : n);
        }
        finally { CFRelease(list); }
    }
}
