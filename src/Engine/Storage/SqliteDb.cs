using SQLitePCL;

namespace Starline.Engine;

/// <summary>A failed SQLite call: SQLite's message and its extended result code.</summary>
public sealed class SqliteError(int code, string message) : Exception(message)
{
    /// <summary>SQLite's extended result code; the low byte is the primary code (5 busy, 11 corrupt, 26 not a database...).</summary>
    public int Code { get; } = code;
    /// <summary>The primary result code.</summary>
    public int Primary => Code & 0xFF;
}

/// <summary>
/// The few SQLite calls the save needs, made straight on the native library: one connection, prepared
/// statements with text and integer parameters, failures thrown as <see cref="SqliteError"/>. (A full
/// data-access library costs several assemblies and their start-up work for the same handful of calls.)
/// </summary>
internal sealed class SqliteDb : IDisposable
{
    static SqliteDb() => Batteries_V2.Init();

    readonly sqlite3 db;

    SqliteDb(sqlite3 db) => this.db = db;

    /// <summary>
    /// Opens a file, or an SQLite "file:" URI. Read-only never creates or writes the file;
    /// read-write creates it when missing. Waits up to <paramref name="busyTimeout"/> for another connection's lock.
    /// </summary>
    public static SqliteDb Open(string pathOrUri, bool readOnly, TimeSpan busyTimeout)
    {
        int flags = raw.SQLITE_OPEN_URI | (readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
        int rc = raw.sqlite3_open_v2(pathOrUri, out var handle, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var error = new SqliteError(handle != null ? raw.sqlite3_extended_errcode(handle) : rc, Describe(rc, handle));
            handle?.Dispose();
            throw error;
        }
        var db = new SqliteDb(handle);
        raw.sqlite3_busy_timeout(handle, (int)Math.Min(int.MaxValue, busyTimeout.TotalMilliseconds));
        return db;
    }

    /// <summary>Whether SQLite opened the main database for reading only (it does so quietly when it may not write).</summary>
    public bool IsReadOnly => raw.sqlite3_db_readonly(db, "main") == 1;

    public SqliteStatement Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(db, sql, out var stmt));
        return new SqliteStatement(this, stmt);
    }

    /// <summary>Runs one statement, ignoring any rows it returns.</summary>
    public void Execute(string sql)
    {
        using var s = Prepare(sql);
        while (s.Step()) { }
    }

    /// <summary>The first column of the first row of one statement, or null.</summary>
    public object? Scalar(string sql)
    {
        using var s = Prepare(sql);
        return s.Step() ? s.Value(0) : null;
    }

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    internal SqliteError Error(int rc) => new(raw.sqlite3_extended_errcode(db), Describe(rc, db));

    static string Describe(int rc, sqlite3? handle)
    {
        var text = handle != null ? raw.sqlite3_errmsg(handle).utf8_to_string() : raw.sqlite3_errstr(rc).utf8_to_string();
        return $"SQLite error {rc & 0xFF}: {text}";
    }

    public void Dispose() => db.Dispose();
}

/// <summary>A prepared statement of a <see cref="SqliteDb"/>; parameters are numbered from 1.</summary>
internal sealed class SqliteStatement : IDisposable
{
    readonly SqliteDb owner;
    readonly sqlite3_stmt stmt;

    internal SqliteStatement(SqliteDb owner, sqlite3_stmt stmt) { this.owner = owner; this.stmt = stmt; }

    public void Bind(int index, string value) => owner.Check(raw.sqlite3_bind_text(stmt, index, value));
    public void Bind(int index, long value) => owner.Check(raw.sqlite3_bind_int64(stmt, index, value));

    /// <summary>Steps once: true when a row is ready, false when the statement is done; a failure throws (and resets).</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        var error = owner.Error(rc);
        raw.sqlite3_reset(stmt);
        throw error;
    }

    /// <summary>Runs the statement to its end, then makes it ready to run again.</summary>
    public void Run()
    {
        try { while (Step()) { } }
        finally { Reset(); }
    }

    /// <summary>The first column of the first row (null when none), then makes it ready to run again.</summary>
    public object? RunScalar()
    {
        try { return Step() ? Value(0) : null; }
        finally { Reset(); }
    }

    public void Reset() => raw.sqlite3_reset(stmt);

    public bool IsNull(int column) => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL;
    public long Int64(int column) => raw.sqlite3_column_int64(stmt, column);
    public string Text(int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? "";

    /// <summary>A column as SQLite stores it: long, double, string, byte[] or null.</summary>
    public object? Value(int column) => raw.sqlite3_column_type(stmt, column) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, column),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, column),
        raw.SQLITE_TEXT => Text(column),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, column).ToArray(),
        _ => null,
    };

    public void Dispose() => stmt.Dispose();
}
