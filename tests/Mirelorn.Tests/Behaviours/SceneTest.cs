using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Behaviours;

/// <summary>A one-scene game on the headless host, stepped in frames of 0.02 s (one physics step each).</summary>
public abstract class SceneTest : IDisposable
{
    protected readonly TestGame Game = new();
    protected GameHost Host = null!;

    protected GameHost Open(Action build, float step = 0.02f)
    {
        Host = Game.Start("Test", extraScenes: e => e.RegisterScene("Test", build), step: step);
        Host.Step();
        return Host;
    }

    protected SceneObject Obj(string name) => Host.Engine.FindAny(name) ?? throw new InvalidOperationException("no " + name);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Writes down the named messages it receives.</summary>
public sealed class Inbox : Behaviour
{
    public readonly List<string> Got = new();
    public void Ping() => Got.Add("Ping");
    public void Take(int n) => Got.Add("Take " + n);
    public void Say(string s) => Got.Add("Say " + s);
    public void Touch(SceneObject o) => Got.Add("Touch " + o.name);
}
