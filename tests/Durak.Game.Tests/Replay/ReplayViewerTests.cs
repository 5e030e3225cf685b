namespace Durak.Game.Tests;

public sealed class ReplayViewerTests : ReplayTest
{
    /// <summary>Seat counts, both variants and the house rules, each at a deck that seats them; some played on to the fool.</summary>
    public static TheoryData<int, RuleSet, int> Tables() => new()
    {
        { 2, RuleSet.Classic, 0 },
        { 3, new RuleSet { Transfer = true }, 0 },
        { 4, new RuleSet { DeckSize = 24, FirstBoutLimit = 5 }, -1 },
        { 5, new RuleSet { DeckSize = 52, ThrowIn = ThrowInRule.Neighbours }, 0 },
        { 6, new RuleSet { DeckSize = 52, Transfer = true, ShowTrumpTransfer = true }, -1 },
        { 3, new RuleSet { DeckSize = 24, Transfer = true, FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true }, 0 },
    };

    /// <summary>
    /// Stepped one event at a time from the deal to the end, the table shows at each step exactly the position the
    /// rules rebuilt from the record; one step back and on again at every position shows the same again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_event_stepped_through_shows_the_rules_position_and_back_then_on_again_the_same(int players, RuleSet rules, int watched)
    {
        OpenReplay(Record(players * 7 + (rules.Transfer ? 1 : 0), players, rules, watched));
        AssertShows(Playback.First);
        for (var position = Playback.First + 1; position <= Playback.Last; position++)
        {
            Playback.StepForward();
            Settle(position);
            AssertShows(position);
            if (position % 3 != 0) continue;
            Playback.StepBack();
            Settle(position - 1);
            AssertShows(position - 1);
            Playback.StepForward();
            Settle(position);
            AssertShows(position);
        }
        Assert.Equal(RecordEventKind.End, Replay.Event(Playback.Shown).Kind);
    }

    /// <summary>
    /// With every pool thread busy (an analysis on every core, other tables' work), the playback still moves on
    /// frame by frame: nothing it waits for comes back through the pool.
    /// </summary>
    [Fact]
    public void Stepping_goes_on_while_every_pool_thread_is_busy()
    {
        ThreadPool.GetMinThreads(out var threads, out _);
        // Not disposed: the pool may start a blocker after the test is over.
        var release = new ManualResetEventSlim();
        var blocked = 0;
        for (var i = 0; i < threads + 4; i++)
            ThreadPool.QueueUserWorkItem(_ =>
            {
                Interlocked.Increment(ref blocked);
                release.Wait();
            });
        try
        {
            while (Volatile.Read(ref blocked) < threads) Thread.Sleep(1);
            OpenReplay(Record(15, 2, RuleSet.Classic));
            for (var position = Playback.First + 1; position <= Playback.First + 20; position++)
            {
                Playback.StepForward();
                Settle(position);
            }
        }
        finally
        {
            release.Set();
        }
    }

    /// <summary>Played through at each speed, the table never shows anything but the position of the event on screen, and no event is passed over.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Played_at_a_speed_every_frame_shows_the_event_on_screen_and_every_event_comes_in_turn(int speed)
    {
        OpenReplay(Record(31, 3, new RuleSet { Transfer = true }));
        while (Playback.SpeedIndex != speed) Playback.NextSpeed();
        var seen = new List<int>();
        var last = Playback.Shown;
        Playback.Changed += () =>
        {
            if (Playback.Shown != last) seen.Add(last = Playback.Shown);
        };
        Host.AfterFrame += () =>
        {
            if (!Table.View.IsTakingUp) Assert.Empty(Table.View.Differences(Replay.StateAfter(Playback.Shown)));
        };
        var start = Host.ElapsedMilliseconds;
        Playback.Play();
        Assert.True(Host.RunUntil(() => Table.RoundLoop.IsCompleted, 3000, 0.05f), Playback.ToString());
        Assert.Equal(Enumerable.Range(Playback.First + 1, Playback.Last - Playback.First), seen);
        Assert.Equal(Playback.Last, Playback.Shown);
        Assert.False(Playback.IsPlaying);
        Assert.Equal("▶", Host.FindObject("ButtonPlay")!.GetComponentInChildren<Engine.Text>()!.Value);
        // The game takes its time at the table's pace, less at a higher speed.
        var took = Host.ElapsedMilliseconds - start;
        Assert.InRange(took, Playback.Last * 50 / Playback.Speed, double.MaxValue);
    }

