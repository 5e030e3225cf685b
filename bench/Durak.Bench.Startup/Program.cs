/*
 * Launches the game repeatedly through the dotnet host and prints the minimum, median and maximum
 * of its start-up times and peak memory. Main settles the options, the game's path and the
 * display, then calls RunOnce for each launch and Row for each result line. RunOnce follows one
 * process: a stderr handler catches the first-frame line while a polling loop reads peak memory
 * from /proc. VirtualDisplay must stay alive until the last launch has ended, which the using in
 * Main ensures. One failed launch, warm-up included, ends the benchmark with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Durak.Bench.Startup;

/// <summary>
/// Starts the game again and again in a real window and reports how long until its first frame is on
/// screen and how much memory it peaked at. Whole-process figures, so not a BenchmarkDotNet job.
/// usage: Durak.Bench.Startup [--runs N] [--warmup N] [--game path/durak.dll] [--scene NAME] [--seconds S]
/// Without DISPLAY it starts its own Xvfb.
/// </summary>
public static partial class Program
{
    /// <summary>
    /// Depends on the exact wording of the game's log line; the group holds whole milliseconds.
    /// </summary>
    [GeneratedRegex(@"First frame presented after (\d+) ms")]
    private static partial Regex FirstFrame();

    public static int Main(string[] args)
    {
        var runs = 10;
        var warmup = 1;
        var seconds = 1.5;
        var scene = "_MainMenu";
        string? game = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i past the value, so the next pass starts at the following
            // option. When the value is missing i stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--scene": scene = Value(); break;
                case "--game": game = Path.GetFullPath(Value()); break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        game ??= FindGame();
        // Covers both a failed search and a --game path that does not exist.
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("durak.dll not found; build it (dotnet build -c Release src/Durak) or pass --game");
            return 2;
        }

        using var display = VirtualDisplay.Ensure();
        Console.WriteLine($"game     {game}");
        Console.WriteLine($"display  {display.Name}{(display.Owned ? " (own Xvfb)" : "")}");
        Console.WriteLine($"runs     {runs} after {warmup} warm-up, scene {scene}, {seconds} s each");

        var own = new List<double>();
        var seen = new List<double>();
        var peak = new List<double>();
        // With the defaults this makes 11 launches and drops the figures of the first.
        for (var i = 0; i < warmup + runs; i++)
        {
            var r = RunOnce(game, display.Name, scene, seconds);
            if (r == null) return 1;
            if (i < warmup) continue;
            own.Add(r.Value.Own);
            seen.Add(r.Value.Seen);
            peak.Add(r.Value.PeakMb);
        }

        Console.WriteLine();
        // The column widths repeat those in Row; change them together.
        Console.WriteLine($"{"",-34}{"min",8}{"median",9}{"max",8}");
        Row("first frame, game's own clock, ms", own);
        Row("first frame, seen from spawn, ms", seen);
        Row("peak resident memory (VmHWM), MB", peak);
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value, as it reads the first and
    /// last.
    /// </summary>
    private static void Row(string name, List<double> values)
    {
        values.Sort();
        // An even count takes the mean of the middle two: 300, 310, 330, 400 gives 320.
        var median = values.Count % 2 == 1
            ? values[values.Count / 2]
            : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
        Console.WriteLine($"{name,-34}{values[0],8:0}{median,9:0}{values[^1],8:0}");
    }

    /// <summary>
    /// Gives null after logging the reason when the game overruns, exits with an error or never
    /// logs its first frame.
    /// </summary>
    private static (double Own, double Seen, double PeakMb)? RunOnce(string game, string display, string scene, double seconds)
    {
        // A new, empty data directory for each launch, so nothing saved by one run can affect the
        // next; the finally block removes it.
        var data = Directory.CreateTempSubdirectory("durak-bench-").FullName;
        try
        {
            // The game is a dll, so the host is the program started and the dll's path is its
            // first argument.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in (string[])[game, "--data-dir", data, "--scene", scene, "--exit-after", seconds.ToString(CultureInfo.InvariantCulture)])
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            double? own = null, seen = null;
            // Runs on another thread as lines arrive; a null line marks the end of the stream. own
            // is set last and doubles as the "already found" mark, so later lines are ignored and
            // seen is set whenever own is.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null || own != null) return;
                var m = FirstFrame().Match(e.Data);
                if (!m.Success) return;
                seen = clock.Elapsed.TotalMilliseconds;
                own = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            };
            // Nothing is kept from stdout, but it must be drained, or the game could block on a
            // full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();

            // VmHWM is the kernel's own high-water mark; the last reading before exit is the peak.
            long peakKb = 0;
            var status = $"/proc/{process.Id}/status";
            // The wait is also the sampling interval: memory is read about every 10 ms while the
            // game lives, since its status entry goes away with it.
            while (!process.WaitForExit(10))
            {
                // Max keeps the earlier peak when a reading fails and comes back as 0.
                peakKb = Math.Max(peakKb, ReadHighWater(status));
                // A minute of grace beyond the requested run: 61.5 s with the default 1.5.
                if (clock.Elapsed.TotalSeconds > seconds + 60)
                {
                    process.Kill(entireProcessTree: true);
                    Console.Error.WriteLine("the game did not exit in time");
                    return null;
                }
            }
            // The overload with a timeout can return before the output handlers have finished;
            // this one waits for them, so own and seen are final below.
            process.WaitForExit();
            if (process.ExitCode != 0 || own == null)
            {
                Console.Error.WriteLine($"run failed: exit code {process.ExitCode}, first frame {(own == null ? "never logged" : "logged")}");
                return null;
            }
            Console.WriteLine($"  run: first frame {own,5:0} ms (seen at {seen,5:0} ms), peak {peakKb / 1024.0,6:0.0} MB");
            return (own.Value, seen!.Value, peakKb / 1024.0);
        }
        finally
        {
            // A directory that can't be removed is left behind rather than turning a good
            // measurement into a failure.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads the peak in kB: "VmHWM:   123456 kB" gives 123456. Gives 0 when the file can't be
    /// read, as when the process has just gone, or has no such line.
    /// </summary>
    private static long ReadHighWater(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Climbs from the benchmark's own directory to one holding Durak.slnx and prefers a Release
    /// build there to a Debug one. Gives null when it reaches the root without a match.
    /// </summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Durak.slnx"))) continue;
            foreach (var configuration in (string[])["Release", "Debug"])
            {
                var dll = Path.Combine(dir.FullName, "src", "Durak", "bin", configuration, "net10.0", "durak.dll");
                if (File.Exists(dll)) return dll;
            }
        }
        return null;
    }
}

/// <summary>The X display to run on: the one in DISPLAY, or an Xvfb of our own for as long as we run.</summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null means the display was already there and is not ours to stop; Owned and Dispose both go
    /// by this.
    /// </summary>
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }
    public bool Owned => _server != null;

    /// <summary>
    /// The caller must dispose the result, or an Xvfb started here keeps running.
    /// </summary>
    public static VirtualDisplay Ensure()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        // -displayfd: Xvfb picks a free display and writes its number once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Blocks until Xvfb reports its display, so clients can connect once this returns. A null
        // line means it closed its output without giving a number.
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        // A reported 99 becomes the display name ":99".
        return new VirtualDisplay(":" + number.Trim(), server);
    }

    public void Dispose()
    {
        if (_server == null) return;
        // Waits for the server to be gone before the handle is released.
        try { _server.Kill(); _server.WaitForExit(); }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
