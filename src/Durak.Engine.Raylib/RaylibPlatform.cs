using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Durak.Engine.Raylib;

/// <summary>
/// The machine as raylib gives it: a resizable window with the canvas letterboxed into it, drawing, sound,
/// mouse and keys. Everything runs on the thread that opened the window.
/// </summary>
public sealed partial class RaylibPlatform : IPlatform
{
    public const string WindowTitle = "Durak";
    public const int DefaultWidth = Screen.CanvasWidth;
    public const int DefaultHeight = Screen.CanvasHeight;

    private bool _open;
    private bool _disposed;
    private (int Width, int Height)? _openSize;
    private string? _title;

    public RuntimePlatform Platform { get; } =
        OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : RuntimePlatform.Other;

    public (int Width, int Height) WindowSize => _open ? (GetRenderWidth(), GetRenderHeight()) : (0, 0);

    public bool CloseRequested => _open && WindowShouldClose();

    /// <summary>Where the steps of opening are noted, if anywhere.</summary>
    public StartupTimeline? Startup { get; init; }

    /// <summary>
    /// Opens the window and the sound device; false if raylib made no window. Call once the engine runs, so
    /// that what this says lands in its log.
    /// </summary>
    public bool Open(string? iconPath)
    {
        if (_open) return true;
        SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        // No MSAA: on software GL it multiplies the cost of every pixel drawn.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var (width, height) = _openSize ?? (DefaultWidth, DefaultHeight);
        BeginOpeningAudio();
        InitWindow(width, height, WindowTitle);
        // Without a window every further raylib call would crash.
        if (!IsWindowReady())
        {
            EndOpeningAudio();
            CloseAudio();
            return false;
        }
        _open = true;
        Startup?.Mark("window");
        // Made as "Durak", the window keeps that as its class (what desktop entries match) in every language.
        if (_title != null) Raylib_cs.Raylib.SetWindowTitle(_title);
        SetWindowMinSize(320, 180);
        if (_openSize != null) FitOpenSize(width, height);
        PlaceAtOpen();
        if (_openFullscreen) ToggleFullscreen();
        // No SetTargetFPS: frames are paced by the platform, without raylib's spin on the clock (EndFrameDrawing).
        // Escape belongs to the game (it backs out of screens), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
        SetIcon(iconPath);
        MeasureLargestScale();
        Startup?.Mark("icon");
        OpenInput();
        Startup?.Mark("input");
        EndOpeningAudio();
        Startup?.Mark("audio device");
        return true;
    }

    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Info($"No window icon at {path}");
            return;
        }
        var image = LoadImage(path);
        if (!IsImageValid(image))
        {
            Log.Error($"The window icon {path} is not a readable image");
            return;
        }
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    public bool IsFullscreen => _open && IsWindowState(ConfigFlags.BorderlessWindowMode);

    private (int X, int Y)? _openPosition;
    private bool _openFullscreen;

    public (int X, int Y)? WindowPosition
    {
        get
        {
            if (!_open) return null;
            var p = GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public void SetWindowPosition(int x, int y)
    {
        if (!_open) _openPosition = (x, y);
        else Raylib_cs.Raylib.SetWindowPosition(x, y);
    }

    public float? MonitorPixelsPerInch
    {
        get
        {
            if (!_open) return null;
            var monitor = GetCurrentMonitor();
            var millimetres = GetMonitorPhysicalWidth(monitor);
            var pixels = GetMonitorWidth(monitor) * Math.Max(GetWindowScaleDPI().X, 1f);
            return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : null;
        }
    }

    public (int Width, int Height)? MonitorSize
    {
        get
        {
            if (!_open) return null;
            var monitor = GetCurrentMonitor();
            var (width, height) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            // In pixels, as WindowSize answers, the way FitOpenSize counts them.
            var scale = GetWindowScaleDPI();
            return width > 0 && height > 0 ? ((int)(width * scale.X), (int)(height * scale.Y)) : null;
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (!_open) _openFullscreen = fullscreen;
        else if (fullscreen != IsFullscreen) ToggleFullscreen();
    }

    /// <summary>A place asked before opening, if the window's corner would be on a monitor now (one may have gone).</summary>
    private void PlaceAtOpen()
    {
        if (_openPosition is not { } at) return;
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            var (w, h) = (GetMonitorWidth(m), GetMonitorHeight(m));
            if (at.X >= origin.X && at.Y >= origin.Y && at.X < origin.X + w - 40 && at.Y < origin.Y + h - 40)
            {
                Raylib_cs.Raylib.SetWindowPosition(at.X, at.Y);
                return;
            }
        }
        Log.Info($"The window's last place {at.X}, {at.Y} is on no monitor now; the desktop places it");
    }

    public void SetWindowSize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        if (!_open)
        {
            _openSize = (width, height);
            return;
        }
        // Asked in pixels, as WindowSize answers; raylib sizes windows in screen units, which a scaled display makes fewer.
        var scale = GetWindowScaleDPI();
        Raylib_cs.Raylib.SetWindowSize(
            (int)MathF.Round(width / Math.Max(scale.X, 1f)), (int)MathF.Round(height / Math.Max(scale.Y, 1f)));
    }

    public void SetWindowTitle(string title)
    {
        _title = title;
        if (_open) Raylib_cs.Raylib.SetWindowTitle(title);
    }

    /// <summary>A size asked before opening may not suit this display: scale it, and keep it on the monitor.</summary>
    private void FitOpenSize(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var scale = GetWindowScaleDPI();
        if (mw > 0 && mh > 0) (width, height) = (Math.Min(width, (int)(mw * scale.X)), Math.Min(height, (int)(mh * scale.Y)));
        if (scale != System.Numerics.Vector2.One || (width, height) != _openSize) SetWindowSize(width, height);
    }

    public void ToggleFullscreen()
    {
        if (!_open) return;
        // Borderless at the monitor's size: no mode switch, and raylib puts the old size back on the way out.
        ToggleBorderlessWindowed();
        // The new size arrives with the next events; the monitor's is what it will be.
        var monitor = GetCurrentMonitor();
        Log.Info(IsWindowState(ConfigFlags.BorderlessWindowMode)
            ? $"Fullscreen on monitor {monitor} ({GetMonitorWidth(monitor)} x {GetMonitorHeight(monitor)})"
            : "Windowed again");
    }

    public bool OpenUrl(Uri address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
            start.FileName = "explorer";
        else if (OperatingSystem.IsMacOS())
            start.FileName = "open";
        else
            start.FileName = "xdg-open";
        // One argument, never a command line: the address cannot smuggle in anything a shell would run.
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            if (process != null) return true;
            Log.Error($"Could not open {address.AbsoluteUri}: {start.FileName} did not start");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open {address.AbsoluteUri} with {start.FileName}: {ex.Message}");
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;
        CloseInput();
        CloseAudio();
        CloseGraphics();
        CloseWindow();
        _open = false;
        RaylibLog.Flush();
    }
}
