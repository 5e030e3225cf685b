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
    protected void RegisterScreens() => GameScreens.Register(Host.Runtime);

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
}

/// <summary>
/// The game's assets in a scratch folder that a test may change before the game reads it: the texts
/// (translations, pages, links) are copied, the rest (pictures, fonts, sounds) linked.
/// </summary>
public sealed class ScratchAssets : IDisposable
{
    private static readonly string[] Copied = ["Localization", "Rules", "Privacy", LinkSettings.FileName];

    public ScratchAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "durak-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var entry in new DirectoryInfo(RepoPaths.Assets).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(Root, entry.Name);
            if (!Copied.Contains(entry.Name)) Link(entry, target);
            else if (entry is DirectoryInfo dir) CopyFolder(dir, target);
            else File.Copy(entry.FullName, target);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), content);
    }

    public void Delete(string relative) => File.Delete(PathOf(relative));

    /// <summary>Takes a linked folder (UI, Fonts, ...) out of the copy; the real one stays.</summary>
    public void Unlink(string folder)
    {
        var link = new DirectoryInfo(PathOf(folder));
        if (link.LinkTarget == null) throw new InvalidOperationException($"{folder} is not linked");
        link.Delete();
    }

    private static void Link(FileSystemInfo entry, string at)
    {
        if (entry is DirectoryInfo) Directory.CreateSymbolicLink(at, entry.FullName);
        else File.CreateSymbolicLink(at, entry.FullName);
    }

    private static void CopyFolder(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles())
            file.CopyTo(Path.Combine(to, file.Name));
    }

    public void Dispose()
    {
        try
        {
            // Links go first, so that deleting the copy never reaches into the real assets.
            foreach (var entry in new DirectoryInfo(Root).EnumerateFileSystemInfos())
                if (entry.LinkTarget != null) entry.Delete();
            Directory.Delete(Root, recursive: true);
        }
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
