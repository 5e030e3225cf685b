namespace Durak.Game;

/// <summary>
/// How a table plays back a game already played (a replay): it owns the table's pauses and may hold the table
/// before each event it shows, so that a viewer can pause, step and jump. A table without one keeps its own pace.
/// </summary>
public interface ITablePlayback
{
    /// <summary>A pause of the table, in milliseconds at the normal pace; it may end early, never late.</summary>
    Task Wait(int milliseconds, CancellationToken token);

    /// <summary>
    /// Before the table shows one of the rules' events: returns once it may be shown, or false when it must not
    /// be (the screen shows it already, or the table was put into another position meanwhile).
    /// </summary>
    ValueTask<bool> BeforeShowAsync(TableEvent e, CancellationToken token);
}
