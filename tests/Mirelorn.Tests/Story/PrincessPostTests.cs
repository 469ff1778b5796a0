/*
 * Checks the princess's letters in the lobby, which are offered for cleared stages and pay gold
 * once. Stage_n keys in the profile say what is cleared, and GetClearReward_0 to GetClearReward_3
 * say which letters are done. The lobby picks the pending letter as it opens, so tests prepare the
 * profile in Start or call Reopen after changing it. Opening a letter only shows it; closing it
 * pays and marks it. The fourth leads to the princess event scene instead.
 */
using System.Numerics;
using Mirelorn.Core;
using Mirelorn.Scenes;
using Mirelorn.Story;

namespace Mirelorn.Tests.Story;

public sealed class PrincessPostTests : IDisposable
{
    readonly StoryLobby _lobby = new();

    static void Cleared(Mirelorn.Platform.ProfileStore p, params int[] stages)
    {
        foreach (var s in stages) p.SetInt("Stage_" + s, 1);
    }

    /// <summary>
    /// Gold is the stage times 120: 30 gives 3600, 62 gives 7440 and 90 gives 10800.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 3600)]
    [InlineData(1, 62, 7440)]
    [InlineData(2, 90, 10800)]
    public void Closing_a_letter_pays_its_stage_times_120_once(int letter, int stage, int gold)
    {
        var host = _lobby.Start(p =>
        {
            Cleared(p, stage);
            // Marks the earlier letters as done, so the one under test is next in line.
            for (int i = 0; i < letter; i++) p.SetInt("GetClearReward_" + i, 1);
            p.SetInt("MyGold", 500);
        });
        Assert.True(_lobby.Shown("Bn_PrincessPost"));
        Assert.True(_lobby.Tap("Bn_PrincessPost"));
        Assert.Equal(Vector3.Zero, host.Engine.FindAny("Panel_PrincessMessage")!.localPosition);
        // The three letters use text keys 76, 77 and 78.
        Assert.Equal(LanguageDataLoad.Text(76 + letter), host.LabelText("Label_PrincessMessage"));
        // The button goes on opening, before anything is paid.
        Assert.False(_lobby.Shown("Bn_PrincessPost"));

        Assert.True(_lobby.Tap("Bn_Close_PrincessMessage"));
        Assert.Equal(500 + gold, host.Profile.GetInt("MyGold"));
        Assert.Equal(1, host.Profile.GetInt("GetClearReward_" + letter));
        // The amount is shown with a comma between thousands, such as 3,600, whatever the
        // machine's culture.
        Assert.Equal("You got " + gold.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + " gold!", host.LabelText("LabelInfoMessage"));
        Assert.Equal(PrincessPost.MessageOut, host.Engine.FindAny("Panel_PrincessMessage")!.localPosition);

        // A second close (a double tap, a script) pays nothing more.
        PrincessPost._princessPost!.CloseMessage();
        Assert.Equal(500 + gold, host.Profile.GetInt("MyGold"));

        _lobby.Reopen();
        Assert.False(_lobby.Shown("Bn_PrincessPost"));
    }

    [Fact]
    public void Letters_come_in_order_one_per_lobby_visit()
    {
        // Both stages are cleared, yet letter 0 comes first: the order follows the letter number,
        // not the order of clearing.
        var host = _lobby.Start(p => Cleared(p, 62, 30));
        Assert.Equal(0, PrincessPost._princessPost!.messageId);
        _lobby.Tap("Bn_PrincessPost");
        _lobby.Tap("Bn_Close_PrincessMessage");
        Assert.Equal(3600, host.Profile.GetInt("MyGold"));
        // Letter 1 is already due but must wait for the next visit.
        Assert.False(_lobby.Shown("Bn_PrincessPost"));

        _lobby.Reopen();
        Assert.Equal(1, PrincessPost._princessPost!.messageId);
        Assert.True(_lobby.Shown("Bn_PrincessPost"));
    }

