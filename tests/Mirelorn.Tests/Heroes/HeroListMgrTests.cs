/*
 * Plays through the hero roster in the real lobby: looking at prices, buying, selecting and
 * levelling up. Open starts the lobby on a profile with the given gold, and OpenRoster also brings
 * up the roster panel for tests that tap its buttons. In the profile, Hero_n holds a hero's level,
 * where zero or less means not owned, and SelectHero names the one that fights. The tests compare
 * those values with the labels, popups and sounds, so a change in one that misses the others is
 * caught.
 */
using Mirelorn.Features;
using Mirelorn.Heroes;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Tests.Lobby;

namespace Mirelorn.Tests.Heroes;

public sealed class HeroListMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    GameHost Open(int gold, Action<ProfileStore>? profile = null) => _lobby.Start(p =>
    {
        // Gold is written first, so a test's own profile changes can still replace it.
        p.SetInt("MyGold", gold);
        profile?.Invoke(p);
    });

    GameHost OpenRoster(int gold, Action<ProfileStore>? profile = null)
    {
        var host = Open(gold, profile);
        _lobby.OpenPanel("Bn_Open_HeroList");
        return host;
    }

    BN_HeroSelectInfo Button(int h) => _lobby.Host.Engine.FindAny("BnHeroSelect_" + h)!.GetComponent<BN_HeroSelectInfo>()!;
    /// <summary>
    /// Reads the lock's own switch, which works while the roster is closed; Marked asks for the
    /// whole chain of parents and so needs the panel open.
    /// </summary>
    bool LockShown(int h) => _lobby.Host.Engine.FindAny("BnHeroSelect_" + h)!.FindChild("BnHeroSelect_Lock")!.activeSelf;
    bool PopupShown(string name) => _lobby.Shown(name);
    bool Marked(int h) => Button(h)._selectedMark!.activeInHierarchy;
    SilentAudio Sound => (SilentAudio)Audio.Backend;

    [Fact]
    public void A_fresh_roster_shows_hero_0_owned_and_the_others_locked_with_their_prices()
    {
        Open(0);
        Assert.Equal("LV.1", Button(0)._labelHeroLv.text);
        Assert.False(LockShown(0));
        // An owned hero hides the price together with the object that holds it, not just the text.
        Assert.False(Button(0)._labelHeroBuyCost.gameObject.parent!.activeSelf);
        // Hero 0 is owned from the start and has no entry, so hero h is found at h - 1.
        int[] prices = [1000, 3000, 9000, 15000, 20000, 50000, 70000, 90000];
        for (int h = 1; h <= 8; h++)
        {
            Assert.True(LockShown(h));
            Assert.Equal("", Button(h)._labelHeroLv.text);
            // Thousands separated, as the shop writes its prices.
            Assert.Equal(prices[h - 1].ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), Button(h)._labelHeroBuyCost.text);
            // Greyed: darker than the owned hero's button.
            Assert.True(Button(h)._tinted[0].color.R < Button(0)._tinted[0].color.R);
        }
    }

    [Theory]
    [InlineData(15000, 0, "0")]
    [InlineData(30000, 15000, "15,000")]   // enough left for a second purchase
    public void Buying_selects_the_hero_and_opens_the_new_hero_popup_once(int gold, int left, string shown)
    {
        // 15000 is exactly the price and must be enough. 30000 leaves 15000, which could pay a
        // second time, so the repeated press below would show up as a balance of 0.
        var host = OpenRoster(gold);
        Assert.True(_lobby.Tap("BnHeroSelect_4"));
        Assert.True(PopupShown("PopupHeroBuy"));
        Assert.True(BackKeyMgr._backKeyMgr!._isHeroInfo);
        Assert.Equal(("Superhero", "15,000", "Shield_x2"), (_lobby.Label("Label_PopupHeroName"), _lobby.Label("Label_PopupHeroBuyCost"), _lobby.Label("Label_PopupHeroSkill")));
        // The skill's code stays in its label for scripts; the player reads words and the hero's level-1 stats.
        Assert.Equal("Blocks 2 hits", _lobby.Label("Label_PopupHeroSkillWords"));
        Assert.True(_lobby.Shown("Label_PopupHeroSkillWords"));
        Assert.False(_lobby.Shown("Label_PopupHeroSkill"));
        Assert.Equal(("101", "25", "5"), (_lobby.Label("Gauge_PopupHp_Value"), _lobby.Label("Gauge_PopupATK_Value"), _lobby.Label("Gauge_PopupDEF_Value")));
        // Tapping a locked hero only opens the offer; the fighting hero stays 0 until the purchase
        // goes through.
        Assert.Equal(0, host.Profile.GetInt("SelectHero"));
        Sound.Played.Clear();

        Assert.True(_lobby.Tap("Bn_BuyHero"));
        Assert.Equal(left, host.Profile.GetInt("MyGold"));
        Assert.Equal((1, 4), (host.Profile.GetInt("Hero_4"), host.Profile.GetInt("SelectHero")));
        Assert.Equal("LV.1", Button(4)._labelHeroLv.text);
        Assert.Equal("Superhero", _lobby.Label("Label_HeroName"));
        Assert.False(PopupShown("PopupHeroBuy"));
        Assert.True(PopupShown("PopupNewHeroGet"));
        Assert.Contains("sound_8_unlock", Sound.Played);
        Assert.True(BackKeyMgr._backKeyMgr!._isGetHero);
        // The stored gold is right at once, but the label is read after 0.8 s, when it has settled
        // on the new amount.
        host.StepFor(0.8f);
        Assert.Equal(shown, _lobby.Label("Label_MyGold"));

        // The buy button's handler run again (a double tap that reaches it after the popup closed)
        // charges nothing more and does not warn either.
        host.Engine.FindAny("Bn_BuyHero")!.GetComponent<Mirelorn.Platform.Button>()!.Press();
        host.Step();
        Assert.Equal((1, left), (host.Profile.GetInt("Hero_4"), host.Profile.GetInt("MyGold")));
        // x = 1500 is where the warning box rests while there is nothing to say, so it has not
        // slid in.
        Assert.Equal(1500, host.Engine.FindAny("WarningMessage")!.localPosition.X);
        Assert.True(_lobby.Tap("Bn_Close_GetHero"));
        Assert.False(PopupShown("PopupNewHeroGet"));
        // Both flags tell the back key which popup is open; one left set would make it act on a
        // popup that is gone.
        Assert.False(BackKeyMgr._backKeyMgr!._isGetHero || BackKeyMgr._backKeyMgr._isHeroInfo);
    }

    [Fact]
    public void The_buy_popup_sizes_each_gauge_from_its_own_rating_from_the_left_end_of_its_track()
    {
        var host = OpenRoster(0);
        var bars = new[] { "Gauge_PopupHp", "Gauge_PopupATK", "Gauge_PopupDEF" }.Select(n => host.Engine.FindAny(n)!).ToArray();
        // A bar's position is its centre, so its left end is the centre minus half the width. A
        // bar that shrank from 170 to 64 without being moved would shift that end by 53.
        float[] Left() => bars.Select(b => b.localPosition.X - b.size.X / 2).ToArray();
        // Taken before any popup has opened, so the bars are compared with the scene's own layout.
        var left = Left();
        // Hero 6 rates 3, 2, 1 and hero 2 rates 1, 2, 1: widths 170, 117, 64.
        foreach (var (hero, widths) in new[] { (6, new float[] { 170, 117, 64 }), (2, new float[] { 64, 117, 64 }) })
        {
            Assert.True(_lobby.Tap("BnHeroSelect_" + hero));
            // One rating point is worth 53: 64 for 1, 117 for 2 and 170 for 3.
            Assert.Equal(widths, bars.Select(b => b.size.X));
            Assert.All(bars, b => Assert.Equal(40, b.size.Y));
            Assert.Equal(left, Left());
            Assert.True(_lobby.Tap("Bn_Close_PopupHeroBuy"));
        }
    }

    [Fact]
    public void Too_little_gold_warns_and_buys_nothing_and_closing_the_popup_changes_nothing()
    {
        // One gold short of the price of 15,000.
        var host = OpenRoster(14999);
        _lobby.Tap("BnHeroSelect_4");
        _lobby.Tap("Bn_BuyHero");
        Assert.Equal("You need 15,000 gold; you have 14,999.", _lobby.Label("LabelWarningMessage"));
        Assert.Equal((14999, 0, 0), (host.Profile.GetInt("MyGold"), host.Profile.GetInt("Hero_4"), host.Profile.GetInt("SelectHero")));
        Assert.True(_lobby.Tap("Bn_Close_PopupHeroBuy"));
        Assert.False(PopupShown("PopupHeroBuy"));
        // The manager still points at the hero last looked at, while the profile keeps the one
        // that fights; closing the popup does not bring the two together.
        Assert.Equal(4, HeroListMgr._heroListMgr!._selectHeroId);
        Assert.Equal(0, host.Profile.GetInt("SelectHero"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_unowned_hero_selected_by_a_damaged_profile_cannot_be_levelled_into_ownership(int level)
    {
        var host = Open(5000, p => { p.SetInt("Hero_5", level); p.SetInt("SelectHero", 5); });
        Assert.True(_lobby.Tap("Bn_HeroLevelUp"));
        // Gold, level and the daily count must all stay as they were. A level raised from 0 to 1
        // would give the hero away without its purchase price.
        Assert.Equal((5000, level, 0), (host.Profile.GetInt("MyGold"), host.Profile.GetInt("Hero_5"), host.Profile.GetInt("DailyAchieve2")));
        Assert.True(LockShown(5));
    }

    [Fact]
    public void Levelling_hero_2_from_3_costs_900_and_counts_toward_the_daily_quest()
    {
        // Hero 2 pays 900 at level 3 and 1,200 at level 4, so 1000 gold covers one step and leaves
        // 100.
        var host = Open(1000, p => { p.SetInt("Hero_2", 3); p.SetInt("SelectHero", 2); });
        Sound.Played.Clear();
        Assert.True(_lobby.Tap("Bn_HeroLevelUp"));
        Assert.Equal((100, 4), (host.Profile.GetInt("MyGold"), host.Profile.GetInt("Hero_2")));
        Assert.Equal("Castle Guard  Lv.3 -> Lv.4", _lobby.Label("LabelInfoLvUpMessage"));
        Assert.Equal(("LV.4", "1,200"), (_lobby.Label("Label_HeroLv"), _lobby.Label("Label_HeroBuyCost")));
        // A level adds one to each stat: the numbers show it, each with its "+1".
        Assert.Equal(("104", "28", "6"), (_lobby.Label("Label_HeroHp"), _lobby.Label("Label_HeroAtk"), _lobby.Label("Label_HeroDef")));
        Assert.All(new[] { "Label_HeroHpUp", "Label_HeroAtkUp", "Label_HeroDefUp" }, n => Assert.Equal("+1", _lobby.Label(n)));
        Assert.True(_lobby.Shown("Label_HeroHpUp"));
        Assert.Equal("LV.4", Button(2)._labelHeroLv.text);
        // The quest counts the level-up itself, and its label shows that count against the two it
        // asks for.
        Assert.Equal(1, host.Profile.GetInt("DailyAchieve2"));
        Assert.Equal("1/2", _lobby.Label("Label_Achieve_2"));
        Assert.Contains("sound_7_level_up", Sound.Played);
        // The four effect pieces start one after another, half a second apart.
        Assert.True(_lobby.Shown("fx_LvUp_0"));
        Assert.False(_lobby.Shown("fx_LvUp_1"));
        // The fourth piece starts after three gaps of half a second, at 1.5 s, so 1.55 s is just
        // past it.
        host.StepFor(1.55f);
        Assert.True(_lobby.Shown("fx_LvUp_3"));
        // The "Level Up" caption lies clear of the level-up box shown at the same time.
        Assert.True(_lobby.Shown("InfoMessageLvUp"));
        Assert.False(Rect("fx_LvUp_3_Label").Overlaps(Rect("InfoMessageLvUp")));

        // 100 gold is not enough for the next level (1,200).
        Assert.True(_lobby.Tap("Bn_HeroLevelUp"));
        Assert.Equal((100, 4), (host.Profile.GetInt("MyGold"), host.Profile.GetInt("Hero_2")));
        Assert.Equal("You need 1,200 gold; you have 100.", _lobby.Label("LabelWarningMessage"));
    }

    CanvasRect Rect(string name)
    {
        // WorldRect gives a centre and a size, which Around turns into a rectangle that can be
        // tested for overlap.
        var (c, size) = _lobby.Host.Engine.FindAny(name)!.WorldRect();
        return CanvasRect.Around(c, size);
    }

    [Fact]
    public void Tapping_an_owned_hero_selects_it_without_a_message()
    {
        // A stored level of 2 makes hero 7 owned, so a tap selects it at once, without the buy
        // popup and even with no gold.
        var host = OpenRoster(0, p => p.SetInt("Hero_7", 2));
        // The hero that fights is marked in the roster, and the mark follows the selection.
        Assert.True(_lobby.Shown("BnHeroSelect_0") && Marked(0) && !Marked(7));
        Assert.True(_lobby.Tap("BnHeroSelect_7"));
        Assert.True(Marked(7) && !Marked(0));
        Assert.Equal(7, host.Profile.GetInt("SelectHero"));
        Assert.Equal(("Fairy", "LV.2"), (_lobby.Label("Label_HeroName"), _lobby.Label("Label_HeroLv")));
        // Single also proves that the previous hero's picture has left the slot; two children
        // would throw.
        Assert.Equal("hero_7", host.Engine.FindAny("HeroSlot")!.children.Single().GetComponent<Image>()!.sprite);
        Assert.False(PopupShown("PopupHeroBuy"));
        Assert.Equal(1500, host.Engine.FindAny("WarningMessage")!.localPosition.X);
    }

    public void Dispose() => _lobby.Dispose();
}
