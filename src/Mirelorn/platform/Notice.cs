using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// A one-line strip across the top of the screen, drawn above every scene, that shows a message
/// while its source has one and disappears when the source gives null. The host makes one at start
/// for the profile's save state; it lives for the whole run.
/// </summary>
public sealed class NoticeStrip : Behaviour
{
    public const string ObjectName = "Notice";
    public const string LineName = "Notice_Line";
    const float Height = 56;

    Func<string?> _message = () => null;
    SceneObject _line = null!;
    Label _label = null!;

    public string? Shown => _line.activeSelf ? _label.text : null;

    public static NoticeStrip Create(Engine engine, Func<string?> message)
    {
        var root = engine.CreateObject(ObjectName, null);
        engine.MarkSurviving(root);
        // Over everything, full-screen adverts included: the player must read it whatever is shown.
        engine.KeepOnTop(root);
        var line = engine.CreateObject(LineName, root);
        line.localPosition = new Vector3(0, Ui.CanvasHeight / 2 - Height / 2, 0);
        line.size = new Vector2(Ui.CanvasWidth, Height);
        line.AddComponent<Image>(i =>
        {
            i.color = Rgba.Hex("#E0475B").WithAlpha(0.94f);
            // The strip only informs: taps go through to what lies under it.
            i.raycastBlock = false;
        });
        var label = line.AddComponent<Label>(l =>
        {
            l.color = Rgba.Hex("#F4F1EA");
            l.fontSize = 22;
            l.bold = true;
        });
        line.SetActive(false);
        var strip = root.AddComponent<NoticeStrip>(n =>
        {
            n._message = message;
            n._line = line;
            n._label = label;
        });
        strip.Refresh();
        return strip;
    }

    protected internal override void Update() => Refresh();

    /// <summary>Shows the source's message now, and keeps the strip the last thing drawn.</summary>
    public void Refresh()
    {
        var text = _message();
        if (text != null) _label.text = text;
        _line.SetActive(text != null);
        var engine = gameObject.Engine;
        if (engine.Roots.LastOrDefault() != gameObject)
        {
            engine.RemoveRoot(gameObject);
            engine.AddRoot(gameObject);
            engine.KeepOnTop(gameObject);
        }
    }
}
