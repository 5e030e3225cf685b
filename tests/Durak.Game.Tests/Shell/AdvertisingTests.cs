/*
 * Runs the advertising from the start of the SDK to the closing of an advertisement, on two small
 * screens that each ask for it. One AdMobAds object outlives the screen changes and owns the
 * banner and the interstitial. The tests step the host until the loads are due, then judge by the
 * log lines, the objects in the scene and the clicks that reach the button below. The second class
 * restarts the host on an asset folder whose ad settings are missing or wrong.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Game.HouseAds;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class AdvertisingTests : EngineTest
{
    /// <summary>
    /// Counts the presses that reach the screen's own button. It stays at zero while an open
    /// interstitial takes them.
    /// </summary>
    private int _clicksBelow;

    public AdvertisingTests()
    {
        // Screens A and B differ only in the name of their root. Both have a button called Below,
        // so a test can press it without caring which screen is up.
        foreach (var name in new[] { "A", "B" })
            Host.Runtime.Scenes.Register(name, () =>
            {
                PersistentServices.AddAdvertising();
                var root = UiKit.ScreenRoot(name + "Root");
                var below = UiKit.Button("Below", root.Transform, new Vector2(0, 160), new Vector2(300, 80), null);
                below.OnClick.AddListener(() => _clicksBelow++);
                // With nothing open above the screen, Enter goes to this button.
                root.AddComponent<FocusScope>().First = below;
            });
    }

    /// <summary>
    /// Counts lines equal to the whole text, not lines that merely contain it.
    /// </summary>
    private int Count(string line) => Host.Lines.Count(l => l.Text == line);
    private List<string> Lines() => Host.Lines.Select(l => l.Text).ToList();

    private void Wait(double seconds)
    {
        // Steps of 0.05 seconds add up with rounding errors. The small tolerance stops a sum just
        // short of the goal from costing one more frame: 0.5 seconds is 10 steps.
        var until = Host.ElapsedMilliseconds / 1000 + seconds;
        while (Host.ElapsedMilliseconds / 1000 < until - 1e-6) Host.Step(0.05f);
    }

    /// <summary>
    /// Read anew on each use, so it follows a change of instance. It may be used only while an
    /// advertising object exists.
    /// </summary>
    private static AdMobAds Ads => AdMobAds.Current!;

    /// <summary>Long enough for the SDK to start and both advertisements to load.</summary>
    private const double Ready = 2.5;

    [Fact]
    public void Later_screens_keep_the_one_instance_its_banner_and_interstitial_and_start_the_sdk_once()
    {
        Host.Load("A");
        Wait(Ready);
        // Kept from the first screen, to be compared by reference after three screen changes.
        var (ads, banner, interstitial) = (Ads, Ads.Banner, Ads.Interstitial);

        foreach (var screen in new[] { "B", "A", "B" })
        {
            Host.Runtime.Scenes.Load(screen);
            // Load only asks for the screen, and the next frame brings it in.
            Host.Step();
        }
        // A second start or load, if a screen change had caused one, gets the time to show up in
        // the log.
        Wait(Ready);

        Assert.Same(ads, Ads);
        Assert.Same(banner, Ads.Banner);
        Assert.Same(interstitial, Ads.Interstitial);
        Assert.True(interstitial!.IsLoaded());
        Assert.True(GameObject.IsAlive(banner!.View));
        // Searches both the screen and the persistent scene, so a duplicate in either is found.
        var instances = Host.Runtime.Scenes.Active.Roots.Concat(Host.Runtime.Scenes.Persistent.Roots)
            .Count(r => r.GetComponent<AdMobAds>() != null);
        Assert.Equal(1, instances);
        Assert.Equal(1, MobileAds.Initializations);
        Assert.Equal(1, Count("AdMob initialized"));
        Assert.Equal(1, Count("Preloading AdMob Interstitial"));
    }

    [Fact]
    public void The_interstitial_is_shown_only_once_it_has_loaded()
    {
        Host.Load("A");
        var start = Host.Lines.Count;
        AdMobAds.ShowInterstitial();
        Assert.Equal(start, Host.Lines.Count); // before the SDK has started: nothing, not even a line

        // After half a second the SDK has started and the load has begun but not ended, which is
        // the state the refusal below needs.
        Wait(0.5);
        Assert.Equal(["AdMob initialized", "Preloading AdMob Interstitial"], Lines().Skip(start));
        AdMobAds.ShowInterstitial();
        Assert.Equal("AdMob Interstitial hasn't yet been loaded, won't show", Lines()[^1]);
        Assert.Null(Host.FindObject("AdInterstitial"));

        Wait(Ready);
        AdMobAds.ShowInterstitial();
        Assert.Equal("Showing AdMob Interstitial", Lines()[^1]);
        var overlay = Host.FindObject("AdInterstitial")!;
        var texts = overlay.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(LocalizationService.T("TIP_TITLE"), texts);
        Assert.Contains(LocalizationService.T("AD_CLOSE"), texts);
        // The tip may be any one of the list, so the test asks only that one of them is among the
        // texts.
        Assert.Contains(texts, t => InterstitialAd.Tips.Select(LocalizationService.T).Contains(t));

        // Shown once: a second request finds nothing loaded until this one is closed and the next has loaded.
        AdMobAds.ShowInterstitial();
        Assert.Equal("AdMob Interstitial hasn't yet been loaded, won't show", Lines()[^1]);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Closing_the_interstitial_preloads_the_next_which_waits_for_the_next_run_ten_minutes_on(string how)
    {
        Host.Load("A");
        Wait(Ready);
        AdMobAds.ShowInterstitial();
        // Kept now, because closing puts a new advertisement in its place.
        var shown = Ads.Interstitial;

        if (how == "button") Host.ClickObject("ButtonClose");
        else
        {
            // A key is handled in the next frame, while a click acts at once.
            Host.PressKey(Key.Escape);
            Host.Step();
        }

        Assert.Null(Host.FindObject("AdInterstitial"));
        var lines = Lines();
        // The last such line, with the preload directly after it: the next load starts on closing,
        // not at some later request.
        var closed = lines.LastIndexOf("AdMob Interstitial OnAdClosed");
        Assert.True(closed > 0);
        Assert.Equal("Preloading AdMob Interstitial", lines[closed + 1]);
        Assert.True(shown!.IsDestroyed);
        Assert.NotSame(shown, Ads.Interstitial);
        // The load time and a little more. With the next one loaded, the refusal below can only
        // come from the limit on showing and not from a missing advertisement.
        Wait(MobileAds.InterstitialLoadMilliseconds / 1000.0 + 0.1);
        Assert.True(Ads.Interstitial!.IsLoaded());

        // Once a run, however long it lasts.
        Host.Clock.Advance(TimeSpan.FromHours(1));
        AdMobAds.ShowInterstitial();
        Assert.Equal("AdMob Interstitial was shown lately, won't show", Lines()[^1]);
        Assert.Null(Host.FindObject("AdInterstitial"));
    }

    /// <summary>
    /// The time of the last showing lives in the store, so it outlasts the advertising object. For
    /// -5 the test writes a time five minutes ahead of the clock in place of the real one, and the
    /// advertisement must still come.
    /// </summary>
    [Theory]
    [InlineData(9.5, false)]
    [InlineData(10, true)]
    [InlineData(-5, true)] // a time ahead of the clock (set back, or a hand-edited file) does not hold it back
    public void A_new_run_shows_the_interstitial_only_ten_minutes_after_the_last_one(double minutesLater, bool shows)
    {
        Host.Load("A");
        Wait(Ready);
        AdMobAds.ShowInterstitial();
        Host.ClickObject("ButtonClose");
        // The wait further down also moves the clock, so its 2.5 seconds are taken off here. For
        // 10 minutes the clock jumps 597.5 seconds and the wait brings it to 600, just enough. For
        // 9.5 it comes to about 570, too early.
        if (minutesLater < 0)
            Host.Runtime.Store.SetString(AdMobAds.ShownAtKey, Host.Clock.GetUtcNow().AddMinutes(-minutesLater).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        else Host.Clock.Advance(TimeSpan.FromMinutes(minutesLater) - TimeSpan.FromSeconds(Ready));

        // The next run: a new advertising object over the same store.
        GameObject.Destroy(Ads.GameObject);
        // The frame completes the removal, so screen B makes a new advertising object instead of
        // keeping the old one.
        Host.Step();
        Host.Load("B");
        Wait(Ready);
        AdMobAds.ShowInterstitial();
        Assert.Equal(shows ? "Showing AdMob Interstitial" : "AdMob Interstitial was shown lately, won't show", Lines()[^1]);
        Assert.Equal(shows, Host.FindObject("AdInterstitial") != null);
    }

    [Fact]
    public void The_open_interstitial_takes_the_keys_and_enter_closes_it()
    {
        Host.Load("A");
        Wait(Ready);
        AdMobAds.ShowInterstitial();
        // Tab and Down must not move the focus to the screen below, and Enter must close the
        // advertisement without also pressing Below.
        foreach (var key in new[] { Key.Tab, Key.Down, Key.Enter })
        {
            Host.PressKey(key);
            Host.Step();
        }

        Assert.Equal(0, _clicksBelow);
        Assert.Null(Host.FindObject("AdInterstitial"));
        // The same key now reaches the button, which shows that the zero above was due to the open
        // advertisement.
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.Equal(1, _clicksBelow);
    }

    [Fact]
    public void The_open_interstitial_takes_every_press_and_stays_over_a_screen_change()
    {
        Host.Load("A");
        Wait(Ready);
        AdMobAds.ShowInterstitial();
        Host.ClickObject("Below");
        Assert.Equal(0, _clicksBelow);

        // The interstitial doesn't belong to the screen it was opened over, so it must still cover
        // the new one.
        Host.Runtime.Scenes.Load("B");
        Host.Step();
        Assert.NotNull(Host.FindObject("AdInterstitial"));

        Host.ClickObject("ButtonClose");
        Host.ClickObject("Below");
        Assert.Equal(1, _clicksBelow);
    }

    [Fact]
    public void The_banner_runs_along_the_bottom_above_every_screen_and_follows_the_language()
    {
        Host.Load("A");
        Wait(Ready);

        var view = Ads.Banner!.View!;
        Assert.True(view.DrawOnTop);
        // A strip 60 high centred at 30 covers heights 0 to 60, flush with the bottom edge.
        Assert.Equal(new Vector3(Screen.CanvasWidth / 2f, 30, 0), view.Transform.Position);
        Assert.Equal(new Vector2(Screen.CanvasWidth, 60), view.Transform.Size);
        Text Tip() => view.GetComponentInChildren<Text>()!;
        Assert.Equal(LocalizationService.T("AD_BANNER"), Tip().Value);

        Host.Runtime.Scenes.Load("B");
        Host.Step();
        Assert.Same(view, Ads.Banner!.View);
        Assert.True(view.ActiveInHierarchy);
        // Drawn after the screen, so above it.
        var order = Host.Runtime.Renderer.DrawOrder<Image>();
        Assert.True(order.IndexOf(view.GetComponent<Image>()!) > order.IndexOf(Host.FindObject("BRoot")!.GetComponent<Image>()!));

        var english = Tip().Value;
        // No frame runs between the switch and the checks, so the text must change at once. The
        // first check also makes sure that the two languages differ here.
        LocalizationService.Current.SetLanguage("DE");
        Assert.NotEqual(english, Tip().Value);
        Assert.Equal(LocalizationService.T("AD_BANNER"), Tip().Value);
    }

    [Fact]
    public void The_banner_shows_each_tip_in_turn_now_and_then_in_the_current_language()
    {
        Host.Load("A");
        Wait(Ready);
        var view = Ads.Banner!.View!;
        string Tip() => view.GetComponentInChildren<Text>()!.Value;
        var seen = new List<string> { Tip() };
        var changedAt = new List<double>();
        // Runs until every tip has been seen and the first has come round again, one entry more
        // than there are tips. The limit of ten minutes of host time ends the loop if the tips
        // stop changing.
        while (seen.Count <= BannerView.Tips.Length && Host.ElapsedMilliseconds < 10 * 60_000)
        {
            // One frame of a quarter of a second, so a change is noticed up to 250 milliseconds
            // late. That is the margin allowed below.
            Host.StepFor(0.25f, frame: 0.25f);
            if (Tip() == seen[^1]) continue;
            seen.Add(Tip());
            // Only the gaps between two changes are measured. The first tip was already up when
            // the watching began, so its time is left out.
            changedAt.Add(Host.ElapsedMilliseconds);
        }
        // Each tip stays up for the same while.
        Assert.All(changedAt.Zip(changedAt.Skip(1)), p => Assert.InRange(p.Second - p.First, BannerView.TipMilliseconds - 250, BannerView.TipMilliseconds + 250));
        Assert.Equal(BannerView.Tips.Select(LocalizationService.T).Append(LocalizationService.T(BannerView.Tips[0])), seen);

        LocalizationService.Current.SetLanguage("RU");
        Assert.Equal(LocalizationService.T(Ads.Banner.Tip), Tip());
    }

    [Fact]
    public void With_the_tips_off_the_banner_comes_hidden_and_the_switch_brings_it_back()
    {
        // Set before the screen loads, because the banner takes its first state from the setting
        // when it is made.
        GameServices.Of(Host.Runtime).Settings.SetShowTips(false);
        Host.Load("A");
        Wait(Ready);
        var view = Ads.Banner!.View!;
        Assert.False(view.ActiveSelf);

        AdMobAds.ShowBanner();
        Assert.True(view.ActiveSelf);
        AdMobAds.HideBanner();
        Assert.False(view.ActiveSelf);
        Assert.Equal(["Showing AdMob banner", "Hiding AdMob banner"], Lines().TakeLast(2));
    }

    [Fact]
    public void The_banner_and_the_interstitial_use_their_ad_units()
    {
        Host.Load("A");
        Wait(Ready);
        // The expected ids come from the loaded settings, so changing them needs no change here.
        // Only the prefix and the difference between the two are fixed.
        var expected = (AdUnitSettings.Current.Banner, AdUnitSettings.Current.Interstitial);
        Assert.Equal(expected, (Ads.Banner!.AdUnitId, Ads.Interstitial!.AdUnitId));
        Assert.StartsWith("ca-app-pub-", expected.Item1);
        Assert.NotEqual(expected.Item1, expected.Item2);
    }

    [Fact]
    public void Removing_the_advertising_object_takes_its_advertisements_with_it()
    {
        Host.Load("A");
        Wait(Ready);
        AdMobAds.ShowInterstitial();
        var (banner, interstitial) = (Ads.Banner!, Ads.Interstitial!);

        GameObject.Destroy(Ads.GameObject);
        Host.Step();
        Assert.Null(AdMobAds.Current);
        Assert.True(banner.IsDestroyed);
        Assert.True(interstitial.IsDestroyed);
        Assert.Null(Host.FindObject("AdBanner"));
        Assert.Null(Host.FindObject("AdInterstitial"));
        // Removal is not a closing by the player: the line that goes with preloading the next
        // advertisement must not appear.
        Assert.DoesNotContain("AdMob Interstitial OnAdClosed", Lines());

        // Without an advertising object the call does nothing and logs nothing.
        var before = Host.Lines.Count;
        AdMobAds.ShowInterstitial();
        Assert.Equal(before, Host.Lines.Count);
    }
}

/// <summary>Ad settings that are missing or wrong: one clear line, and no advertisement for what is wrong.</summary>
public sealed class AdSettingsTests : EngineTest
{
    /// <summary>
    /// Null stands for the repository's own assets. The options are read whenever a host is built,
    /// so a test sets this before Restart. Being static, it would carry over to later cases if it
    /// were not cleared at the end.
    /// </summary>
    private static string? assetsRoot;

    protected override EngineOptions OptionsFor(string dataDir) =>
        base.OptionsFor(dataDir) with { AssetsDir = assetsRoot ?? RepoPaths.Assets };

    /// <summary>
    /// The first three cases spoil the whole file, so no banner comes. In the last only the
    /// interstitial's id is wrong, and the banner must still appear.
    /// </summary>
    public static TheoryData<string?, string, bool> Cases => new()
    {
        // ads.json content (none: no file), the error line, whether the banner still comes
        { null, "Missing file \"ads.json\"", false },
        { "{ not json", "Ad settings ads.json are unreadable", false },
        { "[1, 2]", "Ad settings ads.json are unreadable", false },
        {
            """{ "ADMOB_BANNER_ID_ANDROID": "ca-app-pub-3940256099942544/6300978111", "ADMOB_INTERSTITIAL_ID_ANDROID": "javascript:alert(1)" }""",
            "ADMOB_INTERSTITIAL_ID_ANDROID is missing or not an ad-unit id", true
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Wrong_settings_give_one_line_and_no_advertisement_for_what_is_wrong(string? json, string error, bool banner)
    {
        // The folder starts without ads.json, which the case with null content relies on.
        using var assets = new TestAssets("ads.json");
        if (json != null) assets.WriteText("ads.json", json);
        assetsRoot = assets.Root;
        try
        {
            Restart();
            ExpectError(error);
            Host.Runtime.Scenes.Register("A", PersistentServices.AddAdvertising);
            Host.Load("A");
            // 60 steps of 0.05 seconds make 3 seconds, enough for the SDK to start and for a good
            // advertisement to load.
            for (var i = 0; i < 60; i++) Host.Step(0.05f);

            // One line in all, even when one bad file costs both advertisements.
            Assert.Single(Host.Errors);
            Assert.Equal(banner, Host.FindObject("AdBanner") != null);
            // The interstitial has no usable id in any of the cases, so a request for it always
            // ends in this line.
            AdMobAds.ShowInterstitial();
            Assert.Equal("AdMob Interstitial hasn't yet been loaded, won't show", Host.Lines[^1].Text);
        }
        finally
        {
            assetsRoot = null;
        }
    }
}
