/*
 * Runs the localization service against translation files written into a scratch asset folder.
 * Each test announces the error it provokes with ExpectError and writes its file or preference
 * before it first touches the service or the screens. Many then count the error lines logged since
 * a remembered position, to show that a fault is reported once and not at each use.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>The service on translations a test writes: gaps, unknown codes and bad files.</summary>
public sealed class LocalizationServiceTests : ScratchScreenTest
{
    /// <summary>
    /// Leaves out MENU_PLAY on purpose, while LANG_SK lets the language name itself on its menu
    /// button.
    /// </summary>
    private const string Partial = """{ "MENU_TITLE": "Dureň", "LANG_SK": "Slovenčina" }""";

    [Fact]
    public void A_term_missing_from_a_language_shows_in_english_after_one_error_line()
    {
        ExpectError("Term \"MENU_PLAY\" has no text in language SK");
        Scratch.Write("Localization/SK.json", Partial);
        var service = LocalizationService.Current;
        service.SetLanguage("SK");
        var before = Host.Lines.Count;
        Assert.Equal("Dureň", service.Translate("MENU_TITLE"));
        Assert.Equal("Play", service.Translate("MENU_PLAY"));
        // The repeated request is the point: the text must come back again without a second error
        // line.
        Assert.Equal("Play", service.Translate("MENU_PLAY"));
        Assert.Single(ErrorsSince(before));
    }

    [Fact]
    public void On_the_menu_a_missing_term_shows_in_english_and_the_rest_in_the_language()
    {
        ExpectError("has no text in language SK");
        Scratch.Write("Localization/SK.json", Partial);
        RegisterScreens();
        Open(GameScreens.MainMenu);
        Press("ButtonLanguage_SK");
        Assert.Equal("Dureň", Find<Text>("Title").Value);
        // The button's label is its first child, so the text is read from there and not from the
        // button itself.
        Assert.Equal("Play", Find("ButtonPlay").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Slovenčina", Find("ButtonLanguage_SK").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_language_that_does_not_name_itself_shows_its_code_after_one_error_line()
    {
        ExpectError("Language SK does not name itself");
        Scratch.Write("Localization/SK.json", """{ "MENU_TITLE": "Dureň" }""");
        RegisterScreens();
        var before = Host.Lines.Count;
        Open(GameScreens.MainMenu);
        // Opens the menu a second time, which asks for the language's name again; the error must
        // still be logged only once.
        Open(GameScreens.MainMenu);
        Assert.Equal("SK", Find("ButtonLanguage_SK").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Single(ErrorsSince(before), e => e.Contains("does not name itself"));
    }

    [Fact]
    public void An_unknown_stored_language_falls_back_to_english_in_one_line()
    {
        ExpectError("Unknown language \"XX\"");
        // Stored before the service is read below, so the bad code is met as a saved choice and
        // not passed to SetLanguage.
        Prefs.SetString(LocalizationService.LanguageKey, "XX");
        var before = Host.Lines.Count;
        Assert.Equal("EN", LocalizationService.Current.CurrentLanguage);
        Assert.Equal("Durak", LocalizationService.T("MENU_TITLE"));
        Assert.Single(ErrorsSince(before));
    }

    [Fact]
    public void An_unreadable_translation_file_is_reported_and_the_others_still_work()
    {
        ExpectError("Translations SK.json are unreadable");
        // The JSON breaks off after the colon, so it can't be parsed. The language must then be
        // missing from the list, while Russian loads as usual.
        Scratch.Write("Localization/SK.json", "{ \"MENU_TITLE\": ");
        var service = LocalizationService.Current;
        Assert.DoesNotContain("SK", service.Languages);
        service.SetLanguage("RU");
        Assert.Equal("Дурак", service.Translate("MENU_TITLE"));
    }

    [Fact]
    public void Listeners_hear_a_real_change_of_language_only()
    {
        ExpectError("No translation for language \"FR\"");
        var service = LocalizationService.Current;
        var heard = 0;
        service.LanguageChanged += () => heard++;
        // English is already current and French has no translation, so neither call may raise the
        // event. Only the move to German counts.
        service.SetLanguage("EN");
        service.SetLanguage("FR");
        Assert.Equal(0, heard);
        service.SetLanguage("DE");
        Assert.Equal(1, heard);
        Assert.Equal("DE", service.CurrentLanguage);
    }
}
