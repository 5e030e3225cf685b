using Durak.Rules;

namespace Durak.Online;

/// <summary>
/// The game played along on this side, from what one seat is told: a <see cref="GameState"/> dealt with
/// this seat's hand as it is and every card it has not seen put somewhere it might be, then moved by each
/// seat's answer as the server tells it. A card the real game shows where the guess had another (a card
/// another seat plays, one this seat draws) changes places with it, both unseen till then. So the rules run
/// here as on the server: this seat's questions come out the same, moves in the same order, and a window
/// can run its round on <see cref="State"/>, every other seat answering from the server's events.
/// Numbered from its own seat (<paramref name="fromOwnSeat"/>), the copy puts this seat at 0, as the window
/// seats its player, and the seat after it at 1; the refills still begin where the table's own count does.
/// </summary>
public sealed class TableMirror(int seat, bool fromOwnSeat = false)
{
    private readonly Move[] _moves = new Move[GameState.MaxMoves];
    private readonly List<Card> _hand = [];
    private TableEvent? _start;
    private SeatGuess? _guess;

    public int Seat { get; } = seat;

    /// <summary>This seat's number in <see cref="State"/>.</summary>
    public int LocalSeat => fromOwnSeat ? 0 : Seat;

    private int _players;

    /// <summary>A seat of the table's numbering in <see cref="State"/>'s.</summary>
    public int ToLocal(int tableSeat) => fromOwnSeat && _players > 0 ? (tableSeat - Seat + _players) % _players : tableSeat;

    /// <summary>A seat of <see cref="State"/>'s numbering in the table's.</summary>
    public int ToTable(int localSeat) => fromOwnSeat && _players > 0 ? (localSeat + Seat) % _players : localSeat;

    /// <summary>The game as played along; null before the first roles are told.</summary>
    public GameState? State { get; private set; }

    /// <summary>What this seat remembers of the game, as the server's questions carry it.</summary>
    public SeatMemory Memory { get; } = new(fromOwnSeat ? 0 : seat);

    /// <summary>A card this seat drew had to be put right after the draw (the copy showed another for a moment).</summary>
    public bool DrewOther { get; private set; }

    /// <summary>Why the game played here left the server's, or null while they agree.</summary>
    public string? Broken { get; private set; }

    /// <summary>
    /// Follows a batch of events. Its draws are known before the answer that makes them is played, so the
    /// stock is set right first: the copy never shows this seat a card it did not draw.
    /// </summary>
    public void Follow(EventsMessage events) => FollowAll(events.Events);

    private List<Card>? _drawsAhead;