    /// <summary>A jump (home, end, a bout on or back, any point) shows its position at once, and the game plays on from there.</summary>
    [Fact]
    public void A_jump_shows_its_position_at_once_and_the_game_goes_on_from_there()
    {
        OpenReplay(Record(8, 4, new RuleSet { DeckSize = 52, Transfer = true, ShowTrumpTransfer = true }));
        var random = new Random(4);
        var bouts = Replay.BoutStarts;
        void Check(Action jump, int expected)
        {
            // Held at a stop, as the viewer leaves it: the jump is shown before the next frame.
            Assert.True(Playback.IsHeld || Table.RoundLoop.IsCompleted, Playback.ToString());
            jump();
            AssertShows(expected);
            if (expected == Playback.Last)
            {
                // The round plays what it has left to tell (unseen) on the frames that follow.
                Settle(expected);
                return;
            }
            Playback.StepForward();
            Settle(expected + 1);
            AssertShows(expected + 1);
        }
        Check(Playback.End, Playback.Last);
        Check(Playback.Home, Playback.First);
        Check(Playback.NextBout, bouts[1]);
        Check(Playback.NextBout, bouts[2]);
        // Back from within a bout goes to its start; from the start itself to the one before.
        Check(Playback.PreviousBout, bouts[2]);
        Playback.StepBack();
        Settle(bouts[2]);
        Check(Playback.PreviousBout, bouts[1]);
        for (var i = 0; i < 25; i++)
        {
            var to = random.Next(Playback.First, Playback.Last + 1);
            Check(() => Playback.JumpTo(to), to);
        }

        // Playing, a jump plays on from where it lands.
        Playback.JumpTo(bouts[3]);
        Playback.Play();
        Host.StepFor(0.5f);
        Playback.JumpTo(bouts[1]);
        Assert.True(Host.RunUntil(() => Playback.Shown == bouts[1] + 3, 30));
        Assert.True(Playback.IsPlaying);
    }

    [Fact]
    public void The_keys_step_jump_play_and_turn_the_hands()
    {
        OpenReplay(Record(12, 3, RuleSet.Classic));
        void Press(Engine.Key key, int expected)
        {
            Host.PressKey(key);
            Host.Step();
            Settle(expected);
        }
        var bouts = Replay.BoutStarts;
        Press(Engine.Key.Right, Playback.First + 1);
        Press(Engine.Key.Right, Playback.First + 2);
        Press(Engine.Key.Left, Playback.First + 1);
        Press(Engine.Key.Up, bouts[1]);
        Press(Engine.Key.Up, bouts[2]);
        Press(Engine.Key.Down, bouts[1]);
        Press(Engine.Key.End, Playback.Last);
        Press(Engine.Key.Home, Playback.First);
        AssertShows(Playback.First);

        Host.PressKey(Engine.Key.Space);
        Host.Step();
        Assert.True(Playback.IsPlaying);
        Host.PressKey(Engine.Key.Space);
        Host.Step();
        Assert.False(Playback.IsPlaying);

        // Every hand face up at first; F turns the others' down, as the human saw them, and up again.
        var others = Table.View.Seats.Skip(1).ToList();
        Assert.All(others, s => Assert.All(s.Cards, c => Assert.True(c.IsFront)));
        Host.PressKey(Engine.Key.F);
        Host.Step();
        Assert.All(others, s => Assert.All(s.Cards, c => Assert.False(c.IsFront)));
        Assert.All(Table.View.Seats[0].Cards, c => Assert.True(c.IsFront));
        // Cards that come into a hand later follow the choice.
        Playback.NextBout();
        Assert.All(others, s => Assert.All(s.Cards, c => Assert.False(c.IsFront)));
        Host.ClickObject("ButtonFaces");
        Assert.All(others, s => Assert.All(s.Cards, c => Assert.True(c.IsFront)));
    }

