/*
 * Checks that GameReplay.Follow rebuilds from a record the positions the game went through.
 * Recorded.Play gives both the record and a picture of the table after each event, and the tests
 * compare those pictures with StateAfter, or damage the record first and look at where the replay
 * stops. Event i stands on line i + 1, so a replay that stops at a bad line holds one position
 * fewer than that line's number.
 */
using static Durak.Rules.Tests.Recorded;

namespace Durak.Rules.Tests;

public sealed class ReplayTests
{
    // The deal's roles are not yet told when the deal is: the first picture is compared without them.
    private static string WithoutRoles(string picture) => picture[..picture.LastIndexOf(" || ", StringComparison.Ordinal)];

    /// <summary>
    /// Pictures and replay positions share one index: the observer takes a picture at the deal and
    /// at each event after it, so entry 0 is the deal and the counts must agree before the loop
    /// compares them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables), MemberType = typeof(Recorded))]
    public void The_position_after_every_event_is_the_one_the_game_had_there(int players, RuleSet rules)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            var game = Play(seed, players, rules);
            var replay = GameReplay.Follow(Read(game.Record));
            Assert.Null(replay.Why);
            Assert.True(replay.Finished);
            Assert.Equal(game.Pictures.Count, replay.Count);
            Assert.Equal(WithoutRoles(game.Pictures[0]), WithoutRoles(Picture(replay.StateAfter(0))));
            for (var i = 1; i < replay.Count; i++)
                Assert.True(game.Pictures[i] == Picture(replay.StateAfter(i)), $"seed {seed}, after line {i + 1} ({replay.Event(i)})");
        }
    }

    [Fact]
    public void A_game_played_on_to_the_fool_after_seat_0_went_out_replays_to_its_end()
    {
        // Seat 0 going out with new roles told right after it proves that play went on without it.
        // The sequence is lazy, so games are played only until the first seed that fits, and First
        // throws if none of the 100 does.
        var (seed, game) = Enumerable.Range(1, 100).Select(s => (s, Play(s, 4, RuleSet.Classic, watched: -1)))
            .First(g => g.Item2.Record.Contains("{\"e\":\"out\",\"seat\":0}\n{\"e\":\"roles\"", StringComparison.Ordinal));
        var replay = GameReplay.Follow(Read(game.Record));
        Assert.True(replay.Finished, $"seed {seed}: line {replay.BadLine}: {replay.Why}");
        Assert.Equal(game.Pictures.Last(), Picture(replay.StateAfter(replay.Count - 1)));
        Assert.Empty(RoundTrail.Follow(replay).LostBouts);
    }

    [Theory]
    [MemberData(nameof(Tables), MemberType = typeof(Recorded))]
    public void Bouts_begin_on_an_empty_board_with_the_attacker_asked(int players, RuleSet rules)
    {
        var replay = GameReplay.Follow(Read(Play(7, players, rules).Record));
        // With 12 attacks ended by a take or a discard there are 12 bouts: the first, and one
        // after each of the first 11, since the last ending ends the game.
        var takesAndDiscards = replay.Record.Events.Count(e => e.Kind is RecordEventKind.Take or RecordEventKind.Discard);
        // One bout for the first attack and one after every attack that ended, but for the last.
        Assert.Equal(takesAndDiscards, replay.BoutStarts.Count);
        Assert.All(replay.BoutStarts, at =>
        {
            var state = replay.StateAfter(at);
            Assert.Equal(RecordEventKind.Roles, replay.Event(at).Kind);
            Assert.Equal((0, Phase.Attack, state.Attacker), (state.Pairs, state.Phase, state.QuestionSeat));
        });
        // The deal comes before the first bout start, yet it counts as part of bout 0.
        Assert.Equal(replay.BoutStarts.Count - 1, replay.BoutOf(replay.Count - 1));
        Assert.Equal(0, replay.BoutOf(0));
    }

    [Fact]
    public void A_position_handed_out_is_a_copy()
    {
        var replay = GameReplay.Follow(Read(Play(3, 2, RuleSet.Classic).Record));
        // The picture is a string, so it keeps the position as it was whatever happens to the copy
        // below.
        var before = Picture(replay.StateAfter(5));
        var copy = replay.StateAfter(5);
        copy.RefillHands();
        copy.Load(new Position { Rules = copy.Rules, Trump = copy.Trump, Hands = [[], []] });
        Assert.Equal(before, Picture(replay.StateAfter(5)));
    }

    /// <summary>
    /// The seat row puts a 4 in front of the digit already there, so seat 1 becomes 41 and seat 0
    /// becomes 40. The expected "seat 4" is the beginning of both.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        // What is changed on the first beat's line, and why the replay stops there.
        { "\"card\":\"", "\"card\":\"ZZ", "is not a card" },
        { "{\"e\":\"beat\"", "{\"e\":\"dance\"", "no event \"dance\"" },
        { "\"card\":\"", "\"kard\":\"", "no \"card\"" },
        { "\"on\":\"", "\"on\":\"A", "is not a card" },
        { "\"seat\":", "\"seat\":4", "seat 4" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_line_stops_the_replay_there_with_why_and_keeps_what_came_before(string from, string to, string why)
    {
        var lines = Play(11, 2, RuleSet.Classic).Record.TrimEnd('\n').Split('\n');
        var beat = Array.FindIndex(lines, l => l.StartsWith("{\"e\":\"beat\"", StringComparison.Ordinal));
        lines[beat] = lines[beat].Replace(from, to, StringComparison.Ordinal);
        var replay = GameReplay.Follow(Read(string.Join('\n', lines)));
        Assert.Equal(beat + 1, replay.BadLine);
        Assert.Contains(why, replay.Why);
        Assert.Equal(beat, replay.Count);
        Assert.False(replay.Finished);
    }

    [Fact]
    public void A_record_cut_short_replays_what_it_holds()
    {
        var lines = Play(12, 3, RuleSet.Classic).Record.TrimEnd('\n').Split('\n');
        var replay = GameReplay.Follow(Read(string.Join('\n', lines.Take(30))));
        // Running out of lines is no fault: Why stays null, and only Finished tells that the game
        // has no end.
        Assert.Null(replay.Why);
        Assert.Equal(30, replay.Count);
        Assert.False(replay.Finished);
    }

    [Fact]
    public void A_deal_the_rules_cannot_play_gives_no_positions_and_says_why()
    {
        // The start line can still be read, but its two hands do not fit three seats. The deal
        // itself fails, so there is not even a position 0.
        var lines = Play(13, 2, RuleSet.Classic).Record.Split('\n');
        lines[0] = lines[0].Replace("\"players\":2", "\"players\":3", StringComparison.Ordinal);
        var replay = GameReplay.Follow(Read(string.Join('\n', lines)));
        Assert.Equal(0, replay.Count);
        Assert.Equal(1, replay.BadLine);
        Assert.Contains("a table of 3 seats with 2 hands", replay.Why);
    }
}
