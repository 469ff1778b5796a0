using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The lobby with the princess's letter and the pre-lesson panel added, as the lobby will carry them.</summary>
public static class StoryPanelsTestScene
{
    public const string Name = "StoryPanelsTest";

    public static void Create()
    {
        IntroScene.Create();
        var root = Engine.Current.FindAny("Backdrop")!;
        PrincessLetterPanel.Create(root);
        // The lobby's own pre-lesson button arrives with the lobby; until then this scene brings one.
        var open = Engine.Current.FindAny("Bn_Open_PreLesson")?.GetComponent<Button>()
            ?? IntroScene.Button("Bn_Open_PreLesson", Engine.Current.FindAny("Menu") ?? root, 230, -170, 220, 80, "", Build.Slate, 24, textId: 22,
                icon: "icon_open_book", iconSize: 40);
        open.OnClick(PreLessonPanel.Create(root));
    }
}
