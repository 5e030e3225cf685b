using System.Globalization;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Drives the settings screen: players count, card set, transfer variant and 52-card deck, each stored at
/// once and used by the next table, and a few random example cards of the current set and deck.
/// </summary>
public sealed class SettingsController : Component
{
    public Text? PlayersCountText;
    public Text? CardSkinNumberText;
    public Toggle? TransferGameToggle;
    public Toggle? Is52CardsDeckToggle;
    public Transform? exampleCardsRoot;

    private static GlobalSettingsManager Manager => GlobalSettingsManager.Instance;

    protected override void Awake()
    {
        ReportUnset();
        ShowPlayersCount();
        ShowCardset();
        PopulateExampleCards();
        // Without notifying: the stored values are already right, and a second draw of examples would waste one.
        TransferGameToggle?.SetIsOnWithoutNotify(Manager.isTransferGame);
        Is52CardsDeckToggle?.SetIsOnWithoutNotify(Manager.is52CardsDeck);
        LocalizationService.Instance.LanguageChanged += ShowCardset;
        AdMobAds.ShowInterstitial();
    }

    protected override void OnDestroy() => LocalizationService.Instance.LanguageChanged -= ShowCardset;

    public void OnClickPlayersCount()
    {
        if (Manager.PlayersCount > 5) Manager.ResetPlayersCount();
        else Manager.IncrementPlayerCount();
        ShowPlayersCount();
    }

    public void OnClickCardSkin()
    {
        Manager.CycleCardset();
        ShowCardset();
        PopulateExampleCards();
    }

    public void ToggleTransferGame(bool isTransferGame) => Manager.SetTransferGameState(isTransferGame);

    public void Toggle52CardsDeck(bool is52CardsDeck)
    {
        Manager.SetIs52CardsDeckState(is52CardsDeck);
        PopulateExampleCards();
    }

    /// <summary>Random faces of the current set on every image below the root; a 36-card deck starts at six.</summary>
    public void PopulateExampleCards()
    {
        if (exampleCardsRoot == null) return;
        var random = EngineRuntime.Current.Random;
        foreach (var image in exampleCardsRoot.GameObject.GetComponentsInChildren<Image>())
        {
            var suit = (Suit)random.Next(Enum.GetValues<Suit>().Length);
            var lowest = Manager.is52CardsDeck ? (int)Rank._2 : (int)Rank._6;
            var rank = (Rank)random.Next(lowest, Enum.GetValues<Rank>().Length);
            image.Sprite = CardsetsLoader.GetCardSprite(suit, rank);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1} {2}", image.GameObject.Name, rank, suit));
        }
    }

    /// <summary>The name shown for a card set: its translated display name, else the name itself.</summary>
    public static string DisplayName(string cardset)
    {
        var term = "CARDSET_" + cardset;
        var localization = LocalizationService.Instance;
        return localization.HasTerm(localization.CurrentLanguage, term) || localization.HasTerm(LocalizationService.DefaultLanguage, term)
            ? localization.Translate(term)
            : cardset;
    }

    private void ShowPlayersCount()
    {
        if (PlayersCountText != null) PlayersCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", Manager.PlayersCount);
    }

    private void ShowCardset()
    {
        if (CardSkinNumberText == null) return;
        // An unknown stored name is drawn with the first set (the loader says so), so that is what is named.
        var name = Manager.Cardset;
        if (!GlobalSettingsManager.cardsets.Contains(name)) name = GlobalSettingsManager.cardsets[0];
        CardSkinNumberText.Value = DisplayName(name);
    }

    private void ReportUnset()
    {
        foreach (var (field, value) in new (string, object?)[]
                 {
                     (nameof(PlayersCountText), PlayersCountText), (nameof(CardSkinNumberText), CardSkinNumberText),
                     (nameof(TransferGameToggle), TransferGameToggle), (nameof(Is52CardsDeckToggle), Is52CardsDeckToggle),
                     (nameof(exampleCardsRoot), exampleCardsRoot),
                 })
            if (value == null) Log.Error($"{field} is not set on {this}; that part of the settings screen does nothing");
    }
}
