using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Durak.Engine;

/// <summary>
/// The persistent key-value store: integers and texts in one JSON file, written atomically (temp file in the
/// same folder, flushed to disk, renamed over the old one). A bad file is kept aside as ".bad" and replaced
/// by defaults; an unwritable folder keeps the values in memory.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _dirty;
    private bool _writeFailed;

    public KeyValueStore(string path)
    {
        _path = path;
        Load();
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
        if (_values.Remove(key)) _dirty = true;
    }

    private void Set(string key, JsonNode node)
    {
        _values[key] = node;
        _dirty = true;
    }

    /// <summary>Writes the values to disk if they changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            obj[k] = v?.DeepClone();
        var json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            WriteAtomically(_path, json);
            _dirty = false;
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
                Log.Error($"Cannot save preferences to {_path} ({ex.Message}); keeping them in memory");
            _writeFailed = true;
        }
    }

    internal static void WriteAtomically(string path, string content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, Path.GetFileName(path) + ".tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(content);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void Load()
    {
        var path = _path;
        if (Directory.Exists(path))
        {
            Log.Error($"Cannot read preferences {path} (a folder is in the way); using the defaults");
            _writeFailed = true;
            return;
        }
        if (!File.Exists(path))
        {
            Log.Info($"No preferences at {path} yet; using the defaults");
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read preferences {path} ({ex.Message}); using the defaults");
            _writeFailed = true; // do not overwrite a file we could not read
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
                throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, v) in obj)
                if (v is JsonValue) _values[k] = v.DeepClone();
        }
        catch (JsonException ex)
        {
            _values.Clear();
            var aside = KeepAside(path);
            Log.Error($"Preferences {path} are unreadable ({ex.Message}); kept aside as {aside}, using the defaults");
        }
    }

    private static string KeepAside(string path)
    {
        var aside = path + ".bad";
        for (var i = 2; File.Exists(aside); i++) aside = $"{path}.bad{i}";
        try { File.Move(path, aside); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"(not moved: {ex.Message})"; }
        return aside;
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
