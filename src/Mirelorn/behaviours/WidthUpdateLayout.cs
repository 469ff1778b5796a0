using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Fits its rectangle's width to the parent (less padding) and a maximum, every frame; optionally square, optionally sizing a 7-column grid.</summary>
public sealed class WidthUpdateLayout : Behaviour
{
    public bool padding;
    public float paddingValue;
    public bool maxWidth;
    public float maxWidthValue;
    public bool isGridLayout;
    public bool isSameHeight;
    /// <summary>Horizontal pivot of the rectangle: rectangles here are placed by their centre (0.5).</summary>
    public float pivotX = 0.5f;
    public SceneObject? rt, parentRt;
    public GridLayout? gridLayout;

    protected internal override void Start()
    {
        rt = gameObject;
        parentRt = gameObject.parent;
        gridLayout = GetComponent<GridLayout>();
    }

    protected internal override void Update()
    {
        if (rt == null) return;
        float w = rt.size.X;
        if (padding && parentRt != null) w = parentRt.size.X - 2 * paddingValue;
        if (maxWidth && w > maxWidthValue) w = maxWidthValue;
        rt.size = isSameHeight ? new Vector2(w, w) : new Vector2(w, rt.size.Y);
        // A left-pivoted rectangle at -w/2 spans the parent's middle: its centre is at 0.
        if (pivotX == 0) rt.localPosition = rt.localPosition with { X = 0 };
        if (isGridLayout && gridLayout != null) gridLayout.cellSize = new Vector2(w / 7, gridLayout.cellSize.Y);
    }
}
