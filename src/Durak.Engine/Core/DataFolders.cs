namespace Durak.Engine;

/// <summary>
/// Where the game keeps its files, by the desktop's conventions: preferences in the configuration folder,
/// lasting data (the statistics) in the data folder, what only this machine's next run needs (the saved game,
/// the logs) in the state folder, screenshots among the user's pictures. A portable run keeps all in one.
/// </summary>
public sealed record DataFolders(string Config, string Data, string State, string Pictures)
{
    public const string AppFolder = "durak";
    public const string PicturesFolder = "Durak";

    /// <summary>Everything in one folder (--data-dir).</summary>
    public static DataFolders OneFolder(string dir) => new(dir, dir, dir, dir);

    /// <summary>
    /// The desktop's folders for this user: $XDG_CONFIG_HOME, $XDG_DATA_HOME and $XDG_STATE_HOME (each else its
    /// place under the home folder), and the pictures folder the user's folders name (as xdg-user-dir PICTURES
    /// reads it), else ~/Pictures. None, with the reason, when a folder would hang on a home folder that is not
    /// there: a relative one would land wherever the game was started.
    /// </summary>
    public static DataFolders? OfDesktop(Func<string, string?> environment, out string? problem)
    {
        problem = null;
        var home = environment("HOME");
        var homeUsable = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home);
        string? Base(string variable, string underHome)
        {
            var set = environment(variable);
            // A relative value is not to be used, by the convention's own rule.
            if (!string.IsNullOrEmpty(set) && Path.IsPathRooted(set)) return set;
            return homeUsable ? Path.Combine(home!, underHome) : null;
        }
        var config = Base("XDG_CONFIG_HOME", ".config");
        var data = Base("XDG_DATA_HOME", Path.Combine(".local", "share"));
        var state = Base("XDG_STATE_HOME", Path.Combine(".local", "state"));
        if (config == null || data == null || state == null)
        {
            problem = string.IsNullOrEmpty(home)
                ? "HOME is not set, so there is no folder for the game's files; set it, or give --data-dir DIR"
                : $"the home folder {home} (HOME) does not exist, so there is no folder for the game's files; set HOME, or give --data-dir DIR";
            return null;
        }
        var pictures = UserPictures(config, homeUsable ? home! : null) ?? Path.Combine(data, AppFolder);
        return new DataFolders(Path.Combine(config, AppFolder), Path.Combine(data, AppFolder), Path.Combine(state, AppFolder),
            Path.Combine(pictures, PicturesFolder));
    }

    /// <summary>XDG_PICTURES_DIR of user-dirs.dirs ("$HOME/..." or an absolute path), else ~/Pictures.</summary>
    private static string? UserPictures(string configHome, string? home)
    {
        try
        {
            var file = Path.Combine(configHome, "user-dirs.dirs");
            if (File.Exists(file))
            {
                foreach (var raw in File.ReadLines(file))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                    if (value.StartsWith("$HOME", StringComparison.Ordinal) && home != null) return home + value["$HOME".Length..];
                    if (Path.IsPathRooted(value)) return value;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable list of the user's folders leaves the usual place.
        }
        return home == null ? null : Path.Combine(home, "Pictures");
    }

    public IEnumerable<string> All => new[] { Config, Data, State, Pictures }.Distinct();
}
