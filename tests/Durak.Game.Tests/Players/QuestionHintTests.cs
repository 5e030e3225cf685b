/*
 * Checks the hint line that tells the player whose question is open and what it asks. Tests put a
 * question to the human or to a computer seat, step a frame so the text can follow, and compare it
 * with the string that Line builds from a localized term and the seats' names. The human's own
 * question is shown in gold, a computer's in cream, and the line is hidden when nobody is being
 * asked.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class QuestionHintTests : HumanSeatTest
{
    private Text Hint => Host.FindObject("QuestionHint")!.GetComponent<Text>()!;

    /// <summary>
    /// Null stands for a disabled text, so a test can tell a hidden line from a blank one.
    /// </summary>
    private string? Shown => Hint.Enabled ? Hint.Value : null;

    /// <summary>
    /// Looks the term up at each call, so the expected text follows a change of language. A seat
    /// left null removes its placeholder, because Replace treats a null replacement as nothing.
    /// </summary>
    private static string Line(string term, PlayerType? seat = null, PlayerType? other = null) =>
        LocalizationService.T(term).Replace("$SEAT", seat?.ToDisplayedName()).Replace("$OTHER", other?.ToDisplayedName());

    [Fact]
    public void The_hint_says_what_the_humans_question_asks_naming_the_other_seat_and_goes_when_it_is_answered()
    {
        Open(PlayerType.LocalPlayer, [["7H", "7D", "KS"], ["8H", "9C", "10C"]]);
        Assert.Null(Shown);

        Put(Phase.Attack);
        Host.Step();
        Assert.Equal(Line("HINT_YOUR_ATTACK", PlayerType.AI0), Shown);
        Assert.Equal(UiKit.Gold, Hint.Color);
        Drop("7H", Felt);
        Assert.Single(Answers);
        Host.Step();
        Assert.Equal(Line("TURN_DEFENDS_YOU", PlayerType.AI0), Shown); // the defender has the question now

        Put(Phase.Attack, board: "7H/8H");
        Host.Step();
        Assert.Equal(Line("HINT_THROW_IN"), Shown);
        PressPass();
        Assert.Equal(Move.Pass, Answers[^1]);

        // The defender gives up: the attacker may add cards for it.
        Put(Phase.AddForTaker, board: "7H");
        Host.Step();
        Assert.Equal(Line("HINT_ADD_FOR_TAKER", PlayerType.AI0), Shown);

        // The language changes while the question stays open, so the line has to be rebuilt
        // without a new question to prompt it.
        LocalizationService.Current.SetLanguage("RU");
        Host.Step();
        Assert.Equal(Line("HINT_ADD_FOR_TAKER", PlayerType.AI0), Shown);
        PressPass();
        Host.Step();
        Assert.Null(Shown);
    }

    [Theory]
    [InlineData(false, "HINT_YOUR_DEFENCE")]
    [InlineData(true, "HINT_TRANSFER")]
    public void A_defending_human_is_told_whom_it_defends_against_and_whether_a_transfer_is_open(bool transfer, string term)
    {
        // 7D is what makes a transfer possible: it shares the rank of 7H, and the attacker still
        // holds two cards for the two sevens. Without the rule the same hands give a plain
        // defence.
        Open(PlayerType.AI0, [["8H", "7D", "KS"], ["7H", "9C", "10C"]], transfer: transfer);
        Put(transfer ? Phase.Transfer : Phase.Defence, board: "7H");
        Host.Step();
        Assert.Equal(Line(term, PlayerType.AI0), Shown);
        Host.StepFor(1.1f); // the pass button comes a second later while a computer attacks
        PressPass();
        Assert.Equal(transfer ? Move.Pass : Move.Take, Answers[^1]);
    }

    [Theory]
    [InlineData(false, "HINT_THROW_IN")]
    [InlineData(true, "HINT_ADD_FOR_TAKER")]
    public void In_a_throw_in_lap_the_hint_says_whether_the_defender_has_given_up_not_what_the_board_looks_like(bool gaveUp, string term)
    {
        // Alice attacks Bob, who beat her seven; the human throws in a seven that nobody has answered yet.
        Open(PlayerType.AI0, [["7D", "7C", "KS"], ["7H", "KH"], ["8H", "QD", "QC", "QH"]], players: 3);
        // Both rows end with the board 7H/8H 7D, one card open, so only DefenderGaveUp can decide
        // between the two lines.
        Put(Phase.ThrowIn, board: "7H/8H", lap: new ThrowInLap(0, DefenderGaveUp: gaveUp));
        Drop("7D", Felt);
        Host.Step();
        Assert.Equal(Phase.ThrowIn, Controller.OpenPhase); // the classic question stays open for more
        Assert.Equal(gaveUp ? Line(term, PlayerType.AI1) : Line(term), Shown);
    }

    /// <summary>
    /// The defender sits after the attacker. With three players and AI1 (seat 2) attacking, that is
    /// seat 0, the human, so the term ends in _YOU and names no other seat; with four players and
    /// AI0 attacking it is AI1, who is named.
    /// </summary>
    public static TheoryData<int, PlayerType, PlayerType, Phase, bool, string, PlayerType?, PlayerType?> ComputerQuestions() => new()
    {
        // players, attacker, asked seat, phase, defender gave up: the line and the seats it names
        { 3, PlayerType.AI0, PlayerType.AI0, Phase.Attack, false, "TURN_ATTACKS", PlayerType.AI0, PlayerType.AI1 },
        { 2, PlayerType.AI0, PlayerType.AI0, Phase.Attack, false, "TURN_ATTACKS_YOU", PlayerType.AI0, null },
        { 3, PlayerType.AI0, PlayerType.AI1, Phase.Defence, false, "TURN_DEFENDS", PlayerType.AI1, PlayerType.AI0 },
        { 2, PlayerType.LocalPlayer, PlayerType.AI0, Phase.Transfer, false, "TURN_DEFENDS_YOU", PlayerType.AI0, null },
        { 4, PlayerType.AI0, PlayerType.AI2, Phase.ThrowIn, false, "TURN_THROWS_IN", PlayerType.AI2, null },
        { 4, PlayerType.AI0, PlayerType.AI2, Phase.ThrowIn, true, "TURN_ADDS", PlayerType.AI2, PlayerType.AI1 },
        { 4, PlayerType.AI0, PlayerType.AI0, Phase.AddForTaker, false, "TURN_ADDS", PlayerType.AI0, PlayerType.AI1 },
        { 3, PlayerType.AI1, PlayerType.AI1, Phase.AddForTaker, false, "TURN_ADDS_YOU", PlayerType.AI1, null }, // "You take", not "You takes"
        { 3, PlayerType.AI1, PlayerType.AI0, Phase.Adding, false, "TURN_ADDS_YOU", PlayerType.AI0, null },
    };

    [Theory]
    [MemberData(nameof(ComputerQuestions))]
    public void While_a_computer_has_the_question_the_hint_names_it(int players, PlayerType attacker, PlayerType asked, Phase phase,
        bool gaveUp, string term, PlayerType? seat, PlayerType? other)
    {
        // One card per seat, none of them the QH or KH used on the board, so the hands can be
        // rigged as they are without taking board cards out.
        string[] cards = ["6H", "6D", "6C", "JS", "9H", "10D"];
        Open(attacker, Enumerable.Range(0, players).Select(i => new[] { cards[i] }).ToArray(), players);
        // An attack opens on an empty board, a throw-in needs a beaten card, and the other phases
        // need one still open.
        var board = phase switch { Phase.Attack => "", Phase.ThrowIn => "QH/KH", _ => "QH" };
        Rig(Suit.Spades, Enumerable.Range(0, players).Select(i => new[] { cards[i] }).ToArray(), ["AD"], (int)attacker, board, phase,
            question: (int)asked, lap: phase == Phase.ThrowIn ? new ThrowInLap((int)asked, DefenderGaveUp: gaveUp) : null);
        Host.Run(Table.PlayAsync);
        Host.Step();
        Assert.Equal(Line(term, seat, other), Shown);
        Assert.Equal(UiKit.Cream, Hint.Color);

        // The asked seat would wait forever, so the question is ended from outside; the line must
        // not outlive it.
        Table.StopGame(); // the table is left
        Host.Step();
        Assert.Null(Shown);
    }
}
