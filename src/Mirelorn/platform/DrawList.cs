using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// One frame's drawing as the list of the renderer's calls, in order: the window compares it with
/// the frame it last showed, and draws it (into the window and into the bars' copy) only when it
/// differs. Anything that changes what the screen shows changes a call, so nothing can be missed.
/// </summary>
public sealed class DrawList : IRenderer
{
    enum Kind : byte { Image, Text, PushClip, PopClip }

    /// <summary>One call with all its arguments; a text's string and a picture's name share a field.</summary>
    readonly record struct Call(
        Kind Kind, string? Name, Vector2 Centre, Vector2 Size, Rgba Color, Rgba? ColorBottom, float Fill, float Radius, float Rotation,
        bool PreserveAspect, float Outline, Rgba OutlineColor, bool FlipX, TextAlign Align, byte TextFlags, CanvasRect Clip)
    {
        // Field by field, without the generic comparers a record compares with (compiled at run time).
        public bool Same(in Call o) =>
            Kind == o.Kind && string.Equals(Name, o.Name) && Centre.X == o.Centre.X && Centre.Y == o.Centre.Y && Size.X == o.Size.X && Size.Y == o.Size.Y
            && Same(Color, o.Color) && ColorBottom.HasValue == o.ColorBottom.HasValue && (!ColorBottom.HasValue || Same(ColorBottom.GetValueOrDefault(), o.ColorBottom.GetValueOrDefault()))
            && Fill == o.Fill && Radius == o.Radius && Rotation == o.Rotation && PreserveAspect == o.PreserveAspect && Outline == o.Outline
            && Same(OutlineColor, o.OutlineColor) && FlipX == o.FlipX && Align == o.Align && TextFlags == o.TextFlags
            && Clip.Left == o.Clip.Left && Clip.Bottom == o.Clip.Bottom && Clip.Right == o.Clip.Right && Clip.Top == o.Clip.Top;

        static bool Same(Rgba a, Rgba b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }

    Call[] _calls = new Call[512];
    int _count;

    public int Images { get; private set; }
    public int Texts { get; private set; }

    public void Clear()
    {
        // The names stay referenced until overwritten; a frame's calls are few hundred.
        _count = 0;
        Images = Texts = 0;
    }

    void Add(in Call c)
    {
        if (_count == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
        _calls[_count++] = c;
    }

    public void DrawImage(string? sprite, Vector2 centre, Vector2 size, Rgba color, Rgba? colorBottom, float fill, float radius,
        float rotation, bool preserveAspect, float outline, Rgba outlineColor, bool flipX)
    {
        Images++;
        Add(new Call(Kind.Image, sprite, centre, size, color, colorBottom, fill, radius, rotation, preserveAspect, outline, outlineColor, flipX, default, 0, default));
    }

    public void DrawText(string text, Vector2 centre, Vector2 size, float fontSize, Rgba color, bool bold, TextAlign align, bool wrap, bool shadow, bool top)
    {
        Texts++;
        byte flags = (byte)((bold ? 1 : 0) | (wrap ? 2 : 0) | (shadow ? 4 : 0) | (top ? 8 : 0));
        Add(new Call(Kind.Text, text, centre, size, color, null, fontSize, 0, 0, false, 0, default, false, align, flags, default));
    }

    public void PushClip(CanvasRect clip) => Add(new Call(Kind.PushClip, null, default, default, default, null, 0, 0, 0, false, 0, default, false, default, 0, clip));

    public void PopClip() => Add(new Call(Kind.PopClip, null, default, default, default, null, 0, 0, 0, false, 0, default, false, default, 0, default));

    /// <summary>Whether the two frames draw exactly the same.</summary>
    public bool SameAs(DrawList other)
    {
        if (_count != other._count) return false;
        for (int i = 0; i < _count; i++)
            if (!_calls[i].Same(other._calls[i])) return false;
        return true;
    }

    /// <summary>Every text of the frame with its weight, for the glyphs it needs.</summary>
    public IEnumerable<(string text, bool bold)> TextsDrawn()
    {
        for (int i = 0; i < _count; i++)
            if (_calls[i].Kind == Kind.Text) yield return (_calls[i].Name!, (_calls[i].TextFlags & 1) != 0);
    }

    /// <summary>Makes the same calls on another renderer.</summary>
    public void Replay(IRenderer r, bool texts = true)
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly var c = ref _calls[i];
            switch (c.Kind)
            {
                case Kind.Image:
                    r.DrawImage(c.Name, c.Centre, c.Size, c.Color, c.ColorBottom, c.Fill, c.Radius, c.Rotation, c.PreserveAspect, c.Outline, c.OutlineColor, c.FlipX);
                    break;
                case Kind.Text:
                    if (texts)
                        r.DrawText(c.Name!, c.Centre, c.Size, c.Fill, c.Color, (c.TextFlags & 1) != 0, c.Align, (c.TextFlags & 2) != 0, (c.TextFlags & 4) != 0, (c.TextFlags & 8) != 0);
                    break;
                case Kind.PushClip: r.PushClip(c.Clip); break;
                default: r.PopClip(); break;
            }
        }
    }
}

