/*
 * Builds the main menu in one pass of Build, placing everything by offsets from the canvas centre,
 * with y growing upwards. One ChangeScene on the root receives the clicks that lead to other
 * screens, so it is made before the buttons that bind to it. Buttons with a behaviour of their own
 * get a component through Add instead. The hidden resume question is built near the end and handed
 * to that ChangeScene, whose handlers also serve its two buttons.
 */
using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The main menu: title, Play, the other screens and outside links, the language buttons. The top-right
/// corner, the bottom-left corner and the bottom strip stay free for the audio toggles and the banner.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>
    /// GameScreens.Prepare decodes the image of this same name ahead of time when the run starts on
    /// the menu, so both must go on sharing the constant.
    /// </summary>
    public const string BackgroundSprite = "UI/menu_background";

    /// <summary>Languages in the order their buttons appear; others found later follow in code order.</summary>
    private static readonly string[] LanguageOrder = ["EN", "RU", "UK", "DE"];

    /// <summary>
    /// The size of a button in the four lower rows; its width also sets that of Play and Play
    /// online, so the columns line up.
    /// </summary>
    private static readonly Vector2 WideButton = new(310, 58);
    /// <summary>
    /// The horizontal gap only. The rows are spaced by the y values in Build: 68 apart with buttons
    /// 58 high leaves 10 between them.
    /// </summary>
    private const float ButtonGap = 14f;

    /// <summary>
    /// Play and Play online are centred at -162 and 162, half of 310 + 14 to either side, so they
    /// span -317 to -7 and 7 to 317. That is the 634 width Row gives the rows below, and a change
    /// to WideButton or ButtonGap moves both together.
    /// </summary>
    public static void Build()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("MainMenu");
        var t = root.Transform;
        UiKit.Backdrop(t, BackgroundSprite);
        var nav = root.AddComponent<ChangeScene>();

        var title = UiKit.Label("Title", t, new Vector2(0, 236), new Vector2(1000, 116), "MENU_TITLE", 100, UiKit.Gold, bold: true);
        title.Shadow = UiKit.Shadow;
        UiKit.Label("Subtitle", t, new Vector2(0, 160), new Vector2(1000, 40), "MENU_SUBTITLE", 28).Shadow = UiKit.Shadow;
        Suits(t, new Vector2(0, 119));

        // A game against the computers, and one with friends at their own screens, side by side.
        var play = UiKit.Button("ButtonPlay", t, new Vector2(-(WideButton.X + ButtonGap) / 2, 50), new Vector2(WideButton.X, 88), "MENU_PLAY", 44, primary: true);
        play.OnClick.AddListener(nav.OnClick_GamePlay);
        var online = UiKit.Button("ButtonPlayOnline", t, new Vector2((WideButton.X + ButtonGap) / 2, 50), new Vector2(WideButton.X, 88), "MENU_PLAY_ONLINE", 34);
        online.OnClick.AddListener(nav.OnClick_Online);

        // Buttons in a row are given a zero position because the row lays them out itself, in the
        // order they are created.
        var row1 = Row(t, "Row1", -40);
        var settings = UiKit.Button("ButtonSettings", row1, Vector2.Zero, WideButton, "MENU_SETTINGS", 26);
        settings.OnClick.AddListener(nav.OnClick_Settings);
        Add<ButtonRules>(UiKit.Button("ButtonRules", row1, Vector2.Zero, WideButton, "MENU_RULES", 26));

        var row2 = Row(t, "Row2", -108);
        var statistics = UiKit.Button("ButtonStatistics", row2, Vector2.Zero, WideButton, "MENU_STATISTICS", 26);
        statistics.OnClick.AddListener(nav.OnClick_Statistics);
        var lastGames = UiKit.Button("ButtonLastGames", row2, Vector2.Zero, WideButton, "MENU_LAST_GAMES", 26);
        lastGames.OnClick.AddListener(nav.OnClick_LastGames);

        var row3 = Row(t, "Row3", -176);
        Add<ButtonMoreGames>(UiKit.Button("ButtonMoreGames", row3, Vector2.Zero, WideButton, "MENU_MORE_GAMES", 26));
        Add<ButtonPrivacyPolicy>(UiKit.Button("ButtonPrivacyPolicy", row3, Vector2.Zero, WideButton, "MENU_PRIVACY", 26));

        var row4 = Row(t, "Row4", -244);
        Add<ButtonPatreon>(UiKit.Button("ButtonPatreon", row4, Vector2.Zero, WideButton, "MENU_SUPPORT", 26));
        Add<ButtonExit>(UiKit.Button("ButtonExit", row4, Vector2.Zero, WideButton, "MENU_EXIT", 26));

        LanguageButtons(t);
        AudioToggles(t);
        nav.ResumeQuestion = ResumeQuestion(t, nav);
        root.AddComponent<FocusScope>().First = play;
        // Waits for the second frame, starts decoding the table's images and then disables itself,
        // so it costs the menu's first frame nothing.
        root.AddComponent<DecodeTableAhead>();
    }

    /// <summary>Asked by Play while a game is saved: resume it, or begin a new one.</summary>
    private static GameObject ResumeQuestion(Transform root, ChangeScene nav)
    {
        // Covers the whole canvas, so the question stands over the entire menu rather than just
        // its own window.
        var backdrop = UiKit.Panel("ResumeQuestion", root, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), new Color(0, 0, 0, 140), 0);
        backdrop.GameObject.DrawOnTop = true;
        var window = UiKit.Panel("Window", backdrop.Transform, Vector2.Zero, new Vector2(720, 260), UiKit.FeltDark, 28);
        window.Outline = UiKit.Gold;
        window.OutlineWidth = 3;
        UiKit.Label("Question", window.Transform, new Vector2(0, 50), new Vector2(660, 80), "RESUME_ASK", 32f).Wrap = true;
        // Two buttons 320 wide at -170 and 170 leave 20 between them and 30 to each side of the
        // 720 window.
        var resume = UiKit.Button("ButtonResume", window.Transform, new Vector2(-170, -60), new Vector2(320, 70), "RESUME_LAST", 26, primary: true);
        resume.OnClick.AddListener(nav.OnClick_Resume);
        var fresh = UiKit.Button("ButtonNewGame", window.Transform, new Vector2(170, -60), new Vector2(320, 70), "RESUME_NEW", 26);
        fresh.OnClick.AddListener(nav.OnClick_NewGame);
        // Esc: neither, the menu stays.
        UiKit.Dialog(backdrop.GameObject, resume, () => backdrop.GameObject.SetActive(false));
        // Starts hidden; the returned object is what Build gives to ChangeScene as its
        // ResumeQuestion.
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }

    /// <summary>Music in the top-right corner, sound in the bottom-left one above the banner.</summary>
    private static void AudioToggles(Transform parent)
    {
        var size = new Vector2(220, 46);
        // The centre of a button whose edges lie 20 from the top and right of the canvas: 130 in
        // from the right (110 + 20) and 43 down from the top (23 + 20). Negating both mirrors it
        // into the bottom-left corner, where the sound button is then raised by the banner's
        // height.
        var half = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) / 2f - size / 2 - new Vector2(20, 20);
        Add<MusicToggleButton>(UiKit.Button("ButtonMusic", parent, half, size, null, 22));
        Add<SoundToggleButton>(UiKit.Button("ButtonSound", parent, new Vector2(-half.X, -half.Y + UiKit.BannerHeight), size, null, 22));
    }

    private static Transform Row(Transform parent, string name, float y) =>
        UiKit.Row(name, parent, new Vector2(0, y), new Vector2(WideButton.X * 2 + ButtonGap, WideButton.Y), ButtonGap).Transform;

    /// <summary>
    /// For buttons whose click is handled by a component on the button itself, not by the screen's
    /// ChangeScene.
    /// </summary>
    private static void Add<T>(Button button) where T : Component, new() => button.GameObject.AddComponent<T>();

    /// <summary>The four suits under the subtitle, the red ones in red.</summary>
    private static void Suits(Transform parent, Vector2 position)
    {
        var row = UiKit.Row("Suits", parent, position, new Vector2(240, 36), 18).Transform;
        foreach (var (symbol, red) in new[] { ("♠", false), ("♥", true), ("♣", false), ("♦", true) })
        {
            var suit = UiKit.Label("Suit", row, Vector2.Zero, new Vector2(36, 36), null, 32, red ? UiKit.SuitRed : UiKit.Cream);
            // The symbol is set directly and the text key left null, as a suit needs no
            // translation.
            suit.Value = symbol;
            suit.Shadow = UiKit.Shadow;
        }
    }

    /// <summary>One button per translation, each captioned with the language's own name, along the top-left edge.</summary>
    private static void LanguageButtons(Transform parent)
    {
        // IndexOf gives -1 for a language missing from LanguageOrder, which is turned into 4, one
        // past DE. All such languages therefore tie behind the listed ones, and the ordinal
        // comparison puts them in code order.
        var codes = LocalizationService.Current.Languages
            .OrderBy(c => Array.IndexOf(LanguageOrder, c) is var i and >= 0 ? i : LanguageOrder.Length)
            .ThenBy(c => c, StringComparer.Ordinal)
            .ToList();
        var size = new Vector2(150, 42);
        const float gap = 10f;
        // Four languages give 4 * 150 + 3 * 10 = 630. Max keeps the gap count from going to -1
        // when there are none.
        var width = codes.Count * size.X + Math.Max(0, codes.Count - 1) * gap;
        var left = -Screen.CanvasWidth / 2f + 20;
        // A row is placed by its centre, so half the width is added to keep its left edge 20 from
        // the canvas edge however many languages there are.
        var row = UiKit.Row("Languages", parent, new Vector2(left + width / 2, Screen.CanvasHeight / 2f - 20 - size.Y / 2),
            new Vector2(width, size.Y), gap).Transform;
        foreach (var code in codes)
        {
            var button = UiKit.Button("ButtonLanguage_" + code, row, Vector2.Zero, size, null, 22);
            // Relies on the button's first child being its caption. The native name is written
            // there as plain text, so it reads the same in every language.
            button.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value = LocalizationService.Current.NativeName(code);
            // Set before CurrentLanguageMark is added, since that component compares the code as
            // soon as it wakes.
            button.GameObject.AddComponent<ButtonSetLanguage>().languageCode = code;
            button.GameObject.AddComponent<CurrentLanguageMark>();
        }
    }
}
