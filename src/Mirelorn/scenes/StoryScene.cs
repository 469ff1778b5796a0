using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Story;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The first-run story: the princess meets the hero at sunset below the volcano.</summary>
public static class StoryScene
{
    public const string Name = "Story";

    /// <summary>Music volume when the profile has none yet: the default of the music switch.</summary>
    const float FirstMusicVolume = 0.15f;

    public static void Create()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("F2A65A"), Rgba.Hex("5B3A8C"));
        Build.Picture("Image_Volcano", bg, "icon_volcano", 200, 130, 300, 300);
        Build.Picture("Image_Castle", bg, "icon_japanese_castle", -200, 150, 220, 220);
        var view = Stage(bg, heroId: 0, "sound_15_story_music", "data/StoryDialogue.xml", IntroScene.Name);
        view.Audios.volume = Keys.BgmVolume.Exists ? Keys.BgmVolume.Get() : FirstMusicVolume;
        var manager = Build.Object("StoryMgr");
        manager.AddComponent<TypeWriterEffect>();
        WireNext(view, manager.AddComponent<StoryMgr>(m => m.view = view));
    }

    /// <summary>Balloon colours of the three speaker slots: princess, hero, narrator.</summary>
    static readonly Rgba[] BalloonColors = [Rgba.Hex("6A4C93"), Rgba.Hex("2F5D8C"), Build.NightDeep.WithAlpha(0.88f)];

    /// <summary>
    /// What both dialogue scenes share: the ground, the princess on the left and the hero on the right,
    /// a balloon above each of them and the narrator's caption box at the top, the music and the loader.
    /// </summary>
    public static DialogView Stage(SceneObject bg, int heroId, string music, string document, string nextScene)
    {
        var view = new DialogView();
        // A tap anywhere is a tap on "next": the balloons let taps through to this cover under them.
        view.TapAnywhere = Build.Object("Bn_DialogTap", bg, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight).AddComponent<Button>();
        Build.Shape("Image_Ground", bg, 0, -530, Ui.CanvasWidth, 220, Rgba.Hex("3E6B48"), bottom: Rgba.Hex("1E3A2A"));
        Build.Shape("Image_PrincessShadow", bg, -170, -430, 220, 40, new Rgba(0, 0, 0, 70), 20);
        Build.Shape("Image_HeroShadow", bg, 170, -430, 220, 40, new Rgba(0, 0, 0, 70), 20);
        Build.Picture("Image_Princess", bg, "princess", -170, -290, 300, 300);
        Build.Picture("Image_Hero", bg, "hero_" + Math.Clamp(heroId, 0, 8), 170, -290, 300, 300);

        var slots = new (float x, float y, float w, float h, string icon, float tailX)[]
        {
            (-20, 10, 640, 230, "princess", -170),
            (20, 10, 640, 230, "hero_" + Math.Clamp(heroId, 0, 8), 170),
            (0, 460, 660, 220, "icon_scroll", 0),
        };
        view.MessageGroup = new SceneObject[slots.Length];
        view.LabelDialogText = new Label[slots.Length];
        view.DialogNextBn = new SceneObject[slots.Length];
        for (int s = 0; s < slots.Length; s++)
        {
            var (x, y, w, h, icon, tailX) = slots[s];
            var balloon = Build.Panel("Balloon_" + s, bg, x, y, w, h, BalloonColors[s], 32);
            balloon.GetComponent<Image>()!.raycastBlock = false;
            // A light rim keeps the narrator's dark box apart from a night sky.
            if (s == 2) { var im = balloon.GetComponent<Image>()!; im.outline = 2; im.outlineColor = Build.SlateLight.Shade(1.3f); }
            if (s < 2)
            {
                // Bubbles trail down to the speaker.
                Build.Shape("Balloon_" + s + "_Tail_0", balloon, tailX - x, -h / 2 - 26, 40, 40, BalloonColors[s], 20);
                Build.Shape("Balloon_" + s + "_Tail_1", balloon, tailX - x + (s == 0 ? -14 : 14), -h / 2 - 62, 24, 24, BalloonColors[s], 12);
            }
            Build.Picture("Balloon_" + s + "_Icon", balloon, icon, -w / 2 + 56, h / 2 - 52, 76, 76);
            var label = Build.Text("Label_DialogText_" + s, balloon, 46, 14, w - 140, h - 80, "", 32, align: TextAlign.Left);
            label.alignTop = true;
            var next = Build.Button("Bn_DialogNext", balloon, w / 2 - 112, -h / 2 + 42, 190, 60, "", Build.Gold.Shade(0.8f), 28, textId: TextId.Next);
            next.gameObject.SetActive(false);
            balloon.SetActive(false);
            view.MessageGroup[s] = balloon;
            view.LabelDialogText[s] = label;
            view.DialogNextBn[s] = next.gameObject;
        }

        // Above the narrator's box, in the corner where a player looks for a way past the story.
        view.Skip = Build.Button("Bn_DialogSkip", bg, 272, 604, 140, 54, "", Build.NightDeep.WithAlpha(0.7f), 26, textId: TextId.Skip).gameObject;

        view.EventData = Assets.Exists(document) ? Assets.ReadText(document) : "";
        view.Audios = Build.Object("BGM").AddComponent<AudioSource>(a => { a.clip = Assets.LoadClip(music); a.loop = true; a.playOnAwake = true; });
        view.Loader = Build.Loader("PreLoading_Intro", nextScene, 0.2f);
        return view;
    }

    /// <summary>Wires every "next" button to the scene's manager once it exists.</summary>
    public static void WireNext(DialogView view, DialogSceneMgr manager)
    {
        foreach (var b in view.DialogNextBn) b.GetComponent<Button>()!.OnClick(manager.NextMessage);
        view.TapAnywhere.OnClick(manager.NextMessage);
        view.Skip.GetComponent<Button>()!.OnClick(manager.SkipToEnd);
    }
}
