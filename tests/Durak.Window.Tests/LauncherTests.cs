using System.Diagnostics;
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>The README's run command: ./durak builds the game only when a source changed, then starts it.</summary>
public sealed class LauncherTests
{
    private static GameProcess.Result Launch(string checkout)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(checkout, "durak"));
        start.ArgumentList.Add("--help");
        start.Environment.Remove("DURAK_BUILD_DIR");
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

    /// <summary>A fresh clone of the repository as it is now: the files git keeps, without a build's bin/ and obj/.</summary>
    private static void FreshClone(string into)
    {
        var files = Tool.Run("git", ["-C", RepoPaths.Root, "ls-files", "-z", "--cached", "--others", "--exclude-standard",
            "src", "assets", "durak", "Directory.Build.props", "Directory.Packages.props", "Durak.slnx"], TimeSpan.FromMinutes(1));
        Assert.True(files.ExitCode == 0, files.Stderr);
        foreach (var file in files.Stdout.Split('\0', StringSplitOptions.RemoveEmptyEntries))
        {
            var from = Path.Combine(RepoPaths.Root, file);
            if (!File.Exists(from)) continue;
            var to = Path.Combine(into, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }
    }

    [Fact]
    public void A_fresh_clone_builds_on_its_first_start_only_and_again_only_after_a_change()
    {
        using var dir = new TempDir();
        var checkout = dir.File("durak");
        FreshClone(checkout);

        var first = Launch(checkout);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Contains("building the game", first.Stderr);
        Assert.Contains("--capture", first.Stdout);
        Assert.True(File.Exists(Path.Combine(checkout, "artifacts", "game", "durak")), "no game was built");
        // The native game's "Host a table" starts the table server's copy, built with it.
        if (!first.Stderr.Contains("for the .NET runtime", StringComparison.Ordinal))
            Assert.True(File.Exists(Path.Combine(checkout, "artifacts", "game", "server", "durak")), "no table server was built beside the game");

        // The first build made bin/ and obj/ beside the sources; that is no change to them.
        var second = Launch(checkout);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.DoesNotContain("building", second.Stderr);
        Assert.Contains("--capture", second.Stdout);

        File.SetLastWriteTimeUtc(Path.Combine(checkout, "src", "Durak", "Program.cs"), DateTime.UtcNow);
        var third = Launch(checkout);
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.Contains("building the game", third.Stderr);
    }
}
