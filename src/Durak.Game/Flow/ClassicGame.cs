namespace Durak.Game;

/// <summary>
/// The classic (throw-in) game: the attacker lays cards one by one and the defender answers each; after an
/// ended attack the others may throw in; a defender who gives up takes everything the others add.
/// </summary>
public sealed class ClassicGame : Game
{
    public override void StartGame() => Table.RoundLoop = PlayAsync();

    protected override async Task PlayRoundsAsync()
    {
        await AllPlayers[(int)GetNextPlayerType(MovePlayerType)].NotificationOnProtection();
        while (!GameIsFinished)
        {
            var skipTossing = false;
            while (await TryThrowCardOnBoard(GetMovePlayer(), needDelay: false))
            {
                if (await TryBeatCardOnBoard(GetNextMovePlayer(), CurrentCard()))
                {
                    if (CheckNeedToDelay()) await PauseBefore(GetMovePlayer(), Phase.Attack, 500);
                    continue;
                }
                if (CheckNeedToDelay()) await PauseBefore(GetMovePlayer(), Phase.AddForTaker, 1000);
                await HandleTossingAllCardsPlayer(GetMovePlayer());
                await HandleTossingAllPlayers();
                skipTossing = true;
                break;
            }
            if (!skipTossing) await HandleTossingPassAsync(paced: false);
            await ToggleTurn();
        }
    }
}
