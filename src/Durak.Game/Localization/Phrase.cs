using System.Globalization;
using System.Text;

namespace Durak.Game;

/// <summary>
/// Fills a translated text: each <c>$NAME</c> with its value, and each plural group <c>{$N:card|cards}</c> with
/// the form the language's rule picks for the number <c>$N</c> stands for. The forms are written in the
/// language's order: one and other (English, German); one, few and many (Russian, Ukrainian: 1 карта,
/// 2 карты, 5 карт).
/// </summary>
public static class Phrase
{
    public static string Fill(ITranslator texts, string term, params ReadOnlySpan<(string Name, string Value)> values) =>
        Fill(texts.Translate(term), texts.CurrentLanguage, values);

    public static string Fill(string text, string language, params ReadOnlySpan<(string Name, string Value)> values)
    {
        var result = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '{' && PluralGroup(text, i, language, values, result) is var next and > 0)
            {
                i = next;
                continue;
            }
            if (text[i] == '$' && Placeholder(text, i) is { Length: > 0 } name && Find(values, name) is { } value)
            {
                result.Append(value);
                i += 1 + name.Length;
                continue;
            }
            result.Append(text[i++]);
        }
        return result.ToString();
    }

    /// <summary>The plural form's index for <paramref name="n"/> in a language.</summary>
    public static int PluralIndex(string language, int n)
    {
        switch (language)
        {
            case "RU" or "UK":
                var (ones, tens) = (n % 10, n % 100);
                if (ones == 1 && tens != 11) return 0;
                return ones is >= 2 and <= 4 && tens is < 12 or > 14 ? 1 : 2;
            default:
                return n == 1 ? 0 : 1;
        }
    }

    // "{$N:a|b|c}" at start: appends the form for $N's value and returns the index after the group, else 0.
    private static int PluralGroup(string text, int start, string language, ReadOnlySpan<(string Name, string Value)> values, StringBuilder into)
    {
        if (start + 1 >= text.Length || text[start + 1] != '$') return 0;
        var name = Placeholder(text, start + 1);
        var colon = start + 2 + name.Length;
        var end = text.IndexOf('}', colon);
        if (name.Length == 0 || colon >= text.Length || text[colon] != ':' || end < 0) return 0;
        if (Find(values, name) is not { } value || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return 0;
        var forms = text[(colon + 1)..end].Split('|');
        into.Append(forms[Math.Min(PluralIndex(language, n), forms.Length - 1)]);
        return end + 1;
    }

    private static string Placeholder(string text, int dollar)
    {
        var end = dollar + 1;
        while (end < text.Length && text[end] is >= 'A' and <= 'Z') end++;
        return text[(dollar + 1)..end];
    }

    private static string? Find(ReadOnlySpan<(string Name, string Value)> values, string name)
    {
        foreach (var (n, v) in values)
            if (n == name) return v;
        return null;
    }
}
