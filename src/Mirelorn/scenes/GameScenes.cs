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
    }
}
