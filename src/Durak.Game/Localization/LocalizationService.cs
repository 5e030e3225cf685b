using System.Text.Json;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Translates terms into the current language, from one JSON file per language under assets/Localization/.
/// The language code is kept in the store; a missing term is reported once and shown in English.
/// </summary>
public sealed class LocalizationService : ITranslator
{
    public const string LanguageKey = "language";
    public const string DefaultLanguage = "EN";
    public const string Folder = "Localization";

    private readonly Dictionary<string, Dictionary<string, string>> _languages;
    private readonly HashSet<(string, string)> _reported = [];
    private string _current = DefaultLanguage;

    private LocalizationService()
    {
        _languages = LoadLanguages();
        // Until the player chooses one, the game speaks the desktop's language.
        if (!Prefs.HasKey(LanguageKey))
        {
            var system = SystemLanguage.Of(App.Options.Locale);
            if (_languages.ContainsKey(system)) _current = system;
            Log.Info($"Language {_current}, as the locale {Log.Quote(App.Options.Locale)} asks, until one is chosen");
            return;
        }
        var stored = Prefs.GetString(LanguageKey, DefaultLanguage);
        if (_languages.ContainsKey(stored)) _current = stored;
        else Log.Error($"Unknown language \"{stored}\" in the preferences; using {DefaultLanguage}");
    }

    /// <summary>The running engine's translations, read at their first use in the run.</summary>
    public static LocalizationService Current => EngineRuntime.Current.Services.Get(() => new LocalizationService());

    /// <summary>Shorthand for <c>Current.Translate(term)</c>.</summary>
    public static string T(string term) => Current.Translate(term);

    public string CurrentLanguage => _current;

    /// <summary>The language codes found, in file-name order.</summary>
    public IReadOnlyCollection<string> Languages => _languages.Keys;

    /// <summary>Raised after the current language changed.</summary>
    public event Action? LanguageChanged;

    public string Translate(string term)
    {
        if (_languages.TryGetValue(_current, out var texts) && texts.TryGetValue(term, out var text)) return text;
        if (_reported.Add((_current, term)))
            Log.Error($"Term \"{term}\" has no text in language {_current}");
        if (_languages.TryGetValue(DefaultLanguage, out var english) && english.TryGetValue(term, out var fallback))
            return fallback;
        return term;
    }

    /// <summary>
    /// The language's name for itself: its own text of "LANG_" + code, whatever the current language. A file
    /// that does not name itself shows its code, after one error line.
    /// </summary>
    public string NativeName(string code)
    {
        var term = "LANG_" + code;
        if (_languages.TryGetValue(code, out var texts) && texts.TryGetValue(term, out var name)) return name;
        if (_reported.Add((code, term)))
            Log.Error($"Language {code} does not name itself: no \"{term}\" in its translations");
        return code;
    }

    public bool HasTerm(string language, string term) =>
        _languages.TryGetValue(language, out var texts) && texts.ContainsKey(term);

    public IReadOnlyCollection<string> Terms(string language) =>
        _languages.TryGetValue(language, out var texts) ? texts.Keys : [];

    /// <summary>Switches the language and stores it; an unknown code is refused with one error line.</summary>
    public void SetLanguage(string code)
    {
        if (!_languages.ContainsKey(code))
        {
            Log.Error($"No translation for language \"{code}\"");
            return;
        }
        Prefs.SetString(LanguageKey, code);
        Prefs.Save();
        if (_current == code) return;
        _current = code;
        Log.Info($"Language set to {code}");
        LanguageChanged?.Invoke();
    }

    /// <summary>Every character any translation uses, for loading the font.</summary>
    public SortedSet<int> Codepoints() => CodepointsOf(_languages.Values);

    public static SortedSet<int> CodepointsOf(IEnumerable<Dictionary<string, string>> languages)
    {
        var set = new SortedSet<int>();
        foreach (var texts in languages)
            foreach (var text in texts.Values)
                for (var i = 0; i < text.Length; i++)
                {
                    var cp = char.ConvertToUtf32(text, i);
                    if (char.IsSurrogatePair(text, i)) i++;
                    set.Add(cp);
                }
        return set;
    }

    /// <summary>The translations found, and what was wrong with the files.</summary>
    public sealed record Translations(Dictionary<string, Dictionary<string, string>> Languages, List<string> Errors)
    {
        internal int Reported;
    }

    /// <summary>Reads every language file of a folder; touches nothing else, so it may run on any thread.</summary>
    public static Translations ReadLanguages(string? dir)
    {
        var translations = new Translations(new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal), []);
        if (dir == null || !Directory.Exists(dir))
        {
            translations.Errors.Add($"No translations under {Folder}");
            return translations;
        }
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileNameWithoutExtension(file);
            try
            {
                var texts = JsonSerializer.Deserialize(File.ReadAllText(file), TranslationsJson.Default.DictionaryStringString);
                if (texts != null) translations.Languages[code] = new Dictionary<string, string>(texts, StringComparer.Ordinal);
            }
            catch (Exception ex) when (ex is JsonException or IOException)
            {
                translations.Errors.Add($"Translations {Path.GetFileName(file)} are unreadable: {ex.Message}");
            }
        }
        return translations;
    }

    /// <summary>The translations under assets/, read ahead if <see cref="ReadAhead"/> started them.</summary>
    private static Dictionary<string, Dictionary<string, string>> LoadLanguages()
    {
        var translations = Assets.Made(Folder, () => ReadLanguages(Assets.FullPath(Folder)));
        // Said once per store: a shared one reads its files once.
        if (Interlocked.Exchange(ref translations.Reported, 1) == 0)
            foreach (var error in translations.Errors) Log.Error(error);
        return translations.Languages;
    }

    /// <summary>Starts reading the translations off the main thread; before the window opens.</summary>
    public static Task<Translations> ReadAhead(AssetStore assets)
    {
        var dir = assets.FullPath(Folder);
        return assets.MakeAhead(Folder, () => ReadLanguages(dir));
    }
}

/// <summary>The translation files' shape, for a reader made at build time (no reflection at start-up).</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TranslationsJson : System.Text.Json.Serialization.JsonSerializerContext;
