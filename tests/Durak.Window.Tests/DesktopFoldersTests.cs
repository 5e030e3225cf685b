/*
 * Starts the game with an environment made to look like a desktop account and checks where its
 * files end up. Desktop clears the variables that would point elsewhere, so the folders follow
 * from HOME and the language from LANG. One test gives a home with files in the old folder and
 * reads the log and folders afterwards; the other gives no usable home and expects a refusal.
 */
namespace Durak.Window.Tests;

/// <summary>The real game on a desktop account: its folders, the move out of the old single folder, the locale.</summary>
public sealed class DesktopFoldersTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static void Desktop(IDictionary<string, string?> env, string? home, string? lang = null)
    {
        // XDG folders set on the machine would override those under HOME, and LC_ALL and
        // LC_MESSAGES take precedence over LANG, so a developer's own settings could otherwise
        // decide the result.
        foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "LC_ALL", "LC_MESSAGES" }) env.Remove(name);
        env["HOME"] = home;
        env["LANG"] = lang;
    }

    [Fact]
    public void A_first_start_under_a_russian_locale_puts_each_file_in_its_folder_moving_the_old_ones_once()
    {
        Display.Require();
        using var dir = new TempDir();
        var home = dir.File("home");
        var old = Path.Combine(home, ".local", "share", "durak");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "preferences.json"), """{"playersCount": 3}""");
        File.WriteAllText(Path.Combine(old, "statistics.json"), """{"version":1,"groups":{}}""");
        File.WriteAllText(Path.Combine(old, "1280_720_20250102030405.png"), "");

        var run = GameProcess.Run(["--exit-after", "2"], Timeout, env => Desktop(env, home, "ru_RU.UTF-8"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var log = File.ReadAllLines(Path.Combine(home, ".local", "state", "durak", "durak.log"));
        // Single requires one such log line, so a move reported twice fails; the names in it leave
        // out statistics.json, which was not moved.
        Assert.Single(log, l => l.Contains($"Moved 1280_720_20250102030405.png, preferences.json from {old} to the desktop's folders", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("Language RU, as the locale \"ru_RU.UTF-8\" asks, until one is chosen", StringComparison.Ordinal));
        Assert.Contains("\"playersCount\": 3", File.ReadAllText(Path.Combine(home, ".config", "durak", "preferences.json")));
        Assert.True(File.Exists(Path.Combine(home, "Pictures", "Durak", "1280_720_20250102030405.png")));
        // The old folder, .local/share/durak, is also the default place for data under HOME, so
        // the statistics stay while the preferences and the picture leave.
        Assert.Equal(["statistics.json"], Directory.EnumerateFiles(old).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("/nonexistent-durak-home")]
    [InlineData("")]
    public void Without_a_home_folder_the_game_says_so_in_one_line_and_writes_nothing_in_the_working_folder(string home)
    {
        var run = GameProcess.Run(["--exit-after", "1"], Timeout, env => Desktop(env, home));

        Assert.Equal(1, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("durak: ", lines[0]);
        Assert.Contains("--data-dir DIR", lines[0]);
        // An empty home joined to .local gives a relative path, which would land in the working
        // folder; this catches such a stray folder.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, ".local")));
    }
}
