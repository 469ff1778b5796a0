/*
 * Gives the shared dialogue run its lines and its exit: after the last line or a skip, Ending
 * waits a second and enables the loader.
 */
using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Story;

/// <summary>The first-run story: dialogue lines 1 to 10, then on to the lobby.</summary>
public sealed class StoryMgr : DialogSceneMgr
{
    public static StoryMgr? _storyMgr => Instance<StoryMgr>.Current;

    protected override int TextKeyOffset => 128;
    /// <summary>
    /// 11 is the exclusive end, so the texts run from TRANS_129 to TRANS_138.
    /// </summary>
    protected override int[] StartNumbers => [1, 11];

    protected internal override void Awake()
    {
        Instance<StoryMgr>.Set(this);
        base.Awake();
    }

    protected internal override void OnDestroy()
    {
        Instance<StoryMgr>.Clear(this);
    }

    protected override IEnumerator Ending() => GoIntro();

    IEnumerator GoIntro()
    {
        yield return Wait.Seconds(1f);
        _preLoading.enabled = true;
    }
}
