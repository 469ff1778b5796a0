using Mirelorn.Platform;

namespace Mirelorn.Tests.Platform;

public sealed class FontAtlasTests
{
    static (int w, int h)[] Same(int count, int w, int h) => Enumerable.Repeat((w, h), count).ToArray();

    static (int w, int h)[] Mixed(int count, int seed)
    {
        var r = new Random(seed);
        return Enumerable.Range(0, count).Select(_ => (r.Next(0, 64), r.Next(0, 72))).ToArray();
    }

    public static TheoryData<string, (int w, int h)[]> Pages => new()
    {
        { "one kanji", Same(1, 44, 46) },
        // Pages like these lost their last glyphs in raylib's own atlases.
        { "six kanji", Same(6, 44, 46) },
        { "seven kanji", Same(7, 46, 47) },
        { "three kanji", Same(3, 44, 46) },
        { "a space as tall as the font", [(16, 64), (44, 46), (44, 46)] },
        { "glyphs without a picture", [(0, 0), (44, 46), (0, 0)] },
        { "a word list page", Mixed(40, 1) },
        { "every word at once", Mixed(800, 2) },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_glyph_gets_its_own_place_inside_the_atlas(string what, (int w, int h)[] sizes)
    {
        var (width, height, place) = FontAtlas.Pack(sizes);

        Assert.True(width <= 4096 && (width & (width - 1)) == 0, $"{what}: width {width}");
        var rects = sizes.Select((s, i) => (x: place[i].x, y: place[i].y, s.w, s.h)).ToArray();
        Assert.DoesNotContain(rects, r => r.x < 1 || r.y < 1 || r.x + r.w >= width || r.y + r.h >= height);
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Padded rectangles never touch, so filtering does not bleed one glyph into the next.
                bool apart = a.x + a.w < b.x || b.x + b.w < a.x || a.y + a.h < b.y || b.y + b.h < a.y;
                Assert.True(apart, $"{what}: glyphs {i} and {j} overlap");
            }
    }
}
