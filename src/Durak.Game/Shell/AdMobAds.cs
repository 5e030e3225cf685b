using Durak.Engine;
using Durak.Game.HouseAds;

namespace Durak.Game;

/// <summary>
/// The advertising: a banner at the bottom of the screen for the whole run and an interstitial kept loaded
/// and shown on request. One instance lives across screens; later copies remove themselves.
/// </summary>
public sealed class AdMobAds : Component
{
    private static AdMobAds? instance;

    private InterstitialAd? adMobInterstitial;
    private BannerView? bannerView;
    private string adMobInterstitialID = "";

    public static string ADMOB_BANNER_ID_ANDROID => AdUnitSettings.Current.BannerAndroid;
    public static string ADMOB_BANNER_ID_IOS => AdUnitSettings.Current.BannerIos;
    public static string ADMOB_INTERSTITIAL_ID_ANDROID => AdUnitSettings.Current.InterstitialAndroid;
    public static string ADMOB_INTERSTITIAL_ID_IOS => AdUnitSettings.Current.InterstitialIos;

    /// <summary>The live instance, or none.</summary>
    public static AdMobAds? Instance => IsAlive(instance) ? instance : null;

    public InterstitialAd? Interstitial => adMobInterstitial;
    public BannerView? Banner => bannerView;

    // Only an iOS build uses the iOS pair; every other platform, the desktop included, uses Android's.
    private static bool IsIos => App.Platform == RuntimePlatform.IPhone;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        instance = this;
    }

    protected override void Start()
    {
        if (instance != this) return;
        MobileAds.Initialize(_ => OnInitDone());
    }

    public void OnInitDone()
    {
        if (instance != this || !IsAlive(this)) return;
        Log.Info("AdMob initialized");
        adMobInterstitialID = IsIos ? ADMOB_INTERSTITIAL_ID_IOS : ADMOB_INTERSTITIAL_ID_ANDROID;
        PreloadInterstitial();
        CreateBanner(IsIos ? ADMOB_BANNER_ID_IOS : ADMOB_BANNER_ID_ANDROID);
    }

    public void InitInterstitial(string id)
    {
        adMobInterstitialID = id;
        PreloadInterstitial();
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
        if (Instance is not { adMobInterstitial: { } interstitial }) return;
        if (!interstitial.IsLoaded())
        {
            Log.Info("AdMob Interstitial hasn't yet been loaded, won't show");
            return;
        }
        Log.Info("Showing AdMob Interstitial");
        interstitial.Show();
    }

    public static void ShowBanner()
    {
        if (Instance is not { bannerView: { } banner }) return;
        Log.Info("Showing AdMob banner");
        banner.Show();
    }

    public static void HideBanner()
    {
        if (Instance is not { bannerView: { } banner }) return;
        Log.Info("Hiding AdMob banner");
        banner.Hide();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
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
