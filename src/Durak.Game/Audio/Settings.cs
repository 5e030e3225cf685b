using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The music and sound-effect preferences, read once from the store and kept in memory; a change is written
/// to disk at once, so that no way of ending the game loses it.
/// </summary>
public static class Settings
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";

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

    public static void Load()
    {
        if (areSettingsLoaded) return;
        isMusicOn = Prefs.GetInt(MusicKey, 1) != 0;
        isSoundOn = Prefs.GetInt(SoundKey, 1) != 0;
        areSettingsLoaded = true;
    }
}
