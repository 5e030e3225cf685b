using Durak.Online;
using Orleans.Concurrency;

namespace Durak.Server.Tables;

/// <summary>
/// One table, keyed by its join code: the lobby, the game and the only authority on both. Every call that
/// acts for a seat carries that seat's token; a refused call changes nothing and says why.
/// </summary>
public interface ITableGrain : IGrainWithStringKey
{
    Task<JoinReply> Create(string name, TableConfig config, string connection);
    Task<JoinReply> Join(string name, string connection);
    Task<JoinReply> Rejoin(int seat, string token, string connection);
    Task<string?> Configure(int seat, string token, TableConfig config);
    Task<string?> Start(int seat, string token);
    Task<string?> Answer(int seat, string token, int question, int move);
    Task Leave(int seat, string token);
    Task Disconnected(int seat, string connection);

    /// <summary>The seat is sent the table afresh (a client whose copy of the game went astray).</summary>
    Task<string?> Refresh(int seat, string token);

    /// <summary>
    /// The seat's messages after <paramref name="after"/>, waiting a while when there are none; a poll of
    /// another epoch (the first, or after the table moved to another server) gets the table as it stands.
    /// </summary>
    [AlwaysInterleave]
    Task<Delivery> Poll(int seat, string token, string connection, long epoch, int after);
}

[GenerateSerializer, Immutable]
public sealed record JoinReply
{
    [Id(0)] public string? Error { get; init; }
    [Id(1)] public int Seat { get; init; }
    [Id(2)] public string Token { get; init; } = "";

    public static JoinReply Refused(string error) => new() { Error = error, Seat = -1 };
}

[GenerateSerializer, Immutable]
public sealed record Outgoing
{
    [Id(0)] public int Seq { get; init; }
    /// <summary>The hub's method for the client: Lobby, Events, Question, Table or Notice.</summary>
    [Id(1)] public string Method { get; init; } = "";
    /// <summary>The message as JSON, sent on as it is.</summary>
    [Id(2)] public byte[] Json { get; init; } = [];
}

[GenerateSerializer, Immutable]
public sealed record Delivery
{
    /// <summary>Set when the seat is no longer this connection's: the connection gets it as a notice and stops polling.</summary>
    [Id(0)] public string? Error { get; init; }
    [Id(1)] public long Epoch { get; init; }
    [Id(2)] public List<Outgoing> Messages { get; init; } = [];
}

/// <summary>The host's choices as the table keeps them (<see cref="TableSettings"/> on the wire).</summary>
[GenerateSerializer, Immutable]
public sealed record TableConfig
{
    [Id(0)] public int Players { get; init; } = 2;
    [Id(1)] public int Deck { get; init; } = 36;
    [Id(2)] public bool Transfer { get; init; }
    [Id(3)] public int? FirstBoutLimit { get; init; }
    [Id(4)] public string ThrowIn { get; init; } = "all";
    [Id(5)] public bool ShowTrumpTransfer { get; init; }
    [Id(6)] public string Level { get; init; } = "normal";
    [Id(7)] public string Pace { get; init; } = "normal";

    public static TableConfig From(TableSettings s) => new()
    {
        Players = s.Players, Deck = s.Deck, Transfer = s.Transfer, FirstBoutLimit = s.FirstBoutLimit, ThrowIn = s.ThrowIn,
        ShowTrumpTransfer = s.ShowTrumpTransfer && s.Transfer, Level = s.Level, Pace = s.Pace,
    };

    public TableSettings Settings() => new()
    {
        Players = Players, Deck = Deck, Transfer = Transfer, FirstBoutLimit = FirstBoutLimit, ThrowIn = ThrowIn,
        ShowTrumpTransfer = ShowTrumpTransfer, Level = Level, Pace = Pace,
    };
}
