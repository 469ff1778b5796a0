using System.Numerics;

namespace Mirelorn.Platform;

public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba Hex(string hex)
    {
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return new Rgba(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }

    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f, 0, 255) };

    public Rgba Shade(float k) => new(
        (byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);
}

public enum TextAlign { Left, Center, Right }

/// <summary>Something drawn in the rectangle of its object.</summary>
public abstract class Graphic : Behaviour
{
    public Rgba color = Rgba.White;
    /// <summary>Opacity multiplier that fades use, on top of the colour's own alpha.</summary>
    public float alpha = 1f;
    internal abstract void Draw(IRenderer r, Vector2 centre, Vector2 size, float shade);
}

/// <summary>A text label. Draws any character of the game's fonts.</summary>
public sealed class Label : Graphic
{
    public string text = "";
    public float fontSize = 28;
    public bool bold;
    public TextAlign align = TextAlign.Center;
    public bool wrap;
    /// <summary>A soft drop shadow for text over pictures.</summary>
    public bool shadow;
    /// <summary>Lines start at the top of the rectangle instead of being centred in it.</summary>
    public bool alignTop;
    /// <summary>A rim of this width (canvas units) round the letters, so they read over any picture; 0 for none.</summary>
    public float outline;
    public Rgba outlineColor = new(20, 16, 32, 230);

    static readonly Vector2[] Around = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];

    internal override void Draw(IRenderer r, Vector2 centre, Vector2 size, float shade)
    {
        if (string.IsNullOrEmpty(text)) return;
        float a = Math.Clamp(alpha, 0, 1);
        var c = color.Shade(shade);
        c = c with { A = (byte)(c.A * a) };
        if (c.A == 0) return; // faded out
        float px = fontSize * gameObject.lossyScale.Y;
        if (outline > 0)
        {
            var rim = outlineColor with { A = (byte)(outlineColor.A * a * c.A / 255f) };
            float w = outline * MathF.Abs(gameObject.lossyScale.Y);
            foreach (var d in Around)
                r.DrawText(text, centre + d * w, size, px, rim, bold, align, wrap, false, alignTop);
        }
        r.DrawText(text, centre, size, px, c, bold, align, wrap, shadow && outline <= 0, alignTop);
    }
}

/// <summary>A picture from the art folder, or a plain rounded panel when it has none.</summary>
public sealed class Image : Graphic
{
    /// <summary>Art name without extension (for example "icon_coin"); null draws a panel.</summary>
    public string? sprite
    {
        get => _sprite;
        set
        {
            // The window starts reading a picture as soon as a scene names it.
            if (value != null && value != _sprite) Ui.SpriteNamed(value);
            _sprite = value;
        }
    }

    string? _sprite;
    /// <summary>Part of the picture shown, filled from the left (0..1).</summary>
    public float fillAmount = 1f;
    /// <summary>Bottom colour of a vertical gradient for panels; null for a flat colour.</summary>
    public Rgba? colorBottom;
    public float cornerRadius;
    /// <summary>Outline width for panels; 0 for none.</summary>
    public float outline;
    public Rgba outlineColor = Rgba.White;
    public bool preserveAspect = true;
    /// <summary>Mirrors the picture left to right (monsters face the hero).</summary>
    public bool flipX;
    /// <summary>A soft shadow drawn under a panel.</summary>
    public bool dropShadow;
    /// <summary>Whether a tap on this picture stops at it (true for panels and backdrops).</summary>
    public bool raycastBlock = true;
    /// <summary>A picture with no see-through part (a painted backdrop): what lies under it cannot be seen.</summary>
    public bool opaque;

