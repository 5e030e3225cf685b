using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Durak.BareWindow;

/// <summary>
/// The benchmarks' peer: a bare Raylib-cs window that does what any card game must, and nothing more. It
/// opens a 1280 x 720 window, loads one font and 36 card images (mipmapped, as the game draws them), and
/// paints them. It logs the same lines as the game: when its first frame was presented, and with --redraw
/// (every texture drawn again every frame, the busy peer) the cost of its frames.
/// usage: bare-window --assets DIR [--exit-after SECONDS] [--redraw]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.GetTimestamp();
        string? assets = null;
        var seconds = 1.5;
        var redraw = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Length: assets = args[++i]; break;
                case "--exit-after" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--redraw": redraw = true; break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        if (assets == null || !Directory.Exists(assets))
        {
            Console.Error.WriteLine("usage: bare-window --assets DIR [--exit-after SECONDS] [--redraw]");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(1280, 720, "bare window");
        SetTargetFPS(60);

        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0x410, 64)).ToArray();
        var font = LoadFontEx(Path.Combine(assets, "Fonts", "DejaVuSans.ttf"), 96, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var textures = Directory.EnumerateFiles(Path.Combine(assets, "CardSets", "default"), "*.png")
            .Order(StringComparer.Ordinal).Take(36)
            .Select(path =>
            {
                var image = LoadImage(path);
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
        while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            if (frames == 0 || redraw)
            {
                BeginDrawing();
                ClearBackground(new Color(12, 40, 26, 255));
                for (var i = 0; i < textures.Count; i++)
                {
                    var at = new Vector2(40 + i % 12 * 100, 60 + i / 12 * 200 + MathF.Sin(frames / 20f + i) * 8);
                    DrawTexturePro(textures[i], new Rectangle(0, 0, textures[i].Width, textures[i].Height),
                        new Rectangle(at.X, at.Y, 100, 140), Vector2.Zero, 0, Color.White);
                }
                DrawTextEx(font, "Durak: the bare window", new Vector2(40, 640), 40, 0, Color.RayWhite);
                EndDrawing();
            }
            else
            {
                PollInputEvents();
                Thread.Sleep(16);
            }
            if (frames == 0)
                Console.Error.WriteLine($"First frame presented after {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            frames++;
            if (!measuring && clock.Elapsed.TotalSeconds >= seconds / 2)
            {
                measuring = true;
                costFrom = (MainThreadCpu(), Process.GetCurrentProcess().TotalProcessorTime, frames, clock.Elapsed.TotalMilliseconds);
            }
        }
        if (measuring && frames > costFrom.Frame)
        {
            var n = frames - costFrom.Frame;
            var main = (MainThreadCpu() - costFrom.Cpu).TotalMilliseconds;
            var all = (Process.GetCurrentProcess().TotalProcessorTime - costFrom.Process).TotalMilliseconds;
            var wall = clock.Elapsed.TotalMilliseconds - costFrom.Wall;
            Console.Error.WriteLine($"Second half of the run: {n} frames in {wall:0} ms; " +
                $"main-thread CPU {main / n:0.000} ms a frame; process CPU {100 * all / wall:0.0}% of a core");
        }
        foreach (var t in textures) UnloadTexture(t);
        UnloadFont(font);
        CloseWindow();
        return 0;
    }

    private static TimeSpan MainThreadCpu()
    {
        foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
            if (t.Id == Environment.ProcessId) return t.TotalProcessorTime;
        return TimeSpan.Zero;
    }
}
