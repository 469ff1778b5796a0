using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The lobby with the options, calendar and mini-game panels over it, each opened by a small test button above the hero.</summary>
public static class FeaturesTestScene
{
    public const string Name = "FeaturesTest";

    public static void Create()
    {
        IntroScene.Create();
        // The bar comes before the panels, so an open panel's cover hides it.
        var bar = Build.Object("FeatureTestBar", null, 0, 448, 0, 0);
        var root = Build.Object("FeaturePanels");
        (string name, string caption, Action open)[] panels =
        [
            ("Bn_Test_Open_Option", "Options", OptionsPanel.Create(root)),
            ("Bn_Test_Open_Calender", "Calendar", CalendarPanel.Create(root)),
            ("Bn_Test_Open_MiniGame", "Mini Game", MiniGamePanel.Create(root)),
        ];
        for (int i = 0; i < panels.Length; i++)
            PanelKit.Button(panels[i].name, bar, -230 + 230 * i, 0, 210, 56, panels[i].open, panels[i].caption, textSize: 24);
    }
}
