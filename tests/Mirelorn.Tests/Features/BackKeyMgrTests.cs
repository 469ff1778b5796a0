using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Tests.Lobby;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Features;

public sealed class BackKeyMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();
    readonly List<string> _pressed = new();
    static BackKeyMgr Back => BackKeyMgr._backKeyMgr!;

    void Release()
    {
        Input.InjectKey(Key.Escape);
        _lobby.Host.Step();
        _lobby.Host.Step();
    }

    /// <summary>A shown button in front of everything that records its presses.</summary>
    void Stand(string name, float x = 0)
    {
        var b = Build.Button(name, null, x, -450, 100, 60, name);
        b.OnClick(() => _pressed.Add(name));
    }

    [Theory]
    [InlineData(LobbyState.Option, "Bn_Close_Option")]
    [InlineData(LobbyState.DungeonA, "Bn_Close_DungeonA")]
    [InlineData(LobbyState.DungeonB, "Bn_Close_DungeonB")]
    [InlineData(LobbyState.DungeonC, "Bn_Close_DungeonC")]
    [InlineData(LobbyState.DungeonD, "Bn_Close_DungeonD")]
    [InlineData(LobbyState.DungeonE, "Bn_Close_DungeonE")]
    [InlineData(LobbyState.PreLesson, "Bn_Close_PreLesson")]
    [InlineData(LobbyState.MiniGame, "Bn_CloseMiniGame")]
    [InlineData(LobbyState.DailyRecord, "Bn_CloseCalender")]
    public void In_each_state_the_back_key_presses_its_close_button(LobbyState state, string button)
    {
        _lobby.Start();
        Stand(button);
        Back._gameState = (int)state;
        Release();
        Assert.Equal([button], _pressed);
        Assert.Equal(state, Back.State);
    }

    [Theory]
    [InlineData("Bn_Open_HeroList", "Panel_HeroList", LobbyState.Hero)]
    [InlineData("Bn_Open_Shop", "Panel_Shop", LobbyState.Shop)]
    [InlineData("Bn_Open_Achieve", "Panel_Achieve", LobbyState.Achieve)]
    public void A_panel_opened_by_its_button_is_closed_by_the_back_key(string open, string panel, LobbyState state)
    {
        var host = _lobby.Start();
        Assert.True(_lobby.Tap(open));
        host.StepFor(0.4f);
        Assert.Equal(state, Back.State);
        Assert.Equal(0, host.Engine.FindAny(panel)!.localPosition.X);
        Release();
        host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, Back.State);
        Assert.Equal(-2000, host.Engine.FindAny(panel)!.localPosition.X);
    }

    [Fact]
    public void On_the_main_screen_the_first_release_asks_to_quit_and_the_second_closes_the_question()
    {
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
        Assert.True(host.Step());

        // Opened by a tap, the question is closed by the next release.
        Assert.True(_lobby.Tap("Bn_Exit"));
        host.StepFor(0.4f);
        Release();
        host.StepFor(0.4f);
        Assert.Equal((LobbyState.Main, -2000f), (Back.State, quit.localPosition.X));
    }

    [Fact]
    public void Popups_close_first_in_their_order_and_each_flag_clears_even_without_its_button()
    {
        var host = _lobby.Start();
        string[] popups = ["Bn_Close_GetHero", "Bn_Close_Post", "Bn_Close_StageInfo", "Bn_Close_PopupHeroBuy"];
        for (int i = 0; i < popups.Length; i++) Stand(popups[i], -300 + 150 * i);
        // The posts panel over the shop: the posts close first, the shop next.
        Assert.True(_lobby.Tap("Bn_Open_Shop"));
        host.StepFor(0.4f);
        Back._isHeroInfo = Back._isStageInfo = Back._isGetHero = true;
        Back.GameStateChangePostOn();
        for (int i = 0; i < 4; i++) Release();
        Assert.Equal(popups, _pressed);
        Assert.Equal(LobbyState.Shop, Back.State);

        // No such button shown: the flag is cleared all the same and the next release goes on.
        foreach (var o in host.Engine.AllObjects().Where(o => o.name == "Bn_Close_Post")) o.SetActive(false);
        Back.GameStateChangePostOn();
        Release();
        Assert.False(Back._isPost);
        Assert.Equal(LobbyState.Shop, Back.State);
        Release();
        Assert.Equal(LobbyState.Main, Back.State);
        Assert.Equal(4, _pressed.Count);
    }

    [Fact]
    public void During_a_mini_game_run_the_back_key_does_nothing()
    {
        _lobby.Start();
        Stand("Bn_CloseMiniGame");
        _lobby.Host.Engine.Find("BackKeyMgr")!.SendMessage("GameStateChangeMiniGamePlay");
        Release();
        Assert.Empty(_pressed);
        Assert.Equal(LobbyState.MiniGamePlay, Back.State);
    }

    [Fact]
    public void A_covered_close_button_is_not_pressed_by_the_key()
    {
        var host = _lobby.Start();
        Stand("Bn_Close_Option");
        Build.Panel("Cover", null, 0, -450, 200, 200);
        Back.GameStateChangeOption();
        Release();
        Assert.Empty(_pressed);
        // Nor is the way out, and the main screen does not wait for a question that never came.
        Back.GameStateChangeMain();
        host.Engine.FindAny("Bn_Exit")!.SetActive(false);
        Release();
        Assert.Equal(LobbyState.Main, Back.State);
    }

    public void Dispose() => _lobby.Dispose();
}
