/*
 * Walks the ways out of a paused battle: quitting the game and returning to the lobby. Paused
 * brings a started battle to the open pause panel with time stopped, and the tests then tap
 * buttons or send the back key through Press. They check after each step that nothing is left,
 * reloaded or resumed before the question is answered.
 */
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Tests.Battle;

/// <summary>The pause panel's ways out of a battle ask first, as the lobby's exit does.</summary>
public sealed class LeavingTests : IDisposable
{
    readonly BattleFixture _f = new();
    bool _quit;

    void Paused()
    {
        // Quitting only sets a flag here, so the test can go on and see whether it was asked for.
        Device.Quit = () => _quit = true;
        _f.WaitForQuestion();
        Assert.True(_f.Host.Tap("Bn_Pause"));
        _f.Host.StepFor(0.5f);
        Assert.Equal(0, Time.timeScale);
    }

    void Press(Key k)
    {
        Input.InjectKey(k);
        _f.Host.Step();
        _f.Host.Step();
    }

    [Theory]
    [InlineData("Bn_Quit", "Leave Mirelorn for now?", "Bn_LeaveQuit", "Bn_LeaveToLobby")]
    [InlineData("Bn_PauseLobby", "Back to the lobby?", "Bn_LeaveToLobby", "Bn_LeaveQuit")]
    public void A_way_out_opens_a_question_and_the_game_stays_until_it_is_answered(string way, string question, string yes, string other)
    {
        _f.Start(stage: 0);
        Paused();
        // Counting scene loads also catches a reload of the same scene, which the scene's name
        // would not show.
        int loads = _f.Host.Engine.sceneLoadCount;
        Assert.True(_f.Host.Tap(way));
        _f.Host.StepFor(2);
        Assert.False(_quit);
        Assert.Equal(loads, _f.Host.Engine.sceneLoadCount);
        Assert.Equal(question, _f.Label("Label_LeaveBattle").text);
        Assert.Equal("The energy spent on this battle is not given back.", _f.Label("Label_LeaveBattleNote").text);
        Assert.True(_f.Shown(yes));
        Assert.False(_f.Shown(other));
        // The pause panel's own buttons lie under the question.
        Assert.False(_f.Host.Tap("Bn_PanelPause_Close"));

        // Cancel, and the back key, go back to the pause panel; the battle is still paused.
        Assert.True(_f.Host.Tap("Bn_LeaveCancel"));
        _f.Host.Step();
        Assert.False(_f.Shown("Panel_LeaveBattle"));
        Assert.True(_f.Shown("Bn_PanelPause_Close"));
        Assert.True(_f.Host.Tap(way));
        _f.Host.Step();
        Press(Key.Escape);
        Assert.False(_f.Shown("Panel_LeaveBattle"));
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(Vector3.Zero, _f.Host.Engine.FindAny("Panel_Pause")!.localPosition);

        // Only the question's own button leaves, and the energy stays spent.
        Assert.True(_f.Host.Tap(way));
        _f.Host.Step();
        Assert.True(_f.Host.Tap(yes));
        // Quitting takes effect with the tap, while the lobby needs a scene load, hence the wait.
        // Time must run again there, or the pause would carry over into the lobby.
        if (yes == "Bn_LeaveQuit") Assert.True(_quit);
        else
        {
            Assert.True(_f.Until(() => _f.Host.Engine.activeSceneName == IntroScene.Name, 3));
            Assert.Equal(1, Time.timeScale);
        }
        Assert.Equal(5, _f.Profile.GetInt("UserAp"));
    }

    [Fact]
    public void The_back_key_closes_the_question_first_then_the_pause_panel()
    {
        _f.Start(stage: 0);
        Paused();
        Assert.True(_f.Host.Tap("Bn_Quit"));
        _f.Host.Step();
        Press(Key.Escape);
        Assert.False(_f.Shown("Panel_LeaveBattle"));
        // The first press closes only the question, so time still stands; the second closes the
        // pause panel and lets it run.
        Assert.Equal(0, Time.timeScale);
        Press(Key.Escape);
        _f.Host.StepFor(0.5f);
        Assert.Equal(1, Time.timeScale);
        Assert.False(_quit);
        // The question that was open before the pause still accepts an answer.
        Assert.True(_f.Mgr._isWait);
    }

    public void Dispose() => _f.Dispose();
}
