/*
 * Checks the packer that places small pictures on one page: what it places lies inside the page
 * with its border and clear of the others, a full page refuses, and leftover space in tall rows is
 * used. TryPlace gives the corner of the picture itself, not of its border, and the expected
 * numbers depend on that.
 */
using Mirelorn.Platform;

namespace Mirelorn.Tests.Platform;

public sealed class ShelfPackerTests
{
    static (int w, int h)[] Same(int count, int w, int h) => Enumerable.Repeat((w, h), count).ToArray();

    /// <summary>
    /// The fixed seed gives the same sizes on every run. The upper bounds are exclusive, so widths
    /// run from 0 to 63 and heights from 0 to 71, and empty pictures can occur.
    /// </summary>
    static (int w, int h)[] Mixed(int count, int seed)
    {
        var r = new Random(seed);
        return Enumerable.Range(0, count).Select(_ => (r.Next(0, 64), r.Next(0, 72))).ToArray();
    }

    public static TheoryData<string, (int w, int h)[]> Pictures => new()
    {
        { "one kanji", Same(1, 44, 46) },
        { "a row's worth and one more", Same(40, 48, 50) },
        { "a space as tall as the font", [(16, 64), (44, 46), (44, 46)] },
        { "glyphs without a picture", [(0, 0), (44, 46), (0, 0)] },
        { "rounded corners of many radii", Enumerable.Range(1, 60).Select(r => (2 * r + 2, 2 * r + 2)).ToArray() },
        { "a word list page", Mixed(40, 1) },
        { "more than a page holds", Mixed(3000, 2) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_placed_lies_inside_the_page_apart_from_every_other(string what, (int w, int h)[] sizes)
    {
        const int size = 512, pad = ShelfPacker.Padding;
        var packer = new ShelfPacker(size, size);
        var rects = new List<(int x, int y, int w, int h)>();
        // Refused pictures are left out, so a list too long for the page still checks all that was
        // placed.
        foreach (var (w, h) in sizes)
            if (packer.TryPlace(w, h, out int x, out int y)) rects.Add((x, y, w, h));

        Assert.NotEmpty(rects);
        // The border must fit on the page as well, not just the picture.
        Assert.DoesNotContain(rects, r => r.x < pad || r.y < pad || r.x + r.w + pad > size || r.y + r.h + pad > size);
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Borders never overlap a neighbour's picture, so filtering does not bleed one into the next.
                bool apart = a.x + a.w + pad <= b.x - pad || b.x + b.w + pad <= a.x - pad || a.y + a.h + pad <= b.y - pad || b.y + b.h + pad <= a.y - pad;
                Assert.True(apart, $"{what}: pictures {i} and {j} overlap");
            }
    }

    [Fact]
    public void A_full_page_refuses_what_no_longer_fits_but_still_takes_what_does()
    {
        var packer = new ShelfPacker(128, 128);
        int placed = 0;
        while (packer.TryPlace(28, 28, out _, out _)) placed++;

        Assert.Equal(16, placed); // 4 x 4 pictures of 32 pixels with their borders
        // Wider than the page itself, so it could not fit even on an empty one.
        Assert.False(packer.TryPlace(200, 10, out _, out _));
        Assert.False(packer.TryPlace(28, 28, out _, out _));
    }

    [Fact]
    public void Short_pictures_fill_the_ends_of_taller_rows_once_the_page_has_no_room_for_new_rows()
    {
        var packer = new ShelfPacker(128, 64);
        Assert.True(packer.TryPlace(60, 60, out _, out _));
        // No room for a new row below; the rest of the tall row takes short pictures.
        Assert.True(packer.TryPlace(20, 10, out int x, out int y));
        // The tall picture takes 60 plus a border of 2 on each side, so 64 across and the full
        // height. The next picture starts after that and its own border, at 64 + 2 = 66, and 2
        // from the top.
        Assert.Equal((66, 2), (x, y));
    }
}
