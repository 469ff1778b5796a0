using Mirelorn.Platform;

namespace Mirelorn.Scenes;

/// <summary>The lobby. For now it greets the player; its panels come with the lobby itself.</summary>
public static class IntroScene
{
    public const string Name = "Intro";

    public static void Create()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        var top = Build.Panel("Panel_Top", bg, 0, 570, 700, 110);
        Build.Picture("Image_Gold", top, "icon_coin", -300, 0, 56, 56);
        Build.Text("Label_MyGold", top, -180, 0, 160, 50, Profile.GetInt("MyGold").ToString("####,##0"), 30, Build.Gold, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Ruby", top, "icon_ruby", -20, 0, 56, 56);
        Build.Text("Label_MyRuby", top, 100, 0, 160, 50, Profile.GetInt("MyRuby").ToString("####,##0"), 30, Build.Ruby, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Ap", top, "icon_high_voltage", 200, 0, 56, 56);
        Build.Text("Label_ApCount", top, 290, 0, 120, 50, Profile.GetInt("UserAp") + "/" + Profile.GetInt("UserApMax"), 30, Build.Green, bold: true, align: TextAlign.Left);
        Build.Picture("Image_Hero", bg, "hero_0", 0, 120, 360, 360);
        Build.Text("Label_UserId", bg, 0, -150, 640, 50, Profile.GetString("UserId"), 32, bold: true);
    }
}
