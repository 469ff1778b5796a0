using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Platform;

public sealed class ProfileStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-profile-" + Guid.NewGuid().ToString("N"));

    public ProfileStoreTests() => Log.Quiet = true;

    [Fact]
    public void Values_of_each_type_survive_a_reopen_and_absent_keys_read_as_empty()
    {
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
        Assert.Equal(["BgmVolume", "MyGold", "UserId"], again.Entries().Select(e => e.Key));
    }

    [Fact]
    public void Writes_reach_the_file_at_flush_and_a_rewrite_changes_the_type()
    {
        using var s = ProfileStore.Open(_dir);
        s.SetInt("A", 1);
        Assert.Null(ReadRaw("A"));
        s.Flush();
        Assert.Equal(("0", "1"), ReadRaw("A"));
        s.SetString("A", "x");
        s.Flush();
        Assert.Equal(("2", "x"), ReadRaw("A"));
    }

    (string type, string value)? ReadRaw(string key)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, ProfileStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type, value FROM entries WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0).ToString(), Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!) : null;
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", "this is not a database at all, just some text"u8.ToArray().Concat(new byte[5000]).ToArray() },
        { "empty header", new byte[8192] },
        { "truncated", TruncatedDatabase() },
    };

    static byte[] TruncatedDatabase()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirelorn-trunc-" + Guid.NewGuid().ToString("N"));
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
        Log.ClearRecent();

        using var s = ProfileStore.Open(_dir);

        Assert.NotNull(s.MovedAside);
        Assert.Matches(@"profile\.db\.damaged-\d{8}-\d{6}", Path.GetFileName(s.MovedAside!));
        Assert.Equal(content, File.ReadAllBytes(s.MovedAside!));
        Assert.Empty(s.Entries());
        s.SetInt("Works", 1);
        s.Flush();
        Assert.True(Log.Contains("moved it to"), what);
    }

    [Fact]
    public void A_killed_game_keeps_every_write_of_finished_frames_and_an_intact_file()
    {
        Directory.CreateDirectory(_dir);
        var drive = Path.Combine(_dir, "kill.drive");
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
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var sw = Stopwatch.StartNew();
        while (ReadMarker() != 1 && sw.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited) Thread.Sleep(50);
        Assert.False(p.HasExited, "the game ended before it could be killed");
        p.Kill(); // SIGKILL: no chance to flush or close anything
        p.WaitForExit();

        using var s = ProfileStore.Open(_dir);
        Assert.Null(s.MovedAside);
        Assert.Equal(41, s.GetInt("Early"));
        Assert.Equal("written before the kill", s.GetString("Late"));
    }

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
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
