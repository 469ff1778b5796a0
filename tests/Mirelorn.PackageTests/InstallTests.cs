/*
 * Runs the built package's install.sh as a player would and compares folder listings taken before
 * and after, so a file too many shows up as surely as one missing. The package is built once and
 * shared, while xunit makes a new instance of the class for each test case, which gives every case
 * a home folder of its own. The tests hand that home to the scripts through the environment from
 * Package.PlayerEnvironment. Expected listings come from WithFolders, because Package.Listing
 * reports folders as well as files.
 */
using Mirelorn.PackageTests.Support;

namespace Mirelorn.PackageTests;

/// <summary>Installing the package for one player under ~/.local, and taking it away again.</summary>
public sealed class InstallTests : IDisposable
{
    readonly Package _package = Package.Game;
    readonly string _home;

    /// <summary>
    /// Eight hex digits of a new GUID keep the homes of different cases apart inside the shared
    /// package folder, as in "home 1a2b3c4d o'neil".
    /// </summary>
    public InstallTests()
    {
        // A space and a quote in the player's folder, as a real home folder may have.
        _home = Path.Combine(_package.Folder, "home " + Guid.NewGuid().ToString("N")[..8] + " o'neil");
        Directory.CreateDirectory(_home);
    }

    /// <summary>
    /// Takes away only this case's home; the package folder above it must stay for the other tests.
    /// </summary>
    public void Dispose() => Directory.Delete(_home, true);

    string Install => Path.Combine(_package.Unpacked, "install.sh");

    /// <summary>
    /// Paths relative to the home folder. DATA stands for the data folder, which the test replaces
    /// with .local/share or with the folder XDG_DATA_HOME names.
    /// </summary>
    static readonly string[] Installed =
    [
        ".local/bin/mirelorn",
        "DATA/applications/mirelorn.desktop",
        "DATA/icons/hicolor/48x48/apps/mirelorn.png",
        "DATA/icons/hicolor/128x128/apps/mirelorn.png",
        "DATA/icons/hicolor/256x256/apps/mirelorn.png",
    ];

