/*
 * Builds a small scene that plays the battle's animations without any battle logic behind them.
 * Create lays out the figures, registers their animator states through BattleClips and hands the
 * objects to a Loop behaviour. Loop's coroutine then triggers those states by name on a fixed
 * timetable, so a name it plays has to match one that BattleClips registered on that same object.
 */
using System.Collections;
using System.Numerics;
using Mirelorn.Battle;
using Mirelorn.Behaviours;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>
/// A look at the battle's motion on its own: hero, princess and monster play their states in a loop,
/// a panel slides in and out, and a damage number rises and fades.
/// </summary>
public static class MotionTestScene
{
    public const string Name = "MotionTest";

    public static void Create()
    {
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        Build.Text("Label_Title", bg, 0, 560, 680, 60, "Motion test", 34, bold: true);

        var heroBox = Build.Object("HeroBox", bg, -190, 220, 240, 240);
        var heroModel = Build.Picture("HeroModel", heroBox, "hero_0", 0, 0, 220, 220).gameObject;
        var princess = Build.Picture("Princess", bg, "princess", -270, 20, 150, 150).gameObject;
        var monsterBox = Build.Object("MonsterBox", bg, 190, 220, 240, 240);
        var monsterModel = Build.Picture("MonsterModel", monsterBox, "monster_0", 0, 0, 220, 220).gameObject;

        // Each fighter is two nested objects with an animator apiece, so the box can play a
        // HeroAni state while the model inside it plays Idle or Attack. The hero's side passes +1
        // and the monster's -1; both boxes answer to the same HeroAni names.
        BattleClips.AddBoxStates(heroBox.AddComponent<Animator>(), +1);
        BattleClips.AddBoxStates(monsterBox.AddComponent<Animator>(), -1);
        BattleClips.AddModelStates(heroModel.AddComponent<Animator>(a => a.defaultState = "Idle"), +1).AddState("Idle", BattleClips.Idle());
        BattleClips.AddModelStates(monsterModel.AddComponent<Animator>(a => a.defaultState = "Idle"), -1).AddState("Idle", BattleClips.Idle(5, 1.3f));
        BattleClips.AddPrincessStates(princess.AddComponent<Animator>(), new Vector3(330, 180, 0));

        var damage = Build.Text("fx_DamageCountR", bg, 190, 360, 200, 80, "24", 64, Build.Gold, bold: true, shadow: true).gameObject;
        // The number climbs 90 units, from y 360 to 450, while its alpha goes from 1 to 0. At 0.8
        // seconds this ends inside the 0.9 second wait that follows its start in Loop.
        damage.AddComponent<Tween>().Move(new Vector3(190, 360, 0), new Vector3(190, 450, 0)).Fade(1, 0);
        damage.GetComponent<Tween>()!.duration = 0.8f;
        damage.SetActive(false);

        var panel = Build.Panel("Panel_Info", bg, -2000, -380, 620, 260);
        Build.Text("Label_Info", panel, 0, 0, 580, 200, "A panel slides in and out", 30);
        panel.AddComponent<MovePosition>(m => m.enabled = false);

        Build.Object("MotionLoop").AddComponent<Loop>(l =>
        {
            // Run uses these references from its first step, so they have to be filled in here,
            // before Start begins the coroutine.
            l.heroBox = heroBox; l.heroModel = heroModel; l.monsterBox = monsterBox; l.monsterModel = monsterModel;
            l.princess = princess; l.damage = damage; l.panel = panel;
        });
    }

    /// <summary>Plays the battle's moves one after another, over and over.</summary>
    sealed class Loop : Behaviour
    {
        public SceneObject heroBox = null!, heroModel = null!, monsterBox = null!, monsterModel = null!, princess = null!, damage = null!, panel = null!;

        protected internal override void Start() => StartCoroutine(Run());

        static void Play(SceneObject o, string state) => o.GetComponent<Animator>()!.Play(state);

        IEnumerator Run()
        {
            // The waits hand control back to the engine, which keeps this endless loop from
            // freezing the scene. One pass takes 0.45 + 0.9 + 0.9 + 0.6 + 0.6 = 3.45 seconds.
            while (true)
            {
                Play(heroBox, "HeroAni_Appear");
                Play(princess, "Princess_Appear");
                Play(monsterBox, "HeroAni_Appear");
                panel.GetComponent<MovePosition>()!.Place(new Vector3(0, -380, 0));
                yield return Wait.Seconds(0.45f);
                Play(heroBox, "HeroAni_Attack");
                Play(monsterBox, "HeroAni_Hit");
                Play(heroModel, "Attack");
                // Create leaves the number inactive, so it is switched on before its tween plays.
                // On later passes it is still active but faded out, and playing from the start
                // brings it back.
                damage.SetActive(true);
                damage.GetComponent<Tween>()!.PlayForwardFromStart();
                yield return Wait.Seconds(0.9f);
                Play(princess, "Princess_DashAttack");
                Play(monsterBox, "HeroAni_Hit");
                yield return Wait.Seconds(0.9f);
                Play(monsterBox, "HeroAni_Attack");
                Play(monsterModel, "Attack");
                Play(heroBox, "HeroAni_Hit");
                yield return Wait.Seconds(0.6f);
                // Sends the panel back out 0.6 seconds before the next pass calls it in again.
                panel.GetComponent<MovePosition>()!.Place(new Vector3(-2000, -380, 0));
                yield return Wait.Seconds(0.6f);
            }
        }
    }
}
