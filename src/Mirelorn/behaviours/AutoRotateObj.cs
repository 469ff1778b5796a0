using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Spins its object clockwise at 400 degrees a second.</summary>
public sealed class AutoRotateObj : Behaviour
{
    protected internal override void FixedUpdate() => gameObject.localRotation -= 400 * Time.fixedDeltaTime;
}
