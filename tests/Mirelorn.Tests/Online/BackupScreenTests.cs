/*
 * Works the backup screen by tapping, typing and reading labels, with a fresh BackupScene opened
 * by OpenScreen in each test. Input checks run without a server or against a test double that
 * records requests, refused downloads use scripted replies, and the last test makes the whole
 * round trip with a real server process. Where a server is used it is declared before the scene,
 * so the scene is disposed first. Tap already steps one frame, so its direct effects can be
 * checked at once; answers from a server need StepUntil.
 */
using Mirelorn.Core;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Server.Tests.Support;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Online;

/// <summary>The backup screen as the player uses it: fields, buttons, panels and the texts it shows.</summary>
public sealed class BackupScreenTests
{
    static string Text(int n) => LanguageDataLoad.Text(n);

    /// <summary>
    /// An id that is too short or holds a hyphen or a space gives 102, and so does a one-letter
    /// password. An empty repeat is also bad input and gives 102; 101 is for two acceptable
    /// passwords that differ, such as pw_1 and pw_2.
    /// </summary>
    [Theory]
    [InlineData("a", "pw_1", "pw_1", 102)]
    [InlineData("ab-9", "pw_1", "pw_1", 102)]
    [InlineData("a b", "pw_1", "pw_1", 102)]
    [InlineData("ab_9", "p", "p", 102)]
    [InlineData("ab_9", "pw_1", "", 102)]
    [InlineData("ab_9", "pw_1", "pw_2", 101)]
    public void A_save_with_bad_inputs_is_caught_before_any_request(string id, string pw, string again, int expected)
    {
        using var s = new BackupScene().OpenScreen();
        // Cleared so that the search for "Start Upload" below sees only what this save logged.
        Log.ClearRecent();
        s.Tap("Bn_ShowPanelDataSave");
        Assert.True(s.Shown("Input_SaveId"));
        s.Type("Input_SaveId", id);
        s.Type("Input_SavePw", pw);
        s.Type("Input_SavePwAgain", again);
        s.Tap("Bn_StartUserDataSave");
        Assert.Equal(Text(expected), s.Label("Label_LogSave"));
        Assert.False(s.Shown("Panel_Loading"));
        Assert.False(Log.Contains("Start Upload"));
        // The status text clears itself after about two seconds, while the panel stays open for
        // another try.
        s.Host.StepFor(2.1f);
        Assert.Equal("", s.Label("Label_LogSave"));
        Assert.True(s.Shown("Panel_DataSave"));
    }

