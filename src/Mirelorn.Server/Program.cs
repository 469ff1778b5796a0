using Mirelorn.Server;

// Mirelorn.Server [--data-dir DIR] [--urls URLS]       the web host
// Mirelorn.Server publish-words FILE [--data-dir DIR]  validates and publishes a word document (version + 1)
// Mirelorn.Server publish-posts FILE [--data-dir DIR]  validates and publishes the posts document
var rest = new List<string>();
string dataDir = Path.Combine(Environment.CurrentDirectory, "server-data");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--data-dir")
    {
        if (i + 1 >= args.Length || args[i + 1].Length == 0)
        {
            Console.Error.WriteLine("--data-dir needs a folder");
            return 2;
        }
        dataDir = Path.GetFullPath(args[++i]);
    }
    else rest.Add(args[i]);
}

if (rest.Count > 0 && rest[0] is "publish-words" or "publish-posts")
{
    if (rest.Count != 2)
    {
        Console.Error.WriteLine($"usage: Mirelorn.Server {rest[0]} FILE [--data-dir DIR]");
        return 2;
    }
    byte[] file;
    try { file = File.ReadAllBytes(rest[1]); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{rest[1]} cannot be read: {e.Message}");
        return 2;
    }
    var published = new Published(dataDir);
    if (rest[0] == "publish-words")
    {
        if (published.PublishWords(file, out var why) is not int version)
        {
            Console.Error.WriteLine($"Refused: {why}");
            return 1;
        }
        Console.WriteLine($"Published word data version {version} in {published.Folder}");
        return 0;
    }
    var config = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddEnvironmentVariables().Build();
    if (!published.PublishPosts(file, config.GetValue("Posts:MaxReward", 1_000_000), out var problem))
    {
        Console.Error.WriteLine($"Refused: {problem}");
        return 1;
    }
    Console.WriteLine($"Published posts in {published.Folder}");
    return 0;
}

var app = ServerApp.Build(rest.ToArray(), dataDir);
await app.StartAsync();
// Tests and scripts wait for this line to learn the address (a port of 0 picks a free one).
Console.WriteLine("Mirelorn.Server listening on " + string.Join(" ", ServerApp.Addresses(app)));
await app.WaitForShutdownAsync();
return 0;
