using System.Numerics;
using Mirelorn.Battle;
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

/// <summary>The battle: hero and princess against a monster, a timed question with four answers, and the results.</summary>
public static class MainScene
{
    public const string Name = "Main";

    static readonly Vector3[] Slots = [new(-172, -256, 0), new(172, -256, 0), new(-172, -396, 0), new(172, -396, 0)];
    static readonly Vector3 HeroAt = new(-185, 205, 0), MonsterAt = new(185, 225, 0), PrincessAt = new(-40, 150, 0);

    public static void Create()
    {
        Build.SharedManagers();
        PlayManagers.Create();
        // The battle counts the day's achievements even when it is the first scene of a run.
        Build.Object("DailyAchieveMgr").AddComponent<DailyAchieveMgr>();
        bool review = SystemMgr.IsReview();
        int stage = SystemMgr.BattleStage(review);
        bool dungeon = SystemMgr.IsDungeon(stage);
        bool randomWords = SystemMgr.RandomWordsTitle() != 0;

        var manager = Build.Object("SystemMgr");
        var bg = Backdrop(stage, dungeon, randomWords);
        var v = new BattleView();
        Stage(bg, v, randomWords ? Plain : MonsterLookOf(stage, dungeon));
        TopBar(bg, v);
        Question(bg, manager, v);
        var fx = Effects(bg, review);
        Results(bg, v);
        ContinuePanel(bg, v);
        NextStagePanel(bg, v);
        PausePanel(bg, v);
        QuestionPanel(bg, v);
        Guide(bg, v);
        Warning(bg, v);

        var loadBattle = Build.Loader("PreLoading_Main", Name, 0.3f);
        var loadLobby = Build.Loader("PreLoading_Intro", IntroScene.Name, 0.3f);
        var voice = Build.Object("VoiceAudio").AddComponent<AudioSource>();
        var click = Build.Object("BnSound").AddComponent<AudioSource>(a => a.clip = Assets.LoadClip("sound_0_click"));
        v.RatePopup = RatePopupPanel.Create(bg);

        manager.AddComponent<AudioSource>();
        manager.AddComponent<ObjectLink>(l => l._object = v.Stars);
        v.Effects = fx;
        v.LoadBattle = loadBattle;
        v.LoadLobby = loadLobby;
        v.VoiceAudio = voice;
        v.ButtonSound = click;
        manager.AddComponent<SystemMgr>(m => m.view = v);
    }

    // ---------- the stage ----------

    /// <summary>
    /// The painted backdrop of a stage's region (tools/art/paint-backdrops.py); the dungeons and the
    /// random-word battles have their own.
    /// </summary>
    public static string BackdropOf(int stage, bool dungeon, bool randomWords = false) =>
        randomWords ? "backdrop_practice"
        : dungeon ? "backdrop_dungeon"
        : stage < 31 ? "backdrop_meadow"
        : stage < 63 ? "backdrop_mountains"
        : stage < 91 ? "backdrop_castle"
        : "backdrop_volcano";

    static SceneObject Backdrop(int stage, bool dungeon, bool randomWords)
    {
        // The gradient stands in while the picture loads and wherever the picture is missing.
        var bg = Build.Backdrop("Backdrop", Build.Night, Build.NightDeep);
        Build.Picture("Image_Backdrop", bg, BackdropOf(stage, dungeon, randomWords), 0, 0, Ui.CanvasWidth, Ui.CanvasHeight).opaque = true;
        var quiz = Build.Object("Image_QuizArea", bg, 0, -330, 720, 620);
        quiz.AddComponent<Image>(i => { i.color = Build.Night.WithAlpha(0.94f); i.colorBottom = Build.NightDeep; });
        return bg;
    }

    /// <summary>
    /// How a stage group dresses its monster. The six kinds come round again every six stages, so
    /// later regions show them larger, recoloured and with gear; the dungeons keep a ghostly cast.
    /// </summary>
    public readonly record struct MonsterLook(float Scale, Rgba Tint, string? Gear, Vector2 GearAt, float GearSize);

    public static MonsterLook MonsterLookOf(int stage, bool dungeon) =>
        dungeon ? new(1.1f, Rgba.Hex("C8B6FF"), "icon_skull", Vector2.Zero, 76)
        : stage < 31 ? Plain
        : stage < 63 ? new(1.07f, Rgba.Hex("CFE2FF"), "icon_shield", Vector2.Zero, 92)
        : stage < 91 ? new(1.14f, Rgba.Hex("FFD9F0"), "icon_crown", new(0, 118), 100)
        : new(1.2f, Rgba.Hex("FFB49A"), "icon_fire", Vector2.Zero, 92);

    /// <summary>
    /// Where each of the six monsters wears a badge that has no place of its own (the skull, the
    /// shield, the fire): low on its body, inside its outline, in the 260-unit box of its picture.
    /// </summary>
    static readonly Vector2[] BodyBadge = [new(-78, -66), new(-68, -66), new(-50, -74), new(-62, -86), new(-44, -84), new(-42, -82)];

    /// <summary>The first region's monsters, and those of the practice yard: as drawn.</summary>
    static readonly MonsterLook Plain = new(1f, Rgba.White, null, Vector2.Zero, 0);

    static void Dress(SceneObject model, int kind, MonsterLook look)
    {
        model.size *= look.Scale;
        model.GetComponent<Image>()!.color = look.Tint;
        if (look.Gear is not { } gear) return;
        // The badge is worn on the body: it sits over the picture and tilts with the monster.
        var place = look.GearAt == Vector2.Zero ? BodyBadge[kind] : look.GearAt;
        var at = new Vector3(place.X * look.Scale, place.Y * look.Scale, 0);
        var badge = Build.Picture(model.name + "_Gear", model, gear, at.X, at.Y, look.GearSize, look.GearSize).gameObject;
        badge.AddComponent<MonsterBadge>(b => b.at = at);
    }

