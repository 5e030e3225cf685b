using System.Text.Json;
using System.Text.Json.Serialization;

namespace Durak.Game;

/// <summary>
/// A game in progress as it is saved: its table (seats, rules, the opponents' level), where its deal came
/// from (the seed and the decks shuffled before it) and the deck that dealt, every answer the human gave, and
/// the record of the game so far. Nothing else needs keeping: the deal follows from its origin and the
/// rules, the computer seats' choices (and whatever they remember) and every question from the deal and the
/// human's answers, so a resumed game replays them and the record shows it is the same game. A save whose
/// cards are not its origin's deal is refused as it is read; one whose record does not come out again, or
/// stops before its answers, when it is replayed.
/// </summary>
public sealed partial record SavedGame
{
    public const int Version = 2;

    public required int Players { get; init; }
    public required RuleSet Rules { get; init; }
    public required string Level { get; init; }

    /// <summary>Where the deal came from.</summary>
    public required DealOrigin Origin { get; init; }

    /// <summary>The shuffled deck, bottom (the trump card) first ("cards": one line of codes): the origin's deal.</summary>
    public required IReadOnlyList<Card> Deck { get; init; }

    /// <summary>The human's answers in order (see <see cref="HumanAnswers"/>).</summary>
    public required IReadOnlyList<string> Answers { get; init; }

    /// <summary>The game's record lines so far (seed 0).</summary>
    public required IReadOnlyList<string> Record { get; init; }

    /// <summary>Played on to the fool once the human is out ("untilOneLeft", absent when not).</summary>
    public bool UntilOneLeft { get; init; }

    private sealed record Stored(
        [property: JsonPropertyName("version")] int Version,
        [property: JsonPropertyName("players")] int Players,
        [property: JsonPropertyName("deck")] int DeckSize,
        [property: JsonPropertyName("transfer")] bool Transfer,
        [property: JsonPropertyName("firstBoutLimit")] int? FirstBoutLimit,
        [property: JsonPropertyName("throwIn")] string ThrowIn,
        [property: JsonPropertyName("showTrumpTransfer")] bool ShowTrumpTransfer,
        [property: JsonPropertyName("level")] string Level,
        [property: JsonPropertyName("seed")] int Seed,
        [property: JsonPropertyName("shuffledBefore")] int[] ShuffledBefore,
        [property: JsonPropertyName("cards")] string Cards,
        [property: JsonPropertyName("answers")] string[] Answers,
        [property: JsonPropertyName("record")] string[] Record,
        [property: JsonPropertyName("untilOneLeft"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? UntilOneLeft = null);

    [JsonSerializable(typeof(Stored))]
    private sealed partial class SavedGameJson : JsonSerializerContext;

    // Readable by a person: record lines keep their quotes as \" rather than \u0022.
    private static readonly SavedGameJson Json = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public string ToJson() => JsonSerializer.Serialize(new Stored(Version, Players, Rules.DeckSize, Rules.Transfer,
        Rules.FirstBoutLimit, RuleSet.ThrowInName(Rules.ThrowIn), Rules.ShowTrumpTransfer, Level,
        Origin.Seed, Origin.ShuffledBefore.ToArray(), string.Join(' ', Deck.Select(c => c.Code)), Answers.ToArray(), Record.ToArray(),
        UntilOneLeft ? true : null), Json.Stored);

    /// <summary>Reads a saved game; throws <see cref="JsonException"/> for a file that is damaged or of another version.</summary>
    public static SavedGame FromJson(string text)
    {
        var stored = JsonSerializer.Deserialize(text, Json.Stored) ?? throw new JsonException("the file holds null");
        if (stored.Version != Version) throw new JsonException($"version {stored.Version}, not {Version}");
        if (!RuleSet.TryParseThrowIn(stored.ThrowIn, out var throwIn)) throw new JsonException($"no throw-in rule \"{stored.ThrowIn}\"");
        var rules = new RuleSet
        {
            DeckSize = stored.DeckSize, Transfer = stored.Transfer, FirstBoutLimit = stored.FirstBoutLimit,
            ThrowIn = throwIn, ShowTrumpTransfer = stored.ShowTrumpTransfer,
        };
        if (rules.WhyNot(stored.Players) is { } why) throw new JsonException("rules that cannot be played: " + why);
        if (stored.Cards == null || stored.Answers == null || stored.Record == null || stored.Level == null || stored.ShuffledBefore == null)
            throw new JsonException("a part is missing");
        if (!Enum.GetValues<Level>().Any(level => GameSettings.LevelName(level) == stored.Level))
            throw new JsonException($"no level {Durak.Engine.Log.Quote(stored.Level.Length <= 20 ? stored.Level : stored.Level[..20] + "...")}");
        // A run of a million games is not a run anybody plays; a list that long is no save's.
        if (stored.ShuffledBefore.Length > 1_000_000 || stored.ShuffledBefore.Any(size => !RuleSet.IsValidDeckSize(size)))
            throw new JsonException("the decks shuffled before it are not a run's");
        var deck = new List<Card>();
        foreach (var code in stored.Cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            deck.Add(Card.TryParse(code, out var card) ? card : throw new JsonException($"\"{code}\" is not a card"));
        var origin = new DealOrigin(stored.Seed, stored.ShuffledBefore);
        if (!deck.SequenceEqual(origin.Deck(rules))) throw new JsonException("the deal does not follow from its seed");
        return new SavedGame
        {
            Players = stored.Players, Rules = rules, Level = stored.Level, Origin = origin, Deck = deck,
            Answers = stored.Answers, Record = stored.Record, UntilOneLeft = stored.UntilOneLeft ?? false,
        };
    }
}
