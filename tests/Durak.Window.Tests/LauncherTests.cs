using System.Diagnostics;
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>The README's run command: ./durak builds the game only when a source changed, then starts it.</summary>
public sealed class LauncherTests
{
    private static GameProcess.Result Launch(string buildDir)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(RepoPaths.Root, "durak"));
        start.ArgumentList.Add("--help");
        start.Environment["DURAK_BUILD_DIR"] = buildDir;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("./durak did not finish within four minutes");
        }
        return new GameProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void TheRunCommandBuildsOnceAndAgainOnlyAfterAChange()
    {
        using var dir = new TempDir();
        var build = dir.File("game");
        var first = Launch(build);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Contains("building the game", first.Stderr);
        Assert.Contains("--capture", first.Stdout);
        Assert.True(File.Exists(Path.Combine(build, "durak")), "no game was built");

        var second = Launch(build);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.DoesNotContain("building", second.Stderr);
        Assert.Contains("--capture", second.Stdout);

        // A build older than every source is stale.
        File.SetLastWriteTimeUtc(Path.Combine(build, ".built"), new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var third = Launch(build);
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.Contains("building the game", third.Stderr);
    }
}