    static SceneObject Figure(string name, SceneObject parent, string sprite, float size, bool flip, Func<Animator, Animator> states)
    {
        var o = Build.Object(name, parent, 0, 0, size, size);
        o.AddComponent<Image>(i => { i.sprite = sprite; i.flipX = flip; i.raycastBlock = false; });
        states(o.AddComponent<Animator>());
        return o;
    }

    static void Stage(SceneObject bg, BattleView v, MonsterLook look)
    {
        var stage = Build.Object("Stage", bg);
        Shadow(stage, HeroAt.X, 110, 170);
        Shadow(stage, MonsterAt.X, 110, 210);
        v.HeroBox = Build.Object("HeroBox", stage, HeroAt.X, HeroAt.Y, 240, 240);
        BattleClips.AddBoxStates(v.HeroBox.AddComponent<Animator>(), +1);
        v.HeroBox.SetActive(false);
        v.MonsterBox = Build.Object("MonsterBox", stage, MonsterAt.X, MonsterAt.Y, 280, 280);
        BattleClips.AddBoxStates(v.MonsterBox.AddComponent<Animator>(), -1);
        v.MonsterBox.SetActive(false);
        v.Princess = Figure("Princess", stage, "princess", 170, false,
            a => BattleClips.AddPrincessStates(a, new Vector3(MonsterAt.X - PrincessAt.X - 120, 40, 0)));
        v.Princess.localPosition = PrincessAt;
        // Her picture ends at the waist: she rides a cloud, which hides the cut.
        Cloud("Princess_Cloud", v.Princess, -76, 210, 90);
        v.Princess.SetActive(false);
        SceneObject[] boxes = [v.HeroBox, v.MonsterBox, v.Princess];
        Build.Object("AnimatorLink").AddComponent<ObjectLink>(l => l._object = boxes);

        v.Grave = Build.Picture("Grave", stage, "grave", MonsterAt.X, MonsterAt.Y - 40, 170, 170).gameObject;
        v.Grave.SetActive(false);
        SceneObject[] grave = [v.Grave];
        Build.Object("EctObjectLink").AddComponent<ObjectLink>(l => l._object = grave);

        // Templates the battle copies into the boxes; hidden themselves.
        var heroes = Build.Object("HeroTemplates");
        heroes.SetActive(false);
        var heroModels = v.HeroModels = Enumerable.Range(0, 9)
            .Select(h => Figure("HeroModel_" + h, heroes, "hero_" + h, 230, h == 0, a => BattleClips.AddModelStates(a, +1))).ToArray();
        // Most heroes are drawn from the chest up: like the princess they ride a cloud that hides the cut.
        foreach (var h in BustHeroes)
            Cloud(heroModels[h].name + "_Cloud", heroModels[h], -96, 270, 120);
        Build.Object("HeroObjLink").AddComponent<ObjectLink>(l => l._object = heroModels);
        var monsters = Build.Object("MonsterTemplates");
        monsters.SetActive(false);
        var monsterModels = v.MonsterModels = Enumerable.Range(0, 6)
            .Select(m => Figure("MonsterModel_" + m, monsters, "monster_" + m, 260, false, a => BattleClips.AddModelStates(a, -1))).ToArray();
        for (int m = 0; m < monsterModels.Length; m++) Dress(monsterModels[m], m, look);
        Build.Object("MonsterObjLink").AddComponent<ObjectLink>(l => l._object = monsterModels);
        v.HeroPics = Build.Object("HeroPicLink").AddComponent<SpriteLink>(s => s.sprites = Enumerable.Range(0, 9).Select(h => "hero_" + h).ToArray());
    }

    /// <summary>A cloud stretched wide under a figure; a cloud has no shape to keep.</summary>
    public static void Cloud(string name, SceneObject figure, float y, float w, float h) =>
        Build.Picture(name, figure, "icon_cloud", 0, y, w, h).preserveAspect = false;

    /// <summary>The heroes whose pictures end at the chest; the fencer and the fairy are whole figures.</summary>
    public static readonly int[] BustHeroes = [1, 2, 3, 4, 5, 6, 8];

    static void Shadow(SceneObject parent, float x, float y, float w)
    {
        var o = Build.Object("Image_Shadow", parent, x, y, w, 26);
        o.AddComponent<Image>(i => { i.color = new Rgba(0, 0, 0, 60); i.cornerRadius = 13; i.raycastBlock = false; });
    }

    // ---------- top bar ----------

    static UiGauge Gauge(string name, SceneObject parent, float x, float y, float w, Rgba fill)
    {
        var track = Build.Object(name + "_Track", parent, x, y, w, 22);
        track.AddComponent<Image>(i => { i.color = new Rgba(0, 0, 0, 90); i.cornerRadius = 11; });
        var bar = Build.Object(name, track, 0, 0, w - 6, 16);
        bar.AddComponent<Image>(i => { i.color = fill; i.cornerRadius = 8; });
        return bar.AddComponent<UiGauge>();
    }

