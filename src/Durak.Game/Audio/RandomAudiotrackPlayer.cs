using System.Collections;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Background music: random tracks one after another, switched after each track's length in real time.
/// The first player created lives across screens; later ones remove themselves. Follows the music preference.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public sealed class RandomAudiotrackPlayer : Component
{
    private List<AudioClip> tracks = [];
    private AudioSource? audioSource;
    private bool playOnAwake = true;

    /// <summary>The player that plays for the rest of the run, or none.</summary>
    public static RandomAudiotrackPlayer? Current => EngineRuntime.TryGetCurrent()?.Services.Live<RandomAudiotrackPlayer>();

    /// <summary>Writing stops the music; it stays silent until it is started again.</summary>
    public List<AudioClip> Tracks
    {
        get => tracks;
        set
        {
            Stop();
            tracks = value ?? [];
        }
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public AudioSource? AudioSource => audioSource;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (!EngineRuntime.Current.Services.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        if (audioSource != null) audioSource.Volume = Settings.MusicVolume / 100f;
        if (playOnAwake && Settings.IsMusicOn) Play();
        Settings.MusicChanged += OnMusicSettingsChanged;
    }

    /// <summary>Starts a random track from its beginning and schedules the switch to the next one.</summary>
    public void Play()
    {
        if (tracks.Count == 0 || audioSource == null) return;
        audioSource.Stop();
        // A switch still pending would cut the new track short and then run beside its successor.
        StopAllRoutines();
        audioSource.Clip = tracks[Effects.Random.Next(tracks.Count)];
        audioSource.Play();
        StartRoutine(SwitchToAnotherRandomTrackAfter());
    }

    public void Stop()
    {
        audioSource?.Stop();
        StopAllRoutines();
    }

    /// <summary>Waits as long as the current track lasts, on the clock rather than frame time, then moves on.</summary>
    public IEnumerator SwitchToAnotherRandomTrackAfter()
    {
        var length = audioSource?.Clip?.Length ?? 0f;
        yield return new WaitForSecondsRealtime(length);
        Play();
    }

    public void OnMusicSettingsChanged()
    {
        if (audioSource != null) audioSource.Volume = Settings.MusicVolume / 100f;
        // A new volume carries on with the track that plays.
        if (Settings.IsMusicOn && audioSource is { IsPlaying: true }) return;
        if (Settings.IsMusicOn) Play();
        else Stop();
    }

    protected override void OnDestroy()
    {
        Settings.MusicChanged -= OnMusicSettingsChanged;
        StopAllRoutines();
    }
}
