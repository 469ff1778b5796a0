/*
 * Checks text layout and the drawing built on it without a window. The theory passes a text
 * straight to TextLayout.Lay and inspects the lines and widths it returns. The other test opens a
 * scene of labels, reads the complaints of DrawCheck.Now, then draws the same scene into a
 * RecordingRenderer to see which texts reach it.
 */
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Tests.Behaviours;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>Line breaking and the recorded drawing that checks texts without a window.</summary>
public sealed class TextLayoutTests : SceneTest
{
    [Theory]
    [InlineData("A quest of many small words, one battle at a time", 200, 3)]
    [InlineData("一つ二つ三つ四つ五つ六つ七つ八つ九つ", 150, 3)]   // no spaces: breaks between characters
    [InlineData("Two\nlines", 500, 2)]
    [InlineData("Supercalifragilistic", 70, 3)]                    // a word longer than the line is cut
    public void Wrapped_lines_fit_the_width(string text, float width, int lines)
    {
        Open(() => { });
        var block = TextLayout.Lay(Ui.Metrics, text, 28, width, false);
        Assert.True(lines == block.Lines.Length, string.Join(" / ", block.Lines.Select((l, i) => $"{l} {block.Widths[i]}")));
        Assert.All(block.Widths, w => Assert.True(w <= width, $"a line of {w} in {width}"));
        // Breaking may swallow spaces and newlines, so both sides drop them before comparing. What
        // remains must match in order, which catches a character lost, doubled or moved at a
        // break, also where a long word is cut.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(block.Lines).Replace(" ", ""));
    }

    [Fact]
    public void The_check_reports_texts_too_wide_too_tall_or_off_the_canvas_and_spares_clipped_views()
    {
        Open(() =>
        {
            Label L(string name, SceneObject? parent, float x, float y, float w, float h, string text, bool wrap = false)
            {
                var o = SceneObject.Create(name, parent);
                o.localPosition = new Vector3(x, y, 0);
                o.size = new Vector2(w, h);
                return o.AddComponent<Label>(l => { l.text = text; l.wrap = wrap; });
            }
            L("Fits", null, 0, 500, 300, 50, "Short");
            L("TooWide", null, 0, 400, 100, 50, "A line too long");
            L("TooTall", null, 0, 300, 160, 40, "A longer text that wraps", wrap: true);
            L("Offside", null, 300, 200, 200, 50, "Edge of the canvas");
            L("NoBox", null, 0, 100, 0, 0, "Centred on its place");
            L("Faded", null, 0, 0, 20, 20, "Invisible").alpha = 0;
            var view = SceneObject.Create("View");
            view.localPosition = new Vector3(0, -300, 0);
            view.size = new Vector2(300, 100);
            view.AddComponent<ClipRect>();
            // With positions as centres, the view reaches 50 up and down. This label covers 35 to
            // 85, so 15 units show; the next covers 375 to 425, wholly outside.
            L("HalfShown", view, 0, 60, 300, 50, "Half in view");
            L("ScrolledAway", view, 0, 400, 300, 50, "Far below");
        });
        var found = DrawCheck.Now(Host.Engine);
        // The exact count proves that the other five labels go unreported; the lines below only
        // identify the three expected.
        Assert.True(found.Count == 3, string.Join("\n", found));
        Assert.Contains(found, f => f.Contains("\"TooWide\"") && f.Contains("box 100x50"));
        Assert.Contains(found, f => f.Contains("\"TooTall\""));
        Assert.Contains(found, f => f.Contains("\"Offside\"") && f.EndsWith("leaves the canvas"));

        var r = new RecordingRenderer();
        Ui.Draw(Host.Engine, r);
        Assert.DoesNotContain(r.Texts, t => t.ObjectName is "ScrolledAway" or "Faded");
        Assert.Contains(r.Texts, t => t.ObjectName == "HalfShown");
    }
}
