/*
 * Checks the default fonts after start-up, once with the font files in place and once with their
 * folder removed. The second case uses scratch assets, so the shipped files are not touched.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class GameFontsTests : ScreenTest
{
    [Fact]
    public void Start_up_makes_both_faces_the_default_fonts()
    {
        Assert.Equal(GameFonts.RegularPath, Text.DefaultFont?.Path);
        Assert.Equal(GameFonts.BoldPath, Text.DefaultBoldFont?.Path);
    }
}

public sealed class GameFontsWithoutFilesTests : ScratchScreenTest
{
    [Fact]
    public void Without_the_font_files_each_face_is_one_error_line_and_the_menu_still_opens()
    {
        ExpectError("Missing font");
        // Has to come before RegisterScreens, whose errors are counted below: one for each face.
        Scratch.Unlink("Fonts");
        var before = Host.Lines.Count;
        RegisterScreens();
        var errors = ErrorsSince(before);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith($"Missing font \"{GameFonts.RegularPath}\""));
        Assert.Contains(errors, e => e.StartsWith($"Missing font \"{GameFonts.BoldPath}\""));
        Open(GameScreens.MainMenu);
        // Pressing a button and reaching the next screen shows that the menu works without its
        // fonts, not just that it opens.
        Press("ButtonSettings");
        Assert.Equal(GameScreens.Settings, ActiveScreen);
    }
}
