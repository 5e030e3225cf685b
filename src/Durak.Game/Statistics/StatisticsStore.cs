using System.Text.Json;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The statistics file of the data folder, "statistics.json". Every game is added to the file as it is on
/// disk then (another copy of the game may have added its own), under a lock, and written atomically. A
/// damaged file is kept aside as ".bad" and the statistics start again, with one line in the log; a folder
/// that cannot be written keeps them in memory. While another copy holds the lock longer than a moment, the
/// games wait in this copy and go into the file at its next chance: the next game, the statistics screen, the
/// end of the run. The simulator's games keep nothing.
/// </summary>
public sealed class StatisticsStore : IDisposable
{
    public const string FileName = "statistics.json";

    private readonly string _path;
    private readonly bool _keep;
    private readonly TimeSpan _patience;
    private readonly List<Action<GameStatistics>> _waiting = [];
    private GameStatistics _memory = new();
    private bool _writeFailed;
    private bool _readFailed;
    private bool _toldLocked;

    /// <param name="lockPatience">How long to wait for another copy's lock before the change waits instead (two seconds).</param>
    public StatisticsStore(string path, bool keep = true, TimeSpan? lockPatience = null)
    {
        _path = path;
        _keep = keep;
        _patience = lockPatience ?? TimeSpan.FromSeconds(2);
    }

    public string FilePath => _path;

    /// <summary>The statistics as the file holds them now, with this copy's games still waiting to go in (what this copy knows, if it cannot be read).</summary>
    public GameStatistics Load()
    {
        if (!_keep) return _memory;
        if (_waiting.Count > 0 && TryWrite(TimeSpan.Zero)) return _memory;
        var statistics = Read();
        if (statistics == null) return _memory;
        foreach (var change in _waiting) change(statistics);
        if (_waiting.Count == 0) _memory = statistics;
        return statistics;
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
        _waiting.Add(change);
        TryWrite(_patience);
    }

    /// <summary>Writes the waiting changes onto the file as it is now; false while another copy holds the lock.</summary>
    private bool TryWrite(TimeSpan patience)
    {
        try
        {
            using (AtomicFile.Lock(_path, patience))
            {
                var statistics = Read() ?? _memory;
                foreach (var change in _waiting) change(statistics);
                AtomicFile.Write(_path, statistics.ToJson());
                _memory = statistics;
                _waiting.Clear();
            }
            _writeFailed = false;
            _toldLocked = false;
            return true;
        }
        catch (IOException ex) when (AtomicFile.IsHeldElsewhere(ex))
        {
            if (!_toldLocked) Log.Warning($"Another copy of the game holds {_path}.lock; {_waiting.Count} game(s) wait here to be added to the statistics");
            _toldLocked = true;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            foreach (var change in _waiting) change(_memory);
            _waiting.Clear();
            if (!_writeFailed) Log.Error($"Cannot save the statistics to {_path} ({ex.Message}); keeping them in memory");
            _writeFailed = true;
            return false;
        }
    }

    /// <summary>The run ends: games still waiting for the lock get a last, longer wait; if it never comes, it is said.</summary>
    public void Dispose()
    {
        if (_waiting.Count == 0 || TryWrite(TimeSpan.FromSeconds(10))) return;
        Log.Error($"{_waiting.Count} game(s) could not be added to the statistics: another copy held {_path}.lock to the end");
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
