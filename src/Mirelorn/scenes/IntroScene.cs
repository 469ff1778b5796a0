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
    public const string Name = "Intro";

    /// <summary>Where a panel waits out of view; it slides to (0, 0) when opened.</summary>
    public static readonly Vector3 PanelOut = new(-2000, 0, 0);

    public static void Create()
    {
        Build.SharedManagers();
        LobbyManagers();
        var v = new IntroView();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        var click = Build.Object("BnSound").AddComponent<AudioSource>(a => a.clip = Assets.LoadClip("sound_0_click"));
        v.ButtonSound = click;

        TopBar(bg, v, out var apCount, out var chargeTime);
        Hero(bg, v);
        // The stage map is built over the menu, so that an open page takes the taps meant for it.
        Action<int> openStageMap = _ => { };
        MenuButtons(bg, v, k => openStageMap(k));
        openStageMap = StageMapPanel.Create(bg);
        QuitPopup(bg);
        MessageBoxes(bg, v);
        v.Loader = Build.Loader("PreLoading", MainScene.Name, 0.2f);

        Build.Object("BackKeyMgr").AddComponent<BackKeyMgr>();
        Build.Object("ApMgr").AddComponent<ApMgr>(m => { m._apCount = apCount; m._chargeTimeLabel = chargeTime; });
        var manager = Build.Object("IntroMgr");
        manager.AddComponent<AudioSource>();
        manager.AddComponent<IntroMgr>(m => m.view = v);
    }

    /// <summary>The scene-surviving managers the lobby needs when it is the first scene of a run, and its own daily counter.</summary>
    static void LobbyManagers()
    {
        Build.Object("WordDataLoad").AddComponent<WordDataLoad>();
        Build.Object("HeroStateMgr").AddComponent<HeroStateMgr>();
        Build.Object("SoundDataAssetLink").AddComponent<SoundDataAssetLink>(s => s._soundDataAsset = SoundDataAssetLink.LoadTable());
        Build.Object("SoundMgr").AddComponent<SoundMgr>();
        Build.Object("DailyAchieveMgr").AddComponent<DailyAchieveMgr>();
        Build.Object("AdMobManager").AddComponent<AdMobManager>();
    }

    static IntroMgr? Manager() => IntroMgr._introMgr;
    static BackKeyMgr? Back() => BackKeyMgr._backKeyMgr;

    /// <summary>A lobby button: every one clicks before it acts.</summary>
    public static Button Button(string name, SceneObject parent, float x, float y, float w, float h, string caption, Rgba? color = null,
        float textSize = 30, int? textId = null, Action? onClick = null, string? icon = null, float iconSize = 56)
    {
        var b = Build.Button(name, parent, x, y, w, h, caption, color, textSize, textId);
        b.OnClick(() => Manager()?.PlayBnSound());
        if (onClick != null) b.OnClick(onClick);
        if (icon != null)
        {
            var label = b.gameObject.FindChild(name + "_Label");
            bool iconOnly = caption == "" && textId == null;
            float ix = iconOnly ? 0 : -w / 2 + iconSize / 2 + 14;
            Build.Picture(name + "_Icon", b.gameObject, icon, ix, 0, iconSize, iconSize);
            if (label != null && !iconOnly)
            {
                label.localPosition = new Vector3(iconSize / 2 + 4, 0, 0);
                label.size = new Vector2(w - iconSize - 36, h);
            }
        }
        return b;
    }

    // ---------- top bar ----------

    static void TopBar(SceneObject bg, IntroView v, out Label apCount, out Label chargeTime)
    {
        var top = Build.Panel("Panel_Top", bg, 0, 580, 704, 104, Build.Slate.WithAlpha(0.92f));
        Build.Picture("Image_Gold", top, "icon_coin", -316, 0, 52, 52);
        v.MyGold = Build.Text("Label_MyGold", top, -206, 0, 160, 48, IntroMgr.Balance(Profile.GetInt("MyGold")), 30, Build.Gold, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Ruby", top, "icon_ruby", -96, 0, 52, 52);
        v.MyRuby = Build.Text("Label_MyRuby", top, 4, 0, 140, 48, IntroMgr.Balance(Profile.GetInt("MyRuby")), 30, Build.Ruby, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Ap", top, "icon_high_voltage", 104, 0, 52, 52);
        apCount = Build.Text("Label_ApCount", top, 182, 12, 100, 40, "0/0", 30, Build.Green, bold: true, align: TextAlign.Left);
        chargeTime = Build.Text("Label_ChargeTime", top, 182, -24, 100, 28, "", 22, Build.TextColor.WithAlpha(0.8f), align: TextAlign.Left);
        Button("Bn_Exit", top, 306, 0, 76, 76, "", Build.SlateLight, onClick: OpenQuit, icon: "icon_door", iconSize: 48);

        var id = Build.Object("Box_UserId", bg, -180, 504, 340, 40);
        id.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.6f); i.cornerRadius = 20; i.raycastBlock = false; });
        v.UserId = Build.Text("LabelUserId", id, 0, 0, 320, 36, "", 22, Build.TextColor.WithAlpha(0.85f));
    }

    // ---------- the selected hero ----------

    static void Hero(SceneObject bg, IntroView v)
    {
        var stage = Build.Object("HeroStage", bg, 0, 290, 0, 0);
        var glow = Build.Object("Image_HeroGlow", stage, 0, -10, 330, 330);
        glow.AddComponent<Image>(i => { i.color = Build.SlateLight.WithAlpha(0.55f); i.cornerRadius = 165; i.raycastBlock = false; });
        v.HeroSlot = Build.Object("HeroSlot", stage, 0, 0, 0, 0);

        var figures = Build.Object("HeroFigures");
        figures.SetActive(false);
        var list = Enumerable.Range(0, 9).Select(h => Build.Picture("HeroFigure_" + h, figures, "hero_" + h, 0, 0, 280, 280).gameObject).ToArray();
        v.HeroObjLink = Build.Object("HeroObjLink").AddComponent<ObjectLink>(l => l._object = list);

        var card = Build.Panel("Panel_HeroInfo", bg, 0, 10, 680, 220);
        v.HeroLv = Build.Text("Label_HeroLv", card, -258, 72, 120, 44, "LV.1", 28, Build.Gold, bold: true, align: TextAlign.Left);
        v.HeroName = Build.Text("Label_HeroName", card, -60, 72, 280, 44, "", 32, bold: true, align: TextAlign.Left);
        Build.Caption("Label_SkillCaption", card, 216, 80, 200, 30, 36, 22, Build.TextColor.WithAlpha(0.7f));
        v.HeroSkill = Build.Text("Label_HeroSkill", card, 216, 36, 200, 60, "", 24, Build.Gold, bold: true);
        (string name, int textId, Rgba color)[] gauges = [("Gauge_Hp", 33, Build.Green), ("Gauge_ATK", 34, Build.Ruby), ("Gauge_DEF", 35, Rgba.Hex("5DA9E9"))];
        var made = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 22 - 46 * i;
            Build.Caption(gauges[i].name + "_Caption", card, -280, y, 70, 32, gauges[i].textId, 22, Build.TextColor.WithAlpha(0.8f), bold: true);
            var track = Build.Object(gauges[i].name + "_Track", card, -151, y, 178, 30);
            track.AddComponent<Image>(im => { im.color = new Rgba(0, 0, 0, 90); im.cornerRadius = 15; im.raycastBlock = false; });
            // The bar sits in its track; its size is set from the hero's ratings.
            var c = gauges[i].color;
            made[i] = Build.Object(gauges[i].name, card, -151, y, 170, 40);
            made[i].AddComponent<Image>(im => { im.color = c; im.cornerRadius = 11; im.raycastBlock = false; });
            made[i].localScale = new Vector3(1, 0.55f, 1);
        }
        (v.GaugeHp, v.GaugeAtk, v.GaugeDef) = (made[0], made[1], made[2]);

        var up = Button("Bn_HeroLevelUp", card, 190, -56, 270, 84, "", Build.Gold.Shade(0.75f), 26, onClick: () => HeroListMgr._heroListMgr?.HeroLevelUp());
        Build.Caption("Label_HeroLevelUpCaption", up.gameObject, 0, 18, 250, 32, 23, 24, bold: true);
        Build.Picture("Image_HeroBuyCostCoin", up.gameObject, "icon_coin", -60, -18, 30, 30);
        v.HeroBuyCost = Build.Text("Label_HeroBuyCost", up.gameObject, 20, -18, 150, 32, "", 26, Rgba.White, bold: true, align: TextAlign.Left);
    }

    // ---------- the panels' buttons ----------

    static void MenuButtons(SceneObject bg, IntroView v, Action<int> openStageMap)
    {
        var menu = Build.Object("Menu", bg, 0, -330, 0, 0);
        string[] pages = ["A", "B", "C", "D"];
        Action[] states = [() => Back()?.GameStateChangeDungeonA(), () => Back()?.GameStateChangeDungeonB(),
            () => Back()?.GameStateChangeDungeonC(), () => Back()?.GameStateChangeDungeonD(), () => Back()?.GameStateChangeDungeonE()];
        string[] icons = ["icon_sunrise_over_mountains", "icon_mountain", "icon_castle", "icon_volcano"];
        for (int k = 0; k < 4; k++)
        {
            int page = k;
            Button("Bn_Open_Dungeon" + pages[k], menu, -258 + 172 * k, 150, 160, 120, "", Build.Green.Shade(0.75f), 24, textId: 39 + k,
                onClick: () => { states[page](); openStageMap(page); });
        }
        for (int k = 0; k < 4; k++)
        {
            var b = Engine.Current.FindAny("Bn_Open_Dungeon" + pages[k])!;
            Build.Picture("Bn_Open_Dungeon" + pages[k] + "_Icon", b, icons[k], 0, 22, 52, 52);
            var label = b.FindChild("Bn_Open_Dungeon" + pages[k] + "_Label")!;
            label.localPosition = new Vector3(0, -30, 0);
            label.size = new Vector2(150, 50);
            label.GetComponent<Label>()!.fontSize = 20;
        }
        Button("Bn_Open_DungeonE", menu, 0, 40, 680, 80, "", Rgba.Hex("5B3A8C"), 28, textId: 43,
            onClick: () => { states[4](); openStageMap(4); }, icon: "icon_skull", iconSize: 48);

        Button("Bn_Open_HeroList", menu, -230, -60, 220, 90, "", Build.SlateLight, 28, textId: 15,
            onClick: () => Back()?.GameStateChangeHero(), icon: "icon_crown", iconSize: 46);
        Button("Bn_Open_Shop", menu, 0, -60, 220, 90, "", Build.SlateLight, 28, textId: 16,
            onClick: () => Back()?.GameStateChangeShop(), icon: "icon_shopping_bags", iconSize: 46);
        Button("Bn_Open_Achieve", menu, 230, -60, 220, 90, "", Build.SlateLight, 24, textId: 18,
            onClick: () => Back()?.GameStateChangeAchieve(), icon: "icon_trophy", iconSize: 46);

        Button("Bn_PartRandomWord", menu, -230, -170, 220, 80, "", Build.Slate, 24, textId: 37,
            onClick: () => Manager()?.PartRandomWord(), icon: "icon_crossed_swords", iconSize: 40);
        Button("Bn_AllRandomWord", menu, 0, -170, 220, 80, "", Build.Slate, 24, textId: 38,
            onClick: () => Manager()?.AllRandomWord(), icon: "icon_books", iconSize: 40);
    }

    // ---------- the quit question ----------

    static void OpenQuit() => MovePosition.Place(Engine.Current.FindAny("Panel_Pause"), Vector3.Zero);

    static void QuitPopup(SceneObject bg)
    {
        var root = Build.Object("Panel_Pause", bg, PanelOut.X, PanelOut.Y, Ui.CanvasWidth, Ui.CanvasHeight);
        root.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.7f));
        root.AddComponent<MovePosition>(m => { m.target = PanelOut; m.enabled = false; });
        var box = Build.Panel("Box_Quit", root, 0, 40, 560, 380);
        Build.Picture("Image_Quit", box, "icon_door", 0, 110, 110, 110);
        Build.Caption("Label_Quit", box, 0, 10, 500, 60, 75, 32, bold: true);
        Button("Bn_Close_Pause", box, -130, -120, 220, 90, "", Build.SlateLight, 30, textId: 27, onClick: () =>
        {
            MovePosition.Place(root, PanelOut);
            Back()?.GameStateChangeMain();
        });
        Button("Bn_GameQuit", box, 130, -120, 220, 90, "", Build.Ruby.Shade(0.85f), 30, textId: 74, onClick: () => Manager()?.GameQuit());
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
        var box = Build.Object(name, bg, 1500, y, 640, 120);
        box.AddComponent<Image>(i => { i.color = color; i.cornerRadius = 24; i.dropShadow = true; i.raycastBlock = false; });
        box.AddComponent<MovePosition>(m => { m.target = box.localPosition; m.enabled = false; });
        Build.Picture(name + "_Icon", box, icon, -272, 0, 64, 64);
        var label = Build.Text(labelName, box, 40, 0, 540, 110, "", 28, bold: true);
        return (box, label);
    }
}
