using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The game's services for one running engine, made once and handed by the screens to what they build: the
/// stored settings, the card faces, the saved game, the statistics, the next table, the shuffle's generator and
/// the record of every game played. Two engines (two simulated games, two tests) never share one.
/// </summary>
public sealed class GameServices : IDisposable
{
    private GameServices(EngineRuntime runtime)
    {
        Settings = new GameSettings(runtime.Store);
        Faces = new CardFaces(Settings);
        var keep = runtime.Options.SavePreferences;
        var folders = runtime.Options.Folders;
        Saves = new SavedGameFile(Path.Combine(folders.State, SavedGameFile.FileName), keep);
        Statistics = new StatisticsStore(Path.Combine(folders.Data, StatisticsStore.FileName), keep);
        Kept = keep ? new KeptGames(Path.Combine(folders.Data, KeptGames.FolderName)) : null;
        Deals = new DealSource(runtime.Seed);
        Seed = runtime.Seed;
        RecordSeed = () => Seed;
    }

    /// <summary>The services of <paramref name="runtime"/>.</summary>
    public static GameServices Of(EngineRuntime runtime) => runtime.Services.Get(() => new GameServices(runtime));

    public GameSettings Settings { get; }

    /// <summary>The texts of the chosen language, for what composes lines of its own (the narration, the refusals).</summary>
    public ITranslator Texts => LocalizationService.Current;

    public CardFaces Faces { get; }
    public SavedGameFile Saves { get; }
    public StatisticsStore Statistics { get; }

    /// <summary>The last games played, kept as records; none where the engine keeps no files (the simulator).</summary>
    public KeptGames? Kept { get; }
    public NextTable Next { get; } = new();

    /// <summary>One generator shuffles every deck of the run (seeded from the command line).</summary>
    public DealSource Deals { get; }

    /// <summary>The run's seed, which a record's start line names.</summary>
    public int Seed { get; }

    /// <summary>Where every game played is written as record lines, if anywhere (the command line's --record).</summary>
    public TextWriter? Record { get; set; }

    /// <summary>How much the replay viewer's analysis weighs each decision; none: the analysis's own.</summary>
    public AnalysisOptions? Analysis { get; set; }

    /// <summary>The expert's amount of thinking at this run's tables; none: the table's own.</summary>
    public ExpertOptions? Expert { get; set; }

    /// <summary>The seed a record's start line names: the run's, unless told otherwise (the simulator names each game's).</summary>
    public Func<int> RecordSeed { get; set; }

    /// <summary>The run ends: games still waiting go into the statistics, and the saved game is another copy's to keep from now on.</summary>
    public void Dispose()
    {
        Statistics.Dispose();
        Saves.Dispose();
    }
}
