/*
 * Builds the rating popup as a dimmed full-canvas panel that starts off the screen, with a card
 * holding stars, a caption and two buttons. Create makes the panel first, then the manager that
 * receives it through its view, and wires the buttons last because their handlers are methods of
 * that manager.
 */
using Mirelorn.Behaviours;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>The rating popup, built out of view, and its manager on the scene object "RatePopupMgr".</summary>
public static class RatePopupPanel
{
    public static RatePopupMgr Create(SceneObject? parent = null)
    {
        var panel = Build.Object("Panel_RatePopup", parent, -2000, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        panel.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.7f));
        // MovePosition is added switched off, so building the popup does not start it moving and
        // the panel stays at x = -2000.
        panel.AddComponent<MovePosition>(m => m.enabled = false);

        var card = Build.Panel("Panel_RateCard", panel, 0, 0, 600, 600);
        var glow = Build.Object("Image_RateGlow", card, 0, 170, 220, 220);
        // A corner radius of 110 is half of the 220 side, so this square is drawn as a round glow.
        glow.AddComponent<Image>(i => { i.color = Build.Night; i.outline = 3; i.outlineColor = Build.Gold.WithAlpha(0.5f); i.cornerRadius = 110; i.raycastBlock = false; });
        Build.Picture("Image_RateStar", card, "icon_glowing_star", 0, 175, 170, 170);
        Build.Picture("Image_RateStarL", card, "icon_star", -150, 140, 80, 80);
        Build.Picture("Image_RateStarR", card, "icon_star", 150, 140, 80, 80);
        Build.Caption("Label_RateText", card, 0, 0, 540, 110, TextId.EnjoyingMirelornAQuickRating, 32, bold: true);

        var rate = Build.Button("Bn_RateNow", card, 0, -135, 420, 92, "", Build.Gold, 34, 185);
        rate.Label.color = Build.NightDeep;
        var no = Build.Button("Bn_NoThanks", card, 0, -240, 420, 76, "", Build.SlateLight, 28, 186);

        var mgr = Build.Object("RatePopupMgr", parent).AddComponent<RatePopupMgr>(m => m.view = new RatePopupView { Panel = panel });
        rate.OnClick(mgr.OpenRatingPage);
        no.OnClick(mgr.NoThanks);
        return mgr;
    }
}
