/*
 * Maps the /games routes to handlers that share one pattern: read the form, find the player by
 * token, check the input, take from the rate limit, then call GamesStore. SignIn creates the
 * token, and Player turns it back into a name on later requests. Failures leave as JSON through
 * Error, or through ServerApp.TooMany when a budget is spent. Checks come before the budget in the
 * score, achievement and save writes, so a malformed request there costs the player nothing.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Mirelorn.Online;

namespace Mirelorn.Server;

/// <summary>
/// The games services, as a small JSON API: sign-in, one leaderboard per infinite dungeon, the
/// achievements and the saved games. Requests are forms (what the game's web layer posts); answers
/// are JSON. Every call but sign-in and the boards needs the token of a sign-in.
/// </summary>
static class GamesEndpoints
{
    public static string[] Boards => GPGSIds.Leaderboards;

    public static void Map(IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/games");
        // This limit counts by address and comes on top of the one by player name inside SignIn.
        g.MapPost("/signin", SignIn).PerAddress(o => o.PerAddressPerMinute, "a");
        g.MapGet("/leaderboards", () => Results.Json(Boards));
        g.MapGet("/leaderboards/{board}", Board);
        g.MapPost("/leaderboards/{board}/scores", Report);
        g.MapGet("/achievements", ListAchievements);
        g.MapPost("/achievements/{id}/increment", Increment);
        g.MapGet("/saves", ListSaves);
        g.MapGet("/saves/{slot}", LoadSave);
        g.MapPost("/saves/{slot}", WriteSave);
        g.MapDelete("/saves/{slot}", DeleteSave);
    }

    public static IResult Error(string text, int status) => Results.Json(new { error = text }, statusCode: status);

    /// <summary>
    /// Returns null for a body that is not a form or cannot be read. Handlers then use form?[...],
    /// so a broken body ends in the same answer as a missing field instead of a server error.
    /// </summary>
    static async Task<IFormCollection?> Form(HttpRequest r)
    {
        if (!r.HasFormContentType) return null;
        try { return await r.ReadFormAsync(r.HttpContext.RequestAborted); }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException) { return null; }
    }

    /// <summary>
    /// Sessions are stored and looked up by this hash, so the table never holds a usable token. A
    /// fast hash without salt is enough because the input is 32 random bytes, not a password.
    /// SignIn and Player must use the same function, or no session would be found.
    /// </summary>
    static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The signed-in player of the request's token (a bearer header or a "token" form field), or null.</summary>
    static async Task<string?> Player(HttpRequest r, GamesStore store, IFormCollection? form)
    {
        var auth = r.Headers.Authorization.ToString();
        // The header wins over the form field, and 7 is the length of "Bearer " with its space.
        // Handlers that pass a null form, such as the GET ones, accept only the header.
        var token = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : form?["token"].FirstOrDefault();
        return string.IsNullOrEmpty(token) ? null : await store.SessionPlayer(TokenHash(token));
    }

    /// <summary>The player's writes (scores, achievements, saved games) share one budget.</summary>
    static Task<TimeSpan?> Write(Limits limits, IOptions<RateLimitOptions> rates, string player) => limits.Take("w:" + player, rates.Value.WritesPerPlayerPerMinute);

    /// <summary>Signs in, making the player on first use. Names and passwords follow the backup's id rule.</summary>
    static async Task<IResult> SignIn(HttpContext ctx, GamesStore store, Passwords passwords, Limits limits, IOptions<RateLimitOptions> rates, IOptions<GamesOptions> games, IOptions<StorageOptions> storage)
    {
        var form = await Form(ctx.Request);
        var name = form?["player"].FirstOrDefault() ?? "";
        var pw = form?["password"].FirstOrDefault() ?? "";
        if (!BackupProtocol.FollowsIdRule(name) || !BackupProtocol.FollowsIdRule(pw)) return Error("player and password: 2 or more letters, digits or _", 400);
        var player = await store.Player(name);
        // The length cap applies only to new names, so a player already stored under a longer one
        // can still sign in.
        if (player == null && name.Length > BackupProtocol.MaxIdLength) return Error($"player: at most {BackupProtocol.MaxIdLength} characters", 400);
        var address = ServerApp.Address(ctx);
        // A player with no recorded address has no owner, so the length check keeps it from
        // matching.
        bool owner = player != null && player.Owner.Length > 0 && player.Owner == address;
        // The "po:" and "p:" keys are separate budgets: guesses from other addresses cannot use up
        // the sign-ins of the player's own address. Taking from the budget before the password is
        // hashed also bounds that costly work.
        if (await limits.Take((owner ? "po:" : "p:") + name, owner ? rates.Value.OwnerPerIdPerMinute : rates.Value.SignInPerPlayerPerMinute) is { } wait)
            return ServerApp.TooMany(wait, json: true);
        // Must be noted here, since player is filled in just below.
        bool created = player == null;
        if (player == null)
        {
            await store.AddPlayer(name, passwords.Hash(pw), address);
            // Reads the row back, so the password is checked against what the table holds and not
            // against the hash made a moment ago.
            player = await store.Player(name);
        }
        if (!Passwords.Verify(pw, player!.Password)) return Error("wrong password", 401);
        // 32 bytes make 44 Base64 characters, the last a padding sign, so the token has 43. The
        // replacements leave only characters that need no escaping in headers, forms or URLs.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await store.AddSession(TokenHash(token), name, TimeSpan.FromDays(games.Value.SessionDays), storage.Value.SessionsPerPlayer);
        // "created" tells the game that this sign-in made the player, so it can say so.
        return Results.Json(new { player = name, token, created });
    }

    static async Task<IResult> Board(string board, GamesStore store, int? top)
    {
        if (!Boards.Contains(board)) return Error("no such leaderboard", 404);
        // No top gives 10, 0 gives 1 and 500 gives 100.
        var rows = await store.Top(board, Math.Clamp(top ?? 10, 1, 100));
        return Results.Json(new { id = board, entries = rows.Select((row, i) => new { rank = i + 1, player = row.Player, score = row.Score }) });
    }

    /// <summary>Keeps the player's best score on the board: a whole number a dungeon run can reach.</summary>
    static async Task<IResult> Report(string board, HttpRequest r, GamesStore store, Limits limits, IOptions<RateLimitOptions> rates)
    {
        // The form is read before the player is looked up, because the token may be one of its
        // fields.
        var form = await Form(r);
        if (await Player(r, store, form) is not { } player) return Error("sign in first", 401);
        if (!Boards.Contains(board)) return Error("no such leaderboard", 404);
        // NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail to parse and only the
        // upper bound needs a check.
        if (!int.TryParse(form?["score"].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var score) || score > GamesProtocol.MaxDungeonScore)
            return Error($"score: a whole number from 0 to {GamesProtocol.MaxDungeonScore}", 400);
        if (await Write(limits, rates, player) is { } wait) return ServerApp.TooMany(wait, json: true);
        return Results.Json(new { id = board, best = await store.Report(board, player, score) });
    }

    static async Task<IResult> ListAchievements(HttpRequest r, GamesStore store)
    {
        if (await Player(r, store, null) is not { } player) return Error("sign in first", 401);
        return await AchievementsOf(player, store);
    }

    /// <summary>
    /// Lists every achievement of the game, not only those with progress; one without a stored row
    /// shows 0 steps.
    /// </summary>
    static async Task<IResult> AchievementsOf(string player, GamesStore store)
    {
        var steps = await store.Achievements(player);
        return Results.Json(GPGSIds.Achievements.Select((id, i) =>
        {
            int s = steps.GetValueOrDefault(id);
            // Pairs the two arrays by position, so AchievementSteps must keep the order of
            // GPGSIds.Achievements and have an entry for each id.
            int total = GamesProtocol.AchievementSteps[i];
            return new { id, steps = s, total, unlocked = s >= total };
        }));
    }

    /// <summary>One report is one cleared run, so no single request can unlock the larger achievements.</summary>
    static async Task<IResult> Increment(string id, HttpRequest r, GamesStore store, Limits limits, IOptions<RateLimitOptions> rates)
    {
        var form = await Form(r);
        if (await Player(r, store, form) is not { } player) return Error("sign in first", 401);
        // The index is kept to find this achievement's step total for the store call below.
        int index = Array.IndexOf(GPGSIds.Achievements, id);
        if (index < 0) return Error("no such achievement", 404);
        // A missing steps field counts as 1, while an empty one is refused.
        if (!int.TryParse(form?["steps"].FirstOrDefault() ?? "1", NumberStyles.None, CultureInfo.InvariantCulture, out var steps) || steps < 1 || steps > GamesProtocol.StepsPerReport)
            return Error($"steps: 1 to {GamesProtocol.StepsPerReport}", 400);
        if (await Write(limits, rates, player) is { } wait) return ServerApp.TooMany(wait, json: true);
        await store.Increment(player, id, steps, GamesProtocol.AchievementSteps[index]);
        return await AchievementsOf(player, store);
    }

    static async Task<IResult> ListSaves(HttpRequest r, GamesStore store)
    {
        if (await Player(r, store, null) is not { } player) return Error("sign in first", 401);
        return Results.Json((await store.Saves(player)).Select(s => new { slot = s.Slot, bytes = s.Bytes, saved = s.Saved }));
    }

    static async Task<IResult> LoadSave(string slot, HttpRequest r, GamesStore store)
    {
        if (await Player(r, store, null) is not { } player) return Error("sign in first", 401);
        return await store.Save(player, slot) is { } data ? Results.Json(new { slot, data }) : Error("no saved game", 404);
    }

    /// <summary>
    /// The id rule sets the characters and the minimum length; the cap of 64 is added here for new
    /// saves.
    /// </summary>
    static bool GoodSlot(string slot) => BackupProtocol.FollowsIdRule(slot) && slot.Length <= 64;

    /// <summary>A saved game is a progress file, checked with the game's own reader, so a load can always use it.</summary>
    static async Task<IResult> WriteSave(string slot, HttpRequest r, GamesStore store, Quota quota, Limits limits, IOptions<RateLimitOptions> rates, IOptions<GamesOptions> games, IOptions<StorageOptions> storage)
    {
        int max = games.Value.MaxSaveBytes;
        // Turns away an oversized body before reading it. The extra 16384 bytes leave room for the
        // other fields and the form's framing: with a max of 1024, anything over 17408 is refused.
        // A request without a Content-Length passes here and meets the check on data below.
        if (r.ContentLength > max + 16384) return Error("too large", 413);
        var form = await Form(r);
        if (await Player(r, store, form) is not { } player) return Error("sign in first", 401);
        if (!GoodSlot(slot)) return Error("slot: 2 to 64 letters, digits or _", 400);
        // A text field wins over an uploaded file of the same name. The file's length is checked
        // before it is read into memory, and a file over the limit becomes null, which the next
        // line refuses.
        var data = form?["data"].FirstOrDefault() ?? (form?.Files.GetFile("data") is { } f && f.Length <= max ? await new StreamReader(f.OpenReadStream(), Encoding.UTF8).ReadToEndAsync() : null);
        // Counts UTF-8 bytes, not characters, so "é" counts as 2.
        if (data == null || Encoding.UTF8.GetByteCount(data) > max) return Error($"data: up to {max} bytes", 400);
        if (ProgressFileFormat.Problem(data) is { } why) return Error("data: not a progress file of this game (" + why + ")", 400);
        if (await Write(limits, rates, player) is { } wait) return ServerApp.TooMany(wait, json: true);
        if (!await quota.HasRoomFor(Encoding.UTF8.GetByteCount(data))) return Error(Quota.FullText, 507);
        // False here means the player's slots are used up, hence the 409.
        if (!await store.WriteSave(player, slot, data, storage.Value.SlotsPerPlayer))
            return Error($"at most {storage.Value.SlotsPerPlayer} saved games: delete one first", 409);
        return Results.Json(new { slot, bytes = Encoding.UTF8.GetByteCount(data) });
    }

    static async Task<IResult> DeleteSave(string slot, HttpRequest r, GamesStore store, Limits limits, IOptions<RateLimitOptions> rates)
    {
        if (await Player(r, store, null) is not { } player) return Error("sign in first", 401);
        // Deleting takes from the same budget as writing, even when the slot turns out not to
        // exist.
        if (await Write(limits, rates, player) is { } wait) return ServerApp.TooMany(wait, json: true);
        return await store.DeleteSave(player, slot) ? Results.Json(new { slot, deleted = true }) : Error("no saved game", 404);
    }
}
