using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The music and sound-effect preferences (each on or off, and its volume in per cent), read once from the
/// store and kept in memory; a change is written to disk at once, so that no way of ending the game loses it.
/// </summary>
public static class Settings
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";
    public const string MusicVolumeKey = "musicVolume";
    public const string SoundVolumeKey = "soundVolume";

    /// <summary>The volumes a press of a volume button goes through, in per cent.</summary>
    public static readonly int[] Volumes = [100, 75, 50, 25];

    private static int musicVolume = 100;
    private static int soundVolume = 100;

    private static bool areSettingsLoaded;
    private static bool isMusicOn;
    private static bool isSoundOn;

    public static Action? onMusicSettingChanged;
    public static Action? onSoundSettingChanged;

    static Settings() => EngineRuntime.Created += _ => areSettingsLoaded = false;

    public static bool IsMusicOn
    {
        get { Load(); return isMusicOn; }
        set
        {
            Load();
            if (value == isMusicOn) return;
            isMusicOn = value;
            Prefs.SetInt(MusicKey, value ? 1 : 0);
            Prefs.Save();
            onMusicSettingChanged?.Invoke();
        }
    }

    public static bool IsSoundOn
    {
        get { Load(); return isSoundOn; }
        set
        {
            Load();
            if (value == isSoundOn) return;
            isSoundOn = value;
            Prefs.SetInt(SoundKey, value ? 1 : 0);
            Prefs.Save();
            onSoundSettingChanged?.Invoke();
        }
    }

    /// <summary>The music's volume in per cent, 1 to 100 (files without it: 100).</summary>
    public static int MusicVolume
    {
        get { Load(); return musicVolume; }
        set
        {
            Load();
            value = Math.Clamp(value, 1, 100);
            if (value == musicVolume) return;
            musicVolume = value;
            Prefs.SetInt(MusicVolumeKey, value);
            Prefs.Save();
            onMusicSettingChanged?.Invoke();
        }
    }

    /// <summary>The sound effects' volume in per cent, 1 to 100 (files without it: 100).</summary>
    public static int SoundVolume
    {
        get { Load(); return soundVolume; }
        set
        {
            Load();
            value = Math.Clamp(value, 1, 100);
            if (value == soundVolume) return;
            soundVolume = value;
            Prefs.SetInt(SoundVolumeKey, value);
            Prefs.Save();
            onSoundSettingChanged?.Invoke();
        }
    }

    /// <summary>The volume after <paramref name="volume"/> in <see cref="Volumes"/> (one between goes to the next below it).</summary>
    public static int NextVolume(int volume) => Volumes.FirstOrDefault(v => v < volume, Volumes[0]);

    public static void Load()
    {
        if (areSettingsLoaded) return;
        isMusicOn = Prefs.GetInt(MusicKey, 1) != 0;
        isSoundOn = Prefs.GetInt(SoundKey, 1) != 0;
        musicVolume = Math.Clamp(Prefs.GetInt(MusicVolumeKey, 100), 1, 100);
        soundVolume = Math.Clamp(Prefs.GetInt(SoundVolumeKey, 100), 1, 100);
        areSettingsLoaded = true;
    }
}
