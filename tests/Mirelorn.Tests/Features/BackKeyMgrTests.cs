/*
 * Drives the whole lobby headless and checks what one release of the back key closes. A test
 * starts the lobby through LobbyFixture, opens panels or popups by pressing buttons by name, sends
 * Escape with Release, and then reads the state and popup flags that BackKeyMgr keeps. Panels take
 * time to move, so a step of 0.4 s usually lies between an action and its check. The order under
 * test runs from the newest popup, to the panel under it, to the main screen, where the key asks
 * to quit.
 */
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Tests.Lobby;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Features;

public sealed class BackKeyMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();
    /// <summary>
    /// Looked up again on each use, because the manager is held in a static; the tests read it
    /// after _lobby.Start().
    /// </summary>
    static BackKeyMgr Back => BackKeyMgr._backKeyMgr!;

    /// <summary>
    /// Sends Escape and runs two frames, enough for the key to be answered. A panel that slides
    /// needs further steps from the caller before its place is checked.
    /// </summary>
    void Release()
    {
        Input.InjectKey(Key.Escape);
        _lobby.Host.Step();
        _lobby.Host.Step();
    }

    /// <summary>
    /// A row gives the button to press, the state it must lead to and the panel it must show. The
    /// names do not always match: Bn_Open_Calender leads to DailyRecord.
    /// </summary>
    [Theory]
    [InlineData("Bn_Open_HeroList", LobbyState.Hero, "Panel_HeroList")]
    [InlineData("Bn_Open_Shop", LobbyState.Shop, "Panel_Shop")]
    [InlineData("Bn_Open_Achieve", LobbyState.Achieve, "Panel_Achieve")]
    [InlineData("Bn_Open_Option", LobbyState.Option, "Panel_Option")]
    [InlineData("Bn_Open_DungeonA", LobbyState.DungeonA, "Panel_DungeonA")]
    [InlineData("Bn_Open_DungeonC", LobbyState.DungeonC, "Panel_DungeonC")]
    [InlineData("Bn_Open_DungeonE", LobbyState.DungeonE, "Panel_DungeonE")]
    [InlineData("Bn_Open_PreLesson", LobbyState.PreLesson, "Panel_PreLesson")]
    [InlineData("Bn_Open_MiniGame", LobbyState.MiniGame, "Panel_MiniGame")]
    [InlineData("Bn_Open_Calender", LobbyState.DailyRecord, "Panel_Calender")]
    public void A_panel_opened_by_its_button_stands_for_its_state_and_the_back_key_closes_it(string open, LobbyState state, string panel)
    {
        var host = _lobby.Start();
        host.Press(open);
        host.StepFor(0.4f);
        Assert.Equal(state, Back.State);
        Assert.True(_lobby.Shown(panel));
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, Back.State);
        Assert.False(_lobby.Shown(panel));
    }

    [Fact]
    public void On_the_main_screen_the_first_release_asks_to_quit_and_the_second_closes_the_question()
    {
        // The question is the object Panel_Pause, which stands at X 0 while it is asked and at
        // -2000 when put away.
        var host = _lobby.Start();
        var quit = host.Engine.FindAny("Panel_Pause")!;
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Quit, Back.State);
        Assert.Equal(0, quit.localPosition.X);
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, Back.State);
        Assert.Equal(-2000, quit.localPosition.X);
        // The host still steps on after the second release, so that release answered the question
        // without ending the game.
        Assert.True(host.Step());

        // Opened by a tap, the question is closed by the next release.
        Assert.True(_lobby.Tap("Bn_Exit"));
        host.StepFor(0.4f);
        Release();
        host.StepFor(0.4f);
        Assert.Equal((LobbyState.Main, -2000f), (Back.State, quit.localPosition.X));
    }

    [Fact]
    public void The_back_key_closes_the_newest_popup_first_then_the_panel_under_it()
    {
        var host = _lobby.Start(p => p.SetInt("Stage_2", 0));
        // Page A, a stage's popup over it, the bookmark popup over that.
        host.Press("Bn_Open_DungeonA");
        host.Press("Bn_Stage_2");
        host.Press("Bn_Bookmark1");
        host.StepFor(0.4f);
        // The popups do not change State, which stays DungeonA; the stage popup is told by
        // _isStageInfo. Three releases are therefore needed: bookmark box, stage popup, then the
        // page itself.
        Assert.Equal((LobbyState.DungeonA, true), (Back.State, Back._isStageInfo));
        Assert.True(_lobby.Shown("Box_Bookmark"));
        Release();
        host.StepFor(0.4f);
        Assert.False(_lobby.Shown("Box_Bookmark"));
        Assert.True(Back._isStageInfo);
        Release();
        host.StepFor(0.4f);
        Assert.Equal((LobbyState.DungeonA, false), (Back.State, Back._isStageInfo));
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, Back.State);

        // The posts over the shop: the posts close first, the shop next.
        host.Press("Bn_Open_Shop");
        host.StepFor(0.4f);
        // Opened through its SlidePanel instead of a button, so that it comes to lie over the shop
        // while State stays Shop.
        host.Engine.FindAny("Panel_Post")!.GetComponent<SlidePanel>()!.Open();
        host.StepFor(0.4f);
        Release();
        host.StepFor(0.4f);
        Assert.Equal((LobbyState.Shop, false), (Back.State, Back._isPost));
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, Back.State);

        // A hero's buy popup over the roster.
        host.Press("Bn_Open_HeroList");
        host.Press("BnHeroSelect_1");
        // Checked with no step after the press, so the flag must be set by the press itself. The
        // popup must likewise be gone within the two frames of Release.
        Assert.True(Back._isHeroInfo);
        Release();
        Assert.Equal((LobbyState.Hero, false), (Back.State, Back._isHeroInfo));
        Assert.False(_lobby.Shown("PopupHeroBuy"));
    }

    [Fact]
    public void During_a_mini_game_run_the_back_key_does_nothing()
    {
        var host = _lobby.Start();
        host.Press("Bn_Open_MiniGame");
        host.Press("Bn_MiniGameStart");
        // The key arrives while a run is on. Both the state and the panel must stay, unlike on the
        // idle mini game panel, which the key closes.
        Release();
        Assert.Equal(LobbyState.MiniGamePlay, Back.State);
        Assert.True(_lobby.Shown("Panel_MiniGame"));
    }

    [Fact]
    public void A_covered_close_button_is_not_pressed_by_the_key()
    {
        var host = _lobby.Start();
        host.Press("Bn_Open_Option");
        host.StepFor(0.4f);
        // The key works through the close button as a tap would, so a panel lying over that button
        // stops it and the option panel stays open.
        Build.Panel("Cover", null, 0, -480, 400, 200);
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Option, Back.State);
        // Nor is the way out, and the main screen does not wait for a question that never came.
        host.Engine.FindAny("Cover")!.Destroy();
        Release();
        host.StepFor(0.4f);
        // On the main screen the key goes through Bn_Exit. With that button inactive nothing asks
        // the question, and State must stay Main instead of moving to Quit.
        host.Engine.FindAny("Bn_Exit")!.SetActive(false);
        Release();
        Assert.Equal(LobbyState.Main, Back.State);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so no lobby is
    /// carried from one case to the next.
    /// </summary>
    public void Dispose() => _lobby.Dispose();
}
