/*
 * Plays 1,999 seeded games to their end, then has RecordChecker read back the record each one
 * wrote, so a rules fault or a record that disagrees fails with its text.
 */
namespace Durak.Rules.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void Games_end()
    {
        for (var seed = 1; seed < 2000; seed++)
        {
            // Seeds cycle through two to six players: seed 6 gives 3, with transfers and 52 cards.
            var players = 2 + seed % 5;
            var rules = new RuleSet { Transfer = seed % 2 == 0, DeckSize = seed % 3 == 0 ? 52 : 36 };
            var w = new StringWriter();
            var writer = new RecordWriter(w, () => seed);
            var state = GameState.Deal(rules, players, seed, writer);
            var policies = Enumerable.Range(0, players).Select(i => i == 0 ? (IPolicy)new RandomPolicy(new Random(seed)) : NormalPolicy.Instance).ToList();
            Assert.True(Playout.Run(state, policies));
            var reports = RecordChecker.Check(new StringReader(w.ToString()));
            Assert.True(reports.All(r => r.Ok), string.Join("\n", reports) + "\n" + w);
        }
    }
}
