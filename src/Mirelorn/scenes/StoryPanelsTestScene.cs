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
    }
}
