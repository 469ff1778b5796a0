using Mirelorn.Battle;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Scenes;

public static class GameScenes
{
    public const string First = InstallScene.Name;

    public static void Register(Engine engine)
    {
        engine.RegisterScene(InstallScene.Name, InstallScene.Create);
        engine.RegisterScene(StoryScene.Name, StoryScene.Create);
        engine.RegisterScene(IntroScene.Name, IntroScene.Create);
        engine.RegisterScene(MainScene.Name, MainScene.Create);
        engine.RegisterScene(AdsTestScene.Name, AdsTestScene.Create);
        engine.RegisterScene(MotionTestScene.Name, MotionTestScene.Create);
        engine.RegisterScene(WordListScene.Name, WordListScene.Create);
        engine.RegisterScene(WidgetTestScene.Name, WidgetTestScene.Create);
        engine.RegisterScene(GameDataSaveScene.Name, GameDataSaveScene.Create);
        engine.RegisterScene(OnlineTestScene.Name, OnlineTestScene.Create);
        Platform.Routes.Current = Routes();
    }

    /// <summary>
    /// Every result that crosses subsystems, and who takes it. The lobby's managers are reached by
    /// their scene objects' names until they have static slots of their own.
    /// </summary>
    public static RouteTable Routes() => new RouteTable()
        .Add(AdMobManager.RewardPaid, MainScene.Name, "the battle manager", RouteTable.Slot(() => SystemMgr._systemMgr), "SeeAdsAndDoubleGold")
        .Add(AdMobManager.RewardPaid, IntroScene.Name, "the shop manager", RouteTable.Named("ShopMgr"), "GetRewardRuby")
        .Add("SubmitEventRuby", null, "the lobby manager", RouteTable.Named("IntroMgr"), "SubmitEventRuby")
        .Add("ShowInfoMessage", null, "the lobby manager", RouteTable.Named("IntroMgr"), "ShowInfoMessage")
        .Add("EffectSoundPlay", null, "the lobby manager", RouteTable.Named("IntroMgr"), "EffectSoundPlay");
}
