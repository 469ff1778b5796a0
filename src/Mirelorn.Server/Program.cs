/*
 * Splits the arguments into command words and settings, builds the host from the settings, then
 * either serves the web API or runs one command and ends. Commands use the same services as the
 * web host, but never start it, so they open no port. The exit code is 0 for success, 1 when the
 * work itself was refused or found nothing, and 2 for bad usage, bad settings or an unreadable
 * file.
 */
using Microsoft.Extensions.Options;
using Mirelorn.Online;
using Mirelorn.Server;

// Mirelorn.Server [--data-dir DIR] [--urls URLS] [--Section:Key=value ...]   the web host
// Mirelorn.Server publish-words FILE [options]    validates and publishes a word document (version + 1)
// Mirelorn.Server publish-posts FILE [options]    validates and publishes the posts document
// Mirelorn.Server top-scores BOARD [COUNT]        lists the top of a leaderboard
// Mirelorn.Server remove-score PLAYER BOARD       removes a player's score from a leaderboard
// Every form reads its settings the same way: appsettings.json, MIRELORN_SERVER_..., --Section:Key.
var words = new List<string>();
var settings = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        settings.Add(args[i]);
        // An option without "=" takes the next argument as its value, whatever it looks like. So
        // "publish-words w.xml --data-dir d" gives the words publish-words and w.xml, and the
        // settings --data-dir and d.
        if (!args[i].Contains('=') && i + 1 < args.Length) settings.Add(args[++i]);
        continue;
    }
    words.Add(args[i]);
}

// The smallest and largest number of arguments after the command word itself, which is why the
// check below uses words.Count - 1.
var commands = new Dictionary<string, (int min, int max, string usage)>
{
    ["publish-words"] = (1, 1, "publish-words FILE"),
    ["publish-posts"] = (1, 1, "publish-posts FILE"),
    ["top-scores"] = (1, 2, "top-scores BOARD [COUNT]"),
    ["remove-score"] = (2, 2, "remove-score PLAYER BOARD"),
};
if (words.Count > 0 && (!commands.TryGetValue(words[0], out var command) || words.Count - 1 < command.min || words.Count - 1 > command.max))
{
    Console.Error.WriteLine(commands.TryGetValue(words[0], out var known)
        ? $"usage: Mirelorn.Server {known.usage} [--data-dir DIR] [--Section:Key=value ...]"
        : $"unknown command {words[0]}; the commands are {string.Join(", ", commands.Keys)}");
    return 2;
}

WebApplication app;
try
{
    app = ServerApp.Build(settings.ToArray());
    // Checks the settings before any work, so a bad value ends here with a readable message for
    // the host and the commands alike.
    ServerApp.CheckSettings(app.Services);
}
catch (OptionsValidationException e)
{
    Console.Error.WriteLine("Settings refused: " + string.Join("; ", e.Failures));
    return 2;
}

if (words.Count == 0)
{
    // Started and awaited in two steps, because the real addresses are known only once the server
    // is listening.
    await app.StartAsync();
    // Tests and scripts wait for this line to learn the address (a port of 0 picks a free one).
    Console.WriteLine("Mirelorn.Server listening on " + string.Join(" ", ServerApp.Addresses(app)));
    await app.WaitForShutdownAsync();
    return 0;
}

var published = app.Services.GetRequiredService<Published>();
switch (words[0])
{
    case "publish-words" or "publish-posts":
        {
            byte[] file;
            try { file = File.ReadAllBytes(words[1]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{words[1]} cannot be read: {e.Message}");
                return 2;
            }
            if (words[0] == "publish-words")
            {
                // A null version means the document was refused, with the reason in why.
                if (published.PublishWords(file, out var why) is not int version)
                {
                    Console.Error.WriteLine($"Refused: {why}");
                    return 1;
                }
                Console.WriteLine($"Published word data version {version} in {published.Folder}");
                return 0;
            }
            if (!published.PublishPosts(file, out var problem))
            {
                Console.Error.WriteLine($"Refused: {problem}");
                return 1;
            }
            Console.WriteLine($"Published posts in {published.Folder}");
            return 0;
        }
    case "top-scores" or "remove-score":
        {
            // The board is the first argument of top-scores but the second of remove-score.
            var board = words[0] == "top-scores" ? words[1] : words[2];
            if (!GPGSIds.Leaderboards.Contains(board))
            {
                Console.Error.WriteLine($"no leaderboard {board}; the boards are {string.Join(", ", GPGSIds.Leaderboards)}");
                return 2;
            }
            var games = app.Services.GetRequiredService<GamesStore>();
            if (words[0] == "remove-score")
            {
                if (!await games.RemoveScore(words[1], board))
                {
                    Console.Error.WriteLine($"{words[1]} has no score on {board}");
                    return 1;
                }
                Console.WriteLine($"Removed the score of {words[1]} from {board}");
                return 0;
            }
            int count = 10;
            // With no COUNT the default of 10 stays. A failed parse sets count to 0, but the
            // command ends before using it.
            if (words.Count == 3 && (!int.TryParse(words[2], out count) || count is < 1 or > 1000))
            {
                Console.Error.WriteLine("COUNT: a whole number from 1 to 1000");
                return 2;
            }
            var top = await games.Top(board, count);
            for (int i = 0; i < top.Count; i++) Console.WriteLine($"{i + 1}\t{top[i].Player}\t{top[i].Score}");
            if (top.Count == 0) Console.WriteLine($"No scores on {board} yet");
            return 0;
        }
}
// Each command in the table has a case that returns, so this is reached only if a command is added
// there without a case here.
return 2;

public partial class Program;
