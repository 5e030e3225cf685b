/*
 * Opens a window, paints a font and up to 36 card textures, and logs timing, CPU and memory
 * figures to stderr for a benchmark to read. Main does the work in order: parse arguments, load
 * assets, loop until the time runs out or the window closes, then report and unload. Without
 * --redraw it paints the first frame and the click's frame, and otherwise sleeps and polls input.
 * CPU cost is taken over the second half of the run, as the difference between a snapshot made at
 * half time and the values at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Durak.BareWindow;

/// <summary>
/// The benchmarks' peer: a bare Raylib-cs window that does what any card game must, and nothing more. It
/// opens a 1280 x 720 window, loads one font and 36 card images (mipmapped, as the game draws them), and
/// paints them. It logs the same lines as the game: when its first frame was presented, and with --redraw
/// (every texture drawn again every frame, the busy peer) the cost of its frames. With --click a released
/// mouse button turns the background red in the next frame drawn (the click's peer).
/// usage: bare-window --assets DIR [--exit-after SECONDS] [--redraw] [--click]
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        // Taken before argument parsing, so the first-frame figure includes window creation and
        // asset loading.
        var started = Stopwatch.GetTimestamp();
        string? assets = null;
        var seconds = 1.5;
        var redraw = false;
        var click = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard fails when the option is the last argument, so a missing value falls
                // through to the default case and exits with 2.
                case "--assets" when i + 1 < args.Length: assets = args[++i]; break;
                case "--exit-after" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--redraw": redraw = true; break;
                case "--click": click = true; break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        if (assets == null || !Directory.Exists(assets))
        {
            Console.Error.WriteLine("usage: bare-window --assets DIR [--exit-after SECONDS] [--redraw] [--click]");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(1280, 720, "bare window");
        SetTargetFPS(60);

        // 95 characters from 32 give printable ASCII (32 to 126); 64 from 0x410 give the Russian
        // capitals and small letters without Ё and ё.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0x410, 64)).ToArray();
        var font = LoadFontEx(Path.Combine(assets, "Fonts", "DejaVuSans.ttf"), 96, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // Ordinal order makes the choice of 36 files the same on each run. ToList runs the loads
        // here, once, while the window's graphics context exists.
        var textures = Directory.EnumerateFiles(Path.Combine(assets, "CardSets", "default"), "*.png")
            .Order(StringComparer.Ordinal).Take(36)
            .Select(path =>
            {
                var image = LoadImage(path);
                // The mipmaps are built on the image before the upload, so the texture carries
                // them; the image's own memory can then be released.
                ImageMipmaps(ref image);
                var texture = LoadTextureFromImage(image);
                UnloadImage(image);
                SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            })
            .ToList();

        var clock = Stopwatch.StartNew();
        var frames = 0;
        var costFrom = (Cpu: TimeSpan.Zero, Process: TimeSpan.Zero, Frame: 0, Wall: 0.0);
        var measuring = false;
        var background = new Color(12, 40, 26, 255);
        var clicked = false;
        while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            // True for one pass at most, since clicked is set at once. The button state comes from
            // the input poll that ended the previous pass.
            var released = click && !clicked && IsMouseButtonReleased(MouseButton.Left);
            if (released)
            {
                clicked = true;
                background = new Color(160, 30, 30, 255);
            }
            if (frames == 0 || redraw || released)
            {
                BeginDrawing();
                ClearBackground(background);
                for (var i = 0; i < textures.Count; i++)
                {
                    // Twelve cards a row: card 13 stands in column 1 of row 1, at x = 140 and y =
                    // 260, moved up or down by at most 8 pixels.
                    var at = new Vector2(40 + i % 12 * 100, 60 + i / 12 * 200 + MathF.Sin(frames / 20f + i) * 8);
                    DrawTexturePro(textures[i], new Rectangle(0, 0, textures[i].Width, textures[i].Height),
                        new Rectangle(at.X, at.Y, 100, 140), Vector2.Zero, 0, Color.White);
                }
                DrawTextEx(font, "Durak: the bare window", new Vector2(40, 640), 40, 0, Color.RayWhite);
                EndDrawing();
            }
            else
            {
                // A still window looks at its input every 16 ms, as a 60 Hz loop would.
                Thread.Sleep(16);
                // EndDrawing polls input itself, but this branch skips it; without this call the
                // loop would see neither a click nor a request to close.
                PollInputEvents();
            }
            // Must come before the increment: frame 0 is the one that has just returned from
            // EndDrawing.
            if (frames == 0)
                Console.Error.WriteLine($"First frame presented after {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            frames++;
            if (!measuring && clock.Elapsed.TotalSeconds >= seconds / 2)
            {
                measuring = true;
                // Taken after the increment, so the frame just finished is outside the measured
                // span.
                costFrom = (MainThreadCpu(), Process.GetCurrentProcess().TotalProcessorTime, frames, clock.Elapsed.TotalMilliseconds);
            }
        }
        // Skipped when the window closed before half time or no frame followed the snapshot, which
        // also keeps n above zero in the divisions.
        if (measuring && frames > costFrom.Frame)
        {
            var n = frames - costFrom.Frame;
            var main = (MainThreadCpu() - costFrom.Cpu).TotalMilliseconds;
            var all = (Process.GetCurrentProcess().TotalProcessorTime - costFrom.Process).TotalMilliseconds;
            var wall = clock.Elapsed.TotalMilliseconds - costFrom.Wall;
            var drawn = redraw ? n : 0;
            // Durak.Bench picks these figures out by regular expression, so the wording and units
            // must stay in step with it. With 200 ms of CPU over 5000 ms of wall time it prints
            // 4.0% of a core.
            Console.Error.WriteLine($"Second half of the run: {n} frames ({drawn} drawn) in {wall:0} ms; " +
                $"main-thread CPU {main / n:0.000} ms a frame; process CPU {100 * all / wall:0.0}% of a core; " +
                $"{1000.0 * drawn / wall:0.0} frames drawn a second, process CPU {(drawn > 0 ? all / drawn : 0):0.000} ms a drawn frame");
        }
        // Read before the unloads below, so the figures still include what the font and textures
        // hold.
        var heap = MallInfo();
        // Bytes in use in the ordinary heap plus bytes in separately mapped blocks, turned into
        // MB.
        var native = (heap.UordBlks + heap.HBlkHd) / 1048576.0;
        Console.Error.WriteLine($"Memory on the way out: managed heap {GC.GetTotalMemory(forceFullCollection: false) / 1048576.0:0.0} MB, " +
            $"native heap {native:0.0} MB, resident {Environment.WorkingSet / 1048576.0:0.0} MB");
        foreach (var t in textures) UnloadTexture(t);
        UnloadFont(font);
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Filled by the C library by position, so the order, number and size of the fields must match
    /// its struct; nuint stands for size_t.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    /// <summary>
    /// On Linux the main thread's id equals the process id, which is how it is found here. Gives
    /// zero if no thread matches.
    /// </summary>
    private static TimeSpan MainThreadCpu()
    {
        foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
            if (t.Id == Environment.ProcessId) return t.TotalProcessorTime;
        return TimeSpan.Zero;
    }
}
