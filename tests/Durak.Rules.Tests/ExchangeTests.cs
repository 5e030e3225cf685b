using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

/// <summary>A seat's guessed copy of a game set right: two cards change places, wherever in hands or stock they lie.</summary>
public sealed class ExchangeTests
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
}