    static void TopBar(SceneObject bg, BattleView v)
    {
        var top = Build.Panel("Panel_Top", bg, 0, 568, 704, 128, Build.Slate.WithAlpha(0.92f));
        var frame = Build.Object("HeroPicFrame", top, -292, 0, 100, 100);
        frame.AddComponent<Image>(i => { i.color = Build.SlateLight; i.cornerRadius = 50; });
        v.HeroPic = Build.Picture("HeroPic", frame, "hero_0", 0, 0, 84, 84);
        v.HeroName = Build.Text("Label_Top_HeroInfo", top, -145, 22, 180, 36, "", 24, bold: true, align: TextAlign.Left);
        v.HpHero = Gauge("Gauge_HpHero", top, -145, -20, 180, Build.Green);
        v.MonsterName = Build.Text("Label_Top_MonsterInfo", top, 215, 22, 230, 36, "", 24, bold: true, align: TextAlign.Right);
        v.HpMonster = Gauge("Gauge_HpMonster", top, 215, -20, 230, Build.Ruby);
        ScoreBox(top, v);

        SkillChips(bg, v);
        v.PauseButton = Build.Button("Bn_Pause", bg, 302, 456, 84, 84, "", Build.Slate.WithAlpha(0.9f));
        Build.Picture("Image_Pause", v.PauseButton.gameObject, "icon_pause_button", 0, 0, 52, 52);
        v.PauseButton.OnClick(() => Manager()?.PlayBnSound());
        v.PauseButton.OnClick(() => Manager()?.GamePause());
    }

    /// <summary>
    /// The middle of the top bar. A dungeon counts right answers as its score, shown as a number; a
    /// stage shows the stars still in reach over its right and missed answers, and "Label_Score" keeps
    /// the two counts as text for scripts, drawn by the labels beside it.
    /// </summary>
    static void ScoreBox(SceneObject top, BattleView v)
    {
        var score = Build.Object("ScoreBox", top, 22, 0, 0, 0);
        v.ScoreCaption = Build.Caption("Label_ScoreCaption", score, 0, 34, 130, 26, TextId.Score, 20, Build.TextColor.WithAlpha(0.7f)).gameObject;
        v.Score = Build.Text("Label_Score", score, 0, -4, 130, 44, "0 | 0", 32, Build.Gold, bold: true);
        var counts = v.StageCounts = Build.Object("StageCounts", score);
        v.ReachStars = new Image[3];
        for (int i = 0; i < 3; i++)
            v.ReachStars[i] = Build.Picture("Image_ReachStar" + i, counts, "icon_glowing_star", (i - 1) * 30, 38, 28, 28);
        v.RightCount = Build.Text("Label_RightCount", counts, 0, 6, 140, 30, "", 21, Build.Green, bold: true);
        v.MissedCount = Build.Text("Label_MissedCount", counts, 0, -26, 140, 30, "", 21, Rgba.Hex("FF7A86"), bold: true);
    }

    /// <summary>
    /// The hero's remaining skills as chips under the top bar, one a line of "Label_AbilityInfo". The
    /// label keeps the lines as text for scripts and is not drawn itself; the chips show them.
    /// </summary>
    static void SkillChips(SceneObject bg, BattleView v)
    {
        v.AbilityInfo = Build.Text("Label_AbilityInfo", bg, -262, 468, 170, 40, "", 22);
        v.AbilityInfo.color = Rgba.Clear;
        (string icon, string name)[] skills = [("icon_stopwatch", "Time"), ("icon_shield", "Shield"), ("icon_sparkles", "Rebirth")];
        v.SkillChips = skills.Select(s =>
        {
            var chip = Build.Panel("Chip_" + s.name, v.AbilityInfo.gameObject, 0, 0, 170, 40, Build.NightDeep.WithAlpha(0.85f), 20);
            chip.GetComponent<Image>()!.outline = 2;
            chip.GetComponent<Image>()!.outlineColor = Build.Gold.WithAlpha(0.7f);
            Build.Picture("Chip_" + s.name + "_Icon", chip, s.icon, -62, 0, 30, 30);
            Build.Text("Chip_" + s.name + "_Label", chip, 16, 0, 124, 36, "", 22, Build.Gold, bold: true, align: TextAlign.Left);
            chip.SetActive(false);
            return chip;
        }).ToArray();
    }

    static SystemMgr? Manager() => SystemMgr._systemMgr;

    // ---------- the question ----------

    static void Question(SceneObject bg, SceneObject manager, BattleView v)
    {
        // Between the skill chips and the pause button, clear of the figures and their damage numbers.
        v.Judgment = Build.Text("Label_Judgment", bg, 0, 440, 380, 72, "", 56, bold: true, shadow: true);
        // The kana sit above the word as a reading aid does, the romanization under it.
        v.Kana = Build.Text("Label_Kana", bg, 0, -40, 700, 42, "", 30, Build.Kana, shadow: true);
        v.Question = Build.Text("Label_Question", bg, 0, -97, 700, 96, "", 72, bold: true, shadow: true);
        v.PronunciationWord = Build.Text("Label_PronunciationWord", bg, 0, -157, 700, 40, "", 32, Build.Gold);
        // A question asked by ear shows a speaker where the word would be; the word appears once answered.
        var listen = Build.Button("Bn_Listen", bg, 0, -97, 120, 100, "", Build.SlateLight);
        Build.Picture("Image_Listen", listen.gameObject, "icon_speaker_high_volume", 0, 0, 72, 72);
        listen.OnClick(() => Manager()?.ListenAgain());
        listen.gameObject.SetActive(false);
        v.Listen = listen;

        // Everything of one question round: hidden before the first question and once the battle is decided.
        var round = v.Round = Build.Object("QuestionRound", bg);
        round.SetActive(false);
        Build.Picture("Image_Stopwatch", round, "icon_stopwatch", -318, 40, 48, 48);
        var timer = Build.Object("Gauge_AnswerTimer", round, 24, 40, 600, 26);
        timer.AddComponent<Image>(i => { i.color = new Rgba(255, 255, 255, 40); i.cornerRadius = 13; });
        var fill = Build.Object("Gauge_AnswerTimer_Fill", timer, 0, 0, 592, 18);
        var fillImage = fill.AddComponent<Image>(i => { i.color = Build.Green; i.cornerRadius = 9; });
        v.Timer = timer.AddComponent<Timer_NamedMessage>(t =>
        {
            t._timerGauge = fillImage;
            t._gaugeColor = [Build.Green, Build.Gold, Build.Ruby];
            t._sendMessageTarget = manager;
            t._message = "TimeOver";
            t._tickMessage = "TimeLowTick";
        });

        v.Answers = Enumerable.Range(0, 4).Select(i => AnswerButton(round, manager, i)).ToArray();
        // Key hints: a badge in the top-left corner of each slot, for the key that presses the button there.
        for (int i = 0; i < 4; i++)
        {
            var badge = Build.Object("Hint_" + (i + 1), round, Slots[i].X - 137, Slots[i].Y + 33, 40, 40);
            badge.AddComponent<Image>(im => { im.color = Build.NightDeep.WithAlpha(0.75f); im.cornerRadius = 20; im.raycastBlock = false; });
            Build.Text("Hint_" + (i + 1) + "_Label", badge, 0, 1, 40, 40, (i + 1).ToString(), 24, Build.Gold, bold: true);
        }
    }

