using System.Numerics;
using Durak.Engine;

namespace Durak.Game.HouseAds;

/// <summary>
/// A strip across the screen's top or bottom edge showing a game tip, above every screen and kept across
/// screen loads. It appears by itself once loaded, like the SDK's banner, and shows the next tip every
/// <see cref="TipMilliseconds"/>, as a banner refreshes.
/// </summary>
public sealed class BannerView
{
    /// <summary>The tips the strip shows in turn.</summary>
    public static readonly string[] Tips =
        ["AD_BANNER", "BANNER_TIP_LOG", "BANNER_TIP_LAST_BOUT", "BANNER_TIP_KEYS", "BANNER_TIP_UNDO", "BANNER_TIP_ORDER"];

    public const int TipMilliseconds = 45_000;

    private int _tip;
    private bool _hidden;
    private readonly string _adUnitId;
    private readonly AdSize _size;
    private readonly AdPosition _position;
    private readonly CancellationTokenSource _lifetime = new();
    private GameObject? _view;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _adUnitId = adUnitId;
        _size = size;
        _position = position;
    }

    public bool IsLoaded => GameObject.IsAlive(_view);
    public bool IsVisible => IsLoaded && _view!.ActiveSelf;
    public string AdUnitId => _adUnitId;
    public bool IsDestroyed => _lifetime.IsCancellationRequested;

    /// <summary>The strip's object once loaded, for layouts and tests.</summary>
    public GameObject? View => IsLoaded ? _view : null;

    /// <summary>The term of the tip shown now.</summary>
    public string Tip => Tips[_tip];

    /// <summary>Takes the strip off the screen (or puts it back); one not loaded yet comes as it was last asked.</summary>
    public void Hide() => SetHidden(true);

    public void Show() => SetHidden(false);

    private void SetHidden(bool hidden)
    {
        _hidden = hidden;
        if (IsLoaded && _view!.ActiveSelf == hidden) _view.SetActive(!hidden);
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed || IsLoaded || !MobileAds.IsAdUnitId(_adUnitId)) return;
        MobileAds.After(MobileAds.BannerLoadMilliseconds, _lifetime.Token, Build);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        _lifetime.Cancel();
        GameObject.Destroy(_view);
        _view = null;
    }

    private void Build()
    {
        var height = _size.Height;
        // Above the screen, but kept as pixels with its backdrop: it changes only with its tip.
        var root = new GameObject("AdBanner") { DrawOnTop = true, Backdrop = true };
        root.Transform.Size = new Vector2(Screen.CanvasWidth, height);
        var y = _position == AdPosition.Bottom ? height / 2 : Screen.CanvasHeight - height / 2;
        root.Transform.LocalPosition = new Vector3(Screen.CanvasWidth / 2f, y, 0);
        // It catches the pointer, so a press on the strip never reaches what lies hidden beneath it.
        var background = root.AddComponent<Image>();
        background.Color = UiKit.Wood.WithAlpha(0.96f);
        var edgeY = _position == AdPosition.Bottom ? height / 2 - 1.5f : -height / 2 + 1.5f;
        UiKit.Panel("Edge", root.Transform, new Vector2(0, edgeY), new Vector2(Screen.CanvasWidth, 3), UiKit.Gold, 0).RaycastTarget = false;
        var text = UiKit.Label("Tip", root.Transform, Vector2.Zero, new Vector2(Screen.CanvasWidth - 40, height - 8),
            "AD_BANNER", fontSize: 24f, color: UiKit.Cream);
        text.Shadow = UiKit.Shadow;
        GameObject.DontDestroyOnLoad(root);
        _view = root;
        root.SetActive(!_hidden);
        MobileAds.After(TipMilliseconds, _lifetime.Token, NextTip);
    }

    private void NextTip()
    {
        if (!IsLoaded) return;
        _tip = (_tip + 1) % Tips.Length;
        if (_view!.GetComponentInChildren<LocalizedText>(true) is { } text) text.Term = Tips[_tip];
        MobileAds.After(TipMilliseconds, _lifetime.Token, NextTip);
    }
}
