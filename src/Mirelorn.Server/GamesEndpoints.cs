using System.Security.Cryptography;
using System.Text;
using Mirelorn.Online;

namespace Mirelorn.Server;

/// <summary>
/// The games services, as a small JSON API: sign-in, one leaderboard per infinite dungeon, the
/// achievements and the saved game. Requests are forms (what the game's web layer posts); answers
/// are JSON. Every call but sign-in and the board listing needs the token of a sign-in.
/// </summary>
static class GamesEndpoints
{
    public static readonly string[] Boards =
    [
        "leaderboard_infinitedungeon_a_high_score", "leaderboard_infinitedungeon_b_high_score",
        "leaderboard_infinitedungeon_c_high_score", "leaderboard_infinitedungeon_d_high_score",
    ];

    public static readonly (string Id, int Steps)[] Achievements =
    [
        ("achievement_dungeon_clear_1_time", 1), ("achievement_dungeon_clear_5_time", 5), ("achievement_dungeon_clear_10_time", 10),
        ("achievement_dungeon_clear_50_time", 50), ("achievement_dungeon_clear_100_time", 100),
    ];

    const long SessionSeconds = 30L * 24 * 3600;
    const int MaxSaveBytes = 262144;

    public static void Map(WebApplication app)
    {
        app.MapPost("/games/signin", SignIn).RequireRateLimiting(ServerApp.Guarded);
        app.MapGet("/games/leaderboards", () => Results.Json(Boards));
        app.MapGet("/games/leaderboards/{board}", Board);
        app.MapPost("/games/leaderboards/{board}/scores", Report);
        app.MapGet("/games/achievements", ListAchievements);
        app.MapPost("/games/achievements/{id}/increment", Increment);
        app.MapGet("/games/saves/{slot}", LoadSave);
        app.MapPost("/games/saves/{slot}", WriteSave);
    }

    static IResult Error(string text, int status) => Results.Json(new { error = text }, statusCode: status);