    /// <summary>The line above the hand tells the event on screen; the buttons beside the hand step, play and change the speed.</summary>
    [Fact]
    public void The_line_above_the_hand_tells_the_event_on_screen_and_the_buttons_drive_the_playback()
    {
        OpenReplay(Record(5, 2, RuleSet.Classic));
        var line = Host.FindObject("QuestionHint")!.GetComponent<Engine.Text>()!;
        var take = Enumerable.Range(Playback.First, Playback.Last).First(i => Replay.Event(i).Kind == RecordEventKind.Take);
        var taken = Replay.Event(take);
        Playback.JumpTo(take);
        Settle(take);
        var count = taken.Cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(taken.Seat == 0 ? $"You take {count} cards" : $"Alice takes {count} cards", line.Value);
        Playback.JumpTo(Playback.Last);
        Settle(Playback.Last);
        Assert.Contains("fool", line.Value);

        Playback.Home();
        Settle(Playback.First);
        Host.ClickObject("ButtonStepForward");
        Settle(Playback.First + 1);
        Host.ClickObject("ButtonStepBack");
        Settle(Playback.First);
        Host.ClickObject("ButtonSpeed");
        Assert.Equal(2.0, Playback.Speed);
        Assert.Equal("Speed 2×", Host.FindObject("ButtonSpeed")!.GetComponentInChildren<Engine.Text>()!.Value);
        Host.ClickObject("ButtonPlay");
        Assert.True(Playback.IsPlaying);
        Assert.Equal("❚❚", Host.FindObject("ButtonPlay")!.GetComponentInChildren<Engine.Text>()!.Value);
    }

    /// <summary>A record cut short, or damaged at a line, plays up to there, and its last event says the record stops, not the game; it is still weighed.</summary>
    [Theory]
    [InlineData(false, "Alice beats", " — the record stops here, before the game's end")]
    [InlineData(true, "Alice beats", " — the record breaks off here: its line 21 is damaged")]
    public void A_record_that_stops_before_the_end_says_so_at_its_last_event(bool damaged, string told, string says)
    {
        var lines = Record(5, 2, RuleSet.Classic).Split('\n');
        // Line 20 is Alice's beat; a damaged line 21 (a write cut off) ends what can be followed.
        Assert.Contains("\"beat\",\"seat\":1", lines[19]);
        var kept = damaged ? [.. lines[..20], lines[20][..^9], .. lines[21..]] : lines[..20];
        OpenReplay(string.Join('\n', kept));
        Assert.Equal(19, Playback.Last);
        Playback.End();
        Settle(Playback.Last);
        var line = Host.FindObject("QuestionHint")!.GetComponent<Engine.Text>()!.Value;
        Assert.StartsWith(told, line);
        Assert.EndsWith(says, line);
        Playback.StepBack();
        Settle(Playback.Last - 1);
        Assert.DoesNotContain("record", Host.FindObject("QuestionHint")!.GetComponent<Engine.Text>()!.Value);
        AwaitAnalysis();
    }

    [Fact]
    public void A_click_or_a_drag_on_the_timeline_shows_the_position_under_the_pointer()
    {
        OpenReplay(Record(6, 3, RuleSet.Classic));
        // Its marks drawn first: a click beside one lands on it.
        AwaitAnalysis();
        var timeline = Host.Runtime.Scenes.FindObjectOfType<Timeline>()!;
        var bar = timeline.Transform;
        var (left, width) = (bar.Position.X - bar.Width / 2, bar.Width);
        var y = bar.Position.Y;
        Host.Click(new System.Numerics.Vector2(left + width / 2, y));
        var middle = timeline.PositionAt(left + width / 2);
        Assert.InRange(middle, Playback.First + 1, Playback.Last - 1);
        AssertShows(middle);
        Host.Drag(new System.Numerics.Vector2(left + width * 0.1f, y), new System.Numerics.Vector2(left + width * 0.8f, y));
        Settle(timeline.PositionAt(left + width * 0.8f));
        AssertShows(timeline.PositionAt(left + width * 0.8f));
        Host.Click(new System.Numerics.Vector2(left - 30, y + 200));
        Assert.Equal(timeline.PositionAt(left + width * 0.8f), Playback.Shown);
    }

