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

public static class Ads
{
    /// <summary>Makes the ads client whose adverts are drawn under the given object; tests replace it.</summary>
    public static Func<SceneObject, IAdsClient> Create { get; set; } = host => new HouseAds(host);
}

/// <summary>
/// The desktop's adverts: the game's own cards about its features, drawn with our UI on an overlay
/// under the ad manager's object, which survives scene changes and so draws above every scene.
/// "Loading" takes a moment of real time; a rewarded video runs its countdown in real time and pays
/// only when watched to the end. While a full-screen advert is up the game holds still, as a phone
/// does when an advert takes the screen.
/// </summary>
public sealed class HouseAds : IAdsClient
{
    internal readonly SceneObject Root;
    internal readonly List<HouseAd> Live = new();
    readonly HouseRewardedVideo _video;
    int _nextCreative;
    float _timeScaleBefore = 1f;
    int _fullScreen;

    /// <summary>Real seconds an advert takes to load.</summary>
    public float LoadSeconds { get; set; } = SettingSeconds("Ads:LoadSeconds", 0.25f);
    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; set; } = SettingSeconds("Ads:VideoSeconds", 5f);
    public string AppId { get; private set; } = "";

    public HouseAds(SceneObject host)
    {
        Root = SceneObject.Create("HouseAds", host);
        Root.AddComponent<HouseAdsDriver>(d => d.Ads = this);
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

    internal HouseAdCreative NextCreative() => HouseAdCreative.All[_nextCreative++ % HouseAdCreative.All.Length];

    internal void Tick(float dt)
    {
        _video.Tick(dt);
        foreach (var ad in Live.ToArray()) ad.Tick(dt);
    }

    internal void BeginFullScreen()
    {
        if (_fullScreen++ > 0) return;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0;
    }

    internal void EndFullScreen()
    {
        if (_fullScreen == 0 || --_fullScreen > 0) return;
        if (Time.timeScale == 0) Time.timeScale = _timeScaleBefore;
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
        _view = HouseAdUi.Obj(position == AdPosition.Bottom ? "Panel_AdBanner" : "Panel_AdBannerTop", Ads.Root, 0, y, w, h);
        _view.SetActive(false);
    }

    public bool IsShown => Loaded && !_hidden && _view.activeSelf;

    public void LoadAd() => StartLoad();

    protected override void OnLoaded()
    {
        Fill(Ads.NextCreative());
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
        Fill(Ads.NextCreative());
    }

    void Fill(HouseAdCreative c)
    {
        foreach (var ch in _view.children.ToArray()) ch.Destroy();
        if (_size.width <= 0) HouseAdUi.BannerCard(_view, c);
        else HouseAdUi.RectangleCard(_view, c);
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
        _view = HouseAdUi.InterstitialCard(Ads.Root, Ads.NextCreative(), Close);
        Ads.BeginFullScreen();
    }

    void Close()
    {
        if (_view == null) return;
        _view.Destroy();
        _view = null;
        // One showing per load, as with a network's interstitial.
        Loaded = false;
        Ads.EndFullScreen();
        OnAdClosed?.Invoke();
    }

    public void Destroy()
    {
        Ads.Live.Remove(this);
        if (_view != null)
        {
            _view.Destroy();
            _view = null;
            Ads.EndFullScreen();
        }
    }
}

sealed class HouseRewardedVideo(HouseAds ads) : HouseAd(ads, ""), IRewardBasedVideoAd
{
    RewardedView? _view;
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
        _view = HouseAdUi.RewardedCard(Ads.Root, Ads.NextCreative(), Close);
        _view.Show(0, Ads.VideoSeconds, false);
        Ads.BeginFullScreen();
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
        Ads.EndFullScreen();
        OnAdClosed?.Invoke();
    }
}

/// <summary>Runs the house adverts every frame in real time, paused game or not.</summary>
sealed class HouseAdsDriver : Behaviour
{
    public HouseAds? Ads;
    protected internal override void Update() => Ads?.Tick(Time.unscaledDeltaTime);
}

