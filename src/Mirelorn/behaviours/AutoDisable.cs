using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Hides its object <see cref="_delayTime"/> seconds after each time it is switched on.</summary>
public sealed class AutoDisable : Behaviour
{
    public float _delayTime;

    Coroutine? _wait;

    protected internal override void OnEnable()
    {
        // Switching the component off and on again while shown starts the wait afresh.
        if (_wait != null) StopCoroutine(_wait);
        _wait = StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(_delayTime);
        _wait = null;
        gameObject.SetActive(false);
    }
}
