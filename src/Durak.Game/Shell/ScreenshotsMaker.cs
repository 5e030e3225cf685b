using System.Globalization;
using Durak.Engine;

namespace Durak.Game;

/// <summary>Saves a screenshot among the user's pictures when P is pressed, on every screen, with a shutter sound.</summary>
public sealed class ScreenshotsMaker : Component
{
    public int superSize = 1;
    public AudioClip? audioMakeScreenshot;

    protected override void Awake()
    {
        if (!EngineRuntime.Current.Services.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        // Every press makes its own file, even two that came in one frame.
        for (var i = Input.GetKeyDownCount(Key.P); i > 0; i--) TakeShot();
    }

    private void TakeShot()
    {
        var folder = App.Folders.Pictures;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save a screenshot into {folder} ({ex.Message})");
            return;
        }
        var path = NextFileName(folder, Screen.Width, Screen.Height, Time.LocalNow);
        // The platform says why a capture failed; only one that worked is reported as saved.
        if (!Screen.Capture(path, superSize)) return;
        Log.Notice("Screenshot saved to " + path);
        Toast.Show(LocalizationService.T("TOAST_SCREENSHOT").Replace("$FILE", Path.GetFileName(path)));
        Sound.Play(EngineRuntime.Current.Scenes.FindObjectOfType<AudioSource>(), audioMakeScreenshot);
    }

    /// <summary>width_height_yyyyMMddHHmmss.png; a second shot in the same second gets "_2", "_3", ...</summary>
    public static string NextFileName(string folder, int width, int height, DateTime now)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{width}_{height}_{now:yyyyMMddHHmmss}");
        var path = folder + "/" + stem + ".png";
        for (var i = 2; File.Exists(path); i++)
            path = folder + "/" + stem + "_" + i.ToString(CultureInfo.InvariantCulture) + ".png";
        return path;
    }
}
