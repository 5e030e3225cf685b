/*
 * Tests the main menu's exit, link and language buttons against the assets in the repository.
 * Presses go through the host as a player's would, and the results are read from QuitRequested,
 * the list of opened addresses and the current language. The last two tests register a small scene
 * of their own, because they need language buttons with codes that the menu does not offer.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class MenuButtonTests : ScreenTest
{
    /// <summary>
    /// Goes through Uri so that separators and escapes come out the same as in the opened address
    /// it is compared with.
    /// </summary>
    private static string AssetPage(string relative) => new Uri(Path.Combine(RepoPaths.Assets, relative)).AbsoluteUri;

    [Fact]
    public void Exit_quits()
    {
        Open(GameScreens.MainMenu);
        Assert.False(Host.Runtime.QuitRequested);
        Press("ButtonExit");
        Assert.True(Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// These must match the links file and pages in the repository's assets. The rules row expects
    /// the English page, as no language button is pressed first.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "ButtonMoreGames", "https://example.org/durak" },
        { "ButtonPatreon", "https://www.patreon.com/" },
        { "ButtonPrivacyPolicy", AssetPage("Privacy/privacy-policy.html") },
        { "ButtonRules", AssetPage("Rules/en.html") },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_button_opens_its_address(string button, string address)
    {
        Open(GameScreens.MainMenu);
        Press(button);
        // Comparing the whole list also proves that the press opened one address and no more.
        Assert.Equal([address], Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
    }

    [Fact]
    public void The_rules_open_in_the_language_chosen_last()
    {
        Open(GameScreens.MainMenu);
        Press("ButtonLanguage_RU");
        Press("ButtonRules");
        Press("ButtonLanguage_DE");
        Press("ButtonRules");
        // Both pages in this order: the language is looked up at each press, not once when the
        // menu opens.
        Assert.Equal([AssetPage("Rules/ru.html"), AssetPage("Rules/de.html")], Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void A_click_beside_every_button_does_nothing()
    {
        Open(GameScreens.MainMenu);
        // Fixed points that lie clear of the buttons; a layout change that moves a button under
        // one of them can fail this test.
        foreach (var point in new Vector2[] { new(40, 380), new(1240, 380), new(640, 30), new(200, 560), new(1100, 200) })
        {
            Host.Click(point);
            Host.Step();
        }
        Assert.Empty(Opened);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
        Assert.False(Host.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_language_button_given_no_code_switches_to_english(string? code)
    {
        LocalizationService.Current.SetLanguage("RU");
        Host.Runtime.Scenes.Register("Languages", () =>
        {
            var root = UiKit.ScreenRoot("Root");
            var plain = UiKit.Button("Plain", root.Transform, new Vector2(-200, 0), new Vector2(200, 60), "LANG_EN");
            plain.GameObject.AddComponent<ButtonSetLanguage>(); // the code it was born with
            var blank = UiKit.Button("Blank", root.Transform, new Vector2(200, 0), new Vector2(200, 60), "LANG_EN");
            // The null row is passed on purpose, and the exclamation mark only quiets the
            // compiler. This button gets the row's value, while the one above keeps its initial
            // code.
            blank.GameObject.AddComponent<ButtonSetLanguage>().languageCode = code!;
        });
        Open("Languages");
        foreach (var button in new[] { "Plain", "Blank" })
        {
            // Set back before each press, or the English left by the first button would let the
            // second pass without doing anything.
            LocalizationService.Current.SetLanguage("RU");
            Press(button);
            Assert.Equal("EN", LocalizationService.Current.CurrentLanguage);
        }
    }

    [Fact]
    public void A_language_button_for_a_language_without_translations_is_refused_in_one_line()
    {
        ExpectError("No translation for language \"FR\"");
        Host.Runtime.Scenes.Register("Languages", () =>
        {
            var root = UiKit.ScreenRoot("Root");
            UiKit.Button("French", root.Transform, Vector2.Zero, new Vector2(200, 60), "LANG_EN")
                .GameObject.AddComponent<ButtonSetLanguage>().languageCode = "FR";
        });
        // German, not English, so that a silent fall back to English would be noticed.
        LocalizationService.Current.SetLanguage("DE");
        Open("Languages");
        var before = Host.Lines.Count;
        Press("French");
        Assert.Equal("DE", LocalizationService.Current.CurrentLanguage);
        Assert.Single(ErrorsSince(before));
    }
}
