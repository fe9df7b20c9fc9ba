/*
 * Checks the integer preference store against real files in a temporary folder: what it reads,
 * when it writes, and what it does with damaged files, crashes and failed saves. Changes stay in
 * memory and mark the store dirty until Flush saves them, so tests usually flush one store and
 * open a second on the same path to see what reached the disk. Problems are reported as warnings,
 * which are collected through a memory sink.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;
using Gearpath.Platform.Storage;

namespace Gearpath.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();
    private readonly MemoryLogSink _sink = new();

    public KeyValueStoreTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// Each call reads the file afresh into a new store, which stands for the next start of the
    /// program.
    /// </summary>
    private KeyValueStore Open() => new(PrefsPath, _log);

    /// <summary>
    /// Evaluated anew on each use, so it reflects the entries in the sink at that moment.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => _sink.Entries.Where(e => e.Level == LogLevel.Warning);

    [Fact]
    public void Absent_keys_read_zero_or_the_given_default()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("Scene0"));
        Assert.Equal(7, store.GetInt("Scene0", 7));
        Assert.False(store.HasKey("Scene0"));
        // Reading an absent key must not create it, even when a default is given.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Changes_mark_the_store_dirty_only_when_a_value_really_changes()
    {
        // A store without a path still tracks changes, and Flush clears the dirty flag.
        var store = new KeyValueStore();

        // Storing 0 under an absent key counts as a change although GetInt would return 0 either
        // way, because HasKey now answers differently.
        store.SetInt("Scene0", 0);
        Assert.True(store.IsDirty);
        Assert.True(store.HasKey("Scene0"));
        store.Flush();
        Assert.False(store.IsDirty);

        store.SetInt("Scene0", 0);
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        store.DeleteKey("Scene0");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("Scene0"));
        store.Flush();

        // The store is already empty here, so deleting everything changes nothing and must not
        // cause a save.
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Null_or_empty_keys_are_rejected(string? key)
    {
        var store = new KeyValueStore();

        // ThrowsAny covers both rows, since null may raise ArgumentNullException and the empty
        // string a plain ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => store.GetInt(key!));
        Assert.ThrowsAny<ArgumentException>(() => store.SetInt(key!, 1));
        Assert.ThrowsAny<ArgumentException>(() => store.HasKey(key!));
        Assert.ThrowsAny<ArgumentException>(() => store.DeleteKey(key!));
    }

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_file()
    {
        // The values include both ends of the int range, a key that needs JSON escaping and one
        // deleted before the save.
        var first = Open();
        first.SetInt("Scene0", 3);
        first.SetInt("Demo_Set", 1);
        first.SetInt("Low", int.MinValue);
        first.SetInt("High", int.MaxValue);
        first.SetInt("quote \" and ünïcode", -5);
        first.SetInt("Gone", 9);
        first.DeleteKey("Gone");
        first.Flush();

        var second = Open();

        Assert.Equal(3, second.GetInt("Scene0"));
        Assert.Equal(1, second.GetInt("Demo_Set"));
        Assert.Equal(int.MinValue, second.GetInt("Low"));
        Assert.Equal(int.MaxValue, second.GetInt("High"));
        Assert.Equal(-5, second.GetInt("quote \" and ünïcode"));
        Assert.False(second.HasKey("Gone"));
        // Keys are case-sensitive: "scene0" is not "Scene0".
        Assert.False(second.HasKey("scene0"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Delete_all_is_saved_too()
    {
        var first = Open();
        first.SetInt("Scene0", 3);
        first.Flush();
        // Deleting a saved key has to reach the disk as well, or the old value would return at the
        // next start.
        first.DeleteAll();
        first.Flush();

        Assert.False(Open().HasKey("Scene0"));
    }

    [Fact]
    public void The_folder_is_created_on_first_save()
    {
        // Two folder levels are missing, so the save has to create the whole path.
        var path = _folder.File(Path.Combine("nested", "gearpath", "prefs.json"));
        var store = new KeyValueStore(path, _log);
        store.SetInt("Scene0", 2);

        store.Flush();

        Assert.Equal(2, new KeyValueStore(path, _log).GetInt("Scene0"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_values()
    {
        var saved = Open();
        saved.SetInt("Scene0", 1);
        saved.Flush();

        // The beforeReplace hook runs after the new contents are written to a second file and
        // before that file takes the old one's place, so throwing here stops the save at its most
        // delicate point.
        var crashing = new KeyValueStore(PrefsPath, _log, beforeReplace: () => throw new SimulatedCrash());
        crashing.SetInt("Scene0", 2);
        crashing.SetInt("Demo_Set", 1);
        Assert.Throws<SimulatedCrash>(crashing.Flush);
        // The new values were written beside the old file when the crash hit.
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);

        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("Scene0"));
        Assert.False(reopened.HasKey("Demo_Set"));
        // Opening the store again has removed the leftover file, so interrupted saves do not pile
        // up. No warning is given, as the old file is intact.
        Assert.Equal([PrefsPath], Directory.GetFiles(_folder.Path));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_crash_during_the_first_save_leaves_an_empty_store()
    {
        var crashing = new KeyValueStore(PrefsPath, _log, beforeReplace: () => throw new SimulatedCrash());
        crashing.SetInt("Scene0", 2);
        Assert.Throws<SimulatedCrash>(crashing.Flush);

        var reopened = Open();

        Assert.False(reopened.HasKey("Scene0"));
        // There was no old file to fall back on, and the half-finished one is not taken for a
        // save: the store starts empty and the folder is cleaned.
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    /// <summary>File contents, the keys that survive them ("Key=Value ..."), and the keys dropped with a warning.</summary>
    public static TheoryData<string, string, string[]> DamagedContents => new()
    {
        { """{"Demo_Set":123,"Scene0":1,"Scene1":1,"Sound":"1"}""", "Demo_Set=123 Scene0=1 Scene1=1", ["Sound"] },
        { """{"Scene0": 1, "Lang": 1.5}""", "Scene0=1", ["Lang"] },
        { """{"Scene0": 1, "Big": 99999999999, "Huge": 1e400, "Low": -2147483649}""", "Scene0=1", ["Big", "Huge", "Low"] },
        { """{"Scene0": true, "Scene1": null, "Scene2": {"nested": 1}, "Scene3": [1, 2], "Scene4": 4}""", "Scene4=4", ["Scene0", "Scene1", "Scene2", "Scene3"] },
        { """{"": 1, "Scene0": 1}""", "Scene0=1", [""] },
        { "not json at all", "", [] },
        { "", "", [] },
        { "null", "", [] },
        { "[1, 2, 3]", "", [] },
        { """{"Scene0": 1, "Scene1": 2} and then some""", "Scene0=1 Scene1=2", [] },
        { """{"Scene0": 1, "Scene1": 2""", "Scene0=1", [] },
        { """{"Scene0": 1, "Sce""", "Scene0=1", [] },
        { "\uFEFF{\"Scene0\": 1, \"Sound\": \"off\"}", "Scene0=1", ["Sound"] },
    };

    /// <summary>
    /// Each row of damage must cost as little as possible. Values that are not whole numbers within
    /// int range are dropped one by one, so -2147483649, one below the minimum, goes and its
    /// neighbours stay. Text after the closing brace costs no key. In a file cut off right after
    /// "Scene1": 2 that last value is not kept, since the 2 might be the start of a longer number.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_keeps_every_whole_number_and_its_original_is_copied_aside(string contents, string kept, string[] dropped)
    {
        var original = Encoding.UTF8.GetBytes(contents);
        File.WriteAllBytes(PrefsPath, original);

        var store = Open();

        // Turns "Demo_Set=123 Scene0=1" into a dictionary; an empty string gives an empty one, for
        // files from which nothing survives.
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        // The default of -1 differs from all the expected values, so a lost key cannot pass for a
        // kept one.
        Assert.All(expected, pair => Assert.Equal(pair.Value, store.GetInt(pair.Key, -1)));
        // The empty key is left out because HasKey rejects it with an exception. Its loss is still
        // checked through the warning, which must quote it as "".
        Assert.All(dropped.Where(key => key.Length > 0), key => Assert.False(store.HasKey(key)));
        var badPath = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.bad-*"));
        // The copy is compared byte for byte, so a byte order mark or a cut-off end must be
        // preserved in it.
        Assert.Equal(original, File.ReadAllBytes(badPath));
        var warning = Assert.Single(Warnings).Message;
        Assert.Contains(PrefsPath, warning);
        Assert.Contains(badPath, warning);
        Assert.All(dropped, key => Assert.Contains($"\"{key}\"", warning));

        // The first flush writes back exactly what was kept; the next start finds a clean file.
        store.Flush();
        using (var written = JsonDocument.Parse(File.ReadAllText(PrefsPath)))
        {
            // Comparing the whole dictionary also proves that no dropped key was written back. The
            // save happens without any Set call, so reading a damaged file must itself leave the
            // store wanting to be saved.
            Assert.Equal(expected, written.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32()));
        }
        // Clears the first warning, so that whatever is found next comes from the reopening alone.
        _sink.Clear();
        Open();
        Assert.Empty(Warnings);
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.bad-*"));
    }

    [Fact]
    public void A_key_that_is_not_valid_utf8_is_dropped_alone()
    {
        // Builds the file from bytes because a string cannot hold the invalid 0xFF, which here is
        // the whole name of the middle key.
        File.WriteAllBytes(PrefsPath, [.. "{\"Scene0\": 1, \""u8, 0xFF, .. "\": 2, \"Scene1\": 3}"u8]);

        var store = Open();

        // The keys before and after the bad one are both kept, so reading goes on past it.
        Assert.Equal((1, 3), (store.GetInt("Scene0"), store.GetInt("Scene1")));
        Assert.Contains("not valid UTF-8", Assert.Single(Warnings).Message);
    }

    /// <summary>
    /// People edit this file by hand, so harmless departures from strict JSON are no damage. 1.0
    /// and 1e0 are whole numbers in another notation and read as 1, unlike the 1.5 that is dropped
    /// as damaged.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"Scene0\": 1}")]
    [InlineData("{\"Scene0\": 1, \"Scene1\": 1,}")]
    [InlineData("{\"Scene0\": 1.0, \"Scene1\": 1e0}")]
    [InlineData("// progress\n{\"Scene0\": 1, /* the tutorial */ \"Scene1\": 1}")]
    public void A_byte_order_mark_trailing_commas_comments_and_whole_reals_are_read_without_a_warning(string contents)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = Open();

        Assert.Equal(1, store.GetInt("Scene0"));
        Assert.Empty(Warnings);
        // Reading such a file does not mark it for saving, so its comments and layout stay until a
        // value changes.
        Assert.False(store.IsDirty);
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.json.bad-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_never_written_over()
    {
        // A folder in the file's place cannot be read, even by root, as a file without permission cannot.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");

        var store = Open();
        // The store still works in memory, but this flush must not replace contents that it could
        // not read.
        store.SetInt("Scene0", 1);
        store.Flush();

        // One warning in all: the flush that writes nothing adds none of its own.
        var warning = Assert.Single(Warnings).Message;
        Assert.Contains(PrefsPath, warning);
        Assert.Contains("left as it is", warning);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        // Neither a temporary file nor a .bad- copy may appear beside the folder.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder.Path));
        Assert.Equal(1, store.GetInt("Scene0"));
    }

    [Fact]
    public void The_engine_logs_a_damaged_file_to_the_sinks_it_was_given()
    {
        File.WriteAllText(PrefsPath, """{"Scene0": 1, "Sound": "1"}""");

        // The engine opens the store itself, so the warning has to arrive in a sink that is
        // already attached when the file is read.
        using var host = new HeadlessHost(prefsPath: PrefsPath);

        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Sound\"", StringComparison.Ordinal));
        Assert.Equal(1, host.Engine.Prefs.GetInt("Scene0"));
    }

    [Fact]
    public void A_second_bad_file_does_not_replace_the_first()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();

        // The names of the copies are not predictable here, so their contents are sorted before
        // comparing.
        var kept = Directory.GetFiles(_folder.Path, "prefs.json.bad-*").Select(File.ReadAllText).Order();

        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and looks the action up
    /// here. Each action must leave a store holding Scene0 = 3 unchanged.
    /// </summary>
    private static readonly Dictionary<string, Action<KeyValueStore>> UnchangingCalls = new()
    {
        ["nothing"] = _ => { },
        ["same value"] = store => store.SetInt("Scene0", 3),
        ["delete a missing key"] = store => store.DeleteKey("Missing"),
        ["read"] = store => store.GetInt("Scene0"),
    };

    [Theory]
    [InlineData("nothing")]
    [InlineData("same value")]
    [InlineData("delete a missing key")]
    [InlineData("read")]
    public void Flush_without_a_change_writes_nothing(string callName)
    {
        var call = UnchangingCalls[callName];
        var saved = Open();
        saved.SetInt("Scene0", 3);
        saved.Flush();
        var reopened = Open();
        // With the file gone, any write would show by bringing it back. Both a store that has
        // saved and one that has just read the file are tried, as each must know that it is clean.
        File.Delete(PrefsPath);

        call(saved);
        saved.Flush();
        call(reopened);
        reopened.Flush();

        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_failed_save_is_reported_once_and_retried_on_the_next_flush()
    {
        // A file where the folder should be makes creating the folder fail.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new KeyValueStore(path, _log);
        store.SetInt("Scene0", 5);

        store.Flush();
        // The second flush fails as well but adds no warning, so a store that is flushed often
        // does not fill the log. It stays dirty, which is what keeps the value for a later try.
        store.Flush();

        Assert.True(store.IsDirty);
        var warning = Assert.Single(Warnings);
        Assert.Contains(path, warning.Message);

        // With the obstacle gone the same store can save, without the value being set again.
        File.Delete(blocker);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(5, new KeyValueStore(path, _log).GetInt("Scene0"));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path. Null, empty and relative values fall
    /// back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/ann", "/data/gearpath/prefs.json")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/gearpath/prefs.json")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/gearpath/prefs.json")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/gearpath/prefs.json")]
    public void The_default_path_follows_the_user_data_folder(string? xdgDataHome, string home, string expected)
    {
        var actual = KeyValueStore.DefaultPath(xdgDataHome, home);

        // Both sides are brought to the platform's separator, so the rows also hold where
        // Path.Combine joins with a backslash.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void An_empty_path_is_rejected()
    {
        Assert.Throws<ArgumentException>(() => new KeyValueStore("", _log));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot mistake a real I/O error for the staged
    /// crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
