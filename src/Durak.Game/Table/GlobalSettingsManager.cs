using Durak.Engine;

namespace Durak.Game;

/// <summary>The stored game preferences. Holds no copy: every read goes to the store.</summary>
public sealed class GlobalSettingsManager
{
    public const string PlayerCountKey = "playersCount";
    public const string CardsetKey = "cardset";
    public const string TransferGameKey = "isTransferGame";
    public const string Is52CardsDeckKey = "is52CardsDeck";
    public const string DeckSizeKey = "deckSize";
    public const string FirstBoutLimitKey = "firstBoutLimit";
    public const string ThrowInKey = "throwIn";
    public const string ShowTrumpTransferKey = "showTrumpTransfer";
    public const string AiLevelKey = "aiLevel";

    private static GlobalSettingsManager? instance;

    private readonly int _playersCount = 2;
    private readonly bool _isTransferGame = false;
    private readonly bool _is52CardsDeck = false;

    /// <summary>The card sets that can be chosen, in cycling order.</summary>
    public static readonly List<string> cardsets = ["default", "four-colour"];

    public int DefaultAIActionDelay = 300;

    public static GlobalSettingsManager Instance => instance ??= new GlobalSettingsManager();

    /// <summary>
    /// The stored players count; one outside 2 to 6 (a damaged or hand-edited file) becomes the nearest count a
    /// table seats, which is stored in its place with one warning.
    /// </summary>
    /// <remarks>
    /// A count the deck cannot seat (six players, then a 24-card deck) is shown and played as the most it
    /// seats, and stays stored: with a larger deck again it comes back.
    /// </remarks>
    public int PlayersCount => Math.Min(StoredPlayersCount, MaxPlayers);

    /// <summary>The stored players count, brought into 2 to 6.</summary>
    public int StoredPlayersCount
    {
        get
        {
            var stored = GetIntPrefs(PlayerCountKey, _playersCount);
            if (stored is >= 2 and <= 6) return stored;
            var nearest = Math.Clamp(stored, 2, 6);
            Log.Warning($"Stored players count {stored} is outside 2 to 6; using {nearest}");
            Prefs.SetInt(PlayerCountKey, nearest);
            return nearest;
        }
    }

    /// <summary>The most players the chosen deck seats.</summary>
    public int MaxPlayers => RuleSet.MaxSeatsFor(DeckSize);

    public string Cardset => Prefs.GetString(CardsetKey, cardsets[0]);

    public bool isTransferGame => GetIntPrefs(TransferGameKey, _isTransferGame ? 1 : 0) == 1;

    public bool is52CardsDeck => DeckSize == 52;

    /// <summary>24, 36 or 52; before the deck size was stored, the 52-card switch said 36 or 52.</summary>
    public int DeckSize
    {
        get
        {
            var fallback = GetIntPrefs(Is52CardsDeckKey, _is52CardsDeck ? 1 : 0) == 1 ? 52 : 36;
            var stored = GetIntPrefs(DeckSizeKey, fallback);
            if (RuleSet.IsValidDeckSize(stored)) return stored;
            Log.Warning($"Stored deck size {stored} is not 24, 36 or 52; using {fallback}");
            Prefs.SetInt(DeckSizeKey, fallback);
            return fallback;
        }
    }

    /// <summary>The first bout's limit, or none (stored as 0).</summary>
    public int? FirstBoutLimit
    {
        get
        {
            var stored = GetIntPrefs(FirstBoutLimitKey, 0);
            if (stored == 0) return null;
            if (stored is >= 1 and <= RuleSet.MaxPairs) return stored;
            Log.Warning($"Stored first bout limit {stored} is not 1 to {RuleSet.MaxPairs}; playing without one");
            Prefs.SetInt(FirstBoutLimitKey, 0);
            return null;
        }
    }

    public ThrowInRule ThrowIn
    {
        get
        {
            var stored = Prefs.GetString(ThrowInKey, RuleSet.ThrowInName(ThrowInRule.All));
            if (RuleSet.TryParseThrowIn(stored, out var rule)) return rule;
            Log.Warning($"Stored throw-in rule {Log.Quote(stored)} is not all or neighbours; every seat throws in");
            Prefs.SetString(ThrowInKey, RuleSet.ThrowInName(ThrowInRule.All));
            return ThrowInRule.All;
        }
    }

