using Durak.Online;
using Durak.Rules;
using Durak.Server;
using Durak.Server.Tables;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Durak.Server.Tests;

/// <summary>A table server in this process on a free port, writing its records into a folder of its own.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<TableClient> _clients = [];

    private TestServer(WebApplication app, string records)
    {
        _app = app;
        Records = records;
        Address = ServerHost.Address(app);
    }

    public string Address { get; }
    public string Records { get; }

    public static async Task<TestServer> Start(Func<TableOptions, TableOptions>? tables = null, Action<ILoggingBuilder>? logging = null,
        int callsPerSecond = 200, TimeProvider? callClock = null)
    {
        var records = Path.Combine(Path.GetTempPath(), "durak-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(records);
        var options = new TableOptions { RecordDir = records, PollWait = TimeSpan.FromSeconds(1) };
        // A free port is chosen before the server binds it: on a busy machine another process may take it first.
        for (var attempt = 1; ; attempt++)
        {
            var app = ServerHost.Build(new ServerOptions { Port = 0, Tables = tables?.Invoke(options) ?? options, LogLevel = LogLevel.Warning, Logging = logging, CallsPerSecond = callsPerSecond, Clock = callClock ?? TimeProvider.System });
            try
            {
                await app.StartAsync();
                return new TestServer(app, records);
            }
            catch (Exception ex) when (attempt < 5 && InUse(ex))
            {
                await app.DisposeAsync();
            }
        }
    }

    private static bool InUse(Exception? ex)
    {
        for (; ex != null; ex = ex.InnerException)
            if (ex is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }) return true;
        return false;
    }

    public async Task<TableClient> Connect()
    {
        var client = new TableClient([Address]);
        await client.Connect();
        lock (_clients) _clients.Add(client);
        return client;
    }

    /// <summary>A table of <paramref name="humans"/> bots; the host starts it with computers on the other seats.</summary>
    public async Task<(string Code, List<BotSeat> Bots)> Table(TableSettings settings, int humans, Func<SeatQuestionModel, int, int>? choose = null)
    {
        var bots = new List<BotSeat>();
        for (var i = 0; i < humans; i++) bots.Add(new BotSeat(await Connect(), choose));
        var seated = await bots[0].Client.Create("Host", settings);
        for (var i = 1; i < humans; i++) await bots[i].Client.Join(seated.Code, $"Bot {i}");
        return (seated.Code, bots);
    }

    /// <summary>A call made again while the server says "try again" (a table slow to answer on a loaded machine), as the clients do.</summary>
    public static async Task Retrying(Func<Task> call)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await call();
                return;
            }
            catch (HubException ex) when (attempt < 20 && ex.Message.Contains("try again", StringComparison.Ordinal))
            {
                await Task.Delay(100 * attempt);
            }
        }
    }

    /// <summary>
    /// Waits for every bot's game to end, for as long as the table keeps talking: only a table that sends no
    /// bot anything for <paramref name="quiet"/> has hung (a loaded machine plays slowly, not never).
    /// </summary>
    public static async Task Finished(IReadOnlyList<BotSeat> bots, TimeSpan quiet, string? what = null)
    {
        var over = Task.WhenAll(bots.Select(b => b.Over));
        var heard = -1;
        while (await Task.WhenAny(over, Task.Delay(quiet)) != over)
        {
            var now = bots.Sum(b => b.Heard);
            if (now == heard) throw new TimeoutException($"{what ?? "the table"}: nothing for {quiet.TotalSeconds:0} s after {now} messages");
            heard = now;
        }
        await over;
    }

    /// <summary>The record the server wrote for a table, checked by the rules.</summary>
    public string Record(string code)
    {
        var path = new RecordStore(new TableOptions { RecordDir = Records }).PathOf(Secrets.Tag(code))!;
        for (var i = 0; i < 100 && !File.Exists(path); i++) Thread.Sleep(20);
        return File.ReadAllText(path);
    }

    /// <summary>Every line the server logs, at every level of its own and of the hub's.</summary>
    public sealed class LogLines : ILoggerProvider
    {
        private readonly List<string> _lines = [];

        public List<string> Lines
        {
            get { lock (_lines) return [.. _lines]; }
        }

        public void Listen(ILoggingBuilder logging)
        {
            logging.AddProvider(this);
            logging.AddFilter("Durak", LogLevel.Trace);
            logging.AddFilter("Microsoft.AspNetCore.SignalR", LogLevel.Trace);
        }

        public ILogger CreateLogger(string categoryName) => new Logger(this);

        public void Dispose()
        {
        }

        private sealed class Logger(LogLines owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                lock (owner._lines) owner._lines.Add(formatter(state, exception) + exception);
            }
        }
    }

    public static IReadOnlyList<GameReport> Check(string record)
    {
        Durak.Testing.RecordSchema.AssertValid(record);
        return RecordChecker.Check(new StringReader(record));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) await client.DisposeAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(patience.Token);
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(Records, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
