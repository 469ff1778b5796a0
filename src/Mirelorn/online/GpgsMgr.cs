/*
 * Runs the lobby's online panels over GamesServicesClient: sign-in, leaderboards, achievements and
 * the cloud saved game. A button method checks the sign-in, then starts a coroutine that waits for
 * its web request and writes the answer into the labels of the view. The client holds the token,
 * and the saved-game methods share two pieces of state: the slots behind the listed rows and a
 * downloaded file awaiting confirmation. Loading therefore takes two calls, LoadFromCloud and then
 * ConfirmLoad, and the profile changes in the second. After that the lobby scene is opened again.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirelorn.Behaviours;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Core;

namespace Mirelorn.Online;

/// <summary>
/// The games services: sign-in, the infinite-dungeon leaderboards fed from the dungeon best scores,
/// the achievements screen and the cloud saved game. Every operation starts from a button; one that
/// needs a signed-in player opens the sign-in instead and ends there.
/// </summary>
public sealed class GpgsMgr : Behaviour
{
    public static GpgsMgr? _gpgsMgr => Instance<GpgsMgr>.Current;

    /// <summary>
    /// Tells which cloud operation was begun last, true for a save and false for a load. It does
    /// not mean that one is running: a finished upload leaves it true.
    /// </summary>
    public bool m_saving;
    /// <summary>
    /// The slot that both SaveToCloud and LoadFromCloud use; deleting goes by the listed row
    /// instead.
    /// </summary>
    public string m_saveName = "game_save_name";
    public string m_saveData = "";
    /// <summary>
    /// Board ids by dungeon, filled in Start. Index k must mean the same dungeon here, in
    /// view.BoardLines and in the scores the client reports.
    /// </summary>
    public string[] _lbRankName = new string[4];

    public GpgsView view = null!;
    /// <summary>
    /// Start creates a client from the settings unless one has been assigned before.
    /// </summary>
    public GamesServicesClient? _client;

    public const int BoardRows = 5;
    public const int SavedGamesShown = 5;
    /// <summary>
    /// The places of an open and a closed panel that has no SlidePanel: closed means moved 2000
    /// along x, not deactivated.
    /// </summary>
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
        // The name field starts empty: a name written in it beforehand would have the player's typing added to it.
        ShowSignInState();
    }

    /// <summary>
    /// A missing client counts as signed out, so code past a successful NeedsSignIn can use _client
    /// without a null check.
    /// </summary>
    public bool IsSignedIn => _client?.IsSignedIn == true;

    /// <summary>
    /// True when signed in; otherwise the sign-in opens, saying why (localized text <paramref name="why"/>),
    /// and the caller stops (the player taps again afterwards).
    /// </summary>
    bool NeedsSignIn(int why = 280)
    {
        if (IsSignedIn) return true;
        SignIn();
        // Written after SignIn, which empties the status; the other way round the reason would be
        // lost.
        view.SignInStatus.text = LanguageDataLoad.Text(why);
        return false;
    }

    static void Show(SceneObject panel, bool on)
    {
        // A panel with a SlidePanel moves itself; any other is put straight at In or Out.
        if (panel.GetComponent<SlidePanel>() is not { } slide) MovePosition.Place(panel, on ? In : Out);
        else if (on) slide.Open();
        else slide.Close();
    }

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
            view.SignInStatus.text = LanguageDataLoad.Text(TextId.Use2OrMoreLetters);
            return;
        }
        // The reason the form opened has been read: what comes now is the answer.
        view.SignInStatus.text = "";
        StartCoroutine(SigningIn(player, pw));
    }

    IEnumerator SigningIn(string player, string pw)
    {
        var request = _client!.SignIn(player, pw);
        yield return Wait.Until(() => request.isDone);
        // TakeSignIn drops the old token before it reads the answer, so a failed attempt also
        // signs out a player who was signed in.
        if (_client.TakeSignIn(request))
        {
            Log.Info("Games services: signed in as " + player + (_client.Created ? " (a new player)" : ""));
            // Cleared on success; after a failure the typed password stays for another try.
            view.SignInPassword.text = "";
            CloseSignIn();
            Notices.Info(LanguageDataLoad.Format(_client.Created ? TextId.Welcome0YourNewAccount : TextId.SignedInAs0, player));
        }
        else
        {
            Log.Warn("Games services sign-in failed: " + (request.error ?? "HTTP " + request.responseCode));
            // A refusal for too many tries has its own text; where TooManyTries gives null, the
            // general failure text is shown.
            view.SignInStatus.text = WebWwwMgr.TooManyTries(request) ?? SignInFailedText;
        }
        // Runs after success and failure alike. On failure IsSignedIn is false, so the name passed
        // here is ignored and the button offers sign-in again.
        ShowSignInState(player);
    }

    public void SignOut()
    {
        _client?.SignOut();
        ShowSignInState();
    }

    void ShowSignInState(string? player = null)
    {
        view.SignInButton.text = IsSignedIn ? SignedInText + (player ?? "") : SignInText;
        // The tooltip is optional in the view; its text id follows the same state as the button's
        // caption.
        if (view.SignInTooltip != null) view.SignInTooltip.textId = IsSignedIn ? 208 : 207;
    }

    /// <summary>The lobby's sign-in button: signs in, or out when signed in already.</summary>
    public void SignInOrOut()
    {
        if (IsSignedIn) SignOut();
        else SignIn();
    }

    // ---------- leaderboards ----------

    public void ShowLeaderboardUI()
    {
        if (!NeedsSignIn(TextId.SignInToSeeThe)) return;
        // The best scores go out first, and their requests are handed to LoadBoards, which waits
        // for them before reading the boards.
        var sent = submitHighScore();
        Show(view.LeaderboardPanel, true);
        StartCoroutine(LoadBoards(sent));
    }

    public void CloseLeaderboardUI() => Show(view.LeaderboardPanel, false);

    /// <summary>
    /// Gives an empty list, not null, without a client or while signed out, so callers can wait on
    /// the result as it is.
    /// </summary>
    public List<WebRequest> submitHighScore() => _client?.submitHighScore(Profile.Store) ?? [];

    public void ReportScore(string board, int score)
    {
        if (!NeedsSignIn(TextId.SignInToSeeThe)) return;
        _client!.ReportScore(board, score);
    }

    /// <summary>
    /// With no scores to report the list is empty, All is true at once and the boards are requested
    /// without delay.
    /// </summary>
    IEnumerator LoadBoards(List<WebRequest> reports)
    {
        // The boards are read after the reports land, so the player's own best is on them.
        yield return Wait.Until(() => reports.All(r => r.isDone));
        // Emptied before the new answers, because ShowBoard writes just the rows it has entries
        // for; a shorter board would otherwise keep old rows below it.
        foreach (var lines in view.BoardLines)
            foreach (var l in lines) l.text = "";
        // ToArray is needed: Select is lazy, and without it each pass over boards, such as each
        // poll below, would send the requests again.
        var boards = _lbRankName.Select(b => _client!.Leaderboard(b, BoardRows)).ToArray();
        yield return Wait.Until(() => boards.All(r => r.isDone));
        // Each answer is read on its own, so one board that fails shows its message while the
        // others still fill.
        for (int k = 0; k < 4; k++) ShowBoard(view.BoardLines[k], boards[k]);
    }

    static void ShowBoard(Label[] lines, WebRequest answer)
    {
        // Entries are collected completely before a label is written, so an answer that breaks off
        // at its third entry shows the failure text and not two rows.
        var entries = new List<(long rank, string player, long score)>();
        try
        {
            // Thrown to send a failed request down the same path as an unreadable answer, into the
            // catch below.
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
        // An empty list is a valid answer, told apart from a failed one. Otherwise rows fill up to
        // the number of labels, and a score of 1234567 reads 1,234,567.
        if (entries.Count == 0) lines[0].text = NoScoresText;
        for (int i = 0; i < entries.Count && i < lines.Length; i++)
            lines[i].text = $"{entries[i].rank}. {entries[i].player}   {entries[i].score.ToString("#,0", CultureInfo.InvariantCulture)}";
    }

    // ---------- achievements ----------

    public void ShowAchievementUI()
    {
        if (!NeedsSignIn(TextId.SignInToSeeYour)) return;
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
            // Keyed by id, so the order of the answer does not matter. A duplicate id makes
            // ToDictionary throw ArgumentException, which is why the catch includes that type.
            var byId = json.RootElement.EnumerateArray().ToDictionary(a => a.GetProperty("id").GetString() ?? "", a => (a.GetProperty("steps").GetInt32(), a.GetProperty("total").GetInt32()));
            // Index i is shared by GPGSIds.Achievements and the view's steps, done marks and
            // medals, so these must keep the same order, and the last two need an entry for each
            // steps label used.
            for (int i = 0; i < GPGSIds.Achievements.Length && i < view.AchievementSteps.Length; i++)
            {
                // An achievement the service does not mention counts as 0 of 1: it shows 0/1, not
                // done and faded.
                var (steps, total) = byId.GetValueOrDefault(GPGSIds.Achievements[i], (0, 1));
                // Progress beyond the goal is capped for display: 12 steps of 10 read 10/10.
                view.AchievementSteps[i].text = $"{Math.Min(steps, total)}/{total}";
                view.AchievementDone[i].SetActive(steps >= total);
                // A medal not yet earned shows faded.
                view.AchievementMedals[i].color = Rgba.Hex("FFFFFF").WithAlpha(steps >= total ? 1f : 0.35f);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("Achievements not read: " + e.Message);
            // Replaces the numbers, so progress from an earlier opening is not taken for current.
            foreach (var l in view.AchievementSteps) l.text = "?";
        }
    }

    public void UnlockAchievementA() => NeedsSignIn(TextId.SignInToSeeYour);
    public void UnlockAchievementB() => NeedsSignIn(TextId.SignInToSeeYour);
    public void IncrementAchievement(int steps) => NeedsSignIn(TextId.SignInToSeeYour);
    public void ReportTime(int time) { }

    // ---------- the cloud saved game ----------
    // A saved game carries the progress file, as a backup does; a load replaces the profile's entries
    // after the player confirms, and the lobby opens again on the loaded progress.

    /// <summary>The slots the saved-game list shows, row by row.</summary>
    public readonly List<string> _listedSlots = new();
    /// <summary>The progress file read by the last load, waiting for the player's confirmation.</summary>
    public string _loadedSave = "";

    public const string SavedText = "Saved to the cloud.", LoadedText = "Saved game loaded.", DeletedText = "Saved game deleted.";
    public const string NoSavesText = "No saved games yet", DamagedSaveText = "This saved game is damaged and cannot be loaded.";

    /// <summary>
    /// Takes the profile as it is at this moment; the result appears in the saved-game status line.
    /// </summary>
    public void SaveToCloud()
    {
        if (!NeedsSignIn()) return;
        m_saving = true;
        Log.Info("Saving progress to the cloud... filename: " + m_saveName);
        StartCoroutine(Saving());
    }

    IEnumerator Saving()
    {
        // Write gives null and a problem when no file can be made; nothing is uploaded then.
        if (ProgressFile.Write(Profile.Store, ProgressFile.AppId, Device.Now(), out var problem) is not { } file)
        {
            Log.Warn("Error saving game: " + problem);
            view.SavedGameStatus.text = NoAnswerText;
            yield break;
        }
        m_saveData = file;
        yield return Settle(_client!.WriteSave(m_saveName, Encoding.UTF8.GetBytes(m_saveData)), r => r.responseCode == 200,
            "Game " + m_saveName + " written", "Error saving game: ", SavedText);
    }

    /// <summary>Waits for a change to the saved games, then lists them again and tells what became of it.</summary>
    IEnumerator Settle(WebRequest change, Func<WebRequest, bool> done, string doneLog, string failLog, string doneText)
    {
        // A finished request is not yet a success: it also needs no error and a status that done
        // accepts, 200 for a save, 200 or 404 for a delete.
        yield return Wait.Until(() => change.isDone);
        if (change.error == null && done(change))
        {
            Log.Info(doneLog);
            // The listing ends by setting the status line itself, so the success text has to be
            // written after it.
            yield return ListSavedGames();
            view.SavedGameStatus.text = doneText;
        }
        else
        {
            Log.Warn(failLog + Status(change));
            view.SavedGameStatus.text = Refusal(change);
        }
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
        // A 404 is let through: it means nothing is saved in the slot, which is reported below as
        // no saves and not as an error.
        if (read.error != null || read.responseCode is not (200 or 404))
        {
            Log.Warn("Error reading game: " + Status(read));
            view.SavedGameStatus.text = Refusal(read);
            yield break;
        }
        Log.Info("SaveGameLoaded, success=Success");
        var data = read.responseCode == 200 ? SaveText(read.text) : null;
        if (string.IsNullOrEmpty(data))
        {
            Log.Info("No data saved to the cloud yet...");
            view.SavedGameStatus.text = NoSavesText;
            yield break;
        }
        Log.Info("Decoding cloud data from bytes.");
        // Parse gives null for a readable file. The game id is compared in that case alone, so
        // content is not used after a failed parse.
        var problem = ProgressFile.Parse(data, out var content) ?? (content.AppId != ProgressFile.AppId ? "it belongs to another game" : null);
        if (problem != null)
        {
            Log.Warn("Saved game refused: " + problem);
            view.SavedGameStatus.text = DamagedSaveText;
            yield break;
        }
        // Kept as text until the player answers; the profile is untouched up to ConfirmLoad.
        _loadedSave = data;
        view.LoadConfirmText.text = $"Load the saved game of {content.SaveDate}?\nIt replaces the progress on this device.";
        view.LoadConfirmPanel.SetActive(true);
    }

    /// <summary>The confirmation's yes: the saved game's entries go into the profile and the lobby opens on them.</summary>
    public void ConfirmLoad()
    {
        view.LoadConfirmPanel.SetActive(false);
        // Parsed again from the kept text; a problem here ends the load before an entry is
        // written.
        if (ProgressFile.Parse(_loadedSave, out var content) is not null) return;
        var result = ProgressFile.Restore(Profile.Store, content.Entries);
        Log.Info($"Saved game loaded: {result.Written} entries written, {result.Skipped.Count} skipped");
        // Dropped once restored, so the same file does not stay pending.
        _loadedSave = "";
        view.SavedGameStatus.text = LoadedText;
        StartCoroutine(ReopenLobby());
    }

    /// <summary>
    /// Also called when the saved-game panel closes, so a question left open does not outlive its
    /// panel.
    /// </summary>
    public void CancelLoad()
    {
        view.LoadConfirmPanel.SetActive(false);
        _loadedSave = "";
    }

    IEnumerator ReopenLobby()
    {
        // Every lobby manager read the profile when it started: open the lobby again on what was loaded.
        yield return Wait.Realtime(1f);
        // The wait above leaves LoadedText readable for a second before the scene is replaced.
        gameObject.Engine.LoadScene(GameDataWebMgr.LobbyScene);
    }

    /// <summary>
    /// Takes the text out of the answer's data field, so {"data":"abc"} gives abc; null when the
    /// field is missing or the answer is not JSON.
    /// </summary>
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

    /// <summary>
    /// For the log: the request's own error if it has one, else the status, such as HTTP 503.
    /// </summary>
    static string Status(WebRequest r) => r.error ?? "HTTP " + r.responseCode;

    /// <summary>What the player reads when the service turns a request down: its own words where it gave them.</summary>
    static string Refusal(WebRequest r)
    {
        // The order matters: with a request error there is no answer to quote, and the text for
        // too many tries goes before the service's own words.
        if (r.error != null) return NoAnswerText;
        if (WebWwwMgr.TooManyTries(r) is { } wait) return wait;
        try
        {
            using var d = JsonDocument.Parse(r.text);
            // The kind is checked first because TryGetProperty throws on anything but an object,
            // and the length because text[0] needs a character. An error of "slot is full" is
            // shown as "Slot is full".
            if (d.RootElement.ValueKind == JsonValueKind.Object && d.RootElement.TryGetProperty("error", out var e) && e.GetString() is { Length: > 0 } text)
                return char.ToUpperInvariant(text[0]) + text[1..];
        }
        catch (JsonException)
        {
        }
        // Reached when the answer is not JSON or has no usable error text.
        return NoAnswerText;
    }

    public void ShowSavedGameSelectUI()
    {
        if (!NeedsSignIn()) return;
        Show(view.SavedGamePanel, true);
        view.SavedGameStatus.text = "";
        StartCoroutine(ListSavedGames());
    }

    public void CloseSavedGameSelectUI()
    {
        CancelLoad();
        Show(view.SavedGamePanel, false);
    }

    IEnumerator ListSavedGames()
    {
        var read = _client!.ListSaves();
        yield return Wait.Until(() => read.isDone);
        // Slots and rows are reset together once the answer is in, before it is judged, so after a
        // failed read no old row can be deleted by its index.
        _listedSlots.Clear();
        foreach (var r in view.SavedGameRows) r.SetActive(false);
        if (read.error != null || read.responseCode != 200)
        {
            view.SavedGameStatus.text = Refusal(read);
            yield break;
        }
        try
        {
            using var json = JsonDocument.Parse(read.text);
            foreach (var e in json.RootElement.EnumerateArray())
            {
                // Saves beyond the number of rows in the view are not listed.
                if (_listedSlots.Count == view.SavedGameRows.Length) break;
                var slot = e.GetProperty("slot").GetString() ?? "";
                // The service sends Unix seconds; they are shown in the device's local time. A
                // value out of range throws ArgumentOutOfRangeException, caught below.
                var saved = DateTimeOffset.FromUnixTimeSeconds(e.GetProperty("saved").GetInt64()).ToLocalTime();
                // The count before the slot is added is the row's index, which keeps
                // _listedSlots[row] in step with the row on screen; DeleteSavedGame relies on
                // this.
                int row = _listedSlots.Count;
                view.SavedGameLines[row].text = $"{slot}\n{saved.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}   {e.GetProperty("bytes").GetInt64().ToString("#,0", CultureInfo.InvariantCulture)} bytes";
                view.SavedGameRows[row].SetActive(true);
                // Added last, so an entry with a missing or wrong field gets no slot; rows read
                // before it stay listed.
                _listedSlots.Add(slot);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            Log.Warn("Saved games not read: " + e.Message);
            view.SavedGameStatus.text = NoAnswerText;
            yield break;
        }
        // A successful listing always sets the status, clearing any earlier message when there are
        // saves.
        view.SavedGameStatus.text = _listedSlots.Count == 0 ? NoSavesText : "";
    }

    /// <summary>The delete button of a listed row.</summary>
    public void DeleteSavedGame(int row)
    {
        // The sign-in is checked first, so a signed-out tap opens the form whatever the row; a row
        // without a listed slot is ignored.
        if (!NeedsSignIn() || row < 0 || row >= _listedSlots.Count) return;
        // Looked up before the request starts, because the listing that follows a deletion clears
        // _listedSlots.
        var slot = _listedSlots[row];
        // Gone already counts as deleted.
        StartCoroutine(Settle(_client!.DeleteSave(slot), r => r.responseCode is 200 or 404, "Saved game " + slot + " deleted", "Error deleting game: ", DeletedText));
    }
}
