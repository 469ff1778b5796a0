using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.UiKit;

namespace Mirelorn.Scenes;

/// <summary>
/// A look at the form widgets on their own: a scrolled list of buttons, an id and a masked password
/// field, a language drop-down and switches. The status line says what the last one did.
/// </summary>
public static class WidgetTestScene
{
    public const string Name = "WidgetTest";
    public const int Rows = 20;

    public static void Create()
    {
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("2E3F7A"), Build.NightDeep);
        Build.Text("Label_Title", bg, 0, 590, 680, 60, "Widget test", 34, Build.Gold, bold: true);
        var status = Build.Text("Label_Status", bg, 0, 530, 680, 40, "Scroll, type, choose", 24, Build.TextColor.WithAlpha(0.8f));
        void Say(string s) => status.text = s;

        // A list taller than its frame.
        var frame = Build.Panel("Panel_List", bg, 0, 250, 640, 470);
        var view = Build.Object("Scroll_Rows", frame, 0, 0, 610, 440);
        var content = Build.Object("Scroll_Rows_Content", view, 0, 0, 610, Rows * 84 + 12);
        for (int i = 0; i < Rows; i++)
        {
            int n = i + 1;
            Build.Button($"Bn_Row_{n}", content, 0, content.size.Y / 2 - 48 - i * 84, 570, 72, $"Row {n}", textSize: 28)
                .OnClick(() => Say($"Row {n} tapped"));
        }
        view.AddComponent<ScrollView>(s => s.content = content);

        var form = Build.Panel("Panel_Form", bg, 0, -250, 640, 470);
        Build.Text("Label_Id", form, -235, 165, 140, 64, "Id", 26, align: TextAlign.Left);
        var id = Field("Input_Id", form, 70, 165, 440, 64, "letters, digits, _");
        Build.Text("Label_Password", form, -235, 75, 140, 64, "Password", 26, align: TextAlign.Left);
        var pw = Field("Input_Password", form, 70, 75, 440, 64, "password", masked: true);
        id.OnSubmit(t => Say($"Id: {t}"));
        pw.OnSubmit(t => Say($"Password of {t.Length} characters"));

        Build.Text("Label_Language", form, -235, -15, 140, 64, "Language", 26, align: TextAlign.Left);
        var lang = Choice("Dropdown_Language", form, 70, -15, 440, 64);
        lang.AddOptions(["English", "日本語", "한국어", "Français", "Deutsch", "Español", "Português"]);
        lang.OnValueChanged(i => Say($"Language: {lang.options[i]}"));

        Build.Text("Label_Sound", form, -235, -115, 140, 64, "Sound", 26, align: TextAlign.Left);
        var sound = Switch("Toggle_Sound", form, -60, -115);
        sound.SetIsOnWithoutNotify(true);
        sound.OnValueChanged(on => Say(on ? "Sound on" : "Sound off"));
        Build.Text("Label_Music", form, 95, -115, 140, 64, "Music", 26, align: TextAlign.Left);
        var music = Switch("Toggle_Music", form, 240, -115);
        music.OnValueChanged(on => Say(on ? "Music on" : "Music off"));

        Build.Text("Label_Romanization", form, -110, -195, 390, 64, "Show romanization", 26, align: TextAlign.Left);
        var check = Check("Toggle_Romanization", form, 240, -195);
        check.SetIsOnWithoutNotify(true);
        check.OnValueChanged(on => Say(on ? "Romanization shown" : "Romanization hidden"));
    }

    /// <summary>A field: a dark rounded box, its text clipped to the box, a gold caret.</summary>
    public static InputField Field(string name, SceneObject parent, float x, float y, float w, float h, string hint, bool masked = false, int limit = 16)
    {
        var o = Build.Object(name, parent, x, y, w, h);
        o.AddComponent<Image>(i => { i.color = Build.NightDeep; i.cornerRadius = 14; i.outline = 2; i.outlineColor = Build.SlateLight; });
        o.AddComponent<Button>();
        var area = Build.Object(name + "_Area", o, 0, 0, w - 16, h);
        area.AddComponent<ClipRect>();
        // Dots of a password read better a little smaller than letters.
        var text = Build.Text(name + "_Text", area, 0, 0, w - 32, h, "", masked ? 48 : 28);
        text.wrap = false;
        var hintLabel = Build.Text(name + "_Placeholder", area, 0, 0, w - 32, h, hint, 24, Build.TextColor.WithAlpha(0.4f), align: TextAlign.Left);
        var caret = Build.Object(name + "_Caret", area, 0, 0, 3, h * 0.6f);
        caret.AddComponent<Image>(i => i.color = Build.Gold);
        return o.AddComponent<InputField>(f =>
        {
            f.textLabel = text; f.placeholder = hintLabel; f.caret = caret; f.masked = masked; f.maskChar = '•'; f.characterLimit = limit;
        });
    }

    /// <summary>A drop-down: a button with the chosen entry and an arrow.</summary>
    public static Dropdown Choice(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var b = Build.Button(name, parent, x, y, w, h, "", Build.SlateLight, 28);
        var caption = b.gameObject.FindChild(name + "_Label")!;
        caption.localPosition = new Vector3(-24, 0, 0);
        caption.size = new Vector2(w - 88, h);
        caption.GetComponent<Label>()!.align = TextAlign.Left;
        Build.Text(name + "_Arrow", b.gameObject, w / 2 - 32, 0, 40, h, "▼", 22, Build.Gold);
        return b.gameObject.AddComponent<Dropdown>(d =>
        {
            d.captionText = caption.GetComponent<Label>(); d.listColor = Build.Slate; d.itemColor = Build.SlateLight;
            d.selectedColor = Build.SlateLight.Shade(1.3f); d.textColor = Build.TextColor;
        });
    }

    /// <summary>A switch: a rounded track that turns green, with a knob that slides to the right when on.</summary>
    public static Toggle Switch(string name, SceneObject parent, float x, float y)
    {
        var o = Build.Object(name, parent, x, y, 104, 56);
        var track = o.AddComponent<Image>(i => { i.cornerRadius = 28; });
        o.AddComponent<Button>();
        var knob = Build.Object(name + "_Knob", o, 0, 0, 44, 44);
        knob.AddComponent<Image>(i => { i.color = Build.TextColor; i.cornerRadius = 22; i.raycastBlock = false; });
        return o.AddComponent<Toggle>(t =>
        {
            t.knob = knob; t.knobTravel = 24; t.track = track; t.onColor = Build.Green; t.offColor = Rgba.Hex("55607F");
        });
    }

    /// <summary>A check box: a framed square with a check mark while on.</summary>
    public static Toggle Check(string name, SceneObject parent, float x, float y)
    {
        var o = Build.Object(name, parent, x, y, 60, 60);
        o.AddComponent<Image>(i => { i.color = Build.NightDeep; i.cornerRadius = 12; i.outline = 2; i.outlineColor = Build.SlateLight; });
        o.AddComponent<Button>();
        var mark = Build.Picture(name + "_Mark", o, "icon_check_mark_button", 0, 0, 48, 48).gameObject;
        return o.AddComponent<Toggle>(t => t.graphic = mark);
    }
}
