using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>The form widgets in their test scene, driven by the pointer, the wheel, keys and typed text.</summary>
public sealed class WidgetTests : IDisposable
{
    readonly TestGame _game = new();
    readonly GameHost _host;
    HeadlessBackend Pointer => _host.Headless!;

    public WidgetTests()
    {
        _host = _game.Start(WidgetTestScene.Name, step: 0.02f);
        _host.Step();
        _host.Step();
    }

    SceneObject Obj(string name) => _host.Engine.FindAny(name) ?? throw new InvalidOperationException("no " + name);
    Vector2 At(string name) => Obj(name).WorldRect().centre;
    string Status => _host.LabelText("Label_Status")!;
    ScrollView Rows => Obj("Scroll_Rows").GetComponent<ScrollView>()!;
    InputField Field(string name) => Obj(name).GetComponent<InputField>()!;

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step();
    }

    void Click(Vector2 at)
    {
        Pointer.PointerDown(at);
        _host.Step();
        Pointer.PointerUp();
        _host.Step();
    }

    void Drag(Vector2 from, Vector2 to, int steps)
    {
        Pointer.PointerDown(from);
        _host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            _host.Step();
        }
        Pointer.PointerUp();
        _host.Step();
    }

    void Keys(params Key[] keys)
    {
        foreach (var k in keys) Input.InjectKey(k);
        _host.Step();
    }

    [Fact]
    public void The_wheel_and_keys_scroll_within_the_ends()
    {
        var max = Rows.MaxOffset.Y;
        Assert.Equal(WidgetTestScene.Rows * 84 + 12 - 440, max);
        Pointer.PointerMove(At("Scroll_Rows"));
        // Two notches move two rows of 84, gliding there in a few frames.
        Pointer.WheelNext = -2;
        _host.Step();
        Assert.InRange(Rows.scrollOffset.Y, 1, 167);
        Frames(15);
        Assert.Equal(168, Rows.scrollOffset.Y);
        Pointer.WheelNext = 5;
        _host.Step();
        Frames(15);
        Assert.Equal(0, Rows.scrollOffset.Y);
        // A wheel that reports a notch as a fraction still moves a whole row; the rest of the same
        // turn moves as far as it says, as a touchpad's stream does.
        Pointer.WheelNext = -0.2f;
        _host.Step();
        Pointer.WheelNext = -0.25f;
        _host.Step();
        Frames(15);
        Assert.Equal(84 + 21, Rows.scrollOffset.Y, 2);
        Rows.scrollOffset = Vector2.Zero;
        _host.Step();
        // Between two rows the pointer is over the list's own panel, and the wheel still turns the list.
        var gap = (At("Bn_Row_1") + At("Bn_Row_2")) / 2;
        Assert.Equal("Panel_List", Ui.TopmostAt(_host.Engine, gap)!.name);
        Pointer.PointerMove(gap);
        Pointer.WheelNext = -1;
        _host.Step();
        Frames(15);
        Assert.Equal(84, Rows.scrollOffset.Y);
        Rows.scrollOffset = Vector2.Zero;

        Keys(Key.Down);
        Assert.Equal(60, Rows.scrollOffset.Y);
        Keys(Key.End);
        Assert.Equal(max, Rows.scrollOffset.Y);
        Keys(Key.PageDown);
        Assert.Equal(max, Rows.scrollOffset.Y);
        Keys(Key.Home);
        Assert.Equal(0, Rows.scrollOffset.Y);
        // The content's top edge sits at the view's top edge.
        Assert.Equal(Obj("Scroll_Rows").WorldRect().centre.Y + 220, Obj("Scroll_Rows_Content").WorldRect().centre.Y + (WidgetTestScene.Rows * 84 + 12) / 2f, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_glides_on_and_presses_nothing()
    {
        var row = At("Bn_Row_3");
        Drag(row, row + new Vector2(0, 200), 5);
        Assert.Equal("Scroll, type, choose", Status);
        float released = Rows.scrollOffset.Y;
        // The content followed the pointer, and the release frame already glides a little.
        Assert.InRange(released, 200, 260);
        Frames(10);
        float glided = Rows.scrollOffset.Y;
        Assert.True(glided > released + 50, $"no glide after the release: {released} -> {glided}");
        Frames(150);
        Assert.Equal(Vector2.Zero, Rows.velocity);
        float rest = Rows.scrollOffset.Y;
        Frames(5);
        Assert.Equal(rest, Rows.scrollOffset.Y);

        // A short wobble is still a tap.
        Rows.scrollOffset = Vector2.Zero;
        _host.Step();
        var row2 = At("Bn_Row_2");
        Drag(row2, row2 + new Vector2(4, 6), 2);
        Assert.Equal("Row 2 tapped", Status);
    }

    [Fact]
    public void Rows_outside_the_view_are_neither_drawn_nor_tappable()
    {
        // Row 8 lies below the view's bottom edge until the list is scrolled.
        var row8 = At("Bn_Row_8");
        Assert.True(row8.Y < At("Scroll_Rows").Y - 220, "row 8 should start below the view");
        // What lies under it there is the form, not the row.
        Assert.NotSame(Obj("Bn_Row_8").GetComponent<Button>(), Ui.HitTest(_host.Engine, row8));
        Click(row8);
        Assert.Equal("Scroll, type, choose", Status);
        var r = new RecordingRenderer();
        Ui.Draw(_host.Engine, r);
        Assert.DoesNotContain(r.Texts, t => t.Text == "Row 8");
        Assert.Contains(r.Texts, t => t.Text == "Row 5");

        Rows.scrollOffset = new Vector2(0, 300);
        _host.Step();
        Click(At("Bn_Row_8"));
        Assert.Equal("Row 8 tapped", Status);
    }

    [Fact]
    public void A_field_takes_focus_by_click_and_edits_at_its_caret()
    {
        var id = Field("Input_Id");
        Click(At("Input_Id"));
        Assert.True(id.isFocused);
        Input.InjectText("mirelorn");
        _host.Step();
        Assert.Equal("mirelorn", id.text);
        Keys(Key.Home);
        Keys(Key.Right);
        Keys(Key.Delete);
        Input.InjectText("A");
        _host.Step();
        Assert.Equal("mArelorn", id.text);
        Keys(Key.End);
        Keys(Key.Backspace);
        Keys(Key.Left);
        Keys(Key.Backspace);
        Assert.Equal("mArelr", id.text);
        Assert.Equal(5, id.caretPosition);
        Assert.True(Obj("Input_Id_Caret").activeSelf);

        // A click at the left end of the text puts the caret there.
        var text = Obj("Input_Id_Text").WorldRect();
        Click(new Vector2(text.centre.X - text.size.X / 2 + 1, text.centre.Y));
        Assert.Equal(0, id.caretPosition);

        // A click elsewhere lets go; typing then goes nowhere.
        Click(new Vector2(0, -600));
        Assert.False(id.isFocused);
        Assert.False(Obj("Input_Id_Caret").activeSelf);
        Input.InjectText("zz");
        _host.Step();
        Assert.Equal("mArelr", id.text);
    }

    [Fact]
    public void Paste_respects_the_limit_and_drops_line_breaks_and_enter_submits()
    {
        var id = Field("Input_Id");
        Assert.Equal(16, id.characterLimit);
        _host.Tap("Input_Id");
        Input.clipboard = "ab_9\r\nlong_clipboard_text_here";
        Keys(Key.Control, Key.V);
        Assert.Equal("ab_9long_clipboa", id.text);
        Input.InjectText("more");
        _host.Step();
        Assert.Equal("ab_9long_clipboa", id.text);
        Keys(Key.Enter);
        Assert.Equal("Id: ab_9long_clipboa", Status);
        Assert.False(id.isFocused);
    }

    [Fact]
    public void A_masked_field_shows_one_dot_a_character_and_the_drive_type_command_fills_the_focused_field()
    {
        var script = DriveScript.Parse(["tap Input_Password", "type pass word7", "wait 0.1", "key enter"]);
        while (script.Tick(_host) == null) _host.Step();
        var pw = Field("Input_Password");
        Assert.Equal("pass word7", pw.text);
        Assert.Equal("••••••••••", _host.LabelText("Input_Password_Text"));
        Assert.Equal("Password of 10 characters", Status);
        Assert.Equal("", Field("Input_Id").text);
        Assert.False(Obj("Input_Password_Placeholder").activeSelf);
        Assert.True(Obj("Input_Id_Placeholder").activeSelf);
    }

    [Fact]
    public void The_drop_down_opens_over_everything_chooses_and_closes()
    {
        var lang = Obj("Dropdown_Language").GetComponent<Dropdown>()!;
        Click(At("Dropdown_Language"));
        Assert.True(lang.isOpen);
        // Seven entries, five shown: the last one is scrolled out of reach.
        Assert.Null(Ui.HitTest(_host.Engine, At("Dropdown_Language_Item_6")));
        Assert.NotNull(Ui.HitTest(_host.Engine, At("Dropdown_Language_Item_4")));
        // The list covers the sound switch below it; a tap between two entries does nothing.
        Assert.NotSame(Obj("Toggle_Sound").GetComponent<Button>(), Ui.HitTest(_host.Engine, At("Toggle_Sound")));
        var gap = (At("Dropdown_Language_Item_1") + At("Dropdown_Language_Item_2")) / 2;
        Click(gap);
        Assert.True(lang.isOpen);
        // A tap beside the list closes it and reaches nothing under it.
        Click(At("Input_Id"));
        Assert.False(lang.isOpen);
        Assert.False(Field("Input_Id").isFocused);
        Assert.Equal(0, lang.value);

        Click(At("Dropdown_Language"));
        Click(At("Dropdown_Language_Item_2"));
        Assert.False(lang.isOpen);
        Assert.Equal(2, lang.value);
        Assert.Equal("한국어", _host.LabelText("Dropdown_Language_Label"));
        Assert.Equal("Language: 한국어", Status);
        Frames(1);
        Assert.Null(_host.Engine.FindAny("Dropdown_Language_List"));
        Assert.Null(_host.Engine.FindAny("Dropdown_Language_Blocker"));
    }

    [Fact]
    public void Toggles_flip_on_each_press_and_show_their_state()
    {
        var music = Obj("Toggle_Music").GetComponent<Toggle>()!;
        var check = Obj("Toggle_Romanization").GetComponent<Toggle>()!;
        Assert.False(music.isOn);
        Assert.True(check.isOn);
        Assert.True(Obj("Toggle_Romanization_Mark").activeSelf);
        float offX = Obj("Toggle_Music_Knob").localPosition.X;

        Click(At("Toggle_Music"));
        Assert.True(music.isOn);
        Assert.Equal("Music on", Status);
        Assert.True(Obj("Toggle_Music_Knob").localPosition.X > offX);
        _host.Tap("Toggle_Romanization");
        Assert.False(check.isOn);
        Assert.False(Obj("Toggle_Romanization_Mark").activeSelf);
        Assert.Equal("Romanization hidden", Status);

        music.SetIsOnWithoutNotify(false);
        Assert.Equal("Romanization hidden", Status);
        Assert.Equal(offX, Obj("Toggle_Music_Knob").localPosition.X);
    }

    public void Dispose() => _game.Dispose();
}
