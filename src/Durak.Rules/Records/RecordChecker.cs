using System.Text.Json;

namespace Durak.Rules;

/// <summary>
/// What the checker found in one game of a record: nothing (ok), or the first line that breaks a rule; a game
/// that broke none may have been stopped unfinished after some moves.
/// </summary>
public sealed record GameReport(int Game, int? Seed, int StartLine, int? BadLine, string? Why, int? StoppedAfter = null)
{
    public bool Ok => Why == null;

    public override string ToString() =>
        $"game {Game}{(Seed is { } s ? $" (seed {s})" : "")}: " +
        (!Ok ? $"line {BadLine}: {Why}" : StoppedAfter is { } moves ? $"ok, stopped unfinished after {moves} moves" : "ok");
}

/// <summary>
/// Replays a game record (JSON lines, as the table and the simulator write them) through the rules and
/// reports, for each game, ok or the first event that breaks a rule, with its line number and why. It reads
/// as it goes, one bounded line at a time, and tells each game's verdict as soon as it is known: at the
/// game's end line, at its first broken line, or where the record ends.
/// </summary>
public static class RecordChecker
{
    public static List<GameReport> Check(TextReader reader)
    {
        var reports = new List<GameReport>();
        Check(reader, reports.Add);
        return reports;
    }

