using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>A test of the replay viewer: recorded games made on the rules alone, opened at a real replay screen.</summary>
public abstract class ReplayTest : EngineTest
{
    protected ReplayTest()
    {
        GameScreens.Register(Host.Runtime);
        // Small enough for a test, large enough to weigh every decision.
        Services.Analysis = new AnalysisOptions { Deals = 16, SolverNodes = 2_000 };
    }

    protected GameServices Services => GameServices.Of(Host.Runtime);
    protected Table Table => Host.Runtime.Scenes.FindObjectOfType<Table>()!;
    protected Playback Playback => (Playback)Table.Setup!.Playback!;
    protected GameReplay Replay => Playback.Replay;

    /// <summary>
    /// A game played on the rules, its record as the table writes it: seat 0 at random (so it transfers and shows
    /// what the others would not), the others the everyday policy; <paramref name="watched"/> -1 plays on to the fool.
    /// </summary>
    protected static string Record(int seed, int players, RuleSet rules, int watched = 0)
    {
        var text = new StringWriter { NewLine = "\n" };
        using (var writer = new RecordWriter(text, () => seed))
        {
            var state = GameState.Deal(rules, players, seed, writer, watched);
            IPolicy[] policies = [new RandomPolicy(new Random(seed)), .. Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, players - 1)];
            Assert.True(Playout.Run(state, policies));
        }
        return text.ToString();
    }

    protected static RecordedGame Open(string record)
    {
        var game = RecordedGame.Open(RecordReader.Games(new StringReader(record)).Single(), out var why);
        Assert.True(game != null, why);
        return game;
    }

    /// <summary>Opens the replay screen on a record, held at its deal (it would play at once).</summary>
    protected void OpenReplay(string record, GameAnalysis? analysis = null)
    {
        Services.Next.Replay = new ReplayRequest(Open(record), GameScreens.MainMenu, analysis);
        Host.Load(GameScreens.Replay);
        Host.Step();
        Playback.Pause();
        Table.View.MoveCardSpeed = float.PositiveInfinity;
        Settle(Playback.First);
    }

    /// <summary>Steps frames until the table is held at a stop (or the game's end) with <paramref name="position"/> on screen.</summary>
    protected void Settle(int position)
    {
        Assert.True(Host.RunUntil(() => Playback.Shown == position && (Playback.IsHeld || Table.RoundLoop.IsCompleted) && !Table.View.IsTakingUp, 10),
            $"the replay did not come to position {position}: {Playback}, loop {Table.RoundLoop.Status}, asked {Table.Round.Asked}\n" + string.Join("\n", Host.Lines.TakeLast(15).Select(l => l.Text)));
    }

    /// <summary>Runs frames until the background analysis is done (it runs on the pool, in real time).</summary>
    protected GameAnalysis AwaitAnalysis()
    {
        var analysis = Host.Runtime.Scenes.FindObjectOfType<ReplayAnalysis>()!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (analysis.Result == null && !analysis.Failed && watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Assert.NotNull(analysis.Result);
        return analysis.Result;
    }

    protected static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(RepoPaths.Root, "tests", "Durak.Rules.Tests", "Records", name));

    /// <summary>The table shows exactly the rules' position after the event on screen.</summary>
    protected void AssertShows(int position)
    {
        Assert.Equal(position, Playback.Shown);
        var problems = Table.View.Differences(Replay.StateAfter(position));
        Assert.True(problems.Count == 0, $"at position {position} ({Replay.Event(position)}): " + string.Join("\n", problems));
    }
}
