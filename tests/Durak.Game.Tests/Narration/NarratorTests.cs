using RCard = Durak.Rules.Card;

namespace Durak.Game.Tests;

/// <summary>The narrator's lines: their wording for "you" and the others, and the plural forms of each language.</summary>
public sealed class NarratorTests
{
    private static RCard C(string code) => RCard.Parse(code);

    private static RCard[] Cs(string codes) => codes.Split(' ').Select(RCard.Parse).ToArray();

    // Four seats: you, Alice, Bob, Charlie. Every kind of line, about you and about the others.
    private static List<string> Told(string language)
    {
        var lines = new List<string>();
        var texts = new ShippedTexts(language);
        var n = new Narrator(texts, line => lines.Add(line.Text));
        n.Start(4, C("6H"));
        n.Roles(1, 2);
        n.Laid(1, C("9S"));
        n.Laid(2, C("9D"));
        n.Roles(2, 3); // as the transfer said: no line
        n.Shown(3, C("9H"));
        n.Roles(3, 0);
        n.Laid(0, C("9C"));
        n.Roles(0, 1);
        n.Beaten(1, C("JS"), C("9S"));
        n.Laid(3, C("JD"));
        n.Taken(1, Cs("9S JS 9D 9C JD"));
        n.Drawn(0, C("7D"));
        n.Drawn(0, C("8D"));
        n.Drawn(2, C("QD"));
        n.Roles(2, 3);
        n.Laid(2, C("7C"));
        n.Beaten(3, C("8C"), C("7C"));
        n.Laid(0, C("8D"));
        n.Beaten(3, C("10D"), C("8D"));
        n.Discarded(Cs("7C 8C 8D 10D"));
        n.Roles(3, 0);
        n.Laid(3, C("6S"));
        n.Taken(0, Cs("6S"));
        n.Roles(1, 2);
        n.Out(2);
        n.Roles(0, 1);
        n.Laid(0, C("AC"));
        n.Laid(1, C("AD"));
        n.Roles(3, 0); // not as the transfer said: told
        n.Shown(0, C("AS"));
        n.Roles(0, 1);
        n.Shown(1, C("AH"));
        n.Roles(1, 3);
        n.Out(0);
        n.Ended(Outcome.PlayerOut, 0);
        n.Ended(Outcome.Loser, 1);
        n.Ended(Outcome.Loser, 0);
        n.Ended(Outcome.Draw, -1);
        Assert.Empty(texts.Missing);
        return lines;
    }

    [Fact]
    public void Every_kind_of_line_reads_right_in_english()
    {
        Assert.Equal(
        [
            "New game. Trump: 6♥",
            "Alice attacks, Bob defends",
            "Alice attacks with 9♠",
            "Bob transfers with 9♦ to Charlie",
            "Charlie shows 9♥: the attack passes to you",
            "You transfer with 9♣ to Alice",
            "Alice beats 9♠ with J♠",
            "Charlie throws in J♦",
            "Alice takes 5 cards",
            "You draw 2",
            "Bob draws 1",
            "Bob attacks, Charlie defends",
            "Bob attacks with 7♣",
            "Charlie beats 7♣ with 8♣",
            "You throw in 8♦",
            "Charlie beats 8♦ with 10♦",
            "Beaten: 4 cards to the discard pile",
            "Charlie attacks, you defend",
            "Charlie attacks with 6♠",
            "You take 1 card",
            "Alice attacks, Bob defends",
            "Bob is out",
            "You attack, Alice defends",
            "You attack with A♣",
            "Alice transfers with A♦ to Charlie",
            "Charlie attacks, you defend",
            "You show A♠: the attack passes to Alice",
            "Alice shows A♥: the attack passes to Charlie",
            "You are out",
            "You are not the fool: the game ends here",
            "Alice is the fool",
            "You are the fool",
            "A draw: nobody is the fool",
        ], Told("EN"));
    }

    [Theory]
    [InlineData("RU", 8, "Маша берёт 5 карт")]
    [InlineData("RU", 9, "Вы добираете из колоды: 2")]
    [InlineData("RU", 16, "Бито: 4 карты в отбой")]
    [InlineData("RU", 19, "Вы берёте 1 карту")]
    [InlineData("RU", 17, "Ходит Оля, отбиваетесь вы")]
    [InlineData("RU", 4, "Оля показывает 9♥: теперь отбиваетесь вы")]
    [InlineData("UK", 5, "Ви переводите: 9♣, відбивається Оксана")]
    [InlineData("UK", 19, "Ви берете 1 карту")]
    [InlineData("UK", 31, "Ви лишаєтеся в дурнях")]
    [InlineData("DE", 19, "Du nimmst 1 Karte auf")]
    [InlineData("DE", 8, "Anna nimmt 5 Karten auf")]
    [InlineData("DE", 22, "Du greifst an, Anna verteidigt")]
    [InlineData("DE", 26, "Du zeigst A♠: der Angriff geht an Anna")]
    public void Lines_for_you_and_the_plural_forms_follow_each_languages_grammar(string language, int index, string line) =>
        Assert.Equal(line, Told(language)[index]);

    [Fact]
    public void Every_language_tells_the_same_lines_with_nothing_left_to_fill()
    {
        var english = Told("EN").Count;
        foreach (var language in ShippedTexts.Codes)
        {
            var lines = Told(language);
            Assert.Equal(english, lines.Count);
            Assert.All(lines, line => Assert.DoesNotMatch(@"[\$\{\}\|]|NARRATE_", line));
        }
    }

    [Theory]
    [InlineData("RU", 1, "1 карта")]
    [InlineData("RU", 3, "3 карты")]
    [InlineData("RU", 5, "5 карт")]
    [InlineData("RU", 11, "11 карт")]
    [InlineData("RU", 12, "12 карт")]
    [InlineData("RU", 21, "21 карта")]
    [InlineData("RU", 22, "22 карты")]
    [InlineData("UK", 0, "0 карт")]
    [InlineData("EN", 1, "1 card")]
    [InlineData("EN", 0, "0 cards")]
    [InlineData("DE", 2, "2 Karten")]
    public void A_plural_group_takes_the_form_for_its_number(string language, int n, string expected)
    {
        var forms = language switch { "RU" => "{$N:карта|карты|карт}", "UK" => "{$N:карта|карти|карт}", "EN" => "{$N:card|cards}", _ => "{$N:Karte|Karten}" };
        Assert.Equal(expected, Phrase.Fill("$N " + forms, language, ("N", n.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void A_broken_group_and_an_unknown_placeholder_are_shown_as_written()
    {
        Assert.Equal("{2:card", Phrase.Fill("{$N:card", "EN", ("N", "2")));
        Assert.Equal("$SEAT has {$X:a|b}", Phrase.Fill("$SEAT has {$X:a|b}", "EN", ("N", "2")));
        Assert.Equal("Bob: $NAME", Phrase.Fill("$SEAT: $NAME", "EN", ("SEAT", "Bob")));
    }

    [Fact]
    public void A_seat_with_a_players_own_name_is_called_by_it_and_the_rest_by_the_seats_names()
    {
        var lines = new List<string>();
        var n = new Narrator(new ShippedTexts("EN"), line => lines.Add(line.Text), you: 0, names: seat => seat == 1 ? "Mira" : null);
        n.Start(3, C("6H"));
        n.Roles(1, 2);
        n.Laid(1, C("9S"));
        n.Beaten(2, C("JS"), C("9S"));
        Assert.Equal(["New game. Trump: 6♥", "Mira attacks, Bob defends", "Mira attacks with 9♠", "Bob beats 9♠ with J♠"], lines);
    }
}
