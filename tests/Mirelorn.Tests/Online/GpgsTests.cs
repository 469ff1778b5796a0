/*
 * Tests the lobby's sign-in, leaderboards, achievements and cloud saves by tapping its buttons,
 * mostly against a real server process. Start must come first: it boots the game, fills the
 * profile and loads the lobby, and the other helpers use the host it stores. SignIn fills in the
 * form and waits for an outcome, while Board reads the server directly, to compare with what the
 * screen shows. Accounts, scores and saved games live on the server and outlast a reload of the
 * lobby within a test.
 */
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Server.Tests.Support;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Online;

/// <summary>The games-services buttons and screens in the lobby, against the real server process.</summary>
public sealed class GpgsTests : IDisposable
{
    /// <summary>
    /// Registered under its own name, so a test can load the lobby again whenever it needs a fresh
    /// one.
    /// </summary>
    const string Scene = "GpgsLobby";
    /// <summary>
    /// SQLite, because the damaged save test writes straight into the server's database file.
    /// </summary>
    readonly ServerProcess _server = new(Storage.Sqlite);
    readonly TestGame _game = new();
    GameHost _host = null!;

    /// <summary>
    /// The position of a score is its dungeon's index: Start(0, 120, 0, 35) stores 120 as
    /// Stage_100001_Score. With no arguments no score key is written.
    /// </summary>
    GameHost Start(params int[] scores) => Start(_server.Url("/games/"), scores);

    GameHost Start(string gamesUrl, params int[] scores)
    {
        var settings = TestGame.NoWeb;
        settings["GamesServices:Url"] = gamesUrl;
        _host = _game.Start(InstallScene.Name, settings, e => e.RegisterScene(Scene, () =>
        {
            IntroScene.Create();
        }), paced: true);
        // The normal start-up runs first, and it may end in the story or the lobby. Only then are
        // the name and scores set, so that start-up cannot overwrite them and the lobby loaded
        // below finds them.
        Assert.True(_host.StepUntil(() => _host.Engine.activeSceneName is StoryScene.Name or IntroScene.Name, 10));
        _host.Profile.SetString("UserId", "hero_1");
        for (int k = 0; k < scores.Length; k++) _host.Profile.SetInt("Stage_10000" + k + "_Score", scores[k]);
        _host.Engine.LoadScene(Scene);
        _host.Step();
        _host.Step();
        return _host;
    }

    /// <summary>
    /// Looked up on each use, since loading the lobby again can replace the manager.
    /// </summary>
    GpgsMgr Mgr => GpgsMgr._gpgsMgr!;
    /// <summary>
    /// These panels are opened by position: at X 0 the panel is open, elsewhere it is parked,
    /// though still found by name. Shown, further down, tests the active state instead.
    /// </summary>
    bool Open(string panel) => _host.Engine.FindAny(panel)!.localPosition.X == 0;
    string Label(string name) => _host.Engine.FindAny(name)!.GetComponent<Label>()!.text;

    /// <summary>
    /// Fails with the button's name if the tap does not land, then runs 0.4 s so that a moving
    /// panel has settled before Open compares its position.
    /// </summary>
    void Tap(string name)
    {
        Assert.True(_host.Tap(name), name);
        _host.StepFor(0.4f);
    }

    /// <summary>
    /// Needs the form to be open. The wait ends on a sign-in or on a status text and nothing is
    /// asserted, so the same helper serves accepted and refused tries.
    /// </summary>
    void SignIn(string pw = "pw_1", string player = "hero_1")
    {
        _host.Engine.FindAny("Input_GpgsPlayer")!.GetComponent<InputField>()!.text = player;
        _host.Engine.FindAny("Input_GpgsPassword")!.GetComponent<InputField>()!.text = pw;
        Tap("Bn_GpgsSignInOk");
        _host.StepUntil(() => Mgr.IsSignedIn || Label("Label_GpgsStatus").Length > 0, 20);
        _host.StepFor(0.4f);
    }

    /// <summary>
    /// Reads the board from the server without the game's client, so a mistake in the screen cannot
    /// hide one in the stored scores.
    /// </summary>
    string Board(int k)
    {
        var r = WebRequest.Get(_server.Url("/games/leaderboards/" + GamesServicesClient._lbRankName[k]));
        Assert.True(_host.StepUntil(() => r.isDone, 20));
        return r.text;
    }

