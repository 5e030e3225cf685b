/*
 * Checks what DesktopWindow remembers between runs: title, size, position, fullscreen and
 * interface size. A test changes the platform's window, steps frames so that the component
 * notices, then restarts and looks at what the new run asks of the platform. RestoreSize and
 * BeforeOpen work from stored values before the component exists, so they are called between
 * Restart and Start. The second class covers the interface size, from the guess by monitor density
 * to the window requested for it.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class DesktopWindowTests : EngineTest
{
    public DesktopWindowTests() => Start();

    /// <summary>
    /// Needed again after each restart, since the scene has to be registered and loaded for the new
    /// run.
    /// </summary>
    private void Start()
    {
        Host.Runtime.Scenes.Register("W", () => new GameObject("DesktopWindow").AddComponent<DesktopWindow>());
        Host.Load("W");
    }

    private void RestartApp()
    {
        Restart();
        DesktopWindow.RestoreSize();
        Start();
    }

    private void Frames(double seconds)
    {
        // Steps in tenths of a second: 0.5 gives five frames.
        for (var t = 0.0; t < seconds; t += 0.1) Host.Step(0.1f);
    }

    [Fact]
    public void The_window_is_named_after_the_game_in_the_current_language()
    {
        Assert.Equal("Durak", Host.Platform.WindowTitle);
        LocalizationService.Current.SetLanguage("RU");
        // The title follows the language at once; no frame is stepped in between.
        Assert.Equal("Дурак", Host.Platform.WindowTitle);
        LocalizationService.Current.SetLanguage("UK");
        Assert.Equal("Дурень", Host.Platform.WindowTitle);
        // The next run's window opens with it.
        Restart();
        DesktopWindow.BeforeOpen();
        Assert.Equal("Дурень", Host.Platform.WindowTitle);
    }

    [Fact]
    public void A_resized_window_opens_at_that_size_next_time()
    {
        Host.Platform.WindowSize = (1500, 800);
        Frames(0.5);
        Host.Platform.WindowSize = (1600, 900);
        Frames(2);
        // Read before the restart, so the size must have been written while the app was still
        // running.
        Assert.Contains("\"windowWidth\": 1600", File.ReadAllText(Path.Combine(DataDir, "preferences.json")));

        RestartApp();
        // The whole list is compared: one request with the last size, and none for the 1500 x 800
        // in between.
        Assert.Equal([(1600, 900)], Host.Platform.WindowSizeRequests);
    }

    [Fact]
    public void A_size_changed_just_before_the_app_ends_is_kept()
    {
        Host.Platform.WindowSize = (1024, 600);
        // A single frame lets the component see the size. The restart follows straight away, so
        // ending the app has to keep it.
        Host.Step();
        RestartApp();
        Assert.Equal([(1024, 600)], Host.Platform.WindowSizeRequests);
    }

    [Fact]
    public void The_window_opens_where_it_was_and_fullscreen_if_it_was()
    {
        Host.Platform.WindowPosition = (140, 90);
        // The position has to be seen while the window is still windowed, before F11 makes it
        // fullscreen.
        Host.Step();
        Host.PressKey(Key.F11);
        Frames(2);

        Restart();
        DesktopWindow.BeforeOpen();
        Assert.Equal((140, 90), Host.Platform.WindowPosition);
        Assert.True(Screen.IsFullscreen);

        // Windowed again (F11), moved: so it opens next time.
        Start();
        Host.Step();
        Host.PressKey(Key.F11);
        Host.Step();
        Host.Platform.WindowPosition = (300, 200);
        Frames(2);
        Restart();
        DesktopWindow.BeforeOpen();
        Assert.Equal((300, 200), Host.Platform.WindowPosition);
        Assert.False(Screen.IsFullscreen);
    }

    [Fact]
    public void The_monitor_size_while_fullscreen_is_not_taken_for_the_window_size()
    {
        Host.Platform.WindowSize = (1400, 800);
        // Records 1400 x 800 before fullscreen; without this frame there would be no windowed size
        // to return to.
        Host.Step();
        Host.PressKey(Key.F11);
        Host.Step();
        Assert.True(Screen.IsFullscreen);
        Host.Platform.WindowSize = (2560, 1440);
        Frames(2);

        RestartApp();
        Assert.Equal([(1400, 800)], Host.Platform.WindowSizeRequests);
    }

    [Fact]
    public void Without_a_resize_nothing_is_stored_and_nothing_is_asked()
    {
        Frames(2);
        RestartApp();
        Assert.False(Prefs.HasKey(DesktopWindow.WidthKey));
        Assert.Empty(Host.Platform.WindowSizeRequests);
    }

    /// <summary>
    /// One bad side is enough to refuse the pair: 1280 x 0 and 99999 x 720 each have a side that
    /// would pass alone.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(-5, 700)]
    [InlineData(1280, 0)]
    [InlineData(99999, 720)]
    public void A_stored_size_that_cannot_be_right_is_ignored_with_one_line(int width, int height)
    {
        Prefs.SetInt(DesktopWindow.WidthKey, width);
        Prefs.SetInt(DesktopWindow.HeightKey, height);
        // Written out before the restart so that the new run finds the bad values.
        Prefs.Save();
        Restart();
        ExpectError($"Ignoring the stored window size {width} x {height}");
        DesktopWindow.RestoreSize();
        Assert.Single(Host.Errors);
        Assert.Empty(Host.Platform.WindowSizeRequests);
    }
}

/// <summary>The interface size: guessed from the monitor until chosen, and the window the canvas times it.</summary>
public sealed class InterfaceScaleTests : EngineTest
{
    /// <summary>
    /// The cases fit 96 pixels per inch as 100 %: 163 gives about 170, which goes to the nearest
    /// quarter, 175. An unknown density and 92 give 100, and 280 stops at 200.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(92f, 100)]
    [InlineData(144f, 150)]
    [InlineData(163f, 175)]
    [InlineData(280f, 200)]
    public void The_guess_goes_by_the_monitor_density_in_steps_of_a_quarter(float? pixelsPerInch, int percent) =>
        Assert.Equal(percent, DesktopWindow.Guess(pixelsPerInch));

    [Fact]
    public void A_dense_monitor_opens_a_larger_window_until_a_size_is_chosen_which_then_stays()
    {
        // Set before the scene loads, as the guess is made from it: 192 gives 200 %, which doubles
        // 1280 x 720 to 2560 x 1440.
        Host.Platform.MonitorPixelsPerInch = 192f;
        Host.Runtime.Scenes.Register("W", () => new GameObject("DesktopWindow").AddComponent<DesktopWindow>());
        Host.Load("W");
        Host.Step();
        Assert.Equal((2560, 1440), Host.Platform.WindowSizeRequests[^1]);
        Assert.Equal(200, DesktopWindow.Scale);

        // 200 is the last step, so the next one wraps round to 100. The dense monitor no longer
        // matters once this is chosen.
        DesktopWindow.SetScale(DesktopWindow.NextScale(DesktopWindow.Scale));
        Assert.Equal(100, DesktopWindow.Scale);
        Assert.Equal((1280, 720), Host.Platform.WindowSizeRequests[^1]);
        Assert.Contains("\"interfaceScale\": 100", File.ReadAllText(Path.Combine(DataDir, "preferences.json")));
    }

    /// <summary>
    /// The wanted size is 1280 x 720 times the percentage, shrunk to fit. On 1366 x 768 the height
    /// is the limit: 768 x 16 / 9 is 1365 rounded down. On 1280 x 1024 at 200 % the width is, which
    /// leaves 1280 x 720.
    /// </summary>
    [Theory]
    // A 1366 x 768 laptop: 150 % would be 1920 x 1080, its buttons off the screen; the window keeps the canvas's shape.
    [InlineData(1366, 768, 150, 1365, 768)]
    [InlineData(1280, 1024, 200, 1280, 720)]
    [InlineData(3840, 2160, 200, 2560, 1440)]
    [InlineData(1920, 1080, 125, 1600, 900)]
    public void The_interface_size_makes_the_window_no_larger_than_its_monitor(int monitorWidth, int monitorHeight, int percent, int width, int height)
    {
        Host.Platform.MonitorSize = (monitorWidth, monitorHeight);
        DesktopWindow.SetScale(percent);
        Assert.Equal((width, height), Host.Platform.WindowSizeRequests[^1]);
        // Only the window is cut to the monitor; the chosen percentage is kept as it was set.
        Assert.Equal(percent, DesktopWindow.Scale);
    }
}
