using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Online;

public sealed class AdMobManagerTests : IDisposable
{
    readonly TestGame _game = new();

    /// <summary>Stands in for the battle manager.</summary>
    sealed class SystemMgr : Behaviour
    {
        public int DoubleGold;
        public void SeeAdsAndDoubleGold() => DoubleGold++;
    }

    /// <summary>Stands in for the shop manager.</summary>
    sealed class ShopMgr : Behaviour
    {
        public int FreeRubies;
        public void GetRewardRuby() => FreeRubies++;
    }

    static void SceneWithAds()
    {
        Build.Object("AdMobManager").AddComponent<AdMobManager>();
        Build.Object("SystemMgr").AddComponent<SystemMgr>();
        Build.Object("ShopMgr").AddComponent<ShopMgr>();
    }

    GameHost Start(string scene = "Main", Dictionary<string, string?>? settings = null)
    {
        var all = TestGame.NoWeb;
        all["Ads:LoadSeconds"] = "0.25";
        all["Ads:VideoSeconds"] = "5";
        foreach (var (k, v) in settings ?? new()) all[k] = v;
        var host = _game.Start(scene, all, e =>
        {
            foreach (var name in new[] { "Main", "Intro", "Elsewhere" }) e.RegisterScene(name, SceneWithAds);
        });
        host.Step();
        host.Step();
        return host;
    }

    static AdMobManager Ads => AdMobManager._adMobManager!;
    static IRewardBasedVideoAd Video => Ads.rewardBasedVideo!;
    static int BattlePaid(GameHost h) => h.Engine.FindAny("SystemMgr")!.GetComponent<SystemMgr>()!.DoubleGold;
    static int ShopPaid(GameHost h) => h.Engine.FindAny("ShopMgr")!.GetComponent<ShopMgr>()!.FreeRubies;

    [Theory]
    [InlineData("Main", 1, 0)]
    [InlineData("Intro", 0, 1)]
    [InlineData("Elsewhere", 0, 0)]
    public void A_video_watched_to_the_end_pays_once_to_the_active_scene(string scene, int battle, int shop)
    {
        var host = Start(scene);
        Assert.True(host.StepUntil(Video.IsLoaded, 2));
        Ads.ShowRewardAd();
        host.Step();
        Assert.Equal("Reward in 5", host.LabelText("Label_AdCountdown"));
        // The game holds still under a full-screen advert.
        Assert.Equal(0, Time.timeScale);

        host.StepFor(4.8f);
        Assert.Equal("Reward in 1", host.LabelText("Label_AdCountdown"));
        Assert.Equal((0, 0), (BattlePaid(host), ShopPaid(host)));

        host.StepFor(0.3f);
        Assert.Equal("Reward earned", host.LabelText("Label_AdCountdown"));
        host.StepFor(2);
        Assert.Equal((battle, shop), (BattlePaid(host), ShopPaid(host)));

        Assert.True(host.Tap("Bn_AdClose"));
        host.Step();
        Assert.Null(host.Engine.Find("Panel_AdRewarded"));
        Assert.Equal(1, Time.timeScale);
        Assert.True(host.StepUntil(Video.IsLoaded, 2));
        Assert.Equal((battle, shop), (BattlePaid(host), ShopPaid(host)));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_loads()
    {
        var host = Start();
        host.StepUntil(Video.IsLoaded, 2);
        Ads.ShowRewardAd();
        host.StepFor(4.5f);
        Assert.True(host.Tap("Bn_AdClose"));
        host.StepFor(3);
        Assert.Equal(0, BattlePaid(host));
        Assert.True(Video.IsLoaded());
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_while_the_battle_is_paused()
    {
        var host = Start();
        host.StepUntil(Video.IsLoaded, 2);
        Time.timeScale = 0;
        Ads.ShowRewardAd();
        host.StepFor(5.1f);
        Assert.Equal(1, BattlePaid(host));
        host.Tap("Bn_AdClose");
        host.Step();
        Assert.Equal(0, Time.timeScale);
    }

    [Fact]
    public void Without_a_loaded_video_nothing_is_shown_or_paid()
    {
        var host = Start(settings: new() { ["Ads:RewardId"] = "" });
        host.StepFor(1);
        Ads.ShowRewardAd();
        host.StepFor(6);
        Assert.Null(host.Engine.Find("Panel_AdRewarded"));
        Assert.Equal(0, BattlePaid(host));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void An_interstitial_asked_for_before_it_has_loaded_is_loaded_for_the_next_time()
    {
        var host = Start();
        Ads.ShowInterstitialAd();
        host.Step();
        Assert.Null(host.Engine.Find("Panel_AdInterstitial"));

        host.StepFor(0.3f);
        Ads.ShowInterstitialAd();
        host.Step();
        Assert.NotNull(host.Engine.Find("Panel_AdInterstitial"));
        Assert.Equal(0, Time.timeScale);

        Assert.True(host.Tap("Bn_AdClose"));
        host.Step();
        Assert.True(Log.Contains("HandleOnInterstitialAdClosed event received."));
        Assert.Null(host.Engine.Find("Panel_AdInterstitial"));
        Assert.Equal(1, Time.timeScale);
        host.StepFor(0.3f);
        Ads.ShowInterstitialAd();
        host.Step();
        Assert.NotNull(host.Engine.Find("Panel_AdInterstitial"));
    }

    [Fact]
    public void The_bottom_banner_stays_for_the_run_and_the_top_one_only_while_asked_for()
    {
        var host = Start();
        host.StepFor(0.3f);
        var first = Ads;
        Assert.NotNull(host.Engine.Find("Panel_AdBanner"));
        Assert.Null(host.Engine.Find("Panel_AdBannerTop"));
        Assert.Equal(("house-banner-bottom", "house-banner-top", "house-rewarded"), (first.android_banner_id, first.android_banner_id_b, first.android_reward_id));

        Ads.ShowBannerAdB();
        Assert.NotNull(host.Engine.Find("Panel_AdBannerTop"));
        Ads.HideBannerAdB();
        Assert.Null(host.Engine.Find("Panel_AdBannerTop"));

        // The next scene brings its own manager, which gives way to the first.
        host.Engine.LoadScene("Intro");
        host.Step();
        host.Step();
        Assert.Same(first, Ads);
        Assert.Single(host.Engine.AllObjects(), o => o.name == "AdMobManager");
        Assert.NotNull(host.Engine.Find("Panel_AdBanner"));
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        _game.Dispose();
    }
}
