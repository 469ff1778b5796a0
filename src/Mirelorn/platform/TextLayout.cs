using System.Text;
using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>The game's font files: Noto Sans JP regular and bold, Noto Sans KR for Hangul.</summary>
static class FontFiles
{
    /// <summary>Glyphs are rendered (and measured) at this many pixels and scaled when drawn.</summary>
    public const int RenderSize = 64;

    static string? P(string f) => Assets.Exists("fonts/" + f) ? Assets.PathOf("fonts/" + f) : null;

    public static string? Regular => P("NotoSansJP-Regular.ttf");
    public static string? Bold => P("NotoSansJP-Bold.ttf") ?? Regular;
    public static string? Hangul => P("NotoSansKR-Regular.ttf") ?? Regular;

    public static bool IsHangul(int cp) => cp is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F;

    public static string? For(bool hangul, bool bold) => hangul ? Hangul : bold ? Bold : Regular;
}

/// <summary>
/// How far each character advances, per pixel of font size. The window fills it as it renders glyphs
/// into its atlas; without a window it reads the same font files through raylib's CPU-side loader,
/// at the same size, so both lay text out alike.
/// </summary>
public sealed class GlyphMetrics
{
    readonly System.Collections.Concurrent.ConcurrentDictionary<(int cp, bool bold), float> _advance = new();
    readonly Action<List<int>, bool> _load;
    readonly object _loading = new();

    static readonly Lazy<GlyphMetrics> _shared = new(FromFontFiles);
    /// <summary>The font files' metrics, shared by every game in the process that has no window.</summary>
    public static GlyphMetrics Shared => _shared.Value;

    /// <param name="load">Loads a batch of characters and calls <see cref="Record"/> for each.</param>
    internal GlyphMetrics(Action<List<int>, bool> load) => _load = load;

    /// <summary>Metrics read straight from the font files, with no window and no texture.</summary>
    public static GlyphMetrics FromFontFiles()
    {
        GlyphMetrics? m = null;
        m = new GlyphMetrics((cps, bold) => LoadFromFiles(m!, cps, bold));
        return m;
    }

    internal bool Has(int cp, bool bold) => _advance.ContainsKey((cp, bold));

    internal void Record(int cp, bool bold, float advance, float baseSize) =>
        _advance.TryAdd((cp, bold), baseSize > 0 ? advance / baseSize : 0);

    /// <summary>Advance of one character at a font size of one pixel; 0 for one the fonts lack.</summary>
    public float Advance(int cp, bool bold)
    {
        if (_advance.TryGetValue((cp, bold), out var a)) return a;
        if (cp < 32) return 0;
        lock (_loading)
        {
            if (!_advance.ContainsKey((cp, bold))) _load([cp], bold);
            _advance.TryAdd((cp, bold), 0);
        }
        return _advance[(cp, bold)];
    }

    /// <summary>Makes sure a text's characters are known, in one batch.</summary>
    public void Ensure(string text, bool bold)
    {
        List<int>? missing = null;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && !_advance.ContainsKey((r.Value, bold)) && !(missing ??= new()).Contains(r.Value)) missing.Add(r.Value);
        if (missing == null) return;
        lock (_loading)
        {
            missing.RemoveAll(cp => _advance.ContainsKey((cp, bold)));
            if (missing.Count > 0) _load(missing, bold);
            foreach (var cp in missing) _advance.TryAdd((cp, bold), 0);
        }
    }

    public float Measure(string line, float px, bool bold)
    {
        float w = 0;
        foreach (var r in line.EnumerateRunes()) w += Advance(r.Value, bold) * px;
        return w;
    }

    static unsafe void LoadFromFiles(GlyphMetrics m, List<int> codepoints, bool bold)
    {
        foreach (var group in codepoints.GroupBy(FontFiles.IsHangul))
        {
            var file = FontFiles.For(group.Key, bold);
            if (file == null) continue;
            var cps = group.ToArray();
            var font = FontBook.Map(file);
            GlyphInfo* glyphs;
            fixed (int* p = cps)
                glyphs = Raylib.LoadFontData(font.Data, font.Length, FontFiles.RenderSize, p, cps.Length, FontType.Default);
            if (glyphs == null) continue;
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                m.Record(g.Value, bold, g.AdvanceX == 0 ? (g.Image.Data == null ? 0 : g.Image.Width) : g.AdvanceX, FontFiles.RenderSize);
            }
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}

/// <summary>A text laid out: its lines, their widths and the height they take, in the units asked for.</summary>
public sealed record TextBlock(string[] Lines, float[] Widths, float LineHeight, float FontPixels)
{
    public float Width => Widths.Length == 0 ? 0 : Widths.Max();
    /// <summary>From the top of the first line to the bottom of the last line's glyphs.</summary>
    public float InkHeight => Lines.Length == 0 ? 0 : (Lines.Length - 1) * LineHeight + FontPixels;
}

/// <summary>Line breaking and measuring, one code for the window and for the headless checks.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.3f;

    /// <summary>Lays a text out at <paramref name="px"/> pixels; a <paramref name="width"/> above 0 wraps it.</summary>
    public static TextBlock Lay(GlyphMetrics m, string text, float px, float width, bool bold)
    {
        m.Ensure(text, bold);
        var lines = (width > 0 ? Wrap(m, text, px, width, bold) : text.Split('\n').ToList()).ToArray();
        return new TextBlock(lines, lines.Select(l => m.Measure(l, px, bold)).ToArray(), px * LineSpacing, px);
    }

    /// <summary>
    /// Where each line's glyph box starts (left, top), with y growing downwards: lines centred in
    /// the box or from its top, each aligned within the box's width.
    /// </summary>
    public static System.Numerics.Vector2 LineOrigin(TextBlock b, int line, System.Numerics.Vector2 centre, System.Numerics.Vector2 size, TextAlign align, bool top)
    {
        float total = b.LineHeight * b.Lines.Length;
        float y = (top ? centre.Y - size.Y / 2 : centre.Y - total / 2) + (b.LineHeight - b.FontPixels) / 2 + line * b.LineHeight;
        float lw = b.Widths[line];
        float x = align switch { TextAlign.Left => centre.X - size.X / 2, TextAlign.Right => centre.X + size.X / 2 - lw, _ => centre.X - lw / 2 };
        return new System.Numerics.Vector2(x, y);
    }

    public static List<string> Wrap(GlyphMetrics m, string text, float px, float width, bool bold)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var cur = new StringBuilder();
            int lastBreak = -1;
            float curWidth = 0;
            foreach (var r in para.EnumerateRunes())
            {
                cur.Append(r.ToString());
                curWidth += m.Advance(r.Value, bold) * px;
                if (r.Value == ' ') lastBreak = cur.Length;
                else if (r.Value >= 0x3000) lastBreak = cur.Length; // East Asian text breaks between characters
                if (curWidth > width && cur.Length > 1)
                {
                    int cut = lastBreak > 0 && lastBreak < cur.Length ? lastBreak : cur.Length - r.Utf16SequenceLength;
                    lines.Add(cur.ToString(0, cut).TrimEnd());
                    var rest = cur.ToString(cut, cur.Length - cut).TrimStart();
                    cur.Clear().Append(rest);
                    curWidth = m.Measure(rest, px, bold);
                    lastBreak = -1;
                }
            }
            lines.Add(cur.ToString());
        }
        return lines;
    }
}
