using System.Text.Json;
using Durak.Engine;
using Durak.Game.HouseAds;

namespace Durak.Game;

/// <summary>
/// The two ad-unit identifiers, read once per run from assets/ads.json. A missing file or value leaves
/// that identifier empty (one error line), and the SDK then serves nothing for it.
/// </summary>
public sealed class AdUnitSettings
{
    public const string File = "ads.json";
    public const string BannerKey = "ADMOB_BANNER_ID_ANDROID";
    public const string InterstitialKey = "ADMOB_INTERSTITIAL_ID_ANDROID";

    private AdUnitSettings(IReadOnlyDictionary<string, string>? values)
    {
        Banner = Read(values, BannerKey);
        Interstitial = Read(values, InterstitialKey);
    }

    /// <summary>The running engine's, read at their first use in the run.</summary>
    public static AdUnitSettings Current => EngineRuntime.Current.Services.Get(Load);

    public string Banner { get; }
    public string Interstitial { get; }

    private static AdUnitSettings Load()
    {
        var text = Assets.LoadText(File);
        if (text == null) return new AdUnitSettings(null);
        try
        {
            var values = JsonSerializer.Deserialize(text, AdSettingsJson.Default.DictionaryStringJsonElement) ?? [];
            return new AdUnitSettings(values
                .Where(kv => kv.Value.ValueKind == JsonValueKind.String)
                .ToDictionary(kv => kv.Key, kv => kv.Value.GetString()!));
        }
        catch (JsonException ex)
        {
            Log.Error($"Ad settings {File} are unreadable: {ex.Message}");
            return new AdUnitSettings(null);
        }
    }

    // Without a readable file the one line about the file says it all.
    private static string Read(IReadOnlyDictionary<string, string>? values, string key)
    {
        if (values == null) return "";
        if (!values.TryGetValue(key, out var id) || !MobileAds.IsAdUnitId(id))
        {
            Log.Error($"Ad settings {File}: {key} is missing or not an ad-unit id; no ads for it");
            return "";
        }
        return id;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, JsonElement>))]
internal sealed partial class AdSettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
