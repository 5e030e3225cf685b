namespace Durak.Game;

// The fixed test deal of developer mode.
public sealed partial class LevelManager
{
    public void DealCardToPlayer(Suit suit, Rank rank, AbstractPlayer player)
    {
        var card = CardsDeck.Find(c => c.Suit == suit && c.Rank == rank);
        if (card == null) return;
        player.AddCard(card);
        CardsDeck.Remove(card);
    }

    public void DealCardTest()
    {
        DealCardToPlayer(Suit.Spades, Rank.Jack, AllPlayers[0]);
        DealCardToPlayer(Suit.Clubs, Rank.Jack, AllPlayers[0]);
        DealCardToPlayer(Suit.Spades, Rank._6, AllPlayers[0]);
        DealCardToPlayer(Suit.Clubs, Rank._6, AllPlayers[1]);
        DealCardToPlayer(Suit.Diamonds, Rank._6, AllPlayers[1]);
        DealCardToPlayer(Suit.Hearts, Rank._6, AllPlayers[1]);
        DealCardToPlayer(Suit.Diamonds, Rank.King, AllPlayers[1]);
        // The rest of the stock goes to the discard pile, so that no card leaves the table.
        foreach (var card in CardsDeck.ToList()) MoveToBeat(card);
        CardsDeck.Clear();
        CheckGetLastCardFromDeck();
        TryHandleWin();
    }
}
