/*
 * Exercises the profile store against real SQLite files: typed values across a reopen, the moment
 * writes reach disk, damaged or foreign files, commits that fail, files lost under a running game,
 * and a killed process. Each test has its own temp folder in _dir, which Dispose deletes. A test
 * mostly closes one store and opens another on the same folder, so the second can know only what
 * was on disk. Raw and ReadRaw go round the store with plain connections to plant or inspect rows.
 * Failures are injected through the static ProfileStore.Faults, keyed by the profile's path, and
 * each injection is paired with its removal.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Platform;

/// <summary>
/// The tests change state that belongs to the whole process: Log.Quiet and the recent log lines,
/// Console.Out and ProfileStore.Faults. xUnit runs the tests of one collection one after another,
/// so they do not disturb each other here.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class ProfileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the Guid gives every case a
    /// folder of its own. The folder does not exist yet: a test that puts a file there before any
    /// store is opened has to create it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-profile-" + Guid.NewGuid().ToString("N"));

    public ProfileStoreTests() => Log.Quiet = true;

    [Fact]
    public void Values_of_each_type_survive_a_reopen_and_absent_keys_read_as_empty()
    {
        // There is no Flush in this block, so the values read after the reopen also show that
        // closing the store commits what is pending.
        using (var s = ProfileStore.Open(_dir))
        {
            Assert.Equal((0, 0f, "", false), (s.GetInt("Nope"), s.GetFloat("Nope"), s.GetString("Nope"), s.HasKey("Nope")));
            Assert.Equal(7, s.GetInt("Nope", 7));
            s.SetInt("MyGold", -12);
            s.SetFloat("BgmVolume", 0.15f);
            s.SetString("UserId", "Player4821173 ✓ 日本語");
            s.SetInt("MyGold", 60); // the later write wins
        }
        using var again = ProfileStore.Open(_dir);
        Assert.Equal(60, again.GetInt("MyGold"));
        Assert.Equal(0.15f, again.GetFloat("BgmVolume"));
        Assert.Equal("Player4821173 ✓ 日本語", again.GetString("UserId"));
        // A key is read only with the type it was written with.
        Assert.Equal(0f, again.GetFloat("MyGold"));
        // Entries come back in key order, not in the order of writing: MyGold was set first, yet
        // BgmVolume leads. The two writes to MyGold leave one entry.
        Assert.Equal(["BgmVolume", "MyGold", "UserId"], again.Entries().Select(e => e.Key));
    }

    [Fact]
    public void A_reader_leaves_a_closed_profile_as_it_is_and_sees_what_a_running_game_committed()
    {
        using (var s = ProfileStore.Open(_dir)) s.SetInt("MyGold", 60);
        // One line for each file, with its path and whole content, so a changed byte shows, and so
        // does a side file that a reader leaves behind.
        string Files() => string.Join("\n", Directory.GetFiles(_dir).Order().Select(f => f + " " + Convert.ToBase64String(File.ReadAllBytes(f))));
        var closed = Files();
        using (var reader = ProfileStore.OpenReadOnly(_dir)!) Assert.Equal(60, reader.GetInt("MyGold"));
        Assert.Equal(closed, Files());

        // This store stays open while the reader looks, so 70 must be visible from the flush
        // alone, without a clean close.
        using var game = ProfileStore.Open(_dir);
        game.SetInt("MyGold", 70);
        game.Flush();
        using (var reader = ProfileStore.OpenReadOnly(_dir)!) Assert.Equal(70, reader.GetInt("MyGold"));
    }

    [Fact]
    public void Writes_reach_the_file_at_flush_and_a_rewrite_changes_the_type()
    {
        using var s = ProfileStore.Open(_dir);
        s.SetInt("A", 1);
        // The write is still only in the store's memory; a second connection finds no row until
        // Flush commits it.
        Assert.Null(ReadRaw("A"));
        s.Flush();
        // The first part is the stored type code: 0 for int, 1 for float, 2 for text. The rewrite
        // below turns 0 into 2 in the same row, because the key stays the same.
        Assert.Equal(("0", "1"), ReadRaw("A"));
        s.SetString("A", "x");
        s.Flush();
        Assert.Equal(("2", "x"), ReadRaw("A"));
    }

    (string type, string value)? ReadRaw(string key)
    {
        // A separate connection sees only what has been committed. Read-only mode throws when the
        // file is missing instead of creating it, and without pooling the file is let go as soon
        // as the connection is disposed.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, ProfileStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type, value FROM entries WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        // The value column can hold an integer, a real or text, so it is read as an object and
        // formatted without regard to the machine's culture. Null means there is no such row,
        // which is not the same as a row with an empty value.
        return r.Read() ? (r.GetInt64(0).ToString(), Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!) : null;
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", "this is not a database at all, just some text"u8.ToArray().Concat(new byte[5000]).ToArray() },
        { "empty header", new byte[8192] },
        { "truncated", TruncatedDatabase() },
    };

    /// <summary>
    /// Writes 2000 entries, over 100 KB of values alone, and keeps the first third of the file. The
    /// start of the database is then intact, but pages it refers to are gone.
    /// </summary>
    static byte[] TruncatedDatabase()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirelorn-trunc-" + Guid.NewGuid().ToString("N"));
        // The store must be closed before the bytes are read: when the last connection closes,
        // SQLite moves the changes from its log into the main file, the only one copied here.
        using (var s = ProfileStore.Open(dir))
        {
            for (int i = 0; i < 2000; i++) s.SetString("Key_" + i, new string('v', 50));
        }
        var bytes = File.ReadAllBytes(Path.Combine(dir, ProfileStore.FileName));
        Directory.Delete(dir, true);
        return bytes[..(bytes.Length / 3)];
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_unchanged_and_a_fresh_profile_starts(string what, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, ProfileStore.FileName);
        File.WriteAllBytes(path, content);
        // The recent log is shared by the whole process, so an older line could otherwise satisfy
        // the check at the end.
        Log.ClearRecent();

        using var s = ProfileStore.Open(_dir);

        Assert.NotNull(s.MovedAside);
        Assert.Matches(@"profile\.db\.damaged-\d{8}-\d{6}", Path.GetFileName(s.MovedAside!));
        // Comparing the bytes shows that the damaged file was only renamed, not repaired or
        // written to on the way.
        Assert.Equal(content, File.ReadAllBytes(s.MovedAside!));
        Assert.Empty(s.Entries());
        s.SetInt("Works", 1);
        s.Flush();
        Assert.True(Log.Contains("moved it to"), what);
    }

    [Fact]
    public void A_database_whose_entries_table_is_not_ours_is_moved_aside()
    {
        Directory.CreateDirectory(_dir);
        // This is a healthy SQLite file, so only the columns tell it apart: it has id and payload
        // where the store reads key, type and value.
        Raw("CREATE TABLE entries (id INTEGER, payload TEXT)");
        using var s = ProfileStore.Open(_dir);
        Assert.NotNull(s.MovedAside);
        Assert.Empty(s.Entries());
    }

    /// <summary>Runs SQL on the profile file with a connection of its own.</summary>
    void Raw(string sql)
    {
        using var db = Connection();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The default mode creates the database file when it is missing, which lets Raw build one
    /// before any store exists, but it does not create the folder. The caller disposes the
    /// connection.
    /// </summary>
    SqliteConnection Connection()
    {
        var db = new SqliteConnection($"Data Source={Path.Combine(_dir, ProfileStore.FileName)};Pooling=False");
        db.Open();
        return db;
    }

    /// <summary>
    /// Also the key in ProfileStore.Faults, so it must be the same absolute path that the store
    /// looks itself up by.
    /// </summary>
    string ProfilePath => Path.GetFullPath(Path.Combine(_dir, ProfileStore.FileName));

    [Fact]
    public void A_row_the_store_could_not_have_written_is_skipped_and_the_rest_is_kept()
    {
        using (var s = ProfileStore.Open(_dir)) s.SetInt("MyGold", 60);
        // Each row but the last breaks one rule: no value, a number outside 32 bits (4294967296 is
        // two to the 32nd, -2147483649 is one below the smallest int), an unknown type code 7, or
        // a value of the wrong kind for its type. Only Fine is a row the store could have written.
        Raw("""
            INSERT INTO entries(key, type, value) VALUES
              ('NullInt', 0, NULL), ('NullFloat', 1, NULL), ('NullText', 2, NULL),
              ('Huge', 0, 4294967296), ('Small', 0, -2147483649), ('OddType', 7, 1),
              ('TextInInt', 0, 'ten'), ('BlobText', 2, x'00ff'), ('Fine', 1, 0.5)
            """);
        Log.ClearRecent();

        using (var s = ProfileStore.Open(_dir))
        {
            // Bad rows alone do not condemn the file: it stays in place, and only those rows read
            // as absent.
            Assert.Null(s.MovedAside);
            Assert.Equal(["Fine", "MyGold"], s.Entries().Select(e => e.Key));
            Assert.False(s.HasKey("NullText"));
            Assert.Equal(60, s.GetInt("MyGold"));
            Assert.True(Log.Contains("Profile row skipped, it reads as absent: Huge holds 4294967296, outside 32 bits"));
        }

        // The profile command reads the same file without a crash.
        Assert.Equal("Fine\tfloat\t0.5\nMyGold\tint\t60\n", ProfileCommand());
    }

    /// <summary>What the profile command prints for the folder; it must end with code 0.</summary>
    string ProfileCommand()
    {
        // Console.Out belongs to the process, so it is put back in the finally block even when the
        // exit code check fails.
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["profile", "--data-dir", _dir])); }
        finally { Console.SetOut(old); }
        return output.ToString().ReplaceLineEndings("\n");
    }

    [Fact]
    public void Values_the_store_cannot_hold_are_refused_at_the_write_and_the_frame_keeps_its_other_writes()
    {
        using (var s = ProfileStore.Open(_dir))
        {
            s.SetInt("Before", 1);
            // The setter throws before the value joins the pending writes. That is why Before and
            // After can still be committed together, and why Volume reads as absent.
            Assert.Throws<ArgumentException>(() => s.SetFloat("Volume", float.NaN));
            // U+D800 is the first half of a surrogate pair without its second half, so the string
            // has no valid UTF-8 form. The next line has the opposite half in a key, which is
            // checked as well as the value.
            Assert.Throws<ArgumentException>(() => s.SetString("Name", "broken \ud800 pair"));
            Assert.Throws<ArgumentException>(() => s.SetInt("\udc00", 1));
            s.SetInt("After", 2);
            // Infinity is accepted where NaN is not, and must come back unchanged after the
            // reopen.
            s.SetFloat("Far", float.PositiveInfinity);
            Assert.False(s.HasKey("Volume"));
            s.Flush();
            Assert.False(s.HasPendingWrites);
        }
        using var again = ProfileStore.Open(_dir);
        Assert.Equal((1, 2, float.PositiveInfinity), (again.GetInt("Before"), again.GetInt("After"), again.GetFloat("Far")));
    }

    /// <summary>Ways a healthy profile stops taking writes, each with the words the player reads, and how it ends.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        // Injected: a real full disk cannot be made here.
        { "full disk", "the disk is full" },
        // SQLite's own read-only path (query_only), which also holds for root, unlike a chmod.
        { "read-only file", "the profile file is read-only" },
        // A real second connection holding the write lock.
        { "busy database", "another program is using the profile file" },
    };

    /// <summary>
    /// Puts one fault in place and returns the object that lifts it. In an injected pair the first
    /// delegate receives the connection when the store opens it, and the second runs during a
    /// commit. The read-only case therefore has to be set before the store is opened.
    /// </summary>
    IDisposable Fault(string what)
    {
        switch (what)
        {
            case "full disk":
                ProfileStore.Faults[ProfilePath] = (null, () => throw new SqliteException("database or disk is full", SQLitePCL.raw.SQLITE_FULL));
                return new Undo(() => ProfileStore.Faults.TryRemove(ProfilePath, out _));
            case "read-only file":
                ProfileStore.Faults[ProfilePath] = (db => { using var c = db.CreateCommand(); c.CommandText = "PRAGMA query_only=ON"; c.ExecuteNonQuery(); }, null);
                return new Undo(() => ProfileStore.Faults.TryRemove(ProfilePath, out _));
            default:
                // The insert needs the entries table, so a store must have created the profile
                // before this case is set up.
                var holder = Connection();
                // A transaction that is not deferred takes the write lock at once. Other
                // connections can still read, but their commits find the database busy.
                var tx = holder.BeginTransaction(deferred: false);
                using (var cmd = holder.CreateCommand())
                {
                    cmd.Transaction = tx;
                    cmd.CommandText = "INSERT INTO entries(key, type, value) VALUES ('Holder', 0, 1)";
                    cmd.ExecuteNonQuery();
                }
                // The rollback drops the Holder row and frees the lock, so nothing of the fault
                // stays in the profile.
                return new Undo(() => { tx.Rollback(); holder.Dispose(); });
        }
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_commit_that_fails_keeps_its_writes_says_why_and_stores_them_once_it_can(string what, string why)
    {
        // Leaves 10 on disk as the last good value. The raw read after the failed flush looks for
        // it, to show that the failure changed nothing in the file.
        using (var s = ProfileStore.Open(_dir)) s.SetInt("MyGold", 10);
        var fault = Fault(what);
        using var store = ProfileStore.Open(_dir);
        store.SetInt("MyGold", 60);
        store.SetString("UserId", "Player4821173");
        store.Flush();

        Assert.Equal(why, store.SaveProblem);
        Assert.True(store.HasPendingWrites);
        // The running game goes on with 60 from memory while the file still holds 10.
        Assert.Equal(60, store.GetInt("MyGold"));
        Assert.Equal(("0", "10"), ReadRaw("MyGold"));
        // While it fails, the end of a frame does not try again at once.
        store.SetInt("Later", 3);
        store.FlushFrame();
        Assert.Null(ReadRaw("Later"));

        fault.Dispose();
        // Flush tries at once, unlike FlushFrame above, so the test need not wait for the retry
        // time to pass.
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.False(store.HasPendingWrites);
        Assert.Equal([("0", "60"), ("2", "Player4821173"), ("0", "3")], new[] { ReadRaw("MyGold"), ReadRaw("UserId"), ReadRaw("Later") });
        Assert.Null(store.MovedAside);
    }

    [Fact]
    public void The_player_reads_on_screen_while_progress_is_not_saved_and_the_notice_goes_once_it_is()
    {
        using var game = new Mirelorn.Tests.Support.TestGame(_dir);
        var host = game.Start(Mirelorn.Scenes.IntroScene.Name);
        host.StepFor(0.2f);
        Assert.Null(host.LabelText(NoticeStrip.LineName));

        using (Fault("full disk"))
        {
            host.Profile.SetInt("MyGold", 60);
            // One frame is enough: its end tries the commit, the commit fails, and the notice is
            // up.
            host.Step();
            Assert.Equal("Progress is not being saved: the disk is full. Still trying...", host.LabelText(NoticeStrip.LineName));
            // Drawn above every scene: the last root, also after a scene change.
            host.Engine.LoadScene(Mirelorn.Scenes.StoryScene.Name);
            host.StepFor(0.5f);
            Assert.Same(host.Notice.gameObject, host.Engine.Roots.Last());
            Assert.NotNull(host.LabelText(NoticeStrip.LineName));
        }
        // The fault is gone by now, but the store waits RetrySeconds between attempts at the end
        // of a frame. The extra 0.2 carries the steps past that moment.
        host.StepFor((float)ProfileStore.RetrySeconds + 0.2f);
        Assert.Null(host.LabelText(NoticeStrip.LineName));
        Assert.Equal(("0", "60"), ReadRaw("MyGold"));
    }

    [Fact]
    public void A_killed_game_keeps_every_write_of_finished_frames_and_an_intact_file()
    {
        Directory.CreateDirectory(_dir);
        var drive = Path.Combine(_dir, "kill.drive");
        // Marker is set after Late, so once it can be read from the file the earlier writes must
        // have been committed too. The last wait only keeps the game running until it is killed.
        File.WriteAllLines(drive,
        [
            "set-key Early int 41",
            "wait 0.2",
            "set-key Late text written before the kill",
            "set-key Marker int 1",
            "wait 120",
        ]);
        var game = Path.Combine(AppContext.BaseDirectory, "Mirelorn.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { game, "--headless", "--data-dir", _dir, "--scene", "Intro", "--drive", drive }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both redirected streams have to be drained, or a full pipe would block the game before
        // it reaches the marker.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // The loop below ends when the marker appears, when the game exits, or after 60 seconds.
        // After a timeout the game is still killed, and the value checks decide the outcome.
        var sw = Stopwatch.StartNew();
        while (ReadMarker() != 1 && sw.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited) Thread.Sleep(50);
        // A game that ended by itself would have closed its profile normally and would show
        // nothing about a kill.
        Assert.False(p.HasExited, "the game ended before it could be killed");
        p.Kill(); // SIGKILL: no chance to flush or close anything
        p.WaitForExit();

        using var s = ProfileStore.Open(_dir);
        Assert.Null(s.MovedAside);
        Assert.Equal(41, s.GetInt("Early"));
        Assert.Equal("written before the kill", s.GetString("Late"));
    }

    /// <summary>What a file can go through behind a running game's back.</summary>
    public static TheoryData<string, string> LostFiles => new()
    {
        { "deleted", "deleted" },
        { "truncated", "replaced or changed" },
        { "overwritten with another profile", "replaced or changed" },
        { "replaced by a rename", "replaced or changed" },
        { "replaced by a twin of the same length and time", "replaced or changed" },
    };

    [Theory]
    [MemberData(nameof(LostFiles))]
    public void A_file_lost_while_the_game_runs_is_noticed_at_the_next_commit_and_the_whole_profile_is_written_back(string what, string logged)
    {
        // A sibling of _dir that Dispose does not cover, so the test deletes it itself at the end.
        var other = _dir + "-other";
        using (var o = ProfileStore.Open(other)) o.SetInt("Other", 7);
        var otherFile = Path.Combine(other, ProfileStore.FileName);
        // A claim the store cannot read: the new file must still hold it.
        using (var first = ProfileStore.Open(_dir)) first.SetInt("Seed", 1);
        Raw("INSERT INTO entries(key, type, value) VALUES ('Post_5', 0, NULL)");
        using (var store = ProfileStore.Open(_dir))
        {
            for (int n = 0; n < 200; n++) store.SetInt("Stage_" + n, n % 4);
            store.SetInt("MyGold", 60);
            store.Flush();
            Log.ClearRecent();
            // The store keeps its connection open through all of this. On Unix an open file lives
            // on after a delete or a rename over it, so a commit could succeed into a file that no
            // path leads to any more.
            switch (what)
            {
                case "deleted": File.Delete(ProfilePath); break;
                case "truncated": using (var f = new FileStream(ProfilePath, FileMode.Open)) f.SetLength(1024); break;
                case "overwritten with another profile": File.Copy(otherFile, ProfilePath, overwrite: true); break;
                case "replaced by a rename": File.Move(otherFile, ProfilePath, overwrite: true); break;
                default:
                    // The twin has the same content, length and write time, so none of these can
                    // give the swap away. The time is set before the move, which keeps it.
                    var twin = ProfilePath + ".twin";
                    File.Copy(ProfilePath, twin);
                    File.SetLastWriteTimeUtc(twin, File.GetLastWriteTimeUtc(ProfilePath));
                    File.Move(twin, ProfilePath, overwrite: true);
                    break;
            }
            // Only one key changes here, yet the checks below expect all the others too: the store
            // has to write back everything it holds, not just the pending write.
            store.SetInt("MyGold", 70);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.True(Log.Contains("was " + logged), string.Join("\n", Log.Recent));
        }

        using (var again = ProfileStore.Open(_dir))
        {
            Assert.Null(again.MovedAside);
            // 202 is the 200 stages plus Seed and MyGold; Post_5 cannot be read and is not
            // counted. Stage_199 holds 199 % 4, which is 3.
            Assert.Equal((70, 3, 202), (again.GetInt("MyGold"), again.GetInt("Stage_199"), again.Entries().Count()));
            Assert.True(again.IsUnreadable("Post_5"));
            // The file found in the profile's place is set aside, not merged, so its key must not
            // show up.
            Assert.False(again.HasKey("Other"));
        }
        // What stood in the profile's place is kept beside it.
        var kept = Directory.GetFiles(_dir, "profile.db.replaced-*");
        // A deleted file leaves nothing to keep; each other case leaves exactly one file.
        Assert.Equal(what == "deleted" ? 0 : 1, kept.Length);
        // Only these two cases put the other profile in place, so only their kept file holds
        // Other. SQLite hands integers back as long, hence 7L.
        if (what.StartsWith("over") || what == "replaced by a rename")
        {
            using var db = new SqliteConnection($"Data Source={kept.Single()};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT value FROM entries WHERE key = 'Other'";
            Assert.Equal(7L, cmd.ExecuteScalar());
        }
        if (Directory.Exists(other)) Directory.Delete(other, true);
    }

    [Fact]
    public void A_file_deleted_in_the_moment_of_a_commit_is_noticed_at_the_next_one()
    {
        using (var store = ProfileStore.Open(_dir))
        {
            store.SetInt("MyGold", 60);
            // Gone while the commit runs, so the file the store looks at afterwards is none at all.
            bool once = false;
            // Runs inside the commit and deletes the file the first time only, so a further commit
            // while the fault is set would not lose it again.
            ProfileStore.Faults[ProfilePath] = (null, () => { if (!once) File.Delete(ProfilePath); once = true; });
            try { store.Flush(); }
            finally { ProfileStore.Faults.TryRemove(ProfilePath, out _); }
            store.SetInt("Later", 1);
            store.Flush();
        }
        using var again = ProfileStore.Open(_dir);
        Assert.Equal((60, 1), (again.GetInt("MyGold"), again.GetInt("Later")));
    }

    [Fact]
    public void A_file_deleted_while_nothing_more_is_written_is_written_back_when_the_game_closes()
    {
        using (var store = ProfileStore.Open(_dir))
        {
            store.SetInt("MyGold", 60);
            store.Flush();
            // Nothing is pending after the flush, so closing the store at the end of this block is
            // the only chance left to notice the loss.
            File.Delete(ProfilePath);
        }
        using var again = ProfileStore.Open(_dir);
        Assert.Equal(60, again.GetInt("MyGold"));
    }

    /// <summary>The data folder as a killed game leaves it: the file, its log of changes and its index.</summary>
    void KilledGame(Action<ProfileStore> writes)
    {
        var running = _dir + "-running";
        var store = ProfileStore.Open(running);
        writes(store);
        store.Flush();
        Directory.CreateDirectory(_dir);
        // The copy is made while the store is still open. A clean close would fold the log into
        // the main file and remove both side files, and the folder would no longer look like that
        // of a killed game.
        foreach (var f in Directory.GetFiles(running)) File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        store.Dispose();
        Directory.Delete(running, true);
        // Without both side files the tests that build on this would pass without reading anything
        // from the log.
        Assert.True(File.Exists(ProfilePath + "-wal") && File.Exists(ProfilePath + "-shm"));
    }

    /// <summary>
    /// Includes each file's write time, so even a rewrite with identical bytes counts as a change.
    /// </summary>
    string Files() => string.Join("\n", Directory.GetFiles(_dir).Order().Select(f => $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f).Ticks} {Convert.ToBase64String(File.ReadAllBytes(f))}"));

    [Fact]
    public void The_profile_command_reads_a_killed_games_last_writes_and_leaves_its_files_as_they_are()
    {
        KilledGame(s => s.SetInt("MyGold", 60));
        var before = Files();
        Assert.Equal("MyGold\tint\t60\n", ProfileCommand());
        Assert.Equal(before, Files());
    }

    [Fact]
    public void A_profile_that_cannot_be_opened_for_writing_is_played_as_it_is_and_saved_once_it_can_be()
    {
        KilledGame(s => s.SetInt("MyGold", 60));
        var before = Files();
        // As a folder that cannot be written (or a disk with no room for SQLite's index) refuses the open.
        ProfileStore.Faults[ProfilePath] = (_ => throw new SqliteException("unable to open database file", SQLitePCL.raw.SQLITE_CANTOPEN), null);
        try
        {
            using var store = ProfileStore.Open(_dir);
            Assert.Equal(60, store.GetInt("MyGold"));
            Assert.Equal("the data folder cannot be written", store.SaveProblem);
            Assert.Equal(before, Files());
            store.SetInt("MyGold", 70);
            store.Flush();
            Assert.True(store.HasPendingWrites);
            // Neither the open nor the failed flush may touch the files; 70 lives only in memory
            // until the fault is lifted.
            Assert.Equal(before, Files());

            ProfileStore.Faults.TryRemove(ProfilePath, out _);
            // The same store has to get to a writable file by itself; it is not opened again by
            // the caller.
            store.Flush();
            Assert.Null(store.SaveProblem);
        }
        finally
        {
            // Covers an assertion that fails before the removal above; removing a missing entry
            // does nothing.
            ProfileStore.Faults.TryRemove(ProfilePath, out _);
        }
        using var again = ProfileStore.Open(_dir);
        Assert.Equal(70, again.GetInt("MyGold"));
    }

    /// <summary>
    /// Null while the row is missing, and also while the starting game has not yet created the file
    /// or its table, since the read then throws. The polling loop simply asks again.
    /// </summary>
    int? ReadMarker()
    {
        try
        {
            var raw = ReadRaw("Marker");
            return raw is { } r ? int.Parse(r.value) : null;
        }
        catch (SqliteException) { return null; }
    }

    public void Dispose()
    {
        // A pooled connection keeps its file open after disposal, and Windows refuses to delete an
        // open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
