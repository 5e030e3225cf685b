/*
 * Plays many tables of bots against a running server and sums up the result. Run reads the
 * server's status, then starts one task per table, which seats its bots, starts the game and waits
 * until each bot's game is over. A table that throws becomes an unfinished result instead of
 * ending the run. Once all tasks have ended, status is read again, the clients are disposed, and
 * the bots' round trips and refusals are gathered into a LoadResult.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;

namespace Durak.Online;

public sealed record LoadOptions
{
    public required string Server { get; init; }
    public int Tables { get; init; } = 100;
    public int Players { get; init; } = 2;
    /// <summary>How long each bot waits before it answers (none: at once).</summary>
    public TimeSpan Think { get; init; }
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(10);
}

public sealed record LoadResult(int Tables, int Finished, int Errors, int Moves, double P50Ms, double P99Ms, double? CpuMsPerTable, TimeSpan Elapsed)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"tables finished: {Finished} of {Tables}\nmoves: {Moves}\nmove round trip: p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms\nerrors: {Errors}\n" +
        $"server CPU per table: {(CpuMsPerTable is { } cpu ? cpu.ToString("0.0", CultureInfo.InvariantCulture) + " ms" : "unknown")}\n" +
        $"time: {Elapsed.TotalSeconds:0.0} s\n");
}

/// <summary>
/// Tables of bot clients over the real network, every seat a bot answering at once, all at the same time:
/// how many finish, how long a move's round trip takes, and the server's CPU for each table.
/// </summary>
public static class LoadTest
{
    public static async Task<LoadResult> Run(LoadOptions options, Action<string>? progress = null)
    {
        // The base address must end in a slash, or a relative "status" would replace the last
        // segment of a server path instead of following it.
        using var http = new HttpClient { BaseAddress = new Uri(options.Server.TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(10) };
        var before = await Status(http);
        var clock = Stopwatch.StartNew();
        // At most 64 tables connect and seat their bots at once; a slot is given back before play,
        // so running games don't hold up later setups.
        var setup = new SemaphoreSlim(64);
        var errors = 0;
        var tables = await Task.WhenAll(Enumerable.Range(0, options.Tables).Select(async t =>
        {
            var bots = new List<BotSeat>();
            try
            {
                await setup.WaitAsync();
                try
                {
                    for (var seat = 0; seat < options.Players; seat++)
                    {
                        var client = new TableClient([options.Server]);
                        await client.Connect();
                        bots.Add(new BotSeat(client) { Think = options.Think });
                    }
                    var settings = new TableSettings { Players = options.Players, Deck = options.Players > 4 ? 52 : 36, Pace = "instant" };
                    var seated = await bots[0].Client.Create($"host {t}", settings);
                    for (var seat = 1; seat < bots.Count; seat++) await bots[seat].Client.Join(seated.Code, $"bot {t}-{seat}");
                    await bots[0].Client.Start();
                }
                finally
                {
                    setup.Release();
                }
                // The limit counts from this table's start, not from the run's, so time spent
                // queuing for setup isn't charged to it.
                await Task.WhenAll(bots.Select(b => b.Over)).WaitAsync(options.Timeout);
                return (Finished: true, Bots: bots);
            }
            catch (Exception ex)
            {
                // Tables fail concurrently, hence the interlocked count; only the first five
                // messages are reported.
                if (Interlocked.Increment(ref errors) <= 5) progress?.Invoke($"table {t}: {ex.Message}");
                return (Finished: false, Bots: bots);
            }
        }));
        clock.Stop();
        var after = await Status(http);
        foreach (var (_, bots) in tables)
            foreach (var bot in bots)
                await bot.Client.DisposeAsync();
        var trips = tables.SelectMany(t => t.Bots).SelectMany(b => b.RoundTripsMs).Order().ToArray();
        // Refusals join the failed tables in one count; a plain add suffices because every table
        // task has ended.
        errors += tables.SelectMany(t => t.Bots).Sum(b => b.Refused.Count);
        var finished = tables.Count(t => t.Finished);
        // Null, printed as "unknown", when either status reading failed or no table finished.
        double? cpu = before != null && after != null && finished > 0 ? (after.CpuSeconds - before.CpuSeconds) * 1000 / finished : null;
        return new LoadResult(options.Tables, finished, errors, trips.Length, Percentile(trips, 0.50), Percentile(trips, 0.99), cpu, clock.Elapsed);
    }

    private static async Task<ServerStatus?> Status(HttpClient http)
    {
        try
        {
            return await http.GetFromJsonAsync("status", OnlineJson.Default.ServerStatus);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Nearest rank on an ascending array: with 10 trips, p50 takes index 4 and p99 index 9. No
    /// trips give 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
