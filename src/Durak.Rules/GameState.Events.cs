namespace Durak.Rules;

// The same rules, asked event by event instead of question by question: what a record checker and the
// table's own checks need, since a record holds what was laid and beaten but not every pass.
public sealed partial class GameState
{
    /// <summary>Why <paramref name="seat"/> may not lay <paramref name="card"/> now, or null if it may (a transfer included).</summary>
    public string? WhyNotLay(int seat, Card card)
    {
        if (seat < 0 || seat >= Seats || !_playing[seat]) return $"seat {seat} is not playing";
        if (!_hands[seat].Contains(card)) return $"seat {seat} does not hold {card}";
        if (_pairs == 0) return seat == Attacker ? null : $"seat {seat} opened the attack of seat {Attacker}";
        if (seat == Defender)
        {
            if (!Rules.Transfer) return $"the defender laid {card}";
            if (MayTransfer(card)) return null;
            if (card.Rank != _attack[0].Rank || BeatenPairs() > 0) return $"seat {seat} transferred with {card}, which is not the attack's rank on an unbeaten board";
            return $"seat {seat} transferred with {card} to seat {Next(Defender)}, which holds {_hands[Next(Defender)].Count} cards for {_pairs + 1} attacking cards";
        }
        if (!MayThrowIn(seat)) return $"seat {seat} may not throw in to seat {Defender}";
        if (!IsRankOnBoard(card.Rank)) return $"seat {seat} laid {card}, a rank not on the board";
        if (_pairs >= PairLimit) return $"seat {seat} laid {card} onto {_pairs} attacking cards, the limit";
        if (_hands[Defender].Count == 0 || _pairs >= DefenderStartHand)
            return $"seat {seat} laid {card}: the defender began with {DefenderStartHand} cards and faces {_pairs} already";
        return null;
    }

    /// <summary>Why <paramref name="seat"/> may not pass the attack on by showing <paramref name="card"/>, or null if it may.</summary>
    public string? WhyNotShow(int seat, Card card)
    {
        if (!Rules.Transfer || !Rules.ShowTrumpTransfer) return $"seat {seat} showed {card}, but these rules have no transfer by showing a trump";
        if (seat != Defender) return $"seat {seat} showed {card}, but seat {Defender} defends";
        if (!_hands[seat].Contains(card)) return $"seat {seat} does not hold {card}";
        if (_pairs == 0) return $"seat {seat} showed {card} before any attack";
        if (card.Suit != Trump) return $"seat {seat} showed {card}, which is no trump ({Trump} are)";
        if (card.Rank != _attack[0].Rank) return $"seat {seat} showed {card}, which is not the attack's rank";
        if (WasShown(card)) return $"seat {seat} showed {card}, which was shown before";
        if (BeatenPairs() > 0) return $"seat {seat} showed {card} on a board already beaten in part";
        var next = Next(Defender);
        if (_hands[next].Count < _pairs) return $"seat {seat} showed {card} to pass on to seat {next}, which holds {_hands[next].Count} cards for {_pairs} attacking cards";
        return null;
    }

    /// <summary>Why the defender may not beat <paramref name="on"/> with <paramref name="card"/>, or null if it may.</summary>
    public string? WhyNotBeat(int seat, Card card, Card on)
    {
        if (seat != Defender) return $"seat {seat} beat a card, but seat {Defender} defends";
        var pair = PairOf(on);
        if (pair < 0) return $"{on} is not an attacking card on the board";
        if (!_beat[pair].IsNone) return $"{on} is already beaten by {_beat[pair]}";
        if (!_hands[seat].Contains(card)) return $"seat {seat} does not hold {card}";
        if (!CanBeat(on, card)) return $"{card} does not beat {on} with {Trump} trumps";
        return null;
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
