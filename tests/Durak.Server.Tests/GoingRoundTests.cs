using Durak.Rules;
using Durak.Server.Tables;

namespace Durak.Server.Tests;

/// <summary>
/// Every player out or gone, a table's everyday computers can pass the same cards round for ever: the table's
/// game stops at the rules' bound of answers, takes no more, and its record says it stopped.
/// </summary>
public sealed class GoingRoundTests
{
    [Fact]
    public void Computers_passing_the_same_cards_round_stop_at_the_bound_and_the_record_says_so()
    {
        // Three everyday computers from this seed's deal go round with the stock gone.
        var game = new TableGame(RuleSet.Classic, 3, Level.Normal, 559);
        // More than the bound: a game with no bound fails here rather than spinning.
        for (var answers = 0; answers < Playout.MaxMoves + 1_000 && !game.IsOver; answers++) game.PlayComputer();

        Assert.True(game.GetsNowhere);
        Assert.False(game.State.IsOver);
        Assert.Equal(Playout.MaxMoves, game.QuestionId);
        Assert.Equal(-1, game.Asked);
        Assert.Equal("the game is over", game.Answer(game.State.QuestionSeat, game.QuestionId, 0));
        Assert.Null(game.Events.End);

        var record = TableGame.Record(RuleSet.Classic, 3, Level.Normal, 559, game.Answers);
        Assert.EndsWith($"{{\"e\":\"stopped\",\"moves\":{Playout.MaxMoves}}}\n", record);
        Assert.All(TestServer.Check(record), r => Assert.True(r.Ok, r.ToString()));
        // Taken up again from storage, it is still stopped.
        Assert.True(new TableGame(RuleSet.Classic, 3, Level.Normal, 559, game.Answers).IsOver);
    }
}
