using static Durak.Rules.Tests.Recorded;

namespace Durak.Rules.Tests;

public sealed class RoundTrailTests
{
    /// <summary>
    /// The answers found, given to the round from the deal, play the recorded game again line for line, and
    /// each stands where the record does: the game after the events told before it is the replay's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables), MemberType = typeof(Recorded))]
    public void The_answers_found_play_the_record_again_line_for_line(int players, RuleSet rules)
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            var played = Play(seed, players, rules, randomEverywhere: seed % 2 == 0);
            var replay = GameReplay.Follow(Read(played.Record));
            var trail = RoundTrail.Follow(replay);
            Assert.Empty(trail.LostBouts);

            var again = new StringWriter();
            var writer = new RecordWriter(again, () => seed);
            var tape = new EventTape();
            var game = GameState.Deal(rules, players, new Random(seed), new BothObservers(writer, tape));
            foreach (var answer in trail.Answers)
            {
                while (game.NeedsResolve) game.Resolve();
                Assert.Equal(answer.Position, tape.Events.Count - 1);
                Assert.Equal(Picture(replay.StateAfter(answer.Position)), Picture(game));
                Assert.Equal((answer.Before.Phase, answer.Before.QuestionSeat), (game.Phase, game.QuestionSeat));
                game.Apply(answer.Move);
            }
            while (game.NeedsResolve) game.Resolve();
            writer.Dispose();
            Assert.True(game.IsOver);
            Assert.Equal(played.Record, again.ToString());
        }
    }

    [Fact]
    public void A_record_that_stops_mid_bout_keeps_the_answers_up_to_its_last_line()
    {
        var lines = Play(21, 3, RuleSet.Classic).Record.TrimEnd('\n').Split('\n');
        var full = RoundTrail.Follow(GameReplay.Follow(Read(string.Join('\n', lines))));
        // Cut just after a beat, in the middle of a bout.
        var cut = Array.FindLastIndex(lines, l => l.StartsWith("{\"e\":\"beat\"", StringComparison.Ordinal));
        var replay = GameReplay.Follow(Read(string.Join('\n', lines.Take(cut + 1))));
        var trail = RoundTrail.Follow(replay);
        Assert.Empty(trail.LostBouts);
        Assert.NotEmpty(trail.Answers);
        Assert.All(trail.Answers, a => Assert.True(a.Position < replay.Count));
        Assert.Equal(full.Answers.TakeWhile(a => a.Position < cut).Select(a => a.Move), trail.Answers.TakeWhile(a => a.Position < cut).Select(a => a.Move));
    }
}