    [Fact]
    public void A_letter_opened_and_left_unclosed_pays_nothing_and_comes_again()
    {
        var host = _lobby.Start(p => Cleared(p, 30));
        _lobby.Tap("Bn_PrincessPost");
        // Leaves without closing, so neither the gold nor the mark may have been written and the
        // letter is offered again.
        _lobby.Reopen();
        Assert.Equal(0, host.Profile.GetInt("MyGold"));
        Assert.Equal(0, host.Profile.GetInt("GetClearReward_0"));
        Assert.True(_lobby.Shown("Bn_PrincessPost"));
    }

    [Fact]
    public void A_first_lobby_writes_the_four_letter_keys_and_with_all_done_nothing_is_offered()
    {
        var host = _lobby.Start(p => Cleared(p, 30, 62, 90, 130));
        // The keys must exist even at 0, which GetInt alone could not tell from a missing key.
        for (int i = 0; i < 4; i++) Assert.True(host.Profile.HasKey("GetClearReward_" + i));
        for (int i = 0; i < 4; i++) host.Profile.SetInt("GetClearReward_" + i, 1);
        _lobby.Reopen();
        Assert.False(_lobby.Shown("Bn_PrincessPost"));
        // Opening by the panel's action with nothing pending shows no letter and pays nothing.
        PrincessPost._princessPost!.ShowMessage();
        PrincessPost._princessPost.CloseMessage();
        host.Step();
        Assert.Equal(PrincessPost.MessageOut, host.Engine.FindAny("Panel_PrincessMessage")!.localPosition);
        Assert.Equal(0, host.Profile.GetInt("MyGold"));
    }

    [Fact]
    public void The_last_letter_is_the_princess_event()
    {
        var host = _lobby.Start(p =>
        {
            Cleared(p, 30, 62, 90, 130);
            for (int i = 0; i < 3; i++) p.SetInt("GetClearReward_" + i, 1);
        });
        Assert.Equal(3, PrincessPost._princessPost!.messageId);
        // Tapped through the host because _lobby.Tap would run on for 0.3 seconds, and the scene
        // has to change within one step.
        host.Tap("Bn_PrincessPost");
        host.Step();
        Assert.Equal(PrincessEventScene.Name, host.Engine.activeSceneName);
        // Opening the event does not mark it; that happens when its dialogue ends.
        Assert.Equal(0, host.Profile.GetInt("GetClearReward_3"));
    }

    [Fact]
    public void A_letter_record_that_cannot_be_read_pays_nothing_again_and_leaves_the_others_as_they_are()
    {
        var host = _lobby.Start(p =>
        {
            Cleared(p, 30, 62);
            p.SetInt("GetClearReward_0", 1);
            p.SetInt("GetClearReward_1", 1);
            p.SetInt("MyGold", 500);
        });
        Assert.False(_lobby.Shown("Bn_PrincessPost"));
        // The game is stopped before its database is edited from outside, and the next start then
        // reads the edited row.
        _lobby.Game.Stop();
        Mirelorn.Tests.Core.StartupTests.RawSql(_lobby.Game.DataDir, "UPDATE entries SET value = NULL WHERE key = 'GetClearReward_0'");

        // Starts straight in the lobby on the same data, as _lobby.Start would go through the
        // install scene. Host has to be replaced too, because Shown looks at it.
        _lobby.Host = host = _lobby.Game.Start(IntroScene.Name);
        host.StepFor(0.2f);
        Assert.False(_lobby.Shown("Bn_PrincessPost"));
        Assert.Equal(1, host.Profile.GetInt("GetClearReward_1"));
        Assert.True(host.Profile.IsUnreadable("GetClearReward_0"));
        PrincessPost._princessPost!.ShowMessage();
        PrincessPost._princessPost.CloseMessage();
        // The unreadable record counts as not pending, so even calling the panel's actions
        // directly must not pay letter 0 again.
        Assert.Equal(500, host.Profile.GetInt("MyGold"));
    }

    public void Dispose() => _lobby.Dispose();
}
