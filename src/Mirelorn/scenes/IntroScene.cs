using Mirelorn.Battle;
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>The lobby. For now it greets the player and leads into the next battle; its panels come with the lobby itself.</summary>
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
        int hero = Math.Clamp(Profile.GetInt("SelectHero"), 0, 8);
        Build.Picture("Image_Hero", bg, "hero_" + hero, 0, 170, 340, 340);
        Build.Text("Label_UserId", bg, 0, -60, 640, 50, Profile.GetString("UserId"), 32, bold: true);
        int stage = NextStage();
        Build.Text("Label_NextStage", bg, 0, -130, 640, 44, "Stage " + (stage + 1), 30, Build.Gold, bold: true);
        var battle = Build.Button("Bn_QuickBattle", bg, 0, -260, 420, 110, "", Build.Green.Shade(0.8f), 40, textId: 24);
        Build.Picture("Image_QuickBattle", battle.gameObject, "icon_crossed_swords", -150, 0, 70, 70);
        var loader = Build.Loader("PreLoading", MainScene.Name, 0.2f);
        battle.OnClick(() =>
        {
            var (min, max) = SystemMgr.StageRange(stage);
            Profile.SetInt("SelectStageNum", stage);
            Profile.SetInt("MinWordNum", min);
            Profile.SetInt("MaxWordNum", max);
            if (SystemStateMgr._systemStateMgr is { } state) state._isInfiniteDungeon = false;
            loader.enabled = true;
        });
    }

    /// <summary>The first open stage of the first group not yet cleared, else the last one cleared.</summary>
    static int NextStage()
    {
        int lastCleared = 0;
        for (int n = 0; n <= 30; n++)
        {
            int state = Profile.GetInt("Stage_" + n);
            if (state == 0) return n;
            if (state > 0) lastCleared = n;
        }
        return lastCleared;
    }
}
