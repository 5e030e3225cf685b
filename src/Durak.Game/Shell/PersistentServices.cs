using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The objects that live across screens (music player, advertising, screenshot tool). Every screen adds
/// them; the copies made by later screens remove themselves.
/// </summary>
public static class PersistentServices
{
    public const string MusicFolder = "Audio/Music";

    private sealed class Tracks(List<AudioClip> clips)
    {
        public readonly List<AudioClip> Clips = clips;
    }

    public static void Add()
    {
        AddMusicPlayer();
        AddAdvertising();
        AddDesktopWindow();
        Toast.Add();
        KeysOverlay.Add(EngineRuntime.Current);
        var screenshots = new Durak.Engine.GameObject("ScreenshotsMaker").AddComponent<ScreenshotsMaker>();
        screenshots.audioMakeScreenshot = Durak.Engine.Assets.LoadClip("Audio/UI/shutter");
        screenshots.GameObject.AddComponent<Durak.Engine.AudioSource>();
    }

    public static void AddMusicPlayer()
    {
        var go = new GameObject("Music");
        var player = go.AddComponent<RandomAudiotrackPlayer>();
        player.Tracks = MusicTracks();
    }

    public static void AddAdvertising() => new GameObject("Advertising").AddComponent<AdMobAds>();

    public static void AddDesktopWindow() => new GameObject("DesktopWindow").AddComponent<DesktopWindow>();

    /// <summary>The tracks under Audio/Music, read once per run so that a missing folder is reported once.</summary>
    public static List<AudioClip> MusicTracks() => EngineRuntime.Current.Services.Get(ReadTracks).Clips;

    private static Tracks ReadTracks()
    {
        var tracks = new List<AudioClip>();
        foreach (var clip in Assets.LoadAllClips(MusicFolder))
        {
            // A track without length would be switched away from every frame.
            if (clip.Length > 0.5f) tracks.Add(clip);
            else Log.Error($"Music track \"{clip.Path}\" is too short ({clip.Length:0.###} s); left out");
        }
        return new Tracks(tracks);
    }
}
