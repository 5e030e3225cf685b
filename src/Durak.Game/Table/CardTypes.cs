namespace Durak.Game;

public enum Suit
{
    Hearts = 0,
    Diamonds = 1,
    Clubs = 2,
    Spades = 3,
}

/// <summary>A higher value is a higher card; a 36-card deck holds <see cref="_6"/> to <see cref="Ace"/>.</summary>
public enum Rank
{
    _2 = 0,
    _3 = 1,
    _4 = 2,
    _5 = 3,
    _6 = 4,
    _7 = 5,
    _8 = 6,
    _9 = 7,
    _10 = 8,
    Jack = 9,
    Queen = 10,
    King = 11,
    Ace = 12,
}
