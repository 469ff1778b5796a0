/*
 * Builds the games services screens of the lobby and wires them to GpgsMgr, which does the work
 * behind each button. Create fills one GpgsView with the labels, rows and panels, hands it to the
 * manager, and only then attaches the manager's methods to the buttons. The leaderboard,
 * achievement, saved game and sign-in screens all come from Screen, which parks them off canvas
 * with a SlidePanel. FirstLine keeps the dungeon names on the leaderboard in the current language.
 */
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Features;

namespace Mirelorn.Scenes;

/// <summary>
/// The games services in the lobby: four round buttons beside the hero (leaderboards and
/// achievements on the left, sign-in and saved games on the right) and the screens they open,
/// parked out of view to the right.
/// </summary>
public static class GamesServicesPanel
{
    static readonly Rgba Muted = Build.TextColor.WithAlpha(0.7f);

    /// <summary>Builds everything under <paramref name="root"/>; the result opens the leaderboards.</summary>
    public static Action Create(SceneObject root)
    {
        var v = new GpgsView();
        // The position in this array is the button's identity from here on: the tooltip texts, the
        // sign-in tooltip and the click handlers all go by index 0 to 3.
        var buttons = new (string name, string icon, float x, float y)[]
        {
            ("Bn_ShowLeaderboard", "icon_trophy", -292, 420), ("Bn_ShowAchievement", "icon_sports_medal", -292, 290),
            ("Bn_GpgsSignIn", "icon_video_game", 292, 420), ("Bn_ShowSavedGames", "icon_package", 292, 290),
        };
        // ToArray builds the buttons once, now. Left as a lazy query, each later pass over it
        // would create another set.
        var bn = buttons.Select(b =>
        {
            var button = IntroScene.Button(b.name, root, b.x, b.y, 96, 96, "", Build.SlateLight, icon: b.icon, iconSize: 60);
            return button;
        }).ToArray();
        // Icons alone do not say what they open: the mouse resting on one names it.
        // Above the upper icons and below the lower ones, so a name never covers another icon.
        int[] names = [205, 206, 207, 284];
        var tips = bn.Select((b, i) => Tooltip.Add(b.gameObject, names[i], new System.Numerics.Vector2(0, i < 2 ? 66 : -66))).ToArray();
        // Index 2 is the sign-in button; its tooltip is the one the manager can reach through the
        // view.
        v.SignInTooltip = tips[2];
        v.SignInButton = Build.Text("Label_GpgsSignIn", root, 282, 356, 150, 26, "", 18, Build.Green, bold: true);

        var board = Screen(root, "Panel_Leaderboard", "icon_trophy", "Leaderboards", "Bn_Close_Leaderboard", out var boardCard, out var closeBoard);
        v.LeaderboardPanel = board;
        v.BoardLines = new Label[4][];
        for (int k = 0; k < 4; k++)
        {
            // Headings sit 228 apart, at 370, 142, -86 and -314. Row r is centred at top - 44 -
            // 34r, so a fifth row under the first heading is at 190 and ends at 174, just above
            // the next heading's edge at 166. A sixth would run into it, so BoardRows cannot pass
            // five without a new layout.
            float top = 370 - k * 228;
            var head = Build.Object("Board_" + k, boardCard, 0, top, 620, 48);
            head.AddComponent<Image>(i => { i.color = Build.NightDeep.WithAlpha(0.6f); i.cornerRadius = 14; i.raycastBlock = false; });
            // The dungeon's name is the first line of its description.
            var name = Build.Text("Label_BoardName_" + k, head, 0, 0, 580, 44, "", 26, Build.Gold, bold: true, align: TextAlign.Left);
            // The label is created empty and filled by this component, with text ids 110 to 113
            // for the four boards.
            name.gameObject.AddComponent<FirstLine>(f => f.textId = 110 + k);
            // ToArray runs the lambda at once, while k still holds this board's number; the loop
            // variable is shared, so a delayed run would see its final value.
            v.BoardLines[k] = Enumerable.Range(0, GpgsMgr.BoardRows)
                .Select(r => Build.Text($"Label_Board_{k}_{r}", boardCard, 0, top - 44 - r * 34, 560, 32, "", 24, align: TextAlign.Left)).ToArray();
        }

        var ach = Screen(root, "Panel_Achievements", "icon_sports_medal", "Achievements", "Bn_Close_Achievements", out var achCard, out var closeAch);
        v.AchievementPanel = ach;
        // The goal at index i labels row i, and the medal, step count and done mark of that row
        // are stored under the same index. Five is also written into the array sizes and the loop.
        string[] goals = ["Clear a dungeon run", "Clear 5 dungeon runs", "Clear 10 dungeon runs", "Clear 50 dungeon runs", "Clear 100 dungeon runs"];
        v.AchievementLines = new Label[5];
        v.AchievementSteps = new Label[5];
        v.AchievementDone = new SceneObject[5];
        v.AchievementMedals = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var row = Build.Panel("Achievement_" + i, achCard, 0, 330 - i * 150, 620, 130, Build.SlateLight.Shade(0.8f), 20);
            v.AchievementMedals[i] = Build.Picture("Image_Achievement_" + i, row, "icon_1st_place_medal", -250, 0, 80, 80);
            v.AchievementLines[i] = Build.Text("Label_Achievement_" + i, row, 0, 0, 360, 60, goals[i], 28, bold: true, align: TextAlign.Left);
            v.AchievementSteps[i] = Build.Text("Label_AchievementSteps_" + i, row, 220, 20, 140, 40, "", 26, Build.Gold, bold: true);
            v.AchievementDone[i] = Build.Picture("Image_AchievementDone_" + i, row, "icon_check_mark_button", 220, -26, 44, 44).gameObject;
            // Starts hidden, so a row shows no done mark until the manager turns it on.
            v.AchievementDone[i].SetActive(false);
        }

