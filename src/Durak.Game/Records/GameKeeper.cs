using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// On a table screen: keeps the table's game among the last games once it comes to a result, as the record
/// the table wrote into <see cref="Record"/> (a game left or closed before its end is not kept).
/// </summary>
public sealed class GameKeeper : Component
{
    public Table? Table;
    public KeptGames? Kept;

    /// <summary>The table's record of its game, as it goes.</summary>
    public StringWriter Record { get; } = new() { NewLine = "\n" };

    protected override void Awake()
    {
        if (Table != null) Table.Shown += OnShown;
    }

    private void OnShown(TableEvent e)
    {
        if (e is GameEnded { Result: not GameResult.Stopped } && Kept != null)
            Kept.Keep(Record.ToString(), Time.Clock.GetUtcNow().UtcDateTime);
    }

    protected override void OnDestroy()
    {
        if (Table != null) Table.Shown -= OnShown;
    }
}
