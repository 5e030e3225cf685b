/*
 * Checks how DataFolders picks its folders from environment variables and how DataFolderMove
 * brings files of the old layout to them. The variables are passed in as a lookup, so the real
 * environment of the test run plays no part. The moves work on real files below a temporary folder
 * that is removed after each test. Run returns a line naming what it moved, or null when there was
 * nothing to move.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>Where the files go on the desktop, and the one-time move out of the single folder of earlier versions.</summary>
public sealed class DataFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("durak-folders-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Only the path; a test that needs the folder to exist has to create it, since a missing home
    /// folder is refused.
    /// </summary>
    private string Home => Path.Combine(_root, "home");

    private DataFolders? Folders(out string? problem, params (string Name, string? Value)[] variables)
    {
        // A name that isn't listed reads as null, just like a variable that is not set. Listing a
        // name twice would throw.
        var environment = variables.ToDictionary(v => v.Name, v => v.Value);
        return DataFolders.OfDesktop(name => environment.GetValueOrDefault(name), out problem);
    }

    [Fact]
    public void Each_kind_of_file_has_its_desktop_folder_under_the_home_folder_or_the_variables()
    {
        Directory.CreateDirectory(Home);
        var underHome = Folders(out _, ("HOME", Home))!;
        Assert.Equal(new DataFolders($"{Home}/.config/durak", $"{Home}/.local/share/durak", $"{Home}/.local/state/durak", $"{Home}/Pictures/Durak"), underHome);

        // The variables name the parent folders, and durak is appended: /c becomes /c/durak. These
        // parents needn't exist, unlike the home folder.
        var set = Folders(out _, ("HOME", Home), ("XDG_CONFIG_HOME", "/c"), ("XDG_DATA_HOME", "/d"), ("XDG_STATE_HOME", "/s"))!;
        Assert.Equal(("/c/durak", "/d/durak", "/s/durak"), (set.Config, set.Data, set.State));

        // A relative variable is ignored, as the convention says.
        var relative = Folders(out _, ("HOME", Home), ("XDG_CONFIG_HOME", "conf"))!;
        Assert.Equal($"{Home}/.config/durak", relative.Config);

        // The pictures folder the user's folders name.
        Directory.CreateDirectory(Path.Combine(Home, ".config"));
        // $HOME inside the quoted value has to be expanded: "$HOME/Bilder" leads to Bilder/Durak
        // below the home folder.
        File.WriteAllText(Path.Combine(Home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal($"{Home}/Bilder/Durak", Folders(out _, ("HOME", Home))!.Pictures);
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("/nonexistent-durak-home", "the home folder /nonexistent-durak-home (HOME) does not exist")]
    [InlineData("relative/home", "the home folder relative/home (HOME) does not exist")]
    public void Without_a_home_folder_there_is_no_place_and_it_says_so_instead_of_using_the_working_folder(string? home, string problem)
    {
        Assert.Null(Folders(out var why, ("HOME", home)));
        // Only the start is compared, because the message goes on to mention the --data-dir
        // option.
        Assert.StartsWith(problem, why);
        Assert.Contains("--data-dir", why);

        // With every folder named by its variable, the home folder is not needed.
        var named = Folders(out _, ("HOME", home), ("XDG_CONFIG_HOME", "/c"), ("XDG_DATA_HOME", "/d"), ("XDG_STATE_HOME", "/s"));
        // Without a usable home folder the pictures go below the data folder: /d/durak plus Durak.
        Assert.Equal("/d/durak/Durak", named!.Pictures);
    }

    [Fact]
    public void The_files_of_the_single_folder_move_once_to_their_folders_and_nothing_is_overwritten()
    {
        Directory.CreateDirectory(Home);
        var folders = Folders(out _, ("HOME", Home))!;
        // The old single folder is the same as the new data folder, so files that belong to the
        // data, like statistics.json, are already in place.
        var old = folders.Data;
        Directory.CreateDirectory(old);
        string[] names = ["preferences.json", "preferences.json.bad", "preferences.json.lock", "statistics.json", "saved-game.json",
            "durak.log", "durak.previous.log", "durak.2.log", "1280_720_20250102030405.png", "1280_720_20250102030405_2.png", "notes.txt"];
        // Each file holds its own name, so reading it at the new place proves that the right file
        // arrived there.
        foreach (var name in names) File.WriteAllText(Path.Combine(old, name), name);
        // Already at its new place: stays there, and the old one stays too.
        Directory.CreateDirectory(folders.State);
        // Different content from the old durak.2.log, so an overwrite would be noticed.
        File.WriteAllText(Path.Combine(folders.State, "durak.2.log"), "newer");

        var line = DataFolderMove.Run(folders);

        // The moved names are listed in sorted order. The log that was already at its new place is
        // not among them.
        Assert.StartsWith("Moved 1280_720_20250102030405.png, 1280_720_20250102030405_2.png, durak.log, durak.previous.log, preferences.json, preferences.json.bad, saved-game.json from " + old, line);
        Assert.Equal("preferences.json", File.ReadAllText(Path.Combine(folders.Config, "preferences.json")));
        Assert.True(File.Exists(Path.Combine(folders.Config, "preferences.json.bad")));
        Assert.Equal("saved-game.json", File.ReadAllText(Path.Combine(folders.State, "saved-game.json")));
        Assert.True(File.Exists(Path.Combine(folders.State, "durak.previous.log")));
        Assert.True(File.Exists(Path.Combine(folders.Pictures, "1280_720_20250102030405_2.png")));
        Assert.Equal("newer", File.ReadAllText(Path.Combine(folders.State, "durak.2.log")));
        // What stays: the log whose place was taken, an unknown file, the lock file and the
        // statistics. Sorting is needed because the file system promises no order.
        Assert.Equal(["durak.2.log", "notes.txt", "preferences.json.lock", "statistics.json"],
            Directory.EnumerateFiles(old).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Once: a second start finds nothing to move.
        Assert.Null(DataFolderMove.Run(folders));
    }

    [Fact]
    public void A_portable_folder_keeps_everything_in_one_place()
    {
        var one = DataFolders.OneFolder(_root);
        Assert.All(new[] { one.Config, one.Data, one.State, one.Pictures }, f => Assert.Equal(_root, f));
        File.WriteAllText(Path.Combine(_root, "preferences.json"), "{}");
        // Source and target are the same folder here, so nothing counts as a move and the
        // preferences stay where they are.
        Assert.Null(DataFolderMove.Run(one));
        Assert.True(File.Exists(Path.Combine(_root, "preferences.json")));
    }
}
