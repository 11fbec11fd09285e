/*
 * Exercises SqliteStore on real files, each test in a temporary folder of its own. A test sets
 * values, which change memory at once and count as pending, and lets EndFrame, Flush or closing
 * the store write them. It then opens another store on the same folder, because only a fresh one
 * shows what reached the file. Raw SQLite connections play the part of other programs that damage,
 * lock or own the file. The first class opens stores without merge rules, the second mostly with
 * rules that protect progress.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Starline.Engine;
using Starline.Testing;

namespace Starline.Engine.Tests;

/// <summary>A temporary save folder with a captured log; deleted afterwards.</summary>
sealed class SaveFolder : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "starline-test-" + Guid.NewGuid().ToString("N"));
    public readonly LogCapture Log = new();
    readonly LogHub hub = new();
    /// <summary>
    /// The capture joins the hub before a store can be opened, so warnings raised while opening are
    /// recorded too.
    /// </summary>
    public SaveFolder() { hub.Add(Log); Directory.CreateDirectory(Dir); }
    public string DbPath => Path.Combine(Dir, SqliteStore.FileName);
    public SqliteStore Open(TimeSpan? busyTimeout = null, StoreMergeRules? rules = null) => SqliteStore.Open(Dir, hub, rules, busyTimeout);
    /// <summary>
    /// Evaluated anew at each use, so a later assertion also sees warnings logged since an earlier
    /// one.
    /// </summary>
    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>A plain SQLite connection to the save file, as another program would have.</summary>
    public SqliteConnection Raw()
    {
        // With pooling, a closed connection could keep its file handle, which would get in the way
        // of reading, overwriting or deleting the file afterwards.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// The folder may already be gone. Tests declare the SaveFolder before their stores, and using
    /// variables are disposed in reverse order, so the stores are closed by the time this runs.
    /// </summary>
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
        // The read with default 1 just above must not have stored that default.
        Assert.False(s.HasKey("onLevel"));

        s.SetInt("onLevel", 4);
        Assert.Equal(4, s.GetInt("onLevel"));
        Assert.Equal(4, s.GetInt("onLevel", 1));
        Assert.True(s.HasKey("onLevel"));

        // A stored 0 is a value, not an absent key.
        s.SetInt("_SOUND", 0);
        // The default 7 tells the cases apart: an absent key would give 7, the stored value gives
        // 0.
        Assert.Equal(0, s.GetInt("_SOUND", 7));
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// Keys that a careless store would confuse: some differ only in case, some are prefixes of
    /// others, one is empty, one is not ASCII, and one would break SQL built by joining strings.
    /// The values include both ends of the int range. Keys must stay distinct, since each value is
    /// expected back.
    /// </summary>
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
        // None of the stored values is 99, so a lost key shows up as 99 even where the stored
        // value is 0.
        foreach (var (k, v) in Saved) Assert.Equal(k == "buy_1" ? 50 : v, again.GetInt(k, 99));
        // buy_100 extends the stored buy_10 and BUY_1 differs from buy_1 only in case, so a prefix
        // match or a case-blind comparison would find them.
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
        // Two different keys were written, so two changes wait for the commit.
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

        // Both copies open before either writes, so each loads shared = 1 and onLevel = 3.
        using (var a = f.Open())
        using (var b = f.Open())
        {
            a.SetInt("shared", 2);
            a.SetInt("fromA", 1);
            b.SetInt("fromB", 1);
            // The order matters: a commits first, so if b wrote its whole memory afterwards,
            // shared would go from 2 back to 1.
            a.EndFrame();
            b.EndFrame(); // b still holds shared = 1 in memory and must not write it back
            // No EndFrame follows, so this value reaches the file only if closing the store writes
            // what is pending.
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
        // Stays null except in the garbage case, the one case that also leaves a WAL file to be
        // checked.
        byte[]? wal = null;
        var original = Steps.Run("damage the file", () =>
        {
            switch (damage)
            {
                case "garbage":
                    // The text lacks the header that SQLite files begin with, so it cannot be read
                    // as a database at all.
                    File.WriteAllBytes(f.DbPath, System.Text.Encoding.ASCII.GetBytes(new string('#', 3000) + " not a database"));
                    wal = [1, 2, 3, 4, 5];
                    File.WriteAllBytes(f.DbPath + "-wal", wal);
                    break;
                case "wrong table":
                    // A valid database whose table has the expected name but the wrong columns, so
                    // the fault lies in the schema and not in the file format.
                    using (var c = f.Raw()) { Exec(c, "CREATE TABLE state (a TEXT, b INTEGER)"); Exec(c, "INSERT INTO state VALUES ('x', 1)"); }
                    break;
                case "corrupt pages":
                    using (var c = f.Raw())
                    {
                        Exec(c, "CREATE TABLE state (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID");
                        // 2000 rows spread the table over enough pages for the overwrite below to
                        // land inside its data.
                        Exec(c, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) " +
                                "INSERT INTO state SELECT 'level_key_' || i, i FROM n");
                    }
                    using (var fs = new FileStream(f.DbPath, FileMode.Open))
                    {
                        // Overwrites bytes 12288 to 20479, two blocks of 4096. The start of the
                        // file, with the SQLite header, stays whole, so the file still looks like
                        // a database. FileMode.Open matters here, as Create would empty the file
                        // first.
                        fs.Position = 4096 * 3;
                        fs.Write(Enumerable.Repeat((byte)0xA5, 4096 * 2).ToArray());
                    }
                    break;
            }
            // Read after the connections have closed, so these are the final bytes that the moved
            // file must match.
            return File.ReadAllBytes(f.DbPath);
        });

        Steps.Run("opening moves the damaged file aside and starts empty", () =>
        {
            using (var s = f.Open())
            {
                // The pattern also matches the WAL and shared-memory files moved along with the
                // database, so they are filtered out to leave the database alone.
                var moved = Directory.GetFiles(f.Dir, SqliteStore.FileName + ".damaged-*").Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();
                var movedPath = Assert.Single(moved);
                Assert.Matches(@"\.damaged-\d{8}-\d{6}$", movedPath);
                Assert.Equal(original, File.ReadAllBytes(movedPath));
                if (wal is not null) Assert.Equal(wal, File.ReadAllBytes(movedPath + "-wal"));
                Assert.Contains(f.Warnings, w => w.Contains(Path.GetFullPath(movedPath)));

                Assert.False(s.HasKey("x"));
                s.SetInt("onLevel", 2);
            }
        });

        Steps.Run("the replacement opens cleanly", () =>
        {
            using var again = f.Open();
            Assert.Equal(2, again.GetInt("onLevel"));
            // The log covers the whole test, so the one warning is that of the first opening.
            // Moving a file aside again would have added a second.
            Assert.Single(f.Warnings); // the replacement opened cleanly
        });
    }

    [Fact]
    public void A_commit_blocked_by_another_copy_keeps_its_changes_retries_and_warns_once()
    {
        using var f = new SaveFolder();
        // The timeout sets how long a blocked commit waits: long enough to measure below, short
        // enough to keep the test quick.
        using var s = f.Open(TimeSpan.FromSeconds(1));
        using (var locker = f.Raw())
        {
            // IMMEDIATE takes the write lock at once, without any write, so commits from the store
            // find the file busy until the COMMIT below.
            Exec(locker, "BEGIN IMMEDIATE");
            s.SetInt("_HINT", 5);
            s.EndFrame();
            // Only the second EndFrame is timed. A store that had given up would return at once,
            // while a real attempt waits out the 1 second timeout, so more than 0.5 seconds proves
            // a retry.
            var retry = Stopwatch.StartNew();
            s.EndFrame();
            Assert.True(retry.Elapsed > TimeSpan.FromSeconds(0.5), "the next frame retries the commit");
            Assert.Equal(1, s.PendingCount);
            Assert.Equal(5, s.GetInt("_HINT"));
            Exec(locker, "COMMIT");
        }
        // The lock is gone by now, so the value kept through two failed commits can be written.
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
            // The store still has the database open. Its file loses its name here, so later writes
            // to that handle would not be found by a new store.
            Directory.Delete(f.Dir, true);
            // Only _HINT changes after the deletion. onLevel was already committed, so it can be
            // in the new file only if the store writes its whole memory and not just the pending
            // change.
            s.SetInt("_HINT", 1);
            s.EndFrame();
        }
        using var again = f.Open();
        Assert.Equal(7, again.GetInt("onLevel"));
        Assert.Equal(1, again.GetInt("_HINT"));
    }
}

/// <summary>Saves that a second copy of the game shares, that can only be read, or that are not ours.</summary>
public class SharedAndReadOnlySaveTests
{
    // The game's shape of rules: a level reached that only grows, numbered ownership flags that only grow,
    // a progress bar that follows the level, and a plain setting.
    static readonly StoreMergeRules Rules = new(["onLevel"], ["buy_"], new Dictionary<string, string> { ["_sliderVal"] = "onLevel" });

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Follows two copies that both start at level 40. A moves to 42, B reports 41 and must take
    /// over A's state, and B then reaches 43, which counts because it is higher than the saved 42.
    /// </summary>
    [Fact]
    public void A_copy_that_fell_behind_never_lowers_progress_and_then_reads_the_saved_progress()
    {
        using var f = new SaveFolder();
        using (var seed = f.Open())
        {
            seed.SetInt("onLevel", 40); seed.SetInt("_sliderVal", 18); seed.SetInt("buy_13", 0); seed.SetInt("_HINT", 3);
        }
        // Both must be open before A writes, or B would load A's progress and not be behind.
        using (var a = f.Open(rules: Rules))
        using (var b = f.Open(rules: Rules))
        {
            Steps.Run("copy A wins 40 and 41: a new galaxy starts its bar at 0 and an emoji unlocks", () =>
            {
                a.SetInt("onLevel", 42); a.SetInt("_sliderVal", 0); a.SetInt("buy_13", 1); a.SetInt("_HINT", 1);
                a.EndFrame();
            });
            Steps.Run("copy B, started at 40, wins 40 and reads A's higher progress instead of lowering it", () =>
            {
                // Its catalogue, saved too, never saw the unlock.
                b.SetInt("_sliderVal", 19); b.SetInt("buy_13", 0); b.SetInt("buy_2", 1); b.SetInt("_HINT", 2);
                b.EndFrame();
                b.SetInt("onLevel", 41);
                b.EndFrame();
                Assert.Equal(0, b.PendingCount);
                // B's 41 loses to the saved 42. The bar goes with the level, so it is A's 0 and
                // not B's higher 19, and the flag keeps 1 over B's 0.
                Assert.Equal((42, 0, 1), (b.GetInt("onLevel"), b.GetInt("_sliderVal"), b.GetInt("buy_13")));
            });
            Steps.Run("level with the file again, copy B raises the progress itself", () =>
            {
                // The bar is set before the level but in the same frame. As 43 beats 42, the bar
                // value 1 is kept with it.
                b.SetInt("_sliderVal", 1);
                b.SetInt("onLevel", 43);
                b.EndFrame();
            });
        }

        using var c = f.Open(rules: Rules);
        Steps.Run("a third copy reads the highest progress, both unlocks and the last setting", () =>
        {
            Assert.Equal(43, c.GetInt("onLevel"));
            Assert.Equal(1, c.GetInt("_sliderVal"));
            Assert.Equal(1, c.GetInt("buy_13"));
            // Only B set this flag, in a frame where its level was behind, so being behind must
            // not discard the other changes.
            Assert.Equal(1, c.GetInt("buy_2"));
            Assert.Equal(2, c.GetInt("_HINT")); // a setting: the last write wins
            Assert.Empty(f.Warnings);
        });
    }

    [Theory]
    [InlineData("closed cleanly")]
    [InlineData("left by a crash")]
    public void A_save_in_a_folder_that_cannot_be_written_is_played_from_and_warned_about_once(string how)
    {
        if (OperatingSystem.IsWindows()) return; // folder permissions work differently there
        using var f = new SaveFolder();
        // Characters with a meaning in URIs, and some outside ASCII, check that the path reaches
        // SQLite unchanged. The folder lies inside f.Dir, so it is deleted with it.
        var dir = Path.Combine(f.Dir, "saves #1 ?a=%20 ключ");
        var log = new LogCapture();
        var hub = new LogHub();
        hub.Add(log);
        var before = Steps.Run("write the save and leave it", () =>
        {
            using (var writer = SqliteStore.Open(dir, hub))
            {
                writer.SetInt("onLevel", 40);
                writer.SetInt("buy_3", 1);
                writer.EndFrame();
                if (how == "left by a crash")
                {
                    // The files as a killed process leaves them: the last commit only in the WAL file.
                    var crashed = dir + " crashed";
                    Directory.CreateDirectory(crashed);
                    // Copied while the writer is still open, because closing the last connection
                    // normally moves the WAL into the database and removes it.
                    foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(crashed, Path.GetFileName(file)));
                    // Guards the setup: with an empty WAL the crash case would test nothing beyond
                    // the clean one.
                    Assert.True(new FileInfo(Path.Combine(crashed, SqliteStore.FileName + "-wal")).Length > 0);
                    // From here on the test uses the copy, so closing the writer changes only the
                    // first folder.
                    dir = crashed;
                }
            }
            // The snapshot is taken after the writer has closed, and is what the folder must still
            // hold at the end.
            return Directory.GetFiles(dir).ToDictionary(p => p, File.ReadAllBytes);
        });

        using (new ReadOnlyFolder(dir))
        {
            Steps.Run("play from the folder made read-only", () =>
            {
                using (var s = SqliteStore.Open(dir, hub, Rules))
                {
                    Assert.True(s.IsReadOnly);
                    // In the crash case this commit is still in the WAL, so the store has to read
                    // that file as well, without being able to write beside it.
                    Assert.Equal(40, s.GetInt("onLevel"));
                    Assert.Equal(1, s.GetInt("buy_3"));
                    var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text;
                    Assert.Contains("progress cannot be saved", warning);

                    s.SetInt("onLevel", 41);
                    // Several frames and a flush with an unsaved change would each be a chance to
                    // repeat the warning, which the count after closing rules out.
                    for (int frame = 0; frame < 3; frame++) s.EndFrame();
                    s.Flush();
                    Assert.Equal(41, s.GetInt("onLevel"));
                }
                Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
                // Sorted because directory listings have no promised order. Equal names mean no
                // journal or temporary file was added, and the bytes below show that none was
                // changed.
                Assert.Equal(before.Keys.Order(), Directory.GetFiles(dir).Order());
                foreach (var (path, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(path));
            });
        }
    }

    /// <summary>
    /// Being refused differs from being damaged: a file that belongs to another program stays where
    /// it is and opening throws, while a file with nothing in it is taken over as a new save.
    /// </summary>
    [Theory]
    [InlineData("another program's tables", true)]
    [InlineData("another program's tables in WAL mode", true)]
    [InlineData("another program's id", true)]
    [InlineData("an empty file", false)]
    [InlineData("an empty database", false)]
    public void A_database_of_another_program_is_refused_and_left_untouched(string what, bool refused)
    {
        using var f = new SaveFolder();
        var before = Steps.Run("make the other program's file", () =>
        {
            if (what == "an empty file") File.WriteAllBytes(f.DbPath, []);
            else
                using (var c = f.Raw())
                {
                    switch (what)
                    {
                        case "another program's tables":
                            Exec(c, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)");
                            // The index gives the file a second kind of object, which the refusal
                            // message has to name next to the table.
                            Exec(c, "CREATE INDEX notes_text ON notes (text)");
                            Exec(c, "INSERT INTO notes (text) VALUES ('keep me')");
                            break;
                        case "another program's tables in WAL mode":
                            // The mode is recorded in the file itself, so opening it carelessly
                            // could create WAL files beside it or change its bytes, even with no
                            // write intended.
                            Exec(c, "PRAGMA journal_mode = WAL");
                            Exec(c, "CREATE TABLE settings (name TEXT, value TEXT)");
                            break;
                        case "another program's id":
                            Exec(c, "PRAGMA application_id = 1234567");
                            // The table has the same definition as in the corrupt pages case, so
                            // the application id is what marks the file as foreign.
                            Exec(c, "CREATE TABLE state (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID");
                            break;
                        case "an empty database":
                            // Creates no table, so the database has nothing in it to protect.
                            Exec(c, "PRAGMA user_version = 0");
                            break;
                    }
                }
            return File.ReadAllBytes(f.DbPath);
        });

        if (refused)
        {
            Steps.Run("the file is refused and left untouched", () =>
            {
                var e = Assert.Throws<SaveFileRefusedException>(() => f.Open(rules: Rules));
                Assert.Contains(f.DbPath, e.Message);
                Assert.Contains("another program", e.Message);
                // Tests the case name for "id" first, then "WAL". The remaining refused case must
                // list both the table and its index.
                Assert.Contains(what.Contains("id") ? "application" : what.Contains("WAL") ? "table settings" : "table notes, index notes_text", e.Message);
                Assert.Equal(before, File.ReadAllBytes(f.DbPath));
                // The database must be the only file left: no WAL or shared-memory file beside it,
                // and no copy moved aside as damaged.
                Assert.Equal([f.DbPath], Directory.GetFiles(f.Dir));
            });
            return;
        }
        Steps.Run("an empty file becomes a working save", () =>
        {
            // The store closes at the end of this statement, and that is what saves the value
            // before the next opening.
            using (var s = f.Open(rules: Rules)) s.SetInt("onLevel", 2);
            using var again = f.Open();
            Assert.Equal(2, again.GetInt("onLevel"));
            Assert.Empty(f.Warnings);
        });
    }
}