/// <summary>One advert's content: a feature of the game, its picture and its accent colour.</summary>
sealed record HouseAdCreative(string Title, string Body, string Art, string Accent, string Cta)
{
    public static readonly HouseAdCreative[] All =
    {
        new("Learn a stage a day", "Five new words, one monster. Ten minutes that stick.", "icon_spiral_calendar", "4CC38A", "Start"),
        new("Nine heroes to meet", "Level them up for more HP, stronger attacks and shields.", "hero_6", "F6C445", "Meet"),
        new("Endless dungeons", "Four dungeons, no last monster. How far can your words take you?", "monster_4", "E0475B", "Enter"),
        new("Letters from the princess", "Free a land and she writes back, with gold inside.", "icon_love_letter", "F29BB8", "Read"),
        new("Keep your streak", "The study calendar counts every word you answer.", "icon_books", "7FB2FF", "Study"),
    };

    public Rgba AccentColor => Rgba.Hex(Accent);
}

/// <summary>The live parts of a rewarded video that change as it plays.</summary>
sealed class RewardedView
{
    public required SceneObject Root;
    public required SceneObject Hero, Monster, Hit, EndCard, Hint;
    public required Label Countdown, Damage;
    public required Image Progress, CountdownIcon;
    public required Image MonsterImage;
    Vector3 _heroHome, _monsterHome, _damageHome;
    bool _homesTaken;

    public void Show(float played, float duration, bool paid)
    {
        if (!_homesTaken)
        {
            _heroHome = Hero.localPosition;
            _monsterHome = Monster.localPosition;
            _damageHome = Damage.gameObject.localPosition;
            _homesTaken = true;
        }
        float left = MathF.Max(0, duration - played);
        Countdown.text = paid ? "Reward earned" : "Reward in " + (int)MathF.Ceiling(left);
        CountdownIcon.sprite = paid ? "icon_check_mark_button" : "icon_stopwatch";
        Progress.fillAmount = duration <= 0 ? 1 : Math.Clamp(played / duration, 0, 1);
        EndCard.SetActive(paid);
        Hint.SetActive(!paid);

        // A short loop of the battle: the hero lunges, the monster flinches, a damage number rises.
        const float Cycle = 1.4f;
        float p = played % Cycle / Cycle;
        float lunge = p < 0.2f ? EaseOut(p / 0.2f) : p < 0.35f ? 1 : p < 0.6f ? 1 - EaseOut((p - 0.35f) / 0.25f) : 0;
        float bob = 6 * MathF.Sin(played * 6);
        Hero.localPosition = _heroHome + new Vector3(150 * lunge, p >= 0.6f ? bob : 0, 0);
        bool hit = p is >= 0.18f and < 0.4f;
        Hit.SetActive(hit && !paid);
        Hit.localScale = Vector3.One * (0.8f + 0.4f * MathF.Sin(MathF.Min(1, (p - 0.18f) / 0.22f) * MathF.PI));
        Monster.localPosition = _monsterHome + new Vector3(hit ? 10 * MathF.Sin(played * 70) : 0, p >= 0.6f ? -bob : 0, 0);
        MonsterImage.color = hit ? new Rgba(255, 150, 150) : Rgba.White;
        float d = p is >= 0.2f and < 0.75f ? (p - 0.2f) / 0.55f : -1;
        Damage.gameObject.SetActive(d >= 0 && !paid);
        if (d >= 0)
        {
            Damage.gameObject.localPosition = _damageHome + new Vector3(0, 90 * EaseOut(d), 0);
            Damage.alpha = 1 - d * d;
        }
    }

    static float EaseOut(float t) => 1 - (1 - t) * (1 - t);
}

/// <summary>Builds the house adverts' cards in the game's palette.</summary>
static class HouseAdUi
{
    static readonly Rgba Night = Rgba.Hex("1B2340"), NightDeep = Rgba.Hex("10152B"), Slate = Rgba.Hex("2C3A66"),
        SlateLight = Rgba.Hex("3A4B80"), Text = Rgba.Hex("F4F1EA"), Gold = Rgba.Hex("F6C445"), Green = Rgba.Hex("4CC38A");

