namespace Durak.Server.Tables;

/// <summary>How every table of a server behaves: its waits, its storage, its records and where its deals come from.</summary>
public sealed record TableOptions
{
    /// <summary>How long a seat waits for a player who dropped before a computer plays it.</summary>
    public TimeSpan ReconnectWindow { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a poll waits for a message before it returns empty.</summary>
    public TimeSpan PollWait { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>A seat not heard from for this long, with no poll waiting, counts as gone.</summary>
    public TimeSpan ConnectedGrace { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Keep every change in grain storage (the Redis cluster) so that a table survives its server.</summary>
    public bool Durable { get; init; }

    /// <summary>Where each table's record is written when its game ends; none: no records.</summary>
    public string? RecordDir { get; init; }

    /// <summary>The deal's seed of a new game: the cryptographic generator, or a test's own.</summary>
    public Func<int> Seeds { get; init; } = Secrets.NewSeed;

    /// <summary>How long a computer waits before each move at a pace.</summary>
    public TimeSpan Pause(string pace) => pace switch
    {
        "instant" => TimeSpan.Zero,
        "fast" => TimeSpan.FromMilliseconds(400),
        _ => TimeSpan.FromMilliseconds(800),
    };

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}

/// <summary>Every server's address for clients, as the cluster knows them now.</summary>
public interface IServerList
{
    IReadOnlyList<string> Current { get; }
}

/// <summary>Writes each finished table's record as a file of its own, whole or not at all.</summary>
public sealed class RecordStore(TableOptions options)
{
    public string? PathOf(string tag) => options.RecordDir is { } dir ? Path.Combine(dir, $"table-{tag}.jsonl") : null;

    public void Write(string tag, string record)
    {
        if (PathOf(tag) is not { } path) return;
        var temp = path + ".tmp";
        File.WriteAllText(temp, record);
        File.Move(temp, path, overwrite: true);
    }
}
