using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>
/// The switches of the reading aids around a battle's question word: the romanized reading under it
/// ("Romanization") and the kana above it ("KanaReading"). Both start on.
/// </summary>
public sealed class RomanizationMgr : Behaviour
{
    public SceneObject? _checkMarkRomanization;
    public SceneObject? _checkMarkKana;

    protected internal override void Start()
    {
        Prepare("Romanization", _checkMarkRomanization);
        Prepare("KanaReading", _checkMarkKana);
    }

    static void Prepare(string key, SceneObject? mark)
    {
        if (!Profile.HasKey(key)) Profile.SetInt(key, 1);
        int v = Profile.GetInt(key);
        if (v is not (0 or 1))
        {
            // The battle shows the reading only for 1, so any other value reads as off; the switch turns it on.
            Log.Warn($"{key} {v} is neither 0 nor 1; it counts as off");
            mark?.SetActive(false);
        }
        UpdateMark(key, mark);
    }

    public void RomanizationOnOff() => Flip("Romanization", _checkMarkRomanization);

    public void KanaReadingOnOff() => Flip("KanaReading", _checkMarkKana);

    static void Flip(string key, SceneObject? mark)
    {
        Profile.SetInt(key, Profile.GetInt(key) == 1 ? 0 : 1);
        UpdateMark(key, mark);
    }

    static void UpdateMark(string key, SceneObject? mark)
    {
        int v = Profile.GetInt(key);
        if (v == 1) mark?.SetActive(true);
        else if (v == 0) mark?.SetActive(false);
    }
}
