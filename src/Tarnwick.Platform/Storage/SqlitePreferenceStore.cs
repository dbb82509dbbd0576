using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>
/// The preference store on disk: one SQLite table in WAL mode. Every row is read into memory at
/// open and reads never touch the disk; writes land in memory at once and are marked dirty, and
/// <see cref="Commit"/> writes them all in one transaction. A level wipe and its write-backs made
/// in one frame therefore land together or not at all, and a crash loses at most one frame.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    // Primary SQLite result codes that mean the file itself is bad, not merely busy or unwritable.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly PreferenceTable _table = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly PlatformLog _log;
    private bool _wipePending;
    private bool _commitFailing;
    private bool _disposed;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private SqliteParameter? _upsertKey;
    private SqliteParameter? _upsertKind;
    private SqliteParameter? _upsertValue;
    private SqliteParameter? _deleteKey;

    public SqlitePreferenceStore(string path, PlatformLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = Path.GetFullPath(path);
        Open();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all: the session then keeps progress in memory only.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Where an unreadable store file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Changes waiting for the next commit (a pending wipe counts as one).</summary>
    public int PendingChanges => _dirty.Count + (_wipePending ? 1 : 0);

    public int WritesSinceStart { get; private set; }

    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    public bool HasKey(string key) => _table.Contains(key);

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
        if (_connection != null) _wipePending = true;
    }

    private void Write(string key, in PreferenceValue value)
    {
        WritesSinceStart++;
        if (_table.Set(key, value)) MarkDirty(key);
    }

    private void MarkDirty(string key)
    {
        if (_connection != null) _dirty.Add(key);
    }

    /// <summary>
    /// Writes every change since the last commit in one transaction. With nothing to write it
    /// returns at once. A failure is logged once, the changes are kept and tried again next time.
    /// </summary>
    public void Commit()
    {
        if (!_wipePending && _dirty.Count == 0) return;
        var connection = _connection;
        if (connection == null) return;

        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction();
            if (_wipePending)
            {
                _deleteAll!.Transaction = transaction;
                _deleteAll.ExecuteNonQuery();
            }

            _upsert!.Transaction = transaction;
            _delete!.Transaction = transaction;
            foreach (var key in _dirty)
            {
                if (_table.TryGet(key, out var value))
                {
                    _upsertKey!.Value = key;
                    _upsertKind!.Value = (int)value.Kind;
                    _upsertValue!.Value = value.Kind switch
                    {
                        PreferenceKind.Int => value.Int,
                        // The driver refuses NaN as a real; non-finite floats go as invariant text.
                        PreferenceKind.Float => float.IsFinite(value.Float) ? (double)value.Float : value.Float.ToString(CultureInfo.InvariantCulture),
                        _ => value.Text!,
                    };
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _deleteKey!.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }

            transaction.Commit();
            _dirty.Clear();
            _wipePending = false;
            if (_commitFailing)
            {
                _commitFailing = false;
                _log.Info($"Preference store {FilePath} is saving again.");
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (Exception rollbackError) when (rollbackError is SqliteException or InvalidOperationException)
            {
                // The transaction is gone already; nothing more to undo.
            }

            if (!_commitFailing)
            {
                _commitFailing = true;
                _log.Warning($"Preference store {FilePath} could not save ({ex.Message}); the changes are kept and saved at the next chance.");
            }
        }
        finally
        {
            transaction?.Dispose();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Commit();
        if (PendingChanges > 0) _log.Warning($"Preference store {FilePath}: {PendingChanges} unsaved changes were lost on exit.");
        CloseConnection();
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

    private enum OpenResult { Ok, BadFile, Unavailable }

    private void Open()
    {
        var result = TryOpen(out var reason);
        if (result == OpenResult.Ok) return;

        if (result == OpenResult.BadFile)
        {
            var aside = MoveAside();
            if (aside == null)
            {
                _log.Warning($"Preference store {FilePath} cannot be read ({reason}) and could not be moved aside; progress is kept in memory only this session.");
                return;
            }

            MovedAsidePath = aside;
            _log.Warning($"Preference store {FilePath} could not be read ({reason}); moved it to {aside} and started a fresh store.");
            result = TryOpen(out reason);
            if (result == OpenResult.Ok) return;
        }

        _log.Warning($"Preference store {FilePath} cannot be opened ({reason}); progress is kept in memory only this session.");
    }

    private OpenResult TryOpen(out string reason)
    {
        reason = "";
        SqliteConnection? connection = null;
        var readingSchema = false;
        try
        {
            var directory = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);

            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooling would keep the file open after Dispose, and a bad file must be movable.
                Pooling = false,
                // A commit runs inside a frame: give up on a lock quickly and retry next frame.
                DefaultTimeout = 1,
            }.ToString());
            connection.Open();

            // Everything up to the row load only reads, so a file that fails here is moved aside untouched.
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = check.ExecuteScalar() as string;
                if (!string.Equals(verdict, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    reason = "integrity check: " + (verdict ?? "no answer");
                    connection.Dispose();
                    return OpenResult.BadFile;
                }
            }

            readingSchema = true;
            if (TableExists(connection)) LoadRows(connection);
            readingSchema = false;

            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            Prepare(connection);
            _connection = connection;
            return OpenResult.Ok;
        }
        catch (SqliteException ex)
        {
            connection?.Dispose();
            _table.Clear();
            reason = ex.Message;
            var code = ex.SqliteErrorCode & 0xFF;
            var bad = code is SqliteCorrupt or SqliteNotADatabase || (readingSchema && code == SqliteError);
            return bad ? OpenResult.BadFile : OpenResult.Unavailable;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            connection?.Dispose();
            _table.Clear();
            reason = ex.Message;
            return OpenResult.Unavailable;
        }
    }

    private static bool TableExists(SqliteConnection connection)
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
        return Convert.ToInt64(query.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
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
            switch ((PreferenceKind)reader.GetInt64(1))
            {
                case PreferenceKind.Int:
                    _table.Set(key, PreferenceValue.FromInt(ReadInt(reader, key)));
                    break;
                case PreferenceKind.Float:
                    var f = reader.GetFieldType(2) == typeof(string)
                        ? float.TryParse(reader.GetString(2), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f
                        : (float)reader.GetDouble(2);
                    _table.Set(key, PreferenceValue.FromFloat(f));
                    break;
                case PreferenceKind.Text:
                    _table.Set(key, PreferenceValue.FromText(reader.GetString(2)));
                    break;
                default:
                    skipped++;
                    break;
            }
        }

        if (skipped > 0) _log.Warning($"Preference store {FilePath}: skipped {skipped} rows of unknown kind.");
    }

    // A row written by something else may hold more than 32 bits: saturate rather than wrap a
    // fortune into a debt, and name the key.
    private int ReadInt(SqliteDataReader reader, string key)
    {
        var wide = reader.GetInt64(2);
        if (wide is >= int.MinValue and <= int.MaxValue) return (int)wide;
        var safe = wide > int.MaxValue ? int.MaxValue : int.MinValue;
        _log.Warning($"Stored value under \"{key}\" ({wide}) is past the 32-bit range; using {safe}.");
        return safe;
    }

    private void Prepare(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the value is bound as whatever it is (integer, real or text).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value", Value = DBNull.Value });
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        _deleteAll.Prepare();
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

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }
}
