using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// Writes the progress file from the profile and reads one back, for the backup screen whose
/// controller shares this scene object.
/// </summary>
public sealed class GameDataSaveMgr : Behaviour
{
    public string _loadData = "";
    public bool _showDebugLog;
    public string _appIdThis = ProgressFile.AppId;

    /// <summary>Told for a downloaded file that cannot be read, which is no other game's file but a spoiled one.</summary>
    public const string DamagedText = "This backup file is damaged and cannot be restored.";

    protected internal override void Start() => _appIdThis = ProgressFile.AppId;

    IBackupOutcomes? _outcomes;
    /// <summary>Whoever hears the outcomes: the backup screen's controller on this object.</summary>
    IBackupOutcomes? Outcomes
    {
        get
        {
            if ((_outcomes ??= GetComponent<IBackupOutcomes>()) == null)
                Log.Error($"The progress file outcomes of \"{name}\" have no receiver: no backup screen on the object");
            return _outcomes;
        }
    }

    /// <summary>The progress file of the current profile; empty (and logged) if it could not be made well-formed.</summary>
    public string SaveData()
    {
        var text = ProgressFile.Write(Profile.Store, ProgressFile.AppId, Device.Now(), out var problem);
        if (text == null)
        {
            Log.Error($"Progress file not made: {problem}");
            return "";
        }
        ShowDebugLog(text);
        return text;
    }

    public string NodeDataText(string key, string format) => ProgressFile.NodeDataText(Profile.Store, key, format.Length > 0 ? format[0] : 's');

    public void ReadHeader()
    {
        if (ProgressFile.Parse(_loadData, out var file) is { } problem)
        {
            Refuse(problem);
            return;
        }
        ShowDebugLog(file.AppId + " / " + file.SaveDate);
        if (file.AppId == _appIdThis) Outcomes?.ShowLoadHeaderData(file.SaveDate);
        else Outcomes?.ShowLoadLogText(LanguageDataLoad.Text(TextId.ThisBackupBelongsToA));
    }

    public void ReadData()
    {
        // A file that cannot be read whole writes nothing, so a restore never stops half-way.
        if (ProgressFile.Parse(_loadData, out var file) is { } problem)
        {
            Refuse(problem);
            return;
        }
        var result = ProgressFile.Restore(Profile.Store, file.Entries, ShowDebugLog);
        Log.Info($"Progress restored: {result.Written} entries written, {result.Skipped.Count} skipped");
        Outcomes?.CompleteDataRead();
    }

    void Refuse(string problem)
    {
        Log.Warn($"Progress file refused: {problem}");
        Outcomes?.ShowLoadLogText(DamagedText);
    }

    public void ShowDebugLog(string text)
    {
        if (_showDebugLog) Log.Info(text);
    }
}
