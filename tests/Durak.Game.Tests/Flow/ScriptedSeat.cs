using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// A test seat that records every question it is asked and answers from its script, at once. Script entries:
/// card codes to lay or beat with (several, space-separated, for the questions that may lay several), "-" to
/// decline or give up, "+" to say it will beat a whole board, "stop" to leave the table (the game is stopped
/// and the seat declines), "fail" to raise a fault. Codes followed by " -" are laid and then the seat answers
/// false, as the human's throw-in question does when the pass button ends it. After the game has stopped, an
/// empty script declines.
/// </summary>
public sealed class ScriptedSeat : AbstractPlayer
{
    public readonly Queue<string> Script = new();
    public Action<string> Record = _ => { };

    private string Next(string question)
    {
        Record(question);
        if (Script.Count == 0)
        {
            if (Table.GameIsFinished) return "-";
            throw new InvalidOperationException($"{PlayerType} was asked \"{question}\" with nothing left in its script");
        }
        var answer = Script.Dequeue();
        if (answer == "fail") throw new InvalidOperationException($"{PlayerType} fails on purpose");
        if (answer == "stop")
        {
            Table.StopGame();
            return "-";
        }
        return answer;
    }

    private IEnumerable<Card> CardsOf(string answer) =>
        answer is "-" or "+" ? [] : answer.Split(' ').Where(code => code != "-").Select(code => Table.AllDeckCards.Single(c => c.Code == code));

    private bool Lay(string answer)
    {
        var laid = false;
        foreach (var card in CardsOf(answer))
        {
            AllCards.Remove(card);
            TransformHelper.ChangeParent(card.Transform, Table.NeutralCardParent!.Transform);
            Table.ThrowCardOnBoard(card, this);
            laid = true;
        }
        return laid && !answer.EndsWith(" -", StringComparison.Ordinal);
    }

    private void BeatWith(Card attacking, Card beating)
    {
        AllCards.Remove(beating);
        TransformHelper.ChangeParent(beating.Transform, Table.NeutralCardParent!.Transform);
        Table.BeatCardOnBoard(attacking, beating);
    }

    public override void TakeTurn() => Record("attacks");

    public override Task OnTransmitTurn()
    {
        Record("ends attack");
        return Task.CompletedTask;
    }

    public override Task NotificationOnProtection()
    {
        Record("defends");
        return base.NotificationOnProtection();
    }

    public override Task<bool> TryThrowCardOnBoard() => Task.FromResult(Lay(Next("attack")));

    public override Task<bool> TryThrowCardOnBoard(Card card, bool tryBeatCardOnBoard) => Task.FromResult(Lay(card.Code));

    public override Task<bool> TryBeatCardAsync(Card card)
    {
        var beating = CardsOf(Next("beat " + card)).FirstOrDefault();
        if (beating == null) return Task.FromResult(false);
        BeatWith(card, beating);
        return Task.FromResult(true);
    }

    public override Task<bool> TryTossingCard() => Task.FromResult(Lay(Next("throw in")));

    public override Task TryTossingAllCard()
    {
        Lay(Next("add all"));
        return Task.CompletedTask;
    }

    public override Task TryTossingCardAsync()
    {
        Lay(Next("add"));
        return Task.CompletedTask;
    }

    public override Task<bool> CheckCanBeatCards(List<Card> cards) =>
        Task.FromResult(Next("can beat " + string.Join(" ", cards)) == "+");

    public override Task BeatAllCards(List<Card> allCards)
    {
        foreach (var (attacking, beating) in allCards.Zip(CardsOf(Next("beat all " + string.Join(" ", allCards)))))
            BeatWith(attacking, beating);
        return Task.CompletedTask;
    }
}
