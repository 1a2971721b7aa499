/*
 * Tests the SQLite preference store: what it keeps in memory, what reaches prefs.db at a flush,
 * and how it recovers from unreadable files, rows and failed writes. Most tests write through one
 * store, then check through a fresh store or a raw connection, so that the file and not the memory
 * is judged. TempDir gives each test its own folder, and Log.Record must start after any setup
 * whose lines should not count. The last class kills a saving child process again and again and
 * checks that the file holds one whole save.
 */
using Lanternfish.Engine;
using Microsoft.Data.Sqlite;

namespace Lanternfish.Tests.Engine;

/// <summary>A fresh folder under the system's temp folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanternfish-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only builds the path; nothing is created. Inside this class the name hides System.IO.File.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class SqliteStoreTests
{
    private static readonly string[] Kinds = ["int", "float", "string"];

    /// <summary>
    /// Reads the table without the store, so a test can see the stored kind and SQLite's own type
    /// for each value. Pooling is off so that closing the connection really releases the file.
    /// </summary>
    private static List<(string Key, string Kind, object Value, string Type)> RawRows(string dir)
    {
        var rows = new List<(string, string, object, string)>();
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = System.IO.Path.Combine(dir, "prefs.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetValue(2), r.GetString(3)));
        return rows;
    }

    /// <summary>
    /// Changes the file behind the store's back. The connection creates prefs.db if it is missing,
    /// which the foreign-schema cases rely on.
    /// </summary>
    private static void WithRawDb(string dir, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = System.IO.Path.Combine(dir, "prefs.db"), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Values_of_every_kind_come_back_after_a_reopen_and_are_stored_as_their_own_sqlite_type()
    {
        using var dir = new TempDir();
        // An empty string, non-ASCII text, quotes with SQL inside, and a long value: each would
        // break a store that drops, re-encodes or pastes values into its statements.
        var strings = new[] { "", "café ☕ 珈琲", "it's \"quoted\"; DROP TABLE prefs; --", new string('x', 10_000) };
        var floats = new[] { 0f, -0f, 1.1f, -3.5e-38f, float.MaxValue, float.Epsilon, float.PositiveInfinity, float.NaN };
        var ints = new[] { 0, -1, int.MinValue, int.MaxValue };
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            for (int i = 0; i < ints.Length; i++) s.SetInt($"i{i}", ints[i]);
            for (int i = 0; i < floats.Length; i++) s.SetFloat($"f{i}", floats[i]);
            for (int i = 0; i < strings.Length; i++) s.SetString($"s{i}", strings[i]);
            s.SetString("key with 'quote'", "v");
            s.Flush();
        }
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            // The default, 42, is not among the stored values, so a lost key cannot pass as a kept
            // one.
            for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], s.GetInt($"i{i}", 42));
            // Compared by bits because -0f equals 0f as a number, and a lost sign would go
            // unnoticed.
            for (int i = 0; i < floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(s.GetFloat($"f{i}", 42f)));
            for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], s.GetString($"s{i}", "default"));
            Assert.Equal("v", s.GetString("key with 'quote'"));
        }

        var rows = RawRows(dir.Path).ToDictionary(r => r.Key);
        Assert.Equal(("int", "integer", (object)(long)int.MinValue), (rows["i2"].Kind, rows["i2"].Type, rows["i2"].Value));
        Assert.Equal(("float", "real"), (rows["f2"].Kind, rows["f2"].Type));
        // A float widened to double and narrowed again is unchanged, so the exact comparison
        // holds.
        Assert.Equal(1.1f, (float)(double)rows["f2"].Value);
        Assert.Equal(("float", "text", (object)"NaN"), (rows["f7"].Kind, rows["f7"].Type, rows["f7"].Value)); // SQLite has no NaN
        Assert.Equal(("string", "text", (object)"café ☕ 珈琲"), (rows["s1"].Kind, rows["s1"].Type, rows["s1"].Value));
        Assert.All(rows.Values, r => Assert.Contains(r.Kind, Kinds));
    }

    [Fact]
    public void A_value_read_as_another_kind_gives_the_default()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            s.SetInt("i", 7);
            s.SetFloat("f", 2.5f);
            s.SetString("s", "12");
            s.Flush();
        }
        using var r = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal((-1f, "d"), (r.GetFloat("i", -1f), r.GetString("i", "d")));
        Assert.Equal((-1, "d"), (r.GetInt("f", -1), r.GetString("f", "d")));
        // Even text that looks like a number is not converted: "12" read as an int gives the
        // default.
        Assert.Equal((-1, -1f), (r.GetInt("s", -1), r.GetFloat("s", -1f)));
        Assert.Equal((5, 5f, "d"), (r.GetInt("absent", 5), r.GetFloat("absent", 5f), r.GetString("absent", "d")));
        Assert.True(r.HasKey("i"));
        Assert.False(r.HasKey("absent"));

        // Changing the kind of a key replaces the row.
        r.SetString("i", "now text");
        r.Flush();
        // Single fails if the old int row is still there beside the new one.
        Assert.Equal(("string", "text"), RawRows(dir.Path).Where(x => x.Key == "i").Select(x => (x.Kind, x.Type)).Single());
    }

    [Fact]
    public void Sets_and_deletes_reach_the_file_only_at_flush_and_all_together()
    {
        using var dir = new TempDir();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.SetString("c", "three");
        Assert.Equal(1, s.GetInt("a")); // memory changes at once
        // A second store on the same folder sees only what has been committed, while the first
        // keeps its changes in memory.
        using (var fresh = SqlitePreferenceStore.Open(dir.Path)) Assert.Empty(fresh.Snapshot);

        s.Flush();
        using (var fresh = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((1, 2, "three"), (fresh.GetInt("a"), fresh.GetInt("b"), fresh.GetString("c")));

        s.DeleteKey("a");
        s.SetInt("b", 20);
        Assert.False(s.HasKey("a"));
        // The delete and the new value of b are still pending, so the file shows the state of the
        // last flush.
        using (var fresh = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((1, 2), (fresh.GetInt("a"), fresh.GetInt("b")));
        s.Flush();
        using (var fresh = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((false, 20, "three"), (fresh.HasKey("a"), fresh.GetInt("b"), fresh.GetString("c")));

        s.DeleteAll();
        s.SetInt("after", 5); // a set after DeleteAll in the same flush survives it
        Assert.Single(s.Snapshot);
        // Memory already holds just the new key, while the file still has b and c until the flush.
        using (var fresh = SqlitePreferenceStore.Open(dir.Path)) Assert.Equal(2, fresh.Snapshot.Count);
        s.Flush();
        using (var fresh = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal(new[] { "after" }, fresh.Snapshot.Keys.ToArray());
    }

    [Fact]
    public void DeleteAll_also_removes_keys_that_were_only_on_disk()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            s.SetInt("old1", 1);
            s.SetString("old2", "x");
            s.Flush();
        }
        // This store has set nothing itself, so the delete must cover keys it merely loaded.
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            s.DeleteAll();
            s.Flush();
        }
        Assert.Empty(RawRows(dir.Path));
    }

    [Fact]
    public void A_flush_with_nothing_pending_touches_no_file()
    {
        using var dir = new TempDir();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        // Sorted, because the order of a directory listing is not guaranteed and the lists are
        // compared item by item.
        var files = Directory.GetFiles(dir.Path).Order().ToArray();
        var before = files.Select(f => (File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToArray();
        // total_changes() counts the rows changed through one connection since it was opened, so
        // it has to be asked on the store's own.
        var changes = s.Connection!.CreateCommand();
        changes.CommandText = "SELECT total_changes()";
        var changesBefore = (long)changes.ExecuteScalar()!;

        s.Flush();
        s.Flush();

        Assert.Equal(files, Directory.GetFiles(dir.Path).Order().ToArray());
        Assert.Equal(before, files.Select(f => (File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToArray());
        Assert.Equal(changesBefore, (long)changes.ExecuteScalar()!);
    }

    [Fact]
    public void Open_creates_missing_folders_and_close_releases_the_file()
    {
        using var dir = new TempDir();
        var nested = System.IO.Path.Combine(dir.Path, "a", "b");
        var s = SqlitePreferenceStore.Open(nested);
        s.SetInt("k", 1);
        s.Flush();
        Assert.True(File.Exists(System.IO.Path.Combine(nested, "prefs.db")));
        s.Dispose();
        // The last connection gone, SQLite folds the WAL back and removes it.
        Assert.False(File.Exists(System.IO.Path.Combine(nested, "prefs.db-wal")));
        // Moving the file away leaves the path empty, so a late write by the closed store would
        // show as a new prefs.db.
        File.Move(System.IO.Path.Combine(nested, "prefs.db"), System.IO.Path.Combine(nested, "moved.db"));

        using var log = Log.Record();
        s.SetInt("k", 2);
        s.Flush(); // after close: logged, not thrown, nothing written
        Assert.Equal(1, log.Count("error: preferences:"));
        Assert.False(File.Exists(System.IO.Path.Combine(nested, "prefs.db")));
    }

    /// <summary>
    /// Each name selects a case in WriteBroken; a new name needs a case there too, or the default
    /// branch throws.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "truncated", "zeros", "random bytes", "text", "other schema", "prefs with other columns",
    };

    private static void WriteBroken(TempDir dir, string what)
    {
        var path = dir.File("prefs.db");
        // Makes a real store and closes it, so its contents are folded into prefs.db before the
        // test cuts that file.
        void ValidStore(int keys)
        {
            using var s = SqlitePreferenceStore.Open(dir.Path);
            for (int i = 0; i < keys; i++) s.SetString($"key{i}", new string('v', 200));
            s.Flush();
        }
        switch (what)
        {
            case "truncated":
                ValidStore(200);
                var bytes = File.ReadAllBytes(path);
                // 200 values of 200 characters come to 40,000 bytes, so the file passes this
                // 16,384-byte check and halving it loses real content.
                Assert.True(bytes.Length > 4 * 4096);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "zeros":
                File.WriteAllBytes(path, new byte[8192]);
                File.WriteAllBytes(path + "-wal", new byte[100]); // a companion goes along
                break;
            case "random bytes":
                var rnd = new byte[16384];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(7).NextBytes(rnd);
                File.WriteAllBytes(path, rnd);
                break;
            case "text":
                File.WriteAllText(path, "volume=3\nlanguage=en\n");
                break;
            case "other schema":
                // A sound SQLite file without the expected table, so opening it succeeds and only
                // the check of its contents can reject it.
                WithRawDb(dir.Path, "CREATE TABLE scores (name TEXT, points INTEGER)");
                break;
            case "prefs with other columns":
                // The table's name is right but it has no kind column, so looking for the name is
                // not enough.
                WithRawDb(dir.Path, "CREATE TABLE prefs (key TEXT, value TEXT)");
                break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_cannot_be_read_is_moved_aside_and_the_store_starts_empty(string what)
    {
        using var dir = new TempDir();
        WriteBroken(dir, what);
        // Kept from before the open, to prove that the moved file is the old one byte for byte.
        var original = File.ReadAllBytes(dir.File("prefs.db"));
        var hadWal = File.Exists(dir.File("prefs.db-wal"));

        // Recording starts after the broken file is made, since making it can open a store as
        // well.
        using var log = Log.Record();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            Assert.Empty(s.Snapshot);
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("warning: preferences:", line);
            // The pattern ends at the six digits, so a moved "-wal" companion is not counted as a
            // second broken file.
            var moved = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.broken-*"),
                f => System.Text.RegularExpressions.Regex.IsMatch(f, @"prefs\.db\.broken-\d{8}-\d{6}$"));
            Assert.Contains(moved, line);
            Assert.Equal(original, File.ReadAllBytes(moved));
            if (hadWal) Assert.True(File.Exists(moved + "-wal"));

            // The new file works.
            s.SetInt("fresh", 1);
            s.Flush();
        }
        using (var s = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal(new[] { "fresh" }, s.Snapshot.Keys.ToArray());
        // Still the one line from the first open, so the new file was read without complaint.
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("unknown kind", "('x', 'bool', 1)")]
    [InlineData("int kind holding text", "('x', 'int', 'abc')")]
    [InlineData("int out of range", "('x', 'int', 4294967296)")]
    [InlineData("blob value", "('x', 'int', x'00ff')")]
    [InlineData("float kind holding text", "('x', 'float', 'abc')")]
    [InlineData("null key", "(NULL, 'int', 1)")]
    [InlineData("blob key", "(x'6b', 'int', 1)")]
    public void A_row_that_cannot_be_read_gives_its_key_the_default_with_one_line_and_every_other_key_loads(string what, string row)
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            s.SetInt("SaveGameOn", 1);
            s.SetString("EventInfo", "1001");
            s.SetFloat("MusicVolume", 0.5f);
            s.Flush();
        }
        // The row goes in beside three good ones after the store is closed, so the next open meets
        // both.
        WithRawDb(dir.Path, "INSERT INTO prefs VALUES " + row);

        using var log = Log.Record();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            Assert.Equal((1, "1001", 0.5f), (s.GetInt("SaveGameOn"), s.GetString("EventInfo"), s.GetFloat("MusicVolume")));
            Assert.False(s.HasKey("x"), what);
            // Only the good keys are loaded; the bad one is left out instead of being given a
            // made-up value.
            Assert.Equal(3, s.Snapshot.Count);
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("warning: preferences:", line);
            Assert.Contains("default", line);
            // One bad row must not condemn the file: it stays in place, and the three good values
            // with it.
            Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));

            // Writing the key replaces the row; the file is whole again.
            s.SetInt("x", 7);
            s.Flush();
        }
        // Drops the warning from the first open, so the check below sees only what the second one
        // logs.
        log.Clear();
        using (var s = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal(7, s.GetInt("x"));
        // In the two cases named "... key" the bad row's key is null or a blob, not the text 'x'.
        // Setting x therefore adds a row and leaves the bad one, which may be reported again.
        if (!what.EndsWith("key")) Assert.Empty(log.Lines);
    }

    [Fact]
    public void DeleteAll_also_removes_rows_that_could_not_be_read()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Path)) { s.SetInt("a", 1); s.Flush(); }
        WithRawDb(dir.Path, "INSERT INTO prefs VALUES ('bad', 'int', 'abc')");
        using (var s = SqlitePreferenceStore.Open(dir.Path))
        {
            // The key 'bad' was never loaded, so deleting just the keys in memory would leave its
            // row in the file.
            s.DeleteAll();
            s.Flush();
        }
        Assert.Empty(RawRows(dir.Path));
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_gets_a_name_of_its_own()
    {
        using var dir = new TempDir();
        // Taken names for this second and the next, so the store has to pick another.
        var now = DateTime.Now;
        foreach (var t in new[] { now, now.AddSeconds(1) })
            File.WriteAllText(dir.File($"prefs.db.broken-{t:yyyyMMdd-HHmmss}"), "earlier");
        File.WriteAllText(dir.File("prefs.db"), "not a database");

        using var log = Log.Record();
        using (SqlitePreferenceStore.Open(dir.Path)) { }
        var broken = Directory.GetFiles(dir.Path, "prefs.db.broken-*");
        // The two files put there beforehand and the one the store moved; fewer would mean that
        // one was overwritten.
        Assert.Equal(3, broken.Length);
        var moved = Assert.Single(broken, f => File.ReadAllText(f) == "not a database");
        // The time stamp alone was taken, so a number is added after it.
        Assert.Matches(@"prefs\.db\.broken-\d{8}-\d{6}-\d+$", moved);
        Assert.Contains(moved, Assert.Single(log.Lines));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_left_alone_and_flushes_log_instead_of_throwing()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("prefs.db")); // not a file: nothing to move aside, nothing to lose
        using var log = Log.Record();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        Assert.StartsWith("error: preferences:", Assert.Single(log.Lines));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));

        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(1, s.GetInt("a"));
        // One line comes from the failed open and one from the failed flush.
        Assert.Equal(2, log.Count("error: preferences:"));
        Assert.True(Directory.Exists(dir.File("prefs.db")));
    }

    [Fact]
    public void A_failed_flush_is_logged_keeps_the_changes_and_the_next_flush_writes_them()
    {
        using var dir = new TempDir();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        s.SetInt("small", 1);
        s.Flush();

        // A full disk, as SQLite sees it: no more pages may be added.
        using (var cmd = s.Connection!.CreateCommand())
        {
            // The page limit holds for one connection only, so it is set on the store's own, and
            // the fresh stores opened below are not limited. The checkpoint first moves the saved
            // pages into the main file.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA max_page_count = 2";
            cmd.ExecuteNonQuery();
        }
        using var log = Log.Record();
        s.SetInt("small", 2);
        s.SetString("big", new string('x', 100_000));
        s.Flush();
        Assert.StartsWith("error: preferences: saving to", Assert.Single(log.Lines));
        Assert.Equal(1, s.FailedFlushes);
        // The small change would have fitted, but a flush is all or nothing, so both keys stay
        // unsaved.
        Assert.Equal(new[] { "big", "small" }, s.Unsaved.Order().ToArray());
        using (var fresh = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((1, false), (fresh.GetInt("small"), fresh.HasKey("big"))); // nothing half-written

        using (var cmd = s.Connection!.CreateCommand())
        {
            cmd.CommandText = "PRAGMA max_page_count = 1000000";
            cmd.ExecuteNonQuery();
        }
        s.Flush(); // nothing new set: the kept changes are retried
        Assert.Empty(s.Unsaved);
        // Counts the failures so far; the successful retry leaves it as it was.
        Assert.Equal(1, s.FailedFlushes);
        Assert.Single(log.Lines);
        using (var fresh = SqlitePreferenceStore.Open(dir.Path))
            Assert.Equal((2, 100_000), (fresh.GetInt("small"), fresh.GetString("big").Length));
    }

    [Fact]
    public void A_file_removed_while_open_is_written_anew_with_the_whole_store()
    {
        using var dir = new TempDir();
        using var s = SqlitePreferenceStore.Open(dir.Path);
        s.SetInt("a", 1);
        s.SetString("b", "two");
        s.Flush();
        // The store still has the file open. On Linux its handle goes on working after the delete,
        // so a write could succeed and yet be lost if the store did not check the path.
        foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);

        using var log = Log.Record();
        s.SetInt("c", 3);
        s.Flush();
        Assert.Contains("went away", Assert.Single(log.Lines));
        using var fresh = SqlitePreferenceStore.Open(dir.Path);
        // Only c was pending, so finding a and b shows that everything in memory was written and
        // not just the latest change.
        Assert.Equal((1, "two", 3), (fresh.GetInt("a"), fresh.GetString("b"), fresh.GetInt("c")));
    }

    /// <summary>
    /// The override is used as it stands, while the other two get a "lanternfish" folder added. An
    /// XDG value that is relative, empty or unset is passed over in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/games/here", "/xdg", "/home/p", "/games/here")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/lanternfish")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/lanternfish")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/lanternfish")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/lanternfish")]
    public void The_data_folder_is_the_override_then_xdg_then_home(string? over, string? xdg, string home, string want)
    {
        // The environment comes in as a function, so the test needs no real variables and cannot
        // disturb other tests.
        Assert.Equal(want, DataFolder.Resolve(over, n => n == "XDG_DATA_HOME" ? xdg : null, home));
    }

    [Fact]
    public void The_data_folder_without_a_home_is_a_clear_error()
    {
        // With no override, no XDG value and an empty home there is nothing to build on, so the
        // message names the option the user can set.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null, ""));
        Assert.Contains("--data-dir", e.Message);
    }
}

