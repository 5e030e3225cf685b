namespace Durak.Rules.Tests;

/// <summary>Games played through the rules with every event's position kept, and their records.</summary>
internal static class Recorded
{
    /// <summary>Seat counts, both variants and the house rules, each at a deck that seats them.</summary>
    public static TheoryData<int, RuleSet> Tables() => new()
    {
        { 2, RuleSet.Classic },
        { 3, new RuleSet { Transfer = true } },
        { 4, new RuleSet { DeckSize = 24, FirstBoutLimit = 5 } },
        { 5, new RuleSet { DeckSize = 52, ThrowIn = ThrowInRule.Neighbours } },
        { 6, new RuleSet { DeckSize = 52, Transfer = true, ShowTrumpTransfer = true } },
        { 3, new RuleSet { DeckSize = 24, Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true } },
    };

    public sealed record Game(string Record, List<string> Pictures, List<Move> Answers);

    /// <summary>
    /// A game as the rules-only simulator plays it (seat 0 at random, the others the everyday policy; with no
    /// watched seat, on to the fool), its record, the picture of the table after each event and every answer given.
    /// </summary>
    public static Game Play(int seed, int players, RuleSet rules, bool randomEverywhere = false, int watched = 0)
    {
        var text = new StringWriter();
        var pictures = new List<string>();
        var answers = new List<Move>();
        var writer = new RecordWriter(text, () => seed);
        var random = new Random(seed);
        var game = GameState.Deal(rules, players, random, new BothObservers(writer, new Pictured(pictures)), watched);
        var chance = new RandomPolicy(random);
        while (!game.IsOver)
        {
            if (game.NeedsResolve)
            {
                game.Resolve();
                continue;
            }
            var seat = game.QuestionSeat;
            var move = (seat == 0 || randomEverywhere ? chance : (IPolicy)NormalPolicy.Instance).Choose(new SeatView(game, seat));
            answers.Add(move);
            game.Apply(move);
        }
        writer.Dispose();
        return new Game(text.ToString(), pictures, answers);
    }

    public static GameRecord Read(string record) => RecordReader.Games(new StringReader(record)).Single();

    /// <summary>Where every card lies, who plays and the roles.</summary>
    public static string Picture(GameState game)
    {
        var hands = string.Join(" | ", Enumerable.Range(0, game.Seats).Select(s => (game.IsPlaying(s) ? "" : "out ") + Fixture.Codes(game.Hand(s))));
        var board = string.Join(" ", Enumerable.Range(0, game.Pairs).Select(p => $"{game.AttackCard(p)}/{game.BeatCard(p)}"));
        return $"{hands} || board {board} || discard {Fixture.Codes(game.Discard)} || stock {Fixture.Codes(game.Stock)} || {game.Attacker}>{game.Defender}";
    }

    private sealed class Pictured(List<string> pictures) : IGameObserver
    {
        private GameState? _game;

        private void Take() => pictures.Add(Picture(_game!));

        public void Started(GameState state)
        {
            _game = state;
            Take();
        }

        public void Laid(int seat, Card card) => Take();
        public void Shown(int seat, Card card) => Take();
        public void Beaten(int seat, Card card, Card on) => Take();
        public void Taken(int seat, ReadOnlySpan<Card> cards) => Take();
        public void Discarded(ReadOnlySpan<Card> cards) => Take();
        public void Drawn(int seat, Card card) => Take();
        public void Out(int seat) => Take();
        public void Roles(int attacker, int defender) => Take();
        public void Ended(Outcome outcome, int seat) => Take();
    }
}
