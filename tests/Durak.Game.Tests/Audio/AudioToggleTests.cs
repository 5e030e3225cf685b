/*
 * Presses the music and sound toggle buttons and checks the stored preference, the button's label
 * and what the music does in answer. The constructor hooks the runtime's sound events and
 * registers its scenes before a test loads one, so _music lists the music's starts and stops in
 * order from the first. The tests share the "Toggles" scene, except the one about a missing text
 * child, which builds its own button. A press travels from the button to the preference, and from
 * its change event to the labels and the music player.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class AudioToggleTests : EngineTest
{
    private readonly List<string> _music = [];

    public AudioToggleTests()
    {
        // Filtering on the source's name keeps the effects played from "Effects" out of the list,
        // so counts of _music speak of the music alone.
        Host.Runtime.SoundPlayed += (source, clip, _, oneShot) =>
        {
            if (source.Name == "Music") _music.Add("play " + clip.Name);
        };
        Host.Runtime.SoundStopped += (source, clip) =>
        {
            if (source.Name == "Music") _music.Add("stop " + clip.Name);
        };
        Host.Runtime.Scenes.Register("Toggles", () =>
        {
            var player = new GameObject("Music").AddComponent<RandomAudiotrackPlayer>();
            // With a single track the player has no choice to make, so a start is recorded as
            // "play t" whichever way it picks.
            player.Tracks = [new AudioClip("Audio/Music/t", 60, null)];
            var root = UiKit.ScreenRoot("Root");
            UiKit.Button("ButtonMusic", root.Transform, new Vector2(-200, 0), new Vector2(250, 64), null)
                .GameObject.AddComponent<MusicToggleButton>();
            UiKit.Button("ButtonSound", root.Transform, new Vector2(200, 0), new Vector2(250, 64), null)
                .GameObject.AddComponent<SoundToggleButton>();
            // A second button for the same preference: it shows whether a label follows the
            // preference or just its own press.
            UiKit.Button("SecondMusic", root.Transform, new Vector2(0, -150), new Vector2(250, 64), null)
                .GameObject.AddComponent<MusicToggleButton>();
            new GameObject("Effects").AddComponent<AudioSource>();
        });
        Host.Runtime.Scenes.Register("Empty", () => new GameObject("Nothing"));
    }

    /// <summary>
    /// Reads the text on the button's first child, the place where the toggles look for their label
    /// too. A missing button or text fails the test with a null reference.
    /// </summary>
    private string Label(string button) => Host.FindObject(button)!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    public static TheoryData<string, string, string, string> Toggles => new()
    {
        { "ButtonMusic", "music", "MUSIC_ON", "MUSIC_OFF" },
        { "ButtonSound", "sound", "SFX_ON", "SFX_OFF" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_press_flips_and_stores_the_preference_and_the_label_follows(string button, string key, string on, string off)
    {
        Host.Load("Toggles");
        Assert.Equal(LocalizationService.T(on), Label(button));

        Host.ClickObject(button);
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails here; the check after the second press does the same with 0.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        Assert.Equal(LocalizationService.T(off), Label(button));
        // On disk at once: a game ended by a signal or a crash keeps the choice.
        Assert.Equal(0, new KeyValueStore(Path.Combine(DataDir, "preferences.json")).GetInt(key, 1));

        Host.ClickObject(button);
        Assert.Equal(1, Prefs.GetInt(key, 0));
        Assert.Equal(LocalizationService.T(on), Label(button));
    }

    [Fact]
    public void Every_toggle_of_a_preference_shows_its_change_and_the_music_follows()
    {
        Host.Load("Toggles");
        // The one entry is the start on loading, which makes the last entry after each press below
        // the answer to that press.
        Assert.Single(_music);

        Host.ClickObject("ButtonMusic");
        Assert.Equal(LocalizationService.T("MUSIC_OFF"), Label("SecondMusic"));
        Assert.Equal("stop t", _music[^1]);

        Host.ClickObject("SecondMusic");
        Assert.Equal(LocalizationService.T("MUSIC_ON"), Label("ButtonMusic"));
        Assert.Equal("play t", _music[^1]);
    }

    [Fact]
    public void The_sound_toggle_silences_the_next_effect_and_leaves_the_music_alone()
    {
        Host.Load("Toggles");
        var source = Host.FindObject("Effects")!.GetComponent<AudioSource>();
        var click = new AudioClip("Audio/UI/click", 0.1f, null);
        // Counts afresh at each call, from the sounds the host has recorded so far.
        int Effects() => Host.Sounds.Count(s => s.Source == "Effects");

        Host.ClickObject("ButtonSound");
        Sound.Play(source, click);
        Assert.Equal(0, Effects());
        // Still just the start from loading: a stop would have added a second entry.
        Assert.Single(_music);

        Host.ClickObject("ButtonSound");
        Sound.Play(source, click);
        Assert.Equal(1, Effects());
    }

    [Fact]
    public void Writing_a_preference_with_its_current_value_leaves_music_and_labels_alone()
    {
        Host.Load("Toggles");
        var text = Host.FindObject("ButtonMusic")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        // A marker no translation would give: any refresh of the label would overwrite it.
        text.Value = "untouched";

        // The music is already on by default, so this write changes nothing and must raise no
        // change.
        Settings.IsMusicOn = true;
        Assert.Equal("untouched", text.Value);
        Assert.Single(_music);
    }

    [Fact]
    public void A_change_of_language_translates_the_labels_at_once()
    {
        Host.Load("Toggles");
        Host.ClickObject("ButtonSound");
        // Taken after a press, so the off label is what must be translated, while the untouched
        // music button covers the on label.
        var english = Label("ButtonSound");

        LocalizationService.Current.SetLanguage("RU");
        Assert.NotEqual(english, Label("ButtonSound"));
        Assert.Equal(LocalizationService.T("SFX_OFF"), Label("ButtonSound"));
        Assert.Equal(LocalizationService.T("MUSIC_ON"), Label("ButtonMusic"));
    }

    [Fact]
    public void Toggles_that_are_gone_with_their_screen_no_longer_listen()
    {
        Host.Load("Toggles");
        Host.Runtime.Scenes.Load("Empty");
        Host.Step();

        // Only the music player, which lives on, still follows the music preference.
        Assert.Equal([RandomAudiotrackPlayer.Current], Settings.MusicChanged!.GetInvocationList().Select(d => d.Target));
        // An event whose last handler has been removed is null, so this proves that both the
        // label's listener and any other is gone.
        Assert.Null(Settings.SoundChanged);
    }

    [Fact]
    public void A_toggle_without_a_text_child_says_so_and_still_flips_the_preference()
    {
        // Announced before the component is added, because the complaint comes from the toggle
        // itself when it finds no child.
        ExpectError("needs a text on its first child");
        var go = UiKit.Node("Bare", UiKit.ScreenRoot("R").Transform, Vector2.Zero, new Vector2(100, 50));
        go.AddComponent<SoundToggleButton>();
        go.GetComponent<Button>()!.Click();
        Assert.False(Settings.IsSoundOn);
    }
}
