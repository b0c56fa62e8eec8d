using System.Globalization;

namespace Stardrift.Desktop;

/// <summary>The player's language from the locale (LANG, LC_ALL or the culture), as the English name the game expects.</summary>
public static class SystemLanguage
{
    public static string FromEnvironment()
    {
        string? lang = Environment.GetEnvironmentVariable("LC_ALL");
        if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LANG");
        string code = !string.IsNullOrEmpty(lang) && lang.Length >= 2 ? lang[..2] : CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code.ToLowerInvariant() switch
        {
            "ru" => "Russian",
            "uk" => "Ukrainian",
            "de" => "German",
            "fr" => "French",
            "es" => "Spanish",
            _ => "English",
        };
    }
}
