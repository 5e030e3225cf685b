namespace Durak.Game;

/// <summary>
/// What the next table screen plays: the game the settings describe, or a saved game the player chose to
/// resume (set by the menu, taken by the table when it is built).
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
}
