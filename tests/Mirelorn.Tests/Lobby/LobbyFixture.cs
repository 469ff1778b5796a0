using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Lobby;

/// <summary>The real lobby on the headless host, opened on a profile the test prepares.</summary>
public sealed class LobbyFixture : IDisposable
{
    public readonly TestGame Game = new();
    public GameHost Host = null!;
    public ProfileStore Profile => Host.Profile;
    public IntroMgr Intro => IntroMgr._introMgr!;
    public DateTime Now = new(2026, 12, 23, 12, 0, 0);

    /// <summary>Starts the lobby: the profile is set up the way a first install leaves it, then <paramref name="profile"/> changes it.</summary>
    public GameHost Start(Action<ProfileStore>? profile = null)
    {
        Device.Now = () => Now;
        Host = Game.Start(InstallScene.Name);
        Assert.True(Host.StepUntil(() => Host.Engine.activeSceneName is StoryScene.Name or IntroScene.Name, 10));
        var p = Host.Profile;
        p.SetString("StoryDone", "1");
        profile?.Invoke(p);
        Host.Engine.LoadScene(IntroScene.Name);
        // The scene, its managers' start, then the roster buttons they made.
        for (int i = 0; i < 3; i++) Host.Step();
        return Host;
    }

    public string Label(string name) => Host.Engine.FindAny(name)!.GetComponent<Label>()!.text;
    public bool Shown(string name) => Sight.FindSeen(Host.Engine, name) != null;
    public TapResult Tap(string name) { var ok = Host.Tap(name); Host.Step(); return ok; }

    /// <summary>Opens a panel as a player does, with its button, and lets it slide in.</summary>
    public void OpenPanel(string opener)
    {
        Host.Press(opener);
        Host.StepFor(0.4f);
    }

    public void Dispose() => Game.Dispose();
}
