using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Durak.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    // Enough for a burst of card sounds over each other; past it the oldest one starts again.
    private const int OneShotVoices = 6;
    private static readonly string[] SoundExtensions = [".ogg", ".wav", ".mp3", ".qoa"];

    private sealed class RaylibSound(string path, bool streamed, Sound sound) : ISoundData
    {
        public readonly string Path = path;
        public readonly bool Streamed = streamed;
        public readonly Sound Sound = sound;

        /// <summary>Aliases of the sound for one-shots, so that they can overlap.</summary>
        public readonly List<Sound> OneShots = [];
        public int NextOneShot;
    }

    /// <summary>A started sound: its own alias of a short clip, or its own stream of a long one.</summary>
    private sealed class RaylibVoice(RaylibSound data, bool loop) : IVoice
    {
        public readonly RaylibSound Data = data;
        public readonly bool Loop = loop;
        public Sound Alias;
        public StreamFeeder.Stream? Stream;
        public bool Ended;
    }

    private readonly List<RaylibSound> _sounds = [];
    private readonly List<RaylibVoice> _voices = [];
    private StreamFeeder? _feeder;
    private bool _audio;

    public bool IsAvailable => _audio;

    // Streams are fed by a thread of their own; sounds and streams only need their end noticed, which may
    // come a little late.
    private static readonly TimeSpan SoundEndCheckEvery = TimeSpan.FromMilliseconds(100);

    /// <summary>How long the sound can go without <see cref="Update"/>.</summary>
    private TimeSpan AudioIdle() => !_audio || _voices.Count == 0 ? TimeSpan.MaxValue : SoundEndCheckEvery;

    private Task<bool>? _audioOpening;

    /// <summary>
    /// Starts the sound device on a thread of its own while the window opens: a sound server can take tens
    /// of milliseconds to answer, and nothing draws with sound. raylib's audio and its window share no state.
    /// </summary>
    private void BeginOpeningAudio() => _audioOpening = Task.Run<bool>(() =>
    {
        AlsaErrors.Silence();
        InitAudioDevice();
        return IsAudioDeviceReady();
    });

    /// <summary>Waits for the sound device started by <see cref="BeginOpeningAudio"/>.</summary>
    private void EndOpeningAudio()
    {
        _audio = _audioOpening?.GetAwaiter().GetResult() ?? false;
        _audioOpening = null;
        // raylib's own lines about it are in the log; this one says it all on the terminal.
        if (!_audio) Log.Warning("No audio device; the game runs silent");
        else _feeder = new StreamFeeder();
    }

    public ISoundData? Load(string path, bool streamed)
    {
        // raylib crashes loading a sound with no device open.
        if (!_audio) return null;
        if (!File.Exists(path))
        {
            Log.Error($"Cannot load the sound {path}: no such file");
            return null;
        }
        // raylib picks the decoder by extension and crashes on a name without one.
        if (!SoundExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
        {
            Log.Error($"Cannot load the sound {path}: not an OGG, WAV, MP3 or QOA file");
            return null;
        }
        if (streamed)
        {
            // Probe once so that a broken file is reported at load time; each voice opens its own stream.
            var probe = LoadMusicStream(path);
            if (!IsMusicValid(probe))
            {
                Log.Error($"Cannot load the sound {path}");
                return null;
            }
            UnloadMusicStream(probe);
            var music = new RaylibSound(path, true, default);
            _sounds.Add(music);
            return music;
        }
        var sound = LoadSound(path);
        if (!IsSoundValid(sound))
        {
            Log.Error($"Cannot load the sound {path}");
            return null;
        }
        var data = new RaylibSound(path, false, sound);
        _sounds.Add(data);
        return data;
    }

    public void PlayOneShot(ISoundData sound, float volume)
    {
        if (!_audio || sound is not RaylibSound s) return;
        if (s.Streamed)
        {
            Start(s, loop: false, volume);
            return;
        }
        Sound alias;
        var idle = s.OneShots.FindIndex(a => !IsSoundPlaying(a));
        if (idle >= 0)
        {
            alias = s.OneShots[idle];
        }
        else if (s.OneShots.Count < OneShotVoices)
        {
            alias = LoadSoundAlias(s.Sound);
            s.OneShots.Add(alias);
        }
        else
        {
            alias = s.OneShots[s.NextOneShot];
            s.NextOneShot = (s.NextOneShot + 1) % s.OneShots.Count;
            StopSound(alias);
        }
        SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        PlaySound(alias);
    }

    public IVoice? Start(ISoundData sound, bool loop, float volume)
    {
        if (!_audio || sound is not RaylibSound s) return null;
        var voice = new RaylibVoice(s, loop);
        var level = Math.Clamp(volume, 0f, 1f);
        if (s.Streamed)
        {
            var music = LoadMusicStream(s.Path);
            if (!IsMusicValid(music))
            {
                Log.Error($"Cannot play the sound {s.Path}");
                return null;
            }
            music.Looping = loop;
            SetMusicVolume(music, level);
            voice.Stream = _feeder!.Play(music);
        }
        else
        {
            voice.Alias = LoadSoundAlias(s.Sound);
            SetSoundVolume(voice.Alias, level);
            PlaySound(voice.Alias);
        }
        _voices.Add(voice);
        return voice;
    }

    public void SetVolume(IVoice voice, float volume)
    {
        if (voice is not RaylibVoice { Ended: false } v) return;
        var level = Math.Clamp(volume, 0f, 1f);
        if (v.Stream is { } stream) SetMusicVolume(stream.Music, level);
        else SetSoundVolume(v.Alias, level);
    }

    public void Stop(IVoice voice)
    {
        if (voice is RaylibVoice v && !v.Ended)
        {
            End(v);
            _voices.Remove(v);
        }
    }

    public bool IsPlaying(IVoice voice) => voice is RaylibVoice { Ended: false };

    /// <summary>Retires voices that have run out and starts looping sounds again; once a frame.</summary>
    public void Update()
    {
        if (!_audio) return;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stream != null)
            {
                if (!v.Stream.Finished) continue;
            }
            else if (IsSoundPlaying(v.Alias))
            {
                continue;
            }
            else if (v.Loop)
            {
                // A Sound has no loop of its own; start it again the frame it ends.
                PlaySound(v.Alias);
                continue;
            }
            End(v);
            _voices.RemoveAt(i);
        }
    }

    private void End(RaylibVoice v)
    {
        v.Ended = true;
        if (v.Stream != null)
        {
            _feeder!.Unload(v.Stream);
        }
        else
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
    }

    private void CloseAudio()
    {
        if (!_audio) return;
        // No more feeding from here on: the streams are unloaded on this thread.
        _feeder?.Dispose();
        foreach (var v in _voices) End(v);
        _voices.Clear();
        foreach (var s in _sounds)
        {
            foreach (var alias in s.OneShots) UnloadSoundAlias(alias);
            if (!s.Streamed) UnloadSound(s.Sound);
        }
        _sounds.Clear();
        CloseAudioDevice();
        _audio = false;
    }
}