    static AnswerSlot AnswerButton(SceneObject parent, SceneObject manager, int i)
    {
        var button = Build.Button("Bn_Ex" + i, parent, Slots[i].X, Slots[i].Y, 330, 124, "", labelName: "Label_Ex" + i, radius: 26);
        var o = button.gameObject;
        // The text keeps clear of the key badge at the left and the check mark at the right.
        var label = button.Label.gameObject;
        label.size = new Vector2(236, 116);
        var stroke = Build.Object("Bn_Ex" + i + "_Stroke", o, 0, 0, 336, 130);
        stroke.AddComponent<Image>(im => { im.color = Rgba.Clear; im.cornerRadius = 28; im.outline = 5; im.outlineColor = Build.Gold; im.raycastBlock = false; });
        stroke.SetActive(false);
        var sign = Build.Picture("Bn_Ex" + i + "_Sign", o, "icon_check_mark_button", 140, 40, 50, 50).gameObject;
        sign.SetActive(false);
        o.AddComponent<ObjectLink>(l => l._object = [stroke, sign]);
        var num = o.AddComponent<AnswerBnNum>(a => { a._sendMessageTarget = manager; a._message = "GetAnswer"; });
        var index = i.ToString();
        button.OnClick(() =>
        {
            Manager()?.SelectBnIdGet(index);
            num.GoNamedMessage();
        });
        return new AnswerSlot(o, label.GetComponent<Label>()!, stroke, sign, num, button.Face, button.Edge);
    }

    // ---------- effects ----------

    /// <summary>Each effect hides itself when its moment is over.</summary>
    static void Lifetime(SceneObject fx, float seconds) => fx.AddComponent<AutoDisable>(a => a._delayTime = seconds);

    /// <summary>A number (and maybe an icon at its left) that rises and fades.</summary>
    static SceneObject Rising(string name, SceneObject parent, Vector3 at, float size, Rgba colour, string? icon = null, int? textId = null)
    {
        float w = icon == null ? 160 : 260;
        var o = Build.Object(name, parent, at.X, at.Y, w, 80);
        float textX = 0;
        if (icon != null)
        {
            Build.Picture(name + "_Icon", o, icon, -92, 0, 64, 64);
            textX = 36;
        }
        var label = textId is int id ? Build.Caption(name + "_Label", o, textX, 0, w - 80, 72, id, size, colour, bold: true)
            : Build.Text(name + "_Label", o, textX, 0, w, 72, "", size, colour, bold: true, shadow: true);
        // A dark rim: the numbers rise over white ghosts and bright skies.
        label.outline = 3;
        const float duration = 1.1f;
        o.AddComponent<Tween>(t =>
        {
            t.animatePosition = true;
            t.fromPosition = at;
            t.toPosition = at + new Vector3(0, 60, 0);
            t.animateAlpha = true;
            t.fromAlpha = 1;
            t.toAlpha = 0;
            t.duration = duration;
            t.ease = Ease.InQuad;
        });
        Lifetime(o, duration);
        o.SetActive(false);
        return o;
    }

    static SceneObject Burst(string name, SceneObject parent, Vector3 at, string icon, int textId, Rgba colour, float iconSize, float? lifetime)
    {
        var o = Build.Object(name, parent, at.X, at.Y, 400, iconSize + 80);
        Build.Picture(name + "_Icon", o, icon, 0, 36, iconSize, iconSize);
        Build.Caption(name + "_Label", o, 0, -iconSize / 2 - 10, 500, 72, textId, 52, colour, bold: true).outline = 3;
        o.AddComponent<Tween>(t =>
        {
            t.animateScale = true;
            t.fromScale = new Vector3(0.3f, 0.3f, 1);
            t.toScale = Vector3.One;
            t.duration = 0.35f;
            t.ease = Ease.OutBack;
        });
        if (lifetime is float s) Lifetime(o, s);
        o.SetActive(false);
        return o;
    }

