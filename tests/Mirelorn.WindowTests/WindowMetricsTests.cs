using Mirelorn.Platform;

namespace Mirelorn.WindowTests;

/// <summary>The window's font atlas and the headless checks measure every text alike.</summary>
[Collection(nameof(InProcessWindow))]
public sealed class WindowMetricsTests(InProcessWindow window)
{
    [Fact]
    public void The_window_and_the_headless_layout_agree_to_the_pixel()
    {
        string[] texts = ["Mirelorn", "You don't have enough ruby.", "日本語の単語", "한국어", "Français 12,345", "[ichi] one"];
        var headless = GlyphMetrics.FromFontFiles();
        window.Run(() =>
        {
            var atlas = window.Metrics;
            Assert.NotSame(headless, atlas);
            foreach (var text in texts)
                foreach (var bold in new[] { false, true })
                {
                    Assert.Equal(headless.Measure(text, 28, bold), atlas.Measure(text, 28, bold));
                    var a = TextLayout.Lay(atlas, text + " " + text, 34, 180, bold);
                    var h = TextLayout.Lay(headless, text + " " + text, 34, 180, bold);
                    Assert.Equal(h.Lines, a.Lines);
                }
        });
    }
}

/// <summary>Small text in the window is drawn from glyphs rendered at the size it is shown at.</summary>
[Collection(nameof(InProcessWindow))]
public sealed class WindowTextTests(InProcessWindow window)
{
    [Theory]
    [InlineData("7", 15, false, false)]
    [InlineData("4", 15, true, false)]
    [InlineData("k", 14, false, false)]
    [InlineData("語", 21, false, false)]
    // Rendered while the window opens, before the atlas has its pages, and sent up once it has.
    [InlineData("7", 15, false, true)]
    [InlineData("語", 21, true, true)]
    public void A_glyph_is_drawn_pixel_for_pixel_as_the_font_renders_it_at_that_size(string text, int px, bool bold, bool beforeOpen) =>
        window.Run(() => DrawnAsTheFontRendersIt(text, px, bold, beforeOpen));

    static void DrawnAsTheFontRendersIt(string text, int px, bool bold, bool beforeOpen)
    {
        using var atlas = new Atlas(open: !beforeOpen);
        var fonts = new FontBook(atlas);
        if (beforeOpen)
        {
            // Another glyph first, so the one drawn shares its page row with an earlier one.
            fonts.Warm("Ag" + text, bold);
            fonts.PrepareLine("A" + text, px, bold);
            atlas.Open();
        }
        var target = Raylib_cs.Raylib.LoadRenderTexture(64, 64);
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        fonts.Draw(text, new System.Numerics.Vector2(10, 8), px, Raylib_cs.Color.White, bold);
        Raylib_cs.Raylib.EndTextureMode();
        var drawn = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref drawn);

        // The font's own rendering of the glyph at that size, as a font loaded at it holds it.
        var file = Assets.PathOf("fonts/" + (bold ? "NotoSansJP-Bold.ttf" : "NotoSansJP-Regular.ttf"));
        int cp = char.ConvertToUtf32(text, 0);
        var font = Raylib_cs.Raylib.LoadFontEx(file, px, [cp], 1);
        var glyph = Raylib_cs.Raylib.GetGlyphInfo(font, cp);
        Assert.True(glyph.Image.Width > 2 && glyph.Image.Height > 2);
        int worst = 0, inked = 0;
        for (int y = -1; y <= glyph.Image.Height; y++)
            for (int x = -1; x <= glyph.Image.Width; x++)
            {
                bool inside = x >= 0 && y >= 0 && x < glyph.Image.Width && y < glyph.Image.Height;
                // The glyph's coverage: white with this alpha.
                int want = inside ? Raylib_cs.Raylib.GetImageColor(glyph.Image, x, y).A : 0;
                int got = Raylib_cs.Raylib.GetImageColor(drawn, 10 + glyph.OffsetX + x, 8 + glyph.OffsetY + y).R;
                worst = Math.Max(worst, Math.Abs(got - want));
                if (want > 128) inked++;
            }
        Raylib_cs.Raylib.UnloadFont(font);
        Raylib_cs.Raylib.UnloadImage(drawn);
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Assert.True(inked > 5, "the glyph has hardly any ink");
        // A glyph scaled down from a large rendering differs by far more: its thin strokes fade or vanish.
        Assert.True(worst <= 4, $"\"{text}\" at {px} px is off by up to {worst} of 255 from the font's own rendering");
    }
}
