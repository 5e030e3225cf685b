using System.Text.Json;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The saved game of the data folder, "saved-game.json", written atomically. A damaged or incompatible file
/// gives one line in the log and is kept aside as ".bad"; the simulator's games keep nothing.
/// </summary>
public sealed class SavedGameFile
{
    public const string FileName = "saved-game.json";

    private readonly string _path;
    private bool _writeFailed;

    public SavedGameFile(string path, bool keep = true)
    {
        _path = path;
        Keeps = keep;
    }

    public string FilePath => _path;

    /// <summary>False for the simulator's games: nothing is read, written or removed.</summary>
    public bool Keeps { get; }

    public bool Exists => Keeps && File.Exists(_path);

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
        if (!Keeps) return;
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
        if (!Keeps) return;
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
