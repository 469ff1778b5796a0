/*
 * Builds a full-canvas rewarded advert and animates it as a looping battle. Create lays out the
 * scene objects for one creative and returns a card holding the ones that change. Show then sets
 * the countdown, progress bar, end card and battle poses from the played time, duration and paid
 * flag it is given. The card keeps no clock and does not decide when the reward is earned: both
 * come from the caller. Its only state of its own is the resting positions, taken on the first
 * Show.
 */
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Online;

/// <summary>
/// The rewarded video: a short scripted loop of a battle, a countdown to the reward and, once it has
/// played to the end, a card that says the reward is earned.
/// </summary>
sealed class HouseAdVideo : IRewardedCard
{
    public required SceneObject Root { get; init; }
    public required SceneObject Hero, Monster, Hit, EndCard, Hint;
    public required Label Countdown, Damage;
    public required Image Progress, CountdownIcon;
    /// <summary>
    /// Sits on the same scene object as Monster: that reference moves it, this one tints it.
    /// </summary>
    public required Image MonsterImage;
    Vector3 _heroHome, _monsterHome, _damageHome;
    bool _homesTaken;

    public void Show(float played, float duration, bool paid)
    {
        // Resting positions are read once, before anything moves. Later offsets are added to
        // these, not to the current position, so repeated calls cannot make the figures drift.
        if (!_homesTaken)
        {
            _heroHome = Hero.localPosition;
            _monsterHome = Monster.localPosition;
            _damageHome = Damage.gameObject.localPosition;
            _homesTaken = true;
        }
        // Rounded up for display: with a duration of 15 and 12.3 played, 2.7 remains and the label
        // reads 3. Time played past the end counts as 0 left.
        float left = MathF.Max(0, duration - played);
        Countdown.text = paid ? "Reward earned" : "Reward in " + (int)MathF.Ceiling(left);
        CountdownIcon.sprite = paid ? "icon_check_mark_button" : "icon_stopwatch";
        // A duration of zero or less shows a full bar instead of dividing by it.
        Progress.fillAmount = duration <= 0 ? 1 : Math.Clamp(played / duration, 0, 1);
        EndCard.SetActive(paid);
        Hint.SetActive(!paid);

        // A short loop of the battle: the hero lunges, the monster flinches, a damage number rises.
        const float Cycle = 1.4f;
        // Position within the loop, from 0 up to 1: 3.5 seconds played leaves 0.7 of a cycle, so p
        // is 0.5.
        float p = played % Cycle / Cycle;
        // Out until 0.2, held until 0.35, back by 0.6, then at rest. At p = 0.5 the return is 0.6
        // done, eased to 0.84, so lunge is 0.16 and the hero stands 24 units from home.
        float lunge = p < 0.2f ? EaseOut(p / 0.2f) : p < 0.35f ? 1 : p < 0.6f ? 1 - EaseOut((p - 0.35f) / 0.25f) : 0;
        float bob = 6 * MathF.Sin(played * 6);
        Hero.localPosition = _heroHome + new Vector3(150 * lunge, p >= 0.6f ? bob : 0, 0);
        // Opens just before the lunge peaks at 0.2, so the flash, shake and tint meet the blow.
        bool hit = p is >= 0.18f and < 0.4f;
        Hit.SetActive(hit && !paid);
        // Swells from 0.8 to 1.2 at p = 0.29 and back to 0.8 at 0.4; outside that window the flash
        // is hidden, so its scale does not show.
        Hit.localScale = Vector3.One * (0.8f + 0.4f * MathF.Sin(MathF.Min(1, (p - 0.18f) / 0.22f) * MathF.PI));
        Monster.localPosition = _monsterHome + new Vector3(hit ? 10 * MathF.Sin(played * 70) : 0, p >= 0.6f ? -bob : 0, 0);
        MonsterImage.color = hit ? new Rgba(255, 150, 150) : Rgba.White;
        // Progress of the rising number from 0 to 1, with -1 meaning hidden. At p = 0.5 it is
        // about 0.55: risen some 71 of 90 units, with alpha near 0.7.
        float d = p is >= 0.2f and < 0.75f ? (p - 0.2f) / 0.55f : -1;
        Damage.gameObject.SetActive(d >= 0 && !paid);
        if (d >= 0)
        {
            Damage.gameObject.localPosition = _damageHome + new Vector3(0, 90 * EaseOut(d), 0);
            Damage.alpha = 1 - d * d;
        }
    }

    /// <summary>
    /// Fast start, slow finish: 0 gives 0, 0.5 gives 0.75 and 1 gives 1. Callers pass values within
    /// 0 to 1.
    /// </summary>
    static float EaseOut(float t) => 1 - (1 - t) * (1 - t);

