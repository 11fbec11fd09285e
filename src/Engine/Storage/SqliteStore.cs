using System.Diagnostics;
using System.Text;

namespace Starline.Engine;

/// <summary>
/// The saved state in <c>starline.db</c>, one SQLite table of text keys and integer values in WAL mode.
/// Every key is loaded at open and reads come from memory; writes are remembered and committed as one
/// transaction at the next <see cref="EndFrame"/> (or <see cref="Flush"/>), upserting only the keys this
/// process changed, so a second copy of the game on the same file keeps its own changes, and the merge
/// rules keep a copy that is behind from lowering progress the other copy saved.
/// Nothing here throws at the game once the store is open: a damaged file is moved aside and replaced by
/// an empty one, a file that can only be read is played from without saving, and a commit that fails
/// (file locked by the other copy, disk full, folder gone) keeps its changes in memory, logs one warning
/// and is retried. Opening refuses, with <see cref="SaveFileRefusedException"/>, a database that belongs
/// to another program.
/// </summary>
public sealed partial class SqliteStore : IKeyValueStore
{
    public const string FileName = "starline.db";
    /// <summary>
    /// The longest file name SQLite opens, in UTF-8 bytes (its Unix limit; Windows allows more): the save
    /// file's rollback journal, its name with "-journal", must fit.
    /// </summary>
    const int MaxPathBytes = 512;
    const string LongestCompanion = "-journal";

    /// <summary>
    /// Why no save can ever be kept in <paramref name="dataDir"/> (its path is too long for SQLite, which
    /// would then keep nothing, every run), or null when its path can hold one.
    /// </summary>
    public static string? PathProblem(string dataDir)
    {
        var folder = Path.GetFullPath(dataDir);
        int spare = MaxPathBytes - Encoding.UTF8.GetByteCount(Path.Combine(folder, FileName) + LongestCompanion);
        if (spare >= 0) return null;
        int bytes = Encoding.UTF8.GetByteCount(folder);
        return $"the data folder's path is too long to keep a save in ({bytes} bytes; at most {bytes + spare}): choose a shorter one with --data-dir DIR";
    }
    const string Table = "state";
    const string CreateSql =
        "CREATE TABLE IF NOT EXISTS state (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID";
    const string UpsertSql =
        "INSERT INTO state (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
    const string SelectSql = "SELECT value FROM state WHERE key = $key";
    static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    readonly string dataDir;
    readonly LogHub log;
    readonly TimeSpan busyTimeout;
    readonly StoreMergeRules rules;
    readonly bool[] behindOnLeader; // per commit: the file holds a larger value of rules.Leaders[i] than memory
    // Since a commit found the file ahead on rules.Leaders[i] (and took its value into memory), until this copy
    // writes a larger one itself: its followers, computed from the stale value, must not be written.
    readonly bool[] staleOnLeader;

    SqliteDb? conn;
    SqliteStatement? begin, upsert, select, commit, rollback; // upsert binds $key 1 and $value 2, select $key 1

    int failures;       // consecutive failed commits; the first one logs the warning
    long retryAt;       // Stopwatch timestamp before which EndFrame does not try again (0 = next frame)
    bool readOnly;      // opened for reading only and warned that progress cannot be saved; cleared by a commit
    bool disposed;

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>True while the save could only be read: changes stay in memory (and are retried).</summary>
    public bool IsReadOnly => readOnly;

    SqliteStore(string dataDir, LogHub log, StoreMergeRules rules, TimeSpan busyTimeout)
    {
        this.dataDir = dataDir;
        this.log = log;
        this.rules = rules;
        this.busyTimeout = busyTimeout;
        behindOnLeader = new bool[rules.Leaders.Count];
        staleOnLeader = new bool[rules.Leaders.Count];
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
    }