/// <summary>What a frame of the window brings that asks for a new picture on the screen.</summary>
public readonly record struct FrameMarks(
    bool PictureChanged,
    bool Screenshot,
    bool WindowChanged,
    bool BarsBehind,
    float SecondsSincePresent);

/// <summary>
/// When the window shows a new frame: only when the picture changed, a screenshot is due, the
/// window changed (size, focus, restored), the blurred bars beside the canvas still trail the last
/// change, or a second has passed (a desktop without a compositor may have painted over the window
/// meanwhile). Otherwise the frame is run, not drawn: the screen keeps what it shows.
/// </summary>
public static class IdleRule
{
    public const float KeepAliveSeconds = 1f;

    public static bool Present(in FrameMarks m) =>
        m.PictureChanged || m.Screenshot || m.WindowChanged || m.BarsBehind || m.SecondsSincePresent >= KeepAliveSeconds;
}

/// <summary>
/// Keeps the last frame shown and decides, by <see cref="IdleRule"/>, whether this one is shown:
/// the window presents through it, and the headless back end can count what the window would show.
/// </summary>
public sealed class PresentGate
{
    DrawList _shown = new(), _next = new();
    float _shownAt = float.NegativeInfinity;
    bool _barsStale;
    int _barsSteps;

    public int Presented { get; private set; }
    public int Skipped { get; private set; }

    /// <summary>Works out what the frame draws and whether it is shown; a shown frame becomes the one compared with next.</summary>
    public bool Draw(Engine engine, float now, bool screenshot, bool windowChanged, bool bars)
    {
        _next.Clear();
        Ui.Draw(engine, _next);
        bool changed = !_next.SameAs(_shown);
        // The bars copy the picture as the window shows it: a new picture or a new window needs a new copy.
        if ((changed || windowChanged) && bars) _barsStale = true;
        var marks = new FrameMarks(changed, screenshot, windowChanged, bars && (_barsStale || _barsSteps > 0), now - _shownAt);
        if (!IdleRule.Present(marks))
        {
            Skipped++;
            return false;
        }
        Presented++;
        _shownAt = now;
        (_shown, _next) = (_next, _shown);
        return true;
    }

    /// <summary>The frame to draw after <see cref="Draw"/> said yes.</summary>
    public DrawList Shown => _shown;

    /// <summary>
    /// The bars' copy took one step: a copy of the frame (the first of three), or a blur pass.
    /// They trail the picture until a copy taken after its last change has gone through both passes.
    /// </summary>
    public void BarsStep(bool copied)
    {
        if (copied && _barsStale) { _barsStale = false; _barsSteps = 2; }
        else if (!copied && _barsSteps > 0) _barsSteps--;
    }
}
