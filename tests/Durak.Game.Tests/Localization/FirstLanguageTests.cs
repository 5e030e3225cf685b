/*
 * Starts the engine under different desktop locales and looks at the language the game comes up
 * in. A test sets the locale field and then calls Restart, which builds the engine options anew
 * through OptionsFor. The last theory needs no restart: it hands SystemLanguage.Locale a lookup
 * over a dictionary in place of the real environment.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>A first start speaks the desktop's language; the player's own choice wins from then on.</summary>
public sealed class FirstLanguageTests : EngineTest
{
    private string? _locale;

    /// <summary>
    /// Reads the field at the moment of the call, so a new locale has no effect until the next
    /// Restart.
    /// </summary>
    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { Locale = _locale };

    [Theory]
    [InlineData("ru_RU.UTF-8", "RU")]
    [InlineData("uk_UA.UTF-8", "UK")]
    [InlineData("de_AT@euro", "DE")]
    [InlineData("de", "DE")]
    [InlineData("en_GB.UTF-8", "EN")]
    [InlineData("fr_FR.UTF-8", "EN")]
    [InlineData("C.UTF-8", "EN")]
    [InlineData("POSIX", "EN")]
    [InlineData(null, "EN")]
    public void A_first_start_follows_the_locale(string? locale, string language)
    {
        _locale = locale;
        Restart();
        Assert.Equal(language, LocalizationService.Current.CurrentLanguage);
    }

    [Fact]
    public void A_language_chosen_in_the_game_stays_whatever_the_locale()
    {
        _locale = "ru_RU.UTF-8";
        Restart();
        Assert.Equal("Дурак", LocalizationService.T("MENU_TITLE"));
        LocalizationService.Current.SetLanguage("EN");
        // The locale is still Russian here, so only the stored choice can bring up English.
        Restart();
        Assert.Equal("EN", LocalizationService.Current.CurrentLanguage);
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", "ru_RU.UTF-8")]
    [InlineData("", "de_DE.UTF-8", "en_US.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, null, "uk_UA.UTF-8", "uk_UA.UTF-8")]
    [InlineData(null, null, null, null)]
    public void The_locale_is_the_first_of_LC_ALL_LC_MESSAGES_and_LANG_that_is_set(string? all, string? messages, string? lang, string? locale)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // An empty variable counts as unset, as the second row shows: the empty LC_ALL is passed
        // over and LC_MESSAGES wins. With none set the result is null.
        Assert.Equal(locale, SystemLanguage.Locale(name => environment.GetValueOrDefault(name)));
    }
}
