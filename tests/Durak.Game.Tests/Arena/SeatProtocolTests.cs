/*
 * Tests how an outside program is asked for a move over its standard input and output, and what
 * happens when it answers badly, late, too much or not at all. Most tests run a one-line bash
 * script as a BotProcess against one of two fixed positions. The program gets the legal moves as a
 * list and answers with an index into it; an unusable answer is counted, logged and replaced by
 * taking or passing. Two tests follow the processes a bot leaves behind, through /proc, which ties
 * them to Linux. The last ones check the question's JSON and the splitting of a command into
 * words.
 */
using System.Text.Json;
using Durak.Testing;
using RulesCard = Durak.Rules.Card;

namespace Durak.Game.Tests;

/// <summary>Outside programs on the seat protocol: small shell bots, one question each.</summary>
[Collection(OutsidePrograms.Name)]
public sealed class SeatProtocolTests
{
    /// <summary>
    /// The silence test's expected text, "0.4 s", follows from this value.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(400);

    /// <summary>Seat 1 defends 7H with 9H or 10S in hand (spades trump): beat, beat, take.</summary>
    private static GameState Defence() => GameState.FromPosition(new Position
    {
        Rules = RuleSet.Classic,
        Trump = Suit.Spades,
        TrumpCard = RulesCard.Parse("6S"),
        Hands = [Cards("8D KC"), Cards("9H 10S")],
        Board = [(RulesCard.Parse("7H"), RulesCard.None)],
        Stock = Cards("6S 6C 6D"),
        Discard = [],
        Phase = Phase.Defence,
        WatchedSeat = -1,
    });

    /// <summary>Seat 0 attacks on a beaten 8D: it may add 8C or pass.</summary>
    private static GameState Attack() => GameState.FromPosition(new Position
    {
        Rules = RuleSet.Classic,
        Trump = Suit.Spades,
        TrumpCard = RulesCard.Parse("6S"),
        Hands = [Cards("8C AH"), Cards("QD")],
        Board = [(RulesCard.Parse("8D"), RulesCard.Parse("9D"))],
        Stock = Cards("6S"),
        Phase = Phase.Attack,
        WatchedSeat = -1,
    });

    /// <summary>
    /// Codes are separated by exactly one space.
    /// </summary>
    private static RulesCard[] Cards(string codes) => codes.Split(' ').Select(RulesCard.Parse).ToArray();

    /// <summary>
    /// Runs one script for one question and returns the move, the count of bad answers and the log.
    /// The script is put between single quotes, so it must not contain one itself.
    /// </summary>
    private static (Move Move, int Bad, List<string> Log) Ask(string script, GameState game)
    {
        var log = new List<string>();
        using var bot = new BotProcess($"bash -c '{script}'", Short, log.Add);
        Assert.True(bot.TryStart(out var problem), problem);
        var seat = game.QuestionSeat;
        var moves = new Move[GameState.MaxMoves];
        var n = game.LegalMoves(moves);
        // Only the first n entries are legal moves, so only they are offered, and the program's
        // number is an index into that slice. The 7 is the game number that shows up in the log
        // lines.
        var move = bot.Ask(7, new SeatView(game, seat), new SeatMemory(seat), moves.AsSpan(0, n));
        return (move, bot.BadAnswers, log);
    }

    /// <summary>
    /// The defence offers 0 for 9H, 1 for 10S and 2 for take. Blanks around the number do not
    /// matter. The doubled escapes leave \" for bash, which then prints {"move": 2}.
    /// </summary>
    [Theory]
    [InlineData("read -r q; echo 1", "beat pair 0 with 10S")]
    [InlineData("read -r q; echo \" 0 \"", "beat pair 0 with 9H")]
    [InlineData("read -r q; echo \"{\\\"move\\\": 2}\"", "take")]
    public void A_program_answers_with_the_number_of_a_move_bare_or_as_an_object(string script, string expected)
    {
        var (move, bad, log) = Ask(script, Defence());
        Assert.Equal(expected, move.ToString());
        Assert.Equal(0, bad);
        Assert.Empty(log);
    }

