using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Online;

/// <summary>Stands in for the backup screen's controller: keeps every message the exchanges send it.</summary>
public sealed class BackupRecorder : Behaviour
{
    public readonly List<string> Got = new();
    public void ShowSaveLogText(string text) => Got.Add("save: " + text);
    public void ShowLoadLogText(string text) => Got.Add("load: " + text);
    public void CompleteDataSave() => Got.Add("CompleteDataSave");
    public void FailDataSave() => Got.Add("FailDataSave");
    public void CompleteDataLoad(string text) { Got.Add("CompleteDataLoad"); Loaded = text; }
    public void FailDataLoad() => Got.Add("FailDataLoad");
    public void ShowLoadHeaderData(string date) => Got.Add("header: " + date);
    public void CompleteDataRead() => Got.Add("CompleteDataRead");
    public string? Loaded;
}

/// <summary>A seeded profile and a scene object carrying the server client, the progress file manager and a recorder.</summary>
public sealed class BackupScene : IDisposable
{
    public readonly TestGame Game;
    public GameHost Host { get; private set; } = null!;
    public WebWwwMgr Web { get; private set; } = null!;
    public GameDataSaveMgr Save { get; private set; } = null!;
    public BackupRecorder Recorder { get; private set; } = null!;

    public BackupScene(TestGame? game = null)
    {
        Game = game ?? new TestGame();
        // The real start-up seeds the profile.
        var first = Game.Start();
        Assert.True(first.StepUntil(() => first.Profile.HasKey("Install"), 10));
        first.Step();
    }

    /// <summary>Paced: game time follows the wall clock, as it must against a real server that takes real time.</summary>
    public BackupScene Open(IDictionary<string, string?>? settings = null, bool paced = false)
    {
        var all = TestGame.NoWeb;
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        Host = Game.Start("BackupTest", all, e => e.RegisterScene("BackupTest", () =>
        {
            Build.SharedManagers();
            var o = SceneObject.Create("GameDataSave");
            Web = o.AddComponent<WebWwwMgr>();
            Save = o.AddComponent<GameDataSaveMgr>();
            Recorder = o.AddComponent<BackupRecorder>();
        }), paced: paced);
        _paced = paced;
        Host.Step();
        Host.Step();
        return this;
    }

    bool _paced;

    /// <summary>The real backup screen, its three components on one scene object as the game builds it.</summary>
    public BackupScene OpenScreen(IDictionary<string, string?>? settings = null, bool paced = false)
    {
        var all = TestGame.NoWeb;
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        Host = Game.Start(GameDataSaveScene.Name, all, paced: paced);
        Host.Step();
        Host.Step();
        Screen = GameDataWebMgr._gameDataWebMgr!;
        Web = Screen.GetComponent<WebWwwMgr>()!;
        Save = Screen.GetComponent<GameDataSaveMgr>()!;
        return this;
    }

    public GameDataWebMgr Screen { get; private set; } = null!;

    /// <summary>Backup settings that point at a server (the real one or a test double).</summary>
    public static Dictionary<string, string?> ServerAt(Func<string, string> url, string? secret = null)
    {
        var s = new Dictionary<string, string?>
        {
            ["Backup:UploadUrl"] = url("/usergamedata/dataupload.php"),
            ["Backup:DownloadUrl"] = url("/usergamedata/data/"),
            ["Backup:IdCheckUrl"] = url("/usergamedata/dataidcheck.php"),
            ["Backup:DownloadCheckUrl"] = url("/usergamedata/downloadcheck.php"),
        };
        if (secret != null) s["Backup:SharedSecret"] = secret;
        return s;
    }

    public void Type(string field, string text) => Host.Engine.FindAny(field)!.GetComponent<InputField>()!.text = text;
    public TapResult Tap(string name) { var ok = Host.Tap(name); Host.Step(); return ok; }
    public bool Shown(string name) => Sight.FindSeen(Host.Engine, name) != null;
    public string Label(string name) => Host.Engine.FindAny(name)!.GetComponent<Label>()!.text;

    /// <summary>Runs frames until the recorder has a message of this name (or the game-time limit passes).</summary>
    public bool Until(string message, float seconds = 40) => Host.StepUntil(() => Recorder.Got.Contains(message), seconds);

    /// <summary>Runs frames until one of the closing messages of an exchange arrives.</summary>
    public List<string> Finish(float seconds = 40)
    {
        bool Closed() => Recorder.Got.Any(g => g is "CompleteDataSave" or "FailDataSave" or "CompleteDataLoad" or "FailDataLoad");
        // Unpaced frames would run the client's game-time limits out in a few milliseconds, before a
        // busy machine's socket answers: each frame leaves the network a millisecond.
        for (int frame = 0; frame < seconds * 60 && !Closed(); frame++)
        {
            Host.Step();
            if (!_paced) Thread.Sleep(1);
        }
        var got = Recorder.Got.ToList();
        Recorder.Got.Clear();
        return got;
    }

    public void Dispose() => Game.Dispose();
}
