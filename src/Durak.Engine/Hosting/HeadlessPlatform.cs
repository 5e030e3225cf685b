/*
 * Keeps in memory what a real window would show or do. Input is queued by the Inject methods and
 * HoldKey until Poll hands it to the engine's input state. A frame runs from BeginFrame through
 * the draw calls to EndFrame, and of it only the texts and a frame count are kept. Captures do
 * reach the disk, as a PNG built by BlankPng with checksums from Crc32. Nothing here locks, so
 * calls from several threads must not overlap.
 */
using System.IO.Compression;
using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// The platform without a window or a sound device: textures are only sizes, text is measured roughly,
/// input is what the host injects, addresses are recorded instead of opened.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private sealed record HeadlessTexture(int Width, int Height) : ITexture;

    private readonly Queue<PointerEvent> _pointer = new();
    private readonly List<Key> _keys = [];
    private readonly HashSet<Key> _held = [];

    public List<Uri> OpenedUrls { get; } = [];
    public List<string> Captures { get; } = [];
    public int FullscreenToggles { get; private set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Linux;
    public (int Width, int Height) WindowSize { get; set; } = (Screen.CanvasWidth, Screen.CanvasHeight);
    public bool CloseRequested => false;
    public bool IsAvailable => false;
    public int FramesDrawn { get; private set; }

    public void Inject(PointerEvent e) => _pointer.Enqueue(e);
    public void InjectKey(Key key) => _keys.Add(key);
    public void InjectText(string text) => _typed.Append(text);

    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Holds a key down (it goes down now) or lets it go.</summary>
    public void HoldKey(Key key, bool held)
    {
        // HashSet.Add is true only for a key not yet held, so holding it twice reports one key
        // down. Letting go touches the held set alone: a key held and released before the next
        // poll still arrives in KeysDown.
        if (held && _held.Add(key)) _keys.Add(key);
        if (!held) _held.Remove(key);
    }

    /// <summary>
    /// Key presses, text and pointer events are handed over once and then forgotten, while held
    /// keys are added again at each poll until let go. Poll only adds to the state, so clearing
    /// earlier entries is left to the state's owner.
    /// </summary>
    public void Poll(InputState state)
    {
        while (_pointer.TryDequeue(out var e)) state.PointerEvents.Add(e);
        state.KeysDown.AddRange(_keys);
        _keys.Clear();
        state.Typed.Append(_typed);
        _typed.Clear();
        state.KeysHeld.UnionWith(_held);
    }

    public string? Clipboard { get; set; }

    public ITexture? LoadTexture(string path) =>
        AssetStore.TryReadPngSize(path, out var w, out var h) ? new HeadlessTexture(w, h) : null;

    private sealed record HeadlessImage(int Width, int Height) : IDecodedImage
    {
        public void Dispose() { }
    }

    public IDecodedImage Decode(string path, Vector2? drawnSize) =>
        AssetStore.TryReadPngSize(path, out var w, out var h) ? new HeadlessImage(w, h) : new HeadlessImage(0, 0);

    /// <summary>
    /// A file whose size cannot be read decodes to a 0 x 0 image, so the failure surfaces here as
    /// null rather than as an exception from Decode.
    /// </summary>
    public ITexture? Upload(IDecodedImage image) =>
        image is HeadlessImage { Width: > 0 } i ? new HeadlessTexture(i.Width, i.Height) : null;

    public bool DecodesAhead => false;

    public void UnloadTexture(ITexture texture) { }
    public IFont? LoadFont(string path, IReadOnlyCollection<int> codepoints) => null;

    private sealed class NoFont : IPreparedFont
    {
        public void Dispose() { }
    }

    public IPreparedFont PrepareFont(string path, IReadOnlyCollection<int> codepoints) => new NoFont();
    public IFont? LoadFont(IPreparedFont font) => null;
    /// <summary>
    /// Each character counts as 0.55 of the font size whatever the font, which may be null: 4
    /// characters at size 20 measure 44 x 20. A line break counts as a character and adds no
    /// height.
    /// </summary>
    public Vector2 MeasureText(IFont? font, string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    /// <summary>The lines of text the last frame drew, with their font sizes.</summary>
    public List<(string Text, float Size)> DrawnTexts { get; } = [];

    /// <summary>How many of <see cref="DrawnTexts"/> the last frame drew in its backdrop.</summary>
    public int BackdropTexts { get; private set; }

    public void BeginFrame(Color background)
    {
        // The same list is emptied and refilled, so a caller comparing two frames must copy it
        // first.
        DrawnTexts.Clear();
        BackdropTexts = 0;
    }

    /// <summary>
    /// Counts the texts drawn so far: with 3 before this call and 2 after it, the first 3 entries
    /// of DrawnTexts are the backdrop's.
    /// </summary>
    public void EndBackdrop() => BackdropTexts = DrawnTexts.Count;
    public void DrawTexture(ITexture texture, Vector2 center, Vector2 size, float rotationDegrees, Color tint) { }
    public void DrawRect(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius) { }
    public void DrawRectOutline(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius, float thickness) { }
    public void DrawText(IFont? font, string text, Vector2 topLeft, float fontSize, Color color) => DrawnTexts.Add((text, fontSize));
    public void EndFrame() => FramesDrawn++;

    /// <summary>Writes a blank PNG of the window's size times <paramref name="superSize"/>.</summary>
    public bool Capture(string path, int superSize)
    {
        // Noted before writing, so failed attempts are listed too.
        Captures.Add(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, BlankPng(WindowSize.Width * superSize, WindowSize.Height * superSize));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot capture {path}: {ex.Message}");
            return false;
        }
    }

    public ISoundData? Load(string path, bool streamed) => null;
    public void PlayOneShot(ISoundData sound, float volume) { }
    public IVoice? Start(ISoundData sound, bool loop, float volume) => null;
    public void SetVolume(IVoice voice, float volume) { }
    public void Stop(IVoice voice) { }
    public bool IsPlaying(IVoice voice) => false;
    public void Update() { }
    /// <summary>Makes every address fail to open, as a system without an opener does.</summary>
    public bool OpenerMissing { get; set; }

    public bool OpenUrl(Uri address)
    {
        if (OpenerMissing)
        {
            Log.Error($"Could not open {address.AbsoluteUri}: no opener");
            return false;
        }
        OpenedUrls.Add(address);
        return true;
    }
    public void ToggleFullscreen() => FullscreenToggles++;
    /// <summary>
    /// Starts windowed, so an odd number of toggles means fullscreen. SetFullscreen uses the same
    /// count and adds nothing when the state already matches.
    /// </summary>
    public bool IsFullscreen => FullscreenToggles % 2 == 1;

    public void SetWindowSize(int width, int height)
    {
        WindowSizeRequests.Add((width, height));
        WindowSize = (width, height);
    }

    public List<(int Width, int Height)> WindowSizeRequests { get; } = [];

    public (int X, int Y)? WindowPosition { get; set; }
    public float? MonitorPixelsPerInch { get; set; }
    public (int Width, int Height)? MonitorSize { get; set; }
    public void SetWindowPosition(int x, int y) => WindowPosition = (x, y);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) FullscreenToggles++;
    }

    public string WindowTitle { get; private set; } = "";
    public void SetWindowTitle(string title) => WindowTitle = title;
    public void Dispose() { }

    internal static byte[] BlankPng(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 0; // greyscale
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes out its last block and checksum, so it must close
            // before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                // A PNG row is one filter byte followed by the pixels, here one byte each: 1281
                // bytes for a width of 1280. All zeros mean no filter and black.
                var row = new byte[width + 1];
                for (var y = 0; y < height; y++) z.Write(row);
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();

        static void Chunk(Stream s, string type, byte[] data)
        {
            Span<byte> len = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
            s.Write(typeBytes);
            s.Write(data);
            // The length counts the data alone, while the checksum covers type and data; the empty
            // IEND chunk is thus 12 bytes.
            var crc = Crc32.Compute(typeBytes, data);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, crc);
            s.Write(len);
        }
    }
}
