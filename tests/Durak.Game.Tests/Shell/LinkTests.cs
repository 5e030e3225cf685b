/*
 * Tests how the menu's link buttons turn an address from links.json or the translations into
 * either one opened address or one error line. Each test first writes, changes or deletes files in
 * the scratch assets, then opens the menu and presses a button. Opened holds the addresses that
 * were passed on, and Click returns the errors a press caused. An address may be a full web
 * address or the name of a page inside the assets folder.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>Outside links from links.json and the translations, on a scratch copy of the assets.</summary>
public sealed class LinkTests : ScratchScreenTest
{
    /// <summary>
    /// The defaults are good addresses, so a test replaces only the one it is about. Values go into
    /// the JSON unescaped: a quote, backslash or line break in one would spoil the whole file,
    /// which is why the test with control characters uses the serializer.
    /// </summary>
    private void WriteLinks(string patreon = "https://www.patreon.com/durak", string privacy = "Privacy/privacy-policy.html",
        string site = "https://example.org/durak") =>
        Scratch.Write(LinkSettings.FileName, $$"""
            { "publisherSite": "{{site}}",
              "patreon": "{{patreon}}", "privacyPolicy": "{{privacy}}" }
            """);

    /// <summary>
    /// Call it once the scratch files are as the test wants them.
    /// </summary>
    private void OpenMenu()
    {
        RegisterScreens();
        Open(GameScreens.MainMenu);
    }

    /// <summary>Clicks a button and returns the error lines it caused.</summary>
    private List<string> Click(string button)
    {
        // Counting from here leaves out errors logged while the menu was opening.
        var before = Host.Lines.Count;
        Press(button);
        return ErrorsSince(before);
    }

    /// <summary>
    /// The rows fall into three groups. A scheme outside the allowed ones is refused by name; text
    /// that does not begin with a scheme is taken for a page name and not found, even with an https
    /// address further on; and a path that is rooted or climbs out of the assets folder is refused
    /// for its place.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)", "only http, https and file addresses")]
    [InlineData("$(touch /tmp/durak-pwned)", "Missing page")]
    [InlineData("`touch /tmp/durak-pwned`", "Missing page")]
    [InlineData("; xdg-open https://evil.example", "Missing page")]
    [InlineData("market://details?id=org.durak", "only http, https and file addresses")]
    [InlineData("../../../../etc/passwd", "must lie inside the assets folder")]
    [InlineData("/etc/passwd", "must lie inside the assets folder")]
    public void A_link_that_is_no_safe_address_is_refused_in_one_line_and_opens_nothing(string link, string why)
    {
        ExpectError(why);
        WriteLinks(patreon: link);
        OpenMenu();
        var errors = Click("ButtonPatreon");
        Assert.Empty(Opened);
        Assert.Contains(why, Assert.Single(errors));
    }

    /// <summary>
    /// Each row could spoil the log in its own way: line breaks that would start a second line,
    /// 200,000 letters as an address and as a page name, and a null character inside a path.
    /// </summary>
    public static TheoryData<string> HostileAddresses => new()
    {
        "https://example.org/a\nERROR forged line",
        "javascript:alert(1)\r\nOpening https://example.org/",
        "https://example.org/" + new string('a', 200_000),
        "Privacy/" + new string('b', 200_000) + ".html",
        "Privacy/privacy\0policy.html",
    };

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void A_refused_address_is_logged_in_one_line_of_sane_length(string link)
    {
        // The rows do not all end in the same message, so both are expected; the single line
        // demanded below still keeps the count to one.
        ExpectError("Refused to open");
        ExpectError("Missing page");
        // The serializer escapes line breaks and the null character, so the file stays valid JSON
        // and the address is read back with them intact.
        Scratch.Write(LinkSettings.FileName, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["publisherSite"] = "https://example.org/durak",
            ["patreon"] = link, ["privacyPolicy"] = "Privacy/privacy-policy.html",
        }));
        OpenMenu();
        var before = Host.Lines.Count;
        Press("ButtonPatreon");

        Assert.Empty(Opened);
        // Counts every line above Info, so a warning beside the error would fail the test too.
        var said = Assert.Single(Host.Lines.Skip(before), l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, said.Level);
        Assert.DoesNotContain('\n', said.Text);
        Assert.DoesNotContain('\r', said.Text);
        // With an address of 200,000 letters this holds only if the message shortens what it
        // quotes.
        Assert.True(said.Text.Length < 600, $"{said.Text.Length} characters");
    }

    [Fact]
    public void An_address_with_shell_characters_is_handed_on_as_one_address()
    {
        WriteLinks(site: "https://example.org/$(id);ls");
        OpenMenu();
        Assert.Empty(Click("ButtonMoreGames"));
        var uri = Assert.Single(Opened);
        Assert.Equal("example.org", uri.Host);
        // Compared unescaped, since a Uri may keep some of these characters percent-encoded;
        // nothing may be cut off at the dollar sign or the semicolon.
        Assert.Equal("/$(id);ls", Uri.UnescapeDataString(uri.AbsolutePath));
    }

    [Fact]
    public void A_rules_address_from_the_translations_passes_the_same_guard()
    {
        ExpectError("only http, https and file addresses");
        var english = Scratch.PathOf("Localization/EN.json");
        // Replace changes nothing if the translation no longer has exactly this text; the rules
        // page would then open and the test would fail.
        File.WriteAllText(english, File.ReadAllText(english).Replace("\"Rules/en.html\"", "\"javascript:alert(document.cookie)\""));
        OpenMenu();
        Assert.Single(Click("ButtonRules"));
        Assert.Empty(Opened);
    }

    [Fact]
    public void A_rules_page_missing_from_the_assets_is_one_error_line()
    {
        ExpectError("Missing page \"Rules/ru.html\"");
        Scratch.Delete("Rules/ru.html");
        OpenMenu();
        // Only the Russian page was deleted, so the language has to be switched before the rules
        // button can miss it.
        Press("ButtonLanguage_RU");
        Assert.Single(Click("ButtonRules"));
        Assert.Empty(Opened);
    }

    /// <summary>
    /// Null means that the file is deleted. The others are JSON cut short, valid JSON that is a
    /// list instead of an object, and an object with a number, an empty text and an absent key, all
    /// three named in one message.
    /// </summary>
    public static TheoryData<string?, string> BadFiles => new()
    {
        { null, "Missing file \"links.json\"" },
        { "{ \"patreon\": ", "links.json is unreadable" },
        { "[\"https://www.patreon.com/\"]", "links.json is unreadable" },
        { "{ \"patreon\": 42, \"publisherSite\": \"\" }", "links.json has no text for publisherSite, patreon, privacyPolicy" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_bad_links_file_is_one_error_line_and_the_link_buttons_do_nothing(string? content, string error)
    {
        ExpectError(error);
        if (content == null) Scratch.Delete(LinkSettings.FileName);
        else Scratch.Write(LinkSettings.FileName, content);
        OpenMenu();
        // Errors are gathered over four presses, Patreon twice, and only one may come: the bad
        // file is reported at a press, not again at each further one.
        var errors = new List<string>();
        foreach (var button in new[] { "ButtonPatreon", "ButtonMoreGames", "ButtonPrivacyPolicy", "ButtonPatreon" })
            errors.AddRange(Click(button));
        Assert.Contains(error, Assert.Single(errors));
        Assert.Empty(Opened);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
    }

    /// <summary>
    /// The part is the language code in small letters after a hash; English expects none and so
    /// opens the page at its top.
    /// </summary>
    [Theory]
    [InlineData("EN", "")]
    [InlineData("RU", "#ru")]
    [InlineData("UK", "#uk")]
    [InlineData("DE", "#de")]
    public void The_privacy_page_opens_at_the_part_in_the_current_language(string language, string part)
    {
        WriteLinks();
        OpenMenu();
        // Switched after the menu has opened, so the part must be chosen at the press.
        LocalizationService.Current.SetLanguage(language);
        Press("ButtonPrivacyPolicy");
        var page = Assert.Single(Opened);
        Assert.Equal(part, page.Fragment);
        Assert.EndsWith("Privacy/privacy-policy.html", page.AbsolutePath);
    }

    [Fact]
    public void A_page_without_a_part_in_the_current_language_opens_at_its_top()
    {
        // The page has a section for German only, so a Russian reader gets the plain address
        // instead of a jump to a part that does not exist.
        Scratch.Write("Privacy/privacy-policy.html", "<html><body><section id=\"de\">Kurz</section></body></html>");
        WriteLinks();
        OpenMenu();
        LocalizationService.Current.SetLanguage("RU");
        Press("ButtonPrivacyPolicy");
        Assert.Equal("", Assert.Single(Opened).Fragment);
    }

    [Fact]
    public void A_privacy_policy_given_as_an_address_opens_that_address()
    {
        WriteLinks(privacy: "https://example.org/privacy");
        OpenMenu();
        Press("ButtonPrivacyPolicy");
        Assert.Equal(["https://example.org/privacy"], Opened.Select(u => u.AbsoluteUri));
    }
}
