using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// What a player can see and reach. An object is seen when something of it is drawn on the canvas:
/// shown, not scaled to nothing, not fully transparent, inside the canvas and its clipping parents,
/// and not entirely under an opaque panel drawn after it. Scripted checks and taps use these rules,
/// so a script proves only what a player could see or do.
/// </summary>
public static class Sight
{
    /// <summary>The first seen object of that name, or null.</summary>
    public static SceneObject? FindSeen(Engine engine, string name)
    {
        SceneObject? found = null;
        Walk(engine, o =>
        {
            if (o.name == name && IsSeen(o)) { found = o; return false; }
            return true;
        });
        return found;
    }

    /// <summary>
    /// The first label of that name that is shown and in view, whatever it says: an empty label, or a
    /// transparent one that keeps a text for scripts while other objects draw it.
    /// </summary>
    public static Label? FindLabelInView(Engine engine, string name)
    {
        Label? found = null;
        Walk(engine, o =>
        {
            if (o.name == name && o.GetComponent<Label>() is { } l && WhyNotSeen(o, anyText: true) == null) { found = l; return false; }
            return true;
        });
        return found;
    }

    public static bool IsSeen(SceneObject o) => WhyNotSeen(o) == null;

    /// <summary>Why a player does not see the object ("hidden", "off the canvas", "under Panel_Shop" ...), or null when it is seen.</summary>
    public static string? WhyNotSeen(SceneObject o, bool anyText = false)
    {
        if (o.IsDestroyed || !o.activeInHierarchy) return "hidden";
        var order = DrawOrder(o.Engine);
        int at = order.IndexOf(o);
        if (at < 0) return "hidden";
        int end = at + 1;
        while (end < order.Count && IsUnder(order[end], o)) end++;
        string? why = null;
        // Seen when any drawn part of it is seen: the object itself or something inside it.
        for (int i = at; i < end; i++)
        {
            var part = order[i];
            var problem = PartProblem(part, anyText);
            if (problem == null)
            {
                var rect = VisibleRect(part);
                var cover = CoveringPanel(order, end, rect);
                if (cover == null) return null;
                problem = $"under {CoveringName(cover, o)}";
            }
            // The object's own problem speaks first; a part's problem only when the object draws nothing.
            if (why == null || i == at || why == "draws nothing") why = problem;
        }
        return why ?? "draws nothing";
    }

    /// <summary>Why one drawn object shows nothing, or null when it draws on the canvas.</summary>
    static string? PartProblem(SceneObject o, bool anyText)
    {
        Graphic? drawn = null;
        bool transparentOnly = false;
        foreach (var c in o._components)
        {
            if (c is not Graphic g || !g.enabled || g._destroyed) continue;
            if (g is Label && anyText) { drawn = g; break; }
            if (g is Label { text.Length: 0 }) continue;
            if (g.alpha <= 0 || g.color.A == 0) { transparentOnly = true; continue; }
            drawn = g;
            break;
        }
        if (drawn == null) return transparentOnly ? "fully transparent" : "draws nothing";
        var (_, size) = o.WorldRect();
        if (size.X <= 0 || size.Y <= 0) return "scaled to nothing";
        if (VisibleRect(o).IsEmpty) return "off the canvas";
        return null;
    }

    /// <summary>The object's rectangle cut to the canvas and to every clipping parent.</summary>
    static CanvasRect VisibleRect(SceneObject o)
    {
        var (c, s) = o.WorldRect();
        var rect = CanvasRect.Around(c, s).Intersect(CanvasRect.Canvas);
        for (var p = o.parent; p != null; p = p.parent)
        {
            if (p.GetComponent<ClipRect>() is not { enabled: true }) continue;
            var (pc, ps) = p.WorldRect();
            rect = rect.Intersect(CanvasRect.Around(pc, ps));
        }
        return rect;
    }

