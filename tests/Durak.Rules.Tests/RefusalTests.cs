/*
 * Tests the rules' answers to why a card may not be laid, transferred, shown or used to beat. A
 * table of cases builds small positions and asks LayRefusal, ShowRefusal or BeatRefusal; one test
 * runs the table and compares kind, play and figures. Another checks the sentences made by
 * WhyNotLay and WhyNotBeat. The last plays random games and asks the same refusal methods about
 * each legal move, so that move generation and refusals cannot drift apart unnoticed.
 */
using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// Every reason the rules give for refusing a card, each from the smallest position that shows it. Spades are
// trump; seat 0 attacks seat 1 unless told.
public sealed class RefusalTests
{
    private static Card C(string code) => Card.Parse(code);

    /// <summary>
    /// Three seats with the defender asked whether to pass the attack on. The next seat's three
    /// cards are enough for a transfer that makes two or three attacking cards, so a case about
    /// another reason is not stopped by that seat's hand; the case about too few cards passes a
    /// shorter one.
    /// </summary>
    private static GameState Transfer(string board, string defender, string next = "AH KH QH") =>
        At(["KC", defender, next], board, transfer: true, phase: Phase.Transfer);

    /// <summary>
    /// The shown trump stays in the hand and is not counted as an attack: with 9H 9D on the board
    /// the next seat needs 2 cards. A transfer by laying counts its own card, so 7H 7C and a laid
    /// 7D need 3.
    /// </summary>
    private static GameState Shown(string board, string defender = "9S 7D", string next = "AH KH", string shown = "", bool show = true) =>
        At(["KC QC", defender, next], board, transfer: true, show: show, shown: shown, phase: Phase.Transfer);

    // What a case must find: the kind, the play tried, and the figures its line names (-1: not named).
    private sealed record Case(string Name, Func<Refusal?> Refuse, RefusalKind Kind, MoveKind Play, int Other = -1, int Held = -1, int Count = -1, int Limit = -1);

