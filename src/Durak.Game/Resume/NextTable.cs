using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// What the next table screen plays: the game the settings describe, or a saved game the player chose to
/// resume (set by the menu, taken by the table when it is built).
/// </summary>
public static class NextTable
{
    private static SavedGame? resume;

    static NextTable() => EngineRuntime.Created += _ => resume = null;

    /// <summary>The saved game the next table resumes, if any.</summary>
    public static SavedGame? Resume
    {
        get => resume;
        set => resume = value;
    }

    /// <summary>The seats of the next table.</summary>
    public static int Players => resume?.Players ?? GlobalSettingsManager.Instance.PlayersCount;

    /// <summary>The saved game to resume, once: a later table plays a new game.</summary>
    public static SavedGame? TakeResume()
    {
        var taken = resume;
        resume = null;
        return taken;
    }
}
