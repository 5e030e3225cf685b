/*
 * Checks the shipped translations against each other, against the terms the game asks for, and
 * against the fonts. AllTexts walks through each language and term by switching the current
 * language of the shared service, so code that needs English text has to read it before that walk
 * begins. The font checks form a chain: the characters of the texts must be among the loaded
 * codepoints, and those must have glyphs in both font files.
 */
using System.Text.RegularExpressions;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>The shipped translations: complete, consistent, and drawable with the loaded fonts.</summary>
public sealed partial class TranslationTests : EngineTest
{
    private static LocalizationService Service => LocalizationService.Current;

    /// <summary>
    /// Runs lazily and changes the service's current language as it goes; after a full pass the
    /// last language stays selected.
    /// </summary>
    private IEnumerable<(string Language, string Term, string Text)> AllTexts()
    {
        foreach (var language in Service.Languages)
        {
            Service.SetLanguage(language);
            foreach (var term in Service.Terms(language))
                yield return (language, term, Service.Translate(term));
        }
    }

    [Fact]
    public void Every_language_has_exactly_the_english_terms_and_no_empty_text()
    {
        // The four languages are a minimum, so adding another translation doesn't break the test.
        Assert.Superset(new HashSet<string> { "EN", "RU", "UK", "DE" }, Service.Languages.ToHashSet());
        var english = Service.Terms("EN").ToHashSet();
        foreach (var language in Service.Languages)
        {
            var terms = Service.Terms(language).ToHashSet();
            // Compares as sets and reports both directions, so the message names missing terms as
            // well as extra ones.
            Assert.True(english.SetEquals(terms),
                $"{language}: missing {string.Join(", ", english.Except(terms))}; extra {string.Join(", ", terms.Except(english))}");
        }
        Assert.All(AllTexts(), t => Assert.False(string.IsNullOrWhiteSpace(t.Text), $"{t.Language} {t.Term} is empty"));
    }

    [Fact]
    public void The_terms_the_game_asks_for_are_all_there()
    {
        string[] asked =
        [
            "DRAW", "LOSER", "PLAYER_IS_OUT", "HUMAN", "COMPUTER_1", "COMPUTER_2", "COMPUTER_3", "COMPUTER_4", "COMPUTER_5",
            "GIVE_UP", "END_ATTACK", "DONT_TRANSFER", "DONT_ATTACK", "PASS", "MUSIC_ON", "MUSIC_OFF", "SFX_ON", "SFX_OFF",
            "RULES_URL", "MENU_TITLE", "MENU_PLAY", "MENU_SETTINGS", "MENU_RULES", "MENU_MORE_GAMES", "MENU_PRIVACY",
            "MENU_SUPPORT", "MENU_EXIT", "SETTINGS_TITLE", "SETTINGS_BACK", "TABLE_MENU",
        ];
        Assert.Empty(asked.Except(Service.Terms("EN")));
        // Looking in English is enough, because the test above holds the other languages to the
        // same set of terms.
        Assert.All(Service.Languages, code => Assert.True(Service.HasTerm("EN", "LANG_" + code), $"no LANG_{code}"));
    }

    /// <summary>
    /// A dollar sign and capital letters only: "$PLAYER2" would match as "$PLAYER".
    /// </summary>
    [GeneratedRegex(@"\$[A-Z]+")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_translation_keeps_the_placeholders_of_the_english_text()
    {
        // ToDictionary reads all texts at once, while English is still current. Read lazily inside
        // the loop, they would come in whatever language AllTexts had reached.
        var english = Service.Terms("EN").ToDictionary(t => t, t => Service.Translate(t));
        // Sets ignore order and repetition, so a translation may move a placeholder or use it
        // twice, but not drop or add one.
        foreach (var (language, term, text) in AllTexts())
            Assert.True(Placeholders(english[term]).SetEquals(Placeholders(text)), $"{language} {term}: \"{text}\"");
        // Guards the comparison above, which would also pass if the English texts had lost their
        // placeholders.
        Assert.Contains("$LOSER", english["LOSER"]);
        Assert.Contains("$PLAYER", english["PLAYER_IS_OUT"]);

        static HashSet<string> Placeholders(string s) => Placeholder().Matches(s).Select(m => m.Value).ToHashSet();
    }

    [Fact]
    public void Every_language_has_its_own_rules_page_in_the_assets()
    {
        var pages = new HashSet<string>();
        foreach (var language in Service.Languages)
        {
            Service.SetLanguage(language);
            var address = OutsideLinks.Resolve(Service.Translate(ButtonRules.RulesTerm), "the rules");
            Assert.NotNull(address);
            var uri = new Uri(address);
            Assert.True(uri.IsFile && File.Exists(uri.LocalPath), $"{language}: {address}");
            Assert.Contains("<html", File.ReadAllText(uri.LocalPath), StringComparison.OrdinalIgnoreCase);
            pages.Add(uri.LocalPath);
        }
        // Paths are collected in a set, so two languages sharing a page would leave fewer pages
        // than languages.
        Assert.Equal(Service.Languages.Count, pages.Count);
    }

    [Fact]
    public void The_font_is_loaded_with_every_character_of_every_translation_and_the_suits()
    {
        // The texts are walked by rune, not by char, so a character outside the 16-bit range
        // counts as one codepoint. Control characters such as line breaks are skipped because they
        // need no glyph.
        var loaded = GameFonts.Codepoints();
        foreach (var (language, term, text) in AllTexts())
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20)
                    Assert.True(loaded.Contains(rune.Value), $"{language} {term}: U+{rune.Value:X4} '{rune}' is not loaded");
        Assert.Superset(new SortedSet<int> { '♠', '♣', '♥', '♦', 'A', 'z', '0', '?', '~' }, loaded);
    }

    [Fact]
    public void Both_font_files_have_a_glyph_for_every_character_loaded()
    {
        // A loaded codepoint is of use only if the file can draw it, so both faces are read
        // directly with TrueTypeCmap.
        var loaded = GameFonts.Codepoints();
        foreach (var font in new[] { GameFonts.RegularPath, GameFonts.BoldPath })
        {
            var glyphs = TrueTypeCmap.Read(Path.Combine(RepoPaths.Assets, font));
            var missing = loaded.Where(c => !glyphs.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
            Assert.True(missing.Count == 0, $"{font} lacks {string.Join(", ", missing)}");
        }
    }
}
