namespace Durak.Game;

/// <summary>The human seat: its hand face up and draggable. (Its answers come with the input controller.)</summary>
public sealed class Player : AbstractPlayer
{
    public override void AddCard(Card playerCard)
    {
        base.AddCard(playerCard);
        playerCard.IsFront = true;
        playerCard.IsBlockDrag = false;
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
