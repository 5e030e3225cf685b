using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The music and sound-effect preferences of the running engine, read once from its store and kept in
/// memory; a change is written to disk at once, so that no way of ending the game loses it.
/// </summary>
public static class Settings
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";

    private sealed class Choices(KeyValueStore store)
    {
        public bool Music = store.GetInt(MusicKey, 1) != 0;
        public bool Sound = store.GetInt(SoundKey, 1) != 0;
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

    /// <summary>Raised after the music preference changed.</summary>
    public static Action? MusicChanged
    {
        get => Current.MusicChanged;
        set => Current.MusicChanged = value;
    }

    /// <summary>Raised after the sound preference changed.</summary>
    public static Action? SoundChanged
    {
        get => Current.SoundChanged;
        set => Current.SoundChanged = value;
    }
}
