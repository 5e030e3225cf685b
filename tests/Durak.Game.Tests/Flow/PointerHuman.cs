using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// Plays the human seat through pointer events, as a person would: while a question flag of the controller
/// is up, it drags a hand card that may answer it onto the table (or onto an open attacking card it beats),
/// or presses the pass button when it is shown, choosing among these at random. Unlike the simulator's bot it
/// goes on answering after the result is shown, for the round that a transfer ended runs out first.
/// </summary>
public sealed class PointerHuman(HeadlessHost host, Random random)
{
    public int Drops { get; private set; }
    public int Passes { get; private set; }

    private static PlayerController Controller => PlayerController.Instance!;

    /// <summary>Makes one move if a question is open and a move is possible now; false when it must wait.</summary>
    public bool TryMove()
    {
        if (PlayerController.Instance is not { IsDestroyed: false } controller || controller.DraggedCard != null || !controller.IsQuestionOpen)
            return false;
        var table = LevelManager.Instance!;
        var human = (Player)table.AllPlayers[0];
        var moves = new List<Action>();
        foreach (var card in human.AllCards.Where(controller.IsPlayable))
        {
            if (controller.CanBeatCard)
            {
                foreach (var pair in table.AllPlayingCards)
                {
                    // A card still gliding to its slot is not where the pointer would find it.
                    if (pair.BeatingCard == null && human.CheckCanBeatCard(pair.AttackingCard, card) && HasLanded(pair.AttackingCard))
                        moves.Add(() => DragTo(card, At(pair.AttackingCard)));
                }
            }
            else
            {
                moves.Add(() => DragTo(card, At(controller.PlayingZone!)));
            }
        }
        if (controller.IsPassButtonShown) moves.Add(PressPass);
        if (moves.Count == 0) return false;
        moves[random.Next(moves.Count)]();
        return true;
    }

    private void DragTo(Card card, Vector2 to)
    {
        var from = GrabPoint(card);
        host.PointerMove(from);
        host.PointerPress(from);
        host.Step();
        Assert.True(Controller.DraggedCard == card, $"pressing at {from} did not pick up {card}");
        host.PointerMove((from + to) / 2);
        host.Step();
        host.PointerMove(to);
        host.Step();
        host.PointerRelease(to);
        host.Step();
        Drops++;
    }

    private void PressPass()
    {
        host.Click(At(Controller.PassButton!));
        Passes++;
    }

    /// <summary>A point of the card that no later card of the hand covers: hand cards overlap once crowded.</summary>
    private static Vector2 GrabPoint(Card card)
    {
        var hand = card.Transform.Parent!;
        var index = card.Transform.GetSiblingIndex();
        var here = At(card);
        if (index + 1 >= hand.ChildCount) return here;
        var next = hand.GetChild(index + 1).Position.X;
        return new Vector2((here.X + next) / 2 - card.Transform.Width / 2, here.Y);
    }

    private static bool HasLanded(Card card) => card.TargetPosition == Vector3.Zero || card.Transform.Position == card.TargetPosition;

    private static Vector2 At(Component component) => new(component.Transform.Position.X, component.Transform.Position.Y);

    private static Vector2 At(GameObject gameObject) => new(gameObject.Transform.Position.X, gameObject.Transform.Position.Y);
}
