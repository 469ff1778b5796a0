/*
 * Starts the game on the lobby scene with a clock and a reminder scheduler that the test controls,
 * and offers short helpers to find, tap and wait. Start has to run first, because Host is null
 * until then. The helpers that send input also run frames, so a test can check the result at once.
 */
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Features;

/// <summary>The real lobby with the options, calendar and mini-game panels, on a profile the test prepares.</summary>
public sealed class PanelsFixture : IDisposable
{
    public readonly TestGame Game = new();
    public GameHost Host = null!;
    public readonly RecordingReminders Reminders = new();
    /// <summary>
    /// Start hands out a function that reads this field, so changing it in mid-test moves the
    /// game's clock.
    /// </summary>
    public DateTime Now = new(2026, 12, 23, 12, 0, 0);
    public ProfileStore Profile => Host.Profile;

    public GameHost Start(Action<ProfileStore>? profile = null)
    {
        // Clock and scheduler are in place before the lobby starts, since its start-up already
        // sets a reminder.
        Device.Now = () => Now;
        Mirelorn.Platform.Reminders.Scheduler = Reminders;
        if (profile != null)
        {
            // The profile is reached through a running host, so an empty scene is started to write
            // the values and stopped before the lobby reads them.
            var blank = Game.Start("Blank", extraScenes: e => e.RegisterScene("Blank", () => { }));
            blank.Step();
            profile(blank.Profile);
            Game.Stop();
        }
        Host = Game.Start(IntroScene.Name);
        Host.Step();
        Host.Step();
        return Host;
    }

    /// <summary>
    /// Finds hidden objects too, so a test can read activeSelf on a mark that is off; Shown is for
    /// what the player can see.
    /// </summary>
    public SceneObject Obj(string name) => Host.Engine.FindAny(name) ?? throw new InvalidOperationException("no " + name);
    public bool Shown(string name) => Sight.FindSeen(Host.Engine, name) != null;
    public string Label(string name) => Obj(name).GetComponent<Label>()!.text;
    public TapResult Tap(string name) { var ok = Host.Tap(name); Host.Step(); return ok; }
    public BackKeyMgr Back => BackKeyMgr._backKeyMgr!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    public void PressKey(Key k)
    {
        Input.InjectKey(k);
        Host.Step();
        Host.Step();
    }

    /// <summary>Opens a panel by its test button and lets it slide in.</summary>
    public void Open(string testButton)
    {
        Assert.True(Tap(testButton), testButton);
        Host.StepFor(0.4f);
    }

    public void Dispose() => Game.Dispose();
}
