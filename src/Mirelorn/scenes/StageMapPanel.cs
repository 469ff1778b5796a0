/*
 * Builds the lobby's five map pages, the popup that shows a stage or dungeon before it starts, and
 * the bookmark popup. Create passes one StageMapView through the building steps, which fill it
 * with the objects to be driven later, and then gives it to a new StageInfoMgr. The stage and
 * dungeon buttons share a single popup object, made before the pages and filled in after them.
 * Button handlers on the pages and in the stage popup look their manager up when pressed, since
 * the managers are added only after those buttons.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;
using Mirelorn.Features;

namespace Mirelorn.Scenes;

/// <summary>The stage pages, the dungeon page and the stage popup, built under the lobby's root.</summary>
public static class StageMapPanel
{
    /// <summary>
    /// Indexed by page, where E is the dungeon page. The first four letters also name the four
    /// dungeon buttons, so a name ending in A can belong to page A or to the first dungeon.
    /// </summary>
    static readonly string[] Letters = ["A", "B", "C", "D", "E"];

    /// <summary>Each page's backdrop (top, bottom), its stage tiles' colour and its scenery.</summary>
    static readonly (Rgba top, Rgba bottom, Rgba tile, (string sprite, float x, float y, float size, float alpha)[] scenery)[] Themes =
    [
        // A: a meadow at sunrise.
        (Rgba.Hex("E9946A"), Rgba.Hex("2F6B45"), Rgba.Hex("3E8F5C"),
            [("icon_sunrise_over_mountains", 0, 250, 520, 0.22f), ("icon_deciduous_tree", -280, -470, 170, 0.45f),
             ("icon_cherry_blossom", 290, -440, 120, 0.45f), ("icon_evergreen_tree", 200, -500, 130, 0.4f)]),
        // B: misty mountains.
        (Rgba.Hex("8AA2C4"), Rgba.Hex("2C3B58"), Rgba.Hex("4B6C9E"),
            [("icon_mountain", 0, -300, 640, 0.25f), ("icon_cloud", -230, 330, 160, 0.35f), ("icon_cloud", 250, 140, 130, 0.3f)]),
        // C: a castle at dusk.
        (Rgba.Hex("8A5A9C"), Rgba.Hex("24173D"), Rgba.Hex("7A4E9C"),
            [("icon_castle", 0, -280, 560, 0.22f), ("icon_night_with_stars", 250, 330, 150, 0.3f)]),
        // D: a night sky with a volcano.
        (Rgba.Hex("141A42"), Rgba.Hex("4A1A22"), Rgba.Hex("A4473D"),
            [("icon_volcano", 0, -300, 600, 0.28f), ("icon_night_with_stars", -250, 330, 160, 0.35f), ("icon_fire", 270, -480, 110, 0.35f)]),
        // The dungeons, darker still.
        (Rgba.Hex("2A1436"), Rgba.Hex("07060C"), Rgba.Hex("4A2E6B"),
            [("icon_skull", 0, -40, 560, 0.08f), ("icon_fire", -290, -500, 100, 0.3f), ("icon_fire", 290, -500, 100, 0.3f)]),
    ];

    /// <summary>
    /// Runs parallel to Letters and Themes: index k must mean the same page in all three, and Page
    /// reads index 0 to 4 from each.
    /// </summary>
    static readonly string[] PageIcons = ["icon_sunrise_over_mountains", "icon_mountain", "icon_castle", "icon_volcano", "icon_skull"];
    static readonly string[] DungeonMonsters = ["monster_2", "monster_3", "monster_4", "monster_5"];

    /// <summary>Builds them; the result opens page k (0..3 = groups A..D, 4 = the dungeons).</summary>
    public static Action<int> Create(SceneObject root, out StageMapView view)
    {
        // The sizes follow which pages have the part. LockBoxes holds pages B to D and LockIcons
        // pages B to E, both at index k - 1. The nullable arrays keep gaps: the first page has no
        // previous button, the last has no next button, and a lobby without a page button gets no
        // lock icon.
        var v = new StageMapView
        {
            Pages = new SceneObject[5],
            StageTemplates = new SceneObject[4],
            DungeonButtons = new SceneObject[4],
            LockIcons = new SceneObject?[4],
            LockBoxes = new SceneObject[3],
            ClearRates = new Label[4],
            PrevButtons = new Button?[5],
            NextButtons = new Button?[5],
        };
        // Only the bare object is made here, because the stage and dungeon buttons need a
        // reference to it while the pages are built. StagePopup gives it a parent, a size and its
        // content afterwards.
        var popupRoot = Build.Object("Panel_StageInfo");
        for (int k = 0; k < 5; k++) Page(root, v, k, popupRoot);
        StagePopup(root, popupRoot);
        BookmarkPanel(root);
        // Must run after the pages: it appends the lobby hint to FirstStageHints, which page A
        // assigns afresh. In the other order page A would drop the lobby's hint.
        MenuLocks(v);

        Build.Object("StageInfoMgr").AddComponent<StageInfoMgr>(m => m.view = v);
        view = v;
        // The manager is looked up on each call, so the returned action does nothing while no
        // StageInfoMgr exists.
        return k => StageInfoMgr._stageInfoMgr?.OpenPage(k);
    }

    /// <summary>
    /// Read at press time instead of being captured, because the pages are wired before Create adds
    /// the StageInfoMgr.
    /// </summary>
    static StageInfoMgr? Manager() => StageInfoMgr._stageInfoMgr;

    // ---------- a page ----------

    static void Page(SceneObject root, StageMapView v, int k, SceneObject popup)
    {
        string letter = Letters[k];
        var theme = Themes[k];
        // Pages are built at the x of IntroScene.PanelOut with the full canvas size, and are
        // stored in the view under their page index.
        var page = v.Pages[k] = Build.Object("Panel_Dungeon" + letter, root, IntroScene.PanelOut.X, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        page.AddComponent<Image>(i => { i.color = theme.top; i.colorBottom = theme.bottom; });
        // The state is found by adding k, so the LobbyState values from DungeonA on must stay
        // consecutive and in page order: k = 2 gives DungeonA + 2.
        var panel = page.AddComponent<SlidePanel>(p => p.state = (int)LobbyState.DungeonA + k);
        for (int s = 0; s < theme.scenery.Length; s++)
        {
            var (sprite, x, y, size, alpha) = theme.scenery[s];
            // The index s keeps names distinct where a theme uses a sprite twice, such as the two
            // clouds of page B.
            Build.Picture("Image_Scenery" + letter + s, page, sprite, x, y, size, size).alpha = alpha;
        }

        var top = Build.Panel("Panel_Dungeon" + letter + "_Top", page, 0, 566, 704, 112, Build.Slate.WithAlpha(0.92f));
        Build.Picture("Image_Dungeon" + letter + "_Icon", top, PageIcons[k], -300, 0, 72, 72);
        // Titles come from five consecutive text ids starting at SunriseMeadow. Inserting an id
        // among them would shift the titles of the later pages and the names on the dungeon
        // buttons, which use the same run.
        Build.Caption("Label_Dungeon" + letter + "_Title", top, -50, 0, 400, 60, TextId.SunriseMeadow + k, 40, Build.Gold, bold: true);
        panel.closeButton = IntroScene.Button("Bn_Close_Dungeon" + letter, top, 278, 0, 130, 80, "", Build.SlateLight, 26, textId: TextId.Close,
            onClick: () => Manager()?.ClosePage());

        // Pages 0 to 3 get a clear rate, a stage template and, except for the first, a lock cover.
        // Page 4 gets the four dungeon buttons instead.
        if (k < 4)
        {
            var rate = Build.Object("Box_StageClearRate" + letter, page, 0, 482, 380, 56);
            rate.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.7f); i.cornerRadius = 30; i.raycastBlock = false; });
            Build.Picture("Image_ClearRateStar" + letter, rate, "icon_glowing_star", -156, 0, 44, 44);
            Build.Caption("Label_ClearRateCaption" + letter, rate, -30, 0, 200, 40, TextId.ClearRate, 24, Build.TextColor.WithAlpha(0.85f));
            v.ClearRates[k] = Build.Text("LabelStageClearRate" + letter, rate, 120, 0, 120, 44, "0%", 32, Build.Gold, bold: true);

            // A grid of no size serves as the origin for the stage buttons. The hint arrow below
            // is placed on the page itself and repeats this 386, so the two must be moved
            // together.
            var grid = Build.Object("Grid_Dungeon" + letter, page, 0, 386, 0, 0);
            v.StageTemplates[k] = StageTemplate(grid, "Bn_StageInfo" + letter, theme.tile, popup);
            // Over the first stage's button, in the free space left of the clear rate.
            if (k == 0) v.FirstStageHints = [Hint.Arrow("Image_StageHint", page, new Vector3(StageInfoMgr.FirstX, 386 + StageInfoMgr.FirstY + 92, 0), 56, -90, new Vector3(0, -12, 0))];
            // Group A has no cover. The others use their page index less one, so page B fills
            // LockBoxes[0] and its button calls UnLockStage(0).
            if (k > 0) v.LockBoxes[k - 1] = LockBox(page, letter, k - 1);
        }
        else
        {
            // The buttons sit at y = 388, 174, -40 and -254. Each is 200 high, so a step of 214
            // leaves a gap of 14 between them.
            for (int d = 0; d < 4; d++) v.DungeonButtons[d] = DungeonButton(page, d, 388 - 214 * d, popup);
        }

        // Above the lobby's banner.
        var nav = Build.Object("Nav_Dungeon" + letter, page, 0, -490, 0, 0);
        // The outer pages have only one arrow, and the entry for the missing one stays null, so
        // readers of PrevButtons and NextButtons must allow for that.
        if (k > 0) v.PrevButtons[k] = IntroScene.Button("Bn_PrevPage_" + letter, nav, -270, 0, 130, 84, "", Build.SlateLight,
            onClick: () => Manager()?.TurnPage(-1), icon: "icon_left_arrow", iconSize: 52);
        if (k < 4) v.NextButtons[k] = IntroScene.Button("Bn_NextPage_" + letter, nav, 270, 0, 130, 84, "", Build.SlateLight,
            onClick: () => Manager()?.TurnPage(1), icon: "icon_right_arrow", iconSize: 52);
        // The five dots run from x = -80 to 80 and so stay centred. The radius is half the side,
        // 13 of 26 or 9 of 18, which makes them round; the dot of the page itself is larger and
        // gold.
        for (int d = 0; d < 5; d++)
        {
            bool here = d == k;
            Build.Shape("Image_PageDot" + letter + d, nav, -80 + 40 * d, 0, here ? 26 : 18, here ? 26 : 18,
                here ? Build.Gold : Build.TextColor.WithAlpha(0.45f), here ? 13 : 9);
        }
    }

    /// <summary>The hidden stage button that the manager copies for every stage of the page.</summary>
    static SceneObject StageTemplate(SceneObject grid, string name, Rgba color, SceneObject popup)
    {
        var b = IntroScene.Button(name, grid, 0, 0, 116, 100, "", color, 36);
        var o = b.gameObject;
        var label = b.Label;
        var number = label.gameObject;
        // Raising the number makes room for the stars: at 48 high it covers y = -7 to 41, while
        // the star mount below covers -39 to -9.
        number.localPosition = new Vector3(0, 17, 0);
        number.size = new Vector2(108, 48);
        label.shadow = true;

        var mount = Build.Object("Image_StarMount", o, 0, -24, 96, 30);
        var stars = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives x = -31, 0 and 31. A dim slot and a bright star share each place, and the star
            // starts hidden, so a star not yet earned shows as its slot.
            float x = -31 + 31 * i;
            var slot = Build.Picture("Image_StarSlot" + i, mount, "icon_star", x, 0, 28, 28);
            slot.color = new Rgba(30, 30, 40);
            slot.alpha = 0.55f;
            var star = Build.Picture("Image_Star" + i, mount, "icon_star", x, 0, 30, 30).gameObject;
            star.SetActive(false);
            stars[i] = star;
        }
        // Shares its position with the star mount, so the lock and the stars are meant to be shown
        // in turn, not together.
        var lockImg = Build.Picture("Image_Lock", o, "icon_locked", 0, -24, 40, 40).gameObject;
        lockImg.SetActive(false);
        var tinted = new[] { b.Edge, b.Face };
        o.AddComponent<BN_StageInfo>(s =>
        {
            s.uiStageInfo = popup;
            s._labelBnName = label;
            s._imgLock = lockImg;
            s._imgStarMount = mount;
            s._stageStar = stars;
            s._tinted = tinted;
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>The cover of a group not yet bought, with its unlock button.</summary>
    static SceneObject LockBox(SceneObject page, string letter, int g)
    {
        // The cover's top edge is at y = 410 (-20 + 430). The clear-rate box ends at 454, so it
        // stays visible above a locked area.
        var box = Build.Object("Box_StageLock" + letter, page, 0, -20, 680, 860);
        box.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.84f); i.cornerRadius = 32; });
        // A tap on the cover says what opens the area; its unlock button asks first.
        box.AddComponent<Button>().OnClick(() => Notices.Warn(LanguageDataLoad.Text(TextId.UnlockThisAreaFor30)));
        Build.Picture("Image_StageLock" + letter, box, "icon_locked", 0, 170, 170, 170);
        Build.Caption("Label_StageLock" + letter, box, 0, 20, 560, 100, TextId.UnlockThisAreaFor30, 32, bold: true);
        // The index g is the one UnLockStage expects, counted from 0 for page B, and not the page
        // index.
        var b = IntroScene.Button("Bn_UnLockStage" + letter, box, 0, -130, 340, 110, "", Build.Ruby.Shade(0.85f), 32,
            onClick: () => Manager()?.UnLockStage(g));
        Build.Caption("Label_UnLockStage" + letter, b.gameObject, 50, 16, 220, 44, TextId.Unlock, 32, bold: true);
        Build.Picture("Image_UnLockRuby" + letter, b.gameObject, "icon_ruby", -110, 0, 64, 64);
        // The number follows StageInfoMgr.GroupPrice, while the sentence on the cover and in the
        // warning comes from a text id. A new price needs both changed.
        Build.Text("Label_UnLockPrice" + letter, b.gameObject, 50, -24, 220, 34, StageInfoMgr.GroupPrice.ToString(), 26, Build.Gold, bold: true);
        return box;
    }

    /// <summary>
    /// Builds the button of dungeon d (0 to 3). Unlike a stage button it is no template: its number
    /// is fixed here as StageInfoMgr.DungeonBase + d, and it is left active.
    /// </summary>
    static SceneObject DungeonButton(SceneObject page, int d, float y, SceneObject popup)
    {
        string name = "Bn_InfiniteDungeon" + Letters[d];
        var b = IntroScene.Button(name, page, 0, y, 660, 200, "", Themes[4].tile, 30);
        var o = b.gameObject;
        var monster = Build.Picture("Image_Monster" + Letters[d], o, DungeonMonsters[d], -220, 0, 160, 160);
        Build.Caption("Label_DungeonName" + Letters[d], o, 40, 52, 380, 50, TextId.SunriseMeadow + d, 32, Build.TextColor, bold: true);
        var score = Build.Text("Label_BestScore" + Letters[d], o, 40, -48, 380, 56, "0", 44, Build.Gold, bold: true);
        // A child of the score label, so its 42 is measured from the score's centre and the
        // caption moves along with the score.
        Build.Caption("Label_BestScoreCaption" + Letters[d], score.gameObject, 0, 42, 380, 30, TextId.BestScore, 22, Build.TextColor.WithAlpha(0.75f));
        var lockImg = Build.Picture("Image_Lock" + Letters[d], o, "icon_locked", 240, 0, 96, 96).gameObject;
        // The monster picture joins the button's edge and face in this list, whereas a stage
        // button lists only the last two.
        var tinted = new[] { b.Edge, b.Face, monster };
        o.AddComponent<BN_InfiniteDungeonInfo>(i =>
        {
            i.uiStageInfo = popup;
            i._labelBestScore = score;
            i._imgLock = lockImg;
            i._stageNum = StageInfoMgr.DungeonBase + d;
            i._stageClear = -1;
            i._tinted = tinted;
        });
        return o;
    }

    /// <summary>Lock marks on the lobby's page buttons, when the lobby has them.</summary>
    static void MenuLocks(StageMapView v)
    {
        // Starts at 1 because group A needs no lock. Page buttons are found by name, so renaming
        // them in the lobby would silently leave their LockIcons entries null.
        for (int k = 1; k < 5; k++)
        {
            var bn = Engine.Current.FindAny("Bn_Open_Dungeon" + Letters[k]);
            if (bn == null) continue;
            // Puts the icon's centre 24 in from the top right corner. On a button of 220 by 80
            // that is (86, 16), which leaves 4 units around an icon of 40.
            float x = bn.size.X / 2 - 24, y = bn.size.Y / 2 - 24;
            // The dungeon button's lock is centred in height at the right end instead of sitting
            // in the corner.
            if (k == 4) y = 0;
            v.LockIcons[k - 1] = Build.Picture("Icon_LockStage" + Letters[k], bn, "icon_locked", x, y, 40, 40).gameObject;
        }
        // Where a first lobby points: group A's page button, in the corner the others keep for their lock.
        if (Engine.Current.FindAny("Bn_Open_DungeonA") is { } first)
            v.FirstStageHints = [.. v.FirstStageHints, Hint.OnButton("Image_StageHintLobby", first, 40)];
    }

    // ---------- the stage popup ----------

    static void StagePopup(SceneObject root, SceneObject popup)
    {
        // The resting place and the start of the tween must be the same point, or the popup would
        // jump when it begins to slide in.
        var outAt = new Vector3(1500, 0, 0);
        popup.SetParent(root);
        popup.localPosition = outAt;
        popup.size = new Vector2(Ui.CanvasWidth, Ui.CanvasHeight);
        popup.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.78f));
        // The slide ignores the time scale, so it still runs while game time is stopped or slowed.
        popup.AddComponent<Tween>(t => { t.Move(outAt, Vector3.Zero); t.duration = 0.25f; t.ignoreTimeScale = true; });
        var panel = popup.AddComponent<SlidePanel>(p => { p.motion = PanelMotion.Tween; p.state = (int)LobbyState.StageInfo; });
        var box = Build.Panel("Box_StageInfo", popup, 0, 40, 664, 820);

        var stageTitle = Build.Caption("Label_StageInfoTitle", box, 0, 356, 560, 60, TextId.StageWords, 40, Build.Gold, bold: true).gameObject;
        var theme = Build.Text("Label_StageTheme", box, 0, 310, 560, 34, "", 24, Build.TextColor.WithAlpha(0.75f));
        var dungeonTitle = Build.Caption("Label_DungeonInfoTitle", box, 0, 350, 560, 64, TextId.InfiniteDungeons, 40, Build.Gold, bold: true).gameObject;
        var number = Build.Object("Box_StageInfoNumber", box, -234, 350, 150, 52);
        number.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.7f); i.cornerRadius = 26; i.raycastBlock = false; });
        var numberLabel = Build.Text("Label_StageInfoNumber", number, 0, 0, 144, 48, "", 28, Build.TextColor, bold: true);
        // The number badge and the dungeon title start hidden, which leaves the stage title
        // showing. The two titles take nearly the same place, so only one should be active.
        number.SetActive(false);
        dungeonTitle.SetActive(false);

        // Word, pronunciation and definition share one line height: a word takes two lines, its
        // pronunciation and definition sit on the second.
        const float size = 34, top = 276, lineH = size * 1.3f;
        // One parent for the bands lets them be shown or hidden together. They lie behind rows 0,
        // 2 and 4, centred at y = 231.8, 55 and -121.8, since lineH is 44.2 and a row takes two
        // lines.
        var bands = Build.Object("WordRowBands", box);
        for (int i = 0; i < 5; i += 2)
            Build.Shape("Image_WordRowBand" + i, bands, 0, top - (2 * i + 1) * lineH, 640, 2 * lineH - 6, Build.NightDeep.WithAlpha(0.35f), 16);
        var jp = Build.Text("Label_QuestWordJp", box, -160, top - 300, 280, 600, "", size, bold: true, align: TextAlign.Left);
        var pr = Build.Text("Label_QuestWordPr", box, -160, top - 300, 280, 600, "", size, Build.Gold, align: TextAlign.Left);
        // The meanings in one column keep their lines for scripts; each row shows its own, smaller and
        // wrapped, so a long meaning stays clear of the row's buttons.
        var kr = Build.Text("Label_QuestWordKr", box, 70, top - 300, 230, 600, "", size, Rgba.Clear, align: TextAlign.Left);
        // Wrapping is off because these labels hold the rows as lines of one text: a wrapped word
        // would push every later row away from its band and buttons.
        foreach (var l in new[] { jp, kr, pr }) { l.alignTop = true; l.wrap = false; }
        var rows = new WordStats[5];
        var kana = new Label[5];
        var meaning = new Label[5];
        for (int i = 0; i < 5; i++)
        {
            // Centred on the first line of the row: for i = 1 that is 2.5 lines below top, at y =
            // 165.5.
            kana[i] = Build.Text("Label_QuestWordKana" + i, box, 0, top - (2 * i + 0.5f) * lineH, 200, lineH, "", 24, Build.Kana, align: TextAlign.Left);
            kana[i].wrap = false;
            // Centred across both lines of the row. The right edge is at x = 170 and the speak
            // button starts at 176, so wrapped text keeps clear of it.
            meaning[i] = Build.Text("Label_QuestWordMeaning" + i, box, 54, top - (2 * i + 1) * lineH, 232, 2 * lineH - 8, "", 24,
                Build.TextColor.WithAlpha(0.9f), align: TextAlign.Left);
            var row = Build.Object("WordStats_" + i, box, 244, top - (2 * i + 1) * lineH, 140, 70);
            row.AddComponent<AudioSource>();
            // The index ties this row's component to word i. It is created before the buttons
            // because their handlers are its methods.
            var stats = rows[i] = row.AddComponent<WordStats>(w => w._indexNum = i);
            var speak = Build.Button("Bn_Speak" + i, row, -36, 0, 64, 64, "", Build.SlateLight);
            Build.Picture("Image_Speak" + i, speak.gameObject, "icon_speaker_high_volume", 0, 0, 40, 40);
            speak.OnClick(stats.SpeakWord);
            var mark = IntroScene.Button("Bn_Bookmark" + i, row, 36, 0, 64, 64, "", Build.SlateLight, icon: "icon_bookmark", iconSize: 40);
            mark.OnClick(stats.BookmarkWord);
        }

        // The monster and the two texts below take up the same area as the word rows, for a
        // dungeon in place of a stage. The first sprite is only a start; the whole list goes into
        // the view.
        var monster = Build.Picture("Image_DungeonMonster", box, DungeonMonsters[0], 0, 220, 160, 160);
        monster.gameObject.SetActive(false);
        var infinite = Build.Text("Label_QuestInfinite", box, 0, 56, 600, 160, "", 30, bold: true);
        var rule = Build.Caption("Label_QuestInfinite_Rule", box, 0, -130, 600, 190, TextId.OneRightAnswerDefeatsA, 26, Build.TextColor.WithAlpha(0.85f)).gameObject;

        // Being the panel's closeButton, it is also what the back key can press, so both ways of
        // closing go through CloseStageInfo.
        panel.closeButton = IntroScene.Button("Bn_Close_StageInfo", box, -170, -310, 230, 110, "", Build.SlateLight, 30, textId: TextId.Close,
            onClick: () => PopupInfo_Stage._popupInfoStage?.CloseStageInfo());
        var start = IntroScene.Button("Bn_StageStart", box, 140, -310, 300, 110, "", Build.Green.Shade(0.8f), 34, textId: TextId.Start,
            onClick: () => PopupInfo_Stage._popupInfoStage?.StageStart(), icon: "icon_crossed_swords", iconSize: 56);
        Build.Picture("Image_StageStartAp", start.gameObject, "icon_high_voltage", 118, 30, 30, 30);
        // The cost shown is literal text and does not follow a change of the real cost.
        Build.Text("Label_StageStartAp", start.gameObject, 118, -2, 40, 30, "-1", 22, Build.TextColor, bold: true);

        // Added last because its view needs the objects built above. Until then the two buttons'
        // handlers find no popup of this scene.
        popup.AddComponent<PopupInfo_Stage>(p => p.view = new StagePopupView
        {
            WordJp = jp,
            WordKr = kr,
            WordPr = pr,
            Infinite = infinite,
            InfiniteRule = rule,
            StageTitle = stageTitle,
            WordBands = bands,
            DungeonTitle = dungeonTitle,
            StageNumber = number,
            StageNumberLabel = numberLabel,
            DungeonMonster = monster,
            DungeonMonsters = DungeonMonsters,
            WordRows = rows,
            RowKana = kana,
            RowMeaning = meaning,
            Theme = theme,
        });
    }

    // ---------- the bookmark popup ----------

    /// <summary>
    /// The popup that the word rows' bookmark buttons open through "Bn_ShowPopupSetBookmark", a button
    /// that is never seen: it only carries the press.
    /// </summary>
    public static SceneObject BookmarkPanel(SceneObject root)
    {
        // Used both to place the panel and as parkedAt, so the slide treats the spot where it was
        // built as its closed position.
        var outAt = new Vector3(2000, 0, 0);
        var panel = Build.Object("Panel_Bookmark", root, outAt.X, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        panel.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.6f));
        var slide = panel.AddComponent<SlidePanel>(p => { p.parkedAt = outAt; p.state = (int)LobbyState.Bookmark; });
        // The popup gets this view while it is still empty, because the buttons below need the
        // popup's methods. The labels and the toggle are filled in afterwards, so the popup must
        // hold this same object and not read it while being added.
        var v = new BookmarkView();
        var popup = panel.AddComponent<BookmarkPopup>(b => b.view = v);
        var box = Build.Panel("Box_Bookmark", panel, 0, 20, 580, 560);
        Build.Picture("Image_Bookmark", box, "icon_bookmark", -200, 214, 72, 72);
        Build.Caption("Label_BookmarkTitle", box, 0, 214, 300, 56, TextId.Bookmark, 38, Build.Gold, bold: true);
        v.Word = Build.Text("Label_BookmarkWord", box, 0, 118, 520, 70, "", 52, bold: true);
        v.Kana = Build.Text("Label_BookmarkKana", box, 0, 62, 520, 40, "", 28, Build.Kana);
        v.Meaning = Build.Text("Label_BookmarkMeaning", box, 0, 14, 520, 44, "", 28);
        v.Status = Build.Text("Label_BookmarkText", box, 0, -62, 520, 80, "", 26);
        slide.closeButton = IntroScene.Button("Bn_Close_Bookmark", box, -150, -200, 200, 90, "", Build.SlateLight, 30, textId: TextId.Close, onClick: popup.Close);
        v.Toggle = IntroScene.Button("Bn_SetBookmark", box, 110, -200, 280, 90, "", Build.Green.Shade(0.75f), 28, onClick: popup.SetBookmark);
        // It has no size, so it cannot be tapped; it is there to be found by name and pressed from
        // code.
        var show = Build.Object("Bn_ShowPopupSetBookmark", panel, 0, 0, 0, 0).AddComponent<Button>();
        show.OnClick(popup.Open);
        return panel;
    }
}