    /// <summary>
    /// The delegates build their position when called, so no case sees another's state. On the
    /// board, "7H/8H" is 7H beaten by 8H and a card alone is still open. Count is the attacking
    /// cards on the board for a lay, but includes the card played for a transfer: three lying and
    /// one more give 4 against a limit of 3. In the two lays against too few cards, Limit equals
    /// the start passed in: two cards held and none used gives Held 2, Count 2, Limit 2, while a
    /// single card already spent on a beat gives Held 0, Count 1, Limit 1.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a seat that has left", () => At(["7H", "8H", ""], playing: [true, true, false]).LayRefusal(2, C("9H")), RefusalKind.NotPlaying, MoveKind.Lay),
        new("a card not in the hand", () => At(["7H", "8H"]).LayRefusal(0, C("9C")), RefusalKind.NotHeld, MoveKind.Lay),
        new("the defender opening", () => At(["7H", "8H"]).LayRefusal(1, C("8H")), RefusalKind.NotAttacker, MoveKind.Lay, Other: 0),
        new("the classic defender laying", () => At(["7H", "8H 7D"], "7C").LayRefusal(1, C("7D")), RefusalKind.DefenderLays, MoveKind.Lay),
        new("a seat that is no neighbour", () => At(["7D", "AS KS QS", "7C", "7S"], "7H/8H", throwIn: ThrowInRule.Neighbours, start: 6).LayRefusal(3, C("7S")),
            RefusalKind.NoThrowIn, MoveKind.Lay, Other: 1),
        new("a rank not on the board", () => At(["9D 7D", "AS KS QS"], "7H/8H", start: 3).LayRefusal(0, C("9D")), RefusalKind.RankNotOnBoard, MoveKind.Lay),
        new("the first bout's limit", () => At(["7D", "AS KS QS JS AH AD"], "7H 7C 7S", firstBoutLimit: 3, start: 6).LayRefusal(0, C("7D")),
            RefusalKind.FirstBoutLimit, MoveKind.Lay, Count: 3, Limit: 3),
        new("six attacking cards", () => At(["6S", "AS"], "6H/7H 6D/7D 6C/7C 8H/9H 8D/9D 8C/9C", start: 7, discard: "10H 10D").LayRefusal(0, C("6S")),
            RefusalKind.BoardFull, MoveKind.Lay, Count: 6, Limit: 6),
        new("a defender holding too few", () => At(["7D", "AS KS"], "7H 7C", start: 2).LayRefusal(0, C("7D")),
            RefusalKind.TooFewCards, MoveKind.Lay, Other: 1, Held: 2, Count: 2, Limit: 2),
        new("a defender with nothing left", () => At(["8D", ""], "7H/8H", start: 1).LayRefusal(0, C("8D")),
            RefusalKind.TooFewCards, MoveKind.Lay, Other: 1, Held: 0, Count: 1, Limit: 1),
        new("a transfer of another rank", () => Transfer("7H", "8D AS").LayRefusal(1, C("8D")), RefusalKind.NotAttackRank, MoveKind.Transfer),
        new("a transfer after a beat", () => Transfer("7H/8H 7C", "7D AS").LayRefusal(1, C("7D")), RefusalKind.BeatenInPart, MoveKind.Transfer),
        new("a transfer to a seat holding too few", () => Transfer("7H 7C", "7D AS", next: "AH KH").LayRefusal(1, C("7D")),
            RefusalKind.TooFewCards, MoveKind.Transfer, Other: 2, Held: 2, Count: 3),
        new("a transfer past the first bout's limit", () => At(["KC", "7S 8S", "AS KS QS JS"], "7H 7D 7C", transfer: true, phase: Phase.Transfer, firstBoutLimit: 3)
            .LayRefusal(1, C("7S")), RefusalKind.FirstBoutLimit, MoveKind.Transfer, Other: 2, Held: 4, Count: 4, Limit: 3),
        new("a show without the rule", () => Shown("9H", show: false).ShowRefusal(1, C("9S")), RefusalKind.NoShowRule, MoveKind.Show),
        new("a show by the attacker", () => Shown("9H").ShowRefusal(0, C("KC")), RefusalKind.NotDefender, MoveKind.Show, Other: 1),
        new("a show of a card not held", () => Shown("9H").ShowRefusal(1, C("9C")), RefusalKind.NotHeld, MoveKind.Show),
        new("a show before any attack", () => Shown("").ShowRefusal(1, C("9S")), RefusalKind.NoAttack, MoveKind.Show),
        new("a show of no trump", () => Shown("9H", defender: "9C 7D").ShowRefusal(1, C("9C")), RefusalKind.NotTrump, MoveKind.Show),
        new("a show of another rank", () => Shown("9H", defender: "10S 7D").ShowRefusal(1, C("10S")), RefusalKind.NotAttackRank, MoveKind.Show),
        new("a trump shown before", () => Shown("9H", shown: "9S").ShowRefusal(1, C("9S")), RefusalKind.ShownBefore, MoveKind.Show),
        new("a show after a beat", () => Shown("9H/10H 9D").ShowRefusal(1, C("9S")), RefusalKind.BeatenInPart, MoveKind.Show),
        new("a show to a seat holding too few", () => Shown("9H 9D", next: "AH").ShowRefusal(1, C("9S")),
            RefusalKind.TooFewCards, MoveKind.Show, Other: 2, Held: 1, Count: 2),
        new("a beat by the attacker", () => At(["8H", "9H"], "7H").BeatRefusal(0, C("8H"), C("7H")), RefusalKind.NotDefender, MoveKind.Beat, Other: 1),
        new("a beat on a card not on the board", () => At(["8H", "9H"], "7H").BeatRefusal(1, C("9H"), C("8H")), RefusalKind.NotOnBoard, MoveKind.Beat),
        new("a beat on a beaten card", () => At(["KD", "9H"], "7H/8H 8D").BeatRefusal(1, C("9H"), C("7H")), RefusalKind.AlreadyBeaten, MoveKind.Beat),
        new("a beat with a card not held", () => At(["8D", "9H"], "7H").BeatRefusal(1, C("9D"), C("7H")), RefusalKind.NotHeld, MoveKind.Beat),
        new("a lower card of the suit", () => At(["8D", "6H"], "7H").BeatRefusal(1, C("6H"), C("7H")), RefusalKind.NotHigher, MoveKind.Beat),
        new("another suit, no trump", () => At(["8D", "AD"], "7H").BeatRefusal(1, C("AD"), C("7H")), RefusalKind.OtherSuit, MoveKind.Beat),
        new("no trump on a trump", () => At(["8D", "AH"], "6S").BeatRefusal(1, C("AH"), C("6S")), RefusalKind.TrumpAttacked, MoveKind.Beat),
    ];

    /// <summary>
    /// The closing check compares the enum with the kinds the table expects, which the loop has
    /// just confirmed. A new RefusalKind therefore fails here until a case is added for it.
    /// </summary>
    [Fact]
    public void Each_reason_is_found_with_what_its_line_names()
    {
        foreach (var c in Cases)
        {
            var refusal = c.Refuse();
            // Null means the play is allowed, so it has to be ruled out before Value is read.
            Assert.True(refusal.HasValue, $"{c.Name}: allowed");
            var r = refusal.Value;
            Assert.True((c.Kind, c.Play) == (r.Kind, r.Play), $"{c.Name}: {r.Kind} {r.Play}");
            // Figures left at -1 are not compared. Zero is a real expectation, as with seat 0 as
            // the attacker or a defender holding 0 cards, so the test is for 0 or more.
            if (c.Other >= 0) Assert.True(c.Other == r.Other, $"{c.Name}: other {r.Other}");
            if (c.Held >= 0) Assert.True(c.Held == r.Held, $"{c.Name}: held {r.Held}");
            if (c.Count >= 0) Assert.True(c.Count == r.Count, $"{c.Name}: count {r.Count}");
            if (c.Limit >= 0) Assert.True(c.Limit == r.Limit, $"{c.Name}: limit {r.Limit}");
        }
        // Every kind is reached by some case.
        Assert.Empty(Enum.GetValues<RefusalKind>().Except(Cases.Select(c => c.Kind)));
    }

    [Fact]
    public void The_checkers_wording_names_the_seats_and_cards()
    {
        // The sentences are compared whole, so a change of wording, seat numbering or card codes
        // shows up here. WhyNotLay words both lays and transfers; the phase of the position
        // decides which.
        Assert.Equal("seat 0 laid 9D, a rank not on the board", At(["9D 7D", "AS KS QS"], "7H/8H", start: 3).WhyNotLay(0, C("9D")));
        // Two sevens lie on the board and the 7D would be the third, which is why two cards are
        // held against 3 attacking cards.
        Assert.Equal("seat 1 transferred with 7D to seat 2, which holds 2 cards for 3 attacking cards",
            Transfer("7H 7C", "7D AS", next: "AH KH").WhyNotLay(1, C("7D")));
        // The highest heart still fails against the lowest spade of the position, because only a
        // higher trump beats a trump.
        Assert.Equal("AH does not beat 6S with Spades trumps", At(["8D", "AH"], "6S").WhyNotBeat(1, C("AH"), C("6S")));
    }

    [Fact]
    public void No_legal_move_of_any_question_is_refused()
    {
        var moves = new Move[GameState.MaxMoves];
        RuleSet[] rulesets =
        [
            new(), new() { Transfer = true, ShowTrumpTransfer = true, FirstBoutLimit = 5 },
            new() { ThrowIn = ThrowInRule.Neighbours, DeckSize = 24 }, new() { Transfer = true, DeckSize = 52, ThrowIn = ThrowInRule.Neighbours },
        ];
        // The four rule sets take turns, 50 games each. The seat count runs from 2 up to MaxSeats:
        // with a maximum of 6, game 7 gets 2 + 7 % 5 = 4 seats. The game number also seeds the
        // deal and the policy, so the number in a failure message is enough to play that game
        // again.
        for (var game = 0; game < 200; game++)
        {
            var rules = rulesets[game % rulesets.Length];
            var state = GameState.Deal(rules, 2 + game % (rules.MaxSeats - 1), game);
            var policy = new RandomPolicy(new Random(game));
            while (!state.IsOver)
            {
                // While an attack waits to be settled no seat has a question to answer, so it is
                // resolved before the moves are asked for.
                if (state.NeedsResolve)
                {
                    state.Resolve();
                    continue;
                }
                var seat = state.QuestionSeat;
                // The buffer is reused for each question, and LegalMoves returns how many entries
                // it filled. The slice keeps out moves left over from an earlier question.
                foreach (var move in moves.AsSpan(0, state.LegalMoves(moves)))
                {
                    // A beat names its target by pair index, while BeatRefusal wants the card, so
                    // the index is looked up on the board. Moves that play no card have nothing to
                    // refuse and give null.
                    var refusal = move.Kind switch
                    {
                        MoveKind.Lay or MoveKind.Transfer => state.LayRefusal(seat, move.Card),
                        MoveKind.Show => state.ShowRefusal(seat, move.Card),
                        MoveKind.Beat => state.BeatRefusal(seat, move.Card, state.AttackCard(move.Pair)),
                        _ => null,
                    };
                    Assert.True(refusal == null, $"game {game}: {move} refused: {refusal}");
                }
                // Applied only after all moves were checked, since it changes the position they
                // were generated for.
                state.Apply(policy.Choose(new SeatView(state, seat)));
            }
        }
    }
}
