using System.Text.Json;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The outside links of the menu, read once per run from assets/links.json. A missing or unreadable file, or a
/// missing entry, is one error line; the affected buttons then open nothing.
/// </summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";

    public string PublisherSite { get; private init; } = "";
    public string Patreon { get; private init; } = "";

    /// <summary>An address, or a page under assets/.</summary>
    public string PrivacyPolicy { get; private init; } = "";

    /// <summary>The running engine's, read at their first use in the run.</summary>
    public static LinkSettings Current => EngineRuntime.Current.Services.Get(Load);

    public static LinkSettings Load()
    {
        var text = Assets.LoadText(FileName);
        if (text == null) return new LinkSettings();
        try
        {
            return Parse(text);
        }
        catch (JsonException ex)
        {
            Log.Error($"{FileName} is unreadable ({ex.Message}); the outside links are off");
            return new LinkSettings();
        }
    }

    /// <summary>Reads the settings from JSON text; entries that are missing or not texts stay empty.</summary>
    public static LinkSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the file does not hold a JSON object");
        var root = doc.RootElement;
        var missing = new List<string>();
        string Read(string key)
        {
            if (root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
                && value.GetString() is { Length: > 0 } s)
                return s.Trim();
            missing.Add(key);
            return "";
        }
        var settings = new LinkSettings
        {
            PublisherSite = Read("publisherSite"),
            Patreon = Read("patreon"),
            PrivacyPolicy = Read("privacyPolicy"),
        };
        if (missing.Count > 0)
            Log.Error($"{FileName} has no text for {string.Join(", ", missing)}; those links open nothing");
        return settings;
    }
}
