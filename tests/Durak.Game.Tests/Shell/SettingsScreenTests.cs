/*
 * Drives the settings screen through the engine's test host: a test seeds Prefs or the stored
 * rules, opens the screen, clicks objects by name, and checks labels, stored keys, log lines or
 * sprites. Values that the screen must start from are stored before Open, which loads the scene
 * and runs one frame. The example cards are read back from the log, so Examples depends on the
 * wording of the lines the screen writes. Where a test has to tell stored state from state held in
 * memory, it calls Restart and asks the services of the new runtime.
 */
using System.Text.RegularExpressions;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed partial class SettingsScreenTests : EngineTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so OptionsFor can read the root even
    /// if the base constructor is what calls it.
    /// </summary>
    private readonly TestAssets _assets = MakeAssets();

    /// <summary>
    /// Two card sets are enough to see the button move on and come back: the tests rely on default
    /// being first and four-colour second.
    /// </summary>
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
        // The base goes first so that the engine is done with the asset folder before the folder's
        // owner is disposed; finally disposes the assets even when the base throws.
        try { base.Dispose(); }
        finally { _assets.Dispose(); }
    }

    /// <summary>
    /// The groups are image name, rank and suit. \w also takes digits and underscores, so a rank
    /// name such as _9 fits, and the anchors reject lines that merely contain such text.
    /// </summary>
    [GeneratedRegex(@"^(ExampleCard\d+): (\w+) (\w+)$")]
    private static partial Regex ExampleLine();

    /// <summary>
    /// Looked up again at each use, so it belongs to the scene that is active now and not to one
    /// from before a restart.
    /// </summary>
    private static SettingsController Controller => Object("Settings").GetComponent<SettingsController>()!;
    /// <summary>
    /// First throws if no object has the name, so a missing object fails the test at the lookup; of
    /// several with one name it takes the first in hierarchy order.
    /// </summary>
    private static GameObject Object(string name) =>
        EngineRuntime.Current.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Select(t => t.GameObject).First(g => g.Name == name);

    /// <summary>
    /// Relies on the label being the button's first child; another child put before it would break
    /// the lookup.
    /// </summary>
    private static string ButtonLabel(string name) => Object(name).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Pass an earlier Host.Lines.Count as from to read only what was logged since; 0 reads the
    /// whole log. Lines that don't match are dropped, but a matching line with an unknown rank or
    /// suit makes Enum.Parse throw.
    /// </summary>
    private List<(string Image, Rank Rank, Suit Suit)> Examples(int from = 0) =>
        Host.Lines.Skip(from).Select(l => ExampleLine().Match(l.Text)).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, Enum.Parse<Rank>(m.Groups[2].Value), Enum.Parse<Suit>(m.Groups[3].Value)))
            .ToList();

    private void Open()
    {
        // A test may open the screen again, with or without a restart between, so the screens are
        // registered only while this runtime does not know the scene.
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
        // null leaves the key unwritten, which makes the first case the test of the default, 2.
        if (stored is { } s) Prefs.SetInt("playersCount", s);
        Open();
        Assert.Equal(shown.ToString(), ButtonLabel("ButtonPlayers"));

        Host.ClickObject("ButtonPlayers");
        Assert.Equal(expected.ToString(), ButtonLabel("ButtonPlayers"));
        // After the restart the count can come only from storage, which shows that the press
        // itself saved it without the screen being closed.
        Restart();
        Assert.Equal(expected, GameServices.Of(Host.Runtime).Settings.PlayersCount);
    }

    [Fact]
    public void The_players_count_runs_round_from_two_to_six()
    {
        Open();
        var shown = new List<string>();
        // Six presses are one more than the five possible counts: from 2 they give 3, 4, 5, 6,
        // wrap to 2 and reach 3 again.
        for (var i = 0; i < 6; i++)
        {
            Host.ClickObject("ButtonPlayers");
            shown.Add(ButtonLabel("ButtonPlayers"));
        }
        Assert.Equal(["3", "4", "5", "6", "2", "3"], shown);
    }

    [Fact]
    public void The_deck_button_cycles_24_36_52_and_the_examples_are_drawn_anew_from_the_decks_lowest_rank()
    {
        Open();
        Assert.Equal(LocalizationService.T("SETTINGS_DECK_36"), ButtonLabel("ButtonDeck"));
        // The order is that of the clicks: the default 36 is followed by 52, then 24, then 36
        // again. The number of ranks is the size over four suits: 52 / 4 = 13 from the two, 24 / 4
        // = 6 from the nine, 36 / 4 = 9 from the six.
        foreach (var (size, lowest, ranks) in new[] { (52, Rank._2, 13), (24, Rank._9, 6), (36, Rank._6, 9) })
        {
            // Taken before the click, so that rows drawn from the previous deck stay out of the
            // rank checks.
            var before = Host.Lines.Count;
            Host.ClickObject("ButtonDeck");
            Assert.Equal(LocalizationService.T("SETTINGS_DECK_" + size), ButtonLabel("ButtonDeck"));
            Assert.Equal(size, Prefs.GetInt("deckSize", 0));
            // Two keys describe the deck and must agree. The fallback -1 is neither 0 nor 1, so a
            // key that was not written fails here.
            Assert.Equal(size == 52 ? 1 : 0, Prefs.GetInt("is52CardsDeck", -1));
            Assert.Equal(SettingsScreen.ExampleCardCount, Examples(before).Count);
            // One row is too few cards to show all ranks; forty more make it practically certain
            // that each one turns up for the distinct count below.
            for (var i = 0; i < 40; i++) Controller.PopulateExampleCards();
            Assert.All(Examples(before), e => Assert.InRange(e.Rank, lowest, Rank.Ace));
            Assert.Equal(ranks, Examples(before).Select(e => e.Rank).Distinct().Count());
            // No card twice in one row, even in the smallest deck.
            Assert.All(Examples(before).Chunk(SettingsScreen.ExampleCardCount), row => Assert.Equal(row.Length, row.Select(e => (e.Rank, e.Suit)).Distinct().Count()));
        }
    }

    /// <summary>
    /// In the first case 24 cards seat at most 4, so a stored 6 shows as 4 and the presses go 2, 3,
    /// 4 and back to 2. With 36 cards all six fit, and the cycle has its full length.
    /// </summary>
    [Theory]
    [InlineData(6, 24, "4", new[] { "2", "3", "4", "2" })]
    [InlineData(3, 24, "3", new[] { "4", "2", "3", "4" })]
    [InlineData(6, 36, "6", new[] { "2", "3", "4", "5" })]
    public void A_deck_too_small_for_the_stored_players_shows_and_seats_the_most_it_seats(int stored, int deck, string shown, string[] presses)
    {
        Prefs.SetInt("playersCount", stored);
        Prefs.SetInt("deckSize", deck);
        Open();
        Assert.Equal(shown, ButtonLabel("ButtonPlayers"));
        // The limit has to be in the settings as well as in the label, or the table would seat
        // another number than the screen shows.
        Assert.Equal(int.Parse(shown), GameServices.Of(Host.Runtime).Settings.PlayersCount);
        var labels = new List<string>();
        foreach (var _ in presses)
        {
            Host.ClickObject("ButtonPlayers");
            labels.Add(ButtonLabel("ButtonPlayers"));
        }
        Assert.Equal(presses, labels);
    }

    [Fact]
    public void The_stored_players_count_comes_back_with_a_deck_that_seats_it()
    {
        Prefs.SetInt("playersCount", 6);
        Prefs.SetInt("deckSize", 52);
        Open();
        Host.ClickObject("ButtonDeck"); // 24 cards
        Assert.Equal("4", ButtonLabel("ButtonPlayers"));
        Host.ClickObject("ButtonDeck"); // 36
        Assert.Equal("6", ButtonLabel("ButtonPlayers"));
        // The limit is applied when the count is read and is not written back, which is why the 6
        // survives the visit to the 24-card deck.
        Assert.Equal(6, Prefs.GetInt("playersCount"));
    }

    [Fact]
    public void Each_example_image_shows_the_face_it_logs_from_the_current_card_set()
    {
        Open();
        Host.ClickObject("ButtonCardset");
        // The log also holds the row drawn at opening from the default set; the last row is the
        // one drawn after the click.
        var last = Examples().TakeLast(SettingsScreen.ExampleCardCount).ToList();
        foreach (var (image, rank, suit) in last)
        {
            var sprite = Object(image).GetComponent<Image>()!.Sprite!;
            // The file number is the card's place in the set with two digits: the ace of spades
            // has index 39, which gives CardSets/four-colour/39.
            Assert.Equal($"CardSets/four-colour/{CardFaces.IndexOf(suit, rank):00}", sprite.Path);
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

        // The screen stays open here, so the label has to follow the change of language by itself.
        // The NotEqual below makes sure that the two languages really differ for this name.
        LocalizationService.Current.SetLanguage("UK");
        Assert.Equal(LocalizationService.T("CARDSET_default"), ButtonLabel("ButtonCardset"));
        Assert.NotEqual(names[0], ButtonLabel("ButtonCardset"));
    }

    [Fact]
    public void An_unknown_stored_card_set_is_shown_as_the_set_that_is_drawn()
    {
        ExpectError("Unknown card set \"../../secret\"");
        Prefs.SetString("cardset", "../../secret");
        Open();
        // Label and sprite are checked together: the bad name must not be shown while the cards
        // come from another set.
        Assert.Equal(LocalizationService.T("CARDSET_default"), ButtonLabel("ButtonCardset"));
        Assert.StartsWith("CardSets/default/", Object("ExampleCard1").GetComponent<Image>()!.Sprite!.Path);
    }

    private static readonly string[] Switches = ["ToggleTransfer", "ToggleFirstBout", "ToggleNeighbours", "ToggleShowTrump"];

    [Fact]
    public void The_switches_open_at_the_stored_settings_without_writing_or_drawing_twice()
    {
        // Each of these four rules has a value other than the classic one, so all four switches
        // must open switched on.
        GameServices.Of(Host.Runtime).Settings.StoreRules(new RuleSet { Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true });
        Open();
        foreach (var name in Switches)
        {
            var toggle = Object(name).GetComponent<Toggle>()!;
            Assert.True(toggle.IsOn, name);
            Assert.True(toggle.Checkmark!.ActiveSelf);
        }
        // Exactly one row in the log: setting the switches to their stored state must not count as
        // a change that draws the examples again.
        Assert.Equal(SettingsScreen.ExampleCardCount, Examples().Count);

        // One click turns each switch off. If one of them wrote the wrong rule or none, the rules
        // after the restart would differ from Classic.
        foreach (var name in Switches) Host.ClickObject(name);
        Restart();
        Assert.Equal(RuleSet.Classic, GameServices.Of(Host.Runtime).Settings.Rules);
    }

    [Fact]
    public void The_house_rule_switches_make_the_rules_of_the_next_table()
    {
        Open();
        foreach (var name in Switches) Host.ClickObject(name);
        // One press from the default 36 selects 52, so deck and switches are stored side by side
        // without overwriting each other.
        Host.ClickObject("ButtonDeck");
        Restart();
        Assert.Equal(new RuleSet { DeckSize = 52, Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true },
            GameServices.Of(Host.Runtime).Settings.Rules);
    }

    [Theory]
    [InlineData("deckSize", 40, "Stored deck size 40")]
    [InlineData("firstBoutLimit", 9, "Stored first bout limit 9")]
    public void A_damaged_stored_rule_gives_one_warning_and_the_default_game(string key, int value, string warning)
    {
        Prefs.SetInt(key, value);
        // A second bad value, so each case has two damaged keys and expects one warning for each.
        Prefs.SetString("throwIn", "everybody");
        Assert.Equal(RuleSet.Classic, GameServices.Of(Host.Runtime).Settings.Rules);
        Assert.Single(Host.Lines, l => l.Text.Contains(warning, StringComparison.Ordinal));
        Assert.Single(Host.Lines, l => l.Text.Contains("Stored throw-in rule \"everybody\"", StringComparison.Ordinal));
        // Reading again must give the same rules without repeating the warnings: the total below
        // stays at 2.
        Assert.Equal(RuleSet.Classic, GameServices.Of(Host.Runtime).Settings.Rules);
        Assert.Equal(2, Host.Lines.Count(l => l.Text.StartsWith("Stored ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// If the music player drew from the same generator as the examples, switching it off would
    /// shift the cards. The comparison also needs the generator to start from the same state after
    /// a restart.
    /// </summary>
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
    public void The_first_opening_after_the_advertisement_loaded_shows_it_and_no_later_one()
    {
        Open(); // the SDK has not started yet: the request does nothing
        Assert.DoesNotContain(Host.Lines, l => l.Text.Contains("Interstitial hasn't"));
        // 60 steps of 0.05 s are three seconds of frame time, in which the SDK starts and the
        // advertisement loads.
        for (var i = 0; i < 60; i++) Host.Step(0.05f);

        Host.ClickObject("ButtonBack");
        Assert.Equal("_MainMenu", Host.Runtime.Scenes.Active.Name);
        Host.Runtime.Scenes.Load(GameScreens.Settings);
        Host.Step();
        Assert.Equal("Showing AdMob Interstitial", Host.Lines.Last(l => l.Text.Contains("AdMob")).Text);

        Host.ClickObject("ButtonClose");
        // Each visit waits until another advertisement is ready, so its absence is due to the
        // recent showing and not to an empty slot; the last log line confirms that reason.
        for (var visit = 0; visit < 3; visit++)
        {
            Host.ClickObject("ButtonBack");
            Host.StepFor(3); // the next one has loaded
            Host.Runtime.Scenes.Load(GameScreens.Settings);
            Host.Step();
            Assert.Null(Host.FindObject("AdInterstitial"));
        }
        Assert.Equal("AdMob Interstitial was shown lately, won't show", Host.Lines.Last(l => l.Text.Contains("AdMob")).Text);
    }
}
