using System.Text;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class StoreTests : EngineTest
{
    private string PrefsFile => Path.Combine(DataDir, "preferences.json");

    [Fact]
    public void Values_survive_a_restart_and_the_file_is_plain_json()
    {
        Prefs.SetInt("playersCount", 4);
        Prefs.SetString("cardset", "four-colour");
        Prefs.Save();
        Restart();
        Assert.Equal(4, Prefs.GetInt("playersCount", 2));
        Assert.Equal("four-colour", Prefs.GetString("cardset", "default"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Assert.Contains("\"playersCount\": 4", File.ReadAllText(PrefsFile));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"playersCount\": 4, \"card") },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_the_defaults_and_one_error_line_and_is_kept_aside(string kind, byte[] content)
    {
        Prefs.SetInt("x", 1);
        Prefs.Save();
        File.WriteAllBytes(PrefsFile, content);
        ExpectError("unreadable");
        Restart();

        Assert.Equal(2, Prefs.GetInt("playersCount", 2));
        Assert.Single(Host.Errors);
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".bad"));
        Assert.False(File.Exists(PrefsFile), kind);

        Prefs.SetInt("playersCount", 3);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".bad"));
    }

    [Fact]
    public void A_second_bad_file_does_not_overwrite_the_first_one_kept_aside()
    {
        ExpectError("unreadable");
        File.WriteAllText(PrefsFile, "first");
        Restart();
        File.WriteAllText(PrefsFile, "second");
        Restart();
        Assert.Equal("first", File.ReadAllText(PrefsFile + ".bad"));
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".bad2"));
    }

    [Fact]
    public void A_write_killed_half_way_leaves_the_old_file_whole()
    {
        Prefs.SetInt("playersCount", 5);
        Prefs.Save();
        // A crash during the next write leaves only a partial temp file beside the real one.
        File.WriteAllText(PrefsFile + ".tmp", "{\"playersCount\": 6, \"car");
        Restart();
        Assert.Equal(5, Prefs.GetInt("playersCount", 2));
        Prefs.SetInt("playersCount", 6);
        Prefs.Save();
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Restart();
        Assert.Equal(6, Prefs.GetInt("playersCount", 2));
    }

    [Fact]
    public void An_unreadable_file_is_neither_used_nor_overwritten()
    {
        Directory.CreateDirectory(Path.Combine(PrefsFile, "inside"));
        ExpectError("Cannot read preferences");
        ExpectError("Cannot save preferences");
        Restart();
        Assert.Equal(2, Prefs.GetInt("playersCount", 2));
        Prefs.SetInt("playersCount", 3);
        Prefs.Save();
        Assert.Equal(3, Prefs.GetInt("playersCount", 2));
        Assert.True(Directory.Exists(Path.Combine(PrefsFile, "inside")));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_values_in_memory_and_says_so_once()
    {
        var store = new KeyValueStore(Path.Combine("/proc", "durak-cannot-write-here", "preferences.json"));
        ExpectError("Cannot save preferences");
        store.SetInt("playersCount", 3);
        store.Save();
        store.SetInt("playersCount", 4);
        store.Save();
        Assert.Equal(4, store.GetInt("playersCount"));
        Assert.Single(Host.Errors, e => e.Contains("Cannot save preferences"));
    }
}

public sealed class DataFolderTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_engine_running_with_the_preferences_in_memory()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder's parent should be
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(blocker, "durak"), WriteLogFile = true });
            Prefs.SetInt("playersCount", 3);
            Prefs.Save();
            Assert.Equal(3, Prefs.GetInt("playersCount", 2));
            Assert.Contains(host.Errors, e => e.StartsWith("Cannot use the data folder", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
