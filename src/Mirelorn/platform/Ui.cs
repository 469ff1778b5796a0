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

    internal override void Draw(IRenderer r, Vector2 centre, Vector2 size, float shade)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = color.Shade(shade);
        c = c with { A = (byte)(c.A * Math.Clamp(alpha, 0, 1)) };
        if (c.A == 0) return; // faded out
        r.DrawText(text, centre, size, fontSize * gameObject.lossyScale.Y, c, bold, align, wrap, shadow, alignTop);
    }
}

/// <summary>A picture from the art folder, or a plain rounded panel when it has none.</summary>
public sealed class Image : Graphic
{
    /// <summary>Art name without extension (for example "icon_coin"); null draws a panel.</summary>
    public string? sprite;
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

    public void OnClick(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the click handlers, exactly as a tap does.</summary>
    public void Press()
    {
        if (!interactable) return;
        foreach (var h in _onClick.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"Button \"{name}\" handler failed: {e}"); }
        }
    }

    /// <summary>Named-message form of a press ("OnClick" sent to the button's object).</summary>
    public void OnClick() => Press();

    protected internal override void OnDisable() { Hovered = Pressed = false; }
}

public interface IRenderer
{
    void DrawImage(string? sprite, Vector2 centre, Vector2 size, Rgba color, Rgba? colorBottom, float fill, float radius,
        float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX);
    void DrawText(string text, Vector2 centre, Vector2 size, float fontSize, Rgba color, bool bold, TextAlign align, bool wrap, bool shadow, bool top);
}

public static class Ui
{
    public const float CanvasWidth = 720, CanvasHeight = 1280;

    /// <summary>
    /// Prepares the glyphs of texts a scene will show soon (a battle's words), so the frame that first
    /// shows one does not stop to build them. The window sets it; headless it does nothing.
    /// </summary>
    public static Action<string, bool> WarmText { get; set; } = (_, _) => { };

    static Button? _pressed;

    /// <summary>Draws every shown object in hierarchy order.</summary>
    public static void Draw(Engine engine, IRenderer r)
    {
        foreach (var root in engine.Roots)
            DrawTree(root, r, Vector2.Zero, 1f);
    }

    static void DrawTree(SceneObject o, IRenderer r, Vector2 offset, float shade)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        offset += o.DrawOffset;
        shade *= o.DrawShade;
        var (centre, size) = o.WorldRect();
        centre += offset;
        // Panels parked out of view (x = -2000 and the like) are not drawn at all.
        bool inView = MathF.Abs(centre.X) - size.X / 2 < CanvasWidth / 2 && MathF.Abs(centre.Y) - size.Y / 2 < CanvasHeight / 2;
        if (inView)
            foreach (var c in o._components)
                if (c is Graphic g && g.enabled && !g._destroyed)
                    g.Draw(r, centre, size, shade);
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
            DrawTree(children[i], r, offset, shade);
    }

    /// <summary>The topmost shown, interactable button under a canvas point.</summary>
    public static Button? HitTest(Engine engine, Vector2 p)
    {
        Button? hit = null;
        foreach (var root in engine.Roots)
            HitTree(root, p, ref hit, false);
        return hit;
    }

    static void HitTree(SceneObject o, Vector2 p, ref Button? hit, bool inButton)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        var b = o.GetComponent<Button>();
        if (b is { enabled: true })
        {
            var (c, s) = o.WorldRect();
            if (MathF.Abs(p.X - c.X) <= s.X / 2 && MathF.Abs(p.Y - c.Y) <= s.Y / 2) hit = b.interactable ? b : null;
            inButton = true;
        }
        // A shown panel with a picture or colour blocks taps on what lies under it.
        else if (!inButton && o.GetComponent<Image>() is { enabled: true, color.A: > 0 } img && img.raycastBlock)
        {
            var (c, s) = o.WorldRect();
            if (MathF.Abs(p.X - c.X) <= s.X / 2 && MathF.Abs(p.Y - c.Y) <= s.Y / 2) hit = null;
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) HitTree(children[i], p, ref hit, inButton);
    }

    internal static void ProcessPointer(Engine engine)
    {
        var p = Input.pointerPosition;
        Button? over = p is { } pos ? HitTest(engine, pos) : null;
        var components = engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button b || b._destroyed) continue;
            var o = b.gameObject;
            b.Hovered = b == over;
            b.Pressed = b == _pressed && b == over && Input.pointerHeld;
            bool off = !b.interactable;
            o.DrawShade = off ? 0.55f : b.Pressed ? 0.85f : b.Hovered ? 1.1f : 1f;
            o.DrawOffset = b.Pressed ? new Vector2(0, -3) : Vector2.Zero;
        }
        if (Input.pointerPressed) _pressed = over;
        if (Input.pointerReleased)
        {
            var target = _pressed;
            _pressed = null;
            if (target != null && target == over && target.isActiveAndEnabled) target.Press();
        }
    }
}
