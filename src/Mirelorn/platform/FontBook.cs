using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>
/// Glyphs of Noto Sans JP and KR, rendered once at <see cref="RenderSize"/> pixels into the shared
/// atlas and scaled when drawn. A character met for the first time is added before the frame that
/// shows it is drawn, so nothing is ever rebuilt whole.
/// </summary>
sealed unsafe class FontBook
{
    const int RenderSize = FontFiles.RenderSize;
    readonly Atlas _atlas;
    readonly string? _regular, _bold, _hangul;

    /// <summary>A glyph's place in the atlas and its metrics, in pixels of a font of size <c>Base</c>.</summary>
    readonly record struct Glyph(Texture2D Texture, Rectangle Rect, float OffsetX, float OffsetY, float Advance, float Base, bool Drawn);

    readonly Dictionary<(int cp, bool bold), Glyph> _glyphs = new();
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
    }

    void Add(List<int> codepoints, bool bold)
    {
        using var batch = _atlas.Batch();
        // Hangul comes from its own font; a plain split, as this runs when a frame first shows a text.
        var hangul = new List<int>();
        var other = new List<int>();
        foreach (var cp in codepoints) (FontFiles.IsHangul(cp) ? hangul : other).Add(cp);
        foreach (var (cps, isHangul) in new[] { (other.ToArray(), false), (hangul.ToArray(), true) })
        {
            if (cps.Length == 0) continue;
            var file = isHangul ? _hangul : bold ? _bold : _regular;
            if (file == null) AddFromDefaultFont(cps, bold);
            else AddRendered(file, cps, bold);
            // A character the font lacks is remembered as blank, so it is not looked for again.
            foreach (var cp in cps) _glyphs.TryAdd((cp, bold), default);
        }
    }

    void AddRendered(string file, int[] cps, bool bold)
    {
        // The printable ASCII range was rendered ahead, while the window opened.
        var early = file == FontFiles.For(false, bold) && _early is { } task ? task.GetAwaiter().GetResult() : null;
        var rest = new List<int>(cps.Length);
        foreach (var cp in cps)
            if (early != null && early.TryGetValue((cp, bold), out var g)) Place(g, bold);
            else rest.Add(cp);
        if (rest.Count > 0)
            foreach (var g in Render(file, rest.ToArray())) Place(g, bold);
    }

    void Place(Rendered g, bool bold)
    {
        var (tex, rect) = _atlas.Add(g.Width, g.Height, g.Pixels);
        _glyphs.TryAdd((g.Codepoint, bold), new Glyph(tex, rect, g.OffsetX, g.OffsetY, g.Advance, RenderSize, g.Width > 0 && g.Height > 0));
        Metrics.Record(g.Codepoint, bold, g.Advance, RenderSize);
    }

    /// <summary>A glyph rendered into memory, not yet in the atlas.</summary>
    sealed record Rendered(int Codepoint, int Width, int Height, byte[] Pixels, float OffsetX, float OffsetY, float Advance);

    /// <summary>Renders glyphs of a font file into memory; any thread may do it.</summary>
    static List<Rendered> Render(string file, int[] cps)
    {
        var font = Map(file);
        GlyphInfo* glyphs;
        fixed (int* p = cps)
            glyphs = Raylib.LoadFontData(font.Data, font.Length, RenderSize, p, cps.Length, FontType.Default);
        var rendered = new List<Rendered>(cps.Length);
        if (glyphs == null) { Log.Error($"Glyphs could not be rendered from {file}"); return rendered; }
        for (int i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            var img = g.Image;
            int w = img.Data == null ? 0 : img.Width, h = img.Data == null ? 0 : img.Height;
            rendered.Add(new Rendered(g.Value, w, h, new ReadOnlySpan<byte>(img.Data, w * h).ToArray(), g.OffsetX, g.OffsetY, g.AdvanceX == 0 ? w : g.AdvanceX));
        }
        Raylib.UnloadFontData(glyphs, cps.Length);
        return rendered;
    }

    static Task<Dictionary<(int cp, bool bold), Rendered>>? _early;

    /// <summary>
    /// Starts rendering the printable ASCII range of both weights off the main thread, so the
    /// first frame's texts find most of their glyphs ready.
    /// </summary>
    public static void RenderAhead() => _early ??= Task.Run(() =>
    {
        var ascii = Enumerable.Range(32, 95).ToArray();
        var glyphs = new Dictionary<(int, bool), Rendered>();
        foreach (var bold in new[] { false, true })
            if (FontFiles.For(false, bold) is { } file)
                foreach (var g in Render(file, ascii)) glyphs.TryAdd((g.Codepoint, bold), g);
        return glyphs;
    });

    void AddFromDefaultFont(int[] cps, bool bold)
    {
        var f = Raylib.GetFontDefault();
        foreach (var cp in cps)
        {
            int i = Raylib.GetGlyphIndex(f, cp);
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            float advance = g.AdvanceX == 0 ? r.Width : g.AdvanceX;
            _glyphs.TryAdd((cp, bold), new Glyph(f.Texture, r, g.OffsetX, g.OffsetY, advance, f.BaseSize, true));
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

    public void Draw(string line, Vector2 pos, float px, Color color, bool bold)
    {
        float x = pos.X;
        // One pixel of the clear border is drawn; filtering then reaches at most half a pixel further, still inside it.
        const int pad = 1;
        foreach (var r in line.EnumerateRunes())
        {
            var g = Find(r.Value, bold);
            if (g.Base <= 0) continue;
            float k = px / g.Base;
            if (g.Drawn && r.Value != ' ')
            {
                var src = new Rectangle(g.Rect.X - pad, g.Rect.Y - pad, g.Rect.Width + 2 * pad, g.Rect.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * k, pos.Y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
                Raylib.DrawTexturePro(g.Texture, src, dst, Vector2.Zero, 0, color);
            }
            x += g.Advance * k;
        }
    }
}
