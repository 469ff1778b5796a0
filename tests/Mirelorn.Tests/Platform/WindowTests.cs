/*
 * Runs the built game as a separate process and judges it from outside, by exit code, console
 * output and the files it leaves. Each test hands RunGame the path of a drive script, and RunGame
 * returns the exit code with the text of both output streams. Screenshots are then looked for
 * under shots in the data directory. xUnit makes a new instance, and so a new TestGame, for each
 * test case, while runs within one test share a data directory and build on what earlier runs
 * saved.
 */
using System.Diagnostics;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>The real game in a real window (under Xvfb when there is no display), driven by the committed drive files.</summary>
public sealed class WindowTests : IDisposable
{
    readonly TestGame _game = new();

    static string RepoFile(string relative)
    {
        // Climbs from the test binaries' folder to the one holding Mirelorn.slnx, so drive files
        // are found whatever the build output depth. With no such folder above, dir ends as null
        // and the return line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mirelorn.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, relative);
    }

    (int code, string output) RunGame(string drive, params string[] extra)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Mirelorn.dll");
        // An empty DISPLAY counts as no display, the same as an unset one.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = _game.DataDir,
        };
        // These go in ahead of the game's path, because xvfb-run takes its own options first and
        // then the command to run, here dotnet. -a picks a free display number, and the -screen
        // text must stay a single argument.
        if (!display) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { game, "--data-dir", _game.DataDir, "--drive", RepoFile(drive) }.Concat(extra)) psi.ArgumentList.Add(a);
        // The version address points at this machine, so the run does not depend on an outside
        // server for it.
        psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. If one were left unread, its pipe could
        // fill, block the game and turn a good run into a timeout.
        var err = p.StandardError.ReadToEndAsync();
        var @out = p.StandardOutput.ReadToEndAsync();
        // The whole loop plays the ten lines of the story and a battle: about a minute on a busy machine.
        if (!p.WaitForExit(180_000)) { p.Kill(true); return (-1, "timed out"); }
        // Each Result waits for its stream to end, so the text is complete. A timeout returns -1
        // instead, which fails the callers' check for 0.
        return (p.ExitCode, @out.Result + err.Result);
    }

    [Fact]
    public void First_run_shows_the_start_up_and_the_story_then_a_second_run_opens_the_lobby()
    {
        var (code, output) = RunGame("tools/drive/first-run.drive");
        Assert.True(code == 0, output);
        // Same data directory as the first run, so this one starts from the profile that run left
        // behind.
        var (code2, output2) = RunGame("tools/drive/second-run.drive");
        Assert.True(code2 == 0, output2);
        // Checked after both runs, as the three shots may come from either; the failure text
        // therefore carries both outputs.
        foreach (var shot in new[] { "start-up", "story", "lobby" })
        {
            var png = new FileInfo(Path.Combine(_game.DataDir, "shots", shot + ".png"));
            Assert.True(png.Exists, $"{shot}.png was not written:\n{output}\n{output2}");
            // A blank or one-colour frame compresses to a few kilobytes; a drawn scene does not.
            Assert.True(png.Length > 30_000, $"{shot}.png is only {png.Length} bytes");
        }
        Assert.True(File.Exists(Path.Combine(_game.DataDir, "logs", "mirelorn.log")));
    }

    [Theory]
    [InlineData("battle", new[] { "battle-question", "battle-pause", "battle-attack", "battle-results", "battle-video" })]
    [InlineData("battle-defeat", new[] { "defeat-chips", "defeat-critical", "defeat-wrong-after-critical", "defeat-fallen", "defeat-continue", "defeat-results", "defeat-interstitial" })]
    public void A_battle_in_the_window_plays_through_and_its_screens_are_drawn(string drive, string[] shots)
    {
        var (code, output) = RunGame($"tools/drive/{drive}.drive", "--scene", "Main");
        Assert.True(code == 0, output);
        foreach (var shot in shots)
        {
            var png = new FileInfo(Path.Combine(_game.DataDir, "shots", shot + ".png"));
            // Exists is tested first because Length throws on a missing file, which would hide the
            // message with the game's output.
            Assert.True(png.Exists && png.Length > 30_000, $"{shot}.png missing or blank:\n{output}");
        }
    }

    [Fact]
    public void The_lobby_its_panels_and_popups_are_drawn_and_work_in_the_window()
    {
        // The order matters: the three runs share one data directory, so each starts from what the
        // one before it saved.
        foreach (var drive in new[] { "first-run", "lobby-setup", "lobby" })
        {
            var (code, output) = RunGame($"tools/drive/{drive}.drive");
            Assert.True(code == 0, drive + ":\n" + output);
        }
        foreach (var shot in new[] { "lobby-main", "lobby-heroes", "lobby-hero-buy", "lobby-new-hero", "lobby-level-up", "lobby-shop", "lobby-shop-bought", "lobby-achieve", "lobby-quit" })
            Assert.True(new FileInfo(Path.Combine(_game.DataDir, "shots", shot + ".png")) is { Exists: true, Length: > 30_000 }, $"{shot}.png missing or blank");
    }

    [Fact]
    public void The_word_list_pages_through_the_words_in_the_window()
    {
        var (code, output) = RunGame("tools/drive/word-list.drive", "--scene", "WordList");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "words", "words2" })
            Assert.True(new FileInfo(Path.Combine(_game.DataDir, "shots", shot + ".png")) is { Exists: true, Length: > 30_000 }, $"{shot}.png missing or blank");
        // Without a sound card the terminal shows the game's own notice, not the audio libraries' chatter.
        Assert.DoesNotContain("ALSA lib", output);
        // The output holds both streams, so chatter on either one fails the test.
        Assert.DoesNotContain("AUDIO:", output);
    }

    [Fact]
    public void The_widgets_scroll_take_typing_and_open_their_list_in_the_window()
    {
        var (code, output) = RunGame("tools/drive/widgets.drive", "--scene", "WidgetTest");
        Assert.True(code == 0, output);
        foreach (var shot in new[] { "widgets", "widgets-dropdown", "widgets-chosen" })
            Assert.True(new FileInfo(Path.Combine(_game.DataDir, "shots", shot + ".png")) is { Exists: true, Length: > 30_000 }, $"{shot}.png missing or blank");
    }

    [Fact]
    public void The_whole_loop_from_a_fresh_profile_through_the_story_a_stage_and_back_to_the_lobby_runs_in_the_window()
    {
        // No --scene is given and the data directory is new, so the game takes its own path from
        // the first start.
        var (code, output) = RunGame("tools/drive/lobby-loop.drive");
        Assert.True(code == 0, output);
        Assert.True(new FileInfo(Path.Combine(_game.DataDir, "shots", "loop-page-a.png")) is { Exists: true, Length: > 30_000 }, "loop-page-a.png missing or blank");
    }

    public void Dispose() => _game.Dispose();
}
