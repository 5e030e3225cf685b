using System.Globalization;
using Durak.Engine;
using Durak.Game.HouseAds;

namespace Durak.Game;

/// <summary>
/// The advertising: a banner at the bottom of the screen for the whole run and an interstitial kept loaded
/// and shown on request, at most once a run and never within <see cref="InterstitialGapMinutes"/> of the last
/// one (the time is kept in the store, so a restart does not bring it back). One instance lives across
/// screens; later copies remove themselves.
/// </summary>
public sealed class AdMobAds : Component
{
    public const int InterstitialGapMinutes = 10;

    /// <summary>When the interstitial was last shown: Unix seconds of the engine's clock.</summary>
    public const string ShownAtKey = "interstitialShownAt";

    private bool _shownThisRun;

    private InterstitialAd? adMobInterstitial;
    private BannerView? bannerView;
    private string adMobInterstitialID = "";

    /// <summary>The run's advertising, or none.</summary>
    public static AdMobAds? Current => EngineRuntime.TryGetCurrent()?.Services.Live<AdMobAds>();

    private bool _claimed;

    public InterstitialAd? Interstitial => adMobInterstitial;
    public BannerView? Banner => bannerView;

    protected override void Awake()
    {
        if (!EngineRuntime.Current.Services.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _claimed = true;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!_claimed) return;
        MobileAds.Initialize(_ => OnInitDone());
    }

    public void OnInitDone()
    {
        if (!_claimed || !IsAlive(this)) return;
        Log.Info("AdMob initialized");
        adMobInterstitialID = AdUnitSettings.Current.Interstitial;
        PreloadInterstitial();
        CreateBanner(AdUnitSettings.Current.Banner);
    }

    public void PreloadInterstitial()
    {
        Log.Info("Preloading AdMob Interstitial");
        adMobInterstitial = new InterstitialAd(adMobInterstitialID);
        adMobInterstitial.OnAdClosed += HandleOnAdClosed;
        adMobInterstitial.LoadAd(new AdRequest.Builder().Build());
    }

    private void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Info("AdMob Interstitial OnAdClosed");
        if (adMobInterstitial != null)
        {
            adMobInterstitial.Destroy();
            adMobInterstitial = null;
        }
        PreloadInterstitial();
    }

    public void CreateBanner(string id)
    {
        bannerView = new BannerView(id, AdSize.SmartBanner, AdPosition.Bottom);
        // The tips along the bottom can be turned off in the settings.
        if (!GameServices.Of(EngineRuntime.Current).Settings.ShowTips) bannerView.Hide();
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public static void ShowBanner()
    {
        if (Current is not { bannerView: { } banner }) return;
        Log.Info("Showing AdMob banner");
        banner.Show();
    }

    public static void HideBanner()
    {
        if (Current is not { bannerView: { } banner }) return;
        Log.Info("Hiding AdMob banner");
        banner.Hide();
    }

    public static void ShowInterstitial()
    {
        if (Current is not { adMobInterstitial: { } interstitial }) return;
        if (!interstitial.IsLoaded())
        {
            Log.Info("AdMob Interstitial hasn't yet been loaded, won't show");
            return;
        }
        if (Current.ShownLately())
        {
            Log.Info("AdMob Interstitial was shown lately, won't show");
            return;
        }
        Log.Info("Showing AdMob Interstitial");
        Current._shownThisRun = true;
        EngineRuntime.Current.Store.SetString(ShownAtKey, Time.Clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        interstitial.Show();
    }

    // A time from the future (a clock set back, a hand-edited file) counts as long ago.
    private bool ShownLately()
    {
        if (_shownThisRun) return true;
        if (!long.TryParse(EngineRuntime.Current.Store.GetString(ShownAtKey), NumberStyles.None, CultureInfo.InvariantCulture, out var at)) return false;
        var since = Time.Clock.GetUtcNow().ToUnixTimeSeconds() - at;
        return since >= 0 && since < InterstitialGapMinutes * 60;
    }

    protected override void OnDestroy()
    {
        if (!_claimed) return;
        if (adMobInterstitial != null)
        {
            adMobInterstitial.OnAdClosed -= HandleOnAdClosed;
            adMobInterstitial.Destroy();
            adMobInterstitial = null;
        }
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
    }
}
