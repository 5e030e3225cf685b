using System.Text.RegularExpressions;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Earlier versions kept every file in one folder, the one that now holds only the statistics. Once, the
/// files that belong elsewhere move to their folders: the preferences to the configuration folder, the saved
/// game and the logs to the state folder, the screenshots among the pictures. A file already at its new place
/// is left where it was, so nothing is overwritten.
/// </summary>
public static partial class DataFolderMove
{
    /// <summary>Moves what there is to move; the one log line that says what moved, or none when nothing did.</summary>
    public static string? Run(DataFolders folders)
    {
        var old = folders.Data;
        if (!Directory.Exists(old)) return null;
        var moved = new List<string>();
        var failed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(old).Order(StringComparer.Ordinal).ToList())
        {
            var name = Path.GetFileName(file);
            var target = FolderOf(name, folders);
            if (target == null || target == old) continue;
            var destination = Path.Combine(target, name);
            if (File.Exists(destination)) continue;
            try
            {
                Directory.CreateDirectory(target);
                File.Move(file, destination);
                moved.Add(name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed.Add($"{name} ({ex.Message})");
            }
        }
        if (moved.Count == 0 && failed.Count == 0) return null;
        var line = $"Moved {string.Join(", ", moved)} from {old} to the desktop's folders (preferences in {folders.Config}, the saved game and logs in {folders.State}, screenshots in {folders.Pictures})";
        return failed.Count == 0 ? line : $"{line}; could not move {string.Join(", ", failed)}";
    }

    private static string? FolderOf(string name, DataFolders folders)
    {
        if (name.StartsWith(EngineRuntime.PreferencesFileName, StringComparison.Ordinal) && !name.EndsWith(".lock", StringComparison.Ordinal))
            return folders.Config;
        if (name == SavedGameFile.FileName || LogFile().IsMatch(name)) return folders.State;
        if (Screenshot().IsMatch(name)) return folders.Pictures;
        return null;
    }

    [GeneratedRegex(@"^durak(\.\d+)?(\.previous)?\.log$")]
    private static partial Regex LogFile();

    // As ScreenshotsMaker names them: width_height_yyyyMMddHHmmss[_n].png.
    [GeneratedRegex(@"^\d+_\d+_\d{14}(_\d+)?\.png$")]
    private static partial Regex Screenshot();
}
