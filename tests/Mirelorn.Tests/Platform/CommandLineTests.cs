using Mirelorn.Platform;

namespace Mirelorn.Tests.Platform;

public sealed class CommandLineTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelorn-cli-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_profile_command_prints_each_key_its_type_and_value_tab_separated()
    {
        using (var s = ProfileStore.Open(_dir))
        {
            s.SetInt("MyGold", 60);
            s.SetFloat("BgmVolume", 0.15f);
            s.SetString("UserId", "Player4821173");
            s.SetString("WordData", "<?xml version=\"1.0\"?>\n<rows>" + new string('x', 500) + "</rows>");
        }
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["profile", "--data-dir", _dir])); }
        finally { Console.SetOut(old); }

        var lines = output.ToString().TrimEnd('\n').Split('\n');
        Assert.Equal("BgmVolume\tfloat\t0.15", lines[0]);
        Assert.Equal("MyGold\tint\t60", lines[1]);
        Assert.Equal("UserId\ttext\tPlayer4821173", lines[2]);
        Assert.StartsWith("WordData\ttext\t<?xml", lines[3]);
        Assert.True(lines[3].Length < 200, "the word document is shortened");
        Assert.Equal(4, lines.Length);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    public void Bad_arguments_say_how_to_use_the_game(string arg)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main([arg])); }
        finally { Console.SetError(old); }
        Assert.Contains("Usage:", err.ToString());
    }

    [Fact]
    public void Settings_in_the_data_folder_override_the_shipped_ones_and_the_environment_overrides_both()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "WordData": { "VersionUrl": "http://127.0.0.1:1/user.txt" }, "Posts": { "Url": "http://127.0.0.1:1/posts.xml" } }""");
        Environment.SetEnvironmentVariable("MIRELORN_Posts__Url", "http://127.0.0.1:2/env.xml");
        try
        {
            var s = Settings.Load(_dir);
            Assert.Equal("http://127.0.0.1:1/user.txt", s.Get("WordData:VersionUrl"));
            Assert.Equal("http://127.0.0.1:8470/worddata/WordData.xml", s.Get("WordData:DocumentUrl"));
            Assert.Equal("http://127.0.0.1:2/env.xml", s.Get("Posts:Url"));
        }
        finally { Environment.SetEnvironmentVariable("MIRELORN_Posts__Url", null); }
    }

    [Fact]
    public void A_broken_user_settings_file_falls_back_to_the_shipped_settings_with_a_log_line()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ this is not json");
        Log.ClearRecent();
        var s = Settings.Load(_dir);
        Assert.Equal("http://127.0.0.1:8470/worddata/version.txt", s.Get("WordData:VersionUrl"));
        Assert.True(Log.Contains("Settings file could not be read"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