    private void FollowAll(IReadOnlyList<TableEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].E == "answer")
            {
                _drawsAhead = [];
                for (var j = i + 1; j < events.Count && events[j].E != "answer"; j++)
                    if (events[j] is { E: "draw", Card: { } drawn } && events[j].Seat == Seat && Card.TryParse(drawn, out var card)) _drawsAhead.Add(card);
            }
            Follow(events[i]);
        }
    }

    /// <summary>Starts over from the table as the server sees it: every event since the start, played again.</summary>
    public void Reset(TableMessage table)
    {
        (State, _start, Broken) = (null, null, null);
        _hand.Clear();
        FollowAll(table.History ?? []);
    }

    public void Follow(TableEvent e)
    {
        if (Broken != null) return;
        try
        {
            switch (e.E)
            {
                case "start":
                    (_start, State, _players) = (e, null, e.Hands?.Count ?? 0);
                    _hand.Clear();
                    _hand.AddRange((e.Hand ?? []).Select(Card.Parse));
                    break;
                case "roles" when State == null && _start != null:
                    State = Deal(_start, ToLocal(e.Attacker ?? 0));
                    break;
                case "answer":
                    Answer(e);
                    break;
                case "draw" when e.Seat == Seat && State != null:
                    // Set right before the answer was played (a single event followed alone is set right here).
                    var card = Card.Parse(e.Card!);
                    _hand.Add(card);
                    var here = State.Hand(LocalSeat);
                    if (_hand.Count > here.Length) Break($"seat {Seat} drew {card}, but the stock here had no card for it");
                    else if (here[_hand.Count - 1] != card)
                    {
                        DrewOther = true;
                        if (!State.Exchange(card, here[_hand.Count - 1])) Break($"{card} was drawn, but it lies open here");
                    }
                    break;
                case "attack" or "beat" when e.Seat == Seat:
                    _hand.Remove(Card.Parse(e.Card!));
                    break;
                case "take" when e.Seat == Seat:
                    _hand.AddRange(e.Cards!.Select(Card.Parse));
                    break;
            }
        }
        catch (FormatException ex)
        {
            Break($"an event that does not read: {ex.Message}");
        }
    }

    /// <summary>Is this the question the server asks, byte for byte as the seat protocol writes it?</summary>
    public bool Asks(QuestionMessage question)
    {
        if (State == null || Broken != null || State.IsOver || State.QuestionSeat != LocalSeat) return false;
        var n = State.LegalMoves(_moves);
        if (fromOwnSeat) return n == question.Question.GetProperty("moves").GetArrayLength() && question.Question.GetProperty("moves").EnumerateArray()
            .Select((m, i) => Offered(_moves[i]) == m.GetRawText()).All(same => same);
        var here = SeatQuestion.Write(0, new SeatView(State, Seat), Memory, _moves.AsSpan(0, n));
        return here.AsSpan().TrimEnd((byte)'\n').SequenceEqual(System.Text.Encoding.UTF8.GetBytes(question.Question.GetRawText()));
    }

    // A move as the seat protocol offers it.
    private static string Offered(Move move) =>
        "{\"kind\":\"" + SeatQuestion.KindName(move.Kind) + "\"" + (move.Card.IsNone ? "" : ",\"card\":\"" + move.Card.Code + "\"") +
        (move.Kind == MoveKind.Beat ? ",\"pair\":" + move.Pair.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + "}";

    private void Answer(TableEvent e)
    {
        var state = State ?? throw new FormatException("an answer before the deal");
        var seat = ToLocal(e.Seat ?? -1);
        if (seat != state.QuestionSeat) Break($"seat {e.Seat} answered, but the question here is seat {ToTable(state.QuestionSeat)}'s");
        var move = MoveOf(e);
        var guess = _guess!;
        // A card from an unseen place: in the guess another of that seat's unseen cards lay there.
        if (Broken == null && !guess.Bring(seat, move.Card)) Break(guess.Broken!);
        if (Broken != null) return;
        if (!state.IsLegal(move))
        {
            Break($"seat {seat}'s {move} is not legal here");
            return;
        }
        state.Apply(move);
        if (_drawsAhead is { Count: > 0 } draws && !guess.Order(draws)) Break(guess.Broken!);
        _drawsAhead = null;
        while (state.NeedsResolve) state.Resolve();
    }

    /// <summary>The move an answer event names.</summary>
    public static Move MoveOf(TableEvent answer)
    {
        var card = answer.Card is { } code ? Card.Parse(code) : Card.None;
        return answer.Kind switch
        {
            "lay" => Move.Lay(card),
            "transfer" => Move.TransferWith(card),
            "show" => Move.Show(card),
            "beat" => Move.Beat(answer.Pair ?? -1, card),
            "take" => Move.Take,
            "pass" => Move.Pass,
            "done" => Move.Done,
            _ => throw new FormatException($"no move \"{answer.Kind}\""),
        };
    }

    /// <summary>The deal as this seat sees it: its own hand, the turned trump card, the rest of the deck anywhere unseen.</summary>
    private GameState Deal(TableEvent start, int attacker)
    {
        RuleSet.TryParseThrowIn(start.ThrowIn ?? "all", out var throwIn);
        var rules = new RuleSet
        {
            FirstBoutLimit = start.FirstBoutLimit,
            ThrowIn = throwIn,
            ShowTrumpTransfer = start.ShowTrumpTransfer == true,
        }.ForTable(start.Deck ?? 36, start.Transfer == true);
        var counts = start.Hands ?? throw new FormatException("a start without hand sizes");
        var trumpCard = Card.Parse(start.TrumpCard!);
        var unseen = new Queue<Card>(rules.NewDeck().Where(c => !_hand.Contains(c) && c != trumpCard));
        var stock = start.Stock ?? 0;
        var hands = new List<IReadOnlyList<Card>>();
        for (var local = 0; local < counts.Count; local++)
        {
            var s = ToTable(local);
            if (s == Seat)
            {
                hands.Add([.. _hand]);
                continue;
            }
            var hand = new List<Card>();
            // With the whole deck dealt the turned card went to the table's last seat, last.
            var turnedHere = stock == 0 && s == counts.Count - 1;
            for (var i = 0; i < counts[s] - (turnedHere ? 1 : 0); i++) hand.Add(unseen.Dequeue());
            if (turnedHere) hand.Add(trumpCard);
            hands.Add(hand);
        }
        List<Card> pile = stock > 0 ? [trumpCard, .. unseen] : [];
        var state = GameState.FromPosition(new Position
        {
            Rules = rules,
            Trump = trumpCard.Suit,
            TrumpCard = trumpCard,
            Hands = hands,
            Stock = pile,
            Attacker = attacker,
            WatchedSeat = -1,
            FirstSeat = ToLocal(0),
            // Settled here after the draws are set right: see Answer.
            AutoResolve = false,
        });
        _guess = new SeatGuess(state, Memory, LocalSeat);
        Memory.Begin(trumpCard, pile.Count);
        if (pile.Count == 0 && ToLocal(counts.Count - 1) != LocalSeat) Memory.Took(ToLocal(counts.Count - 1), [trumpCard]);
        state.Observer = Memory.Feed;
        return state;
    }

    private void Break(string why) => Broken ??= why;
}
