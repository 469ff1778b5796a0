using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Pictures by index, as art names (for example the hero portraits).</summary>
public sealed class SpriteLink : Behaviour
{
    public string[] sprites = [];
}