    /// <summary>
    /// The known losing decision of a won endgame (taking where beating with 10♠ wins, as the solver proves) is
    /// marked on the timeline once the analysis is done in the background, and named in the note at its bout.
    /// </summary>
    [Fact]
    public void The_analysis_marks_the_decision_that_lost_the_game_and_says_what_it_cost()
    {
        Services.Analysis = new AnalysisOptions { Deals = 48 };
        OpenReplay(Fixture("lost-endgame.jsonl"));
        var analysis = AwaitAnalysis();
        var take = analysis.Decisions.Single(d => Replay.Event(d.Position).Line == 45);
        var timeline = Host.Runtime.Scenes.FindObjectOfType<Timeline>()!;
        Assert.Contains(take.Position, timeline.Marked);
        Assert.All(timeline.Marked, p => Assert.Contains(analysis.Decisions, d => d.Position == p && ReplayLine.IsCostly(d)));
        Assert.True(timeline.Curve!.Points.Count >= 2 * analysis.Decisions.Count - 1);

        var note = Host.FindObject("AnalysisNote")!.GetComponent<Engine.Text>()!;
        // A click just beside its mark lands on the decision.
        var bar = timeline.Transform;
        Host.Click(new System.Numerics.Vector2(bar.Position.X - bar.Width / 2 + timeline.ShareOf(take.Position) * bar.Width + 3, bar.Position.Y));
        Settle(take.Position);
        Assert.Equal("Taking here: 100% → 0% (beating with 10♠ kept 100%)", note.Value);
        // Before it, in its attack, there is nothing to say yet.
        Playback.JumpTo(Replay.BoutStarts[take.Bout]);
        Settle(Replay.BoutStarts[take.Bout]);
        Assert.Equal("", note.Value);
        Assert.Equal($"{analysis.Costly()} decisions cost you more than 10 points", Host.FindObject("AnalysisSummary")!.GetComponent<Engine.Text>()!.Value);
        Assert.False(timeline.Progress!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bout_the_round_cannot_follow_is_shown_event_by_event_and_play_goes_on_after_it()
    {
        // Classic: the defender answers each card at once, so an attacker laying two cards of a rank before the
        // first is beaten is allowed card by card but told by no answers of the round.
        for (var seed = 1; ; seed++)
        {
            var lines = Record(seed, 2, RuleSet.Classic).TrimEnd('\n').Split('\n');
            var at = Enumerable.Range(1, lines.Length - 4).FirstOrDefault(i =>
                lines[i].Contains("\"attack\"") && lines[i + 1].Contains("\"beat\"") && lines[i + 2].Contains("\"attack\"") &&
                RankOf(lines[i]) == RankOf(lines[i + 2]));
            if (at == 0) continue;
            (lines[at + 1], lines[at + 2]) = (lines[at + 2], lines[at + 1]);
            OpenReplay(string.Join('\n', lines));
            for (var position = Playback.First + 1; position <= Playback.Last; position++)
            {
                Playback.StepForward();
                Settle(position);
                AssertShows(position);
            }
            Playback.JumpTo(at);
            Playback.Play();
            Assert.True(Host.RunUntil(() => Table.RoundLoop.IsCompleted && Playback.Shown == Playback.Last, 600, 0.05f), Playback.ToString());
            return;
        }

        static char RankOf(string line) => line.Split("\"card\":\"")[1][0];
    }
}
