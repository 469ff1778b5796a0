/*
 * Opens the pre-lesson tables and the three letters in one lobby visit, gathering DrawCheck's
 * findings so that a failure lists them together.
 */
using Mirelorn.Story;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Story;

/// <summary>The lobby's story panels laid out as the window would: no text outgrows its box or the canvas.</summary>
public sealed class PanelFitTests : IDisposable
{
    readonly StoryLobby _lobby = new();

    [Fact]
    public void Every_table_and_every_letter_fits_its_boxes()
    {
        var host = _lobby.Start(p => p.SetInt("Stage_30", 1));
        var found = new List<string>();
        _lobby.Tap("Bn_Open_PreLesson");
        foreach (var tab in new[] { "Bn_PreLesson_Hiragana", "Bn_PreLesson_Katakana", "Bn_PreLesson_Hangul" })
        {
            _lobby.Tap(tab);
            found.AddRange(DrawCheck.Now(host.Engine));
        }
        _lobby.Tap("Bn_Close_PreLesson");
        var post = PrincessPost._princessPost!;
        for (int letter = 0; letter < 3; letter++)
        {
            // Setting the id by hand shows each letter without clearing its stage; Stage_30 in the
            // profile is enough to bring the post button up.
            post.messageId = letter;
            _lobby.Tap("Bn_PrincessPost");
            found.AddRange(DrawCheck.Now(host.Engine));
            // Opening a letter hides its icon, and the next round has to tap it again.
            post.postIcon.SetActive(true);
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    public void Dispose() => _lobby.Dispose();
}