    internal override void Draw(IRenderer r, Vector2 centre, Vector2 size, float shade)
    {
        float a = Math.Clamp(alpha, 0, 1);
        if (a <= 0) return; // faded out
        var c = color.Shade(shade);
        c = c with { A = (byte)(c.A * a) };
        Rgba? cb = colorBottom is { } b ? b.Shade(shade) with { A = (byte)(b.A * a) } : null;
        float radius = cornerRadius * MathF.Abs(gameObject.lossyScale.Y);
        if (dropShadow && sprite == null)
            r.DrawImage(null, centre + new Vector2(0, -6), size + new Vector2(8, 8), new Rgba(0, 0, 0, (byte)(70 * a)), null, 1, radius + 4, 0, false, 0, Rgba.Clear, false);
        r.DrawImage(sprite, centre, size, c, cb, Math.Clamp(fillAmount, 0, 1), radius,
            gameObject.localRotation, preserveAspect, outline, outlineColor with { A = (byte)(outlineColor.A * a) }, flipX);
    }
}

/// <summary>
/// A button: tapping it, or a scripted press, runs the same click handlers. Shows hover (brighter)
/// and press (darker, 3 px lower) feedback on its object and children.
/// </summary>
public sealed class Button : Behaviour
{
    List<Action> _onClick = new();
    public bool interactable = true;

    // A copied button starts with the same handlers but its own list of them.
    internal override void OnCloned() => _onClick = new List<Action>(_onClick);
    internal bool Hovered, Pressed;

    /// <summary>The pointer rests on the button (a mouse over it, no press needed).</summary>
    public bool IsHovered => Hovered;

    public void OnClick(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the click handlers, exactly as a tap does.</summary>
    public void Press()
    {
        if (!interactable) return;
        // Any press elsewhere ends typing in a field, as a tap elsewhere does.
        if (InputField.Focused is { } field && field.gameObject != gameObject) field.DeactivateInputField();
        // Widgets built on a button (fields, toggles, drop-downs) hear of it through their own object,
        // so a copied widget answers its own button.
        foreach (var c in gameObject._components.ToArray())
            if (c is IPressReceiver r && c.enabled && !c._destroyed) r.OnButtonPressed();
        foreach (var h in _onClick.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"Button \"{name}\" handler failed: {e}"); }
        }
    }

    /// <summary>
    /// A press as a tap at the button's centre would make it: only when the button is shown and a tap
    /// there would reach it, so nothing that covers it (a panel, an advert) lets a key through.
    /// </summary>
    public bool PressIfReachable()
    {
        if (!isActiveAndEnabled) return false;
        var (centre, _) = gameObject.WorldRect();
        if (Ui.HitTest(gameObject.Engine, centre) != this) return false;
        Press();
        return true;
    }

    /// <summary>Named-message form of a press ("OnClick" sent to the button's object).</summary>
    public void OnClick() => Press();

    protected internal override void OnDisable() { Hovered = Pressed = false; }
}

/// <summary>A component that acts when the button on its object is pressed.</summary>
interface IPressReceiver
{
    void OnButtonPressed();
}

public interface IRenderer
{
    void DrawImage(string? sprite, Vector2 centre, Vector2 size, Rgba color, Rgba? colorBottom, float fill, float radius,
        float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX);
    void DrawText(string text, Vector2 centre, Vector2 size, float fontSize, Rgba color, bool bold, TextAlign align, bool wrap, bool shadow, bool top);
    /// <summary>Limits what follows to a canvas rectangle, already cut to the enclosing one, until <see cref="PopClip"/>.</summary>
    void PushClip(CanvasRect clip);
    void PopClip();
}

