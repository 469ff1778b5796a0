using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirelorn.Behaviours;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The games services: sign-in, the infinite-dungeon leaderboards fed from the dungeon best scores,
/// the achievements screen and the cloud saved game. Every operation starts from a button; one that
/// needs a signed-in player opens the sign-in instead and ends there.
/// </summary>
public sealed class GpgsMgr : Behaviour
{
    public static GpgsMgr? _gpgsMgr => Instance<GpgsMgr>.Current;

    public bool m_saving;
    public string m_saveName = "game_save_name";
    public string m_saveData = "Mirelorn cloud save";
    public string[] _lbRankName = new string[4];

    public GpgsView view = null!;
    public GamesServicesClient? _client;

    public const int BoardRows = 5;
    public const int SavedGamesShown = 5;
    public static readonly System.Numerics.Vector3 In = System.Numerics.Vector3.Zero, Out = new(2000, 0, 0);

    public const string SignInText = "Sign in", SignedInText = "", SignInFailedText = "Sign-in failed. Check your name and password.";
    public const string NoScoresText = "No scores yet", NoAnswerText = "The games service does not answer.";

    protected internal override void Awake() => Instance<GpgsMgr>.Set(this);

    protected internal override void OnDestroy()
    {
        Instance<GpgsMgr>.Clear(this);
    }

    protected internal override void Start()
    {
        for (int k = 0; k < 4; k++) _lbRankName[k] = GamesServicesClient._lbRankName[k];
        _client ??= GamesServicesClient.FromSettings();
        Log.Info("Games services ready: saved games on, debug log on");
        if (view.SignInPlayer.text.Length == 0) view.SignInPlayer.text = Profile.GetString("UserId");
        ShowSignInState();
    }

    public bool IsSignedIn => _client?.IsSignedIn == true;

    /// <summary>True when signed in; otherwise the sign-in opens and the caller stops (the player taps again afterwards).</summary>
    bool NeedsSignIn()
    {
        if (IsSignedIn) return true;
        SignIn();
        return false;
    }

    static void Show(SceneObject panel, bool on) => MovePosition.Place(panel, on ? In : Out);

    // ---------- sign-in ----------

    public void SignIn()
    {
        view.SignInStatus.text = "";
        Show(view.SignInPanel, true);
    }

    public void CloseSignIn() => Show(view.SignInPanel, false);

    /// <summary>The sign-in panel's button: names and passwords follow the backup's id rule.</summary>
    public void SubmitSignIn()
    {
        var player = view.SignInPlayer.text;
        var pw = view.SignInPassword.text;
        if (!BackupProtocol.FollowsIdRule(player) || !BackupProtocol.FollowsIdRule(pw))
        {
            view.SignInStatus.text = Core.LanguageDataLoad.Text(102);
            return;
        }
        StartCoroutine(SigningIn(player, pw));
    }

    IEnumerator SigningIn(string player, string pw)
    {
        var request = _client!.SignIn(player, pw);
        yield return Wait.Until(() => request.isDone);
        if (_client.TakeSignIn(request))
        {
            Log.Info("Games services: signed in as " + player);
            view.SignInPassword.text = "";
            CloseSignIn();
        }
        else
        {
            Log.Warn("Games services sign-in failed: " + (request.error ?? "HTTP " + request.responseCode));
            view.SignInStatus.text = SignInFailedText;
        }
        ShowSignInState(player);
    }

    public void SignOut()
    {
        _client?.SignOut();
        ShowSignInState();
    }

    void ShowSignInState(string? player = null) =>
        view.SignInButton.text = IsSignedIn ? SignedInText + (player ?? "") : SignInText;

    /// <summary>The lobby's sign-in button: signs in, or out when signed in already.</summary>
    public void SignInOrOut()
    {
        if (IsSignedIn) SignOut();
        else SignIn();
    }

    // ---------- leaderboards ----------

