using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>The shipped translations of one language, read without an engine; a missing term is kept, not filled in.</summary>
internal sealed class ShippedTexts(string language) : ITranslator
{
    private static readonly Dictionary<string, Dictionary<string, string>> Languages =
        LocalizationService.ReadLanguages(Path.Combine(RepoPaths.Assets, LocalizationService.Folder)).Languages;

    public static IReadOnlyList<string> Codes { get; } = Languages.Keys.ToList();

    public string CurrentLanguage => language;

    public List<string> Missing { get; } = [];

    public string Translate(string term)
    {
        if (Languages[language].TryGetValue(term, out var text)) return text;
        Missing.Add(term);
        return term;
    }
}
