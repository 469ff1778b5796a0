using System.Collections;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>
/// The mini game at its busiest: the lobby with the panel open and a run under way with 20 monsters on
/// the field at once. Every monster walks slowly, so the run lasts and the crowd only grows as the
/// usual spawns join it. For looking at a crowd and for timing frames.
/// </summary>
public static class MiniGameCrowdScene
{
    public const string Name = "MiniGameCrowd";
    public const int Crowd = 20;
    const float Slow = 0.01f;

    public static void Create()
    {
        IntroScene.Create();
        // The lobby brings the panel; its own button opens it.
        Build.Object("MiniGameCrowd").AddComponent<CrowdStarter>(c => c.open = () => Engine.Current.Find("Bn_Open_MiniGame")?.GetComponent<Button>()?.Press());
    }

    sealed class CrowdStarter : Behaviour
    {
        public Action open = () => { };

        protected internal override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            open();
            yield return Wait.Seconds(0.5f);
            var game = gameObject.Engine.FindObjectOfType<MiniGame>();
            var template = game?._monsterBox;
            if (game == null || template == null) yield break;
            template.GetComponent<AutoMove>()!._speed = Slow;
            game.GameStart();
            for (int k = 0; k < Crowd; k++)
            {
                int side = k % 2;
                var m = template.Instantiate(template.parent);
                m.localScale = MiniGame.MonsterScale[side];
                m.localPosition = new Vector3((side == 0 ? -1 : 1) * (720 - 34 * (k / 2)), -315 + 40 * (k / 2 % 3), 0);
                m.SetActive(true);
            }
        }
    }
}
