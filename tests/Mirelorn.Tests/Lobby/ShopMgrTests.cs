using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Lobby;

public sealed class ShopMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    GameHost Open(int rubies, int ap = 5)
    {
        var host = _lobby.Start(p =>
        {
            p.SetInt("MyRuby", rubies);
            p.SetInt("UserAp", ap);
            p.SetString("LastPlayTime", ApMgr.FormatTime(_lobby.Now));
        });
        _lobby.OpenPanel("Bn_Open_Shop");
        return host;
    }

    [Theory]
    [InlineData("Bn_BuyApByRuby", 10, 0, 0, "15/5", "Charged 10 Energies.")]
    [InlineData("Bn_BuyGoldA", 30, 10000, 0, "5/5", "You bought 10,000 gold!")]
    [InlineData("Bn_BuyGoldB", 300, 150000, 0, "5/5", "You bought 150,000 gold!")]
    [InlineData("Bn_BuyGoldB", 301, 150000, 1, "5/5", "You bought 150,000 gold!")]
    public void An_offer_charges_its_rubies_and_pays_its_goods(string button, int rubies, int gold, int left, string energy, string message)
    {
        var host = Open(rubies);
        var sounds = (SilentAudio)Audio.Backend;
        sounds.Played.Clear();
        Assert.True(_lobby.Tap(button));
        Assert.Equal((left, left.ToString()), (host.Profile.GetInt("MyRuby"), _lobby.Label("Label_MyRuby")));
        Assert.Equal(gold, host.Profile.GetInt("MyGold"));
        Assert.Equal(energy, _lobby.Label("Label_ApCount"));
        Assert.Equal(message, _lobby.Label("LabelInfoMessage"));
        Assert.Contains("sound_6_reward", sounds.Played);
    }

    [Theory]
    [InlineData("Bn_BuyApByRuby", 9)]
    [InlineData("Bn_BuyGoldA", 29)]
    [InlineData("Bn_BuyGoldB", 299)]
    public void Too_few_rubies_warn_and_change_nothing(string button, int rubies)
    {
        var host = Open(rubies);
        Assert.True(_lobby.Tap(button));
        Assert.Equal((rubies, 0, 5), (host.Profile.GetInt("MyRuby"), host.Profile.GetInt("MyGold"), host.Profile.GetInt("UserAp")));
        Assert.Equal("Not enough gold or rubies.", _lobby.Label("LabelWarningMessage"));
    }

    [Fact]
    public void Two_quick_taps_buy_twice_only_while_the_rubies_last()
    {
        var host = Open(45);
        _lobby.Tap("Bn_BuyGoldA");
        _lobby.Tap("Bn_BuyGoldA");
        Assert.Equal((15, 10000), (host.Profile.GetInt("MyRuby"), host.Profile.GetInt("MyGold")));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_free_energy_video_pays_one_point_only_when_watched_to_the_end(bool toTheEnd, int energy)
    {
        var host = Open(0, ap: 1);
        Assert.True(host.StepUntil(() => AdsGetGold._adsGetGold!.IsReady, 2));
        Assert.True(_lobby.Tap("Bn_GetFreeAp"));
        // A second tap while the video runs starts nothing more.
        AdsGetGold._adsGetGold!.ShowAdStart();
        host.StepFor(toTheEnd ? 5.2f : 3f);
        Assert.True(host.Tap("Bn_AdClose"));
        host.StepFor(0.5f);
        Assert.Equal(energy, host.Profile.GetInt("UserAp"));
        Assert.Equal(energy + "/5", _lobby.Label("Label_ApCount"));
        if (toTheEnd) Assert.Equal("Charged 1 Energy.", _lobby.Label("LabelInfoMessage"));
        Assert.True(host.StepUntil(() => AdsGetGold._adsGetGold!.IsReady, 2));
    }

    [Fact]
    public void The_free_ruby_video_pays_three_rubies_a_moment_after_it_closes()
    {
        var host = Open(0);
        Assert.True(host.StepUntil(() => AdMobManager._adMobManager!.rewardBasedVideo!.IsLoaded(), 2));
        Assert.True(_lobby.Tap("Bn_GetFreeRuby"));
        host.StepFor(5.2f);
        Assert.True(host.Tap("Bn_AdClose"));
        host.StepFor(1.2f);
        Assert.Equal(3, host.Profile.GetInt("MyRuby"));
        Assert.Equal("You got 3 free rubies!", _lobby.Label("LabelInfoMessage"));
    }

    public void Dispose() => _lobby.Dispose();
}
