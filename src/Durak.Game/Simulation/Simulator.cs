using System.Diagnostics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>How the simulator deals its games; an unset choice takes turns over all its values.</summary>
public sealed record SimulationOptions
{
    public int Games { get; init; } = 100;
    public int? Players { get; init; }
    public bool? Transfer { get; init; }

    /// <summary>24, 36 or 52 cards; unset, 36 and 52 take turns.</summary>
    public int? Deck { get; init; }

    /// <summary>The house rules of every game (first bout, who throws in, showing a trump); deck and variant are set per game.</summary>
    public RuleSet HouseRules { get; init; } = RuleSet.Classic;

    public int Seed { get; init; } = 1;
    public string AssetsDir { get; init; } = EngineOptions.DefaultAssetsDir();

    /// <summary>Play through the rules alone, without the table (see <see cref="RulesSimulator"/>).</summary>
    public bool RulesOnly { get; init; }

    /// <summary>In a rules-only game, every seat plays random legal moves (else only seat 0 does).</summary>
    public bool AllRandom { get; init; }

    /// <summary>Preferences put into the store before the table opens (pace, hand order, card size...).</summary>
    public IReadOnlyDictionary<string, int> Preferences { get; init; } = new Dictionary<string, int>();

    /// <summary>The expert's amount of thinking; none: the table's own.</summary>
    public ExpertOptions? Expert { get; init; }

    /// <summary>Who plays <paramref name="seat"/>, as the summary names it: the rules' random seat, the bot at the human's seat, or a computer level.</summary>
    public string PlayerOf(int seat)
    {
        if (RulesOnly) return seat == 0 || AllRandom ? "random legal moves" : "normal computer";
        if (seat == 0) return "random legal moves by pointer";
        var level = Preferences.TryGetValue(SettingKeys.AiLevel, out var stored) && Enum.IsDefined((Level)stored) ? (Level)stored : Level.Normal;
        return GameSettings.LevelName(level) + " computer";
    }

    /// <summary>The table of game <paramref name="index"/>: players and rules (its deck and variant among them).</summary>
    public (int Players, RuleSet Rules) GameSetup(int index)
    {
        var deck = Deck ?? ((index / 10) % 2 == 1 ? 52 : 36);
        var transfer = Transfer ?? (index / 5) % 2 == 1;
        // Seat counts take turns over those the deck can seat.
        var players = Players ?? 2 + index % (RuleSet.MaxSeatsFor(deck) - 1);
        return (players, HouseRules.ForTable(deck, transfer));
    }
}

/// <summary>The outcome of one simulated game.</summary>
public sealed record SimulatedGame(int Seed, int Players, RuleSet Rules, GameEnded? End, int Attacks,
    IReadOnlyList<string> Problems)
{
    public bool Transfer => Rules.Transfer;

    /// <summary>Stopped at the bound of moves without an end: the seats pass cards round for ever (counted apart, not a fault).</summary>
    public bool Unfinished { get; init; }
}

/// <summary>
/// Plays games on the headless host as fast as the machine allows: the clock jumps to the next due wait,
/// cards land at once, the human seat is a <see cref="HumanBot"/> on the real pointer path.
/// </summary>
public sealed class Simulator
{
    private const int MaxFramesPerGame = 200_000;

    // One store a process: each game after the first builds its table from what the first one read.
    [ThreadStatic] private static AssetStore? sharedAssets;

    private static AssetStore SharedAssets(string root)
    {
        if (sharedAssets == null || sharedAssets.Root != Path.GetFullPath(root))
            sharedAssets = AssetStore.Shared(root, new HeadlessPlatform());
        return sharedAssets;
    }

    public event Action<int, int>? Progress;

