using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>Scene loader: sits switched off; switching it on waits its delay and loads its scene in the background.</summary>
public sealed class PreLoading : Behaviour
{
    public string _sceneName = "";
    public float _delayTime;
    public SceneLoad? async;

    protected internal override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        yield return Wait.Seconds(_delayTime);
        Log.Info($"Loading scene {_sceneName}");
        async = gameObject.Engine.LoadSceneAsync(_sceneName);
        yield return async;
        Log.Info(_sceneName);
    }
}
