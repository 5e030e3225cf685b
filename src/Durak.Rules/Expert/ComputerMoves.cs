namespace Durak.Rules;

/// <summary>The moves a computer seat weighs: the legal ones it may make at the table.</summary>
internal static class ComputerMoves
{
    /// <summary>
    /// The legal moves less those a computer seat does not make at the table (it answers the pair it is asked,
    /// takes only before it beats on a whole board, and has each card it throws in answered at once), with
    /// <paramref name="first"/>'s choice first.
    /// </summary>
    public static int Candidates(in SeatView view, Span<Move> legal, Span<Move> into, IPolicy first)
    {
        var n = view.LegalMoves(legal);
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var move = legal[i];
            var keep = view.Phase switch
            {
                Phase.Defence or Phase.LapDefence => move.Kind != MoveKind.Beat || move.Pair == view.AskedPair,
                Phase.DefenceAll => move.Kind switch
                {
                    MoveKind.Beat => move.Pair == view.FirstOpenPair(),
                    MoveKind.Take => view.BeatsInQuestion == 0,
                    _ => true,
                },
                Phase.ThrowIn => view.LaidInQuestion == 0 || move.Kind == MoveKind.Done,
                _ => true,
            };
            if (keep) into[count++] = move;
        }
        var usual = first.Choose(view);
        for (var i = 1; i < count; i++)
        {
            if (into[i] != usual) continue;
            (into[0], into[i]) = (into[i], into[0]);
            break;
        }
        return count;
    }

    /// <summary>The first seat still playing other than the view's own; -1 when there is none.</summary>
    public static int OtherPlaying(in SeatView view)
    {
        for (var seat = 0; seat < view.Seats; seat++)
            if (seat != view.Seat && view.IsPlaying(seat)) return seat;
        return -1;
    }

    public static int PlayingCount(in SeatView view)
    {
        var n = 0;
        for (var seat = 0; seat < view.Seats; seat++) if (view.IsPlaying(seat)) n++;
        return n;
    }
}
