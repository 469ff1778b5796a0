using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>Mirrors a picture when its object or a parent is turned round by a negative x scale, which turns the shape but not the art.</summary>
public sealed class MirrorPicture : Behaviour
{
    public bool artFacesLeft;
    Image? _image;

    protected internal override void Awake() => _image = GetComponent<Image>();

    protected internal override void Update()
    {
        if (_image != null) _image.flipX = gameObject.lossyScale.X < 0 != artFacesLeft;
    }
}