    static async Task<IFormCollection?> Form(HttpRequest r)
    {
        if (!r.HasFormContentType) return null;
        try { return await r.ReadFormAsync(r.HttpContext.RequestAborted); }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException) { return null; }
    }

    static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The signed-in player of the request's token (a bearer header or a "token" form field), or null.</summary>
    static async Task<string?> Player(HttpRequest r, Store store, IFormCollection? form)
    {
        var auth = r.Headers.Authorization.ToString();
        var token = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : form?["token"].FirstOrDefault();
        if (string.IsNullOrEmpty(token)) return null;
        var rows = await store.Rows("SELECT name FROM sessions WHERE token = @t AND expires > @now", ("@t", TokenHash(token)), ("@now", Store.Now()));
        return rows.Count == 1 ? (string)rows[0][0]! : null;
    }

    /// <summary>Signs in, making the player on first use. Names and passwords follow the backup's id rule.</summary>
    static async Task<IResult> SignIn(HttpRequest r, Store store, Passwords passwords)
    {
        var form = await Form(r);
        var name = form?["player"].FirstOrDefault() ?? "";
        var pw = form?["password"].FirstOrDefault() ?? "";
        if (!BackupProtocol.FollowsIdRule(name) || !BackupProtocol.FollowsIdRule(pw)) return Error("player and password: 2 or more letters, digits or _", 400);
        var rows = await store.Rows("SELECT password FROM players WHERE name = @n", ("@n", name));
        if (rows.Count == 0)
        {
            await store.Run("INSERT INTO players (name, password) VALUES (@n, @p) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@p", passwords.Hash(pw)));
            rows = await store.Rows("SELECT password FROM players WHERE name = @n", ("@n", name));
        }
        if (!Passwords.Verify(pw, (string)rows[0][0]!)) return Error("wrong password", 401);
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await store.Run("INSERT INTO sessions (token, name, expires) VALUES (@t, @n, @e)", ("@t", TokenHash(token)), ("@n", name), ("@e", Store.Now() + SessionSeconds));
        return Results.Json(new { player = name, token });
    }

    static async Task<IResult> Board(string board, Store store, int? top)
    {
        if (!Boards.Contains(board)) return Error("no such leaderboard", 404);
        int n = Math.Clamp(top ?? 10, 1, 100);
        var rows = await store.Rows("SELECT name, score FROM scores WHERE board = @b ORDER BY score DESC, name LIMIT @n", ("@b", board), ("@n", n));
        return Results.Json(new { id = board, entries = rows.Select((row, i) => new { rank = i + 1, player = (string)row[0]!, score = Convert.ToInt64(row[1]) }) });
    }

    /// <summary>Keeps the player's best score on the board.</summary>
    static async Task<IResult> Report(string board, HttpRequest r, Store store)
    {
        var form = await Form(r);
        if (await Player(r, store, form) is not { } player) return Error("sign in first", 401);
        if (!Boards.Contains(board)) return Error("no such leaderboard", 404);
        if (!long.TryParse(form?["score"].FirstOrDefault(), out var score) || score < 0) return Error("score: a whole number, 0 or more", 400);
        await store.Run("INSERT INTO scores (board, name, score) VALUES (@b, @n, @s) ON CONFLICT (board, name) DO UPDATE SET score = " +
                        "CASE WHEN excluded.score > scores.score THEN excluded.score ELSE scores.score END", ("@b", board), ("@n", player), ("@s", score));
        var best = await store.Rows("SELECT score FROM scores WHERE board = @b AND name = @n", ("@b", board), ("@n", player));
        return Results.Json(new { id = board, best = Convert.ToInt64(best[0][0]) });
    }

    static async Task<IResult> ListAchievements(HttpRequest r, Store store)
    {
        if (await Player(r, store, null) is not { } player) return Error("sign in first", 401);
        return await AchievementsOf(player, store);
    }

    static async Task<IResult> AchievementsOf(string player, Store store)
    {
        var rows = (await store.Rows("SELECT achievement, steps FROM achievements WHERE name = @n", ("@n", player)))
            .ToDictionary(row => (string)row[0]!, row => Convert.ToInt32(row[1]));
        return Results.Json(Achievements.Select(a =>
        {
            int steps = rows.GetValueOrDefault(a.Id);
            return new { id = a.Id, steps, total = a.Steps, unlocked = steps >= a.Steps };
        }));
    }

    static async Task<IResult> Increment(string id, HttpRequest r, Store store)
    {
        var form = await Form(r);
        if (await Player(r, store, form) is not { } player) return Error("sign in first", 401);
        if (Achievements.FirstOrDefault(a => a.Id == id) is not { Id: not null } a) return Error("no such achievement", 404);
        if (!int.TryParse(form?["steps"].FirstOrDefault() ?? "1", out var steps) || steps < 1 || steps > a.Steps) return Error($"steps: 1 to {a.Steps}", 400);
        await store.Run("INSERT INTO achievements (name, achievement, steps) VALUES (@n, @a, @s) ON CONFLICT (name, achievement) DO UPDATE SET steps = " +
                        "CASE WHEN achievements.steps + excluded.steps > @max THEN @max ELSE achievements.steps + excluded.steps END",
            ("@n", player), ("@a", id), ("@s", steps), ("@max", a.Steps));
        return await AchievementsOf(player, store);
    }

    static async Task<IResult> LoadSave(string slot, HttpRequest r, Store store)
    {
        if (await Player(r, store, null) is not { } player) return Error("sign in first", 401);
        var rows = await store.Rows("SELECT data FROM saves WHERE name = @n AND slot = @s", ("@n", player), ("@s", slot));
        return rows.Count == 0 ? Error("no saved game", 404) : Results.Json(new { slot, data = (string)rows[0][0]! });
    }

    static async Task<IResult> WriteSave(string slot, HttpRequest r, Store store)
    {
        if (r.ContentLength > MaxSaveBytes + 16384) return Error("too large", 413);
        var form = await Form(r);
        if (await Player(r, store, form) is not { } player) return Error("sign in first", 401);
        if (!BackupProtocol.FollowsIdRule(slot) || slot.Length > 64) return Error("slot: 2 to 64 letters, digits or _", 400);
        var data = form?["data"].FirstOrDefault() ?? (form?.Files.GetFile("data") is { } f && f.Length <= MaxSaveBytes ? await new StreamReader(f.OpenReadStream(), Encoding.UTF8).ReadToEndAsync() : null);
        if (data == null || Encoding.UTF8.GetByteCount(data) > MaxSaveBytes) return Error($"data: up to {MaxSaveBytes} bytes", 400);
        await store.Run("INSERT INTO saves (name, slot, data) VALUES (@n, @s, @d) ON CONFLICT (name, slot) DO UPDATE SET data = excluded.data",
            ("@n", player), ("@s", slot), ("@d", data));
        return Results.Json(new { slot, bytes = Encoding.UTF8.GetByteCount(data) });
    }
}
