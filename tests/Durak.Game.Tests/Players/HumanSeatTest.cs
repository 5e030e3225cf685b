using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>A table without a round loop, on which the test puts the human seat's questions itself.</summary>
public abstract class HumanSeatTest : TableTest
{
    /// <summary>A spot of the table with no card near it.</summary>
    protected static readonly Vector2 Felt = new(900, 255);

    /// <summary>A spot over the human's hand beside the cards.</summary>
    protected static readonly Vector2 BesideHand = new(1000, 95);

    protected Player Human => (Player)Seat(0);
    protected PlayerController Controller => PlayerController.Instance!;
    protected string PassLabel => Controller.textPassButton!.Value;
    protected bool PassShown => Controller.IsPassButtonShown;

    /// <summary>A table of <paramref name="players"/> in a known state, <paramref name="attacker"/> attacking.</summary>
    protected void Open(PlayerType attacker, string[][] hands, int players = 2, bool transfer = false, Suit trump = Suit.Spades, RuleSet? rules = null)
    {
        OpenTable(players, transfer: transfer, rules: rules);
        Table.MovePlayerType = attacker;
        Rig(trump, hands, "AD");
        Human.UpdateCardsDeckLayout(Human.AllCards[0]);
        Controller.HidePassButton();
        Host.StepFor(1.5f);
    }

    protected Vector2 Slot(int index) => new(Table.AllBoardCardPositions[index].Position.X, Table.AllBoardCardPositions[index].Position.Y);

    /// <summary>Lays cards as attacking cards and lets them land on their slots.</summary>
    protected void LayAndSettle(int seat, params string[] codes)
    {
        foreach (var code in codes) Lay(seat, code);
        Host.StepFor(1.5f);
    }

    /// <summary>Puts a question to the human seat on the engine's thread; the task ends when it is answered.</summary>
    protected Task<T> Ask<T>(Func<Player, Task<T>> question)
    {
        Task<T>? asked = null;
        Host.Run(() => asked = question(Human));
        return asked!;
    }

    protected Task Ask(Func<Player, Task> question)
    {
        Task? asked = null;
        Host.Run(() => asked = question(Human));
        return asked!;
    }

    /// <summary>The answer of a question that must have been answered by now.</summary>
    protected static T Answered<T>(Task<T> question)
    {
        Assert.True(question.IsCompleted, "the question is still open");
        return question.GetAwaiter().GetResult();
    }

    /// <summary>Drags a hand card with the pointer and releases it at <paramref name="to"/>.</summary>
    protected void Drop(string code, Vector2 to) => Host.Drag(PositionOf(C(code)), to);

    protected void PressPass() => Host.Click(PositionOf(Controller.PassButton!));

    protected static Vector2 PositionOf(Component component) =>
        new(component.Transform.Position.X, component.Transform.Position.Y);

    protected string HandCodes => Codes(Human.AllCards);

    /// <summary>The hand area's children, left to right.</summary>
    protected string HandOrder => string.Join(" ", Human.CardDeckLayout!.Transform.Children.Select(t => t.GameObject.GetComponent<Card>()!.Code));

    protected int SlideSounds => Host.Sounds.Count(s => s.Clip.StartsWith("Audio/CardSlide/", StringComparison.Ordinal));
}
