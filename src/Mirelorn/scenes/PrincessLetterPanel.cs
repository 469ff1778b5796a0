using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;
using Mirelorn.Story;
using Mirelorn.UiKit;
using Mirelorn.Features;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>The princess's letter: its icon on the lobby's right edge, beside the hero, and the letter popup.</summary>
public static class PrincessLetterPanel
{
    /// <summary>Where the letter icon sits on the lobby's main screen: under the way out, above the games services.</summary>
    public static readonly Vector2 IconAt = new(264, 402);

    public static Action Create(SceneObject root)
    {
        var view = new PrincessPostView();
        PrincessPost? Mgr() => PrincessPost._princessPost;

        var icon = IntroScene.Button("Bn_PrincessPost", root, IconAt.X, IconAt.Y, 92, 92, "", Build.Ruby.Shade(0.85f),
            onClick: () => Mgr()?.ShowMessage(), icon: "icon_love_letter", iconSize: 80);
        icon.Icon!.gameObject.localPosition = new Vector3(0, 8, 0);
        // The caption lies across the icon's foot, clear of the games services' "Sign in" below and of the screen's edge.
        var badge = Build.Object("Box_PrincessPostCaption", icon.gameObject, 0, -38, 132, 32);
        badge.AddComponent<Image>(i => { i.color = Build.Gold; i.cornerRadius = 16; i.raycastBlock = false; });
        Build.Caption("Label_PrincessPostCaption", badge, 0, 0, 128, 30, TextId.NewLetter, 19, Build.NightDeep, bold: true);
        // Bobs gently, so a new letter is noticed.
        var at = new Vector3(IconAt.X, IconAt.Y, 0);
        icon.gameObject.AddComponent<Tween>(t =>
        {
            t.Move(at, at + new Vector3(0, 8, 0));
            t.duration = 0.8f; t.style = TweenStyle.PingPong; t.ease = Ease.InOutQuad; t.ignoreTimeScale = true; t.playOnStart = true;
        });
        icon.gameObject.SetActive(false);
        view.PostIcon = icon.gameObject;

        var popup = Build.Object("Panel_PrincessMessage", root, PrincessPost.MessageOut.X, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        popup.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.75f));
        var slide = popup.AddComponent<SlidePanel>(p => { p.parkedAt = PrincessPost.MessageOut; p.state = (int)LobbyState.Letter; });
        var paper = Build.Panel("Box_PrincessMessage", popup, 0, 20, 640, 700, Rgba.Hex("FBF3E4"), 28);
        var ribbon = Rgba.Hex("E58FA6");
        Build.Shape("Image_PrincessMessageRibbon", paper, 0, 300, 640, 100, ribbon, 28);
        // Squares off the ribbon's lower corners, so it reads as the letter's heading band.
        Build.Shape("Image_PrincessMessageRibbonEdge", paper, 0, 270, 640, 40, ribbon);
        Build.Picture("Image_PrincessMessageLetter", paper, "icon_love_letter", -250, 300, 84, 84);
        Build.Caption("Label_PrincessMessageTitle", paper, 30, 300, 480, 60, TextId.ALetterFromThePrincess, 32, Rgba.White, bold: true);
        view.Message = Build.Text("Label_PrincessMessage", paper, 0, 40, 560, 380, "", 30, Rgba.Hex("3B2F4A"), align: TextAlign.Left);
        view.Message.alignTop = true;
        Build.Picture("Image_PrincessMessagePrincess", paper, "princess", -200, -250, 160, 160);
        slide.closeButton = IntroScene.Button("Bn_Close_PrincessMessage", paper, 140, -260, 260, 90, "", Build.Green.Shade(0.8f), 30, textId: TextId.Close,
            onClick: () => Mgr()?.CloseMessage());
        view.UiPrincessMessage = popup;

        Build.Object("PrincessPost", root).AddComponent<PrincessPost>(m => m.view = view);
        return () => Mgr()?.ShowMessage();
    }
}
