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

    /// <summary>
    /// From every position, the round played on from where the trail says it stands (a question open, or an
    /// attack still to settle) with the answers from there tells exactly the record's events after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables), MemberType = typeof(Recorded))]
    public void From_every_position_the_round_plays_on_as_the_record_goes(int players, RuleSet rules)
    {
        for (var seed = 1; seed <= 3; seed++)
        {
            var replay = GameReplay.Follow(Read(Play(seed, players, rules, randomEverywhere: seed == 2).Record));
            var trail = RoundTrail.Follow(replay);
            Assert.Null(trail.At(replay, 0));
            for (var position = replay.BoutStarts[0]; position < replay.Count; position++)
            {
                var point = trail.At(replay, position);
                Assert.NotNull(point);
                Assert.InRange(point.Told, 0, position);
                var game = point.Game.Clone();
                var tape = new EventTape();
                game.Observer = tape;
                foreach (var answer in trail.Answers.Skip(point.Answer))
                {
                    while (game.NeedsResolve) game.Resolve();
                    Assert.Equal(answer.Seat, game.QuestionSeat);
                    game.Apply(answer.Move);
                }
                while (game.NeedsResolve) game.Resolve();
                Assert.True(game.IsOver);
                var told = Enumerable.Range(point.Told + 1, replay.Count - point.Told - 1).Select(replay.Event).ToList();
                Assert.Equal(told.Count, tape.Events.Count);
                Assert.All(told.Zip(tape.Events), e => Assert.True(e.First.SameAs(e.Second), $"from {position}: {e.First} / {e.Second}"));
            }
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
