using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Loads the game's two faces with every character the translations and the UI draw, so no text falls back
/// to the font's "?" glyph.
/// </summary>
public static class GameFonts
{
    public const string RegularPath = "Fonts/DejaVuSans.ttf";
    public const string BoldPath = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>Symbols drawn by the screens beyond the translations: the suits and a few marks.</summary>
    public const string UiSymbols = "♠♣♥♦♤♧♡♢♪♫✓✔✕×•·…—–←→↑↓▲▼◀▶◂▸❚½«»„“”‘’№°\u00A0";

    /// <summary>Printable ASCII, the UI symbols and every character of every translation.</summary>
    public static SortedSet<int> Codepoints() => WithUiCharacters(LocalizationService.Current.Codepoints());

    /// <summary>The same, of translations read ahead (any thread).</summary>
    public static SortedSet<int> Codepoints(LocalizationService.Translations translations) =>
        WithUiCharacters(LocalizationService.CodepointsOf(translations.Languages.Values));

    private static SortedSet<int> WithUiCharacters(SortedSet<int> set)
    {
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        foreach (var rune in UiSymbols.EnumerateRunes()) set.Add(rune.Value);
        // Line breaks and tabs are layout, not glyphs.
        set.RemoveWhere(c => c < 0x20 || c == 0x7F);
        return set;
    }

    private const string CodepointsKey = "font codepoints";

    /// <summary>
    /// Starts reading the translations and rasterizing both faces off the main thread; before the window
    /// opens, which takes as long on software GL.
    /// </summary>
    public static void Prepare(AssetStore assets)
    {
        var translations = LocalizationService.ReadAhead(assets);
        var codepoints = assets.MakeAhead(CodepointsKey, () => Codepoints(translations.Result));
        assets.PrepareFontAhead(RegularPath, () => codepoints.Result);
        assets.PrepareFontAhead(BoldPath, () => codepoints.Result);
    }

    public static void Load()
    {
        var codepoints = Assets.Made(CodepointsKey, Codepoints);
        var assets = EngineRuntime.Current.Assets;
        Text.DefaultFont = assets.LoadFont(RegularPath, codepoints);
        Text.DefaultBoldFont = assets.LoadFont(BoldPath, codepoints);
        Log.Info($"Fonts loaded with {codepoints.Count} characters");
    }
}
