/*
 * Checks how RecordReader turns the text of game records into GameRecord objects, and what it
 * reports when a line cannot be read. Recorded.Play supplies whole records, the tests join, alter
 * or add lines, and the private ReadAll reads the result back. StartLine and BadLine count from 1
 * over the whole text, while Events is indexed from 0 within its game, so most expected figures
 * are an index shifted by the lines before it. A fault is expected in Why and BadLine of the game
 * it belongs to, not as an exception.
 */
using static Durak.Rules.Tests.Recorded;

namespace Durak.Rules.Tests;

public sealed class RecordReaderTests
{
    private static List<GameRecord> ReadAll(string text) => RecordReader.ReadAll(new StringReader(text));

    [Fact]
    public void Every_game_is_read_with_its_start_and_every_event_in_order()
    {
        var rules = new RuleSet { DeckSize = 24, Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true };
        var first = Play(1, 2, RuleSet.Classic).Record;
        var second = Play(2, 3, rules).Record;
        // The blank line between the games and the CRLF line ends of the second must both be
        // passed over without a trace in the events.
        var games = ReadAll(first + "\n" + second.Replace("\n", "\r\n", StringComparison.Ordinal));
        Assert.Equal([1, 2], games.Select(g => g.Number));
        Assert.Equal([1, 2], games.Select(g => g.Seed));
        Assert.Equal(rules, games[1].Start!.Rules);
        Assert.Equal(first.Count(c => c == '\n') + 2, games[1].StartLine);
        foreach (var (game, text) in games.Zip([first, second]))
        {
            Assert.Null(game.Why);
            var lines = text.TrimEnd('\n').Split('\n');
            Assert.Equal(lines.Length, game.Events.Count);
            Assert.Equal(RecordEventKind.End, game.End!.Kind);
            // Written again through the record writer, each event is its own line.
            for (var i = 1; i < lines.Length; i++)
            {
                // A fresh writer for each event leaves just that event's line to compare. The loop
                // skips the start line, whose seed comes from the writer's delegate, here a
                // constant 0.
                var written = new StringWriter();
                using (var writer = new RecordWriter(written, () => 0)) game.Events[i].Tell(writer);
                Assert.Equal(lines[i], written.ToString().TrimEnd('\n'));
            }
        }
    }

    [Fact]
    public void The_level_and_a_game_played_on_to_the_fool_are_read_and_the_table_s_game_when_absent()
    {
        var line = Play(1, 2, RuleSet.Classic).Record.Split('\n')[0];
        Assert.Equal((Level.Normal, 0), (ReadAll(line).Single().Start!.Level, ReadAll(line).Single().Start!.WatchedSeat));
        Assert.Equal(-1, ReadAll(Play(1, 2, RuleSet.Classic, watched: -1).Record).Single().Start!.WatchedSeat);
        // Cutting the closing brace leaves the start object open, so one more field can be added
        // to it.
        Assert.Equal(Level.Expert, ReadAll(line.TrimEnd('}') + ",\"level\":\"expert\"}").Single().Start!.Level);
        Assert.Contains("no level \"wizard\"", ReadAll(line.TrimEnd('}') + ",\"level\":\"wizard\"}").Single().Why);
    }

