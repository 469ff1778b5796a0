/*
 * Builds a bare scene for trying the adverts by hand. Create sets up the shared managers and
 * AdMobManager, lays out a label and four buttons, then wires the buttons to the manager, the
 * rating popup or the nested Watcher. Watcher counts the rewarded video's events and rewrites the
 * label on each Update.
 */
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>
/// A look at the house adverts on their own: the bottom banner over a plain scene, and buttons for
/// the rewarded video, the interstitial, the top banner and the rating popup.
/// </summary>
public static class AdsTestScene
{
    public const string Name = "AdsTest";

    public static void Create()
    {
        Build.SharedManagers();
        Build.Object("AdMobManager").AddComponent<AdMobManager>();

        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        Build.Picture("Image_Hero", bg, "hero_0", 0, 130, 300, 300);
        Build.Text("Label_Title", bg, 0, -60, 680, 60, "Ads test", 40, Build.Gold, bold: true, shadow: true);
        var log = Build.Text("Label_AdLog", bg, 0, -120, 680, 40, "", 24, Build.TextColor.WithAlpha(0.75f));

        var menu = Build.Panel("Panel_Menu", bg, 0, -330, 640, 300);
        var reward = Build.Button("Bn_ShowReward", menu, -155, 65, 290, 90, "Watch video", Build.Green, 28);
        var inter = Build.Button("Bn_ShowInterstitial", menu, 155, 65, 290, 90, "Interstitial", Build.SlateLight, 28);
        var top = Build.Button("Bn_TopBanner", menu, -155, -55, 290, 90, "Top banner", Build.SlateLight, 28);
        var rate = Build.Button("Bn_Rate", menu, 155, -55, 290, 90, "Rating popup", Build.SlateLight, 28);

        var popup = RatePopupPanel.Create();
        // The label goes in through the setup callback, and the returned watcher is kept because
        // the top banner button needs its toggle method.
        var watcher = Build.Object("AdsTestWatcher").AddComponent<Watcher>(w => w._log = log);
        // The manager is looked up at each tap, not captured here, and a tap does nothing while
        // the field is null.
        reward.OnClick(() => AdMobManager._adMobManager?.ShowRewardAd());
        inter.OnClick(() => AdMobManager._adMobManager?.ShowInterstitialAd());
        top.OnClick(watcher.ToggleTopBanner);
        rate.OnClick(popup.OpenRatePopup);
    }

    /// <summary>Shows what the adverts reported, since this scene is neither the lobby nor the battle.</summary>
    sealed class Watcher : Behaviour
    {
        public Label? _log;
        int _paid, _closed;
        bool _topShown, _hooked;

        protected internal override void Update()
        {
            var ads = AdMobManager._adMobManager;
            // The video may not exist on the first updates, so this polls until it does. The flag
            // then stops further subscriptions; without it each Update would add another pair of
            // handlers and one paid video would count many times.
            if (!_hooked && ads?.rewardBasedVideo is { } video)
            {
                video.OnAdRewarded += _ => _paid++;
                video.OnAdClosed += () => _closed++;
                _hooked = true;
            }
            if (_log != null) _log.text = $"Videos paid: {_paid}   closed: {_closed}";
        }

        public void ToggleTopBanner()
        {
            // The flag starts false, so the first tap shows the banner and the second hides it.
            _topShown = !_topShown;
            if (_topShown) AdMobManager._adMobManager?.ShowBannerAdB();
            else AdMobManager._adMobManager?.HideBannerAdB();
        }
    }
}
