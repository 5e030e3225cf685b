using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class QuestionHintTests : HumanSeatTest
{
    private Text Hint => Host.FindObject("QuestionHint")!.GetComponent<Text>()!;

    private string? Shown => Hint.Enabled ? Hint.Value : null;

    [Fact]
    public void The_hint_says_what_the_open_question_asks_and_goes_when_it_is_answered()
    {
        Open(PlayerType.LocalPlayer, [["7H", "7D", "KS"], ["8H", "9C", "10C"]]);
        Assert.Null(Shown);

        var attack = Ask(p => p.TryThrowCardOnBoard());
        Host.Step();
        Assert.Equal(LocalizationService.T("HINT_YOUR_ATTACK"), Shown);
        Drop("7H", Felt);
        Assert.True(Answered(attack));
        Host.Step();
        Assert.Null(Shown);

        var more = Ask(p => p.TryThrowCardOnBoard());
        Host.Step();
        Assert.Equal(LocalizationService.T("HINT_THROW_IN"), Shown);
        PressPass();
        Assert.False(Answered(more));

        // The defender gives up: the attacker may add cards for it.
        var add = Ask(p => p.TryTossingAllCard());
        Host.Step();
        Assert.Equal(LocalizationService.T("HINT_ADD_FOR_TAKER"), Shown);
        PressPass();
        Host.Step();
        Assert.True(add.IsCompleted);

        LocalizationService.Instance.SetLanguage("RU");
        var again = Ask(p => p.TryTossingAllCard());
        Host.Step();
        Assert.Equal(LocalizationService.T("HINT_ADD_FOR_TAKER"), Shown);
        PressPass();
    }

    [Theory]
    [InlineData(false, "HINT_YOUR_DEFENCE")]
    [InlineData(true, "HINT_TRANSFER")]
    public void A_defending_human_is_told_to_beat_or_that_a_transfer_is_open(bool transfer, string term)
    {
        Open(PlayerType.AI0, [["8H", "7D", "KS"], ["7H", "9C", "10C"]], transfer: transfer);
        LayAndSettle(1, "7H");
        var question = transfer ? Ask(p => p.TryTossingCard()) : Ask(p => p.TryBeatCardAsync(C("7H")));
        Host.Step();
        Assert.Equal(LocalizationService.T(term), Shown);
        Host.StepFor(1.1f); // the pass button comes a second later while a computer attacks
        PressPass();
        Assert.False(Answered(question));
    }
}
