/*
 * Checks what a player can read at the top of a battle: skill codes turned into phrases, the chips
 * that show them, the right and missed counts, and the stars still in reach. The tests open a
 * stage or dungeon through the shared fixture field, wait for a question where the bar must be
 * filled, and then read labels and images by object name. The star test also answers questions and
 * polls until the bar has caught up.
 */
using Mirelorn.Heroes;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

/// <summary>What the battle's top shows a player: skills in plain words, the counts and the stars still in reach.</summary>
public sealed class TopBarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no battle is carried from
    /// one to the next; Dispose closes it afterwards.
    /// </summary>
    readonly BattleFixture _f = new();

    [Theory]
    [InlineData(SkillWords.Time, 0.5f, "+0.5 s to answer")]
    [InlineData(SkillWords.Time, 1.5f, "+1.5 s to answer")]
    [InlineData(SkillWords.Shield, 1f, "Blocks one hit")]
    [InlineData(SkillWords.Shield, 2f, "Blocks 2 hits")]
    [InlineData(SkillWords.Rebirth, 1f, "Revives once")]
    [InlineData(SkillWords.Rebirth, 2f, "Revives 2 times")]
    public void A_skill_reads_in_plain_words(int kind, float amount, string words)
    {
        _f.Start(stage: 0);
        Assert.Equal(words, SkillWords.Of(kind, amount));
    }

    [Fact]
    public void A_skill_text_of_codes_reads_line_by_line_and_other_text_stays()
    {
        _f.Start(stage: 0);
        Assert.Equal("+0.5 s to answer\nRevives once", SkillWords.Lines("Time_+0.5\nRebirth_x1"));
        Assert.Equal("None", SkillWords.Lines("None"));
        // The amount does not parse as a number, so the text must come back unchanged.
        Assert.Equal("Time_+abc", SkillWords.Lines("Time_+abc"));
    }

    /// <summary>
    /// Some code texts end in a line break and one does not; the break must not add an empty chip.
    /// </summary>
    [Theory]
    [InlineData(1, "Time_+0.5\n", new[] { "+0.5 s to answer" })]
    [InlineData(4, "Shield_x2\n", new[] { "Blocks 2 hits" })]
    [InlineData(6, "Time_+0.5\nShield_x1\n", new[] { "+0.5 s to answer", "Blocks one hit" })]
    [InlineData(8, "Shield_x1\nRebirth_x1", new[] { "Blocks one hit", "Revives once" })]
    public void The_chips_show_the_skills_in_words_while_the_skill_label_keeps_its_codes(int hero, string codes, string[] chips)
    {
        _f.Start(stage: 0, hero: hero);
        _f.WaitForQuestion();
        Assert.Equal(codes, _f.Label("Label_AbilityInfo").text);
        // The comparison below is ordered, so the chips must come in the same order as the codes.
        var shown = _f.Host.Engine.AllObjects()
            .Where(o => o.name.StartsWith("Chip_", StringComparison.Ordinal) && o.name.EndsWith("_Label", StringComparison.Ordinal) && Sight.IsSeen(o))
            .Select(o => o.GetComponent<Label>()!.text);
        Assert.Equal(chips, shown);
        // No skill code is drawn anywhere: the codes live only in the transparent label.
        Assert.DoesNotContain(_f.Host.Engine.AllObjects(), o => o.GetComponent<Label>() is { color.A: > 0 } l && l.text.Contains('_') && Sight.IsSeen(o));
    }

    /// <summary>
    /// Reads the three stars by index; one counts as lit when both its sprite and its white colour
    /// match, so a dimmed glowing star is "out".
    /// </summary>
    string[] Stars() => Enumerable.Range(0, 3).Select(i => _f.Host.Engine.FindAny("Image_ReachStar" + i)!.GetComponent<Image>()!)
        .Select(s => s.sprite == "icon_glowing_star" && s.color == Rgba.White ? "lit" : "out").ToArray();

    [Fact]
    public void A_stage_counts_right_and_missed_answers_under_the_stars_a_win_would_still_bring()
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        Assert.Equal(("Right 0", "Missed 0"), (_f.Label("Label_RightCount").text, _f.Label("Label_MissedCount").text));
        Assert.Equal(["lit", "lit", "lit"], Stars());
        Assert.False(_f.Shown("Label_ScoreCaption"));
        // The design's score text stays for scripts, drawn by the counts beside it.
        Assert.Equal(0, _f.Label("Label_Score").color.A);

        // Health is set high before the first miss because the battle has to go on through three
        // of them.
        mgr._hpHero = 10_000;
        _f.Answer(true);
        _f.Answer(false);
        // The bar follows an answer with a delay, so the test polls for the miss; the right answer
        // came first and can then be read directly.
        Assert.True(_f.Until(() => _f.Label("Label_MissedCount").text == "Missed 1", 4));
        Assert.Equal("Right 1", _f.Label("Label_RightCount").text);
        Assert.Equal("1 | 1", _f.Label("Label_Score").text);
        Assert.Equal(["lit", "lit", "out"], Stars());
        _f.Answer(false);
        _f.Answer(false);
        Assert.True(_f.Until(() => _f.Label("Label_MissedCount").text == "Missed 3", 4));
        // One miss left two stars, and three misses leave one.
        Assert.Equal(["lit", "out", "out"], Stars());
    }

    [Fact]
    public void A_dungeon_shows_its_score_as_a_number_and_no_stars()
    {
        _f.Start(stage: 100001, dungeon: true);
        _f.WaitForQuestion();
        Assert.True(_f.Shown("Label_ScoreCaption"));
        // A dungeon's score is a single number, not the "right | missed" pair of a stage.
        Assert.Equal("0", _f.Host.LabelText("Label_Score"));
        Assert.True(_f.Shown("Label_Score"));
        Assert.False(_f.Shown("Image_ReachStar0"));
        Assert.False(_f.Shown("Label_RightCount"));
    }

    public void Dispose() => _f.Dispose();
}
