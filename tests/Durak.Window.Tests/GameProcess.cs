using System.Diagnostics;
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>The built game, started as its own process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The game's build output of the same configuration as these tests.</summary>
    public static string Dll
    {
        get
        {
            // tests/Durak.Window.Tests/bin/<Configuration>/<tfm>/
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = tfm.Parent!.Name;
            return Path.Combine(RepoPaths.Root, "src", "Durak", "bin", configuration, tfm.Name, "durak.dll");
        }
    }

    /// <param name="input">What the game reads on its standard input (none: an empty one).</param>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, Action<IDictionary<string, string?>>? environment = null, string? input = null)
    {
        using var running = Start(args, environment, input);
        return running.Wait(timeout);
    }

    /// <summary>Starts the game and leaves it running.</summary>
    public static Running Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? input = null)
    {
        Assert.True(File.Exists(Dll), $"The game is not built at {Dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // A runner started in the background (nohup, `&`) hands on SIGINT and SIGHUP ignored, and the game rightly
        // keeps them so; the tests that signal it need the defaults back. env execs, so the PID stays the game's.
        var resetSignals = File.Exists("/usr/bin/env");
        var start = new ProcessStartInfo(resetSignals ? "/usr/bin/env" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (resetSignals)
        {
            start.ArgumentList.Add("--default-signal=INT,HUP,TERM");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        var process = Process.Start(start)!;
        // Written on its own, so that a large input cannot block while the game fills its output.
        _ = Task.Run(() =>
        {
            try
            {
                process.StandardInput.Write(input ?? "");
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The game ended before it read all of it.
            }
        });
        return new Running(process);
    }

    /// <summary>A started game, its output gathered as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;

        internal Running(Process process)
        {
            Process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Sends a POSIX signal (2 SIGINT, 15 SIGTERM, 1 SIGHUP) to the game.</summary>
        public void Signal(int number) => Assert.Equal(0, kill(Process.Id, number));

        public Result Wait(TimeSpan timeout)
        {
            if (!Process.WaitForExit(timeout))
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
                Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s\n{_stderr.Result}");
            }
            return new Result(Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}

/// <summary>Tests that open a real window need an X display; CI gives them one with xvfb-run.</summary>
public static class Display
{
    public static void Require()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a real window and needs an X display: run the tests under xvfb-run -a " +
                        "(xvfb-run -a dotnet test Durak.slnx)");
    }
}

/// <summary>A temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("durak-window-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
