/*
 * Turns the command line into one run of the program and an exit code. Main parses the arguments
 * and checks them, then either prints a listing and returns or starts a GameHost and runs it. The
 * profile listing is made here by PrintProfile, while the course and review listings are handed to
 * WordCommands. A requested scene or drive file is checked before the host starts, and the host is
 * disposed however its run ends.
 */
using System.Globalization;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn;

public static class Program
{
    const string Usage = """
        Mirelorn, a Japanese vocabulary role-playing game.

        Usage: Mirelorn [options]            play
               Mirelorn profile [options]    print every stored profile key, its type and value
               Mirelorn course [--stage N] [options]
                                             print every word of the course (or of stage N), one a line
               Mirelorn review [options]     print the words due for review now, one a line

        Options:
          --data-dir DIR    keep the profile, settings and logs in DIR
          --headless        run without a window or sound
          --scene NAME      open that scene directly, with the profile as it is
          --drive FILE      run the commands of a drive file
        """;

    /// <summary>
    /// Exit code 2 means bad arguments, a failed start or an unreadable profile; 1 a drive script
    /// rejected at start; 3, from WordCommands, word data that could not be loaded. Otherwise a
    /// game's code comes from host.Run or host.Crashed.
    /// </summary>
    public static int Main(string[] args)
    {
        string? dataDir = null, scene = null, drive = null, command = null, stage = null;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i forward, so the value is not parsed again as an argument. At
            // the end of the array it gives null and leaves i alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // The guard covers all three names, so a second command falls to the default case
                // and is refused as unknown.
                case "profile" or "course" or "review" when command == null: command = args[i]; break;
                case "--stage": stage = Next(); break;
                case "--data-dir": dataDir = Next(); break;
                case "--headless": headless = true; break;
                case "--scene": scene = Next(); break;
                case "--drive": drive = Next(); break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"Unknown argument: {args[i]}\n\n{Usage}");
                    return 2;
            }
        }
        // An option in last place got null from Next, which would otherwise pass for an option not
        // given.
        if (args.Length > 0 && args[^1] is "--data-dir" or "--scene" or "--drive" or "--stage")
        {
            Console.Error.WriteLine($"{args[^1]} needs a value\n\n{Usage}");
            return 2;
        }
        if (dataDir is { } given && string.IsNullOrWhiteSpace(given))
        {
            Console.Error.WriteLine("--data-dir needs a folder, not an empty name");
            return 2;
        }
        int? stageNum = null;
        if (stage != null)
        {
            // NumberStyles.None takes digits only, so "-1" and "+5" stop here, while "131" parses
            // and is turned down by WordCommands.Course.
            if (command != "course" || !int.TryParse(stage, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                Console.Error.WriteLine(command != "course" ? "--stage goes with the course command" : $"--stage needs a stage number, not \"{stage}\"");
                return 2;
            }
            stageNum = n;
        }
        dataDir ??= DefaultDataDir();
        switch (command)
        {
            case "profile": return PrintProfile(dataDir);
            case "course": return WordCommands.Course(dataDir, stageNum, Console.Out, Console.Error);
            case "review": return WordCommands.Review(dataDir, Device.Now(), Console.Out, Console.Error);
        }
        if (drive != null && !File.Exists(drive))
        {
            Console.Error.WriteLine($"Drive file not found: {drive}");
            return 2;
        }

        // Checked on a throwaway engine, so a mistyped name ends the run before GameHost.Start is
        // called.
        if (scene != null && !KnownScene(scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{scene}\"");
            return 2;
        }
        GameHost host;
        try
        {
            host = GameHost.Start(new HostOptions
            {
                DataDir = dataDir,
                Headless = headless,
                RegisterScenes = GameScenes.Register,
                FirstScene = scene ?? GameScenes.First,
                DriveFile = drive,
                PaceHeadless = true,
                // The caller's state: one game a process, or the test that runs it.
                CallersState = true,
            });
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (DriveScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        try
        {
            return host.Run();
        }
        catch (Exception e)
        {
            return host.Crashed(e);
        }
        finally
        {
            // An exception leaving this block would replace the exit code already chosen, so it is
            // logged and the messages below still get printed.
            try { host.Dispose(); }
            catch (Exception e) { Log.Error($"Shutting down failed: {e}"); }
            // The player's line comes last, after the log's own.
            if (host.CrashMessage != null) Console.Error.WriteLine(host.CrashMessage);
            else if (host.UnsavedMessage != null) Console.Error.WriteLine(host.UnsavedMessage);
        }
    }

    static bool KnownScene(string name)
    {
        var probe = new Engine(new HeadlessBackend());
        GameScenes.Register(probe);
        return probe.HasScene(name);
    }

    /// <summary>
    /// Create makes the system folder when it is missing; without it GetFolderPath would return an
    /// empty string and the path would become relative to the working directory.
    /// </summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Mirelorn");

    /// <summary>Prints the profile without changing anything in the data folder.</summary>
    static int PrintProfile(string dataDir)
    {
        Log.Quiet = true;
        ProfileStore? store;
        try
        {
            store = ProfileStore.OpenReadOnly(dataDir);
        }
        catch (ProfileUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        // Having no profile is not a failure: the notice goes to the error stream, standard output
        // stays empty and the code is 0.
        if (store == null)
        {
            Console.Error.WriteLine($"There is no profile in {dataDir}");
            return 0;
        }
        using (store)
        {
            foreach (var e in store.Entries())
            {
                var value = e.ValueText.ReplaceLineEndings(" ");
                // Only this key is cut, to its first 80 characters; the count shown is the length
                // of e.Text, not of the printed value.
                if (e.Key == "WordData" && value.Length > 80) value = value[..80] + $"... ({e.Text.Length} characters)";
                Console.WriteLine($"{e.Key}\t{e.TypeName}\t{value}");
            }
        }
        return 0;
    }
}
