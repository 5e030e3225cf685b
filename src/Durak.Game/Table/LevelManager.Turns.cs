using Durak.Engine;

namespace Durak.Game;

// The end of every attack and the referee of the game. A seat leaves only when its hand and the stock are
// both empty; the refill runs before the removal check, and the next attack always goes between two seats
// still in the game.
public sealed partial class LevelManager
{
    private const int HandSize = 6;

    public async Task ToggleTurn()
    {
        await GetMovePlayer().OnTransmitTurn();
        var controller = PlayerController.Instance;
        if (controller is { PassButtonPushed: true })
        {
            controller.PassButtonPushed = false;
            await Wait(100);
        }
        else
        {
            await Wait(1000);
        }
        await HandleToggleTurn(MovePlayerType);
    }

    public async Task HandleToggleTurn(PlayerType playerType)
    {
        var defenderName = GetNextPlayerType(playerType).ToString();
        if (AllPlayingCards.Any(p => p.BeatingCard == null))
        {
            Log.Info(defenderName + " gives up");
            await TakeTurnNextPlayerIfNotBeated();
        }
        else
        {
            Log.Info(defenderName + " defends successfully");
            await TakeTurnNextPlayerIfBeated();
        }
    }

    public async Task TakeTurnNextPlayerIfBeated()
    {
        var defender = GetNextPlayerType(MovePlayerType);
        if (GetPlayer(defender).AllCards.Count == 0 && CardsDeck.Count == 0)
            MovePlayerType = defender;
        var nextPlayerType = GetNextPlayerType(MovePlayerType);
        var nextNextPlayerType = GetNextPlayerType(nextPlayerType);
        DealBeatedCards();
        PlayerController.Instance?.HidePassButton();
        MovePlayerType = nextPlayerType;
        HandleMissingCards();
        TryHandleWin();
        if (!GameIsFinished)
            (nextPlayerType, nextNextPlayerType) = ChooseNextAttack(nextPlayerType);
        await HandleTurnIfBeatedAsync(1, nextPlayerType, nextNextPlayerType);
    }

    public async Task TakeTurnNextPlayerIfNotBeated()
    {
        var defender = GetNextPlayerType(MovePlayerType);
        var attacker = GetNextPlayerType(defender);
        if (GetPlayer(attacker).AllCards.Count == 0 && CardsDeck.Count == 0)
            attacker = GetNextPlayerType(attacker);
        var newDefender = GetNextPlayerType(attacker);
        await ReturnAllCardsToAbstractPlayerAsync(GetPlayer(defender));
        PlayerController.Instance?.HidePassButton();
        MovePlayerType = attacker;
        HandleMissingCards();
        TryHandleWin();
        if (!GameIsFinished)
            (attacker, newDefender) = ChooseNextAttack(attacker);
        await HandleTurnIfNotBeatedAsync(1, attacker, newDefender);
    }

    /// <summary>Makes the chosen attacker (or the seat after it, if it has left) the attacker of the next attack.</summary>
    private (PlayerType Attacker, PlayerType Defender) ChooseNextAttack(PlayerType chosen)
    {
        var roles = ResolveRoles(chosen);
        MovePlayerType = roles.Attacker;
        return roles;
    }

    public Task HandleTurnIfBeatedAsync(int second, PlayerType nextPlayerType, PlayerType nextNextPlayerType) =>
        AnnounceNextAttack(second, nextPlayerType, nextNextPlayerType);

    public Task HandleTurnIfNotBeatedAsync(int second, PlayerType nextNextPlayerType, PlayerType nextNextNextPlayerType) =>
        AnnounceNextAttack(second, nextNextPlayerType, nextNextNextPlayerType);

    private async Task AnnounceNextAttack(int second, PlayerType attacker, PlayerType defender)
    {
        await Wait(second * 1000);
        if (GameIsFinished) return;
        await GetPlayer(defender).NotificationOnProtection();
        HighlightTurnIndicator(GetPlayer(attacker), GetPlayer(defender));
        GetPlayer(attacker).TakeTurn();
    }