    [Fact]
    public void The_leaderboards_ask_for_a_sign_in_first_then_show_the_dungeon_best_scores()
    {
        Start(0, 120, 0, 35);
        Tap("Bn_ShowLeaderboard");
        Assert.True(Open("Panel_GpgsSignIn"));
        Assert.False(Open("Panel_Leaderboard"));
        // The form says why it opened, and its name field is empty: typing is the whole name.
        Assert.Equal("Sign in to see the leaderboards.", Label("Label_GpgsStatus"));
        Assert.Equal("", _host.Engine.FindAny("Input_GpgsPlayer")!.GetComponent<InputField>()!.text);

        // An unknown name gets a new account with whatever password was typed, so this one becomes
        // the right password and "wrong_pw" fails later.
        SignIn("wrong_pw_but_new_player_is_made");
        Assert.True(Mgr.IsSignedIn);
        Assert.Equal("Welcome, hero_1! Your new account is ready.", Label("LabelInfoMessage"));
        // The same button signs out when signed in and opens the form when signed out, hence the
        // two taps.
        Tap("Bn_GpgsSignIn");
        Assert.False(Mgr.IsSignedIn);
        Tap("Bn_GpgsSignIn");
        SignIn("wrong_pw");
        Assert.False(Mgr.IsSignedIn);
        Assert.Equal(GpgsMgr.SignInFailedText, Label("Label_GpgsStatus"));
        Assert.False(Open("Panel_Leaderboard"));

        // The account exists by now, so the greeting is the plain one and not the welcome for a
        // new player.
        SignIn("wrong_pw_but_new_player_is_made");
        Assert.False(Open("Panel_GpgsSignIn"));
        Assert.Equal("Signed in as hero_1.", Label("LabelInfoMessage"));
        Tap("Bn_ShowLeaderboard");
        Assert.True(Open("Panel_Leaderboard"));
        // The rows are empty until the server's answers arrive, so the test waits for text in
        // board 3 before reading the others.
        Assert.True(_host.StepUntil(() => Label("Label_Board_3_0").Length > 0, 20));
        Assert.Equal("1. hero_1   120", Label("Label_Board_1_0"));
        Assert.Equal("1. hero_1   35", Label("Label_Board_3_0"));
        // A dungeon score of 0 is not a result: the board shows the no-scores text and no row with
        // a zero.
        Assert.Equal(GpgsMgr.NoScoresText, Label("Label_Board_0_0"));
        Assert.Equal(GpgsMgr.NoScoresText, Label("Label_Board_2_0"));
        Assert.Equal("Dungeon B: Troll Caves", Label("Label_BoardName_1"));
        Assert.Contains("\"entries\":[]", Board(0));
        Tap("Bn_Close_Leaderboard");
        Assert.False(Open("Panel_Leaderboard"));
    }

    [Fact]
    public void With_no_dungeon_score_nothing_is_reported_and_the_leaderboards_still_show()
    {
        Start(0, 0, 0, 0);
        Tap("Bn_GpgsSignIn");
        SignIn();
        Tap("Bn_ShowLeaderboard");
        Assert.True(Open("Panel_Leaderboard"));
        Assert.True(_host.StepUntil(() => Label("Label_Board_3_0").Length > 0, 20));
        for (int k = 0; k < 4; k++) Assert.Contains("\"entries\":[]", Board(k));
    }

    [Fact]
    public void Achievements_show_each_medal_s_steps()
    {
        Start();
        Tap("Bn_ShowAchievement");
        Assert.True(Open("Panel_GpgsSignIn"));
        SignIn();
        // The first tap only brought up the sign-in form; now that the player is signed in, the
        // same button opens the list.
        Tap("Bn_ShowAchievement");
        Assert.True(Open("Panel_Achievements"));
        Assert.True(_host.StepUntil(() => Label("Label_AchievementSteps_4").Length > 0, 20));
        // Steps done out of steps needed: a new player stands at 0 of 1 for the first medal and 0
        // of 100 for the fifth.
        Assert.Equal("0/1", Label("Label_AchievementSteps_0"));
        Assert.Equal("0/100", Label("Label_AchievementSteps_4"));
        Tap("Bn_Close_Achievements");
        Assert.False(Open("Panel_Achievements"));
    }

    [Fact]
    public void A_sign_in_refused_for_now_tells_the_minutes_to_wait()
    {
        using var busy = new TestServer();
        // Retry-After is in seconds: 150 is two and a half minutes, and the text must say 3, since
        // 2 would send the player back too early.
        busy.Route("/games/signin", new Reply.Raw(429, "Content-Type: application/json\r\nRetry-After: 150\r\n", System.Text.Encoding.UTF8.GetBytes("{\"error\":\"Too many tries\"}")));
        Start(busy.Url("/games/"));
        Tap("Bn_GpgsSignIn");
        SignIn();
        Assert.False(Mgr.IsSignedIn);
        Assert.Equal("Too many tries: wait 3 minutes", Label("Label_GpgsStatus"));
    }

    bool Shown(string name) => _host.Engine.FindAny(name)!.activeInHierarchy;

