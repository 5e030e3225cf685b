using System.Text.Json;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The statistics file of the data folder, "statistics.json". Every game is added to the file as it is on
/// disk then (another copy of the game may have added its own), under a lock, and written atomically. A
/// damaged file is kept aside as ".bad" and the statistics start again, with one line in the log; a folder
/// that cannot be written keeps them in memory. The simulator's games keep nothing.
/// </summary>
public sealed class StatisticsStore
{
    public const string FileName = "statistics.json";

    private readonly string _path;
    private readonly bool _keep;
    private GameStatistics _memory = new();
    private bool _writeFailed;
    private bool _readFailed;

    public StatisticsStore(string path, bool keep = true)
    {
        _path = path;
        _keep = keep;
    }

    public string FilePath => _path;

    /// <summary>The statistics as the file holds them now (what this copy knows, if it cannot be read).</summary>
    public GameStatistics Load()
    {
        if (!_keep) return _memory;
        return _memory = Read() ?? _memory;
    }

    public void Record(FinishedGame game) => Change(statistics => statistics.Add(game));

    public void Reset()
    {
        Change(statistics => statistics.Groups.Clear());
        Log.Info("Statistics reset");
    }

    private void Change(Action<GameStatistics> change)
    {
        if (!_keep)
        {
            change(_memory);
            return;
        }
        try
        {
            using (AtomicFile.Lock(_path))
            {
                var statistics = Read() ?? _memory;
                change(statistics);
                AtomicFile.Write(_path, statistics.ToJson());
                _memory = statistics;
            }
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            change(_memory);
            if (!_writeFailed) Log.Error($"Cannot save the statistics to {_path} ({ex.Message}); keeping them in memory");
            _writeFailed = true;
        }
    }

    /// <summary>The file's statistics; empty ones for no file or a damaged one (kept aside); none if it cannot be read at all.</summary>
    private GameStatistics? Read()
    {
        string text;
        try
        {
            if (!File.Exists(_path)) return new GameStatistics();
            text = File.ReadAllText(_path);
            _readFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_readFailed) Log.Error($"Cannot read the statistics {_path} ({ex.Message}); using what this run knows");
            _readFailed = true;
            return null;
        }
        try
        {
            return GameStatistics.FromJson(text);
        }
        catch (JsonException ex)
        {
            var aside = AtomicFile.KeepAside(_path);
            Log.Warning($"Statistics {_path} are unreadable ({ex.Message}); kept aside as {aside}, starting again");
            return new GameStatistics();
        }
    }
}