    /// <summary>Every seat still in the game draws up to six, in seat order from the first seat.</summary>
    public void HandleMissingCards()
    {
        foreach (var entry in TupleAllPlayers.ToList())
            HandleMissingCardFromAbstractPlayer(entry.Player);
    }

    public void HandleMissingCardFromAbstractPlayer(AbstractPlayer player)
    {
        // A finished game's seats take no card (AddCard ignores it), so none may leave the stock.
        if (GameIsFinished) return;
        if (player.AllCards.Count > HandSize - 1) return;
        var missing = HandSize - player.AllCards.Count;
        for (var i = 0; i < missing; i++)
        {
            if (!CheckGetLastCardFromDeck()) return;
            var card = GetLastCardFromDeck();
            player.AddCard(card);
            RaiseEvent(new CardDrawn(player.PlayerType, card));
        }
    }

    /// <summary>Removes the seats whose hand is empty once the stock is empty too; true when any left.</summary>
    public bool TryRemovePlayer()
    {
        if (CardsDeck.Count > 0) return false;
        var removed = false;
        for (var i = 0; i < TupleAllPlayers.Count;)
        {
            var entry = TupleAllPlayers[i];
            if (entry.Player.AllCards.Count != 0)
            {
                i++;
                continue;
            }
            var position = AllPlayers.IndexOf(entry.Player);
            if (position >= 0 && position < PlayersHiglightedTables.Count)
                PlayersHiglightedTables[position].SetActive(false);
            TupleAllPlayers.RemoveAt(i);
            removed = true;
            RaiseEvent(new SeatOut(entry.PlayerType));
        }
        return removed;
    }

    public void TryHandleWin()
    {
        // The result is decided once: a transfer that ends the game leaves its round to run out, and that
        // must neither change the result nor empty the seat list under the round.
        if (GameIsFinished) return;
        if (!TryRemovePlayer()) return;
        if (TupleAllPlayers.Count == 0)
        {
            Finish("DRAW", text => text, GameResult.Draw, null);
        }
        else if (TupleAllPlayers.Count == 1)
        {
            var loser = TupleAllPlayers[0].Player;
            Finish("LOSER", text => text.Replace("$LOSER", loser.DisplayedName), GameResult.Loser, loser.PlayerType);
        }
        else if (AllPlayers[0].AllCards.Count == 0 && !IsInGame(PlayerType.LocalPlayer))
        {
            var human = AllPlayers[0];
            Finish("PLAYER_IS_OUT", text => text.Replace("$PLAYER", human.DisplayedName), GameResult.PlayerOut, human.PlayerType);
        }
    }

    private void Finish(string term, Func<string, string> fill, GameResult result, PlayerType? seat)
    {
        GameIsFinished = true;
        PlayerController.Instance?.HidePassButton();
        FoolWindow?.SetActive(true);
        if (FoolText != null) FoolText.Value = fill(LocalizationService.T(term));
        Log.Info($"Game over: {result}{(seat is { } s ? " " + s : "")}");
        RaiseEvent(new GameEnded(result, seat));
    }

    public void HighlightTurnIndicator(AbstractPlayer forwardPlayer, AbstractPlayer defenderPlayer)
    {
        foreach (var player in AllPlayers) player.HideTurnIndicator();
        forwardPlayer.ShowForwardIndicator();
        defenderPlayer.ShowDefenderIndicator();
        RaiseEvent(new RolesShown(forwardPlayer.PlayerType, defenderPlayer.PlayerType));
    }

    /// <summary>No caller in the game: tells the defender, waits, then ends the attack.</summary>
    public async Task NotificationOnPass(bool enableDelay)
    {
        GetNextMovePlayer().BeforeTakeTurn();
        await Wait(enableDelay ? 2000 : 0);
        await ToggleTurn();
    }
}
