using System.Globalization;
using System.Text;

namespace Durak.Game;

/// <summary>The command that plays one game of a run again, with every option that decides it, quoted for a shell.</summary>
public static class ReplayCommand
{
    /// <summary>A game of the simulator: its seed, its table, and how the run played it.</summary>
    public static string Sim(SimulationOptions options, SimulatedGame game)
    {
        var words = new List<string> { "durak", "sim" };
        if (options.RulesOnly) words.Add("--rules-only");
        if (options.AllRandom) words.AddRange(["--policy", "random"]);
        words.AddRange(["--seed", Number(game.Seed), "--games", "1", "--players", Number(game.Players)]);
        words.AddRange(Rules(game.Rules));
        return Join(words);
    }

    /// <summary>
    /// A game of the arena, by its seed. Played alone it is game 0, whose seat 0 goes to --a; the game's own
    /// number decided who sat where, so for an odd one the sides change places in the command.
    /// </summary>
    public static string Arena(ArenaOptions options, int seed)
    {
        var odd = (seed - options.Seed) % 2 != 0;
        var (a, b) = odd ? (options.B, options.A) : (options.A, options.B);
        var words = new List<string> { "durak", "arena", "--a", a.Name, "--b", b.Name, "--players", Number(options.Players) };
        words.AddRange(Rules(options.Rules));
        words.AddRange(["--seed", Number(seed), "--games", "1"]);
        return Join(words);
    }

    /// <summary>The options of a table's rules, each only when it differs from the classic game of 36 cards.</summary>
    public static IEnumerable<string> Rules(RuleSet rules)
    {
        if (rules.Transfer) yield return "--transfer";
        if (rules.DeckSize != 36)
        {
            yield return "--deck";
            yield return Number(rules.DeckSize);
        }
        if (rules.FirstBoutLimit is { } limit)
        {
            yield return "--first-bout-limit";
            yield return Number(limit);
        }
        if (rules.ThrowIn != ThrowInRule.All)
        {
            yield return "--throw-in";
            yield return RuleSet.ThrowInName(rules.ThrowIn);
        }
        if (rules.ShowTrumpTransfer) yield return "--show-trump-transfer";
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Join(IEnumerable<string> words) => string.Join(' ', words.Select(Quote));

    /// <summary>A word as a POSIX shell reads it back: bare when it is plain, else in single quotes.</summary>
    public static string Quote(string word)
    {
        if (word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or ':' or '=' or ',' or '+'))
            return word;
        var quoted = new StringBuilder("'");
        foreach (var c in word) quoted.Append(c == '\'' ? "'\\''" : c.ToString());
        return quoted.Append('\'').ToString();
    }
}
