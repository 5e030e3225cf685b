using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The transfer game: until somebody has defended in a round, a defender may pass the attack on with a card
/// of the attack's rank, so that the next seat answers the whole board; a defender answers the whole board
/// at once. The throw-in pass and the take are the classic ones, paced for watching computers.
/// </summary>
public sealed class TransferGame : Game
{
    public override void StartGame() => Table.RoundLoop = PlayAsync();

    protected override async Task PlayRoundsAsync()
    {
        await AllPlayers[(int)GetNextPlayerType(MovePlayerType)].NotificationOnProtection();
        while (!GameIsFinished)
        {
            var skipTossing = false;
            var wasTransfer = false;
            var beatProcess = Table.DefendedThisRound = false;
            var firstMove = true;
            while (true)
            {
                if (!wasTransfer && !await TryThrowCardOnBoard(GetMovePlayer(), needDelay: !firstMove))
                    break;

                firstMove = false;
                wasTransfer = false;
                Table.TransferTossingCard = true;
                if (!beatProcess && await Table.Ask(GetDefencePlayer(), Phase.Transfer, GetDefencePlayer().TryTossingCard))
                {
                    wasTransfer = true;
                    await TransferTurn();
                    Table.TransferTossingCard = false;
                    // A transfer with the last card that leaves one seat playing ends the game; when the seat
                    // that would lay next has left too, there is no round to run out.
                    if (GameIsFinished && !Table.IsInGame(MovePlayerType)) return;
                    continue;
                }

                var allPlayingCards = GetAllPlayingCards();
                var defencePlayer = GetDefencePlayer();
                if (await Table.Ask(defencePlayer, Phase.DefenceAll, () => defencePlayer.CheckCanBeatCards(allPlayingCards)))
                {
                    if (CheckNeedToDelay()) await Wait(500);
                    beatProcess = Table.DefendedThisRound = true;
                    await Table.Ask(defencePlayer, Phase.DefenceAll, () => defencePlayer.BeatAllCards(allPlayingCards));
                    Table.TransferTossingCard = false;
                    continue;
                }

                if (CheckNeedToDelay()) await PauseBefore(GetMovePlayer(), Phase.AddForTaker, 1000);
                await HandleTossingAllCardsPlayer(GetMovePlayer());
                await HandleTossingAllPlayers();
                skipTossing = true;
                Table.TransferTossingCard = false;
                break;
            }
            if (!skipTossing) await HandleTossingPassAsync(paced: true);
            await ToggleTurn();
        }
    }

    /// <summary>The defender has just laid a transfer card: the attack moves on one seat, the board stays.</summary>
    public async Task TransferTurn()
    {
        Table.EndQuestions();
        await AllPlayers[(int)MovePlayerType].OnTransmitTurn();
        await Wait(1000);
        await TransferHandleTurn(MovePlayerType);
    }

    public async Task TransferHandleTurn(PlayerType playerType)
    {
        Log.Info(GetNextPlayerType(playerType) + " has defended successfully and gains a turn");
        await TakeTurnNextPlayerIfTransfer();
    }

    public async Task TakeTurnNextPlayerIfTransfer()
    {
        var nextPlayerType = GetNextPlayerType(MovePlayerType);
        var nextNextPlayerType = GetNextNextPlayerType(MovePlayerType);
        PlayerController.Instance?.HidePassButton();
        MovePlayerType = nextPlayerType;
        TryHandleWin();
        // The seat that transferred may have left with its last card: the seat after it still answers.
        if (!GameIsFinished)
        {
            (nextPlayerType, nextNextPlayerType) = Table.RolesAfterTransfer(nextPlayerType, nextNextPlayerType);
            MovePlayerType = nextPlayerType;
        }
        await HandleTurnIfTransferAsync(1, nextPlayerType, nextNextPlayerType);
    }

    public async Task HandleTurnIfTransferAsync(int second, PlayerType nextPlayerType, PlayerType nextNextPlayerType)
    {
        await Wait(second * 1000);
        if (GameIsFinished) return;
        await AllPlayers[(int)nextNextPlayerType].NotificationOnProtection();
        HighlightTurnIndicator(AllPlayers[(int)nextPlayerType], AllPlayers[(int)nextNextPlayerType]);
        AllPlayers[(int)nextPlayerType].TakeTurn();
    }
}