    /// <summary>Plays one game on a fresh engine. Game <paramref name="index"/> of a run has the seed Seed + index.</summary>
    /// <param name="beforeFrame">Runs before every frame (a fuzzer's extra input); it may end the game early.</param>
    /// <param name="afterFrame">Runs after every frame's checks.</param>
    /// <param name="opened">Told the table once it is open, before its first frame.</param>
    public static SimulatedGame PlayOne(SimulationOptions options, int index, TextWriter? record,
        Action<HeadlessHost>? afterFrame = null, Func<HeadlessHost, bool>? beforeFrame = null, Action<Table>? opened = null)
    {
        var seed = options.Seed + index;
        var (players, rules) = options.GameSetup(index);
        // A folder of its own that nothing makes: a game that keeps nothing writes nothing.
        var dir = Path.Combine(Path.GetTempPath(), "durak-sim-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new EngineOptions { DataDir = dir, WriteLogFile = false, SavePreferences = false, Seed = seed, AssetsDir = options.AssetsDir },
            assets: SharedAssets(options.AssetsDir));
        try
        {
            host.RenderFrames = false;
            GameScreens.Register(host.Runtime);
            var services = GameServices.Of(host.Runtime);
            services.Record = record;
            services.RecordSeed = () => seed;
            services.Expert = options.Expert;
            host.Runtime.Store.SetInt(SettingKeys.PlayerCount, players);
            services.Settings.StoreRules(rules);
            // Through the store, not the settings: those write each change to disk at once.
            host.Runtime.Store.SetInt(Settings.MusicKey, 0);
            host.Runtime.Store.SetInt(Settings.SoundKey, 0);
            foreach (var (key, value) in options.Preferences) host.Runtime.Store.SetInt(key, value);
            host.Load(ChangeScene.TableFor(players)!);
            var table = host.Runtime.Scenes.FindObjectOfType<Table>()!;
            table.View!.MoveCardSpeed = float.PositiveInfinity;
            table.View.EaseSeconds = 0;
            using var checks = new GameChecks(table);
            opened?.Invoke(table);
            var bot = new HumanBot(host, table, new Random(seed));
            var left = false;
            for (var frame = 0; frame < MaxFramesPerGame && checks.End == null; frame++)
            {
                if (table.IsDestroyed)
                {
                    left = true; // the table was left (the fuzzer pressed the menu button)
                    break;
                }
                if (table.ShowsStopped) break;
                if (beforeFrame != null && !beforeFrame(host))
                {
                    left = true;
                    break;
                }
                bot.Act();
                if (bot.Busy) host.Step(1f / 60);
                else host.StepToNextWait(maxSeconds: 2.5f);
                checks.AfterFrame();
                afterFrame?.Invoke(host);
                if (checks.Problems.Count > 0) break;
            }
            var problems = checks.Problems.ToList();
            if (checks.End == null && !left && problems.Count == 0) problems.Add("the game did not end");
            problems.AddRange(host.Errors.Take(5).Select(e => "error line: " + e));
            return new SimulatedGame(seed, players, rules, checks.End, checks.Attacks, problems);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>Plays the games one after another; once <paramref name="stop"/> is set no game is begun.</summary>
    public List<SimulatedGame> Run(SimulationOptions options, TextWriter? record, CancellationToken stop = default)
    {
        var games = new List<SimulatedGame>(options.Games);
        for (var i = 0; i < options.Games && !stop.IsCancellationRequested; i++)
        {
            games.Add(PlayOne(options, i, record));
            Progress?.Invoke(i + 1, options.Games);
        }
        return games;
    }

    /// <summary>The summary the sim command prints.</summary>
    public static string Summary(IReadOnlyList<SimulatedGame> games, TimeSpan elapsed, SimulationOptions options)
    {
        var w = new StringWriter();
        w.WriteLine($"games: {games.Count}");
        var ended = games.Where(g => g.End != null).ToList();
        w.WriteLine($"draws: {ended.Count(g => g.End!.Result == GameResult.Draw)}");
        w.WriteLine($"human out early (player_out): {ended.Count(g => g.End!.Result == GameResult.PlayerOut)}");
        foreach (var seat in Enum.GetValues<PlayerType>())
        {
            var lost = ended.Count(g => g.End!.Result == GameResult.Loser && g.End.Seat == seat);
            var seated = games.Count(g => (int)seat < g.Players);
            if (seated > 0) w.WriteLine($"seat {(int)seat} ({seat}, {options.PlayerOf((int)seat)}): fool in {lost} of {seated} games ({100.0 * lost / seated:0.0}%)");
        }
        w.WriteLine($"mean attacks per game: {(games.Count == 0 ? 0 : games.Average(g => g.Attacks)):0.0}");
        w.WriteLine($"games per second: {games.Count / Math.Max(elapsed.TotalSeconds, 1e-9):0.0}");
        var bad = games.Where(g => g.Problems.Count > 0).ToList();
        w.WriteLine($"violations: {bad.Count}");
        foreach (var g in bad.Take(20))
            w.WriteLine($"  {g.Problems[0]}  (replay: {ReplayCommand.Sim(options, g)})");
        var unfinished = games.Where(g => g.Unfinished).ToList();
        if (unfinished.Count > 0)
        {
            w.WriteLine($"unfinished: {unfinished.Count} games stopped after {Playout.MaxMoves} moves, the seats passing cards round (not violations)");
            foreach (var g in unfinished.Take(20)) w.WriteLine($"  seed {g.Seed}  (replay: {ReplayCommand.Sim(options, g)})");
        }
        return w.ToString();
    }
}
