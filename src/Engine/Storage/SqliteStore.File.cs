using System.Globalization;
using System.Text;

namespace Starline.Engine;

// Opening the save file: checking whose and how sound it is, moving a damaged one aside, reading one that
// cannot be written.
public sealed partial class SqliteStore
{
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
            conn = OpenConnection(readOnly: false);
            // SQLite quietly opens a file it may not write for reading only; that is a save that cannot be kept.
            if (conn.IsReadOnly)
                throw new IOException("the file or its folder is read-only");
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
    /// Checks an existing file without writing to it. A first look through an immutable connection, which
    /// creates no companion files, refuses another program's database; then a read-only connection, which
    /// neither rewrites the header nor checkpoints or deletes a WAL file on close, checks our own, so a
    /// damaged file is moved aside exactly as it was. Returns why the file is unusable, or null.
    /// Other failures (locked, no permission) are thrown.
    /// </summary>
    string? Inspect()
    {
        try
        {
            conn = OpenConnection(readOnly: true, immutable: true);
            RefuseForeign();
        }
        catch (SqliteError) { /* unreadable this way: the full check below decides */ }
        finally { Disconnect(); }

        try
        {
            conn = OpenConnection(readOnly: true);
            return Check();
        }
        catch (SqliteError e) when (IsDamage(e))
        {
            return e.Message;
        }
        finally
        {
            Disconnect();
        }
    }

    /// <summary>
    /// Loads every key from a file that cannot be opened for writing. In a folder that cannot be written,
    /// or on a full disk, SQLite cannot create the companion files a WAL database needs even for reading;
    /// the file is then read as immutable, which is sound because nothing can be writing to it there.
    /// Returns false when there is no sound save to read.
    /// </summary>
    bool TryLoadReadOnly()
    {
        if (!File.Exists(FilePath)) return false;
        try
        {
            try
            {
                conn = OpenConnection(readOnly: true);
                if (Check() is not null) return false;
            }
            catch (SqliteError e) when (e.Primary is 3 or 8 or 10 or 13 or 14) // PERM, READONLY, IOERR, FULL, CANTOPEN
            {
                Disconnect();
                conn = OpenConnection(readOnly: true, immutable: true);
                if (Check() is not null) return false;
            }
            if (TableProblem() is null) return true; // a save not yet begun: nothing to load
            LoadRows();
            return true;
        }
        catch (SaveFileRefusedException) { throw; }
        catch (Exception) { return false; }
        finally { Disconnect(); }
    }

    static bool IsDamage(SqliteError e) => e.Primary is 11 or 26; // CORRUPT, NOTADB

    /// <summary>Why the open file is not a usable save, or null; refuses another program's database.</summary>
    string? Check()
    {
        try
        {
            RefuseForeign();
            var check = Scalar("PRAGMA quick_check") as string;
            if (check != "ok") return $"integrity check failed: {check}";
            var shape = TableProblem();
            return string.IsNullOrEmpty(shape) ? null : shape;
        }
        catch (SqliteError e) when (IsDamage(e))
        {
            return e.Message;
        }
    }

    /// <summary>
    /// A save holds the one table and nothing else, and carries no application id (an empty database is a
    /// save not yet begun). Anything else is another program's database and is refused.
    /// </summary>
    void RefuseForeign()
    {
        var appId = Convert.ToInt64(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);
        var objects = new List<string>();
        using (var r = conn!.Prepare("SELECT type, name FROM sqlite_schema " +
            "WHERE name NOT LIKE 'sqlite!_%' ESCAPE '!' AND lower(tbl_name) <> 'state' ORDER BY rowid"))
            while (r.Step()) objects.Add($"{r.Text(0)} {r.Text(1)}");
        if (appId == 0 && objects.Count == 0) return;

        string what;
        if (objects.Count == 0) what = $"it is marked as application 0x{appId:x8}";
        else
        {
            what = "it holds " + string.Join(", ", objects.Take(3));
            if (objects.Count > 3) what += $" and {objects.Count - 3} more";
        }
        throw new SaveFileRefusedException($"{FilePath} is a database of another program ({what}), not a saved game; " +
            "it was left untouched. Move it away or use another data folder.");
    }

    /// <summary>Opens the file (closed for real on dispose, so it can be moved or deleted) and makes it the connection.</summary>
    SqliteDb OpenConnection(bool readOnly, bool immutable = false)
    {
        var c = SqliteDb.Open(immutable ? ImmutableUri(FilePath) : FilePath, readOnly, busyTimeout);
        conn = c;
        return c;
    }

    /// <summary>An SQLite file URI for <paramref name="path"/> that opens it immutable, every other byte escaped.</summary>
    static string ImmutableUri(string path)
    {
        var p = path.Replace('\\', '/');
        var sb = new StringBuilder(p.StartsWith('/') ? "file://" : "file:///");
        foreach (var b in Encoding.UTF8.GetBytes(p))
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'/' or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~' or (byte)':')
                sb.Append((char)b);
            else
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.Append("?immutable=1").ToString();
    }

    /// <summary>Null when the table is missing, "" when it can be used, else what is wrong with it.</summary>
    string? TableProblem()
    {
        using var r = conn!.Prepare($"PRAGMA table_info({Table})");
        bool any = false, keyOk = false, valueOk = false;
        while (r.Step())
        {
            any = true;
            var name = r.Text(1);
            var type = r.IsNull(2) ? "" : r.Text(2);
            bool notNull = r.Int64(3) != 0, hasDefault = !r.IsNull(4);
            long pk = r.Int64(5);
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
        using var r = conn!.Prepare("SELECT key, value FROM state");
        int skipped = 0;
        while (r.Step())
        {
            if (r.Value(0) is not string key || r.Value(1) is not long v || v < int.MinValue || v > int.MaxValue)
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
}
