namespace Durak.Engine;

/// <summary>Plays clips: one-shots that overlap, or one clip that may loop.</summary>
public sealed class AudioSource : Component
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private IVoice? _voice;
    private AudioClip? _playing;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    private float _volume = 1f;

    /// <summary>The source's volume, 0 to 1; a change reaches what it plays now.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice != null) EngineRuntime.Current.Platform.SetVolume(_voice, value);
        }
    }

    public bool IsPlaying
    {
        get
        {
            var audio = EngineRuntime.Current.Platform;
            return _voice != null && audio.IsPlaying(_voice);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its beginning, replacing what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _playing = Clip;
        EngineRuntime.Current.OnSoundPlayed(this, Clip, Volume, oneShot: false);
        if (Clip.Data != null)
            _voice = EngineRuntime.Current.Platform.Start(Clip.Data, Loop, Volume);
    }

    public void Stop()
    {
        if (_voice != null) EngineRuntime.Current.Platform.Stop(_voice);
        if (_playing != null) EngineRuntime.Current.OnSoundStopped(this, _playing);
        _voice = null;
        _playing = null;
    }

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        EngineRuntime.Current.OnSoundPlayed(this, clip, Volume * volumeScale, oneShot: true);
        if (clip.Data != null)
            EngineRuntime.Current.Platform.PlayOneShot(clip.Data, Volume * volumeScale);
    }

    protected internal override void OnDestroy() => Stop();
}
