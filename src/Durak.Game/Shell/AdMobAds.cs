using Durak.Engine;
using Durak.Game.HouseAds;

namespace Durak.Game;

/// <summary>
/// The advertising: a banner at the bottom of the screen for the whole run and an interstitial kept loaded
/// and shown on request. One instance lives across screens; later copies remove themselves.
/// </summary>
public sealed class AdMobAds : Component
{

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
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public static void ShowInterstitial()
    {
        if (Current is not { adMobInterstitial: { } interstitial }) return;
        if (!interstitial.IsLoaded())
        {
            Log.Info("AdMob Interstitial hasn't yet been loaded, won't show");
            return;
        }
        Log.Info("Showing AdMob Interstitial");
        interstitial.Show();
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
