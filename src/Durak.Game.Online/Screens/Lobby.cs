/*
 * Keeps the lobby's controls in step with the online session and sends the host's clicks to the
 * server. Start finds the session, or goes back to the menu without one, and subscribes Refresh to
 * session and language changes; Refresh then redraws everything from the session's state. A click
 * goes through Configure or StartGame into Call, which blocks further calls through _busy, waits
 * within a time limit and keeps a failure's text for the status line. Update watches for the
 * game's beginning and opens the table. The controls must be assigned before Start runs.
 */
using Durak.Online;

namespace Durak.Game.Online;

/// <summary>
/// What the lobby shows and does, from the session's last word on the table: the code and the address, a
/// line for every seat (the player there, the host, you, away; or open, for a computer), the settings as
/// they stand, which the host changes one click at a time (the server checks each), Start and Leave. Once
/// the game has begun and its deal is known, it opens the table.
/// </summary>
public sealed class Lobby : Component
{
    /// <summary>
    /// The order in which clicks walk through the decks, wrapping at the end; see Next.
    /// </summary>
    private static readonly int[] Decks = [24, 36, 52];
    private static readonly string[] Levels = ["easy", "normal", "expert"];

    public Text CodeText = null!;
    public Text AddressText = null!;
    public Button CopyCode = null!;
    public Button CopyAddress = null!;
    public List<Text> SeatLines = [];

    /// <summary>The settings' buttons, in the order of <see cref="Change"/>'s rows.</summary>
    public List<Button> Choices = [];

    public Text Status = null!;
    public Button StartButton = null!;
    public Button LeaveButton = null!;

    /// <summary>
    /// Null before Start and again after Leave; Refresh and the calls do nothing then.
    /// </summary>
    private OnlineSession? _session;
    private bool _busy;
    /// <summary>
    /// Set with the first request for the table screen, so that Update does not repeat it in later
    /// frames.
    /// </summary>
    private bool _opening;
    /// <summary>
    /// The last failed call's message, cleared when a new call begins. It shows only to a connected
    /// host whose game has not started.
    /// </summary>
    private string? _said;

    protected override void Start()
    {
        _session = OnlineSession.Of(EngineRuntime.Current);
        if (_session == null)
        {
            Log.Info("The lobby has no table; back to Play online");
            EngineRuntime.Current.Scenes.Load(OnlineScreens.Menu);
            return;
        }
        _session.Changed += Refresh;
        CopyCode.OnClick.AddListener(() => Copy(JoinCode.Display(_session.Seat.Code)));
        CopyAddress.OnClick.AddListener(() => Copy(_session.FriendsAddress));
        for (var i = 0; i < Choices.Count; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy every
            // button would pass the final count as its row.
            var row = i;
            Choices[i].OnClick.AddListener(() => _ = Configure(row));
        }
        StartButton.OnClick.AddListener(() => _ = StartGame());
        LeaveButton.OnClick.AddListener(Leave);
        LocalizationService.Current.LanguageChanged += Refresh;
        // The events report later changes only, so what the session already knows is shown here.
        Refresh();
    }

