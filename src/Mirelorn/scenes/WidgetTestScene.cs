/*
 * Lays out a scrolled list above a form and connects each widget to one status label, so a working
 * widget can be told by the text it writes. Nothing is stored: the handlers only call the local
 * function Say, which replaces the previous message.
 */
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
        // 20 rows of 84 plus 12 give a height of 1692. With rows 72 high this leaves 12 above the
        // first, between neighbours and below the last.
        var content = Build.Object("Scroll_Rows_Content", view, 0, 0, 610, Rows * 84 + 12);
        for (int i = 0; i < Rows; i++)
        {
            // A copy for each turn of the loop: the handler runs later, and capturing i itself
            // would make every row report the loop's final value.
            int n = i + 1;
            Build.Button($"Bn_Row_{n}", content, 0, content.size.Y / 2 - 48 - i * 84, 570, 72, $"Row {n}", textSize: 28)
                .OnClick(() => Say($"Row {n} tapped"));
        }
        view.AddComponent<ScrollView>(s => s.content = content);

        var form = Build.Panel("Panel_Form", bg, 0, -250, 640, 470);
        Build.Text("Label_Id", form, -235, 165, 140, 64, "Id", 26, align: TextAlign.Left);
        var id = Build.Field("Input_Id", form, 70, 165, 440, 64, "letters, digits, _");
        Build.Text("Label_Password", form, -235, 75, 140, 64, "Password", 26, align: TextAlign.Left);
        var pw = Build.Field("Input_Password", form, 70, 75, 440, 64, "password", masked: true);
        id.OnSubmit(t => Say($"Id: {t}"));
        // Reports only the length, so the masked text is not shown in the status line.
        pw.OnSubmit(t => Say($"Password of {t.Length} characters"));

        Build.Text("Label_Language", form, -235, -15, 140, 64, "Language", 26, align: TextAlign.Left);
        var lang = Build.Choice("Dropdown_Language", form, 70, -15, 440, 64);
        lang.AddOptions(["English", "日本語", "한국어", "Français", "Deutsch", "Español", "Português"]);
        // The handler receives an index, which is looked up in the options in the order they were
        // added.
        lang.OnValueChanged(i => Say($"Language: {lang.options[i]}"));

        Build.Text("Label_Sound", form, -235, -115, 140, 64, "Sound", 26, align: TextAlign.Left);
        var sound = Build.Switch("Toggle_Sound", form, -60, -115);
        // Sets the starting state without raising the change event, so the status line keeps its
        // opening text.
        sound.SetIsOnWithoutNotify(true);
        sound.OnValueChanged(on => Say(on ? "Sound on" : "Sound off"));
        Build.Text("Label_Music", form, 95, -115, 140, 64, "Music", 26, align: TextAlign.Left);
        var music = Build.Switch("Toggle_Music", form, 240, -115);
        music.OnValueChanged(on => Say(on ? "Music on" : "Music off"));

        Build.Text("Label_Romanization", form, -110, -195, 390, 64, "Show romanization", 26, align: TextAlign.Left);
        var check = Build.Check("Toggle_Romanization", form, 240, -195);
        check.SetIsOnWithoutNotify(true);
        check.OnValueChanged(on => Say(on ? "Romanization shown" : "Romanization hidden"));
    }
}
