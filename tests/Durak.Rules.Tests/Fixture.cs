/*
 * Turns short strings into cards and whole positions, and cards back into strings, so that a test
 * can state and compare them as text. At builds a state through GameState.FromPosition with no
 * deal or play; Legal lists a state's moves, and Recorded captures events from a game that its
 * caller starts.
 */
namespace Durak.Rules.Tests;

/// <summary>Positions written as card codes: hands "7H 8D", a board "7H/8H 9D" (7H beaten by 8H, 9D open).</summary>
internal static class Fixture
{
    /// <summary>
    /// Empty entries are dropped, so "" gives an empty array, which is how At's defaults mean no
    /// stock or discard.
    /// </summary>
    public static Card[] Cards(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card.Parse).ToArray();

    public static string Codes(ReadOnlySpan<Card> cards) => string.Join(" ", cards.ToArray());

    public static GameState At(string[] hands, string board = "", string stock = "", int attacker = 0,
        bool transfer = false, Suit trump = Suit.Spades, Phase phase = Phase.Attack, int? start = null, int deck = 36,
        int? firstBoutLimit = null, ThrowInRule throwIn = ThrowInRule.All, bool[]? playing = null, string discard = "", int watched = 0,
        int? question = null, bool show = false, string shown = "")
    {
        // An entry without a slash, such as "9D", splits into one part and gets Card.None as its
        // beater, marking it open.
        var pairs = board.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('/'))
            .Select(p => (Card.Parse(p[0]), p.Length > 1 ? Card.Parse(p[1]) : Card.None))
            .ToList();
        return GameState.FromPosition(new Position
        {
            Rules = new RuleSet { Transfer = transfer, DeckSize = deck, FirstBoutLimit = firstBoutLimit, ThrowIn = throwIn, ShowTrumpTransfer = show },
            Trump = trump,
            Hands = hands.Select(h => (IReadOnlyList<Card>)Cards(h)).ToList(),
            Board = pairs,
            Stock = Cards(stock),
            Discard = Cards(discard),
            ShownTrumps = Cards(shown),
            Attacker = attacker,
            DefenderStartHand = start,
            Phase = phase,
            QuestionSeat = question,
            Playing = playing,
            WatchedSeat = watched,
        });
    }

    public static List<Move> Legal(GameState state)
    {
        var moves = new Move[GameState.MaxMoves];
        // LegalMoves fills the buffer and returns its count before Take reads it, so unused slots
        // are cut off.
        return moves.Take(state.LegalMoves(moves)).ToList();
    }

    /// <summary>Every event of a game as the record's lines.</summary>
    public static (GameState State, StringWriter Record) Recorded(Func<IGameObserver, GameState> start)
    {
        var record = new StringWriter();
        var writer = new RecordWriter(record, () => 1);
        // The writer is returned live: events reported to it later still reach the record.
        return (start(writer), record);
    }
}
