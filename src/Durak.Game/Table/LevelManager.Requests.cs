namespace Durak.Game;

// The questions the round loops put to the seats.
public sealed partial class LevelManager
{
    public Task<bool> TryThrowCardOnBoard(AbstractPlayer player) => player.TryThrowCardOnBoard();

    public Task<bool> TryBeatCardOnBoard(AbstractPlayer player, Card card) => player.TryBeatCardAsync(card);

    public Task<bool> HandleTossingPlayer(AbstractPlayer player) => player.TryTossingCard();

    public Task HandleTossingAllCardsPlayer(AbstractPlayer player) => player.TryTossingAllCard();

    /// <summary>For a taking defender: every other seat, from the one after the defender, may add cards.</summary>
    public async Task HandleTossingAllPlayers()
    {
        var t = GetNextNextPlayerType(MovePlayerType);
        var s = AllPlayers[(int)t];
        while (t != MovePlayerType)
        {
            await s.TryTossingCardAsync();
            t = GetNextPlayerType(t);
            s = AllPlayers[(int)t];
            await Wait(200);
        }
    }

    /// <summary>True when the human only watches (neither attacks nor defends): the loops then slow down.</summary>
    public bool CheckNeedToDelay()
    {
        if (MovePlayerType == PlayerType.LocalPlayer) return false;
        return GetPlayer(GetNextPlayerType(MovePlayerType)) != AllPlayers[0];
    }
}
