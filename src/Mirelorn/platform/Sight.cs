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
    internal const string ScaledToNothing = "scaled to nothing", OffTheCanvas = "off the canvas";
    const string DrawsNothing = "draws nothing", FullyTransparent = "fully transparent";

    /// <summary>The first seen object of that name, or null.</summary>
    public static SceneObject? FindSeen(Engine engine, string name)
    {
        var pass = Pass(engine);
        for (int i = 0; i < pass.Count; i++)
            if (pass[i].Object.name == name && WhyNotSeen(pass, i, anyText: false) == null) return pass[i].Object;
        return null;
    }

    /// <summary>
    /// The first label of that name that is shown and in view, whatever it says: an empty label, or a
    /// transparent one that keeps a text for scripts while other objects draw it.
    /// </summary>
    public static Label? FindLabelInView(Engine engine, string name)
    {
        var pass = Pass(engine);
        for (int i = 0; i < pass.Count; i++)
            if (pass[i].Object.name == name && pass[i].Object.GetComponent<Label>() is { } l && WhyNotSeen(pass, i, anyText: true) == null) return l;
        return null;
    }

    public static bool IsSeen(SceneObject o) => WhyNotSeen(o) == null;

    /// <summary>Why a player does not see the object ("hidden", "off the canvas", "under Panel_Shop" ...), or null when it is seen.</summary>
    public static string? WhyNotSeen(SceneObject o, bool anyText = false)
    {
        if (o.IsDestroyed || !o.activeInHierarchy) return "hidden";
        var pass = Pass(o.Engine);
        int at = pass.IndexOf(o);
        return at < 0 ? "hidden" : WhyNotSeen(pass, at, anyText);
    }

    static SightPass Pass(Engine engine)
    {
        var pass = new SightPass();
        pass.Run(engine, drawing: false);
        return pass;
    }

    /// <summary>Seen when any drawn part of it is seen: the object itself or something inside it.</summary>
    static string? WhyNotSeen(SightPass pass, int at, bool anyText)
    {
        int end = pass[at].End;
        // Back to front, so a part under another part of the same object takes that part's reason.
        var problems = new string?[end - at];
        for (int i = end - 1; i >= at; i--)
        {
            ref var part = ref pass[i];
            var problem = PaintProblem(part, anyText) ?? part.Problem;
            if (problem == null && part.CoveredBy >= 0)
            {
                int cover = part.CoveredBy;
                problem = cover < end ? problems[cover - at] ?? "under " + pass[cover].Object.name : $"under {CoveringName(pass[cover].Object, pass[at].Object)}";
            }
            if (problem == null) return null;
            problems[i - at] = problem;
        }
        string? why = null;
        // The object's own problem speaks first; a part's problem only when the object draws nothing.
        for (int i = at; i < end; i++)
            if (why == null || i == at || why == DrawsNothing) why = problems[i - at];
        return why ?? DrawsNothing;
    }

    /// <summary>Why none of an object's graphics paints anything, or null when one does.</summary>
    static string? PaintProblem(in SightPass.Part part, bool anyText)
    {
        bool transparent = false;
        foreach (var c in part.Object._components)
        {
            if (c is not Graphic g || !g.enabled || g._destroyed) continue;
            if (g is Label && anyText) return null;
            switch (Paints(g, part.IsPoint))
            {
                case true: return null;
                case null: transparent = true; break;
            }
        }
        return transparent ? FullyTransparent : DrawsNothing;
    }

    /// <summary>
    /// Whether a graphic paints anything: true when it does; null when it would but is fully
    /// transparent; false when it has nothing to paint (no text, a picture on an object of no size).
    /// </summary>
    internal static bool? Paints(Graphic g, bool onPoint)
    {
        byte a = (byte)(g.color.A * Math.Clamp(g.alpha, 0, 1));
        switch (g)
        {
            case Label l:
                if (l.text.Length == 0) return false;
                return a > 0 ? true : null;
            case Image img:
                if (onPoint) return false;
                if (img.alpha <= 0) return null;
                // An empty panel still paints its outline or its shadow.
                return a > 0 || img.outline > 0 && img.outlineColor.A > 0 || img.dropShadow && img.sprite == null ? true : null;
            default:
                return true;
        }
    }

    /// <summary>A plain panel at full opacity, or a picture marked as opaque (a backdrop).</summary>
    internal static bool IsOpaque(Image img) =>
        img.enabled && !img._destroyed && img.alpha >= 1 && img.color.A == 255 && img.fillAmount >= 1
        && (img.sprite == null ? img.colorBottom is not { A: < 255 } : img.opaque);

    /// <summary>Whether a panel (its visible rectangle, its rounded shape) holds the whole rectangle.</summary>
    internal static bool Covers(CanvasRect panelVisible, Vector2 centre, Vector2 size, float radius, CanvasRect rect)
    {
        if (panelVisible.IsEmpty) return false;
        if (rect.Left < panelVisible.Left || rect.Right > panelVisible.Right || rect.Bottom < panelVisible.Bottom || rect.Top > panelVisible.Top) return false;
        // The panel is convex: it covers the rectangle when it holds all four corners.
        return InRounded(new Vector2(rect.Left, rect.Bottom), centre, size, radius) && InRounded(new Vector2(rect.Right, rect.Bottom), centre, size, radius)
            && InRounded(new Vector2(rect.Left, rect.Top), centre, size, radius) && InRounded(new Vector2(rect.Right, rect.Top), centre, size, radius);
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
