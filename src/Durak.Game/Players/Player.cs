using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The human seat. Each question that needs the human raises a question flag on <see cref="PlayerController"/>,
/// resets one of its one-shot sources and waits on it: a dropped card answers true, the pass button false.
/// A question about laying is answered false at once when no card may be laid. Every card the human lays,
/// beats with or shows and every question's end go into the table's <see cref="HumanAnswers"/>; while a
/// resumed game replays them, a question takes its answer from there instead of the human.
/// </summary>
public sealed class Player : AbstractPlayer
{
    private static PlayerController Controller => PlayerController.Instance!;

    // A round that a transfer ended runs out behind the result window: the human is not asked in it.
    private static bool GameOver => Table.GameIsFinished;

    public override void TakeTurn() => PlayerController.Instance?.HidePassButton();

    public override async Task<bool> TryBeatCardAsync(Card card)
    {
        if (GameOver) return false;
        if (Replayed() is { } replayed) return replayed;
        var controller = Controller;
        controller.CanBeatCard = true;
        controller.ResetCardAwaiter();
        // The button was shown when the seat was told it defends; a stray press may have hidden it since.
        controller.OfferPassButton(LocalizationService.T("GIVE_UP"));
        try
        {
            return Answers.End(await controller.ThrowAndBeatCardAwaiter.Task);
        }
        finally
        {
            controller.CanBeatCard = false;
        }
    }

    public override bool TryBeatCard(Card beatedCard, Card beatCard)
    {
        if (!Table.CheckBeatCardOnBoard(beatedCard, beatCard, this)) return false;
        AllCards.Remove(beatCard);
        LeaveHand(beatCard);
        Answers.Beat(beatedCard, beatCard);
        Table.BeatCardOnBoard(beatedCard, beatCard);
        return true;
    }

    public override Task BeatAllCards(List<Card> allCards) => Task.CompletedTask;

    public override Task<bool> TryThrowCardOnBoard(Card card, bool tryBeatCardOnBoard)
    {
        if (!CheckThrowCardOnBoard(card) || !AllCards.Contains(card)) return Task.FromResult(false);
        AllCards.Remove(card);
        LeaveHand(card);
        Answers.Lay(card);
        Table.ThrowCardOnBoard(card, this);
        Controller.ShowPassButton(LocalizationService.T("END_ATTACK"));
        return Task.FromResult(true);
    }

    public override async Task<bool> TryThrowCardOnBoard()
    {
        if (GameOver || !CheckTossingCard()) return false;
        if (Replayed() is { } replayed) return replayed;
        var controller = Controller;
        controller.CanThrowCard = true;
        controller.ResetCardAwaiter();
        // The opening card has no button; once cards lie on the board the button ends the attack.
        if (Table.AllPlayingCards.Count > 0) controller.OfferPassButton(LocalizationService.T("END_ATTACK"));
        try
        {
            return Answers.End(await controller.ThrowAndBeatCardAwaiter.Task);
        }
        finally
        {
            controller.CanThrowCard = false;
        }
    }

    public override void AddCard(Card playerCard)
    {
        base.AddCard(playerCard);
        playerCard.IsFront = true;
        playerCard.IsBlockDrag = false;
        playerCard.UpdateView();
        UpdateCardsDeckLayout(playerCard);
    }

    public override async Task<bool> CheckCanBeatCards(List<Card> cards)
    {
        if (GameOver) return false;
        if (Replayed() is { } replayed) return replayed;
        var controller = Controller;
        controller.ShowPassButton(LocalizationService.T("GIVE_UP"));
        controller.CanBeatCard = true;
        controller.ResetAllCardsIsBeatAwaiter();
        try
        {
            return Answers.End(await controller.AllCardsIsBeatAwaiter.Task);
        }
        finally
        {
            controller.CanBeatCard = false;
        }
    }

    public override async Task NotificationOnProtection()
    {
        await base.NotificationOnProtection();
        if (Table.MovePlayerType != PlayerType.LocalPlayer)
            PlayerController.Instance?.ShowPassButton(LocalizationService.T("GIVE_UP"));
    }

    public override void BeforeTakeTurn() { }

    /// <summary>
    /// Cards for a taker from a seat that is not the attacker. Where a laid card answers the question (the
    /// transfer variant keeps its transfer flag up during a take), it is asked again, so that the human may
    /// add as many cards as a computer seat may.
    /// </summary>
    public override async Task TryTossingCardAsync()
    {
        while (await TryTossingCard()) { }
    }

