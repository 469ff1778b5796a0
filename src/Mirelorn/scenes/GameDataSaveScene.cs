/*
 * Builds the whole backup screen in code and connects it to GameDataWebMgr, whose methods answer
 * the buttons. Create works from back to front: backdrop and choices, the save and load forms, the
 * restore confirmation, the message strip and last the busy overlay. Along the way it stores the
 * panels, inputs and labels in one GameDataSaveView, which the manager receives at the end. Only
 * then are the button actions attached, since they are methods of that manager. Dim, Form and
 * Field are the shared pieces the panels are made of.
 */
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>
/// The backup screen "GameDataSave": two big choices (save, restore), each opening a panel with its
/// fields; the confirmation, message box and busy overlay sit above everything.
/// </summary>
public static class GameDataSaveScene
{
    public const string Name = "GameDataSave";

    static readonly Rgba Hint = Build.TextColor.WithAlpha(0.7f);

    public static void Create()
    {
        Build.SharedManagers();
        var v = new GameDataSaveView();
        var bg = Build.Backdrop("Backdrop", Rgba.Hex("24386E"), Build.NightDeep);
        // One audio source serves the buttons of this screen; Form takes it as an argument so that
        // the close buttons use it too.
        var click = Build.Object("BnSound").AddComponent<AudioSource>(a => a.clip = Assets.LoadClip("sound_0_click"));

        // Title block.
        Build.Picture("Image_BackupIcon", bg, "icon_cloud", 0, 470, 150, 150);
        Build.Caption("Label_Title", bg, 0, 350, 640, 70, TextId.DataBackup, 52, Build.Gold, bold: true);
        Build.Caption("Label_Rule", bg, 0, 290, 600, 60, TextId.IDAndPassword2Or, 24, Hint);

        // The object is made early but stays without components until the view has been filled
        // further down.
        var manager = Build.Object("GameDataWebMgr");
        // Order matters: index 0 is wired to the save panel and index 1 to the load panel at the
        // end of Create, so swapping the rows here would swap what the buttons open.
        var choices = new (string name, int text, string icon, Rgba color, float y)[]
        {
            ("Bn_ShowPanelDataSave", TextId.Save, "icon_outbox_tray", Build.SlateLight, 130),
            ("Bn_ShowPanelDataLoad", TextId.Load, "icon_inbox_tray", Build.SlateLight, -60),
        };
        var buttons = new KitButton[2];
        for (int i = 0; i < 2; i++)
        {
            var (name, text, icon, color, y) = choices[i];
            buttons[i] = Build.Button(name, bg, 0, y, 520, 150, "", color, 40, text);
            var label = buttons[i].Label.gameObject;
            // The caption moves right and narrows to make room for the icon. The icon is 100 wide
            // around -170, so it covers -220 to -120; the label is 340 wide around 60, so it
            // covers -110 to 230.
            label.localPosition = new System.Numerics.Vector3(60, 0, 0);
            label.size = new System.Numerics.Vector2(340, 150);
            Build.Picture(name + "_Icon", buttons[i].gameObject, icon, -170, 0, 100, 100);
            // Only the sound is attached here. The action is added as a second handler once the
            // manager exists.
            buttons[i].OnClick(click.Play);
        }
        var lobby = Build.Button("Bn_GoLobby", bg, 0, -500, 360, 96, "", Build.Slate, 32, 29);
        Build.Picture("Bn_GoLobby_Icon", lobby.gameObject, "icon_house", -130, 0, 60, 60);
        lobby.OnClick(click.Play);

        // The card comes back to take the fields, and the close button to get its action later;
        // the returned panel is the dim behind the card, which is what the view shows and hides.
        var save = Form(bg, "Panel_DataSave", 187, "icon_outbox_tray", "Bn_HidePanelDataSave", click, out var saveCard, out var closeSave);
        v.PanelDataSave = save;
        v.InputSaveId = Field(saveCard, "Input_SaveId", 189, 200, false);
        v.InputSavePw = Field(saveCard, "Input_SavePw", 190, 70, true);
        // The save form alone asks for the password twice, so its three fields sit 130 apart, at
        // 200, 70 and -60. The load form has two, at 170 and 40.
        v.InputSavePwAgain = Field(saveCard, "Input_SavePwAgain", 191, -60, true);
        v.LogSaveText = Build.Text("Label_LogSave", saveCard, 0, -160, 560, 50, "", 26, Build.Gold, bold: true);
        var upload = Build.Button("Bn_StartUserDataSave", saveCard, 0, -250, 400, 92, "", Build.Green, 34, 192);
        upload.OnClick(click.Play);

        var load = Form(bg, "Panel_DataLoad", 188, "icon_inbox_tray", "Bn_HidePanelDataLoad", click, out var loadCard, out var closeLoad);
        v.PanelDataLoad = load;
        v.InputLoadId = Field(loadCard, "Input_LoadId", 189, 170, false);
        v.InputLoadPw = Field(loadCard, "Input_LoadPw", 190, 40, true);
        v.LogLoadText = Build.Text("Label_LogLoad", loadCard, 0, -100, 560, 90, "", 26, Build.Gold, bold: true);
        var download = Build.Button("Bn_StartUserDataLoad", loadCard, 0, -250, 400, 92, "", Build.Green, 34, 193);
        download.OnClick(click.Play);

        // The confirmation before a restore overwrites the profile.
        var confirm = Dim(bg, "Panel_ReadHeaderInfo", 0.75f);
        var confirmCard = Build.Panel("Panel_ReadHeaderCard", confirm, 0, 0, 620, 560);
        Build.Picture("Image_ReadHeaderIcon", confirmCard, "icon_floppy_disk", 0, 185, 110, 110);
        v.LoadHeaderText = Build.Text("Label_LoadHeader", confirmCard, 0, 60, 560, 100, "", 32, bold: true);
        Build.Caption("Label_ReadHeaderQuestion", confirmCard, 0, -50, 560, 90, TextId.RestoreThisBackupYourCurrent, 26, Hint);
        var ok = Build.Button("Bn_OkReadData", confirmCard, -135, -195, 240, 88, "", Build.Green, 32, 26);
        var cancel = Build.Button("Bn_CancelReadData", confirmCard, 135, -195, 240, 88, "", Build.SlateLight, 32, 27);
        ok.OnClick(click.Play);
        cancel.OnClick(click.Play);

        // The message box: a short strip that lets taps through, like the lobby's.
        var message = Build.Object("Panel_Message", bg, 0, -330, 640, 120);
        message.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.94f); i.cornerRadius = 24; i.outline = 3; i.outlineColor = Build.Gold; i.dropShadow = true; i.raycastBlock = false; });
        Build.Picture("Image_MessageIcon", message, "icon_check_mark_button", -268, 0, 64, 64);
        v.MessageBoxText = Build.Text("Label_MessageBox", message, 36, 0, 540, 110, "", 28, bold: true);
        message.SetActive(false);

        // The busy overlay catches every tap, so no second exchange starts while one runs.
        var loading = Dim(bg, "Panel_Loading", 0.8f);
        Build.Picture("Image_Loading", loading, "icon_hourglass_flowing", 0, 40, 140, 140);
        Build.Text("Label_Loading", loading, 0, -90, 400, 60, "…", 48, Build.Gold, bold: true);

        // These three are built last but belong to the same view; they must be set before the view
        // is handed to the manager below.
        v.PanelLoading = loading;
        v.PanelMessage = message;
        v.PanelReadHeaderInfo = confirm;

        manager.AddComponent<WebWwwMgr>();
        manager.AddComponent<GameDataSaveMgr>();
        // The view goes in through the setup callback, complete by now. A new field of the view
        // has to be assigned above this line.
        var m = manager.AddComponent<GameDataWebMgr>(c => c.view = v);
        buttons[0].OnClick(m.ShowPanelDataSave);
        buttons[1].OnClick(m.ShowPanelDataLoad);
        lobby.OnClick(m.GoLobby);
        upload.OnClick(m.StartUserDataSave);
        download.OnClick(m.StartUserDataLoad);
        ok.OnClick(m.OkReadData);
        cancel.OnClick(m.CancelReadData);
        closeSave.OnClick(m.HidePanelDataSave);
        closeLoad.OnClick(m.HidePanelDataLoad);
    }

    /// <summary>A full-screen dim that swallows taps, hidden at first.</summary>
    static SceneObject Dim(SceneObject bg, string name, float alpha)
    {
        // Sized to the canvas so that nothing behind it can be tapped. Its image keeps the default
        // tap blocking, unlike the message strip, which turns it off.
        var o = Build.Object(name, bg, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        o.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(alpha));
        // Callers add their children after the panel is already inactive, so the contents first
        // appear when the manager activates it.
        o.SetActive(false);
        return o;
    }

    /// <summary>A panel card over a dim with its icon, title and close button; the fields go on the card.</summary>
    static SceneObject Form(SceneObject bg, string name, int title, string icon, string closeName, AudioSource click, out SceneObject card, out Button close)
    {
        var panel = Dim(bg, name, 0.7f);
        card = Build.Panel(name + "Card", panel, 0, 0, 660, 800);
        Build.Picture(name + "_Icon", card, icon, -220, 330, 80, 80);
        // The title is a text id, not the words themselves, as is the caption passed to Field.
        Build.Caption(name + "_Title", card, 0, 330, 360, 70, title, 44, Build.Gold, bold: true);
        var b = Build.Button(closeName, card, 268, 338, 76, 76, "", Build.SlateLight);
        Build.Picture(closeName + "_Icon", b.gameObject, "icon_cross_mark", 0, 0, 44, 44);
        b.OnClick(click.Play);
        // The button leaves here with its sound only, because the manager that hides the panel has
        // not been created yet. Create attaches that action, so each new form needs its own line
        // there.
        close = b;
        return panel;
    }

    /// <summary>A caption above a field.</summary>
    static InputField Field(SceneObject card, string name, int caption, float y, bool masked)
    {
        // The caption shares the field's left edge: 300 wide around -130 starts at -280, and so
        // does the 560 wide field around 0. Changing either width means moving the caption.
        var l = Build.Caption(name + "_Caption", card, -130, y + 48, 300, 36, caption, 24, Hint);
        l.align = TextAlign.Left;
        return Build.Field(name, card, 0, y, 560, 72, "", masked);
    }
}
