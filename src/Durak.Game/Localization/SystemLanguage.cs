namespace Durak.Game;

/// <summary>The game's language for the user's locale: Russian, Ukrainian or German where it speaks one, else English.</summary>
public static class SystemLanguage
{
    /// <summary>The locale the environment gives messages in: LC_ALL, else LC_MESSAGES, else LANG (the first one set).</summary>
    public static string? Locale(Func<string, string?> environment) =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));

    /// <summary>"ru_RU.UTF-8" is RU, "uk_UA" UK, "de_AT@euro" DE; anything else (C, POSIX, none) EN.</summary>
    public static string Of(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return LocalizationService.DefaultLanguage;
        var end = locale.IndexOfAny(['_', '.', '@', '-']);
        return (end < 0 ? locale : locale[..end]).ToLowerInvariant() switch
        {
            "ru" => "RU",
            "uk" => "UK",
            "de" => "DE",
            _ => LocalizationService.DefaultLanguage,
        };
    }
}
