/*
 * Checks the web host's package by reading it and by running it. The first test compares the
 * runtime config and the systemd unit with the place and the data folder the host is meant to
 * have. The second publishes a word document with the packaged program, starts the same program as
 * a server on the same data folder, learns its address from its output and fetches the document
 * over HTTP. The server is started with Process directly, since ChildProcess.Run waits for a
 * program to end.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mirelorn.PackageTests.Support;

namespace Mirelorn.PackageTests;

/// <summary>The web host's tarball from tools/package.sh --server, and its sample systemd unit.</summary>
public sealed class ServerPackageTests
{
    readonly Package _package = Package.Server;

    string Host => Path.Combine(_package.Unpacked, "Mirelorn.Server");

    [Fact]
    public void The_tarball_holds_a_self_contained_web_host_its_settings_and_the_unit_that_runs_it()
    {
        Assert.Matches(@"^mirelorn-server-\d+\.\d+\.\d+-linux-x64\.tar\.gz$", Path.GetFileName(_package.Tarball));
        Assert.Equal("mirelorn-server", Path.GetFileName(_package.Unpacked));
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(_package.Unpacked, "Mirelorn.Server.runtimeconfig.json")));
        Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the web host needs a .NET install");
        Assert.True(File.Exists(Path.Combine(_package.Unpacked, "appsettings.json")));

        // The unit runs the program where the tarball puts it (unpacked into /opt), on the folder systemd makes for it.
        var unit = File.ReadAllText(Path.Combine(_package.Unpacked, "mirelorn-server.service"));
        // The shipped unit must be an exact copy of the one in the repository.
        Assert.Equal(File.ReadAllText(Path.Combine(ChildProcess.Root, "tools", "server", "mirelorn-server.service")), unit);
        // Group 1 is the program's path, up to the first space; group 2 is the rest of the line,
        // its arguments.
        var exec = Regex.Match(unit, @"^ExecStart=(\S+) (.*)$", RegexOptions.Multiline);
        Assert.Equal("/opt/" + Path.GetFileName(_package.Unpacked) + "/Mirelorn.Server", exec.Groups[1].Value);
        var state = Regex.Match(unit, @"^StateDirectory=(\S+)$", RegexOptions.Multiline).Groups[1].Value;
        // systemd places a StateDirectory below /var/lib. The spaces added at both ends make the
        // folder match as a whole argument, even when it is the last: /var/lib/a does not pass for
        // /var/lib/ab.
        Assert.Contains("--data-dir /var/lib/" + state + " ", exec.Groups[2].Value + " ");
        Assert.Matches(@"(?m)^User=mirelorn-server$", unit);
        Assert.Matches(@"(?m)^Environment=MIRELORN_SERVER_Server__KnownProxies=127\.0\.0\.1$", unit);
    }

    [Fact]
    public async Task The_packaged_web_host_publishes_a_word_document_and_serves_it()
    {
        var data = Path.Combine(_package.Folder, "server-" + Guid.NewGuid().ToString("N"));
        var words = Path.Combine(ChildProcess.Root, "src", "Mirelorn", "assets", "data", "WordData.xml");
        // Publishing comes first and runs to its end, so the server starts on a data folder that
        // already holds the document.
        var published = ChildProcess.Run(Host, ["publish-words", words, "--data-dir", data], Package.PlayerEnvironment());
        Assert.True(published.Code == 0, published.ToString());

        var psi = new ProcessStartInfo(Host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, so parallel runs cannot collide; the port
        // chosen is read from the output below.
        foreach (var a in new[] { "--data-dir", data, "--urls", "http://127.0.0.1:0" }) psi.ArgumentList.Add(a);
        // Without DOTNET_ROOT the host is not pointed at the .NET install of the test run.
        psi.Environment.Remove("DOTNET_ROOT");
        using var server = Process.Start(psi)!;
        try
        {
            // Standard error is read from the start, because a full pipe would block the server;
            // the text also explains a failed start.
            var error = server.StandardError.ReadToEndAsync();
            string? url = null;
            // ReadLine blocks, so it runs in a task that can be raced against the delay. It ends
            // with the address, or with null when the output closes first.
            var reading = Task.Run(() =>
            {
                while (server.StandardOutput.ReadLine() is { } line)
                    if (Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+)") is { Success: true } m) return m.Groups[1].Value;
                return null;
            });
            if (await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(60))) == reading) url = await reading;
            // url is null both after a minute without an address and when the server ended early;
            // only in the latter case is the error text complete and worth awaiting.
            Assert.True(url != null, "the packaged web host did not start: " + (server.HasExited ? await error : "no address in a minute"));
            // Goes on emptying the output so that later log lines cannot fill the pipe and stall
            // the server. It may begin only now, when the loop above has stopped reading the same
            // stream.
            _ = server.StandardOutput.ReadToEndAsync();

            using var http = new HttpClient();
            // A first publication into an empty data folder is expected to carry number 1.
            Assert.Contains("<version>WordData_1_</version>", await http.GetStringAsync(url + "/worddata/version.txt"));
            Assert.Equal(File.ReadAllText(words), await http.GetStringAsync(url + "/worddata/WordData.xml"));
        }
        finally
        {
            // Ends the whole process tree, also after a failed assertion, and then waits until the
            // process is gone.
            server.Kill(true);
            await server.WaitForExitAsync();
        }
    }
}
