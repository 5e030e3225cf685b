namespace Durak.Game;

/// <summary>
/// A recorded game made ready to be played back at a table: its record followed through the rules (a position
/// after every event), the round's answers found in it, and the deck its deal was dealt from. A record that
/// breaks a rule is played up to there.
/// </summary>
public sealed class RecordedGame
{
    private RecordedGame(GameRecord record, GameStart start, GameReplay replay, List<Card> deck)
    {
        Record = record;
        Start = start;
        Replay = replay;
        Deck = deck;
        Trail = RoundTrail.Follow(replay);
    }

    public GameRecord Record { get; }
    public GameStart Start { get; }
    public GameReplay Replay { get; }
    public RoundTrail Trail { get; }

    /// <summary>The deck, bottom first, that the table deals into the record's hands and stock.</summary>
    public IReadOnlyList<Card> Deck { get; }

    /// <summary>The game of <paramref name="record"/>, or null with the reason when it cannot be played back.</summary>
    public static RecordedGame? Open(GameRecord record, out string? why)
    {
        why = null;
        if (record.Start is not { } start)
        {
            why = $"its start (line {record.StartLine}) cannot be read: {record.Why}";
            return null;
        }
        var replay = GameReplay.Follow(record);
        if (replay.Count < 2)
        {
            why = replay.Why ?? "it has no event after its deal";
            return null;
        }
        var deck = start.Deck();
        var dealt = GameState.Deal(start.Rules, start.Players, deck);
        for (var seat = 0; seat < start.Players; seat++)
            if (!dealt.Hand(seat).ToArray().SequenceEqual(start.Hands[seat]))
            {
                why = "its deal is not one the table deals";
                return null;
            }
        return new RecordedGame(record, start, replay, deck);
    }

    /// <summary>
    /// Game <paramref name="number"/> (the first when none is given) of the record file at <paramref name="path"/>,
    /// or null with the reason (a file that cannot be read, a game it does not hold, one that cannot be played back).
    /// </summary>
    public static RecordedGame? Read(string path, int? number, out string? why)
    {
        try
        {
            using var reader = File.OpenText(path);
            foreach (var record in RecordReader.Games(reader))
            {
                if (number is { } wanted && record.Number != wanted) continue;
                var game = Open(record, out why);
                if (why != null) why = $"game {record.Number} of {path} cannot be played back: {why}";
                return game;
            }
            why = number is { } n ? $"{path} holds no game {n}" : $"{path} holds no game";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = CannotRead(path, ex);
            return null;
        }
    }

    /// <summary>Why the record at <paramref name="path"/> could not be read, in one line (a folder is named as such, not as a denied access).</summary>
    public static string CannotRead(string path, Exception ex) =>
        $"cannot read the record {path}: {(Directory.Exists(path) ? "it is a folder, not a file" : ex.Message)}";
}
