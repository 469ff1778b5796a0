using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>One text as the window would draw it, in canvas units.</summary>
public sealed record DrawnText(string ObjectName, string Text, Vector2 BoxSize, Vector2 Measured, CanvasRect Ink, CanvasRect? Clip)
{
    /// <summary>Wider or taller than its box; a box of no size is only a place, so it holds any text.</summary>
    public bool Overflows => BoxSize.X > 0 && Measured.X > BoxSize.X + 0.5f || BoxSize.Y > 0 && Measured.Y > BoxSize.Y + 0.5f;

    /// <summary>Some of it lies beyond the canvas, where no window shows it (a clipped view may hide it on purpose).</summary>
    public bool LeavesCanvas => Clip == null && !CanvasRect.Canvas.Intersect(Ink).Equals(Ink);

    public override string ToString() =>
        $"\"{ObjectName}\" text \"{Text}\" box {BoxSize.X:0}x{BoxSize.Y:0} measured {Measured.X:0.#}x{Measured.Y:0.#}";
}

/// <summary>
/// A renderer that draws nothing and writes down every text with the window's own layout, so checks
/// without a window can find texts that overflow their box or leave the canvas.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    readonly Stack<CanvasRect> _clips = new();
    public readonly List<DrawnText> Texts = new();
    /// <summary>The object of every picture and panel drawn, in drawing order (a panel's shadow is a picture of its own).</summary>
    public readonly List<SceneObject> Pictures = new();
    public int Images => Pictures.Count;

    public void BeginFrame()
    {
        Texts.Clear();
        Pictures.Clear();
        _clips.Clear();
    }

    public void DrawImage(string? sprite, Vector2 centre, Vector2 size, Rgba color, Rgba? colorBottom, float fill, float radius,
        float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX)
    {
        if (Ui.DrawingObject is { } o) Pictures.Add(o);
    }

    public void DrawText(string text, Vector2 centre, Vector2 size, float fontSize, Rgba color, bool bold, TextAlign align, bool wrap, bool shadow, bool top)
    {
        var block = TextLayout.Lay(Ui.Metrics, text, fontSize, wrap ? size.X : 0, bold);
        // The layout works downwards from the top; the canvas has y up.
        var flipped = new Vector2(centre.X, -centre.Y);
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < block.Lines.Length; i++)
        {
            var at = TextLayout.LineOrigin(block, i, flipped, size, align, top);
            left = MathF.Min(left, at.X);
            right = MathF.Max(right, at.X + block.Widths[i]);
        }
        float y0 = TextLayout.LineOrigin(block, 0, flipped, size, align, top).Y;
        var ink = new CanvasRect(left, -(y0 + block.InkHeight), right, -y0);
        CanvasRect? clip = _clips.Count > 0 ? _clips.Peek() : null;
        // Scrolled wholly out of its view, it is not seen at all.
        if (clip is { } c && !c.Overlaps(ink)) return;
        Texts.Add(new DrawnText(Ui.DrawingObject?.name ?? "?", text, size, new Vector2(block.Width, block.InkHeight), ink, clip));
    }

    public void PushClip(CanvasRect clip) => _clips.Push(clip);
    public void PopClip() => _clips.Pop();
}
