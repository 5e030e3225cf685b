namespace Durak.Rules.Tests;

public sealed class RecordCheckerTests
{
    /// <summary>
    /// One Random is used first for the deal and then for seat 0's moves, so both follow from the
    /// seed. When rules are given, transfer is ignored. The text ends with a line end, so callers
    /// can join games by plain concatenation.
    /// </summary>
    private static string Game(int seed, bool transfer = false, int players = 3, RuleSet? rules = null)
    {
        var record = new StringWriter();
        using var writer = new RecordWriter(record, () => seed);
        var random = new Random(seed);
        var state = GameState.Deal(rules ?? new RuleSet { Transfer = transfer }, players, random, writer);
        var policies = Enumerable.Range(0, players).Select(i => i == 0 ? new RandomPolicy(random) : (IPolicy)NormalPolicy.Instance).ToList();
        Assert.True(Playout.Run(state, policies));
        RecordSchema.AssertValid(record.ToString());
        return record.ToString();
    }

    private static List<GameReport> Check(string text) => RecordChecker.Check(new StringReader(text));

    [Fact]
    public void Every_game_of_a_record_is_ok_and_is_reported_with_its_seed()
    {
        var reports = Check(Game(1) + Game(2, transfer: true) + Game(3, players: 6));
        Assert.Equal(["game 1 (seed 1): ok", "game 2 (seed 2): ok", "game 3 (seed 3): ok"], reports.Select(r => r.ToString()));
    }

