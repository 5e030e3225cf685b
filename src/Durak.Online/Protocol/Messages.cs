using System.Text.Json;
using System.Text.Json.Serialization;
using Durak.Rules;

namespace Durak.Online;

/// <summary>
/// What the host chooses for a table: the seats, the variant, the deck, the house rules, how well the
/// computers on empty seats play and how long they wait before each move.
/// </summary>
public sealed record TableSettings
{
    public int Players { get; init; } = 2;
    public int Deck { get; init; } = 36;
    public bool Transfer { get; init; }
    public int? FirstBoutLimit { get; init; }
    public string ThrowIn { get; init; } = "all";
    public bool ShowTrumpTransfer { get; init; }
    public string Level { get; init; } = "normal";
    public string Pace { get; init; } = "normal";

    public static readonly IReadOnlyList<string> Paces = ["normal", "fast", "instant"];

    /// <summary>Why these settings make no table, or null.</summary>
    public string? WhyNot()
    {
        if (!RuleSet.IsValidDeckSize(Deck)) return $"deck must be 24, 36 or 52, not {Deck}";
        if (Players < 2 || Players > RuleSet.MaxSeatsFor(Deck)) return $"a {Deck}-card deck seats 2 to {RuleSet.MaxSeatsFor(Deck)} players, not {Players}";
        if (FirstBoutLimit is < 1 or > RuleSet.MaxPairs) return $"firstBoutLimit must be 1 to {RuleSet.MaxPairs} or null, not {FirstBoutLimit}";
        if (!RuleSet.TryParseThrowIn(ThrowIn, out _)) return "throwIn must be all or neighbours";
        if (LevelOf(Level) == null) return "level must be easy, normal or expert";
        if (!Paces.Contains(Pace)) return "pace must be normal, fast or instant";
        return null;
    }

    /// <summary>The rules these settings play by (the settings must be valid).</summary>
    public RuleSet Rules()
    {
        RuleSet.TryParseThrowIn(ThrowIn, out var throwIn);
        return new RuleSet { FirstBoutLimit = FirstBoutLimit, ThrowIn = throwIn, ShowTrumpTransfer = ShowTrumpTransfer }.ForTable(Deck, Transfer);
    }

    public static Durak.Rules.Level? LevelOf(string? name) => name switch
    {
        "easy" => Durak.Rules.Level.Easy,
        "normal" => Durak.Rules.Level.Normal,
        "expert" => Durak.Rules.Level.Expert,
        _ => null,
    };

    public static string LevelName(Durak.Rules.Level level) => level.ToString().ToLowerInvariant();
}

/// <summary>The answer to Create, Join and Rejoin: the seat taken, the token that takes it back, every server's address.</summary>
public sealed record Seated(string Code, int Seat, string Token, IReadOnlyList<string> Servers);

/// <summary>One seat as its plate shows it.</summary>
public sealed record SeatPlate(string? Name, string Kind, bool Connected, bool Computer);

/// <summary>Who sits where and how the table is set; sent on every change, before the game and during it.</summary>
public sealed record LobbyMessage(int Seq, string Code, int Host, bool Started, bool Over, TableSettings Settings,
    IReadOnlyList<SeatPlate> Seats, IReadOnlyList<string> Servers);

/// <summary>The table's events since the last message, in the record's vocabulary, as this seat may see them.</summary>
public sealed record EventsMessage(int Seq, IReadOnlyList<TableEvent> Events);

/// <summary>A question of this seat: the seat protocol's question, answered with Answer(Id, move number).</summary>
public sealed record QuestionMessage(int Seq, int Id, JsonElement Question);

/// <summary>
/// The table as this seat sees it now, sent on joining a game under way, after a reconnect or a move to
/// another server: the seat protocol's question fields with no moves. Asked is the seat whose question is
/// open (-1 when none); Result is set once the game is over; History is every event this seat was told
/// since the start, for a client that plays the game along (<see cref="TableMirror"/>).
/// </summary>
public sealed record TableMessage(int Seq, JsonElement View, int Asked, TableEvent? Result, IReadOnlyList<TableEvent>? History = null);

