using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

[Collection(RunsAlone.Name)]
public sealed class DriveScriptTests : IDisposable
{
    readonly TestGame _game = new();

    int Run(params string[] lines) => RunIn(GameScenes.First, lines);

    int RunIn(string scene, params string[] lines)
    {
        var file = Path.Combine(_game.DataDir, "test.drive");
        File.WriteAllLines(file, lines);
        using var host = new GameHost(new HostOptions
        {
            DataDir = _game.DataDir,
            Headless = true,
            RegisterScenes = GameScenes.Register,
            FirstScene = scene,
            DriveFile = file,
            SettingOverrides = TestGame.NoWeb,
        });
        return host.Run();
    }

    [Fact]
    public void A_script_that_ends_or_quits_exits_0()
    {
        Assert.Equal(0, Run(
            "# first run",
            "wait-scene Story 5",
            "expect-key Install 1",
            "set-key MyGold int 250",
            "expect-key MyGold 250",
            "set-key Note text two words",
            "expect-key Note two words",
            "wait-object Bn_DialogNext 5",
            "wait-label Label_DialogText_2 In the kingdom of Mirelorn, every word holds a little magic.",
            "expect-no-text Mirelorn, every word holds a lot",
            "tap Bn_DialogNext"));
        Assert.Equal(0, Run("wait 0.1", "quit", "expect-key Nothing 1"));
    }

    [Theory]
    [InlineData(2, "expect-key MyGold 5", "holds \"0\", expected \"5\"")]
    [InlineData(2, "wait-scene Nowhere 1", "timed out waiting for scene Nowhere")]
    [InlineData(2, "tap Bn_Missing", "there is no button named Bn_Missing")]
    [InlineData(2, "expect-label Label_LoadingInfo Nope", "expected \"Nope\"")]
    [InlineData(2, "expect-shown Notice_Line", "Notice_Line is not seen (hidden), expected it shown")]
    [InlineData(2, "expect-shown Nothing_Here", "no object named Nothing_Here")]
    [InlineData(2, "expect-hidden Label_LoadingInfo", "Label_LoadingInfo is seen, expected it hidden")]
    [InlineData(2, "expect-exists Nothing_Here", "no object named Nothing_Here")]
    [InlineData(2, "wait-label Label_LoadingInfo \"Not this\" 0.5", "timed out waiting for label Label_LoadingInfo to show \"Not this\"")]
    [InlineData(2, "expect-no-text word quest", "Label_Subtitle shows \"A Japanese word quest\", expected no text with \"word quest\" on screen")]
    public void A_failed_step_exits_1_and_names_its_line(int line, string command, string why)
    {
        Log.ClearRecent();
        Assert.Equal(1, Run("wait 0.5", command, "quit"));
        Assert.True(Log.Contains($"drive line {line}: "), string.Join("\n", Log.Recent));
        Assert.True(Log.Contains(why), string.Join("\n", Log.Recent));
    }

    [Fact]
    public void Shown_hidden_and_label_waits_pass_on_what_the_screen_shows()
    {
        // Text with spaces: quoted it may take a time-out after it, unquoted it runs to the end of the line.
        Log.ClearRecent();
        Assert.True(0 == Run(
            "expect-hidden Notice_Line",
            "expect-hidden Nothing_Here",
            "wait-label Label_Subtitle \"A Japanese word quest\" 5",
            "wait 0.2",
            "expect-shown Label_LoadingInfo",
            "wait-scene Story 5",
            "wait-label Label_DialogText_2 In the kingdom of Mirelorn, every word holds a little magic.",
            "expect-hidden Label_LoadingInfo"), string.Join("\n", Log.Recent.Where(l => l.Contains("drive"))));
    }

    [Theory]
    // A closed panel waits off the canvas; an open one covers the lobby under it.
    [InlineData(new[] { "tap Bn_BuyApByRuby" }, "line 2: Bn_BuyApByRuby cannot be tapped: off the canvas")]
    [InlineData(new[] { "expect-shown Panel_Shop" }, "line 2: Panel_Shop is not seen (off the canvas)")]
    [InlineData(new[] { "tap Bn_Open_Shop", "wait 0.5", "tap Bn_Open_DungeonA" }, "line 4: Bn_Open_DungeonA cannot be tapped: under Panel_Shop")]
    [InlineData(new[] { "tap Bn_Open_Shop", "wait 0.5", "expect-hidden Bn_Open_DungeonA", "expect-shown Bn_BuyApByRuby" }, null)]
    public void Taps_and_checks_go_only_to_what_a_player_sees(string[] steps, string? why)
    {
        Log.ClearRecent();
        Assert.Equal(why == null ? 0 : 1, RunIn("Intro", ["wait 0.5", .. steps, "quit"]));
        if (why != null) Assert.True(Log.Contains("drive " + why), string.Join("\n", Log.Recent));
    }

    [Theory]
    [InlineData("wait NaN")]
    [InlineData("wait 1e30")]
    [InlineData("wait abc")]
    [InlineData("wait -1")]
    [InlineData("wait")]
    [InlineData("wait-scene Intro soon")]
    [InlineData("wait-object Bn_Start Infinity")]
    [InlineData("wait-label Label_Score \"10\" later")]
    [InlineData("tap")]
    [InlineData("key Nope")]
    [InlineData("set-key MyGold int lots")]
    // A profile float holds a finite 32-bit number: no NaN, and nothing past its range turned into infinity.
    [InlineData("set-key Volume float NaN")]
    [InlineData("set-key Volume float 1e39")]
    [InlineData("set-key Volume float -Infinity")]
    [InlineData("jump high")]
    public void A_bad_line_is_refused_before_anything_runs_and_named(string bad)
    {
        var ex = Assert.Throws<DriveScriptException>(() => DriveScript.Parse(["# setup", "set-key MyGold int 5", bad, "quit"]));
        Assert.StartsWith("drive line 3: ", ex.Message);
        Assert.EndsWith(bad, ex.Message);
    }

    [Fact]
    public void The_drive_files_kept_with_the_project_pass_the_check()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tools", "drive"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var files = Directory.GetFiles(Path.Combine(dir!.FullName, "tools", "drive"), "*.drive");
        Assert.NotEmpty(files);
        foreach (var f in files) DriveScript.Load(f);
    }

    [Fact]
    public void The_game_refuses_a_bad_drive_file_with_exit_code_1_and_the_line()
    {
        var file = Path.Combine(_game.DataDir, "bad.drive");
        File.WriteAllLines(file, ["set-key MyGold int 5", "wait NaN"]);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(1, Program.Main(["--headless", "--data-dir", _game.DataDir, "--drive", file])); }
        finally { Console.SetError(old); }
        Assert.Contains("drive line 2: ", err.ToString());
        Assert.False(File.Exists(Path.Combine(_game.DataDir, ProfileStore.FileName)), "nothing ran");
    }

    public void Dispose() => _game.Dispose();
}
