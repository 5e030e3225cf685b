/*
 * Checks what the engine leaves on disk: the preferences file first, then the log file. The
 * preference tests mostly go through the static Prefs, put damaged, partial or blocked files where
 * it reads, and call Restart so that later reads must come from disk. Others build a KeyValueStore
 * or call AtomicFile directly, to get a second writer or a chosen path. An error that a test
 * provokes is announced with ExpectError before the step that logs it. The log and data-folder
 * tests stand outside EngineTest, so they make their own folders, loggers and host and clean up
 * after themselves.
 */
using System.Text;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class StoreTests : EngineTest
{
    /// <summary>
    /// Tests plant, damage and inspect the store's file through this path; the files beside it are
    /// this name plus a suffix (.tmp, .bad, .bad2).
    /// </summary>
    private string PrefsFile => Path.Combine(DataDir, "preferences.json");

    [Fact]
    public void Values_survive_a_restart_and_the_file_is_plain_json()
    {
        Prefs.SetInt("playersCount", 4);
        Prefs.SetString("cardset", "four-colour");
        Prefs.Save();
        // The defaults asked for below differ from the saved values (2 against 4), so a value lost
        // in the restart cannot pass for a kept one.
        Restart();
        Assert.Equal(4, Prefs.GetInt("playersCount", 2));
        Assert.Equal("four-colour", Prefs.GetString("cardset", "default"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // Pins the text form too, one space after the colon included, so a change of the writer's
        // formatting breaks this line.
        Assert.Contains("\"playersCount\": 4", File.ReadAllText(PrefsFile));
    }

    /// <summary>
    /// Each row is a label, shown when the check on the moved file fails, and the raw bytes to
    /// plant. Bytes are used because not every row is text. The last row is valid JSON, so parsing
    /// alone is not enough: the root must also be an object.
    /// </summary>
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
        // Must come before Restart, because the file is read and the error logged there.
        ExpectError("unreadable");
        Restart();

        Assert.Equal(2, Prefs.GetInt("playersCount", 2));
        Assert.Single(Host.Errors);
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".bad"));
        // The bad file is moved and not copied: its old name stays free until the next Save.
        Assert.False(File.Exists(PrefsFile), kind);

        // A later Save writes a fresh preferences file and must leave the bytes kept aside as they
        // were.
        Prefs.SetInt("playersCount", 3);
        Prefs.Save();
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".bad"));
    }

    /// <summary>
    /// In the second row playersCount goes 3, then 5, and reads 5. Its cardset goes from "default"
    /// to an array, which the store cannot hold, so the key is gone and the caller's "none" comes
    /// back. The first row has no cardset and gives "none" as well.
    /// </summary>
    [Theory]
    [InlineData("""{"playersCount": 3, "playersCount": 4}""", 4)]
    [InlineData("""{"playersCount": 3, "cardset": "default", "playersCount": 5, "cardset": [1]}""", 5)]
    public void A_key_written_twice_keeps_its_last_value(string json, int players)
    {
        File.WriteAllText(PrefsFile, json);
        Restart();
        Assert.Equal(players, Prefs.GetInt("playersCount", 2));
        // A last value the store cannot hold takes the key away.
        Assert.Equal("none", Prefs.GetString("cardset", "none"));
        // Saving another key rewrites the file, and the second restart shows that the value chosen
        // from the duplicates was written back.
        Prefs.SetString("language", "RU");
        Prefs.Save();
        Restart();
        Assert.Equal(players, Prefs.GetInt("playersCount", 2));
        Assert.Equal("RU", Prefs.GetString("language"));
    }

    [Fact]
    public void Two_copies_on_one_folder_each_write_only_their_own_changes()
    {
        Prefs.SetInt("playersCount", 2);
        Prefs.SetString("language", "EN");
        Prefs.SetInt("music", 1);
        Prefs.Save();
        // The other copy reads the file now and writes later.
        var other = new KeyValueStore(PrefsFile);

        // By now the other store holds playersCount 2 and music 1 from its early read. Its Save
        // must add only language RU to what the file holds at that moment, or it would undo the 3
        // and bring music back. In the same way the last Save here must not return the language to
        // EN.
        Prefs.SetInt("playersCount", 3);
        Prefs.DeleteKey("music");
        Prefs.Save();
        other.SetString("language", "RU");
        other.Save();
        Prefs.SetInt("sound", 0);
        Prefs.Save();

        Restart();
        Assert.Equal(3, Prefs.GetInt("playersCount", 2));
        Assert.Equal("RU", Prefs.GetString("language"));
        Assert.False(Prefs.HasKey("music"));
        Assert.Equal(0, Prefs.GetInt("sound", 1));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void A_second_bad_file_does_not_overwrite_the_first_one_kept_aside()
    {
        ExpectError("unreadable");
        File.WriteAllText(PrefsFile, "first");
        Restart();
        File.WriteAllText(PrefsFile, "second");
        Restart();
        // The suffix moves on when .bad is taken, so both files keep their bytes under names of
        // their own.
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
        // The stale temp file is still there, so this Save has to get past it and leave none
        // behind.
        Prefs.SetInt("playersCount", 6);
        Prefs.Save();
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Restart();
        Assert.Equal(6, Prefs.GetInt("playersCount", 2));
    }

    [Fact]
    public void A_write_that_fails_part_way_as_on_a_full_disk_leaves_the_old_file_and_no_temp_file()
    {
        var path = Path.Combine(DataDir, "kept.json");
        AtomicFile.Write(path, "old");
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // Some bytes go out before the exception, so there is a half-written file to clean up,
            // and the caller must get that same exception.
            stream.Write("new, half of it"u8);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("No space left on device", failure.Message);
        Assert.Equal("old", File.ReadAllText(path));
        // The pattern matches the name with any suffix, so a leftover temp file would show up as a
        // second entry.
        Assert.Equal(["kept.json"], Directory.EnumerateFiles(DataDir, "kept.json*").Select(Path.GetFileName));
    }

    [Fact]
    public void An_unreadable_file_is_neither_used_nor_overwritten()
    {
        // A folder in the file's place can be neither read as a file nor replaced by one, whatever
        // the user's permissions. The folder inside it keeps it from being empty, and the last
        // assertion shows it was not cleared away.
        Directory.CreateDirectory(Path.Combine(PrefsFile, "inside"));
        ExpectError("Cannot read preferences");
        ExpectError("Cannot save preferences");
        Restart();
        Assert.Equal(2, Prefs.GetInt("playersCount", 2));
        Prefs.SetInt("playersCount", 3);
        Prefs.Save();
        // The failed Save does not drop the value: memory still answers 3.
        Assert.Equal(3, Prefs.GetInt("playersCount", 2));
        Assert.True(Directory.Exists(Path.Combine(PrefsFile, "inside")));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_values_in_memory_and_says_so_once()
    {
        // Linux lets no one create a folder under /proc, not even root, so each Save here fails.
        var store = new KeyValueStore(Path.Combine("/proc", "durak-cannot-write-here", "preferences.json"));
        ExpectError("Cannot save preferences");
        store.SetInt("playersCount", 3);
        store.Save();
        store.SetInt("playersCount", 4);
        store.Save();
        Assert.Equal(4, store.GetInt("playersCount"));
        // Two saves failed but one line is logged; the second failure is silent, while the value 4
        // stays readable.
        Assert.Single(Host.Errors, e => e.Contains("Cannot save preferences"));
    }
}

public sealed class DataFolderTests
{
    [Fact]
    public void A_second_copy_on_a_folder_in_use_writes_a_log_of_its_own_and_rotates_only_that()
    {
        // Using declarations are disposed in reverse order, so the loggers let go of their files
        // before the folder is deleted.
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "durak.log");
        File.WriteAllText(path, "the last run\n");
        using var first = new Logger { WriteToConsole = false };
        first.OpenFile(path);
        first.Write(new LogLine(LogLevel.Info, "first copy"));
        var warnings = new List<LogLine>();
        using (var second = new Logger { WriteToConsole = false })
        {
            // Subscribed before OpenFile, since the warning about the other log name is raised
            // during that call.
            second.Written += warnings.Add;
            second.OpenFile(path);
            second.Write(new LogLine(LogLevel.Info, "second copy"));
            Assert.Equal(Path.Combine(dir.Path, "durak.2.log"), second.FilePath);
        }
        first.Write(new LogLine(LogLevel.Info, "first copy again"));
        // Closes the file before it is read and before the third logger wants it. The using
        // disposes it once more at the end, so Dispose must bear a second call.
        first.Dispose();

        // Each log line has a prefix that ends at the first space; splitting into two parts there
        // leaves the text, so "first copy" keeps its own space.
        Assert.Equal(["first copy", "first copy again"], File.ReadAllLines(path).Select(l => l.Split(' ', 2)[1]));
        // Had the second copy rotated the shared log, the first copy's lines would be here
        // instead.
        Assert.Equal("the last run\n", File.ReadAllText(Path.Combine(dir.Path, "durak.previous.log")));
        Assert.EndsWith("second copy", File.ReadAllText(Path.Combine(dir.Path, "durak.2.log")).TrimEnd());
        Assert.Contains(warnings, l => l.Level == LogLevel.Warning && l.Text.Contains("this one logs to durak.2.log"));

        // Alone again, a copy takes the first log back and keeps the one before as the previous.
        using var third = new Logger { WriteToConsole = false };
        third.OpenFile(path);
        Assert.Equal(path, third.FilePath);
        Assert.Contains("first copy again", File.ReadAllText(Path.Combine(dir.Path, "durak.previous.log")));
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// Inside this class Path means this property and not System.IO.Path.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("durak-log-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_engine_running_with_the_preferences_in_memory()
    {
        var blocker = Path.GetTempFileName(); // a file where the folder's parent should be
        try
        {
            // The folder's parent is a file, so creating it fails. The host is disposed when the
            // try block ends, before the blocker is deleted.
            using var host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(blocker, "durak"), WriteLogFile = true });
            Prefs.SetInt("playersCount", 3);
            Prefs.Save();
            Assert.Equal(3, Prefs.GetInt("playersCount", 2));
            Assert.Contains(host.Errors, e => e.StartsWith("Cannot use the folder", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
