using System.Numerics;
using Durak.Engine;

namespace Durak.Game.HouseAds;

/// <summary>
/// A full-screen overlay with one game tip and a close button; loaded in advance, shown once, then spent.
/// Closing it (the button, Enter, Space or Escape) raises <see cref="OnAdClosed"/>.
/// </summary>
public sealed class InterstitialAd
{
    /// <summary>The tips an interstitial picks from.</summary>
    public static readonly string[] Tips =
        ["TIP_TRANSFER", "TIP_GIVE_UP", "TIP_BADGE", "TIP_TRUMP", "TIP_THROW_IN", "TIP_FIRST_ATTACK"];

    private readonly string _adUnitId;
    private readonly CancellationTokenSource _lifetime = new();
    private bool _loaded;
    private GameObject? _overlay;

    public InterstitialAd(string adUnitId) => _adUnitId = adUnitId;

    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsShowing => GameObject.IsAlive(_overlay);
    public string AdUnitId => _adUnitId;
    public bool IsDestroyed => _lifetime.IsCancellationRequested;

    /// <summary>The overlay while it is shown, for tests.</summary>
    public GameObject? Overlay => IsShowing ? _overlay : null;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || _loaded || IsShowing || !MobileAds.IsAdUnitId(_adUnitId)) return;
        MobileAds.After(MobileAds.InterstitialLoadMilliseconds, _lifetime.Token, () => _loaded = true);
    }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        _loaded = false;
        _overlay = Build(Tips[Effects.Random.Next(Tips.Length)]);
    }

    /// <summary>Closes the overlay as the user would.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        GameObject.Destroy(_overlay);
        _overlay = null;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        _lifetime.Cancel();
        _loaded = false;
        GameObject.Destroy(_overlay);
        _overlay = null;
    }

    private GameObject Build(string tip)
    {
        var root = UiKit.ScreenRoot("AdInterstitial");
        root.DrawOnTop = true;
        // The dimmed backdrop catches every press: the screen below waits until the tip is closed.
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 190);

        var panel = UiKit.Panel("Panel", root.Transform, new Vector2(0, 10), new Vector2(820, 460), UiKit.FeltDark, 26f);
        panel.Outline = UiKit.Gold;
        panel.OutlineWidth = 3f;
        var p = panel.Transform;
        UiKit.Label("Title", p, new Vector2(0, 170), new Vector2(760, 60), "TIP_TITLE", 44f, UiKit.Gold, bold: true).Shadow = UiKit.Shadow;
        var body = UiKit.Label("Tip", p, new Vector2(0, 20), new Vector2(720, 220), tip, 30f, UiKit.Cream);
        body.Wrap = true;
        body.LineSpacing = 1.3f;
        var close = UiKit.Button("ButtonClose", p, new Vector2(0, -170), new Vector2(260, 70), "AD_CLOSE", 32f, primary: true);
        close.OnClick.AddListener(Close);
        // The keys too: Tab or Enter must not reach the screen dimmed below.
        UiKit.Dialog(root, close, Close);
        GameObject.DontDestroyOnLoad(root);
        return root;
    }
}
