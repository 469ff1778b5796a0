/*
 * Builds the options panel in code and connects its widgets to the managers that act on them.
 * Create gathers the widgets in an OptionsView, which goes to OptionMgr at the very end; the sound
 * and romanization marks also go straight to SoundMgr and RomanizationMgr. Handlers are written
 * before OptionMgr exists and reach it through a captured variable. The returned action refreshes
 * the languages and then slides the panel in.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Scenes;

/// <summary>The options panel: sound, music, romanization, kana, the reminder, the word voice, languages, backup, credits.</summary>
public static class OptionsPanel
{
    /// <summary>Builds the panel out of view under <paramref name="root"/>; the result opens it.</summary>
    public static Action Create(SceneObject root)
    {
        var v = new OptionsView();
        var (cover, card) = PanelKit.Cover("Panel_Option", root, 660, 1090, LobbyState.Option, 25);
        v.Panel = cover.gameObject;
        Build.Picture("Image_OptionTitle", card, "icon_gear", -150, 490, 56, 56);
        Build.Caption("Label_OptionTitle", card, 20, 490, 300, 60, TextId.Options, 38, Build.Gold, bold: true);

        // Reuses a SoundMgr that is already present and creates one only when none is found. This
        // has to happen before the rows are listed, because their sound and music handlers bind to
        // this very instance.
        var sound = Engine.Current.FindObjectOfType<SoundMgr>() ?? Build.Object("SoundMgr", root).AddComponent<SoundMgr>();
        var romanization = Build.Object("RomanizationMgr", root).AddComponent<RomanizationMgr>();
        // The handlers below capture the variable, not its present null, so they see the manager
        // once it is assigned at the end of Create. Until then the null check makes a click do
        // nothing.
        OptionMgr? mgr = null;

        // Switch rows: a caption on the left, its box on the right.
        (int textId, string icon, string button, string mark, Action onClick)[] rows =
        [
            (TextId.Sound, "icon_speaker_high_volume", "Bn_VolumeChange", "CheckMarkSound", sound.VolumeChange),
            (TextId.Music, "icon_musical_notes", "Bn_BgmChange", "CheckMarkBgm", sound.BgmChange),
            (TextId.Romanization, "icon_open_book", "Bn_RomanizationOnOff", "CheckMarkRomanization", () => romanization.RomanizationOnOff()),
            (TextId.KanaReading, "icon_speech_balloon", "Bn_KanaReadingOnOff", "CheckMarkKana", () => romanization.KanaReadingOnOff()),
            (TextId.DailyReminder, "icon_spiral_calendar", "Bn_NotificationChange", "CheckMarkNoti", () => mgr?.NotificationChange()),
        ];
        // Marks follow the order of the rows: 0 sound, 1 music, 2 romanization, 3 kana, 4
        // reminder. The assignments after the loop pick them by these numbers, so moving or
        // inserting a row means changing them too.
        var marks = new SceneObject[rows.Length];
        for (int k = 0; k < rows.Length; k++)
        {
            // Row centres run 410, 330, 250, 170, 90; at 72 high, neighbours are 8 units apart.
            float y = 410 - 80 * k;
            Row(card, "Row_" + rows[k].button, y, 72);
            Build.Picture(rows[k].button + "_Icon", card, rows[k].icon, -262, y, 46, 46);
            var caption = Build.Caption(rows[k].button + "_Caption", card, -70, y, 320, 60, rows[k].textId, 28, bold: true);
            caption.align = TextAlign.Left;
            (_, marks[k]) = PanelKit.CheckBox(rows[k].button, rows[k].mark, card, 250, y, rows[k].onClick);
        }
        // If the SoundMgr was already there, this replaces whatever view it held with the marks of
        // this panel.
        sound.view = new SoundView { SoundMark = marks[0], MusicMark = marks[1] };
        romanization._checkMarkRomanization = marks[2];
        romanization._checkMarkKana = marks[3];
        // The romanization mark is shared: RomanizationMgr and the view given to OptionMgr hold
        // the same object.
        v.CheckMarkRomanization = marks[2];
        v.CheckMarkNoti = marks[4];

        // The word voice: one switch that flips between the two sets, each with its mark.
        float vy = 410 - 80 * 5 - 24;
        // Here vy is 410 - 400 - 24 = -14. The row is 104 high, so its top is at 38, leaving 16
        // units below the reminder row, which ends at 54.
        Row(card, "Row_Voice", vy, 104);
        var voiceCaption = Build.Caption("Label_VoiceCaption", card, -150, vy, 220, 60, TextId.WordVoice, 28, bold: true);
        voiceCaption.align = TextAlign.Left;
        // A single button spans both voice sets, so a click on either half calls VoiceChange; the
        // half that was hit makes no difference.
        var voiceButton = PanelKit.Button("Bn_VoiceChange", card, 130, vy, 340, 84, () => mgr?.VoiceChange(), color: Build.Night);
        v.CheckMarkVoice = new SceneObject[2];
        for (int s = 0; s < 2; s++)
        {
            // Gives -85 and 85: two halves of 160 in a button of 340, with 10 units between them.
            float x = -85 + 170 * s;
            var half = Build.Object("VoiceSet_" + s, voiceButton.gameObject, x, 0, 160, 70);
            var on = Build.Object("CheckMarkVoice_" + s, half, 0, 0, 160, 70);
            // The highlight lies over the button, so it must not block raycasts or it would
            // swallow the clicks meant for the button.
            on.AddComponent<Image>(i => { i.color = Build.Green.Shade(0.8f); i.cornerRadius = 22; i.raycastBlock = false; });
            // Adding s relies on the second set's text id coming directly after VoiceA.
            Build.Caption("Label_Voice_" + s, half, 0, 0, 150, 60, TextId.VoiceA + s, 26, bold: true);
            v.CheckMarkVoice[s] = on;
        }
        voiceButton.Label.gameObject.SetActive(false);

        // Languages.
        float ly = vy - 104;
        // With ly at -118, the word language sits there and the menu language 82 lower, at -200.
        Build.Caption("Label_DLangCaption", card, -150, ly, 220, 56, TextId.WordLanguage, 26, Build.TextColor.WithAlpha(0.85f)).align = TextAlign.Left;
        v.DefinitionLanguage = Build.Choice("Dropdown_DefinitionLanguage", card, 130, ly, 340, 70);
        Build.Caption("Label_UiLangCaption", card, -150, ly - 82, 220, 56, TextId.MenuLanguage, 26, Build.TextColor.WithAlpha(0.85f)).align = TextAlign.Left;
        v.UiLanguage = Build.Choice("Dropdown_UiLanguage", card, 130, ly - 82, 340, 70);
        v.DefinitionLanguageText = Build.Text("Label_DefinitionLanguage", card, 130, ly, 340, 60, "", 28, Build.Gold, bold: true, align: TextAlign.Left);
        v.UiLanguageText = Build.Text("Label_UiLanguage", card, 130, ly - 82, 340, 60, "", 28, Build.Gold, bold: true, align: TextAlign.Left);

        // The ways out of the panel.
        float by = ly - 172;
        PanelKit.Button("Bn_GoGameDataSave", card, 0, by, 580, 84, () => mgr?.GoGameDataSave(), textId: TextId.DataBackup, color: Build.Green.Shade(0.7f),
            icon: "icon_cloud", iconSize: 50);
        PanelKit.Button("Bn_CreditsMailto", card, -148, by - 92, 284, 80, () => mgr?.CreditsMailto(), textId: TextId.Credits, icon: "icon_envelope", iconSize: 42);
        PanelKit.Button("Bn_GoMoreGame", card, 148, by - 92, 284, 80, () => mgr?.GoMoreGame(), textId: TextId.MoreGames, icon: "icon_gift", iconSize: 42);
        v.BuildVersions = Build.Text("Label_BuildVersions", card, 0, by - 146, 580, 36, "", 22, Build.TextColor.WithAlpha(0.6f));
        cover.closeButton = PanelKit.Button("Bn_Close_Option", card, 0, -494, 300, 80, () => cover.Close(), textId: TextId.Close, color: Build.SlateLight);

        v.NotificationMgr = Build.Object("NotificationMgr", root).AddComponent<NotificationMgr>();
        // The view is complete by now, NotificationMgr included, so OptionMgr receives all its
        // widgets at once. This assignment also brings the earlier handlers to life.
        mgr = Build.Object("OptionMgr", root).AddComponent<OptionMgr>(m => m.view = v);
        return () => Open(cover, mgr);
    }

    /// <summary>
    /// Call this before adding the row's contents, since later siblings are drawn on top and the
    /// strip is only a background.
    /// </summary>
    static void Row(SceneObject card, string name, float y, float h = 80) =>
        Build.Shape(name, card, 0, y, 600, h, Build.Night.WithAlpha(0.55f), 20);

    /// <summary>
    /// The language settings are refreshed on each opening, before the slide starts, so the panel
    /// does not come into view with old values.
    /// </summary>
    static void Open(SlidePanel cover, OptionMgr mgr)
    {
        mgr.SettingLanguage();
        cover.Open();
    }
}
