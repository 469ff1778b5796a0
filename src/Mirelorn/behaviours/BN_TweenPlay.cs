using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Plays the target's tween for two buttons: the scene binds one to each operation.</summary>
public sealed class BN_TweenPlay : Behaviour
{
    public SceneObject? target;

    public void PlayForwardFromStart()
    {
        var tween = TargetTween();
        tween?.ResetToBeginning();
        tween?.PlayForward();
    }

    public void PlayBackward() => TargetTween()?.PlayBackward();

    Tween? TargetTween()
    {
        var tween = target?.GetComponent<Tween>();
        if (tween == null) Log.Error($"BN_TweenPlay on \"{name}\": no tween on {target?.name ?? "(no target)"}");
        return tween;
    }
}
