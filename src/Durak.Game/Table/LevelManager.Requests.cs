namespace Durak.Game;

// The questions the round loops put to the seats; each names the seat it asks (see Ask).
public sealed partial class LevelManager
{
    public Task<bool> TryThrowCardOnBoard(AbstractPlayer player) => Ask(player, Phase.Attack, player.TryThrowCardOnBoard);

    /// <summary>The defender's answer to one open card; in a throw-in lap the phase says so.</summary>
    public Task<bool> TryBeatCardOnBoard(AbstractPlayer player, Card card, Phase phase = Phase.Defence) =>
        Ask(player, phase, () => player.TryBeatCardAsync(card));

    /// <summary>A seat of the throw-in lap; <paramref name="defenderGaveUp"/>: it adds cards for a taker.</summary>
    public Task<bool> HandleTossingPlayer(AbstractPlayer player, bool defenderGaveUp = false) =>
        Ask(player, Phase.ThrowIn, player.TryTossingCard, defenderGaveUp);

    public Task HandleTossingAllCardsPlayer(AbstractPlayer player) => Ask(player, Phase.AddForTaker, player.TryTossingAllCard);

    /// <summary>
    /// For a taking defender: every other seat, from the one after the defender, may add cards, with a short
    /// pause after each seat that had something it might add.
    /// </summary>
    public async Task HandleTossingAllPlayers()
    {
        var t = GetNextNextPlayerType(MovePlayerType);
        var s = AllPlayers[(int)t];
        while (t != MovePlayerType)
        {
            var mayAdd = MayLayAny(s, Phase.Adding);
            await Ask(s, Phase.Adding, s.TryTossingCardAsync);
            t = GetNextPlayerType(t);
            s = AllPlayers[(int)t];
            if (mayAdd) await Wait(200);
        }
    }

    /// <summary>True when the human only watches (neither attacks nor defends): the loops then slow down.</summary>
    public bool CheckNeedToDelay()
    {
        if (MovePlayerType == PlayerType.LocalPlayer) return false;
        return GetPlayer(GetNextPlayerType(MovePlayerType)) != AllPlayers[0];
    }
}
