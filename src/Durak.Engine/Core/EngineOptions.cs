namespace Durak.Engine;

/// <summary>How a run is set up: where its files live and what the command line asked for.</summary>
public sealed record EngineOptions
{
    private readonly DataFolders? _folders;

    /// <summary>Where preferences, statistics, the saved game, the logs and screenshots go.</summary>
    public DataFolders Folders
    {
        get => _folders ?? throw new InvalidOperationException("The engine's options name no folders (Folders or DataDir)");
        init => _folders = value;
    }

    /// <summary>One folder for every file (a portable run, a test); reads back as the data folder.</summary>
    public string DataDir
    {
        get => Folders.Data;
        init => _folders = DataFolders.OneFolder(value);
    }

    /// <summary>The user's locale as the environment gives it (LC_ALL, LC_MESSAGES or LANG): a first start speaks its language.</summary>
    public string? Locale { get; init; }

    /// <summary>The folder that holds CardSets/, Audio/ and the rest.</summary>
    public string AssetsDir { get; init; } = DefaultAssetsDir();

    /// <summary>Seed of the process-wide random generators; none means a time-based seed.</summary>
    public int? Seed { get; init; }

    public bool Developer { get; init; }

    public string? StartScene { get; init; }

    /// <summary>Ends the run after this many seconds of clock time.</summary>
    public double? ExitAfterSeconds { get; init; }

    public bool WriteLogFile { get; init; } = true;

    /// <summary>Whether the preferences and the game's other files are written (the simulator's games keep nothing).</summary>
    public bool SavePreferences { get; init; } = true;

    /// <summary>Every log line on the terminal too, not only warnings, errors and answers to the user.</summary>
    public bool Verbose { get; init; }

    /// <summary>assets/ next to the executable, else that of the source tree it was built in.</summary>
    public static string DefaultAssetsDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // Only a folder that holds the solution counts, not any "assets" folder further up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Durak.slnx"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