    /// <summary>The first opaque panel drawn from <paramref name="from"/> on that covers the whole rectangle.</summary>
    static SceneObject? CoveringPanel(List<SceneObject> order, int from, CanvasRect rect)
    {
        for (int i = from; i < order.Count; i++)
        {
            var p = order[i];
            if (p.GetComponent<Image>() is not { } img || !IsOpaque(img)) continue;
            if (Covers(p, img, rect)) return p;
        }
        return null;
    }

    /// <summary>A plain panel at full opacity, or a picture marked as opaque (a backdrop).</summary>
    static bool IsOpaque(Image img) =>
        img.enabled && img.alpha >= 1 && img.color.A == 255 && img.fillAmount >= 1
        && (img.sprite == null ? img.colorBottom is not { A: < 255 } : img.opaque);

    static bool Covers(SceneObject panel, Image img, CanvasRect rect)
    {
        var visible = VisibleRect(panel);
        if (visible.IsEmpty) return false;
        var (c, s) = panel.WorldRect();
        float r = MathF.Min(img.cornerRadius * MathF.Abs(panel.lossyScale.Y), MathF.Min(s.X, s.Y) / 2);
        // The panel is convex: it covers the rectangle when it holds all four corners.
        foreach (var p in new[] { new Vector2(rect.Left, rect.Bottom), new Vector2(rect.Right, rect.Bottom), new Vector2(rect.Left, rect.Top), new Vector2(rect.Right, rect.Top) })
        {
            if (!visible.Contains(p)) return false;
            if (!InRounded(p, c, s, r)) return false;
        }
        return true;
    }

    static bool InRounded(Vector2 p, Vector2 centre, Vector2 size, float r)
    {
        var d = Vector2.Abs(p - centre);
        var half = size / 2;
        if (d.X > half.X || d.Y > half.Y) return false;
        if (r <= 0) return true;
        var inner = half - new Vector2(r, r);
        if (d.X <= inner.X || d.Y <= inner.Y) return true;
        return Vector2.Distance(d, inner) <= r + 0.01f;
    }

    static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.parent; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Every shown object in the order it is drawn.</summary>
    static List<SceneObject> DrawOrder(Engine engine)
    {
        var all = new List<SceneObject>();
        Walk(engine, o => { all.Add(o); return true; });
        return all;
    }

    /// <summary>Visits shown objects in drawing order until the visitor says stop.</summary>
    static void Walk(Engine engine, Func<SceneObject, bool> visit)
    {
        bool Go(SceneObject o)
        {
            if (!o.activeSelf || o.IsDestroyed) return true;
            if (!visit(o)) return false;
            foreach (var ch in o.children)
                if (!Go(ch)) return false;
            return true;
        }
        foreach (var r in engine.Roots)
            if (!Go(r)) return;
    }

    /// <summary>
    /// Why a tap at the button's centre would not press it ("off the canvas", "under Panel_Shop",
    /// "not interactable" ...), or null when it would.
    /// </summary>
    public static string? WhyNotReachable(Button b)
    {
        var o = b.gameObject;
        if (o.IsDestroyed || !o.activeInHierarchy) return "hidden";
        if (!b.enabled) return "switched off";
        if (!b.interactable) return "not interactable";
        var (centre, size) = o.WorldRect();
        if (size.X <= 0 || size.Y <= 0) return "scaled to nothing";
        if (!CanvasRect.Canvas.Contains(centre) || MathF.Abs(centre.X) >= Ui.CanvasWidth / 2 || MathF.Abs(centre.Y) >= Ui.CanvasHeight / 2)
            return "off the canvas";
        var top = Ui.TopmostAt(o.Engine, centre);
        if (top == o) return null;
        if (top == null) return "clipped away";
        return $"under {CoveringName(top, o)}";
    }

    /// <summary>What covers an object, named by the outermost part of the cover that does not also hold the object (the panel, not its row).</summary>
    static string CoveringName(SceneObject cover, SceneObject covered)
    {
        var named = cover;
        for (var p = cover.parent; p != null && !IsUnder(covered, p); p = p.parent) named = p;
        return named.name;
    }
}
