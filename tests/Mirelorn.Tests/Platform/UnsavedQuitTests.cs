/*
 * Plays quits and window closes while profile writes fail, and checks the question, the notices,
 * the exit code and what is stored at the end. Each test gets its own TestGame and data folder.
 * FullDisk plants or lifts a write failure for that folder's profile, after which the tests press
 * buttons and step the host. Step returning false means that the run is over, and EndCode is read
 * only then.
 */
using Microsoft.Data.Sqlite;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>Quitting while the profile cannot be saved: the player is asked first, and the run ends with a code of its own.</summary>
public sealed class UnsavedQuitTests : IDisposable
{
    readonly TestGame _game = new();
    /// <summary>
    /// Serves as the key into ProfileStore.Faults, so the fault applies to this test's profile file
    /// alone.
    /// </summary>
    string ProfilePath => Path.GetFullPath(Path.Combine(_game.DataDir, ProfileStore.FileName));
    const string Question = "Your last changes are not saved yet: quit anyway?";

    GameHost Lobby()
    {
        var host = _game.Start(IntroScene.Name);
        host.StepFor(0.3f);
        return host;
    }

    void FullDisk(bool on)
    {
        // The fault throws SQLite's own disk-full error, so the game meets the same exception type
        // and code as with a full disk. Removing an entry that is not there does nothing, which
        // lets Dispose call this after every test.
        if (on) ProfileStore.Faults[ProfilePath] = (null, () => throw new SqliteException("database or disk is full", SQLitePCL.raw.SQLITE_FULL));
        else ProfileStore.Faults.TryRemove(ProfilePath, out _);
    }

    bool Asked(GameHost host) => Sight.FindSeen(host.Engine, QuitQuestion.PanelName) != null;

    [Fact]
    public void The_lobby_quits_at_once_while_everything_is_saved()
    {
        var host = Lobby();
        host.Press("Bn_Exit");
        host.StepFor(0.3f);
        host.Press("Bn_GameQuit");
        Assert.False(host.Step());
        Assert.False(Asked(host));
        Assert.Equal(0, host.EndCode());
    }

    [Fact]
    public void Quitting_the_lobby_with_unsaved_changes_asks_first_and_quitting_anyway_ends_with_its_own_code()
    {
        var host = Lobby();
        FullDisk(true);
        host.Profile.SetInt("MyGold", 60);
        // The changed value needs a frame before the failed save shows up as a notice.
        host.Step();
        Assert.Equal("Progress is not being saved: the disk is full. Still trying...", host.LabelText(NoticeStrip.LineName));

        host.Press("Bn_Exit");
        host.StepFor(0.3f);
        host.Press("Bn_GameQuit");
        Assert.True(Asked(host));
        Assert.Equal(Question, host.LabelText("Label_QuitUnsaved"));
        // The back key keeps playing, as Cancel does.
        Input.InjectKey(Key.Escape);
        host.Step();
        host.Step();
        Assert.False(Asked(host));
        // A Step that returns true shows that cancelling dropped the quit and did not merely hide
        // the question.
        Assert.True(host.Step());

        host.Press("Bn_GameQuit");
        // Emptied just before the final press, so the messages found below come from this quit.
        Log.ClearRecent();
        host.Press("Bn_QuitUnsaved");
        Assert.False(host.Step());
        Assert.Equal(GameHost.UnsavedExitCode, host.EndCode());
        Assert.True(Log.Contains("The game ends without saving its last changes (the disk is full): "), string.Join("\n", Log.Recent));
        Assert.True(Log.Contains("MyGold"));
        FullDisk(false);
    }

    [Fact]
    public void Closing_the_window_asks_in_any_scene_and_a_save_that_works_again_quits_without_asking()
    {
        var host = _game.Start(StoryScene.Name);
        host.StepFor(0.3f);
        FullDisk(true);
        host.Profile.SetInt("MyGold", 60);
        host.Headless!.CloseNext = true;
        host.Step();
        // The close request was taken up in the previous frame; this one still runs, so closing
        // the window waits for the answer.
        Assert.True(host.Step());
        Assert.True(Asked(host));
        // Outside the lobby the question takes the back key itself.
        Input.InjectKey(Key.Escape);
        host.Step();
        host.Step();
        Assert.False(Asked(host));

        FullDisk(false);
        host.Headless!.CloseNext = true;
        // The same frame that sees the close request saves the pending change and ends the run,
        // hence the normal code and no writes left over.
        Assert.False(host.Step());
        Assert.Equal(0, host.EndCode());
        Assert.False(host.Profile.HasPendingWrites);
    }

    [Fact]
    public void A_folder_the_game_cannot_claim_is_played_without_saving_and_saved_once_it_can_be()
    {
        // The first game stores 60 and is disposed at the end of the block, before the lock path
        // is tampered with and the second game starts.
        using (var first = new TestGame(_game.DataDir))
        {
            first.Start(IntroScene.Name).StepFor(0.2f);
            first.Host!.Profile.SetInt("MyGold", 60);
        }
        // A lock that cannot be made, as in a folder that cannot be written.
        var lockPath = Path.Combine(_game.DataDir, DataFolderLock.FileName);
        File.Delete(lockPath);
        // A directory standing at the lock's path keeps a file from being created there.
        Directory.CreateDirectory(lockPath);
        var host = Lobby();
        Assert.Equal(60, host.Profile.GetInt("MyGold"));
        Assert.Equal("Progress is not being saved: the data folder cannot be written. Still trying...", host.LabelText(NoticeStrip.LineName));
        host.Profile.SetInt("MyGold", 70);
        host.StepFor(1.5f);
        Assert.True(host.Profile.HasPendingWrites);

        Directory.Delete(lockPath);
        // Waits half a second longer than the longest pause between retries, so at least one
        // attempt falls after the path is free.
        host.StepFor((float)ProfileStore.MaxRetrySeconds + 0.5f);
        Assert.Null(host.LabelText(NoticeStrip.LineName));
        Assert.True(File.Exists(lockPath));
        // A second game on the same folder must be refused, which shows that the running one has
        // now really claimed it.
        Assert.Throws<StartupException>(() => new TestGame(_game.DataDir).Start(IntroScene.Name));
        _game.Stop();
        using var again = ProfileStore.OpenReadOnly(_game.DataDir)!;
        Assert.Equal(70, again.GetInt("MyGold"));
    }

    public void Dispose()
    {
        // The fault is lifted before the game is disposed, so it does not outlast the test or
        // affect the shutdown.
        FullDisk(false);
        _game.Dispose();
    }
}
