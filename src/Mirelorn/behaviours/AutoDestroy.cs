using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Removes its object <see cref="_delayTime"/> seconds after it first runs.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float _delayTime;

    protected internal override void Start() => StartCoroutine(DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(_delayTime);
        Destroy(gameObject);
    }
}
