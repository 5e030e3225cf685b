using System.Text.RegularExpressions;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed partial class SettingsScreenTests : EngineTest
{
    private readonly TestAssets _assets = MakeAssets();

    private static TestAssets MakeAssets()
    {
        var assets = new TestAssets("Audio/Music", "CardSets");
        assets.WriteWav("Audio/Music/track_01.wav", 30);
        assets.WriteWav("Audio/Music/track_02.wav", 40);
        assets.WriteCardSet("default");
        assets.WriteCardSet("four-colour");
        return assets;
    }

    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { AssetsDir = _assets.Root };

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally { _assets.Dispose(); }
    }

    [GeneratedRegex(@"^(ExampleCard\d+): (\w+) (\w+)$")]
    private static partial Regex ExampleLine();

    private static SettingsController Controller => Object("Settings").GetComponent<SettingsController>()!;
    private static GameObject Object(string name) =>
        EngineRuntime.Current.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Select(t => t.GameObject).First(g => g.Name == name);

    private static string ButtonLabel(string name) => Object(name).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    private List<(string Image, Rank Rank, Suit Suit)> Examples(int from = 0) =>
        Host.Lines.Skip(from).Select(l => ExampleLine().Match(l.Text)).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, Enum.Parse<Rank>(m.Groups[2].Value), Enum.Parse<Suit>(m.Groups[3].Value)))
            .ToList();

    private void Open()
    {
        if (!Host.Runtime.Scenes.Exists(GameScreens.Settings)) GameScreens.Register(Host.Runtime);
        Host.Load(GameScreens.Settings);
        Host.Step();
    }

    [Theory]
    [InlineData(null, 2, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(5, 5, 6)]
    [InlineData(6, 6, 2)]
    // Outside 2 to 6 the nearest count is shown, and pressing goes on from there.
    [InlineData(7, 6, 2)]
    [InlineData(1, 2, 3)]
    [InlineData(0, 2, 3)]
    [InlineData(-3, 2, 3)]
    [InlineData(int.MaxValue, 6, 2)]
    public void One_press_moves_the_players_count_on_and_stores_it_at_once(int? stored, int shown, int expected)
    {
        if (stored is { } s) Prefs.SetInt("playersCount", s);
        Open();
        Assert.Equal(shown.ToString(), ButtonLabel("ButtonPlayers"));

        Host.ClickObject("ButtonPlayers");
        Assert.Equal(expected.ToString(), ButtonLabel("ButtonPlayers"));
        Restart();
        Assert.Equal(expected, GlobalSettingsManager.Instance.PlayersCount);
    }

    [Fact]
    public void The_players_count_runs_round_from_two_to_six()
    {
        Open();
        var shown = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            Host.ClickObject("ButtonPlayers");
            shown.Add(ButtonLabel("ButtonPlayers"));
        }
        Assert.Equal(["3", "4", "5", "6", "2", "3"], shown);
    }

    [Fact]
    public void A_36_card_deck_shows_only_six_to_ace_and_the_52_card_switch_draws_anew_from_two()
    {
        Open();
        for (var i = 0; i < 40; i++) Controller.PopulateExampleCards();
        var small = Examples();
        Assert.Equal(41 * SettingsScreen.ExampleCardCount, small.Count);
        Assert.All(small, e => Assert.InRange(e.Rank, Rank._6, Rank.Ace));
        Assert.Equal(4, small.Select(e => e.Suit).Distinct().Count());
        Assert.Equal(9, small.Select(e => e.Rank).Distinct().Count());

        var before = Host.Lines.Count;
        Host.ClickObject("ToggleDeck52");
        Assert.Equal(1, Prefs.GetInt("is52CardsDeck", 0));
        Assert.Equal(SettingsScreen.ExampleCardCount, Examples(before).Count);
        for (var i = 0; i < 40; i++) Controller.PopulateExampleCards();
        Assert.Contains(Examples(before), e => e.Rank < Rank._6);
        Assert.Equal(13, Examples(before).Select(e => e.Rank).Distinct().Count());
    }

    [Fact]
    public void Each_example_image_shows_the_face_it_logs_from_the_current_card_set()
    {
        Open();
        Host.ClickObject("ButtonCardset");
        var last = Examples().TakeLast(SettingsScreen.ExampleCardCount).ToList();
        foreach (var (image, rank, suit) in last)
        {
            var sprite = Object(image).GetComponent<Image>()!.Sprite!;
            Assert.Equal($"CardSets/four-colour/{CardsetsLoader.IndexOf(suit, rank):00}", sprite.Path);
        }
        Assert.Equal(Enumerable.Range(1, SettingsScreen.ExampleCardCount).Select(i => "ExampleCard" + i), last.Select(e => e.Image));
    }

    [Fact]
    public void The_card_set_button_cycles_the_sets_by_their_translated_names()
    {
        Open();
        var names = new List<string> { ButtonLabel("ButtonCardset") };
        var stored = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            Host.ClickObject("ButtonCardset");
            names.Add(ButtonLabel("ButtonCardset"));
            stored.Add(Prefs.GetString("cardset"));
        }
        Assert.Equal([LocalizationService.T("CARDSET_default"), LocalizationService.T("CARDSET_four-colour"), LocalizationService.T("CARDSET_default")], names);
        Assert.Equal(["four-colour", "default"], stored);

        LocalizationService.Instance.SetLanguage("UK");
        Assert.Equal(LocalizationService.T("CARDSET_default"), ButtonLabel("ButtonCardset"));
        Assert.NotEqual(names[0], ButtonLabel("ButtonCardset"));
    }

    [Fact]
    public void An_unknown_stored_card_set_is_shown_as_the_set_that_is_drawn()
    {
        ExpectError("Unknown card set \"../../secret\"");
        Prefs.SetString("cardset", "../../secret");
        Open();
        Assert.Equal(LocalizationService.T("CARDSET_default"), ButtonLabel("ButtonCardset"));
        Assert.StartsWith("CardSets/default/", Object("ExampleCard1").GetComponent<Image>()!.Sprite!.Path);
    }

    [Fact]
    public void The_switches_open_at_the_stored_settings_without_writing_or_drawing_twice()
    {
        Prefs.SetInt("isTransferGame", 1);
        Prefs.SetInt("is52CardsDeck", 1);
        Open();
        foreach (var name in new[] { "ToggleTransfer", "ToggleDeck52" })
        {
            var toggle = Object(name).GetComponent<Toggle>()!;
            Assert.True(toggle.IsOn);
            Assert.True(toggle.Checkmark!.ActiveSelf);
        }
        Assert.Equal(SettingsScreen.ExampleCardCount, Examples().Count);

        Host.ClickObject("ToggleTransfer");
        Host.ClickObject("ToggleDeck52");
        Restart();
        Assert.False(GlobalSettingsManager.Instance.isTransferGame);
        Assert.False(GlobalSettingsManager.Instance.is52CardsDeck);
    }

    [Fact]
    public void Example_cards_come_from_the_game_generator_whatever_the_sound_settings()
    {
        Open();
        var withMusic = Examples().Select(e => e.ToString()).ToList();
        Assert.NotEmpty(Host.Sounds); // the music player drew its track before the examples were drawn

        Prefs.SetInt("music", 0);
        Prefs.SetInt("sound", 0);
        Restart();
        Open();
        Assert.Empty(Host.Sounds);
        Assert.Equal(withMusic, Examples().Select(e => e.ToString()));
    }

    [Fact]
    public void Every_opening_asks_for_the_interstitial()
    {
        Open(); // the SDK has not started yet: the request does nothing
        Assert.DoesNotContain(Host.Lines, l => l.Text.Contains("Interstitial hasn't"));
        for (var i = 0; i < 60; i++) Host.Step(0.05f);

        Host.ClickObject("ButtonBack");
        Assert.Equal("_MainMenu", Host.Runtime.Scenes.Active.Name);
        Host.Runtime.Scenes.Load(GameScreens.Settings);
        Host.Step();
        Assert.Equal("Showing AdMob Interstitial", Host.Lines.Last(l => l.Text.Contains("AdMob")).Text);

        Host.ClickObject("ButtonClose");
        Host.ClickObject("ButtonBack");
        Host.Runtime.Scenes.Load(GameScreens.Settings);
        Host.Step();
        Assert.Equal("AdMob Interstitial hasn't yet been loaded, won't show", Host.Lines.Last(l => l.Text.Contains("AdMob")).Text);
    }
}
