/*
 * Checks when the background music starts, stops and moves to its next track, on a clock that the
 * tests advance in fixed frames. The scene builders read _tracks and _playOnAwake when a scene
 * loads, so a test that changes them must do so before Host.Load. Starts and stops land in _events
 * in order, and PlayTimes gives the moments of the starts. Most checks run the clock to just
 * before or just after a switch is due and count the starts.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class MusicPlayerTests : EngineTest
{
    /// <summary>
    /// Seconds per step, and so also the most by which a switch may come late in the checks below.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly List<string> _events = [];
    private List<AudioClip> _tracks = [Track("a", 10), Track("b", 10), Track("c", 10)];
    private bool _playOnAwake = true;

    public MusicPlayerTests()
    {
        Host.Runtime.SoundPlayed += (source, clip, _, oneShot) =>
        {
            if (source.Name == "Music" && !oneShot) _events.Add("play " + clip.Name);
        };
        Host.Runtime.SoundStopped += (source, clip) =>
        {
            if (source.Name == "Music") _events.Add("stop " + clip.Name);
        };
        // Two screens that each carry a music player, as every screen of the game does.
        foreach (var name in new[] { "A", "B" })
            Host.Runtime.Scenes.Register(name, () =>
            {
                // A root named after the scene lets a test see which of the two is loaded, since
                // their players share a name.
                new GameObject(name + "Root");
                var player = new GameObject("Music").AddComponent<RandomAudiotrackPlayer>();
                player.Tracks = _tracks;
                // Tracks and this flag are set after the component has been added, so the player
                // can act on them only later than that.
                player.PlayOnAwake = _playOnAwake;
            });
    }

    private static AudioClip Track(string name, float seconds) => new("Audio/Music/" + name, seconds, null);

    /// <summary>
    /// Start times in seconds on the host's clock, oldest first.
    /// </summary>
    private List<double> PlayTimes() =>
        Host.Sounds.Where(s => s.Source == "Music" && !s.OneShot).Select(s => s.AtMilliseconds / 1000).ToList();

    /// <summary>
    /// Takes a moment on the host's clock, not a duration: RunUntil(5) after RunUntil(3) runs two
    /// seconds more, and a moment already past runs nothing. The small tolerance keeps rounding in
    /// the summed frames from costing an extra step.
    /// </summary>
    private void RunUntil(double seconds)
    {
        while (Host.ElapsedMilliseconds / 1000 < seconds - 1e-6) Host.Step(Frame);
    }

    private static RandomAudiotrackPlayer Player => RandomAudiotrackPlayer.Current!;

    [Fact]
    public void With_the_music_off_at_the_first_start_nothing_plays_until_it_is_switched_on()
    {
        Prefs.SetInt("music", 0);
        Host.Load("A");
        RunUntil(30);
        Assert.Empty(_events);

        Settings.IsMusicOn = true;
        Assert.Single(_events);
        Assert.StartsWith("play ", _events[0]);
    }

    [Fact]
    public void One_track_starts_again_each_time_its_length_has_passed()
    {
        _tracks = [Track("only", 10)];
        Host.Load("A");
        RunUntil(35);

        var times = PlayTimes();
        // Starts at about 0, 10, 20 and 30 seconds; even with each a frame late the fourth comes
        // by 30.3, and a fifth is not due before 40.
        Assert.Equal(4, times.Count);
        // Each switch comes when the clip has lasted its length, give or take the frame it is noticed in.
        for (var i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 10.0, 10.0 + Frame + 1e-6);
        Assert.All(_events.Where(e => e.StartsWith("play")), e => Assert.Equal("play only", e));
    }

    [Fact]
    public void Switching_off_stops_at_once_for_good_and_switching_on_starts_a_track_from_its_beginning()
    {
        Host.Load("A");
        RunUntil(5);
        var playing = Player.AudioSource!.Clip!.Name;

        Settings.IsMusicOn = false;
        Assert.Equal("stop " + playing, _events[^1]);
        RunUntil(60);
        // One start and one stop. A switch left pending would have started another ten-second
        // track well within this minute.
        Assert.Equal(2, _events.Count);

        Settings.IsMusicOn = true;
        Assert.StartsWith("play ", _events[^1]);
        var onAt = Host.ElapsedMilliseconds / 1000;
        RunUntil(onAt + 9.5);
        // The interrupted track had about five seconds left, so a kept schedule would have shown a
        // third start by now.
        Assert.Equal(2, PlayTimes().Count);
        // The new track is given its whole length, not what was left of the interrupted one.
        RunUntil(onAt + 10.5);
        Assert.Equal(3, PlayTimes().Count);
    }

    [Fact]
    public void A_second_player_removes_itself_and_the_music_goes_on_unbroken()
    {
        Host.Load("A");
        var first = Player;
        RunUntil(3);

        Host.Runtime.Scenes.Load("B");
        Host.Step(Frame);
        Assert.NotNull(Host.FindObject("BRoot"));
        Assert.Same(first, Player);
        // Both sets of roots are searched, because the surviving player outlives its scene and a
        // duplicate could sit in the active one.
        var players = Host.Runtime.Scenes.Active.Roots.Concat(Host.Runtime.Scenes.Persistent.Roots)
            .Count(r => r.GetComponent<RandomAudiotrackPlayer>() != null);
        Assert.Equal(1, players);
        Assert.Single(_events);

        // Nor is the schedule disturbed: the next track comes when the first one has lasted its length.
        RunUntil(10.5);
        Assert.Equal(2, PlayTimes().Count);
        // Had the second screen restarted the music at 3 seconds, the second start would be found
        // there instead.
        Assert.InRange(PlayTimes()[1], 10.0, 10.0 + Frame + 1e-6);
    }

    [Fact]
    public void Without_play_on_awake_nothing_plays_until_the_music_is_switched_off_and_on()
    {
        _playOnAwake = false;
        Host.Load("A");
        RunUntil(20);
        Assert.Empty(_events);

        Settings.IsMusicOn = false;
        Settings.IsMusicOn = true;
        // Switching off while nothing plays records no stop, so the one entry is the start.
        Assert.Single(_events);
    }

    [Fact]
    public void Playing_again_replaces_the_pending_switch_instead_of_adding_one()
    {
        Host.Load("A");
        RunUntil(5);
        Player.Play();
        RunUntil(14.5);
        // The first start's switch was due at 10 and must be gone; the second start's is due at
        // 15.
        Assert.Equal(2, PlayTimes().Count);
        RunUntil(16);
        Assert.Equal(3, PlayTimes().Count);
        RunUntil(40);
        // One switch per ten seconds from the second start on: 15, 25, 35.
        Assert.Equal(5, PlayTimes().Count);
    }

    [Fact]
    public void Writing_the_tracks_stops_the_music_until_it_is_switched_on_again()
    {
        Host.Load("A");
        RunUntil(2);
        Player.Tracks = [Track("new", 5)];
        Assert.StartsWith("stop ", _events[^1]);
        RunUntil(30);
        // The first start and the stop: neither the old schedule nor the new list starts anything
        // by itself.
        Assert.Equal(2, _events.Count);

        // The preference is still on, and writing its current value raises no change, so it has to
        // go off first.
        Settings.IsMusicOn = false;
        Settings.IsMusicOn = true;
        Assert.Equal("play new", _events[^1]);
    }

    [Fact]
    public void An_empty_track_list_stays_silent_without_an_error()
    {
        _tracks = [];
        Host.Load("A");
        Settings.IsMusicOn = false;
        Settings.IsMusicOn = true;
        RunUntil(5);
        // Neither a start nor a stop: switching on with no track to pick does nothing.
        Assert.Empty(_events);
    }
}
