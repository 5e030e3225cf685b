namespace Durak.Engine;

/// <summary>The application: its folders, outside addresses, quitting, the platform.</summary>
public static class App
{
    private static readonly string[] AllowedSchemes = ["http", "https", "file"];

    // Longer than web servers take, and than one argument of a program may be on Linux.
    public const int MaxAddressLength = 8192;

    /// <summary>The app's own writable folders.</summary>
    public static DataFolders Folders => EngineRuntime.Current.Options.Folders;

    public static RuntimePlatform Platform => EngineRuntime.Current.Platform.Platform;

    public static EngineOptions Options => EngineRuntime.Current.Options;

    /// <summary>
    /// Opens an http, https or file address with the platform; anything else (including text that only looks
    /// like an address) is refused with one log line. Returns whether it was handed on.
    /// </summary>
    public static bool OpenUrl(string address)
    {
        if (address.Length > MaxAddressLength)
        {
            Log.Error($"Refused to open {Log.Quote(address)}: an address is at most {MaxAddressLength} characters long");
            return false;
        }
        if (!TryParseSafe(address, out var uri))
        {
            Log.Error($"Refused to open {Log.Quote(address)}: only http, https and file addresses are opened");
            return false;
        }
        Log.Notice($"Opening {uri.AbsoluteUri}");
        try
        {
            return EngineRuntime.Current.Platform.OpenUrl(uri);
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public static bool TryParseSafe(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme != "file" && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Asks the host to end the app after this frame.</summary>
    public static void Quit()
    {
        Log.Info("Quit requested");
        EngineRuntime.Current.QuitRequested = true;
    }
}

/// <summary>The window and what is shown in it.</summary>
public static class Screen
{
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;

    /// <summary>The window's width in pixels.</summary>
    public static int Width => EngineRuntime.Current.Platform.WindowSize.Width;
    public static int Height => EngineRuntime.Current.Platform.WindowSize.Height;

    /// <summary>Saves what is shown as a PNG, <paramref name="superSize"/> times the window size.</summary>
    public static bool Capture(string path, int superSize = 1) =>
        EngineRuntime.Current.Platform.Capture(path, Math.Max(1, superSize));

    public static void ToggleFullscreen() => EngineRuntime.Current.Platform.ToggleFullscreen();

    public static bool IsFullscreen => EngineRuntime.Current.Platform.IsFullscreen;

    /// <summary>Resizes the window (pixels); before it opens, sets the size it opens at.</summary>
    public static void SetWindowSize(int width, int height) => EngineRuntime.Current.Platform.SetWindowSize(width, height);

    public static (int X, int Y)? WindowPosition => EngineRuntime.Current.Platform.WindowPosition;

    /// <summary>Moves the window (screen units); before it opens, sets where it opens.</summary>
    public static void SetWindowPosition(int x, int y) => EngineRuntime.Current.Platform.SetWindowPosition(x, y);

    /// <summary>Fills the monitor or not; before the window opens, sets how it opens.</summary>
    public static void SetFullscreen(bool fullscreen) => EngineRuntime.Current.Platform.SetFullscreen(fullscreen);

    public static float? MonitorPixelsPerInch => EngineRuntime.Current.Platform.MonitorPixelsPerInch;

    /// <summary>The window's monitor's size in pixels, or none.</summary>
    public static (int Width, int Height)? MonitorSize => EngineRuntime.Current.Platform.MonitorSize;

    /// <summary>The window's name in the desktop's task bar and title bar.</summary>
    public static void SetTitle(string title) => EngineRuntime.Current.Platform.SetWindowTitle(title);
}
