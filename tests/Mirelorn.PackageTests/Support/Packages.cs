namespace Mirelorn.PackageTests.Support;

/// <summary>
/// A package built by tools/package.sh into a temporary folder and unpacked there, once per test
/// run however many tests use it (a publish takes a while).
/// </summary>
public sealed class Package
{
    public string Folder { get; }
    public string Tarball { get; }
    /// <summary>The tarball's one top folder, unpacked.</summary>
    public string Unpacked { get; }

    Package(params string[] options)
    {
        Folder = Directory.CreateTempSubdirectory("mirelorn-package-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(Folder, true); } catch (IOException) { } };
        ChildProcess.Result built;
        // The game's and the web host's publishes both build the shared protocol library into the
        // same folder: side by side they fail on each other's files, so they take turns.
        lock (Publishing)
            built = ChildProcess.Run("bash", [Path.Combine(ChildProcess.Root, "tools", "package.sh"), .. options, "--out", Path.Combine(Folder, "out")], timeoutSeconds: 900);
        if (built.Code != 0) throw new InvalidOperationException("tools/package.sh failed: " + built);
        Tarball = built.Output.Trim().Split('\n')[^1];
        var unpacked = Path.Combine(Folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = ChildProcess.Run("tar", ["-xzf", Tarball, "-C", unpacked]);
        if (tar.Code != 0) throw new InvalidOperationException("the tarball does not unpack: " + tar);
        Unpacked = Directory.GetDirectories(unpacked).Single();
    }

    static readonly object Publishing = new();
    static readonly Lazy<Package> _game = new(() => new Package());
    static readonly Lazy<Package> _server = new(() => new Package("--server"));

    public static Package Game => _game.Value;
    public static Package Server => _server.Value;

    /// <summary>
    /// Every file and folder below <paramref name="dir"/>, as relative paths (folders end in /),
    /// leaving out what lies inside the folders named in <paramref name="without"/> and files ending in <paramref name="skipEnding"/>.
    /// </summary>
    public static SortedSet<string> Listing(string dir, string[]? without = null, string? skipEnding = null)
    {
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var e in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(dir, e.FullName) + (e is DirectoryInfo ? "/" : "");
            if (without?.Any(w => rel.StartsWith(w, StringComparison.Ordinal) && rel != w) == true) continue;
            if (skipEnding != null && rel.EndsWith(skipEnding, StringComparison.Ordinal)) continue;
            all.Add(rel);
        }
        return all;
    }

    /// <summary>A player's environment: no .NET pointed at, no web host.</summary>
    public static Dictionary<string, string?> PlayerEnvironment(string? home = null, string? dataHome = null) => new()
    {
        ["DOTNET_ROOT"] = null,
        ["HOME"] = home ?? Environment.GetEnvironmentVariable("HOME"),
        ["XDG_DATA_HOME"] = dataHome,
        ["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt",
    };
}
