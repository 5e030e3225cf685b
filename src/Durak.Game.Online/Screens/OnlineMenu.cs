using System.Globalization;
using Durak.Online;

namespace Durak.Game.Online;

/// <summary>
/// What "Play online" does: hosting starts a table server on this computer at the chosen port (or connects
/// to the server given) and opens a table there; joining connects to the address given and takes a seat at
/// the table of the code. Either opens the run's <see cref="OnlineSession"/> and goes to the lobby. Every
/// network step runs off the main thread within its time; what went wrong is said on the screen's line. The
/// fields are kept with the preferences as they are typed.
/// </summary>
public sealed class OnlineMenu : Component
{
    /// <summary>How long a server started here may take to answer (a cold start on a slow machine).</summary>
    public static readonly TimeSpan ServerStart = TimeSpan.FromSeconds(40);

    /// <summary>How long one call to a server may take.</summary>
    public static readonly TimeSpan CallTime = TimeSpan.FromSeconds(10);

    public OnlinePreferences Preferences = null!;
    public OnlineOptions Options = null!;
    public GameSettings Settings = null!;
    public TextField NameField = null!;
    public TextField ServerField = null!;
    public TextField PortField = null!;
    public TextField AddressField = null!;
    public TextField CodeField = null!;
    public Button HostButton = null!;
    public Button JoinButton = null!;
    public Text Status = null!;

    private bool _busy;

    /// <summary>A step under way (connecting, starting a server): the buttons wait.</summary>
    public bool IsBusy => _busy;

    /// <summary>
    /// The fields as last typed, kept as they change; before the screen's first frame, which may bring typing
    /// already.
    /// </summary>
    public void Restore()
    {
        NameField.Value = Preferences.Name;
        ServerField.Value = Preferences.HostServer;
        PortField.Value = Preferences.HostPort;
        AddressField.Value = Preferences.JoinAddress;
        NameField.OnChanged.AddListener(v => Preferences.Name = v.Trim());
        ServerField.OnChanged.AddListener(v => Preferences.HostServer = v.Trim());
        PortField.OnChanged.AddListener(v => Preferences.HostPort = v);
        AddressField.OnChanged.AddListener(v => Preferences.JoinAddress = v.Trim());
    }

    protected override void Start()
    {
        Say("");
    }

    public void Host() => _ = Run(HostAsync);

    public void Join() => _ = Run(JoinAsync);

    private async Task Run(Func<CancellationToken, Task> step)
    {
        if (_busy) return;
        SetBusy(true);
        var token = ScreenToken;
        try
        {
            await step(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The screen went meanwhile.
        }
        finally
        {
            if (IsAlive(this)) SetBusy(false);
        }
    }

    private async Task HostAsync(CancellationToken token)
    {
        if (CheckedName() is not { } name) return;
        var typed = ServerField.Value.Trim();
        LocalServer? server = null;
        TableClient? client = null;
        var address = typed;
        try
        {
            if (typed.Length == 0)
            {
                if (!int.TryParse(PortField.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                {
                    Say(T("ONLINE_BAD_PORT"));
                    return;
                }
                Say(T("ONLINE_STARTING"));
                server = LocalServer.Start(Options.ServerCommand, port, out var problem);
                if (server == null)
                {
                    Log.Warning($"No table server could be started here: {problem}");
                    Say(T("ONLINE_NO_SERVER_HERE"));
                    return;
                }
                address = server.Address;
                client = await server.Connect(Time.Clock, ServerStart, token);
            }
            else
            {
                if (ServerAddress.Parse(typed, out var problem) is not { } url)
                {
                    Say(T("ONLINE_BAD_ADDRESS").Replace("$REASON", problem));
                    return;
                }
                address = url;
                client = await Connect(url, token);
            }
            var seated = await client.Create(name, TableToHost(), token).WaitAsync(CallTime, Time.Clock, token);
            Log.Info($"Opened a table as {name} on {address}");
            Seat(client, seated, server);
            (client, server) = (null, null);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !token.IsCancellationRequested)
        {
            Log.Info($"Hosting a table failed: {ex.GetType().Name}: {ex.Message}");
            Say(server?.Failure is { } failure ? T("ONLINE_SERVER_FAILED").Replace("$REASON", failure) : OnlineTexts.Failure(ex, address));
        }
        finally
        {
            if (client != null) await client.DisposeAsync();
            server?.Dispose();
        }
    }

    private async Task JoinAsync(CancellationToken token)
    {
        if (CheckedName() is not { } name) return;
        if (ServerAddress.Parse(AddressField.Value, out var problem) is not { } url)
        {
            Say(T("ONLINE_BAD_ADDRESS").Replace("$REASON", problem));
            return;
        }
        if (JoinCode.Normalize(CodeField.Value) is not { } code)
        {
            Say(T("ONLINE_BAD_CODE"));
            return;
        }
        TableClient? client = null;
        try
        {
            client = await Connect(url, token);
            var seated = await client.Join(code, name, token).WaitAsync(CallTime, Time.Clock, token);
            Log.Info($"Joined table seat {seated.Seat} as {name} on {url}");
            Seat(client, seated, null);
            client = null;
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !token.IsCancellationRequested)
        {
            Log.Info($"Joining a table failed: {ex.GetType().Name}: {ex.Message}");
            Say(OnlineTexts.Failure(ex, url));
        }
        finally
        {
            if (client != null) await client.DisposeAsync();
        }
    }

    private async Task<TableClient> Connect(string url, CancellationToken token)
    {
        Say(T("ONLINE_CONNECTING").Replace("$ADDRESS", url));
        var client = new TableClient([url], clock: Time.Clock);
        try
        {
            await client.Connect(token).WaitAsync(CallTime, Time.Clock, token);
            return client;
        }
        catch
        {
            await client.DisposeAsync();
            throw;
        }
    }

    private void Seat(TableClient client, Seated seated, LocalServer? server)
    {
        OnlineSession.Open(EngineRuntime.Current, client, seated, server);
        EngineRuntime.Current.Scenes.Load(OnlineScreens.Lobby);
    }

    /// <summary>The table this player's own settings make: seats, variant, deck, house rules, level and pace.</summary>
    private TableSettings TableToHost()
    {
        var rules = Settings.Rules;
        return new TableSettings
        {
            Players = Settings.PlayersCount,
            Deck = rules.DeckSize,
            Transfer = rules.Transfer,
            FirstBoutLimit = rules.FirstBoutLimit,
            ThrowIn = RuleSet.ThrowInName(rules.ThrowIn),
            ShowTrumpTransfer = rules.Transfer && rules.ShowTrumpTransfer,
            Level = TableSettings.LevelName(Settings.Level),
            Pace = TablePreferences.Pace.ToString().ToLowerInvariant(),
        };
    }

    private string? CheckedName()
    {
        if (PlayerName.Check(NameField.Value, out _) is { } name) return name;
        Say(T("ONLINE_BAD_NAME"));
        return null;
    }

    private void SetBusy(bool busy)
    {
        _busy = busy;
        HostButton.Interactable = !busy;
        JoinButton.Interactable = !busy;
    }

    private void Say(string text) => Status.Value = text;

    private static string T(string term) => OnlineTexts.T(term);
}
