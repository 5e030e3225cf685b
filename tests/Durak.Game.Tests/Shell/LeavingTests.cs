using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class LeavingTests : TableTest
{
    private bool Asked => Host.FindObject("LeaveQuestion") is { ActiveSelf: true };

    private string Screen => Host.Runtime.Scenes.Active.Name;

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
        Assert.True(Asked);
        Assert.False(Table.GameIsFinished);
        Host.ClickObject("ButtonStay");
        Host.Step();
        Assert.False(Asked);
        Assert.Equal(GameScreens.Game2Players, Screen);

        AskToLeave();
        Press(Key.Escape); // Esc while asked: stay
        Assert.False(Asked);

        AskToLeave();
        var table = Table;
        Host.ClickObject("ButtonLeave");
        Host.Step();
        Assert.True(table.GameIsFinished);
        Assert.Equal(GameScreens.MainMenu, Screen);
    }

    [Fact]
    public void While_the_question_is_up_the_table_takes_no_keys()
    {
        OpenTable(2);
        var controller = PlayerController.Instance!;
        controller.ShowPassButton("x");
        controller.CanBeatCard = true;
        Host.StepFor(1.1f);
        Press(Key.Escape);
        Press(Key.Space);
        Press(Key.Right);
        Assert.False(controller.PassButtonPushed);
        Assert.Null(controller.Selected);
        controller.CanBeatCard = false;
    }

    [Fact]
    public void The_result_names_the_fool_lists_who_went_out_in_order_and_escape_then_leaves_at_once()
    {
        // Four seats, the stock empty: Bob goes out first, then Alice and Charlie together; the human is the fool.
        OpenTable(4);
        Rig(Suit.Spades, [["7H"], ["8H"], [], ["9H"]]);
        Table.TryHandleWin();
        Assert.False(Table.GameIsFinished);
        Lay(1, "8H");
        Lay(3, "9H");
        Table.TryHandleWin();
        Host.Step();

        Assert.True(Table.FoolWindow!.ActiveSelf);
        Assert.Equal(LocalizationService.T("LOSER").Replace("$LOSER", Seat(0).DisplayedName), Table.FoolText!.Value);
        var (alice, bob, charlie) = (PlayerType.AI0.ToDisplayedName(), PlayerType.AI1.ToDisplayedName(), PlayerType.AI2.ToDisplayedName());
        Assert.Equal(LocalizationService.T("RESULT_OUT_ORDER").Replace("$LIST", $"1. {bob}, 2. {alice} + {charlie}"), Table.OutOrderText!.Value);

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
        Host.Load(GameScreens.MainMenu);
        Host.StepFor(3); // the advertisement has loaded
        Host.Load(GameScreens.Settings);
        Host.Step();
        Assert.NotNull(Host.FindObject("AdInterstitial"));
        Press(Key.Escape);
        Host.Step();
        Assert.Null(Host.FindObject("AdInterstitial"));
        Assert.Equal(GameScreens.Settings, Screen);
        Press(Key.Escape);
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Screen);
    }
}
