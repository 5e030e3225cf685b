namespace Durak.Game;

/// <summary>
/// The player's line for a card the rules refuse: "Only ranks already on the table can be thrown in", "The
/// first bout takes at most 5 cards", "Bob holds only 2 cards: no more can be added", "9♣ does not beat 10♣".
/// The refused play is the reader's own; the seat a line names is another.
/// </summary>
public static class RefusalLines
{
    /// <param name="names">A seat's player's own name (an online table's), else null for the seat's name.</param>
    public static string Line(ITranslator texts, Refusal refusal, Func<int, string?>? names = null)
    {
        var (term, n) = TermOf(refusal);
        return Phrase.Fill(texts, term,
            ("CARD", PlayText.Name(refusal.Card)),
            ("ON", refusal.On.IsNone ? "" : PlayText.Name(refusal.On)),
            ("SEAT", refusal.Other >= 0 ? names?.Invoke(refusal.Other) ?? texts.Translate(PlayText.SeatTerm(refusal.Other)) : ""),
            ("N", Number(n)),
            ("COUNT", Number(refusal.Count)));
    }

    /// <summary>The line's term, and the number its $N stands for.</summary>
    public static (string Term, int N) TermOf(Refusal refusal) => (refusal.Kind, refusal.Play) switch
    {
        (RefusalKind.NotPlaying, _) => ("REFUSE_NOT_PLAYING", 0),
        (RefusalKind.NotHeld, _) => ("REFUSE_NOT_HELD", 0),
        (RefusalKind.NotAttacker, _) => ("REFUSE_NOT_ATTACKER", 0),
        (RefusalKind.DefenderLays, _) => ("REFUSE_DEFENDER_LAYS", 0),
        (RefusalKind.NoThrowIn, _) => ("REFUSE_NO_THROW_IN", 0),
        (RefusalKind.RankNotOnBoard, _) => ("REFUSE_RANK", 0),
        (RefusalKind.FirstBoutLimit, _) => ("REFUSE_FIRST_BOUT", refusal.Limit),
        (RefusalKind.BoardFull, _) => ("REFUSE_BOARD_FULL", refusal.Limit),
        (RefusalKind.TooFewCards, MoveKind.Lay) when refusal.Held == 0 => ("REFUSE_NONE_LEFT", 0),
        (RefusalKind.TooFewCards, MoveKind.Lay) => ("REFUSE_TOO_FEW", refusal.Held),
        (RefusalKind.TooFewCards, _) => ("REFUSE_PASS_TOO_FEW", refusal.Held),
        (RefusalKind.NotAttackRank, MoveKind.Show) => ("REFUSE_SHOW_RANK", 0),
        (RefusalKind.NotAttackRank, _) => ("REFUSE_TRANSFER_RANK", 0),
        (RefusalKind.BeatenInPart, _) => ("REFUSE_BEATEN_IN_PART", 0),
        (RefusalKind.NoShowRule, _) => ("REFUSE_NO_SHOW_RULE", 0),
        (RefusalKind.NoAttack, _) => ("REFUSE_NO_ATTACK", 0),
        (RefusalKind.NotTrump, _) => ("REFUSE_NOT_TRUMP", 0),
        (RefusalKind.ShownBefore, _) => ("REFUSE_SHOWN_BEFORE", 0),
        (RefusalKind.NotDefender, MoveKind.Show) => ("REFUSE_NOT_DEFENDER_SHOW", 0),
        (RefusalKind.NotDefender, _) => ("REFUSE_NOT_DEFENDER_BEAT", 0),
        (RefusalKind.NotOnBoard, _) => ("REFUSE_NOT_ON_BOARD", 0),
        (RefusalKind.AlreadyBeaten, _) => ("REFUSE_ALREADY_BEATEN", 0),
        (RefusalKind.NotHigher, _) => ("REFUSE_NOT_HIGHER", 0),
        (RefusalKind.OtherSuit, _) => ("REFUSE_OTHER_SUIT", 0),
        _ => ("REFUSE_TRUMP_ATTACKED", 0),
    };

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
