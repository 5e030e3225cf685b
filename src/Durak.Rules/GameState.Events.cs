namespace Durak.Rules;

// The same rules, asked event by event instead of question by question: what a record checker and the
// table's own checks need, since a record holds what was laid and beaten but not every pass.
public sealed partial class GameState
{
    /// <summary>Why <paramref name="seat"/> may not lay <paramref name="card"/> now, or null if it may (a transfer included).</summary>
    public string? WhyNotLay(int seat, Card card) => LayRefusal(seat, card)?.ToString();

    /// <summary>Why <paramref name="seat"/> may not pass the attack on by showing <paramref name="card"/>, or null if it may.</summary>
    public string? WhyNotShow(int seat, Card card) => ShowRefusal(seat, card)?.ToString();

    /// <summary>Why the defender may not beat <paramref name="on"/> with <paramref name="card"/>, or null if it may.</summary>
    public string? WhyNotBeat(int seat, Card card, Card on) => BeatRefusal(seat, card, on)?.ToString();

    /// <summary>
    /// Why <paramref name="seat"/> may not lay <paramref name="card"/> now (open, add, throw in, or transfer as the
    /// defender), whatever question is open; null if it may.
    /// </summary>
    public Refusal? LayRefusal(int seat, Card card)
    {
        var play = _pairs > 0 && seat == Defender && Rules.Transfer ? MoveKind.Transfer : MoveKind.Lay;
        Refusal Refuse(RefusalKind kind) => new(kind, play, seat, card) { Trump = Trump };
        if (seat < 0 || seat >= Seats || !IsPlaying(seat)) return Refuse(RefusalKind.NotPlaying);
        if (!_hands[seat].Contains(card)) return Refuse(RefusalKind.NotHeld);
        if (_pairs == 0) return seat == Attacker ? null : Refuse(RefusalKind.NotAttacker) with { Other = Attacker };
        if (seat == Defender)
        {
            if (!Rules.Transfer) return Refuse(RefusalKind.DefenderLays);
            if (MayTransfer(card)) return null;
            if (card.Rank != _attack[0].Rank) return Refuse(RefusalKind.NotAttackRank);
            if (BeatenPairs() > 0) return Refuse(RefusalKind.BeatenInPart);
            var next = Next(Defender);
            var kind = _pairs + 1 <= PairLimit ? RefusalKind.TooFewCards : LimitKind();
            return Refuse(kind) with { Other = next, Held = _hands[next].Count, Count = _pairs + 1, Limit = PairLimit };
        }
        if (!MayThrowIn(seat)) return Refuse(RefusalKind.NoThrowIn) with { Other = Defender };
        if (!IsRankOnBoard(card.Rank)) return Refuse(RefusalKind.RankNotOnBoard);
        if (_pairs >= PairLimit) return Refuse(LimitKind()) with { Count = _pairs, Limit = PairLimit };
        if (_hands[Defender].Count == 0 || _pairs >= DefenderStartHand)
            return Refuse(RefusalKind.TooFewCards) with { Other = Defender, Held = _hands[Defender].Count, Count = _pairs, Limit = DefenderStartHand };
        return null;
    }

    private RefusalKind LimitKind() => PairLimit < RuleSet.MaxPairs ? RefusalKind.FirstBoutLimit : RefusalKind.BoardFull;

    /// <summary>Why <paramref name="seat"/> may not pass the attack on by showing <paramref name="card"/>; null if it may.</summary>
    public Refusal? ShowRefusal(int seat, Card card)
    {
        Refusal Refuse(RefusalKind kind) => new(kind, MoveKind.Show, seat, card) { Trump = Trump };
        if (!Rules.Transfer || !Rules.ShowTrumpTransfer) return Refuse(RefusalKind.NoShowRule);
        if (seat != Defender) return Refuse(RefusalKind.NotDefender) with { Other = Defender };
        if (!_hands[seat].Contains(card)) return Refuse(RefusalKind.NotHeld);
        if (_pairs == 0) return Refuse(RefusalKind.NoAttack);
        if (card.Suit != Trump) return Refuse(RefusalKind.NotTrump);
        if (card.Rank != _attack[0].Rank) return Refuse(RefusalKind.NotAttackRank);
        if (WasShown(card)) return Refuse(RefusalKind.ShownBefore);
        if (BeatenPairs() > 0) return Refuse(RefusalKind.BeatenInPart);
        var next = Next(Defender);
        if (_hands[next].Count < _pairs) return Refuse(RefusalKind.TooFewCards) with { Other = next, Held = _hands[next].Count, Count = _pairs };
        return null;
    }

    /// <summary>Why <paramref name="seat"/> may not beat <paramref name="on"/> with <paramref name="card"/>; null if it may.</summary>
    public Refusal? BeatRefusal(int seat, Card card, Card on)
    {
        Refusal Refuse(RefusalKind kind) => new(kind, MoveKind.Beat, seat, card) { On = on, Trump = Trump };
        if (seat != Defender) return Refuse(RefusalKind.NotDefender) with { Other = Defender };
        var pair = PairOf(on);
        if (pair < 0) return Refuse(RefusalKind.NotOnBoard);
        if (!_beat[pair].IsNone) return Refuse(RefusalKind.AlreadyBeaten) with { By = _beat[pair] };
        if (!_hands[seat].Contains(card)) return Refuse(RefusalKind.NotHeld);
        if (CanBeat(on, card)) return null;
        if (card.Suit == on.Suit) return Refuse(RefusalKind.NotHigher);
        return Refuse(on.Suit == Trump ? RefusalKind.TrumpAttacked : RefusalKind.OtherSuit);
    }

    /// <summary>Lays a card checked by <see cref="WhyNotLay"/>: a transfer by the defender, otherwise an attacking card.</summary>
    internal void PlaceLaid(int seat, Card card)
    {
        var transfer = _pairs > 0 && seat == Defender;
        LayCard(seat, card);
        if (transfer) Phase = Phase.PassOn;
        else Phase = Phase.Attack;
    }

    /// <summary>A trump shown as checked by <see cref="WhyNotShow"/>: the roles are to move on.</summary>
    internal void PlaceShown(int seat, Card card)
    {
        ShowTrump(seat, card);
        Phase = Phase.PassOn;
    }

    internal void PlaceBeaten(Card card, Card on) => BeatCardOn(PairOf(on), card);

    /// <summary>Marks the attack as ended, so that <see cref="Resolve"/> settles it.</summary>
    internal void EndAttackHere() => Phase = Phase.EndOfAttack;
}
