using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Moves an object along x in world units, whatever the scale of its parents.</summary>
static class MoveWorld
{
    public static void By(SceneObject o, float dx)
    {
        float scale = o.parent?.lossyScale.X ?? 1f;
        if (scale == 0) return;
        o.localPosition += new Vector3(dx / scale, 0, 0);
    }
}
