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

    /// <summary>Asks the attacker for a card; with <paramref name="needDelay"/> after half a second, if it has one it may lay.</summary>
    public async Task<bool> TryThrowCardOnBoard(AbstractPlayer abstractPlayer, bool needDelay)
    {
        if (needDelay) await PauseBefore(abstractPlayer, Phase.Attack, 500);
        return await Table.TryThrowCardOnBoard(abstractPlayer);
    }

    public Task<bool> TryBeatCardOnBoard(AbstractPlayer abstractPlayer, Card card, Phase phase = Phase.Defence) =>
        Table.TryBeatCardOnBoard(abstractPlayer, card, phase);

    public Task<bool> HandleTossingPlayer(AbstractPlayer player, bool defenderGaveUp = false) =>
        Table.HandleTossingPlayer(player, defenderGaveUp);

    /// <summary>
    /// The pause before a seat is asked to lay cards: the seat is named at once, and a seat that has no card
    /// it may lay is asked without the pause.
    /// </summary>
    protected async Task PauseBefore(AbstractPlayer seat, Phase phase, int milliseconds, bool defenderGaveUp = false)
    {
        if (!Table.MayLayAny(seat, phase)) return;
        Table.Announce(seat, phase, defenderGaveUp);
        await Wait(milliseconds);
    }

    public Task HandleTossingAllCardsPlayer(AbstractPlayer abstractPlayer) => Table.HandleTossingAllCardsPlayer(abstractPlayer);

    public Task HandleTossingAllPlayers() => Table.HandleTossingAllPlayers();

    public Task ToggleTurn() => Table.ToggleTurn();

    public void TryHandleWin() => Table.TryHandleWin();

    public void HighlightTurnIndicator(AbstractPlayer forwardPlayer, AbstractPlayer defenderPlayer) =>
        Table.HighlightTurnIndicator(forwardPlayer, defenderPlayer);

    /// <summary>The unbeaten attacking cards, in the order they were laid.</summary>
    public List<Card> GetAllPlayingCards() =>
        Table.AllPlayingCards.Where(p => p.BeatingCard == null).Select(p => p.AttackingCard).ToList();

    public bool CheckNeedToDelay() => Table.CheckNeedToDelay();

    /// <summary>Plays the game: the round loop of the variant, to its end.</summary>
    public Task PlayAsync() => RunLoop(PlayRoundsAsync);

    protected abstract Task PlayRoundsAsync();

    /// <summary>
    /// After an attack that ended with everything beaten: from the seat after the defender round to the
    /// attacker, each seat may throw in, and each card is answered when the seat's question ends. A seat goes on
    /// being asked while its cards are beaten (or the defender has given up); the pass ends after a lap in which
    /// nothing was beaten.
    /// With <paramref name="paced"/> (the transfer game) each question between computers waits a second and
    /// every question and defence is logged.
    /// </summary>
    protected async Task HandleTossingPassAsync(bool paced)
    {
        var TossingPlayerType = GetNextNextPlayerType(MovePlayerType);
        var pass = false;
        var changeTossingPlayer = true;
        var beatCardOnBoard = false;
        while (TossingPlayerType != GetNextPlayerType(MovePlayerType))
        {
            if (paced && CheckNeedToDelay()) await PauseBefore(GetPlayer(TossingPlayerType), Phase.ThrowIn, 1000, pass);
            if (paced) Log.Info("HandleTossingPlayer" + TossingPlayerType.ToDisplayedName());
            var before = Table.AllPlayingCards.Count;
            Table.Lap = new ThrowInLap((int)TossingPlayerType, pass, changeTossingPlayer, beatCardOnBoard);
            // Once the defender has given up, the seats add cards for it: the question says so.
            var answered = await HandleTossingPlayer(GetPlayer(TossingPlayerType), pass);
            // The human's throw-in question stays open for any number of cards and the pass button ends it
            // (false): the cards laid meanwhile must still be answered, or the defender would take them unasked.
            List<Card> laidMeanwhile = answered ? [] : [.. Table.AllPlayingCards.Skip(before).Where(p => p.BeatingCard == null).Select(p => p.AttackingCard)];
            if (!answered && (laidMeanwhile.Count == 0 || pass))
            {
                changeTossingPlayer = true;
            }
            else if (pass)
            {
                changeTossingPlayer = false;
                continue;
            }
            else
            {
                List<Card> answers = answered ? [CurrentCard()] : laidMeanwhile;
                foreach (var card in answers)
                {
                    if (paced) Log.Info("TryBeatCardOnBoard" + TossingPlayerType.ToDisplayedName());
                    Table.Lap = new ThrowInLap((int)TossingPlayerType, pass, changeTossingPlayer, beatCardOnBoard)
                    {
                        Answers = answers.Select(Table.PairOf).ToList(),
                        AnswerNext = answers.IndexOf(card),
                    };
                    if (!await TryBeatCardOnBoard(GetNextMovePlayer(), card, Phase.LapDefence))
                    {
                        pass = true;
                        break;
                    }
                    changeTossingPlayer = false;
                    beatCardOnBoard = true;
                }
                if (!pass || !changeTossingPlayer) continue;
            }

            TossingPlayerType = GetNextPlayerType(TossingPlayerType);
            if (TossingPlayerType == GetNextPlayerType(MovePlayerType) && beatCardOnBoard)
            {
                beatCardOnBoard = false;
                TossingPlayerType = GetNextPlayerType(TossingPlayerType);
            }
        }
        // Outside a lap a defence is the attack's own.
        Table.Lap = null;
    }

    /// <summary>The open attacking card the defender answers next; a seat that said it laid one has laid one.</summary>
    protected static Card CurrentCard() =>
        Table.GetCurrentCard() ?? throw new InvalidOperationException("No open attacking card on the board to answer");

    /// <summary>
    /// Runs a round loop to its end. Leaving the table ends it quietly; any other fault is logged with its
    /// stack and the table shows that the game stopped, instead of freezing.
    /// </summary>
    protected static async Task RunLoop(Func<Task> loop)
    {
        var table = Table;
        var token = table.ScreenToken;
        try
        {
            await loop();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (ResumeFailedException)
        {
            // Said in the log already; a new game is on its way.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the round loop");
            if (Component.IsAlive(table)) table.ShowGameStopped();
        }
    }
}
