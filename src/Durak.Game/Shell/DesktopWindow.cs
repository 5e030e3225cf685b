using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// What desktop players expect of the window: F11 switches fullscreen, the window keeps its size, its place
/// and whether it was fullscreen from one run to the next, and its title is the game's name in the current
/// language. One lives across screens.
/// </summary>
public sealed class DesktopWindow : Component
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string FullscreenKey = "fullscreen";
    public const string ScaleKey = "interfaceScale";

    /// <summary>The interface sizes, in per cent of the canvas: the window's size when it is not resized by hand.</summary>
    public static readonly int[] Scales = [100, 125, 150, 175, 200];
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 16384;

    // A drag of the window's edge changes the size every frame; the file is written once it settles.
    private const double SaveAfterSeconds = 1.0;

    private (int Width, int Height) _remembered;
    private bool _claimed;
    private (int X, int Y)? _rememberedPlace;
    private bool _rememberedFullscreen;
    private double? _saveAt;

    /// <summary>The term of the game's name, which is the window's title.</summary>
    public const string TitleTerm = "MENU_TITLE";

    /// <summary>Before the window opens: the size it had last time, and the game's name in the current language.</summary>
    public static void BeforeOpen()
    {
        RestoreSize();
        if (Prefs.HasKey(XKey) && Prefs.HasKey(YKey) && Prefs.GetInt(XKey) is var x and > -MaxSide and < MaxSide
            && Prefs.GetInt(YKey) is var y and > -MaxSide and < MaxSide)
            Screen.SetWindowPosition(x, y);
        if (Prefs.GetInt(FullscreenKey) == 1) Screen.SetFullscreen(true);
        ShowTitle();
    }

    private static void ShowTitle() => Screen.SetTitle(LocalizationService.T(TitleTerm));

    /// <summary>Asks for the stored size before the window opens; a size that cannot be right is ignored.</summary>
    public static void RestoreSize()
    {
        if (StoredSize() is not { } size) return;
        if (!IsSane(size))
        {
            Log.Error($"Ignoring the stored window size {size.Width} x {size.Height}: it is not between {MinWidth} x {MinHeight} and {MaxSide} x {MaxSide}");
            return;
        }
        Screen.SetWindowSize(size.Width, size.Height);
    }

    /// <summary>The interface size in per cent: the one chosen, else the monitor's guess.</summary>
    public static int Scale => Prefs.HasKey(ScaleKey)
        ? Math.Clamp(Prefs.GetInt(ScaleKey, 100), Scales[0], Scales[^1])
        : Guess(Screen.MonitorPixelsPerInch);

    /// <summary>The size for a monitor's density: 100 % at 96 pixels an inch, in steps of 25, at most 200.</summary>
    public static int Guess(float? pixelsPerInch) =>
        pixelsPerInch is { } ppi and > 0 ? Math.Clamp((int)MathF.Round(ppi / 96f * 4f) * 25, Scales[0], Scales[^1]) : Scales[0];

    /// <summary>Chooses the interface size: stored, and the window (if not fullscreen) made the canvas times it.</summary>
    public static void SetScale(int percent)
    {
        percent = Math.Clamp(percent, Scales[0], Scales[^1]);
        Prefs.SetInt(ScaleKey, percent);
        Prefs.Save();
        ApplyScale(percent);
    }

    public static int NextScale(int percent) => Scales.FirstOrDefault(s => s > percent, Scales[0]);

    private static void ApplyScale(int percent)
    {
        if (Screen.IsFullscreen) return;
        var (width, height) = (Screen.CanvasWidth * percent / 100, Screen.CanvasHeight * percent / 100);
        // A window larger than its monitor puts buttons out of reach: it is made as large as the monitor holds.
        if (Screen.MonitorSize is (var mw, var mh) && mw > 0 && mh > 0 && (width > mw || height > mh))
        {
            (width, height) = (long)width * mh >= (long)height * mw
                ? (mw, (int)((long)height * mw / width))
                : ((int)((long)width * mh / height), mh);
            Log.Info($"Interface size {percent} % is larger than the monitor ({mw} x {mh}): the window is {width} x {height}");
        }
        Screen.SetWindowSize(width, height);
    }

    private static (int Width, int Height)? StoredSize() =>
        Prefs.HasKey(WidthKey) && Prefs.HasKey(HeightKey) ? (Prefs.GetInt(WidthKey), Prefs.GetInt(HeightKey)) : null;

    private static bool IsSane((int Width, int Height) size) =>
        size.Width is >= MinWidth and <= MaxSide && size.Height is >= MinHeight and <= MaxSide;

    protected override void Awake()
    {
        if (!EngineRuntime.Current.Services.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _claimed = true;
        GameObject.DontDestroyOnLoad(GameObject);
        _remembered = StoredSize() ?? (Screen.Width, Screen.Height);
        _rememberedPlace = Prefs.HasKey(XKey) && Prefs.HasKey(YKey) ? (Prefs.GetInt(XKey), Prefs.GetInt(YKey)) : null;
        _rememberedFullscreen = Prefs.GetInt(FullscreenKey) == 1;
        // Until a size is chosen or the window resized by hand, the interface's size follows the monitor.
        if (!Prefs.HasKey(ScaleKey) && StoredSize() == null)
        {
            var guess = Scale;
            Log.Info($"Interface size {guess} %, for a monitor of {Screen.MonitorPixelsPerInch?.ToString("0", System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"} pixels per inch");
            if (guess > 100) ApplyScale(guess);
        }
        ShowTitle();
        LocalizationService.Current.LanguageChanged += ShowTitle;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11)) Screen.ToggleFullscreen();
        Remember();
        if (_saveAt is not { } due) return;
        if (Time.FrameTime < due)
        {
            Time.RequestFrame();
            return;
        }
        _saveAt = null;
        Prefs.Save();
    }

    /// <summary>Notes whether it is fullscreen, and a new windowed size or place (the monitor's are not the window's).</summary>
    private void Remember()
    {
        if (Screen.IsFullscreen != _rememberedFullscreen)
        {
            _rememberedFullscreen = Screen.IsFullscreen;
            Prefs.SetInt(FullscreenKey, _rememberedFullscreen ? 1 : 0);
            _saveAt = Time.FrameTime + SaveAfterSeconds;
        }
        if (Screen.IsFullscreen) return;
        if (Screen.WindowPosition is { } place && place != _rememberedPlace)
        {
            _rememberedPlace = place;
            Prefs.SetInt(XKey, place.X);
            Prefs.SetInt(YKey, place.Y);
            _saveAt = Time.FrameTime + SaveAfterSeconds;
        }
        var size = (Screen.Width, Screen.Height);
        if (size == _remembered || !IsSane(size)) return;
        _remembered = size;
        Prefs.SetInt(WidthKey, size.Width);
        Prefs.SetInt(HeightKey, size.Height);
        _saveAt = Time.FrameTime + SaveAfterSeconds;
    }

    protected override void OnDestroy()
    {
        if (!_claimed) return;
        LocalizationService.Current.LanguageChanged -= ShowTitle;
        // The app is ending (nothing else removes this object): the engine saves the store after this.
        Remember();
        if (_saveAt != null) Prefs.Save();
    }
}
