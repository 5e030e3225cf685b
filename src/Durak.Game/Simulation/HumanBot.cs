using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Plays the human seat through the pointer, as a person would: when a question is open it drags a legal
/// card onto the table or onto an attacking card, presses the pass button or shows a trump, choosing at random from its
/// own seeded generator. One gesture takes three frames (press, move, release).
/// </summary>
public sealed class HumanBot(HeadlessHost host, Random random)
{
    private static readonly Vector2 FreeFelt = new(1210, 330);

    private readonly Queue<Action> _gesture = new();

    /// <summary>Chance of pressing the pass button when it is shown and a card could be played too.</summary>
    public double PassChance { get; init; } = 0.2;

    /// <summary>
    /// Passes whenever the question allows it, not only once its button shows (it shows a second late while a
    /// computer attacks): its choices then follow from the game alone, whatever the time.
    /// </summary>
    public bool PassesWithoutButton { get; init; }

    public int Moves { get; private set; }

    /// <summary>True while a gesture is under way: the caller should then step a single short frame.</summary>
    public bool Busy => _gesture.Count > 0;

    /// <summary>Injects the next pointer event of the current gesture, or starts one if a question is open.</summary>
    public void Act()
    {
        if (_gesture.TryDequeue(out var next))
        {
            next();
            return;
        }
        var controller = PlayerController.Instance;
        var table = LevelManager.Instance;
        if (controller == null || table == null || table.GameIsFinished || controller.DraggedCard != null) return;
        if (!controller.CanBeatCard && !controller.CanThrowCard && !controller.CanTossingCard) return;
        var human = table.AllPlayers[0];
        var options = new List<(Card Card, Vector2 Target)>();
        if (controller.CanBeatCard)
        {
            var beatable = human.AllCards.ToDictionary(card => card, card => table.OpenCardsBeatenBy(card, human).ToList());
            foreach (var pair in table.AllPlayingCards)
            {
                var at = pair.AttackingCard.Transform.Position;
                foreach (var card in human.AllCards)
                    if (beatable[card].Contains(pair.AttackingCard)) options.Add((card, new Vector2(at.X, at.Y)));
            }
        }
        else
        {
            foreach (var card in human.AllCards)
                if (human.CheckThrowCardOnBoard(card)) options.Add((card, FreeFelt));
        }
        // A trump may be shown to pass the attack on (a house rule): the bot waits for its button, then half
        // the time it shows it.
        if (controller.ShowTrumpButton is { } show && controller.CanTossingCard && table.ShowableTrump(table.AllPlayers[0]) != null)
        {
            if (!show.GameObject.ActiveInHierarchy) return;
            if (random.NextDouble() < 0.5)
            {
                var at = show.Transform.Position;
                Click(new Vector2(at.X, at.Y));
                return;
            }
        }
        // The opening card of an attack has no pass.
        var canPass = PassesWithoutButton ? !(controller.CanThrowCard && table.AllPlayingCards.Count == 0) : controller.IsPassButtonShown;
        if (canPass && (options.Count == 0 || random.NextDouble() < PassChance))
        {
            if (PassesWithoutButton)
            {
                Moves++;
                controller.ClickOnPass();
                return;
            }
            var p = controller.PassButton!.Transform.Position;
            Click(new Vector2(p.X, p.Y));
            return;
        }
        if (options.Count == 0) return; // the pass button shows a moment later
        var (chosen, target) = options[random.Next(options.Count)];
        if (PointOn(chosen) is not { } grip) return;
        Moves++;
        host.PointerMove(grip);
        host.PointerPress(grip);
        _gesture.Enqueue(() => host.PointerMove((grip + target) / 2));
        _gesture.Enqueue(() => host.PointerMove(target));
        _gesture.Enqueue(() => host.PointerRelease(target));
    }

    private void Click(Vector2 at)
    {
        Moves++;
        host.PointerMove(at);
        host.PointerPress(at);
        _gesture.Enqueue(() => host.PointerRelease(at));
    }

    /// <summary>A point where the card is the topmost thing under the pointer (hand cards overlap).</summary>
    private Vector2? PointOn(Card card)
    {
        var rect = card.Transform;
        var c = rect.Position;
        var half = rect.Size * rect.LossyScale / 2;
        for (var fx = -0.8f; fx <= 0.8f; fx += 0.2f)
        {
            var point = new Vector2(c.X + half.X * fx, c.Y);
            if (host.Runtime.Renderer.HitTest(point) == card.GameObject) return point;
        }
        return null;
    }
}
