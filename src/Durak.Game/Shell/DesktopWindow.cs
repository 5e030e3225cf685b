using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// What desktop players expect of the window: F11 switches fullscreen, the window keeps its size from one
/// run to the next, and its title is the game's name in the current language. One lives across screens.
/// </summary>
public sealed class DesktopWindow : Component
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 16384;

    // A drag of the window's edge changes the size every frame; the file is written once it settles.
    private const double SaveAfterSeconds = 1.0;

    private (int Width, int Height) _remembered;
    private bool _claimed;
    private double? _saveAt;

    /// <summary>The term of the game's name, which is the window's title.</summary>
    public const string TitleTerm = "MENU_TITLE";

    /// <summary>Before the window opens: the size it had last time, and the game's name in the current language.</summary>
    public static void BeforeOpen()
    {
        RestoreSize();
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

    /// <summary>Notes a new windowed size; the monitor's size while fullscreen is not the window's.</summary>
    private void Remember()
    {
        if (Screen.IsFullscreen) return;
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
