using System.Collections;
using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>
/// A 2D contact zone: each contact sends <see cref="_message"/> to the target and, when
/// <see cref="_isDestroy"/>, stops the touching object's mover, puts it out of view and removes it.
/// </summary>
public sealed class TriggerNamedMessage : Behaviour, IFlatContacts
{
    public SceneObject? _messageTarget;
    public string _message = "";
    public bool _isDestroy;
    public float _delayDestroyTime;

    /// <summary>
    /// With removal: a toucher sends the message once, however often it touches again before it goes
    /// (a zone that turns away and back meets it again). Off, each contact sends its own.
    /// </summary>
    public bool _oncePerToucher;
    readonly HashSet<SceneObject> _removing = new();

    /// <summary>A contact with another collider; its object is a child of the thing that moves.</summary>
    public void OnTriggerEnter2D(SceneObject other)
    {
        var toucher = other.parent ?? other;
        if (_isDestroy && _oncePerToucher && !_removing.Add(toucher)) return;
        if (_messageTarget != null) _messageTarget.SendMessage(_message);
        else Log.Error($"TriggerNamedMessage on \"{name}\" has no target for {_message}");
        if (_isDestroy) StartCoroutine(RemoveToucher(toucher));
    }

    IEnumerator RemoveToucher(SceneObject p)
    {
        foreach (var mover in p.GetComponents<AutoMove>()) mover.StopMove();
        yield return Wait.Seconds(_delayDestroyTime);
        if (p.IsDestroyed)
        {
            _removing.Remove(p);
            yield break;
        }
        p.localPosition = new Vector3(0, 1000, 1000);
        yield return Wait.Seconds(1);
        p.Destroy();
        _removing.Remove(p);
    }
}
