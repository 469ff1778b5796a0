/*
 * Plays the game in a window from scripted drives and checks what each play leaves behind. A test
 * hands a drive's name, and sometimes a scene to start in, to the helpers inherited from
 * WindowRun, then checks the exit code, the printed output, files under DataDir or the names of
 * the pictures drawn. Plays within one test share DataDir, so what an earlier drive leaves there
 * can decide what a later one meets. Tests that expect a refusal use Play, which hands back the
 * exit code and output to be checked.
 */
namespace Mirelorn.WindowTests;

public sealed class FirstRunWindowTests : WindowRun
{
    [Fact]
    public void First_run_shows_the_start_up_and_the_story_then_a_second_run_opens_the_lobby()
    {
        PlayOk("first-run");
        // Must follow the first drive on the same DataDir: the lobby opens here because the
        // start-up and story have already been played.
        PlayOk("second-run");
        AssertDrawn("start-up", "story", "lobby");
        Assert.True(File.Exists(Path.Combine(DataDir, "logs", "mirelorn.log")));
    }
}

public sealed class StartRefusedWindowTests : WindowRun
{
    [Fact]
    public void A_profile_that_cannot_be_used_is_refused_while_the_window_opens_and_the_window_closes_cleanly()
    {
        // The first scene is built while the window opens; the profile's refusal comes from there.
        Directory.CreateDirectory(Path.Combine(DataDir, "profile.db"));
        // A folder now stands where the profile file belongs, so opening it has to fail; the
        // refusal is expected as exit code 2 with its own message.
        var (code, output) = Play("first-run");
        Assert.True(code == 2, $"exit {code}:\n{output}");
        Assert.Contains("is a folder, not a profile file", output);
        Assert.DoesNotContain("unexpected error", output);
    }

    [Fact]
    public void A_data_folder_another_game_holds_is_refused_and_the_game_starts_once_it_is_free()
    {
        // Declared outside the using so that the result outlives the lock and is checked after its
        // release.
        var (code, output) = (0, "");
        // The test itself holds the folder while the game runs; the claim ends with this
        // statement, which lets the last play below start.
        using (Mirelorn.Platform.DataFolderLock.Claim(DataDir))
            (code, output) = Play("first-run");
        Assert.True(code == 2, $"exit {code}:\n{output}");
        Assert.Contains("already running on the data folder", output);
        PlayOk("first-run");
    }
}

public sealed class WindowSizeTests : WindowRun
{
    [Fact]
    public void A_window_size_from_the_settings_is_drawn_for_from_the_first_frame()
    {
        // The window opens in the screen's size and then takes the player's; its first frame was drawn for the old one, cut.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), """{ "Window": { "Width": 400, "Height": 711 } }""");
        var drive = Path.Combine(DataDir, "first-frame.drive");
        // The screenshot comes before any wait so that it catches the first frame, and quit ends
        // the play so that PlayFile can return.
        File.WriteAllText(drive, "screenshot shots/first.png\nwait 0\nquit\n");
        var (code, output) = PlayFile(drive);
        Assert.True(code == 0, output);
        var shot = Raylib_cs.Raylib.LoadImage(Path.Combine(DataDir, "shots", "first.png"));
        // The loaded image is native memory that the garbage collector does not free, so it is
        // unloaded even when an assertion throws.
        try
        {
            Assert.Equal((400, 711), (shot.Width, shot.Height));
            // The canvas fills the window to its bottom edge: the ground, not the window's dark clear colour.
            var corner = Raylib_cs.Raylib.GetImageColor(shot, 2, shot.Height - 3);
            // Fails only when all three channels are dark: (10, 12, 40) passes on its blue alone.
            // At height 711 the sampled row is 708, the third from the bottom.
            Assert.False(corner.R < 12 && corner.G < 14 && corner.B < 24, $"the bottom of the first frame is empty ({corner.R}, {corner.G}, {corner.B})");
        }
        finally { Raylib_cs.Raylib.UnloadImage(shot); }
    }
}

public sealed class BattleWindowTests : WindowRun
{
    [Fact]
    public void A_won_battle_in_the_window_plays_through_and_its_screens_are_drawn()
    {
        PlayOk("battle", "--scene", "Main");
        AssertDrawn("battle-question", "battle-pause", "battle-attack", "battle-results", "battle-video");
    }
}

public sealed class DefeatWindowTests : WindowRun
{
    [Fact]
    public void A_lost_battle_in_the_window_plays_through_and_its_screens_are_drawn()
    {
        PlayOk("battle-defeat", "--scene", "Main");
        AssertDrawn("defeat-chips", "defeat-critical", "defeat-wrong-after-critical", "defeat-fallen", "defeat-continue", "defeat-results", "defeat-interstitial");
    }
}

public sealed class LobbyWindowTests : WindowRun
{
    [Fact]
    public void The_lobby_its_panels_and_popups_are_drawn_and_work_in_the_window()
    {
        // The order matters, as each drive starts from the data the one before it left.
        foreach (var drive in new[] { "first-run", "lobby-setup", "lobby" }) PlayOk(drive);
        AssertDrawn("lobby-main", "lobby-heroes", "lobby-hero-buy", "lobby-new-hero", "lobby-level-up", "lobby-shop", "lobby-shop-bought", "lobby-achieve", "lobby-quit");
    }
}

public sealed class WordListWindowTests : WindowRun
{
    [Fact]
    public void The_word_list_pages_through_the_words_in_the_window()
    {
        var output = PlayOk("word-list", "--scene", "WordList");
        AssertDrawn("words", "words2");
        // Without a sound card the terminal shows the game's own notice, not the audio libraries' chatter.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
    }
}

public sealed class WidgetWindowTests : WindowRun
{
    [Fact]
    public void The_widgets_scroll_take_typing_and_open_their_list_in_the_window()
    {
        PlayOk("widgets", "--scene", "WidgetTest");
        AssertDrawn("widgets", "widgets-dropdown", "widgets-chosen");
    }
}

public sealed class LoopWindowTests : WindowRun
{
    [Fact]
    public void The_whole_loop_from_a_fresh_profile_through_the_story_a_stage_and_back_to_the_lobby_runs_in_the_window()
    {
        // One drive covers the whole loop, with no earlier play to prepare the profile.
        PlayOk("lobby-loop");
        AssertDrawn("loop-page-a");
    }
}