    [Fact]
    public void A_cloud_save_is_confirmed_and_listed_a_load_asks_first_and_brings_the_progress_back_and_a_slot_can_be_deleted()
    {
        Start();
        Tap("Bn_GpgsSignIn");
        SignIn();
        Tap("Bn_ShowSavedGames");
        // The list is empty only once the server has said so, hence the wait for the text before
        // checking that no row is shown.
        Assert.True(_host.StepUntil(() => Label("Label_SavedGameStatus") == GpgsMgr.NoSavesText, 20));
        Assert.False(Shown("SavedGame_0"));
        Tap("Bn_LoadFromCloud");
        Assert.True(_host.StepUntil(() => Log.Contains("No data saved to the cloud yet..."), 20));

        _host.Profile.SetInt("MyGold", 4321);
        _host.Profile.SetInt("Stage_12", 2);
        Tap("Bn_SaveToCloud");
        Assert.True(_host.StepUntil(() => Label("Label_SavedGameStatus") == GpgsMgr.SavedText, 20));
        Assert.True(Log.Contains("Game game_save_name written"));
        Assert.True(Shown("SavedGame_0"));
        Assert.StartsWith("game_save_name\n", Label("Label_SavedGame_0"));

        // The load asks first; cancelling changes nothing.
        _host.Profile.SetInt("MyGold", 1);
        _host.Profile.SetInt("Stage_12", -1);
        Tap("Bn_LoadFromCloud");
        Assert.True(_host.StepUntil(() => Shown("Panel_LoadCloudConfirm"), 20));
        Assert.StartsWith("Load the saved game of 2016-03-17?", Label("Label_LoadCloudConfirm"));
        Tap("Bn_LoadCloudCancel");
        Assert.False(Shown("Panel_LoadCloudConfirm"));
        Assert.Equal(1, _host.Profile.GetInt("MyGold"));

        Tap("Bn_LoadFromCloud");
        Assert.True(_host.StepUntil(() => Shown("Panel_LoadCloudConfirm"), 20));
        Tap("Bn_LoadCloudOk");
        // Checked before the wait for the lobby below, because opening it again replaces the
        // screen that holds this label.
        Assert.Equal(GpgsMgr.LoadedText, Label("Label_SavedGameStatus"));
        Assert.Equal((4321, 2), (_host.Profile.GetInt("MyGold"), _host.Profile.GetInt("Stage_12")));
        // The lobby opens again on the loaded progress.
        Assert.True(_host.StepUntil(() => _host.Engine.activeSceneName == IntroScene.Name, 10));

        // Back to the test's own lobby with a new sign-in. The saved game is on the server, so its
        // row must appear again without another save.
        _host.Engine.LoadScene(Scene);
        _host.Step();
        _host.Step();
        Tap("Bn_GpgsSignIn");
        SignIn();
        Tap("Bn_ShowSavedGames");
        Assert.True(_host.StepUntil(() => Shown("SavedGame_0"), 20));
        Tap("Bn_DeleteSavedGame_0");
        Assert.True(_host.StepUntil(() => Label("Label_SavedGameStatus") == GpgsMgr.DeletedText, 20));
        Assert.False(Shown("SavedGame_0"));
        // Loading after the delete asks again and finds nothing, so the slot is gone from the
        // server and not just from the list.
        Tap("Bn_LoadFromCloud");
        Assert.True(_host.StepUntil(() => Label("Label_SavedGameStatus") == GpgsMgr.NoSavesText, 20));
    }

    [Fact]
    public void A_damaged_saved_game_is_told_as_damaged_and_loads_nothing()
    {
        Start();
        Tap("Bn_GpgsSignIn");
        SignIn();
        Tap("Bn_ShowSavedGames");
        // Written before saved games carried a progress file, or spoiled since: the server still holds it.
        var db = Path.Combine(_server.DataDir, "mirelorn-server.db");
        // Inserted directly, since the game itself writes a progress file into the slot. Name and
        // slot must match the signed-in player and the name the game saves under, or the load
        // would report no saves.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO saves (name, slot, data, saved) VALUES ('hero_1', 'game_save_name', 'Mirelorn cloud save', 0)";
            cmd.ExecuteNonQuery();
        }
        // A marker value: it must still be 77 after the refused load.
        _host.Profile.SetInt("MyGold", 77);
        Tap("Bn_LoadFromCloud");
        Assert.True(_host.StepUntil(() => Label("Label_SavedGameStatus") == GpgsMgr.DamagedSaveText, 20));
        // Damage is found before the question is asked, so the player is never offered a save that
        // cannot be loaded.
        Assert.False(Shown("Panel_LoadCloudConfirm"));
        Assert.Equal(77, _host.Profile.GetInt("MyGold"));
    }

    /// <summary>
    /// The game is closed before the server it talks to.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }
}
