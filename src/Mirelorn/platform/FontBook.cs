using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>
/// Glyphs of Noto Sans JP and KR in the shared atlas. Each is rendered once at <see cref="RenderSize"/>
/// pixels, which gives the metrics text is laid out with, and again at each whole pixel size the
/// window draws it at: a glyph scaled down from the large rendering loses its thin strokes ("7" reads
/// as "/" at 15 pixels), one rendered at its own size keeps them. A character met for the first time
/// is added before the frame that shows it is drawn, so nothing is ever rebuilt whole.
/// </summary>
sealed unsafe class FontBook
{
    const int RenderSize = FontFiles.RenderSize;
    readonly Atlas _atlas;
    readonly string? _regular, _bold, _hangul;

    /// <summary>A glyph's atlas page (raylib's own font when negative), its place and metrics, in pixels of a font of size <c>Base</c>.</summary>
    readonly record struct Glyph(int Page, Rectangle Rect, float OffsetX, float OffsetY, float Advance, float Base, bool Drawn);

    readonly Dictionary<(int cp, bool bold), Glyph> _glyphs = new();
    /// <summary>The same glyphs rendered at the whole pixel sizes they are drawn at.</summary>
    readonly Dictionary<(int cp, bool bold, int px), Glyph> _sized = new();
    readonly List<int> _missing = new();

    /// <summary>Sizes drawn from a rendering of their own; beyond them the large rendering is scaled.</summary>
    const int SmallestOwn = 4, LargestOwn = 160;
    readonly HashSet<(string, bool)> _seen = new();

    /// <summary>
    /// A font file mapped into memory for the life of the process: only the parts that the glyphs in
    /// use touch are read from the disk, and they stay shared with the system's file cache.
    /// </summary>
    internal sealed class MappedFile
    {
        public readonly byte* Data;
        public readonly int Length;

        public MappedFile(string path)
        {
            var file = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            var view = file.CreateViewAccessor(0, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            Data = p + view.PointerOffset;
            Length = (int)new FileInfo(path).Length;
            // Kept for as long as the process runs, as the pointer is.
            _keep = (file, view);
        }

        readonly object _keep;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<MappedFile>> Files = new();

    internal static MappedFile Map(string file) => Files.GetOrAdd(file, f => new Lazy<MappedFile>(() => new MappedFile(f))).Value;

    /// <summary>The advances of the glyphs in the atlas; text is laid out with these alone.</summary>
    public GlyphMetrics Metrics { get; }

    public FontBook(Atlas atlas)
    {
        _atlas = atlas;
        Metrics = new GlyphMetrics(Add);
        _regular = FontFiles.Regular;
        _bold = FontFiles.Bold;
        _hangul = FontFiles.Hangul;
        if (_regular == null) Log.Error("Font missing: fonts/NotoSansJP-Regular.ttf; using raylib's own");
        // Glyphs are rendered as texts first need them, the first frame's included: none up front.
    }

    /// <summary>Glyphs can be rendered before the window is open; raylib's own font, the stand-in for a missing font file, comes with it.</summary>
    public static bool RendersWithoutWindow => FontFiles.Regular != null;

    void Add(List<int> codepoints, bool bold)
    {
        using var batch = _atlas.Batch();
        foreach (var group in codepoints.GroupBy(FontFiles.IsHangul))
        {
            var file = group.Key ? _hangul : bold ? _bold : _regular;
            var cps = group.ToArray();
            if (file == null) AddFromDefaultFont(cps, bold);
            else AddRendered(file, cps, bold);
            // A character the font lacks is remembered as blank, so it is not looked for again.
            foreach (var cp in cps) _glyphs.TryAdd((cp, bold), default);
        }
    }

    void AddRendered(string file, int[] cps, bool bold) => Render(file, cps, RenderSize, (cp, g) =>
    {
        _glyphs.TryAdd((cp, bold), g);
        Metrics.Record(cp, bold, g.Advance, RenderSize);
    });

    /// <summary>Renders glyphs of a font file at a pixel size into the atlas and hands each on.</summary>
    void Render(string file, int[] cps, int px, Action<int, Glyph> add)
    {
        var font = Map(file);
        GlyphInfo* glyphs;
        fixed (int* p = cps)
            glyphs = Raylib.LoadFontData(font.Data, font.Length, px, p, cps.Length, FontType.Default);
        if (glyphs == null) { Log.Error($"Glyphs could not be rendered from {file}"); return; }
        for (int i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            var img = g.Image;
            int w = img.Data == null ? 0 : img.Width, h = img.Data == null ? 0 : img.Height;
            var (page, rect) = _atlas.Add(w, h, new ReadOnlySpan<byte>(img.Data, w * h));
            float advance = g.AdvanceX == 0 ? w : g.AdvanceX;
            add(g.Value, new Glyph(page, rect, g.OffsetX, g.OffsetY, advance, px, w > 0 && h > 0));
        }
        Raylib.UnloadFontData(glyphs, cps.Length);
    }

    /// <summary>Renders the characters of a line that have no rendering of that size yet, in one batch per font file.</summary>
    void AddSized(string line, bool bold, int px)
    {
        _missing.Clear();
        foreach (var r in line.EnumerateRunes())
            if (r.Value > 32 && !_sized.ContainsKey((r.Value, bold, px)) && !_missing.Contains(r.Value)) _missing.Add(r.Value);
        if (_missing.Count == 0) return;
        using var batch = _atlas.Batch();
        foreach (var group in _missing.GroupBy(FontFiles.IsHangul))
        {
            var cps = group.ToArray();
            var file = group.Key ? _hangul : bold ? _bold : _regular;
            if (file != null) Render(file, cps, px, (cp, g) => _sized.TryAdd((cp, bold, px), g));
            // Without a font file, or for a character it lacks, the large rendering stands in.
            foreach (var cp in cps) _sized.TryAdd((cp, bold, px), Find(cp, bold));
        }
    }

    void AddFromDefaultFont(int[] cps, bool bold)
    {
        var f = Raylib.GetFontDefault();
        foreach (var cp in cps)
        {
            int i = Raylib.GetGlyphIndex(f, cp);
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            float advance = g.AdvanceX == 0 ? r.Width : g.AdvanceX;
            _glyphs.TryAdd((cp, bold), new Glyph(-1, r, g.OffsetX, g.OffsetY, advance, f.BaseSize, true));
            Metrics.Record(cp, bold, advance, f.BaseSize);
        }
    }

    /// <summary>Adds every character of a frame's texts that the atlas has not got yet, in one batch.</summary>
    public void Prepare(IEnumerable<(string text, bool bold)> texts)
    {
        HashSet<int>? regular = null, boldSet = null;
        foreach (var (text, bold) in texts)
        {
            if (!_seen.Add((text, bold))) continue;
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !_glyphs.ContainsKey((r.Value, bold)))
                    (bold ? boldSet ??= new() : regular ??= new()).Add(r.Value);
        }
        if (_seen.Count > 20000) _seen.Clear();
        if (regular != null) Add(regular.ToList(), false);
        if (boldSet != null) Add(boldSet.ToList(), true);
    }

