/*
 * Builds the lobby's object tree in a single pass and wires it to the components that run it.
 * Create is the entry: its private helpers hang their pieces under one backdrop and write the
 * labels, panels and buttons that must change later into view objects, which Create then hands to
 * the manager components. Build order matters twice over: what is built later lies on top, and
 * some helpers need objects an earlier one has made. Button handlers run long after that, so they
 * look up their manager or panel at the tap. Large panels wait outside the screen, while the
 * popups start inactive.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Heroes;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Scenes;

/// <summary>The lobby "Intro": the wallet and energy bar, the selected hero, and the buttons to every panel.</summary>
public static class IntroScene
{
    /// <summary>
    /// The title scene's loader is given this constant, so the name must stay the one the scene is
    /// known by when it is loaded.
    /// </summary>
    public const string Name = "Intro";

    /// <summary>Where a panel waits out of view; it slides to (0, 0) when opened.</summary>
    public static readonly Vector3 PanelOut = new(-2000, 0, 0);

    /// <summary>
    /// Runs once per build of the scene and returns nothing; the result is the object tree and the
    /// managers in it. The section helpers come first because the views passed to the managers at
    /// the end hold references to what those helpers made. Moving a helper changes what covers
    /// what, and may break a lookup by name or leave a view field empty.
    /// </summary>
    public static void Create()
    {
        Build.SharedManagers();
        PlayManagers.Create();
        // Filled piece by piece: TopBar, Hero, NoEnergyPanel and MessageBoxes each write their own
        // fields, and IntroMgr receives the object when they are done. A new helper that adds to
        // it belongs before that point.
        var v = new IntroView();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        Decor(bg);
        var click = Build.Object("BnSound").AddComponent<AudioSource>(a => a.clip = Assets.LoadClip("sound_0_click"));
        v.ButtonSound = click;

        // Handed out empty to Hero and MenuButtons, whose buttons exist before the panels they
        // open. Their handlers read its fields at the tap, by which time the lines below have set
        // them. Passing panels.Shop itself to a helper here would pass null.
        var panels = new LobbyPanels();
        Hero(bg, v, panels);
        var daily = DailyGold(bg);
        MenuButtons(bg, panels);
        TopBar(bg, v, out var apCount, out var chargeTime);
        // The main screen's buttons of the online services and the letter gather here, under every panel.
        var dock = Build.Object("Dock", bg);
        // The stage pages cover the whole lobby with their own header, so they are built over the
        // menu, the page buttons and the top bar: an open page takes the taps meant for it.
        Action<int> openStageMap = _ => { };
        // The lambda captures the variable and not its present value, so the stage buttons reach
        // the real opener assigned on the next line. Passing openStageMap directly would leave
        // them with the empty action for good.
        StageButtons(bg, k => openStageMap(k));
        openStageMap = StageMapPanel.Create(bg, out var stageMap);
        // HeroListPanel returns this view only partly filled: HeroPopups adds the new-hero popup
        // and LevelUpEffects the burst pieces. HeroListMgr is given it after both have run.
        var roster = HeroListPanel(bg);
        panels.Heroes = roster.Panel.GetComponent<SlidePanel>()!;
        panels.Shop = ShopPanel(bg);
        var achieve = AchievePanel(bg);
        panels.Achieve = achieve.panel;
        HeroPopups(bg, roster);
        LevelUpEffects(bg, roster);
        // Must follow MenuButtons, whose "Menu" object it finds by name, and needs the dock as the
        // new parent for the services' buttons.
        Tools(bg, dock);
        panels.Quit = QuitPopup(bg);
        NoEnergyPanel(bg, v);
        // The ruby question comes last of the panels: it is asked over whichever one is open, the out-of-energy one too.
        var question = QuestionPanel.Create("Panel_Question", bg, (int)LobbyState.Question, "icon_ruby");
        // One question panel serves both the stage pages and the shop. The stage map is built much
        // earlier, to lie lower, so its reference is filled in here; ShopMgr gets the same object
        // through its view.
        stageMap.Question = question;
        // Built after the question so that a warning or notice shows over it as well.
        MessageBoxes(bg, v);
        v.Loader = Build.Loader("PreLoading", MainScene.Name, 0.2f);

        // Exit is the door button that IdRow stored, not the quit panel itself. Hero calls IdRow,
        // so Hero must have run before this view is made.
        Build.Object("BackKeyMgr").AddComponent<BackKeyMgr>(m => m.view = new BackKeyView { Exit = panels.Exit });
        // These two labels come out of TopBar as out parameters, since they belong to ApMgr's view
        // and not to the one IntroMgr holds.
        Build.Object("ApMgr").AddComponent<ApMgr>(m => m.view = new ApView { Count = apCount, ChargeTime = chargeTime });
        Build.Object("ShopMgr").AddComponent<ShopMgr>(m => m.view = new ShopView { Question = question });
        Build.Object("DailyGoldMgr").AddComponent<DailyGoldMgr>(m => m.view = new DailyGoldView { Ui = daily.ui, Icon = daily.icon, Amount = daily.amount });
        Build.Object("HeroListMgr").AddComponent<HeroListMgr>(m => m.view = roster);
        Build.Object("DailyAchieveMgr").AddComponent<DailyAchieveMgr>(m => m.view = achieve.view);
        // The lobby's manager is added after the helpers so that its view is complete when it is
        // set, loader included.
        var manager = Build.Object("IntroMgr");
        manager.AddComponent<AudioSource>();
        manager.AddComponent<IntroMgr>(m => m.view = v);
        // The free-energy videos draw above the whole lobby.
        Build.Object("AdsGetGold").AddComponent<AdsGetGold>();
    }

    /// <summary>
    /// Asked for at each tap instead of captured, because the buttons are built before IntroMgr is
    /// added. Callers use "?.", so while there is no manager a tap does nothing instead of
    /// throwing.
    /// </summary>
    static IntroMgr? Manager() => IntroMgr._introMgr;

    /// <summary>The lobby's own panels, for the buttons built before them that open them.</summary>
    sealed class LobbyPanels
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler. Create sets these four from the panel
        /// helpers, and a button that opened one before that would throw.
        /// </summary>
        public SlidePanel Heroes = null!, Shop = null!, Achieve = null!, Quit = null!;
        /// <summary>
        /// Set by IdRow, and read by Create for the back key's view.
        /// </summary>
        public Button Exit = null!;
    }

    /// <summary>A lobby button: every one clicks before it acts.</summary>
    public static KitButton Button(string name, SceneObject parent, float x, float y, float w, float h, string caption, Rgba? color = null,
        float textSize = 30, int? textId = null, Action? onClick = null, string? icon = null, float iconSize = 56, bool iconOnly = false)
    {
        // A caption comes either as plain text or as a textId; callers with a textId pass "" for
        // the text. With neither, the button starts blank and its owner writes the label or lays
        // captions over it.
        var b = Build.Button(name, parent, x, y, w, h, caption, color, textSize, textId);
        // Registered before the caller's action, so the sound comes first. Handlers add up: Tools
        // calls OnClick once more on finished buttons, and the click still goes ahead of the panel
        // it opens.
        b.OnClick(() => Manager()?.PlayBnSound());
        if (onClick != null) b.OnClick(onClick);
        if (icon != null)
        {
            var label = b.Label.gameObject;
            // Positions are centres, so this leaves 14 between the button's left edge and the
            // icon. With w 220 and iconSize 46: -110 + 23 + 14 = -73, and the icon spans -96 to
            // -50. With iconOnly it sits in the middle, and callers shift it themselves.
            float ix = iconOnly ? 0 : -w / 2 + iconSize / 2 + 14;
            b.Icon = Build.Picture(name + "_Icon", b.gameObject, icon, ix, 0, iconSize, iconSize);
            if (!iconOnly)
            {
                // Shift and width work together: the label begins 8 after the icon and ends 14
                // before the right edge at whatever size. For w 220 and icon 46 it is centred at
                // 27 and 138 wide, so it spans -42 to 96. Change one of the two numbers and the
                // other has to follow.
                label.localPosition = new Vector3(iconSize / 2 + 4, 0, 0);
                label.size = new Vector2(w - iconSize - 36, h);
            }
        }
        return b;
    }

    // ---------- top bar ----------

    static void TopBar(SceneObject bg, IntroView v, out Label apCount, out Label chargeTime)
    {
        // Centred at 580 and 100 high, so its lower edge is at 530. Panel() ends its dimmed area
        // at 524 to stay below it; a taller bar needs that area changed too.
        var top = Build.Panel("Panel_Top", bg, 0, 580, 704, 100, Build.Slate.WithAlpha(0.95f));
        Build.Picture("Image_Gold", top, "icon_coin", -314, 0, 52, 52);
        v.MyGold = Build.Text("Label_MyGold", top, -196, 0, 176, 48, Amounts.Number(Wallet.Gold), 30, Build.Gold, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Ruby", top, "icon_ruby", -70, 0, 52, 52);
        v.MyRuby = Build.Text("Label_MyRuby", top, 30, 0, 140, 48, Amounts.Number(Wallet.Rubies), 30, Build.Ruby, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Ap", top, "icon_high_voltage", 150, 0, 52, 52);
        // Shows the stored energy against its maximum at build time; the label then goes to
        // ApMgr's view. The charge time under it starts empty.
        apCount = Build.Text("Label_ApCount", top, 250, 11, 140, 40, Keys.UserAp.Get() + "/" + Keys.UserApMax.Get(), 30, Build.Green, bold: true, align: TextAlign.Left);
        chargeTime = Build.Text("Label_ChargeTime", top, 250, -25, 140, 28, "", 22, Build.TextColor.WithAlpha(0.8f), align: TextAlign.Left);
        // Balances count to a new figure, and what came in or went out rises under it (energy beside its count).
        v.GoldCount = v.MyGold.gameObject.AddComponent<CountingLabel>(c => c.label = v.MyGold);
        v.RubyCount = v.MyRuby.gameObject.AddComponent<CountingLabel>(c => c.label = v.MyRuby);
        v.GoldRise = Rise.Make("Label_MyGoldChange", top, -196, -36, 176, 26, 20, Build.Gold, distance: 10);
        v.RubyRise = Rise.Make("Label_MyRubyChange", top, 30, -36, 140, 26, 20, Build.Ruby, distance: 10);
        // The line under the energy count is taken by the charge time, so this change rises to the
        // right of the figure, unlike the gold and ruby ones.
        v.EnergyRise = Rise.Make("Label_ApChange", top, 300, 8, 100, 32, 24, Build.Green, distance: 12);
    }

    /// <summary>The row under the top bar: the player id, the quality switch and the way out.</summary>
    static void IdRow(SceneObject bg, IntroView v, LobbyPanels panels)
    {
        // This pill and others like it set raycastBlock to false, so that a mere decoration does
        // not take taps from what lies beneath it. The corner radius of 24 is half the height,
        // which rounds the ends fully.
        var id = Build.Object("Box_UserId", bg, -178, 490, 340, 48);
        id.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.6f); i.cornerRadius = 24; i.raycastBlock = false; });
        Build.Picture("Image_UserId", id, "icon_crown", -146, 0, 34, 34);
        v.UserId = Build.Text("LabelUserId", id, 18, 0, 290, 40, Keys.UserId.Get(), 22, Build.TextColor.WithAlpha(0.9f), align: TextAlign.Left);

        // Built without a caption; its label is kept in the view so that the text can follow the
        // quality setting.
        var quality = Button("Bn_Quality", bg, 150, 490, 200, 56, "", Build.Slate, 22, onClick: () => Manager()?.ToggleQuality(), icon: "icon_sparkles", iconSize: 34);
        v.QualityLabel = quality.Label;
        // The quit panel does not exist yet at this point. The lambda reads panels.Quit when
        // tapped, which is why the holder and not the panel is passed in.
        panels.Exit = Button("Bn_Exit", bg, 306, 490, 76, 56, "", Build.Slate, onClick: () => panels.Quit.Open(), icon: "icon_door", iconSize: 40, iconOnly: true);
    }

    /// <summary>A few soft shapes behind the hero, so the lobby reads as a place and not a form.</summary>
    static void Decor(SceneObject bg)
    {
        // Fades at its lower end to alpha 0 of the same blue the backdrop is given, so the sky
        // melts into it with no visible edge.
        Build.Shape("Image_Sky", bg, 0, 340, 720, 560, Rgba.Hex("4A5FA8").WithAlpha(0.55f), bottom: Rgba.Hex("2E3F7A").WithAlpha(0));
        Build.Picture("Image_Cloud0", bg, "icon_cloud", 120, 430, 90, 90).color = Rgba.White.WithAlpha(0.22f);
        Build.Picture("Image_Cloud1", bg, "icon_cloud", -120, 410, 80, 80).color = Rgba.White.WithAlpha(0.2f);
    }

    // ---------- the selected hero ----------

    static void Hero(SceneObject bg, IntroView v, LobbyPanels panels)
    {
        // Called from here and not from Create, so this row, with the exit button the back key
        // needs, depends on Hero being run.
        IdRow(bg, v, panels);
        // A point without size that serves as the origin for shadow, glow and slot; moving it
        // moves the three together.
        var stage = Build.Object("HeroStage", bg, 0, 310, 0, 0);
        Build.Shape("Image_HeroShadow", stage, 0, -138, 200, 30, new Rgba(0, 0, 0, 70), 15);
        var glow = Build.Object("Image_HeroGlow", stage, 0, 0, 300, 300);
        glow.AddComponent<Image>(i => { i.color = Build.SlateLight.WithAlpha(0.45f); i.cornerRadius = 150; i.raycastBlock = false; });
        // Left empty here. The figures are made below under a different parent, and the view
        // passes the slot on as the place for the chosen one.
        v.HeroSlot = Build.Object("HeroSlot", stage, 0, 0, 0, 0);

        // Inactive, so the nine figures parked under it stay unseen although each is itself
        // active. A figure has to leave this parent before it can show.
        var figures = Build.Object("HeroFigures");
        figures.SetActive(false);
        // The position in the array is the hero number, 0 to 8, and also picks the sprite: entry 3
        // is "hero_3". BustHeroes indexes the same array below, so its numbers must stay within
        // that range.
        var list = Enumerable.Range(0, 9).Select(h => Build.Picture("HeroFigure_" + h, figures, "hero_" + h, 0, 0, 260, 260).gameObject).ToArray();
        // Drawn from the chest up, as in battle: the cloud they ride hides the cut.
        foreach (var h in MainScene.BustHeroes) MainScene.Cloud(list[h].name + "_Cloud", list[h], -102, 228, 112);
        v.HeroObjLink = Build.Object("HeroObjLink").AddComponent<ObjectLink>(l => l._object = list);

        var card = Build.Panel("Panel_HeroInfo", bg, 0, 42, 690, 228);
        v.HeroLv = Build.Text("Label_HeroLv", card, -262, 82, 120, 44, "LV.1", 28, Build.Gold, bold: true, align: TextAlign.Left);
        v.HeroName = Build.Text("Label_HeroName", card, -70, 82, 270, 44, "", 32, bold: true, align: TextAlign.Left);
        Build.Caption("Label_SkillCaption", card, 196, 88, 260, 30, TextId.Skill, 22, Build.TextColor.WithAlpha(0.7f));
        // The skill's code stays in its label for scripts; the player reads it in words.
        v.HeroSkill = Build.Text("Label_HeroSkill", card, 196, 40, 260, 64, "", 24, Rgba.Clear, bold: true);
        v.HeroSkillWords = Build.Text("Label_HeroSkillWords", card, 196, 40, 270, 70, "", 24, Build.Gold, bold: true);
        (string name, int textId, Rgba color)[] gauges = [("Gauge_Hp", TextId.HP, Build.Green), ("Gauge_ATK", TextId.ATK, Build.Ruby), ("Gauge_DEF", TextId.DEF, Rgba.Hex("5DA9E9"))];
        var made = new SceneObject[3];
        // Rows lie 48 apart, at y 28, -20 and -68. The loop below repeats the formula for the
        // figures, so both must change together or the numbers slip off their bars. The order HP,
        // ATK, DEF is shared as well, by position alone.
        for (int i = 0; i < 3; i++) made[i] = StatGauge(card, gauges[i].name, gauges[i].textId, gauges[i].color, -190, 28 - 48 * i);
        (v.GaugeHp, v.GaugeAtk, v.GaugeDef) = (made[0], made[1], made[2]);
        string[] stats = ["Hp", "Atk", "Def"];
        for (int i = 0; i < 3; i++)
        {
            float y = 28 - 48 * i;
            // Fits the row from left to right without overlap: the gauge track ends at -62, this
            // figure spans -56 to 8, and the gain that rises after a level-up spans 8 to 64.
            v.StatNumbers[i] = Build.Text("Label_Hero" + stats[i], card, -24, y, 64, 36, "", 24, Build.TextColor, bold: true, align: TextAlign.Left);
            v.StatUps[i] = Rise.Make("Label_Hero" + stats[i] + "Up", card, 36, y, 56, 36, 24, Build.Green, distance: 10);
        }

        // HeroListMgr is added at the end of Create, hence the lookup at the tap. The button has
        // no caption of its own, as it carries two lines: the words above, coin and cost below.
        var up = Button("Bn_HeroLevelUp", card, 196, -60, 270, 88, "", Build.Gold.Shade(0.72f), 26, onClick: () => HeroListMgr._heroListMgr?.HeroLevelUp());
        Build.Caption("Label_HeroLevelUpCaption", up.gameObject, 0, 18, 250, 32, TextId.LevelUp, 24, bold: true);
        Build.Picture("Image_HeroBuyCostCoin", up.gameObject, "icon_coin", -62, -18, 30, 30);
        v.HeroBuyCost = Build.Text("Label_HeroBuyCost", up.gameObject, 14, -18, 120, 32, "", 26, Rgba.White, bold: true);
    }

    /// <summary>A caption, a track and the bar in it; the bar is sized from the hero's rating by its owner.</summary>
    static SceneObject StatGauge(SceneObject parent, string name, int textId, Rgba color, float x, float y)
    {
        // The x passed in is a reference point and not the gauge's centre: the caption is centred
        // 88 to its left, track and bar 39 to its right. For x -190 the track runs from -240 to
        // -62.
        Build.Caption(name + "_Caption", parent, x - 88, y, 70, 32, textId, 22, Build.TextColor.WithAlpha(0.8f), bold: true);
        Build.Shape(name + "_Track", parent, x + 39, y, 178, 28, new Rgba(0, 0, 0, 90), 14);
        var bar = Build.Object(name, parent, x + 39, y, 170, 40);
        bar.AddComponent<Image>(im => { im.color = color; im.cornerRadius = 11; im.raycastBlock = false; });
        // Squashes the 40 high bar to 22, which leaves 3 above and below inside the 28 high track;
        // at the ends 170 against 178 leaves 4 each. Code that sets this scale must keep 0.55 in
        // y, or the bar grows taller than its track.
        bar.localScale = new Vector3(1, 0.55f, 1);
        return bar;
    }

    /// <summary>
    /// Makes the reward button and returns the three parts DailyGoldMgr's view needs: the holder,
    /// the button's object and the label for the amount.
    /// </summary>
    static (SceneObject ui, SceneObject icon, Label amount) DailyGold(SceneObject bg)
    {
        var ui = Build.Object("uiDailyGold", bg, -262, 330, 0, 0);
        var icon = Button("iconDailyGold", ui, 0, 0, 150, 150, "", Build.Gold.Shade(0.55f), onClick: () => DailyGoldMgr.instance?.GetDailyGold());
        Build.Picture("Image_DailyGold", icon.gameObject, "icon_money_bag", 0, 18, 76, 76);
        Build.Caption("Label_DailyGoldCaption", icon.gameObject, 0, -40, 140, 28, TextId.DailyReward, 20, bold: true);
        // Centred at 80 on a button whose top edge is at 75, so the badge straddles that edge and
        // leaves the money bag clear.
        var badge = Build.Object("Box_DailyGold", icon.gameObject, 0, 80, 110, 36);
        badge.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.85f); i.cornerRadius = 18; i.raycastBlock = false; });
        var amount = Build.Text("txGold", badge, 0, 0, 106, 34, "", 24, Build.Gold, bold: true);
        // Starts hidden while its holder stays active, so showing the reward means activating the
        // icon and not the holder.
        icon.gameObject.SetActive(false);
        return (ui, icon.gameObject, amount);
    }

    // ---------- the panels' buttons ----------

    static void StageButtons(SceneObject bg, Action<int> openStageMap)
    {
        // An origin without size at the same point as "Menu" from MenuButtons. Offsets in the two
        // groups therefore compare directly: stage rows at 165 and 52, menu rows at -56 and -158.
        var menu = Build.Object("Menu_Stages", bg, 0, -330, 0, 0);
        string[] pages = ["A", "B", "C", "D"];
        string[] icons = ["icon_sunrise_over_mountains", "icon_mountain", "icon_castle", "icon_volcano"];
        Rgba[] colours = [Rgba.Hex("3E8E5E"), Rgba.Hex("4C6F91"), Rgba.Hex("8C4F6B"), Rgba.Hex("5B3A8C")];
        for (int k = 0; k < 4; k++)
        {
            // The copy is needed because a for loop has one k for all its lambdas. Without it the
            // four buttons would read k after the loop, when it is 4, and each would open the
            // infinite dungeons' page.
            int page = k;
            string name = "Bn_Open_Dungeon" + pages[k];
            // The captions are reached by adding k, so the four stage names must keep consecutive
            // ids from SunriseMeadow on. In x the buttons stand at -258, -86, 86 and 258: 160 wide
            // with gaps of 12.
            var b = Button(name, menu, -258 + 172 * k, 165, 160, 128, "", colours[k], 20, textId: TextId.SunriseMeadow + k, onClick: () => openStageMap(page));
            Build.Picture(name + "_Icon", b.gameObject, icons[k], 0, 22, 58, 58);
            var label = b.Label.gameObject;
            label.localPosition = new Vector3(0, -36, 0);
            label.size = new Vector2(150, 50);
        }
        // Page 4 follows the loop's pages 0 to 3. The button spans -340 to 60; Review fills the
        // rest of the row up to 340, so widening this one runs into the review button.
        Button("Bn_Open_DungeonE", menu, -140, 52, 400, 80, "", Rgba.Hex("3A2458"), 28, textId: TextId.InfiniteDungeons,
            onClick: () => openStageMap(4), icon: "icon_skull", iconSize: 48);
        Review(menu);
    }

    /// <summary>Beside the dungeons: the review battle with its count of words due, and the word list.</summary>
    static void Review(SceneObject menu)
    {
        // The object is made first but gets its component only after the badge and its count
        // exist, since both go into the view.
        var review = Build.Object("ReviewMgr");
        var start = Button("Bn_ReviewStart", menu, 153, 52, 172, 80, "", Rgba.Hex("2F6F7A"), 26, textId: TextId.Review,
            onClick: () => ReviewMgr._reviewMgr?.ReviewStart(), icon: "icon_bookmark", iconSize: 40);
        var badge = Build.Object("Badge_Review", start.gameObject, 74, 32, 44, 36);
        badge.AddComponent<Image>(i => { i.color = Build.Ruby; i.cornerRadius = 18; i.outline = 2; i.outlineColor = Build.TextColor; i.raycastBlock = false; });
        var count = Build.Text("Label_ReviewDue", badge, 0, 1, 44, 34, "", 20, bold: true);
        // Hidden from the start, so no empty badge shows before a count of due words has been
        // written.
        badge.SetActive(false);
        review.AddComponent<ReviewMgr>(m => m.view = new ReviewView { Badge = badge, Count = count });

        // Loads its scene straight away, without the loader object that Create prepares for the
        // battle scene. The icon is placed by hand below because iconOnly leaves icon and label
        // both in the middle.
        var list = Button("Bn_Open_WordList", menu, 292, 52, 96, 80, "", Build.Slate, 16, textId: TextId.WordList,
            onClick: () => Engine.Current.LoadScene(WordListScene.Name), icon: "icon_scroll", iconSize: 36, iconOnly: true);
        list.Icon!.gameObject.localPosition = new Vector3(0, 12, 0);
        var caption = list.Label.gameObject;
        caption.localPosition = new Vector3(0, -24, 0);
        caption.size = new Vector2(92, 24);
    }

    static void MenuButtons(SceneObject bg, LobbyPanels panels)
    {
        // Tools looks this object up by the name "Menu" to add the rest of the last row, so the
        // name must stay as it is and belong to no other object.
        var menu = Build.Object("Menu", bg, 0, -330, 0, 0);
        Button("Bn_Open_HeroList", menu, -230, -56, 220, 88, "", Build.SlateLight, 28, textId: TextId.Heroes,
            onClick: () => panels.Heroes.Open(), icon: "icon_crown", iconSize: 46);
        Button("Bn_Open_Shop", menu, 0, -56, 220, 88, "", Build.SlateLight, 28, textId: TextId.Shop,
            onClick: () => panels.Shop.Open(), icon: "icon_shopping_bags", iconSize: 46);
        Button("Bn_Open_Achieve", menu, 230, -56, 220, 88, "", Build.SlateLight, 24, textId: TextId.DailyQuests,
            onClick: () => panels.Achieve.Open(), icon: "icon_trophy", iconSize: 46);

        // The last row: the two random-word battles, then the learner's tools, each an icon over its name.
        Tool("Bn_PartRandomWord", menu, 0, TextId.WarmUp, "icon_crossed_swords", () => Manager()?.PartRandomWord());
        // This and the line above take slots 0 and 1; Tools fills 2 to 5 after this method has
        // finished.
        Tool("Bn_AllRandomWord", menu, 1, TextId.AllWords, "icon_books", () => Manager()?.AllRandomWord());
    }

    /// <summary>A square button of the last row, slot 0 to 5 from the left: an icon over its caption.</summary>
    static Button Tool(string name, SceneObject menu, int slot, int textId, string icon, Action? onClick = null)
    {
        const float w = 110, h = 84;
        // Slots are 120 apart for buttons 110 wide: slot 0 is centred at -300 and slot 5 at 300,
        // so the row runs from -355 to 355. A seventh slot would start at 365, outside a lobby
        // about 720 wide.
        var b = Button(name, menu, -300 + 120 * slot, -158, w, h, "", Build.Slate, 18, textId: textId, onClick: onClick, icon: icon, iconSize: 40, iconOnly: true);
        // The "!" holds because an icon name is passed above; Button leaves Icon unset for a null
        // one. Icon up by 12 and label down by 26 keep the two from overlapping as iconOnly would
        // have them.
        b.Icon!.gameObject.localPosition = new Vector3(0, 12, 0);
        var label = b.Label.gameObject;
        label.localPosition = new Vector3(0, -26, 0);
        label.size = new Vector2(w - 8, 28);
        return b;
    }

    /// <summary>
    /// The panels of the learner's tools and the online services, and the buttons on the main screen
    /// that open them: the tools in the last row, the posts under the daily gold, the games services
    /// beside the hero, the letter above them.
    /// </summary>
    static void Tools(SceneObject bg, SceneObject dock)
    {
        // Depends on MenuButtons having run; the "!" merely silences the compiler and would not
        // save a missing menu.
        var menu = Engine.Current.FindAny("Menu")!;
        var preLesson = Tool("Bn_Open_PreLesson", menu, 2, TextId.Kana, "icon_open_book");
        var calendar = Tool("Bn_Open_Calender", menu, 3, TextId.Calendar, "icon_spiral_calendar");
        var miniGame = Tool("Bn_Open_MiniGame", menu, 4, TextId.MiniGame, "icon_video_game");
        var option = Tool("Bn_Open_Option", menu, 5, TextId.Options, "icon_gear");
        // Each Create here builds its panel at once and returns the action that opens it, which is
        // added behind the button's click sound. The order of these calls also settles which panel
        // lies over which.
        preLesson.OnClick(PreLessonPanel.Create(bg));
        calendar.OnClick(CalendarPanel.Create(bg));
        miniGame.OnClick(MiniGamePanel.Create(bg));
        option.OnClick(OptionsPanel.Create(bg));

        // These three keep their results to themselves: the buttons they make are fetched by name
        // in the loop below, so they must run before it.
        PostPanel.Create(bg);
        GamesServicesPanel.Create(bg);
        PrincessLetterPanel.Create(bg);
        // Their buttons move into the dock, which lies under the panels they and the others open.
        (string name, float x, float y, float scale)[] placed =
        [
            ("Bn_Open_Post", -214, 192, 1), ("Bn_PrincessPost", PrincessLetterPanel.IconAt.X, PrincessLetterPanel.IconAt.Y, 1),
            ("Bn_ShowLeaderboard", 215, 272, 0.75f), ("Bn_ShowAchievement", 305, 272, 0.75f),
            ("Bn_GpgsSignIn", 215, 194, 0.75f), ("Bn_ShowSavedGames", 305, 194, 0.75f),
            // The signed-in player's name, over the services.
            ("Label_GpgsSignIn", 260, 321, 1),
        ];
        foreach (var (name, x, y, scale) in placed)
        {
            // A renamed button in one of those panels makes this lookup fail, and the next line
            // would then throw while the lobby is being built.
            var o = Engine.Current.FindAny(name)!;
            // The new parent comes first, since position and scale are set relative to it. The
            // service buttons form two columns at 215 and 305, and the player's name is centred
            // between them at 260.
            o.SetParent(dock);
            o.localPosition = new Vector3(x, y, 0);
            o.localScale = new Vector3(scale, scale, 1);
        }
    }

    // ---------- panels ----------

    /// <summary>
    /// A panel waiting out of view, under the top bar (the balances stay in sight), with its title and
    /// its close button, which slides it out again.
    /// </summary>
    public static SceneObject Panel(SceneObject bg, string name, int titleId, string closeName, string icon, LobbyState state)
    {
        // The root has no size and serves as the panel's origin, so children are placed as if it
        // stood at the middle of the screen. It stays active while it waits at PanelOut, unlike
        // the popups, which are switched off.
        var root = Build.Object(name, bg, PanelOut.X, PanelOut.Y, 0, 0);
        var panel = root.AddComponent<SlidePanel>(p => p.state = (int)state);
        // Covers y -640 to 524. The top bar ends at 530 and stays in view, while the id row around
        // 490 is covered along with the rest of the lobby.
        var dim = Build.Object(name + "_Dim", root, 0, -58, Ui.CanvasWidth, 1164);
        dim.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.75f));
        // Clear of the banner along the bottom edge.
        Build.Panel(name + "_Box", root, 0, -4, 690, 1044);
        Build.Picture(name + "_Icon", root, icon, -290, 452, 64, 64);
        Build.Caption(name + "_Title", root, -20, 452, 420, 60, titleId, 40, bold: true);
        // Kept on the SlidePanel as well as given its own handler, so the panel knows which button
        // closes it. The lambda works on the local panel and needs no manager.
        panel.closeButton = Button(closeName, root, 262, 452, 140, 70, "", Build.SlateLight, 24, textId: TextId.Close, onClick: () => panel.Close());
        return root;
    }

    static HeroListView HeroListPanel(SceneObject bg)
    {
        // Sets up the roster's panel, the portraits by hero number, and one hidden cell as the
        // pattern for the hero buttons. The new-hero popup and the effects are still missing from
        // the view it returns.
        var r = new HeroListView();
        r.Panel = Panel(bg, "Panel_HeroList", TextId.Heroes, "Bn_Close_HeroList", "icon_crown", LobbyState.Hero);
        r.Portraits = Build.Object("HeroPicLink").AddComponent<SpriteLink>(s => s.sprites = Enumerable.Range(0, 9).Select(h => "hero_" + h).ToArray());
        var grid = Build.Object("Grid_HeroList", r.Panel, 0, -42, 648, 900);
        // The numbers fill the grid exactly: 3 x 204 + 2 x 18 = 648 across and 3 x 292 + 2 x 12 =
        // 900 down, which is three rows of three for the nine heroes. A tenth hero would need
        // smaller cells or another layout.
        grid.AddComponent<GridLayout>(g => { g.cellSize = new Vector2(204, 292); g.spacing = new Vector2(18, 12); g.constraintCount = 3; });

        var t = Build.Object("BnHeroSelect", grid, 0, 0, 204, 292);
        var face = t.AddComponent<Image>(i => { i.color = Build.SlateLight; i.cornerRadius = 22; });
        t.AddComponent<Button>();
        var frame = Build.Object("BnHeroSelect_Frame", t, 0, 42, 168, 168);
        var frameImage = frame.AddComponent<Image>(i => { i.color = Build.Night; i.cornerRadius = 84; i.raycastBlock = false; });
        var pic = Build.Picture("BnHeroSelect_Pic", t, "hero_0", 0, 46, 150, 150);
        var name = Build.Text("BnHeroSelect_Name", t, 0, -64, 196, 36, "", 24, bold: true);
        var lv = Build.Text("BnHeroSelect_Lv", t, 0, -108, 190, 40, "", 28, Build.Gold, bold: true);
        var lockPic = Build.Picture("BnHeroSelect_Lock", t, "icon_locked", 68, 106, 54, 54).gameObject;
        // Shares its place with the level label, both at y -108, so a cell should show one or the
        // other: the level of an owned hero or the price of a locked one.
        var price = Build.Object("BnHeroSelect_Price", t, 0, -108, 180, 44);
        price.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.7f); i.cornerRadius = 22; i.raycastBlock = false; });
        Build.Picture("BnHeroSelect_PriceCoin", price, "icon_coin", -62, 0, 32, 32);
        var priceLabel = Build.Text("BnHeroSelect_PriceLabel", price, 16, 0, 130, 40, "", 26, Build.Gold, bold: true);
        // The hero who fights: a gold frame round the button and a tag on it.
        var selected = Build.Object("BnHeroSelect_Selected", t, 0, 0, 204, 292);
        // Clear inside with just an outline, so the cell shows through, and raycastBlock is off so
        // that the mark over the whole cell does not swallow its taps.
        selected.AddComponent<Image>(i => { i.color = Rgba.Clear; i.cornerRadius = 22; i.outline = 5; i.outlineColor = Build.Gold; i.raycastBlock = false; });
        var tag = Build.Object("BnHeroSelect_SelectedTag", selected, 0, 128, 150, 36);
        tag.AddComponent<Image>(i => { i.color = Build.Gold; i.cornerRadius = 18; i.raycastBlock = false; });
        Build.Caption("BnHeroSelect_SelectedLabel", tag, 0, 0, 144, 32, TextId.Selected, 22, Build.NightDeep, bold: true);
        // Switched off so the pattern, with its blank name and level, does not appear as a hero
        // itself.
        t.SetActive(false);
        r.Template = t;

        // The popup hangs under the backdrop and not under the cell, so it can cover the whole
        // lobby and does not vanish with the inactive pattern.
        var popup = BuyPopup(bg, out var popupBox, out var popupPic, out var popupName, out var popupSkill, out var popupPrice, out var gauges,
            out var popupSkillWords, out var popupStats);
        r.BuyPopup = popup;
        // Added last because it needs both the cell's own parts and those of the purchase popup.
        t.AddComponent<BN_HeroSelectInfo>(b =>
        {
            b._imgLock = lockPic;
            b._heroPic = pic;
            b._labelHeroLv = lv;
            b._labelHeroBuyCost = priceLabel;
            b._labelName = name;
            b._selectedMark = selected;
            // Face, portrait and frame are gathered so they can be tinted together; the lock, the
            // labels and the price stay out of it.
            b._tinted = [face, pic.GetComponent<Image>()!, frameImage];
            b._popupHeroBuy = popup;
            b._popupBox = popupBox;
            b._popupHeroPic = popupPic;
            b._labelHeroName = popupName;
            b._labelHeroSkill = popupSkill;
            b._labelHeroSkillWords = popupSkillWords;
            b._labelStats = popupStats;
            b._labelBnHeroBuyCost = popupPrice;
            (b._gaugeHp, b._gaugeAtk, b._gaugeDef) = (gauges[0], gauges[1], gauges[2]);
        });
        return r;
    }

    /// <summary>
    /// Builds the purchase popup with placeholder contents and hands out the parts that depend on
    /// the hero. The name, skill, price and stat texts start empty, and the portrait starts as hero
    /// 0 until one is filled in.
    /// </summary>
    static SceneObject BuyPopup(SceneObject bg, out SceneObject box, out Image pic, out Label name, out Label skill, out Label price, out SceneObject[] gauges,
        out Label skillWords, out Label[] stats)
    {
        var (popup, panel) = Build.Popup("PopupHeroBuy", bg, (int)LobbyState.HeroInfo, dim: 0.7f);
        box = Build.Panel("PopupHeroBuy_Box", popup, 0, 0, 600, 720);
        Build.Caption("PopupHeroBuy_Title", box, 0, 312, 540, 56, TextId.RecruitHero, 36, bold: true);
        Build.Shape("PopupHeroBuy_Frame", box, 0, 172, 210, 210, Build.Night, 105);
        pic = Build.Picture("PopupHeroBuy_Pic", box, "hero_0", 0, 176, 190, 190);
        name = Build.Text("Label_PopupHeroName", box, 0, 36, 540, 48, "", 34, bold: true);
        Build.Caption("PopupHeroBuy_SkillCaption", box, 170, -22, 200, 30, TextId.Skill, 22, Build.TextColor.WithAlpha(0.7f));
        // Clear like the skill label on the lobby card: it holds a text without showing it, and
        // the label made next, at the same spot, is the one the player reads.
        skill = Build.Text("Label_PopupHeroSkill", box, 170, -76, 200, 80, "", 24, Rgba.Clear, bold: true);
        skillWords = Build.Text("Label_PopupHeroSkillWords", box, 170, -76, 210, 90, "", 24, Build.Gold, bold: true);
        (string n, int id, Rgba c)[] g = [("Gauge_PopupHp", TextId.HP, Build.Green), ("Gauge_PopupATK", TextId.ATK, Build.Ruby), ("Gauge_PopupDEF", TextId.DEF, Rgba.Hex("5DA9E9"))];
        gauges = new SceneObject[3];
        stats = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            // Gauge and value share the rows -22, -68 and -114. The caller takes the gauges out by
            // index as HP, ATK and DEF, so the order of the table above must not change.
            gauges[i] = StatGauge(box, g[i].n, g[i].id, g[i].c, -130, -22 - 46 * i);
            stats[i] = Build.Text(g[i].n + "_Value", box, 30, -22 - 46 * i, 56, 36, "", 24, Build.TextColor, bold: true, align: TextAlign.Left);
        }
        // Passes no hero: HeroListMgr has to know which one the popup is showing when BuyHero is
        // called.
        var buy = Button("Bn_BuyHero", box, 130, -270, 280, 96, "", Build.Gold.Shade(0.72f), 26, onClick: () => HeroListMgr._heroListMgr?.BuyHero());
        Build.Caption("Bn_BuyHero_Caption", buy.gameObject, 0, 20, 260, 34, TextId.Buy, 26, bold: true);
        Build.Picture("Bn_BuyHero_Coin", buy.gameObject, "icon_coin", -62, -20, 32, 32);
        price = Build.Text("Label_PopupHeroBuyCost", buy.gameObject, 16, -20, 120, 34, "", 26, Rgba.White, bold: true);
        panel.closeButton = Button("Bn_Close_PopupHeroBuy", box, -150, -270, 220, 96, "", Build.SlateLight, 28, textId: TextId.Close, onClick: () => panel.Close());
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Completes the roster's view with the popup for a newly won hero. The portrait is a
    /// placeholder; NewHeroPic is kept so that it can be replaced before the popup is shown.
    /// </summary>
    static void HeroPopups(SceneObject bg, HeroListView r)
    {
        var (popup, panel) = Build.Popup("PopupNewHeroGet", bg, (int)LobbyState.GetHero);
        var box = Build.Panel("PopupNewHeroGet_Box", popup, 0, 20, 580, 640);
        Build.Picture("PopupNewHeroGet_Confetti", box, "icon_party_popper", -210, 250, 90, 90);
        Build.Picture("PopupNewHeroGet_Sparkles", box, "icon_sparkles", 210, 250, 90, 90);
        Build.Shape("PopupNewHeroGet_Glow", box, 0, 90, 270, 270, Build.Gold.WithAlpha(0.25f), 135);
        r.NewHeroPic = Build.Picture("PopupNewHeroGet_Pic", box, "hero_0", 0, 94, 250, 250);
        Build.Caption("PopupNewHeroGet_Text", box, 0, -120, 520, 90, TextId.ANewHeroJoinsYour, 32, Build.Gold, bold: true);
        panel.closeButton = Button("Bn_Close_GetHero", box, 0, -240, 260, 90, "", Build.Green.Shade(0.75f), 28, textId: TextId.OK, onClick: () => panel.Close());
        popup.SetActive(false);
        r.NewHero = popup;
    }

    /// <summary>Four pieces that burst around the hero one after another when it levels up; each hides itself.</summary>
    static void LevelUpEffects(SceneObject bg, HeroListView r)
    {
        (string name, string? sprite, float x, float y, float size)[] pieces =
        [
            ("fx_LvUp_0", "icon_sparkles", -150, 400, 100), ("fx_LvUp_1", "icon_sparkles", 150, 400, 100),
            ("fx_LvUp_2", "icon_glowing_star", 0, 418, 80), ("fx_LvUp_3", null, 0, 340, 0),
        ];
        // Select is lazy, and ToArray at the end makes the pieces be built here and now, in table
        // order, so r.Effects[0] is fx_LvUp_0.
        r.Effects = pieces.Select(p =>
        {
            SceneObject o;
            if (p.sprite != null) o = Build.Picture(p.name, bg, p.sprite, p.x, p.y, p.size, p.size).gameObject;
            else
            {
                // A null sprite means the piece is words. The caption is a child of an empty
                // object, so the tween that scales and moves the parent carries it along just like
                // a picture.
                o = Build.Object(p.name, bg, p.x, p.y, 0, 0);
                Build.Caption(p.name + "_Label", o, 0, 0, 420, 80, TextId.LevelUp, 56, Build.Gold, bold: true).shadow = true;
            }
            o.AddComponent<Tween>(t =>
            {
                t.animateScale = true; t.fromScale = new Vector3(0.3f, 0.3f, 1); t.toScale = new Vector3(1.15f, 1.15f, 1);
                // The path is taken from the piece's own place: fx_LvUp_0 at y 400 rises from 370
                // to 420. OutBack runs a little past the end value before settling, in position
                // and in scale.
                t.animatePosition = true; t.fromPosition = new Vector3(p.x, p.y - 30, 0); t.toPosition = new Vector3(p.x, p.y + 20, 0);
                t.duration = 0.6f; t.ease = Ease.OutBack;
            });
            // Switches the piece off 0.3 seconds after the 0.6 second tween is done. A tween
            // longer than 0.9 would be cut short.
            o.AddComponent<AutoDisable>(a => a._delayTime = 0.9f);
            o.SetActive(false);
            return o;
        }).ToArray();
    }

    /// <summary>
    /// Lays out the offers from one table and returns the slide panel. The buying itself happens in
    /// ShopMgr, which each button looks up when tapped.
    /// </summary>
    static SlidePanel ShopPanel(SceneObject bg)
    {
        var panel = Panel(bg, "Panel_Shop", TextId.Shop, "Bn_Close_Shop", "icon_shopping_bags", LobbyState.Shop);
        (string button, string icon, int title, int price, bool video, Action buy)[] offers =
        [
            ("Bn_BuyApByRuby", "icon_high_voltage", 52, 10, false, () => ShopMgr._shopMgr?.CallBuyApByRuby()),
            ("Bn_BuyGoldA", "icon_coin", 53, 30, false, () => ShopMgr._shopMgr?.CallBuyGoldA()),
            ("Bn_BuyGoldB", "icon_money_bag", 54, 300, false, () => ShopMgr._shopMgr?.CallBuyGoldB()),
            ("Bn_GetFreeRuby", "icon_ruby", 55, 0, true, () => ShopMgr._shopMgr?.CallGetFreeRuby()),
            ("Bn_GetFreeAp", "icon_high_voltage", 56, 0, true, () => ShopMgr._shopMgr?.CallGetFreeAp()),
        ];
        // Adding an offer takes one more line in the table, but the rows are 176 apart and the
        // fifth already ends at -448. The panel's box ends at -526, so a sixth would not fit.
        for (int i = 0; i < offers.Length; i++)
        {
            var o = offers[i];
            float y = 336 - 176 * i;
            var row = Build.Panel("Shop_Offer" + i, panel, 0, y, 640, 160, Build.SlateLight, 22);
            Build.Shape("Shop_Offer" + i + "_Frame", row, -240, 0, 128, 128, Build.Night, 64);
            Build.Picture("Shop_Offer" + i + "_Icon", row, o.icon, -240, 0, 96, 96);
            if (o.video) Build.Picture("Shop_Offer" + i + "_Video", row, "icon_clapper_board", -190, -44, 48, 48);
            Build.Caption("Shop_Offer" + i + "_Title", row, -40, 0, 260, 60, o.title, 30, bold: true).align = TextAlign.Left;
            // The action carries no price, so the number in the table is just what the button
            // shows and must agree with what ShopMgr charges.
            var b = Button(o.button, row, 206, 0, 200, 110, "", o.video ? Rgba.Hex("5B3A8C") : Build.Ruby.Shade(0.8f), 24, onClick: o.buy);
            if (o.video)
            {
                Build.Caption(o.button + "_Caption", b.gameObject, 0, 0, 190, 100, TextId.WatchVideo, 24, bold: true);
                // Video offers end here with one caption over the whole button. Their price of 0
                // is therefore never printed.
                continue;
            }
            Build.Caption(o.button + "_Caption", b.gameObject, 0, 22, 190, 36, TextId.Buy, 26, bold: true);
            Build.Picture(o.button + "_Ruby", b.gameObject, "icon_ruby", -34, -22, 32, 32);
            Build.Text(o.button + "_Price", b.gameObject, 20, -22, 90, 34, Amounts.Number(o.price), 26, Rgba.White, bold: true, align: TextAlign.Left);
        }
        return panel.GetComponent<SlidePanel>()!;
    }

    static (SlidePanel panel, DailyAchieveView view) AchievePanel(SceneObject bg)
    {
        var panel = Panel(bg, "Panel_Achieve", TextId.DailyQuests, "Bn_Close_Achieve", "icon_trophy", LobbyState.Achieve);
        // Text ids listed one by one because they are not consecutive (61 is followed by 63), so
        // adding i to a first id would not work here. Goals and icons pair up by position.
        int[] goals = [59, 60, 61, 63, 64];
        string[] icons = ["icon_crossed_swords", "icon_glowing_star", "icon_crown", "icon_collision", "icon_trophy"];
        var v = new DailyAchieveView();
        for (int i = 0; i < 5; i++)
        {
            // A copy for the lambda below; with i itself each row would ask for the reward of goal
            // 5, one past the last.
            int goal = i;
            float y = 336 - 176 * i;
            // The row is the goal's button; its face takes the grey or white tint.
            var row = Build.Panel("Bn_Achieve_" + i, panel, 0, y, 640, 160, Build.SlateLight.Shade(1.25f), 22);
            // The row is a bare panel and not made by Button, so it has to play the click itself
            // before asking for the reward.
            row.AddComponent<Button>().OnClick(() => { Manager()?.PlayBnSound(); DailyAchieveMgr._dailyAchieveMgr?.GetAchieveReward(goal); });
            Build.Shape("Bn_Achieve_" + i + "_Frame", row, -246, 0, 116, 116, Build.Night, 58);
            Build.Picture("Bn_Achieve_" + i + "_Icon", row, icons[i], -246, 0, 84, 84);
            Build.Caption("Bn_Achieve_" + i + "_Goal", row, -30, 26, 300, 70, goals[i], 28, bold: true).align = TextAlign.Left;
            v.Counts[i] = Build.Text("Label_Achieve_" + i, row, -30, -42, 300, 44, "", 28, Build.Gold, bold: true, align: TextAlign.Left);
            // The view's Counts, Backgrounds and Buttons share the goal's index, so each must have
            // room for five.
            var reward = v.Backgrounds[i] = Build.Object("Bn_Achieve_Bg_" + i, row, 226, 0, 160, 110);
            reward.AddComponent<Image>(im => { im.color = Build.NightDeep.WithAlpha(0.6f); im.cornerRadius = 20; im.raycastBlock = false; });
            Build.Picture("Bn_Achieve_Bg_" + i + "_Ruby", reward, "icon_ruby", 0, 18, 52, 52);
            Build.Caption("Bn_Achieve_Bg_" + i + "_Label", reward, 0, -30, 150, 34, TextId.N2Rubies, 22, Build.Ruby.Shade(1.3f), bold: true);
            v.Buttons[i] = row;
        }
        // Fits in the strip between the last row, which ends at -448, and the lower edge of the
        // box at -526.
        Build.Picture("Image_AchieveReset", panel, "icon_stopwatch", -150, -486, 36, 36);
        v.Reset = Build.Text("Label_AchieveReset", panel, 24, -486, 320, 40, "", 24, Build.TextColor.WithAlpha(0.8f), bold: true);
        return (panel.GetComponent<SlidePanel>()!, v);
    }

    // ---------- the quit question ----------

    /// <summary>Opened by a tap as by the key, the question is what the next back key closes.</summary>
    static SlidePanel QuitPopup(SceneObject bg)
    {
        // Built by hand because Panel() leaves the top bar in sight and adds a title; this one has
        // the size of the whole canvas and dims the balances too. It waits at the same PanelOut
        // and slides like the others.
        var root = Build.Object("Panel_Pause", bg, PanelOut.X, PanelOut.Y, Ui.CanvasWidth, Ui.CanvasHeight);
        root.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.7f));
        var panel = root.AddComponent<SlidePanel>(p => p.state = (int)LobbyState.Quit);
        var box = Build.Panel("Box_Quit", root, 0, 40, 560, 380);
        Build.Picture("Image_Quit", box, "icon_door", 0, 110, 110, 110);
        Build.Caption("Label_Quit", box, 0, 10, 500, 60, TextId.LeaveMirelornForNow, 32, bold: true);
        panel.closeButton = Button("Bn_Close_Pause", box, -130, -120, 220, 90, "", Build.SlateLight, 30, textId: TextId.Cancel, onClick: () => panel.Close());
        // Quitting goes through IntroMgr, while Cancel closes the panel directly.
        Button("Bn_GameQuit", box, 130, -120, 220, 90, "", Build.Ruby.Shade(0.85f), 30, textId: TextId.Quit, onClick: () => Manager()?.GameQuit());
        return panel;
    }

    // ---------- out of energy ----------

    /// <summary>
    /// What a battle start without energy opens: when the next point comes, and the shop's two ways to
    /// energy now (a video for one point, rubies for ten, which asks first).
    /// </summary>
    static void NoEnergyPanel(SceneObject bg, IntroView v)
    {
        var (root, panel) = Build.Popup("Panel_NoEnergy", bg, (int)LobbyState.NoEnergy);
        var card = Build.Panel("Box_NoEnergy", root, 0, -10, 600, 660);
        Build.Picture("Image_NoEnergy", card, "icon_high_voltage", 0, 240, 100, 100);
        Build.Caption("Label_NoEnergyTitle", card, 0, 160, 540, 56, TextId.OutOfEnergy, 38, Build.Gold, bold: true);
        // Empty until the wait for the next point is written into it, which is why the label is
        // kept in the view.
        v.NoEnergyText = Build.Text("Label_NoEnergy", card, 0, 76, 540, 100, "", 28);
        // Calls the same ShopMgr method as the shop's free-energy row, so both ways follow the
        // same rules. The button is kept in the view as well.
        var free = Button("Bn_NoEnergyFreeAp", card, 0, -50, 520, 100, "", Rgba.Hex("5B3A8C"), 28, textId: TextId.N1FreeEnergy,
            onClick: () => ShopMgr._shopMgr?.CallGetFreeAp(), icon: "icon_clapper_board", iconSize: 56);
        v.NoEnergyFreeAp = free;
        var buy = Button("Bn_NoEnergyBuyAp", card, 0, -166, 520, 100, "", Build.Ruby.Shade(0.8f), 28, textId: TextId.N10Energy,
            onClick: () => ShopMgr._shopMgr?.CallBuyApByRuby(), icon: "icon_high_voltage", iconSize: 56);
        // Button had moved the label to x 32 to clear the icon; -20 draws the words back from the
        // ruby and the price at 170 and 218.
        buy.Label.gameObject.localPosition = new Vector3(-20, 0, 0);
        Build.Picture("Bn_NoEnergyBuyAp_Ruby", buy.gameObject, "icon_ruby", 170, 0, 40, 40);
        // Written out here and again as the price of the shop's first offer, which calls the same
        // method. Change both together.
        Build.Text("Bn_NoEnergyBuyAp_Price", buy.gameObject, 218, 0, 60, 40, "10", 28, Rgba.White, bold: true, align: TextAlign.Left);
        panel.closeButton = Button("Bn_Close_NoEnergy", card, 0, -270, 260, 80, "", Build.SlateLight, 28, textId: TextId.Close, onClick: () => panel.Close());
        root.SetActive(false);
        v.NoEnergy = panel;
    }

    // ---------- message boxes ----------

    static void MessageBoxes(SceneObject bg, IntroView v)
    {
        (v.WarningMessage, v.WarningText) = Box(bg, "WarningMessage", "LabelWarningMessage", 270, Build.Ruby.Shade(0.8f), "icon_cross_mark");
        (v.InfoMessage, v.InfoText) = Box(bg, "InfoMessage", "LabelInfoMessage", 270, Build.Green.Shade(0.7f), "icon_sparkles");
        (v.InfoMessageLvUp, v.InfoLvUpText) = Box(bg, "InfoMessageLvUp", "LabelInfoLvUpMessage", 220, Build.Gold.Shade(0.7f), "icon_glowing_star");
    }

    /// <summary>A message box waiting out of view; it lets taps through, so it never blocks a button it passes over.</summary>
    static (SceneObject, Label) Box(SceneObject bg, string name, string labelName, float y, Rgba color, string icon)
    {
        // Waits to the right of the screen, where the panels wait to the left. At 640 wide its
        // near edge is at x 1180, well out of view.
        var box = Build.Object(name, bg, 1500, y, 640, 120);
        box.AddComponent<Image>(i => { i.color = color; i.cornerRadius = 24; i.dropShadow = true; i.raycastBlock = false; });
        // Starts disabled with its own position as the target, so the box stays put until a target
        // inside the screen is set and the component is enabled.
        box.AddComponent<MovePosition>(m => { m.target = box.localPosition; m.enabled = false; });
        Build.Picture(name + "_Icon", box, icon, -272, 0, 64, 64);
        var label = Build.Text(labelName, box, 40, 0, 540, 110, "", 28, bold: true);
        return (box, label);
    }
}
