using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>Whole games on the headless host: replays, a soak over every variant, pointer fuzzing, leaving.</summary>
public sealed class SimulationTests
{
    private static readonly SimulationOptions Options = new() { Seed = 500, AssetsDir = RepoPaths.Assets };

    private static void AssertClean(SimulatedGame game) =>
        Assert.True(game.Problems.Count == 0, $"{string.Join("\n", game.Problems)}\n(replay: sim {game.Replay})");

    [Fact]
    public void The_same_seed_and_options_give_the_same_record_byte_for_byte()
    {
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
            Assert.NotEqual(first, Play(index + 5));
            Assert.Contains("{\"e\":\"end\"", first);
        }
    }

    [Fact]
    public void Games_of_every_table_variant_and_deck_end_with_the_rules_kept_in_every_frame()
    {
        var results = new List<SimulatedGame>();
        for (var i = 0; i < 60; i++) // three of each of the twenty combinations
        {
            var game = Simulator.PlayOne(Options, i, null);
            AssertClean(game);
            results.Add(game);
        }
        Assert.All(results, g => Assert.NotNull(g.End));
        Assert.Contains(results, g => g.Transfer && g.Deck52 && g.Players == 6);
        Assert.Contains(results, g => g.End!.Result == GameResult.Loser && g.End.Seat != PlayerType.LocalPlayer);
    }

    [Fact]
    public void Random_presses_drags_and_pass_presses_at_any_moment_break_nothing()
    {
        for (var i = 0; i < 25; i++)
        {
            var fuzz = new Random(9000 + i);
            var held = false;
            var game = Simulator.PlayOne(Options, i, null, beforeFrame: host =>
            {
                if (fuzz.NextDouble() > 0.3) return true;
                var at = new Vector2(fuzz.Next(-20, 1300), fuzz.Next(-20, 740));
                switch (fuzz.Next(5))
                {
                    case 0: host.PointerMove(at); host.PointerPress(at); held = true; break;
                    case 1: host.PointerMove(at); break;
                    case 2: host.PointerRelease(at); held = false; break;
                    case 3 when PlayerController.Instance?.PassButton is { } pass:
                        var p = pass.Transform.Position;
                        host.PointerMove(new Vector2(p.X, p.Y));
                        host.PointerPress(new Vector2(p.X, p.Y));
                        host.PointerRelease(new Vector2(p.X, p.Y));
                        break;
                    case 4: host.PressKey(Key.Space); break;
                }
                if (held && fuzz.NextDouble() < 0.5) { host.PointerRelease(at); held = false; }
                return true;
            });
            AssertClean(game);
        }
    }

    [Fact]
    public void Leaving_the_table_at_any_moment_ends_the_game_quietly()
    {
        for (var i = 0; i < 20; i++)
        {
            var leaveAt = new Random(i).Next(5, 400);
            var frame = 0;
            var game = Simulator.PlayOne(Options, i, null, beforeFrame: host =>
            {
                if (++frame == leaveAt)
                    host.Runtime.Scenes.FindObjectOfType<ChangeScene>()?.OnClick_MainMenu();
                return true;
            });
            AssertClean(game);
        }
    }
}