    public void ShowLeaderboardUI()
    {
        if (!NeedsSignIn()) return;
        var sent = submitHighScore();
        Show(view.LeaderboardPanel, true);
        StartCoroutine(LoadBoards(sent));
    }

    public void CloseLeaderboardUI() => Show(view.LeaderboardPanel, false);

    public List<WebRequest> submitHighScore() => _client?.submitHighScore(Profile.Store) ?? [];

    public void ReportScore(string board, int score)
    {
        if (!NeedsSignIn()) return;
        _client!.ReportScore(board, score);
    }

    IEnumerator LoadBoards(List<WebRequest> reports)
    {
        // The boards are read after the reports land, so the player's own best is on them.
        yield return Wait.Until(() => reports.All(r => r.isDone));
        foreach (var lines in view.BoardLines)
            foreach (var l in lines) l.text = "";
        var boards = _lbRankName.Select(b => _client!.Leaderboard(b, BoardRows)).ToArray();
        yield return Wait.Until(() => boards.All(r => r.isDone));
        for (int k = 0; k < 4; k++) ShowBoard(view.BoardLines[k], boards[k]);
    }

    static void ShowBoard(Label[] lines, WebRequest answer)
    {
        var entries = new List<(long rank, string player, long score)>();
        try
        {
            if (answer.error != null || answer.responseCode != 200) throw new JsonException("HTTP " + answer.responseCode);
            using var json = JsonDocument.Parse(answer.text);
            foreach (var e in json.RootElement.GetProperty("entries").EnumerateArray())
                entries.Add((e.GetProperty("rank").GetInt64(), e.GetProperty("player").GetString() ?? "", e.GetProperty("score").GetInt64()));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warn("Leaderboard not read: " + e.Message);
            lines[0].text = NoAnswerText;
            return;
        }
        if (entries.Count == 0) lines[0].text = NoScoresText;
        for (int i = 0; i < entries.Count && i < lines.Length; i++)
            lines[i].text = $"{entries[i].rank}. {entries[i].player}   {entries[i].score.ToString("#,0", CultureInfo.InvariantCulture)}";
    }

    // ---------- achievements ----------

    public void ShowAchievementUI()
    {
        if (!NeedsSignIn()) return;
        Show(view.AchievementPanel, true);
        StartCoroutine(LoadAchievements());
    }

    public void CloseAchievementUI() => Show(view.AchievementPanel, false);

