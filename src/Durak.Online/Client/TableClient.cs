using System.Text.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Online;

/// <summary>
/// One seat's connection to a table server: the hub's calls and its messages (docs/online.md). When the
/// connection drops it takes the seat back with its token, trying every server it was told of, for as long
/// as the table keeps a seat for a player who left (60 seconds).
/// </summary>
public sealed class TableClient : IAsyncDisposable
{
    public const string HubPath = "/table";

    private readonly List<string> _servers;
    private readonly TimeSpan _rejoinFor;
    private readonly TimeProvider _clock;
    private readonly CancellationTokenSource _closing = new();
    private HubConnection? _connection;
    private int _server;

    /// <param name="clock">What the waits between attempts to take the seat back go by (a window's own clock).</param>
    public TableClient(IEnumerable<string> servers, TimeSpan? rejoinFor = null, TimeProvider? clock = null)
    {
        _servers = servers.Select(s => s.TrimEnd('/')).Distinct().ToList();
        if (_servers.Count == 0) throw new ArgumentException("no server address", nameof(servers));
        _rejoinFor = rejoinFor ?? TimeSpan.FromSeconds(60);
        _clock = clock ?? TimeProvider.System;
    }

    public event Action<LobbyMessage>? Lobby;

    /// <summary>The lobby as last told, for a listener that comes later: the one a seat is told as it sits down.</summary>
    public LobbyMessage? LastLobby => Volatile.Read(ref _lastLobby);

    private LobbyMessage? _lastLobby;
    public event Action<EventsMessage>? Events;
    public event Action<QuestionMessage>? Question;
    public event Action<TableMessage>? Table;
    public event Action<NoticeMessage>? Notice;

    /// <summary>The connection was lost for good (null: closed by this side).</summary>
    public event Action<Exception?>? Lost;

    /// <summary>The connection dropped; the client is taking the seat back (then <see cref="Rejoined"/>, or <see cref="Lost"/>).</summary>
    public event Action<Exception?>? Dropped;

    /// <summary>Taken back after a drop, on the server at <see cref="Server"/>.</summary>
    public event Action? Rejoined;

    public Seated? Seat { get; private set; }

    public string Server => _servers[_server];

    public bool IsConnected => _connection?.State == HubConnectionState.Connected;

    public async Task Connect(CancellationToken cancel = default)
    {
        Exception? last = null;
        for (var i = 0; i < _servers.Count; i++)
        {
            var index = (_server + i) % _servers.Count;
            var connection = Build(_servers[index]);
            try
            {
                await connection.StartAsync(cancel);
                _server = index;
                _connection = connection;
                return;
            }
            catch (Exception ex) when (ex is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                last = ex;
                await connection.DisposeAsync();
            }
        }
        throw new IOException($"no server answered ({string.Join(", ", _servers)})", last);
    }

    public Task<Seated> Create(string name, TableSettings settings, CancellationToken cancel = default) =>
        Take(c => c.InvokeAsync<Seated>("Create", name, settings, cancel));

    public Task<Seated> Join(string code, string name, CancellationToken cancel = default) =>
        Take(c => c.InvokeAsync<Seated>("Join", code, name, cancel));

    public Task<Seated> Rejoin(string code, int seat, string token, CancellationToken cancel = default) =>
        Take(c => c.InvokeAsync<Seated>("Rejoin", code, seat, token, cancel));

    public Task Configure(TableSettings settings, CancellationToken cancel = default) => Hub.InvokeAsync("Configure", settings, cancel);

    public Task Start(CancellationToken cancel = default) => Hub.InvokeAsync("Start", cancel);

    public Task Answer(int question, int move, CancellationToken cancel = default) => Hub.InvokeAsync("Answer", question, move, cancel);

    /// <summary>Asks for the table afresh: a <see cref="Table"/> snapshot follows (a copy of the game gone astray).</summary>
    public Task Refresh(CancellationToken cancel = default) => Hub.InvokeAsync("Refresh", cancel);

    public Task Leave(CancellationToken cancel = default) => Hub.InvokeAsync("Leave", cancel);

    /// <summary>Any hub call by name, for tests of what a hostile client may send.</summary>
    public Task<T> Invoke<T>(string method, params object?[] args) => Hub.InvokeCoreAsync<T>(method, args);

    public Task Send(string method, params object?[] args) => Hub.SendCoreAsync(method, args);

    private HubConnection Hub => _connection ?? throw new InvalidOperationException("not connected");

    private async Task<Seated> Take(Func<HubConnection, Task<Seated>> call)
    {
        var seated = await call(Hub);
        Seat = seated;
        foreach (var server in seated.Servers)
            if (!_servers.Contains(server.TrimEnd('/'))) _servers.Add(server.TrimEnd('/'));
        return seated;
    }

    private HubConnection Build(string server)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(server + HubPath, HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddJsonProtocol(o => o.PayloadSerializerOptions.TypeInfoResolverChain.Insert(0, OnlineJson.Default))
            .Build();
        connection.ServerTimeout = TimeSpan.FromSeconds(20);
        connection.On<LobbyMessage>("Lobby", m =>
        {
            Volatile.Write(ref _lastLobby, m);
            Lobby?.Invoke(m);
        });
        connection.On<EventsMessage>("Events", m => Events?.Invoke(m));
        connection.On<QuestionMessage>("Question", m => Question?.Invoke(m));
        connection.On<TableMessage>("Table", m => Table?.Invoke(m));
        connection.On<NoticeMessage>("Notice", m => Notice?.Invoke(m));
        connection.Closed += error => OnClosed(connection, error);
        return connection;
    }

    private async Task OnClosed(HubConnection connection, Exception? error)
    {
        if (connection != _connection || _closing.IsCancellationRequested) return;
        if (Seat is not { } seat)
        {
            Lost?.Invoke(error);
            return;
        }
        Dropped?.Invoke(error);
        var until = _clock.GetUtcNow() + _rejoinFor;
        var delay = TimeSpan.FromMilliseconds(100);
        while (_clock.GetUtcNow() < until && !_closing.IsCancellationRequested)
        {
            try
            {
                _server = (_server + 1) % _servers.Count;
                await Connect(_closing.Token);
                await Rejoin(seat.Code, seat.Seat, seat.Token);
                Rejoined?.Invoke();
                return;
            }
            catch (HubException ex) when (!ex.Message.Contains("try again", StringComparison.Ordinal))
            {
                break; // the server said no: the seat is gone
            }
            catch (Exception) when (!_closing.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(delay, _clock, _closing.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                delay = TimeSpan.FromMilliseconds(Math.Min(delay.TotalMilliseconds * 2, 2000));
            }
        }
        Lost?.Invoke(error);
    }

    /// <summary>Drops the connection without leaving the seat, as a crash would.</summary>
    public async Task Drop()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        if (_connection != null) await _connection.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await Drop();

    /// <summary>The options the server's hub reads messages with, the same as this client's.</summary>
    public static JsonSerializerOptions JsonOptions()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        options.TypeInfoResolverChain.Insert(0, OnlineJson.Default);
        return options;
    }
}
