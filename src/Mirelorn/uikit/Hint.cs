using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>
/// A first-run hint on a button: a gold ring round it and a small arrow in its own top-right corner,
/// bobbing toward its icon. Everything of it lies on the button itself, so it never covers a neighbour.
/// </summary>
public static class Hint
{
    /// <summary>The hint on <paramref name="button"/>, shown; the caller hides it once it has done its work.</summary>
    public static SceneObject OnButton(string name, SceneObject button, float arrowSize = 34)
    {
        var size = button.size;
        var hint = Build.Object(name, button, 0, 0, size.X, size.Y);
        hint.AddComponent<Image>(i => { i.color = Rgba.Clear; i.cornerRadius = size.Y * 0.3f; i.outline = 4; i.outlineColor = Build.Gold; i.raycastBlock = false; });
        // Its bob toward the icon starts 6 units further out, still inside the button.
        var at = new Vector3(size.X / 2 - arrowSize / 2 - 10, size.Y / 2 - arrowSize / 2 - 10, 0);
        Arrow(name + "_Arrow", hint, at, arrowSize, -135, new Vector3(-6, -6, 0));
        return hint;
    }

    /// <summary>A bobbing arrow at <paramref name="at"/> under <paramref name="parent"/>, turned <paramref name="rotation"/> degrees from pointing right.</summary>
    public static SceneObject Arrow(string name, SceneObject parent, Vector3 at, float size, float rotation, Vector3 bob)
    {
        var arrow = Build.Picture(name, parent, "icon_right_arrow", at.X, at.Y, size, size).gameObject;
        arrow.localRotation = rotation;
        arrow.AddComponent<Tween>(t =>
        {
            t.Move(at - bob, at);
            t.duration = 0.6f; t.style = TweenStyle.PingPong; t.ease = Ease.InOutQuad; t.ignoreTimeScale = true; t.playOnStart = true;
        });
        return arrow;
    }
}
