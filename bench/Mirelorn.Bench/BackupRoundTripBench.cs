/*
 * Times complete backup exchanges between the game's client components and a server process
 * started for the run. A first host fills a fresh data directory, then a second host opens it with
 * a scene that holds little more than the managers and a recorder. Each round sends one request,
 * steps the host until the recorder or the log shows the answer, and only then sends the next. The
 * recorder's list and loaded text carry results back to the loop, which prints medians beside the
 * cost of password hashing.
 */
using System.Diagnostics;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Server.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Bench;

/// <summary>Takes the backup screen's place: notes which exchange messages have arrived.</summary>
sealed class RoundTripRecorder : Behaviour, IBackupOutcomes
{
    /// <summary>
    /// The waits look for whole entries, so a log text stored with its "save: " or "load: " prefix
    /// cannot pass for an outcome.
    /// </summary>
    public readonly List<string> Got = new();
    public string Loaded = "";
    public void ShowSaveLogText(string text) => Got.Add("save: " + text);
    public void ShowLoadLogText(string text) => Got.Add("load: " + text);
    public void CompleteDataSave() => Got.Add("CompleteDataSave");
    public void FailDataSave() => Got.Add("FailDataSave");
    public void CompleteDataLoad(string text) { Got.Add("CompleteDataLoad"); Loaded = text; }
    public void FailDataLoad() => Got.Add("FailDataLoad");
    public void ShowLoadHeaderData(string date) => Got.Add("header");
    public void CompleteDataRead() => Got.Add("CompleteDataRead");
}

/// <summary>
/// A whole backup round trip from the game's client code, frame by frame at 60 frames a second:
/// save, id check, download, restore and its confirmation, against the real server on SQLite.
/// </summary>
static class BackupRoundTripBench
{
    public static void Run()
    {
        Log.Quiet = true;
        var dir = Path.Combine(Path.GetTempPath(), "mirelorn-roundtrip-" + Guid.NewGuid().ToString("N"));
        // Declared before the host and so disposed after it: the server outlives its client.
        using var server = new ServerProcess(Storage.Sqlite, ServerBench.Settings());
        var settings = new Dictionary<string, string?>
        {
            ["WordData:VersionUrl"] = "http://127.0.0.1:9/version.txt",
            ["WordData:DocumentUrl"] = "http://127.0.0.1:9/WordData.xml",
            ["Backup:UploadUrl"] = server.Url("/usergamedata/dataupload.php"),
            ["Backup:DownloadUrl"] = server.Url("/usergamedata/data/"),
            ["Backup:IdCheckUrl"] = server.Url("/usergamedata/dataidcheck.php"),
            ["Backup:DownloadCheckUrl"] = server.Url("/usergamedata/downloadcheck.php"),
        };
        // Disposed at the end of this statement, so the second host opens the directory only after
        // this one has let go of it.
        using (var seed = new GameHost(new HostOptions { DataDir = dir, Headless = true, RegisterScenes = GameScenes.Register, FirstScene = GameScenes.First, SettingOverrides = settings }))
            seed.StepUntil(() => seed.Profile.HasKey("Install"), 10);

        WebWwwMgr web = null!;
        GameDataSaveMgr save = null!;
        RoundTripRecorder rec = null!;
        using var host = new GameHost(new HostOptions
        {
            DataDir = dir,
            Headless = true,
            PaceHeadless = true,
            RegisterScenes = e =>
            {
                GameScenes.Register(e);
                e.RegisterScene("RoundTrip", () =>
                {
                    Build.SharedManagers();
                    var o = SceneObject.Create("GameDataSave");
                    web = o.AddComponent<WebWwwMgr>();
                    save = o.AddComponent<GameDataSaveMgr>();
                    rec = o.AddComponent<RoundTripRecorder>();
                });
            },
            FirstScene = "RoundTrip",
            SettingOverrides = settings,
        });
        // The scene's factory assigns web, save and rec, so the scene must be built before the
        // loop uses them.
        host.Step();
        host.Step();

        var totals = new List<double>();
        var frames = new List<double>();
        // Round 0 is not kept: a count of 11 gives ten samples, a count of 2 gives one.
        for (int round = 0; round < Benchmarks.Count(11, 2); round++)
        {
            var id = "round_" + round;
            // An entry or log line left from the last round would end this round's waits at once.
            rec.Got.Clear();
            Log.ClearRecent();
            long frame0 = Time.frameCount;
            var sw = Stopwatch.StartNew();
            web.UploadUserData(id, "pw_round", save.SaveData());
            // Waiting for either outcome lets a refusal end the wait early instead of using up the
            // limit.
            host.StepUntil(() => rec.Got.Contains("CompleteDataSave") || rec.Got.Contains("FailDataSave"), 30);
            web.DownloadUserData(id, "pw_round");
            host.StepUntil(() => rec.Got.Contains("CompleteDataLoad") || rec.Got.Contains("FailDataLoad"), 30);
            // The recorder only keeps the downloaded text, so it is handed over here before the
            // header and data are read.
            save._loadData = rec.Loaded;
            save.ReadHeader();
            save.ReadData();
            web.DownloadCheck(id);
            // No recorder message tells of the confirmation, so its result is read from the log.
            host.StepUntil(() => Log.Contains("download check ok") || Log.Contains("There was an error"), 30);
            sw.Stop();
            if (!rec.Got.Contains("CompleteDataRead")) throw new InvalidOperationException("round trip failed: " + string.Join(", ", rec.Got));
            if (round == 0) continue; // the first one warms the connections and the code
            totals.Add(sw.Elapsed.TotalMilliseconds);
            frames.Add(Time.frameCount - frame0);
        }
        double hash = ServerBench.HashMs();
        double median = Stats.Median(totals);
        Console.WriteLine($"backup round trip (save, id check, download, restore, confirmation): {Stats.Summary(totals)}; {Stats.Median(frames):0} frames at 60/s");
        // With a median of 100 ms and a hash of 20 ms this prints 40.0 and 60.0.
        Console.WriteLine($"  two password hashes on the server (save, id check): {2 * hash:0.0} ms; beyond them: {median - 2 * hash:0.0} ms (median)");
        // The host and server are still open here, so an IOException is ignored and the directory
        // may stay behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