    [Fact]
    public void A_card_changed_anywhere_is_named_by_the_line_it_breaks()
    {
        var lines = Game(4).TrimEnd('\n').Split('\n');
        var changed = 0;
        // The start line is passed over; each later line with a card is changed on a fresh copy,
        // so exactly one line is wrong in each record.
        for (var i = 1; i < lines.Length; i++)
        {
            if (!lines[i].Contains("\"card\":\"")) continue;
            var broken = (string[])lines.Clone();
            // A card nobody can hold in a 36-card game: that very line breaks a rule.
            broken[i] = System.Text.RegularExpressions.Regex.Replace(broken[i], "\"card\":\"[^\"]+\"", "\"card\":\"2C\"");
            var report = Check(string.Join('\n', broken)).Single();
            Assert.False(report.Ok, $"line {i + 1} changed: {broken[i]}");
            Assert.True(i + 1 == report.BadLine, $"line {i + 1} changed: {broken[i]}; reported: {report}\n{string.Join('\n', broken.Skip(i - 3).Take(6))}");
            changed++;
        }
        // Guards the loop itself: if no line matched the card pattern, the assertions above would
        // be skipped and the test would pass empty.
        Assert.True(changed > 20);
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a missing card and an unknown card or
    /// event, to a well-formed roles event that comes when none is due.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a JSON object")]
    [InlineData("{\"e\":\"attack\",\"seat\":0}", "unreadable event")]
    [InlineData("{\"e\":\"attack\",\"seat\":0,\"card\":\"ZZ\"}", "is not a card")]
    [InlineData("{\"e\":\"dance\"}", "no event \"dance\"")]
    [InlineData("{\"e\":\"roles\",\"attacker\":1,\"defender\":2}", "no roles are due")]
    public void A_broken_line_is_reported_not_thrown(string line, string why)
    {
        var lines = Game(5).TrimEnd('\n').Split('\n').ToList();
        lines.Insert(3, line);
        var report = Check(string.Join('\n', lines)).Single();
        Assert.Equal(4, report.BadLine);
        Assert.Contains(why, report.Why);
    }

    [Fact]
    public void A_record_that_stops_before_the_end_or_events_before_any_start_are_reported()
    {
        var lines = Game(6).TrimEnd('\n').Split('\n');
        var cut = Check(string.Join('\n', lines.Take(lines.Length - 5))).Single();
        Assert.Contains("ends before the game does", cut.Why);
        // An event with no start before it gets a failed report of its own, and the start line
        // after it still opens a game.
        var stray = Check(lines[3] + "\n" + Game(6));
        Assert.Equal(2, stray.Count);
        Assert.False(stray[0].Ok);
        Assert.True(stray[1].Ok);
    }

    /// <summary>
    /// The first case has an impossible card too, yet the expected reason is its place after the
    /// end: place is judged before content. Text that is not JSON has no event name to quote.
    /// </summary>
    public static TheoryData<string, string> Strays() => new()
    {
        { "{\"e\":\"attack\",\"seat\":9,\"card\":\"ZZ\"}", "a \"attack\" event after the end of game 1" },
        { "{\"e\":\"end\",\"result\":\"draw\",\"seat\":null}", "a \"end\" event after the end of game 1" },
        { "not json", "not a JSON object" },
        { new string('x', 5000), "a line longer than 4096 characters" },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_line_between_games_or_too_long_is_reported_and_the_games_after_it_are_checked(string line, string why)
    {
        var first = Game(7).TrimEnd('\n').Split('\n');
        var reports = new List<GameReport>();
        // The stray line goes in twice in a row, but the two share one report, placed at the first
        // of them.
        RecordChecker.Check(new StringReader(string.Join('\n', [.. first, line, line]) + "\n" + Game(8)), reports.Add, maxLineLength: 4096);
        Assert.Equal(["ok", "broken", "ok"], reports.Select(r => r.Ok ? "ok" : "broken"));
        Assert.Equal(first.Length + 1, reports[1].BadLine);
        Assert.StartsWith(why, reports[1].Why);
        Assert.Equal(8, reports[2].Seed);
    }

    [Fact]
    public void A_line_too_long_inside_a_game_breaks_that_game_there()
    {
        var lines = Game(9).TrimEnd('\n').Split('\n').ToList();
        // The expected reason is the length, 3002 characters against 2048, not the empty object
        // that ends the line.
        lines.Insert(5, new string(' ', 3000) + "{}");
        var report = Check(string.Join('\n', lines), 2048).Single();
        Assert.Equal((6, "a line longer than 2048 characters"), (report.BadLine, report.Why));
    }

    private static List<GameReport> Check(string text, int maxLineLength)
    {
        var reports = new List<GameReport>();
        RecordChecker.Check(new StringReader(text), reports.Add, maxLineLength);
        return reports;
    }

    /// <summary>Characters without a line end, as many as asked for, then the end.</summary>
    private sealed class Endless(int length) : TextReader
    {
        public int Given { get; private set; }

        /// <summary>
        /// Once length is used up n is 0, which tells the caller the text has ended. Only this
        /// overload is overridden: the base class's single-character Read and Peek return -1, so a
        /// checker using those would see an empty text.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            var n = Math.Min(count, length - Given);
            Array.Fill(buffer, '\0', index, n);
            Given += n;
            return n;
        }
    }

    [Fact]
    public void Verdicts_are_told_as_the_record_is_read_and_an_endless_line_is_held_to_its_bound()
    {
        var text = new StringReader(Game(10));
        // 4,194,304 characters, 64 times the bound of 65,536 passed below; a checker that read the
        // whole line first would overshoot the 262,144 that the range check allows.
        var endless = new Endless(1 << 22);
        var told = new List<(string Verdict, int Read)>();
        RecordChecker.Check(new Joined(text, endless), r => told.Add((r.Ok ? "ok" : r.Why!, endless.Given)), maxLineLength: 1 << 16);
        Assert.Equal("ok", told[0].Verdict);
        Assert.Equal(0, told[0].Read); // before the rest of the record was read
        Assert.Equal("a line longer than 65536 characters", told[1].Verdict);
        Assert.InRange(told[1].Read, 1 << 16, 1 << 18); // as soon as the line outgrew the bound, not at its end
        Assert.Equal(2, told.Count);
    }

    /// <summary>
    /// The second reader is touched only when the first returns 0, so Given stays at 0 while game
    /// text is left.
    /// </summary>
    private sealed class Joined(TextReader first, TextReader second) : TextReader
    {
        public override int Read(char[] buffer, int index, int count)
        {
            var n = first.Read(buffer, index, count);
            return n > 0 ? n : second.Read(buffer, index, count);
        }
    }

    [Fact]
    public void A_game_stopped_unfinished_says_so_and_is_held_to_what_was_due()
    {
        var lines = Game(11).TrimEnd('\n').Split('\n');
        const string stopped = "{\"e\":\"stopped\",\"moves\":99}";
        // Stopped where a card could be laid: an ok game, stopped unfinished.
        var atAttack = Array.FindIndex(lines, 10, l => l.StartsWith("{\"e\":\"attack\"", StringComparison.Ordinal));
        // The attack found is dropped, so the stop stands where a card was about to be laid. The
        // 99 comes from the stopped line and is repeated in the report.
        var ok = Check(string.Join('\n', [.. lines.Take(atAttack), stopped]) + "\n" + Game(12)).ToList();
        Assert.Equal(["game 1 (seed 11): ok, stopped unfinished after 99 moves", "game 2 (seed 12): ok"], ok.Select(r => r.ToString()));
        // Stopped between a discard and its refills: the refills were due.
        var atDiscard = Array.FindIndex(lines, l => l.StartsWith("{\"e\":\"discard\"", StringComparison.Ordinal));
        // The discard stays as line atDiscard + 1, which makes the stop line atDiscard + 2.
        var due = Check(string.Join('\n', [.. lines.Take(atDiscard + 1), stopped])).Single();
        Assert.Equal(atDiscard + 2, due.BadLine);
        Assert.StartsWith("expected ", due.Why);
        // After the end, a stop is outside the game.
        var after = Check(string.Join('\n', [.. lines, stopped]));
        Assert.Equal("a \"stopped\" event after the end of game 1", after[1].Why);
    }

    private static readonly RuleSet AllHouseRules = new()
    {
        DeckSize = 24, Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true,
    };

    /// <summary>
    /// The string must appear on the start line. Where it ends in a closing brace, it also shows
    /// that no other optional field follows.
    /// </summary>
    public static TheoryData<RuleSet, int, string> HouseRules() => new()
    {
        { new RuleSet { DeckSize = 24 }, 4, "\"deck\":24," },
        { new RuleSet { FirstBoutLimit = 5 }, 3, ",\"firstBoutLimit\":5}" },
        { new RuleSet { ThrowIn = ThrowInRule.Neighbours }, 5, ",\"throwIn\":\"neighbours\"}" },
        { new RuleSet { Transfer = true, ShowTrumpTransfer = true }, 3, ",\"showTrumpTransfer\":true}" },
        { AllHouseRules, 3, "]],\"stock\":[\"" }, // and after the stock, in this order:
    };

    [Theory]
    [MemberData(nameof(HouseRules))]
    public void Records_of_every_house_rule_say_it_on_their_start_line_and_pass_the_checker(RuleSet rules, int players, string field)
    {
        // One game may never bring a rule into play; the last assertion needs a shown trump in at
        // least one of the thirty.
        var games = string.Concat(Enumerable.Range(1, 30).Select(seed => Game(seed, players: players, rules: rules)));
        Assert.All(games.Split('\n').Where(l => l.StartsWith("{\"e\":\"start\"", StringComparison.Ordinal)), line => Assert.Contains(field, line));
        Assert.All(Check(games), r => Assert.True(r.Ok, r.ToString()));
        if (rules.ShowTrumpTransfer) Assert.Contains("{\"e\":\"show\",", games);
    }

    [Fact]
    public void The_house_rules_follow_the_stock_only_when_they_differ_from_todays_game()
    {
        var today = Game(1).Split('\n')[0];
        Assert.EndsWith("]}", today);
        Assert.DoesNotContain("firstBoutLimit", today);
        Assert.EndsWith("],\"firstBoutLimit\":5,\"throwIn\":\"neighbours\",\"showTrumpTransfer\":true}", Game(1, rules: AllHouseRules).Split('\n')[0]);
    }

    /// <summary>
    /// The two strings are a replacement on the start line; an empty second one removes the field.
    /// The deck of 30 and the unknown throw-in name are wrong on that line itself. The other claims
    /// fail only in a game that does what they forbid, such as laying a fourth attacking card in a
    /// first bout claimed to be limited to three.
    /// </summary>
    public static TheoryData<RuleSet, int, string, string, string> ClaimedRules() => new()
    {
        // Played by one set of rules, claimed on the start line to be another: the checker holds the game to the claim.
        { new RuleSet { Transfer = true, ShowTrumpTransfer = true }, 3, ",\"showTrumpTransfer\":true", "", "no transfer by showing a trump" },
        { RuleSet.Classic, 5, "]}", "],\"throwIn\":\"neighbours\"}", "may not throw in" },
        { RuleSet.Classic, 3, "]}", "],\"firstBoutLimit\":3}", "the limit" },
        { new RuleSet { DeckSize = 24 }, 4, "\"deck\":24", "\"deck\":30", "cannot be played: a deck of 30 cards" },
        { RuleSet.Classic, 3, "]}", "],\"throwIn\":\"some\"}", "no throw-in rule \"some\"" },
    };

    [Theory]
    [MemberData(nameof(ClaimedRules))]
    public void A_game_that_breaks_the_rules_its_start_line_claims_is_reported(RuleSet played, int players, string from, string to, string why)
    {
        // A game that never does what the claim forbids still passes, so 40 seeds are tried and
        // only the failed games kept.
        var broken = Enumerable.Range(1, 40).Select(seed =>
        {
            var lines = Game(seed, players: players, rules: played).TrimEnd('\n').Split('\n');
            lines[0] = lines[0].Replace(from, to, StringComparison.Ordinal);
            return Check(string.Join('\n', lines)).Single();
        }).Where(r => !r.Ok).ToList();
        // Also catches a replacement that matched nothing, since each game would then be checked
        // under the rules it was played by.
        Assert.NotEmpty(broken);
        Assert.All(broken, r => Assert.Contains(why, r.Why));
    }
}
