/*
 * Starts Redis and two game servers as child processes, seats two bots at each of 200 tables with
 * one bot on each server, then kills the first server and waits for the games to end. Both servers
 * write into one temporary folder, so a table's record is looked up there whichever server
 * finished the game. The order matters: both servers must answer before a client connects, and the
 * folder is deleted only after the processes are told to stop.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using Durak.Online;
using Durak.Rules;

namespace Durak.Server.Tests;

/// <summary>
/// Two servers in one cluster through Redis, each a process of its own, with clients on both; one is killed
/// outright in the middle of 200 games. Needs redis-server (CI installs it); without it the test says so and
/// passes only outside CI.
/// </summary>
public sealed class FailoverTests
{
    [Fact]
    public async Task EveryTableOutlivesAServerKilledMidGame()
    {
        var durak = BuiltGame();
        var redisServer = Which("redis-server");
        if (durak == null || redisServer == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, $"CI needs redis-server and the built game (found {redisServer ?? "no redis-server"}, {durak ?? "no durak.dll"})");
            return;
        }
        var records = Path.Combine(Path.GetTempPath(), "durak-failover-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(records);
        var redisPort = ServerHost.FreePort();
        using var redis = Start(redisServer, $"--port {redisPort} --bind 127.0.0.1 --save \"\" --appendonly no");
        var servers = new List<(Process Process, string Address)>();
        try
        {
            for (var i = 0; i < 2; i++)
            {
                var port = ServerHost.FreePort();
                var address = $"http://127.0.0.1:{port}";
                // Each server has its own web and silo ports, while the Redis address and the
                // record folder are the same for both: those are what the two processes share.
                var process = Start("dotnet", $"\"{durak}\" serve --port {port} --silo-port {ServerHost.FreePort()} --redis 127.0.0.1:{redisPort} --record \"{records}\" --advertise {address}");
                servers.Add((process, address));
            }
            foreach (var (_, address) in servers) await Ready(address);

            var settings = new TableSettings { Players = 3, Pace = "instant" };
            var think = TimeSpan.FromMilliseconds(15);
            var tables = await Task.WhenAll(Enumerable.Range(0, 200).Select(async t =>
            {
                // Seat 0 on one server, seat 1 on the other; each client knows both.
                var both = new[] { servers[t % 2].Address, servers[(t + 1) % 2].Address };
                // At table 0 the host lists servers[0] first and the guest servers[1]; at table 1
                // it is the other way round. The kill therefore cuts off one client of each table,
                // hosts and guests in equal number. The third of the three seats has no client.
                var host = new BotSeat(new TableClient(both)) { Think = think };
                var guest = new BotSeat(new TableClient(both.Reverse())) { Think = think };
                await host.Client.Connect();
                await guest.Client.Connect();
                var seated = await host.Client.Create($"Host {t}", settings);
                await guest.Client.Join(seated.Code, $"Guest {t}");
                await host.Client.Start();
                return (seated.Code, Bots: new[] { host, guest });
            }));
            await Task.Delay(TimeSpan.FromSeconds(1));
            // Counted just before the kill, because afterwards the finished games could no longer
            // be told apart. The check below wants at least 100 of 200 still running; with fewer,
            // the kill would have proved little.
            var underWay = tables.Count(t => !t.Bots[0].Over.IsCompleted);
            servers[0].Process.Kill();
            var killed = Stopwatch.StartNew();

            await TestServer.Finished(tables.SelectMany(t => t.Bots).ToList(), TimeSpan.FromSeconds(60));
            Assert.True(underWay >= tables.Length / 2, $"only {underWay} of {tables.Length} games were under way when the server was killed");
            foreach (var (code, bots) in tables)
            {
                var path = Path.Combine(records, $"table-{Tables.Secrets.Tag(code)}.jsonl");
                Assert.True(File.Exists(path), $"no record of table {code}");
                Assert.All(RecordChecker.Check(new StringReader(await File.ReadAllTextAsync(path))), r => Assert.True(r.Ok, r.ToString()));
                // The survivor and the client that had to move must both report the same ending.
                Assert.Equal(await bots[0].Over, await bots[1].Over);
                foreach (var bot in bots) await bot.Client.DisposeAsync();
            }
        }
        finally
        {
            // Runs after a failure too, so that no child process outlives the test. The first
            // server has usually been killed by now, hence the check before killing.
            foreach (var (process, _) in servers)
            {
                if (!process.HasExited) process.Kill();
                process.Dispose();
            }
            redis.Kill();
            Directory.Delete(records, recursive: true);
        }
    }

    private static Process Start(string program, string arguments)
    {
        var info = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The game runs without tiered compilation for its window; a server starts faster with it.
        info.Environment["DOTNET_TieredCompilation"] = "1";
        var process = Process.Start(info)!;
        // The handlers drop the text, but the reading is needed: a redirected pipe that nobody
        // drains fills up, and the child then blocks on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task Ready(string address)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // A refused connection costs about 100 ms, so 300 tries give a server roughly 30 seconds
        // to come up. A request that hangs ends after the client's 2 seconds as a
        // TaskCanceledException and counts as one more try. Other exceptions pass straight
        // through.
        for (var i = 0; i < 300; i++)
        {
            try
            {
                await http.GetFromJsonAsync(address + "/status", OnlineJson.Default.ServerStatus);
                return;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(100);
            }
        }
        throw new TimeoutException($"the server at {address} did not start");
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>The game's own build beside these tests' (the solution builds both).</summary>
    private static string? BuiltGame()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests run from a folder such as bin/Release/net10.0, so the parent's name is the
        // configuration, and a Release test run looks for the Release game.
        var configuration = here.Parent?.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Durak.slnx")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Durak", "bin", configuration ?? "Debug", "net10.0", "durak.dll");
                return File.Exists(dll) ? dll : null;
            }
        return null;
    }
}
