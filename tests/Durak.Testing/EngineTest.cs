using Durak.Engine;
using Xunit;

namespace Durak.Testing;

/// <summary>
/// A test on a fresh headless host. The test fails on any error line in the log that it did not announce
/// with <see cref="ExpectError"/>.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly List<string> _expected = [];

    protected EngineTest()
    {
        Host = new HeadlessHost(OptionsFor(Path.Combine(Path.GetTempPath(), "durak-test-" + Guid.NewGuid().ToString("N"))));
    }

    protected HeadlessHost Host { get; private set; }
    protected string DataDir => Host.Runtime.Options.DataDir;

    /// <summary>Options of the host; tests may override to change them.</summary>
    protected virtual EngineOptions OptionsFor(string dataDir) =>
        new() { DataDir = dataDir, WriteLogFile = false, Seed = 12345, AssetsDir = RepoPaths.Assets };

    /// <summary>Announces an error line (by a piece of its text) that this test provokes on purpose.</summary>
    protected void ExpectError(string fragment) => _expected.Add(fragment);

    /// <summary>Ends the host and starts a new one on the same data folder (a restart of the app).</summary>
    protected void Restart()
    {
        var dir = DataDir;
        CheckLog();
        Host.Dispose();
        Host = new HeadlessHost(OptionsFor(dir));
    }

    protected void CheckLog()
    {
        var unexpected = Host.Errors.Where(e => !_expected.Any(e.Contains)).ToList();
        Assert.True(unexpected.Count == 0, "Unexpected error lines:\n" + string.Join("\n", unexpected));
    }

    public virtual void Dispose()
    {
        var dir = DataDir;
        try
        {
            Host.Runtime.Dispose();
            CheckLog();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            GC.SuppressFinalize(this);
        }
    }
}

/// <summary>Folders of the repository, found from the test's build output.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();
    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Durak.slnx"))) return dir.FullName;
        return AppContext.BaseDirectory;
    }
}
