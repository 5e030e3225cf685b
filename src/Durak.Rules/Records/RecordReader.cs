/*
 * Turns a text of JSON lines into game records, checking only that each line can be read, not that
 * the moves obey the rules. Games takes numbered lines from BoundedLines, deserializes each into a
 * RecordLine, and passes it to Start or Event, which give back either a value or a reason. A
 * reason is stored on the current game through Broken, and the game's remaining lines are then
 * passed over until the next start line. A game is handed out only once the next start or the end
 * of the text is reached.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Durak.Rules;

/// <summary>
/// Reads a record (JSON lines, as the table and the simulators write them) game by game, as it goes: a file
/// of any size costs one game at a time. A line that cannot be read, or one longer than any the game writes,
/// is kept as the game's <see cref="GameRecord.Why"/> with its line number, never thrown.
/// </summary>
public static class RecordReader
{
    /// <summary>Far above the longest line the game writes (a 52-card start line is under 400 characters).</summary>
    public const int MaxLineLength = 64 * 1024;

    /// <summary>
    /// An iterator: nothing is read until the result is enumerated, so the reader has to stay open
    /// until then. The yielded game is complete, since it is no longer touched afterwards.
    /// </summary>
    public static IEnumerable<GameRecord> Games(TextReader reader)
    {
        GameRecord? game = null;
        var number = 0;
        var lines = new BoundedLines(reader, MaxLineLength);
        while (lines.Next() is { } line)
        {
            // Blank lines are ignored but still counted by BoundedLines, so reported numbers match
            // the text.
            if (line.Text != null && string.IsNullOrWhiteSpace(line.Text)) continue;
            RecordLine? parsed = null;
            string? why = null;
            if (line.Text == null) why = $"a line longer than {MaxLineLength} characters";
            else
            {
                try
                {
                    parsed = JsonSerializer.Deserialize(line.Text, RecordJson.Default.RecordLine);
                    // The JSON literal null deserializes to a null object without throwing, so it
                    // needs its own check.
                    if (parsed == null) why = "not a JSON object";
                }
                catch (JsonException ex)
                {
                    // A field of the wrong JSON type, such as text for a seat number, also lands
                    // here.
                    why = "not a JSON object: " + ex.Message;
                }
            }
            if (parsed?.E == "start")
            {
                // A start line always opens a new game, even if the previous one has no end or is
                // broken; that one is handed out as it stands.
                if (game != null) yield return game;
                number++;
                var (start, problem) = Start(parsed);
                game = new GameRecord { Number = number, StartLine = line.Number, Start = start };
                // A start that cannot be read leaves Start null and Events empty, and the lines
                // after it are skipped.
                if (problem != null) Broken(game, line.Number, problem);
                else game.Events.Add(new RecordEvent { Kind = RecordEventKind.Start, Line = line.Number });
                continue;
            }
            // Lines before any start are gathered into one broken game: the first creates it, and
            // the Why check below swallows the rest. When why is null here, parsed is not, which
            // is what makes the null-forgiving access valid.
            if (game == null)
            {
                number++;
                game = new GameRecord { Number = number, StartLine = line.Number };
                Broken(game, line.Number, why ?? $"a \"{parsed!.E}\" event before any start");
                continue;
            }
            // The first broken line stands; later ones must not overwrite BadLine and Why.
            if (game.Why != null) continue;
            // Tested before why is used, so even an unreadable line after the end is reported as
            // following the end.
            if (game.End != null)
            {
                Broken(game, line.Number, "an event after the end of its game");
                continue;
            }
            if (why == null)
            {
                RecordEvent? e;
                (e, why) = Event(parsed!, line.Number);
                if (e != null) game.Events.Add(e);
            }
            if (why != null) Broken(game, line.Number, why);
        }
        if (game != null) yield return game;
    }

    /// <summary>Every game of a file; an unreadable file is an exception of the file system's kind.</summary>
    public static List<GameRecord> ReadAll(TextReader reader) => Games(reader).ToList();

    private static void Broken(GameRecord game, int line, string why)
    {
        game.BadLine = line;
        game.Why = why;
    }

    /// <summary>
    /// Exactly one half of the pair is non-null. Required fields are tested in turn and the first
    /// failure is returned. Whether the hands and stock fit the player count and deck size is not
    /// examined here.
    /// </summary>
    private static (GameStart?, string?) Start(RecordLine line)
    {
        if (line.Players is not { } players) return (null, "unreadable start: no \"players\"");
        if (line.Deck is not { } deck) return (null, "unreadable start: no \"deck\"");
        if (line.Transfer is not { } transfer) return (null, "unreadable start: no \"transfer\"");
        // A missing field means the default rule, "all"; the other optional fields fall back
        // likewise, the level to normal and the flags to false.
        var throwInName = line.ThrowIn ?? "all";
        if (!RuleSet.TryParseThrowIn(throwInName, out var throwIn)) return (null, $"no throw-in rule \"{throwInName}\"");
        // The suit's name exactly: Enum.TryParse would also take "3" or "Hearts, Spades".
        if (line.Trump == null || !Enum.GetNames<Suit>().Contains(line.Trump)) return (null, $"no trump suit \"{line.Trump}\"");
        var trump = Enum.Parse<Suit>(line.Trump);
        var level = Level.Normal;
        if (line.Level != null && !TryParseLevel(line.Level, out level)) return (null, $"no level \"{line.Level}\"");
        if (line.Hands == null) return (null, "unreadable start: no \"hands\"");
        var hands = new List<IReadOnlyList<Card>>();
        foreach (var hand in line.Hands)
        {
            if (Cards(hand) is not { } cards) return (null, $"a hand of cards that are not all cards: {string.Join(" ", hand)}");
            hands.Add(cards);
        }
        // An absent stock and one holding a bad card give the same reason; an empty array is
        // accepted.
        if (Cards(line.Stock) is not { } stock) return (null, "unreadable start: no \"stock\" of cards");
        var rules = new RuleSet
        {
            DeckSize = deck,
            Transfer = transfer,
            FirstBoutLimit = line.FirstBoutLimit,
            ThrowIn = throwIn,
            ShowTrumpTransfer = line.ShowTrumpTransfer ?? false,
        };
        return (new GameStart(line.Seed, players, rules, trump, hands, stock, level, line.UntilOneLeft ?? false), null);
    }

    /// <summary>The record's word for a level ("easy", "normal", "expert").</summary>
    public static bool TryParseLevel(string text, out Level level)
    {
        // Matching is case-sensitive. An unknown word yields -1, which is no defined level, so the
        // caller must test the result before using the value.
        level = text switch { "easy" => Level.Easy, "normal" => Level.Normal, "expert" => Level.Expert, _ => (Level)(-1) };
        return Enum.IsDefined(level);
    }

    private static (RecordEvent?, string?) Event(RecordLine line, int number)
    {
        // Shared by the local functions below, which note a problem here and return a placeholder
        // so that the event can still be built. Because of ??= the first problem wins: a beat
        // lacking both "seat" and "on" is reported as lacking "seat", the initializer evaluated
        // first.
        string? missing = null;
        int Missing(string name)
        {
            missing ??= $"unreadable event: no \"{name}\"";
            return -1;
        }
        int Seat() => line.Seat ?? Missing("seat");
        Card CardOf(string? text, string name)
        {
            if (text == null) Missing(name);
            else if (Card.TryParse(text, out var card)) return card;
            else missing ??= $"\"{text}\" is not a card";
            return Card.None;
        }
        IReadOnlyList<Card> Board()
        {
            if (Cards(line.Cards) is { } cards) return cards;
            missing ??= "unreadable event: no \"cards\" that are all cards";
            return [];
        }
        RecordEvent e;
        switch (line.E)
        {
            case "attack":
                e = new RecordEvent { Kind = RecordEventKind.Attack, Seat = Seat(), Card = CardOf(line.Card, "card"), Line = number };
                break;
            case "show":
                e = new RecordEvent { Kind = RecordEventKind.Show, Seat = Seat(), Card = CardOf(line.Card, "card"), Line = number };
                break;
            case "beat":
                e = new RecordEvent { Kind = RecordEventKind.Beat, Seat = Seat(), Card = CardOf(line.Card, "card"), On = CardOf(line.On, "on"), Line = number };
                break;
            case "take":
                e = new RecordEvent { Kind = RecordEventKind.Take, Seat = Seat(), Cards = Board(), Line = number };
                break;
            case "discard":
                e = new RecordEvent { Kind = RecordEventKind.Discard, Cards = Board(), Line = number };
                break;
            case "draw":
                e = new RecordEvent { Kind = RecordEventKind.Draw, Seat = Seat(), Card = CardOf(line.Card, "card"), Line = number };
                break;
            case "out":
                e = new RecordEvent { Kind = RecordEventKind.Out, Seat = Seat(), Line = number };
                break;
            case "roles":
                e = new RecordEvent
                {
                    Kind = RecordEventKind.Roles,
                    Attacker = line.Attacker ?? Missing("attacker"),
                    Defender = line.Defender ?? Missing("defender"),
                    Line = number,
                };
                break;
            case "end":
                var outcome = line.Result switch
                {
                    "loser" => Outcome.Loser,
                    "draw" => Outcome.Draw,
                    "player_out" => Outcome.PlayerOut,
                    _ => Outcome.None,
                };
                if (outcome == Outcome.None) return (null, $"no result \"{line.Result}\"");
                // The seat is optional only for an end, so its absence becomes -1 instead of a
                // problem.
                e = new RecordEvent { Kind = RecordEventKind.End, Outcome = outcome, Seat = line.Seat ?? -1, Line = number };
                break;
            case null:
                return (null, "unreadable event: no \"e\"");
            default:
                return (null, $"no event \"{line.E}\"");
        }
        // An event built with placeholders is thrown away here and never reaches the game.
        return missing == null ? (e, null) : (null, missing);
    }

    /// <summary>
    /// Null means no list or at least one code that is not a card; an empty list gives an empty
    /// array. Elements are tested for null because JSON can put null in the list despite its
    /// declared type.
    /// </summary>
    private static Card[]? Cards(List<string>? codes)
    {
        if (codes == null) return null;
        var cards = new Card[codes.Count];
        for (var i = 0; i < cards.Length; i++)
            if (codes[i] == null || !Card.TryParse(codes[i], out cards[i])) return null;
        return cards;
    }
}

/// <summary>Any line of a record: the fields of every kind of event, each absent unless its kind has it.</summary>
internal sealed class RecordLine
{
    /// <summary>
    /// Properties are nullable so that an absent field can be told from a real 0 or false. The
    /// camel-case policy below maps the names, E to "e" and FirstBoutLimit to "firstBoutLimit", so
    /// renaming a property changes the format that is read.
    /// </summary>
    public string? E { get; set; }
    public int? Seed { get; set; }
    public int? Players { get; set; }
    public int? Deck { get; set; }
    public bool? Transfer { get; set; }
    public string? Trump { get; set; }
    public List<List<string>>? Hands { get; set; }
    public List<string>? Stock { get; set; }
    public int? FirstBoutLimit { get; set; }
    public string? ThrowIn { get; set; }
    public bool? ShowTrumpTransfer { get; set; }
    public string? Level { get; set; }
    public bool? UntilOneLeft { get; set; }
    public int? Seat { get; set; }
    public string? Card { get; set; }
    public string? On { get; set; }
    public List<string>? Cards { get; set; }
    public int? Attacker { get; set; }
    public int? Defender { get; set; }
    public string? Result { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(RecordLine))]
internal sealed partial class RecordJson : JsonSerializerContext;
