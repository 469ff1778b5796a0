/*
 * Checks the lobby's pre-lesson panel: the Hangul grid, the kana tables with their sounds and
 * voices, the hint arrow and the back key. StoryLobby brings up a lobby on a prepared profile, and
 * the tests tap through it and read labels, positions, profile keys and played clips. The table
 * tests call KanaTable directly and need no lobby.
 */
using System.Numerics;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Story;
using Mirelorn.Tests.Content;

namespace Mirelorn.Tests.Story;

public sealed class PreLessonTests : IDisposable
{
    readonly StoryLobby _lobby = new();

    /// <summary>
    /// Reads the visible cells in child order, which the grid test relies on. In each cell's
    /// ObjectLink the first object carries the letter and the second the sound.
    /// </summary>
    static (Vector2 at, string letter, string sound)[] Cells(SceneObject parent) =>
        parent.children.Where(c => c.name == "Block_PreLessonItem" && c.activeSelf).Select(c =>
        {
            var labels = c.GetComponent<Mirelorn.Behaviours.ObjectLink>()!._object.Select(o => o.GetComponent<Label>()!.text).ToArray();
            return (new Vector2(c.localPosition.X, c.localPosition.Y), labels[0], labels[1]);
        }).ToArray();

    [Fact]
    public void The_letter_grid_has_four_columns_the_consonants_the_title_then_the_vowels()
    {
        _lobby.Start();
        var mgr = PreLessonMgr._preLessonMgr!;
        var cells = Cells(mgr._scrollViewPreLesson);
        // 19 consonants followed by 21 vowels.
        Assert.Equal(40, cells.Length);

        float[] columns = [-210, -70, 70, 210];
        for (int i = 0; i < 19; i++)
        {
            // Column is i % 4 and row is i / 4 in whole numbers, 140 apart. For i = 18 that is
            // column 2, row 4: x 70, y 210 - 560 = -350.
            Assert.Equal(new Vector2(columns[i % 4], 210 - 140 * (i / 4)), cells[i].at);
            Assert.Equal(mgr._consonantAll[i], cells[i].letter);
        }
        for (int i = 0; i < 21; i++)
        {
            // The vowels start again at column 0 below the title, at -570. The last, i = 20, is
            // column 0 of row 5: y -570 - 700 = -1270.
            Assert.Equal(new Vector2(columns[i % 4], -570 - 140 * (i / 4)), cells[19 + i].at);
            Assert.Equal("[ " + mgr._vowelPAll[i] + " ]", cells[19 + i].sound);
        }
        // Sits between the last consonant row at -350 and the first vowel row at -570.
        Assert.Equal(new Vector3(0, -470, 0), mgr._vowelTitleBox.localPosition);
        Assert.Equal(("ㅇ", "[ ng ]"), (cells[7].letter, cells[7].sound));
        Assert.Equal((new Vector2(-210, -1270), "ㅣ", "[ i ]"), cells[^1]);
        Assert.Equal((new Vector2(70, -350), "ㅉ", "[ tch ]"), cells[18]);
    }

    [Fact]
    public void The_hint_arrow_goes_at_the_first_opening_for_good()
    {
        var host = _lobby.Start();
        Assert.True(_lobby.Shown("Image_PreLessonArrow"));
        _lobby.Tap("Bn_Open_PreLesson");
        Assert.Equal(1, host.Profile.GetInt("ShowPreLesson"));
        Assert.False(_lobby.Shown("Image_PreLessonArrow"));
        Assert.Equal(Vector3.Zero, host.Engine.FindAny("Panel_PreLesson")!.localPosition);
        // A later visit must read ShowPreLesson from the profile and keep the arrow hidden.
        _lobby.Reopen();
        Assert.False(_lobby.Shown("Image_PreLessonArrow"));
    }

    [Fact]
    public void The_back_key_closes_the_open_pre_lesson()
    {
        var host = _lobby.Start();
        _lobby.Tap("Bn_Open_PreLesson");
        Assert.Equal(LobbyState.PreLesson, BackKeyMgr._backKeyMgr!.State);
        Input.InjectKey(Key.Escape);
        // Longer than the quarter second a panel takes to slide, so the position compared below is
        // its resting place.
        host.StepFor(0.4f);
        Assert.Equal(IntroScene.PanelOut, host.Engine.FindAny("Panel_PreLesson")!.localPosition);
        Assert.Equal(LobbyState.Main, BackKeyMgr._backKeyMgr.State);
    }

