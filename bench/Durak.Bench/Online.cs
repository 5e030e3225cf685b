/*
 * Starts the game's server on local ports, runs the load generator against it at rising table
 * counts and records round trips and CPU cost. Online owns the server process and kills it at the
 * end; LoadTest runs one load and returns its text, from which the regular expressions take the
 * figures. A figure missing from that text becomes NaN or is passed over, so one bad run doesn't
 * stop the rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Durak.Bench;

// Online tables: the game's own server (durak serve) and load generator (durak loadtest) on this machine,
// every seat a bot answering at once. The load generator shares the cores with the server, so the round
// trips are the two together's.
public static partial class Program
{
    [GeneratedRegex(@"tables finished: (\d+) of (\d+)")]
    private static partial Regex FinishedLine();

    [GeneratedRegex(@"move round trip: p50 ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex RoundTripLine();

    [GeneratedRegex(@"server CPU per table: ([\d.]+) ms")]
    private static partial Regex CpuLine();

    /// <summary>
    /// Keep these rising and keep 1000 among them: held takes the last count that passes, and the
    /// budget row is filled from the 1000 run.
    /// </summary>
    private static readonly int[] TableCounts = [100, 300, 1000];

    private static void Online(string game, ResultTable table)
    {
        var port = FreePort();
        var serve = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["serve", "--port", port.ToString(CultureInfo.InvariantCulture), "--silo-port", FreePort().ToString(CultureInfo.InvariantCulture)])
            serve.ArgumentList.Add(argument);
        serve.Environment["DOTNET_TieredCompilation"] = "1";
        using var server = Process.Start(serve)!;
        // Empty handlers keep the server's pipes drained, so its logging can't block it during a
        // load.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var url = $"http://127.0.0.1:{port}";
            // A fixed wait for the server to come up; nothing here asks whether it is ready.
            Thread.Sleep(3000);
            LoadTest(game, url, 50); // warm-up
            var held = 0;
            double cpu = double.NaN, p99At1000 = double.NaN;
            foreach (var tables in TableCounts)
            {
                var run = LoadTest(game, url, tables);
                var trips = RoundTripLine().Match(run);
                var finished = FinishedLine().Match(run);
                var p99 = trips.Success ? Parse(trips.Groups[2].Value) : double.NaN;
                // Compares the two captured numbers as text: "300 of 300" passes, "299 of 300"
                // does not.
                var all = finished.Success && finished.Groups[1].Value == finished.Groups[2].Value;
                Console.WriteLine($"  online {tables,5} tables: {(trips.Success ? $"p50 {trips.Groups[1].Value} ms, p99 {trips.Groups[2].Value} ms" : "no figures")}, " +
                                  $"{(finished.Success ? finished.Groups[1].Value : "?")} finished");
                // NaN < 50 is false, so a run without figures never counts. If 100 and 300 pass
                // and 1000 has a p99 of 72 ms, held stays 300.
                if (all && p99 < 50) held = tables;
                // A quick p99 doesn't count if some tables never finished.
                if (tables == 1000) p99At1000 = all ? p99 : double.NaN;
                // Overwritten by each run that logs it, so the table gets the figure of the last
                // such run.
                if (CpuLine().Match(run) is { Success: true } c) cpu = Parse(c.Groups[1].Value);
            }
            table.Lower("Online: 1,000 tables at once, instant pace, 2 bots each: move round trip p99", p99At1000, "ms", "budget", 50, 1.00);
            // The same tables with each bot pausing as the window's instant pace pauses a computer (50 ms).
            var paused = RoundTripLine().Match(LoadTest(game, url, 1000, think: 50));
            table.Info("Online: 1,000 tables, each bot answering after 50 ms: move round trip p99", paused.Success ? Parse(paused.Groups[2].Value) : double.NaN, "ms");
            table.Info("Online: most tables tried (100, 300, 1,000) held with a round trip p99 under 50 ms", held, "tables");
            table.Info("Online: the server's CPU per table (a whole two-seat game)", cpu, "ms");
        }
        finally
        {
            // In a finally block so that an exception during the loads doesn't leave the server
            // running.
            server.Kill();
        }
    }

    /// <summary>
    /// Returns stdout followed by stderr, so the figures are found on either. think is the pause in
    /// milliseconds passed on for each bot.
    /// </summary>
    private static string LoadTest(string game, string url, int tables, int think = 0)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["loadtest", "--server", url, "--tables", tables.ToString(CultureInfo.InvariantCulture), "--players", "2",
                     "--think", think.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(argument);
        start.Environment["DOTNET_TieredCompilation"] = "1";
        using var process = Process.Start(start)!;
        // Started before the blocking read of stdout so that both pipes empty together; reading
        // one after the other could hang on a full pipe.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + error.Result;
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The listener is closed on return, which lets the
    /// server bind that number.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(System.Net.IPAddress.Loopback, 0);
        socket.Start();
        return ((System.Net.IPEndPoint)socket.LocalEndpoint).Port;
    }
}
