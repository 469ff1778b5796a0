using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Scene objects by index, hidden ones too; the order is part of the scene's set-up.</summary>
public sealed class ObjectLink : Behaviour
{
    public SceneObject[] _object = [];
}
