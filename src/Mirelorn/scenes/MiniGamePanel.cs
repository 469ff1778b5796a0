/*
 * Builds the mini game's panel under the given root and returns the action that opens it. Create
 * works from the outside in: cover and card, then the clipped field with its half-size layer for
 * hero, monster and effects, then the result panel and the buttons. References the game logic
 * needs are collected in one MiniGameView, which goes to the MiniGame component added as the last
 * step. Until then the parts are tied to the game loosely, by message names sent to its object and
 * by button lambdas that look it up when pressed.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>The mini game: a meadow with the hero in the middle, monsters walking in from both sides, turn buttons and arrow keys.</summary>
public static class MiniGamePanel
{
    /// <summary>The field's own units: the monsters' spawn points lie at x = ±720, so the field is drawn at half size.</summary>
    public const float FieldScale = 0.5f;
    /// <summary>
    /// In layer units, so the hero's centre is drawn at -315 × 0.5 = -157.5 in the field, close to
    /// the grass's top edge at -160. It is also where monsters end their walk, so moving the hero
    /// moves their goal with him.
    /// </summary>
    public static readonly Vector3 HeroAt = new(0, -315, 0);
    /// <summary>Fraction of the way to the hero a monster walks each second.</summary>
    public const float MonsterSpeed = 0.32f;

    public static Action Create(SceneObject root)
    {
        var v = new MiniGameView();
        var (cover, card) = PanelKit.Cover("Panel_MiniGame", root, 680, 1010, LobbyState.MiniGame);
        // Made before its component because the attack zone and the monster template below need
        // this object as their message target.
        var game = Build.Object("MiniGame", root);
        // The button lambdas capture the variable, not its present value, so they see the
        // component once the last step assigns it. A press before that does nothing.
        MiniGame? mg = null;

        Build.Picture("Image_MiniGameTitle", card, "icon_crossed_swords", -130, 450, 56, 56);
        Build.Caption("Label_MiniGameTitle", card, 40, 450, 300, 60, TextId.MiniGame, 36, Build.Gold, bold: true);
        Build.Caption("Label_MonDeathCaption", card, -200, 385, 200, 34, TextId.Defeated, 22, Build.TextColor.WithAlpha(0.75f));
        v.LabelMonDeathCount = Build.Text("Label_MonDeathCount", card, -200, 345, 200, 50, "0", 40, Build.TextColor, bold: true);
        v.LabelBestScore = Build.Text("Label_BestScore", card, 200, 362, 240, 80, "", 26, Build.Gold, bold: true);

        // The field, clipped so monsters appear from its edges.
        var field = Build.Object("MiniGameField", card, 0, 40, 640, 560);
        field.AddComponent<ClipRect>();
        Build.Shape("Image_MiniGameSky", field, 0, 60, 640, 440, Rgba.Hex("6FA8DC"), 0, Rgba.Hex("CFE6F5"));
        Build.Shape("Image_MiniGameGrass", field, 0, -220, 640, 120, Rgba.Hex("5DBB63"), 0, Rgba.Hex("3C8A47"));
        Build.Picture("Image_MiniGameHillL", field, "icon_deciduous_tree", -230, -110, 110, 110);
        Build.Picture("Image_MiniGameHillR", field, "icon_evergreen_tree", 240, -115, 100, 100);
        Build.Picture("Image_MiniGameCloud", field, "icon_cloud", -120, 200, 120, 120);
        // Hero, monsters and effects share this parent, so their positions compare directly. A
        // spawn at x = 720 is drawn at 360, past the field's half width of 320, which puts a
        // monster's centre outside the clip at the start.
        var layer = Build.Object("MiniGameLayer", field, 0, 0, 0, 0);
        layer.localScale = new Vector3(FieldScale, FieldScale, 1);

        // The hero faces right at scale 1; his attack zone and the hit point sit on the side he faces.
        var hero = Build.Object("HeroBox", layer, HeroAt.X, HeroAt.Y, 240, 240);
        var heroPic = Build.Picture("Image_MiniGameHero", hero, "hero_0", 0, 0, 240, 240);
        heroPic.gameObject.AddComponent<MirrorPicture>(m => m.artFacesLeft = true);
        // Both tracks peak at 0.07 s and are back at their first values by 0.2 s, so a finished
        // lunge leaves no offset or extra size behind.
        v.HeroAni = hero.AddComponent<Animator>(a => a.AddState(MiniGame.AttackState,
            new AnimationClip().Move(0, 0, 0).Move(0.07f, 30, 10, Ease.OutQuad).Move(0.2f, 0, 0).Scale(0, 1).Scale(0.07f, 1.12f).Scale(0.2f, 1)));
        // One kill a monster: turning away and back before a struck monster is gone meets it again.
        var zone = Build.Object("HeroAttackZone", hero, 190, 0, 0, 0);
        // Spans x 115 to 265 from the hero's centre. With the monster body's half width of 55 at
        // scale 1, contact begins when the monster is 320 away.
        zone.AddComponent<BoxCollider2D>(c => c.size = new Vector2(150, 220));
        // The message is matched by its text, so renaming the handler in MiniGame means changing
        // this string too; the compiler won't notice a mismatch.
        zone.AddComponent<TriggerNamedMessage>(t => { t._messageTarget = game; t._message = "MonsterDeath"; t._isDestroy = true; t._delayDestroyTime = 0.1f; t._oncePerToucher = true; });
        v.FxPosition = Build.Object("fx_Position", hero, 170, 40, 0, 0);
        v.HeroBox = hero;

        // The monster template: it walks to the hero and, if nothing stops it, ends the run.
        var monster = Build.Object("Monster", layer, MiniGame.SpawnPos[0].X, MiniGame.SpawnPos[0].Y, 200, 200);
        monster.tag = MiniGame.MonsterTag;
        var monsterPic = Build.Picture("Image_Monster", monster, "monster_0", 0, 0, 200, 200);
        monsterPic.gameObject.AddComponent<MirrorPicture>();
        monster.AddComponent<MonsterLook>(l => { l.sprites = ["monster_0", "monster_1", "monster_2", "monster_3"]; l.picture = monsterPic; });
        var body = Build.Object("MonsterBody", monster, 0, 0, 0, 0);
        // Narrower than the 200-wide picture, so a strike has to reach the figure rather than the
        // picture's edge.
        body.AddComponent<BoxCollider2D>(c => c.size = new Vector2(110, 180));
        monster.AddComponent<AutoMove>(m =>
        {
            // The end point is given in the layer's space, so copies must stay under the same
            // parent as the hero to arrive at him.
            m._isStartPosSpawnPos = true; m._endPos = HeroAt; m._speed = MonsterSpeed;
            m._isEndNamedMessage = true; m._sendTarget = game; m._sendMessage = "HeroDeath";
        });
        // The template stays inactive so that it doesn't walk or end a run itself; a copy has to
        // be activated after it is placed.
        monster.SetActive(false);
        v.MonsterBox = monster;

        var hit = Build.Object("fx_HitLabel", layer, 0, 0, 160, 160);
        Build.Picture("fx_HitLabel_Burst", hit, "icon_collision", 0, 0, 160, 160);
        hit.AddComponent<AutoDestroy>(d => d._delayTime = 0.35f);
        hit.SetActive(false);
        v.FxHitLabel = hit;
        var death = Build.Object("fx_HeroDeth", layer, 0, 0, 260, 260);
        // The pictures carry the hero's height themselves while their parent stays at the layer's
        // origin. Placing the parent at HeroAt as well would count the -315 twice.
        Build.Picture("fx_HeroDeth_Grave", death, "grave", 0, HeroAt.Y, 220, 220);
        Build.Picture("fx_HeroDeth_Dizzy", death, "icon_dizzy", 0, HeroAt.Y + 150, 110, 110);
        death.AddComponent<AutoDestroy>(d => d._delayTime = 3f);
        death.SetActive(false);
        v.FxHeroDeth = death;

        // The run's result over the field: monsters defeated, the gold they paid, the best score; a new record on top.
        var reward = Build.Panel("Panel_MiniGameReward", field, 0, 10, 460, 400, Build.Slate.WithAlpha(0.97f));
        var result = reward.AddComponent<SlidePanel>(p => { p.motion = PanelMotion.Show; p.state = (int)LobbyState.MiniGameResult; });
        Build.Caption("Label_MiniGameResultTitle", reward, 0, 140, 420, 50, TextId.GameOver, 34, Build.Gold, bold: true);
        (int caption, float y)[] lines = [(199, 74), (198, 16), (47, -42)];
        // Rows are 58 apart and 50 high, leaving gaps of 8. The value labels below repeat the
        // heights 74, 16 and -42 by hand, so a row and its value must be moved together.
        foreach (var (caption, y) in lines)
        {
            Build.Shape("Image_MiniGameResultRow" + caption, reward, 0, y, 420, 50, Build.NightDeep.WithAlpha(0.45f), 16);
            Build.Caption("Label_MiniGameResultCaption" + caption, reward, -90, y, 220, 44, caption, 26, Build.TextColor.WithAlpha(0.85f)).align = TextAlign.Left;
        }
        v.ResultDefeated = Build.Text("Label_MiniGameResultDefeated", reward, 130, 74, 140, 44, "", 30, Build.TextColor, bold: true, align: TextAlign.Right);
        Build.Picture("Image_MiniGameRewardCoin", reward, "icon_coin", 48, 16, 36, 36);
        v.RewardGroup = Build.Text("Label_MiniGameReward", reward, 130, 16, 140, 44, "", 30, Build.Gold, bold: true, align: TextAlign.Right);
        v.ResultBest = Build.Text("Label_MiniGameResultBest", reward, 130, -42, 140, 44, "", 30, Build.Gold, bold: true, align: TextAlign.Right);
        result.closeButton = PanelKit.Button("Bn_MiniGameResultOk", reward, 0, -136, 220, 76, () => result.Close(), textId: TextId.OK, color: Build.Green.Shade(0.75f));
        v.Result = result;
        reward.SetActive(false);
        var record = Build.Object("fx_MiniGameHighScore", field, 0, 218, 420, 70);
        // The radius is half the banner's height of 70, giving fully round ends. With raycastBlock
        // off, the banner doesn't catch presses meant for what lies under it.
        record.AddComponent<Image>(i => { i.color = Build.Ruby; i.cornerRadius = 35; i.raycastBlock = false; });
        Build.Picture("fx_MiniGameHighScore_Star", record, "icon_glowing_star", -170, 0, 56, 56);
        Build.Caption("fx_MiniGameHighScore_Label", record, 20, 0, 320, 60, TextId.NewRecord, 30, Rgba.White, bold: true);
        v.FxHighScore = record;

        // HeroTurn takes a side index, 0 for left and 1 for right.
        v.TurnLeft = PanelKit.Button("Bn_HeroTurnLeft", card, -220, -300, 150, 110, () => mg?.HeroTurn(0), icon: "icon_left_arrow", iconSize: 70);
        v.TurnRight = PanelKit.Button("Bn_HeroTurnRight", card, 220, -300, 150, 110, () => mg?.HeroTurn(1), icon: "icon_right_arrow", iconSize: 70);
        // Fits between the turn buttons: its edges lie at ±110 and theirs begin at ±145.
        v.BnStart = PanelKit.Button("Bn_MiniGameStart", card, 0, -300, 220, 100, () => mg?.GameStart(), textId: TextId.Start, color: Build.Green.Shade(0.75f), textSize: 34).gameObject;
        Build.Caption("Label_MiniGameHint", card, 0, -382, 600, 40, TextId.TurnLeftOrRightTo, 22, Build.TextColor.WithAlpha(0.75f));
        var close = PanelKit.Button("Bn_CloseMiniGame", card, 0, -445, 300, 76, () => cover.Close(), textId: TextId.Close);
        v.BnClose = close.gameObject;
        cover.closeButton = close;
        v.Panel = cover;

        // Comes last so the component receives a view whose fields are already filled; a new view
        // field must be set above this line. The assignment to mg also brings the turn and start
        // buttons to life.
        mg = game.AddComponent<MiniGame>(m => m.view = v);
        return Open;

        void Open() => cover.Open();
    }
}