    public override async Task<bool> TryTossingCard()
    {
        var defendMySelf = Table.GetNextMovePlayer() == this;
        // The defender may also be able to pass the attack on by showing a trump (a house rule).
        var canLay = CheckTossingCard() || (defendMySelf && Table.TransferTossingCard && Table.ShowableTrump(this) != null);
        if (GameOver || !canLay || Table.GetMovePlayer() == this) return false;
        if (Replayed() is { } replayed) return replayed;
        var controller = Controller;
        controller.ShowPassButton(LocalizationService.T(defendMySelf ? "DONT_TRANSFER" : "DONT_ATTACK"));
        controller.CanTossingCard = true;
        controller.ResetTosingAwaiter();
        bool result;
        try
        {
            result = Answers.End(await controller.TossingAwaiter.Task);
        }
        catch
        {
            controller.CanTossingCard = false;
            throw;
        }
        if (defendMySelf && controller.textPassButton != null)
            controller.textPassButton.Value = LocalizationService.T("PASS");
        controller.CanTossingCard = false;
        return result;
    }

    /// <summary>Shows a trump to pass the attack on, if the table takes it now; it stays in the hand.</summary>
    public bool TryShowTrump(Card card)
    {
        if (!Table.CheckShowTrump(card, this)) return false;
        Answers.Show(card);
        Table.ShowTrump(card, this);
        return true;
    }

    private static HumanAnswers Answers => Table.Answers;

    /// <summary>
    /// While a resumed game replays: the cards this question laid, beat with or showed, then how it ended.
    /// Null when the saved answers run out, here or before: the question is then the human's, from where it
    /// stands. An answer that does not fit the table means the save is not this game's.
    /// </summary>
    private bool? Replayed()
    {
        var table = Table;
        if (!table.IsReplaying) return null;
        while (Answers.TryNext(out var answer))
        {
            var parts = answer.Split(' ');
            var fits = parts switch
            {
                ["yes"] => true,
                ["no"] => true,
                ["lay", var code] when CardIn(code) is { } card => TryThrowCardOnBoard(card, true).Result,
                ["beat", var on, var code] when CardIn(on) is { } attacking && CardIn(code) is { } card => TryBeatCard(attacking, card),
                ["show", var code] when CardIn(code) is { } card => TryShowTrump(card),
                _ => false,
            };
            if (!fits) table.AbandonResume($"the answer \"{answer}\" does not fit the table");
            if (parts is ["yes"] or ["no"]) return Answers.End(parts[0] == "yes");
        }
        table.EndReplay();
        return null;
    }

    private static Card? CardIn(string code) =>
        Durak.Rules.Card.TryParse(code, out var value) ? Table.FindCard(value) : null;

    /// <summary>The attacker's cards for a taker: asked again after each laid card that answered it.</summary>
    public override async Task TryTossingAllCard()
    {
        while (await TryTossingOneForTaker()) { }
    }

    private async Task<bool> TryTossingOneForTaker()
    {
        if (GameOver || !CheckTossingCard()) return false;
        if (Replayed() is { } replayed) return replayed;
        var controller = Controller;
        controller.ShowPassButton(LocalizationService.T("END_ATTACK"));
        controller.CanTossingCard = true;
        controller.ResetTosingAwaiter();
        bool laid;
        try
        {
            laid = Answers.End(await controller.TossingAwaiter.Task);
        }
        catch
        {
            controller.CanTossingCard = false;
            throw;
        }
        controller.CanTossingCard = false;
        return laid;
    }

    /// <summary>May the human lay any card now (a transfer when it defends)?</summary>
    public bool CheckTossingCard() => AllCards.Any(CheckThrowCardOnBoard);

    /// <summary>Spaces the hand so that all its cards fit its area, overlapping once they must.</summary>
    public void UpdateCardsDeckLayout(Card card)
    {
        if (CardDeckLayout is not { } hand || hand.GetComponent<HorizontalLayout>() is not { } layout) return;
        var room = hand.Transform.Width;
        var count = hand.Transform.ChildCount;
        var width = card.Transform.Width;
        layout.Spacing = count > 1 && width * count > room ? (room - width * count) / (count - 1) : 0;
    }

    // A card laid without a drag still sits in the hand area, where the layout would hold it.
    private void LeaveHand(Card card)
    {
        if (CardDeckLayout == null || card.Transform.Parent != CardDeckLayout.Transform) return;
        if (Table.NeutralCardParent is not { } neutral) return;
        TransformHelper.ChangeParent(card.Transform, neutral.Transform);
        UpdateCardsDeckLayout(card);
    }
}
