using Durak.Engine;

namespace Durak.Game;

// The end of every attack and the referee of the game. A seat leaves only when its hand and the stock are
// both empty; the refill runs before the removal check, and the next attack always goes between two seats
// still in the game.
public sealed partial class LevelManager
{
    public async Task ToggleTurn()
    {
        EndQuestions();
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
        if (RulesState().OpenPairs > 0)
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
        // Chosen while the board still lies as it ended.
        var next = (PlayerType)RulesState().ChosenNextAttacker();
        DealBeatedCards();
        PlayerController.Instance?.HidePassButton();
        MovePlayerType = next;
        await FinishAttack(next);
    }

    public async Task TakeTurnNextPlayerIfNotBeated()
    {
        var next = (PlayerType)RulesState().ChosenNextAttacker();
        var defender = GetNextPlayerType(MovePlayerType);
        await ReturnAllCardsToAbstractPlayerAsync(GetPlayer(defender));
        PlayerController.Instance?.HidePassButton();
        MovePlayerType = next;
        await FinishAttack(next);
    }

    // The refill, the seats that leave and the result, then the next attack between seats still playing.
    private async Task FinishAttack(PlayerType chosen)
    {
        HandleMissingCards();
        TryHandleWin();
        var defender = GetNextPlayerTypeOrSelf(chosen);
        if (!GameIsFinished)
            (chosen, defender) = ChooseNextAttack(chosen);
        await AnnounceNextAttack(1, chosen, defender);
    }

    // A finished game names no next attack; the announcement then stops after its pause.
    private PlayerType GetNextPlayerTypeOrSelf(PlayerType seat) => IsInGame(seat) ? GetNextPlayerType(seat) : seat;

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

    /// <summary>Every seat still in the game draws up to six, in the rules' order (seat order from the first seat).</summary>
    public void HandleMissingCards() => Refill(state => state.RefillHands());

    /// <summary>Refills one seat up to six while the stock lasts.</summary>
    public void HandleMissingCardFromAbstractPlayer(AbstractPlayer player) => Refill(state => state.RefillHand((int)player.PlayerType));

    // The rules draw on a snapshot; the table hands the same cards out, one by one.
    private void Refill(Action<GameState> draw)
    {
        // A finished game's seats take no card (AddCard ignores it), so none may leave the stock.
        if (GameIsFinished) return;
        var state = RulesState();
        var draws = new TableChanges();
        state.Observer = draws;
        draw(state);
        state.Observer = null;
        foreach (var (seat, value) in draws.Draws)
        {
            var card = CardOf(value);
            CardsDeck.Remove(card);
            CheckGetLastCardFromDeck();
            AllPlayers[seat].AddCard(card);
            RaiseEvent(new CardDrawn((PlayerType)seat, card));
        }
    }

    /// <summary>Removes the seats the rules count as finished (hand and stock both empty); true when any left.</summary>
    public bool TryRemovePlayer() => RemoveFinishedSeats().Removed;

    private (bool Removed, Outcome Outcome, int Seat) RemoveFinishedSeats()
    {
        var state = RulesState();
        var changes = new TableChanges();
        state.Observer = changes;
        var removed = state.RemoveFinishedSeats();
        state.Observer = null;
        if (changes.Outs.Count > 0) _outOrder.Add(changes.Outs.Select(s => (PlayerType)s).ToList());
        foreach (var seat in changes.Outs)
        {
            var player = AllPlayers[seat];
            var position = AllPlayers.IndexOf(player);
            if (position >= 0 && position < PlayersHiglightedTables.Count)
                PlayersHiglightedTables[position].SetActive(false);
            TupleAllPlayers.RemoveAll(e => e.Player == player);
            RaiseEvent(new SeatOut((PlayerType)seat));
        }
        return (removed, state.Outcome, state.OutcomeSeat);
    }

    public void TryHandleWin()
    {
        // The result is decided once: a transfer that ends the game leaves its round to run out, and that
        // must neither change the result nor empty the seat list under the round.
        if (GameIsFinished) return;
        var (removed, outcome, seat) = RemoveFinishedSeats();
        if (!removed) return;
        switch (outcome)
        {
            case Outcome.Draw:
                Finish("DRAW", text => text, GameResult.Draw, null);
                break;
            case Outcome.Loser:
                var loser = AllPlayers[seat];
                Finish("LOSER", text => text.Replace("$LOSER", loser.DisplayedName), GameResult.Loser, loser.PlayerType);
                break;
            case Outcome.PlayerOut:
                var human = AllPlayers[seat];
                Finish("PLAYER_IS_OUT", text => text.Replace("$PLAYER", human.DisplayedName), GameResult.PlayerOut, human.PlayerType);
                break;
        }
    }

    private void Finish(string term, Func<string, string> fill, GameResult result, PlayerType? seat)
    {
        // A save of a game that was already over: it is removed, not counted again.
        if (IsReplaying) AbandonResume("it had come to its end");
        GameIsFinished = true;
        SaveFile.Delete();
        PlayerController.Instance?.HidePassButton();
        FoolWindow?.SetActive(true);
        if (FoolText != null) FoolText.Value = fill(LocalizationService.T(term));
        if (OutOrderText != null) OutOrderText.Value = OutOrderLine();
        Log.Info($"Game over: {result}{(seat is { } s ? " " + s : "")}");
        RaiseEvent(new GameEnded(result, seat));
    }

    private readonly List<List<PlayerType>> _outOrder = [];

    /// <summary>The seats that went out, in order; seats that went out together share a place.</summary>
    public IReadOnlyList<IReadOnlyList<PlayerType>> OutOrder => _outOrder;

    /// <summary>"Out in this order: 1. You, 2. Bob + Charlie", or nothing when nobody went out.</summary>
    public string OutOrderLine()
    {
        if (_outOrder.Count == 0) return "";
        var places = _outOrder.Select((seats, i) =>
            $"{(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}. {string.Join(" + ", seats.Select(s => s.ToDisplayedName()))}");
        return LocalizationService.T("RESULT_OUT_ORDER").Replace("$LIST", string.Join(", ", places));
    }

    public void HighlightTurnIndicator(AbstractPlayer forwardPlayer, AbstractPlayer defenderPlayer)
    {
        EndQuestions();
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
