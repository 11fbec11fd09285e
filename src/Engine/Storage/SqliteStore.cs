using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Starline.Engine;

/// <summary>
/// The saved state in <c>starline.db</c>, one SQLite table of text keys and integer values in WAL mode.
/// Every key is loaded at open and reads come from memory; writes are remembered and committed as one
/// transaction at the next <see cref="EndFrame"/> (or <see cref="Flush"/>), upserting only the keys this
/// process changed, so a second copy of the game on the same file keeps its own changes.
/// Nothing here throws at the game: a damaged file is moved aside and replaced by an empty one, and a
/// commit that fails (file locked by the other copy, disk full, folder gone) keeps its changes in memory,
/// logs one warning and is retried.
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    public const string FileName = "starline.db";
    const string Table = "state";
    const string CreateSql =
        "CREATE TABLE IF NOT EXISTS state (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID";
    const string UpsertSql =
        "INSERT INTO state (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
    static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    readonly string dataDir;
    readonly LogHub log;
    readonly TimeSpan busyTimeout;

    SqliteConnection? conn;
    SqliteCommand? begin, upsert, commit, rollback;
    SqliteParameter? keyParam, valueParam;

    int failures;       // consecutive failed commits; the first one logs the warning
    long retryAt;       // Stopwatch timestamp before which EndFrame does not try again (0 = next frame)
    bool disposed;

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    SqliteStore(string dataDir, LogHub log, TimeSpan busyTimeout)
    {
        this.dataDir = dataDir;
        this.log = log;
        this.busyTimeout = busyTimeout;
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
    }

    /// <summary>
    /// Opens (or creates) <c>&lt;dataDir&gt;/starline.db</c> and loads every key. Never throws: if the file
    /// cannot be opened now the store starts empty in memory, warns, and keeps trying when it has writes.
    /// <paramref name="busyTimeout"/> is how long a commit waits for another copy's lock (default 3 s).
    /// </summary>
    public static SqliteStore Open(string dataDir, LogHub log, TimeSpan? busyTimeout = null)
    {
        var store = new SqliteStore(dataDir, log, busyTimeout ?? TimeSpan.FromSeconds(3));
        try { store.Connect(); }
        catch (Exception e)
        {
            store.Disconnect();
            log.Write(LogLevel.Warning, $"Could not open the saved state at {store.FilePath} ({e.Message}); " +
                "starting with an empty save in memory and retrying when something is saved.");
            store.failures = 1;
        }
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        dirty.Add(key);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Number of written values not yet committed to disk.</summary>
    public int PendingCount => dirty.Count;

    public void EndFrame()
    {
        if (dirty.Count == 0 || disposed) return;
        if (retryAt != 0 && Stopwatch.GetTimestamp() < retryAt) return;
        Commit();
    }

    public void Flush()
    {
        if (dirty.Count > 0 && !disposed) Commit();
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        if (dirty.Count > 0)
            log.Write(LogLevel.Warning, $"{dirty.Count} saved-state changes could not be written to {FilePath} and are lost.");
        Disconnect();
    }

    // Committing.

    bool Commit()
    {
        bool inTransaction = false;
        try
        {
            // A save folder deleted under a running game leaves SQLite writing to an unlinked file; reopen
            // instead, which recreates the file and writes everything held in memory.
            if (conn is null || !File.Exists(FilePath))
            {
                Disconnect();
                Connect();
            }
            begin!.ExecuteNonQuery();
            inTransaction = true;
            foreach (var key in dirty)
            {
                keyParam!.Value = key;
                valueParam!.Value = values[key];
                upsert!.ExecuteNonQuery();
            }
            commit!.ExecuteNonQuery();
            inTransaction = false;
            dirty.Clear();
            if (failures > 0)
                log.Write(LogLevel.Information, $"Saved state written again to {FilePath} after {failures} failed attempts.");
            failures = 0;
            retryAt = 0;
            return true;
        }
        catch (Exception e)
        {
            if (inTransaction) TryRollback();
            bool busy = e is SqliteException se && (se.SqliteErrorCode & 0xFF) is 5 or 6; // BUSY, LOCKED
            if (!busy) Disconnect(); // reopen next time: the file may have been damaged or replaced
            failures++;
            if (failures == 1)
                log.Write(LogLevel.Warning, $"Could not write the saved state to {FilePath} ({e.Message}); " +
                    $"keeping {dirty.Count} changes in memory and retrying.");
            // The first retry comes at the next frame; later ones back off so a stuck lock does not stall
            // every frame for the whole busy timeout.
            retryAt = failures == 1 ? 0 : Stopwatch.GetTimestamp() + (long)(RetryDelay(failures).TotalSeconds * Stopwatch.Frequency);
            return false;
        }
    }

    static TimeSpan RetryDelay(int failures)
    {
        var seconds = Math.Pow(2, Math.Min(failures - 2, 10));
        return TimeSpan.FromSeconds(Math.Min(seconds, MaxRetryDelay.TotalSeconds));
    }

    void TryRollback()
    {
        try { rollback?.ExecuteNonQuery(); } catch (Exception) { /* the connection is dropped or retried anyway */ }
    }

    // Opening, checking and moving aside.

    void Connect()
    {
        Directory.CreateDirectory(dataDir);
        bool fresh = !File.Exists(FilePath);
        if (!fresh && Inspect() is { } damage)
        {
            var moved = MoveAside();
            log.Write(LogLevel.Warning, $"The saved state file was damaged ({damage}); moved it to {moved} and started an empty save.");
            fresh = true;
        }
        try
        {
            conn = OpenConnection(SqliteOpenMode.ReadWriteCreate);
            Scalar("PRAGMA journal_mode = WAL");
            Execute("PRAGMA synchronous = NORMAL"); // with WAL: never corrupts, a power cut may drop the last commit
            Execute(CreateSql);
            LoadRows();
            PrepareCommands();
        }
        catch
        {
            Disconnect();
            throw;
        }
        // A new file (first run, or a replacement for a lost or damaged one) gets everything held in memory.
        if (fresh) foreach (var key in values.Keys) dirty.Add(key);
    }

    /// <summary>
    /// Checks an existing file through a read-only connection, which neither rewrites the header nor
    /// checkpoints or deletes a WAL file on close, so a damaged file is moved aside exactly as it was.
    /// Returns why the file is unusable, or null. Other failures (locked, no permission) are thrown.
    /// </summary>
    string? Inspect()
    {
        try
        {
            conn = OpenConnection(SqliteOpenMode.ReadOnly);
            var check = Scalar("PRAGMA quick_check") as string;
            if (check != "ok") return $"integrity check failed: {check}";
            var shape = TableProblem();
            return string.IsNullOrEmpty(shape) ? null : shape;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 11 or 26) // CORRUPT, NOTADB
        {
            return e.Message;
        }
        finally
        {
            Disconnect();
        }
    }

    SqliteConnection OpenConnection(SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = mode,
            Pooling = false, // close the file for real on dispose, so it can be moved or deleted
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var c = new SqliteConnection(cs.ToString());
        conn = c;
        c.Open();
        Execute($"PRAGMA busy_timeout = {(int)busyTimeout.TotalMilliseconds}");
        return c;
    }

    /// <summary>Null when the table is missing, "" when it can be used, else what is wrong with it.</summary>
    string? TableProblem()
    {
        using var cmd = conn!.CreateCommand();
        cmd.CommandText = $"PRAGMA table_info({Table})";
        using var r = cmd.ExecuteReader();
        bool any = false, keyOk = false, valueOk = false;
        while (r.Read())
        {
            any = true;
            var name = r.GetString(1);
            var type = r.IsDBNull(2) ? "" : r.GetString(2);
            bool notNull = r.GetInt64(3) != 0, hasDefault = !r.IsDBNull(4);
            long pk = r.GetInt64(5);
            if (name.Equals("key", StringComparison.OrdinalIgnoreCase))
                keyOk = pk == 1 && Affinity(type) is 'T' or 'B';
            else if (name.Equals("value", StringComparison.OrdinalIgnoreCase))
                valueOk = pk == 0 && Affinity(type) is 'I' or 'N' or 'B';
            else if (pk != 0 || (notNull && !hasDefault))
                return $"table {Table} has an unexpected column {name}";
        }
        if (!any) return null;
        if (!keyOk || !valueOk) return $"table {Table} lacks a text primary key \"key\" and an integer \"value\"";
        return "";
    }

    /// <summary>SQLite's column affinity from a declared type: Integer, Text, Blob, Real or Numeric.</summary>
    static char Affinity(string type)
    {
        var t = type.ToUpperInvariant();
        if (t.Contains("INT")) return 'I';
        if (t.Contains("CHAR") || t.Contains("CLOB") || t.Contains("TEXT")) return 'T';
        if (t.Length == 0 || t.Contains("BLOB")) return 'B';
        if (t.Contains("REAL") || t.Contains("FLOA") || t.Contains("DOUB")) return 'R';
        return 'N';
    }

    void LoadRows()
    {
        using var cmd = conn!.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM state";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            if (r.GetValue(0) is not string key || r.GetValue(1) is not long v || v < int.MinValue || v > int.MaxValue)
            {
                skipped++;
                continue;
            }
            // Keys written in this run but not yet committed win over what is on disk.
            if (!dirty.Contains(key)) values[key] = (int)v;
        }
        if (skipped > 0)
            log.Write(LogLevel.Warning, $"Ignored {skipped} saved-state rows in {FilePath} that are not a text key with a 32-bit integer value.");
    }

    void PrepareCommands()
    {
        var timeout = conn!.DefaultTimeout;
        begin = Prepared("BEGIN IMMEDIATE", timeout);
        commit = Prepared("COMMIT", timeout);
        rollback = Prepared("ROLLBACK", timeout);
        upsert = Prepared(UpsertSql, timeout, prepare: false);
        keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParam = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    SqliteCommand Prepared(string sql, int timeout, bool prepare = true)
    {
        var cmd = conn!.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = timeout;
        if (prepare) cmd.Prepare();
        return cmd;
    }

    /// <summary>Renames the save file and its WAL companions to "starline.db.damaged-yyyyMMdd-HHmmss".</summary>
    string MoveAside()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var dest = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(dest) || File.Exists(dest + "-wal") || File.Exists(dest + "-shm"); n++)
            dest = $"{FilePath}.damaged-{stamp}-{n}";
        if (File.Exists(FilePath)) File.Move(FilePath, dest);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, dest + suffix);
        return dest;
    }

    void Disconnect()
    {
        begin?.Dispose(); commit?.Dispose(); rollback?.Dispose(); upsert?.Dispose();
        begin = commit = rollback = upsert = null;
        keyParam = valueParam = null;
        try { conn?.Dispose(); } catch (Exception) { /* closing a broken connection */ }
        conn = null;
    }

    void Execute(string sql)
    {
        using var cmd = conn!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = conn!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