/// <summary>An axis-aligned rectangle on the canvas (y up).</summary>
public readonly record struct CanvasRect(float Left, float Bottom, float Right, float Top)
{
    public static readonly CanvasRect Canvas = new(-Ui.CanvasWidth / 2, -Ui.CanvasHeight / 2, Ui.CanvasWidth / 2, Ui.CanvasHeight / 2);

    public static CanvasRect Around(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

    public float Width => MathF.Max(0, Right - Left);
    public float Height => MathF.Max(0, Top - Bottom);
    public bool IsEmpty => Right <= Left || Top <= Bottom;
    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
    public bool Overlaps(CanvasRect o) => o.Left < Right && o.Right > Left && o.Bottom < Top && o.Top > Bottom;
    public CanvasRect Intersect(CanvasRect o) =>
        new(MathF.Max(Left, o.Left), MathF.Max(Bottom, o.Bottom), MathF.Min(Right, o.Right), MathF.Min(Top, o.Top));
}

/// <summary>Shows the children of its object only inside the object's rectangle; taps outside it miss them too.</summary>
public sealed class ClipRect : Behaviour { }

public static class Ui
{
    public const float CanvasWidth = 720, CanvasHeight = 1280;
    /// <summary>How far a pointer may move after a press before it is a drag rather than a tap.</summary>
    public const float DragThreshold = 12;

    static UiState S => HostState.Current.Ui;

    /// <summary>
    /// Prepares the glyphs of texts a scene will show soon (a battle's words), so the frame that first
    /// shows one does not stop to build them. The window sets it; headless it does nothing.
    /// </summary>
    public static Action<string, bool> WarmText
    {
        get => S.WarmText;
        set => S.WarmText = value;
    }

    /// <summary>Told of every picture a scene names, so the window can read it before it is drawn; headless it does nothing.</summary>
    public static Action<string> SpriteNamed
    {
        get => S.SpriteNamed;
        set => S.SpriteNamed = value;
    }

    /// <summary>The metrics texts are laid out with: the window's font atlas, or the font files without a window.</summary>
    public static GlyphMetrics Metrics
    {
        get => S.Metrics ?? GlyphMetrics.Shared;
        set => S.Metrics = value;
    }

    /// <summary>Goes back to reading the font files, once the window that measured is gone.</summary>
    internal static void UseFontFileMetrics() => S.Metrics = null;

    /// <summary>The object being drawn, for renderers that report what they draw.</summary>
    public static SceneObject? DrawingObject
    {
        get => S.DrawingObject;
        private set => S.DrawingObject = value;
    }

    /// <summary>
    /// Draws, in hierarchy order, what a player sees: nothing off the canvas or outside its clipping
    /// parents, scaled to nothing, fully transparent or entirely under an opaque panel drawn later.
    /// </summary>
    public static void Draw(Engine engine, IRenderer r)
    {
        var s = S;
        var pass = s.Pass;
        pass.Run(engine, drawing: true);
        var clipEnds = s.ClipEnds;
        clipEnds.Clear();
        int images = 0, texts = 0;
        for (int i = 0; i < pass.Count; i++)
        {
            while (clipEnds.Count > 0 && clipEnds.Peek() <= i)
            {
                clipEnds.Pop();
                r.PopClip();
            }
            ref var p = ref pass[i];
            if (p.InSight)
                foreach (var c in p.Object._components)
                    if (c is Graphic g && g.enabled && !g._destroyed && Sight.Paints(g, p.IsPoint) == true)
                    {
                        DrawingObject = p.Object;
                        g.Draw(r, p.Centre, p.Size, p.Shade);
                        if (g is Label) texts++;
                        else images += g is Image { dropShadow: true, sprite: null } ? 2 : 1;
                    }
            if (p.ChildClip is { } clip && p.End > i + 1)
            {
                // Children of a view clipped away are all off the canvas: none of them draws.
                if (clip.IsEmpty) continue;
                r.PushClip(clip);
                clipEnds.Push(p.End);
            }
        }
        while (clipEnds.Count > 0)
        {
            clipEnds.Pop();
            r.PopClip();
        }
        s.DrawnImages = images;
        s.DrawnTexts = texts;
        DrawingObject = null;
    }

    /// <summary>The pictures (a panel's shadow is one more) and texts the last <see cref="Draw"/> drew.</summary>
    public static (int images, int texts) LastDrawn => (S.DrawnImages, S.DrawnTexts);

    /// <summary>The topmost shown, interactable button under a canvas point.</summary>
    public static Button? HitTest(Engine engine, Vector2 p) =>
        TopmostAt(engine, p)?.GetComponent<Button>() is { enabled: true, interactable: true } b ? b : null;

    /// <summary>The topmost object under a canvas point that takes taps: a button, or a panel that blocks them.</summary>
    public static SceneObject? TopmostAt(Engine engine, Vector2 p)
    {
        // Nothing off the canvas can be tapped: panels parked out of view are out of reach too.
        if (MathF.Abs(p.X) >= CanvasWidth / 2 || MathF.Abs(p.Y) >= CanvasHeight / 2) return null;
        SceneObject? hit = null;
        foreach (var root in engine.Roots)
            HitTree(root, p, ref hit, false);
        return hit;
    }

    static void HitTree(SceneObject o, Vector2 p, ref SceneObject? hit, bool inButton)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        int inside = -1; // worked out only for the objects that take taps or clip
        bool Inside()
        {
            if (inside < 0)
            {
                var (c, s) = o.WorldRect();
                // Strictly inside: an object scaled to nothing (a popup before it grows) takes no tap.
                inside = MathF.Abs(p.X - c.X) < s.X / 2 && MathF.Abs(p.Y - c.Y) < s.Y / 2 ? 1 : 0;
            }
            return inside == 1;
        }
        var b = o.GetComponent<Button>();
        if (b is { enabled: true })
        {
            if (Inside()) hit = o;
            inButton = true;
        }
        // A shown panel with a picture or colour blocks taps on what lies under it.
        else if (!inButton && o.GetComponent<Image>() is { enabled: true, color.A: > 0, raycastBlock: true } && Inside())
            hit = o;
        var children = o.children;
        if (children.Count == 0) return;
        // What a clipping object hides cannot be tapped.
        if (o.GetComponent<ClipRect>() is { enabled: true } && !Inside()) return;
        for (int i = 0; i < children.Count; i++) HitTree(children[i], p, ref hit, inButton);
    }

    /// <summary>Whether an object lies inside a scroll view that the pointer can drag.</summary>
    static bool InDraggable(SceneObject o)
    {
        for (var cur = o.parent; cur != null; cur = cur.parent)
            if (cur.GetComponent<ScrollView>() is { isActiveAndEnabled: true } v && v.CanScroll) return true;
        return false;
    }

    internal static void ProcessPointer(Engine engine)
    {
        var s = S;
        var p = Input.pointerPosition;
        // A press that turned into a drag of a scroll view is no tap.
        if (s.Pressed != null && p is { } now && Vector2.Distance(now, s.PressAt) > DragThreshold && InDraggable(s.Pressed.gameObject))
            s.Pressed = null;
        Button? over = p is { } pos ? HitTest(engine, pos) : null;
        var components = engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button b || b._destroyed) continue;
            var o = b.gameObject;
            b.Hovered = b == over;
            b.Pressed = b == s.Pressed && b == over && Input.pointerHeld;
            bool off = !b.interactable;
            o.DrawShade = off ? 0.55f : b.Pressed ? 0.85f : b.Hovered ? 1.1f : 1f;
            o.DrawOffset = b.Pressed ? new Vector2(0, -3) : Vector2.Zero;
        }
        if (Input.pointerPressed)
        {
            s.Pressed = over;
            s.PressAt = p ?? Vector2.Zero;
        }
        if (Input.pointerReleased)
        {
            var target = s.Pressed;
            s.Pressed = null;
            if (target != null && target == over && target.isActiveAndEnabled) target.Press();
        }
    }
}

/// <summary>The interface state of one game: the pointer's press, focus, scroll views, text metrics.</summary>
sealed class UiState
{
    public Button? Pressed;
    public Vector2 PressAt;
    public SceneObject? DrawingObject;
    public GlyphMetrics? Metrics;
    public Action<string, bool> WarmText = (_, _) => { };
    public Action<string> SpriteNamed = _ => { };
    public InputField? FocusedField;
    public readonly SightPass Pass = new();
    public readonly Stack<int> ClipEnds = new();
    public int DrawnImages, DrawnTexts;
    public readonly List<ScrollView> ShownScrollViews = new();
    public ScrollView? ScrollKeyTarget;
}
