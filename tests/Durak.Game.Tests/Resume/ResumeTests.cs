using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// A game that survives closing the window: played once to its end, and once stopped part way, the window
/// closed and the game resumed from the menu in a new run; both write the same record. The human seat is a
/// bot on the pointer path whose every choice follows from the answers given so far, so that it chooses
/// again after the restart as it chose in the game that was never stopped.
/// </summary>
public sealed class ResumeTests : TableTest
{
    private int _seed = 12345;

    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { Seed = _seed };

    private string SavePath => Path.Combine(DataDir, SavedGameFile.FileName);

    /// <summary>Restarts the app on the same data folder, its screens registered.</summary>
    private void NewRun(int seed)
    {
        _seed = seed;
        Restart();
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
    }

    private List<string> _allAnswers = [];

    /// <summary>Every game played from now on in this run is written to <paramref name="record"/>.</summary>
    private void RecordTo(StringWriter record)
    {
        Services.Record = record;
        Services.RecordSeed = () => 1;
    }

    private string Uninterrupted(int players, RuleSet rules)
    {
        var record = new StringWriter();
        RecordTo(record);
        OpenTable(players, transfer: rules.Transfer, loop: true, rules: rules);
        PlayByHistory();
        _allAnswers = Table.Answers.Given.ToList();
        Assert.False(File.Exists(SavePath)); // a finished game leaves no save
        return record.ToString();
    }

    /// <summary>A two-seat classic game stopped after a few moves, the window closed: its save is there.</summary>
    private void SaveAGame(int answers = 9)
    {
        OpenTable(2, loop: true);
        PlayByHistory(() => Table.Answers.Given.Count >= answers && Table.Input!.IsQuestionOpen);
        NewRun(777);
        Assert.True(File.Exists(SavePath));
    }

    private void PressPlay()
    {
        Host.Load(GameScreens.MainMenu);
        Host.Step();
        Host.ClickObject("ButtonPlay");
    }

    private void Resume()
    {
        PressPlay();
        Host.ClickObject("ButtonResume");
        Host.Step();
    }