    /// <summary>
    /// Three moves are offered, so 3 is one past the last. The row of 70000 digits breaks the
    /// length limit before its value matters, and the one with a shell command shows that an answer
    /// is only read as text. In the last row the program ends without answering.
    /// </summary>
    [Theory]
    [InlineData("read -r q; echo hello", "\"hello\" is not a move number")]
    [InlineData("read -r q; echo 3", "no move 3 among the 3 offered")]
    [InlineData("read -r q; echo -1", "no move -1 among the 3 offered")]
    [InlineData("read -r q; echo 1.5", "not a move number")]
    [InlineData("read -r q; echo \"{\\\"move\\\": \\\"take\\\"}\"", "an object without a whole-number \"move\"")]
    [InlineData("read -r q; echo \"{\\\"move\\\":\"", "not JSON")]
    [InlineData("read -r q; echo \"rm -rf /tmp/x; 1\"", "is not a move number")]
    [InlineData("read -r q; head -c 70000 /dev/zero | tr \"\\\\0\" 1; echo", "an answer longer than")]
    [InlineData("read -r q; sleep 5", "no answer within 0.4 s")]
    [InlineData("exit 0", "the program exited")]
    public void A_bad_answer_is_logged_once_and_the_defender_takes(string script, string reason)
    {
        var (move, bad, log) = Ask(script, Defence());
        // Taking is legal for a defender whatever the cards in hand, so it can stand in for any
        // failed answer.
        Assert.Equal(Move.Take, move);
        Assert.Equal(1, bad);
        var line = Assert.Single(log);
        Assert.Contains(reason, line);
        Assert.Contains("at seat 1 in game 7 (defence)", line);
        Assert.EndsWith("the seat takes", line);
    }

    [Fact]
    public void After_a_bad_answer_an_attacker_passes()
    {
        var (move, bad, _) = Ask("read -r q; echo x", Attack());
        Assert.Equal(Move.Pass, move);
        Assert.Equal(1, bad);
    }

    [Fact]
    public void A_line_written_before_its_question_is_a_bad_answer_and_answers_nothing()
    {
        var log = new List<string>();
        // Each question gets two lines, "2" and "0". The limit is longer than Short, so a slow
        // start of bash does not add a bad answer of its own.
        using var bot = new BotProcess("bash -c 'while read -r q; do printf \"2\\n0\\n\"; done'", TimeSpan.FromSeconds(5), log.Add);
        Assert.True(bot.TryStart(out var problem), problem);
        var game = Defence();
        var moves = new Move[GameState.MaxMoves];
        var n = game.LegalMoves(moves);
        // Both lines come in one write: the first answers the first question, the second waits and is stale at
        // the next one (two writes could meet the next question on their way).
        Assert.Equal(Move.Take, bot.Ask(0, new SeatView(game, 1), null, moves.AsSpan(0, n)));
        // Had the waiting "0" been accepted, this call would return the beat with 9H.
        Assert.Equal(Move.Take, bot.Ask(0, new SeatView(game, 1), null, moves.AsSpan(0, n)));
        Assert.Equal(1, bot.BadAnswers);
        Assert.Contains("a line written before its question (\"0\") answers nothing", Assert.Single(log));
    }

    [Fact]
    public void A_program_that_floods_its_output_is_stopped_with_what_it_started_and_counted()
    {
        // A random fraction makes the sleep's command line unlike that of other processes, so the
        // search below finds only the one started here.
        var token = Random.Shared.Next(100_000, 999_999);
        var log = new List<string>();
        // The shell starts the sleep in the background and then becomes yes itself through exec,
        // so stopping yes alone would leave the sleep running.
        using (var bot = new BotProcess($"bash -c 'sleep 1000.{token} & exec yes 0'", TimeSpan.FromSeconds(2), log.Add))
        {
            Assert.True(bot.TryStart(out var problem), problem);
            var game = Defence();
            var moves = new Move[GameState.MaxMoves];
            var n = game.LegalMoves(moves);
            // It floods as soon as it runs; a busy machine may take a few questions to see it.
            for (var i = 0; i < 100 && (i < 5 || bot.Floods == 0); i++) bot.Ask(i, new SeatView(game, 1), null, moves.AsSpan(0, n));
            Assert.True(bot.Floods > 0);
            Assert.True(bot.BadAnswers > 0);
            Assert.Contains(log, line => line.Contains("ahead of its questions and was stopped", StringComparison.Ordinal));
        }
        AssertEndsWithinASecond($"sleep 1000.{token}");
    }

    // Also when what it started keeps its output open: the exit is heard, not waited out as a silence.
    [Theory]
    [InlineData(">/dev/null")]
    [InlineData("")]
    public void What_a_program_started_ends_when_the_program_exits(string redirect)
    {
        // With an empty redirect the sleep inherits the bot's output and holds it open, so the end
        // of that output cannot serve as the sign that the program has exited.
        var token = Random.Shared.Next(100_000, 999_999);
        var log = new List<string>();
        using var bot = new BotProcess($"bash -c 'sleep 1000.{token} {redirect} & read -r q; exit 0'", TimeSpan.FromSeconds(5), log.Add);
        Assert.True(bot.TryStart(out var problem), problem);
        var game = Defence();
        var moves = new Move[GameState.MaxMoves];
        var n = game.LegalMoves(moves);
        Assert.Equal(Move.Take, bot.Ask(0, new SeatView(game, 1), null, moves.AsSpan(0, n)));
        Assert.Contains("the program exited", Assert.Single(log));
        // The bot is not disposed yet, so the sleep must end because the program exited and not
        // through Dispose.
        AssertEndsWithinASecond($"sleep 1000.{token}");
    }

