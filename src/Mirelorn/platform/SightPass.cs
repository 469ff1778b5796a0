using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// One frame's objects in drawing order, each with where it is drawn and whether a player sees it,
/// worked out in two passes: down the tree for the places and clips, then back from the last drawn
/// object, gathering the opaque panels met so far, for what lies entirely under one. The renderer
/// draws only the parts that are seen; <see cref="Sight"/> answers scripted checks from the same pass.
/// </summary>
sealed class SightPass
{
    public struct Part
    {
        public SceneObject Object;
        /// <summary>As drawn: after scaling, with a pressed button's offset.</summary>
        public Vector2 Centre, Size;
        public float Shade;
        /// <summary>The object's own rectangle cut to every clipping parent: what an opaque panel covers.</summary>
        public CanvasRect Visible;
        /// <summary>What its graphics paint (shadows, outlines, turned pictures), cut to every clipping parent; the rectangle itself for checks.</summary>
        public CanvasRect Painted;
        /// <summary>An object with no size of its own: its text stands at its centre, whatever its length.</summary>
        public bool IsPoint;
        /// <summary>Past the last part inside this one.</summary>
        public int End;
        /// <summary>Where its children are clipped to, when it clips them.</summary>
        public CanvasRect? ChildClip;
        /// <summary>"scaled to nothing" or "off the canvas"; null when its place is in view.</summary>
        public string? Problem;
        /// <summary>The opaque panel drawn later that holds all of it, or -1.</summary>
        public int CoveredBy;
        public float CornerRadius;
        /// <summary>Its picture hides whatever lies under it (an opaque panel, not turned).</summary>
        public bool Opaque;
        /// <summary>In view and not under a panel.</summary>
        public readonly bool InSight => Problem == null && CoveredBy < 0;
    }

    Part[] _parts = new Part[256];
    readonly List<int> _covers = new();
    public int Count { get; private set; }
    public ref Part this[int i] => ref _parts[i];

    /// <summary>
    /// Works out the frame. <paramref name="drawing"/> widens each part to all it paints, so nothing
    /// that shows at an edge is skipped; checks take the rectangles as they are.
    /// </summary>
    public void Run(Engine engine, bool drawing)
    {
        Count = 0;
        foreach (var root in engine.Roots)
            Walk(root, Vector3.Zero, Vector3.One, false, Vector2.Zero, 1f, CanvasRect.Canvas, drawing);
        _covers.Clear();
        for (int i = Count - 1; i >= 0; i--)
        {
            ref var p = ref _parts[i];
            if (p.Problem != null || p.IsPoint) continue;
            foreach (var c in _covers)
                if (Sight.Covers(_parts[c].Visible, _parts[c].Centre, _parts[c].Size, _parts[c].CornerRadius, p.Painted))
                {
                    p.CoveredBy = c;
                    break;
                }
            if (p.CoveredBy < 0 && p.Opaque) _covers.Add(i);
        }
    }

    /// <summary>The part of an object, or -1 when it is not drawn at all (hidden).</summary>
    public int IndexOf(SceneObject o)
    {
        for (int i = 0; i < Count; i++)
            if (_parts[i].Object == o) return i;
        return -1;
    }

    void Walk(SceneObject o, Vector3 parentPosition, Vector3 parentScale, bool hasParent, Vector2 offset, float shade, CanvasRect clip, bool drawing)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        // The same arithmetic as the object's own position and scale, a level at a time.
        var position = hasParent ? parentPosition + o.localPosition * parentScale : o.localPosition;
        var scale = hasParent ? parentScale * o.localScale : o.localScale;
        offset += o.DrawOffset;
        shade *= o.DrawShade;
        var centre = new Vector2(position.X, position.Y) + offset;
        var size = new Vector2(o.size.X * MathF.Abs(scale.X), o.size.Y * MathF.Abs(scale.Y));
        if (Count == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
        int at = Count++;
        ref var p = ref _parts[at];
        p = default;
        p.Object = o;
        p.Centre = centre;
        p.Size = size;
        p.Shade = shade;
        p.CoveredBy = -1;
        var rect = CanvasRect.Around(centre, size);
        p.Visible = rect.Intersect(clip);
        p.IsPoint = o.size == Vector2.Zero;
        // One look at the components: the first picture (a cover, its corners), a clip, what the graphics paint beyond the rectangle.
        Image? img = null;
        bool clips = false;
        float left = 1, right = 1, top = 1, bottom = 1;
        foreach (var c in o._components)
        {
            if (c._destroyed) continue;
            switch (c)
            {
                case Image i:
                    img ??= i;
                    if (drawing)
                    {
                        float m = i.outline;
                        if (o.localRotation != 0) m += (size.Length() - MathF.Min(size.X, size.Y)) / 2;
                        float shadow = i.dropShadow ? 4 : 0;
                        left = MathF.Max(left, m + shadow);
                        right = MathF.Max(right, m + shadow);
                        top = MathF.Max(top, m);
                        bottom = MathF.Max(bottom, m + (i.dropShadow ? 10 : 0));
                    }
                    break;
                case Label l when drawing:
                    {
                        // Glyphs stand a little outside their advance boxes; a shadow falls right and down.
                        float m = l.fontSize * MathF.Abs(scale.Y) * 0.15f + 1;
                        left = MathF.Max(left, m);
                        right = MathF.Max(right, m);
                        top = MathF.Max(top, m);
                        bottom = MathF.Max(bottom, m);
                        break;
                    }
                case ClipRect { enabled: true }:
                    clips = true;
                    break;
            }
        }
        if (p.IsPoint)
        {
            p.Problem = scale.Y == 0 ? Sight.ScaledToNothing : !clip.IsEmpty && clip.Contains(centre) ? null : Sight.OffTheCanvas;
            p.Painted = p.Visible;
        }
        else
        {
            p.Painted = drawing ? new CanvasRect(rect.Left - left, rect.Bottom - bottom, rect.Right + right, rect.Top + top).Intersect(clip) : p.Visible;
            p.Problem = size.X <= 0 || size.Y <= 0 ? Sight.ScaledToNothing : p.Painted.IsEmpty ? Sight.OffTheCanvas : null;
        }
        p.Opaque = img != null && o.localRotation == 0 && Sight.IsOpaque(img);
        if (img != null) p.CornerRadius = MathF.Min(img.cornerRadius * MathF.Abs(scale.Y), MathF.Min(size.X, size.Y) / 2);
        var children = o.children;
        if (children.Count > 0)
        {
            var childClip = clip;
            if (clips)
            {
                childClip = clip.Intersect(rect);
                p.ChildClip = childClip;
            }
            for (int i = 0; i < children.Count; i++)
                Walk(children[i], position, scale, true, offset, shade, childClip, drawing);
        }
        _parts[at].End = Count;
    }
}
