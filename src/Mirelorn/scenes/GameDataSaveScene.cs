using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The backup screen's place: until the backup arrives it says so and leads back to the lobby.</summary>
public static class GameDataSaveScene
{
    public const string Name = "GameDataSave";
    public const string ComingText = "Backing up your progress is coming in a later update.";

    public static void Create()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        var card = Build.Panel("Panel_DataSave", bg, 0, 40, 600, 560);
        Build.Picture("Image_DataSave", card, "icon_cloud", 0, 160, 150, 150);
        Build.Caption("Label_DataSaveTitle", card, 0, 40, 540, 60, 123, 38, Build.Gold, bold: true);
        Build.Text("Label_DataSaveComing", card, 0, -50, 520, 110, ComingText, 28);
        var back = Build.Button("Bn_GoLobby", card, 0, -190, 320, 90, "", Build.Green.Shade(0.75f), 30, textId: 29);
        back.OnClick(() => Engine.Current.LoadScene(IntroScene.Name));
    }
}
