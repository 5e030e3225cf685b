using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>A test of the game's screens, by default with every screen registered at the start.</summary>
public abstract class ScreenTest : EngineTest
{
    protected ScreenTest(bool register = true)
    {
        if (register) RegisterScreens();
    }

    /// <summary>Loads the fonts and registers the screens, as the game does at start-up.</summary>
    protected void RegisterScreens()
    {
        ExpectMissingArt();
        GameScreens.Register(Host.Runtime);
    }

    protected string ActiveScreen => Host.Runtime.Scenes.Active.Name;

    protected List<Uri> Opened => Host.Platform.OpenedUrls;

    /// <summary>Loads a screen and runs one frame, so its rows are laid out as the player first sees them.</summary>
    protected void Open(string screen)
    {
        Host.Load(screen);
        Host.Step();
    }

    /// <summary>Clicks a button by its object's name, then runs the frame in which a requested screen loads.</summary>
    protected void Press(string name)
    {
        Host.ClickObject(name);
        Host.Step();
    }

    protected GameObject Find(string name) =>
        Host.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}");

    protected T Find<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    protected List<string> ErrorsSince(int line) =>
        Host.Lines.Skip(line).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>The fonts and pictures come from the art tools; while they are not in assets/, their absence is logged.</summary>
    private void ExpectMissingArt()
    {
        var root = Host.Runtime.Assets.Root;
        foreach (var font in new[] { GameFonts.RegularPath, GameFonts.BoldPath })
            if (!File.Exists(Path.Combine(root, font))) ExpectError($"Missing font \"{font}\"");
        if (!File.Exists(Path.Combine(root, MainMenuScreen.BackgroundSprite + ".png")))
            ExpectError($"Missing image \"{MainMenuScreen.BackgroundSprite}\"");
    }
}

/// <summary>
/// A copy of the game's text assets (translations, pages, links) in a scratch folder, which a test may change
/// before the game reads it.
/// </summary>
public sealed class ScratchAssets : IDisposable
{
    public ScratchAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "durak-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var folder in new[] { "Localization", "Rules", "Privacy" })
            Copy(Path.Combine(RepoPaths.Assets, folder), Path.Combine(Root, folder));
        File.Copy(Path.Combine(RepoPaths.Assets, LinkSettings.FileName), Path.Combine(Root, LinkSettings.FileName));
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), content);
    }

    public void Delete(string relative) => File.Delete(PathOf(relative));

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A screen test on <see cref="ScratchAssets"/>; it registers the screens when it is ready.</summary>
public abstract class ScratchScreenTest : ScreenTest
{
    // Initialised before the base constructor asks for the options.
    protected readonly ScratchAssets Scratch = new();

    protected ScratchScreenTest() : base(register: false) { }

    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { AssetsDir = Scratch.Root };

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally { Scratch.Dispose(); }
    }
}
