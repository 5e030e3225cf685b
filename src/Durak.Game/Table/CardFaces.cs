using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The 53 images of the chosen card set (per suit hearts, diamonds, clubs, spades: ace, two to king; then the
/// back), loaded once and handed out as faces and the back. One a run; the set is read from the settings.
/// </summary>
public sealed class CardFaces(GameSettings settings)
{
    public const int BackIndex = 52;
    private const int ImagesPerSet = 53;
    private const string DefaultSet = "default";

    private List<Sprite>? _sprites;

    public string? LoadedSet { get; private set; }

    public static int IndexOf(Suit suit, Rank rank) => (int)suit * 13 + ((int)rank + 1) % 13;

    public Sprite? Face(Card card) => At(IndexOf(card.Suit, card.Rank));

    public Sprite? Back() => At(BackIndex);

    private Sprite? At(int index)
    {
        LoadIfNeeded();
        return _sprites != null && index < _sprites.Count ? _sprites[index] : null;
    }

    /// <summary>The largest size a card is drawn at (the human's hand with large cards on); textures need no more.</summary>
    public static readonly System.Numerics.Vector2 DrawnSize = TableScreen.CardSize * HumanHand.LargeScale;

    /// <summary>Starts decoding the chosen set off the main thread, so that a table opens without waiting for it.</summary>
    public void DecodeAhead() => Assets.DecodeAhead("CardSets/" + KnownOrDefault(settings.Cardset), DrawnSize);

    private static string KnownOrDefault(string set) => GameSettings.Cardsets.Contains(set) ? set : DefaultSet;

    public void LoadIfNeeded()
    {
        var wanted = settings.Cardset;
        if (_sprites != null && LoadedSet == wanted) return;
        // One set at a time: the one shown before goes (its cards are given the new faces next).
        if (LoadedSet != null && KnownOrDefault(LoadedSet) != KnownOrDefault(wanted))
            Assets.Release("CardSets/" + KnownOrDefault(LoadedSet));
        Assets.UnloadUnused();
        LoadedSet = wanted;
        // The name comes from the preferences and becomes part of a path: only known sets are loaded.
        if (!GameSettings.Cardsets.Contains(wanted))
        {
            Log.Error($"Unknown card set \"{wanted}\"; using \"{DefaultSet}\"");
            _sprites = LoadSet(DefaultSet);
            return;
        }
        var sprites = LoadSet(wanted);
        if (sprites.Count < ImagesPerSet && wanted != DefaultSet)
        {
            Log.Error($"Card set \"{wanted}\" holds {sprites.Count} of {ImagesPerSet} images; using \"{DefaultSet}\"");
            sprites = LoadSet(DefaultSet);
        }
        _sprites = sprites;
    }

    private static List<Sprite> LoadSet(string name)
    {
        var sprites = Assets.LoadAllSprites("CardSets/" + name, DrawnSize);
        if (sprites.Count < ImagesPerSet)
            Log.Error($"Card set \"{name}\" holds {sprites.Count} of {ImagesPerSet} images");
        return sprites;
    }
}
