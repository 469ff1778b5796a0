/*
 * Checks one word row on its own, in a small scene made by StartRow instead of the full list. The
 * row forms its clip name from the voice set in the profile and its word number, and plays it on
 * its own audio source; the silent backend notes what was played. Bookmarking presses a button
 * found in the scene by name.
 */
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Tests.Words;

public sealed class WordStatsTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    static List<string> Played => ((SilentAudio)Audio.Backend).Played;

    /// <summary>One row for word <paramref name="wordNum"/>, its source set to play when created, and optionally the bookmark button.</summary>
    (GameHost host, WordStats row) StartRow(int wordNum, int? voiceSet = null, Action? bookmark = null)
    {
        var host = _game.Start("Row", extraScenes: e => e.RegisterScene("Row", () =>
        {
            var o = Build.Object("WordStats_0");
            // Starts as true so that a test can see the row switch it off; left on, the source
            // would be set to play without a tap.
            o.AddComponent<AudioSource>(a => a.playOnAwake = true);
            o.AddComponent<WordStats>(s => s._wordNum = wordNum);
            if (bookmark != null) Build.Button("Bn_ShowPopupSetBookmark", null, 0, 0, 10, 10, "").OnClick(bookmark);
        }));
        // Set before the first step, so that the row finds the chosen set; null leaves the key
        // unset, which must act like 0.
        if (voiceSet is int v) host.Profile.SetInt("VoiceSet", v);
        host.Step();
        host.Step();
        return (host, host.Engine.Find("WordStats_0")!.GetComponent<WordStats>()!);
    }

    [Theory]
    [InlineData(null, "WordAudio_0/WordAudio_12")]
    [InlineData(0, "WordAudio_0/WordAudio_12")]
    [InlineData(1, "WordAudio_1/WordAudio_12")]
    public void A_row_speaks_its_word_in_the_chosen_voice_set(int? voiceSet, string clip)
    {
        var (_, row) = StartRow(12, voiceSet);
        Assert.False(row._audio!.playOnAwake);
        Assert.Empty(Played);

        row.SpeakWord();

        Assert.Equal([clip], Played);
        Assert.Equal(clip, row._audio.clip!.name);
    }

    [Fact]
    public void Two_quick_taps_restart_the_same_clip_on_the_rows_one_source()
    {
        var (host, row) = StartRow(37);
        row.SpeakWord();
        host.Step();
        // The second tap has to reuse the source already there; adding one per tap would let the
        // two playbacks overlap.
        row.SpeakWord();

        Assert.Equal(["WordAudio_0/WordAudio_37", "WordAudio_0/WordAudio_37"], Played);
        Assert.Same(row._audio, Assert.Single(row.gameObject.GetComponents<AudioSource>()));
        Assert.True(row._audio!.isPlaying);
    }

    [Fact]
    public void A_word_without_a_recording_plays_nothing()
    {
        var (_, row) = StartRow(9999);
        row.SpeakWord();
        Assert.Empty(Played);
        Assert.Null(row._audio!.clip);
        Assert.True(Log.Contains("No recording WordAudio_0/WordAudio_9999"));
    }

    [Fact]
    public void Bookmarking_presses_the_scenes_bookmark_button_and_only_logs_without_one()
    {
        int pressed = 0;
        var (_, row) = StartRow(5, bookmark: () => pressed++);
        row.BookmarkWord();
        Assert.Equal(1, pressed);

        // A hidden button counts as absent: the count stays at 1 and the miss is only logged.
        _game.Engine.Find("Bn_ShowPopupSetBookmark")!.SetActive(false);
        row.BookmarkWord();
        Assert.Equal(1, pressed);
        Assert.True(Log.Contains("Bn_ShowPopupSetBookmark is not shown"));
    }
}
