using Mirelorn.Battle;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Battle;

/// <summary>A profile ready for one battle, and the real battle scene on the headless host.</summary>
public sealed class BattleFixture : IDisposable
{
    public readonly TestGame Game = new();
    public GameHost Host = null!;
    public SystemMgr Mgr => SystemMgr._systemMgr!;
    public ProfileStore Profile => Host.Profile;

    static readonly string Words = Assets.ReadText("data/WordData.xml");

    /// <summary>Opens "Main" for a stage and hero, from the lobby as a player would arrive.</summary>
    /// <param name="randomWords">The title of a random-word battle the lobby opened (37 Warm-up, 38 All Words), or 0.</param>
    public SystemMgr Start(int stage = 0, int hero = 0, int level = 1, int? min = null, int? max = null, bool dungeon = false,
        Action<ProfileStore>? profile = null, int randomWords = 0, bool review = false)
    {
        Host = Game.Start(IntroScene.Name, step: 0.02f);
        var p = Host.Profile;
        p.SetString("Install", "1");
        p.SetString("WordData", Words);
        for (int n = 0; n < 132; n++) p.SetInt("Stage_" + n, -1);
        p.SetInt("Stage_" + (dungeon ? 0 : stage), 0);
        p.SetInt("Hero_" + hero, level);
        p.SetInt("SelectHero", hero);
        p.SetInt("SelectStageNum", stage);
        int first = dungeon ? 0 : 5 * stage;
        p.SetInt("MinWordNum", min ?? first);
        p.SetInt("MaxWordNum", max ?? (dungeon ? 154 : first + 4));
        p.SetInt("UserAp", 5);
        p.SetInt("Romanization", 1);
        p.SetFloat("BgmVolume", 0.15f);
        profile?.Invoke(p);
        Host.Step();
        SystemStateMgr.NextBattle(dungeon, review, randomWords);
        Host.Engine.LoadScene(MainScene.Name);
        Host.Step();
        Host.Step();
        return Mgr;
    }

    /// <summary>Steps until the answer window is open.</summary>
    public void WaitForQuestion() => Assert.True(Host.StepUntil(() => Mgr._isWait, 15), "no question was asked");

    /// <summary>Answers the next question: button 0 carries the right answer.</summary>
    public void Answer(bool right)
    {
        WaitForQuestion();
        Assert.True(Host.Tap(right ? "Bn_Ex0" : "Bn_Ex1"));
        Host.Step();
    }

    public bool Until(Func<bool> condition, float seconds = 20) => Host.StepUntil(condition, seconds);

    public bool ResultsOpen => Host.Engine.FindAny("Panel_Result")!.localPosition.Y > -1;

    /// <summary>Plays right answers until the results panel stands open.</summary>
    public void WinByRightAnswers() => PlayUntilOver(() => true);

    /// <summary>Answers every question (right or wrong as told) until the monster falls.</summary>
    public void PlayUntilOver(Func<bool> rightAnswer)
    {
        PlayUntilOverWithoutResults(rightAnswer);
        if (Mgr._gameState == GameState.Clear) Assert.True(Until(() => ResultsOpen, 15), "the results did not open");
    }

    /// <summary>Answers every question until one side falls, and no further.</summary>
    public void PlayUntilOverWithoutResults(Func<bool> rightAnswer)
    {
        while (true)
        {
            Assert.True(Until(() => Mgr._isWait || Mgr._gameState is GameState.Clear or GameState.Death, 20), "the battle stalled");
            if (Mgr._gameState is GameState.Clear or GameState.Death) break;
            Assert.True(Host.Tap(rightAnswer() ? "Bn_Ex0" : "Bn_Ex1"));
            Host.Step();
        }
    }

    public Label Label(string name) => Host.Engine.FindAny(name)!.GetComponent<Label>()!;
    public bool Shown(string name) => Sight.FindSeen(Host.Engine, name) != null;
    public SilentAudio Sound => (SilentAudio)Audio.Backend;

    public void Dispose() => Game.Dispose();
}
