using System.Text;
using System.Text.Json;
using System.Xml;

namespace Durak;

/// <summary>
/// The files that make the installed game a desktop application: its menu entry (an XDG desktop entry) and
/// its AppStream metainfo, both named in every language the game speaks, from the game's own translations.
/// </summary>
internal static class DesktopFiles
{
    /// <summary>The application's id on the desktop: the publisher's domain reversed, then the game.</summary>
    public const string Id = "org.example.durak";

    public static readonly int[] IconSizes = [16, 22, 32, 48, 64, 128, 256];

    /// <summary>The texts of one language, by the codes the desktop uses ("ru"); English is "en".</summary>
    private sealed record Texts(string Name, string Summary, string Keywords, string Description);

    private static SortedDictionary<string, Texts> Languages(string translationsDir)
    {
        var languages = new SortedDictionary<string, Texts>(StringComparer.Ordinal);
        if (!Directory.Exists(translationsDir)) return languages;
        foreach (var file in Directory.EnumerateFiles(translationsDir, "*.json"))
        {
            try
            {
                var texts = JsonSerializer.Deserialize(File.ReadAllText(file), DesktopJson.Default.DictionaryStringString);
                if (texts == null || !texts.TryGetValue("MENU_TITLE", out var name)) continue;
                languages[Path.GetFileNameWithoutExtension(file).ToLowerInvariant()] = new Texts(name,
                    texts.GetValueOrDefault("MENU_SUBTITLE", ""), texts.GetValueOrDefault("DESKTOP_KEYWORDS", ""),
                    texts.GetValueOrDefault("DESKTOP_DESCRIPTION", ""));
            }
            catch (Exception ex) when (ex is JsonException or IOException)
            {
                // A language whose file cannot be read is left out of the desktop's names, as the game leaves it out.
            }
        }
        return languages;
    }

    private static Texts English(SortedDictionary<string, Texts> languages) =>
        languages.GetValueOrDefault("en") ?? new Texts("Durak", "A classic card game", "cards;card game;", "");

    /// <summary>The menu entry; <paramref name="command"/> is the program that starts the game.</summary>
    public static string Entry(string translationsDir, string command)
    {
        var languages = Languages(translationsDir);
        var english = English(languages);
        var others = languages.Where(l => l.Key != "en").ToList();
        var b = new StringBuilder();
        b.Append("[Desktop Entry]\n");
        b.Append("Type=Application\n");
        // 1.4: the newest version Debian 12's validator knows.
        b.Append("Version=1.4\n");
        Localized(b, "Name", english.Name, others.Select(l => (l.Key, l.Value.Name)));
        Localized(b, "Comment", english.Summary, others.Select(l => (l.Key, l.Value.Summary)));
        Localized(b, "Keywords", english.Keywords, others.Select(l => (l.Key, l.Value.Keywords)));
        b.Append("Exec=").Append(QuoteArgument(command)).Append('\n');
        b.Append("TryExec=").Append(Escape(command)).Append('\n');
        b.Append("Icon=").Append(Id).Append('\n');
        b.Append("Terminal=false\n");
        b.Append("Categories=Game;CardGame;\n");
        b.Append("StartupNotify=true\n");
        // The window's class is the title it was made with, before the game names it in its language.
        b.Append("StartupWMClass=Durak\n");
        return b.ToString();
    }

    private static void Localized(StringBuilder b, string key, string english, IEnumerable<(string Language, string Text)> others)
    {
        if (english.Length == 0) return;
        b.Append(key).Append('=').Append(Escape(english)).Append('\n');
        foreach (var (language, text) in others.Where(o => o.Text.Length > 0))
            b.Append(key).Append('[').Append(language).Append("]=").Append(Escape(text)).Append('\n');
    }

    /// <summary>The AppStream metainfo: names, summaries and descriptions in every language, screenshots, the release.</summary>
    public static string Metainfo(string translationsDir, string version, string homepage)
    {
        var languages = Languages(translationsDir);
        var english = English(languages);
        var others = languages.Where(l => l.Key != "en").ToList();
        var text = new StringBuilder();
        using (var x = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n", Encoding = Encoding.UTF8 }))
        {
            x.WriteStartDocument();
            x.WriteStartElement("component");
            x.WriteAttributeString("type", "desktop-application");
            x.WriteElementString("id", Id);
            x.WriteElementString("metadata_license", "CC0-1.0");
            x.WriteElementString("project_license", "LicenseRef-proprietary");
            void Each(string element, Func<Texts, string> of)
            {
                x.WriteElementString(element, of(english));
                foreach (var (language, texts) in others.Where(o => of(o.Value).Length > 0))
                {
                    x.WriteStartElement(element);
                    x.WriteAttributeString("xml", "lang", null, language);
                    x.WriteString(of(texts));
                    x.WriteEndElement();
                }
            }
            Each("name", t => t.Name);
            // A summary is one line with no full stop at its end.
            Each("summary", t => t.Summary.TrimEnd('.'));
            // developer_name, not developer: the validator of Debian 12 knows only the first.
            x.WriteElementString("developer_name", "The Durak developers");
            x.WriteStartElement("description");
            Each("p", t => t.Description);
            x.WriteEndElement();
            x.WriteStartElement("launchable");
            x.WriteAttributeString("type", "desktop-id");
            x.WriteString(Id + ".desktop");
            x.WriteEndElement();
            x.WriteStartElement("url");
            x.WriteAttributeString("type", "homepage");
            x.WriteString(homepage);
            x.WriteEndElement();
            x.WriteStartElement("screenshots");
            foreach (var (file, caption, isDefault) in Screenshots)
            {
                x.WriteStartElement("screenshot");
                if (isDefault) x.WriteAttributeString("type", "default");
                x.WriteElementString("caption", caption);
                x.WriteElementString("image", $"{homepage.TrimEnd('/')}/screenshots/{file}");
                x.WriteEndElement();
            }
            x.WriteEndElement();
            x.WriteStartElement("categories");
            x.WriteElementString("category", "Game");
            x.WriteElementString("category", "CardGame");
            x.WriteEndElement();
            x.WriteStartElement("content_rating");
            x.WriteAttributeString("type", "oars-1.1");
            x.WriteEndElement();
            x.WriteStartElement("releases");
            x.WriteStartElement("release");
            x.WriteAttributeString("version", version);
            x.WriteAttributeString("date", ReleaseDate);
            x.WriteEndElement();
            x.WriteEndElement();
            x.WriteEndElement();
        }
        return text.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"") + "\n";
    }

    // The day this version was made; a release states its own, not the day it was installed.
    private const string ReleaseDate = "2026-12-25";

    private static readonly (string File, string Caption, bool Default)[] Screenshots =
    [
        ("menu.png", "The main menu", true),
        ("table-3.png", "A table of three", false),
        ("settings.png", "The settings: deck, variant, house rules and the opponents' level", false),
    ];

    // A string value: backslash escapes for the characters a line cannot hold.
    private static string Escape(string value) =>
        value.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t");

    // An argument of Exec: quoted when it holds anything but plain characters, and a literal % doubled.
    private static string QuoteArgument(string argument)
    {
        var plain = argument.Length > 0 && argument.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:=@".Contains(c));
        var text = plain
            ? argument
            : "\"" + new StringBuilder().AppendJoin("", argument.Select(c => c is '"' or '`' or '$' or '\\' ? "\\" + c : c.ToString())) + "\"";
        // The whole value is a string too, whose own escapes come on top of the quoting.
        return Escape(text).Replace("%", "%%");
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class DesktopJson : System.Text.Json.Serialization.JsonSerializerContext;
