using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;

namespace Durak.Engine;

/// <summary>An image loaded from assets/.</summary>
public sealed class Sprite(string path, int width, int height, ITexture? texture)
{
    public string Path { get; } = path;
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public int Width { get; } = width;
    public int Height { get; } = height;
    public ITexture? Texture { get; } = texture;
    public override string ToString() => Name;
}

/// <summary>A sound loaded from assets/; long clips are streamed.</summary>
public sealed class AudioClip(string path, float length, ISoundData? data)
{
    public string Path { get; } = path;
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;
    public ISoundData? Data { get; } = data;
    public override string ToString() => Name;
}

/// <summary>A TTF font with the codepoints it was loaded for.</summary>
public sealed class FontAsset(string path, IFont? font)
{
    public string Path { get; } = path;
    public IFont? Font { get; } = font;
}

/// <summary>
/// Assets by path under the assets folder, without extension ("TrumpSign/Spades"); folders load in file-name
/// order. Sprites and clips are cached; a missing asset gives one error line and none. A shared store
/// (<see cref="Shared"/>) outlives engines: it keeps everything it loaded, and what was made from its files,
/// for every engine after the first, which then reads no file at all.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] ImageExtensions = [".png"];
    private static readonly string[] SoundExtensions = [".ogg", ".wav"];
    private const float StreamAboveSeconds = 8f;

    private readonly Dictionary<string, WeakReference<Sprite>> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _listings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Width, int Height)> _sizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Decoded>> _ahead = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _decodedAhead = new();
    private readonly Dictionary<string, Task<IPreparedFont>> _fontsAhead = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _madeAhead = new(StringComparer.Ordinal);
    private readonly List<Sprite>? _kept;
    private readonly IGraphicsBackend _graphics;
    private readonly IAudioBackend _audio;

    public AssetStore(string root, IGraphicsBackend graphics, IAudioBackend audio) : this(root, graphics, audio, shared: false)
    {
    }

    private AssetStore(string root, IGraphicsBackend graphics, IAudioBackend audio, bool shared)
    {
        Root = Path.GetFullPath(root);
        _graphics = graphics;
        _audio = audio;
        IsShared = shared;
        _kept = shared ? [] : null;
    }

    /// <summary>
    /// A store for many engines in a row on backends that own nothing (the headless host's): files are read
    /// once, and the files themselves are taken not to change while it lives.
    /// </summary>
    public static AssetStore Shared(string root, IPlatform platform) => new(root, platform, platform, shared: true);

    public string Root { get; }
    public bool IsShared { get; }

    /// <summary>
    /// What <paramref name="make"/> builds from the store's files (parsed translations, a glyph list), made once
    /// for a shared store and anew for any other. The value must not be changed by its users.
    /// </summary>
    public T Made<T>(string key, Func<T> make) where T : class
    {
        if (IsShared && _made.TryGetValue(key, out var value) && value is T cached) return cached;
        var made = _madeAhead.Remove(key, out var ahead) && ahead is Task<T> task ? task.Result : make();
        if (IsShared) _made[key] = made;
        return made;
    }

    /// <summary>
    /// Starts making on the thread pool what <see cref="Made{T}"/> will be asked for under
    /// <paramref name="key"/> (<paramref name="make"/> must touch no engine state: it runs beside the main thread).
    /// </summary>
    public Task<T> MakeAhead<T>(string key, Func<T> make) where T : class
    {
        var task = Task.Run(make);
        _madeAhead[key] = task;
        return task;
    }

    /// <summary>
    /// Starts reading and rasterizing a font on the thread pool, for the <see cref="LoadFont"/> of the same
    /// path; <paramref name="codepoints"/> runs there too.
    /// </summary>
    public void PrepareFontAhead(string path, Func<IReadOnlyCollection<int>> codepoints)
    {
        if (FullPath(path) is not { } file || !File.Exists(file)) return; // said when it is loaded
        _fontsAhead[path] = Task.Run(() => _graphics.PrepareFont(file, codepoints()));
    }

    /// <summary>The full path of a file under assets/, refusing paths that leave the folder.</summary>
    public string? FullPath(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>An image file's own size (from its header; zero when unreadable) and its pixels, decoded.</summary>
    private readonly record struct Decoded(int Width, int Height, IDecodedImage? Image);

    /// <summary>Told, on a pool thread, when an image decoded ahead is ready to become a texture.</summary>
    public Action? DecodedAhead { get; set; }

    /// <summary>Whether images decoded ahead wait for <see cref="UploadAhead"/>.</summary>
    public bool HasUploadsAhead => !_decodedAhead.IsEmpty;

    public Sprite? LoadSprite(string path) => LoadSprite(path, null);

    /// <summary>An image drawn at most <paramref name="drawnSize"/> canvas units large; its texture is no larger than that needs.</summary>
    public Sprite? LoadSprite(string path, Vector2? drawnSize)
    {
        if (_sprites.TryGetValue(path, out var weak) && weak.TryGetTarget(out var cached)) return cached;
        var file = _textures.ContainsKey(path) || _ahead.ContainsKey(path) ? "" : FindFile(path, ImageExtensions);
        if (file == null)
        {
            Log.Error($"Missing image \"{path}\" under {Root}");
            return null;
        }
        return LoadSpriteFile(path, file, drawnSize);
    }

    public List<Sprite> LoadAllSprites(string folder) => LoadAllSprites(folder, null);

    /// <summary>All images in a folder, in file-name order; empty (with an error line) when there is none.</summary>
    public List<Sprite> LoadAllSprites(string folder, Vector2? drawnSize)
    {
        var files = ListFiles(folder, ImageExtensions);
        if (files.Count == 0)
            Log.Error($"No images in \"{folder}\" under {Root}");
        var list = new List<Sprite>(files.Count);
        foreach (var file in files)
        {
            var key = KeyOf(folder, file);
            if (_sprites.TryGetValue(key, out var weak) && weak.TryGetTarget(out var cached)) list.Add(cached);
            else if (LoadSpriteFile(key, file, drawnSize) is { } sprite) list.Add(sprite);
        }
        return list;
    }

    /// <summary>
    /// Starts reading and decoding images on the thread pool before they are asked for: the image at
    /// <paramref name="path"/>, or all in that folder. They become textures a few at a time in frames with
    /// nothing else to do (<see cref="UploadAhead"/>), or when they are loaded, whichever comes first. A
    /// backend for which decoding is no work loads them only when asked.
    /// </summary>
    public void DecodeAhead(string path, Vector2? drawnSize)
    {
        if (!_graphics.DecodesAhead) return;
        var files = FullPath(path) is { } dir && Directory.Exists(dir)
            ? ListFiles(path, ImageExtensions).Select(f => (Key: KeyOf(path, f), File: f))
            : FindFile(path, ImageExtensions) is { } one ? [(Key: path, File: one)] : [];
        foreach (var (key, file) in files)
        {
            if (_textures.ContainsKey(key) || _ahead.ContainsKey(key)) continue;
            _ahead[key] = Task.Run(() =>
            {
                var decoded = Decode(file, drawnSize);
                _decodedAhead.Enqueue(key);
                DecodedAhead?.Invoke();
                return decoded;
            });
        }
    }

    /// <summary>
    /// Makes textures of images decoded ahead until <paramref name="budget"/> is spent; true while more are
    /// ready. On the main thread, in frames that have nothing else to do.
    /// </summary>
    public bool UploadAhead(TimeSpan budget)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_decodedAhead.TryDequeue(out var key))
        {
            // Gone: loaded meanwhile, or released.
            if (_ahead.Remove(key, out var task)) Upload(key, task.Result);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= budget) break;
        }
        return HasUploadsAhead;
    }

    /// <summary>
    /// Releases the textures of every image in a folder (drawn no more from now on) and forgets what is being
    /// decoded of it: the folder's sprites must not be drawn again.
    /// </summary>
    public int Release(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        var released = 0;
        foreach (var key in _textures.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
        {
            _graphics.UnloadTexture(_textures[key]);
            _textures.Remove(key);
            released++;
        }
        foreach (var key in _ahead.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
        {
            _ahead.Remove(key, out var task);
            // Its pixels are let go once decoded; it never becomes a texture.
            task!.ContinueWith(t => t.Result.Image?.Dispose(), TaskScheduler.Default);
        }
        foreach (var key in _sprites.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
        {
            _sprites.Remove(key);
            _sizes.Remove(key);
        }
        _kept?.RemoveAll(sprite => sprite.Path.StartsWith(prefix, StringComparison.Ordinal));
        return released;
    }

    private static string KeyOf(string folder, string file) => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file);

    private Decoded Decode(string file, Vector2? drawnSize) =>
        TryReadPngSize(file, out var width, out var height)
            ? new Decoded(width, height, _graphics.Decode(file, drawnSize))
            : new Decoded(0, 0, null);

    private Sprite? LoadSpriteFile(string key, string file, Vector2? drawnSize)
    {
        if (!_textures.ContainsKey(key))
        {
            var decoded = _ahead.Remove(key, out var task) ? task.Result : Decode(file, drawnSize);
            if (decoded.Image == null)
            {
                Log.Error($"Image \"{key}\" is not a readable PNG");
                return null;
            }
            Upload(key, decoded);
        }
        var texture = _textures.GetValueOrDefault(key);
        var (width, height) = _sizes.TryGetValue(key, out var size) ? size : (texture?.Width ?? 0, texture?.Height ?? 0);
        var sprite = new Sprite(key, width, height, texture);
        _sprites[key] = new WeakReference<Sprite>(sprite);
        _kept?.Add(sprite);
        return sprite;
    }

    private void Upload(string key, Decoded decoded)
    {
        _sizes[key] = (decoded.Width, decoded.Height);
        if (decoded.Image is { } image && _graphics.Upload(image) is { } texture) _textures[key] = texture;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        var file = FindFile(path, SoundExtensions);
        if (file == null)
        {
            Log.Error($"Missing sound \"{path}\" under {Root}");
            return null;
        }
        return LoadClipFile(path, file);
    }

    public List<AudioClip> LoadAllClips(string folder)
    {
        var list = new List<AudioClip>();
        foreach (var file in ListFiles(folder, SoundExtensions))
        {
            var key = folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file);
            if (_clips.TryGetValue(key, out var cached)) list.Add(cached);
            else if (LoadClipFile(key, file) is { } clip) list.Add(clip);
        }
        if (list.Count == 0)
            Log.Error($"No sounds in \"{folder}\" under {Root}");
        return list;
    }

    private AudioClip? LoadClipFile(string key, string file)
    {
        var length = SoundLength.Read(file);
        if (length is null)
        {
            Log.Error($"Sound \"{key}\" is not a readable OGG or WAV file");
            return null;
        }
        var data = _audio.IsAvailable ? _audio.Load(file, streamed: length > StreamAboveSeconds) : null;
        var clip = new AudioClip(key, length.Value, data);
        _clips[key] = clip;
        return clip;
    }

    public string? LoadText(string path)
    {
        if (!IsShared) return ReadText(path);
        if (_made.TryGetValue("text:" + path, out var cached)) return cached as string;
        var text = ReadText(path);
        if (text != null) _made["text:" + path] = text;
        return text;
    }

    private string? ReadText(string path)
    {
        var file = FullPath(path);
        if (file == null || !File.Exists(file))
        {
            Log.Error($"Missing file \"{path}\" under {Root}");
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (IOException ex)
        {
            Log.Error($"Cannot read \"{path}\": {ex.Message}");
            return null;
        }
    }

    public FontAsset LoadFont(string path, IReadOnlyCollection<int> codepoints)
    {
        if (IsShared && _fonts.TryGetValue(path, out var loaded)) return loaded;
        var font = ReadFont(path, codepoints);
        if (IsShared) _fonts[path] = font;
        return font;
    }

    private FontAsset ReadFont(string path, IReadOnlyCollection<int> codepoints)
    {
        if (_fontsAhead.Remove(path, out var ahead)) return new FontAsset(path, _graphics.LoadFont(ahead.Result));
        var file = FullPath(path);
        if (file == null || !File.Exists(file))
        {
            Log.Error($"Missing font \"{path}\" under {Root}; using the built-in font");
            return new FontAsset(path, null);
        }
        return new FontAsset(path, _graphics.LoadFont(file, codepoints));
    }

    /// <summary>Releases the textures of sprites that nothing references any more.</summary>
    public int UnloadUnused()
    {
        if (IsShared) return 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var released = 0;
        foreach (var (key, weak) in _sprites.ToList())
        {
            if (weak.TryGetTarget(out _)) continue;
            _sprites.Remove(key);
            if (_textures.Remove(key, out var texture))
            {
                _graphics.UnloadTexture(texture);
                released++;
            }
        }
        return released;
    }

    private string? FindFile(string path, string[] extensions)
    {
        foreach (var ext in extensions)
            if (FullPath(path + ext) is { } full && File.Exists(full)) return full;
        return null;
    }

    private List<string> ListFiles(string folder, string[] extensions)
    {
        if (!IsShared) return ReadListing(folder, extensions);
        var key = folder + "|" + string.Join(',', extensions);
        if (!_listings.TryGetValue(key, out var files)) _listings[key] = files = ReadListing(folder, extensions);
        return files;
    }

    private List<string> ReadListing(string folder, string[] extensions)
    {
        var dir = FullPath(folder);
        if (dir == null || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir)
            .Where(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
    }

    internal static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(header) < 24) return false;
            ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!header[..8].SequenceEqual(signature)) return false;
            width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
    }
}

/// <summary>The running engine's assets.</summary>
public static class Assets
{
    private static AssetStore Store => EngineRuntime.Current.Assets;
    public static Sprite? LoadSprite(string path) => Store.LoadSprite(path);
    public static List<Sprite> LoadAllSprites(string folder) => Store.LoadAllSprites(folder);
    public static List<Sprite> LoadAllSprites(string folder, Vector2? drawnSize) => Store.LoadAllSprites(folder, drawnSize);
    public static void DecodeAhead(string path, Vector2? drawnSize = null) => Store.DecodeAhead(path, drawnSize);
    public static int Release(string folder) => Store.Release(folder);
    public static AudioClip? LoadClip(string path) => Store.LoadClip(path);
    public static List<AudioClip> LoadAllClips(string folder) => Store.LoadAllClips(folder);
    public static string? LoadText(string path) => Store.LoadText(path);
    public static string? FullPath(string relative) => Store.FullPath(relative);
    public static int UnloadUnused() => Store.UnloadUnused();
    public static T Made<T>(string key, Func<T> make) where T : class => Store.Made(key, make);
}
