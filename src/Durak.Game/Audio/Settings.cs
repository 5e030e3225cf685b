using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The music and sound-effect preferences of the running engine (each on or off, and its volume in per cent),
/// read once from its store and kept in memory; a change is written to disk at once, so that no way of ending
/// the game loses it.
/// </summary>
public static class Settings
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";
    public const string MusicVolumeKey = "musicVolume";
    public const string SoundVolumeKey = "soundVolume";

    /// <summary>The volumes a press of a volume button goes through, in per cent.</summary>
    public static readonly int[] Volumes = [100, 75, 50, 25];

    private sealed class Choices(KeyValueStore store)
    {
        public bool Music = store.GetInt(MusicKey, 1) != 0;
        public bool Sound = store.GetInt(SoundKey, 1) != 0;
        public int MusicVolume = Math.Clamp(store.GetInt(MusicVolumeKey, 100), 1, 100);
        public int SoundVolume = Math.Clamp(store.GetInt(SoundVolumeKey, 100), 1, 100);
        public Action? MusicChanged;
        public Action? SoundChanged;
    }

    private static Choices Current => EngineRuntime.Current.Services.Get(() => new Choices(EngineRuntime.Current.Store));

    public static bool IsMusicOn
    {
        get => Current.Music;
        set
        {
            var choices = Current;
            if (value == choices.Music) return;
            choices.Music = value;
            Prefs.SetInt(MusicKey, value ? 1 : 0);
            Prefs.Save();
            choices.MusicChanged?.Invoke();
        }
    }

    public static bool IsSoundOn
    {
        get => Current.Sound;
        set
        {
            var choices = Current;
            if (value == choices.Sound) return;
            choices.Sound = value;
            Prefs.SetInt(SoundKey, value ? 1 : 0);
            Prefs.Save();
            choices.SoundChanged?.Invoke();
        }
    }

    /// <summary>The music's volume in per cent, 1 to 100 (files without it: 100).</summary>
    public static int MusicVolume
    {
        get => Current.MusicVolume;
        set
        {
            var choices = Current;
            value = Math.Clamp(value, 1, 100);
            if (value == choices.MusicVolume) return;
            choices.MusicVolume = value;
            Prefs.SetInt(MusicVolumeKey, value);
            Prefs.Save();
            choices.MusicChanged?.Invoke();
        }
    }

    /// <summary>The sound effects' volume in per cent, 1 to 100 (files without it: 100).</summary>
    public static int SoundVolume
    {
        get => Current.SoundVolume;
        set
        {
            var choices = Current;
            value = Math.Clamp(value, 1, 100);
            if (value == choices.SoundVolume) return;
            choices.SoundVolume = value;
            Prefs.SetInt(SoundVolumeKey, value);
            Prefs.Save();
            choices.SoundChanged?.Invoke();
        }
    }

    /// <summary>The volume after <paramref name="volume"/> in <see cref="Volumes"/> (one between goes to the next below it).</summary>
    public static int NextVolume(int volume) => Volumes.FirstOrDefault(v => v < volume, Volumes[0]);

    /// <summary>Raised after the music preference (on or off, or its volume) changed.</summary>
    public static Action? MusicChanged
    {
        get => Current.MusicChanged;
        set => Current.MusicChanged = value;
    }

    /// <summary>Raised after the sound preference (on or off, or its volume) changed.</summary>
    public static Action? SoundChanged
    {
        get => Current.SoundChanged;
        set => Current.SoundChanged = value;
    }
}
