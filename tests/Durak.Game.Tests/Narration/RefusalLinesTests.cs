using RCard = Durak.Rules.Card;

namespace Durak.Game.Tests;

/// <summary>The player's line for each reason the rules give for refusing a card.</summary>
public sealed class RefusalLinesTests
{
    private static Refusal R(RefusalKind kind, MoveKind play, string card = "9D", string on = "") =>
        new(kind, play, 0, RCard.Parse(card)) { On = on.Length > 0 ? RCard.Parse(on) : RCard.None, Trump = Suit.Spades };

    public static TheoryData<string, Refusal, string> Lines() => new()
    {
        { "EN", R(RefusalKind.RankNotOnBoard, MoveKind.Lay), "Only ranks already on the table can be thrown in" },
        { "EN", R(RefusalKind.FirstBoutLimit, MoveKind.Lay) with { Limit = 5, Count = 5 }, "The first bout takes at most 5 cards" },
        { "EN", R(RefusalKind.FirstBoutLimit, MoveKind.Transfer) with { Limit = 1 }, "The first bout takes at most 1 card" },
        { "EN", R(RefusalKind.BoardFull, MoveKind.Lay) with { Limit = 6 }, "An attack takes at most 6 cards" },
        { "EN", R(RefusalKind.TooFewCards, MoveKind.Lay) with { Other = 2, Held = 2, Count = 2, Limit = 2 }, "Bob holds only 2 cards: no more can be added" },
        { "EN", R(RefusalKind.TooFewCards, MoveKind.Lay) with { Other = 2, Held = 0, Count = 1 }, "Bob holds no cards: no more can be added" },
        { "EN", R(RefusalKind.TooFewCards, MoveKind.Transfer) with { Other = 3, Held = 1, Count = 2 }, "Charlie holds only 1 card: too few for 2 cards" },
        { "EN", R(RefusalKind.NotHigher, MoveKind.Beat, "9C", "10C"), "9♣ does not beat 10♣" },
        { "EN", R(RefusalKind.TrumpAttacked, MoveKind.Beat, "AH", "6S"), "A♥ does not beat 6♠: only a higher trump beats a trump" },
        { "EN", R(RefusalKind.NotAttackRank, MoveKind.Show, "10S"), "Only a trump of the attack's rank can be shown" },
        { "EN", R(RefusalKind.NotAttackRank, MoveKind.Transfer, "8D"), "Only a card of the attack's rank transfers it" },
        { "EN", R(RefusalKind.NotDefender, MoveKind.Beat) with { Other = 1 }, "Alice defends: only the defender beats cards" },
        { "RU", R(RefusalKind.TooFewCards, MoveKind.Lay) with { Other = 2, Held = 2 }, "Петя: на руках только 2 карты, больше подкинуть нельзя" },
        { "RU", R(RefusalKind.TooFewCards, MoveKind.Show) with { Other = 1, Held = 1, Count = 2 }, "Маша: на руках только 1 карта, мало для 2 карт" },
        { "RU", R(RefusalKind.FirstBoutLimit, MoveKind.Lay) with { Limit = 5 }, "В первом отбое — не больше 5 карт" },
        { "UK", R(RefusalKind.NotHigher, MoveKind.Beat, "9C", "10C"), "9♣ не б'є 10♣" },
        { "DE", R(RefusalKind.TooFewCards, MoveKind.Lay) with { Other = 2, Held = 1 }, "Ben hat nur 1 Karte: mehr kann nicht dazu" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_reason_reads(string language, Refusal refusal, string line) =>
        Assert.Equal(line, RefusalLines.Line(new ShippedTexts(language), refusal));

    [Fact]
    public void A_seat_with_a_players_own_name_is_called_by_it()
    {
        var refusal = R(RefusalKind.TooFewCards, MoveKind.Lay) with { Other = 2, Held = 2, Count = 2, Limit = 2 };
        Assert.Equal("Mira holds only 2 cards: no more can be added", RefusalLines.Line(new ShippedTexts("EN"), refusal, seat => seat == 2 ? "Mira" : null));
        Assert.Equal("Bob holds only 2 cards: no more can be added", RefusalLines.Line(new ShippedTexts("EN"), refusal, _ => null));
    }

    [Fact]
    public void Every_reason_for_every_play_has_a_filled_line_in_every_language()
    {
        foreach (var language in ShippedTexts.Codes)
        {
            var texts = new ShippedTexts(language);
            foreach (var kind in Enum.GetValues<RefusalKind>())
                foreach (var play in new[] { MoveKind.Lay, MoveKind.Transfer, MoveKind.Show, MoveKind.Beat })
                    foreach (var held in new[] { 0, 1, 3 })
                    {
                        var line = RefusalLines.Line(texts, R(kind, play, on: "10C") with { Other = 1, Held = held, Count = 4, Limit = 5 });
                        Assert.True(line.Length > 0 && line.IndexOfAny(['$', '{', '}', '|', '_']) < 0, $"{language} {kind} {play}: {line}");
                    }
            Assert.Empty(texts.Missing);
        }
    }
}
