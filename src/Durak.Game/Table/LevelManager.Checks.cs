namespace Durak.Game;

// Checks that hold at every moment of a game; tests and the simulator run them every frame.
public sealed partial class LevelManager
{
    private Dictionary<Card, int>? _cardIndex;
    private int[] _placeCount = [];
    private int[] _handCount = [];
    private bool[] _onBoard = [];

    /// <summary>
    /// Each card of the deck is in exactly one place: the stock, one hand, the board, the discard pile, or in
    /// a seat's carrier on its way to the board. Returns what is wrong, empty when all is well.
    /// </summary>
    public List<string> FindCardProblems()
    {
        if (_cardIndex == null)
        {
            _cardIndex = new Dictionary<Card, int>(_allCards.Count);
            for (var i = 0; i < _allCards.Count; i++) _cardIndex[_allCards[i]] = i;
            _placeCount = new int[_allCards.Count];
            _handCount = new int[_allCards.Count];
            _onBoard = new bool[_allCards.Count];
        }
        Array.Clear(_placeCount);
        Array.Clear(_handCount);
        Array.Clear(_onBoard);
        List<string>? problems = null;
        void Problem(string text) => (problems ??= []).Add(text);
        bool Count(Card card)
        {
            if (!_cardIndex.TryGetValue(card, out var i))
            {
                Problem($"{card} does not belong to this table");
                return false;
            }
            _placeCount[i]++;
            return true;
        }

        foreach (var card in CardsDeck) Count(card);
        foreach (var player in AllPlayers)
            foreach (var card in player.AllCards)
                if (Count(card)) _handCount[_cardIndex[card]]++;
        foreach (var pair in AllPlayingCards)
        {
            if (Count(pair.AttackingCard)) _onBoard[_cardIndex[pair.AttackingCard]] = true;
            if (pair.BeatingCard is { } b && Count(b)) _onBoard[_cardIndex[b]] = true;
        }
        if (BeatedCards != null)
            foreach (var child in BeatedCards.Transform.Children)
                if (child.GameObject.GetComponent<Card>() is { } card) Count(card);

        for (var i = 0; i < _allCards.Count; i++)
        {
            var card = _allCards[i];
            if (card.IsDestroyed) { Problem($"{card} was destroyed"); continue; }
            var count = _placeCount[i];
            if (count == 1) continue;
            // While the board is taken up, a card sits in the taker's hand before the board is cleared.
            if (count == 2 && IsTakingUp && _onBoard[i] && _handCount[i] == 1) continue;
            if (count == 0 && NeutralCardParent != null && card.Transform.Parent == NeutralCardParent.Transform) continue;
            Problem(count == 0 ? $"{card} is in no place" : $"{card} is in {count} places");
        }
        if (AllPlayingCards.Count > 6) Problem($"the board holds {AllPlayingCards.Count} pairs");
        return problems ?? NoProblems;
    }

    private static readonly List<string> NoProblems = [];
}
