using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>What the options, calendar and mini-game panels share: a dimmed full-screen cover that slides in and out, and clicking buttons.</summary>
static class PanelKit
{
    public static readonly Vector3 Out = new(-2000, 0, 0);

    /// <summary>A full-canvas cover parked out of view, with its card: a panel of the lobby standing for <paramref name="state"/>.</summary>
    public static (SlidePanel cover, SceneObject card) Cover(string name, SceneObject root, float w, float h, LobbyState state, float y = 0,
        Vector3? parkedAt = null)
    {
        var at = parkedAt ?? Out;
        var cover = Build.Object(name, root, at.X, at.Y, Ui.CanvasWidth, Ui.CanvasHeight);
        cover.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.75f));
        var panel = cover.AddComponent<SlidePanel>(p => { p.parkedAt = at; p.state = (int)state; });
        var card = Build.Panel(name + "_Card", cover, 0, y, w, h);
        return (panel, card);
    }

    /// <summary>A button that clicks before it acts, as every lobby button does.</summary>
    public static KitButton Button(string name, SceneObject parent, float x, float y, float w, float h, Action onClick, string caption = "",
        int? textId = null, Rgba? color = null, float textSize = 28, string? icon = null, float iconSize = 48) =>
        IntroScene.Button(name, parent, x, y, w, h, caption, color, textSize, textId, onClick, icon, iconSize,
            iconOnly: caption == "" && textId == null);

    /// <summary>A framed box whose check mark (named <paramref name="markName"/>) a manager shows and hides.</summary>
    public static (Button button, SceneObject mark) CheckBox(string name, string markName, SceneObject parent, float x, float y, Action onClick)
    {
        var o = Build.Object(name, parent, x, y, 68, 68);
        o.AddComponent<Image>(i => { i.color = Build.NightDeep; i.cornerRadius = 14; i.outline = 2; i.outlineColor = Build.SlateLight.Shade(1.3f); });
        var mark = Build.Picture(markName, o, "icon_check_mark_button", 0, 0, 54, 54).gameObject;
        var b = o.AddComponent<Button>();
        b.OnClick(() => Notices.Click());
        b.OnClick(onClick);
        return (b, mark);
    }

}