    IEnumerator LoadAchievements()
    {
        var answer = _client!.Achievements();
        yield return Wait.Until(() => answer.isDone);
        try
        {
            if (answer.error != null || answer.responseCode != 200) throw new JsonException("HTTP " + answer.responseCode);
            using var json = JsonDocument.Parse(answer.text);
            var byId = json.RootElement.EnumerateArray().ToDictionary(a => a.GetProperty("id").GetString() ?? "", a => (a.GetProperty("steps").GetInt32(), a.GetProperty("total").GetInt32()));
            for (int i = 0; i < GPGSIds.Achievements.Length && i < view.AchievementSteps.Length; i++)
            {
                var (steps, total) = byId.GetValueOrDefault(GPGSIds.Achievements[i], (0, 1));
                view.AchievementSteps[i].text = $"{Math.Min(steps, total)}/{total}";
                view.AchievementDone[i].SetActive(steps >= total);
                // A medal not yet earned shows faded.
                view.AchievementMedals[i].color = Rgba.Hex("FFFFFF").WithAlpha(steps >= total ? 1f : 0.35f);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("Achievements not read: " + e.Message);
            foreach (var l in view.AchievementSteps) l.text = "?";
        }
    }

    public void UnlockAchievementA() => NeedsSignIn();
    public void UnlockAchievementB() => NeedsSignIn();
    public void IncrementAchievement(int steps) => NeedsSignIn();
    public void ReportTime(int time) { }

    // ---------- the cloud saved game ----------

    public void SaveToCloud()
    {
        if (!NeedsSignIn()) return;
        m_saving = true;
        Log.Info("Saving progress to the cloud... filename: " + m_saveName);
        StartCoroutine(Saving());
    }

    IEnumerator Saving()
    {
        var commit = _client!.WriteSave(m_saveName, Encoding.UTF8.GetBytes(m_saveData));
        yield return Wait.Until(() => commit.isDone);
        if (commit.error == null && commit.responseCode == 200) Log.Info("Game " + m_saveName + " written");
        else Log.Warn("Error saving game: " + Status(commit));
    }

    public void LoadFromCloud()
    {
        if (!NeedsSignIn()) return;
        m_saving = false;
        Log.Info("Loading game progress from the cloud.");
        StartCoroutine(Loading());
    }

    IEnumerator Loading()
    {
        var read = _client!.LoadSave(m_saveName);
        yield return Wait.Until(() => read.isDone);
        if (read.error == null && read.responseCode is 200 or 404)
        {
            Log.Info("SaveGameLoaded, success=Success");
            var data = read.responseCode == 200 ? SaveText(read.text) : null;
            if (string.IsNullOrEmpty(data)) Log.Info("No data saved to the cloud yet...");
            // What a load should do with the text is not settled yet: it is read and left alone.
            else Log.Info("Decoding cloud data from bytes.");
        }
        else Log.Warn("Error reading game: " + Status(read));
    }

    static string? SaveText(string json)
    {
        try
        {
            using var d = JsonDocument.Parse(json);
            return d.RootElement.TryGetProperty("data", out var v) ? v.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Status(WebRequest r) => r.error ?? "HTTP " + r.responseCode;

    public void ShowSavedGameSelectUI()
    {
        if (!NeedsSignIn()) return;
        Show(view.SavedGamePanel, true);
        StartCoroutine(LoadSavedGames());
    }

    public void CloseSavedGameSelectUI() => Show(view.SavedGamePanel, false);

    IEnumerator LoadSavedGames()
    {
        foreach (var l in view.SavedGameLines) l.text = "";
        foreach (var r in view.SavedGameRows) r.SetActive(false);
        view.SavedGameStatus.text = "";
        var read = _client!.LoadSave(m_saveName);
        yield return Wait.Until(() => read.isDone);
        if (read.responseCode == 200 && SaveText(read.text) is { } data)
        {
            view.SavedGameLines[0].text = $"{m_saveName}   {Encoding.UTF8.GetByteCount(data).ToString(CultureInfo.InvariantCulture)} bytes";
            view.SavedGameRows[0].SetActive(true);
        }
        else if (read.error == null && read.responseCode == 404) view.SavedGameStatus.text = "No saved games yet";
        else view.SavedGameStatus.text = NoAnswerText;
    }
}

/// <summary>The games services' ids for this game.</summary>
public static class GPGSIds
{
    public const string leaderboard_infinitedungeon_a_high_score = "leaderboard_infinitedungeon_a_high_score";
    public const string leaderboard_infinitedungeon_b_high_score = "leaderboard_infinitedungeon_b_high_score";
    public const string leaderboard_infinitedungeon_c_high_score = "leaderboard_infinitedungeon_c_high_score";
    public const string leaderboard_infinitedungeon_d_high_score = "leaderboard_infinitedungeon_d_high_score";
    public const string achievement_dungeon_clear_1_time = "achievement_dungeon_clear_1_time";
    public const string achievement_dungeon_clear_5_time = "achievement_dungeon_clear_5_time";
    public const string achievement_dungeon_clear_10_time = "achievement_dungeon_clear_10_time";
    public const string achievement_dungeon_clear_50_time = "achievement_dungeon_clear_50_time";
    public const string achievement_dungeon_clear_100_time = "achievement_dungeon_clear_100_time";

    public static readonly string[] Achievements =
    [
        achievement_dungeon_clear_1_time, achievement_dungeon_clear_5_time, achievement_dungeon_clear_10_time,
        achievement_dungeon_clear_50_time, achievement_dungeon_clear_100_time,
    ];
}