    static SceneObject[] Effects(SceneObject bg, bool review)
    {
        var layer = Build.Object("Effects", bg);
        // Numbers rise from the fighters' heads and end below the judgment line.
        var heroNumber = HeroAt + new Vector3(0, 80, 0);
        var monsterNumber = MonsterAt + new Vector3(0, 60, 0);
        // The battle's end shows on the quiz panel, where the question was.
        var quiz = new Vector3(0, -250, 0);
        SceneObject[] fx =
        [
            Rising("fx_DamageCountL", layer, heroNumber, 54, Rgba.Hex("FF6B6B")),
            Rising("fx_DamageCountR", layer, monsterNumber, 54, Rgba.White),
            Burst("fx_Clear", layer, quiz, "icon_trophy", review ? TextId.ReviewClear : TextId.StageClear, Build.Gold, 200, null),
            Burst("fx_GameOver", layer, quiz, "icon_crying_face", TextId.GameOver, Build.Ruby, 200, null),
            Burst("fx_Critical", layer, MonsterAt + new Vector3(0, -30, 0), "icon_collision", TextId.Critical, Build.Gold, 170, 0.9f),
            Rising("fx_CriDamageCountR", layer, monsterNumber + new Vector3(0, 10, 0), 64, Build.Gold),
            Rising("fx_DamageCountShield", layer, heroNumber, 34, Rgba.Hex("8FD3FF"), "icon_shield", 179),
            Rising("fx_Rebirth", layer, heroNumber, 34, Build.Green, "icon_sparkles", 180),
        ];
        Build.Object("FxObjLink").AddComponent<ObjectLink>(l => l._object = fx);
        return fx;
    }

    // ---------- panels ----------

    static Button PanelButton(string name, SceneObject parent, float x, float y, float w, int textId, Rgba colour, Action click, string? icon = null)
    {
        var b = Build.Button(name, parent, x, y, w, 84, "", colour, 30, textId);
        if (icon != null)
        {
            Build.Picture(name + "_Icon", b.gameObject, icon, -w / 2 + 42, 0, 50, 50);
            b.Label.gameObject.localPosition = new Vector3(24, 0, 0);
        }
        b.OnClick(() => Manager()?.PlayBnSound());
        b.OnClick(click);
        return b;
    }

    static void Results(SceneObject bg, BattleView v)
    {
        // A dimmed backdrop keeps the battle behind the results from competing with them.
        v.ResultDim = Build.Object("Panel_ResultDim", bg, 0, 0, 720, 1280);
        v.ResultDim.AddComponent<Image>(i => i.color = new Rgba(5, 8, 20, 170));
        v.ResultDim.SetActive(false);
        // From under the top bar to the banner, with room for the words missed.
        var panel = v.ResultPanel = Build.Panel("Panel_Result", bg, 0, -1500, 640, 1000, Build.Slate);
        panel.AddComponent<Tween>(t =>
        {
            t.animatePosition = true;
            t.fromPosition = new Vector3(0, -1500, 0);
            t.toPosition = Vector3.Zero;
            t.duration = 0.35f;
            t.ease = Ease.OutCubic;
        });

        var win = v.Win = Build.Object("fx_Win", panel);
        Build.Picture("Image_Confetti", win, "icon_party_popper", -240, 430, 100, 100);
        Build.Picture("Image_Confetti2", win, "icon_confetti_ball", 240, 430, 100, 100);
        Build.Caption("Label_ResultWinTitle", win, 0, 430, 360, 80, TextId.Victory, 60, Build.Gold, bold: true).shadow = true;
        v.StarSlots = Build.Object("StarSlots", win);
        v.Stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 130, y = i == 1 ? 330 : 310;
            Build.Picture("Image_StarSlot" + i, v.StarSlots, "icon_star", x, y, 110, 110).color = new Rgba(0, 0, 0, 90);
            v.Stars[i] = Build.Picture("Image_Star" + i, win, "icon_glowing_star", x, y, 124, 124).gameObject;
            v.Stars[i].SetActive(false);
        }
        v.ReviewDone = Build.Text("Label_ReviewDone", win, 0, 320, 520, 60, "", 36, Build.Gold, bold: true);

        var lose = v.Lose = Build.Object("Result_Lose", panel);
        // Shown alone above the figures (the reward block goes), so it fills the space down to them.
        Build.Picture("Image_Lose", lose, "icon_crying_face", 0, 300, 190, 190);
        Build.Caption("Label_ResultLoseTitle", lose, 0, 150, 400, 70, TextId.Defeat, 56, Build.Ruby, bold: true);

        var infinity = v.Infinity = Build.Object("BnGroup_Infinity", panel);
        Build.Caption("Label_DungeonTitle", infinity, 0, 430, 500, 70, TextId.DungeonRun, 52, Build.Gold, bold: true);
        Build.Caption("Label_DungeonScoreCaption", infinity, 0, 350, 300, 40, TextId.Score, 28, Build.TextColor.WithAlpha(0.7f));
        v.QuestionResultInfinity = Build.Text("Label_QuestionResultInfinity", infinity, 0, 290, 300, 80, "", 72, Build.TextColor, bold: true);
        EnergyCost(PanelButton("Bn_RetryInfinity", infinity, -150, -440, 270, TextId.Retry, Build.Green.Shade(0.8f), () => Manager()?.GoRetryScene()).gameObject, 270);
        PanelButton("Bn_LobbyInfinity", infinity, 150, -440, 270, TextId.Lobby, Build.SlateLight, () => Manager()?.GoIntroScene(), "icon_house");

        var record = v.NewRecord = Build.Object("fx_NewRecord", panel, 170, 350, 0, 0);
        Build.Picture("Image_NewRecord", record, "icon_trophy", -70, 0, 70, 70);
        Build.Caption("Label_NewRecord", record, 40, 0, 200, 40, TextId.NewRecord, 28, Build.Gold, bold: true);

