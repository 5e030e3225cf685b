using Durak.Engine;

namespace Durak.Game;

/// <summary>The keys under which the game's settings are stored.</summary>
public static class SettingKeys
{
    public const string PlayerCount = "playersCount";
    public const string Cardset = "cardset";
    public const string TransferGame = "isTransferGame";
    public const string Is52CardsDeck = "is52CardsDeck";
    public const string DeckSize = "deckSize";
    public const string FirstBoutLimit = "firstBoutLimit";
    public const string ThrowIn = "throwIn";
    public const string ShowTrumpTransfer = "showTrumpTransfer";
    public const string AiLevel = "aiLevel";
    public const string ShowLog = "showLog";
    public const string WatchToEnd = "watchToEnd";
    public const string ShowTips = "showTips";
}

/// <summary>The stored game preferences, over the engine's store. Holds no copy: every read goes to the store.</summary>
public sealed class GameSettings(KeyValueStore store)
{
    private readonly int _playersCount = 2;
    private readonly bool _isTransferGame = false;
    private readonly bool _is52CardsDeck = false;

    /// <summary>The card sets that can be chosen, in cycling order.</summary>
    public static readonly string[] Cardsets = ["default", "four-colour"];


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
            var stored = GetIntPrefs(SettingKeys.PlayerCount, _playersCount);
            if (stored is >= 2 and <= 6) return stored;
            var nearest = Math.Clamp(stored, 2, 6);
            Log.Warning($"Stored players count {stored} is outside 2 to 6; using {nearest}");
            store.SetInt(SettingKeys.PlayerCount, nearest);
            return nearest;
        }
    }

    /// <summary>The most players the chosen deck seats.</summary>
    public int MaxPlayers => RuleSet.MaxSeatsFor(DeckSize);

    public string Cardset => store.GetString(SettingKeys.Cardset, Cardsets[0]);

    public bool IsTransferGame => GetIntPrefs(SettingKeys.TransferGame, _isTransferGame ? 1 : 0) == 1;

    /// <summary>24, 36 or 52; before the deck size was stored, the 52-card switch said 36 or 52.</summary>
    public int DeckSize
    {
        get
        {
            var fallback = GetIntPrefs(SettingKeys.Is52CardsDeck, _is52CardsDeck ? 1 : 0) == 1 ? 52 : 36;
            var stored = GetIntPrefs(SettingKeys.DeckSize, fallback);
            if (RuleSet.IsValidDeckSize(stored)) return stored;
            Log.Warning($"Stored deck size {stored} is not 24, 36 or 52; using {fallback}");
            store.SetInt(SettingKeys.DeckSize, fallback);
            return fallback;
        }
    }

    /// <summary>The first bout's limit, or none (stored as 0).</summary>
    public int? FirstBoutLimit
    {
        get
        {
            var stored = GetIntPrefs(SettingKeys.FirstBoutLimit, 0);
            if (stored == 0) return null;
            if (stored is >= 1 and <= RuleSet.MaxPairs) return stored;
            Log.Warning($"Stored first bout limit {stored} is not 1 to {RuleSet.MaxPairs}; playing without one");
            store.SetInt(SettingKeys.FirstBoutLimit, 0);
            return null;
        }
    }

    public ThrowInRule ThrowIn
    {
        get
        {
            var stored = store.GetString(SettingKeys.ThrowIn, RuleSet.ThrowInName(ThrowInRule.All));
            if (RuleSet.TryParseThrowIn(stored, out var rule)) return rule;
            Log.Warning($"Stored throw-in rule {Log.Quote(stored)} is not all or neighbours; every seat throws in");
            store.SetString(SettingKeys.ThrowIn, RuleSet.ThrowInName(ThrowInRule.All));
            return ThrowInRule.All;
        }
    }

    /// <summary>The stored choice, which plays only in the transfer variant.</summary>
    public bool ShowTrumpTransfer => GetIntPrefs(SettingKeys.ShowTrumpTransfer, 0) == 1;

    /// <summary>The rules the next table plays by: the stored deck, variant and house rules.</summary>
    public RuleSet Rules =>
        new RuleSet { FirstBoutLimit = FirstBoutLimit, ThrowIn = ThrowIn, ShowTrumpTransfer = ShowTrumpTransfer }
            .ForTable(DeckSize, IsTransferGame);

    /// <summary>Stores a table's rules as the choices the settings screen makes (the simulator's set-up), without writing the file.</summary>
    public void StoreRules(RuleSet rules)
    {
        store.SetInt(SettingKeys.DeckSize, rules.DeckSize);
        store.SetInt(SettingKeys.Is52CardsDeck, rules.DeckSize == 52 ? 1 : 0);
        store.SetInt(SettingKeys.TransferGame, rules.Transfer ? 1 : 0);
        store.SetInt(SettingKeys.FirstBoutLimit, rules.FirstBoutLimit ?? 0);
        store.SetString(SettingKeys.ThrowIn, RuleSet.ThrowInName(rules.ThrowIn));
        store.SetInt(SettingKeys.ShowTrumpTransfer, rules.ShowTrumpTransfer ? 1 : 0);
    }

    private int GetIntPrefs(string parameter, int defaultValue) => store.GetInt(parameter, defaultValue);

    public void SetPlayersCount(int value)
    {
        store.SetInt(SettingKeys.PlayerCount, value);
        store.Save();
    }

    public void IncrementPlayerCount() => SetPlayersCount(PlayersCount + 1);

    public void ResetPlayersCount() => SetPlayersCount(2);

    public void CycleCardset()
    {
        var i = Array.IndexOf(Cardsets, Cardset);
        store.SetString(SettingKeys.Cardset, Cardsets[(i + 1) % Cardsets.Length]);
        store.Save();
    }

    public void SetTransferGameState(bool value)
    {
        store.SetInt(SettingKeys.TransferGame, value ? 1 : 0);
        store.Save();
    }

    public void SetDeckSize(int size)
    {
        store.SetInt(SettingKeys.DeckSize, size);
        // Kept in step for a build that knows only the 52-card switch.
        store.SetInt(SettingKeys.Is52CardsDeck, size == 52 ? 1 : 0);
        store.Save();
    }

    /// <summary>The next deck size in 24, 36, 52 order, round.</summary>
    public void CycleDeckSize()
    {
        var sizes = RuleSet.DeckSizes;
        SetDeckSize(sizes.FirstOrDefault(size => size > DeckSize, sizes[0]));
    }

    public void SetFirstBoutLimit(bool on)
    {
        store.SetInt(SettingKeys.FirstBoutLimit, on ? RuleSet.DefaultFirstBoutLimit : 0);
        store.Save();
    }

    public void SetThrowIn(ThrowInRule rule)
    {
        store.SetString(SettingKeys.ThrowIn, RuleSet.ThrowInName(rule));
        store.Save();
    }

    public void SetShowTrumpTransfer(bool on)
    {
        store.SetInt(SettingKeys.ShowTrumpTransfer, on ? 1 : 0);
        store.Save();
    }

    /// <summary>How well every computer seat plays: stored as 0 (easy), 1 (normal, the default) or 2 (expert).</summary>
    public Level Level
    {
        get
        {
            var stored = GetIntPrefs(SettingKeys.AiLevel, (int)Level.Normal);
            if (Enum.IsDefined((Level)stored)) return (Level)stored;
            Log.Warning($"Stored computer level {stored} is not 0, 1 or 2; playing at normal");
            store.SetInt(SettingKeys.AiLevel, (int)Level.Normal);
            return Level.Normal;
        }
    }

    public void SetLevel(Level level)
    {
        store.SetInt(SettingKeys.AiLevel, (int)level);
        store.Save();
    }

    /// <summary>The log of the game beside the table (on unless turned off).</summary>
    public bool ShowLog => GetIntPrefs(SettingKeys.ShowLog, 1) != 0;

    public void SetShowLog(bool on) => SetSwitch(SettingKeys.ShowLog, on);

    /// <summary>Once the human is out, the computers play on to the fool (off: the game ends there).</summary>
    public bool WatchToEnd => GetIntPrefs(SettingKeys.WatchToEnd, 0) == 1;

    public void SetWatchToEnd(bool on) => SetSwitch(SettingKeys.WatchToEnd, on);

    /// <summary>The tip bar along the bottom edge (on unless turned off); without it the table takes the room.</summary>
    public bool ShowTips => GetIntPrefs(SettingKeys.ShowTips, 1) != 0;

    public void SetShowTips(bool on) => SetSwitch(SettingKeys.ShowTips, on);

    private void SetSwitch(string key, bool on)
    {
        store.SetInt(key, on ? 1 : 0);
        store.Save();
    }

    /// <summary>The level's name in records, statistics and saved games: "easy", "normal", "expert".</summary>
    public static string LevelName(Level level) => level.ToString().ToLowerInvariant();

    /// <summary>The level of a name <see cref="LevelName"/> gave; normal for any other.</summary>
    public static Level LevelNamed(string name) =>
        Enum.GetValues<Level>().FirstOrDefault(level => LevelName(level) == name, Level.Normal);
}
