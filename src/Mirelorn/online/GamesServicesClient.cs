using System.Text.Json;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The games services of the game's own web host: sign-in and the infinite-dungeon leaderboards.
/// Each call starts a request that the caller polls once a frame, as with every web exchange.
/// </summary>
public sealed class GamesServicesClient(string baseUrl)
{
    /// <summary>Leaderboard ids of infinite dungeons A to D.</summary>
    public static readonly string[] _lbRankName = GPGSIds.Leaderboards;

    public static GamesServicesClient FromSettings() => new(Settings.Current.Get("GamesServices:Url", "http://127.0.0.1:8470/games/"));

    readonly string _base = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
    /// <summary>The token of the last successful sign-in; null while signed out.</summary>
    public string? Token { get; private set; }
    public bool IsSignedIn => Token != null;
    /// <summary>The last successful sign-in made a new player (a host that does not say so counts as an existing one).</summary>
    public bool Created { get; private set; }

    public WebRequest SignIn(string player, string password) =>
        WebRequest.PostForm(_base + "signin", [new("player", player), new("password", password)]);

    /// <summary>Takes the token from a finished sign-in; false (signed out) when it failed.</summary>
    public bool TakeSignIn(WebRequest done)
    {
        Token = null;
        Created = false;
        if (done.error != null || done.responseCode != 200) return false;
        try
        {
            using var json = JsonDocument.Parse(done.text);
            Token = json.RootElement.TryGetProperty("token", out var t) ? t.GetString() : null;
            Created = json.RootElement.TryGetProperty("created", out var c) && c.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            Log.Warn("Games services sign-in answered something that is not JSON");
        }
        return Token != null;
    }

    public void SignOut() => Token = null;

    public WebRequest ReportScore(string board, long score) =>
        WebRequest.PostForm(_base + "leaderboards/" + board + "/scores",
            [new("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("token", Token ?? "")]);

    public WebRequest Leaderboard(string board, int top) =>
        WebRequest.Get(_base + "leaderboards/" + Uri.EscapeDataString(board) + "?top=" + top.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public WebRequest Achievements() => WebRequest.GetWithToken(_base + "achievements", Token ?? "");

    public WebRequest ListSaves() => WebRequest.GetWithToken(_base + "saves", Token ?? "");

    public WebRequest DeleteSave(string slot) => WebRequest.DeleteWithToken(_base + "saves/" + Uri.EscapeDataString(slot), Token ?? "");

    public WebRequest LoadSave(string slot) => WebRequest.GetWithToken(_base + "saves/" + Uri.EscapeDataString(slot), Token ?? "");

    public WebRequest WriteSave(string slot, byte[] data) =>
        WebRequest.PostForm(_base + "saves/" + Uri.EscapeDataString(slot), [new("token", Token ?? "")], [("data", slot + ".txt", data)]);

    /// <summary>Reports each infinite-dungeon best score above 0, dungeon A to D; none while signed out.</summary>
    public List<WebRequest> submitHighScore(ProfileStore profile)
    {
        var sent = new List<WebRequest>();
        if (!IsSignedIn) return sent;
        for (int k = 0; k < 4; k++)
        {
            int score = profile.GetInt("Stage_10000" + k + "_Score");
            if (score > 0) sent.Add(ReportScore(_lbRankName[k], score));
        }
        return sent;
    }
}
