using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tarnwick.Platform;

/// <summary>
/// The preference store on disk: one SQLite table in WAL mode. Every row is read into memory at
/// open and reads never touch the disk; writes land in memory at once and are marked dirty, and
/// <see cref="Commit"/> writes them all in one transaction. A level wipe and its write-backs made
/// in one frame therefore land together or not at all, and a crash loses at most one frame.
/// </summary>
/// <remarks>
/// A commit runs inside a frame, so it never waits for the file: when another connection holds
/// the write lock the attempt gives up at once and the changes stay queued, merged with the
/// later ones (the in-memory map is the truth; the queue is only which keys differ from the
/// file), and go out whole at the first frame the lock is free. Only <see cref="Dispose"/> waits,
/// and only for <see cref="ExitWait"/>.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>How many lost keys the exit warning names one by one.</summary>
    internal const int LostKeysNamed = 8;

    private readonly PreferenceTable _table = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly PlatformLog _log;
    private bool _wipePending;
    private bool _commitFailing;
    private bool _disposed;

    // The database's own words for the last failed write, kept from before its rollback.
    private string? _failure;

    private SqliteConnection? _connection;
    private sqlite3? _db;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _end;
    private sqlite3_stmt? _rollback;
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;

    // Keys and texts are bound from here as UTF-8, so a commit frame builds no strings.
    private byte[] _utf8 = new byte[256];

    public SqlitePreferenceStore(string path, PlatformLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.GetFullPath(path);
        Open();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>False when changes cannot reach the file this session: it could not be opened, or it is read-only.</summary>
    public bool IsPersistent => _db != null;

    /// <summary>True when the file was loaded but cannot be written: progress is read from it and kept in memory only.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where an unreadable or foreign store file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Changes waiting for the next commit (a pending wipe counts as one).</summary>
    public int PendingChanges => _dirty.Count + (_wipePending ? 1 : 0);

    /// <summary>How long <see cref="Dispose"/> waits for a busy write lock before giving up on the last changes.</summary>
    public TimeSpan ExitWait { get; set; } = TimeSpan.FromSeconds(2);

    public int WritesSinceStart { get; private set; }

    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    public bool HasKey(string key) => _table.Contains(key);
    public PreferenceKind KindOf(string key) => _table.KindOf(key);

    public void SetInt(string key, int value) => Write(key, PreferenceValue.FromInt(value));
    public void SetFloat(string key, float value) => Write(key, PreferenceValue.FromFloat(value));
    public void SetString(string key, string value) => Write(key, PreferenceValue.FromText(value));

    public void DeleteKey(string key)
    {
        WritesSinceStart++;
        if (_table.Remove(key)) MarkDirty(key);
    }

    public void DeleteAll()
    {
        WritesSinceStart++;
        _table.Clear();
        _dirty.Clear();
        if (_db != null) _wipePending = true;
    }

    private void Write(string key, in PreferenceValue value)
    {
        WritesSinceStart++;
        if (_table.Set(key, value)) MarkDirty(key);
    }

    private void MarkDirty(string key)
    {
        if (_db != null) _dirty.Add(key);
    }

    /// <summary>
    /// Writes every queued change in one transaction, without waiting for the write lock. With
    /// nothing queued it returns at once. When the lock is taken or the write fails, the changes
    /// stay queued for the next call; the first failure of a run of them is logged.
    /// </summary>
    public void Commit()
    {
        if (!_wipePending && _dirty.Count == 0) return;
        if (_db == null) return;
        var rc = TryWrite();
        if (rc == raw.SQLITE_OK)
        {
            if (_commitFailing)
            {
                _commitFailing = false;
                _log.Info($"Preference store {FilePath} is saving again.");
            }

            return;
        }

        if (!_commitFailing)
        {
            _commitFailing = true;
            var why = IsBusy(rc) ? "another program holds its write lock" : Describe(rc);
            _log.Warning($"Preference store {FilePath} could not save ({why}); the changes are kept and saved at the next chance.");
        }
    }

    /// <summary>One attempt at writing the queue; SQLITE_OK and an empty queue, or an error code and the queue as it was.</summary>
    private int TryWrite()
    {
        var db = _db!;
        var rc = Run(_begin!);
        if (rc != raw.SQLITE_OK)
        {
            _failure = IsBusy(rc) ? null : ErrorText(db, rc);
            return rc;
        }

        if (_wipePending) rc = Run(_deleteAll!);
        if (rc == raw.SQLITE_OK)
        {
            foreach (var key in _dirty)
            {
                rc = _table.TryGet(key, out var value) ? Upsert(key, value) : Delete(key);
                if (rc != raw.SQLITE_OK) break;
            }
        }

        if (rc == raw.SQLITE_OK) rc = Run(_end!);
        if (rc != raw.SQLITE_OK)
        {
            // The rollback replaces the connection's error text, so the reason is read first. A
            // busy lock needs no text (and reading it would allocate in every blocked frame).
            _failure = IsBusy(rc) ? null : ErrorText(db, rc);
            // A failed COMMIT can leave the transaction open; undo it so the file stays as it was.
            if (raw.sqlite3_get_autocommit(db) == 0) Run(_rollback!);
            return rc;
        }

        _dirty.Clear();
        _wipePending = false;
        return raw.SQLITE_OK;
    }

    private int Upsert(string key, in PreferenceValue value)
    {
        var statement = _upsert!;
        var rc = BindText(statement, 1, key);
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(statement, 2, (int)value.Kind);
        if (rc == raw.SQLITE_OK)
        {
            rc = value.Kind switch
            {
                PreferenceKind.Int => raw.sqlite3_bind_int(statement, 3, value.Int),
                // NaN would be stored as NULL; non-finite floats go as invariant text instead.
                PreferenceKind.Float => float.IsFinite(value.Float)
                    ? raw.sqlite3_bind_double(statement, 3, value.Float)
                    : BindText(statement, 3, NonFiniteText(value.Float)),
                PreferenceKind.Blob => raw.sqlite3_bind_blob(statement, 3, value.Bytes),
                _ => BindText(statement, 3, value.Text!),
            };
        }

        return rc == raw.SQLITE_OK ? Run(statement) : rc;
    }

    private int Delete(string key)
    {
        var rc = BindText(_delete!, 1, key);
        return rc == raw.SQLITE_OK ? Run(_delete!) : rc;
    }

    private static string NonFiniteText(float f) =>
        float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    private int BindText(sqlite3_stmt statement, int index, string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (needed > _utf8.Length) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        return raw.sqlite3_bind_text(statement, index, new ReadOnlySpan<byte>(_utf8, 0, length));
    }

    /// <summary>Steps a statement to its end and resets it; SQLITE_OK or the error.</summary>
    private static int Run(sqlite3_stmt statement)
    {
        int rc;
        do rc = raw.sqlite3_step(statement);
        while (rc == raw.SQLITE_ROW);
        raw.sqlite3_reset(statement);
        return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
    }

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>Why the last write failed, as the database put it when it failed.</summary>
    private string Describe(int rc) => _failure ?? raw.sqlite3_errstr(rc).utf8_to_string();

    private static string ErrorText(sqlite3 db, int rc)
    {
        var message = raw.sqlite3_errmsg(db).utf8_to_string();
        return string.IsNullOrEmpty(message) ? raw.sqlite3_errstr(rc).utf8_to_string() : message;
    }

    /// <summary>
    /// Writes what is still queued, waiting at most <see cref="ExitWait"/> for the write lock, and
    /// says in the log what was lost when that was not enough.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_db != null && PendingChanges > 0)
        {
            var rc = TryWrite();
            if (rc != raw.SQLITE_OK && IsBusy(rc))
            {
                // Let SQLite retry for us: the busy handler sleeps and tries again until the wait is over.
                var deadline = Stopwatch.GetTimestamp() + (long)(ExitWait.TotalSeconds * Stopwatch.Frequency);
                while (rc != raw.SQLITE_OK && IsBusy(rc))
                {
                    var left = (int)((deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency);
                    if (left <= 0) break;
                    raw.sqlite3_busy_timeout(_db, left);
                    rc = TryWrite();
                }
            }

            if (rc != raw.SQLITE_OK) _log.Warning(LostOnExit(rc));
        }

        CloseConnection();
    }

    private string LostOnExit(int rc)
    {
        var keys = new List<string>(_dirty);
        keys.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        text.Append("Preference store ").Append(FilePath).Append(" could not save before exit (")
            .Append(IsBusy(rc) ? $"its write lock stayed taken for {ExitWait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s" : Describe(rc))
            .Append("); lost ");
        if (_wipePending) text.Append("the wipe of every stored key").Append(keys.Count > 0 ? " and " : "");
        if (keys.Count > 0 || !_wipePending) text.Append(keys.Count).Append(keys.Count == 1 ? " changed key" : " changed keys");
        if (keys.Count > 0)
        {
            text.Append(": ");
            for (var i = 0; i < keys.Count && i < LostKeysNamed; i++) text.Append(i > 0 ? ", " : "").Append(keys[i]);
            if (keys.Count > LostKeysNamed) text.Append(" and ").Append(keys.Count - LostKeysNamed).Append(" more");
        }

        return text.Append('.').ToString();
    }

    /// <summary>Drops the connection as a crash would: nothing uncommitted reaches the file.</summary>
    internal void CloseWithoutCommit()
    {
        _disposed = true;
        _dirty.Clear();
        _wipePending = false;
        CloseConnection();
    }

    // ---- opening ----

    private enum OpenResult { Ok, ReadOnly, BadFile, Unavailable }

    private enum Schema { Empty, Ours, Foreign }

    private void Open()
    {
        var result = TryOpen(readOnly: false, out var reason);
        if (result == OpenResult.Unavailable && File.Exists(FilePath))
        {
            // The file is there but this session cannot write it (or its folder): read what it holds.
            var writeReason = reason;
            result = TryOpen(readOnly: true, out reason);
            if (result is OpenResult.Unavailable or OpenResult.ReadOnly) reason = writeReason;
        }

        if (result == OpenResult.BadFile)
        {
            var aside = MoveAside();
            if (aside == null)
            {
                _log.Warning($"Preference store {FilePath} cannot be used ({reason}) and could not be moved aside; progress is kept in memory only this session.");
                return;
            }

            MovedAsidePath = aside;
            _log.Warning($"Preference store {FilePath} could not be used ({reason}); moved it to {aside} and started a fresh store.");
            result = TryOpen(readOnly: false, out reason);
        }

        switch (result)
        {
            case OpenResult.Ok:
                return;
            case OpenResult.ReadOnly:
                IsReadOnly = true;
                _log.Warning($"Preference store {FilePath} is read-only ({reason}); its progress is loaded, but progress made this session will not be kept.");
                return;
            default:
                _log.Warning($"Preference store {FilePath} cannot be opened ({reason}); progress is kept in memory only this session.");
                return;
        }
    }

    private OpenResult TryOpen(bool readOnly, out string reason)
    {
        reason = "";
        SqliteConnection? connection = null;
        var loaded = false;
        try
        {
            if (!readOnly)
            {
                var directory = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            }

            connection = Connect(readOnly, immutable: false);
            try
            {
                connection.Open();
                Probe(connection);
            }
            catch (SqliteException ex) when (readOnly && (ex.SqliteErrorCode & 0xFF) is raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY)
            {
                // A WAL file in a read-only folder cannot make its shared-memory file; read it as it stands.
                connection.Dispose();
                connection = Connect(readOnly, immutable: true);
                connection.Open();
            }

            var db = connection.Handle!;
            var cannotWrite = readOnly || raw.sqlite3_db_readonly(db, "main") == 1;

            // Everything up to the row load only reads, so a file that fails here is moved aside untouched.
            var verdict = QuickCheck(connection);
            if (!string.Equals(verdict, "ok", StringComparison.OrdinalIgnoreCase))
            {
                reason = "integrity check: " + (verdict ?? "no answer");
                connection.Dispose();
                return OpenResult.BadFile;
            }

            var schema = ReadSchema(connection, out reason);
            if (schema == Schema.Foreign)
            {
                reason = "not a preference store: " + reason;
                connection.Dispose();
                return OpenResult.BadFile;
            }

            if (schema == Schema.Ours) LoadRows(connection);
            loaded = true;

            if (cannotWrite)
            {
                reason = "the file cannot be written";
                connection.Dispose();
                return OpenResult.ReadOnly;
            }

            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            if (schema == Schema.Empty) Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            Prepare(db);
            // Frames never wait for the lock; Dispose raises this for its bounded wait.
            raw.sqlite3_busy_timeout(db, 0);
            _connection = connection;
            _db = db;
            return OpenResult.Ok;
        }
        catch (SqliteException ex)
        {
            FinalizeStatements();
            connection?.Dispose();
            reason = ex.Message;
            var code = ex.SqliteErrorCode & 0xFF;
            // Read but not writable (the file, its folder, or a lock we cannot get at open): keep what was read.
            if (loaded && code is raw.SQLITE_READONLY or raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_IOERR) return OpenResult.ReadOnly;
            _table.Clear();
            return code is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB ? OpenResult.BadFile : OpenResult.Unavailable;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            FinalizeStatements();
            connection?.Dispose();
            _table.Clear();
            reason = ex.Message;
            return OpenResult.Unavailable;
        }
    }

    private SqliteConnection Connect(bool readOnly, bool immutable)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, and a bad file must be movable.
            Pooling = false,
            // Only the reads at open go through the driver's own retry loop; commits bypass it.
            DefaultTimeout = 1,
        };
        return new SqliteConnection(builder.ToString());
    }

    /// <summary>Touches the file so a folder that cannot hold the WAL side files fails here, not halfway.</summary>
    private static void Probe(SqliteConnection connection)
    {
        using var probe = connection.CreateCommand();
        probe.CommandText = "SELECT count(*) FROM sqlite_master;";
        probe.ExecuteScalar();
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        return check.ExecuteScalar() as string;
    }

    /// <summary>
    /// Ours is a table named prefs with exactly the columns key (the primary key), kind and value.
    /// A database with no objects at all is new. Anything else belongs to someone else and is
    /// never written to.
    /// </summary>
    private static Schema ReadSchema(SqliteConnection connection, out string reason)
    {
        reason = "";
        string? type = null, sql = null;
        using (var query = connection.CreateCommand())
        {
            // Tables and views share one namespace, case-insensitively; an index or trigger of that name is not in the way.
            query.CommandText = "SELECT type, sql FROM sqlite_master WHERE lower(name) = 'prefs' AND type IN ('table', 'view');";
            using var reader = query.ExecuteReader();
            if (reader.Read())
            {
                type = reader.GetString(0);
                sql = reader.IsDBNull(1) ? null : reader.GetString(1);
            }
        }

        if (type == null)
        {
            long objects;
            using (var count = connection.CreateCommand())
            {
                count.CommandText = "SELECT count(*) FROM sqlite_master;";
                objects = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
            }

            if (objects == 0) return Schema.Empty;
            reason = $"no prefs table among its {objects} other tables, views or indexes";
            return Schema.Foreign;
        }

        if (!string.Equals(type, "table", StringComparison.Ordinal))
        {
            reason = $"prefs is a {type}, not a table";
            return Schema.Foreign;
        }

        if (sql != null && sql.StartsWith("CREATE VIRTUAL", StringComparison.OrdinalIgnoreCase))
        {
            reason = "prefs is a virtual table";
            return Schema.Foreign;
        }

        var columns = new List<string>();
        bool key = false, kind = false, value = false, otherKey = false;
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('prefs');";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(0);
                var pk = reader.GetInt64(1);
                columns.Add(name);
                if (string.Equals(name, "key", StringComparison.OrdinalIgnoreCase) && pk == 1) key = true;
                else if (pk != 0) otherKey = true;
                else if (string.Equals(name, "kind", StringComparison.OrdinalIgnoreCase)) kind = true;
                else if (string.Equals(name, "value", StringComparison.OrdinalIgnoreCase)) value = true;
            }
        }

        if (key && kind && value && !otherKey && columns.Count == 3) return Schema.Ours;
        reason = $"its prefs table has the columns ({string.Join(", ", columns)}) instead of (key primary key, kind, value)";
        return Schema.Foreign;
    }

    private void LoadRows(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = select.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(2))
            {
                skipped++;
                continue;
            }

            var key = reader.GetString(0);
            var kind = (PreferenceKind)reader.GetInt64(1);
            if (kind is not (PreferenceKind.Int or PreferenceKind.Float or PreferenceKind.Text))
            {
                skipped++;
                continue;
            }

            _table.Set(key, ReadValue(reader, kind, key));
        }

        if (skipped > 0) _log.Warning($"Preference store {FilePath}: skipped {skipped} rows of unknown kind.");
    }

    /// <summary>
    /// A row is held as what its value is, whatever its kind column says, so a number written as
    /// text or a real by something else is never read as the caller's default without a word: the
    /// reader sees the kind and decides. A float row keeps its whole numbers and its text form of
    /// a non-finite value (how such floats are written).
    /// </summary>
    private PreferenceValue ReadValue(SqliteDataReader reader, PreferenceKind kind, string key)
    {
        var stored = reader.GetFieldType(2);
        if (stored == typeof(long))
        {
            return kind == PreferenceKind.Float ? PreferenceValue.FromFloat(reader.GetInt64(2)) : PreferenceValue.FromInt(ReadInt(reader.GetInt64(2), key));
        }

        if (stored == typeof(double)) return PreferenceValue.FromFloat((float)reader.GetDouble(2));
        if (stored == typeof(byte[])) return PreferenceValue.FromBlob(reader.GetFieldValue<byte[]>(2));
        var text = reader.GetString(2);
        return kind == PreferenceKind.Float && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
            ? PreferenceValue.FromFloat(parsed)
            : PreferenceValue.FromText(text);
    }

    // A row written by something else may hold more than 32 bits: saturate rather than wrap a
    // fortune into a debt, and name the key.
    private int ReadInt(long wide, string key)
    {
        if (wide is >= int.MinValue and <= int.MaxValue) return (int)wide;
        var safe = wide > int.MaxValue ? int.MaxValue : int.MinValue;
        _log.Warning($"Stored value under \"{key}\" ({wide}) is past the 32-bit range; using {safe}.");
        return safe;
    }

    private void Prepare(sqlite3 db)
    {
        _begin = Compile(db, "BEGIN IMMEDIATE;");
        _end = Compile(db, "COMMIT;");
        _rollback = Compile(db, "ROLLBACK;");
        // No declared type on value: it keeps whatever it is bound as (integer, real or text).
        _upsert = Compile(db, "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        _delete = Compile(db, "DELETE FROM prefs WHERE key = ?1;");
        _deleteAll = Compile(db, "DELETE FROM prefs;");
    }

    private static sqlite3_stmt Compile(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string() ?? "prepare failed", rc);
        }

        return statement;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Renames the bad file (and its WAL side files) out of the way; never deletes it.</summary>
    private string? MoveAside()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var target = $"{FilePath}.corrupt-{stamp}";
            for (var n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
            File.Move(FilePath, target);
            foreach (var side in SideFiles) MoveSideFile(FilePath + side, target + side);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void MoveSideFile(string from, string to)
    {
        try
        {
            if (File.Exists(from)) File.Move(from, to);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale WAL beside a fresh store would be replayed into it; say so rather than hide it.
            _log.Warning($"Preference store side file {from} could not be moved aside: {ex.Message}");
        }
    }

    private static readonly string[] SideFiles = { "-wal", "-shm" };

    private void FinalizeStatements()
    {
        _begin?.Dispose();
        _end?.Dispose();
        _rollback?.Dispose();
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _begin = _end = _rollback = _upsert = _delete = _deleteAll = null;
    }

    private void CloseConnection()
    {
        FinalizeStatements();
        _db = null;
        _connection?.Dispose();
        _connection = null;
    }
}
