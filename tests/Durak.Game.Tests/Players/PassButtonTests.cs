/*
 * Checks the human seat's pass button: which label it carries, how long it waits, what a press
 * answers and when it must stay away. A test opens a table and then puts a question, through
 * Start, Put(Question) or the base class directly; Open has to come first, because the base Put
 * reuses its hands, trump and attacker. The computer seats do not answer, so the position holds
 * still while the test steps the clock. Much turns on the one-second wait the button has while a
 * computer attacks and does not have while the human does.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class PassButtonTests : HumanSeatTest
{
    /// <summary>
    /// The rows of the label test, which Start turns into tables. OpensTheAttack has no case of its
    /// own there and is reached through the default.
    /// </summary>
    public enum Situation
    {
        ToldItDefends,
        AskedToBeatTheBoard,
        AskedToTransfer,
        AskedToThrowIn,
        AddsCardsForATaker,
        HasLaidAnAttackingCard,
        HasThrownInWhileAComputerAttacks,
        OpensTheAttack,
    }

    /// <summary>Sets up the table for a situation and lets the round put the human its question; the human holds 7D, 7C, 9S.</summary>
    private void Start(Situation situation)
    {
        // The two sevens let the human throw in on the computer's 7H or transfer it. Put takes
        // board cards out of the hands, so with 7H on the board the computer is left with KH and
        // QH.
        var human = new[] { "7D", "7C", "9S" };
        var computer = new[] { "7H", "KH", "QH" };
        switch (situation)
        {
            case Situation.ToldItDefends:
                Open(PlayerType.AI0, [human, computer]);
                Put(Phase.Defence, board: "7H");
                break;
            case Situation.AskedToBeatTheBoard:
                Open(PlayerType.AI0, [human, computer], transfer: true);
                Put(Phase.DefenceAll, board: "7H");
                break;
            case Situation.AskedToTransfer:
                Open(PlayerType.AI0, [human, computer], transfer: true);
                Put(Phase.Transfer, board: "7H");
                break;
            case Situation.AskedToThrowIn:
                // Seat 1 attacks and seat 2 defends, which leaves the human as the one who may
                // throw in. The defender still holds 8D and 8S after beating with 8H, so it has
                // cards left to face a thrown-in seven.
                Open(PlayerType.AI0, [human, computer, ["8H", "8D", "8S"]], players: 3);
                Put(Phase.ThrowIn, board: "7H/8H");
                break;
            case Situation.AddsCardsForATaker:
                Open(PlayerType.LocalPlayer, [human, computer]);
                Put(Phase.AddForTaker, board: "7D");
                break;
            case Situation.HasLaidAnAttackingCard:
                Open(PlayerType.LocalPlayer, [human, computer]);
                Put(Phase.Attack, board: "7D/KH");
                break;
            case Situation.HasThrownInWhileAComputerAttacks:
                Open(PlayerType.AI0, [human, computer, ["8H", "8D", "8S"]], players: 3);
                Put(Phase.ThrowIn, board: "7H/8H");
                Drop("7D", Felt); // the question stays open
                break;
            default:
                Open(PlayerType.LocalPlayer, [human, computer]);
                Put(Phase.Attack);
                break;
        }
    }

    /// <summary>
    /// The delay only picks the branch: above zero the button is checked on both sides of the
    /// one-second limit, while rows with 0 or -1 are looked at after two seconds. A null term means
    /// no button is expected.
    /// </summary>
    [Theory]
    [InlineData(Situation.ToldItDefends, "GIVE_UP", 1000)]
    [InlineData(Situation.AskedToBeatTheBoard, "GIVE_UP", 1000)]
    [InlineData(Situation.AskedToTransfer, "DONT_TRANSFER", 1000)]
    [InlineData(Situation.AskedToThrowIn, "DONT_ATTACK", 1000)]
    [InlineData(Situation.AddsCardsForATaker, "END_ATTACK", 0)]
    [InlineData(Situation.HasLaidAnAttackingCard, "END_ATTACK", 0)]
    [InlineData(Situation.HasThrownInWhileAComputerAttacks, "END_ATTACK", 1000)]
    [InlineData(Situation.OpensTheAttack, null, -1)]
    public void The_pass_button_says_what_a_press_means_at_once_while_the_human_attacks_and_a_second_later_otherwise(
        Situation situation, string? term, int delay)
    {
        Start(situation);
        if (delay > 0)
        {
            // Two single frames meet the limit exactly: hidden at 0.999 seconds, up at 0.999 +
            // 0.001 = 1.
            Host.Step(0.999f);
            Assert.False(PassShown);
            Host.Step(0.001f);
        }
        else
        {
            // Two seconds outlast the wait, so for the opening attack a button that was merely
            // late would be up by now and fail the row.
            Host.StepFor(2);
        }
        Assert.Equal(term != null, PassShown);
        if (term != null) Assert.Equal(LocalizationService.T(term), PassLabel);
    }

    /// <summary>
    /// Inside this class the name Question means this enum and hides the type of the same name that
    /// a seat is asked with.
    /// </summary>
    public enum Question { Beat, Attack, BeatTheBoard, ThrowIn, Transfer, AddForATaker }

    /// <summary>
    /// Opens the table, puts the question and returns the move a press must give: a take where the
    /// human defends, a pass where it attacks, throws in, adds cards or declines a transfer. The
    /// calls with a Phase go to the base class's Put.
    /// </summary>
    private Move Put(Question question)
    {
        switch (question)
        {
            case Question.Beat:
                Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
                Put(Phase.Defence, board: "7H");
                return Move.Take;
            case Question.Attack:
                Open(PlayerType.LocalPlayer, [["7D", "7C"], ["9H", "KH"]]);
                Put(Phase.Attack, board: "7D/9H");
                return Move.Pass;
            case Question.BeatTheBoard:
                Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]], transfer: true);
                Put(Phase.DefenceAll, board: "7H");
                return Move.Take;
            case Question.ThrowIn:
                Open(PlayerType.AI0, [["7D", "6C"], ["7H", "KH"], ["8H", "8D"]], players: 3);
                Put(Phase.ThrowIn, board: "7H/8H");
                return Move.Pass;
            case Question.Transfer:
                // The transfer has to be possible: 7D matches the rank of 7H, and the computer
                // keeps KH and QH, enough for the two sevens it would then face.
                Open(PlayerType.AI0, [["7D", "6C"], ["7H", "KH", "QH"]], transfer: true);
                Put(Phase.Transfer, board: "7H");
                return Move.Pass;
            default:
                Open(PlayerType.LocalPlayer, [["7D", "7C"], ["9H", "KH"]]);
                Put(Phase.AddForTaker, board: "7D");
                return Move.Pass;
        }
    }

    [Theory]
    [InlineData(Question.Beat)]
    [InlineData(Question.Attack)]
    [InlineData(Question.BeatTheBoard)]
    [InlineData(Question.ThrowIn)]
    [InlineData(Question.Transfer)]
    [InlineData(Question.AddForATaker)]
    public void A_press_of_the_pass_button_answers_the_open_question_with_a_pass_or_a_take(Question question)
    {
        var expected = Put(question);
        Host.StepFor(1.1f);
        Assert.True(PassShown);
        Assert.Empty(Answers);
        // Drops whatever played during the setup, so that the single click counted below comes
        // from the press.
        Host.Sounds.Clear();

        PressPass();

        Assert.Equal(expected, Answers[0]);
        // Table.Answers is the table's own record, not the Answers log of the test; it holds "no"
        // for a take and a pass alike.
        Assert.Equal("no", Table.Answers.Given[^1]);
        // Not transferring means defending: that question follows at once.
        Assert.Equal(question == Question.Transfer ? Phase.DefenceAll : null, Controller.OpenPhase);
        // After a declined transfer the defence question is already open and may have the button
        // up, so that row is left out.
        if (question != Question.Transfer) Assert.False(PassShown);
        Assert.Single(Host.Sounds, s => s.Clip == "Audio/UI/click");
    }

    public enum Between { ToldItDefends, LaidAnAttackingCard, Transferred }

    [Theory]
    [InlineData(Between.ToldItDefends)]       // the computer attacker is still thinking about its card
    [InlineData(Between.LaidAnAttackingCard)] // the computer defender answers
    [InlineData(Between.Transferred)]         // the roles move on
    public void The_button_is_never_on_screen_without_an_open_question_and_the_next_question_brings_it_at_once(Between moment)
    {
        Open(moment == Between.LaidAnAttackingCard ? PlayerType.LocalPlayer : PlayerType.AI0, [["7D", "7C", "9S"], ["7H", "KH", "QH"]], transfer: true);
        switch (moment)
        {
            case Between.ToldItDefends:
                // The question goes to seat 1, whose scripted seat waits without answering, so the
                // human has nothing open.
                Put(Phase.Attack, question: 1);
                break;
            case Between.LaidAnAttackingCard:
                Put(Phase.Attack);
                Drop("7D", Felt);
                break;
            default:
                Put(Phase.Transfer, board: "7H");
                Drop("7D", Felt);
                Assert.Equal(MoveKind.Transfer, Answers[^1].Kind);
                break;
        }
        // Twenty frames of 0.1 make two seconds, past the one-second wait; looking after each
        // frame also catches a button that appears only briefly.
        for (var i = 0; i < 20; i++)
        {
            Host.Step(0.1f);
            Assert.False(PassShown);
        }
        Host.Click(PositionOf(Controller.Pass!.Button!)); // where the button would be: nothing there to press
        Assert.False(Controller.TakePassPressed());

        if (moment == Between.Transferred) return; // the human attacks next: its opening card has no button
        // The round is still waiting on the computer, so this Put does not start a second one: the
        // running round asks again from the new board while Put steps its 1.5 seconds.
        if (moment == Between.ToldItDefends) Put(Phase.DefenceAll, board: "7H");
        else Put(Phase.Attack, board: "7D/KH");
        Assert.True(PassShown);
        Assert.Equal(LocalizationService.T(moment == Between.ToldItDefends ? "GIVE_UP" : "END_ATTACK"), PassLabel);
        PressPass();
        Assert.Equal(moment == Between.ToldItDefends ? Move.Take : Move.Pass, Answers[^1]);
    }

    [Fact]
    public void An_attacker_whose_button_a_press_hid_gets_it_back_at_once_when_asked_for_the_next_card()
    {
        Open(PlayerType.LocalPlayer, [["7D", "7C", "9S"], ["9H", "KH", "QH"]]);
        // This first Put starts the round only after its own stepping, and the test steps no time
        // before looking: with the human attacking, the button does not wait.
        Put(Phase.Attack, board: "7D/9H");
        Assert.True(PassShown);
        PressPass();
        Assert.False(PassShown);

        Put(Phase.Attack, board: "7D/9H 7C/KH");
        Assert.True(PassShown);
        Assert.Equal(LocalizationService.T("END_ATTACK"), PassLabel);
        PressPass();
        Assert.Equal(Move.Pass, Answers[^1]);
    }

    [Theory]
    [InlineData("a hide")]
    [InlineData("a later show")]
    public void A_show_that_is_still_waiting_is_cancelled_by_a_later_show_or_a_hide(string then)
    {
        Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
        Put(Phase.Defence, board: "7H");
        // The waits, counted from this call: the second show or the hide comes at 0.5 seconds. At
        // 1.0 "first" would be due and must not appear; at 1.5 "second" has had its own full
        // second and is up, while after a hide there is still nothing.
        Controller.ShowPassButton("first");
        Host.Step(0.5f);
        if (then == "a hide") Controller.HidePassButton();
        else Controller.ShowPassButton("second");

        Host.Step(0.5f);
        Assert.False(PassShown);
        Host.Step(0.5f);
        Assert.Equal(then == "a later show", PassShown);
        if (PassShown) Assert.Equal("second", PassLabel);
    }

    [Fact]
    public void A_throw_in_ended_by_the_pass_button_does_not_bring_the_button_back_a_second_later()
    {
        Open(PlayerType.AI0, [["7D", "7C", "6C"], ["7H", "KH"], ["8H", "8D", "8S", "8C"]], players: 3);
        Put(Phase.ThrowIn, board: "7H/8H");
        Host.StepFor(1.1f);
        Drop("7D", Felt); // asks for "END_ATTACK" a second later
        // The button that came up before the drop is still there to press while the new show
        // waits. The press has to cancel that show, or it would fire within the two seconds below.
        PressPass();
        Assert.Equal(Move.Pass, Answers[^1]);

        Host.StepFor(2);
        Assert.False(PassShown);
    }

    [Fact]
    public void Space_presses_the_pass_button_only_while_it_is_shown()
    {
        Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
        Put(Phase.Defence, board: "7H");
        Host.PressKey(Key.Space); // the button is not up yet
        Host.Step();
        Assert.Empty(Answers);
        Assert.False(Controller.TakePassPressed());

        Host.StepFor(1.1f);
        Host.PressKey(Key.Space);
        Host.Step();
        Assert.Equal([Move.Take], Answers);
        // The key leaves a press to be read just as a click would, whereas the early Space left
        // none behind.
        Assert.True(Controller.TakePassPressed());
    }

    [Fact]
    public void Leaving_the_table_ends_an_open_question_and_a_waiting_show_quietly()
    {
        Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
        Put(Phase.Defence, board: "7H"); // the show of its button waits a second
        // Kept before leaving, because Controller looks the input up through the table at each
        // use.
        var input = Controller;

        Host.Runtime.Scenes.Load("_MainMenu");
        Host.StepFor(2);

        // True only for a task that ran to its end: a cancelled or faulted round would fail here.
        Assert.True(Loop!.IsCompletedSuccessfully);
        Assert.Empty(Answers);
        Assert.Empty(Host.Errors);
        Assert.True(input.IsDestroyed);
    }
}
