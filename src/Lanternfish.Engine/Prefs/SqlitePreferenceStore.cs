using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lanternfish.Engine;

/// <summary>
/// The preference store on disk: one SQLite file, prefs.db, with one row per key. The whole table is read at open;
/// sets change memory; a flush writes every pending change in one transaction. Only a file that SQLite cannot
/// open or read as a store is moved aside (the store then starts empty); a single row it cannot read is left out
/// with one log line, so that its key takes its default and every other key loads. A file that can be read but not
/// written (a read-only folder) is read and kept in memory. Failures to write are logged, never thrown, and the
/// changes stay pending for the next flush, which tries again.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const string Schema = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL, value NOT NULL)";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    // SQLite turns a NaN into NULL, which the table refuses; NaN is kept as this text under the kind "float".
    private const string NaNText = "NaN";

    private const int SqliteReadOnly = 8;

    private readonly bool _wal;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    // Keys changed but not yet written; they outlive a failed flush.
    private readonly HashSet<string> _unsaved = new();
    // Set when the file is new or went away under us: the next write puts the whole store into it.
    private bool _rewriteAll;
    // False when the file was never ours to write (it could not be read); then nothing is written at all.
    private bool _owned;
    private string _notSavedReason = "";
    // Keys of rows left out at open: they stay in the file until the game writes them anew.
    private readonly List<string> _unreadKeys = new();

    public string DataDir { get; }
    public string FilePath { get; }

    /// <summary>Keys whose changes have not reached the file yet (a flush failed or has not run).</summary>
    internal IReadOnlyCollection<string> Unsaved => _unsaved;
    internal SqliteConnection? Connection => _db;
    /// <summary>True while the file is read but not open for writing: each flush tries to open it again.</summary>
    public bool WaitingToWrite => _owned && _db == null;

    private SqlitePreferenceStore(string dataDir, bool wal)
    {
        DataDir = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(DataDir, FileName);
        _wal = wal;
    }

    /// <summary>Opens or creates the store in the folder (created if needed). Never throws for a bad file.</summary>
    public static SqlitePreferenceStore Open(string dataDir) => Open(dataDir, wal: true);

    /// <summary>The rollback journal instead of WAL is here only to compare the two in the benchmark.</summary>
    internal static SqlitePreferenceStore Open(string dataDir, bool wal)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        var store = new SqlitePreferenceStore(dataDir, wal);
        store.Load();
        return store;
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotOwned($"cannot create the data folder {DataDir}: {e.Message}");
            return;
        }

        var existed = Path.Exists(FilePath);
        Rows? rows = null;
        Exception? readFailure = null;
        if (existed)
        {
            // Read without writing first, so that a broken file and its WAL go aside exactly as they were (a
            // writable connection would fold the WAL into the file, or drop it, on close), and so that a file in
            // a folder we cannot write to still loads.
            try { rows = Inspect(); }
            catch (Exception e) when (IsBroken(e)) { SetAside(e.Message); return; }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { readFailure = e; }
        }
        try
        {
            (_db, var read) = Connect(readOnly: false, read: rows == null);
            rows ??= read;
        }
        catch (Exception e) when (IsBroken(e))
        {
            SetAside(e.Message);
            return;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (rows != null)
            {
                Take(rows);
                _owned = true;
                Log.Error($"preferences: {FilePath} is read but cannot be written ({e.Message}); " +
                          "changes are kept in memory and saving is tried again at each save");
                return;
            }
            if (!existed)
            {
                // Nothing on disk to lose: the store starts empty and each save tries to create the file.
                _owned = true;
                Log.Error($"preferences: cannot create {FilePath} ({e.Message}); " +
                          "changes are kept in memory and saving is tried again at each save");
                return;
            }
            // Locked, unreadable or not a file: the old save may be good, so it stays where it is, untouched.
            NotOwned($"cannot open {FilePath}: {(readFailure ?? e).Message}");
            return;
        }
        Take(rows!);
        _owned = true;
    }

    private void Take(Rows rows)
    {
        foreach (var (k, v) in rows.Values) Values[k] = v;
        foreach (var (key, why) in rows.Unread)
        {
            if (key != null) _unreadKeys.Add(key);
            Log.Warning($"preferences: {why}; that key takes its default");
        }
    }

    private void NotOwned(string why)
    {
        _notSavedReason = why;
        Log.Error($"preferences: {why}; changes will not be saved");
    }

    private void SetAside(string why)
    {
        string moved;
        try
        {
            moved = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotOwned($"{FilePath} cannot be read as a store ({why}) and cannot be moved aside: {e.Message}");
            return;
        }
        try
        {
            (_db, _) = Connect(readOnly: false, read: false);
            _owned = true;
            Log.Warning($"preferences: {FilePath} could not be read ({why}); moved it to {moved} and started empty");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            NotOwned($"{FilePath} could not be read ({why}), moved it to {moved}, and cannot create a new one: {e.Message}");
        }
    }

    private static bool IsBroken(Exception e) => e switch
    {
        BrokenStoreException => true,
        SqliteException s => s.SqliteErrorCode is 11 /* CORRUPT */ or 26 /* NOTADB */,
        _ => false,
    };

    /// <summary>Moves the file and its journal companions to prefs.db.broken-YYYYMMDD-HHMMSS[-n].</summary>
    private string MoveAside()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(target) || Companions.Any(c => File.Exists(target + c)); n++)
            target = $"{FilePath}.broken-{stamp}-{n}";
        File.Move(FilePath, target);
        foreach (var c in Companions)
            if (File.Exists(FilePath + c)) File.Move(FilePath + c, target + c);
        return target;
    }

    /// <summary>The rows of the file as it stands, or null when only a writable open can read it (a hot journal).</summary>
    private Rows? Inspect()
    {
        try
        {
            return Connect(readOnly: true, read: true).Rows;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly)
        {
            return null;
        }
        catch (SqliteException e) when (!IsBroken(e) && !HasWalContent())
        {
            // A WAL file closed cleanly, in a folder we cannot write to (or on a full disk): a read-only open still
            // wants to make the shared-memory file beside it and fails. With no WAL content there is nothing but
            // the file itself to read, and an immutable open reads just that.
            try { return Connect(readOnly: true, read: true, immutable: true).Rows; }
            catch (SqliteException again) when (!IsBroken(again)) { throw e; }
        }
    }

    private bool HasWalContent()
    {
        var wal = new FileInfo(FilePath + "-wal");
        return wal.Exists && wal.Length > 0;
    }

    private (SqliteConnection? Db, Rows Rows) Connect(bool readOnly, bool read, bool immutable = false)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pool: closing the store must release the file so that it can be moved or deleted.
            Pooling = false,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // A damaged file is found now, not at the first write.
            var check = Scalar(db, "PRAGMA integrity_check");
            if (check != "ok") throw new BrokenStoreException($"integrity check: {check}");
            if (!readOnly)
            {
                Scalar(db, _wal ? "PRAGMA journal_mode=WAL" : "PRAGMA journal_mode=DELETE");
                Scalar(db, "PRAGMA synchronous=FULL");
            }
            CheckSchema(db, create: !readOnly);
            var rows = read ? ReadAll(db) : new Rows();
            if (readOnly)
            {
                db.Dispose();
                return (null, rows);
            }
            PrepareCommands(db);
            return (db, rows);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar() is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
    }

    private static void CheckSchema(SqliteConnection db, bool create)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_schema";
        var objects = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);

        cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
        var cols = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                cols.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetInt64(2)}".TrimEnd());

        if (cols.Count == 0)
        {
            if (objects != 0) throw new BrokenStoreException("a database without a prefs table");
            if (!create) return;
            cmd.CommandText = Schema;
            cmd.ExecuteNonQuery();
            return;
        }
        var got = string.Join(", ", cols);
        const string want = "key TEXT 1, kind TEXT 0, value  0";
        if (got != want) throw new BrokenStoreException($"the prefs table has the columns ({got})");
    }

    /// <summary>The rows read at open, and the ones left out (their key, if it has one, and why).</summary>
    private sealed class Rows
    {
        public Dictionary<string, PrefValue> Values { get; } = new();
        public List<(string? Key, string Why)> Unread { get; } = new();
    }

    private static Rows ReadAll(SqliteConnection db)
    {
        var rows = new Rows();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(key), typeof(kind), typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetString(3) != "text")
            {
                rows.Unread.Add((null, $"a row whose key is of type {r.GetString(3)} is left out"));
                continue;
            }
            var key = r.GetString(0);
            var kind = r.GetString(4) == "text" ? r.GetString(1) : "";
            var type = r.GetString(5);
            PrefValue? v = (kind, type) switch
            {
                ("int", "integer") => r.GetInt64(2) is var n && n is >= int.MinValue and <= int.MaxValue
                    ? PrefValue.Of((int)n) : null,
                ("float", "real") => PrefValue.Of((float)r.GetDouble(2)),
                ("float", "text") => r.GetString(2) == NaNText ? PrefValue.Of(float.NaN) : null,
                ("string", "text") => PrefValue.Of(r.GetString(2)),
                _ => null,
            };
            if (v is { } value) rows.Values[key] = value;
            else rows.Unread.Add((key, $"the key '{key}' has the kind '{kind}' and a value of type {type}, which cannot be read"));
        }
        return rows;
    }

    private void PrepareCommands(SqliteConnection db)
    {
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Text);
        // No declared type: each value goes in as an INTEGER, a REAL or a TEXT by its own type.
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();

        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    protected override bool Commit(IReadOnlyCollection<string> changed)
    {
        _unsaved.UnionWith(changed);
        if (_unsaved.Count == 0 && !_rewriteAll) return true;
        if (!_owned)
        {
            Log.Error($"preferences: {_unsaved.Count} change(s) not saved: {_notSavedReason}");
            return false;
        }
        try
        {
            if (_db == null || !File.Exists(FilePath)) Reconnect();
            Write();
            _unsaved.Clear();
            _rewriteAll = false;
            return true;
        }
        catch (Exception e)
        {
            // The game goes on; the changes stay pending and the next flush tries again.
            Log.Error($"preferences: saving to {FilePath} failed, {_unsaved.Count} change(s) kept for the next save: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens the file for writing again: after it could only be read, after it could not be created, or after it
    /// was removed while open, when a new one takes the whole store.
    /// </summary>
    private void Reconnect()
    {
        var wasOpen = _db != null;
        CloseConnection();
        if (!File.Exists(FilePath))
        {
            _rewriteAll = true;
            foreach (var c in Companions) File.Delete(FilePath + c); // they belong to the file that is gone
        }
        Directory.CreateDirectory(DataDir);
        (_db, _) = Connect(readOnly: false, read: false);
        if (wasOpen) Log.Warning($"preferences: {FilePath} went away; writing the whole store into a new one");
        else Log.Info($"preferences: {FilePath} can be written again");
    }

    private void Write()
    {
        using var tx = _db!.BeginTransaction();
        _upsert!.Transaction = tx;
        _delete!.Transaction = tx;
        if (_rewriteAll)
        {
            using var clear = _db.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM prefs";
            clear.ExecuteNonQuery();
            foreach (var (k, v) in Values) Upsert(k, v);
        }
        else
        {
            foreach (var k in _unsaved)
            {
                if (Values.TryGetValue(k, out var v)) Upsert(k, v);
                else
                {
                    _delete.Parameters[0].Value = k;
                    _delete.ExecuteNonQuery();
                }
            }
        }
        tx.Commit();
    }

    private void Upsert(string key, PrefValue v)
    {
        var p = _upsert!.Parameters;
        p[0].Value = key;
        switch (v.Kind)
        {
            case PrefKind.Int:
                p[1].Value = "int";
                p[2].Value = (long)v.Int;
                break;
            case PrefKind.Float:
                p[1].Value = "float";
                p[2].Value = float.IsNaN(v.Float) ? NaNText : (double)v.Float;
                break;
            default:
                p[1].Value = "string";
                p[2].Value = v.String ?? "";
                break;
        }
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Deletes every key, also those whose rows could not be read at open.</summary>
    public override void DeleteAll()
    {
        base.DeleteAll();
        foreach (var k in _unreadKeys) base.DeleteKey(k);
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _db?.Dispose();
        _upsert = _delete = null;
        _db = null;
    }

    /// <summary>Releases the file. Changes not flushed are not written; later flushes log an error.</summary>
    public void Dispose()
    {
        CloseConnection();
        if (_owned)
        {
            _owned = false;
            _notSavedReason = "the store is closed";
        }
    }

    private sealed class BrokenStoreException(string message) : Exception(message);
}
