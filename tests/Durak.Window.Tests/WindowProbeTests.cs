/*
 * Runs the engine inside the test process on a scene built for the purpose, then judges the PNG
 * files, log and values it left behind. The test writes good and broken assets, and Build lays out
 * the scene and attaches ProbeDriver, which captures, clicks, types, toggles fullscreen and quits.
 * While the loop runs, trouble is only noted in the shared Probe; the assertions follow once
 * WindowHost.Run has returned. CheckScene reads the same canvas points from each capture through
 * its letterbox, so one set of coordinates serves every size. Without xdotool the input steps are
 * skipped, and without the font file the width checks are.
 */
using System.Diagnostics;
using System.Numerics;
using Durak.Engine;
using Durak.Engine.Raylib;
using Durak.Testing;
using Color = Durak.Engine.Color;

namespace Durak.Window.Tests;

/// <summary>
/// A screen of known shapes in a real window in this process: where each lands in the captures tells
/// whether y is flipped, angles turn the right way, outlines sit inside, text hangs from its top-left,
/// and the letterbox holds in fullscreen. With xdotool it also clicks a button for real.
/// </summary>
public sealed class WindowProbeTests
{
    /// <summary>
    /// The colours must stay further apart than the 12 per channel that AssertColour forgives. The
    /// closest pair, Background and Black, still differs by 40 in blue.
    /// </summary>
    private static readonly Color Background = new(30, 30, 40);
    private static readonly Color Red = new(200, 30, 30);
    private static readonly Color Blue = new(30, 60, 200);
    private static readonly Color Green = new(40, 200, 60);
    private static readonly Color Yellow = new(230, 200, 40);
    private static readonly Color Orange = new(250, 120, 0);
    private static readonly Color Purple = new(120, 0, 250);
    private static readonly Color Black = new(0, 0, 0);
    private static readonly string DejaVu = Path.Combine(RepoPaths.Assets, "Fonts", "DejaVuSans.ttf");

    /// <summary>
    /// Carries results out of the engine loop: Build and ProbeDriver fill it, and the test reads it
    /// after the loop has ended.
    /// </summary>
    private sealed class Probe
    {
        public required string Dir;
        public int Clicks;
        public bool HasXdotool;
        public bool HasFont;
        public readonly List<string> Failures = [];
        /// <summary>
        /// Stays (0, 0) when the window never left 1280 x 720; full.png is not written then either.
        /// </summary>
        public (int, int) FullscreenSize;
        public (int, int) RestoredSize;
        public float WidthOfDe, WidthOfSpade, WidthOfZhe, WidthOfQuestion;
        public bool BrokenGaveNothing;
        /// <summary>
        /// A set, so a key seen down in several frames still counts once.
        /// </summary>
        public readonly HashSet<Key> Keys = [];
    }