    public static TheoryData<int, RuleSet, int, bool, Level> Games() => new()
    {
        // Stopped while the human's question is open, and while the computers play on after its answer.
        { 2, RuleSet.Classic, 9, true, Level.Normal },
        { 3, RuleSet.Classic, 14, false, Level.Normal },
        { 3, new RuleSet { Transfer = true }, 8, true, Level.Normal },
        { 4, new RuleSet { Transfer = true }, 17, false, Level.Normal },
        { 4, new RuleSet { DeckSize = 24, Transfer = true, ShowTrumpTransfer = true, ThrowIn = ThrowInRule.Neighbours, FirstBoutLimit = 5 }, 6, true, Level.Normal },
        // The experts choose again as they chose, and remember again what they saw; the save keeps the level.
        { 3, RuleSet.Classic, 14, false, Level.Expert },
        { 2, new RuleSet { Transfer = true }, 9, true, Level.Expert },
        { 3, RuleSet.Classic, 8, true, Level.Easy },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_resumed_game_goes_on_exactly_as_the_game_that_was_never_stopped(int players, RuleSet rules, int answers, bool inQuestion, Level level)
    {
        ResumedAsNeverStopped(players, rules, answers, inQuestion, level);
    }

    [Fact]
    public void A_game_watched_to_the_end_resumes_watched_to_the_end_whatever_the_setting_now()
    {
        ResumedAsNeverStopped(4, RuleSet.Classic, 12, true, Level.Normal, watch: true);
    }

    // Less thinking, and no deadline: a busy machine must not cut a decision short in one of the runs.
    private void ThinkLess() => Services.Expert = new ExpertOptions { Rollouts = 32, MinDeals = 4, SolverNodes = 5_000 };

    private void ResumedAsNeverStopped(int players, RuleSet rules, int answers, bool inQuestion, Level level, bool watch = false)
    {
        ThinkLess();
        Host.Runtime.Store.SetInt(SettingKeys.AiLevel, (int)level);
        Host.Runtime.Store.SetInt(SettingKeys.WatchToEnd, watch ? 1 : 0);
        var whole = Uninterrupted(players, rules);
        Assert.Equal(watch, whole.Contains("\"untilOneLeft\":true", StringComparison.Ordinal));

        NewRun(12345);
        ThinkLess();
        Host.Runtime.Store.SetInt(SettingKeys.AiLevel, (int)level);
        Host.Runtime.Store.SetInt(SettingKeys.WatchToEnd, watch ? 1 : 0);
        OpenTable(players, transfer: rules.Transfer, loop: true, rules: rules);
        PlayByHistory(() => Table.Answers.Given.Count >= answers && Table.Input!.IsQuestionOpen == inQuestion);
        Assert.False(Table.IsFinished, "the game ended before the stop");

        // The window closes: the game is saved. The next run deals otherwise, and its settings are others.
        NewRun(777);
        ThinkLess();
        Assert.True(File.Exists(SavePath));
        Services.Settings.StoreRules(RuleSet.Classic with { DeckSize = 52 });
        Services.Settings.SetLevel(level == Level.Normal ? Level.Expert : Level.Normal);
        Services.Settings.SetWatchToEnd(!watch);
        var record = new StringWriter();
        RecordTo(record);
        Host.Load(GameScreens.MainMenu);
        Host.Step();
        Host.ClickObject("ButtonPlay");
        Assert.True(Host.FindObject("ResumeQuestion")!.ActiveSelf);
        Host.ClickObject("ButtonResume");
        Host.Step();
        Assert.Equal(rules, Table.Rules);
        Assert.Equal(level, Table.Level);
        Assert.Contains(Host.Lines, l => l.Text.StartsWith("Resumed the saved game after ", StringComparison.Ordinal));
        PlayByHistory();
        Assert.Equal(whole, record.ToString());
        Assert.False(File.Exists(SavePath));
    }

    /// <summary>A human whose every choice follows from the answers given so far: it chooses again as it chose.</summary>
    private void PlayByHistory(Func<bool>? stop = null)
    {
        HumanBot? bot = null;
        for (var frame = 0; frame < 200_000; frame++)
        {
            var table = Table;
            if (table.IsFinished) return;
            if (bot is not { Busy: true })
            {
                if (stop?.Invoke() == true) return;
                bot = new HumanBot(Host, table, new Random(1000 + table.Answers.Given.Count));
            }
            bot.Act();
            if (bot.Busy) Host.Step(1f / 60);
            else Host.StepToNextWait(0.5f);
        }
        Assert.Fail("the game did not end");
    }

    [Fact]
    public void A_game_killed_without_a_word_resumes_from_its_last_discard()
    {
        var whole = new StringWriter();
        RecordTo(whole);
        OpenTable(3, loop: true);
        PlayByHistory();

        NewRun(12345);
        OpenTable(3, loop: true);
        var discards = 0;
        string? atDiscard = null;
        Table.Shown += e =>
        {
            if (e is BoardDiscarded && ++discards == 2) atDiscard = "due";
        };
        // Played on past the second discard; the file then is what a kill would leave.
        PlayByHistory(() =>
        {
            if (atDiscard == "due") atDiscard = File.ReadAllText(SavePath);
            return atDiscard != null && atDiscard != "due" && Table.Answers.Given.Count > SavedGame.FromJson(atDiscard).Answers.Count + 2;
        });
        NewRun(777);
        File.WriteAllText(SavePath, atDiscard!);

        var record = new StringWriter();
        RecordTo(record);
        Resume();
        PlayByHistory();
        Assert.Equal(whole.ToString(), record.ToString());
    }

    [Theory]
    [InlineData("{ not json", "damaged")]
    [InlineData("{\"version\":99}", "of another version")]
    public void A_damaged_save_is_said_once_kept_aside_and_Play_begins_a_new_game(string text, string why)
    {
        File.WriteAllText(SavePath, text);
        PressPlay();
        Host.Step();
        Assert.Single(Host.Lines, l => l.Text.Contains(why, StringComparison.Ordinal));
        Assert.Equal(GameScreens.Game2Players, Host.Runtime.Scenes.Active.Name);
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad"));
        Assert.Empty(Table.Answers.Given);
    }

    public enum Change { Answer, RecordLine, Seats, ChosenDeck, Seed, SeedAndCards, ShuffledBefore, EmptyRecord, RecordCut, MoreAnswers, Level, Rules }

    // A hand-edited save: refused as it is read (the menu asks nothing), or when its replay does not come out as saved.
    [Theory]
    [InlineData(Change.Answer, "does not fit the table", false)]
    [InlineData(Change.RecordLine, "line 3 of its record comes out otherwise", false)]
    [InlineData(Change.Seats, "it has 2 seats, the table 3", false)]
    [InlineData(Change.ChosenDeck, "the deal does not follow from its seed", true)]
    [InlineData(Change.Seed, "the deal does not follow from its seed", true)]
    [InlineData(Change.SeedAndCards, "line 1 of its record comes out otherwise", false)]
    [InlineData(Change.ShuffledBefore, "the deal does not follow from its seed", true)]
    [InlineData(Change.EmptyRecord, "its record stops before its answers", false)]
    [InlineData(Change.RecordCut, "its record stops before its answers", false)]
    [InlineData(Change.MoreAnswers, "its record stops before its answers", false)]
    [InlineData(Change.Level, "no level \"xxxxxxxxxxxxxxxxxxxx...\"", true)]
    [InlineData(Change.Rules, "line 1 of its record comes out otherwise", false)]
    public void A_save_that_does_not_replay_as_saved_gives_one_line_and_a_new_game(Change change, string why, bool atReading)
    {
        SaveAGame();
        var saved = SavedGame.FromJson(File.ReadAllText(SavePath));
        saved = change switch
        {
            // The cards of every lay and beat become the two of clubs, which no 36-card deck holds.
            Change.Answer => saved with { Answers = saved.Answers.Select(a => a is "yes" or "no" ? a : a[..a.LastIndexOf(' ')] + " 2C").ToList() },
            Change.RecordLine => saved with { Record = saved.Record.Select((l, i) => i == 2 ? l.Replace("}", ",\"late\":1}", StringComparison.Ordinal) : l).ToList() },
            // A deal of one's own choosing: the top six spades to the human, with spades trump; nothing played yet.
            Change.ChosenDeck => saved with { Deck = ChosenDeck(), Answers = [], Record = [] },
            Change.Seed => saved with { Origin = saved.Origin with { Seed = saved.Origin.Seed + 1 } },
            // Another seed's deal, whole and consistent, under this game's record.
            Change.SeedAndCards => saved with { Origin = saved.Origin with { Seed = 5 }, Deck = new DealOrigin(5, []).Deck(saved.Rules), Answers = [] },
            Change.ShuffledBefore => saved with { Origin = saved.Origin with { ShuffledBefore = [36] } },
            Change.EmptyRecord => saved with { Record = [] },
            Change.RecordCut => saved with { Record = saved.Record.Take(3).ToList() },
            // Moves never played, answered as if they had been: the record holds none of them.
            Change.MoreAnswers => saved with { Answers = [.. saved.Answers, "no", "no", "no"] },
            Change.Level => saved with { Level = new string('x', 100_000) },
            Change.Rules => saved with { Rules = saved.Rules with { Transfer = true }, Answers = [] },
            _ => saved,
        };
        File.WriteAllText(SavePath, saved.ToJson());
        if (change == Change.Seats)
        {
            // A save whose seats are not the table's: the screen for three, the game of two.
            Services.Next.Resume = saved;
            Host.Load(GameScreens.Game3Players);
            Services.Next.Resume = null;
            Host.Step();
        }
        else if (atReading)
        {
            PressPlay();
        }
        else
        {
            Resume();
        }
        Host.Step();
        Assert.True(Host.Lines.Count(l => l.Text.StartsWith("The saved game ", StringComparison.Ordinal) && l.Text.Contains(why, StringComparison.Ordinal)) == 1,
            string.Join("\n", Host.Lines.Select(l => l.Text).Where(t => t.Contains("saved game", StringComparison.Ordinal))));
        Assert.False(File.Exists(SavePath));
        Assert.False(Table.IsReplaying);
        Assert.Empty(Table.Answers.Given); // a new game at a new table
        Assert.Empty(Services.Statistics.Load().Groups);
    }

    /// <summary>A 36-card deck, bottom first, whose deal gives seat 0 of two the six highest spades, spades trump.</summary>
    private static List<Card> ChosenDeck()
    {
        var top = Cards("AS KS QS JS 10S 9S").ToList();
        var rest = RuleSet.Classic.NewDeck().Except(top).ToList();
        var bottom = rest.First(c => c.Suit == Suit.Spades);
        // Each seat takes its six from the top of the stock, seat 0 first.
        List<Card> deck = [bottom, .. rest.Where(c => c != bottom), .. top];
        Assert.Equal("AS KS QS JS 10S 9S", string.Join(' ', GameState.Deal(RuleSet.Classic, 2, deck).Hand(0).ToArray().OrderByDescending(c => c.Rank)));
        return deck;
    }

    private static IEnumerable<Card> Cards(string codes) => codes.Split(' ').Select(Card.Parse);

    [Fact]
    public void A_save_of_a_game_that_had_come_to_its_end_is_removed_and_not_counted_again()
    {
        Uninterrupted(2, RuleSet.Classic);
        NewRun(12345);
        var counted = Services.Statistics.Load().Of(GameStatistics.All).Played;
        SaveAGame();
        var saved = SavedGame.FromJson(File.ReadAllText(SavePath));
        File.WriteAllText(SavePath, (saved with { Answers = _allAnswers }).ToJson());
        Resume();
        Host.Step();
        Assert.Single(Host.Lines, l => l.Text.Contains("The saved game cannot be resumed (it had come to its end)", StringComparison.Ordinal));
        Assert.False(File.Exists(SavePath));
        Assert.False(Table.IsFinished);
        Assert.Equal(counted, Services.Statistics.Load().Of(GameStatistics.All).Played);
    }

    [Fact]
    public void A_second_copy_on_the_folder_leaves_the_first_copys_game_alone_and_keeps_none_of_its_own()
    {
        SaveAGame();
        var saved = File.ReadAllText(SavePath);
        // The copy that played it runs on, and keeps its game there.
        using (var first = new SavedGameFile(SavePath))
        {
            first.Save(SavedGame.FromJson(saved));

            // This run is a second copy on the folder: Play offers nothing and opens a new table, which replaces nothing.
            PressPlay();
            Host.Step();
            Assert.Equal(GameScreens.Game2Players, Host.Runtime.Scenes.Active.Name);
            Assert.False(Table.IsReplaying);
            Assert.Single(Host.Lines, l => l.Text.StartsWith("Another copy of the game is playing on ", StringComparison.Ordinal));
            PlayByHistory(() => Table.Answers.Given.Count >= 12);
            // Its window closes: its game is not saved over the other's, and no game was counted left.
            NewRun(778);
            Assert.Equal(saved, File.ReadAllText(SavePath));
            Assert.Empty(Services.Statistics.Load().Groups);
        }
        // Once the first copy has ended, the game is there to resume.
        Resume();
        Assert.True(Table.IsReplaying || Host.Lines.Any(l => l.Text.StartsWith("Resumed the saved game after ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_game_instead_takes_the_saved_games_place_which_counts_as_left()
    {
        SaveAGame();
        PressPlay();
        Host.ClickObject("ButtonNewGame");
        Host.Step();
        Assert.False(File.Exists(SavePath));
        Assert.Empty(Table.Answers.Given);
        Assert.Equal(1, Services.Statistics.Load().Of(GameStatistics.All).Left);

        // Left with Menu, a game leaves no save; the next Play asks nothing.
        Host.StepFor(3);
        Host.ClickObject("ButtonMainMenu");
        Host.ClickObject("ButtonLeave");
        Assert.False(File.Exists(SavePath));
        Assert.Equal(2, Services.Statistics.Load().Of(GameStatistics.All).Left);
        Host.ClickObject("ButtonPlay");
        Host.Step();
        Assert.Equal(GameScreens.Game2Players, Host.Runtime.Scenes.Active.Name);
    }
}
