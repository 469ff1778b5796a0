using System.Numerics;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>The game's look in one place: palette and the small builders that scenes and adverts use.</summary>
public static class Build
{
    public static readonly Rgba Night = Rgba.Hex("1B2340");
    public static readonly Rgba NightDeep = Rgba.Hex("10152B");
    public static readonly Rgba Slate = Rgba.Hex("2C3A66");
    public static readonly Rgba SlateLight = Rgba.Hex("3A4B80");
    public static readonly Rgba TextColor = Rgba.Hex("F4F1EA");
    public static readonly Rgba Gold = Rgba.Hex("F6C445");
    public static readonly Rgba Ruby = Rgba.Hex("E0475B");
    public static readonly Rgba Green = Rgba.Hex("4CC38A");
    /// <summary>Kana are drawn in this light blue wherever a word shows them.</summary>
    public static readonly Rgba Kana = Rgba.Hex("9FD3FF");

    public static SceneObject Object(string name, SceneObject? parent = null, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var o = SceneObject.Create(name, parent);
        o.localPosition = new Vector3(x, y, 0);
        o.size = new Vector2(w, h);
        return o;
    }

    /// <summary>A full-canvas vertical gradient.</summary>
    public static SceneObject Backdrop(string name, Rgba top, Rgba bottom)
    {
        var o = Object(name, null, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        o.AddComponent<Image>(i => { i.color = top; i.colorBottom = bottom; });
        return o;
    }

    /// <summary>A popup over the whole canvas, the screen dimmed under it, shown and hidden at once; its content goes on top.</summary>
    public static (SceneObject root, SlidePanel panel) Popup(string name, SceneObject? parent, int state, float dim = 0.75f)
    {
        var root = Object(name, parent, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        root.AddComponent<Image>(i => i.color = NightDeep.WithAlpha(dim));
        var panel = root.AddComponent<SlidePanel>(p => { p.motion = PanelMotion.Show; p.state = state; });
        return (root, panel);
    }

    public static SceneObject Panel(string name, SceneObject? parent, float x, float y, float w, float h, Rgba? color = null, float radius = 24)
    {
        var o = Object(name, parent, x, y, w, h);
        var c = color ?? Slate;
        o.AddComponent<Image>(i => { i.color = c; i.cornerRadius = radius; i.dropShadow = true; });
        return o;
    }

    /// <summary>A flat fill (a gradient when <paramref name="bottom"/> is given) that decorates and lets taps through.</summary>
    public static Image Shape(string name, SceneObject? parent, float x, float y, float w, float h, Rgba color, float radius = 0, Rgba? bottom = null)
    {
        var o = Object(name, parent, x, y, w, h);
        return o.AddComponent<Image>(i => { i.color = color; i.colorBottom = bottom; i.cornerRadius = radius; i.raycastBlock = false; });
    }

    public static Label Text(string name, SceneObject? parent, float x, float y, float w, float h, string text,
        float size = 28, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool shadow = false)
    {
        var o = Object(name, parent, x, y, w, h);
        return o.AddComponent<Label>(l =>
        {
            l.text = text; l.fontSize = size; l.color = color ?? TextColor; l.bold = bold; l.align = align; l.shadow = shadow;
            l.wrap = true;
        });
    }

    /// <summary>A label that shows localized text n and follows language changes.</summary>
    public static Label Caption(string name, SceneObject? parent, float x, float y, float w, float h, int textId,
        float size = 28, Rgba? color = null, bool bold = false)
    {
        var l = Text(name, parent, x, y, w, h, "", size, color, bold);
        l.gameObject.AddComponent<LanguageState>(s => s._textId = textId);
        return l;
    }

    public static Image Picture(string name, SceneObject? parent, string sprite, float x, float y, float w, float h)
    {
        var o = Object(name, parent, x, y, w, h);
        return o.AddComponent<Image>(i => { i.sprite = sprite; i.raycastBlock = false; });
    }

    /// <summary>A rounded, filled button with a lighter top edge and a caption.</summary>
    public static KitButton Button(string name, SceneObject? parent, float x, float y, float w, float h, string caption,
        Rgba? color = null, float textSize = 30, int? textId = null, string? labelName = null, float? radius = null)
    {
        var o = Object(name, parent, x, y, w, h);
        var c = color ?? SlateLight;
        float r = radius ?? h * 0.3f;
        var edge = Object(name + "_Edge", o, 0, 1, w, h).AddComponent<Image>(i => { i.color = c.Shade(1.35f); i.cornerRadius = r; });
        var face = Object(name + "_Face", o, 0, -1, w, h - 2).AddComponent<Image>(i => { i.color = c; i.cornerRadius = r; });
        labelName ??= name + "_Label";
        var label = textId is int id ? Caption(labelName, o, 0, 0, w - 16, h, id, textSize, bold: true)
            : Text(labelName, o, 0, 0, w - 16, h, caption, textSize, bold: true);
        return new KitButton { Button = o.AddComponent<Button>(), Label = label, Face = face, Edge = edge };
    }

    /// <summary>
    /// Moves <paramref name="next"/> to start where the text of <paramref name="lead"/> ends (plus a
    /// gap): a word's kana after the word. Both labels are left-aligned, one line, under one parent.
    /// </summary>
    public static void PlaceAfter(Label lead, Label next, float gap = 12) => PlaceAfter(lead, lead.text, next, gap);

    /// <summary>The same after <paramref name="line"/>, one line of <paramref name="lead"/>'s text, as it starts at the label's left edge.</summary>
    public static void PlaceAfter(Label lead, string line, Label next, float gap = 12)
    {
        float left = lead.gameObject.localPosition.X - lead.gameObject.size.X / 2;
        float width = line.Length == 0 ? 0 : Ui.Metrics.Measure(line, lead.fontSize, lead.bold) + gap;
        var at = next.gameObject.localPosition;
        next.gameObject.localPosition = at with { X = left + width + next.gameObject.size.X / 2 };
    }

    /// <summary>A scene loader, switched off until something switches it on.</summary>
    public static PreLoading Loader(string objectName, string sceneName, float delay)
    {
        var o = Object(objectName);
        return o.AddComponent<PreLoading>(p => { p._sceneName = sceneName; p._delayTime = delay; p.enabled = false; });
    }

    /// <summary>The scene-surviving managers that every scene may be the first to bring.</summary>
    public static void SharedManagers()
    {
        Object("LanguageDataLoad").AddComponent<LanguageDataLoad>(l => l.LanguageData = Assets.ReadText("data/LanguageData.xml"));
        Object("SystemStateMgr").AddComponent<SystemStateMgr>();
    }

    // ---------- form widgets ----------

    /// <summary>A field: a dark rounded box, its text clipped to the box, a gold caret.</summary>
    public static InputField Field(string name, SceneObject parent, float x, float y, float w, float h, string hint, bool masked = false, int limit = 16)
    {
        var o = Object(name, parent, x, y, w, h);
        o.AddComponent<Image>(i => { i.color = NightDeep; i.cornerRadius = 14; i.outline = 2; i.outlineColor = SlateLight; });
        o.AddComponent<Button>();
        var area = Object(name + "_Area", o, 0, 0, w - 16, h);
        area.AddComponent<ClipRect>();
        // Dots of a password read better a little smaller than letters.
        var text = Text(name + "_Text", area, 0, 0, w - 32, h, "", masked ? 48 : 28);
        text.wrap = false;
        var hintLabel = Text(name + "_Placeholder", area, 0, 0, w - 32, h, hint, 24, TextColor.WithAlpha(0.4f), align: TextAlign.Left);
        var caret = Object(name + "_Caret", area, 0, 0, 3, h * 0.6f);
        caret.AddComponent<Image>(i => i.color = Gold);
        return o.AddComponent<InputField>(f =>
        {
            f.textLabel = text; f.placeholder = hintLabel; f.caret = caret; f.masked = masked; f.maskChar = '•'; f.characterLimit = limit;
        });
    }

    /// <summary>A drop-down: a button with the chosen entry and an arrow.</summary>
    public static Dropdown Choice(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var b = Button(name, parent, x, y, w, h, "", SlateLight, 28);
        var caption = b.Label.gameObject;
        caption.localPosition = new Vector3(-24, 0, 0);
        caption.size = new Vector2(w - 88, h);
        b.Label.align = TextAlign.Left;
        Text(name + "_Arrow", b.gameObject, w / 2 - 32, 0, 40, h, "▼", 22, Gold);
        return b.gameObject.AddComponent<Dropdown>(d =>
        {
            d.captionText = b.Label; d.listColor = Slate; d.itemColor = SlateLight;
            d.selectedColor = SlateLight.Shade(1.3f); d.textColor = TextColor;
        });
    }

    /// <summary>A switch: a rounded track that turns green, with a knob that slides to the right when on.</summary>
    public static Toggle Switch(string name, SceneObject parent, float x, float y)
    {
        var o = Object(name, parent, x, y, 104, 56);
        var track = o.AddComponent<Image>(i => { i.cornerRadius = 28; });
        o.AddComponent<Button>();
        var knob = Object(name + "_Knob", o, 0, 0, 44, 44);
        knob.AddComponent<Image>(i => { i.color = TextColor; i.cornerRadius = 22; i.raycastBlock = false; });
        return o.AddComponent<Toggle>(t =>
        {
            t.knob = knob; t.knobTravel = 24; t.track = track; t.onColor = Green; t.offColor = Rgba.Hex("55607F");
        });
    }

    /// <summary>A check box: a framed square with a check mark while on.</summary>
    public static Toggle Check(string name, SceneObject parent, float x, float y)
    {
        var o = Object(name, parent, x, y, 60, 60);
        o.AddComponent<Image>(i => { i.color = NightDeep; i.cornerRadius = 12; i.outline = 2; i.outlineColor = SlateLight; });
        o.AddComponent<Button>();
        var mark = Picture(name + "_Mark", o, "icon_check_mark_button", 0, 0, 48, 48).gameObject;
        return o.AddComponent<Toggle>(t => t.graphic = mark);
    }
}