    /// <summary>
    /// With null, XDG_DATA_HOME is removed from the child's environment and the script has to fall
    /// back to .local/share; with "xdg data" it has to follow the variable, through a path with a
    /// space.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("xdg data")]
    public void Install_puts_the_game_menu_entry_and_icons_in_place_and_uninstall_takes_exactly_that_away(string? dataHome)
    {
        var data = dataHome == null ? Path.Combine(_home, ".local", "share") : Path.Combine(_home, dataHome);
        // What the player had before: other programs' files in the same folders.
        Write(Path.Combine(_home, ".local", "bin", "other-tool"), "#!/bin/sh\n");
        Write(Path.Combine(data, "applications", "other.desktop"), "[Desktop Entry]\n");
        // Taken after the other programs' files are written and before the install, since both the
        // install and the uninstall are measured against it.
        var before = Package.Listing(_home);
        var env = Package.PlayerEnvironment(_home, dataHome == null ? null : data);

        var install = ChildProcess.Run("bash", [Install], env);
        Assert.True(install.Code == 0, install.ToString());
        // The contents of .local/lib/mirelorn/ are left out but the folder itself stays in the
        // listing, so the test needs no list of the game's own files.
        var added = Package.Listing(_home, [".local/lib/mirelorn/"]);
        added.ExceptWith(before);
        var rel = Path.GetRelativePath(_home, data);
        var expected = WithFolders([.. Installed.Select(f => f.Replace("DATA", rel)), ".local/lib/mirelorn/"]);
        // Folders the player already had are not the install's doing. For example .local/bin/
        // comes out of WithFolders for the launcher, but it is in the earlier listing because of
        // other-tool, so it is dropped from both sides.
        expected.ExceptWith(before);
        Assert.Equal(expected, added);
        Assert.Contains("installed " + Path.Combine(data, "applications", "mirelorn.desktop"), install.Output);

        // The menu entry starts the installed launcher by its full path, whatever the PATH holds.
        var launcher = Path.Combine(_home, ".local", "bin", "mirelorn");
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "mirelorn.desktop"));
        Assert.Contains("TryExec=" + launcher, entry);
        // The Exec value is in quotes because the path holds a space; the TryExec value above is
        // expected without them.
        Assert.Contains("Exec=\"" + launcher + "\"", entry);
        Assert.Contains("Icon=mirelorn", entry);

        // The installed game keeps the player's data in the usual folder, beside the menu entries.
        var drive = Path.Combine(ChildProcess.Root, "tools", "drive", "first-run.drive");
        // Playing has to come before the uninstall: it makes the profile that the uninstall must
        // then leave alone.
        var play = ChildProcess.Run(launcher, ["--headless", "--drive", drive], env, cwd: _home);
        Assert.True(play.Code == 0, play.ToString());
        Assert.True(File.Exists(Path.Combine(data, "Mirelorn", "profile.db")), "no profile in " + data);

        // This uninstall goes through tools/package.sh, the repeated one below through install.sh,
        // so both ways in are run.
        var uninstall = ChildProcess.Run("bash", [Path.Combine(ChildProcess.Root, "tools", "package.sh"), "--uninstall"], env);
        Assert.True(uninstall.Code == 0, uninstall.ToString());
        Assert.Contains("Your progress stays in " + Path.Combine(data, "Mirelorn"), uninstall.Output);
        var after = Package.Listing(_home, [rel + "/Mirelorn/"]);
        // What may remain is the player's data folder with its parents, for example
        // .local/share/Mirelorn/, .local/share/ and .local/, together with all that was there
        // before.
        var kept = WithFolders([rel + "/Mirelorn/"]);
        kept.UnionWith(before);
        Assert.Equal(kept, after);

        // Once more: nothing left to take away.
        var again = ChildProcess.Run("bash", [Install, "--uninstall"], env);
        Assert.True(again.Code == 0, again.ToString());
        Assert.Contains("not installed", again.Output);
    }

    [Fact]
    public void Installing_again_replaces_the_earlier_install()
    {
        var env = Package.PlayerEnvironment(_home);
        Assert.Equal(0, ChildProcess.Run("bash", [Install], env).Code);
        var first = Package.Listing(_home);
        // A file the package does not hold. The listing taken before it covers the game's folder
        // too, so the two listings match only if the second install clears that folder out rather
        // than copying over it.
        File.WriteAllText(Path.Combine(_home, ".local", "lib", "mirelorn", "stale.dll"), "from an older version");
        var second = ChildProcess.Run("bash", [Install], env);
        Assert.True(second.Code == 0, second.ToString());
        Assert.Equal(first, Package.Listing(_home));
    }

    /// <summary>
    /// In the first three cases something of the player's sits at a path the install wants to
    /// write; in the last a plain file sits where a folder is needed. Each must end in a failure
    /// code with the home unchanged.
    /// </summary>
    [Theory]
    [InlineData(".local/bin/mirelorn", "file")]
    [InlineData(".local/lib/mirelorn", "folder")]
    [InlineData(".local/share/icons/hicolor/256x256/apps/mirelorn.png", "file")]
    // The last step cannot make its folder: what was done before is taken back.
    [InlineData(".local/share/icons/hicolor/256x256", "file")]
    public void An_install_that_cannot_finish_leaves_the_players_files_as_they_were(string inTheWay, string kind)
    {
        var path = Path.Combine(_home, inTheWay);
        // A folder gets a file inside, so that its loss would show in the listing.
        if (kind == "file") Write(path, "the player's own");
        else Write(Path.Combine(path, "notes.txt"), "the player's own");
        var before = Package.Listing(_home);
        var env = Package.PlayerEnvironment(_home);

        var install = ChildProcess.Run("bash", [Install], env);
        Assert.NotEqual(0, install.Code);
        Assert.Equal(before, Package.Listing(_home));
        // Listings compare names only, so the text is read back to show the file was not
        // overwritten.
        if (kind == "file") Assert.Equal("the player's own", File.ReadAllText(path));

        // Nothing was installed, so there is nothing to uninstall either.
        var uninstall = ChildProcess.Run("bash", [Install, "--uninstall"], env);
        Assert.Equal(0, uninstall.Code);
        Assert.Equal(before, Package.Listing(_home));
    }

    [SkippableFact]
    public void The_packaged_and_the_installed_menu_entries_pass_desktop_file_validate()
    {
        // Null when no folder on the PATH holds the tool; the test is then skipped, not failed.
        var validate = ChildProcess.Find("desktop-file-validate");
        Skip.If(validate == null, "desktop-file-validate is not installed (run-tests.sh installs desktop-file-utils)");
        var env = Package.PlayerEnvironment(_home);
        Assert.Equal(0, ChildProcess.Run("bash", [Install], env).Code);
        foreach (var entry in new[] { Path.Combine(_package.Unpacked, "share", "applications", "mirelorn.desktop"), Path.Combine(_home, ".local", "share", "applications", "mirelorn.desktop") })
        {
            var r = ChildProcess.Run(validate!, [entry]);
            // Any printed text fails the entry, even with exit code 0, so warnings count too.
            Assert.True(r.Code == 0 && r.All.Trim().Length == 0, entry + ": " + r);
        }
    }

    /// <summary>The paths with every folder above them (folders end in /).</summary>
    static SortedSet<string> WithFolders(IEnumerable<string> paths)
    {
        // Ordinal order and comparison, the same as in Package.Listing, so the sets can be
        // compared directly.
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            all.Add(path);
            // Climbs until no parent is left: ".local/bin/mirelorn" adds ".local/bin/" and then
            // ".local/". The trailing slash is trimmed first so that a folder's climb begins at
            // its parent.
            for (var up = Path.GetDirectoryName(path.TrimEnd('/')); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                all.Add(up + "/");
        }
        return all;
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
