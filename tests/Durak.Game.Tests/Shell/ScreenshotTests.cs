/*
 * Tests the P key's screenshots: how the file is named, the shutter sound, and the log line for
 * success or failure. NextFileName is tested alone with a given time, while the other tests press
 * P on a running host and look into its data folder. Their expected names rely on the test host's
 * 1280 by 720 window and its fixed clock.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class ScreenshotTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with a host of its own that
    /// knows the screens.
    /// </summary>
    public ScreenshotTests() => GameScreens.Register(Host.Runtime);

    [Fact]
    public void The_file_is_named_by_the_window_size_and_the_local_time_and_a_second_one_in_that_second_gets_a_suffix()
    {
        // The name is width, height and the time from year to second in fourteen digits, so 1080
        // by 1920 starts with 1080_1920_.
        var at = new DateTime(2024, 5, 1, 13, 45, 7);
        Assert.Equal(DataDir + "/1080_1920_20240501134507.png", ScreenshotsMaker.NextFileName(DataDir, 1080, 1920, at));
        // An empty file is enough, since only the taken name matters; the next one gets _2.
        File.WriteAllBytes(DataDir + "/1080_1920_20240501134507.png", []);
        Assert.Equal(DataDir + "/1080_1920_20240501134507_2.png", ScreenshotsMaker.NextFileName(DataDir, 1080, 1920, at));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void P_saves_one_shot_on_any_screen_even_after_screen_loads_with_the_shutter_only_while_sound_is_on(bool sound)
    {
        Settings.IsSoundOn = sound;
        Host.Load("_MainMenu");
        Host.Runtime.Scenes.Load("Game2Players");
        Host.Step();
        Host.Runtime.Scenes.Load("_MainMenu");
        Host.Step();
        // Drops what the screen loads played, so that only the sounds of the key press are left.
        Host.Sounds.Clear();
        Host.PressKey(Key.P);
        Host.Step();

        // One file after three screen loads: a maker added by each load would have saved its own.
        var shot = Assert.Single(Directory.GetFiles(DataDir, "*.png"));
        Assert.Equal("1280_720_20240501134507.png", Path.GetFileName(shot));
        Assert.Contains(Host.Lines, l => l.Text == "Screenshot saved to " + DataDir + "/1280_720_20240501134507.png");
        Assert.Equal(sound ? 1 : 0, Host.Sounds.Count(s => s.Clip == "Audio/UI/shutter"));
        Assert.Single(Host.Runtime.Scenes.Persistent.Roots, r => r.GetComponent<ScreenshotsMaker>() != null);
    }

    [Fact]
    public void Two_presses_in_one_frame_make_two_files()
    {
        Host.Load("_MainMenu");
        // Both presses come before the one step, so they share a frame and a second, and the
        // second file needs the suffix.
        Host.PressKey(Key.P);
        Host.PressKey(Key.P);
        Host.Step();

        // Sorted because GetFiles promises no order; in ordinal order the dot comes before the
        // underscore, so the plain name is first.
        Assert.Equal(["1280_720_20240501134507.png", "1280_720_20240501134507_2.png"],
            Directory.GetFiles(DataDir, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, Host.Lines.Count(l => l.Level == LogLevel.Notice && l.Text.StartsWith("Screenshot saved to ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shot_that_cannot_be_written_is_one_error_line_and_is_not_called_saved()
    {
        // A folder where the file would go.
        Directory.CreateDirectory(Path.Combine(DataDir, "1280_720_20240501134507.png"));
        // The folder does not count as a taken name: the error below names the plain path without
        // _2, and the failure comes only at writing.
        ExpectError("Cannot capture");
        Host.Load("_MainMenu");
        Host.PressKey(Key.P);
        Host.Step();

        Assert.Single(Host.Errors, e => e.StartsWith("Cannot capture " + DataDir + "/1280_720_20240501134507.png", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Lines, l => l.Text.StartsWith("Screenshot saved", StringComparison.Ordinal));
    }
}
