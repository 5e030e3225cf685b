namespace Durak.Game;

/// <summary>
/// Turns a game's events into short lines in the current language: "Alice attacks with 9♠", "Bob beats 9♠
/// with J♠", "Charlie transfers with 9♦ to you", "Bob takes 4 cards", "You draw 2". Lines about the watched
/// seat (the human's) are written for "you". Hear it as the game's observer, or tell it a record's events.
/// A seat with a player's own name (an online table's, from <paramref name="names"/>) is called by it.
/// </summary>
/// <remarks>
/// Every event makes a line at once except two: the cards a seat draws in a row make one line, said when
/// something else happens (or on <see cref="Flush"/>), and the roles that follow a transfer or a shown trump
/// as expected go without a line, since the transfer's line names the new defender already.
/// </remarks>
public sealed class Narrator(ITranslator texts, Action<NarratedLine> say, int you = 0, Func<int, string?>? names = null) : IGameObserver
{
    private bool[] _playing = [];
    private int _defender = -1;
    private int _pairs;
    private (int Attacker, int Defender)? _passedTo;
    private int _drawing = -1;
    private int _drawn;

    public void Started(GameState state) => Start(state.Seats, state.TrumpCard);

    /// <summary>A game begins: its seats and the card turned up under the stock.</summary>
    public void Start(int seats, Card trumpCard)
    {
        _playing = Enumerable.Repeat(true, seats).ToArray();
        (_defender, _pairs, _passedTo, _drawing, _drawn) = (-1, 0, null, -1, 0);
        Say(NarrationKind.Start, -1, "NARRATE_START", ("CARD", PlayText.Name(trumpCard)));
    }

    /// <summary>
    /// Takes the story up at a position reached without its events (a game put into a position at once): its
    /// defender, the attacking cards on the board and the seats still playing. Says nothing.
    /// </summary>
    public void TakeUp(int defender, int pairs, IReadOnlyList<bool> playing)
    {
        _playing = playing.ToArray();
        (_defender, _pairs, _passedTo, _drawing, _drawn) = (defender, pairs, null, -1, 0);
    }

    public void Roles(int attacker, int defender)
    {
        Flush();
        var passed = _passedTo == (attacker, defender);
        (_defender, _passedTo) = (defender, null);
        if (passed) return;
        About(NarrationKind.Roles, attacker, defender, "NARRATE_ROLES");
    }

    public void Laid(int seat, Card card)
    {
        Flush();
        var card1 = ("CARD", PlayText.Name(card));
        if (_pairs > 0 && seat == _defender) PassedOn(NarrationKind.Transfer, seat, "NARRATE_TRANSFER", card1);
        else if (_pairs == 0) About(NarrationKind.Attack, seat, -1, "NARRATE_ATTACK", card1);
        else About(NarrationKind.ThrowIn, seat, -1, "NARRATE_THROW_IN", card1);
        _pairs++;
    }

    public void Shown(int seat, Card card)
    {
        Flush();
        PassedOn(NarrationKind.Show, seat, "NARRATE_SHOW", ("CARD", PlayText.Name(card)));
    }

    public void Beaten(int seat, Card card, Card on)
    {
        Flush();
        About(NarrationKind.Beat, seat, -1, "NARRATE_BEAT", ("CARD", PlayText.Name(card)), ("ON", PlayText.Name(on)));
    }

    public void Taken(int seat, ReadOnlySpan<Card> cards)
    {
        Flush();
        _pairs = 0;
        About(NarrationKind.Take, seat, -1, "NARRATE_TAKE", ("N", Number(cards.Length)));
    }

    public void Discarded(ReadOnlySpan<Card> cards)
    {
        Flush();
        _pairs = 0;
        Say(NarrationKind.Discard, -1, "NARRATE_DISCARD", ("N", Number(cards.Length)));
    }

    public void Drawn(int seat, Card card)
    {
        if (seat != _drawing) Flush();
        _drawing = seat;
        _drawn++;
    }

    public void Out(int seat)
    {
        Flush();
        if (seat >= 0 && seat < _playing.Length) _playing[seat] = false;
        About(NarrationKind.Out, seat, -1, "NARRATE_OUT");
    }

    public void Ended(Outcome outcome, int seat)
    {
        Flush();
        switch (outcome)
        {
            case Outcome.Loser:
                About(NarrationKind.End, seat, -1, "NARRATE_FOOL");
                break;
            case Outcome.PlayerOut:
                About(NarrationKind.End, seat, -1, "NARRATE_GAME_OVER");
                break;
            default:
                Say(NarrationKind.End, -1, "NARRATE_NO_FOOL");
                break;
        }
    }

    /// <summary>Says the cards drawn in a row that are not told yet.</summary>
    public void Flush()
    {
        if (_drawn == 0) return;
        var seat = _drawing;
        var count = _drawn;
        (_drawing, _drawn) = (-1, 0);
        About(NarrationKind.Draw, seat, -1, "NARRATE_REFILL", ("N", Number(count)));
    }

    // The attack moves on from the defender to the next seat still playing, which the roles then confirm.
    private void PassedOn(NarrationKind kind, int seat, string term, (string, string) card)
    {
        var next = NextPlaying(seat);
        _passedTo = (seat, next);
        About(kind, seat, next, term, card);
    }

    private int NextPlaying(int seat)
    {
        for (var step = 1; step <= _playing.Length; step++)
        {
            var candidate = (seat + step) % _playing.Length;
            if (_playing[candidate]) return candidate;
        }
        return seat;
    }

    /// <summary>
    /// A line about <paramref name="seat"/> (and <paramref name="other"/>, or -1): the term as it is, or with
    /// "_YOU" when the seat is the watched one, or "_TO_YOU" when the other seat is.
    /// </summary>
    private void About(NarrationKind kind, int seat, int other, string term, params ReadOnlySpan<(string, string)> values)
    {
        var suffix = seat == you ? "_YOU" : other >= 0 && other == you ? "_TO_YOU" : "";
        Span<(string, string)> all = new (string, string)[values.Length + 2];
        values.CopyTo(all);
        all[^2] = ("SEAT", NameOf(seat));
        all[^1] = ("OTHER", other >= 0 ? NameOf(other) : "");
        Say(kind, seat, term + suffix, all);
    }

    private void Say(NarrationKind kind, int seat, string term, params ReadOnlySpan<(string, string)> values) =>
        say(new NarratedLine(Phrase.Fill(texts, term, values), kind, seat));

    private string NameOf(int seat) => seat >= 0 && seat < GameState.MaxSeats ? names?.Invoke(seat) ?? texts.Translate(PlayText.SeatTerm(seat)) : "?";

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
