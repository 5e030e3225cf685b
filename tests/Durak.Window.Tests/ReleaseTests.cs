/*
 * Makes the release archive with the project's own script and tries it as a user would: unpack,
 * run, install, start, uninstall. xUnit builds one ReleaseArchive for the test class and hands it
 * to each test, so the slow packaging happens once while each test unpacks its own copy. Bare
 * takes .NET and the user's settings out of a child's environment, and Tool.Run runs a program to
 * its end and returns its output. The table server does not end by itself, so AssertHostsATable
 * starts and stops it directly.
 */
using System.Diagnostics;
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>The release archive, made once for these tests by the script that makes it (tools/package.sh).</summary>
public sealed class ReleaseArchive : IDisposable
{
    /// <summary>
    /// Made before the constructor's body runs, which needs its path, and kept until the fixture is
    /// disposed, because the archive lies in it.
    /// </summary>
    private readonly TempDir _dir = new();

    public ReleaseArchive()
    {
        // The script is told to put its output into the temporary folder. A failure here fails the
        // tests that depend on the fixture.
        var made = Tool.Run("bash", [Path.Combine(RepoPaths.Root, "tools", "package.sh")], TimeSpan.FromMinutes(8),
            env => env["DURAK_ARTIFACTS"] = _dir.Path);
        Assert.True(made.ExitCode == 0, made.Stderr);
        // Relies on the script printing the archive's path and nothing else on standard output;
        // messages belong on standard error. Trim takes off the final newline.
        Archive = made.Stdout.Trim();
    }

    /// <summary>artifacts/durak-VERSION-linux-x64.tar.gz, as the script names it.</summary>
    public string Archive { get; }

