using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The first-run story. For now it tells its opening line and leads on to the lobby.</summary>
public static class StoryScene
{
    public const string Name = "Story";

    public static void Create()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("F2A65A"), Rgba.Hex("5B3A8C"));
        Build.Picture("Image_Volcano", bg, "icon_volcano", 210, 300, 260, 260);
        Build.Picture("Image_Princess", bg, "princess", -150, -40, 300, 300);
        var box = Build.Panel("Panel_Dialog", bg, 0, -380, 660, 260);
        Build.Caption("Label_DialogText", box, 0, 20, 600, 180, 129, 32);
        var next = Build.Button("Bn_DialogNext", box, 200, -90, 200, 64, "", Build.Gold.Shade(0.8f), 28, textId: 139);
        var loader = Build.Loader("PreLoading_Intro", IntroScene.Name, 0.2f);
        next.OnClick(() => loader.enabled = true);
    }
}
