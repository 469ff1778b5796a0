using Mirelorn.Features;
using Mirelorn.Heroes;
using Mirelorn.Online;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Scenes;

/// <summary>
/// The scene-surviving managers that the lobby and the battle need when either is the first scene of
/// a run (a later copy removes itself).
/// </summary>
public static class PlayManagers
{
    public static void Create()
    {
        Build.Object("WordDataLoad").AddComponent<WordDataLoad>();
        Build.Object("HeroStateMgr").AddComponent<HeroStateMgr>();
        Build.Object("SoundDataAssetLink").AddComponent<SoundDataAssetLink>(s => s._soundDataAsset = SoundDataAssetLink.LoadTable());
        Build.Object("SoundMgr").AddComponent<SoundMgr>();
        Build.Object("AdMobManager").AddComponent<AdMobManager>();
    }
}
