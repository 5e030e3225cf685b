using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// Spades are trump in the hand-made positions.
public sealed class HeuristicTests
{
    /// <summary>
    /// A position with <paramref name="stock"/> cards left in the stock (the trump card among them) and every
    /// other card not in a hand or on the board discarded; seat 0 is asked.
    /// </summary>
    private static GameState Position(string[] hands, string board, int stock, Phase phase, int attacker = 0, bool transfer = false, int? question = null)
    {
        var used = (string.Join(' ', hands) + " " + board.Replace('/', ' ')).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var rest = new RuleSet().NewDeck().Select(c => c.Code).Except(used).ToList();
        // The stock's bottom card is a spade, as the turned card would be.
        var bottom = rest.Where(c => c.EndsWith('S')).Take(stock > 0 ? 1 : 0).ToList();
        var top = rest.Except(bottom).Take(Math.Max(0, stock - 1));
        var inStock = bottom.Concat(top).ToList();
        return At(hands, board, stock: string.Join(' ', inStock), attacker: attacker, transfer: transfer, phase: phase,
            discard: string.Join(' ', rest.Except(inStock)), watched: -1, question: question);
    }

    public static TheoryData<string[], string, int, Phase, int, bool, string> Choices() => new()
    {
        // Two sevens open before a lone six: the attack can go on with the second.
        { ["6H 7D 9C 7C AS", "6C 6D 8H 9H 10H JH"], "", 20, Phase.Attack, 0, false, "lay 7D" },
        // Only trumps: the lowest.
        { ["9S 7S", "6C 6D 8H 9H 10H JH"], "", 20, Phase.Attack, 0, false, "lay 7S" },
        // The stock gone, nobody holds a card to beat the ace of hearts.
        { ["6D AH", "7D 8D"], "", 0, Phase.Attack, 0, false, "lay AH" },
        // Early on a high trump is spared: one cheap card is taken instead...
        { ["QS 9H 10D", "6C 6D 8H 9H 10H JH"], "7C", 20, Phase.Defence, 1, false, "take" },
        // ...but a low trump is spent,
        { ["7S 9H 10D", "6C 6D 8H 9H 10H JH"], "7C", 20, Phase.Defence, 1, false, "beat pair 0 with 7S" },
        // and with little stock left the high one too.
        { ["QS 9H 10D", "6C 6D 8H 9H 10H JH"], "7C", 4, Phase.Defence, 1, false, "beat pair 0 with QS" },
        // A plain beater before a trump, the cheapest first.
        { ["QC 8C 6S", "6D 8H 9H 10H JH"], "7C", 20, Phase.Defence, 1, false, "beat pair 0 with 8C" },
        // The whole board: the king of hearts cannot be beaten, so nothing is.
        { ["7H 8D 9D", "6C 6D 8H 9H 10H JH"], "6H KH", 4, Phase.DefenceAll, 1, true, "take" },
        // The whole board: the ace of hearts goes on the king, the ten on the seven.
        { ["10H AH 6C", "6D 8H 9H 10C JC"], "7H KH", 4, Phase.DefenceAll, 1, true, "beat pair 0 with 10H" },
        // A transfer with a plain card, not the trump of its rank while the stock lasts.
        { ["7S 7D 9C", "6C 6D 8H 9H 10H JH", "6H 8D 9D 10D JD QD"], "7H", 20, Phase.Transfer, 2, true, "transfer 7D" },
        { ["7S 9C", "6C 6D 8H 9H 10H JH", "6H 8D 9D 10D JD QD"], "7H", 20, Phase.Transfer, 2, true, "pass" },
        // Every plain card that fits goes on an attack, the cheapest first; trumps not while the stock lasts.
        { ["7S KH 7D", "6C 6D 8H 9H 10H JH"], "7C/9C", 20, Phase.Attack, 0, false, "lay 7D" },
        { ["7S KH", "6C 6D 8H 9H 10H JH"], "7C/9C", 20, Phase.Attack, 0, false, "pass" },
        { ["7S KH", "6C 6D 8H 9H 10H JH"], "7C/9C", 0, Phase.Attack, 0, false, "lay 7S" },
        // A taker gets plain cards only.
        { ["7S 7D", "6C 6D 8H 9H 10H JH"], "7C", 0, Phase.AddForTaker, 0, false, "lay 7D" },
        { ["7S KH", "6C 6D 8H 9H 10H JH"], "7C", 0, Phase.AddForTaker, 0, false, "pass" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_heuristic_answers_as_its_rules_say(string[] hands, string board, int stock, Phase phase, int attacker, bool transfer, string expected)
    {
        var game = Position(hands, board, stock, phase, attacker, transfer, question: 0);
        var move = HeuristicPolicy.Instance.Choose(new SeatView(game, 0));
        Assert.True(game.IsLegal(move), $"{move} is not legal");
        Assert.Equal(expected, move.ToString());
    }

    [Theory]
    // A queen of trumps: the heuristic spares it while half the stock is left, the sparing one while a third is.
    [InlineData("QS 9H 10D", 20, "take", "take")]
    [InlineData("QS 9H 10D", 10, "beat pair 0 with QS", "take")]
    [InlineData("QS 9H 10D", 4, "beat pair 0 with QS", "beat pair 0 with QS")]
    // A nine of trumps is spared by the sparing one only, a seven by neither.
    [InlineData("9S 9H 10D", 20, "beat pair 0 with 9S", "take")]
    [InlineData("7S 9H 10D", 20, "beat pair 0 with 7S", "beat pair 0 with 7S")]
    // However large its hand.
    [InlineData("QS 9H 10D 6H 8H JD QD KD AD", 20, "beat pair 0 with QS", "take")]
    public void The_sparing_heuristic_keeps_its_trumps_longer(string hand, int stock, string usual, string sparing)
    {
        var game = Position([hand, "6C 6D 8C 9C 10C JC"], "7C", stock, Phase.Defence, attacker: 1, question: 0);
        Assert.Equal(usual, HeuristicPolicy.Instance.Choose(new SeatView(game, 0)).ToString());
        Assert.Equal(sparing, HeuristicPolicy.Sparing.Choose(new SeatView(game, 0)).ToString());
    }

    [Fact]
    public void A_whole_board_once_begun_is_given_up_by_passing_not_by_a_take_the_table_would_refuse()
    {
        // The six of hearts is beaten already; nothing beats the king of hearts.
        var game = Position(["7H 8D 9D", "6C 6D 9H 10H JH QH"], "6H/8H KH", 4, Phase.DefenceAll, attacker: 1, transfer: true, question: 0);
        Assert.Equal(Move.Take, HeuristicPolicy.Instance.Choose(new SeatView(game, 0)));
        var begun = GameState.FromPosition(new Position
        {
            Rules = game.Rules, Trump = game.Trump, TrumpCard = game.TrumpCard, WatchedSeat = -1,
            Hands = [game.Hand(0).ToArray(), game.Hand(1).ToArray()], Stock = game.Stock.ToArray(), Discard = game.Discard.ToArray(),
            Board = [(Card.Parse("6H"), Card.Parse("8H")), (Card.Parse("KH"), Card.None)],
            Attacker = 1, Phase = Phase.DefenceAll, QuestionSeat = 0, BeatsInQuestion = 1,
        });
        Assert.Equal(Move.Pass, HeuristicPolicy.Instance.Choose(new SeatView(begun, 0)));
    }
}
