/*
 * Tests the short notes the game shows for a saved screenshot or a failed outside link, and the
 * icons of the menu's two audio buttons. Each test opens a screen, causes one event by key, button
 * or direct call, and then reads Toast.Shown or the icon's sprite path. Expected texts come from
 * the translations, so rewording a note does not break a test.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>What the game says about things that happen out of sight, and the audio toggles' signs.</summary>
public sealed class FeedbackTests : ScreenTest
{
    [Fact]
    public void A_saved_screenshot_is_named_in_a_note_that_goes_by_itself()
    {
        Open(GameScreens.MainMenu);
        Host.PressKey(Key.P);
        Host.Step();
        // The name is read back from disk, so the expected text needs no knowledge of the time in
        // it, and one press must have left one PNG.
        var file = Path.GetFileName(Assert.Single(Directory.GetFiles(DataDir, "*.png")));
        Assert.Equal(LocalizationService.T("TOAST_SCREENSHOT").Replace("$FILE", file), Toast.Shown);

        Open(GameScreens.Settings); // the note stays across a screen change
        Assert.NotNull(Toast.Shown);
        Host.StepFor(Toast.Seconds);
        Assert.Null(Toast.Shown);
    }

    [Theory]
    [InlineData(true)]  // no program opens addresses on this machine
    [InlineData(false)] // the address is refused
    public void A_link_that_could_not_be_opened_says_so_in_a_note(bool openerMissing)
    {
        ExpectError(openerMissing ? "Could not open" : "Refused to open");
        Host.Platform.OpenerMissing = openerMissing;
        Open(GameScreens.MainMenu);
        Assert.Null(Toast.Shown);
        // The two cases take different ways to the same note: a good address fails at the machine
        // through the button, a refused one goes straight to OutsideLinks.
        if (openerMissing) Press("ButtonRules");
        else OutsideLinks.Open("mailto:someone@example.org", "a test link");
        Assert.Equal(LocalizationService.T("TOAST_LINK_FAILED"), Toast.Shown);
    }

    [Fact]
    public void A_link_that_opens_makes_no_note()
    {
        Open(GameScreens.MainMenu);
        Press("ButtonRules");
        Assert.Single(Opened);
        Assert.Null(Toast.Shown);
    }

    [Theory]
    [InlineData("ButtonMusic", "music")]
    [InlineData("ButtonSound", "sound")]
    public void The_audio_toggles_show_a_sign_that_follows_the_preference(string button, string sign)
    {
        Open(GameScreens.MainMenu);
        // The image is found once and kept, so the second check proves that this same icon changed
        // its sprite.
        var icon = Find(button).Transform.Children.Select(t => t.GameObject.GetComponent<Image>()).OfType<Image>().Single(i => i.GameObject.Name == "Icon");
        Assert.Equal($"UI/{sign}_on", icon.Sprite?.Path);
        Press(button);
        Assert.Equal($"UI/{sign}_off", icon.Sprite?.Path);
    }
}
