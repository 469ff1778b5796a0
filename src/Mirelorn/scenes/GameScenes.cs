/*
 * Connects the game's scenes to the engine at startup. Register pairs each scene name with the
 * method that builds it, then installs the route table and the question asked before quitting
 * unsaved. Routes decides which manager takes an advert's reward.
 */
using Mirelorn.Battle;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;

namespace Mirelorn.Scenes;

public static class GameScenes
{
    /// <summary>
    /// Taken from the scene's own constant, so the name matches the one registered below.
    /// </summary>
    public const string First = InstallScene.Name;

    public static void Register(Engine engine)
    {
        engine.RegisterScene(InstallScene.Name, InstallScene.Create);
        engine.RegisterScene(StoryScene.Name, StoryScene.Create);
        engine.RegisterScene(PrincessEventScene.Name, PrincessEventScene.Create);
        engine.RegisterScene(IntroScene.Name, IntroScene.Create);
        engine.RegisterScene(MainScene.Name, MainScene.Create);
        engine.RegisterScene(AdsTestScene.Name, AdsTestScene.Create);
        engine.RegisterScene(MotionTestScene.Name, MotionTestScene.Create);
        engine.RegisterScene(WordListScene.Name, WordListScene.Create);
        engine.RegisterScene(WidgetTestScene.Name, WidgetTestScene.Create);
        engine.RegisterScene(GameDataSaveScene.Name, GameDataSaveScene.Create);
        engine.RegisterScene(MiniGameCrowdScene.Name, MiniGameCrowdScene.Create);
        // The same AdMobManager reward has two routes, told apart by scene: doubled gold in the
        // battle, rubies in the lobby. Managers are given as lambdas, so they are looked up on
        // use, not now.
        Platform.Routes.Current = Routes();
        engine.AskQuitUnsaved = QuitQuestion.Ask;
    }

    /// <summary>Every result that crosses subsystems, and who takes it.</summary>
    public static RouteTable Routes() => new RouteTable()
        .Add(AdMobManager.RewardPaid, MainScene.Name, "the battle manager", () => SystemMgr._systemMgr, m => m.SeeAdsAndDoubleGold())
        .Add(AdMobManager.RewardPaid, IntroScene.Name, "the shop manager", () => ShopMgr._shopMgr, m => m.GetRewardRuby())
        .Add(AdsGetGold.RewardPaid, IntroScene.Name, "the shop manager", () => ShopMgr._shopMgr, m => m.GetFreeAp());
}
