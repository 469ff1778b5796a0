/*
 * Checks the unpacked game package in two ways: by its contents and by running it. The first test
 * compares the folder listing, icon sizes, execute bits, runtime config and assets with what a
 * self-contained release needs. The second starts the packaged launcher as a child process, twice
 * on one data folder, and then has the same launcher print the profile those runs left. Both work
 * on the shared Package.Game, so anything they write goes beside the unpacked folder and not into
 * it.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Mirelorn.PackageTests.Support;

namespace Mirelorn.PackageTests;

/// <summary>The game's tarball from tools/package.sh: what it holds, and the game played from it.</summary>
public sealed class PackagedGameTests
{
    readonly Package _package = Package.Game;

    string Lib => Path.Combine(_package.Unpacked, "lib", "mirelorn");

    [Fact]
    public void The_tarball_holds_a_self_contained_game_with_its_assets_launcher_menu_entry_and_icons()
    {
        Assert.Matches(@"^mirelorn-\d+\.\d+\.\d+-linux-x64\.tar\.gz$", Path.GetFileName(_package.Tarball));
        // The top folder must be named after the tarball without its ending:
        // mirelorn-1.2.3-linux-x64.tar.gz unpacks to mirelorn-1.2.3-linux-x64.
        Assert.Equal(Path.GetFileName(_package.Tarball)[..^".tar.gz".Length], Path.GetFileName(_package.Unpacked));
        // Beside the game's own folder, exactly what an install puts in place.
        Assert.Equal(
            [
                "bin/", "bin/mirelorn", "install.sh", "lib/", "lib/mirelorn/", "share/", "share/applications/", "share/applications/mirelorn.desktop",
                "share/icons/", "share/icons/hicolor/",
                "share/icons/hicolor/128x128/", "share/icons/hicolor/128x128/apps/", "share/icons/hicolor/128x128/apps/mirelorn.png",
                "share/icons/hicolor/256x256/", "share/icons/hicolor/256x256/apps/", "share/icons/hicolor/256x256/apps/mirelorn.png",
                "share/icons/hicolor/48x48/", "share/icons/hicolor/48x48/apps/", "share/icons/hicolor/48x48/apps/mirelorn.png",
            ],
            Package.Listing(_package.Unpacked, ["lib/mirelorn/"]));
        foreach (var size in new[] { 48, 128, 256 })
            Assert.Equal((size, size), PngSize(Path.Combine(_package.Unpacked, "share", "icons", "hicolor", $"{size}x{size}", "apps", "mirelorn.png")));
        // Tar carries the Unix file modes, so a missing execute bit here means the package was
        // made without it.
        foreach (var exe in new[] { "bin/mirelorn", "install.sh", "lib/mirelorn/Mirelorn" })
            Assert.True(File.GetUnixFileMode(Path.Combine(_package.Unpacked, exe)).HasFlag(UnixFileMode.UserExecute), exe + " is not executable");

        // The runtime travels with the game: no .NET install is looked for.
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(Lib, "Mirelorn.runtimeconfig.json")));
        var options = config.RootElement.GetProperty("runtimeOptions");
        // A self-contained publish lists its runtime under includedFrameworks; a
        // framework-dependent one names what it needs from the machine instead.
        Assert.True(options.TryGetProperty("includedFrameworks", out _), "the runtime config names frameworks to find on the machine");
        Assert.False(options.TryGetProperty("frameworks", out _));
        foreach (var file in new[] { "libcoreclr.so", "System.Private.CoreLib.dll", "libraylib.so", "libe_sqlite3.so", "settings.json" })
            Assert.True(File.Exists(Path.Combine(Lib, file)), file + " is missing");
        // The assets beside it, as in the source tree.
        var source = Path.Combine(ChildProcess.Root, "src", "Mirelorn", "assets");
        var shipped = Package.Listing(Path.Combine(Lib, "assets"));
        // One-way check: each source asset and folder must be shipped, while extra shipped files
        // are allowed. Markdown files are left out on the source side, so they need not be in the
        // package.
        foreach (var asset in Package.Listing(source, skipEnding: ".md"))
            Assert.Contains(asset, shipped);
    }

    [Fact]
    public void The_packaged_game_plays_a_first_and_a_second_start_headless_through_drive_files()
    {
        // Only the path is made up here, not the folder, so the first start meets a data folder
        // that does not exist yet.
        var data = Path.Combine(_package.Folder, "play-" + Guid.NewGuid().ToString("N"));
        var launcher = Path.Combine(_package.Unpacked, "bin", "mirelorn");
        var env = Package.PlayerEnvironment();
        // The title and the story on an empty folder, then the lobby on the next start.
        foreach (var name in new[] { "first-run", "second-run" })
        {
            // The order matters: second-run relies on the profile that first-run leaves in the
            // same data folder.
            var drive = Path.Combine(ChildProcess.Root, "tools", "drive", name + ".drive");
            var run = ChildProcess.Run(launcher, ["--headless", "--data-dir", data, "--drive", drive], env, cwd: _package.Folder);
            Assert.True(run.Code == 0, run.ToString());
        }

        // The profile the packaged game made and kept.
        var profile = ChildProcess.Run(launcher, ["profile", "--data-dir", data], env);
        Assert.True(profile.Code == 0, profile.ToString());
        // Name, type and value are parted by tabs, and the closing line break pins the whole
        // value: a value of 10 would not pass for 1.
        Assert.Contains("Install\ttext\t1\n", profile.Output);
        Assert.Contains("Stage_0\tint\t0\n", profile.Output);
        Assert.True(File.Exists(Path.Combine(data, "logs", "mirelorn.log")));
    }

    /// <summary>
    /// Reads width and height straight from the PNG header, without an image library.
    /// </summary>
    static (int w, int h) PngSize(string file)
    {
        // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // name, so the width lies at byte 16 and the height at byte 20, both big-endian. A file
        // shorter than 24 bytes throws here.
        var head = File.ReadAllBytes(file).AsSpan(0, 24);
        Assert.True(head[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a }), file + " is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