        var saves = Screen(root, "Panel_SavedGames", "icon_package", "Select saved game", "Bn_Close_SavedGames", out var savesCard, out var closeSaves);
        v.SavedGamePanel = saves;
        // A fixed set of rows is made up front and reused, instead of creating one per saved game.
        v.SavedGameRows = new SceneObject[GpgsMgr.SavedGamesShown];
        v.SavedGameLines = new Label[GpgsMgr.SavedGamesShown];
        var deletes = new Button[GpgsMgr.SavedGamesShown];
        for (int i = 0; i < GpgsMgr.SavedGamesShown; i++)
        {
            // Rows are 130 apart and 110 high. The fifth is centred at -190 and ends at -245,
            // clear of the status line, which begins at -270; a sixth would cover it, so
            // SavedGamesShown has the same limit of five.
            var row = Build.Panel("SavedGame_" + i, savesCard, 0, 330 - i * 130, 620, 110, Build.SlateLight.Shade(0.8f), 20);
            Build.Picture("Image_SavedGame_" + i, row, "icon_floppy_disk", -250, 0, 72, 72);
            v.SavedGameLines[i] = Build.Text("Label_SavedGame_" + i, row, 10, 0, 380, 96, "", 24, align: TextAlign.Left);
            deletes[i] = IntroScene.Button("Bn_DeleteSavedGame_" + i, row, 250, 0, 76, 76, "", Build.SlateLight, icon: "icon_cross_mark", iconSize: 40);
            v.SavedGameRows[i] = row;
            // Hidden until the manager has a saved game to put in it.
            row.SetActive(false);
        }
        v.SavedGameStatus = Build.Text("Label_SavedGameStatus", savesCard, 0, -300, 600, 60, "", 26, Muted);
        var cloudSave = Build.Button("Bn_SaveToCloud", savesCard, -150, -400, 260, 84, "Save", Build.Green, 30);
        var cloudLoad = Build.Button("Bn_LoadFromCloud", savesCard, 150, -400, 260, 84, "Load", Build.SlateLight, 30);

