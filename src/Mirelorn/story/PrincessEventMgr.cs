/*
 * Configures the shared dialogue run: the base plays the lines, then calls AfterLastLine and
 * Ending, whether the run finishes or is skipped.
 */
using System.Collections;
using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Story;

/// <summary>The princess event after the last stage group: dialogue lines 1 to 12, the last letter marked done, the ending panel.</summary>
public sealed class PrincessEventMgr : DialogSceneMgr
{
    public static PrincessEventMgr? _princessEventMgr => Instance<PrincessEventMgr>.Current;

    protected override int TextKeyOffset => 78;
    protected override int[] StartNumbers => [1, 13];

    protected internal override void Awake()
    {
        Instance<PrincessEventMgr>.Set(this);
        base.Awake();
    }

    protected internal override void OnDestroy()
    {
        Instance<PrincessEventMgr>.Clear(this);
    }

    protected override void SceneStarted()
    {
        if (audios != null) audios.volume = Keys.BgmVolume.Get();
    }

    /// <summary>
    /// Runs before the ending's waits; a nonzero record 3 stops PrincessPost.CheckMessage from
    /// offering this event again.
    /// </summary>
    protected override void AfterLastLine() => Keys.GetClearReward(3).Set(1);

    protected override IEnumerator Ending() => CallEnding();

    IEnumerator CallEnding()
    {
        yield return Wait.Seconds(1f);
        uiEnding?.SetActive(true);
        yield return Wait.Seconds(3f);
        _preLoading.enabled = true;
    }
}
