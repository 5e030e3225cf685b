/*
 * Plays whole games through Simulator.PlayOne and requires each to end without a recorded problem.
 * Several tests also write the games to a StringWriter, either to compare two runs as text or to
 * pass the record to RecordChecker, which must give one good report per game. The theories vary
 * variant, seats, deck, level and house rules on top of the shared options. The last test sends
 * random input before frames instead of checking a record.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>Whole games on the headless host: replays, every kind of table, pointer fuzzing.</summary>
public sealed class SimulationTests
{
    /// <summary>
    /// The base of the run options here; tests derive their own with a with-expression, which
    /// copies the record and leaves this one unchanged.
    /// </summary>
    private static readonly SimulationOptions Options = new() { Seed = 500, AssetsDir = RepoPaths.Assets };

    /// <summary>
    /// On failure the message carries the recorded problems and a replay command, so the game can
    /// be played again outside the test.
    /// </summary>
    private static void AssertClean(SimulatedGame game) =>
        Assert.True(game.Problems.Count == 0, $"{string.Join("\n", game.Problems)}\n(replay: {ReplayCommand.Sim(Options, game)})");

    [Fact]
    public void The_same_seed_and_options_give_the_same_record_byte_for_byte()
    {
        // Each call writes to a new StringWriter, so the strings compared hold one game each.
        string Play(int index)
        {
            var record = new StringWriter();
            AssertClean(Simulator.PlayOne(Options, index, record));
            return record.ToString();
        }
        foreach (var index in new[] { 3, 16 }) // a classic and a transfer game
        {
            var first = Play(index);
            Assert.Equal(first, Play(index));
            // Another index means another seed, so the records must differ; without this check a
            // record that ignored the game would also pass.
            Assert.NotEqual(first, Play(index + 5));
            Assert.Contains("{\"e\":\"end\"", first);
        }
    }

    [Fact]
    public void Games_after_the_first_read_no_file_and_play_the_same()
    {
        // A scratch asset folder that the test can delete, which it could not do with the
        // repository's own assets.
        var assets = new TestAssets();
        var options = Options with { AssetsDir = assets.Root };
        var first = new StringWriter();
        AssertClean(Simulator.PlayOne(options, 3, first));
        // The folder is gone: what the first game loaded is all the next one has.
        assets.Dispose();
        // Makes sure the folder is really gone before the second game; otherwise that game could
        // read the files again and the test would prove nothing.
        Assert.False(Directory.Exists(assets.Root));
        var again = new StringWriter();
        AssertClean(Simulator.PlayOne(options, 3, again));
        Assert.Equal(first.ToString(), again.ToString());
    }

    /// <summary>
    /// Two variants, five seat counts and two decks give 2 × 5 × 2 = 20 kinds.
    /// </summary>
    public static TheoryData<bool, int, bool> Kinds()
    {
        var kinds = new TheoryData<bool, int, bool>();
        foreach (var transfer in new[] { false, true })
            for (var players = 2; players <= 6; players++)
                foreach (var deck52 in new[] { false, true })
                    kinds.Add(transfer, players, deck52);
        return kinds;
    }

    /// <summary>
    /// Ten whole games of each kind, the human seat played through the pointer by the bot; the rules are checked
    /// in every frame and every event, and the record written replays through the record checker.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_game_ends_with_a_result_no_error_and_the_rules_kept_in_every_frame(bool transfer, int players, bool deck52)
    {
        // Each kind starts from its own seed: four players, transfer and 52 cards give 7000 + 400
        // + 10 + 1 = 7411.
        var options = Options with { Seed = 7000 + 100 * players + (transfer ? 10 : 0) + (deck52 ? 1 : 0), Players = players, Transfer = transfer, Deck = deck52 ? 52 : 36 };
        var transfers = 0;
        // Hooked up through the opened callback, once for each game's table, while the counter
        // runs on over all ten games. The check after the loop therefore needs just one transfer
        // in ten games of the transfer variant, and none at all in the classic one.
        void CountTransfers(Table table) => table.Shown += e =>
        {
            // Only a defender lays an attacking card as a transfer.
            if (e is CardLaid laid && (int)laid.Seat == table.Game.Defender) transfers++;
        };
        var record = new StringWriter();
        for (var game = 0; game < 10; game++)
        {
            var result = Simulator.PlayOne(options, game, record, opened: CountTransfers);
            AssertClean(result);
            // A game that was stopped has an end too, so a clean problem list alone would not show
            // that it was played out.
            Assert.NotEqual(GameResult.Stopped, result.End!.Result);
        }
        // The table takes its variant from the stored setting.
        Assert.Equal(transfer, transfers > 0);
        // The ten games went into one writer, so the checker has to tell them apart and return ten
        // reports.
        var reports = RecordChecker.Check(new StringReader(record.ToString()));
        Assert.Equal(10, reports.Count);
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
    }

    public static TheoryData<Level, int, bool, int> Levels() => new()
    {
        { Level.Easy, 3, true, 36 },
        { Level.Easy, 5, false, 52 },
        { Level.Expert, 2, false, 36 },
        { Level.Expert, 4, true, 36 },
        { Level.Expert, 6, false, 52 },
    };

    /// <summary>The other levels against the human on the pointer: every rule kept in every frame, and records the checker takes.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Games_at_the_other_levels_keep_the_rules_in_every_frame_and_replay_through_the_checker(Level level, int players, bool transfer, int deck)
    {
        // The level goes in as a stored preference, under the key the settings use. The search
        // limits are set here, so the expert games don't depend on the defaults of ExpertOptions.
        var options = Options with
        {
            Seed = 9000 + players, Players = players, Deck = deck, Transfer = transfer,
            Preferences = new Dictionary<string, int> { [SettingKeys.AiLevel] = (int)level },
            Expert = new ExpertOptions { Rollouts = 32, MinDeals = 4, SolverNodes = 5_000 },
        };
        var record = new StringWriter();
        for (var game = 0; game < 5; game++) AssertClean(Simulator.PlayOne(options, game, record));
        var reports = RecordChecker.Check(new StringReader(record.ToString()));
        Assert.Equal(5, reports.Count);
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
        // The doubled brace is one literal brace, so the level has to be the last property of its
        // JSON object.
        Assert.Contains($",\"level\":\"{GameSettings.LevelName(level)}\"}}", record.ToString());
    }

    public static TheoryData<int, int, int?, ThrowInRule, bool> HouseRules() => new()
    {
        { 4, 24, 5, ThrowInRule.Neighbours, true },
        { 3, 24, null, ThrowInRule.All, true },
        { 5, 52, 5, ThrowInRule.Neighbours, false },
    };

    /// <summary>The human seat plays the house rules through the pointer too (it shows trumps with the show button).</summary>
    [Theory]
    [MemberData(nameof(HouseRules))]
    public void Games_under_the_house_rules_keep_them_in_every_frame_and_replay_through_the_checker(int players, int deck, int? limit, ThrowInRule throwIn, bool transfer)
    {
        // Null, unlike false, leaves the variant open, so GameSetup chooses it for each game
        // index.
        var options = Options with
        {
            Seed = 8000 + players, Players = players, Deck = deck, Transfer = transfer ? true : null,
            HouseRules = new RuleSet { FirstBoutLimit = limit, ThrowIn = throwIn, ShowTrumpTransfer = true },
        };
        var record = new StringWriter();
        for (var game = 0; game < 10; game++) AssertClean(Simulator.PlayOne(options, game, record));
        var reports = RecordChecker.Check(new StringReader(record.ToString()));
        Assert.Equal(10, reports.Count);
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
        // Asked for only where the row fixes the transfer variant. One show event anywhere in the
        // ten games is enough.
        if (transfer) Assert.Contains("{\"e\":\"show\",\"seat\":", record.ToString());
    }

    [Fact]
    public void Random_presses_drags_and_pass_presses_at_any_moment_break_nothing()
    {
        for (var i = 0; i < 25; i++)
        {
            // A fixed seed for each game keeps the random input repeatable, so a failure comes
            // back on the next run.
            var fuzz = new Random(9000 + i);
            // Remembers a press that has not been released yet, across frames, because the
            // callback runs again for each one.
            var held = false;
            var game = Simulator.PlayOne(Options, i, null, beforeFrame: host =>
            {
                // About seven frames in ten get no input, which gives the game time to move on
                // between the disturbances.
                if (fuzz.NextDouble() > 0.3) return true;
                // The range starts at -20, so some points lie outside the window.
                var at = new Vector2(fuzz.Next(-20, 1300), fuzz.Next(-20, 740));
                switch (fuzz.Next(5))
                {
                    case 0: host.PointerMove(at); host.PointerPress(at); held = true; break;
                    case 1: host.PointerMove(at); break;
                    case 2: host.PointerRelease(at); held = false; break;
                    // The guard looks the button up afresh each time. While there is no table or
                    // no pass button the case doesn't match and the switch does nothing.
                    case 3 when host.Runtime.Scenes.FindObjectOfType<Table>()?.Input?.Pass?.Button is { } pass:
                        var p = pass.Transform.Position;
                        host.PointerMove(new Vector2(p.X, p.Y));
                        host.PointerPress(new Vector2(p.X, p.Y));
                        host.PointerRelease(new Vector2(p.X, p.Y));
                        break;
                    case 4: host.PressKey(Key.Space); break;
                }
                // Half of the time a held pointer is let go in the same frame, at the point drawn
                // for that frame. Otherwise it stays down into later frames, where moves turn it
                // into a drag.
                if (held && fuzz.NextDouble() < 0.5) { host.PointerRelease(at); held = false; }
                return true;
            });
            AssertClean(game);
        }
    }
}
