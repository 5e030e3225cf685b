using Durak.Online;

namespace Durak.Game.Online;

/// <summary>How the connection to the table stands.</summary>
public enum Connection { Connected, Reconnecting, Lost }

/// <summary>
/// The run's one online table: the connection to its server, the seat taken there, the lobby as last told
/// and the game's answers as they come (<see cref="Answers"/>), and the table server this machine runs when
/// it hosts. It lives across the online screens and ends with the run, or when the player leaves the table:
/// the seat is given up, the connection closed and the server stopped. What the network says comes in on the
/// network's threads and is handed to the main thread through the engine, in order.
/// </summary>
public sealed class OnlineSession : Component
{
    private SynchronizationContext? _main;
    private bool _closed;

    public TableClient Client { get; private set; } = null!;
    public Seated Seat { get; private set; } = null!;

    /// <summary>The server this machine runs for the table, if it hosts one here.</summary>
    public LocalServer? Server { get; private set; }

    /// <summary>The lobby as last told: who sits where, how the table is set, whether it has begun.</summary>
    public LobbyMessage? Lobby { get; private set; }

    public AnswerQueue Answers { get; } = new();

    public Connection State { get; private set; } = Connection.Connected;

    /// <summary>Why the connection was lost for good (a notice of the server's), if it was.</summary>
    public string? LostBecause { get; private set; }

    public bool IsHost => Lobby?.Host == Seat.Seat;

    /// <summary>The address to give friends: the server's own word for itself.</summary>
    public string FriendsAddress => Seat.Servers.FirstOrDefault() ?? Client.Server;

    /// <summary>The lobby or the connection changed.</summary>
    public event Action? Changed;

    /// <summary>A question of this seat, as the server asks it.</summary>
    public event Action<QuestionMessage>? Asked;

    /// <summary>The table afresh (after a reconnect, or asked for); without a listener the answers start over from it.</summary>
    public event Action<TableMessage>? Snapshot;

    /// <summary>The session of this run, while one is open.</summary>
    public static OnlineSession? Of(EngineRuntime runtime) => runtime.Services.Find<OnlineSession>() is { IsDestroyed: false, _closed: false } open ? open : null;

    /// <summary>Opens the run's session on a connection that has just taken a seat; one open before is closed.</summary>
    public static OnlineSession Open(EngineRuntime runtime, TableClient client, Seated seat, LocalServer? server)
    {
        Of(runtime)?.Close();
        var go = new GameObject("OnlineSession");
        GameObject.DontDestroyOnLoad(go);
        var session = go.AddComponent<OnlineSession>();
        session.Attach(client, seat, server);
        runtime.Services.Set(session);
        return session;
    }

    private void Attach(TableClient client, Seated seat, LocalServer? server)
    {
        (Client, Seat, Server) = (client, seat, server);
        _main = EngineRuntime.Current.Context;
        client.Lobby += m => Post(() => OnLobby(m));
        client.Events += m => Post(() => Answers.Add(m));
        client.Table += m => Post(() => OnTable(m));
        client.Question += m => Post(() => Asked?.Invoke(m));
        client.Notice += m => Post(() =>
        {
            Log.Info($"The table server says: {m.Message}");
            if (m.Closing) LostBecause = m.Message;
        });
        client.Dropped += _ => Post(() => Become(Connection.Reconnecting));
        client.Rejoined += () => Post(() => Become(Connection.Connected));
        client.Lost += error => Post(() =>
        {
            LostBecause ??= error?.Message;
            Become(Connection.Lost);
        });
        // The lobby told with the seat came before anyone here listened.
        if (client.LastLobby is { } told) Post(() =>
        {
            if (Lobby == null) OnLobby(told);
        });
        Log.Info($"Seated at table seat {seat.Seat} of the server at {client.Server}");
    }

    private void Post(Action action) => _main?.Post(_ =>
    {
        if (!_closed && IsAlive(this)) action();
    }, null);

    private void OnLobby(LobbyMessage lobby)
    {
        Lobby = lobby;
        Changed?.Invoke();
    }

    private void OnTable(TableMessage table)
    {
        if (Snapshot != null) Snapshot(table);
        else
        {
            Answers.Reset(table);
            Answers.Wake();
        }
    }

    private void Become(Connection state)
    {
        if (State == state || State == Connection.Lost) return;
        State = state;
        Log.Info(state switch
        {
            Connection.Reconnecting => "The connection to the table dropped; taking the seat back",
            Connection.Connected => "Back at the table",
            _ => $"The connection to the table is lost{(LostBecause != null ? ": " + LostBecause : "")}",
        });
        Changed?.Invoke();
    }

    /// <summary>
    /// Ends the session: the seat is given up (unless the game is over), the connection closed, a server run
    /// here stopped. The server's answer is not waited for.
    /// </summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        var (client, server, leave) = (Client, Server, State != Connection.Lost && Lobby is not { Over: true });
        _ = Task.Run(async () =>
        {
            try
            {
                if (leave && client.IsConnected)
                {
                    using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                    await client.Leave(patience.Token);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Leaving is a courtesy: the table gives the seat to its computer once the connection is gone anyway.
            }
            finally
            {
                await client.DisposeAsync();
            }
        });
        server?.Dispose();
        if (IsAlive(this)) GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy() => Close();
}
