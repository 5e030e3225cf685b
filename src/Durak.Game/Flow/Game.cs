using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Base of the two round loops. Holds no state: every member reads or writes the open table.
/// </summary>
public abstract class Game
{
    protected static LevelManager Table => LevelManager.Instance!;

    public PlayerType MovePlayerType
    {
        get => Table.MovePlayerType;
        set => Table.MovePlayerType = value;
    }

    public bool GameIsFinished => Table.GameIsFinished;

    public List<AbstractPlayer> AllPlayers => Table.AllPlayers;

    /// <summary>Starts the round loop and returns at once; nobody waits for the loop.</summary>
    public abstract void StartGame();

    protected Task Wait(int milliseconds) => Table.Wait(milliseconds);

    public AbstractPlayer GetMovePlayer() => Table.GetMovePlayer();

    public AbstractPlayer GetDefencePlayer() => Table.GetNextMovePlayer();

    public AbstractPlayer GetNextMovePlayer() => Table.GetNextMovePlayer();

    public PlayerType GetNextPlayerType(PlayerType playerType) => Table.GetNextPlayerType(playerType);

    public PlayerType GetNextNextPlayerType(PlayerType playerType) => Table.GetNextNextPlayerType(playerType);

    public AbstractPlayer GetPlayer(PlayerType playerType) => Table.GetPlayer(playerType);

    public async Task<bool> TryThrowCardOnBoard(AbstractPlayer abstractPlayer, bool needDelay)
    {
        if (needDelay) await Wait(500);
        return await Table.TryThrowCardOnBoard(abstractPlayer);
    }

    public Task<bool> TryBeatCardOnBoard(AbstractPlayer abstractPlayer, Card card) =>
        Table.TryBeatCardOnBoard(abstractPlayer, card);

    public Task<bool> HandleTossingPlayer(AbstractPlayer player) => Table.HandleTossingPlayer(player);

    public Task HandleTossingAllCardsPlayer(AbstractPlayer abstractPlayer) => Table.HandleTossingAllCardsPlayer(abstractPlayer);

    public Task HandleTossingAllPlayers() => Table.HandleTossingAllPlayers();

    public Task ToggleTurn() => Table.ToggleTurn();

    public void TryHandleWin() => Table.TryHandleWin();

    public void HighlightTurnIndicator(AbstractPlayer forwardPlayer, AbstractPlayer defenderPlayer) =>
        Table.HighlightTurnIndicator(forwardPlayer, defenderPlayer);

    /// <summary>The unbeaten attacking cards, in the order they were laid.</summary>
    public List<Card> GetAllPlayingCards() =>
        Table.AllPlayingCards.Where(p => p.BeatingCard == null).Select(p => p.AttackingCard).ToList();

    /// <summary>
    /// Runs a round loop to its end. Leaving the table ends it quietly; any other fault is logged with its
    /// stack and the table shows that the game stopped, instead of freezing.
    /// </summary>
    protected static async Task RunLoop(Func<Task> loop)
    {
        var table = Table;
        try
        {
            await loop();
        }
        catch (OperationCanceledException) when (table.ScreenToken.IsCancellationRequested)
        {
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the round loop");
            if (Component.IsAlive(table)) table.ShowGameStopped();
        }
    }
}