    /// <summary>
    /// Covers the irregular Hepburn spellings, voiced, combined and loanword letters. The small っ
    /// and the long mark ー have no sound of their own, so their cells show an example, kitte and
    /// kā.
    /// </summary>
    [Theory]
    [InlineData("し", "shi")]
    [InlineData("ち", "chi")]
    [InlineData("つ", "tsu")]
    [InlineData("ふ", "fu")]
    [InlineData("を", "o")]
    [InlineData("ん", "n")]
    [InlineData("ぢ", "ji")]
    [InlineData("づ", "zu")]
    [InlineData("ぱ", "pa")]
    [InlineData("じゃ", "ja")]
    [InlineData("ちゃ", "cha")]
    [InlineData("シャ", "sha")]
    [InlineData("ヲ", "o")]
    [InlineData("ヂ", "ji")]
    [InlineData("っ", "kitte")]
    [InlineData("ー", "kā")]
    [InlineData("ファ", "fa")]
    public void Kana_cells_show_their_Hepburn_sound(string letter, string sound)
    {
        var host = _lobby.Start();
        var cell = host.Engine.FindAny("Bn_Kana_" + letter)!;
        var labels = cell.GetComponent<Mirelorn.Behaviours.ObjectLink>()!._object.Select(o => o.GetComponent<Label>()!.text);
        Assert.Equal([letter, "[ " + sound + " ]"], labels);
    }

    [Fact]
    public void Each_table_has_the_46_basic_letters_then_25_voiced_33_combined_and_the_small_letters_each_with_a_voice_in_both_sets()
    {
        // Letters per section, gaps not counted: 105 in hiragana and 107 in katakana, which has a
        // section of two more.
        Assert.Equal([46, 25, 33, 1], KanaTable.Hiragana.Select(Count));
        Assert.Equal([46, 25, 33, 2, 1], KanaTable.Katakana.Select(Count));
        foreach (var table in new[] { KanaTable.Hiragana, KanaTable.Katakana })
        {
            // No letter may appear twice, since the cells are looked up by a name that contains
            // the letter.
            Assert.Equal(KanaTable.Letters(table).Count(), KanaTable.Letters(table).Select(k => k.Letter).Distinct().Count());
            // Every sound of the first three sections as the romanizer that checks the word list spells the letter.
            foreach (var section in table.Take(3))
                Assert.All(section.Rows.SelectMany(r => r).Where(k => !k.IsGap), k => Assert.Equal(KanaRomanizer.ToHepburn(k.Letter), k.Sound));
        }
        // the tables share their sounds up to the small っ; katakana adds ー and the loanword letters
        Assert.Equal(KanaTable.Letters(KanaTable.Hiragana).Select(k => k.Sound), KanaTable.Letters(KanaTable.Katakana).Select(k => k.Sound).Take(105));
        // The pattern reads as (ァ to ヶ) or ー, because "and" binds tighter than "or"; the long mark
        // lies outside that range and needs its own case.
        Assert.All(KanaTable.Letters(KanaTable.Katakana), k => Assert.All(k.Letter, c => Assert.True(c is >= 'ァ' and <= 'ヶ' or 'ー', k.Letter)));
        // Katakana alone is enough here, as the comparison above shows that its first 105 sounds
        // are those of hiragana.
        foreach (var set in new[] { 0, 1 })
            Assert.All(KanaTable.Letters(KanaTable.Katakana), k => Assert.NotNull(Assets.LoadClip(KanaTable.VoicePath(set, k.Sound))));

        // Rows hold gap cells that only keep the columns aligned, so they are left out of the
        // count.
        static int Count(KanaSection s) => s.Rows.SelectMany(r => r).Count(k => !k.IsGap);
    }

    /// <summary>
    /// Only the macron changes the name: kā becomes kaa, while other sounds go in as they are.
    /// </summary>
    [Theory]
    [InlineData("kā", "Kana_0/Kana_kaa")]
    [InlineData("kitte", "Kana_0/Kana_kitte")]
    [InlineData("shi", "Kana_0/Kana_shi")]
    public void A_long_vowel_is_doubled_in_the_voice_file_name(string sound, string path) =>
        Assert.Equal(path, KanaTable.VoicePath(0, sound));

    [Theory]
    [InlineData(0, "Kana_0/Kana_ka")]
    [InlineData(1, "Kana_1/Kana_ka")]
    [InlineData(7, "Kana_1/Kana_ka")] // the options put a set outside 0/1 back to 1 as the lobby opens
    public void A_tapped_letter_speaks_in_the_players_voice_set(int voiceSet, string clip)
    {
        var host = _lobby.Start(p => p.SetInt("VoiceSet", voiceSet));
        _lobby.Tap("Bn_Open_PreLesson");
        var played = ((SilentAudio)Audio.Backend).Played;
        // Forgets the clips played while the lobby and panel opened, so a match below comes from
        // the letter's tap.
        played.Clear();
        Assert.True(host.Tap("Bn_Kana_か"));
        Assert.Contains(clip, played);
        // Works both ways: sets 0 and 1 must leave no such log entry, and set 7 must leave one.
        Assert.Equal(voiceSet is 0 or 1, !Log.Contains("VoiceSet 7"));
    }

    public void Dispose() => _lobby.Dispose();
}
