/*
 * Checks the advert manager and the built-in house adverts in a headless game: loading, countdown,
 * reward, closing, input blocking and drawing. Start registers two scenes, Intro and Elsewhere,
 * each with an AdMobManager, a KeyReader and a button that record what input gets through, then
 * steps two frames. Tests wait for an advert to load, show it through the manager, step time and
 * read the scene, the profile, the log and Time.timeScale. Ads.Create and Time.timeScale are
 * static, so Dispose puts them back; a test that swaps the factory does so before Start.
 */
using System.Numerics;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Battle;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Online;

public sealed class AdMobManagerTests : IDisposable
{
    readonly TestGame _game = new();
    /// <summary>
    /// Field initialisers run before the test body, so this holds the factory as it was before a
    /// test replaces it.
    /// </summary>
    readonly Func<SceneObject, IHouseAdCards, IAdsClient> _create = Ads.Create;

    /// <summary>Reads keys the way the battle does, to see what reaches a scene beneath an advert.</summary>
    sealed class KeyReader : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Escape is recorded on both edges, so a release that leaks through after an advert has
        /// closed is caught as well as the press. The 1 key is read as held and adds an entry for
        /// each frame it stays down.
        /// </summary>
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Seen.Add("esc down");
            if (Input.GetKeyUp(Key.Escape)) Seen.Add("esc up");
            if (Input.GetKey(Key.Alpha1)) Seen.Add("1");
        }
    }

    /// <summary>The real lobby (its shop takes the rewards) or a bare scene without a shop, with a key reader and a button on top.</summary>
    static void SceneWithAds(bool shop)
    {
        if (shop)
        {
            // The lobby as the start-up scene leaves it: with word data.
            if (!Profile.HasKey("WordData")) Profile.SetString("WordData", Assets.ReadText("data/WordData.xml"));
            IntroScene.Create();
        }
        // Added for both scenes, so a scene change brings a second manager, which the banner test
        // needs.
        Build.Object("AdMobManager").AddComponent<AdMobManager>();
        Build.Object("KeyReader").AddComponent<KeyReader>();
        // The button has no parent panel and writes to the same list as the keys, so one list
        // shows both kinds of leaked input in the order they arrived.
        var b = Build.Button("Bn_Beneath", null, 0, 0, 300, 120, "Beneath");
        b.OnClick(() => Engine.Current.Find("KeyReader")!.GetComponent<KeyReader>()!.Seen.Add("tap"));
    }

    GameHost Start(string scene = "Intro", Dictionary<string, string?>? settings = null, bool shop = true)
    {
        // The order matters: short advert times go over the base settings, and the caller's own
        // settings go on last so that they win.
        var all = TestGame.NoWeb;
        // An advert is ready a quarter of a second after it is requested, which is why many tests
        // step 0.3 seconds before showing one.
        all["Ads:LoadSeconds"] = "0.25";
        all["Ads:VideoSeconds"] = "5";
        foreach (var (k, v) in settings ?? new()) all[k] = v;
        var host = _game.Start(scene, all, e =>
        {
            e.RegisterScene("Intro", () => SceneWithAds(shop));
            e.RegisterScene("Elsewhere", () => SceneWithAds(false));
        });
        host.Step();
        host.Step();
        return host;
    }

    static AdMobManager Mgr => AdMobManager._adMobManager!;
    static IRewardBasedVideoAd Video => Mgr.rewardBasedVideo!;
    /// <summary>Free-ruby grants of 3 the shop has paid.</summary>
    static int ShopPaid(GameHost h) => h.Profile.GetInt("MyRuby") / 3;
    static List<string> Seen(GameHost h) => h.Engine.Find("KeyReader")!.GetComponent<KeyReader>()!.Seen;

    static void Press(GameHost h, Key k)
    {
        Input.InjectKey(k);
        h.Step(); // pressed
        h.Step(); // released
    }

    static void TapAt(GameHost h, Vector2 at)
    {
        // The pointer position is set again for the second frame, so press and release land on the
        // same point and count as one click.
        h.Headless!.PointerNext = at;
        h.Headless.PointerDownNext = true;
        h.Step();
        h.Headless.PointerNext = at;
        h.Headless.PointerUpNext = true;
        h.Step();
    }

    static Vector2 CentreOf(GameHost h, string name) => h.Engine.Find(name)!.WorldRect().Item1;

    /// <summary>
    /// Searches depth first below a given root. It is needed when two adverts hold buttons of the
    /// same name, where a search by name over the whole scene could return the wrong one.
    /// </summary>
    static SceneObject Under(SceneObject root, string name) =>
        root.name == name ? root : root.children.Select(c => Under(c, name)).FirstOrDefault(o => o != null)!;

    [Theory]
    [InlineData("Intro", 1)]
    [InlineData("Elsewhere", 0)]
    public void A_video_watched_to_the_end_pays_once_where_the_routes_lead(string scene, int shop)
    {
        // The routes depend on the scene name. Elsewhere must pay nothing and also log no error,
        // whereas an Intro without its shop does log one.
        var host = Start(scene);
        Assert.True(host.StepUntil(Video.IsLoaded, 2));
        Mgr.ShowRewardAd();
        host.Step();
        Assert.Equal("Reward in 5", host.LabelText("Label_AdCountdown"));
        // The game holds still under a full-screen advert.
        Assert.Equal(0, Time.timeScale);

        // About 0.2 seconds remain after this, and the label shows 1, so the countdown rounds up
        // and never shows 0 before the reward.
        host.StepFor(4.8f);
        Assert.Equal("Reward in 1", host.LabelText("Label_AdCountdown"));
        Assert.Equal(0, ShopPaid(host));

        host.StepFor(0.3f);
        Assert.Equal("Reward earned", host.LabelText("Label_AdCountdown"));
        host.StepFor(2);
        // The shop pays the moment the reward is earned, so leaving at once loses nothing.
        Assert.Equal(shop, ShopPaid(host));

        // Esc closes a finished video as its close button does.
        Press(host, Key.Escape);
        Assert.Null(host.Engine.Find("Panel_AdRewarded"));
        Assert.Equal(1, Time.timeScale);
        // Closing a video requests the next one. The extra time after it gives a second payment
        // the chance to appear before the count is compared again.
        Assert.True(host.StepUntil(Video.IsLoaded, 2));
        host.StepFor(1.2f);
        Assert.Equal(shop, ShopPaid(host));
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("esc")]
    public void A_video_closed_early_pays_nothing_and_the_next_one_loads(string how)
    {
        var host = Start();
        host.StepUntil(Video.IsLoaded, 2);
        Mgr.ShowRewardAd();
        // Stops half a second short of the five, so the close happens just before the reward would
        // be earned.
        host.StepFor(4.5f);
        if (how == "tap") Assert.True(host.Tap("Bn_AdClose"));
        else Press(host, Key.Escape);
        Assert.Null(host.Engine.Find("Panel_AdRewarded"));
        host.StepFor(3);
        Assert.Equal(0, ShopPaid(host));
        Assert.True(Video.IsLoaded());
        Assert.Equal(1, Time.timeScale);
        // The Escape that closed the video must be used up by it; neither its press nor its
        // release may show up in the scene.
        Assert.Empty(Seen(host));
    }

    [Fact]
    public void An_esc_pressed_before_a_video_opened_does_not_close_it_when_let_go()
    {
        var host = Start();
        host.StepUntil(Video.IsLoaded, 2);
        // The press belongs to the scene and only the release falls on the video. Closing
        // therefore has to depend on a press the video saw itself.
        Input.InjectKey(Key.Escape);
        host.Step(); // pressed over the scene
        Mgr.ShowRewardAd();
        host.Step(); // let go over the video
        host.StepFor(0.5f);
        Assert.NotNull(host.Engine.Find("Panel_AdRewarded"));
    }

    [Fact]
    public void In_the_battle_a_video_watched_to_the_end_doubles_the_gold_and_one_closed_early_does_not()
    {
        // The battle fixture runs a game of its own, so this test does not use Start or the two
        // scenes registered there.
        using var f = new BattleFixture();
        var battle = f.Start(stage: 0);
        f.WinByRightAnswers();
        // The wait ends only when both the results and a loaded video are there, since showing one
        // too soon would have no effect.
        Assert.True(f.Until(() => f.ResultsOpen && Video.IsLoaded(), 8));
        int won = f.Profile.GetInt("MyGold");

        Mgr.ShowRewardAd();
        f.Host.StepFor(2);
        Assert.True(f.Host.Tap("Bn_AdClose"));
        f.Host.StepFor(2);
        // Compared after two more seconds, so a doubling that came late would be caught too.
        Assert.Equal(won, f.Profile.GetInt("MyGold"));

        Assert.True(f.Until(Video.IsLoaded, 2));
        Mgr.ShowRewardAd();
        f.Host.StepFor(5.2f);
        Assert.True(f.Host.Tap("Bn_AdClose"));
        f.Host.StepFor(1.5f);
        // Gold is doubled once: the video closed early earlier on must not add a share, which
        // would show as more than twice the winnings.
        Assert.Equal(2 * won, f.Profile.GetInt("MyGold"));
        Assert.Same(battle, f.Mgr);
    }

    [Fact]
    public void A_route_whose_receiver_is_not_there_logs_one_line()
    {
        // The scene is still called Intro, so the reward is routed to the shop, but no shop exists
        // to take it.
        var host = Start(shop: false);
        host.StepUntil(Video.IsLoaded, 2);
        Mgr.ShowRewardAd();
        host.StepFor(5.5f);
        // Demands exactly one matching line, so an error repeated on every frame while the video
        // stays open would fail.
        Assert.Single(Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("RewardedVideoPaid has no receiver: the shop manager"));
        host.Tap("Bn_AdClose");
    }

    [Fact]
    public void The_countdown_runs_in_real_time_while_the_game_is_paused()
    {
        var host = Start();
        host.StepUntil(Video.IsLoaded, 2);
        Time.timeScale = 0;
        Mgr.ShowRewardAd();
        host.StepFor(5.1f);
        host.Tap("Bn_AdClose");
        host.Step();
        // Closing must bring back the time scale found on opening, here 0, and not simply set it
        // to 1.
        Assert.Equal(0, Time.timeScale);
        // The shop pays a moment after the video, once the game runs again.
        Time.timeScale = 1;
        host.StepFor(1.2f);
        Assert.Equal(1, ShopPaid(host));
    }

    [Fact]
    public void Without_a_loaded_video_nothing_is_shown_or_paid()
    {
        var host = Start(settings: new() { ["Ads:RewardId"] = "" });
        host.StepFor(1);
        Mgr.ShowRewardAd();
        // Longer than the five-second video, so a reward that ran without a visible advert would
        // have been paid by now.
        host.StepFor(6);
        Assert.Null(host.Engine.Find("Panel_AdRewarded"));
        Assert.Equal(0, ShopPaid(host));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Under_an_interstitial_keys_and_taps_do_not_reach_the_scene_and_esc_closes_it()
    {
        var host = Start();
        host.StepFor(0.3f);
        // Measured before the advert opens, and used for both taps so that they hit the same point
        // with and without it.
        var beneath = CentreOf(host, "Bn_Beneath");
        // A reader that runs after the advert in the frame, where the closing Esc is already past it.
        var late = Build.Object("LateReader").AddComponent<KeyReader>();
        Mgr.ShowInterstitialAd();
        host.Step();
        Assert.NotNull(host.Engine.Find("Panel_AdInterstitial"));

        Press(host, Key.Alpha1);
        TapAt(host, beneath);
        Assert.NotNull(host.Engine.Find("Panel_AdInterstitial"));
        // The press closes the advert and the release arrives with the advert already gone. Both
        // must stay hidden from the scene, including from the late reader, which runs after the
        // advert in the frame.
        Press(host, Key.Escape);
        Assert.Null(host.Engine.Find("Panel_AdInterstitial"));
        host.Step();
        Assert.Empty(Seen(host));
        Assert.Empty(late.Seen);
        Assert.True(Log.Contains("HandleOnInterstitialAdClosed event received."));

        // With the advert gone the same keys and tap reach the scene again.
        Press(host, Key.Escape);
        Press(host, Key.Alpha1);
        TapAt(host, beneath);
        // Serves as the counter-check: it shows the readers were working all along, so the empty
        // lists above really mean blocked input.
        Assert.Equal(["esc down", "esc up", "1", "tap"], Seen(host));
    }

    /// <summary>An ads client whose first interstitial never loads, as when the network had no advert for it.</summary>
    sealed class FirstInterstitialLost(IAdsClient inner) : IAdsClient
    {
        int _made;
        public void Initialize(string appId) => inner.Initialize(appId);
        public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => inner.CreateBanner(adUnitId, size, position);
        /// <summary>
        /// The counter is read before it goes up, so the first call gets the advert that never
        /// loads and later calls reach the wrapped client.
        /// </summary>
        public IInterstitialAd CreateInterstitial(string adUnitId) => _made++ == 0 ? new LostInterstitial() : inner.CreateInterstitial(adUnitId);
        public IRewardBasedVideoAd RewardBasedVideo => inner.RewardBasedVideo;
    }

    sealed class LostInterstitial : IInterstitialAd
    {
        /// <summary>
        /// The empty accessors meet the interface without storing handlers, since this advert never
        /// opens and so has nothing to close.
        /// </summary>
        public event Action? OnAdClosed { add { } remove { } }
        public void LoadAd() { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    [Fact]
    public void An_interstitial_that_has_not_loaded_is_asked_for_again_and_shown_the_next_time()
    {
        // Replaced before Start, so that the manager created with the scene is given this client.
        Ads.Create = (root, cards) => new FirstInterstitialLost(new HouseAds(root, cards));
        var host = Start();
        host.StepFor(0.3f);
        // Finds nothing loaded and shows nothing, but has to trigger a fresh request. Without that
        // request the second call below would fail as well.
        Mgr.ShowInterstitialAd();
        host.Step();
        Assert.Null(host.Engine.Find("Panel_AdInterstitial"));

        host.StepFor(0.3f);
        Mgr.ShowInterstitialAd();
        host.Step();
        Assert.NotNull(host.Engine.Find("Panel_AdInterstitial"));
        Assert.Equal(0, Time.timeScale);

        TapAt(host, CentreOf(host, "Bn_AdClose"));
        Assert.Null(host.Engine.Find("Panel_AdInterstitial"));
        Assert.Equal(1, Time.timeScale);
        // Covers the reload after a normal close, the other path by which the manager must ask for
        // a new advert.
        host.StepFor(0.3f);
        Mgr.ShowInterstitialAd();
        host.Step();
        Assert.NotNull(host.Engine.Find("Panel_AdInterstitial"));
    }

    [Fact]
    public void The_bottom_banner_stays_for_the_run_and_the_top_one_only_while_asked_for()
    {
        var host = Start();
        host.StepFor(0.3f);
        var first = Mgr;
        Assert.NotNull(host.Engine.Find("Panel_AdBanner"));
        Assert.Null(host.Engine.Find("Panel_AdBannerTop"));
        Assert.Equal(("house-banner-bottom", "house-banner-top", "house-rewarded"), (first.android_banner_id, first.android_banner_id_b, first.android_reward_id));

        Mgr.ShowBannerAdB();
        Assert.NotNull(host.Engine.Find("Panel_AdBannerTop"));
        Mgr.HideBannerAdB();
        Assert.Null(host.Engine.Find("Panel_AdBannerTop"));

        // The next scene brings its own manager, which gives way to the first.
        host.Engine.LoadScene("Elsewhere");
        host.Step();
        host.Step();
        // The manager and its bottom banner must survive the scene change. If the newcomer took
        // over, the banner state held by the first would be lost.
        Assert.Same(first, Mgr);
        Assert.Single(host.Engine.AllObjects(), o => o.name == "AdMobManager");
        Assert.NotNull(host.Engine.Find("Panel_AdBanner"));
    }

    /// <summary>The buttons under an advert and the texts that stand outside any button.</summary>
    static (string Buttons, string LooseTexts) ButtonsAndTexts(SceneObject advert)
    {
        var buttons = new List<string>();
        var texts = new List<string>();
        void Walk(SceneObject o, bool inButton)
        {
            // An inactive object hides its whole branch, so neither its buttons nor its texts are
            // counted.
            if (!o.activeSelf) return;
            // The flag is a parameter, so it covers only what lies below this button. A caption on
            // the button is skipped while texts beside it still count.
            if (o.GetComponent<Button>() != null) { buttons.Add(o.name); inButton = true; }
            if (!inButton && o.GetComponent<Label>() is { } l && l.text.Length > 0) texts.Add(l.text);
            foreach (var c in o.children) Walk(c, inButton);
        }
        Walk(advert, false);
        return (string.Join(" | ", buttons), string.Join(" | ", texts));
    }

    [Fact]
    public void Every_advert_shows_its_texts_and_draws_no_button_but_its_close_button()
    {
        var host = Start();
        host.StepFor(0.3f);
        // The top banner appears only on request, and the loop below needs its panel to exist.
        Mgr.ShowBannerAdB();
        foreach (var c in HouseAdCards.All)
        {
            foreach (var name in new[] { "Panel_AdBanner", "Panel_AdBannerTop" })
            {
                // Each banner takes the next card; fill both afresh for this one.
                var view = host.Engine.Find(name)!;
                // Iterates over a copy, because destroying a child may alter the list being
                // walked.
                foreach (var ch in view.children.ToArray()) ch.Destroy();
                new HouseAdCards([c]).Banner(view, name == "Panel_AdBanner");
                host.Step();
                // The expected text fixes the order as well: the Ad mark, the title, then the
                // body, with an empty button list because these cards draw no link.
                Assert.Equal(("", "Ad | " + c.Title + " | " + c.Body), ButtonsAndTexts(view));
            }
            var inter = new HouseAdCards([c]).Interstitial(host.Engine.Find("HouseAds")!, () => { });
            host.Step();
            Assert.Equal(("Bn_AdClose", "Ad | " + c.Title + " | " + c.Body), ButtonsAndTexts(inter));
            // Removed before the next card, so that interstitials do not pile up over one another.
            inter.Destroy();
        }
    }

    [Fact]
    public void An_advert_with_a_link_draws_a_button_that_opens_it_and_closes_an_interstitial()
    {
        int opened = 0;
        // The action only counts calls, which lets the test prove the link was followed without
        // opening anything.
        var linked = new HouseAdCreative("Word list", "Hear every word.", "icon_books", "7FB2FF", new HouseAdLink("Open", () => opened++));
        Ads.Create = (host, _) => new HouseAds(host, new HouseAdCards([linked]));
        var host = Start();
        host.StepFor(0.3f);
        Assert.Equal("Bn_AdLink", ButtonsAndTexts(host.Engine.Find("Panel_AdBanner")!).Buttons);
        TapAt(host, CentreOf(host, "Bn_AdLink"));
        Assert.Equal(1, opened);

        Mgr.ShowInterstitialAd();
        host.Step();
        var inter = host.Engine.Find("Panel_AdInterstitial")!;
        Assert.Equal(("Bn_AdLink | Bn_AdClose", "Ad | Word list | Hear every word."), ButtonsAndTexts(inter));
        // The banner still shows a Bn_AdLink of its own, so the button is looked up inside the
        // interstitial.
        TapAt(host, Under(inter, "Bn_AdLink").WorldRect().Item1);
        // One tap must do both: follow the link, raising the count from 1 to 2, and close the
        // advert so that game time runs again.
        Assert.Equal(2, opened);
        Assert.Null(host.Engine.Find("Panel_AdInterstitial"));
        Assert.Equal(1, Time.timeScale);
    }

    public void Dispose()
    {
        // Both statics outlive the test and would carry a swapped factory or a stopped clock into
        // the next one.
        Ads.Create = _create;
        Time.timeScale = 1;
        _game.Dispose();
    }
}