        var reward = v.Reward = Build.Object("Result_Win", panel);
        var lines = v.RewardLines = Build.Object("RewardLines", reward);
        Build.Caption("Label_RewardCaption", lines, 0, 214, 400, 36, TextId.Reward, 26, Build.TextColor.WithAlpha(0.7f));
        Build.Picture("Image_Gold", lines, "icon_coin", -70, 160, 64, 64);
        v.RewardGold = Build.Text("Label_GoldReward", lines, 110, 160, 300, 60, "", 44, Build.Gold, bold: true, align: TextAlign.Left);
        var ruby = v.RubyReward = Build.Object("RubyReward", lines, 0, 100, 0, 0);
        Build.Picture("Image_Ruby", ruby, "icon_ruby", -150, 0, 52, 52);
        v.RubyRewardLabel = Build.Text("Label_RubyReward", ruby, -80, 0, 60, 50, "", 36, Build.Ruby, bold: true, align: TextAlign.Left);
        var bonus = Build.Caption("Label_RubyRewardCaption", ruby, 70, 0, 200, 40, TextId.N3StarBonus, 24, Build.TextColor.WithAlpha(0.8f));
        bonus.align = TextAlign.Left;
        v.DoubleGold = PanelButton("Bn_SeeAdsGoldDouble", reward, 0, 30, 360, TextId.DoubleGold, Build.Gold.Shade(0.75f), () => Manager()?.CallSeeAdsAndDoubleGold(), "icon_video_camera").gameObject;

        // The figures in one strip: the hero and its level, then questions, right answers and hit rate.
        var stats = Build.Panel("Panel_Stats", panel, 0, -62, 560, 100, Build.Night.WithAlpha(0.6f), 18);
        Build.Picture("Image_ResultHero", stats, "hero_" + Math.Clamp(Keys.SelectHero.Get(), 0, 8), -236, 0, 56, 56);
        v.LvUpInfo = Build.Text("Label_LvUpInfo", stats, -150, 0, 100, 40, "", 26, Build.TextColor, bold: true, align: TextAlign.Left);
        v.QuestionResultTitle = Build.Caption("Label_QuestionResultTitle", stats, 20, 0, 200, 92, TextId.QuestionsCorrectHitRate, 22, Build.TextColor.WithAlpha(0.75f));
        v.QuestionResultTitle.align = TextAlign.Left;
        v.QuestionResult = Build.Text("Label_QuestionResult", stats, 190, 0, 140, 92, "", 22, Build.TextColor, bold: true, align: TextAlign.Right);
        v.QuestionResult.wrap = false;

        MissedWords(panel, v);

