using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Story;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>
/// The pre-lesson panel: tabs for hiragana, katakana and the Korean letters, each a scrolling grid of
/// letter cells, and the hint arrow over the lobby's pre-lesson button.
/// </summary>
public static class PreLessonPanel
{
    /// <summary>Where the letter grid's origin sits in its scroll content, so the whole grid and its title fit.</summary>
    public const float GridOffsetY = 500, GridContentHeight = 1740;
    const float ViewW = 650, ViewH = 740;

    static readonly (string name, string caption)[] Tabs =
        [("Bn_PreLesson_Hiragana", "ひらがな"), ("Bn_PreLesson_Katakana", "カタカナ"), ("Bn_PreLesson_Hangul", "한글")];

    public static Action Create(SceneObject root)
    {
        var view = new PreLessonView();
        var panel = Build.Object("Panel_PreLesson", root, IntroScene.PanelOut.X, IntroScene.PanelOut.Y, Ui.CanvasWidth, Ui.CanvasHeight);
        panel.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.7f));
        var slide = panel.AddComponent<SlidePanel>(p => p.state = (int)LobbyState.PreLesson);
        // Under the top bar, as the other panels are: the balances stay in sight.
        var box = Build.Panel("Box_PreLesson", panel, 0, -4, 690, 1044);
        Build.Picture("Image_PreLessonTitle", box, "icon_open_book", -150, 462, 60, 60);
        Build.Caption("Label_PreLessonTitle", box, 20, 462, 260, 64, TextId.Kana, 40, Build.Gold, bold: true);

        var frame = Build.Shape("Image_PreLessonFrame", box, 0, -36, ViewW + 10, ViewH + 10, Build.NightDeep.WithAlpha(0.55f), 18).gameObject;
        var template = Template(panel);
        view.ItemBlock = template;
        view.SectionTitle = SectionTitle(panel);

        // The Korean letters: the grid's parent sits in a content sized to hold it.
        var (hangulView, hangulContent) = Scroll("Scroll_PreLesson", frame, GridContentHeight);
        var grid = Build.Object("Panel_ScrollView_PreLesson", hangulContent, 0, GridOffsetY, ViewW, 0);
        var consonantTitle = Build.Object("Box_ConsonantTitle", grid, 0, 320, 560, 70);
        consonantTitle.AddComponent<Image>(i => { i.color = Build.Slate; i.cornerRadius = 20; i.raycastBlock = false; });
        Build.Caption("Label_ConsonantTitle", consonantTitle, 0, 0, 540, 60, TextId.Consonants, 30, Build.Gold, bold: true);
        var vowelTitle = Build.Object("Box_VowelTitle", grid, 0, 0, 560, 70);
        vowelTitle.AddComponent<Image>(i => { i.color = Build.Slate; i.cornerRadius = 20; i.raycastBlock = false; });
        Build.Caption("Label_VowelTitle", vowelTitle, 0, 0, 540, 60, TextId.Vowels, 30, Build.Gold, bold: true);
        view.ScrollViewPreLesson = grid;
        view.VowelTitleBox = vowelTitle;

        var (hiraganaView, hiragana) = Scroll("Scroll_Hiragana", frame, PreLessonMgr.KanaHeight(KanaTable.Hiragana));
        var (katakanaView, katakana) = Scroll("Scroll_Katakana", frame, PreLessonMgr.KanaHeight(KanaTable.Katakana));
        view.Hiragana = hiragana;
        view.Katakana = katakana;

        // The kana serve a learner of Japanese first, so the panel opens on hiragana.
        SceneObject[] views = [hiraganaView, katakanaView, hangulView];
        var tabButtons = new KitButton[Tabs.Length];
        void Select(int t)
        {
            for (int i = 0; i < views.Length; i++)
            {
                views[i].SetActive(i == t);
                tabButtons[i].Face.color = i == t ? Build.Gold.Shade(0.8f) : Build.SlateLight;
            }
        }
        for (int t = 0; t < Tabs.Length; t++)
        {
            int tab = t;
            tabButtons[t] = IntroScene.Button(Tabs[t].name, box, -212 + 212 * t, 384, 200, 72, Tabs[t].caption, Build.SlateLight, 30, onClick: () => Select(tab));
        }
        Select(0);

        view.FirstArrow = Arrow(root);
        var manager = Build.Object("PreLessonMgr", root);
        view.Voice = manager.AddComponent<AudioSource>();
        manager.AddComponent<PreLessonMgr>(m => m.view = view);

        slide.closeButton = IntroScene.Button("Bn_Close_PreLesson", box, 0, -470, 300, 76, "", Build.SlateLight, 30, textId: TextId.Close, onClick: () => slide.Close());
        return () =>
        {
            PreLessonMgr._preLessonMgr?.IShowPreLesson();
            slide.Open();
        };
    }

    static (SceneObject view, SceneObject content) Scroll(string name, SceneObject frame, float height)
    {
        var view = Build.Object(name, frame, 0, 0, ViewW, ViewH);
        var content = Build.Object(name + "_Content", view, 0, 0, ViewW, height);
        view.AddComponent<ScrollView>(s => s.content = content);
        return (view, content);
    }

    /// <summary>A letter cell: the letter large, its sound in brackets below.</summary>
    static SceneObject Template(SceneObject parent)
    {
        var cell = Build.Object("Block_PreLessonItem", parent, 0, 0, 120, 120);
        cell.AddComponent<Image>(i => { i.color = Build.SlateLight; i.colorBottom = Build.Slate; i.cornerRadius = 20; i.outline = 2; i.outlineColor = Build.SlateLight.Shade(1.3f); });
        var letter = Build.Text("Label_PreLessonLetter", cell, 0, 14, 116, 72, "", 50, bold: true);
        var sound = Build.Text("Label_PreLessonSound", cell, 0, -38, 116, 32, "", 22, Build.Gold);
        cell.AddComponent<ObjectLink>(l => l._object = [letter.gameObject, sound.gameObject]);
        cell.SetActive(false);
        return cell;
    }

    static SceneObject SectionTitle(SceneObject parent)
    {
        var title = Build.Object("Box_KanaSection", parent, 0, 0, 600, 64);
        title.AddComponent<Image>(i => { i.color = Build.Slate; i.cornerRadius = 20; i.raycastBlock = false; });
        Build.Text("Label_KanaSection", title, 0, 0, 580, 56, "", 28, Build.Gold, bold: true);
        title.SetActive(false);
        return title;
    }

    /// <summary>The hint on the lobby's pre-lesson button: on the button itself, clear of the Shop above it.</summary>
    static SceneObject Arrow(SceneObject root)
    {
        var button = Engine.Current.FindAny("Bn_Open_PreLesson");
        if (button == null) Log.Warn("The lobby has no pre-lesson button yet; the hint waits at the centre");
        return Hint.OnButton("Image_PreLessonArrow", button ?? root, 30);
    }
}
