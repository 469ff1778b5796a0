using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// Lays out the shown children of its object in rows of cells, left to right and top to bottom,
/// starting at the top-left corner of the object's rectangle. Done every frame.
/// </summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int constraintCount;

    protected internal override void Update() => Arrange();

    public void Arrange()
    {
        var o = gameObject;
        int columns = constraintCount > 0
            ? constraintCount
            : Math.Max(1, (int)((o.size.X + spacing.X) / MathF.Max(1, cellSize.X + spacing.X)));
        float left = -o.size.X / 2 + cellSize.X / 2, top = o.size.Y / 2 - cellSize.Y / 2;
        int i = 0;
        foreach (var child in o.children)
        {
            if (!child.activeSelf) continue;
            int col = i % columns, row = i / columns;
            child.localPosition = new Vector3(left + col * (cellSize.X + spacing.X), top - row * (cellSize.Y + spacing.Y), child.localPosition.Z);
            child.size = cellSize;
            i++;
        }
    }
}
