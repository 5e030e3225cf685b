using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

/// <summary>
/// A seat's copy of a game: its guessed cards set right (two cards change places, wherever in hands or stock
/// they lie), and numbered from that seat while the refills begin where the table's own count does.
/// </summary>
public sealed class SeatCopyTests
{
    [Theory]
    [InlineData("8H", "9C", "7H 8D 8H", "6S 9C", "10C JC QC")] // two hands, each keeping its order
    [InlineData("9C", "QC", "7H 8D QC", "6S 8H", "10C JC 9C")] // a hand and the stock
    [InlineData("JC", "10C", "7H 8D 9C", "6S 8H", "JC 10C QC")] // within the stock
    public void TwoCardsChangePlaces(string a, string b, string seat0, string seat1, string stock)
    {
        var state = At(["7H 8D 9C", "6S 8H"], stock: "10C JC QC");
        Assert.True(state.Exchange(Card.Parse(a), Card.Parse(b)));
        Assert.Equal(seat0, Codes(state.Hand(0)));
        Assert.Equal(seat1, Codes(state.Hand(1)));
        Assert.Equal(stock, Codes(state.Stock));
    }

    [Fact]
    public void ACardOnTheBoardOrInTheDiscardStaysWhereItIs()
    {
        var state = At(["7H 8D", "6S 9C"], board: "10H", stock: "QC", discard: "AH", phase: Phase.Defence);
        Assert.False(state.Exchange(Card.Parse("10H"), Card.Parse("7H")));
        Assert.False(state.Exchange(Card.Parse("7H"), Card.Parse("AH")));
        Assert.Equal("7H 8D", Codes(state.Hand(0)));
        Assert.Equal("10H", Codes([state.AttackCard(0)]));
    }

    /// <summary>Two cards left for three seats that need them: the table's first seat draws first, however the copy is numbered.</summary>
    [Theory]
    [InlineData(0, "0:QC 1:JC")]
    [InlineData(1, "1:QC 2:JC")]
    [InlineData(2, "2:QC 0:JC")]
    public void RefillsBeginAtTheTablesFirstSeat(int firstSeat, string draws)
    {
        var state = GameState.FromPosition(new Position
        {
            Rules = RuleSet.Classic,
            Trump = Suit.Clubs,
            Hands = [Cards("6H 7H 8H 9H 10H"), Cards("6D 7D 8D 9D 10D"), Cards("6S 7S 8S 9S 10S")],
            Stock = Cards("JC QC"),
            FirstSeat = firstSeat,
        });
        var drawn = new List<string>();
        state.Observer = new Draws(drawn);
        state.RefillHands();
        Assert.Equal(draws, string.Join(" ", drawn));
    }

    private sealed class Draws(List<string> drawn) : IGameObserver
    {
        public void Drawn(int seat, Card card) => drawn.Add($"{seat}:{card}");
        public void Started(GameState state) { }
        public void Laid(int seat, Card card) { }
        public void Beaten(int seat, Card card, Card on) { }
        public void Taken(int seat, ReadOnlySpan<Card> cards) { }
        public void Discarded(ReadOnlySpan<Card> cards) { }
        public void Out(int seat) { }
        public void Roles(int attacker, int defender) { }
        public void Ended(Outcome outcome, int seat) { }
    }
}
