namespace Durak.Game;

/// <summary>A recorded game to play back, the screen its Menu button returns to, and its analysis when it is done already.</summary>
public sealed record ReplayRequest(RecordedGame Game, string Back, GameAnalysis? Analysis = null);

/// <summary>
/// What the next table screen plays: the game the settings describe, a saved game the player chose to
/// resume, or a recorded game to play back (set by the menu, taken by the table when it is built).
/// </summary>
public sealed class NextTable
{
    /// <summary>The saved game the next table resumes, if any.</summary>
    public SavedGame? Resume { get; set; }

    /// <summary>The saved game to resume, once: a later table plays a new game.</summary>
    public SavedGame? TakeResume()
    {
        var taken = Resume;
        Resume = null;
        return taken;
    }

    /// <summary>The recorded game the next replay screen plays back.</summary>
    public ReplayRequest? Replay { get; set; }

    /// <summary>The game to play back, once.</summary>
    public ReplayRequest? TakeReplay()
    {
        var taken = Replay;
        Replay = null;
        return taken;
    }
}