    /// <summary>
    /// Each row holds a line and a part of the reason expected for it. A value of the wrong JSON
    /// type, such as a seat given as text, gets the same reason as text that is no JSON object.
    /// </summary>
    public static TheoryData<string, string> BrokenLines() => new()
    {
        { "not json", "not a JSON object" },
        { "[1,2]", "not a JSON object" },
        { "{\"e\":\"attack\",\"seat\":0}", "no \"card\"" },
        { "{\"e\":\"attack\",\"seat\":\"zero\",\"card\":\"9S\"}", "not a JSON object" },
        { "{\"e\":\"beat\",\"seat\":0,\"card\":\"9S\",\"on\":\"1S\"}", "\"1S\" is not a card" },
        { "{\"e\":\"take\",\"seat\":0,\"cards\":[\"9S\",null]}", "no \"cards\" that are all cards" },
        { "{\"e\":\"end\",\"result\":\"won\",\"seat\":0}", "no result \"won\"" },
        { "{\"seat\":0}", "no \"e\"" },
        { "{\"e\":\"dance\"}", "no event \"dance\"" },
        { "{\"e\":\"roles\",\"attacker\":1}", "no \"defender\"" },
        { "{\"e\":\"draw\",\"seat\":0,\"card\":\"" + new string('9', RecordReader.MaxLineLength) + "\"}", "a line longer than" },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void A_broken_line_ends_its_game_there_with_why_and_the_next_game_is_read_whole(string line, string why)
    {
        var lines = Play(3, 2, RuleSet.Classic).Record.TrimEnd('\n').Split('\n').ToList();
        lines.Insert(4, line);
        var games = ReadAll(string.Join('\n', lines) + "\n" + Play(4, 2, RuleSet.Classic).Record);
        Assert.Equal(2, games.Count);
        Assert.Equal(5, games[0].BadLine);
        Assert.Contains(why, games[0].Why);
        Assert.Equal(4, games[0].Events.Count);
        Assert.Null(games[1].Why);
    }

    /// <summary>
    /// Each row gives the text to replace in the start line, its replacement and a part of the
    /// reason. A number and a comma-separated list are both forms that .NET enum parsing accepts,
    /// so the trump rows show that a suit must be given by one name.
    /// </summary>
    public static TheoryData<string, string, string> BrokenStarts() => new()
    {
        // The suit's name follows as a field nobody reads.
        { "\"trump\":\"", "\"trump\":\"3\",\"x\":\"", "no trump suit \"3\"" },
        { "\"trump\":\"", "\"trump\":\"Hearts, Spades\",\"x\":\"", "no trump suit \"Hearts, Spades\"" },
        { "\"players\":2,", "", "no \"players\"" },
        { "]}", "],\"throwIn\":\"some\"}", "no throw-in rule \"some\"" },
        { "\"hands\":[[", "\"hands\":[[\"1H\",", "a hand of cards that are not all cards: 1H" },
    };

    [Theory]
    [MemberData(nameof(BrokenStarts))]
    public void A_start_line_that_cannot_be_read_leaves_its_game_without_a_start(string from, string to, string why)
    {
        var lines = Play(5, 2, RuleSet.Classic).Record.TrimEnd('\n').Split('\n');
        Assert.Contains(from, lines[0]);
        lines[0] = lines[0].Replace(from, to, StringComparison.Ordinal);
        var game = ReadAll(string.Join('\n', lines)).Single();
        Assert.Null(game.Start);
        Assert.Equal((1, 1), (game.StartLine, game.BadLine));
        Assert.Contains(why, game.Why);
    }

    [Fact]
    public void Events_before_any_start_or_after_an_end_are_reported_not_followed()
    {
        var game = Play(6, 2, RuleSet.Classic).Record.TrimEnd('\n').Split('\n');
        var games = ReadAll(string.Join('\n', [game[3], .. game, game[2]]));
        Assert.Equal(2, games.Count);
        Assert.Null(games[0].Start);
        Assert.Contains("event before any start", games[0].Why);
        Assert.Equal(game.Length + 2, games[1].BadLine);
        Assert.Contains("after the end of its game", games[1].Why);
        Assert.Equal(game.Length, games[1].Events.Count);
    }

    [Fact]
    public void Games_are_read_one_at_a_time_as_the_text_comes()
    {
        // The first game is at hand before a text without end has been read any further.
        var first = RecordReader.Games(new EndlessAfter(Play(8, 2, RuleSet.Classic).Record + Play(9, 2, RuleSet.Classic).Record)).First();
        Assert.Equal(8, first.Seed);
        Assert.NotNull(first.End);
    }

    /// <summary>A text, then the same junk line for ever.</summary>
    private sealed class EndlessAfter(string text) : TextReader
    {
        private int _at;

        /// <summary>
        /// It never returns 0, so a reader that wanted the whole text first would not come back.
        /// The junk line is 10 characters with its newline, hence the remainder by 10.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++, _at++) buffer[index + i] = _at < text.Length ? text[_at] : "{\"e\":\"x\"}\n"[(_at - text.Length) % 10];
            return count;
        }
    }
}
