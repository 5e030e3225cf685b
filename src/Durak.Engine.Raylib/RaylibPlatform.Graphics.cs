using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    /// <summary>Glyphs are rasterized this tall and scaled down through mipmaps.</summary>
    public const int FontBaseSize = 96;

    private const int MaxCodepoints = 1024;
    private const int FontPadding = 4;
    private const int MaxCaptureSide = 16384;

    // GL blend constants for the canvas pass.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private sealed class RaylibTexture(Texture2D texture) : ITexture
    {
        public Texture2D Texture = texture;
        public bool Unloaded;
        public int Width => Texture.Width;
        public int Height => Texture.Height;
    }

    private sealed class RaylibFont(Font font) : IFont
    {
        public readonly Font Font = font;
    }

    private enum OpKind { Texture, Rect, Outline, Text }

    /// <summary>One draw call of the frame, kept in canvas units so the frame can be drawn again at any size.</summary>
    private readonly record struct DrawOp(
        OpKind Kind, object? Resource, string? Text, Vector2 Position, Vector2 Size, float Rotation,
        Color Color, float Radius, float Width);

    private readonly List<DrawOp> _ops = [];
    private readonly List<RaylibTexture> _textures = [];
    private readonly List<RaylibFont> _fonts = [];
    private Color _background = Color.Black;

    /// <summary>Where the canvas was put in the window for the last frame.</summary>
    public Letterbox CurrentLetterbox { get; private set; }

    /// <summary>An image in memory: raylib's pixels (with their mipmaps), or why there are none.</summary>
    private sealed class RaylibImage(string path, RImage image, string? error) : IDecodedImage
    {
        public readonly string Path = path;
        public readonly string? Error = error;
        private RImage _image = image;
        private int _taken;

        /// <summary>The pixels, once: whoever takes them frees them.</summary>
        public bool TryTake(out RImage image)
        {
            image = _image;
            return Error == null && Interlocked.Exchange(ref _taken, 1) == 0;
        }

        public void Dispose()
        {
            if (TryTake(out var image)) UnloadImage(image);
        }
    }

    // Canvas units to pixels at the largest window this machine shows: its biggest monitor, filled.
    private float _largestScale = 1f;

    public bool DecodesAhead => true;

    /// <summary>Whether raylib draws through OpenGL 3.3 or later (known from its build, before any window).</summary>
    internal static bool IsGl33 => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    public ITexture? LoadTexture(string path) => Upload(Decode(path, null));

    public IDecodedImage Decode(string path, Vector2? drawnSize)
    {
        if (!File.Exists(path)) return new RaylibImage(path, default(RImage), "no such file");
        var image = LoadImage(path);
        if (!IsImageValid(image)) return new RaylibImage(path, default(RImage), "not a readable image");
        // No larger than drawn in the largest window: a card drawn 100 units wide needs no 250-pixel texture
        // on a 1280-pixel screen; it only costs memory and sampling.
        if (drawnSize is { } size)
        {
            var (w, h) = ((int)MathF.Ceiling(size.X * _largestScale), (int)MathF.Ceiling(size.Y * _largestScale));
            if (w > 0 && h > 0 && w < image.Width && h < image.Height) ImageResize(ref image, w, h);
        }
        // Cards are drawn well below their source size; without mipmaps they shimmer and alias. Made on
        // the CPU: raylib's resize weighs colour by alpha, so transparent corners do not bleed a dark rim
        // into the smaller levels, and software GL (Xvfb) takes many times longer for the same work.
        ImageMipmaps(ref image);
        return new RaylibImage(path, image, null);
    }

    public ITexture? Upload(IDecodedImage decoded)
    {
        if (decoded is not RaylibImage image) return null;
        if (!_open || image.Error != null || !image.TryTake(out var pixels))
        {
            Log.Error($"Cannot load the image {image.Path}: {(!_open ? "no window" : image.Error ?? "already used")}");
            decoded.Dispose();
            return null;
        }
        var texture = LoadTextureFromImage(pixels);
        UnloadImage(pixels);
        if (!IsTextureValid(texture))
        {
            Log.Error($"Cannot make a texture of the image {image.Path}");
            return null;
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamped, so the filter does not pull the opposite edge into a card's border.
        SetTextureWrap(texture, TextureWrap.Clamp);
        var wrapped = new RaylibTexture(texture);
        _textures.Add(wrapped);
        return wrapped;
    }

    /// <summary>How many pixels a canvas unit takes at most: in a window filling the largest monitor.</summary>
    private void MeasureLargestScale()
    {
        var dpi = GetWindowScaleDPI();
        var scale = 1f;
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var fit = Math.Min(GetMonitorWidth(m) * Math.Max(dpi.X, 1f) / Screen.CanvasWidth, GetMonitorHeight(m) * Math.Max(dpi.Y, 1f) / Screen.CanvasHeight);
            if (fit > scale) scale = fit;
        }
        _largestScale = scale;
    }

    public void UnloadTexture(ITexture texture)
    {
        if (texture is not RaylibTexture t || t.Unloaded) return;
        t.Unloaded = true;
        _textures.Remove(t);
        if (_open) RL.UnloadTexture(t.Texture);
    }

    /// <summary>A font's glyphs rasterized and its atlas built (with mipmaps), not yet a texture; or why not.</summary>
    private sealed unsafe class RaylibPreparedFont(string path) : IPreparedFont
    {
        public readonly string Path = path;
        public readonly List<string> Errors = [];
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public RImage Atlas;
        private int _taken;

        public bool TryTake() => Glyphs != null && Interlocked.Exchange(ref _taken, 1) == 0;

        public void Dispose()
        {
            if (!TryTake()) return;
            UnloadFontData(Glyphs, Count);
            MemFree(Recs);
            UnloadImage(Atlas);
        }
    }

    public IFont? LoadFont(string path, IReadOnlyCollection<int> codepoints) => LoadFont(PrepareFont(path, codepoints));

    /// <summary>
    /// What LoadFontEx does before the upload, on any thread: the glyphs rasterized, the atlas built and its
    /// mipmaps made on the CPU (software GL spends a sixth of a second on its first mipmap). Its complaints
    /// wait for <see cref="LoadFont(IPreparedFont)"/>.
    /// </summary>
    public unsafe IPreparedFont PrepareFont(string path, IReadOnlyCollection<int> codepoints)
    {
        var prepared = new RaylibPreparedFont(path);
        if (!File.Exists(path))
        {
            prepared.Errors.Add($"Cannot load the font {path}: no such file");
            return prepared;
        }
        var wanted = (codepoints ?? [])
            .Where(c => c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF))
            .Distinct()
            .Order()
            .ToArray();
        if (wanted.Length == 0)
        {
            prepared.Errors.Add($"No usable codepoints asked of the font {path}; loading the Latin letters only");
            wanted = Enumerable.Range(32, 95).ToArray();
        }
        else if (wanted.Length > MaxCodepoints)
        {
            prepared.Errors.Add($"{wanted.Length} codepoints asked of the font {path}; loading the first {MaxCodepoints}");
            wanted = wanted[..MaxCodepoints];
        }
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            prepared.Errors.Add($"Cannot read the font {path}: {ex.Message}");
            prepared.Errors.Add($"Cannot load the font {path}");
            return prepared;
        }
        GlyphInfo* glyphs = null;
        if (LooksLikeFont(file))
            fixed (byte* data = file)
            fixed (int* chars = wanted)
                glyphs = LoadFontData(data, file.Length, FontBaseSize, chars, wanted.Length, FontType.Default);
        if (glyphs == null)
        {
            prepared.Errors.Add($"Cannot load the font {path}");
            return prepared;
        }
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, wanted.Length, FontBaseSize, FontPadding, 0);
        if (!IsImageValid(atlas) || recs == null)
        {
            UnloadFontData(glyphs, wanted.Length);
            if (IsImageValid(atlas)) UnloadImage(atlas);
            prepared.Errors.Add($"Cannot load the font {path}");
            return prepared;
        }
        if (AlphaTexture.Supported) atlas = AlphaTexture.FromGrayAlpha(atlas);
        ImageMipmaps(ref atlas);
        prepared.Glyphs = glyphs;
        prepared.Recs = recs;
        prepared.Count = wanted.Length;
        prepared.Atlas = atlas;
        return prepared;
    }

    /// <summary>Uploads a prepared font's atlas (main thread) and says what went wrong preparing it.</summary>
    public unsafe IFont? LoadFont(IPreparedFont font)
    {
        if (font is not RaylibPreparedFont prepared) return null;
        foreach (var error in prepared.Errors) Log.Error(error);
        if (!_open)
        {
            Log.Error($"Cannot load the font {prepared.Path}: no window");
            prepared.Dispose();
            return null;
        }
        if (!prepared.TryTake()) return null;
        var texture = LoadTextureFromImage(prepared.Atlas);
        UnloadImage(prepared.Atlas);
        AlphaTexture.ReadAsAlpha(texture);
        // Trilinear: text is drawn at every size from the 96-pixel glyphs, and must stay smooth while it scales.
        SetTextureFilter(texture, TextureFilter.Trilinear);
        var wrapped = new RaylibFont(new Font
        {
            BaseSize = FontBaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = FontPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        });
        _fonts.Add(wrapped);
        return wrapped;
    }

    /// <summary>
    /// Whether the file is a TrueType or OpenType font whose table directory stays inside the file.
    /// stb_truetype trusts that directory and reads wherever it points, so a stray file must stop here.
    /// </summary>
    internal static bool LooksLikeFont(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return false; // 1.0, "OTTO", "true"
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || 12L + tables * 16L > file.Length) return false;
        var found = new HashSet<string>();
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(12 + i * 16, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
            found.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
        }
        string[] required = ["cmap", "head", "hhea", "hmtx", "maxp"];
        return required.All(found.Contains) && (found.Contains("CFF ") || (found.Contains("glyf") && found.Contains("loca")));
    }

    public Vector2 MeasureText(IFont? font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !_open || !(fontSize > 0)) return new Vector2(0, Math.Max(0, fontSize));
        var f = FontOf(font);
        var size = MeasureTextEx(f, text, fontSize, Spacing(font, fontSize));
        return new Vector2(size.X, fontSize);
    }

    private static Font FontOf(IFont? font) => font is RaylibFont rf ? rf.Font : GetFontDefault();

    // The built-in bitmap font is designed with a tenth of its size between letters; a TTF brings its own.
    private static float Spacing(IFont? font, float fontSize) => font is RaylibFont ? 0f : fontSize / 10f;

    public void BeginFrame(Color background)
    {
        _background = background;
        _ops.Clear();
        _backdropEnd = 0;
    }

    public void DrawTexture(ITexture texture, Vector2 center, Vector2 size, float rotationDegrees, Color tint)
    {
        if (texture is RaylibTexture t)
            _ops.Add(new DrawOp(OpKind.Texture, t, null, center, size, rotationDegrees, tint, 0, 0));
    }

    public void DrawRect(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius) =>
        _ops.Add(new DrawOp(OpKind.Rect, null, null, center, size, rotationDegrees, color, cornerRadius, 0));

    public void DrawRectOutline(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius, float thickness) =>
        _ops.Add(new DrawOp(OpKind.Outline, null, null, center, size, rotationDegrees, color, cornerRadius, thickness));

    public void DrawText(IFont? font, string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (!string.IsNullOrEmpty(text) && fontSize > 0)
            _ops.Add(new DrawOp(OpKind.Text, font as RaylibFont, text, topLeft, default, 0, color, 0, fontSize));
    }

    /// <summary>Draws the frame into the window, letterboxed, and shows it; raylib polls input here.</summary>
    public void EndFrame() => Present();

    /// <summary>
    /// A frame in which nothing changed: nothing is drawn (after a resize the last frame is, at the new size).
    /// The window then waits for input, for at most <paramref name="idle"/> or until <see cref="WakeUp"/>,
    /// instead of polling at the frame rate. A wait that an event ended (a move, an expose, a resize) shows
    /// the last frame again next time, which heals what a covering window left. Without a way to wake the wait the
    /// input is polled at the frame rate and the window refreshed now and then. Returns whether it waited.
    /// </summary>
    public bool SkipFrame(TimeSpan idle)
    {
        if (!_open) return false;
        var box = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        if (box != CurrentLetterbox || _presentNext)
        {
            Present();
            return false;
        }
        idle = Min(Min(idle, AudioIdle()), InputIdle());
        if (_waker != null && idle >= MinWait)
        {
            _waker.Arm(idle);
            EnableEventWaiting();
            PollInputEvents();
            DisableEventWaiting();
            if (!_waker.Disarm()) _presentNext = true;
            _lastPresentTime = GetTime();
            return true;
        }
        if (_waker == null && ++_skipped >= RefreshEverySkippedFrames)
        {
            Present();
            return false;
        }
        PollInputEvents();
        var spare = FrameSeconds - (GetTime() - _lastPresentTime);
        if (spare > 0) Thread.Sleep(TimeSpan.FromSeconds(spare));
        _lastPresentTime = GetTime();
        return false;
    }

    /// <summary>Ends a wait for input now; from any thread.</summary>
    public void WakeUp() => _waker?.WakeNow();

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private const double FrameSeconds = 1.0 / 60;
    // Shorter than this, a wait is paced like a frame.
    private static readonly TimeSpan MinWait = TimeSpan.FromMilliseconds(20);
    // Without waits, a covered and uncovered window heals within half a second.
    private const int RefreshEverySkippedFrames = 30;
    private int _skipped;
    private bool _presentNext;
    private double _lastPresentTime;

    /// <summary>
    /// Draws the frame's calls straight into the window, letterboxed, and shows it. No canvas texture in
    /// between: that cost a full-window pass a frame and a window-sized texture and depth buffer. A frame
    /// shown again (an expose, a resize) replays the same calls. The backdrop's calls come from the layer
    /// when it holds them.
    /// </summary>
    private void Present()
    {
        if (!_open) return;
        _skipped = 0;
        _presentNext = false;
        var box = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        CurrentLetterbox = box;
        // Before the window's drawing begins: the layer is a framebuffer of its own.
        var from = PrepareLayer(box);
        BeginDrawing();
        ClearBackground(RColor.Black);
        if (!box.IsEmpty)
        {
            BeginScissorMode(box.X, box.Y, box.Width, box.Height);
            if (from == 0 && Cover(0, _ops.Count) < 0) DrawRectangle(box.X, box.Y, box.Width, box.Height, ToRaylib(_background));
            Rlgl.PushMatrix();
            Rlgl.Translatef(box.X, box.Y, 0);
            if (from > 0) DrawLayer();
            DrawOps(box.Scale, box.Height, from, _ops.Count);
            Rlgl.PopMatrix();
            EndScissorMode();
        }
        EndFrameDrawing();
    }

    /// <summary>
    /// raylib's EndDrawing with a wait of our own: the frame shown, the rest of its time slept, then the input
    /// that came meanwhile taken, once (a second take would lose the presses of the first). raylib's wait spins
    /// on the clock for its last twentieth, which on a busy table was a third of the main thread's time. A
    /// display's vertical sync may have waited already.
    /// </summary>
    private void EndFrameDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        SwapScreenBuffer();
        var spare = FrameSeconds - (GetTime() - _lastPresentTime);
        if (spare > 0) Sleep(spare);
        PollInputEvents();
        _lastPresentTime = GetTime();
    }

    [LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int MicroSleep(uint microseconds);

    // Thread.Sleep counts whole milliseconds: a frame would come up to one early, or late.
    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS())
            MicroSleep((uint)(seconds * 1e6));
        else
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Replays the frame's draw calls into <paramref name="target"/>, <paramref name="scale"/> pixels a unit.</summary>
    private void DrawCanvas(RenderTexture2D target, Vector2 scale) => DrawCanvas(target, scale, _ops.Count);

    /// <summary>Replays the frame's first <paramref name="count"/> draw calls into <paramref name="target"/> over the background.</summary>
    private void DrawCanvas(RenderTexture2D target, Vector2 scale, int count)
    {
        BeginTextureMode(target);
        ClearBackground(ToRaylib(_background));
        DrawOps(scale, target.Texture.Height, 0, count);
        EndTextureMode();
    }

    private void DrawOps(Vector2 scale, int height, int from, int to)
    {
        // Straight "over" for colour, but alpha adds up to opaque: the default would leave a capture
        // see-through wherever something translucent was drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        var first = Cover(from, to);
        if (first >= 0) DrawCover(_ops[first], scale, height);
        for (var i = Math.Max(from, first + 1); i < to; i++)
            Draw(_ops[i], scale, height);
        EndBlendMode();
    }

    /// <summary>
    /// The last call of a range that covers the whole canvas with an image of no transparency (a felt, a
    /// menu's background), or -1: nothing drawn before it shows, and it needs no blending.
    /// </summary>
    private int Cover(int from, int to)
    {
        for (var i = to - 1; i >= from; i--)
        {
            var op = _ops[i];
            if (op is { Kind: OpKind.Texture, Rotation: 0, Color.A: 255, Resource: RaylibTexture { Unloaded: false } t }
                && t.Texture.Format == PixelFormat.UncompressedR8G8B8
                && op.Position == new Vector2(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f)
                && op.Size == new Vector2(Screen.CanvasWidth, Screen.CanvasHeight))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// A cover, the frame's largest draw by far, at the least cost a pixel: not blended with what it
    /// hides, and sampled without filtering where each of its pixels lands on one of the window's.
    /// </summary>
    private static void DrawCover(in DrawOp op, Vector2 scale, int height)
    {
        var t = ((RaylibTexture)op.Resource!).Texture;
        var exact = MathF.Abs(op.Size.X * scale.X - t.Width) < 0.5f && MathF.Abs(op.Size.Y * scale.Y - t.Height) < 0.5f;
        if (exact) SetTextureFilter(t, TextureFilter.Point);
        Rlgl.DisableColorBlend();
        Draw(op, scale, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (exact) SetTextureFilter(t, TextureFilter.Bilinear);
    }

    public void EndBackdrop() => _backdropEnd = _ops.Count;

    // The frame's backdrop: its first calls, up to this one.
    private int _backdropEnd;
    // The backdrop drawn into the layer, and the last frame's, whether drawn there or not.
    private readonly List<DrawOp> _layerOps = [];
    private readonly List<DrawOp> _lastBackdrop = [];
    private RenderTexture2D _layer;
    private bool _layerValid;
    // Fewer calls than this are drawn as cheaply as the layer itself.
    private const int MinLayerCalls = 4;

    /// <summary>
    /// Makes sure the layer holds the frame's backdrop at the letterbox's size, and says from which call the
    /// window must draw (0 when the layer is not used). The layer is drawn again only when the backdrop
    /// changed and then held still for a frame: one that changes every frame is drawn into the window as it
    /// always was, and costs no more than it did.
    /// </summary>
    private int PrepareLayer(Letterbox box)
    {
        var count = _backdropEnd;
        var same = SameCalls(_lastBackdrop, count);
        if (!same)
        {
            _lastBackdrop.Clear();
            for (var i = 0; i < count; i++) _lastBackdrop.Add(_ops[i]);
        }
        // A cover drawn after the backdrop hides it whole.
        if (count < MinLayerCalls || box.IsEmpty || Cover(count, _ops.Count) >= 0) return 0;
        var fits = _layerValid && _layer.Texture.Width == box.Width && _layer.Texture.Height == box.Height;
        if (fits && SameCalls(_layerOps, count)) return count;
        // Nothing drawn over it: a still screen is drawn straight, and costs no window-sized layer until
        // something moves over it.
        if (!same || count == _ops.Count) return 0;
        if (!fits && !MakeLayer(box.Width, box.Height)) return 0;
        DrawCanvas(_layer, box.Scale, count);
        _layerOps.Clear();
        for (var i = 0; i < count; i++) _layerOps.Add(_ops[i]);
        return count;
    }

    private bool SameCalls(List<DrawOp> calls, int count)
    {
        if (calls.Count != count) return false;
        for (var i = 0; i < count; i++)
            if (calls[i] != _ops[i]) return false;
        return true;
    }

    /// <summary>A colour-only framebuffer for the layer (a depth buffer would cost as much again, for nothing).</summary>
    private unsafe bool MakeLayer(int width, int height)
    {
        FreeLayer();
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return false;
        Rlgl.EnableFramebuffer(id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        _layer = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            Log.Error($"Cannot make a {width} x {height} framebuffer; the backdrop is drawn every frame");
            FreeLayer();
            return false;
        }
        _layerValid = true;
        return true;
    }

    private void FreeLayer()
    {
        if (_layer.Id != 0 || _layer.Texture.Id != 0) UnloadRenderTexture(_layer);
        _layer = default;
        _layerValid = false;
        _layerOps.Clear();
    }

    /// <summary>
    /// The layer copied into the canvas one pixel to one, unblended (it is opaque), through a shader that
    /// only fetches: software GL copies such a draw as a blit, not pixel by pixel through the default
    /// shader's tinting (by white, which changes nothing).
    /// </summary>
    private void DrawLayer()
    {
        var t = _layer.Texture;
        Rlgl.DisableColorBlend();
        var copy = CopyShader();
        if (copy.Id != 0) BeginShaderMode(copy);
        // Render textures are stored bottom row first.
        DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        if (copy.Id != 0) EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private Shader _copyShader;
    private bool _copyShaderTried;

    /// <summary>The copying shader, made with the first layer (the menu never needs it); none where it cannot be.</summary>
    private Shader CopyShader()
    {
        if (_copyShaderTried) return _copyShader;
        _copyShaderTried = true;
        if (!IsGl33) return _copyShader;
        var shader = LoadShaderFromMemory(null, CopyFragment);
        if (IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) _copyShader = shader;
        return _copyShader;
    }

    private static void Draw(in DrawOp op, Vector2 scale, int height)
    {
        var color = ToRaylib(op.Color);
        var at = new Vector2(op.Position.X * scale.X, height - op.Position.Y * scale.Y);
        var size = op.Size * scale;
        // Canvas angles turn counter-clockwise with y up; raylib's turn clockwise with y down.
        var rotation = -op.Rotation;
        switch (op.Kind)
        {
            case OpKind.Texture:
            {
                var t = (RaylibTexture)op.Resource!;
                if (t.Unloaded) return;
                var source = new Rectangle(0, 0, size.X < 0 ? -t.Width : t.Width, size.Y < 0 ? -t.Height : t.Height);
                var w = MathF.Abs(size.X);
                var h = MathF.Abs(size.Y);
                DrawTexturePro(t.Texture, source, new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), rotation, color);
                break;
            }
            case OpKind.Rect:
            {
                var w = MathF.Abs(size.X);
                var h = MathF.Abs(size.Y);
                var radius = op.Radius * scale.Y;
                if (radius <= 0.5f)
                {
                    DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), rotation, color);
                    break;
                }
                Turn(at, rotation);
                DrawRectangleRounded(new Rectangle(-w / 2, -h / 2, w, h), Roundness(radius, w, h), 0, color);
                Rlgl.PopMatrix();
                break;
            }
            case OpKind.Outline:
            {
                var w = MathF.Abs(size.X);
                var h = MathF.Abs(size.Y);
                // Inside the rectangle, so an outlined image covers exactly the area of the image; and never
                // thinner than a pixel, or a small window would lose it.
                var thick = Math.Min(Math.Max(op.Width * scale.Y, 1f), Math.Min(w, h) / 2);
                var radius = op.Radius * scale.Y;
                Turn(at, rotation);
                if (radius - thick <= 0.5f)
                {
                    DrawRectangleRec(new Rectangle(-w / 2, -h / 2, w, thick), color);
                    DrawRectangleRec(new Rectangle(-w / 2, h / 2 - thick, w, thick), color);
                    DrawRectangleRec(new Rectangle(-w / 2, -h / 2 + thick, thick, h - 2 * thick), color);
                    DrawRectangleRec(new Rectangle(w / 2 - thick, -h / 2 + thick, thick, h - 2 * thick), color);
                }
                else
                {
                    // raylib strokes rounded outlines outward from the rectangle it is given.
                    var inner = new Rectangle(-w / 2 + thick, -h / 2 + thick, w - 2 * thick, h - 2 * thick);
                    DrawRectangleRoundedLinesEx(inner, Roundness(radius - thick, inner.Width, inner.Height), 0, thick, color);
                }
                Rlgl.PopMatrix();
                break;
            }
            case OpKind.Text:
            {
                var font = (RaylibFont?)op.Resource;
                var px = op.Width * scale.Y;
                // Whole pixels: glyphs sampled between pixels come out blurred.
                var position = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                DrawTextEx(FontOf(font), op.Text!, position, px, Spacing(font, px), color);
                break;
            }
        }
    }

    /// <summary>Moves the origin to <paramref name="center"/>, turned; the caller pops the matrix.</summary>
    private static void Turn(Vector2 center, float rotation)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        if (rotation != 0) Rlgl.Rotatef(rotation, 0, 0, 1);
    }

    // raylib's roundness is the corner radius as a share of half the shorter side.
    private static float Roundness(float radius, float width, float height)
    {
        var shorter = Math.Min(width, height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0f, 1f);
    }

    private static RColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Draws the last frame again at <paramref name="superSize"/> times the window's size, bars included,
    /// and writes it as a PNG. Drawn anew rather than copied, so a bigger capture is as sharp as a big window.
    /// </summary>
    public bool Capture(string path, int superSize)
    {
        if (!_open)
        {
            Log.Error($"Cannot capture {path}: no window");
            return false;
        }
        var (windowWidth, windowHeight) = WindowSize;
        var k = Math.Max(1, superSize);
        while (k > 1 && (long)Math.Max(windowWidth, windowHeight) * k > MaxCaptureSide) k--;
        if (k != Math.Max(1, superSize))
            Log.Error($"Capture {path}: {superSize} times the window is too big; capturing {k} times");
        var box = Letterbox.Fit(windowWidth * k, windowHeight * k);
        if (box.IsEmpty)
        {
            Log.Error($"Cannot capture {path}: the window has no size");
            return false;
        }

        var canvas = LoadRenderTexture(box.Width, box.Height);
        var shot = LoadRenderTexture(box.WindowWidth, box.WindowHeight);
        try
        {
            if (!IsRenderTextureValid(canvas) || !IsRenderTextureValid(shot))
            {
                Log.Error($"Cannot capture {path}: no {box.WindowWidth} x {box.WindowHeight} texture");
                return false;
            }
            DrawCanvas(canvas, box.Scale);
            BeginTextureMode(shot);
            ClearBackground(RColor.Black);
            DrawTextureRec(canvas.Texture, new Rectangle(0, 0, box.Width, -box.Height), new Vector2(box.X, box.Y), RColor.White);
            EndTextureMode();
            return WritePng(shot.Texture, path);
        }
        finally
        {
            if (IsRenderTextureValid(canvas)) UnloadRenderTexture(canvas);
            if (IsRenderTextureValid(shot)) UnloadRenderTexture(shot);
        }
    }

    private static unsafe bool WritePng(Texture2D texture, string path)
    {
        var image = LoadImageFromTexture(texture);
        if (!IsImageValid(image))
        {
            Log.Error($"Cannot capture {path}: the texture could not be read back");
            return false;
        }
        byte[] png;
        try
        {
            // Render textures are stored bottom row first.
            ImageFlipVertical(ref image);
            int length = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
                data = ExportImageToMemory(image, (sbyte*)type, &length);
            if (data == null || length <= 0)
            {
                Log.Error($"Cannot capture {path}: PNG encoding failed");
                return false;
            }
            png = new ReadOnlySpan<byte>(data, length).ToArray();
            MemFree(data);
        }
        finally
        {
            UnloadImage(image);
        }
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the capture {path}: {ex.Message}");
            return false;
        }
    }

    private void CloseGraphics()
    {
        foreach (var t in _textures)
        {
            t.Unloaded = true;
            RL.UnloadTexture(t.Texture);
        }
        _textures.Clear();
        foreach (var f in _fonts) UnloadFont(f.Font);
        _fonts.Clear();
        _ops.Clear();
        FreeLayer();
        _lastBackdrop.Clear();
        if (_copyShader.Id != 0) UnloadShader(_copyShader);
        _copyShader = default;
        _copyShaderTried = false;
    }
}
