namespace Durak.Game;

/// <summary>The texts of the current language, for whatever composes lines from terms.</summary>
public interface ITranslator
{
    /// <summary>The language code ("EN", "RU"...): it decides the plural forms.</summary>
    string CurrentLanguage { get; }

    string Translate(string term);
}