    public static SceneObject Obj(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = SceneObject.Create(name, parent);
        o.localPosition = new Vector3(x, y, 0);
        o.size = new Vector2(w, h);
        return o;
    }

    static Image Panel(string name, SceneObject parent, float x, float y, float w, float h, Rgba color, float radius = 0,
        Rgba? bottom = null, bool shadow = false)
    {
        var o = Obj(name, parent, x, y, w, h);
        return o.AddComponent<Image>(i =>
        {
            i.color = color; i.colorBottom = bottom; i.cornerRadius = radius; i.dropShadow = shadow;
        });
    }

    static Label Words(string name, SceneObject parent, float x, float y, float w, float h, string text, float size, Rgba color,
        bool bold = false, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        var o = Obj(name, parent, x, y, w, h);
        return o.AddComponent<Label>(l =>
        {
            l.text = text; l.fontSize = size; l.color = color; l.bold = bold; l.align = align; l.wrap = true; l.shadow = shadow;
        });
    }

    static Image Picture(string name, SceneObject parent, string sprite, float x, float y, float w, float h)
    {
        var o = Obj(name, parent, x, y, w, h);
        return o.AddComponent<Image>(i => { i.sprite = sprite; i.raycastBlock = false; });
    }

    /// <summary>The small tag every advert carries so it is never mistaken for the game.</summary>
    static void Badge(SceneObject parent, float x, float y)
    {
        var b = Panel("Image_AdBadge", parent, x, y, 44, 26, Gold, 8);
        Words("Label_AdBadge", b.gameObject, 0, 1, 44, 26, "Ad", 17, NightDeep, bold: true);
    }

    static void Pill(SceneObject parent, float x, float y, float w, float h, string text, Rgba accent, float size)
    {
        var edge = Panel("Image_AdCtaEdge", parent, x, y + 1.5f, w, h, accent.Shade(1.25f), h / 2);
        edge.raycastBlock = false;
        var face = Panel("Image_AdCta", parent, x, y - 1.5f, w, h - 3, accent, h / 2);
        face.raycastBlock = false;
        Words("Label_AdCta", face.gameObject, 0, 0, w - 16, h, text, size, NightDeep, bold: true);
    }

    static Button CloseButton(SceneObject parent, float x, float y, Action onClose)
    {
        var o = Obj("Bn_AdClose", parent, x, y, 76, 76);
        o.AddComponent<Image>(i => { i.color = NightDeep.WithAlpha(0.85f); i.cornerRadius = 38; i.outline = 2.5f; i.outlineColor = Text.WithAlpha(0.7f); });
        Words("Label_AdClose", o, 0, 3, 76, 76, "×", 50, Text);
        var b = o.AddComponent<Button>();
        b.OnClick(onClose);
        return b;
    }

    /// <summary>A deep well behind the advert's picture, rimmed in its accent colour.</summary>
    static void ArtBackground(SceneObject parent, float x, float y, float w, float h, Rgba accent, float radius)
    {
        var bg = Panel("Image_AdArtBg", parent, x, y, w, h, Rgba.Hex("222C57"), radius);
        bg.raycastBlock = false;
        bg.outline = 2;
        bg.outlineColor = accent.WithAlpha(0.45f);
        var glow = Panel("Image_AdArtGlow", parent, x, y, h * 0.8f, h * 0.8f, accent.WithAlpha(0.13f), h * 0.4f);
        glow.raycastBlock = false;
    }

