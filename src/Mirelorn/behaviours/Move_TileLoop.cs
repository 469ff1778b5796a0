using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Scrolls a strip of tiles left; a tile that reaches the trigger is put 24 units further right.</summary>
public sealed class Move_TileLoop : Behaviour
{
    public float _speed;

    protected internal override void Update() => MoveWorld.By(gameObject, -Time.deltaTime * _speed);

    public void TileMove(SceneObject tile) => tile.localPosition += new Vector3(24, 0, 0);
}