    [Fact]
    public void ShapesTextAndClicksLandWhereTheCanvasPutsThem()
    {
        Display.Require();
        using var dir = new TempDir();
        var assets = Path.Combine(dir.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Probe"));
        // Two texels each side: orange on the left half, purple on the right.
        var halves = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            // Pixels run row by row, so i % 4 is the column: i = 5 is column 1 of the second row,
            // orange, and its four bytes start at 20.
            var c = i % 4 < 2 ? Orange : Purple;
            (halves[i * 4], halves[i * 4 + 1], halves[i * 4 + 2], halves[i * 4 + 3]) = (c.R, c.G, c.B, 255);
        }
        new Png(4, 2, halves).Write(Path.Combine(assets, "Probe", "halves.png"));
        // Broken files: a PNG whose header reads well and whose pixels do not, and a "font" of plain text.
        var broken = File.ReadAllBytes(Path.Combine(assets, "Probe", "halves.png"))[..33].Concat(new byte[64]).ToArray();
        // The 33 bytes kept are the 8-byte PNG signature and the 25-byte IHDR chunk, which gives
        // the size; zeros stand where the image data chunks would follow.
        File.WriteAllBytes(Path.Combine(assets, "Probe", "broken.png"), broken);
        Directory.CreateDirectory(Path.Combine(assets, "Fonts"));
        File.WriteAllText(Path.Combine(assets, "Fonts", "Broken.ttf"), "not a font");
        var probe = new Probe { Dir = dir.Path, HasXdotool = OnPath("xdotool"), HasFont = File.Exists(DejaVu) };
        if (probe.HasFont) File.Copy(DejaVu, Path.Combine(assets, "Fonts", "DejaVuSans.ttf"));

        // The driver's own time limits add up to at most 21 seconds (5 + 5 + 5 + 3 + 3), so the 40
        // here matter only if it gets stuck.
        var options = new EngineOptions { DataDir = dir.Path, AssetsDir = assets, Seed = 1, ExitAfterSeconds = 40 };
        // The default font the probe sets goes with its engine.
        var exit = WindowHost.Run(options, runtime => runtime.Scenes.Register("Probe", () => Build(probe)), "Probe");

        Assert.Equal(0, exit);
        Assert.True(probe.Failures.Count == 0, string.Join("\n", probe.Failures));
        // The broken files are reported, once each, and nothing else goes wrong.
        var errors = File.ReadAllLines(dir.File("durak.log"))
            .Select(l => l.Split(' ', 2) is [_, var text] ? text : l)
            .Where(t => t.StartsWith("ERROR", StringComparison.Ordinal))
            .ToList();
        // Each log line was cut at its first space, so the filter looks at the start of what
        // follows the leading field and not at a word later in the message.
        Assert.Single(errors, e => e.Contains("Cannot load the image") && e.Contains("broken.png"));
        Assert.Single(errors, e => e.Contains("Cannot load the font") && e.Contains("Broken.ttf"));
        Assert.True(errors.Count == 2, "unexpected error lines:\n" + string.Join("\n", errors));
        Assert.True(probe.BrokenGaveNothing, "a broken file gave a sprite or a font");

        var shot = Png.Read(dir.File("window.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        CheckScene(shot, Letterbox.Fit(1280, 720));

        // Twice the window, drawn anew: the same scene at twice the pixels.
        var big = Png.Read(dir.File("double.png"));
        Assert.Equal((2560, 1440), (big.Width, big.Height));
        CheckScene(big, Letterbox.Fit(2560, 1440));

        // The file is missing if the window kept its size after the toggle, and the fullscreen
        // checks are then passed over.
        if (File.Exists(dir.File("full.png")))
        {
            var full = Png.Read(dir.File("full.png"));
            Assert.Equal(probe.FullscreenSize, (full.Width, full.Height));
            var box = Letterbox.Fit(full.Width, full.Height);
            CheckScene(full, box);
            // A bar is read at its middle, so one 60 pixels high is sampled at row 30; bars
            // thinner than 2 pixels are left out.
            if (box.Y >= 2) AssertColour(full, full.Width / 2, box.Y / 2, Black, "the bar above the canvas");
            if (box.X >= 2) AssertColour(full, box.X / 2, full.Height / 2, Black, "the bar left of the canvas");
        }
        Assert.Equal((1280, 720), probe.RestoredSize);

        if (probe.HasFont)
        {
            // Only the codepoints asked for are in the font; the rest fall back to '?'.
            Assert.NotEqual(probe.WidthOfQuestion, probe.WidthOfDe);
            Assert.NotEqual(probe.WidthOfQuestion, probe.WidthOfSpade);
            // Build asks for the letters of "Дурак" and two suits, which covers Д and ♠ but not Ж,
            // so Ж must measure exactly as wide as '?'.
            Assert.Equal(probe.WidthOfQuestion, probe.WidthOfZhe);
        }
        if (probe.HasXdotool)
        {
            Assert.Equal(2, probe.Clicks);
            // Order sorts by the enum's values, so the expected keys stand in that order and not
            // in the order they were sent. An extra key fails this as well as a missing one.
            Assert.Equal([Key.Space, Key.Escape, Key.P], probe.Keys.Order());
        }
    }

    /// <summary>Checks the probe screen's shapes in a capture whose canvas sits at <paramref name="box"/>.</summary>
    private static void CheckScene(Png png, Letterbox box)
    {
        // Maps a canvas point into the canvas area of the picture, then adds the bars' offset. In
        // the 1280 x 720 capture, canvas (160, 620) is read at pixel (160, 100), because rows
        // count downwards.
        void At(float x, float y, Color colour, string what)
        {
            var p = box.CanvasToTexture(new Vector2(x, y)) + new Vector2(box.X, box.Y);
            AssertColour(png, (int)p.X, (int)p.Y, colour, $"{what} at canvas ({x}, {y})");
        }

        // y up: a rectangle near the top of the canvas is near the top of the picture.
        At(160, 620, Red, "the rectangle near the top");
        At(160, 100, Background, "the mirror place of the top rectangle");
        // 30 degrees counter-clockwise: the bar's right end rises.
        At(770, 435, Blue, "the right end of the bar turned 30 degrees");
        // The bar is centred on (640, 360) and reaches 200 to each side. A point 150 along it at
        // 30 degrees is offset by about (130, 75), giving (770, 435); the wrong turn gives (770,
        // 285).
        At(770, 285, Background, "where the bar would be turned the wrong way");
        // The outline's stroke lies inside its rectangle.
        At(1000, 247, Green, "the outline just inside the top edge");
        // The rectangle's top edge is at 200 + 50 = 250 and the stroke is 6 wide, so it covers 244
        // to 250: 247 is its middle and 253 is clear of it.
        At(1000, 253, Background, "just outside the outline");
        At(1000, 200, Background, "inside the outline");
        // Corner radius 40 of a 200 x 100 rectangle.
        At(160, 200, Yellow, "the middle of the rounded rectangle");
        At(64, 200, Yellow, "the left edge of the rounded rectangle");
        // The corner's circle is centred on (100, 210). This point is 32 away in both directions,
        // about 45 in all, so it is outside the radius of 40 yet inside the square corner.
        At(68, 242, Background, "the rounded-off corner");
        // Turned 90 degrees counter-clockwise, the image's right half ends up on top.
        At(400, 220, Purple, "the right half of the image, turned up");
        // Turned upright, the image spans y 70 to 230 around 150. Both samples lie 10 inside an
        // end, far from the middle where the two colours meet.
        At(400, 80, Orange, "the left half of the image, turned down");

        // The text line hangs from its top-left corner at canvas (600, 650).
        var topLeft = box.CanvasToTexture(new Vector2(600, 650)) + new Vector2(box.X, box.Y);
        var s = box.Scale.Y;
        // Counts near-white pixels in a strip 300 canvas units wide, between two distances below
        // the corner; negative distances lie above it.
        int Lit(float fromY, float toY)
        {
            var count = 0;
            for (var y = (int)(topLeft.Y + fromY * s); y < (int)(topLeft.Y + toY * s); y++)
                for (var x = (int)topLeft.X; x < (int)(topLeft.X + 300 * s); x++)
                    if (png[x, y] is { R: > 200, G: > 200, B: > 200 }) count++;
            return count;
        }
        // The count grows with area, hence s * s: more than 50 pixels at scale 1, more than 200 at
        // scale 2.
        Assert.True(Lit(0, 48) > 50 * s * s, "no text below the line's top-left corner");
        Assert.True(Lit(-30, -2) == 0, "text above the line's top-left corner");
    }

    private static void AssertColour(Png png, int x, int y, Color expected, string what)
    {
        var (r, g, b, _) = png[x, y];
        // Each channel may be off by 12, so an expected 200 accepts 188 to 212; alpha is not
        // compared.
        var near = Math.Abs(r - expected.R) <= 12 && Math.Abs(g - expected.G) <= 12 && Math.Abs(b - expected.B) <= 12;
        Assert.True(near, $"{what}: pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R}, {expected.G}, {expected.B})");
    }

    /// <summary>
    /// Called by the engine when it loads the scene, so the assets and the probe must be ready
    /// before the run starts.
    /// </summary>
    private static void Build(Probe probe)
    {
        EngineRuntime.Current.Renderer.Background = Background;
        var root = new GameObject("Probe");
        root.Transform.Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        root.Transform.LocalPosition = new Vector3(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f, 0);

        // Takes the centre in canvas coordinates and turns it into an offset from the root, which
        // sits at the canvas centre: (160, 620) becomes (-480, 260).
        Image Shape(string name, float x, float y, float w, float h, float rotation = 0)
        {
            var go = new GameObject(name, root.Transform);
            go.Transform.Size = new Vector2(w, h);
            go.Transform.LocalPosition = new Vector3(x - Screen.CanvasWidth / 2f, y - Screen.CanvasHeight / 2f, 0);
            go.Transform.LocalRotation = rotation;
            var image = go.AddComponent<Image>();
            // Shapes ignore the pointer; the button turns this back on for itself.
            image.RaycastTarget = false;
            return image;
        }

        Shape("Top", 160, 620, 120, 60).Color = Red;
        Shape("Bar", 640, 360, 400, 40, rotation: 30).Color = Blue;
        var outline = Shape("Outline", 1000, 200, 200, 100);
        // The clear fill lets the background show through, which CheckScene looks for inside the
        // outline.
        outline.Color = Color.Clear;
        outline.Outline = Green;
        outline.OutlineWidth = 6;
        var rounded = Shape("Rounded", 160, 200, 200, 100);
        rounded.Color = Yellow;
        rounded.CornerRadius = 40;
        Shape("Halves", 400, 150, 160, 80, rotation: 90).Sprite = Assets.LoadSprite("Probe/halves");
        var brokenImage = Assets.LoadSprite("Probe/broken");
        var brokenFont = EngineRuntime.Current.Assets.LoadFont("Fonts/Broken.ttf", [65, 66]);
        // A missing sprite and a sprite without a texture both count as nothing, but the font
        // loader must return an object whose Font is null.
        probe.BrokenGaveNothing = brokenImage?.Texture == null && brokenFont.Font == null;

        if (probe.HasFont)
        {
            // 95 codepoints from 32 are printable ASCII, 32 to 126, and include the '?' that
            // stands in for absent letters.
            var codepoints = Enumerable.Range(32, 95).Concat("Дурак♠♥".Select(c => (int)c)).ToList();
            Text.DefaultFont = EngineRuntime.Current.Assets.LoadFont("Fonts/DejaVuSans.ttf", codepoints);
        }
        var line = new GameObject("Line", root.Transform);
        line.Transform.Size = new Vector2(600, 100);
        // A box of 600 x 100 centred on (900, 600) has its top-left corner at (600, 650), the
        // point CheckScene measures from.
        line.Transform.LocalPosition = new Vector3(900 - 640, 600 - 360, 0);
        var text = line.AddComponent<Text>();
        text.Value = "Дурак ♠♥ Durak";
        text.FontSize = 48;
        text.Align = TextAlign.Left;
        text.VerticalAlign = VerticalAlign.Top;
        text.Color = Color.White;

        var button = Shape("Button", 1100, 450, 200, 80);
        button.Color = new Color(128, 128, 128);
        button.RaycastTarget = true;
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() => probe.Clicks++);

        // Probe must be set before the driver's first Update, which reads it at once.
        root.AddComponent<ProbeDriver>().Probe = probe;
    }

    /// <summary>Walks the probe through its steps, one condition at a time, then quits.</summary>
    private sealed class ProbeDriver : Component
    {
        public Probe Probe = null!;
        /// <summary>
        /// The numbers are labels, not an order: the path is 0, 1, 2, 8, 3, 4, 5, 6, 7, or from 0
        /// straight to 3 without xdotool.
        /// </summary>
        private int _step;
        private int _frames;
        private readonly Stopwatch _inStep = Stopwatch.StartNew();

        /// <summary>
        /// Runs at most one case per frame; while no guard holds, the step simply waits. The cases
        /// for an arrived click stand before the shared timeout, so a click seen in the same frame
        /// as the timeout still wins.
        /// </summary>
        protected override void Update()
        {
            _frames++;
            var p = Probe;
            switch (_step)
            {
                case 0 when _frames >= 5:
                    Capture("window.png", 1);
                    Capture("double.png", 2);
                    if (Text.DefaultFont?.Font is { } font)
                    {
                        var g = EngineRuntime.Current.Platform;
                        p.WidthOfDe = g.MeasureText(font, "Д", 48).X;
                        p.WidthOfSpade = g.MeasureText(font, "♠", 48).X;
                        p.WidthOfZhe = g.MeasureText(font, "Ж", 48).X;
                        p.WidthOfQuestion = g.MeasureText(font, "?", 48).X;
                    }
                    // The step changes before xdotool starts, so the five-second limit also covers
                    // the tool's search for the window.
                    Next(p.HasXdotool ? 1 : 3);
                    if (p.HasXdotool) Xdotool("click", "1");
                    break;
                case 1 when p.Clicks == 1:
                    Next(2);
                    // The button stays down for 0.05 seconds here, while the first click presses
                    // and releases at once.
                    Xdotool("mousedown", "1", "sleep", "0.05", "mouseup", "1");
                    break;
                case 2 when p.Clicks == 2:
                    Next(8);
                    // Each key goes down and up at once, inside one frame; Escape must not close the window.
                    Xdotool("key", "space", "p", "Escape");
                    break;
                case 8:
                    foreach (var key in Enum.GetValues<Key>())
                        if (Input.GetKeyDown(key)) p.Keys.Add(key);
                    // Running out of time adds no failure here; the test's comparison of the keys
                    // reports what is missing.
                    if (p.Keys.Count >= 3 || _inStep.Elapsed.TotalSeconds > 5) Next(3);
                    break;
                case 1 or 2 when _inStep.Elapsed.TotalSeconds > 5:
                    // Built before Next changes _step, which picks the wording. Clicks + 1 is the
                    // click still awaited.
                    p.Failures.Add($"click {p.Clicks + 1} on the button never arrived ({(_step == 1 ? "a quick click" : "a held click")})");
                    Next(3);
                    break;
                case 3:
                    Screen.ToggleFullscreen();
                    Next(4);
                    break;
                // A size change may take a while to show after the toggle, so the step waits for
                // it, but at most 3 seconds.
                case 4 when (Screen.Width, Screen.Height) != (1280, 720) || _inStep.Elapsed.TotalSeconds > 3:
                    Next(5);
                    break;
                case 5 when _frames >= 3:
                    if ((Screen.Width, Screen.Height) != (1280, 720))
                    {
                        p.FullscreenSize = (Screen.Width, Screen.Height);
                        Capture("full.png", 1);
                    }
                    Screen.ToggleFullscreen();
                    Next(6);
                    break;
                case 6 when (Screen.Width, Screen.Height) == (1280, 720) || _inStep.Elapsed.TotalSeconds > 3:
                    // After a timeout this records the wrong size, and the test's check for 1280 x
                    // 720 fails on it.
                    p.RestoredSize = (Screen.Width, Screen.Height);
                    App.Quit();
                    // Step 7 has no case, so any frame that still comes after Quit does nothing.
                    Next(7);
                    break;
            }
        }

        /// <summary>
        /// Restarts both the frame count and the clock, so every guard measures from the start of
        /// its own step.
        /// </summary>
        private void Next(int step)
        {
            _step = step;
            _frames = 0;
            _inStep.Restart();
        }

        private void Capture(string name, int superSize)
        {
            if (!Screen.Capture(Path.Combine(Probe.Dir, name), superSize))
                Probe.Failures.Add($"capture {name} failed");
        }

        // Moves onto the button (canvas 1100, 450 is pixel 1100, 270 of the 1280 x 720 window), then acts.
        private static void Xdotool(params string[] action)
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
            // The whole chain is one command: --sync waits until a window matches, --all demands
            // both process id and title, and %1 is the first match. The pause after the move gives
            // the engine time to see the pointer on the button.
            foreach (var a in (string[])["search", "--sync", "--all", "--pid", Environment.ProcessId.ToString(),
                         "--name", $"^{RaylibPlatform.WindowTitle}$", "mousemove", "--window", "%1", "1100", "270", "sleep", "0.1", .. action])
                start.ArgumentList.Add(a);
            // Not waited for, because this runs inside Update and blocking would hold up the
            // frames that must receive the input. Dispose lets go of the handle and leaves the
            // tool running.
            Process.Start(start)?.Dispose();
        }
    }

    /// <summary>
    /// Looks for a file of exactly this name in each PATH directory, without starting it.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(d => File.Exists(Path.Combine(d, tool)));
}
