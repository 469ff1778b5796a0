using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>
/// Keeps a region's badge (the dungeon's skull, a crown, a shield) on its monster's body. A child does
/// not turn with its parent, so when the monster tilts to strike the badge turns its place round the
/// monster's centre by the same angle, and itself with it.
/// </summary>
public sealed class MonsterBadge : Behaviour
{
    /// <summary>Where the badge sits on the upright monster, from its centre.</summary>
    public Vector3 at;

    protected internal override void Awake() => Follow();

    protected internal override void Update() => Follow();

    void Follow()
    {
        float turn = gameObject.parent?.localRotation ?? 0;
        float rad = turn * MathF.PI / 180;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        gameObject.localPosition = new Vector3(at.X * cos - at.Y * sin, at.X * sin + at.Y * cos, at.Z);
        gameObject.localRotation = turn;
    }
}
