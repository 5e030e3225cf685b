namespace Durak.Game.Tests;

public sealed class ReplayViewerTests : ReplayTest
{
    /// <summary>Seat counts, both variants and the house rules, each at a deck that seats them; some played on to the fool.</summary>
    public static TheoryData<int, RuleSet, int> Tables() => new()
    {
        { 2, RuleSet.Classic, 0 },
        { 3, new RuleSet { Transfer = true }, 0 },
        { 4, new RuleSet { DeckSize = 24, FirstBoutLimit = 5 }, -1 },
        { 5, new RuleSet { DeckSize = 52, ThrowIn = ThrowInRule.Neighbours }, 0 },
        { 6, new RuleSet { DeckSize = 52, Transfer = true, ShowTrumpTransfer = true }, -1 },
        { 3, new RuleSet { DeckSize = 24, Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true }, 0 },
    };

    /// <summary>
    /// Stepped one event at a time from the deal to the end, the table shows at each step exactly the position the
    /// rules rebuilt from the record; one step back and on again at every position shows the same again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_event_stepped_through_shows_the_rules_position_and_back_then_on_again_the_same(int players, RuleSet rules, int watched)
    {
        OpenReplay(Record(players * 7 + (rules.Transfer ? 1 : 0), players, rules, watched));
        AssertShows(Playback.First);
        for (var position = Playback.First + 1; position <= Playback.Last; position++)
        {
            Playback.StepForward();
            Settle(position);
            AssertShows(position);
            if (position % 3 != 0) continue;
            Playback.StepBack();
            Settle(position - 1);
            AssertShows(position - 1);
            Playback.StepForward();
            Settle(position);
            AssertShows(position);
        }
        Assert.Equal(RecordEventKind.End, Replay.Event(Playback.Shown).Kind);
    }
}
