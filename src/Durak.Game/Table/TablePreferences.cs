using Durak.Engine;

namespace Durak.Game;

/// <summary>How the human's hand is shown: in the order the cards came, by suit (trumps last) or by rank.</summary>
public enum HandOrder { Arrival, BySuit, ByRank }

/// <summary>How fast the table plays: today's pauses and glides, half of them, or a few frames with no glides.</summary>
public enum Pace { Normal, Fast, Instant }

/// <summary>
/// The table's comforts: hand order, pace and large cards. Read once a run from the store and kept in memory; a
/// change is written at once and announced, so a table that is open follows it in its next frame.
/// None of them changes a rule or a record.
/// </summary>
public static class TablePreferences
{
    public const string HandOrderKey = "handOrder";
    public const string PaceKey = "pace";
    public const string LargeCardsKey = "largeCards";

    // Read once a run from the running engine's store.
    private sealed class Chosen
    {
        public HandOrder HandOrder = (HandOrder)Read(HandOrderKey, 3);
        public Pace Pace = (Pace)Read(PaceKey, 3);
        public bool LargeCards = Read(LargeCardsKey, 2) == 1;
        public Action? Changed;
    }

    private static Chosen Current => EngineRuntime.Current.Services.Get(() => new Chosen());

    /// <summary>Raised after any of the three changed.</summary>
    public static event Action? Changed
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }

    public static HandOrder HandOrder
    {
        get => Current.HandOrder;
        set { var chosen = Current; if (chosen.HandOrder != value) Store(HandOrderKey, (int)(chosen.HandOrder = value)); }
    }

    public static Pace Pace
    {
        get => Current.Pace;
        set { var chosen = Current; if (chosen.Pace != value) Store(PaceKey, (int)(chosen.Pace = value)); }
    }

    public static bool LargeCards
    {
        get => Current.LargeCards;
        set { var chosen = Current; if (chosen.LargeCards != value) Store(LargeCardsKey, (chosen.LargeCards = value) ? 1 : 0); }
    }

    public static HandOrder Next(HandOrder order) => (HandOrder)(((int)order + 1) % 3);

    public static Pace Next(Pace value) => (Pace)(((int)value + 1) % 3);

    private static void Store(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
        Current.Changed?.Invoke();
    }

    // A value outside the choices (a hand-edited file) is the first choice, with one warning.
    private static int Read(string key, int choices)
    {
        var stored = Prefs.GetInt(key, 0);
        if (stored >= 0 && stored < choices) return stored;
        Log.Warning($"Stored {key} {stored} is not one of the choices; using the first");
        return 0;
    }
}

/// <summary>The chosen pace applied to a pause or a glide. Every factor keeps the order of things as it is.</summary>
public static class Pacing
{
    /// <summary>A pause of the game at the chosen pace: the same, half, or a twentieth (a few frames).</summary>
    public static int Ms(int milliseconds) => Ms(milliseconds, TablePreferences.Pace);

    /// <summary>A pause at <paramref name="pace"/>.</summary>
    public static int Ms(int milliseconds, Pace pace) => pace switch
    {
        Pace.Fast => milliseconds / 2,
        Pace.Instant => milliseconds / 20,
        _ => milliseconds,
    };

    /// <summary>A glide's time at the chosen pace; none at all at the instant pace (cards land at once).</summary>
    public static float Seconds(float seconds) => TablePreferences.Pace switch
    {
        Pace.Fast => seconds / 2,
        Pace.Instant => 0,
        _ => seconds,
    };

    /// <summary>A card's travel speed at the chosen pace.</summary>
    public static float Speed(float unitsPerSecond) => TablePreferences.Pace switch
    {
        Pace.Fast => unitsPerSecond * 2,
        Pace.Instant => float.PositiveInfinity,
        _ => unitsPerSecond,
    };
}
