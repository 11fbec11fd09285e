using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Starline.Engine;

namespace Starline.Engine.Tests;

/// <summary>A temporary save folder with a captured log; deleted afterwards.</summary>
sealed class SaveFolder : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "starline-test-" + Guid.NewGuid().ToString("N"));
    public readonly LogCapture Log = new();
    readonly LogHub hub = new();
    public SaveFolder() { hub.Add(Log); Directory.CreateDirectory(Dir); }
    public string DbPath => Path.Combine(Dir, SqliteStore.FileName);
    public SqliteStore Open(TimeSpan? busyTimeout = null) => SqliteStore.Open(Dir, hub, busyTimeout);
    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>A plain SQLite connection to the save file, as another program would have.</summary>
    public SqliteConnection Raw()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public void Dispose() { if (Directory.Exists(Dir)) Directory.Delete(Dir, true); }
}

public class StoreTests
{
    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Reads_name_their_default_and_a_write_is_visible_at_once()
    {
        using var f = new SaveFolder();
        using var s = f.Open();
        Assert.Equal(0, s.GetInt("onLevel"));
        Assert.Equal(1, s.GetInt("onLevel", 1));
        Assert.False(s.HasKey("onLevel"));

        s.SetInt("onLevel", 4);
        Assert.Equal(4, s.GetInt("onLevel"));
        Assert.Equal(4, s.GetInt("onLevel", 1));
        Assert.True(s.HasKey("onLevel"));

        // A stored 0 is a value, not an absent key.
        s.SetInt("_SOUND", 0);
        Assert.Equal(0, s.GetInt("_SOUND", 7));
        Assert.Empty(f.Warnings);
    }

    static readonly (string Key, int Value)[] Saved =
    {
        ("Sound", 1), ("sound", 2), ("SOUND", -3),
        ("buy_", 4), ("buy_1", 5), ("buy_10", 6), ("HasSentStart12", 1),
        ("CurrentDayOfYear", -1), ("min", int.MinValue), ("max", int.MaxValue), ("zero", 0),
        ("", 8), ("emoji ✨ ключ", 9), ("x'); DROP TABLE state; --", 10),
    };

    [Fact]
    public void Values_survive_closing_and_reopening_with_keys_kept_exactly()
    {
        using var f = new SaveFolder();
        using (var s = f.Open())
        {
            foreach (var (k, v) in Saved) s.SetInt(k, v);
            s.SetInt("buy_1", 50); // a rewrite replaces the value
        }
        using var again = f.Open();
        foreach (var (k, v) in Saved) Assert.Equal(k == "buy_1" ? 50 : v, again.GetInt(k, 99));
        Assert.False(again.HasKey("buy_100"));
        Assert.False(again.HasKey("BUY_1"));
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void End_of_frame_commits_the_frame_s_writes_without_a_flush()
    {
        using var f = new SaveFolder();
        using var s = f.Open();
        s.SetInt("_HINT", 2);
        s.SetInt("buy_3", 1);
        Assert.Equal(2, s.PendingCount);
        s.EndFrame();
        Assert.Equal(0, s.PendingCount);

        using var other = f.Open(); // s is still open: only the end of frame can have written
        Assert.Equal(2, other.GetInt("_HINT", 3));
        Assert.Equal(1, other.GetInt("buy_3"));
    }

    [Fact]
    public void Two_copies_on_one_file_write_only_their_own_changes()
    {
        using var f = new SaveFolder();
        using (var seed = f.Open()) { seed.SetInt("shared", 1); seed.SetInt("onLevel", 3); }

        using (var a = f.Open())
        using (var b = f.Open())
        {
            a.SetInt("shared", 2);
            a.SetInt("fromA", 1);
            b.SetInt("fromB", 1);
            a.EndFrame();
            b.EndFrame(); // b still holds shared = 1 in memory and must not write it back
            b.SetInt("onLevel", 4);
        }

        using var c = f.Open();
        Assert.Equal(2, c.GetInt("shared"));
        Assert.Equal(1, c.GetInt("fromA"));
        Assert.Equal(1, c.GetInt("fromB"));
        Assert.Equal(4, c.GetInt("onLevel"));
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("wrong table")]
    [InlineData("corrupt pages")]
    public void A_damaged_file_is_moved_aside_kept_and_replaced_by_a_working_empty_save(string damage)
    {
        using var f = new SaveFolder();
        byte[]? wal = null;
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(f.DbPath, System.Text.Encoding.ASCII.GetBytes(new string('#', 3000) + " not a database"));
                wal = [1, 2, 3, 4, 5];
                File.WriteAllBytes(f.DbPath + "-wal", wal);
                break;
            case "wrong table":
                using (var c = f.Raw()) { Exec(c, "CREATE TABLE state (a TEXT, b INTEGER)"); Exec(c, "INSERT INTO state VALUES ('x', 1)"); }
                break;
            case "corrupt pages":
                using (var c = f.Raw())
                {
                    Exec(c, "CREATE TABLE state (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID");
                    Exec(c, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) " +
                            "INSERT INTO state SELECT 'level_key_' || i, i FROM n");
                }
                using (var fs = new FileStream(f.DbPath, FileMode.Open))
                {
                    fs.Position = 4096 * 3;
                    fs.Write(Enumerable.Repeat((byte)0xA5, 4096 * 2).ToArray());
                }
                break;
        }
        var original = File.ReadAllBytes(f.DbPath);

