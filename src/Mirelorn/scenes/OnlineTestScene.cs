using Mirelorn.Platform;

namespace Mirelorn.Scenes;

/// <summary>The lobby with the online panels built in, for looking at them before the lobby wires them itself.</summary>
public static class OnlineTestScene
{
    public const string Name = "OnlineTest";

    public static void Create()
    {
        IntroScene.Create();
        var root = Engine.Current.Find("Backdrop")!;
        var openPosts = PostPanel.Create(root);
        Build("Bn_Test_OpenPost", root, openPosts);
        GamesServicesPanel.Create(root);
    }

    /// <summary>An invisible handle for drive scripts, so the panel opens the way the lobby's button will.</summary>
    static void Build(string name, SceneObject root, Action open)
    {
        var o = UiKit.Build.Object(name, root, -2000, -2000, 10, 10);
        o.AddComponent<Button>().OnClick(open);
    }
}
