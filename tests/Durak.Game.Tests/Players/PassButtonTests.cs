using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class PassButtonTests : HumanSeatTest
{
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

    /// <summary>
    /// Sets up the table for a situation and starts it, with the question the human then has open; the human
    /// holds 7D, 7C, 9S.
    /// </summary>
    private Task Start(Situation situation)
    {
        var human = new[] { "7D", "7C", "9S" };
        var computer = new[] { "7H", "KH", "QH" };
        switch (situation)
        {
            case Situation.ToldItDefends:
                Open(PlayerType.AI0, [human, computer]);
                Ask(p => p.NotificationOnProtection());
                Lay(1, "7H");
                return Ask(p => p.TryBeatCardAsync(C("7H")));
            case Situation.AskedToBeatTheBoard:
                Open(PlayerType.AI0, [human, computer], transfer: true);
                LayAndSettle(1, "7H");
                return Ask(p => p.CheckCanBeatCards(Table.GetAllNotBeatCard()));
            case Situation.AskedToTransfer:
                Open(PlayerType.AI0, [human, computer], transfer: true);
                LayAndSettle(1, "7H");
                return Ask(p => p.TryTossingCard());
            case Situation.AskedToThrowIn:
                Open(PlayerType.AI0, [human, computer, ["8H", "8D", "8S"]], players: 3);
                LayAndSettle(1, "7H");
                return Ask(p => p.TryTossingCard());
            case Situation.AddsCardsForATaker:
                Open(PlayerType.LocalPlayer, [human, computer]);
                LayAndSettle(0, "7D");
                return Ask(p => p.TryTossingAllCard());
            case Situation.HasLaidAnAttackingCard:
                Open(PlayerType.LocalPlayer, [human, computer]);
                Ask(p => p.TryThrowCardOnBoard(C("7D"), true));
                return Ask(p => p.TryThrowCardOnBoard());
            case Situation.HasThrownInWhileAComputerAttacks:
                Open(PlayerType.AI0, [human, computer, ["8H", "8D", "8S"]], players: 3);
                LayAndSettle(1, "7H");
                var throwIn = Ask(p => p.TryTossingCard());
                Ask(p => p.TryThrowCardOnBoard(C("7D"), true)); // what a drop does: the question stays open
                return throwIn;
            default:
                Open(PlayerType.LocalPlayer, [human, computer]);
                Human.TakeTurn();
                return Ask(p => p.TryThrowCardOnBoard());
        }
    }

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
            Host.Step(0.999f);
            Assert.False(PassShown);
            Host.Step(0.001f);
        }
        else
        {
            Host.StepFor(2);
        }
        Assert.Equal(term != null, PassShown);
        if (term != null) Assert.Equal(LocalizationService.T(term), PassLabel);
    }

    public enum Question { Beat, Attack, BeatTheBoard, ThrowIn, Transfer, AddForATaker }

    private Task<bool> Put(Question question)
    {
        switch (question)
        {
            case Question.Beat:
                Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
                LayAndSettle(1, "7H");
                Host.Run(() => Human.NotificationOnProtection());
                return Ask(p => p.TryBeatCardAsync(C("7H")));
            case Question.Attack:
                Open(PlayerType.LocalPlayer, [["7D", "7C"], ["9H", "KH"]]);
                return Ask(async p => { await p.TryThrowCardOnBoard(C("7D"), true); return await p.TryThrowCardOnBoard(); });
            case Question.BeatTheBoard:
                Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]], transfer: true);
                LayAndSettle(1, "7H");
                return Ask(p => p.CheckCanBeatCards(Table.GetAllNotBeatCard()));
            case Question.ThrowIn:
                Open(PlayerType.AI0, [["7D", "6C"], ["7H", "KH"], ["8H", "8D"]], players: 3);
                LayAndSettle(1, "7H");
                return Ask(p => p.TryTossingCard());
            case Question.Transfer:
                Open(PlayerType.AI0, [["7D", "6C"], ["7H", "KH", "QH"]], transfer: true);
                LayAndSettle(1, "7H");
                Table.TransferTossingCard = true;
                return Ask(p => p.TryTossingCard());
            default:
                Open(PlayerType.LocalPlayer, [["7D", "7C"], ["9H", "KH"]]);
                LayAndSettle(0, "7D");
                return Ask(async p => { await p.TryTossingAllCard(); return false; });
        }
    }

    [Theory]
    [InlineData(Question.Beat)]
    [InlineData(Question.Attack)]
    [InlineData(Question.BeatTheBoard)]
    [InlineData(Question.ThrowIn)]
    [InlineData(Question.Transfer)]
    [InlineData(Question.AddForATaker)]
    public void A_press_of_the_pass_button_answers_the_open_question_with_false(Question question)
    {
        var answer = Put(question);
        Host.StepFor(1.1f);
        Assert.True(PassShown);
        Assert.False(answer.IsCompleted);
        Host.Sounds.Clear();

        PressPass();

        Assert.False(Answered(answer));
        Assert.False(Controller.IsQuestionOpen);
        Assert.False(PassShown);
        Assert.True(Controller.PassButtonPushed);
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
                Ask(p => p.NotificationOnProtection());
                break;
            case Between.LaidAnAttackingCard:
                Ask(p => p.TryThrowCardOnBoard(C("7D"), true));
                break;
            default:
                LayAndSettle(1, "7H");
                Table.TransferTossingCard = true;
                var transfer = Ask(p => p.TryTossingCard());
                Drop("7D", Felt);
                Assert.True(Answered(transfer));
                break;
        }
        for (var i = 0; i < 20; i++)
        {
            Host.Step(0.1f);
            Assert.False(PassShown);
        }
        Host.Click(PositionOf(Controller.PassButton!)); // where the button would be: nothing there to press
        Assert.False(Controller.PassButtonPushed);

        if (moment == Between.Transferred) return; // the human attacks next: its opening card has no button
        Task<bool> question;
        if (moment == Between.ToldItDefends)
        {
            Lay(1, "7H");
            question = Ask(p => p.TryBeatCardAsync(C("7H")));
        }
        else
        {
            question = Ask(p => p.TryThrowCardOnBoard());
        }
        Assert.True(PassShown);
        Assert.Equal(LocalizationService.T(moment == Between.ToldItDefends ? "GIVE_UP" : "END_ATTACK"), PassLabel);
        PressPass();
        Assert.False(Answered(question));
    }

    [Fact]
    public void An_attacker_whose_button_a_stray_press_hid_gets_it_back_when_asked_for_the_next_card()
    {
        Open(PlayerType.LocalPlayer, [["7D", "7C", "9S"], ["9H", "KH", "QH"]]);
        Ask(p => p.TryThrowCardOnBoard(C("7D"), true));
        Host.Step();
        PressPass();
        Assert.False(PassShown);

        var question = Ask(p => p.TryThrowCardOnBoard());
        Assert.True(PassShown);
        Assert.Equal(LocalizationService.T("END_ATTACK"), PassLabel);
        PressPass();
        Assert.False(Answered(question));
    }

    [Theory]
    [InlineData("a hide")]
    [InlineData("a later show")]
    public void A_show_that_is_still_waiting_is_cancelled_by_a_later_show_or_a_hide(string then)
    {
        Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
        LayAndSettle(1, "7H");
        Ask(p => p.TryBeatCardAsync(C("7H")));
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
        LayAndSettle(1, "7H");
        var question = Ask(p => p.TryTossingCard());
        Host.StepFor(1.1f);
        Drop("7D", Felt); // asks for "END_ATTACK" a second later
        PressPass();
        Assert.False(Answered(question));

        Host.StepFor(2);
        Assert.False(PassShown);
    }

    [Fact]
    public void A_press_for_a_question_whose_source_is_already_answered_writes_one_error_line_and_goes_on()
    {
        ExpectError("already completed");
        Open(PlayerType.LocalPlayer, [["7D", "7C"], ["9H", "KH"]]);
        var attack = Ask(async p => { await p.TryThrowCardOnBoard(C("7D"), true); return await p.TryThrowCardOnBoard(); });
        // The breach: a second flag up whose source is already answered.
        Controller.CanTossingCard = true;
        Controller.TossingAwaiter.TrySetResult(true);

        PressPass();

        Assert.Single(Host.Errors);
        Assert.False(Answered(attack));
        Assert.False(PassShown);
    }

    [Fact]
    public void Space_presses_the_pass_button_only_while_it_is_shown()
    {
        Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
        LayAndSettle(1, "7H");
        var question = Ask(p => p.TryBeatCardAsync(C("7H")));
        Host.PressKey(Key.Space); // the button is not up yet
        Host.Step();
        Assert.False(question.IsCompleted);
        Assert.False(Controller.PassButtonPushed);

        Host.StepFor(1.1f);
        Host.PressKey(Key.Space);
        Host.Step();
        Assert.False(Answered(question));
        Assert.True(Controller.PassButtonPushed);
    }

    [Fact]
    public void Leaving_the_table_ends_an_open_question_and_a_waiting_show_quietly()
    {
        Open(PlayerType.AI0, [["9D", "6C"], ["7H", "KH"]]);
        LayAndSettle(1, "7H");
        Host.Run(() => Human.NotificationOnProtection()); // a show waits a second
        var question = Ask(p => p.TryBeatCardAsync(C("7H")));

        Host.Runtime.Scenes.Load("_MainMenu");
        Host.StepFor(2);

        Assert.True(question.IsCanceled);
        Assert.Empty(Host.Errors);
        Assert.Null(PlayerController.Instance);
    }
}
