using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>
/// Glyph atlases packed here rather than by LoadFontEx: raylib sizes small atlases so that only one
/// row of wide glyphs fits, and a glyph that finds no place gets an undefined rectangle (drawn as a
/// stray line, or read out of bounds). Rows here are as tall as the tallest glyph, and the atlas
/// grows until every glyph has its place.
/// </summary>
static unsafe class FontAtlas
{
    const int Padding = 4;
    const int MaxWidth = 4096;
    // The font files stay in memory: every new page would otherwise read several megabytes again.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<byte[]>> Files = new();

    static byte[] Bytes(string file) => Files.GetOrAdd(file, f => new Lazy<byte[]>(() => File.ReadAllBytes(f))).Value;

    /// <summary>Reads the game's font files on the calling thread, so the window need not wait for the disk.</summary>
    public static void ReadAhead()
    {
        foreach (var name in new[] { "NotoSansJP-Regular.ttf", "NotoSansJP-Bold.ttf" })
            if (Assets.Exists("fonts/" + name)) Bytes(Assets.PathOf("fonts/" + name));
    }

    public static Font Load(string file, int fontSize, int[] codepoints)
    {
        var bytes = Bytes(file);
        int n = codepoints.Length;
        if (n == 0) return Raylib.GetFontDefault();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, fontSize, cps, n, FontType.Default);
        if (glyphs == null) return Raylib.GetFontDefault();

        var sizes = new (int w, int h)[n];
        for (int i = 0; i < n; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (width, height, place) = Pack(sizes);

        // Grey-alpha pixels as raylib's own font atlases: white, with the glyph's coverage as alpha.
        int bytesTotal = width * height * 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)bytesTotal);
        for (int k = 0; k < bytesTotal; k += 2) { pixels[k] = 255; pixels[k + 1] = 0; }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            var (px, py) = place[i];
            var src = (byte*)img.Data;
            if (src != null)
                for (int gy = 0; gy < img.Height; gy++)
                    for (int gx = 0; gx < img.Width; gx++)
                        pixels[((py + gy) * width + px + gx) * 2 + 1] = src[gy * img.Width + gx];
            recs[i] = new Rectangle(px, py, img.Width, img.Height);
        }
        var atlas = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = fontSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>
    /// Places glyph pictures of the given sizes in rows as tall as the tallest, each with its padding,
    /// in an atlas whose width (a power of two) suits their total area; the height is what the rows take.
    /// </summary>
    internal static (int width, int height, (int x, int y)[] place) Pack(IReadOnlyList<(int w, int h)> sizes)
    {
        int n = sizes.Count, rowH = 2 * Padding, widest = 0;
        long total = 0;
        foreach (var (w, h) in sizes)
        {
            rowH = Math.Max(rowH, h + 2 * Padding);
            widest = Math.Max(widest, w + 2 * Padding);
            total += w + 2 * Padding;
        }
        int width = 64;
        while (width < MaxWidth && ((long)width * width < total * rowH || width < widest)) width *= 2;

        // A glyph that does not fit the rest of a row starts the next one.
        var place = new (int x, int y)[n];
        int x = 0, y = 0;
        for (int i = 0; i < n; i++)
        {
            int w = sizes[i].w + 2 * Padding;
            if (x + w > width && x > 0) { x = 0; y += rowH; }
            place[i] = (x + Padding, y + Padding);
            x += w;
        }
        return (width, y + rowH, place);
    }
}
