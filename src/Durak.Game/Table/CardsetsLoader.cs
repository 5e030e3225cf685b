using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Loads the 53 images of the chosen card set once (per suit hearts, diamonds, clubs, spades: ace, two to
/// king; then the back) and hands out faces and the back. The cache lives for the whole run.
/// </summary>
public static class CardsetsLoader
{
    public const int BACK = 52;
    private const int ImagesPerSet = 53;
    private const string DefaultSet = "default";

    private static List<Sprite>? cardSprites;
    private static string? loadedCardset;

    static CardsetsLoader() => EngineRuntime.Created += _ => (cardSprites, loadedCardset) = (null, null);

    public static string? LoadedCardset => loadedCardset;

    public static int IndexOf(Suit suit, Rank rank) => (int)suit * 13 + ((int)rank + 1) % 13;

    public static Sprite? GetCardSprite(Suit suit, Rank rank) => At(IndexOf(suit, rank));

    public static Sprite? GetCardBackSprite() => At(BACK);

    private static Sprite? At(int index)
    {
        LoadCardsetIfNeeded();
        return cardSprites != null && index < cardSprites.Count ? cardSprites[index] : null;
    }

    /// <summary>The largest size a card is drawn at (the human's hand with large cards on); textures need no more.</summary>
    public static readonly System.Numerics.Vector2 DrawnSize = TableScreen.CardSize * HumanHand.LargeScale;

    /// <summary>Starts decoding the chosen set off the main thread, so that a table opens without waiting for it.</summary>
    public static void DecodeAhead() => Assets.DecodeAhead("CardSets/" + KnownOrDefault(GlobalSettingsManager.Instance.Cardset), DrawnSize);

    private static string KnownOrDefault(string set) => GlobalSettingsManager.cardsets.Contains(set) ? set : DefaultSet;

    public static void LoadCardsetIfNeeded()
    {
        var wanted = GlobalSettingsManager.Instance.Cardset;
        if (cardSprites != null && loadedCardset == wanted) return;
        // One set at a time: the one shown before goes (its cards are given the new faces next).
        if (loadedCardset != null && KnownOrDefault(loadedCardset) != KnownOrDefault(wanted))
            Assets.Release("CardSets/" + KnownOrDefault(loadedCardset));
        Assets.UnloadUnused();
        loadedCardset = wanted;
        // The name comes from the preferences and becomes part of a path: only known sets are loaded.
        if (!GlobalSettingsManager.cardsets.Contains(wanted))
        {
            Log.Error($"Unknown card set \"{wanted}\"; using \"{DefaultSet}\"");
            cardSprites = LoadSet(DefaultSet);
            return;
        }
        var sprites = LoadSet(wanted);
        if (sprites.Count < ImagesPerSet && wanted != DefaultSet)
        {
            Log.Error($"Card set \"{wanted}\" holds {sprites.Count} of {ImagesPerSet} images; using \"{DefaultSet}\"");
            sprites = LoadSet(DefaultSet);
        }
        cardSprites = sprites;
    }

    private static List<Sprite> LoadSet(string name)
    {
        var sprites = Assets.LoadAllSprites("CardSets/" + name, DrawnSize);
        if (sprites.Count < ImagesPerSet)
            Log.Error($"Card set \"{name}\" holds {sprites.Count} of {ImagesPerSet} images");
        return sprites;
    }
}
