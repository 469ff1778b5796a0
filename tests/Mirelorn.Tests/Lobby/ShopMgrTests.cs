/*
 * Tests the lobby's shop: ruby offers that ask before they charge, refusals when the rubies are
 * too few, and the two free videos. Open starts the lobby on a profile with the given rubies and
 * energy and slides the shop in; the tests then press an offer, answer the question and compare
 * the stored balances with the texts shown. The profile changes as soon as the question is
 * answered, while the balance labels need stepped time to catch up.
 */
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Lobby;

public sealed class ShopMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    /// <summary>
    /// Gold is not set and starts at 0, so any gold found later came from the purchase. The play
    /// time is stamped with the fixture's clock so that no time away is counted.
    /// </summary>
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

    /// <summary>
    /// The first three rows hold exactly the price, which must be enough and leave 0; the 301 row
    /// leaves 1. Bought energy may pass the maximum: 5 and 10 make 15/5.
    /// </summary>
    [Theory]
    [InlineData("Bn_BuyApByRuby", 10, 0, 0, "15/5", "Spend 10 rubies for 10 energy?", "You bought 10 energy!")]
    [InlineData("Bn_BuyGoldA", 30, 10000, 0, "5/5", "Spend 30 rubies for 10,000 gold?", "You bought 10,000 gold!")]
    [InlineData("Bn_BuyGoldB", 300, 150000, 0, "5/5", "Spend 300 rubies for 150,000 gold?", "You bought 150,000 gold!")]
    [InlineData("Bn_BuyGoldB", 301, 150000, 1, "5/5", "Spend 300 rubies for 150,000 gold?", "You bought 150,000 gold!")]
    public void An_offer_asks_first_then_charges_its_rubies_and_pays_its_goods(string button, int rubies, int gold, int left, string energy, string question, string message)
    {
        var host = Open(rubies);
        // The silent backend keeps a list of what was played. It is cleared just before the yes,
        // so the reward sound found afterwards comes from the payment and not from an earlier
        // press.
        var sounds = (SilentAudio)Audio.Backend;
        host.Press(button);
        // Asked, and nothing spent while the question is open.
        Assert.Equal(question, _lobby.Label("Panel_Question_Text"));
        Assert.Equal("Buy", _lobby.Label("Panel_Question_Yes_Label"));
        Assert.Equal((rubies, 0), (host.Profile.GetInt("MyRuby"), host.Profile.GetInt("MyGold")));
        sounds.Played.Clear();
        host.Press("Panel_Question_Yes");
        Assert.Equal(left, host.Profile.GetInt("MyRuby"));
        Assert.Equal(gold, host.Profile.GetInt("MyGold"));
        Assert.Equal(message, _lobby.Label("LabelInfoMessage"));
        Assert.Contains("sound_6_reward", sounds.Played);
        Assert.False(_lobby.Shown("Panel_Question"));
        // The balances count to their new figures.
        host.StepFor(0.8f);
        // 0.8 s is enough for the count to finish. The stored amounts above are checked before it,
        // as they do not wait for the labels.
        Assert.Equal(Amounts.Number(left), _lobby.Label("Label_MyRuby"));
        Assert.Equal(energy, _lobby.Label("Label_ApCount"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saying_no_to_the_question_or_the_back_key_spends_nothing(bool backKey)
    {
        // 45 rubies cover the 30 of this offer, so the question really opens and there is
        // something to refuse.
        var host = Open(45);
        host.Press("Bn_BuyGoldA");
        if (backKey)
        {
            Input.InjectKey(Key.Escape);
            host.StepFor(0.1f);
        }
        else host.Press("Panel_Question_No");
        Assert.False(_lobby.Shown("Panel_Question"));
        // The shop is still open under it.
        Assert.True(_lobby.Shown("Bn_BuyGoldA"));
        Assert.Equal((45, 0), (host.Profile.GetInt("MyRuby"), host.Profile.GetInt("MyGold")));
    }

    /// <summary>
    /// 9 and 29 are one ruby short of the price, the other side of the limit from the rows above
    /// that hold exactly enough. No question opens, so nothing can be confirmed by mistake.
    /// </summary>
    [Theory]
    [InlineData("Bn_BuyApByRuby", 9, "You need 10 rubies; you have 9.")]
    [InlineData("Bn_BuyGoldA", 29, "You need 30 rubies; you have 29.")]
    [InlineData("Bn_BuyGoldB", 1, "You need 300 rubies; you have 1.")]
    public void Too_few_rubies_say_the_price_and_the_balance_and_change_nothing(string button, int rubies, string warning)
    {
        var host = Open(rubies);
        host.Press(button);
        Assert.False(_lobby.Shown("Panel_Question"));
        Assert.Equal((rubies, 0, 5), (host.Profile.GetInt("MyRuby"), host.Profile.GetInt("MyGold"), host.Profile.GetInt("UserAp")));
        Assert.Equal(warning, _lobby.Label("LabelWarningMessage"));
    }

    [Fact]
    public void A_second_purchase_is_asked_again_and_refused_once_the_rubies_are_gone()
    {
        var host = Open(45);
        host.Press("Bn_BuyGoldA");
        host.Press("Panel_Question_Yes");
        // The yes of the question is gone with it: a second tap cannot pay twice.
        Assert.False(host.Tap("Panel_Question_Yes"));
        host.StepFor(2.1f);
        host.Press("Bn_BuyGoldA");
        // The first purchase left 45 - 30 = 15, so the price is checked against the present
        // balance each time and not against the one the shop opened with.
        Assert.Equal("You need 30 rubies; you have 15.", _lobby.Label("LabelWarningMessage"));
        Assert.Equal((15, 10000), (host.Profile.GetInt("MyRuby"), host.Profile.GetInt("MyGold")));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_free_energy_video_pays_one_point_only_when_watched_to_the_end(bool toTheEnd, int energy)
    {
        // Starting at 1 keeps the result below the maximum of 5, so a point paid twice would show
        // as 3.
        var host = Open(0, ap: 1);
        Assert.True(host.StepUntil(() => AdsGetGold._adsGetGold!.IsReady, 2));
        Assert.True(_lobby.Tap("Bn_GetFreeAp"));
        // A second tap while the video runs starts nothing more.
        AdsGetGold._adsGetGold!.ShowAdStart();
        // 5.2 s reaches the end of the video and 3 s does not. Both can be closed with the same
        // button, so only the time watched decides the payment.
        host.StepFor(toTheEnd ? 5.2f : 3f);
        Assert.True(host.Tap("Bn_AdClose"));
        host.StepFor(0.5f);
        Assert.Equal(energy, host.Profile.GetInt("UserAp"));
        Assert.Equal(energy + "/5", _lobby.Label("Label_ApCount"));
        if (toTheEnd) Assert.Equal("You got 1 energy!", _lobby.Label("LabelInfoMessage"));
        // Another video must become ready afterwards, whether or not this one was paid.
        Assert.True(host.StepUntil(() => AdsGetGold._adsGetGold!.IsReady, 2));
    }

    [Fact]
    public void The_free_ruby_video_pays_three_rubies_a_moment_after_it_closes()
    {
        var host = Open(0);
        // This video comes from a different manager than the energy one, so its own loaded flag is
        // the one to wait for.
        Assert.True(host.StepUntil(() => AdMobManager._adMobManager!.rewardBasedVideo!.IsLoaded(), 2));
        Assert.True(_lobby.Tap("Bn_GetFreeRuby"));
        host.StepFor(5.2f);
        Assert.True(host.Tap("Bn_AdClose"));
        // The rubies come with a delay after closing, so the balance is read only after 1.2 s.
        host.StepFor(1.2f);
        Assert.Equal(3, host.Profile.GetInt("MyRuby"));
        Assert.Equal("You got 3 free rubies!", _lobby.Label("LabelInfoMessage"));
    }

    public void Dispose() => _lobby.Dispose();
}
