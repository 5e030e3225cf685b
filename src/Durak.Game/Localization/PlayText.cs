namespace Durak.Game;

/// <summary>Cards and seats as a player reads them in a line.</summary>
public static class PlayText
{
    /// <summary>Rank and suit sign: "9♠", "10♥", "Q♦".</summary>
    public static string Name(Card card) => Card.RankCode(card.Rank) + Sign(card.Suit);

    public static string Sign(Suit suit) => suit switch
    {
        Suit.Hearts => "♥",
        Suit.Diamonds => "♦",
        Suit.Clubs => "♣",
        _ => "♠",
    };

    // The computer terms count from 1 while the seat ids count from 0.
    private static readonly string[] SeatTerms = ["HUMAN", "COMPUTER_1", "COMPUTER_2", "COMPUTER_3", "COMPUTER_4", "COMPUTER_5"];

    /// <summary>The term of a seat's name: the human's at seat 0, then the computers'.</summary>
    public static string SeatTerm(int seat) => SeatTerms[seat];
}
