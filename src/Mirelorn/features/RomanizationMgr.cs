using Mirelorn.Core;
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
        Prepare(Keys.Romanization, _checkMarkRomanization);
        Prepare(Keys.KanaReading, _checkMarkKana);
    }

    static void Prepare(IntKey key, SceneObject? mark)
    {
        if (!key.Exists) key.Set(1);
        int v = key.Get();
        if (v is not (0 or 1))
        {
            // The battle shows the reading only for 1, so any other value reads as off; the switch turns it on.
            Log.Warn($"{key} {v} is neither 0 nor 1; it counts as off");
            mark?.SetActive(false);
        }
        UpdateMark(key, mark);
    }

    public void RomanizationOnOff() => Flip(Keys.Romanization, _checkMarkRomanization);

    public void KanaReadingOnOff() => Flip(Keys.KanaReading, _checkMarkKana);

    static void Flip(IntKey key, SceneObject? mark)
    {
        key.Set(key.Get() == 1 ? 0 : 1);
        UpdateMark(key, mark);
    }

    static void UpdateMark(IntKey key, SceneObject? mark)
    {
        int v = key.Get();
        if (v == 1) mark?.SetActive(true);
        else if (v == 0) mark?.SetActive(false);
    }
}
