using System.Diagnostics;
using System.Numerics;
using Durak.Engine;
using Durak.Game;
using Durak.Game.Online;
using Durak.Online;
using Durak.Rules;
using Durak.Testing;

namespace Durak.Server.Tests;

/// <summary>
/// The window's way to an online table, on the headless host against a server in this process: Play online,
/// a table hosted there, a friend (a bot client) joining, the lobby, Start, and the whole game played through
/// the pointer on the table's own round, to the result every seat was told.
/// </summary>
public sealed class OnlineWindowTests : EngineTest
{
    [Fact]
    public void A_window_hosts_a_table_a_friend_joins_and_they_play_it_to_the_servers_end()
    {
        using var server = new Blocking<TestServer>(() => TestServer.Start());
        var runtime = AtTheMenu();
        TablePreferences.Pace = Pace.Instant;
        // The host's own settings make the table: three seats, the transfer variant, trumps shown to pass.
        var settings = GameServices.Of(runtime).Settings;
        settings.SetPlayersCount(3);
        settings.SetTransferGameState(true);
        settings.SetShowTrumpTransfer(true);

        Host.ClickObject("ButtonPlayOnline");
        Host.Step();
        // The keyboard starts in the name; the server's field takes a click.
        Host.Type("Ann");
        Host.Step();
        Click("FieldServer");
        Host.Type(server.Value.Address);
        Host.Step();
        Click("ButtonHost");
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Lobby), Status());
        var session = OnlineSession.Of(runtime)!;
        Assert.Equal(0, session.Seat.Seat);

        var friend = new BotSeat(Wait(() => server.Value.Connect()));
        Wait(() => friend.Client.Join(JoinCode.Display(session.Seat.Code).ToLowerInvariant(), "Bob"));
        Assert.True(Until(() => Texts().Any(t => t.StartsWith("2. Bob", StringComparison.Ordinal))), string.Join(" | ", Texts()));
        Assert.Contains(Texts(), t => t.StartsWith("3. ", StringComparison.Ordinal) && t.Contains("computer"));
        Assert.Contains(Texts(), t => t.Contains(JoinCode.Display(session.Seat.Code), StringComparison.Ordinal));

        Click("ButtonStart");
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Table), Status());
        var table = runtime.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<Table>()).First(t => t != null)!;
        // The log calls the players by their names from its first line: never by the names of an offline table's seats.
        var narration = runtime.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<TableNarration>()).First(n => n != null)!;
        Assert.True(Until(() => narration.Lines.Count >= 2));
        Assert.DoesNotContain(narration.Lines, l => l.Text.Contains("Alice", StringComparison.Ordinal));
        Assert.Contains(narration.Lines, l => l.Text.Contains("Bob", StringComparison.Ordinal) || l.Text.Contains("Computer 3", StringComparison.Ordinal));
        var human = new HumanBot(Host, table, new Random(5));
        Assert.True(Until(() => table.IsFinished, human, realSeconds: 120), $"the game did not end: {human.Moves} moves");

        // The same game as the server's: its end, and a record that passes.
        var end = Wait(() => friend.Over);
        var play = runtime.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<OnlinePlay>()).First(p => p != null)!;
        Assert.Equal(end.Seat, table.Game.OutcomeSeat < 0 ? null : play.ToTable(table.Game.OutcomeSeat));
        Assert.Equal(end.Result, RecordWriter.ResultName(table.Game.Outcome));
        Assert.True(human.Moves > 0);
        Assert.Empty(table.View.Differences(table.Game));
        // Played along from the first answer to the last: never taken up afresh.
        Assert.DoesNotContain(Host.Lines, l => l.Text.Contains("afresh", StringComparison.Ordinal));
        Assert.Equal(session.Answers.Count, play.Played);
        Assert.Contains(table.View.Seats, s => s.DisplayedName == "Bob");
        Assert.Contains(table.View.Seats, s => s.DisplayedName.Contains('3'));
        var record = server.Value.Record(session.Seat.Code);
        Assert.All(TestServer.Check(record), r => Assert.True(r.Ok, r.ToString()));
        Assert.Empty(friend.Refused);

        // Back to Play online: the table is left and its connection closed.
        Click("ButtonPlayAgain");
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Menu));
        Assert.Null(OnlineSession.Of(runtime));
        Wait(() => friend.Client.DisposeAsync().AsTask());
    }

    /// <summary>
    /// Without the pointer: Tab and Enter reach Play online, the join fields and Join; the lobby shows the
    /// host's table, which only the host may change and start; leaving the game under way says what it means
    /// and gives the seat to the server's computer, which plays it to the end.
    /// </summary>
    [Fact]
    public void A_window_joins_by_the_keyboard_and_leaving_the_game_gives_its_seat_to_a_computer()
    {
        using var server = new Blocking<TestServer>(() => TestServer.Start());
        var runtime = AtTheMenu();
        TablePreferences.Pace = Pace.Instant;
        var friend = new BotSeat(Wait(() => server.Value.Connect()));
        var seated = Wait(() => friend.Client.Create("Bob", new TableSettings { Players = 3, Deck = 36, Transfer = true, Pace = "instant" }));

        TabTo("ButtonPlayOnline");
        Key(Engine.Key.Enter);
        Assert.Equal(OnlineScreens.Menu, runtime.Scenes.Active.Name);
        Assert.Equal("FieldName", Focused);
        Host.Type("Ann");
        Host.Step();
        TabTo("FieldAddress");
        Host.Type(server.Value.Address);
        Host.Step();
        TabTo("FieldCode");
        // As a friend would read it out: in small letters, in groups.
        Host.Type(JoinCode.Display(seated.Code).ToLowerInvariant());
        Host.Step();
        Key(Engine.Key.Enter);
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Lobby), Status());
        var session = OnlineSession.Of(runtime)!;
        Assert.Equal(1, session.Seat.Seat);
        Assert.True(Until(() => Texts().Any(t => t.StartsWith("1. Bob (host)", StringComparison.Ordinal)) && Texts().Any(t => t.StartsWith("2. Ann (you)", StringComparison.Ordinal))),
            string.Join(" | ", Texts()));
        // A guest neither changes the table nor starts it.
        Assert.False(Host.FindObject("ButtonStart")?.ActiveInHierarchy ?? false);
        Assert.False(Host.FindObject("ButtonPlayers")!.GetComponent<Button>()!.Interactable);

        Wait(() => friend.Client.Start());
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Table), Status());
        Key(Engine.Key.Escape);
        Assert.Contains(Texts(), t => t.Contains("A computer plays your seat", StringComparison.Ordinal));
        Assert.Equal("ButtonStay", Focused);
        TabTo("ButtonLeave");
        Key(Engine.Key.Enter);
        Assert.True(Until(() => runtime.Scenes.Active.Name == GameScreens.MainMenu));
        Assert.Null(OnlineSession.Of(runtime));

        // The host's game goes on without Ann, her seat the computer's, to an end and a record that passes.
        var end = Wait(() => friend.Over);
        Assert.NotNull(end.Result);
        Assert.Contains(friend.Received.OfType<LobbyMessage>(), l => l.Seats[1] is { Name: "Ann", Computer: true });
        Assert.All(TestServer.Check(server.Value.Record(seated.Code)), r => Assert.True(r.Ok, r.ToString()));
        Assert.Empty(friend.Refused);
        Wait(() => friend.Client.DisposeAsync().AsTask());
    }

    /// <summary>
    /// The server gone for good mid-game: the window tries to take its seat back for the reconnect window, then
    /// says the connection is lost and stops the game (nobody will answer); New table goes to Play online.
    /// </summary>
    [Fact]
    public void A_game_whose_server_is_gone_stops_and_says_so()
    {
        var server = Wait(() => TestServer.Start());
        var runtime = AtTheMenu();
        var friend = new BotSeat(Wait(() => server.Connect()));
        var seated = Wait(() => friend.Client.Create("Bob", new TableSettings { Players = 2 }));
        Host.ClickObject("ButtonPlayOnline");
        Host.Step();
        Host.Type("Ann");
        Host.Step();
        Click("FieldAddress");
        Host.Type(server.Address);
        Host.Step();
        Click("FieldCode");
        Host.Type(seated.Code);
        Host.Step();
        Click("ButtonJoin");
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Lobby), Status());
        Wait(() => friend.Client.Start());
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Table), Status());
        var table = runtime.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<Table>()).First(t => t != null)!;

        Wait(() => server.DisposeAsync().AsTask());
        Assert.True(Until(() => Texts().Contains("The connection dropped: taking your seat back…")), Status());
        Assert.False(table.IsFinished);
        Assert.True(Until(() => table.ShowsStopped, realSeconds: 120), Status());
        Assert.Contains("The connection to the table is lost.", Texts());
        Assert.True(Host.FindObject("ConnectionBanner")!.ActiveSelf);
        Click("ButtonPlayAgain");
        Assert.True(Until(() => runtime.Scenes.Active.Name == OnlineScreens.Menu));
        Assert.Null(OnlineSession.Of(runtime));
    }

    /// <summary>The window's screens, the online ones too, with the main menu on.</summary>
    private EngineRuntime AtTheMenu()
    {
        var runtime = Host.Runtime;
        GameScreens.Register(runtime);
        OnlineScreens.Register(runtime, new OnlineOptions());
        Host.Load(GameScreens.MainMenu);
        return runtime;
    }

    private void Key(Engine.Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    private string Focused => Host.Runtime.Events.TopScope()?.Focused?.GameObject.Name ?? "(none)";

    private void TabTo(string name)
    {
        for (var i = 0; i < 12 && Focused != name; i++) Key(Engine.Key.Tab);
        Assert.Equal(name, Focused);
    }

    private IEnumerable<string> Texts() =>
        Host.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()).Select(t => t.Value);

    private string Status() => string.Join(" | ", Texts().Where(t => t.Length > 0).Take(40));

    private void Click(string name)
    {
        var at = Host.FindObject(name)!.Transform.Position;
        Host.Click(new Vector2(at.X, at.Y));
        Host.Step();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>, the host's clock keeping pace with real time (the server
    /// answers in real time), the human bot acting each frame; false after <paramref name="realSeconds"/>.
    /// </summary>
    private bool Until(Func<bool> done, HumanBot? human = null, double realSeconds = 60)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (done()) return true;
            human?.Act();
            var now = watch.Elapsed;
            Host.Step((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.05));
            last = now;
            if (human is not { Busy: true }) Thread.Sleep(2);
        }
        return done();
    }

    // The friend's calls run off the engine's thread, whose context only the frames pump.
    private static T Wait<T>(Func<Task<T>> call) => Task.Run(call).WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();

    private static void Wait(Func<Task> call) => Task.Run(call).WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();

    /// <summary>An async resource held by a test that runs on the engine's one thread.</summary>
    private sealed class Blocking<T>(Func<Task<T>> start) : IDisposable where T : IAsyncDisposable
    {
        public T Value { get; } = Task.Run(start).GetAwaiter().GetResult();

        public void Dispose() => Task.Run(() => Value.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
