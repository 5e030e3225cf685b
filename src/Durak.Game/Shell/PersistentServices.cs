namespace Durak.Game;

/// <summary>
/// The objects that live across screens (music player, advertising, screenshot tool). Every screen adds
/// them; the copies made by later screens remove themselves.
/// </summary>
public static class PersistentServices
{
    public static void Add()
    {
        var screenshots = new Durak.Engine.GameObject("ScreenshotsMaker").AddComponent<ScreenshotsMaker>();
        screenshots.audioMakeScreenshot = Durak.Engine.Assets.LoadClip("Audio/UI/shutter");
        screenshots.GameObject.AddComponent<Durak.Engine.AudioSource>();
    }
}
