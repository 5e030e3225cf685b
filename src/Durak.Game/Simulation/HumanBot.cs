using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Plays the human seat through the pointer, as a person would: when a question is open it drags a legal
/// card onto the table or onto an attacking card, presses the pass button or shows a trump, choosing at random from its
/// own seeded generator. One gesture takes three frames (press, move, release).
/// </summary>
public sealed class HumanBot(HeadlessHost host, Table table, Random random)
{
    private static readonly Vector2 FreeFelt = new(1210, 330);

    private readonly Queue<Action> _gesture = new();
    private bool _passing;

    /// <summary>Chance of pressing the pass button when it is shown and a card could be played too.</summary>
    public double PassChance { get; init; } = 0.2;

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
        if (table.Input is not { } input || table.IsFinished || table.IsDestroyed || input.DraggedCard != null || !input.IsQuestionOpen)
        {
            _passing = false;
            return;
        }
        var game = table.Game;
        // The choice hangs on the question alone, never on when the button appears: the same game then
        // plays the same at every pace.
        if (!_passing)
        {
            // A trump may be shown to pass the attack on (a house rule): the bot waits for its button, then half
            // the time it shows it.
            if (input.ShowTrumpButton is { } show && input.MayThrowIn && MayShowAny(game))
            {
                if (!show.GameObject.ActiveInHierarchy) return;
                if (random.NextDouble() < 0.5)
                {
                    var at = show.Transform.Position;
                    Click(new Vector2(at.X, at.Y));
                    return;
                }
            }
            var options = Options(input, game);
            var mayPass = input.MayBeat || input.MayThrowIn || game.Pairs > 0;
            if (mayPass && (options.Count == 0 || random.NextDouble() < PassChance))
            {
                _passing = true;
            }
            else
            {
                if (options.Count == 0) return;
                var (chosen, target) = options[random.Next(options.Count)];
                if (PointOn(chosen) is not { } grip) return;
                Moves++;
                host.PointerMove(grip);
                host.PointerPress(grip);
                _gesture.Enqueue(() => host.PointerMove((grip + target) / 2));
                _gesture.Enqueue(() => host.PointerMove(target));
                _gesture.Enqueue(() => host.PointerRelease(target));
                return;
            }
        }
        if (input.Pass is not { IsShown: true } pass) return; // it shows a moment later
        _passing = false;
        var p = pass.Button!.Transform.Position;
        Click(new Vector2(p.X, p.Y));
    }

    private bool MayShowAny(GameState game)
    {
        if (game.Defender != TableRound.LocalSeat) return false;
        foreach (var card in game.Hand(TableRound.LocalSeat))
            if (game.MayShow(card)) return true;
        return false;
    }

    private List<(CardView Card, Vector2 Target)> Options(HumanInput input, GameState game)
    {
        var view = table.View!;
        var hand = input.Seat!.Cards;
        var options = new List<(CardView Card, Vector2 Target)>();
        if (input.MayBeat)
        {
            for (var pair = 0; pair < game.Pairs; pair++)
            {
                var attacking = game.AttackCard(pair);
                var at = view.CardOf(attacking).Transform.Position;
                foreach (var card in hand)
                    if (game.WhyNotBeat(TableRound.LocalSeat, card.Value, attacking) == null) options.Add((card, new Vector2(at.X, at.Y)));
            }
        }
        else
        {
            foreach (var card in hand)
                if (game.MayLay(TableRound.LocalSeat, card.Value)) options.Add((card, FreeFelt));
        }
        return options;
    }

    private void Click(Vector2 at)
    {
        Moves++;
        host.PointerMove(at);
        host.PointerPress(at);
        _gesture.Enqueue(() => host.PointerRelease(at));
    }

    /// <summary>A point where the card is the topmost thing under the pointer (hand cards overlap).</summary>
    private Vector2? PointOn(CardView card)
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