    /// <summary>The stored choice, which plays only in the transfer variant.</summary>
    public bool ShowTrumpTransfer => GetIntPrefs(ShowTrumpTransferKey, 0) == 1;

    /// <summary>The rules the next table plays by: the stored deck, variant and house rules.</summary>
    public RuleSet Rules =>
        new RuleSet { FirstBoutLimit = FirstBoutLimit, ThrowIn = ThrowIn, ShowTrumpTransfer = ShowTrumpTransfer }
            .ForTable(DeckSize, isTransferGame);

    /// <summary>Stores a table's rules as the choices the settings screen makes (the simulator's set-up), without writing the file.</summary>
    public static void StoreRules(RuleSet rules)
    {
        Prefs.SetInt(DeckSizeKey, rules.DeckSize);
        Prefs.SetInt(Is52CardsDeckKey, rules.DeckSize == 52 ? 1 : 0);
        Prefs.SetInt(TransferGameKey, rules.Transfer ? 1 : 0);
        Prefs.SetInt(FirstBoutLimitKey, rules.FirstBoutLimit ?? 0);
        Prefs.SetString(ThrowInKey, RuleSet.ThrowInName(rules.ThrowIn));
        Prefs.SetInt(ShowTrumpTransferKey, rules.ShowTrumpTransfer ? 1 : 0);
    }

    public int GetIntPrefs(string parameter, int defaultValue) => Prefs.GetInt(parameter, defaultValue);

    public void SetPlayersCount(int value)
    {
        Prefs.SetInt(PlayerCountKey, value);
        Prefs.Save();
    }

    public void IncrementPlayerCount() => SetPlayersCount(PlayersCount + 1);

    public void ResetPlayersCount() => SetPlayersCount(2);

    public void CycleCardset()
    {
        var i = cardsets.IndexOf(Cardset);
        Prefs.SetString(CardsetKey, cardsets[(i + 1) % cardsets.Count]);
        Prefs.Save();
    }

    public void SetTransferGameState(bool value)
    {
        Prefs.SetInt(TransferGameKey, value ? 1 : 0);
        Prefs.Save();
    }

    public void SetDeckSize(int size)
    {
        Prefs.SetInt(DeckSizeKey, size);
        // Kept in step for a build that knows only the 52-card switch.
        Prefs.SetInt(Is52CardsDeckKey, size == 52 ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>The next deck size in 24, 36, 52 order, round.</summary>
    public void CycleDeckSize()
    {
        var sizes = RuleSet.DeckSizes;
        SetDeckSize(sizes.FirstOrDefault(size => size > DeckSize, sizes[0]));
    }

    public void SetFirstBoutLimit(bool on)
    {
        Prefs.SetInt(FirstBoutLimitKey, on ? RuleSet.DefaultFirstBoutLimit : 0);
        Prefs.Save();
    }

    public void SetThrowIn(ThrowInRule rule)
    {
        Prefs.SetString(ThrowInKey, RuleSet.ThrowInName(rule));
        Prefs.Save();
    }

    public void SetShowTrumpTransfer(bool on)
    {
        Prefs.SetInt(ShowTrumpTransferKey, on ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>How well every computer seat plays: stored as 0 (easy), 1 (normal, the default) or 2 (expert).</summary>
    public Level Level
    {
        get
        {
            var stored = GetIntPrefs(AiLevelKey, (int)Level.Normal);
            if (Enum.IsDefined((Level)stored)) return (Level)stored;
            Log.Warning($"Stored computer level {stored} is not 0, 1 or 2; playing at normal");
            Prefs.SetInt(AiLevelKey, (int)Level.Normal);
            return Level.Normal;
        }
    }

    public void SetLevel(Level level)
    {
        Prefs.SetInt(AiLevelKey, (int)level);
        Prefs.Save();
    }

    /// <summary>The level's name in records, statistics and saved games: "easy", "normal", "expert".</summary>
    public static string LevelName(Level level) => level.ToString().ToLowerInvariant();

    /// <summary>The level of a name <see cref="LevelName"/> gave; normal for any other.</summary>
    public static Level LevelNamed(string name) =>
        Enum.GetValues<Level>().FirstOrDefault(level => LevelName(level) == name, Level.Normal);
}