    /// <summary>
    /// The localization service is reached through a static property and does not belong to this
    /// screen; left subscribed, it would keep calling a destroyed lobby.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_session != null) _session.Changed -= Refresh;
        LocalizationService.Current.LanguageChanged -= Refresh;
    }

    protected override void Update()
    {
        // With a modal scope on top, Escape is not taken as leaving the table.
        if (Input.GetKeyDown(Key.Escape) && EngineRuntime.Current.Events.TopScope() is not { Modal: true }) Leave();
        // The game has begun: its table opens once the deal is known.
        if (!_opening && _session is { Lobby.Started: true, Answers.FirstRoles: not null })
        {
            _opening = true;
            EngineRuntime.Current.Scenes.Load(OnlineScreens.Table);
        }
    }

    private void Refresh()
    {
        // A call may end after the screen has gone, and its finally block still comes here; the
        // texts must not be touched then.
        if (_session is not { } session || !IsAlive(this)) return;
        CodeText.Value = T("LOBBY_CODE").Replace("$CODE", JoinCode.Display(session.Seat.Code));
        AddressText.Value = T("LOBBY_ADDRESS").Replace("$ADDRESS", session.FriendsAddress);
        var lobby = session.Lobby;
        for (var seat = 0; seat < SeatLines.Count; seat++)
        {
            var line = SeatLines[seat];
            var shown = lobby != null && seat < lobby.Settings.Players;
            line.GameObject.SetActive(shown);
            if (shown) (line.Value, line.Color) = SeatLine(lobby!, seat, session.Seat.Seat);
        }
        // True only while the settings may be changed: this player hosts, the connection is up and
        // the game has not started.
        var host = session.IsHost && session.State == Connection.Connected && lobby is { Started: false };
        if (lobby != null) ShowSettings(lobby.Settings, host);
        StartButton.GameObject.SetActive(session.IsHost);
        StartButton.Interactable = host && !_busy;
        // The first matching arm wins, so connection trouble hides the other messages, and a
        // started game hides the waiting and failure texts.
        Say(session.State switch
        {
            Connection.Lost => T("ONLINE_LOST"),
            Connection.Reconnecting => T("ONLINE_RECONNECTING"),
            _ when lobby is { Started: true } => T("LOBBY_BEGINS"),
            _ when !session.IsHost => T("LOBBY_WAITING"),
            _ => _said ?? T("LOBBY_HOST_TEXT"),
        });
    }

    /// <summary>
    /// Builds one seat's line and colour. Seats count from 0 but show from 1, so seat 2 of a
    /// connected host who is also this player reads "3. Name (host, you)", in the current
    /// language's words.
    /// </summary>
    private static (string Text, Color Color) SeatLine(LobbyMessage lobby, int seat, int own)
    {
        var plate = lobby.Seats[seat];
        var number = (seat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A seat without a name has nobody in it: open before the start, a computer's afterwards.
        if (plate.Name == null) return ($"{number}. {T(lobby.Started ? "LOBBY_COMPUTER" : "LOBBY_OPEN")}", UiKit.Cream.WithAlpha(0.6f));
        var marks = new List<string>();
        if (seat == lobby.Host) marks.Add(T("LOBBY_HOST"));
        if (seat == own) marks.Add(T("LOBBY_YOU"));
        if (!plate.Connected) marks.Add(T("ONLINE_AWAY"));
        var text = marks.Count > 0 ? $"{number}. {plate.Name} ({string.Join(", ", marks)})" : $"{number}. {plate.Name}";
        return (text, seat == own ? UiKit.Gold : plate.Connected ? UiKit.Cream : UiKit.Cream.WithAlpha(0.55f));
    }

    /// <summary>
    /// The values stand in the row order that Change and LobbyScreen's buttons use; a new setting
    /// needs the same index in all three.
    /// </summary>
    private void ShowSettings(TableSettings s, bool host)
    {
        string[] values =
        [
            s.Players.ToString(System.Globalization.CultureInfo.InvariantCulture),
            T($"SETTINGS_DECK_{s.Deck.ToString(System.Globalization.CultureInfo.InvariantCulture)}"),
            OnOff(s.Transfer), OnOff(s.FirstBoutLimit != null), OnOff(s.ThrowIn == "neighbours"), OnOff(s.Transfer && s.ShowTrumpTransfer),
            T("LEVEL_" + s.Level.ToUpperInvariant()), T("PACE_" + s.Pace.ToUpperInvariant()),
        ];
        for (var i = 0; i < Choices.Count && i < values.Length; i++)
        {
            // The caption is looked for in the button's first child; a button without one keeps
            // its look but is still enabled or disabled below.
            if (Choices[i].Transform.ChildCount > 0 && Choices[i].Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.Value = values[i];
            // Showing a trump is a rule of the transfer variant only.
            Choices[i].Interactable = host && !_busy && (i != 5 || s.Transfer);
        }
    }

    private static string OnOff(bool on) => T(on ? "LOBBY_ON" : "LOBBY_OFF");

    /// <summary>The settings with one row's value moved on to the next choice (the seats kept within the deck's).</summary>
    public static TableSettings Change(TableSettings s, int row) => row switch
    {
        0 => s with { Players = s.Players >= RuleSet.MaxSeatsFor(s.Deck) ? 2 : s.Players + 1 },
        1 => Next(Decks, s.Deck) is var deck ? s with { Deck = deck, Players = Math.Min(s.Players, RuleSet.MaxSeatsFor(deck)) } : s,
        2 => s with { Transfer = !s.Transfer, ShowTrumpTransfer = s.ShowTrumpTransfer && !s.Transfer },
        3 => s with { FirstBoutLimit = s.FirstBoutLimit == null ? RuleSet.DefaultFirstBoutLimit : null },
        4 => s with { ThrowIn = s.ThrowIn == "neighbours" ? "all" : "neighbours" },
        5 => s with { ShowTrumpTransfer = s.Transfer && !s.ShowTrumpTransfer },
        6 => s with { Level = Next(Levels, s.Level) },
        7 => s with { Pace = Next([.. TableSettings.Paces], s.Pace) },
        _ => s,
    };

    /// <summary>
    /// Steps on and wraps: from 52 in the decks the index goes 2, 3, then 3 % 3 = 0, giving 24. An
    /// unknown value has index -1 and so leads to the first choice.
    /// </summary>
    private static T Next<T>(T[] choices, T current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    private async Task Configure(int row)
    {
        if (_session is not { Lobby: { } lobby } session || _busy || !session.IsHost) return;
        // Nothing is changed locally: the new settings are worked out from the last lobby message
        // and sent, and the buttons show them once the session holds them.
        await Call(() => session.Client.Configure(Change(lobby.Settings, row), ScreenToken));
    }

    private async Task StartGame()
    {
        if (_session is not { } session || _busy || !session.IsHost) return;
        await Call(() => session.Client.Start(ScreenToken));
    }

    /// <summary>
    /// Runs one server call at a time for the buttons. The callers discard its task, so failures
    /// are logged and shown here instead of being thrown to them.
    /// </summary>
    private async Task Call(Func<Task> call)
    {
        _busy = true;
        _said = null;
        Refresh();
        try
        {
            // A call that outlasts CallTime ends in a TimeoutException and is reported like other
            // failures; the wait also ends when the screen's token is cancelled.
            await call().WaitAsync(OnlineMenu.CallTime, Time.Clock, ScreenToken);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !ScreenToken.IsCancellationRequested)
        {
            Log.Info($"A lobby call failed: {ex.GetType().Name}: {ex.Message}");
            // Leave may have cleared the session during the call, hence the empty server name as a
            // fallback.
            _said = OnlineTexts.Failure(ex, _session?.Client.Server ?? "");
        }
        finally
        {
            // Must come before Refresh, which reads it to enable the buttons again.
            _busy = false;
            Refresh();
        }
    }

    private void Copy(string text)
    {
        EngineRuntime.Current.Platform.Clipboard = text;
        Toast.Show(T("LOBBY_COPIED").Replace("$TEXT", text));
    }

    /// <summary>Leaves the table (a server run here stops with it) for "Play online".</summary>
    public void Leave()
    {
        _session?.Close();
        // Cleared so that a Refresh arriving while the scene changes returns at once.
        _session = null;
        EngineRuntime.Current.Scenes.Load(OnlineScreens.Menu);
    }

    private void Say(string text) => Status.Value = text;

    private static string T(string term) => OnlineTexts.T(term);
}
