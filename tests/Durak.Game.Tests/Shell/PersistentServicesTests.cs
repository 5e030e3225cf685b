/*
 * Tests what lives on while screens change: the music, the advertisements, the window with its F11
 * key, and the audio settings. Every host gets a fresh folder of test assets from OptionsFor, and
 * the prepare action decides which music files are in it. RestartWith swaps that action and builds
 * a new host, and Visit then walks through the screens. The tests count starts, stops, errors and
 * root objects to show that a screen change neither repeats nor doubles anything.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class PersistentServicesTests : EngineTest
{
    /// <summary>
    /// Static, so it outlives the test instance; Dispose sets it back to null, or the next test
    /// would inherit this one's files.
    /// </summary>
    private static Action<TestAssets>? prepare;
    private TestAssets? _assets;

    protected override EngineOptions OptionsFor(string dataDir)
    {
        // A restart comes through here again, so the folder of the host before is removed first;
        // on the first call there is none.
        _assets?.Dispose();
        _assets = new TestAssets("Audio/Music", "CardSets");
        _assets.WriteCardSet("default");
        // The card sets are written for every host; without a prepare action, a single music track
        // is added.
        _assets.WriteCardSet("four-colour");
        (prepare ?? (a => a.WriteWav("Audio/Music/track_01.wav", 20)))(_assets);
        return base.OptionsFor(dataDir) with { AssetsDir = _assets.Root };
    }

    public override void Dispose()
    {
        prepare = null;
        // The host is closed before its assets are deleted, and the finally removes the folder
        // even if closing throws.
        try { base.Dispose(); }
        finally { _assets?.Dispose(); }
    }

    private void RestartWith(Action<TestAssets> assets)
    {
        // Must be set before Restart, which asks for the options and so fills the new folder.
        prepare = assets;
        Restart();
    }

    /// <summary>
    /// Needs at least one name. The first screen is loaded through the host, the others from the
    /// running game, with half a second on each screen before it is left.
    /// </summary>
    private void Visit(params string[] screens)
    {
        if (!Host.Runtime.Scenes.Exists("_MainMenu")) GameScreens.Register(Host.Runtime);
        Host.Load(screens[0]);
        foreach (var screen in screens.Skip(1))
        {
            Host.Step(0.5f);
            Host.Runtime.Scenes.Load(screen);
            Host.Step();
        }
    }

    /// <summary>
    /// Looks at the root objects of both the active and the persistent scene, so a second copy
    /// brought along by a screen is counted beside the kept one. Children are not searched.
    /// </summary>
    private int Kept<T>() where T : class =>
        Host.Runtime.Scenes.Active.Roots.Concat(Host.Runtime.Scenes.Persistent.Roots).Count(r => r.GetComponent<T>() != null);

    [Fact]
    public void The_music_plays_on_unbroken_through_the_screens_with_one_of_each_service()
    {
        var stops = 0;
        // Subscribed before the first screen loads, so no stop can be missed.
        Host.Runtime.SoundStopped += (source, _) => { if (source.Name == "Music") stops++; };
        Visit("_MainMenu", "Settings", "_MainMenu", "Settings");

        // One start over four screens: music that began anew with a screen would add entries to
        // the list.
        Assert.Equal(["Audio/Music/track_01"], Host.Sounds.Where(s => s.Source == "Music").Select(s => s.Clip));
        Assert.Equal(0, stops);
        Assert.Equal(1, Kept<RandomAudiotrackPlayer>());
        Assert.Equal(1, Kept<AdMobAds>());
        Assert.Equal(1, Kept<DesktopWindow>());
    }

    [Theory]
    [InlineData("_MainMenu")]
    [InlineData("Settings")]
    public void The_menu_and_the_settings_screen_carry_working_music_and_sound_toggles(string screen)
    {
        Visit(screen);
        Host.ClickObject("ButtonMusic");
        Host.ClickObject("ButtonSound");
        Assert.False(Settings.IsMusicOn);
        Assert.False(Settings.IsSoundOn);
        Text Label(string name) => Host.FindObject(name)!.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Assert.Equal(LocalizationService.T("MUSIC_OFF"), Label("ButtonMusic").Value);
        Assert.Equal(LocalizationService.T("SFX_OFF"), Label("ButtonSound").Value);
    }

    [Fact]
    public void F11_switches_fullscreen_once_per_press_on_every_screen()
    {
        Visit("_MainMenu", "Settings");
        Host.PressKey(Key.F11);
        Host.Step();
        Host.Runtime.Scenes.Load("_MainMenu");
        Host.Step();
        Host.PressKey(Key.F11);
        Host.Step();
        // Two presses, two switches, although three screens were loaded; a key handler added by
        // each load would raise the count.
        Assert.Equal(2, Host.Platform.FullscreenToggles);
    }

    [Fact]
    public void Without_music_files_the_game_says_so_once_and_stays_silent()
    {
        // An empty action, not null: null would bring back the default track.
        RestartWith(_ => { });
        ExpectError("No sounds in \"Audio/Music\"");
        Visit("_MainMenu", "Settings", "_MainMenu");
        Assert.Single(Host.Errors);
        Assert.DoesNotContain(Host.Sounds, s => s.Source == "Music");
    }

    [Fact]
    public void A_track_without_length_is_left_out_with_one_line()
    {
        RestartWith(a =>
        {
            a.WriteWav("Audio/Music/track_01.wav", 0);
            a.WriteWav("Audio/Music/track_02.wav", 25);
        });
        ExpectError("Music track \"Audio/Music/track_01\" is too short");
        Visit("_MainMenu", "Settings");
        Assert.Single(Host.Errors);
        // Only the track with a length is left to play, and the two screen loads together logged
        // the other just once.
        Assert.Equal(["Audio/Music/track_02"], PersistentServices.MusicTracks().Select(t => t.Path));
    }
}
