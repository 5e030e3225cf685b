using System.Text;
using System.Text.Json;
using Durak.Engine;

namespace Durak;

/// <summary>
/// Puts the game into the desktop's menu for the current user, and takes it out again: an XDG desktop entry
/// that starts this very build, named in every language the game speaks, and the game's icon.
/// </summary>
internal static class DesktopEntry
{
    private const string Id = "durak";
    private const string NameTerm = "MENU_TITLE";
    private const string CommentTerm = "MENU_SUBTITLE";

    private static string EntryPath => Path.Combine(EngineOptions.UserDataHome(), "applications", Id + ".desktop");
    private static string IconPath => Path.Combine(EngineOptions.UserDataHome(), "icons", "hicolor", "256x256", "apps", Id + ".png");

    public static int Install()
    {
        var assets = EngineOptions.DefaultAssetsDir();
        var icon = Path.Combine(assets, "UI", "icon.png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(IconPath)!);
            File.Copy(icon, IconPath, overwrite: true);
            Directory.CreateDirectory(Path.GetDirectoryName(EntryPath)!);
            File.WriteAllText(EntryPath, Text(Path.Combine(assets, "Localization"), Command()), new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"durak: cannot install the desktop entry: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"Installed {EntryPath} and {IconPath}; the game is in the desktop's menu (remove it with --uninstall-desktop-entry)");
        return 0;
    }

    public static int Uninstall()
    {
        var removed = new List<string>();
        try
        {
            foreach (var path in new[] { EntryPath, IconPath })
            {
                if (!File.Exists(path)) continue;
                File.Delete(path);
                removed.Add(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"durak: cannot remove the desktop entry: {ex.Message}");
            return 1;
        }
        Console.WriteLine(removed.Count == 0 ? $"No desktop entry to remove at {EntryPath}" : $"Removed {string.Join(" and ", removed)}");
        return 0;
    }

    /// <summary>What starts this game: the checkout's launcher when it started this run, else this very program.</summary>
    private static string[] Command()
    {
        if (Environment.GetEnvironmentVariable("DURAK_LAUNCHER") is { Length: > 0 } launcher && File.Exists(launcher))
            return [Path.GetFullPath(launcher)];
        var (exe, prefix) = SimCommand.SelfCommand();
        return [exe, .. prefix];
    }

    /// <summary>The entry's text; <paramref name="command"/> is the program and the arguments that start the game.</summary>
    public static string Text(string translationsDir, IReadOnlyList<string> command)
    {
        var names = new SortedDictionary<string, (string Name, string Comment)>(StringComparer.Ordinal);
        if (Directory.Exists(translationsDir))
        {
            foreach (var file in Directory.EnumerateFiles(translationsDir, "*.json"))
            {
                try
                {
                    var texts = JsonSerializer.Deserialize(File.ReadAllText(file), TextsJson.Default.DictionaryStringString);
                    if (texts != null && texts.TryGetValue(NameTerm, out var name))
                        names[Path.GetFileNameWithoutExtension(file).ToLowerInvariant()] = (name, texts.GetValueOrDefault(CommentTerm, ""));
                }
                catch (Exception ex) when (ex is JsonException or IOException)
                {
                    // A language whose file cannot be read is left out of the menu's names, as the game leaves it out.
                }
            }
        }
        var english = names.TryGetValue("en", out var en) ? en : (Name: "Durak", Comment: "A classic card game");
        var b = new StringBuilder();
        b.Append("[Desktop Entry]\n");
        b.Append("Type=Application\n");
        b.Append("Version=1.5\n");
        b.Append("Name=").Append(Escape(english.Name)).Append('\n');
        foreach (var (language, text) in names.Where(n => n.Key != "en"))
            b.Append($"Name[{language}]=").Append(Escape(text.Name)).Append('\n');
        b.Append("Comment=").Append(Escape(english.Comment)).Append('\n');
        foreach (var (language, text) in names.Where(n => n.Key != "en" && n.Value.Comment.Length > 0))
            b.Append($"Comment[{language}]=").Append(Escape(text.Comment)).Append('\n');
        b.Append("Exec=").Append(string.Join(' ', command.Select(QuoteArgument))).Append('\n');
        b.Append("Icon=").Append(Id).Append('\n');
        b.Append("Terminal=false\n");
        b.Append("Categories=Game;CardGame;\n");
        // The window's class is the title it was made with, before the game names it in its language.
        b.Append("StartupWMClass=Durak\n");
        return b.ToString();
    }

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
internal sealed partial class TextsJson : System.Text.Json.Serialization.JsonSerializerContext;
