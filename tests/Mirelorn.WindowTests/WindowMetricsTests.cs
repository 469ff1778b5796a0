using Mirelorn.Platform;

namespace Mirelorn.WindowTests;

/// <summary>The window's font atlas and the headless checks measure every text alike.</summary>
public sealed class WindowMetricsTests
{
    [Fact]
    public void The_window_and_the_headless_layout_agree_to_the_pixel()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: run the tests under xvfb-run");
        string[] texts = ["Mirelorn", "You don't have enough ruby.", "日本語の単語", "한국어", "Français 12,345", "[ichi] one"];
        var headless = GlyphMetrics.FromFontFiles();
        using (var window = new RaylibBackend("metrics", 270, 480))
        {
            var atlas = Ui.Metrics;
            Assert.NotSame(headless, atlas);
            foreach (var text in texts)
                foreach (var bold in new[] { false, true })
                {
                    Assert.Equal(headless.Measure(text, 28, bold), atlas.Measure(text, 28, bold));
                    var a = TextLayout.Lay(atlas, text + " " + text, 34, 180, bold);
                    var h = TextLayout.Lay(headless, text + " " + text, 34, 180, bold);
                    Assert.Equal(h.Lines, a.Lines);
                }
        }
        Assert.NotNull(Ui.Metrics);
    }
}
