using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>
/// Places its object at <see cref="target"/> each time it is switched on, then switches itself off.
/// The object slides there with an ease-out over <see cref="slideTime"/> real seconds (so a pause
/// does not hold a panel half-way); 0 places it at once.
/// </summary>
public sealed class MovePosition : Behaviour
{
    public Vector3 target;
    public float slideTime = 0.25f;

    Vector3 _from;
    float _elapsed;

    /// <summary>Places a panel through its mover when it has one, else at once.</summary>
    public static void Place(SceneObject? panel, Vector3 at)
    {
        if (panel?.GetComponent<MovePosition>() is { } move) move.Place(at);
        else if (panel != null) panel.localPosition = at;
    }

    /// <summary>Sets the target and switches the component on, restarting a slide under way.</summary>
    public void Place(Vector3 position)
    {
        target = position;
        if (enabled && isActiveAndEnabled) Begin();
        else enabled = true;
    }

    protected internal override void OnEnable() => Begin();

    void Begin()
    {
        _from = gameObject.localPosition;
        _elapsed = 0;
        if (slideTime <= 0 || _from == target) Arrive();
    }

    protected internal override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= slideTime)
        {
            Arrive();
            return;
        }
        gameObject.localPosition = Vector3.Lerp(_from, target, Easing.Apply(Ease.OutCubic, _elapsed / slideTime));
    }

    void Arrive()
    {
        gameObject.localPosition = target;
        enabled = false;
    }
}
