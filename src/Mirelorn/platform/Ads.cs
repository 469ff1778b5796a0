using System.Globalization;
using System.Numerics;

namespace Mirelorn.Platform;

public enum AdPosition { Top, Bottom }

/// <summary>A banner size in the ad network's points (half a canvas unit); width 0 spans the screen.</summary>
public readonly record struct AdSize(int width, int height)
{
    public static readonly AdSize SmartBanner = new(0, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

public readonly record struct AdReward(string type, double amount);

public interface IBannerView
{
    void LoadAd();
    void Show();
    void Hide();
    void Destroy();
    /// <summary>Loaded and not hidden: on screen.</summary>
    bool IsShown { get; }
}

public interface IInterstitialAd
{
    event Action? OnAdClosed;
    void LoadAd();
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The client's one rewarded video: load, show, and hear when it paid out and when it closed.</summary>
public interface IRewardBasedVideoAd
{
    event Action? OnAdClosed;
    event Action<AdReward>? OnAdRewarded;
    void LoadAd(string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>An ads client. Its events arrive on the main loop.</summary>
public interface IAdsClient
{
    void Initialize(string appId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardBasedVideoAd RewardBasedVideo { get; }
}

/// <summary>
/// What the house adverts show. The mechanism decides when and where a card appears; the game decides
/// what is on it, one card after the other.
/// </summary>
public interface IHouseAdCards
{
    /// <summary>Fills an empty banner view; <paramref name="fullWidth"/> for the bottom strip, else a medium rectangle.</summary>
    void Banner(SceneObject view, bool fullWidth);
    /// <summary>A full-screen card under <paramref name="root"/>; its close button runs <paramref name="close"/>.</summary>
    SceneObject Interstitial(SceneObject root, Action close);
    /// <summary>A full-screen video under <paramref name="root"/>; its close button runs <paramref name="close"/>.</summary>
    IRewardedCard Rewarded(SceneObject root, Action close);
}

/// <summary>A rewarded video on screen, redrawn each frame from how far it has played.</summary>
public interface IRewardedCard
{
    SceneObject Root { get; }
    void Show(float played, float duration, bool paid);
}

public static class Ads
{
    /// <summary>Makes the ads client whose adverts are drawn under the given object with the given cards; tests replace it.</summary>
    public static Func<SceneObject, IHouseAdCards, IAdsClient> Create
    {
        get => HostState.Current.CreateAds;
        set => HostState.Current.CreateAds = value;
    }
}

/// <summary>
/// The desktop's adverts: the game's own cards, drawn on an overlay under the ad manager's object,
/// which survives scene changes and so draws above every scene. "Loading" takes a moment of real
/// time; a rewarded video runs its countdown in real time and pays only when watched to the end.
/// While a full-screen advert is up the game holds still and hears no keys, as a phone does when an
/// advert takes the screen; the back key closes the advert instead.
/// </summary>
public sealed class HouseAds : IAdsClient
{
    internal readonly SceneObject Root;
    readonly SceneObject _host;
    SceneObject? _overlay;

    /// <summary>
    /// Where full-screen adverts are drawn: a root of its own kept above everything, banners included.
    /// It lives as long as its host: across scenes with a surviving one, else with the scene.
    /// </summary>
    internal SceneObject Overlay
    {
        get
        {
            if (_overlay is { IsDestroyed: false }) return _overlay;
            _overlay = SceneObject.Create("HouseAds_FullScreen");
            _host.Engine.KeepOnTop(_overlay);
            if (_host.IsSurviving) Behaviour.DontDestroyOnLoad(_overlay);
            return _overlay;
        }
    }

    internal void DropOverlay()
    {
        if (_overlay is { IsDestroyed: false }) _overlay.Destroy();
        _overlay = null;
    }
    internal readonly List<HouseAd> Live = new();
    internal readonly IHouseAdCards Cards;
    readonly HouseRewardedVideo _video;
    readonly List<Action> _fullScreen = new();
    float _timeScaleBefore = 1f;

    /// <summary>Real seconds an advert takes to load.</summary>
    public float LoadSeconds { get; set; } = SettingSeconds("Ads:LoadSeconds", 0.25f);
    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; set; } = SettingSeconds("Ads:VideoSeconds", 5f);
    public string AppId { get; private set; } = "";

    public HouseAds(SceneObject host, IHouseAdCards cards)
    {
        Cards = cards;
        Root = SceneObject.Create("HouseAds", host);
        Root.AddComponent<HouseAdsDriver>(d => d.Ads = this);
        _host = host;
        _video = new HouseRewardedVideo(this);
    }

    static float SettingSeconds(string key, float fallback) =>
        float.TryParse(Settings.Current.Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;

    public void Initialize(string appId)
    {
        AppId = appId;
        Log.Info($"House ads started ({appId})");
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Track(new HouseBanner(this, adUnitId, size, position));
    public IInterstitialAd CreateInterstitial(string adUnitId) => Track(new HouseInterstitial(this, adUnitId));
    public IRewardBasedVideoAd RewardBasedVideo => _video;

    T Track<T>(T ad) where T : HouseAd
    {
        Live.Add(ad);
        return ad;
    }

    internal void Tick(float dt)
    {
        _video.Tick(dt);
        foreach (var ad in Live.ToArray()) ad.Tick(dt);
    }

    /// <summary>A full-screen advert takes the screen; <paramref name="close"/> is what its close button runs.</summary>
    internal void BeginFullScreen(Action close)
    {
        _fullScreen.Add(close);
        if (_fullScreen.Count > 1) return;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0;
        Input.HoldKeys();
    }

    internal void EndFullScreen(Action close)
    {
        if (!_fullScreen.Remove(close) || _fullScreen.Count > 0) return;
        if (Time.timeScale == 0) Time.timeScale = _timeScaleBefore;
        Input.ReleaseKeys();
    }

    /// <summary>The back key closes the topmost full-screen advert, as its close button does.</summary>
    internal bool IsFullScreen => _fullScreen.Count > 0;

    internal void Back()
    {
        if (_fullScreen.Count > 0) _fullScreen[^1]();
    }
}

/// <summary>Load state shared by every house advert: an ad unit id and a short wait.</summary>
abstract class HouseAd(HouseAds ads, string adUnitId)
{
    protected readonly HouseAds Ads = ads;
    protected string AdUnitId = adUnitId;
    float _loadLeft = -1;
    protected bool Loaded;

    protected void StartLoad()
    {
        if (string.IsNullOrEmpty(AdUnitId))
        {
            Log.Warn("Advert not loaded: no ad unit id");
            return;
        }
        if (Loaded) return;
        _loadLeft = Ads.LoadSeconds;
        if (_loadLeft <= 0) FinishLoad();
    }

    void FinishLoad()
    {
        _loadLeft = -1;
        Loaded = true;
        OnLoaded();
    }

    protected virtual void OnLoaded() { }

    internal virtual void Tick(float dt)
    {
        if (_loadLeft < 0) return;
        _loadLeft -= dt;
        if (_loadLeft <= 0) FinishLoad();
    }
}

sealed class HouseBanner : HouseAd, IBannerView
{
    const float RotateSeconds = 30f;
    readonly AdSize _size;
    readonly AdPosition _position;
    readonly SceneObject _view;
    bool _hidden;
    float _shownFor;

    public HouseBanner(HouseAds ads, string adUnitId, AdSize size, AdPosition position) : base(ads, adUnitId)
    {
        _size = size;
        _position = position;
        float w = size.width <= 0 ? Ui.CanvasWidth : size.width * 2f, h = size.height * 2f;
        float y = position == AdPosition.Bottom ? -Ui.CanvasHeight / 2 + h / 2 : Ui.CanvasHeight / 2 - h / 2;
        _view = SceneObject.Create(position == AdPosition.Bottom ? "Panel_AdBanner" : "Panel_AdBannerTop", Ads.Root);
        _view.localPosition = new Vector3(0, y, 0);
        _view.size = new Vector2(w, h);
        _view.SetActive(false);
    }

    public bool IsShown => Loaded && !_hidden && _view.activeSelf;

    public void LoadAd() => StartLoad();

    protected override void OnLoaded()
    {
        Fill();
        _view.SetActive(!_hidden);
    }

    public void Show()
    {
        _hidden = false;
        if (Loaded) _view.SetActive(true);
    }

    public void Hide()
    {
        _hidden = true;
        _view.SetActive(false);
    }

    public void Destroy()
    {
        Ads.Live.Remove(this);
        _view.Destroy();
    }

    internal override void Tick(float dt)
    {
        base.Tick(dt);
        if (!IsShown || _size.width > 0) return;
        // A full-width banner turns to the next card now and then, like a network refresh.
        _shownFor += dt;
        if (_shownFor < RotateSeconds) return;
        _shownFor = 0;
        Fill();
    }

    void Fill()
    {
        foreach (var ch in _view.children.ToArray()) ch.Destroy();
        Ads.Cards.Banner(_view, _size.width <= 0);
    }
}

sealed class HouseInterstitial(HouseAds ads, string adUnitId) : HouseAd(ads, adUnitId), IInterstitialAd
{
    SceneObject? _view;
    public event Action? OnAdClosed;

    public void LoadAd() => StartLoad();
    public bool IsLoaded() => Loaded && _view == null;

    public void Show()
    {
        if (!IsLoaded()) return;
        _view = Ads.Cards.Interstitial(Ads.Overlay, Close);
        Ads.BeginFullScreen(Close);
    }

    void Close()
    {
        if (_view == null) return;
        _view.Destroy();
        _view = null;
        // One showing per load, as with a network's interstitial.
        Loaded = false;
        Ads.EndFullScreen(Close);
        OnAdClosed?.Invoke();
    }

    public void Destroy()
    {
        Ads.Live.Remove(this);
        if (_view != null)
        {
            _view.Destroy();
            _view = null;
            Ads.EndFullScreen(Close);
        }
    }
}

sealed class HouseRewardedVideo(HouseAds ads) : HouseAd(ads, ""), IRewardBasedVideoAd
{
    IRewardedCard? _view;
    float _played;
    bool _paid;

    public event Action? OnAdClosed;
    public event Action<AdReward>? OnAdRewarded;

    public void LoadAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        StartLoad();
    }

    public bool IsLoaded() => Loaded && _view == null;

    public void Show()
    {
        if (!IsLoaded()) return;
        _played = 0;
        _paid = false;
        _view = Ads.Cards.Rewarded(Ads.Overlay, Close);
        _view.Show(0, Ads.VideoSeconds, false);
        Ads.BeginFullScreen(Close);
    }

    internal override void Tick(float dt)
    {
        base.Tick(dt);
        if (_view == null || _paid) { _view?.Show(_played, Ads.VideoSeconds, _paid); return; }
        _played += dt;
        if (_played >= Ads.VideoSeconds)
        {
            _paid = true;
            Log.Info("Rewarded video watched to the end");
            OnAdRewarded?.Invoke(new AdReward("Reward", 1));
        }
        _view?.Show(_played, Ads.VideoSeconds, _paid);
    }

    void Close()
    {
        if (_view == null) return;
        if (!_paid) Log.Info("Rewarded video closed early: no reward");
        _view.Root.Destroy();
        _view = null;
        Loaded = false;
        Ads.EndFullScreen(Close);
        OnAdClosed?.Invoke();
    }
}

/// <summary>Runs the house adverts every frame in real time, paused game or not.</summary>
sealed class HouseAdsDriver : Behaviour
{
    public HouseAds? Ads;
    bool _backPressedOnAdvert;

    protected internal override void OnDestroy() => Ads?.DropOverlay();

    protected internal override void Update()
    {
        if (Ads == null) return;
        // The game beneath cannot read keys now, so the advert reads the back key itself. Only a
        // stroke that began on the advert closes it: a key let go just after it opened does not.
        if (Input.Overlay.GetKeyDown(Key.Escape)) _backPressedOnAdvert = Ads.IsFullScreen;
        if (Input.Overlay.GetKeyUp(Key.Escape))
        {
            if (_backPressedOnAdvert) Ads.Back();
            _backPressedOnAdvert = false;
        }
        Ads.Tick(Time.unscaledDeltaTime);
    }
}