/// <summary>Something the server tells outside any reply: why it closes this connection's seat, for one.</summary>
public sealed record NoticeMessage(int Seq, string Message, bool Closing);

/// <summary>
/// One event of a game in the record's vocabulary (e: start, attack, show, beat, take, discard, draw, out,
/// roles, end), and before the events of each move the answer that made them (e: answer), which every seat
/// at a table sees given. Another seat's draw carries no card; the start carries this seat's hand and the
/// others' hand sizes, never their cards.
/// </summary>
public sealed record TableEvent
{
    public required string E { get; init; }
    public int? Seat { get; init; }
    public string? Card { get; init; }
    public string? On { get; init; }
    public IReadOnlyList<string>? Cards { get; init; }
    public int? Attacker { get; init; }
    public int? Defender { get; init; }
    public string? Result { get; init; }

    // An answer: the question's number, the move's kind and pair (its card above).
    public int? Question { get; init; }
    public string? Kind { get; init; }
    public int? Pair { get; init; }

    // The start only.
    public int? Players { get; init; }
    public int? Deck { get; init; }
    public bool? Transfer { get; init; }
    public string? Trump { get; init; }
    public string? TrumpCard { get; init; }
    public IReadOnlyList<string>? Hand { get; init; }
    public IReadOnlyList<int>? Hands { get; init; }
    public int? Stock { get; init; }
    public int? FirstBoutLimit { get; init; }
    public string? ThrowIn { get; init; }
    public bool? ShowTrumpTransfer { get; init; }
    public string? Level { get; init; }
}

/// <summary>The seat protocol's question, read (docs/seat-protocol.md).</summary>
public sealed record SeatQuestionModel
{
    public int Game { get; init; }
    public int Seat { get; init; }
    public int Seats { get; init; }
    public QuestionRules Rules { get; init; } = new();
    public string Trump { get; init; } = "";
    public string TrumpCard { get; init; } = "";
    public int Attacker { get; init; }
    public int Defender { get; init; }
    public string Question { get; init; } = "";
    public int AskedPair { get; init; }
    public int LaidInQuestion { get; init; }
    public int BeatenInQuestion { get; init; }
    public IReadOnlyList<string> Hand { get; init; } = [];
    public IReadOnlyList<BoardPair> Board { get; init; } = [];
    public IReadOnlyList<string> Discard { get; init; } = [];
    public IReadOnlyList<int> Hands { get; init; } = [];
    public IReadOnlyList<bool> Playing { get; init; } = [];
    public int Stock { get; init; }
    public IReadOnlyList<IReadOnlyList<string>> Seen { get; init; } = [];
    public IReadOnlyList<OfferedMove> Moves { get; init; } = [];

    public static SeatQuestionModel Read(JsonElement element) =>
        element.Deserialize(OnlineJson.Default.SeatQuestionModel) ?? throw new JsonException("an empty question");
}

public sealed record QuestionRules
{
    public int Deck { get; init; }
    public bool Transfer { get; init; }
    public int? FirstBoutLimit { get; init; }
    public string ThrowIn { get; init; } = "all";
    public bool ShowTrumpTransfer { get; init; }
}

public sealed record BoardPair(string Attack, string? Beat);

public sealed record OfferedMove(string Kind, string? Card, int? Pair);

/// <summary>The server's figures for a load run: its process's CPU time and what it holds.</summary>
public sealed record ServerStatus(double CpuSeconds, int Tables, int Connections);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(TableSettings))]
[JsonSerializable(typeof(Seated))]
[JsonSerializable(typeof(LobbyMessage))]
[JsonSerializable(typeof(EventsMessage))]
[JsonSerializable(typeof(QuestionMessage))]
[JsonSerializable(typeof(TableMessage))]
[JsonSerializable(typeof(NoticeMessage))]
[JsonSerializable(typeof(SeatQuestionModel))]
[JsonSerializable(typeof(ServerStatus))]
[JsonSerializable(typeof(List<TableEvent>))]
public sealed partial class OnlineJson : JsonSerializerContext;