        // Asked before a saved game replaces the progress on this device; it covers the whole list.
        v.LoadConfirmPanel = Build.Object("Panel_LoadCloudConfirm", saves, 0, 0, Ui.CanvasWidth, Ui.CanvasHeight);
        v.LoadConfirmPanel.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.8f));
        var confirmCard = Build.Panel("Panel_LoadCloudConfirmCard", v.LoadConfirmPanel, 0, 0, 600, 420);
        v.LoadConfirmText = Build.Text("Label_LoadCloudConfirm", confirmCard, 0, 60, 540, 200, "", 28, bold: true);
        var loadOk = Build.Button("Bn_LoadCloudOk", confirmCard, -140, -130, 240, 84, "Load", Build.Green, 30);
        var loadCancel = Build.Button("Bn_LoadCloudCancel", confirmCard, 140, -130, 240, 84, "Cancel", Build.SlateLight, 30);
        v.LoadConfirmPanel.SetActive(false);

        var signIn = Screen(root, "Panel_GpgsSignIn", "icon_video_game", "Games Services", "Bn_Close_GpgsSignIn", out var signCard, out var closeSign);
        v.SignInPanel = signIn;
        // At 280 wide around -140, the caption starts at -280, level with the left edge of the 560
        // wide field below.
        Build.Text("Label_GpgsPlayer", signCard, -140, 250, 280, 36, "Player name", 24, Muted, align: TextAlign.Left);
        v.SignInPlayer = Build.Field("Input_GpgsPlayer", signCard, 0, 200, 560, 72, "");
        Build.Caption("Label_GpgsPassword", signCard, -140, 120, 280, 36, TextId.Password, 24, Muted).align = TextAlign.Left;
        v.SignInPassword = Build.Field("Input_GpgsPassword", signCard, 0, 70, 560, 72, "", masked: true);
        Build.Caption("Label_GpgsRule", signCard, 0, -10, 560, 40, TextId.IDAndPassword2Or, 22, Muted);
        Build.Caption("Label_GpgsNewAccount", signCard, 0, -54, 560, 56, TextId.NewNamesUpTo16, 22, Muted);
        v.SignInStatus = Build.Text("Label_GpgsStatus", signCard, 0, -124, 560, 60, "", 26, Build.Gold, bold: true);
        var submit = Build.Button("Bn_GpgsSignInOk", signCard, 0, -220, 360, 88, "Sign in", Build.Green, 32);

        // The view must be complete here, as its arrays and panels are what the manager works on.
        // The handlers follow because they are methods of the new component.
        var m = Build.Object("GpgsMgr", root).AddComponent<GpgsMgr>(g => g.view = v);
        bn[0].OnClick(m.ShowLeaderboardUI);
        bn[1].OnClick(m.ShowAchievementUI);
        bn[2].OnClick(m.SignInOrOut);
        bn[3].OnClick(m.ShowSavedGameSelectUI);
        closeBoard.OnClick(m.CloseLeaderboardUI);
        closeAch.OnClick(m.CloseAchievementUI);
        closeSaves.OnClick(m.CloseSavedGameSelectUI);
        closeSign.OnClick(m.CloseSignIn);
        submit.OnClick(m.SubmitSignIn);
        cloudSave.OnClick(m.SaveToCloud);
        cloudLoad.OnClick(m.LoadFromCloud);
        loadOk.OnClick(m.ConfirmLoad);
        loadCancel.OnClick(m.CancelLoad);
        for (int i = 0; i < deletes.Length; i++)
        {
            // Each handler needs its own copy. The closures would otherwise share i, and after the
            // loop every delete button would pass deletes.Length, one past the last row.
            int row = i;
            deletes[i].OnClick(() => m.DeleteSavedGame(row));
        }
        // These five come from Build.Button and get the click as an extra handler beside their
        // action. The buttons made by IntroScene.Button are not in this list.
        foreach (var b in new[] { submit, cloudSave, cloudLoad, loadOk, loadCancel }) b.OnClick(() => Notices.Click());
        return m.ShowLeaderboardUI;
    }

    /// <summary>A full-screen dim with a card, its icon, title and close button, parked out of view.</summary>
    static SceneObject Screen(SceneObject root, string name, string icon, string title, string closeName, out SceneObject card, out Button close)
    {
        // The starting position and the slide's parkedAt below use the same GpgsMgr.Out, so the
        // panel begins exactly where closing returns it. It stays active and is hidden only by
        // being off canvas.
        var panel = Build.Object(name, root, GpgsMgr.Out.X, GpgsMgr.Out.Y, Ui.CanvasWidth, Ui.CanvasHeight);
        panel.AddComponent<Image>(i => i.color = Build.NightDeep.WithAlpha(0.75f));
        // All four screens carry the same lobby state, so the state alone does not tell which of
        // them is open.
        var slide = panel.AddComponent<SlidePanel>(p => { p.parkedAt = GpgsMgr.Out; p.state = (int)LobbyState.GamesServices; });
        card = Build.Panel(name + "Card", panel, 0, 0, 680, 1040);
        Build.Picture(name + "_Icon", card, icon, -250, 460, 72, 72);
        Build.Text(name + "_Title", card, 10, 460, 420, 64, title, 40, Build.Gold, bold: true);
        // The slide and the caller get the same button; the caller still has to attach the
        // manager's close method to it.
        close = slide.closeButton = IntroScene.Button(closeName, card, 288, 468, 76, 76, "", Build.SlateLight, icon: "icon_cross_mark", iconSize: 44);
        return panel;
    }

    /// <summary>Shows the first line of a localized text, following language changes.</summary>
    sealed class FirstLine : Behaviour
    {
        public int textId;
        protected internal override void Update()
        {
            // Read again on each Update, which is how a language change reaches the label without
            // any event.
            var text = LanguageDataLoad.Text(textId);
            int cut = text.IndexOf('\n');
            // With no line break IndexOf gives -1 and the whole text is shown; "Cave\nDark and
            // wet" has its break at 4 and gives "Cave". The component must sit on an object that
            // has a Label, or this line throws.
            GetComponent<Label>()!.text = cut < 0 ? text : text[..cut];
        }
    }
}
