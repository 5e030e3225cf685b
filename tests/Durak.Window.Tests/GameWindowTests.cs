namespace Durak.Window.Tests;

/// <summary>The real game executable in a real window.</summary>
public sealed class GameWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void TheGameShowsItsFirstScreenCapturesItAndQuitsCleanly()
    {
        Display.Require();
        using var dir = new TempDir();
        var shot = dir.File("shot.png");

        var run = GameProcess.Run(["--data-dir", dir.Path, "--capture", shot, "--exit-after", "4"], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), $"no capture at {shot}\n{run.Stderr}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A screen, not a cleared window: a background and at least two things drawn on it.
        Assert.True(png.DistinctColours() >= 3, $"only {png.DistinctColours()} colours in the capture");
        var log = File.ReadAllLines(dir.File("durak.log"));
        var errors = log.Where(l => l.Split(' ', 2) is [_, var text] && text.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "error lines in the log:\n" + string.Join("\n", errors));
        Assert.Contains(log, l => l.EndsWith("Captured " + shot, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("First frame presented after", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysWhyAndExitsInsteadOfCrashing()
    {
        using var dir = new TempDir();

        var run = GameProcess.Run(["--data-dir", dir.Path, "--exit-after", "1"], Timeout, env =>
        {
            env.Remove("DISPLAY");
            env["WAYLAND_DISPLAY"] = "wayland-0";
        });

        // 1, not a signal: raylib would have died in InitWindow.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("DISPLAY is not set", run.Stderr);
        Assert.Contains("xvfb-run", run.Stderr);
    }

    [Fact]
    public void TheCommandLineHelpsAndRefusesBadArguments()
    {
        var help = GameProcess.Run(["--help"], Timeout);
        Assert.True(help.ExitCode == 0, help.Stderr);
        Assert.Contains("--capture", help.Stdout);
        Assert.Contains("--exit-after", help.Stdout);

        string[][] badArguments =
        [
            ["--exit-after", "soon"],
            ["--bogus"],
            ["sim"],
            ["sim", "--games", "3", "--players", "9"],
            ["sim", "--games", "0"],
            ["sim", "--games", "3", "--policy", "random"],
            ["sim", "--games", "3", "--rules-only", "--policy", "clever"],
            ["check-record"],
        ];
        foreach (var arguments in badArguments)
        {
            var bad = GameProcess.Run(arguments, Timeout);
            Assert.True(bad.ExitCode == 2, $"{string.Join(' ', arguments)}: exit code {bad.ExitCode}");
            Assert.Contains("Usage:", bad.Stderr);
        }
    }

    [Fact]
    public void TheSimulatorPlaysGamesAndWritesTheirRecord()
    {
        var record = Path.Combine(Path.GetTempPath(), $"durak-record-{Guid.NewGuid():N}.jsonl");
        try
        {
            var run = GameProcess.Run(["sim", "--games", "4", "--workers", "2", "--seed", "77", "--record", record], Timeout);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            Assert.Contains("violations: 0", run.Stdout);
            var lines = File.ReadAllLines(record);
            Assert.Equal(4, lines.Count(l => l.StartsWith("{\"e\":\"start\",\"seed\":", StringComparison.Ordinal)));
            Assert.Equal(4, lines.Count(l => l.StartsWith("{\"e\":\"end\"", StringComparison.Ordinal)));
            var check = GameProcess.Run(["check-record", record], Timeout);
            Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
            Assert.Contains("game 4 (seed 80): ok", check.Stdout);
            Assert.EndsWith("4 games: 4 ok, 0 broke a rule\n", check.Stdout);
        }
        finally
        {
            File.Delete(record);
        }
    }

    [Fact]
    public void TheRulesOnlySimulatorsRecordPassesTheCheckerWhichNamesTheLineOfAChangedCard()
    {
        using var dir = new TempDir();
        var record = dir.File("rules.jsonl");
        var run = GameProcess.Run(["sim", "--rules-only", "--games", "200", "--workers", "3", "--seed", "9", "--record", record], Timeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("games: 200\n", run.Stdout);
        Assert.Contains("violations: 0", run.Stdout);
        Assert.True(GameProcess.Run(["check-record", record], Timeout).ExitCode == 0);

        var lines = File.ReadAllLines(record);
        var beat = Array.FindIndex(lines, l => l.StartsWith("{\"e\":\"beat\"", StringComparison.Ordinal));
        lines[beat] = System.Text.RegularExpressions.Regex.Replace(lines[beat], "\"card\":\"[^\"]+\"", "\"card\":\"2C\"");
        File.WriteAllLines(record, lines);
        var check = GameProcess.Run(["check-record", record], Timeout);
        Assert.Equal(1, check.ExitCode);
        Assert.Contains($"game 1 (seed 9): line {beat + 1}: ", check.Stdout);
        Assert.Contains("199 ok, 1 broke a rule", check.Stdout);

        var missing = GameProcess.Run(["check-record", dir.File("none.jsonl")], Timeout);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("cannot read the record", missing.Stderr);
    }
}
