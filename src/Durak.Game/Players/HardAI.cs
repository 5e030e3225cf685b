namespace Durak.Game;

/// <summary>The computer seat: its hand face down (face up in developer mode). (Its play comes with the round flow.)</summary>
public sealed class HardAI : AbstractPlayer
{
    public override void AddCard(Card playerCard)
    {
        base.AddCard(playerCard);
        playerCard.IsBlockDrag = true;
        playerCard.IsFront = DeveloperManager.Instance?.developerMode ?? false;
        playerCard.UpdateView();
    }

    public override Task BeatAllCards(List<Card> allCards) => Task.CompletedTask;
    public override Task<bool> TryThrowCardOnBoard(Card card, bool tryBeatCardOnBoard) => Task.FromResult(false);
    public override Task<bool> TryThrowCardOnBoard() => Task.FromResult(false);
    public override Task<bool> CheckCanBeatCards(List<Card> cards) => Task.FromResult(false);
    public override Task TryTossingCardAsync() => Task.CompletedTask;
    public override Task<bool> TryTossingCard() => Task.FromResult(false);
    public override Task TryTossingAllCard() => Task.CompletedTask;
}
