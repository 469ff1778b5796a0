using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The second video service: its own rewarded video over the same house adverts, which pays one free
/// energy point in the shop. It pays only for a video watched to the end, once per video.
/// </summary>
public sealed class AdsGetGold : Behaviour
{
    public static readonly Result RewardPaid = new("FreeEnergyVideoPaid");

    public static AdsGetGold? _adsGetGold => Instance<AdsGetGold>.Current;

    public string androidGameId = "", iosGameId = "";
    public bool testMode;
    public bool _onShow;

    IRewardBasedVideoAd? _video;

    protected internal override void Awake() => Instance<AdsGetGold>.Set(this);

    protected internal override void Start()
    {
        androidGameId = iosGameId = Settings.Current.Get("Ads:FreeEnergyId");
        var client = Ads.Create(gameObject, new HouseAdCards());
        client.Initialize(androidGameId);
        _video = client.RewardBasedVideo;
        _video.OnAdRewarded += Rewarded;
        _video.OnAdClosed += Closed;
        _video.LoadAd(androidGameId);
    }

    protected internal override void OnDestroy()
    {
        Instance<AdsGetGold>.Clear(this);
        if (_video == null) return;
        _video.OnAdRewarded -= Rewarded;
        _video.OnAdClosed -= Closed;
    }

    /// <summary>Shows a loaded video; with none ready nothing happens and nothing is paid.</summary>
    public void ShowAdStart()
    {
        if (_onShow || _video == null || !_video.IsLoaded()) return;
        _onShow = true;
        _video.Show();
    }

    public bool IsReady => !_onShow && _video != null && _video.IsLoaded();

    void Rewarded(AdReward reward) => Routes.Send(RewardPaid);

    void Closed()
    {
        _onShow = false;
        _video?.LoadAd(androidGameId);
    }
}