    /// <summary>A killed process takes a moment to go: no process with <paramref name="text"/> is left a second on.</summary>
    private static void AssertEndsWithinASecond(string text)
    {
        // Looks up to ten times, 100 ms apart, and stops early once nothing is left.
        for (var i = 0; i < 10 && ProcessesWith(text).Count > 0; i++) Thread.Sleep(100);
        Assert.Empty(ProcessesWith(text));
    }

    /// <summary>Running processes whose command line holds <paramref name="text"/>.</summary>
    internal static List<int> ProcessesWith(string text)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Only the folders with a number for a name are processes.
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // A process may end between the listing and this read, or may not be readable; the
                // catch below then passes over it.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The state letter stands two characters after the bracket that closes the
                // program's name. The name may hold brackets itself, so the last one is searched
                // for: "12 (a) b) Z" gives Z. Such a process is dead and only waits to be
                // collected, so it does not count as running.
                if (stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z')) continue;
                // The arguments in cmdline are separated by zero characters; turned into spaces,
                // they can match text such as "sleep 1000.123456".
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ').Contains(text, StringComparison.Ordinal)) found.Add(pid);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return found;
    }

    [Fact]
    public void A_program_that_cannot_be_started_says_why()
    {
        using var bot = new BotProcess("/nonexistent/bot --fast", Short, _ => { });
        // A failed start is a false result with a reason, not an exception, and the reason quotes
        // the program without its arguments.
        Assert.False(bot.TryStart(out var problem));
        Assert.Contains("cannot start \"/nonexistent/bot\"", problem);
    }

    [Fact]
    public void The_question_shows_the_seat_its_view_what_it_saw_and_the_moves()
    {
        var game = Defence();
        var memory = new SeatMemory(1);
        memory.Begin(RulesCard.Parse("6S"), 3);
        // The seat saw seat 0 take the KC, so that card appears under "seen" for seat 0 below.
        memory.Took(0, Cards("KC"));
        var moves = new Move[GameState.MaxMoves];
        var n = game.LegalMoves(moves);
        var line = SeatQuestion.Write(3, new SeatView(game, 1), memory, moves.AsSpan(0, n));
        // The newline ends the question: a program reading line by line would wait on without it.
        Assert.Equal((byte)'\n', line[^1]);
        using var doc = JsonDocument.Parse(line);
        var q = doc.RootElement;
        Assert.Equal(3, q.GetProperty("game").GetInt32());
        Assert.Equal("defence", q.GetProperty("question").GetString());
        Assert.Equal("9H 10S", string.Join(' ', q.GetProperty("hand").EnumerateArray().Select(c => c.GetString())));
        Assert.Equal("7H", q.GetProperty("board")[0].GetProperty("attack").GetString());
        // An attack not beaten yet, RulesCard.None in the position, is written as null.
        Assert.Equal(JsonValueKind.Null, q.GetProperty("board")[0].GetProperty("beat").ValueKind);
        Assert.Equal("KC", q.GetProperty("seen")[0][0].GetString());
        Assert.Equal(0, q.GetProperty("seen")[1].GetArrayLength());
        // The other hand is given only as a count; its 8D, which this seat has not seen, does not
        // show under "seen".
        Assert.Equal("[2,2]", q.GetProperty("hands").GetRawText());
        Assert.Equal(3, q.GetProperty("stock").GetInt32());
        // The order matters as much as the content, since a move's place in this list is the
        // number a program answers with.
        Assert.Equal("""[{"kind":"beat","card":"9H","pair":0},{"kind":"beat","card":"10S","pair":0},{"kind":"take"}]""", q.GetProperty("moves").GetRawText());
    }

    /// <summary>
    /// Runs of spaces separate words once, quotes and backslashes keep spaces inside a word, and ''
    /// gives an empty word. $HOME and the semicolon stay as written, because no shell expands them.
    /// </summary>
    [Theory]
    [InlineData("bot", new[] { "bot" })]
    [InlineData("  python3   my bot.py ", new[] { "python3", "my", "bot.py" })]
    [InlineData("python3 'my bot.py' --name \"A \\\"B\\\"\"", new[] { "python3", "my bot.py", "--name", "A \"B\"" })]
    [InlineData("a\\ b ''", new[] { "a b", "" })]
    [InlineData("echo $HOME;ls", new[] { "echo", "$HOME;ls" })]
    public void A_command_is_split_into_words_without_a_shell(string command, string[] words)
    {
        Assert.Equal(words, CommandWords.Split(command));
    }

    [Theory]
    [InlineData("bot 'open")]
    [InlineData("bot \"open")]
    public void An_unclosed_quote_is_refused(string command)
    {
        // The command is rejected as a whole; no words are returned for the part before the open
        // quote.
        Assert.Throws<ArgumentException>(() => CommandWords.Split(command));
    }

    /// <summary>The example bot in the repository answers the first move offered.</summary>
    public static string ExampleBot => $"bash {Path.Combine(RepoPaths.Root, "tools", "bots", "first-move.sh")}";
}