    public static HouseAdVideo Create(SceneObject root, HouseAdCreative c, Action onClose)
    {
        var view = Build.Object("Panel_AdRewarded", root, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        view.AddComponent<Image>(i => { i.color = Rgba.Hex("0B0E1A"); i.colorBottom = Rgba.Hex("05060C"); });

        // The "video": a sunrise meadow with the hero facing a goblin.
        var video = Build.Object("Image_AdVideo", view, 0, 40, 720, 800);
        video.AddComponent<Image>(i => { i.color = Rgba.Hex("FFB27A"); i.colorBottom = Rgba.Hex("9FD8B8"); });
        Build.Shape("Image_AdSunGlow", video, 200, 150, 260, 260, Rgba.Hex("FFE9A8").WithAlpha(0.35f), 130);
        Build.Shape("Image_AdSun", video, 200, 150, 170, 170, Rgba.Hex("FFD66B"), 85);
        Build.Picture("Image_AdMountain", video, "icon_mountain", -150, -160, 420, 420).color = Rgba.White.WithAlpha(0.45f);
        Build.Picture("Image_AdCloudL", video, "icon_cloud", -220, 170, 160, 160).color = Rgba.White.WithAlpha(0.9f);
        Build.Picture("Image_AdCloudR", video, "icon_cloud", 90, 215, 110, 110).color = Rgba.White.WithAlpha(0.75f);
        Build.Shape("Image_AdGround", video, 0, -320, 720, 160, Rgba.Hex("5DB36E"), 0, Rgba.Hex("3E8A52"));
        Build.Picture("Image_AdTree", video, "icon_deciduous_tree", -290, -170, 150, 150);
        // The creative's picture takes the role its prefix names and the other role keeps its
        // default: "hero_6" faces "monster_0", while "princess" changes neither.
        var heroArt = c.Art.StartsWith("hero_", StringComparison.Ordinal) ? c.Art : "hero_0";
        var monsterArt = c.Art.StartsWith("monster_", StringComparison.Ordinal) ? c.Art : "monster_0";
        var hero = Build.Picture("Image_AdHero", video, heroArt, -170, -120, 250, 250).gameObject;
        var monsterImage = Build.Picture("Image_AdMonster", video, monsterArt, 170, -105, 280, 280);
        var hit = Build.Picture("Image_AdHit", video, "icon_collision", 30, -60, 150, 150).gameObject;
        var damage = Build.Text("Label_AdDamage", video, 170, 80, 200, 60, "-13", 48, Build.Gold, bold: true, shadow: true);
        Build.Text("Label_AdVideoTitle", video, 0, 330, 640, 60, "Right answer, real damage!", 40, Rgba.White, bold: true, shadow: true);

        var end = Build.Object("Image_AdEndCard", video, 0, 0, 720, 800);
        end.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.78f));
        Build.Picture("Image_AdEndGift", end, "icon_gift", 0, 110, 220, 220);
        Build.Text("Label_AdEndTitle", end, 0, -60, 640, 70, "Reward earned!", 54, Build.Green, bold: true, shadow: true);
        Build.Text("Label_AdEndBody", end, 0, -125, 640, 50, "Close the video to collect it.", 28, Build.TextColor.WithAlpha(0.85f));

        // Top bar: close, the ad tag and the countdown.
        HouseAdCards.CloseButton(view, -305, 585, onClose);
        HouseAdCards.Badge(view, -225, 585);
        var pill = Build.Shape("Image_AdCountdown", view, 205, 585, 280, 66, Build.NightDeep.WithAlpha(0.8f), 33);
        pill.outline = 2;
        pill.outlineColor = Build.Gold.WithAlpha(0.7f);
        var icon = Build.Picture("Image_AdCountdownIcon", pill.gameObject, "icon_stopwatch", -105, 0, 44, 44);
        var countdown = Build.Text("Label_AdCountdown", pill.gameObject, 22, 1, 210, 60, "", 27, Build.TextColor, bold: true);

        Build.Shape("Image_AdProgressTrack", view, 0, -378, 720, 10, Rgba.White.WithAlpha(0.15f));
        var progress = Build.Shape("Image_AdProgress", view, 0, -378, 720, 10, Build.Gold);
        progress.fillAmount = 0;

        // Only the accent, title and body are used below; the creative's Link is not read, so a
        // linked creative gets no button here.
        var a = c.AccentColor;
        Build.Shape("Image_AdAccent", view, 0, -430, 90, 6, a, 3);
        Build.Text("Label_AdTitle", view, 0, -480, 660, 60, c.Title, 40, Build.TextColor, bold: true);
        Build.Text("Label_AdBody", view, 0, -540, 620, 60, c.Body, 25, Build.TextColor.WithAlpha(0.72f));
        var hint = Build.Text("Label_AdHint", view, 0, -605, 640, 40, "Watch to the end for your reward", 22, Build.Gold.WithAlpha(0.8f));

        return new HouseAdVideo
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
