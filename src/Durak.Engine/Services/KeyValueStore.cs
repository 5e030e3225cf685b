using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Durak.Engine;

/// <summary>
/// The persistent key-value store: integers and texts in one JSON file, written atomically (temp file in the
/// same folder, flushed to disk, renamed over the old one). A bad file is kept aside as ".bad" and replaced
/// by defaults; an unwritable folder keeps the values in memory. A write puts only the keys changed since
/// the last one on top of what the file holds then, so that two copies of the game on one folder keep each
/// other's choices.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _writeFailed;

    /// <param name="read">Whether the file is read: a run that keeps nothing (the simulator's games) starts from the defaults without looking.</param>
    public KeyValueStore(string path, bool read = true)
    {
        _path = path;
        if (read) Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s))
            return s;
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed.Add(key);
    }

    private void Set(string key, JsonNode node)
    {
        _values[key] = node;
        _changed.Add(key);
    }

    /// <summary>
    /// Writes the keys changed since the last write on top of the file as it is now (another copy of the game
    /// may have written its own since this one read it).
    /// </summary>
    public void Save()
    {
        if (_changed.Count == 0) return;
        try
        {
            using (AtomicFile.Lock(_path))
            {
                // A file that cannot be read now is not overwritten: its values would be lost. Without a usable
                // file, this copy's own values are all there is.
                var onDisk = Read(_path, out var error) ?? new Dictionary<string, JsonNode?>(_values, StringComparer.Ordinal);
                if (error is { } unreadable) throw unreadable;
                foreach (var key in _changed)
                {
                    if (_values.TryGetValue(key, out var value)) onDisk[key] = value;
                    else onDisk.Remove(key);
                }
                var obj = new JsonObject();
                foreach (var (k, v) in onDisk.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                    obj[k] = v?.DeepClone();
                AtomicFile.Write(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            }
            _changed.Clear();
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
                Log.Error($"Cannot save preferences to {_path} ({ex.Message}); keeping them in memory");
            _writeFailed = true;
        }
    }

    private void Load()
    {
        var path = _path;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Log.Info($"No preferences at {path} yet; using the defaults");
            return;
        }
        var values = Read(path, out var error);
        if (error != null)
        {
            Log.Error($"Cannot read preferences {path} ({error.Message}); using the defaults");
            _writeFailed = true;
            return;
        }
        foreach (var (k, v) in values ?? []) _values[k] = v;
    }

    /// <summary>
    /// The values in the file; none if there is no file or it is damaged (then it is kept aside), and none with
    /// <paramref name="error"/> set if it cannot be read at all.
    /// </summary>
    private static Dictionary<string, JsonNode?>? Read(string path, out Exception? error)
    {
        error = null;
        if (Directory.Exists(path))
        {
            error = new IOException("a folder is in the way");
            return null;
        }
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex;
            return null;
        }
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold a JSON object");
            // A key written twice keeps its last value, as a JSON reader that keeps one would.
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                    values[property.Name] = JsonValue.Create(property.Value.Clone());
                else
                    values.Remove(property.Name);
            }
        }
        catch (JsonException ex)
        {
            var aside = AtomicFile.KeepAside(path);
            Log.Error($"Preferences {path} are unreadable ({ex.Message}); kept aside as {aside}, using the defaults");
            return null;
        }
        return values;
    }
}

/// <summary>The running engine's persistent key-value store.</summary>
public static class Prefs
{
    private static KeyValueStore Store => EngineRuntime.Current.Store;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
