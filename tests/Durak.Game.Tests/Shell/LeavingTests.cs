/*
 * Tests the question that stands between a running game and leaving it, whether for the menu or
 * for a new game. The tests bring up a table, raise the question with Escape, N or the menu
 * button, answer it by mouse or keyboard, and check the active screen and the state of the table.
 * Two tests rig the cards so that the human has a choice open, to show that the question's keys do
 * not reach the table below. The rest cover Escape where no game is at stake: after the result, on
 * the settings and over an advertisement.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class LeavingTests : FlowTest
{
    protected override bool SeatsWait => true;

    /// <summary>
    /// False both when the question object is not found and when it is there but inactive.
    /// </summary>
    private bool IsAsked => Host.FindObject("LeaveQuestion") is { ActiveSelf: true };

    private string Screen => Host.Runtime.Scenes.Active.Name;

    /// <summary>
    /// Runs one frame after the key, so that its effect can be asserted at once; where the key
    /// leads to another screen, the tests step once more before looking.
    /// </summary>
    private void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("escape")]
    public void Menu_and_escape_ask_before_they_leave_a_game_and_stay_keeps_it_going(string how)
    {
        OpenTable(2, loop: true);
        void AskToLeave()
        {
            if (how == "menu") Host.ClickObject("ButtonMainMenu");
            else Press(Key.Escape);
            Host.Step();
        }

        AskToLeave();
        Assert.True(IsAsked);
        Assert.False(Table.IsFinished);
        Host.ClickObject("ButtonStay");
        Host.Step();
        Assert.False(IsAsked);
        Assert.Equal(GameScreens.Game2Players, Screen);

        AskToLeave();
        Press(Key.Escape); // Esc while asked: stay
        Assert.False(IsAsked);

        AskToLeave();
        // Held in a local because the menu is already the active screen when the finished state of
        // this table is checked.
        var table = Table;
        Host.ClickObject("ButtonLeave");
        Host.Step();
        Assert.True(table.IsFinished);
        Assert.Equal(GameScreens.MainMenu, Screen);
    }

    [Fact]
    public void N_asks_before_a_new_game_which_counts_the_game_left_as_left_and_once_a_game_is_over_starts_one_at_once()
    {
        OpenTable(2, loop: true);
        Host.Step();
        // Finds the title by position, the first child of the question's first child, so
        // reordering the dialog's children breaks it. Call it only while the question exists.
        string Title() => Host.FindObject("LeaveQuestion")!.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Text>()!.Value;

        Press(Key.N);
        Assert.True(IsAsked);
        Assert.Equal("Start a new game?", Title());
        Host.ClickObject("ButtonStay");
        Host.Step();
        Assert.False(IsAsked);
        Assert.False(Table.IsFinished);

        // The old table is kept so that its destruction can be checked after Table has come to
        // mean the new one.
        var first = Table;
        Press(Key.N);
        Host.ClickObject("ButtonLeave");
        Host.Step();
        Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(GameScreens.Game2Players, Screen);
        Assert.False(Table.IsFinished);
        // The count is exactly one: answering Stay added nothing, and answering Leave added the
        // game that was given up.
        Assert.Equal(1, Services.Statistics.Load().Of(GameStatistics.All).Left);

        Press(Key.Escape); // leaving for the menu asks its own question
        Assert.Equal("Leave this game?", Title());
        Press(Key.Escape);

        var second = Table;
        // Ends the game while its screen stays up. N then has nothing to ask about, so the table
        // is replaced without a click on Leave.
        second.StopGame();
        Press(Key.N);
        Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(GameScreens.Game2Players, Screen);
    }

    [Fact]
    public void The_question_answers_the_keyboard_stay_first_and_the_table_does_not_take_its_keys()
    {
        Open(2, false, PlayerType.AI0, [["9H", "6C"], ["KH"]], ["AD"], keepHuman: true);
        // Seat 1 has attacked with 7H and the human in seat 0 must defend: 9H beats it, while 6C
        // is neither hearts nor a trump.
        Rig(Suit.Spades, [["9H", "6C"], ["KH"]], ["AD"], attacker: 1, board: "7H", phase: Phase.Defence);
        StartLoop();
        var input = Table.Input!;
        Host.StepFor(1.1f);
        Press(Key.Right);
        var chosen = input.Selected;
        // Without a chosen card the later comparison would hold as null against null and prove
        // nothing.
        Assert.NotNull(chosen);

        Press(Key.Escape);
        Assert.True(IsAsked);
        // Focus starts on Stay, so an Enter pressed by habit keeps the game going.
        Assert.Equal("ButtonStay", Host.Runtime.Events.TopScope()!.Focused!.GameObject.Name);
        Press(Key.Enter); // Stay: the chosen card is not played with the same key
        Assert.False(IsAsked);
        Assert.Equal(chosen, input.Selected);
        Assert.Equal(Phase.Defence, input.OpenPhase);

        // Asks again with the card still chosen: Left now has to move the focus from Stay to
        // Leave.
        Press(Key.Escape);
        Press(Key.Left);
        Assert.Equal("ButtonLeave", Host.Runtime.Events.TopScope()!.Focused!.GameObject.Name);
        Press(Key.Enter);
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Screen);
    }

    [Fact]
    public void While_the_question_is_up_the_table_takes_no_keys()
    {
        Open(2, false, PlayerType.AI0, [["9H", "6C"], ["KH"]], ["AD"], keepHuman: true);
        Rig(Suit.Spades, [["9H", "6C"], ["KH"]], ["AD"], attacker: 1, board: "7H", phase: Phase.Defence);
        StartLoop();
        var input = Table.Input!;
        Host.StepFor(1.1f);
        // The pass button must be up before the question opens, or the check at the end that no
        // pass was taken would hold for the wrong reason.
        Assert.True(input.Pass!.IsShown);
        Press(Key.Escape);
        Press(Key.Right);
        // Right chooses a card when no question is up, as the test above shows; here the selection
        // has to stay empty.
        Assert.Null(input.Selected);
        // Space presses the question's button in focus (Stay), not the pass button under it.
        Press(Key.Space);
        Assert.False(IsAsked);
        Assert.False(input.TakePassPressed());
        Assert.Equal(Phase.Defence, input.OpenPhase);
    }

    [Fact]
    public void The_result_names_the_fool_lists_who_went_out_in_order_and_escape_then_leaves_at_once()
    {
        // Four seats, the stock empty: Bob goes out first, then Alice and Charlie together; the human is the fool.
        Open(4, false, PlayerType.LocalPlayer, [["7H"], ["8H"], [], ["9H"]]);
        // Seat 2 has no cards and the stock is empty, so Bob goes out at this end of attack, alone
        // and first.
        Rig(Suit.Spades, [["7H"], ["8H"], [], ["9H"]], [], attacker: 0, phase: Phase.EndOfAttack);
        StartLoop();
        // Bob's going out has to be played through before the cards are rigged again, otherwise he
        // would not stand alone as number 1.
        RunUntil(() => Asked.Any(a => a.Contains("signs", StringComparison.Ordinal)));
        Assert.False(Table.IsFinished);
        // Alice and Charlie lay their last cards on the human, who takes them.
        Rig(Suit.Spades, [["7H"], [], [], []], [], attacker: 3, board: "8H 9H", phase: Phase.EndOfAttack, playing: [true, true, false, true]);
        // Seats 1 and 3 now have empty hands and go out at the same moment, so they share place 2,
        // joined by a plus sign, and seat 0 is the only one left.
        RunUntil(() => Table.IsFinished);
        Host.Step();

        Assert.True(View.Result!.IsShown);
        Assert.Equal(LocalizationService.T("LOSER").Replace("$LOSER", Place(0).DisplayedName), View.Result!.Text!.Value);
        var (alice, bob, charlie) = (PlayerType.AI0.ToDisplayedName(), PlayerType.AI1.ToDisplayedName(), PlayerType.AI2.ToDisplayedName());
        // Each place's number is bound to its name by a no-break space: the wrapped line never parts them.
        Assert.Equal(LocalizationService.T("RESULT_OUT_ORDER").Replace("$LIST", $"1.\u00A0{bob}, 2.\u00A0{alice} + {charlie}"), View.Result!.OutOrderText!.Value);

        Press(Key.Escape); // nothing left to lose: no question
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Screen);
    }

    [Fact]
    public void Escape_on_the_settings_goes_back_to_the_menu_and_on_the_menu_does_nothing()
    {
        Host.Load(GameScreens.Settings);
        Host.Step();
        Press(Key.Escape);
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Screen);
        Press(Key.Escape);
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Screen);
    }

    [Fact]
    public void Escape_over_the_settings_advertisement_closes_it_and_only_the_next_one_goes_back()
    {
        // The menu comes first to give the advertisement time to load; the settings screen then
        // opens with it on top.
        Host.Load(GameScreens.MainMenu);
        Host.StepFor(3); // the advertisement has loaded
        Host.Load(GameScreens.Settings);
        Host.Step();
        Assert.NotNull(Host.FindObject("AdInterstitial"));
        Press(Key.Escape);
        Host.Step();
        Assert.Null(Host.FindObject("AdInterstitial"));
        // One press does one thing: had the same Escape also reached the screen below, the menu
        // would be active here.
        Assert.Equal(GameScreens.Settings, Screen);
        Press(Key.Escape);
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Screen);
    }
}
