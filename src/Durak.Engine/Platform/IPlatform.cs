using System.Numerics;

namespace Durak.Engine;

/// <summary>The platform families the game may need to tell apart.</summary>
public enum RuntimePlatform { Linux, Windows, MacOS, Android, IPhone, Other }

/// <summary>A texture the graphics backend owns.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// An image read and decoded, not yet a texture: made on any thread, turned into a texture (and its pixels
/// released) on the main thread, or let go with <see cref="IDisposable.Dispose"/> on any thread.
/// </summary>
public interface IDecodedImage : IDisposable;

/// <summary>A font read and rasterized, not yet uploaded: made on any thread, loaded on the main thread.</summary>
public interface IPreparedFont : IDisposable;

/// <summary>A font the graphics backend owns.</summary>
public interface IFont;

/// <summary>A sound the audio backend owns.</summary>
public interface ISoundData;

/// <summary>A playing sound started by <see cref="IAudioBackend.Start"/>.</summary>
public interface IVoice;

public enum TextAlign { Left, Center, Right }

/// <summary>Drawing in canvas units (1280 x 720, origin lower left, y up).</summary>
public interface IGraphicsBackend
{
    ITexture? LoadTexture(string path);

    /// <summary>
    /// Reads and decodes an image, at most as large as it is drawn (<paramref name="drawnSize"/> canvas units
    /// at the largest window this machine can show; null keeps the file's size). Any thread, and it logs
    /// nothing: a file that is no image gives one that <see cref="Upload"/> reports.
    /// </summary>
    IDecodedImage Decode(string path, Vector2? drawnSize);

    /// <summary>Makes a texture of a decoded image and releases its pixels (null, with an error line, for a bad one); the main thread.</summary>
    ITexture? Upload(IDecodedImage image);

    /// <summary>Whether decoding is worth a thread of its own (a backend that only reads sizes says no).</summary>
    bool DecodesAhead { get; }

    void UnloadTexture(ITexture texture);
    IFont? LoadFont(string path, IReadOnlyCollection<int> codepoints);

    /// <summary>Reads and rasterizes a font for <see cref="LoadFont(IPreparedFont)"/>; any thread, logging nothing.</summary>
    IPreparedFont PrepareFont(string path, IReadOnlyCollection<int> codepoints);

    /// <summary>Makes a prepared font usable and logs what went wrong preparing it; the main thread.</summary>
    IFont? LoadFont(IPreparedFont font);

    /// <summary>Width and height of one line of text in canvas units.</summary>
    Vector2 MeasureText(IFont? font, string text, float fontSize);

    void BeginFrame(Color background);

    /// <summary>
    /// Ends the frame's backdrop: the calls since <see cref="BeginFrame"/> are those of things holding still,
    /// beneath the rest. A backend may keep their pixels and draw them again only when the calls change.
    /// </summary>
    void EndBackdrop();
    void DrawTexture(ITexture texture, Vector2 center, Vector2 size, float rotationDegrees, Color tint);
    void DrawRect(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius);
    void DrawRectOutline(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius, float thickness);

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(IFont? font, string text, Vector2 topLeft, float fontSize, Color color);
    void EndFrame();

    /// <summary>Saves the last drawn canvas as a PNG, <paramref name="superSize"/> times the window size.</summary>
    bool Capture(string path, int superSize);
}

/// <summary>Sound output; a backend without a device plays nothing.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    ISoundData? Load(string path, bool streamed);
    void PlayOneShot(ISoundData sound, float volume);
    IVoice? Start(ISoundData sound, bool loop, float volume);

    /// <summary>Changes the volume of a sound while it plays (0 silent, 1 as recorded).</summary>
    void SetVolume(IVoice voice, float volume);
    void Stop(IVoice voice);
    bool IsPlaying(IVoice voice);
    void Update();
}

/// <summary>What the backend saw of the user since the last frame.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}

/// <summary>The window and the operating system around it.</summary>
public interface ISystemBackend
{
    RuntimePlatform Platform { get; }

    /// <summary>The window's drawable size in pixels.</summary>
    (int Width, int Height) WindowSize { get; }
    bool CloseRequested { get; }
    /// <summary>Hands an address to the system's opener; false (with an error line) when that could not start.</summary>
    bool OpenUrl(Uri address);
    void ToggleFullscreen();

    /// <summary>Whether the window fills its monitor (then <see cref="WindowSize"/> is the monitor's).</summary>
    bool IsFullscreen { get; }

    /// <summary>
    /// Resizes the window, in the units of <see cref="WindowSize"/>; asked before the window opens, it is the
    /// size the window opens at.
    /// </summary>
    void SetWindowSize(int width, int height);

    /// <summary>Names the window; asked before it opens, it is the name it opens with.</summary>
    void SetWindowTitle(string title);

    /// <summary>Where the window's top-left corner is on the desktop, in screen units; none before it opens.</summary>
    (int X, int Y)? WindowPosition { get; }

    /// <summary>Moves the window; asked before it opens, it opens there if that is on a monitor.</summary>
    void SetWindowPosition(int x, int y);

    /// <summary>Fills the monitor, or not; asked before the window opens, it opens so.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>How dense the window's monitor is, in pixels per inch; none before the window opens or when the monitor does not say.</summary>
    float? MonitorPixelsPerInch { get; }

    /// <summary>The window's monitor's size, in the units of <see cref="WindowSize"/>; none before the window opens or when the monitor does not say.</summary>
    (int Width, int Height)? MonitorSize { get; }

    /// <summary>The system clipboard's text (none when it holds none); set, it holds the text given.</summary>
    string? Clipboard { get; set; }
}

/// <summary>Everything a host needs from the machine it runs on.</summary>
public interface IPlatform : IGraphicsBackend, IAudioBackend, IInputBackend, ISystemBackend, IDisposable;