/// <summary>
/// A child process saves in a loop and is killed with SIGKILL at random moments; every reopen must find one whole
/// flushed save, never a mix of two and never a broken file.
/// </summary>
public class SqliteStoreKillTests
{
    /// <summary>
    /// The build records the child's path in this assembly's metadata. Single throws if that entry
    /// is missing or doubled, and the check below reports a child that was not built.
    /// </summary>
    private static string ChildDll()
    {
        var path = typeof(SqliteStoreKillTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsChildDll").Value!;
        path = Path.GetFullPath(path);
        Assert.True(File.Exists(path), $"the child program is not built: {path}");
        return path;
    }

    /// <summary>
    /// Ready is the number the child printed on opening, and LastFlushed the last one it reported.
    /// They are equal when it was killed before reporting a flush.
    /// </summary>
    private sealed record Run(int Ready, int LastFlushed, string Errors);

    /// <summary>
    /// Starts the child, waits until it is open, then kills it after the delay, or once it has reported that many
    /// flushes.
    /// </summary>
    private static Run RunChild(string dll, string dataDir, int delayMs = 0, int flushCount = 0)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dataDir);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var lines = new List<string>();
        var errors = new System.Text.StringBuilder();
        int? ready = null;
        int flushes = 0;
        using var readySignal = new ManualResetEventSlim();
        // Wakes the waiting loop when a line arrives. Several lines can fall into one signal, so
        // the loop checks the counter and not the number of signals.
        using var flushSignal = new AutoResetEvent(false);
        // Runs on another thread than the test, hence the lock on the list and the interlocked
        // counter.
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the child's output and is not a line.
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            // "ready 12" gives 12, the text after six characters. The number is stored before the
            // signal is set, so the waiting thread finds it there.
            if (e.Data.StartsWith("ready ")) { ready = int.Parse(e.Data[6..]); readySignal.Set(); }
            else { Interlocked.Increment(ref flushes); flushSignal.Set(); }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!readySignal.Wait(TimeSpan.FromSeconds(20)))
                Assert.Fail($"the child did not start: {errors}");
            // A caller gives either a delay or a flush count. With a count of 0 the loop below
            // ends at once and the kill follows the delay; it also ends if the child exits by
            // itself.
            if (delayMs > 0) Thread.Sleep(delayMs);
            while (Volatile.Read(ref flushes) < flushCount && !p.HasExited) flushSignal.WaitOne(100);
        }
        finally
        {
            // Kill can throw this if the child has already gone, which is no failure here.
            try { p.Kill(); } catch (InvalidOperationException) { } // SIGKILL on Linux
            // Without a time limit this also waits until the redirected output has been read to
            // its end, so the lines below are complete.
            p.WaitForExit();
        }
        int last = ready!.Value;
        lock (lines)
            foreach (var l in lines.Skip(1))
            {
                Assert.StartsWith("flushed ", l);
                var n = int.Parse(l[8..]);
                // Flush numbers must follow on without a gap: after "ready 12" come "flushed 13"
                // and "flushed 14".
                Assert.Equal(last + 1, n);
                last = n;
            }
        lock (errors) return new Run(ready.Value, last, errors.ToString());
    }

    [Fact]
    public void A_save_killed_at_any_moment_reopens_as_the_last_or_next_flush_and_never_a_mix()
    {
        var dll = ChildDll();
        using var dir = new TempDir();
        // The seed differs between runs, so the kills fall at new moments each time.
        var rng = new Random(Environment.TickCount);

        // Warm: the first start pays for loading the runtime and makes the file.
        var warm = RunChild(dll, dir.Path, flushCount: 20);
        Assert.Equal("", warm.Errors);
        // The number found in the file, which can be one above the last report; the next child
        // must start from it.
        int previous = ReadConsistent(dir.Path, warm.LastFlushed);

        int killedAfterSomeFlushes = 0;
        for (int run = 0; run < 60; run++)
        {
            // Gives 5 to 60 milliseconds, as the upper bound is exclusive.
            var delay = rng.Next(5, 61);
            var r = RunChild(dll, dir.Path, delayMs: delay);
            Assert.Equal("", r.Errors);
            Assert.Equal(previous, r.Ready); // the child saw what the parent saw
            previous = ReadConsistent(dir.Path, r.LastFlushed);
            if (r.LastFlushed > r.Ready) killedAfterSomeFlushes++;
        }
        // Children killed before any flush would prove little, so at least 40 of the 60 must have
        // saved something first.
        Assert.True(killedAfterSomeFlushes >= 40, $"only {killedAfterSomeFlushes} runs flushed before the kill");
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken-*"));
    }

    /// <summary>Opens the store and checks that every key holds the same flush; returns its number.</summary>
    private static int ReadConsistent(string dataDir, int lastReported)
    {
        using var log = Log.Record();
        using var s = SqlitePreferenceStore.Open(dataDir);
        // A clean open logs nothing; a line here would mean that the kill left a file or row the
        // store could not read.
        Assert.Empty(log.Lines);
        var n = s.GetInt("counter", -1);
        // The kill can land after a save is committed but before it is reported. If the child last
        // reported 7, the file may hold 7 or 8.
        Assert.True(n == lastReported || n == lastReported + 1,
            $"counter {n} after the child reported {lastReported} as its last flush");
        // Each flush writes its number in several forms: for 8 they are 8, 8f, "8" and -8. The
        // default for d is 1 because -1 is a real value there, when n is 1.
        Assert.Equal((n, (float)n, n.ToString(System.Globalization.CultureInfo.InvariantCulture), -n),
            (s.GetInt("a", -1), s.GetFloat("b", -1f), s.GetString("c"), s.GetInt("d", 1)));
        // The counter and a to d, so no key is missing and none is left over.
        Assert.Equal(5, s.Snapshot.Count);
        return n;
    }
}
