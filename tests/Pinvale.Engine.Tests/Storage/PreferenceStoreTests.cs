/*
 * Checks that PreferenceStore keeps its values through kills, damage, locks and refused writes,
 * using real SQLite files in a temporary folder. Most tests write through one store, close it,
 * open the same path again and compare, so that the answer comes from disk and not from memory.
 * Trouble is caused from outside the store: by a child process that is killed, by bytes written
 * over the file, or by a second raw SQLite connection that takes locks or adds a trigger. The
 * shared log then shows whether the store reported the trouble or, in the plain cases, stayed
 * silent.
 */
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case, including each row of a theory,
    /// starts with an empty folder of its own.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pinvale-prefs-").FullName;
    /// <summary>
    /// Collects the errors of the stores opened with it. Tests that only want to read the file back
    /// at the end pass a separate Log.
    /// </summary>
    readonly Log log = new() { EchoToConsole = false };

    /// <summary>
    /// Files moved aside land in the same folder as "prefs.db.corrupt-...", which is why the tests
    /// search the folder for them.
    /// </summary>
    string FilePath => Path.Combine(folder, "prefs.db");

    public void Dispose()
    {
        // Runs after the test's own using blocks have closed their stores. A file that is still
        // held leaves the folder behind instead of failing the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_write_that_returned_survives_the_process_being_killed()
    {
        // A real process is needed: killing it skips every Dispose and finally, so only what each
        // write had already handed over can be found later.
        using var child = ChildProcess.Start("prefs-writer", FilePath);
        // -1 means that nothing has been reported yet.
        int lastReported = -1;
        try
        {
            // Let it write a good number of keys, then kill it mid-stream without warning.
            while (lastReported < 150)
            {
                // Generous: only a child that stopped writing altogether should fail here.
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                // A null line means the child closed its output, which its endless loop never does
                // by itself; its error stream tells why.
                if (line is null) Assert.Fail("the child ended early: " + await child.StandardError.ReadToEndAsync());
                // The child prints i only after both writes for i have returned, so reading 150
                // vouches for k0 to k150 and s0 to s150.
                lastReported = int.Parse(line);
            }
        }
        finally
        {
            // In the finally block because the child never stops by itself, even when reading from
            // it failed. Waiting for the exit makes sure it no longer holds the file when the
            // store is opened below.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        // The kill may land after more writes than were reported; every reported one must be there.
        Assert.True(File.Exists(FilePath + "-wal") || File.Exists(FilePath));
        using var store = PreferenceStore.Open(FilePath, log);
        for (int i = 0; i <= lastReported; i++)
        {
            // The default of -1 matches no i, so a missing key fails the test; with the usual
            // default of 0, a lost "k0" would go unnoticed.
            Assert.Equal(i, store.GetInt($"k{i}", -1));
            Assert.Equal($"value {i}", store.GetString($"s{i}"));
        }
        Assert.Empty(log.Errors());
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rng = new Random(7);
        var garbage = new byte[8192];
        rng.NextBytes(garbage);
        // The 16 bytes that open an SQLite file, then 4080 zeros, 4096 in all: a look at the first
        // bytes alone would accept it.
        var header = "SQLite format 3\0"u8.ToArray().Concat(new byte[4080]).ToArray();
        return new()
        {
            { "random bytes", garbage },
            { "text", "{\"Coins\": 100}"u8.ToArray() },
            { "a database header followed by nothing sound", header },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_intact_and_a_fresh_store_works(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        // Closed before the checks below, so the files are at rest and the later open has to read
        // from disk.
        using (var store = PreferenceStore.Open(FilePath, log))
        {
            // The default, even for the text case that mentions 100 coins: nothing is salvaged
            // from the damaged content.
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("Coins", 250);
        }

        // The pattern would also match "-wal" and "-shm" companions moved along with the database,
        // so those are left out before counting.
        var aside = Directory.GetFiles(folder, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.True(aside.Length == 1, what);
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", aside[0]);
        // Compared byte for byte, because the file set aside may be the player's only copy.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Contains(log.Errors(), e => e.Contains(aside[0]));

        // The fresh store took over the original path, and a second open accepts it.
        using var reopened = PreferenceStore.Open(FilePath, log);
        Assert.Equal(250, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_store_damaged_in_the_middle_is_moved_aside()
    {
        // 400 values of 200 characters make at least 80,000 bytes, enough for the table to spread
        // over many pages.
        using (var store = PreferenceStore.Open(FilePath, log))
            for (int i = 0; i < 400; i++) store.SetString($"key {i}", new string('x', 200));
        // Fold the log into the file, then scribble over a page in the middle of the table.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Without this, pages could still sit in the "-wal" file and be read in place of the
            // scribbled one, hiding the damage.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(FilePath);
        // Makes sure the page overwritten next, bytes 16384 to 20479, lies well inside the file.
        Assert.True(bytes.Length > 8 * 4096);
        // The start of the file stays sound, so the damage can be found only by looking further
        // than the header.
        new Random(3).NextBytes(bytes.AsSpan(4 * 4096, 4096));
        File.WriteAllBytes(FilePath, bytes);

        using var fresh = PreferenceStore.Open(FilePath, log);
        // The new store starts empty; keys from undamaged pages are not carried over.
        Assert.False(fresh.HasKey("key 0"));
        fresh.SetInt("Levels", 3);
        Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
        Assert.Contains(log.Errors(), e => e.Contains("moved"));
    }

    [Fact]
    public void A_foreign_database_is_moved_aside_rather_than_read_or_altered()
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A sound SQLite file whose table even has the name the store uses, but with other
            // columns. A check for damage alone would let it through.
            cmd.CommandText = "CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('Coins', 1.5);";
            cmd.ExecuteNonQuery();
        }
        using var store = PreferenceStore.Open(FilePath, log);
        store.SetInt("Coins", 5);
        Assert.Equal(5, store.GetInt("Coins"));
        // The foreign table was set aside, not dropped or written into.
        Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
    }

    public static TheoryData<string> OddKeys() => new()
    {
        "", " ", "it's", "\"quoted\"", "Robert'); DROP TABLE prefs;--", "$key", "ballsselected0",
        "ключ", "🎳 strike", "tab\there", "line\nbreak", "nul\0inside", new string('k', 5000),
    };

    [Theory]
    [MemberData(nameof(OddKeys))]
    public void Odd_keys_and_values_round_trip_through_the_file(string key)
    {
        using (var store = PreferenceStore.Open(FilePath, log))
        {
            // The smallest and largest int are used so that a narrowing or a lost sign on the way
            // to disk would show.
            store.SetInt(key, int.MinValue);
            store.SetString(key + "/s", key);
            store.SetInt("after", int.MaxValue);
        }
        using var reopened = PreferenceStore.Open(FilePath, log);
        Assert.Equal(int.MinValue, reopened.GetInt(key));
        Assert.Equal(key, reopened.GetString(key + "/s"));
        Assert.Equal(int.MaxValue, reopened.GetInt("after"));
        // Catches keys that run together: if "nul\0inside" were cut at the NUL, it and its "/s"
        // partner would both become "nul" and only two entries would remain.
        Assert.Equal(3, reopened.Snapshot().Count);
        Assert.Empty(log.Errors());
    }

    [Fact]
    public void A_lone_surrogate_reads_back_the_same_before_and_after_a_restart()
    {
        // Each string holds half of a surrogate pair, which UTF-8 cannot encode; the usual
        // replacement is U+FFFD.
        string key = "half \uD83C pair", value = "end \uDFB3";
        using (var store = PreferenceStore.Open(FilePath, log))
        {
            store.SetString(key, value);
            // The replacement must show at once and not only after a reload, or a value would
            // change between two runs of the game.
            Assert.Equal("end \uFFFD", store.GetString(key));
        }
        using var reopened = PreferenceStore.Open(FilePath, log);
        Assert.Equal("end \uFFFD", reopened.GetString(key));
        // The key is looked up in its unpaired form, so a lookup has to find what was saved under
        // that same form.
        Assert.True(reopened.HasKey(key));
    }

    public static TheoryData<bool> FileOrMemory() => new() { true, false };

    [Theory]
    [MemberData(nameof(FileOrMemory))]
    public void Kinds_defaults_and_deletes(bool onFile)
    {
        // Not a using declaration, because the variable is given a new store further down; the
        // finally block closes whichever one is current.
        var store = onFile ? PreferenceStore.Open(FilePath, log) : PreferenceStore.InMemory();
        try
        {
            Assert.Equal(0, store.GetInt("Coins"));
            Assert.Equal("", store.GetString("Player1"));
            Assert.Equal(-1, store.GetInt("Coins", -1));
            Assert.False(store.HasKey("Coins"));

            store.SetInt("Coins", 120);
            store.SetString("Player1", "Ana");
            // Read as the other kind: the default, and the stored value is untouched.
            Assert.Equal("none", store.GetString("Coins", "none"));
            // The stored "Ana" is not converted or replaced by reading it as an integer.
            Assert.Equal(9, store.GetInt("Player1", 9));
            Assert.Equal(120, store.GetInt("Coins"));

            // Writing the other kind replaces the value.
            store.SetString("Coins", "lots");
            // A key holds one kind at a time: once "lots" is written, the integer 120 is gone and
            // the default comes back.
            Assert.Equal(0, store.GetInt("Coins"));
            Assert.Equal("lots", store.GetString("Coins"));

            store.SetInt("Levels", 4);
            store.DeleteKey("Coins");
            // Deleting a key that does not exist must pass quietly.
            store.DeleteKey("never there");
            Assert.Equal(new Dictionary<string, object> { ["Levels"] = 4, ["Player1"] = "Ana" }, store.Snapshot());

            if (onFile)
            {
                // Closed before the reopen, so the new store has only the file to read from.
                store.Dispose();
                store = PreferenceStore.Open(FilePath, log);
                Assert.Equal(new Dictionary<string, object> { ["Levels"] = 4, ["Player1"] = "Ana" }, store.Snapshot());
            }
            store.DeleteAll();
            // Followed by another reopen below, which would bring the old rows back if the
            // deletion had happened in memory only.
            store.Flush();
            Assert.Empty(store.Snapshot());
            if (onFile)
            {
                store.Dispose();
                store = PreferenceStore.Open(FilePath, log);
                Assert.Empty(store.Snapshot());
            }
        }
        finally { store.Dispose(); }
    }

    [Fact]
    public void A_closed_store_lets_go_of_its_file_and_refuses_use()
    {
        var store = PreferenceStore.Open(FilePath, log);
        store.SetInt("Coins", 1);
        store.Dispose();
        // Closing twice must do no harm.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Coins"));
        // Nothing holds the file any more: it can be moved at once.
        File.Move(FilePath, FilePath + ".moved");
        // The path can still be asked for after closing, and it is the one the store was opened
        // with, not where the file went.
        Assert.Equal(FilePath, store.FilePath);
    }

    [Fact]
    public void A_store_locked_by_another_process_is_left_alone_and_play_goes_on_in_memory()
    {
        using (var store = PreferenceStore.Open(FilePath, log)) store.SetInt("Coins", 70);
        // A second connection plays the other process. Pooling is off so that closing it really
        // releases the file.
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // An old-style journal and a held exclusive lock: nobody else may even read.
            cmd.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = 71;";
            // The 71 belongs to a transaction that is never committed, so the file's true value
            // stays 70.
            cmd.ExecuteNonQuery();
        }
        using (var blocked = PreferenceStore.Open(FilePath, log))
        {
            // A null path is how a store tells that it works in memory only.
            Assert.Null(blocked.FilePath);
            blocked.SetInt("Coins", 5);
            Assert.Equal(5, blocked.GetInt("Coins"));
        }
        // A locked file must not be taken for a damaged one and moved away from the program that
        // is using it.
        Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
        Assert.Contains(log.Errors(), e => e.Contains("left as it is"));

        using (var cmd = other.CreateCommand()) { cmd.CommandText = "ROLLBACK;"; cmd.ExecuteNonQuery(); }
        other.Close();
        using var reopened = PreferenceStore.Open(FilePath, log);
        // Neither the rolled-back 71 nor the 5 set while blocked has reached the file.
        Assert.Equal(70, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_refused_write_is_kept_in_memory_and_saved_by_the_next_write_or_a_flush()
    {
        using var store = PreferenceStore.Open(FilePath, log);
        store.SetInt("Coins", 1);
        store.SetInt("Levels", 1);
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Pooling=False");
        other.Open();
        // Runs on the one open connection, so a lock taken by one call lasts until a later call
        // rolls it back.
        void Other(string sql)
        {
            using var cmd = other.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        Other("BEGIN IMMEDIATE;");          // another program holds the write lock
        // The write does not throw. The new value is held as unsaved, and reads answer with it.
        store.SetInt("Coins", 2);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("Coins"));
        Assert.Contains(log.Errors(), e => e.Contains("held in memory"));
        Other("ROLLBACK;");
        store.SetString("Player1", "Ana");  // the next write saves the earlier one too
        Assert.False(store.HasUnsavedChanges);

        Other("BEGIN IMMEDIATE;");
        // Order matters when these are saved later: the deletion must come before Levels = 9, or
        // that value would be wiped as well.
        store.DeleteAll();
        store.SetInt("Levels", 9);
        Assert.True(store.HasUnsavedChanges);
        Other("ROLLBACK;");
        // No new write follows the lock's release this time, so the flush alone has to save what
        // was held back.
        store.Flush();
        Assert.False(store.HasUnsavedChanges);

        // Opened while the first store is still open, so it shows what is on disk and not what
        // that store remembers. Coins and Player1 must be gone.
        using var reader = PreferenceStore.Open(FilePath, new Log { EchoToConsole = false });
        Assert.Equal(new Dictionary<string, object> { ["Levels"] = 9 }, reader.Snapshot());
    }

    [Fact]
    public void Integers_written_together_reach_the_disk_together_or_not_at_all()
    {
        using (var store = PreferenceStore.Open(FilePath, log))
        {
            // Both rows must exist first, because the trigger below reacts to updates and not to
            // inserts.
            store.SetInts(("Coins", 900), ("BallSizeUp", 0));
            // Another program makes the disk refuse the second row of the next pair.
            using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={FilePath};Pooling=False"))
            {
                other.Open();
                using var cmd = other.CreateCommand();
                // Only the BallSizeUp row is refused. The Coins row would pass if written by
                // itself, so only a shared transaction can keep it out.
                cmd.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON prefs WHEN NEW.key = 'BallSizeUp' BEGIN SELECT RAISE(ABORT, 'refused'); END;";
                cmd.ExecuteNonQuery();
            }
            store.SetInts(("Coins", 0), ("BallSizeUp", 3));
            // Memory already holds both new values, even though the disk took neither.
            Assert.Equal((0, 3), (store.GetInt("Coins"), store.GetInt("BallSizeUp")));
            Assert.True(store.HasUnsavedChanges);
        }
        // Neither half of the refused pair is on disk: the coins were not taken without the stock.
        using var reader = PreferenceStore.Open(FilePath, new Log { EchoToConsole = false });
        // Coins at 0 here would mean half of the pair had been saved. The trigger is still in the
        // file, so closing the store could not have saved the pair either.
        Assert.Equal((900, 0), (reader.GetInt("Coins"), reader.GetInt("BallSizeUp")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_working_store_in_memory()
    {
        // A plain file takes the name the path needs for a folder, so creating that folder has to
        // fail.
        File.WriteAllText(Path.Combine(folder, "blocker"), "a file where the folder should be");
        using var store = PreferenceStore.Open(Path.Combine(folder, "blocker", "prefs.db"), log);
        store.SetInt("Coins", 3);
        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Null(store.FilePath);
        Assert.Contains(log.Errors(), e => e.Contains("memory only"));
    }
}