    /// <summary>
    /// Opens (or creates) <c>&lt;dataDir&gt;/starline.db</c> and loads every key. When the file cannot be
    /// opened for writing but can be read (a read-only folder), its keys are loaded, one warning says that
    /// progress cannot be saved, and writes stay in memory; when it cannot be used at all the store starts
    /// empty in memory and warns. Either way it keeps trying when it has writes.
    /// <paramref name="rules"/> say which keys a commit must not lower (default: none);
    /// <paramref name="busyTimeout"/> is how long a commit waits for another copy's lock (default 3 s).
    /// </summary>
    /// <exception cref="SaveFileRefusedException">the file is another program's database; it is left untouched</exception>
    public static SqliteStore Open(string dataDir, LogHub log, StoreMergeRules? rules = null, TimeSpan? busyTimeout = null)
    {
        var store = new SqliteStore(dataDir, log, rules ?? StoreMergeRules.None, busyTimeout ?? TimeSpan.FromSeconds(3));
        try { store.Connect(); }
        catch (SaveFileRefusedException) { store.Disconnect(); throw; }
        catch (Exception e)
        {
            store.Disconnect();
            store.failures = 1;
            if (store.TryLoadReadOnly())
            {
                store.readOnly = true;
                log.Write(LogLevel.Warning, $"The saved state at {store.FilePath} can be read but not written ({e.Message}); " +
                    "playing with its progress, but progress cannot be saved.");
            }
            else
                log.Write(LogLevel.Warning, $"Could not open the saved state at {store.FilePath} ({e.Message}); " +
                    "starting with an empty save in memory and retrying when something is saved.");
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
        // A read-only save has already said that progress cannot be saved.
        if (dirty.Count > 0 && !readOnly)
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
            begin!.Run();
            inTransaction = true;
            FindLeadersBehind();
            foreach (var key in dirty)
            {
                if (KeepsStoredValue(key)) continue;
                upsert!.Bind(1, key);
                upsert.Bind(2, values[key]);
                upsert.Run();
            }
            commit!.Run();
            inTransaction = false;
            dirty.Clear();
            if (failures > 0)
                log.Write(LogLevel.Information, $"Saved state written again to {FilePath} after {failures} failed attempts.");
            failures = 0;
            retryAt = 0;
            readOnly = false;
            return true;
        }
        catch (Exception e)
        {
            if (inTransaction) TryRollback();
            bool busy = e is SqliteError se && se.Primary is 5 or 6; // BUSY, LOCKED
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

    /// <summary>
    /// Inside the commit's transaction: whether the file's value of <paramref name="key"/> must stay, because
    /// the key only grows and the file holds more, or because the key follows a leader on which this copy is
    /// behind. The kept value is taken into memory.
    /// </summary>
    bool KeepsStoredValue(string key)
    {
        if (rules.IsGrowOnly(key))
        {
            int asLeader = IndexOfLeader(key);
            var stored = Stored(key);
            if (stored is not int more || more <= values[key])
            {
                if (asLeader >= 0 && (stored is null || stored < values[key])) staleOnLeader[asLeader] = false;
                return false;
            }
            values[key] = more;
            if (asLeader >= 0) staleOnLeader[asLeader] = true;
            return true;
        }
        int leader = rules.LeaderIndex(key);
        if (leader < 0 || !behindOnLeader[leader]) return false;
        if (Stored(key) is int kept) values[key] = kept;
        return true;
    }

    /// <summary>Compares each leader in memory with the file before any of this commit's merging.</summary>
    void FindLeadersBehind()
    {
        if (behindOnLeader.Length == 0) return;
        bool anyFollower = false;
        foreach (var key in dirty)
            if (rules.LeaderIndex(key) >= 0) { anyFollower = true; break; }
        for (int i = 0; i < behindOnLeader.Length; i++)
        {
            var leader = rules.Leaders[i];
            if (!anyFollower || Stored(leader) is not int stored) { behindOnLeader[i] = false; continue; }
            bool has = values.TryGetValue(leader, out var mine);
            // Raising the leader past the file in this very commit makes this copy current again.
            bool raisingNow = has && mine > stored && dirty.Contains(leader);
            behindOnLeader[i] = !has || stored > mine || (staleOnLeader[i] && !raisingNow);
        }
    }

    int IndexOfLeader(string key)
    {
        for (int i = 0; i < rules.Leaders.Count; i++)
            if (rules.Leaders[i] == key) return i;
        return -1;
    }

    int? Stored(string key)
    {
        select!.Bind(1, key);
        return select.RunScalar() is long v && v >= int.MinValue && v <= int.MaxValue ? (int)v : null;
    }

    static TimeSpan RetryDelay(int failures)
    {
        var seconds = Math.Pow(2, Math.Min(failures - 2, 10));
        return TimeSpan.FromSeconds(Math.Min(seconds, MaxRetryDelay.TotalSeconds));
    }

    void TryRollback()
    {
        try { rollback?.Run(); } catch (Exception) { /* the connection is dropped or retried anyway */ }
    }

    void PrepareCommands()
    {
        begin = conn!.Prepare("BEGIN IMMEDIATE");
        commit = conn.Prepare("COMMIT");
        rollback = conn.Prepare("ROLLBACK");
        upsert = conn.Prepare(UpsertSql);
        select = conn.Prepare(SelectSql);
    }

    void Disconnect()
    {
        begin?.Dispose(); commit?.Dispose(); rollback?.Dispose(); upsert?.Dispose(); select?.Dispose();
        begin = commit = rollback = upsert = select = null;
        try { conn?.Dispose(); } catch (Exception) { /* closing a broken connection */ }
        conn = null;
    }

    void Execute(string sql) => conn!.Execute(sql);

    object? Scalar(string sql) => conn!.Scalar(sql);
}
