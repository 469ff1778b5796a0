using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Drive;

/// <summary>
/// Every drive file kept with the project is played headless, with the set-up its header asks for:
/// "#! scene NAME" opens that scene first, "#! after A.drive B.drive" plays those files on the same
/// data folder before it. A file that fails fails here, so none can rot.
/// </summary>
public sealed class DriveFilesTests
{
    public static string DriveDir
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tools", "drive"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir!.FullName, "tools", "drive");
        }
    }

    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(DriveDir, "*.drive").Order()) files.Add(Path.GetFileName(f));
        return files;
    }

    /// <summary>The set-up a drive file's header asks for.</summary>
    public sealed record Header(string? Scene, string[] After)
    {
        public static Header Of(string file)
        {
            string? scene = null;
            var after = new List<string>();
            foreach (var line in File.ReadLines(Path.Combine(DriveDir, file)))
            {
                if (!line.StartsWith("#!")) continue;
                var words = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (words is ["scene", var name]) scene = name;
                else if (words is ["after", .. var files]) after.AddRange(files);
                else Assert.Fail($"{file}: unknown set-up line \"{line}\"");
            }
            return new Header(scene, after.ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_drive_file_plays_to_its_end(string file)
    {
        using var game = new TestGame();
        var shots = Path.Combine(game.DataDir, "shots");
        foreach (var f in Header.Of(file).After.Append(file))
        {
            Log.ClearRecent();
            var header = Header.Of(f);
            using var host = new GameHost(new HostOptions
            {
                DataDir = game.DataDir,
                Headless = true,
                RegisterScenes = GameScenes.Register,
                FirstScene = header.Scene ?? GameScenes.First,
                DriveFile = Path.Combine(DriveDir, f),
                SettingOverrides = TestGame.NoWeb,
            });
            int code = host.Run();
            Assert.True(code == 0, $"{f} ended with {code}:\n" + string.Join("\n", Log.Recent.Where(l => l.Contains("drive") || l.Contains("ERROR"))));
            // Every call of the play found the one it was meant for.
            Assert.DoesNotContain(Log.Recent, l => l.Contains("has no receiver"));
        }
    }
}