    public static void Check(TextReader reader, Action<GameReport> report, int maxLineLength = BoundedLines.DefaultMaxLength)
    {
        var lines = new BoundedLines(reader, maxLineLength);
        var referee = new Referee();
        int? seed = null;
        var game = 0;
        var startLine = 0;
        var lineNo = 0;
        var open = false; // a game whose verdict is not yet told
        var broken = false; // the told game was broken: its lines run on to the next start
        var told = false;

        void Tell(int? badLine, string? why, int? stoppedAfter = null)
        {
            report(new GameReport(game, seed, startLine, badLine, why, stoppedAfter));
            open = false;
            told = true;
            broken = why != null;
        }

        // A line that belongs to no game that is still being followed counts as a broken game of its own.
        void Stray(string reason)
        {
            if (open) throw new InvalidOperationException("a game is open");
            game++;
            (startLine, seed) = (lineNo, null);
            Tell(lineNo, reason);
        }

        void Broken(string why)
        {
            if (open) Tell(lineNo, why);
            else if (!broken) Stray(why);
        }

        while (lines.TryRead(out var line, out var tooLong))
        {
            lineNo++;
            if (tooLong)
            {
                Broken($"a line longer than {lines.MaxLength} characters");
                continue;
            }
            if (string.IsNullOrWhiteSpace(line)) continue;
            JsonElement e;
            string? kind;
            try
            {
                using var doc = JsonDocument.Parse(line);
                e = doc.RootElement.Clone();
                kind = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("e", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            }
            catch (JsonException ex)
            {
                Broken("not a JSON object: " + ex.Message);
                continue;
            }
            if (kind == "start")
            {
                if (open) Tell(lineNo, "a new game starts before this one ends");
                game++;
                startLine = lineNo;
                seed = e.TryGetProperty("seed", out var s) && s.TryGetInt32(out var sv) ? sv : null;
                open = true;
                broken = false;
                if (Read(() => StartGame(referee, e)) is { } why) Tell(lineNo, why);
                continue;
            }
            if (!open)
            {
                if (broken) continue;
                Stray(told ? $"a \"{kind}\" event after the end of game {game}" : $"a \"{kind}\" event before any start");
                continue;
            }
            if (kind == "stopped")
            {
                if (Read(() => referee.Stopped() ?? (e.GetProperty("moves").GetInt32() < 0 ? "a negative count of moves" : null)) is { } notStopped)
                    Tell(lineNo, notStopped);
                else Tell(null, null, e.GetProperty("moves").GetInt32());
                continue;
            }
            if (Read(() => Event(referee, kind, e)) is { } problem) Tell(lineNo, problem);
            else if (referee.IsOver) Tell(null, null);
        }
        if (open) Tell(lineNo, "the record ends before the game does");
    }

    // A field that is missing or of the wrong kind is a broken line, not a crash.
    private static string? Read(Func<string?> check)
    {
        try
        {
            return check();
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            return "unreadable event: " + ex.Message;
        }
    }

    private static string? StartGame(Referee referee, JsonElement e)
    {
        var players = e.GetProperty("players").GetInt32();
        var deck = e.GetProperty("deck").GetInt32();
        // House rules are there only when they differ from today's game.
        var throwInName = e.TryGetProperty("throwIn", out var t) ? t.GetString() : "all";
        if (!RuleSet.TryParseThrowIn(throwInName, out var throwIn)) return $"no throw-in rule \"{throwInName}\"";
        var rules = new RuleSet
        {
            DeckSize = deck,
            Transfer = e.GetProperty("transfer").GetBoolean(),
            FirstBoutLimit = e.TryGetProperty("firstBoutLimit", out var limit) ? limit.GetInt32() : null,
            ThrowIn = throwIn,
            ShowTrumpTransfer = e.TryGetProperty("showTrumpTransfer", out var show) && show.GetBoolean(),
        };
        var trumpText = e.GetProperty("trump").GetString();
        if (!Enum.TryParse<Suit>(trumpText, ignoreCase: false, out var trump) || !Enum.IsDefined(trump)) return $"no trump suit \"{trumpText}\"";
        var hands = e.GetProperty("hands").EnumerateArray().Select(h => (IReadOnlyList<Card>)Cards(h)).ToList();
        var untilOneLeft = e.TryGetProperty("untilOneLeft", out var whole) && whole.GetBoolean();
        return referee.Start(rules, players, trump, hands, Cards(e.GetProperty("stock")), untilOneLeft ? -1 : 0);
    }

    private static string? Event(Referee referee, string? kind, JsonElement e)
    {
        switch (kind)
        {
            case "attack":
                return referee.Lay(Seat(e), CardOf(e, "card"));
            case "show":
                return referee.Show(Seat(e), CardOf(e, "card"));
            case "beat":
                return referee.Beat(Seat(e), CardOf(e, "card"), CardOf(e, "on"));
            case "take":
                return referee.Take(Seat(e), Cards(e.GetProperty("cards")).ToArray());
            case "discard":
                return referee.Discard(Cards(e.GetProperty("cards")).ToArray());
            case "draw":
                return referee.Draw(Seat(e), CardOf(e, "card"));
            case "out":
                return referee.Out(Seat(e));
            case "roles":
                return referee.Roles(e.GetProperty("attacker").GetInt32(), e.GetProperty("defender").GetInt32());
            case "end":
            {
                var result = e.GetProperty("result").GetString();
                var outcome = result switch
                {
                    "loser" => Outcome.Loser,
                    "draw" => Outcome.Draw,
                    "player_out" => Outcome.PlayerOut,
                    _ => Outcome.None,
                };
                if (outcome == Outcome.None) return $"no result \"{result}\"";
                var seat = e.GetProperty("seat");
                return referee.End(outcome, seat.ValueKind == JsonValueKind.Null ? -1 : seat.GetInt32());
            }
            default:
                return $"no event \"{kind}\"";
        }
    }

    private static int Seat(JsonElement e) => e.GetProperty("seat").GetInt32();

    private static Card CardOf(JsonElement e, string name)
    {
        var text = e.GetProperty(name).GetString() ?? "";
        return Card.TryParse(text, out var card) ? card : throw new FormatException($"\"{text}\" is not a card");
    }

    private static List<Card> Cards(JsonElement array)
    {
        var cards = new List<Card>();
        foreach (var item in array.EnumerateArray())
        {
            var text = item.GetString() ?? "";
            cards.Add(Card.TryParse(text, out var card) ? card : throw new FormatException($"\"{text}\" is not a card"));
        }
        return cards;
    }
}