    /// <summary>The archive unpacked into a new folder; returns the game's folder in it.</summary>
    public string Extract(string into)
    {
        // tar's -C option needs a folder that already exists.
        Directory.CreateDirectory(into);
        var tar = Tool.Run("tar", ["-C", into, "-xzf", Archive], TimeSpan.FromMinutes(2));
        Assert.True(tar.ExitCode == 0, tar.Stderr);
        // Also a check of the archive: it must unpack into exactly one top folder.
        return Assert.Single(Directory.GetDirectories(into));
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>The game as a user gets it: from the archive, on a machine without .NET, installed and taken away again.</summary>
public sealed class ReleaseTests(ReleaseArchive release) : IClassFixture<ReleaseArchive>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // No .NET anywhere: no dotnet on PATH, no variable that could lead the game to one.
    private static void Bare(IDictionary<string, string?> env, string home)
    {
        // The names are copied to a list first, as the dictionary is changed while they are gone
        // through. The XDG_ variables go too, since they could lead the game to folders outside
        // the given home.
        foreach (var name in env.Keys.Where(k => k.StartsWith("DOTNET", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToList())
            env.Remove(name);
        // With no usable PATH a child cannot find any program by name, so the tests start the game
        // by its full path.
        env["PATH"] = "/nonexistent";
        env["HOME"] = home;
    }

    [Fact]
    public void The_archive_is_named_by_the_version_and_plays_without_dotnet()
    {
        Assert.Matches(@"durak-\d+\.\d+\.\d+-linux-x64\.tar\.gz$", release.Archive);
        using var dir = new TempDir();
        var game = release.Extract(dir.File("unpacked"));
        Assert.True(File.Exists(Path.Combine(game, "README")));
        Assert.Contains("./durak --install", File.ReadAllText(Path.Combine(game, "README")));
        var durak = Path.Combine(game, "durak");
        Directory.CreateDirectory(dir.File("home"));

        // The simulator opens no window and comes before Display.Require, so this half is tested
        // even where there is no display.
        var sim = Tool.Run(durak, ["sim", "--rules-only", "--games", "20", "--json"], Timeout, env => Bare(env, dir.File("home")));
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        Assert.Contains("\"violations\":0", sim.Stdout);

        Display.Require();
        var shot = dir.File("shot.png");
        var window = Tool.Run(durak, ["--data-dir", dir.File("data"), "--capture", shot, "--exit-after", "3"], Timeout, env =>
        {
            Bare(env, dir.File("home"));
            env["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        });
        Assert.True(window.ExitCode == 0, window.Stderr);
        Assert.True(File.Exists(shot), window.Stderr);
    }

    /// <summary>
    /// Without a prefix the game goes into .local of the home folder; with one, into a folder that
    /// starts out empty.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_puts_a_desktop_application_in_place_that_runs_without_the_archive_and_uninstall_takes_all_of_it_away(bool prefix)
    {
        using var dir = new TempDir();
        var home = dir.File("home");
        Directory.CreateDirectory(Path.Combine(home, ".local", "share"));
        // Stands for what the user already had: in the home case, the uninstall must leave it in
        // place.
        File.WriteAllText(Path.Combine(home, ".local", "share", "mine.txt"), "the user's own file");
        var root = prefix ? dir.File("opt") : home;
        Directory.CreateDirectory(root);
        // Sorted, so that two listings can be compared entry by entry. It holds paths only, not
        // what the files contain.
        string[] Listing() => Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        // The menu entry of earlier versions, which started a checkout: the installed game takes its place.
        var checkoutEntry = Path.Combine(home, ".local", "share", "applications", "durak.desktop");
        if (!prefix) Directory.CreateDirectory(Path.GetDirectoryName(checkoutEntry)!);
        // Taken after the applications folder is made but before the old menu entry is written
        // into it. The comparison after the uninstall therefore expects the folder to remain and
        // the old entry to be gone for good.
        var before = Listing();
        if (!prefix) File.WriteAllText(checkoutEntry, "[Desktop Entry]\nExec=/somewhere/durak\nStartupWMClass=Durak\n");
        var game = release.Extract(dir.File("unpacked"));
        string[] prefixArgs = prefix ? ["--prefix", root] : [];

        var install = Tool.Run(Path.Combine(game, "durak"), ["--install", .. prefixArgs], Timeout, env => Bare(env, home));

        Assert.True(install.ExitCode == 0, install.Stderr);
        var (lib, bin, share) = prefix
            ? (Path.Combine(root, "lib", "durak"), Path.Combine(root, "bin"), Path.Combine(root, "share"))
            : (Path.Combine(home, ".local", "lib", "durak"), Path.Combine(home, ".local", "bin"), Path.Combine(home, ".local", "share"));
        var entry = Path.Combine(share, "applications", "org.example.durak.desktop");
        var metainfo = Path.Combine(share, "metainfo", "org.example.durak.metainfo.xml");
        var command = Path.Combine(bin, "durak");
        Assert.True(File.Exists(Path.Combine(lib, "durak")));
        Assert.False(File.Exists(checkoutEntry));
        // A whole line has to match, with the full path of the command, so the menu entry does not
        // depend on PATH.
        Assert.Contains($"Exec={command}", File.ReadAllLines(entry));
        Assert.Contains(File.ReadAllLines(entry), l => l.StartsWith("Keywords=", StringComparison.Ordinal));
        Assert.Contains("Name[ru]=Дурак", File.ReadAllLines(entry));
        foreach (var size in new[] { 16, 22, 32, 48, 64, 128, 256 })
        {
            var png = Png.Read(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "org.example.durak.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(share, "icons", "hicolor", "scalable", "apps", "org.example.durak.svg")));
        Validate("desktop-file-validate", [entry]);
        Validate("appstreamcli", ["validate", "--no-net", "--pedantic", metainfo]);

        // The archive's folder gone, started from elsewhere: the installed game is whole.
        Directory.Move(game, dir.File("moved-away"));
        // Started from the root folder, so a path taken relative to the working directory would
        // not find the game's files.
        var installed = Tool.Run(command, ["--version"], Timeout, env => Bare(env, home), workingDirectory: "/");
        Assert.True(installed.ExitCode == 0, installed.Stderr);
        Assert.StartsWith("durak ", installed.Stdout);
        AssertHostsATable(command, home);

        // The installed command removes itself here, which is why the second uninstall below has
        // to be run from the archive's copy.
        var uninstall = Tool.Run(command, ["--uninstall", .. prefixArgs], Timeout, env => Bare(env, home));

        Assert.True(uninstall.ExitCode == 0, uninstall.Stderr);
        // Nothing added and nothing missing: folders the install made must be gone as well as its
        // files.
        Assert.Equal(before, Listing());
        var again = Tool.Run(Path.Combine(dir.File("moved-away"), "durak"), ["--uninstall", .. prefixArgs], Timeout, env => Bare(env, home));
        Assert.Contains("Nothing to uninstall", again.Stdout);
    }

    /// <summary>The installed game's table server (the copy beside the native game) starts and answers, without .NET.</summary>
    private static void AssertHostsATable(string command, string home)
    {
        // Both ports free: the servers of the two installs may run at once, and a silo's default port is the next one.
        var (port, silo) = (FreePort(), FreePort());
        var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in (string[])["serve", "--port", $"{port}", "--silo-port", $"{silo}", "--advertise", $"http://127.0.0.1:{port}"])
            start.ArgumentList.Add(a);
        Bare(start.Environment, home);
        using var server = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // The two streams report on threads of their own, so the shared builder is locked.
        server.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        server.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Reading goes on for as long as the server runs. An unread pipe would fill up and block
        // it.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // A short limit for each request, so that a server that accepts but does not answer
            // still lets the loop look at the clock.
            using var http = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var until = DateTime.UtcNow + Timeout;
            string? page = null;
            // The server needs time to start, so refused and timed-out requests are tried again.
            // Reading Result wraps both in an AggregateException. The loop also ends when the
            // server exits, so a crash at start is reported without waiting out the limit.
            while (page == null && !server.HasExited && DateTime.UtcNow < until)
            {
                try { page = http.GetStringAsync($"http://127.0.0.1:{port}/").Result; }
                catch (AggregateException) { Thread.Sleep(200); }
            }
            Assert.True(page != null, $"the installed game's table server did not answer:\n{output}");
            Assert.StartsWith("Durak table server", page);
        }
        finally
        {
            // Runs after a failed assertion too, so no server outlives the test or holds on to the
            // installed files.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, whose number is known once the listener has
        // started. The listener is closed on return, which leaves the port for the server to open.
        using var socket = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        socket.Start();
        return ((System.Net.IPEndPoint)socket.LocalEndpoint).Port;
    }

    private static void Validate(string validator, string[] args)
    {
        // The validator runs in the tests' normal environment and must be installed there, as
        // starting a missing program throws.
        var run = Tool.Run(validator, args, Timeout);
        Assert.True(run.ExitCode == 0, $"{validator} {string.Join(' ', args)}: exit code {run.ExitCode}\n{run.Stdout}{run.Stderr}");
        // Stricter than the exit code, which a validator may leave at 0 when it only warns.
        Assert.DoesNotContain("warning", run.Stdout + run.Stderr, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Any program, run to its end with its output gathered.</summary>
public static class Tool
{
    /// <summary>
    /// The child gets the parent's environment, which the callback may then change. Its standard
    /// input is not redirected. Without a working directory it starts in the caller's.
    /// </summary>
    public static GameProcess.Result Run(string program, IEnumerable<string> args, TimeSpan timeout,
        Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs: if one were left until the end, a long
        // output would fill its pipe and the program would never finish.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed, since a script such as package.sh may have started
            // programs of its own.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not finish within {timeout.TotalSeconds} s");
        }
        return new GameProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