        using (var s = f.Open())
        {
            var moved = Directory.GetFiles(f.Dir, SqliteStore.FileName + ".damaged-*").Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();
            var movedPath = Assert.Single(moved);
            Assert.Matches(@"\.damaged-\d{8}-\d{6}$", movedPath);
            Assert.Equal(original, File.ReadAllBytes(movedPath));
            if (wal is not null) Assert.Equal(wal, File.ReadAllBytes(movedPath + "-wal"));
            Assert.Contains(f.Warnings, w => w.Contains(Path.GetFullPath(movedPath)));

            Assert.False(s.HasKey("x"));
            s.SetInt("onLevel", 2);
        }
        using var again = f.Open();
        Assert.Equal(2, again.GetInt("onLevel"));
        Assert.Single(f.Warnings); // the replacement opened cleanly
    }

    [Fact]
    public void A_commit_blocked_by_another_copy_keeps_its_changes_retries_and_warns_once()
    {
        using var f = new SaveFolder();
        using var s = f.Open(TimeSpan.FromSeconds(1));
        using (var locker = f.Raw())
        {
            Exec(locker, "BEGIN IMMEDIATE");
            s.SetInt("_HINT", 5);
            s.EndFrame();
            var retry = Stopwatch.StartNew();
            s.EndFrame();
            Assert.True(retry.Elapsed > TimeSpan.FromSeconds(0.5), "the next frame retries the commit");
            Assert.Equal(1, s.PendingCount);
            Assert.Equal(5, s.GetInt("_HINT"));
            Exec(locker, "COMMIT");
        }
        s.Flush();
        Assert.Equal(0, s.PendingCount);
        Assert.Single(f.Warnings);
        using var other = f.Open();
        Assert.Equal(5, other.GetInt("_HINT"));
    }

    [Fact]
    public void A_save_folder_removed_while_running_is_recreated_with_everything_in_memory()
    {
        if (OperatingSystem.IsWindows()) return; // an open file cannot be deleted there
        using var f = new SaveFolder();
        using (var s = f.Open())
        {
            s.SetInt("onLevel", 7);
            s.EndFrame();
            Directory.Delete(f.Dir, true);
            s.SetInt("_HINT", 1);
            s.EndFrame();
        }
        using var again = f.Open();
        Assert.Equal(7, again.GetInt("onLevel"));
        Assert.Equal(1, again.GetInt("_HINT"));
    }
}
