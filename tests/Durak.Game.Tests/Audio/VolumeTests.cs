/*
 * Checks the two volume preferences from the button on the settings screen to the loudness of what
 * is played. One test presses the buttons and starts a new run to see the values kept; the others
 * write a preference first and restart, so that the value is read as a new run would read it.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>The volumes on the settings' table page: pressed down through the steps, kept, and heard.</summary>
public sealed class VolumeTests : ScreenTest
{
    private readonly List<(string Source, float Volume)> _played = [];

    /// <summary>
    /// Hooks the runtime that is current at the call, so it is called after Restart and before the
    /// sound is played.
    /// </summary>
    private void Listen() => Host.Runtime.SoundPlayed += (source, _, volume, _) => _played.Add((source.Name, volume));

    private string Shown(string button) => Find(button).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Each_press_steps_a_volume_down_and_round_and_the_next_run_keeps_it()
    {
        Open(GameScreens.Settings);
        Press("TabTable");
        Assert.Equal("100 %", Shown("ButtonMusicVolume"));
        Press("ButtonMusicVolume");
        Press("ButtonMusicVolume");
        Press("ButtonSoundVolume");
        // Two presses take the music from 100 through 75 to 50, one takes the sound to 75: the
        // volumes step separately.
        Assert.Equal(("50 %", "75 %"), (Shown("ButtonMusicVolume"), Shown("ButtonSoundVolume")));
        // The music playing now plays at the new volume.
        Assert.Equal(0.5f, Host.Runtime.Scenes.FindObjectOfType<RandomAudiotrackPlayer>()!.GetComponent<AudioSource>()!.Volume);

        Restart();
        // The new run needs its screens registered again before one can be opened.
        RegisterScreens();
        Open(GameScreens.Settings);
        Press("TabTable");
        Assert.Equal(("50 %", "75 %"), (Shown("ButtonMusicVolume"), Shown("ButtonSoundVolume")));
        Press("ButtonMusicVolume");
        Press("ButtonMusicVolume");
        // From 50 the presses go to 25 and then round to 100, so the steps never reach silence.
        Assert.Equal("100 %", Shown("ButtonMusicVolume"));
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(25, 0.25f)]
    public void A_sound_effect_plays_at_the_sound_volume(int percent, float volume)
    {
        Prefs.SetInt(Settings.SoundVolumeKey, percent);
        Restart();
        Listen();
        var source = new GameObject("Effects").AddComponent<AudioSource>();
        Sound.Play(source, new AudioClip("Audio/UI/click", 0.2f, null), 0.8f);
        // The call's own volume is multiplied by the preference: 0.8 at 25 percent plays at 0.2.
        Assert.Equal(("Effects", 0.8f * volume), _played.Single(p => p.Source == "Effects"));
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData(0, 1)]
    [InlineData(250, 100)]
    public void A_preferences_file_without_a_volume_or_with_one_out_of_range_reads_as_a_sane_one(int? stored, int read)
    {
        // Null writes nothing, which leaves the key missing and must read as 100; 0 is raised to 1
        // and 250 lowered to 100.
        if (stored is { } value) Prefs.SetInt(Settings.MusicVolumeKey, value);
        Prefs.Save();
        Restart();
        Assert.Equal(read, Settings.MusicVolume);
    }
}
