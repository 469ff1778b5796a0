using Raylib_cs;

namespace Mirelorn.Platform;

/// <summary>
/// Places rectangles in rows ("shelves") of a fixed-size page. Each rectangle gets a clear border of
/// <see cref="Padding"/> pixels, so filtering never bleeds one picture into the next.
/// </summary>
sealed class ShelfPacker
{
    public const int Padding = 2;
    readonly int _width, _height;
    readonly List<Shelf> _shelves = new();
    int _bottom;

    sealed class Shelf { public int Y, Height, X; }

    public ShelfPacker(int width, int height) => (_width, _height) = (width, height);

    /// <summary>The top-left corner of a w x h area inside its border, or false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        x = y = 0;
        if (pw > _width || ph > _height) return false;
        // The lowest shelf that takes it without wasting much height; a new shelf otherwise.
        Shelf? best = null;
        foreach (var s in _shelves)
            if (s.Height >= ph && s.Height <= ph + ph / 4 + 2 && s.X + pw <= _width && (best == null || s.Height < best.Height))
                best = s;
        if (best == null && _bottom + ph <= _height)
        {
            best = new Shelf { Y = _bottom, Height = ph };
            _shelves.Add(best);
            _bottom += ph;
        }
        // A full page still has room at the ends of taller shelves.
        best ??= _shelves.Where(s => s.Height >= ph && s.X + pw <= _width).MinBy(s => s.Height);
        if (best == null) return false;
        x = best.X + Padding;
        y = best.Y + Padding;
        best.X += pw;
        return true;
    }
}

/// <summary>A picture's place in the atlas: its page and its rectangle there.</summary>
readonly record struct AtlasSpot(int Page, Rectangle Rect);

/// <summary>
/// Grey-alpha texture pages that hold the glyphs, the rounded corners and the white pixel of plain
/// shapes. Panels and texts drawn from one texture go to the driver as one batch; switching
/// textures between every panel and label was most of a frame's cost in software GL.
/// Pictures may be placed before the graphics card is there (while the window opens, on another
/// thread); they are kept and go up when <see cref="Open"/> makes the pages.
/// </summary>
sealed unsafe class Atlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>The first page is smaller: the start-up's glyphs and corners fit it, and a page is made and held whole.</summary>
    public const int FirstPageSize = 1024;
    readonly List<(int size, ShelfPacker packer)> _pages = new();
    readonly List<Texture2D> _textures = new();
    bool _open;

    /// <summary>Closed until <see cref="Open"/> when the graphics card is not there yet.</summary>
    public Atlas(bool open = true) => _open = open;

    /// <summary>The texture of a page; valid once the atlas is open.</summary>
    public Texture2D Texture(int page) => _textures[page];

    /// <summary>Makes the pages on the graphics card and sends what was placed before; on the window's thread.</summary>
    public void Open()
    {
        if (_open) return;
        _open = true;
        foreach (var (size, _) in _pages) _textures.Add(NewPage(size));
        var waiting = _batch;
        _batch = null;
        if (waiting != null) Flush(waiting);
    }

    /// <summary>
    /// Copies a w x h picture of coverage values (white with that alpha) into a page and returns its
    /// place. A page is added when none has room.
    /// </summary>
    public AtlasSpot Add(int w, int h, ReadOnlySpan<byte> alpha)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (_pages[i].packer.TryPlace(w, h, out int x, out int y)) return Place(i, x, y, w, h, alpha);
        int size = Math.Max(_pages.Count == 0 ? FirstPageSize : PageSize, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(Math.Max(w, h) + 2 * ShelfPacker.Padding)));
        var fresh = new ShelfPacker(size, size);
        _pages.Add((size, fresh));
        if (_open) _textures.Add(NewPage(size));
        if (!fresh.TryPlace(w, h, out int px, out int py)) throw new InvalidOperationException($"A {w} x {h} picture does not fit a new atlas page");
        return Place(_pages.Count - 1, px, py, w, h, alpha);
    }

    /// <summary>A picture placed while a batch is open, sent to its page when the batch closes.</summary>
    sealed class Pending(int page, int x, int y, int w, int h, byte[] alpha)
    {
        public readonly int Page = page;
        public readonly int X = x, Y = y, W = w, H = h;
        public readonly byte[] Alpha = alpha;
        public bool Sent;
    }

    List<Pending>? _batch;
    int _batches;

    /// <summary>
    /// Until the returned batch is disposed, pictures are placed at once but sent to the graphics
    /// card together: one upload for each row of a page they went to, not one each.
    /// </summary>
    public IDisposable Batch()
    {
        _batch ??= new();
        _batches++;
        return new BatchEnd(this);
    }

    sealed class BatchEnd(Atlas atlas) : IDisposable
    {
        public void Dispose()
        {
            if (--atlas._batches > 0 || !atlas._open) return;
            var batch = atlas._batch;
            atlas._batch = null;
            if (batch != null) atlas.Flush(batch);
        }
    }

    AtlasSpot Place(int page, int x, int y, int w, int h, ReadOnlySpan<byte> alpha)
    {
        var placed = new Pending(page, x, y, w, h, alpha.ToArray());
        // Outside a batch it goes up alone, once the pages are there.
        if (_batch == null && _open) Flush([placed]);
        else (_batch ??= new()).Add(placed);
        return new AtlasSpot(page, new Rectangle(x, y, w, h));
    }

    /// <summary>
    /// A row of a page is filled from the left, so the pictures of one batch in one row lie side by
    /// side in a part of it that nothing else has used: that part goes up whole, with their borders.
    /// </summary>
    void Flush(List<Pending> batch)
    {
        const int pad = ShelfPacker.Padding;
        // Plain loops: the few pictures of a frame, grouped by page and row.
        foreach (var first in batch)
        {
            if (first.Sent) continue;
            int left = first.X, right = first.X + first.W, bottom = first.Y + first.H;
            foreach (var p in batch)
                if (!p.Sent && p.Page == first.Page && p.Y == first.Y)
                {
                    left = Math.Min(left, p.X);
                    right = Math.Max(right, p.X + p.W);
                    bottom = Math.Max(bottom, p.Y + p.H);
                }
            left -= pad;
            right += pad;
            bottom += pad;
            int top = first.Y - pad, pw = right - left, ph = bottom - top;
            // Clear white around the pictures: filtering at an edge blends towards it, never black or whatever the page held.
            var pixels = new byte[pw * ph * 2];
            for (int i = 0; i < pw * ph; i++) pixels[2 * i] = 255;
            foreach (var p in batch)
            {
                if (p.Sent || p.Page != first.Page || p.Y != first.Y) continue;
                p.Sent = true;
                for (int gy = 0; gy < p.H; gy++)
                    for (int gx = 0; gx < p.W; gx++)
                        pixels[((p.Y - top + gy) * pw + p.X - left + gx) * 2 + 1] = p.Alpha[gy * p.W + gx];
            }
            fixed (byte* px = pixels) Raylib.UpdateTextureRec(_textures[first.Page], new Rectangle(left, top, pw, ph), px);
        }
    }

    static Texture2D NewPage(int size)
    {
        // Left unwritten: every picture brings its own clear border, and nothing samples beyond it.
        // Filling a whole page here cost the first frame 13 ms.
        uint id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayAlpha, 1);
        var tex = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var tex in _textures) Raylib.UnloadTexture(tex);
        _textures.Clear();
        _pages.Clear();
    }
}