    public static void BannerCard(SceneObject view, HouseAdCreative c)
    {
        var (w, h) = (view.size.X, view.size.Y);
        var a = c.AccentColor;
        Panel("Image_AdBannerBg", view, 0, 0, w, h, SlateLight, 0, Night);
        Panel("Image_AdBannerEdge", view, 0, h / 2 - 1.5f, w, 3, a.WithAlpha(0.9f));
        float left = -w / 2;
        Panel("Image_AdIconTile", view, left + 70, -2, 76, 76, a.WithAlpha(0.22f), 20).raycastBlock = false;
        Picture("Image_AdIcon", view, c.Art, left + 70, -2, 62, 62);
        Badge(view, left + 30, h / 2 - 20);
        Words("Label_AdTitle", view, left + 125 + 200, 16, 400, 36, c.Title, 27, Text, bold: true, align: TextAlign.Left);
        Words("Label_AdBody", view, left + 125 + 210, -19, 420, 32, c.Body, 20, Text.WithAlpha(0.72f), align: TextAlign.Left);
        Pill(view, w / 2 - 85, -2, 130, 54, c.Cta, a, 24);
    }

    public static void RectangleCard(SceneObject view, HouseAdCreative c)
    {
        var (w, h) = (view.size.X, view.size.Y);
        var a = c.AccentColor;
        var card = Panel("Image_AdCard", view, 0, 0, w, h, Slate, 28, shadow: true);
        card.outline = 3;
        card.outlineColor = a.WithAlpha(0.8f);
        ArtBackground(view, 0, h / 2 - 145, w - 40, 250, a, 22);
        Picture("Image_AdSparkles", view, "icon_sparkles", w / 2 - 90, h / 2 - 70, 64, 64).color = Rgba.White.WithAlpha(0.8f);
        Picture("Image_AdArt", view, c.Art, 0, h / 2 - 145, 210, 210);
        Badge(view, -w / 2 + 44, h / 2 - 34);
        Words("Label_AdTitle", view, 0, -60, w - 40, 50, c.Title, 36, Text, bold: true);
        Words("Label_AdBody", view, 0, -118, w - 70, 64, c.Body, 24, Text.WithAlpha(0.75f));
        Pill(view, 0, -h / 2 + 58, 280, 66, c.Cta, a, 28);
    }

