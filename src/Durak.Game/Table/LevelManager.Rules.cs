using Durak.Engine;

namespace Durak.Game;

// The table asks the rules for every decision: what may be laid, beaten or transferred, the deal, the first
// attacker, the refill, who leaves, the result and the next roles. It hands them the table as it stands.
public sealed partial class LevelManager
{
    private readonly Card?[] _cardOf = new Card?[52];
    private GameState? _rulesState;
    private Position? _position;
    private readonly List<Durak.Rules.Card> _shownTrumps = [];

    /// <summary>The rules this table plays by: its deck, its variant and the house rules.</summary>
    public RuleSet Rules { get; private set; } = RuleSet.Classic;

    /// <summary>How well the computer seats of this table play (the setting when it opened).</summary>
    public Level Level { get; private set; } = Level.Normal;

    /// <summary>The card turned up under the stock at the deal (it is drawn last).</summary>
    public Durak.Rules.Card TrumpCard { get; private set; }

    /// <summary>The card object of a card value, if the table's deck holds it.</summary>
    public Card? FindCard(Durak.Rules.Card value) => _cardOf[value.Index];

    /// <summary>The card object of a card value.</summary>
    public Card CardOf(Durak.Rules.Card value) =>
        _cardOf[value.Index] ?? throw new InvalidOperationException($"{value} is not a card of this table");

    /// <summary>
    /// The table as the rules see it now: hands, stock, board, discard pile, seats still playing, the attack's
    /// roles and the defender's hand at the start of its defence, and what the round loop knows of the round;
    /// the open question is the given one.
    /// </summary>
    public GameState RulesState(Phase phase = Phase.Attack, int? questionSeat = null, int? askedPair = null,
        int laidInQuestion = 0, int beatsInQuestion = 0)
    {
        var seats = AllPlayers.Count;
        var position = _position;
        if (position == null || position.Hands.Count != seats || position.Rules != Rules)
        {
            position = _position = new Position
            {
                Rules = Rules,
                Trump = Trump,
                Hands = Enumerable.Range(0, seats).Select(_ => new List<Durak.Rules.Card>()).ToArray(),
                Stock = new List<Durak.Rules.Card>(),
                Discard = new List<Durak.Rules.Card>(),
                Board = new List<(Durak.Rules.Card, Durak.Rules.Card)>(),
                Playing = new bool[seats],
                AutoResolve = false,
            };
            _rulesState = null;
        }
        for (var seat = 0; seat < seats; seat++)
        {
            var hand = (List<Durak.Rules.Card>)position.Hands[seat];
            hand.Clear();
            foreach (var card in AllPlayers[seat].AllCards) hand.Add(card.Value);
            ((bool[])position.Playing!)[seat] = false;
        }
        foreach (var entry in TupleAllPlayers) ((bool[])position.Playing!)[(int)entry.PlayerType] = true;
        Fill((List<Durak.Rules.Card>)position.Stock, CardsDeck);
        var discard = (List<Durak.Rules.Card>)position.Discard;
        discard.Clear();
        if (BeatedCards != null)
            foreach (var child in BeatedCards.Transform.Children)
                if (child.GameObject.GetComponent<Card>() is { } card) discard.Add(card.Value);
        var board = (List<(Durak.Rules.Card, Durak.Rules.Card)>)position.Board;
        board.Clear();
        foreach (var pair in AllPlayingCards) board.Add((pair.AttackingCard.Value, pair.BeatingCard?.Value ?? Durak.Rules.Card.None));
        var attacker = (int)MovePlayerType;
        var state = _rulesState ??= new GameState(Rules, seats) { AutoResolve = false };
        state.Load(position with
        {
            Trump = Trump,
            TrumpCard = TrumpCard,
            Attacker = attacker,
            DefenderStartHand = AllPlayers[NextSeatOf(attacker)].OnStartTurnCardCount,
            Phase = phase,
            QuestionSeat = questionSeat,
            AskedPair = askedPair,
            LaidInQuestion = laidInQuestion,
            BeatsInQuestion = beatsInQuestion,
            DefendedThisRound = DefendedThisRound,
            Lap = phase is Phase.ThrowIn or Phase.LapDefence ? Lap : null,
            ShownTrumps = _shownTrumps,
        });
        return state;

        int NextSeatOf(int seat)
        {
            for (var step = 1; step <= seats; step++)
            {
                var candidate = (seat + step) % seats;
                if (((bool[])position.Playing!)[candidate]) return candidate;
            }
            return seat;
        }
    }

    private static void Fill(List<Durak.Rules.Card> into, List<Card> cards)
    {
        into.Clear();
        foreach (var card in cards) into.Add(card.Value);
    }

    /// <summary>What <paramref name="seat"/> sees of the table now, the open question being <paramref name="phase"/>.</summary>
    public SeatView ViewOf(AbstractPlayer seat, Phase phase) =>
        new(RulesState(phase, (int)seat.PlayerType), (int)seat.PlayerType);

    /// <summary>May <paramref name="seat"/>, defending, pass the attack on by showing <paramref name="card"/> now?</summary>
    public bool CheckShowTrump(Card card, AbstractPlayer seat)
    {
        if (!Rules.ShowTrumpTransfer || !seat.AllCards.Contains(card)) return false;
        var state = RulesState();
        return (int)seat.PlayerType == state.Defender && state.MayShow(card.Value);
    }

    /// <summary>The card of the seat's hand it may show to pass the attack on, if any.</summary>
    public Card? ShowableTrump(AbstractPlayer seat) =>
        Rules.ShowTrumpTransfer ? seat.AllCards.FirstOrDefault(card => CheckShowTrump(card, seat)) : null;

    /// <summary>
    /// The defender passes the attack on by showing a trump of its rank: every seat sees it and it goes back
    /// into the hand; the round then moves the roles on as for a laid transfer.
    /// </summary>
    public void ShowTrump(Card card, AbstractPlayer seat)
    {
        _shownTrumps.Add(card.Value);
        Log.Info($"{seat.PlayerType} shows {card.Rank} {card.Suit}");
        seat.RevealShownTrump(card);
        RaiseEvent(new TrumpShown(seat.PlayerType, card));
    }
}
