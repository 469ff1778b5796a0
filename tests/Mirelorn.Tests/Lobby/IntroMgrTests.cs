using Mirelorn.Lobby;
using Mirelorn.Scenes;

namespace Mirelorn.Tests.Lobby;

public sealed class IntroMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void Balances_show_in_groups_of_three_and_zero_as_0(int gold, string shown)
    {
        _lobby.Start(p => { p.SetInt("MyGold", gold); p.SetInt("MyRuby", gold); });
        Assert.Equal(shown, _lobby.Label("Label_MyGold"));
        Assert.Equal(shown, _lobby.Label("Label_MyRuby"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_battle_is_entered_only_with_energy_and_spends_one_point(int energy, bool enters)
    {
        var host = _lobby.Start(p => { p.SetInt("UserAp", energy); p.SetString("LastPlayTime", ApMgr.FormatTime(_lobby.Now)); });
        _lobby.Intro.GoNextScene();
        bool left = host.StepUntil(() => host.Engine.activeSceneName == MainScene.Name, 2);
        Assert.Equal(enters, left);
        Assert.Equal(0, host.Profile.GetInt("UserAp"));
        if (!enters) Assert.Equal("You can't enter due to the lack of energy.", _lobby.Label("LabelWarningMessage"));
    }

    public void Dispose() => _lobby.Dispose();
}