    public static SceneObject InterstitialCard(SceneObject root, HouseAdCreative c, Action onClose)
    {
        var a = c.AccentColor;
        var view = Obj("Panel_AdInterstitial", root, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        view.AddComponent<Image>(i => i.color = NightDeep.WithAlpha(0.94f));
        var card = Panel("Image_AdCard", view, 0, -30, 640, 980, Slate, 32, shadow: true);
        card.outline = 3;
        card.outlineColor = a.WithAlpha(0.85f);
        var cg = card.gameObject;
        ArtBackground(cg, 0, 230, 580, 460, a, 26);
        Picture("Image_AdSparklesL", cg, "icon_sparkles", -220, 400, 70, 70).color = Rgba.White.WithAlpha(0.7f);
        Picture("Image_AdSparklesR", cg, "icon_sparkles", 220, 80, 90, 90).color = Rgba.White.WithAlpha(0.7f);
        Picture("Image_AdArt", cg, c.Art, 0, 230, 340, 340);
        Badge(cg, -270, 460);
        Words("Label_AdTitle", cg, 0, -70, 580, 70, c.Title, 46, Text, bold: true);
        Panel("Image_AdRule", cg, 0, -118, 120, 6, a, 3).raycastBlock = false;
        Words("Label_AdBody", cg, 0, -200, 540, 120, c.Body, 30, Text.WithAlpha(0.78f));
        Pill(cg, 0, -380, 400, 92, c.Cta, a, 36);
        CloseButton(view, 300, 570, onClose);
        return view;
    }

    public static RewardedView RewardedCard(SceneObject root, HouseAdCreative c, Action onClose)
    {
        var view = Obj("Panel_AdRewarded", root, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        view.AddComponent<Image>(i => { i.color = Rgba.Hex("0B0E1A"); i.colorBottom = Rgba.Hex("05060C"); });

        // The "video": a sunrise meadow with the hero facing a goblin.
        var video = Obj("Image_AdVideo", view, 0, 40, 720, 800);
        video.AddComponent<Image>(i => { i.color = Rgba.Hex("FFB27A"); i.colorBottom = Rgba.Hex("9FD8B8"); });
        Panel("Image_AdSunGlow", video, 200, 150, 260, 260, Rgba.Hex("FFE9A8").WithAlpha(0.35f), 130).raycastBlock = false;
        Panel("Image_AdSun", video, 200, 150, 170, 170, Rgba.Hex("FFD66B"), 85).raycastBlock = false;
        Picture("Image_AdMountain", video, "icon_mountain", -150, -160, 420, 420).color = Rgba.White.WithAlpha(0.45f);
        Picture("Image_AdCloudL", video, "icon_cloud", -220, 170, 160, 160).color = Rgba.White.WithAlpha(0.9f);
        Picture("Image_AdCloudR", video, "icon_cloud", 90, 215, 110, 110).color = Rgba.White.WithAlpha(0.75f);
        Panel("Image_AdGround", video, 0, -320, 720, 160, Rgba.Hex("5DB36E"), 0, Rgba.Hex("3E8A52"));
        Picture("Image_AdTree", video, "icon_deciduous_tree", -290, -170, 150, 150);
        var heroArt = c.Art.StartsWith("hero_", StringComparison.Ordinal) ? c.Art : "hero_0";
        var monsterArt = c.Art.StartsWith("monster_", StringComparison.Ordinal) ? c.Art : "monster_0";
        var hero = Picture("Image_AdHero", video, heroArt, -170, -120, 250, 250).gameObject;
        var monsterImage = Picture("Image_AdMonster", video, monsterArt, 170, -105, 280, 280);
        var hit = Picture("Image_AdHit", video, "icon_collision", 30, -60, 150, 150).gameObject;
        var damage = Words("Label_AdDamage", video, 170, 80, 200, 60, "-13", 48, Gold, bold: true, shadow: true);
        Words("Label_AdVideoTitle", video, 0, 330, 640, 60, "Right answer, real damage!", 40, Rgba.White, bold: true, shadow: true);

        var end = Obj("Image_AdEndCard", video, 0, 0, 720, 800);
        end.AddComponent<Image>(i => i.color = NightDeep.WithAlpha(0.78f));
        Picture("Image_AdEndGift", end, "icon_gift", 0, 110, 220, 220);
        Words("Label_AdEndTitle", end, 0, -60, 640, 70, "Reward earned!", 54, Green, bold: true, shadow: true);
        Words("Label_AdEndBody", end, 0, -125, 640, 50, "Close the video to collect it.", 28, Text.WithAlpha(0.85f));

        // Top bar: close, the ad tag and the countdown.
        CloseButton(view, -305, 585, onClose);
        Badge(view, -225, 585);
        var pill = Panel("Image_AdCountdown", view, 205, 585, 280, 66, NightDeep.WithAlpha(0.8f), 33);
        pill.outline = 2;
        pill.outlineColor = Gold.WithAlpha(0.7f);
        var icon = Picture("Image_AdCountdownIcon", pill.gameObject, "icon_stopwatch", -105, 0, 44, 44);
        var countdown = Words("Label_AdCountdown", pill.gameObject, 22, 1, 210, 60, "", 27, Text, bold: true);

        Panel("Image_AdProgressTrack", view, 0, -378, 720, 10, Rgba.White.WithAlpha(0.15f));
        var progress = Panel("Image_AdProgress", view, 0, -378, 720, 10, Gold);
        progress.fillAmount = 0;

        var a = c.AccentColor;
        Panel("Image_AdAccent", view, 0, -430, 90, 6, a, 3);
        Words("Label_AdTitle", view, 0, -480, 660, 60, c.Title, 40, Text, bold: true);
        Words("Label_AdBody", view, 0, -540, 620, 60, c.Body, 25, Text.WithAlpha(0.72f));
        var hint = Words("Label_AdHint", view, 0, -605, 640, 40, "Watch to the end for your reward", 22, Gold.WithAlpha(0.8f));

        return new RewardedView
        {
            Root = view,
            Hero = hero,
            Monster = monsterImage.gameObject,
            MonsterImage = monsterImage,
            Hit = hit,
            EndCard = end,
            Countdown = countdown,
            Damage = damage,
            Progress = progress,
            CountdownIcon = icon,
            Hint = hint.gameObject,
        };
    }
}
