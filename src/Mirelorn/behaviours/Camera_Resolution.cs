using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Sets the camera under its object to the portrait 9 : 16 aspect.</summary>
public sealed class Camera_Resolution : Behaviour
{
    protected internal override void Start()
    {
        var camera = gameObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera != null) camera.aspect = 0.5625f;
        else Log.Warn($"Camera_Resolution on \"{name}\" finds no camera");
    }
}
