using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Durak.Engine;
using Durak.Rules;

namespace Durak;

/// <summary>
/// The rule flags every command that plays games takes: the variant, the deck and the house rules. One
/// place reads them and checks them, so the commands agree.
/// </summary>
internal sealed class RuleOptions
{
    /// <param name="takesTurns">The simulator takes turns over the variants and decks it is not told; the arena plays the classic 36-card game.</param>
    public RuleOptions(bool takesTurns = true)
    {
        _takesTurns = takesTurns;
        if (takesTurns) return;
        Transfer.Description = "The transfer variant";
        Deck.Description = "The deck: 24 (nine to ace, at most 4 players), 36 (the default) or 52 cards";
    }

    private readonly bool _takesTurns;

    public Option<bool> Transfer { get; } = new("--transfer") { Description = "Only the transfer variant (default: both in turn)" };

    public Option<int?> Deck { get; } = new("--deck")
    {
        Description = "Only this deck: 24 (nine to ace, at most 4 players), 36 or 52 cards (default: 36 and 52 in turn)",
        HelpName = "24|36|52",
        CustomParser = DeckSize,
    };

    public Option<bool> Deck52 { get; } = new("--deck52") { Description = "Only the 52-card deck (as --deck 52)" };

    public Option<int?> FirstBoutLimit { get; } = new("--first-bout-limit")
    {
        Description = $"At most N attacking cards until the first discard (N: 1 to 6, {RuleSet.DefaultFirstBoutLimit} when left out)",
        HelpName = "N",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = Limit,
    };

    public Option<string?> ThrowIn { get; } = new("--throw-in")
    {
        Description = "Who may throw in: all (every seat but the defender) or neighbours (the defender's two)",
        HelpName = "all|neighbours",
        DefaultValueFactory = _ => "all",
        CustomParser = ThrowInName,
    };

    public Option<bool> ShowTrumpTransfer { get; } = new("--show-trump-transfer")
    {
        Description = "In the transfer variant a defender may also pass the attack on by showing a trump of its rank",
    };

    public void AddTo(Command command)
    {
        command.Options.Add(Transfer);
        command.Options.Add(Deck);
        command.Options.Add(Deck52);
        command.Options.Add(FirstBoutLimit);
        command.Options.Add(ThrowIn);
        command.Options.Add(ShowTrumpTransfer);
    }

    /// <summary>The choices made: a fixed variant or deck, or null to take turns; and the house rules of every game.</summary>
    public (bool? Transfer, int? Deck, RuleSet HouseRules) Read(SymbolResult parse)
    {
        RuleSet.TryParseThrowIn(parse.GetValue(ThrowIn) ?? "all", out var throwIn);
        var houseRules = new RuleSet
        {
            FirstBoutLimit = parse.GetValue(FirstBoutLimit),
            ThrowIn = throwIn,
            ShowTrumpTransfer = parse.GetValue(ShowTrumpTransfer),
        };
        return (parse.GetValue(Transfer) ? true : null, parse.GetValue(Deck) ?? (parse.GetValue(Deck52) ? 52 : null), houseRules);
    }

    /// <summary>What is wrong with the flags taken together (the parser checked each alone), given the players asked for.</summary>
    public IEnumerable<string> Errors(SymbolResult parse, int? players)
    {
        var deck = parse.GetValue(Deck);
        if (deck is { } size && size != 52 && parse.GetValue(Deck52))
            yield return $"--deck52 and --deck {size} ask for different decks";
        var chosen = deck ?? (parse.GetValue(Deck52) ? 52 : (int?)null);
        if (chosen is { } d && players is { } p && p > RuleSet.MaxSeatsFor(d))
            yield return $"a {d}-card deck seats at most {RuleSet.MaxSeatsFor(d)} players, not {p}";
        // Without turns over the variants every game is classic, where no trump is ever shown.
        if (!_takesTurns && parse.GetValue(ShowTrumpTransfer) && !parse.GetValue(Transfer))
            yield return "--show-trump-transfer needs --transfer";
    }

    private static int? DeckSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && RuleSet.IsValidDeckSize(n)) return n;
        result.AddError($"--deck takes 24, 36 or 52, not {Log.Quote(text)}");
        return null;
    }

    private static int? Limit(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return RuleSet.DefaultFirstBoutLimit;
        var text = result.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= RuleSet.MaxPairs) return n;
        result.AddError($"--first-bout-limit takes 1 to {RuleSet.MaxPairs}, not {Log.Quote(text)}");
        return null;
    }

    private static string? ThrowInName(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (RuleSet.TryParseThrowIn(text, out _)) return text;
        result.AddError($"--throw-in takes all or neighbours, not {Log.Quote(text)}");
        return null;
    }
}
