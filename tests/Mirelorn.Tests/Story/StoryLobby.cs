using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Story;

/// <summary>The lobby with the story's panels added, opened on a profile the test prepares.</summary>
public sealed class StoryLobby : IDisposable
{
    public readonly TestGame Game = new();
    public GameHost Host = null!;

    /// <summary>Starts on a first-install profile that <paramref name="profile"/> then changes.</summary>
    public GameHost Start(Action<ProfileStore>? profile = null)
    {
        Host = Game.Start(InstallScene.Name);
        Assert.True(Host.StepUntil(() => Host.Engine.activeSceneName is StoryScene.Name, 10));
        profile?.Invoke(Host.Profile);
        return Reopen();
    }

    /// <summary>A later visit to the lobby.</summary>
    public GameHost Reopen()
    {
        Host.Engine.LoadScene(IntroScene.Name);
        Host.Step();
        Host.Step();
        return Host;
    }

    public bool Shown(string name) => Sight.FindSeen(Host.Engine, name) != null;

    public TapResult Tap(string name)
    {
        var ok = Host.Tap(name);
        Host.StepFor(0.3f); // panels slide for a quarter second
        return ok;
    }

    public void Dispose() => Game.Dispose();
}
