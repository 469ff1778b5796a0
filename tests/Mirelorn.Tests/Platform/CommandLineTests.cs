/*
 * Tests the game's command line from start to exit: data folder checks, settings, drive files,
 * logging, the profile command and the exit codes. RunHere calls Program.Main inside the test
 * process and captures stderr, while StartGame and RunGame launch the built game where a process
 * of its own is needed, for example to kill it. Drive writes the script of commands that a run
 * carries out. The console, the log, the injected faults and the environment are shared by the
 * whole process, so the class belongs to the RunsAlone collection and the tests undo their
 * console, fault and environment changes in finally blocks.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

[Collection(RunsAlone.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path at first: some tests need nothing there, or a plain file, so each test creates
    /// what it needs.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Log.Quiet = true;

    /// <summary>Runs the game in this process; its exit code and what it wrote on stderr.</summary>
    static (int code, string err) RunHere(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The tuple is evaluated from left to right, so the text is taken after Main has returned
        // and holds all it wrote. The finally restores the console even if Main throws.
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    /// <summary>Starts the built game as its own process, headless.</summary>
    static Process StartGame(params string[] args)
    {
        // Both streams are redirected, so the caller has to drain both: a child that fills a pipe
        // nobody reads would block.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mirelorn.dll"));
        psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static (int code, string err) RunGame(params string[] args)
    {
        using var p = StartGame(args);
        // Reading starts before the wait, on both streams. Waiting first could hang until the time
        // limit if the game wrote more than a pipe holds.
        p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// The first case names a display where no server is expected to answer, the second removes the
    /// variable. StartGame is of no use here because it adds --headless, and then no window would
    /// be opened.
    /// </summary>
    [Theory]
    [InlineData(":4711", "no display answers at :4711")]
    [InlineData(null, "no display is set")]
    public async Task A_window_with_no_display_to_open_on_is_refused_with_its_reason(string? display, string why)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Mirelorn.dll"), "--data-dir", _dir }) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        // Without this a Wayland session on the test machine could provide a display, and the
        // refusal would not come.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        await output;
        // Not a crash a moment after the window's toolkit gave up: a line that says why, and the start's own code.
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("The game's window could not be opened: " + why, await err);
    }

    string Drive(params string[] lines)
    {
        // The scripts go into a sibling folder, so they never count as contents of the data
        // folder. A fresh file name for each call lets one test use several scripts.
        Directory.CreateDirectory(_dir + "-drive");
        var file = Path.Combine(_dir + "-drive", Guid.NewGuid().ToString("N") + ".drive");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// The first text picks the arrangement made in the test's switch, the second is a part of the
    /// message that must come back.
    /// </summary>
    public static TheoryData<string, string> BadDataFolders => new()
    {
        { "a file", "is a file, not a folder" },
        { "under a file", "cannot be created" },
        { "empty", "--data-dir needs a folder" },
        { "profile is a folder", "is a folder, not a profile file" },
    };

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void A_data_folder_the_game_cannot_use_ends_the_start_with_one_clear_line_and_code_2(string what, string says)
    {
        string dataDir = _dir;
        switch (what)
        {
            case "a file": File.WriteAllText(_dir, "x"); break;
            // A file stands where the parent folder would be, so no folder can be created beneath
            // it.
            case "under a file": File.WriteAllText(_dir, "x"); dataDir = Path.Combine(_dir, "data"); break;
            case "empty": dataDir = ""; break;
            // Covers the last case: a folder takes the very name that the profile file needs.
            default: Directory.CreateDirectory(Path.Combine(_dir, ProfileStore.FileName)); break;
        }
        var (code, err) = RunHere("--headless", "--data-dir", dataDir, "--scene", IntroScene.Name);
        Assert.Equal(2, code);
        Assert.Contains(says, err);
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_until_the_first_is_closed()
    {
        using var first = new TestGame(_dir);
        first.Start(IntroScene.Name).Step();
        var refused = Assert.Throws<StartupException>(() => new TestGame(_dir).Start(IntroScene.Name));
        Assert.Contains("already running on the data folder", refused.Message);
        // The refused start must leave the running game usable, so its profile is read once more
        // before it is stopped.
        Assert.Equal(0, first.Host!.Profile.GetInt("Hero_1"));
        first.Stop();
        using var second = new TestGame(_dir);
        second.Start(IntroScene.Name).Step();
    }

    [Fact]
    public void A_second_game_process_is_refused_and_a_killed_one_leaves_the_folder_free()
    {
        // The long wait keeps this process alive and holding the folder while the second one
        // tries; the test ends it by killing it.
        using var first = StartGame("--data-dir", _dir, "--scene", IntroScene.Name, "--drive", Drive("set-key Marker int 1", "wait 120"));
        first.StandardOutput.ReadToEndAsync();
        first.StandardError.ReadToEndAsync();
        // Polls until the marker is on disk, which proves that the first game is up and has
        // committed. Starting the second game sooner could let it win the folder.
        var sw = Stopwatch.StartNew();
        while (!MarkerWritten() && sw.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited) Thread.Sleep(50);
        Assert.False(first.HasExited, "the first game ended early");

        var (code, err) = RunGame("--data-dir", _dir, "--scene", IntroScene.Name, "--drive", Drive("set-key Marker int 2", "quit"));
        Assert.Equal(2, code);
        Assert.Contains("Mirelorn is already running on the data folder", err);

        // Killing skips any orderly shutdown, so the folder must become free without the game's
        // help. The last run then expects Marker to be 1: the first game's write survived, and the
        // refused game stored no 2.
        first.Kill();
        first.WaitForExit();
        (code, _) = RunGame("--data-dir", _dir, "--scene", IntroScene.Name, "--drive", Drive("expect-key Marker 1", "set-key Marker int 3", "quit"));
        Assert.Equal(0, code);
    }

    bool MarkerWritten()
    {
        try
        {
            // Read-only mode does not create a missing file, so until the game has made its
            // profile the open fails and counts as not written yet. Pooling is off so that each
            // poll really closes the file again.
            using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, ProfileStore.FileName)};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT value FROM entries WHERE key = 'Marker'";
            // SQLite integers arrive as long; with no such row the result is null and the test is
            // false.
            return cmd.ExecuteScalar() is long;
        }
        catch (SqliteException) { return false; }
    }

    [Fact]
    public void An_error_that_escapes_the_main_loop_is_logged_commits_the_frame_and_ends_with_a_clear_message()
    {
        // A fault nothing in the game catches, once, in the commit of the frame that writes "Broken".
        Directory.CreateDirectory(_dir);
        bool thrown = false;
        ProfileStore.Faults[ProfilePath] = (null, () =>
        {
            // Lets the commits before Broken pass, so Early is already stored, and fails just
            // once, so the commit made while the game shuts down can succeed. That is how both 41
            // and 1 are found afterwards.
            if (thrown || Profile.Store.GetInt("Broken") != 1) return;
            thrown = true;
            throw new InvalidOperationException("a fault of the test");
        }
        );
        int code;
        string err;
        try { (code, err) = RunHere("--headless", "--data-dir", _dir, "--scene", IntroScene.Name, "--drive", Drive("wait 0.2", "set-key Early int 41", "wait 0.1", "set-key Broken int 1", "wait 5")); }
        finally { ProfileStore.Faults.TryRemove(ProfilePath, out _); }

        Assert.Equal(GameHost.CrashExitCode, code);
        var last = err.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Mirelorn stopped on an unexpected error (InvalidOperationException: a fault of the test", last);
        Assert.Contains("your progress is saved", last);
        Assert.DoesNotContain("Unhandled exception", err);
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "mirelorn.log"));
        Assert.Contains("The game stopped on an unexpected error: System.InvalidOperationException", log);
        // The stack trace in the log has to lead to the commit where the fault arose, not merely
        // name the exception.
        Assert.Contains("   at Mirelorn.Platform.ProfileStore.Flush", log);
        using var s = ProfileStore.Open(_dir);
        Assert.Equal((41, 1), (s.GetInt("Early"), s.GetInt("Broken")));
    }

    /// <summary>
    /// A full path, as this is the key under which the fault is registered for the profile.
    /// </summary>
    string ProfilePath => Path.GetFullPath(Path.Combine(_dir, ProfileStore.FileName));

    [Fact]
    public void A_drive_files_quit_with_unsaved_changes_asks_first_and_quitting_anyway_ends_with_code_4()
    {
        Directory.CreateDirectory(_dir);
        // Fails at every commit, unlike a fault that strikes once, so the changes stay unsaved up
        // to the end.
        ProfileStore.Faults[ProfilePath] = (null, () => throw new SqliteException("database or disk is full", SQLitePCL.raw.SQLITE_FULL));
        int code;
        string err;
        try
        {
            (code, err) = RunHere("--headless", "--data-dir", _dir, "--scene", IntroScene.Name, "--drive", Drive(
                "wait 0.3", "set-key MyGold int 60", "wait 0.1", "quit", "wait 0.1",
                "expect-shown Panel_QuitUnsaved",
                "expect-label Label_QuitUnsaved Your last changes are not saved yet: quit anyway?",
                "tap Bn_QuitUnsaved", "wait 5", "set-key Never int 1"));
        }
        finally { ProfileStore.Faults.TryRemove(ProfilePath, out _); }

        Assert.Equal(GameHost.UnsavedExitCode, code);
        Assert.EndsWith("Mirelorn ended without saving the last changes (the disk is full); details are in " + Path.Combine(_dir, "logs", "mirelorn.log"), err.TrimEnd());
        Assert.Contains("The game ends without saving its last changes (the disk is full): ", File.ReadAllText(Path.Combine(_dir, "logs", "mirelorn.log")));
        using var s = ProfileStore.Open(_dir);
        // MyGold is absent because no commit succeeded, and Never because the tap ended the run
        // before the script's last command.
        Assert.False(s.HasKey("MyGold") || s.HasKey("Never"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_dropped_with_one_line_and_the_game_goes_on()
    {
        // /dev/full fails every write with "no space left on device", as a full disk does.
        Directory.CreateDirectory(Path.Combine(_dir, "logs"));
        File.CreateSymbolicLink(Path.Combine(_dir, "logs", "mirelorn.log"), "/dev/full");

        var (code, err) = RunGame("--data-dir", _dir, "--scene", IntroScene.Name, "--drive", Drive("set-key Gold int 7", "wait 1.5", "quit"));

        Assert.Equal(0, code);
        // The log is given up after its first failed write, so later log lines must not repeat the
        // complaint.
        Assert.Single(err.Split('\n'), l => l.Contains("cannot be written"));
        Assert.Contains("logging to the console only", err);
        using var s = ProfileStore.Open(_dir);
        // Only the log leads to the full device; the profile beside it is an ordinary file and
        // must still be saved.
        Assert.Equal(7, s.GetInt("Gold"));
    }

    [Fact]
    public void The_profile_command_only_reads_even_a_damaged_file()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, ProfileStore.FileName);
        // 14 bytes of text and 4,096 zero bytes: longer than SQLite's 100-byte header but without
        // its opening signature, so it cannot be taken for a database.
        var garbage = "not a database"u8.ToArray().Concat(new byte[4096]).ToArray();
        File.WriteAllBytes(path, garbage);

        var (code, err) = RunHere("profile", "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains("cannot be read", err);
        Assert.Equal(garbage, File.ReadAllBytes(path));
        // The profile is still the only entry, so the command left no journal, log or lock file
        // next to it.
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir));

        var missing = Path.Combine(_dir, "none");
        // A folder that does not exist is no error, and the command must not create it.
        Assert.Equal(0, RunHere("profile", "--data-dir", missing).code);
        Assert.False(Directory.Exists(missing));
    }

    [Theory]
    // A link to itself cannot be opened by anyone, root included.
    [InlineData("a link to itself", "Settings file could not be read")]
    [InlineData("a folder", "is a folder, not a file; it is ignored")]
    public void A_settings_file_that_cannot_be_read_is_logged_and_the_shipped_settings_are_used(string what, string logged)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "settings.json");
        if (what == "a folder") Directory.CreateDirectory(file);
        else File.CreateSymbolicLink(file, "settings.json");
        // The recent lines are shared by the process; clearing them keeps a message from an
        // earlier test from satisfying the check.
        Log.ClearRecent();
        var s = Settings.Load(_dir);
        Assert.Equal("http://127.0.0.1:8470/worddata/version.txt", s.Get("WordData:VersionUrl"));
        Assert.True(Log.Contains(logged), string.Join("\n", Log.Recent));
    }

    /// <summary>
    /// -1 and 0 are whole numbers below the range, and "lots" is no number at all; the same message
    /// and the same default, 4 × 1024 × 1024 = 4194304, answer all three.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("lots")]
    public void A_download_limit_out_of_its_range_is_told_at_the_start_and_the_default_is_used(string value)
    {
        Log.ClearRecent();
        using var game = new TestGame(_dir);
        var settings = TestGame.NoWeb;
        settings["Web:MaxResponseBytes"] = value;
        game.Start(IntroScene.Name, settings);
        Assert.True(Log.Contains($"Setting Web:MaxResponseBytes = \"{value}\" is not a whole number from 1 to 2147483647; 4194304 is used"), string.Join("\n", Log.Recent));
        Assert.Equal(4 * 1024 * 1024, WebRequest.MaxResponseBytes);
    }

    [Fact]
    public void The_profile_command_prints_each_key_its_type_and_value_tab_separated()
    {
        using (var s = ProfileStore.Open(_dir))
        {
            // Stored out of order on purpose of the comparison below: MyGold goes in before
            // BgmVolume but is printed after it, as the output is ordered by key.
            s.SetInt("MyGold", 60);
            s.SetFloat("BgmVolume", 0.15f);
            s.SetString("UserId", "Player4821173");
            s.SetString("WordData", "<?xml version=\"1.0\"?>\n<rows>" + new string('x', 500) + "</rows>");
        }
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["profile", "--data-dir", _dir])); }
        finally { Console.SetOut(old); }

        var lines = output.ToString().TrimEnd('\n').Split('\n');
        Assert.Equal("BgmVolume\tfloat\t0.15", lines[0]);
        Assert.Equal("MyGold\tint\t60", lines[1]);
        Assert.Equal("UserId\ttext\tPlayer4821173", lines[2]);
        Assert.StartsWith("WordData\ttext\t<?xml", lines[3]);
        Assert.True(lines[3].Length < 200, "the word document is shortened");
        // The stored document contains a line break; four lines for four keys show that it does
        // not split its row.
        Assert.Equal(4, lines.Length);
    }

    /// <summary>
    /// One option that does not exist, and one that lacks its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    public void Bad_arguments_say_how_to_use_the_game(string arg)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main([arg])); }
        finally { Console.SetError(old); }
        Assert.Contains("Usage:", err.ToString());
    }

    [Fact]
    public void Settings_in_the_data_folder_override_the_shipped_ones_and_the_environment_overrides_both()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "WordData": { "VersionUrl": "http://127.0.0.1:1/user.txt" }, "Posts": { "Url": "http://127.0.0.1:1/posts.xml" } }""");
        // In .NET configuration a double underscore in a variable name stands for the colon
        // between section and key.
        Environment.SetEnvironmentVariable("MIRELORN_Posts__Url", "http://127.0.0.1:2/env.xml");
        try
        {
            var s = Settings.Load(_dir);
            Assert.Equal("http://127.0.0.1:1/user.txt", s.Get("WordData:VersionUrl"));
            // The user's file has a WordData section without this key, yet the shipped value
            // remains: the sources are merged key by key, not section by section.
            Assert.Equal("http://127.0.0.1:8470/worddata/WordData.xml", s.Get("WordData:DocumentUrl"));
            Assert.Equal("http://127.0.0.1:2/env.xml", s.Get("Posts:Url"));
        }
        finally { Environment.SetEnvironmentVariable("MIRELORN_Posts__Url", null); }
    }

    [Fact]
    public void A_broken_user_settings_file_falls_back_to_the_shipped_settings_with_a_log_line()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ this is not json");
        Log.ClearRecent();
        var s = Settings.Load(_dir);
        Assert.Equal("http://127.0.0.1:8470/worddata/version.txt", s.Get("WordData:VersionUrl"));
        Assert.True(Log.Contains("Settings file could not be read"));
    }

    public void Dispose()
    {
        // Pooled connections can keep the profile file open after they are disposed, which on some
        // systems blocks its deletion.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        // Some tests put a plain file at this path, so both kinds have to be handled.
        if (File.Exists(_dir)) File.Delete(_dir);
        if (Directory.Exists(_dir + "-drive")) Directory.Delete(_dir + "-drive", true);
    }
}
