using System.Globalization;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Drives the settings screen: players count, card set, transfer variant, deck and the house rules, each
/// stored at once and used by the next table, and a few random example cards of the current set and deck.
/// </summary>
public sealed class SettingsController : Component
{
    public Text? PlayersCountText;
    public Text? CardSkinNumberText;
    public Toggle? TransferGameToggle;
    public Text? DeckSizeText;
    public Toggle? FirstBoutToggle;
    public Toggle? NeighboursToggle;
    public Toggle? ShowTrumpToggle;
    public Transform? exampleCardsRoot;

    /// <summary>The stored settings and the card faces, handed by the screen.</summary>
    public GameSettings? Settings;
    public CardFaces? Faces;

    private static readonly Color Dimmed = new(150, 160, 150);

    private GameSettings Manager => Settings!;

    protected override void Awake()
    {
        ReportUnset();
        ShowPlayersCount();
        ShowCardset();
        PopulateExampleCards();
        // Without notifying: the stored values are already right, and a second draw of examples would waste one.
        TransferGameToggle?.SetIsOnWithoutNotify(Manager.IsTransferGame);
        FirstBoutToggle?.SetIsOnWithoutNotify(Manager.FirstBoutLimit != null);
        NeighboursToggle?.SetIsOnWithoutNotify(Manager.ThrowIn == ThrowInRule.Neighbours);
        ShowTrumpToggle?.SetIsOnWithoutNotify(Manager.ShowTrumpTransfer);
        ShowDeckSize();
        ShowShowTrumpPlays();
        LocalizationService.Current.LanguageChanged += ShowTranslatedValues;
        AdMobAds.ShowInterstitial();
    }

    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= ShowTranslatedValues;

    private void ShowTranslatedValues()
    {
        ShowCardset();
        ShowDeckSize();
    }

    /// <summary>Two up to the most the deck seats, then two again.</summary>
    public void OnClickPlayersCount()
    {
        if (Manager.PlayersCount >= Manager.MaxPlayers) Manager.ResetPlayersCount();
        else Manager.IncrementPlayerCount();
        ShowPlayersCount();
    }

    /// <summary>24, 36, 52 cards, round; the players count shown follows what the deck seats.</summary>
    public void OnClickDeckSize()
    {
        Manager.CycleDeckSize();
        ShowDeckSize();
        ShowPlayersCount();
        PopulateExampleCards();
    }

    public void ToggleFirstBout(bool on) => Manager.SetFirstBoutLimit(on);

    public void ToggleNeighbours(bool on) => Manager.SetThrowIn(on ? ThrowInRule.Neighbours : ThrowInRule.All);

    public void ToggleShowTrump(bool on) => Manager.SetShowTrumpTransfer(on);

    public void OnClickCardSkin()
    {
        Manager.CycleCardset();
        ShowCardset();
        PopulateExampleCards();
    }

    public void ToggleTransferGame(bool isTransferGame)
    {
        Manager.SetTransferGameState(isTransferGame);
        ShowShowTrumpPlays();
    }

    /// <summary>Random faces of the current set on every image below the root, distinct cards of the current deck.</summary>
    public void PopulateExampleCards()
    {
        if (exampleCardsRoot == null) return;
        var random = EngineRuntime.Current.Random;
        var lowest = (int)new RuleSet { DeckSize = Manager.DeckSize }.LowestRank;
        var suits = Enum.GetValues<Suit>().Length;
        var ranks = Enum.GetValues<Rank>().Length - lowest;
        var shown = new HashSet<Card>();
        foreach (var image in exampleCardsRoot.GameObject.GetComponentsInChildren<Image>())
        {
            Card card;
            // Drawn again until it is one not shown yet: a handful of cards out of 24 at least.
            do card = new Card((Suit)random.Next(suits), (Rank)(lowest + random.Next(ranks)));
            while (!shown.Add(card) && shown.Count < suits * ranks);
            image.Sprite = Faces?.Face(card);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} {2}", image.GameObject.Name, card.Rank, card.Suit));
        }
    }

    /// <summary>The name shown for a card set: its translated display name, else the name itself.</summary>
    public static string DisplayName(string cardset)
    {
        var term = "CARDSET_" + cardset;
        var localization = LocalizationService.Current;
        return localization.HasTerm(localization.CurrentLanguage, term) || localization.HasTerm(LocalizationService.DefaultLanguage, term)
            ? localization.Translate(term)
            : cardset;
    }

    private void ShowPlayersCount()
    {
        if (PlayersCountText != null) PlayersCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", Manager.PlayersCount);
    }

    private void ShowDeckSize()
    {
        if (DeckSizeText != null) DeckSizeText.Value = LocalizationService.T("SETTINGS_DECK_" + Manager.DeckSize.ToString(CultureInfo.InvariantCulture));
    }

    // Showing a trump is a kind of transfer: without the transfer variant its switch is drawn dimmed.
    private void ShowShowTrumpPlays()
    {
        if (ShowTrumpToggle?.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
            label.Color = Manager.IsTransferGame ? UiKit.Cream : Dimmed;
    }

    private void ShowCardset()
    {
        if (CardSkinNumberText == null) return;
        // An unknown stored name is drawn with the first set (the loader says so), so that is what is named.
        var name = Manager.Cardset;
        if (!GameSettings.Cardsets.Contains(name)) name = GameSettings.Cardsets[0];
        CardSkinNumberText.Value = DisplayName(name);
    }

    private void ReportUnset()
    {
        foreach (var (field, value) in new (string, object?)[]
                 {
                     (nameof(PlayersCountText), PlayersCountText), (nameof(CardSkinNumberText), CardSkinNumberText),
                     (nameof(TransferGameToggle), TransferGameToggle), (nameof(DeckSizeText), DeckSizeText),
                     (nameof(FirstBoutToggle), FirstBoutToggle), (nameof(NeighboursToggle), NeighboursToggle),
                     (nameof(ShowTrumpToggle), ShowTrumpToggle), (nameof(exampleCardsRoot), exampleCardsRoot),
                 })
            if (value == null) Log.Error($"{field} is not set on {this}; that part of the settings screen does nothing");
    }
}
