/*
 * Builds the closing story scene: a night backdrop, the stage and dialogue from StoryScene, and an
 * ending panel that starts hidden. Create paints from back to front, adds the panel to the view
 * that Stage returns, and passes that view to PrincessEventMgr, which StoryScene.WireNext then
 * connects.
 */
using Mirelorn.Platform;
using Mirelorn.Story;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>The finale after the last stage group: a calm night at the volcano, the lost alien, and the ending panel.</summary>
public static class PrincessEventScene
{
    public const string Name = "Princess_Event";

    public static void Create()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("10152B"), Rgba.Hex("4A3470"));
        (float x, float y, float size)[] stars = [(-270, 300, 56), (-160, 236, 36), (-60, 320, 46), (-230, 150, 30), (60, 240, 34)];
        for (int i = 0; i < stars.Length; i++) Build.Picture("Image_Star_" + i, bg, "icon_glowing_star", stars[i].x, stars[i].y, stars[i].size, stars[i].size);
        Build.Picture("Image_Volcano", bg, "icon_volcano", 200, 130, 300, 300);
        // Drawn before the ground, so the lost alien peeks out from behind it.
        Build.Picture("Image_Alien", bg, "monster_5", 0, -370, 120, 120);
        // Stage comes after the scenery so that it draws over it, and before the ending panel,
        // which needs the view it returns.
        var view = StoryScene.Stage(bg, Keys.SelectHero.Get(), "sound_1_lobby_music", "data/PrincessEventDialogue.xml", IntroScene.Name);
        view.UiEnding = Ending(bg);
        var manager = Build.Object("PrincessEventMgr");
        // Added before PrincessEventMgr on the same object, so the effect is already there when
        // the manager is created.
        manager.AddComponent<TypeWriterEffect>();
        StoryScene.WireNext(view, manager.AddComponent<PrincessEventMgr>(m => m.view = view));
    }

    /// <summary>
    /// Covers the whole canvas and is built after the stage, so it lies on top once activated.
    /// </summary>
    static SceneObject Ending(SceneObject bg)
    {
        var ending = Build.Object("Panel_Ending", bg, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        ending.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.8f));
        var box = Build.Panel("Box_Ending", ending, 0, 40, 600, 460);
        Build.Picture("Image_Ending", box, "icon_party_popper", 0, 120, 140, 140);
        Build.Caption("Label_EndingTitle", box, 0, -10, 540, 80, TextId.TheEnd, 56, Build.Gold, bold: true);
        Build.Caption("Label_EndingText", box, 0, -110, 540, 80, TextId.ThankYouForPlaying, 30);
        ending.SetActive(false);
        return ending;
    }
}
