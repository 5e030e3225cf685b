namespace Durak.Game;

// Checks that hold at every moment of a game; tests and the simulator run them every frame.
public sealed partial class LevelManager
{
    /// <summary>
    /// Each card of the deck is in exactly one place: the stock, one hand, the board, the discard pile, or in
    /// a seat's carrier on its way to the board. Returns what is wrong, empty when all is well.
    /// </summary>
    public List<string> FindCardProblems()
    {
        var problems = new List<string>();
        var places = new Dictionary<Card, List<string>>();
        void Put(Card card, string place)
        {
            if (!places.TryGetValue(card, out var list)) places[card] = list = [];
            list.Add(place);
        }
        foreach (var card in CardsDeck) Put(card, "stock");
        foreach (var player in AllPlayers)
            foreach (var card in player.AllCards) Put(card, $"hand of {player.PlayerType}");
        foreach (var pair in AllPlayingCards)
        {
            Put(pair.AttackingCard, "board");
            if (pair.BeatingCard is { } b) Put(b, "board");
        }
        if (BeatedCards != null)
            foreach (var child in BeatedCards.Transform.Children)
                if (child.GameObject.GetComponent<Card>() is { } card) Put(card, "discard pile");

        foreach (var card in _allCards)
        {
            if (card.IsDestroyed) { problems.Add($"{card} was destroyed"); continue; }
            places.TryGetValue(card, out var where);
            where ??= [];
            // While the board is taken up, a card sits in the taker's hand before the board is cleared.
            if (IsTakingUp && where.Count == 2 && where.Contains("board") && where.Any(w => w.StartsWith("hand", StringComparison.Ordinal)))
                continue;
            if (where.Count == 0 && NeutralCardParent != null && card.Transform.Parent == NeutralCardParent.Transform)
                continue;
            if (where.Count != 1)
                problems.Add($"{card} is in {(where.Count == 0 ? "no place" : string.Join(" and ", where))}");
        }
        foreach (var card in places.Keys)
            if (!_allCards.Contains(card)) problems.Add($"{card} does not belong to this table");
        if (AllPlayingCards.Count > 6) problems.Add($"the board holds {AllPlayingCards.Count} pairs");
        return problems;
    }
}
