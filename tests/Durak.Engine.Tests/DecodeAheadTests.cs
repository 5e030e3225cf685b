/*
 * Exercises early decoding in AssetStore against a fake graphics backend that records decodes,
 * uploads, unloads and released images instead of handling pixels. The constructor fills a
 * temporary folder with small image files and opens a store on it. The tests then request decodes,
 * which run on other threads, and poll the backend's collections before asserting on them. A gate
 * in the backend lets a test hold decodes back while it makes further calls on the store. Dispose
 * removes the folder after each test.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

/// <summary>Images decoded off the main thread before they are asked for, made textures while frames are still.</summary>
public sealed class DecodeAheadTests : EngineTest, IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("durak-ahead-").FullName;
    private readonly Graphics _graphics = new();
    private readonly AssetStore _store;

    public DecodeAheadTests()
    {
        // Cards holds four files, of which three can be decoded: a, b and c here and the plain
        // text d.png below. The counts of 3 and 4 in the tests rest on this.
        foreach (var name in (string[])["a", "b", "c"]) WritePng($"Cards/{name}.png", 250, 350);
        WritePng("Other/x.png", 40, 40);
        File.WriteAllText(Path.Combine(_root, "Cards", "d.png"), "not a png");
        _store = new AssetStore(_root, _graphics, Host.Platform);
    }

    /// <summary>Decodes on whatever thread asks; counts what it was asked to do.</summary>
    private sealed class Graphics : IGraphicsBackend
    {
        /// <summary>
        /// Filled from decoding threads while the test thread reads its count, hence a concurrent
        /// queue. The thread id lets a test check that a decode did not run on its own thread.
        /// </summary>
        public readonly ConcurrentQueue<(string File, Vector2? Size, int Thread)> Decoded = new();
        public readonly List<string> Uploaded = [];
        public readonly List<ITexture> Unloaded = [];
        public readonly ConcurrentBag<Image> Released = [];
        /// <summary>
        /// Open at first, so decodes pass straight through. Reset holds each new decode at its
        /// start until Set is called.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(true);

        public sealed record Image(string File, Graphics Owner) : IDecodedImage
        {
            public void Dispose() => Owner.Released.Add(this);
        }

        public sealed record Texture(string File, int Width, int Height) : ITexture;

        public bool DecodesAhead => true;

        public IDecodedImage Decode(string path, Vector2? drawnSize)
        {
            // Waits before recording, so a decode held at the gate is not yet counted in Decoded.
            Gate.Wait();
            Decoded.Enqueue((Path.GetFileName(path), drawnSize, Environment.CurrentManagedThreadId));
            return new Image(path, this);
        }

        /// <summary>
        /// The texture is 100 by 140 whatever the file holds, so a test can tell a texture's width
        /// from the 250 by 350 of the card files.
        /// </summary>
        public ITexture? Upload(IDecodedImage image)
        {
            var file = ((Image)image).File;
            Uploaded.Add(Path.GetFileName(file));
            return new Texture(file, 100, 140);
        }

        /// <summary>
        /// Goes through Decode, so a load that ignored an image already decoded would show up as an
        /// extra entry in Decoded.
        /// </summary>
        public ITexture? LoadTexture(string path) => Upload(Decode(path, null));
        public void UnloadTexture(ITexture texture) => Unloaded.Add(texture);
        public IFont? LoadFont(string path, IReadOnlyCollection<int> codepoints) => null;
        public IPreparedFont PrepareFont(string path, IReadOnlyCollection<int> codepoints) => throw new NotSupportedException();
        public IFont? LoadFont(IPreparedFont font) => null;
        public Vector2 MeasureText(IFont? font, string text, float fontSize) => Vector2.Zero;
        public void BeginFrame(Color background) { }
        public void EndBackdrop() { }
        public void DrawTexture(ITexture texture, Vector2 center, Vector2 size, float rotationDegrees, Color tint) { }
        public void DrawRect(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius) { }
        public void DrawRectOutline(Vector2 center, Vector2 size, float rotationDegrees, Color color, float cornerRadius, float thickness) { }
        public void DrawText(IFont? font, string text, Vector2 topLeft, float fontSize, Color color) { }
        public void EndFrame() { }
        public bool Capture(string path, int superSize) => false;
    }

    private void WritePng(string relative, int width, int height) => PngStub.Write(Path.Combine(_root, relative), width, height);

    /// <summary>
    /// Polls for up to ten seconds, then asserts the exact count, so both too few and too many
    /// decodes fail. The count is the total since the test began, not the number of new ones.
    /// </summary>
    private void WaitForDecodes(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (_graphics.Decoded.Count < count && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.Equal(count, _graphics.Decoded.Count);
    }

    [Fact]
    public void A_folder_decodes_off_the_main_thread_and_becomes_textures_only_in_still_frames_or_when_loaded()
    {
        var size = new Vector2(100, 140);
        var woken = 0;
        _store.DecodedAhead = () => Interlocked.Increment(ref woken);
        _store.DecodeAhead("Cards", size);
        WaitForDecodes(3); // the file that is no PNG is not decoded
        Assert.All(_graphics.Decoded, d => Assert.NotEqual(Environment.CurrentManagedThreadId, d.Thread));
        Assert.All(_graphics.Decoded, d => Assert.Equal(size, d.Size));
        Assert.Empty(_graphics.Uploaded);
        // Decoded is filled inside Decode, before the store gets the image back, so the callbacks
        // can lag behind the three decodes and need a wait of their own.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref woken) < 4 && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.Equal(4, woken); // the bad file too: it is reported on the main thread
        Assert.True(_store.HasUploadsAhead);

        // A budget spent at once still takes one; the rest wait for later frames.
        Assert.True(_store.UploadAhead(TimeSpan.Zero));
        // No upload is accepted as well as one, since the single item taken may be the unreadable
        // d.png, which gives no texture.
        Assert.True(_graphics.Uploaded.Count <= 1);
        Assert.False(_store.UploadAhead(TimeSpan.FromSeconds(1)));
        Assert.Equal(3, _graphics.Uploaded.Count);

        ExpectError("\"Cards/d\" is not a readable PNG");
        var sprites = _store.LoadAllSprites("Cards", size);
        // Nothing decoded twice; the sprites keep the files' own size, not the smaller texture's.
        Assert.Equal(3, _graphics.Decoded.Count);
        Assert.Equal(3, _graphics.Uploaded.Count);
        Assert.Equal(["Cards/a", "Cards/b", "Cards/c"], sprites.Select(s => s.Path));
        Assert.All(sprites, s => Assert.Equal((250, 350, 100), (s.Width, s.Height, s.Texture!.Width)));
    }

    [Fact]
    public void A_load_takes_its_image_from_a_decode_still_running_and_a_release_lets_go_of_a_folder()
    {
        // With the gate shut, neither request can finish before both are made. It must open again
        // before LoadSprite, which needs the image of x and would otherwise block this thread.
        _graphics.Gate.Reset();
        _store.DecodeAhead("Cards", null);
        _store.DecodeAhead("Other/x", null);
        _graphics.Gate.Set();
        var x = _store.LoadSprite("Other/x");
        Assert.NotNull(x?.Texture);
        Assert.Single(_graphics.Decoded, d => d.File == "x.png");

        // Decodes already past the gate are unaffected, and the others stay held during the
        // release. Either way the three card images must end up disposed.
        _graphics.Gate.Reset();
        var released = _store.Release("Cards"); // nothing of it was a texture yet
        Assert.Equal(0, released);
        _graphics.Gate.Set();
        // Four is x.png plus the three cards: their decodes still run to the end after the
        // release. Disposal follows the decode, so it is awaited separately.
        WaitForDecodes(4);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (_graphics.Released.Count < 3 && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.Equal(3, _graphics.Released.Count); // their pixels let go, never uploaded
        Assert.False(_store.UploadAhead(TimeSpan.FromSeconds(1)));
        Assert.Equal(["x.png"], _graphics.Uploaded);

        var a = _store.LoadSprite("Cards/a");
        // The load after the release made a new texture, so this time one is counted, and the
        // instance unloaded is the very one the sprite held.
        Assert.Equal(1, _store.Release("Cards"));
        Assert.Same(a!.Texture, Assert.Single(_graphics.Unloaded));
    }

    public override void Dispose()
    {
        // The folder goes last, and an IOException, such as for a file still in use, is swallowed
        // so that cleanup cannot fail a test.
        base.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