        var buttons = v.WinButtons = Build.Object("BnGroup_Win", panel);
        v.Retry = PanelButton("Bn_Retry", buttons, -200, -440, 190, TextId.Retry, Build.SlateLight, () => Manager()?.GoRetryScene()).gameObject;
        EnergyCost(v.Retry, 190);
        v.GoIntro = PanelButton("Bn_GoIntro", buttons, 0, -440, 190, TextId.Lobby, Build.SlateLight, () => Manager()?.GoIntroScene()).gameObject;
        // The way on exists only after a victory.
        v.GoNext = PanelButton("Bn_GoNext", win, 200, -440, 190, TextId.NextStage, Build.Green.Shade(0.8f), () => Manager()?.GoNextScene()).gameObject;
    }

    const float MissedW = 548, MissedRowH = 66, MissedStep = 72;

    /// <summary>
    /// The words missed in the battle, under the figures: a title, then a row a word in a scroll view,
    /// each row built when the results ask for it.
    /// </summary>
    static void MissedWords(SceneObject panel, BattleView v)
    {
        var box = Build.Panel("Panel_Missed", panel, 0, -250, 560, 260, Build.Night.WithAlpha(0.6f), 18);
        v.MissedTitle = Build.Text("Label_MissedTitle", box, 0, 106, 540, 40, "", 24, Build.Gold, bold: true);
        var view = Build.Object("Scroll_Missed", box, 0, -22, MissedW, 3 * MissedStep - 6);
        var content = v.MissedContent = Build.Object("Scroll_Missed_Content", view, 0, 0, MissedW, 0);
        view.AddComponent<ScrollView>(s => s.content = content);
        v.AddMissedRow = i => MissedRow(content, i);
    }

    static MissedRow MissedRow(SceneObject content, int i)
    {
        content.size = new Vector2(MissedW, (i + 1) * MissedStep - 6);
        var row = Build.Button("Bn_MissedWord_" + i, content, 0, -i * MissedStep, MissedW, MissedRowH, "", Build.SlateLight.Shade(0.85f), radius: 16);
        row.Label.gameObject.SetActive(false);
        // The content grew: every row keeps its place from the top.
        for (int k = 0; k < content.children.Count; k++)
            content.children[k].localPosition = new Vector3(0, content.size.Y / 2 - MissedRowH / 2 - k * MissedStep, 0);
        var o = row.gameObject;
        var word = Build.Text("Label_MissedWord_" + i, o, -152, 14, 220, 38, "", 30, bold: true, align: TextAlign.Left);
        var kana = Build.Text("Label_MissedKana_" + i, o, 0, 14, 200, 32, "", 22, Build.Kana, align: TextAlign.Left);
        var romaji = Build.Text("Label_MissedRomaji_" + i, o, -152, -17, 220, 30, "", 22, Build.Gold, align: TextAlign.Left);
        var meaning = Build.Text("Label_MissedMeaning_" + i, o, 0, -17, 300, 30, "", 22, Build.TextColor.WithAlpha(0.9f), align: TextAlign.Left);
        foreach (var l in new[] { word, kana, romaji, meaning }) l.wrap = false;
        var mark = Build.Picture("Image_MissedMark_" + i, o, "icon_bookmark", 178, 14, 34, 34);
        o.AddComponent<AudioSource>();
        var stats = o.AddComponent<WordStats>(w => w._indexNum = i);
        var speak = Build.Button("Bn_MissedSpeak_" + i, o, 236, 0, 56, 56, "", Build.SlateLight);
        Build.Picture("Image_MissedSpeak_" + i, speak.gameObject, "icon_speaker_high_volume", 0, 0, 36, 36);
        speak.OnClick(stats.SpeakWord);
        row.OnClick(() => Manager()?.PlayBnSound());
        row.OnClick(() => Manager()?.AddMissedToReview(i));
        return new MissedRow(o, stats, word, kana, romaji, meaning, mark);
    }

    /// <summary>What a button costs to press: one energy point, in the corner of a button that starts a battle.</summary>
    static void EnergyCost(SceneObject button, float w)
    {
        var cost = Build.Object(button.name + "_Cost", button, w / 2 - 26, 30, 50, 30);
        cost.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.8f); i.cornerRadius = 15; i.raycastBlock = false; });
        Build.Picture(button.name + "_CostIcon", cost, "icon_high_voltage", -10, 0, 24, 24);
        Build.Text(button.name + "_CostLabel", cost, 12, 0, 24, 30, "1", 20, Build.Green, bold: true);
    }

    static SceneObject Dimmed(string name, SceneObject bg, float x)
    {
        var root = Build.Object(name, bg, x, 0, 720, 1280);
        root.AddComponent<Image>(i => i.color = new Rgba(5, 8, 20, 170));
        root.AddComponent<MovePosition>(m => { m.target = root.localPosition; m.enabled = false; });
        return root;
    }

    static void ContinuePanel(SceneObject bg, BattleView v)
    {
        var root = v.PreResult = Dimmed("Panel_PreResult", bg, -1500);
        var p = Build.Panel("Panel_PreResult_Box", root, 0, 40, 600, 640);
        Build.Caption("Label_ContinueTitle", p, 0, 250, 500, 70, TextId.Continue, 52, Build.Gold, bold: true);
        Build.Picture("Image_ContinueRuby", p, "icon_ruby", -90, 160, 64, 64);
        Build.Caption("Label_RubyCountCaption", p, 40, 175, 220, 30, TextId.YourRubies, 22, Build.TextColor.WithAlpha(0.7f));
        v.RubyCount = Build.Text("Label_RubyCount", p, 40, 140, 220, 44, "0", 36, Build.Ruby, bold: true);
        PanelButton("Bn_SpendRuby", p, 0, 40, 440, TextId.Revive1Ruby, Build.Ruby.Shade(0.8f), () => Manager()?.SpendRubyAndRebirth(), "icon_ruby");
        PanelButton("Bn_FreeRevive", p, 0, -70, 440, TextId.FreeRevive, Build.Green.Shade(0.75f), () => Manager()?.CallSeeAdsAndRebirth(), "icon_sparkles");
        PanelButton("Bn_GiveUp", p, 0, -200, 300, TextId.GiveUp, Build.SlateLight, () => Manager()?.GiveUpGame());
    }

    static void NextStagePanel(SceneObject bg, BattleView v)
    {
        var root = v.NextStage = Dimmed("Panel_NextStageInfo", bg, -2000);
        var p = Build.Panel("Panel_NextStage_Box", root, 0, 20, 660, 720);
        Build.Caption("Label_NextStageTitle", p, 0, 306, 500, 60, TextId.NextStage, 48, Build.Gold, bold: true);
        v.NextStageTheme = Build.Text("Label_NextStageTheme", p, 0, 262, 560, 32, "", 22, Build.TextColor.WithAlpha(0.75f));
        // The three lists share one line height: a word takes two lines, its pronunciation and
        // definition sit on the second.
        const float size = 30, top = 236, lineH = size * 1.3f;
        var jp = v.QuestWordJp = Build.Text("Label_QuestWordJp", p, -150, top - 350, 300, 700, "", size, bold: true, align: TextAlign.Left);
        var pr = v.QuestWordPr = Build.Text("Label_QuestWordPr", p, -150, top - 350, 300, 700, "", size, Build.Gold, align: TextAlign.Left);
        var kr = v.QuestWordKr = Build.Text("Label_QuestWordKr", p, 60, top - 350, 300, 700, "", size, Build.TextColor.WithAlpha(0.9f), align: TextAlign.Left);
        foreach (var l in new[] { jp, kr, pr }) { l.alignTop = true; l.wrap = false; }
        v.QuestWordRows = new WordStats[5];
        v.QuestWordKana = new Label[5];
        for (int i = 0; i < 5; i++)
        {
            float y = top - (2 * i + 1) * lineH;
            v.QuestWordKana[i] = Build.Text("Label_QuestWordKana" + i, p, 0, top - (2 * i + 0.5f) * lineH, 200, lineH, "", 22, Build.Kana, align: TextAlign.Left);
            v.QuestWordKana[i].wrap = false;
            var row = Build.Object("WordStats_" + i, p, 270, y, 70, 70);
            row.AddComponent<AudioSource>();
            var stats = v.QuestWordRows[i] = row.AddComponent<WordStats>(w => w._indexNum = i);
            var speak = Build.Button("Bn_Speak" + i, row, 0, 0, 64, 64, "", Build.SlateLight);
            Build.Picture("Image_Speak" + i, speak.gameObject, "icon_speaker_high_volume", 0, 0, 40, 40);
            speak.OnClick(stats.SpeakWord);
        }
        var start = PanelButton("Bn_StartNext", p, 140, -290, 260, TextId.Start, Build.Green.Shade(0.8f), () => Manager()?.StartNextScene(), "icon_crossed_swords").gameObject;
        EnergyCost(start, 260);
        PanelButton("Bn_CloseNext", p, -160, -290, 220, TextId.Close, Build.SlateLight, () => Manager()?.CloseNextScene());
    }

    static void PausePanel(SceneObject bg, BattleView v)
    {
        var root = v.PausePanel = Dimmed("Panel_Pause", bg, -2000);
        // Below the top banner that shows while the battle is paused.
        var p = Build.Panel("Panel_Pause_Box", root, 0, -250, 560, 500);
        Build.Caption("Label_PauseTitle", p, 0, 180, 400, 70, TextId.Paused, 52, Build.Gold, bold: true);
        v.PauseClose = PanelButton("Bn_PanelPause_Close", p, 0, 60, 400, TextId.Resume, Build.Green.Shade(0.8f), () => Manager()?.GameReGo(), "icon_play_button");
        // Both ways out ask first: the energy of the battle is lost either way.
        PanelButton("Bn_PauseLobby", p, 0, -50, 400, TextId.Lobby, Build.SlateLight, () => Manager()?.AskLeave(toLobby: true), "icon_house");
        PanelButton("Bn_Quit", p, 0, -160, 400, TextId.Quit, Build.Ruby.Shade(0.75f), () => Manager()?.AskLeave(toLobby: false), "icon_door");
    }

    /// <summary>The question before the battle is left from the pause panel: its Cancel is what the back key presses.</summary>
    static void QuestionPanel(SceneObject bg, BattleView v)
    {
        var root = Build.Object("Panel_LeaveBattle", bg, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        root.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.6f));
        var panel = v.LeaveQuestion = root.AddComponent<SlidePanel>(p => { p.motion = PanelMotion.Show; p.state = (int)LobbyState.Question; });
        // Over the pause panel's box and a little larger, so the question stands alone.
        var box = Build.Panel("Box_LeaveBattle", root, 0, -250, 600, 540);
        v.LeaveIcon = Build.Picture("Image_LeaveBattle", box, "icon_house", 0, 165, 104, 104);
        v.LeaveTitle = Build.Text("Label_LeaveBattle", box, 0, 65, 540, 60, "", 36, Build.Gold, bold: true);
        Build.Caption("Label_LeaveBattleNote", box, 0, -25, 500, 80, TextId.TheEnergySpentOnThis, 27, Build.TextColor.WithAlpha(0.85f));
        panel.closeButton = PanelButton("Bn_LeaveCancel", box, -140, -175, 240, TextId.Cancel, Build.SlateLight, () => Manager()?.CancelLeave());
        v.LeaveToLobby = PanelButton("Bn_LeaveToLobby", box, 140, -175, 240, TextId.Lobby, Build.Green.Shade(0.8f), () => Manager()?.GoIntroScene()).gameObject;
        v.LeaveQuit = PanelButton("Bn_LeaveQuit", box, 140, -175, 240, TextId.Quit, Build.Ruby.Shade(0.75f), () => Manager()?.GameQuit()).gameObject;
        root.SetActive(false);
    }

    /// <summary>
    /// The first battle's guide: three short steps over the real screen, each a card beside a frame
    /// round what it tells of. A tap anywhere, Enter or Space goes on; the last step starts the clock.
    /// </summary>
    static void Guide(SceneObject bg, BattleView v)
    {
        var root = v.Guide = Build.Object("Panel_Guide", bg, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        // The whole screen is the guide's button: a player taps anywhere to go on.
        var tapAnywhere = root.AddComponent<Button>();
        tapAnywhere.OnClick(() => Manager()?.GuideNext());
        // Four dim panes round the step's frame leave what it tells of in full light.
        v.GuideDim = Enumerable.Range(0, 4).Select(i =>
        {
            var pane = Build.Object("Image_GuideDim" + i, root);
            pane.AddComponent<Image>(im => im.color = new Rgba(5, 8, 20, 150));
            return pane;
        }).ToArray();
        v.GuideFrame = Build.Object("Image_GuideFrame", root);
        v.GuideFrame.AddComponent<Image>(i => { i.color = Rgba.Clear; i.cornerRadius = 22; i.outline = 5; i.outlineColor = Build.Gold; i.raycastBlock = false; });
        var card = v.GuideCard = Build.Panel("Box_Guide", root, 0, 0, 600, 190, Build.Slate);
        card.GetComponent<Image>()!.outline = 3;
        card.GetComponent<Image>()!.outlineColor = Build.Gold;
        card.GetComponent<Image>()!.raycastBlock = false;
        v.GuideIcon = Build.Picture("Image_GuideIcon", card, "icon_stopwatch", -245, 30, 70, 70);
        v.GuideText = Build.Text("Label_Guide", card, 40, 30, 480, 100, "", 28, bold: true, align: TextAlign.Left);
        v.GuideStep = Build.Text("Label_GuideStep", card, -245, -50, 90, 30, "", 22, Build.TextColor.WithAlpha(0.7f));
        var next = v.GuideNext = Build.Button("Bn_GuideNext", card, 175, -52, 210, 64, "", Build.Green.Shade(0.8f), 28);
        next.OnClick(() => Manager()?.PlayBnSound());
        next.OnClick(() => Manager()?.GuideNext());
        root.SetActive(false);
    }

    static void Warning(SceneObject bg, BattleView v)
    {
        v.WarningBox = Build.Panel("WarningMessage", bg, 2000, 464, 620, 110, Build.Ruby.Shade(0.85f));
        v.WarningText = Build.Text("LabelWarningMessage", v.WarningBox, 0, 0, 580, 90, "", 30, bold: true);
    }
}
