using System.Globalization;
using Durak.Engine;

namespace Durak.Game;

/// <summary>A game kept in the data folder: its file and what its record says of it.</summary>
public sealed record KeptGame(string Path, DateTime Played, GameStart Start, RecordEvent? End);

/// <summary>
/// The last games played in the window, one record file each in the data folder's games/ folder, named by
/// the moment they ended (UTC), so that names sort as the games were played; past <see cref="Limit"/> the
/// oldest go first. Each file is written whole or not at all; one that cannot be read is left out of the list.
/// </summary>
public sealed class KeptGames(string folder, int limit = KeptGames.Limit)
{
    public const int Limit = 50;
    public const string FolderName = "games";

    private const string Prefix = "game-";
    private const string Extension = ".jsonl";
    private const string TimeFormat = "yyyyMMdd-HHmmss-fff";

    public string Folder { get; } = folder;

    /// <summary>Keeps one game's record; returns its file, or null (and a warning in the log) when it cannot be written.</summary>
    public string? Keep(string record, DateTime endedUtc)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var name = Prefix + endedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture);
            var path = System.IO.Path.Combine(Folder, name + Extension);
            // Two copies of the game on one folder may end a game in the same millisecond.
            for (var n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(Folder, $"{name}-{n}{Extension}");
            AtomicFile.Write(path, record);
            Prune();
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the game in {Folder} ({ex.Message})");
            return null;
        }
    }

    /// <summary>The kept games that can be read, the last played first.</summary>
    public IReadOnlyList<KeptGame> List()
    {
        var games = new List<KeptGame>();
        foreach (var path in Files().Reverse())
            if (Read(path) is { } game) games.Add(game);
        return games;
    }

    /// <summary>The one game a kept file holds, or null when it holds none that can be read.</summary>
    public static KeptGame? Read(string path)
    {
        try
        {
            using var reader = File.OpenText(path);
            var record = RecordReader.Games(reader).FirstOrDefault();
            if (record?.Start is not { } start) return null;
            return new KeptGame(path, PlayedAt(path) ?? File.GetLastWriteTimeUtc(path), start, record.End);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static DateTime? PlayedAt(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || name.Length < Prefix.Length + TimeFormat.Length) return null;
        return DateTime.TryParseExact(name.AsSpan(Prefix.Length, TimeFormat.Length), TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when) ? when : null;
    }

    // Oldest first: the names sort as the games ended.
    private string[] Files()
    {
        if (!Directory.Exists(Folder)) return [];
        var files = Directory.GetFiles(Folder, Prefix + "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private void Prune()
    {
        var files = Files();
        for (var i = 0; i < files.Length - limit; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game pruned it first, or it is not ours to delete: it goes next time.
            }
        }
    }
}