    /// <summary>Adds characters that a scene will show soon, for example a stage's words.</summary>
    public void Warm(string text, bool bold)
    {
        var set = text.EnumerateRunes().Select(r => r.Value).Where(v => v >= 32 && !_glyphs.ContainsKey((v, bold))).Distinct().ToList();
        if (set.Count > 0) Add(set, bold);
    }

    Glyph Find(int cp, bool bold)
    {
        if (!_glyphs.TryGetValue((cp, bold), out var g))
        {
            Warm(char.ConvertFromUtf32(cp), bold);
            _glyphs.TryGetValue((cp, bold), out g);
        }
        return g;
    }

    /// <summary>Renders the glyphs a line needs to be drawn <paramref name="px"/> pixels high, before it is drawn.</summary>
    public void PrepareLine(string line, float px, bool bold)
    {
        if (OwnSize(px, out int own)) AddSized(line, bold, own);
    }

    /// <summary>The whole size a text of <paramref name="px"/> pixels is drawn from, and whether it has renderings of its own.</summary>
    static bool OwnSize(float px, out int own)
    {
        own = (int)MathF.Round(px);
        return own is >= SmallestOwn and <= LargestOwn;
    }

    /// <summary>
    /// Draws a line with its top left at <paramref name="pos"/>, <paramref name="px"/> window pixels
    /// high. The pen moves by the layout's advances; each glyph is the rendering of the nearest whole
    /// size, placed on whole pixels, so it is drawn one texel to one pixel.
    /// </summary>
    public void Draw(string line, Vector2 pos, float px, Color color, bool bold)
    {
        bool sized = OwnSize(px, out int own);
        if (sized) AddSized(line, bold, own);
        float x = pos.X;
        // One pixel of the clear border is drawn; filtering then reaches at most half a pixel further, still inside it.
        const int pad = 1;
        foreach (var r in line.EnumerateRunes())
        {
            var metrics = Find(r.Value, bold);
            if (metrics.Base <= 0) continue;
            if (r.Value != ' ')
            {
                var g = sized && _sized.TryGetValue((r.Value, bold, own), out var s) && s.Base == own ? s : metrics;
                // A glyph of its own size is drawn as it was rendered, on whole pixels; the large one is scaled.
                bool exact = g.Base == own;
                float k = exact ? 1 : px / g.Base;
                if (g.Drawn)
                {
                    var src = new Rectangle(g.Rect.X - pad, g.Rect.Y - pad, g.Rect.Width + 2 * pad, g.Rect.Height + 2 * pad);
                    // The pen stands on a whole pixel and a glyph of its own size has whole-pixel offsets.
                    float left = exact ? MathF.Round(x) + g.OffsetX - pad : x + (g.OffsetX - pad) * k;
                    float top = exact ? MathF.Round(pos.Y) + g.OffsetY - pad : pos.Y + (g.OffsetY - pad) * k;
                    var texture = g.Page < 0 ? Raylib.GetFontDefault().Texture : _atlas.Texture(g.Page);
                    Raylib.DrawTexturePro(texture, src, new Rectangle(left, top, src.Width * k, src.Height * k), Vector2.Zero, 0, color);
                }
            }
            x += metrics.Advance * px / metrics.Base;
        }
    }
}
