using System.Diagnostics;

namespace Mirelorn.WindowTests;

/// <summary>
/// The real game in a real window (under Xvfb when there is no display), as its own process, driven
/// by a committed drive file, on a data folder of its own. Each run is a class of its own, so the runs
/// go side by side.
/// </summary>
public abstract class WindowRun : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "mirelorn-window-" + Guid.NewGuid().ToString("N"));

    protected WindowRun() => Directory.CreateDirectory(DataDir);

    static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mirelorn.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, relative);
    }

    /// <summary>Plays tools/drive/NAME.drive; its exit code and everything it printed.</summary>
    protected (int code, string output) Play(string drive, params string[] extra) => PlayFile(RepoFile($"tools/drive/{drive}.drive"), extra);

    /// <summary>Plays a drive file written by the test.</summary>
    protected (int code, string output) PlayFile(string driveFile, params string[] extra)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Mirelorn.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = DataDir,
        };
        if (!display) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { game, "--data-dir", DataDir, "--drive", driveFile }.Concat(extra)) psi.ArgumentList.Add(a);
        psi.Environment["MIRELORN_WordData__VersionUrl"] = "http://127.0.0.1:9/version.txt";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var @out = p.StandardOutput.ReadToEndAsync();
        // The whole loop plays the story and a battle: about a minute on a busy machine.
        if (!p.WaitForExit(180_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, @out.Result + err.Result);
    }

    /// <summary>Plays a drive file and fails with its output unless it ends with 0.</summary>
    protected string PlayOk(string drive, params string[] extra)
    {
        var (code, output) = Play(drive, extra);
        Assert.True(code == 0, $"{drive}:\n{output}");
        return output;
    }

    /// <summary>Every screenshot was written and shows a drawn scene: a blank or one-colour frame compresses to a few kilobytes.</summary>
    protected void AssertDrawn(params string[] shots)
    {
        foreach (var shot in shots)
        {
            var png = new FileInfo(Path.Combine(DataDir, "shots", shot + ".png"));
            Assert.True(png.Exists, $"{shot}.png was not written");
            Assert.True(png.Length > 30_000, $"{shot}.png is only {png.Length} bytes");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
