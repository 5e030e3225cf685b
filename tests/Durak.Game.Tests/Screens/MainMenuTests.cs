/*
 * Checks the main menu as a player meets it: its buttons and their captions, the switch of
 * language and its survival of a restart, and the space each button keeps. The tests open the real
 * screen and read the texts, marks and corner positions from the scene. The second class takes the
 * picture folder away before the screens are registered, and checks that the menu still works
 * without it.
 */
using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class MainMenuTests : ScreenTest
{
    /// <summary>
    /// Each name must belong to an object whose first child carries the caption, because the test
    /// reads the text through GetChild(0).
    /// </summary>
    private static readonly string[] MenuButtons =
    [
        "ButtonPlay", "ButtonPlayOnline", "ButtonSettings", "ButtonRules", "ButtonMoreGames", "ButtonPrivacyPolicy", "ButtonPatreon", "ButtonExit",
    ];

    /// <summary>
    /// Hidden labels are included, so a text that is not on show at the moment must follow the
    /// language too.
    /// </summary>
    private List<LocalizedText> Labels() =>
        Host.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<LocalizedText>(includeInactive: true)).ToList();

    private static string TextOf(LocalizedText label) => label.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_menu_carries_every_button_with_its_component()
    {
        Open(GameScreens.MainMenu);
        // Find throws and names the object when it or its component is absent, so a failure here
        // usually shows as that exception.
        Assert.NotNull(Find<ChangeScene>("MainMenu"));
        Assert.NotNull(Find<ButtonRules>("ButtonRules"));
        Assert.NotNull(Find<ButtonMoreGames>("ButtonMoreGames"));
        Assert.NotNull(Find<ButtonPrivacyPolicy>("ButtonPrivacyPolicy"));
        Assert.NotNull(Find<ButtonPatreon>("ButtonPatreon"));
        Assert.NotNull(Find<ButtonExit>("ButtonExit"));
        foreach (var name in MenuButtons)
            Assert.False(string.IsNullOrWhiteSpace(Find(name).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value), name);
    }

    [Fact]
    public void There_is_one_language_button_per_translation_named_in_its_own_language()
    {
        Open(GameScreens.MainMenu);
        // German is switched on first to show that the buttons keep their own names: English still
        // reads "English" and not its German word.
        Press("ButtonLanguage_DE");
        var buttons = Host.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<ButtonSetLanguage>()).ToList();
        Assert.Equal(["EN", "RU", "UK", "DE"], buttons.Select(b => b.languageCode));
        // The line above fixes the order on the screen. This one compares sorted codes with the
        // loaded translations, so a translation without a button fails.
        Assert.Equal(LocalizationService.Current.Languages.Order(), buttons.Select(b => b.languageCode).Order());
        Assert.Equal(["English", "Русский", "Українська", "Deutsch"],
            buttons.Select(b => b.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void A_language_button_switches_every_text_on_the_menu_at_once()
    {
        Open(GameScreens.MainMenu);
        var service = LocalizationService.Current;
        // English comes last, which the title check after the loop relies on.
        foreach (var language in new[] { "RU", "DE", "UK", "EN" })
        {
            Host.ClickObject("ButtonLanguage_" + language); // no further frame: the change shows on the click
            Assert.Equal(language, service.CurrentLanguage);
            foreach (var label in Labels())
                Assert.Equal(service.Translate(label.Term), TextOf(label));
            // Exactly one button may carry the mark, so the old mark has to go in the same click.
            var marked = Host.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<CurrentLanguageMark>())
                .Where(m => m.IsCurrent).Select(m => m.GameObject.Name);
            Assert.Equal(["ButtonLanguage_" + language], marked);
        }
        Assert.Equal("Durak", Find<Text>("Title").Value);
        Host.ClickObject("ButtonLanguage_RU");
        Assert.Equal("Дурак", Find<Text>("Title").Value);
        Assert.Equal("Играть", Find("ButtonPlay").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_chosen_language_is_there_after_a_restart()
    {
        Open(GameScreens.MainMenu);
        Press("ButtonLanguage_UK");
        // The restart brings a new host that knows no screens, so they are registered again before
        // the menu opens.
        Restart();
        RegisterScreens();
        Open(GameScreens.MainMenu);
        Assert.Equal("UK", LocalizationService.Current.CurrentLanguage);
        Assert.Equal("Дурень", Find<Text>("Title").Value);
    }

    /// <summary>
    /// The visible buttons are clear of each other, inside the canvas, and out of the corners and the strip
    /// kept for the audio toggles and the banner.
    /// </summary>
    [Fact]
    public void The_buttons_keep_clear_of_each_other_and_of_the_reserved_places()
    {
        Open(GameScreens.MainMenu);
        var rects = Host.Runtime.Renderer.DrawOrder<Button>()
            .Select(b => (b.GameObject.Name, Rect: Bounds(b.Transform)))
            .ToList();
        // Guards the loops below, which would pass on an empty list.
        Assert.True(rects.Count >= 10);
        // Each rectangle holds left, bottom, right and top in X, Y, Z and W, with the origin at
        // the bottom left of a 1280 by 720 canvas. The loop below picks the two toggle places by
        // their index, so the order matters.
        var reserved = new (string Name, Vector4 Rect)[]
        {
            ("banner", new Vector4(0, 0, 1280, UiKit.BannerHeight)),
            ("top-right toggles", new Vector4(1000, 630, 1280, 720)),
            ("bottom-left toggles", new Vector4(0, UiKit.BannerHeight, 280, 150)),
        };
        // The audio toggles are what the corners are kept for.
        foreach (var (toggle, place) in new[] { ("ButtonMusic", 1), ("ButtonSound", 2) })
        {
            var (r, p) = (rects.Single(b => b.Name == toggle).Rect, reserved[place].Rect);
            Assert.True(r.X >= p.X && r.Y >= p.Y && r.Z <= p.Z && r.W <= p.W, $"{toggle} is outside the {reserved[place].Name} place: {r}");
        }
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Z <= 1280 && r.W <= 720, $"{name} leaves the canvas: {r}");
            // The audio toggles may lie in the reserved places, but they must still keep clear of
            // the other buttons.
            foreach (var (place, p) in reserved)
                if (name is not ("ButtonMusic" or "ButtonSound"))
                    Assert.False(Overlap(r, p), $"{name} lies in the {place} place");
            foreach (var (other, o) in rects)
                if (other != name) Assert.False(Overlap(r, o), $"{name} overlaps {other}");
        }
    }

    private static Vector4 Bounds(RectTransform t)
    {
        // Takes the smallest and largest corner values, so the order of the corners doesn't
        // matter.
        var c = t.WorldCorners();
        return new Vector4(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>
    /// Rectangles that only touch don't overlap: spans 0 to 100 and 100 to 200 fail the test b.X
    /// &lt; a.Z, as 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}

public sealed class MainMenuWithoutArtTests : ScratchScreenTest
{
    [Fact]
    public void Without_its_pictures_the_menu_shows_plain_felt_and_words_after_one_error_line_for_each()
    {
        ExpectError("Missing image");
        // Done before the screens are registered, so that none of the pictures can be read first.
        Scratch.Unlink("UI");
        RegisterScreens();
        // Only errors logged after this point count. The check takes the name between the first
        // pair of quotes of each and sorts them, so the order of loading is free, but a second
        // line for one picture fails.
        var before = Host.Lines.Count;
        Open(GameScreens.MainMenu);
        // The background, and the audio toggles' signs (the toggles still say their state in words).
        Assert.Equal(["menu_background", "music_off", "music_on", "sound_off", "sound_on"],
            ErrorsSince(before).Select(e => e.Split('"')[1].Replace("UI/", "")).Order());
        // The toggle may be on or off, so the expected word is chosen by the current setting.
        Assert.Equal(LocalizationService.T(Settings.IsMusicOn ? "MUSIC_ON" : "MUSIC_OFF"),
            Find("ButtonMusic").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        var background = Find<Image>("Background");
        Assert.Null(background.Sprite);
        Assert.Equal(UiKit.Felt, background.Color);
        Press("ButtonSettings");
        Assert.Equal(GameScreens.Settings, ActiveScreen);
    }
}
