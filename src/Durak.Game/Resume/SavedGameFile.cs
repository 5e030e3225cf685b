using System.Text.Json;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The saved game of the data folder, "saved-game.json", written atomically. A damaged or incompatible file
/// gives one line in the log and is kept aside as ".bad"; the simulator's games keep nothing. The saved game
/// is one copy's: the first copy of the game on a folder to reach for it holds "saved-game.json.lock" until
/// it ends, and a second copy on the same folder neither reads, offers, replaces nor writes it (it says so
/// once), so that neither touches the other's game in progress.
/// </summary>
public sealed class SavedGameFile : IDisposable
{
    public const string FileName = "saved-game.json";

    private readonly string _path;
    private bool _writeFailed;
    private FileStream? _claim;
    private bool? _ours;

    public SavedGameFile(string path, bool keep = true)
    {
        _path = path;
        Keeps = keep;
    }

    public string FilePath => _path;

    /// <summary>False for the simulator's games: nothing is read, written or removed.</summary>
    public bool Keeps { get; }

    public bool Exists => Keeps && Ours() && File.Exists(_path);

    /// <summary>Whether this copy keeps the saved game: decided the first time it is reached for, for the whole run.</summary>
    private bool Ours()
    {
        if (_ours is { } decided) return decided;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            _claim = new FileStream(_path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _ours = true;
        }
        catch (IOException ex) when (AtomicFile.IsHeldElsewhere(ex))
        {
            _ours = false;
            Log.Warning($"Another copy of the game is playing on {Path.GetDirectoryName(_path)} and keeps the saved game there; " +
                        "this copy saves none of its games and offers none to resume");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No lock to be had at all (a folder that takes no new file): keep the game as a lone copy would.
            _ours = true;
        }
        return _ours.Value;
    }

    public void Dispose()
    {
        _claim?.Dispose();
        _claim = null;
    }

    /// <summary>The saved game; none without a file, or for a damaged one (said once in the log, and kept aside).</summary>
    public SavedGame? Load()
    {
        if (!Exists) return null;
        try
        {
            return SavedGame.FromJson(File.ReadAllText(_path));
        }
        catch (JsonException ex)
        {
            var aside = AtomicFile.KeepAside(_path);
            Log.Warning($"The saved game {_path} is damaged or of another version ({ex.Message}); kept aside as {aside}, a new game begins");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the saved game {_path} ({ex.Message}); a new game begins");
        }
        return null;
    }

    public void Save(SavedGame game)
    {
        if (!Keeps || !Ours()) return;
        try
        {
            AtomicFile.Write(_path, game.ToJson());
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed) Log.Error($"Cannot save the game to {_path} ({ex.Message}); it will not survive closing the window");
            _writeFailed = true;
        }
    }

    public void Delete()
    {
        if (!Keeps || !Ours()) return;
        try
        {
            File.Delete(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the saved game {_path} ({ex.Message})");
        }
    }
}