    /// <summary>
    /// The first case has a bad id with a good password, the second a good id with a space in the
    /// password.
    /// </summary>
    [Theory]
    [InlineData("a", "pw_1")]
    [InlineData("ab_9", "pw 1")]
    public void A_restore_with_bad_inputs_is_caught_before_any_request(string id, string pw)
    {
        var server = new TestServer();
        using var _ = server;
        using var s = new BackupScene().OpenScreen(BackupScene.ServerAt(server.Url));
        s.Tap("Bn_ShowPanelDataLoad");
        s.Type("Input_LoadId", id);
        s.Type("Input_LoadPw", pw);
        s.Tap("Bn_StartUserDataLoad");
        Assert.Equal(Text(102), s.Label("Label_LogLoad"));
        Assert.False(s.Shown("Panel_Loading"));
        // Some frames are run first, to give a request begun after the tap's own frame a chance to
        // show up.
        s.Host.StepFor(0.5f);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Passwords_are_masked_and_the_panels_open_and_close()
    {
        using var s = new BackupScene().OpenScreen();
        s.Tap("Bn_ShowPanelDataSave");
        s.Type("Input_SavePw", "secret_1");
        var pw = s.Host.Engine.FindAny("Input_SavePw")!.GetComponent<InputField>()!;
        // displayText is what the field draws, so the typed password must not be readable in it.
        Assert.DoesNotContain("secret", pw.displayText);
        Assert.False(s.Host.Engine.FindAny("Input_SaveId")!.GetComponent<InputField>()!.masked);
        Assert.True(s.Host.Engine.FindAny("Input_LoadPw")!.GetComponent<InputField>()!.masked);
        s.Tap("Bn_HidePanelDataSave");
        Assert.False(s.Shown("Panel_DataSave"));
        s.Tap("Bn_ShowPanelDataLoad");
        Assert.True(s.Shown("Panel_DataLoad"));
        s.Tap("Bn_HidePanelDataLoad");
        Assert.False(s.Shown("Panel_DataLoad"));
    }

    [Fact]
    public void A_second_status_text_replaces_the_first_and_the_first_timer_clears_it()
    {
        // The first text starts a timer of about two seconds, and the second text does not restart
        // it. "two" is set after 1 s and is gone 1.1 s later, when the first timer has run out.
        using var s = new BackupScene().OpenScreen();
        s.Screen.ShowSaveLogText("one");
        s.Host.StepFor(1f);
        s.Screen.ShowSaveLogText("two");
        s.Host.Step();
        Assert.Equal("two", s.Label("Label_LogSave"));
        s.Host.StepFor(1.1f);
        Assert.Equal("", s.Label("Label_LogSave"));
    }

    [Fact]
    public void Going_back_opens_the_lobby()
    {
        using var s = new BackupScene().OpenScreen();
        s.Tap("Bn_GoLobby");
        s.Host.Step();
        Assert.Equal("Intro", s.Host.Engine.activeSceneName);
    }

    /// <summary>A stored file that is not this game's backup never reaches the confirmation.</summary>
    [Theory]
    [InlineData("html", 157)]
    [InlineData("empty", 157)]
    [InlineData("other game", 146)]
    public void A_downloaded_file_that_is_no_backup_of_this_game_is_refused(string kind, int expected)
    {
        var server = new TestServer();
        using var _ = server;
        // Made before the screen is opened, because the "other game" body is written from the
        // profile that the constructor's start-up seeded.
        using var s = new BackupScene();
        // The first two bodies are not progress files at all and give 157. The last is a
        // well-formed progress file under another game's identifier and gives 146.
        var body = kind switch
        {
            "html" => "<!DOCTYPE html><html><body>gone</body></html>",
            "empty" => "",
            _ => ProgressFile.Write(s.Game.Host!.Profile, "com.other.game", new DateTime(2016, 3, 17), out var _)!,
        };
        // The route matches the whole query, so the hash has to be made from the same id and
        // secret that the client uses.
        var hash = BackupProtocol.RequestHash("hero_1", "t3st");
        // The id check says yes, so the client goes on to fetch the file and the refusal can only
        // come from its content.
        server.Route($"/usergamedata/dataidcheck.php?saveid=hero_1&savepw=pw_1&hash={hash}", Reply.Text(BackupProtocol.DownloadOk));
        server.Route("/usergamedata/data/hero_1.txt", Reply.Text(body));
        s.OpenScreen(BackupScene.ServerAt(server.Url, "t3st"), paced: true);
        s.Tap("Bn_ShowPanelDataLoad");
        s.Type("Input_LoadId", "hero_1");
        s.Type("Input_LoadPw", "pw_1");
        s.Tap("Bn_StartUserDataLoad");
        Assert.True(s.Host.StepUntil(() => s.Label("Label_LogLoad").Length > 0, 10));
        Assert.Equal(Text(expected), s.Label("Label_LogLoad"));
        Assert.False(s.Shown("Panel_Loading"));
        Assert.False(s.Shown("Panel_ReadHeaderInfo"));
        // One fetch exactly: a refused file is not asked for again.
        Assert.Equal(1, server.Count("/usergamedata/data/hero_1.txt"));
    }

    [Fact]
    public void Save_and_restore_through_the_real_server_by_the_screen_alone()
    {
        using var server = new ServerProcess(Storage.Sqlite);
        using var s = new BackupScene().OpenScreen(BackupScene.ServerAt(server.Url), paced: true);
        var profile = s.Host.Profile;
        profile.SetInt("MyGold", 4321);
        profile.SetInt("Stage_12", 2);

        void Save(string id, string pw)
        {
            s.Type("Input_SaveId", id);
            s.Type("Input_SavePw", pw);
            s.Type("Input_SavePwAgain", pw);
            s.Tap("Bn_StartUserDataSave");
        }
        s.Tap("Bn_ShowPanelDataSave");
        Save("hero_1", "pw_1");
        Assert.True(s.Shown("Panel_Loading"));
        // The busy overlay keeps a second tap from starting a second upload.
        s.Tap("Bn_StartUserDataSave");
        // Success puts the message over the save panel, and both then close by themselves within 3
        // s.
        Assert.True(s.Host.StepUntil(() => s.Shown("Panel_Message"), 20));
        Assert.Equal(Text(100), s.Label("Label_MessageBox"));
        Assert.False(s.Shown("Panel_Loading"));
        Assert.True(s.Shown("Panel_DataSave"));
        Assert.True(s.Host.StepUntil(() => !s.Shown("Panel_DataSave"), 3));
        Assert.False(s.Shown("Panel_Message"));

        // Opened again because the successful save closed it.
        s.Tap("Bn_ShowPanelDataSave");
        Save("hero_1", "pw_other");
        Assert.True(s.Host.StepUntil(() => !s.Shown("Panel_Loading"), 20));
        Assert.Equal(Text(153), s.Label("Label_LogSave"));
        // Longer than the status text lasts: after a refused save the panel does not close by
        // itself, so the test closes it.
        s.Host.StepFor(2.2f);
        Assert.True(s.Shown("Panel_DataSave"));
        s.Tap("Bn_HidePanelDataSave");

        profile.SetInt("MyGold", 1);
        profile.SetInt("Stage_12", -1);
        // The loading panel is up from the tap until the exchange ends, so its disappearance marks
        // the answer, good or bad. The caller checks which one it was.
        void Restore(string id, string pw)
        {
            s.Type("Input_LoadId", id);
            s.Type("Input_LoadPw", pw);
            s.Tap("Bn_StartUserDataLoad");
            Assert.True(s.Host.StepUntil(() => !s.Shown("Panel_Loading"), 20));
        }
        s.Tap("Bn_ShowPanelDataLoad");
        Restore("hero_1", "wrong_pw");
        Assert.Equal(Text(155), s.Label("Label_LogLoad"));
        Restore("nobody_1", "pw_1");
        Assert.Equal(Text(156), s.Label("Label_LogLoad"));

        Restore("hero_1", "pw_1");
        Assert.True(s.Shown("Panel_ReadHeaderInfo"));
        Assert.Equal(Text(103) + "2016-03-17", s.Label("Label_LoadHeader"));
        // At this point the file is downloaded but not applied, so cancelling must leave MyGold at
        // 1.
        s.Tap("Bn_CancelReadData");
        Assert.False(s.Shown("Panel_ReadHeaderInfo"));
        Assert.Equal(1, profile.GetInt("MyGold"));

        // Cancelled before the confirmation: the server still lets it be restored.
        Restore("hero_1", "pw_1");
        // Cleared before confirming, so that Assert.Single below counts the download checks of
        // this confirmation only.
        Log.ClearRecent();
        s.Tap("Bn_OkReadData");
        // The profile is already restored after the tap's frame, without waiting for the server to
        // answer the download check.
        Assert.Equal(4321, profile.GetInt("MyGold"));
        Assert.Equal(2, profile.GetInt("Stage_12"));
        Assert.False(s.Shown("Panel_DataLoad"));
        Assert.False(s.Shown("Panel_ReadHeaderInfo"));
        Assert.Equal(Text(104), s.Label("Label_MessageBox"));
        Assert.True(s.Host.StepUntil(() => Log.Contains("download check ok"), 20));
        Assert.Single(Log.Recent, l => l.Contains("download check ok"));

        // Confirming sent the download check, so the same id and password that worked twice before
        // are now answered with 154.
        s.Tap("Bn_ShowPanelDataLoad");
        Restore("hero_1", "pw_1");
        Assert.Equal(Text(154), s.Label("Label_LogLoad"));
    }
}
