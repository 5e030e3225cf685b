namespace Durak.Server.Tables;

/// <summary>
/// What a table keeps in storage after every change: its seats, its settings, the seed it dealt from and
/// every answer given. A table rebuilt from it plays the same game on from its last move.
/// </summary>
[GenerateSerializer]
public sealed class TableState
{
    [Id(0)] public bool Created { get; set; }
    [Id(1)] public TableConfig Config { get; set; } = new();
    [Id(2)] public List<SeatState> Seats { get; set; } = [];
    [Id(3)] public int Host { get; set; }
    [Id(4)] public bool Started { get; set; }
    [Id(5)] public int Seed { get; set; }
    [Id(6)] public List<short> Answers { get; set; } = [];
    [Id(7)] public bool Finished { get; set; }
    /// <summary>The lobby emptied before a game began: the code opens nothing any more.</summary>
    [Id(8)] public bool Closed { get; set; }
}

[GenerateSerializer]
public sealed class SeatState
{
    /// <summary>The player's name; null for a seat nobody took (a computer plays it once the game begins).</summary>
    [Id(0)] public string? Name { get; set; }
    /// <summary>SHA-256 of the seat's token: the token itself is never kept.</summary>
    [Id(1)] public byte[]? TokenHash { get; set; }
    /// <summary>The player left for good: a computer plays the seat.</summary>
    [Id(2)] public bool Left { get; set; }
    /// <summary>The player has been away past the reconnect window: a computer plays until they come back.</summary>
    [Id(3)] public bool StandIn { get; set; }
}
