using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// Banners, interstitials and rewarded videos for the whole run. A rewarded video that pays out sends
/// <see cref="RewardPaid"/> along the game's routes: the battle doubles its gold, the lobby's shop
/// grants free rubies, and elsewhere nothing happens.
/// </summary>
public sealed class AdMobManager : Behaviour
{
    public static readonly Result RewardPaid = new("RewardedVideoPaid");

    public static AdMobManager? _adMobManager => Instance<AdMobManager>.Current;

    public string android_appId = "", ios_appId = "";
    public string android_banner_id = "", ios_banner_id = "";
    public string android_banner_id_b = "", ios_banner_id_b = "";
    public string android_interstitial_id = "", ios_interstitial_id = "";
    public string android_reward_id = "", ios_reward_id = "";

    public IBannerView? bannerView, bannerViewB;
    public IInterstitialAd? interstitialAd;
    public IRewardBasedVideoAd? rewardBasedVideo;

    IAdsClient? _client;

    protected internal override void Awake()
    {
        ClaimSingleInstance<AdMobManager>();
    }

    protected internal override void Start()
    {
        // One set of ids serves both stores; the iOS ones are kept for completeness only.
        android_appId = Settings.Current.Get("Ads:AppId");
        android_banner_id = ios_banner_id = Settings.Current.Get("Ads:BannerId");
        android_banner_id_b = ios_banner_id_b = Settings.Current.Get("Ads:BannerTopId");
        android_interstitial_id = ios_interstitial_id = Settings.Current.Get("Ads:InterstitialId");
        android_reward_id = ios_reward_id = Settings.Current.Get("Ads:RewardId");

        _client = Ads.Create(gameObject, new HouseAdCards());
        _client.Initialize(android_appId);

        bannerView = _client.CreateBanner(android_banner_id, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.LoadAd();
        ShowBannerAd();

        bannerViewB = _client.CreateBanner(android_banner_id_b, AdSize.MediumRectangle, AdPosition.Top);
        bannerViewB.LoadAd();
        HideBannerAdB();

        RequestInterstitial();

        rewardBasedVideo = _client.RewardBasedVideo;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        RequestRewardBasedVideo();
    }

    void RequestInterstitial()
    {
        if (_client == null) return;
        interstitialAd = _client.CreateInterstitial(android_interstitial_id);
        interstitialAd.LoadAd();
        interstitialAd.OnAdClosed += HandleOnInterstitialAdClosed;
    }

    void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(android_reward_id);

    public void ShowBannerAd() => bannerView?.Show();

    public void HideBannerAd() => bannerView?.Hide();

    /// <summary>The larger banner at the top, shown while a battle is paused.</summary>
    public void ShowBannerAdB() => bannerViewB?.Show();

    public void HideBannerAdB() => bannerViewB?.Hide();

    /// <summary>Shows a loaded interstitial; with none loaded, asks for a new one for next time.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd == null || !interstitialAd.IsLoaded())
        {
            interstitialAd?.Destroy();
            RequestInterstitial();
            return;
        }
        interstitialAd.Show();
    }

    /// <summary>Shows a loaded rewarded video; with none loaded nothing happens and nothing is paid.</summary>
    public void ShowRewardAd()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
    }

    public void HandleOnInterstitialAdClosed()
    {
        Log.Info("HandleOnInterstitialAdClosed event received.");
        interstitialAd?.Destroy();
        RequestInterstitial();
    }

    public void HandleRewardBasedVideoClosed() => RequestRewardBasedVideo();

    public void HandleRewardBasedVideoRewarded(AdReward reward) => Routes.Send(RewardPaid);

    protected internal override void OnDestroy()
    {
        if (rewardBasedVideo == null) return;
        rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
    }
}
