/*
 * Drives the lobby's stage map through a headless game and checks what the player sees against
 * what the profile stores. A test seeds the profile in the callback given to Start, opens a page,
 * taps buttons by name or at a screen point, steps frames, then reads scene objects, labels,
 * profile keys and the static managers. Stages are numbered from 0 and fall into groups A to D
 * starting at 0, 31, 63 and 91, with five words a stage; the dungeons use numbers from 100000.
 * Seeding must come before the lobby is built, while taps need frames to take effect.
 */
using System.Numerics;
using Mirelorn.Battle;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Words;

namespace Mirelorn.Tests.Lobby;

public sealed class StageMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this gives every case its
    /// own lobby and profile, released again in Dispose.
    /// </summary>
    readonly LobbyFixture _lobby = new();

    GameHost Host => _lobby.Host;
    ProfileStore Profile => _lobby.Profile;

    /// <summary>
    /// The null-forgiving marks make a missing stage button fail the test with an exception here
    /// instead of returning null to the caller.
    /// </summary>
    BN_StageInfo Stage(int s) => Host.Engine.FindAny("Bn_Stage_" + s)!.GetComponent<BN_StageInfo>()!;
    /// <summary>
    /// A name that does not exist counts as not shown, so a misspelt name passes Assert.False. Pair
    /// a negative check with a positive one on the same name where you can.
    /// </summary>
    bool Shown(string name) => Host.Engine.FindAny(name) is { activeInHierarchy: true };
    /// <summary>
    /// Works without opening the page, because a page that is slid away still counts as active in
    /// the hierarchy; the fresh-profile test relies on that.
    /// </summary>
    bool StageLocked(int s) => Host.Engine.FindAny("Bn_Stage_" + s)!.FindChild("Image_Lock")!.activeInHierarchy;
    int StarsShown(int s)
    {
        // The mount decides first: when it is hidden the answer is 0 whatever the stars beneath
        // say. With the mount visible, activeSelf is enough to count the stars.
        var mount = Host.Engine.FindAny("Bn_Stage_" + s)!.FindChild("Image_StarMount")!;
        return mount.activeInHierarchy ? Enumerable.Range(0, 3).Count(i => mount.FindChild("Image_Star" + i)!.activeSelf) : 0;
    }
    static PopupInfo_Stage Popup => PopupInfo_Stage._popupInfoStage!;

    /// <summary>Opens a page from the lobby's menu and lets it slide in.</summary>
    void OpenPage(string letter)
    {
        Assert.True(_lobby.Tap("Bn_Open_Dungeon" + letter));
        // Taps on the page's buttons come after this wait, so that the slide has ended and the
        // buttons stand in their final place.
        Host.StepFor(0.4f);
    }

    [Fact]
    public void A_fresh_profile_opens_the_first_stage_of_each_group_behind_covers_and_locks_the_dungeons()
    {
        _lobby.Start();
        // Indexes 0 to 130 make 131 stages: 31 in A, 32 in B, 28 in C and 40 in D. The next check
        // makes sure that no button follows the last one.
        Assert.Equal(131, Enumerable.Range(0, 131).Count(s => Host.Engine.FindAny("Bn_Stage_" + s) is { activeInHierarchy: true }));
        Assert.Null(Host.Engine.FindAny("Bn_Stage_131"));
        foreach (int s in new[] { 0, 31, 63, 91 }) Assert.False(StageLocked(s), $"stage {s} should be open");
        // Takes the second and the last stage of each group, so a shift in any group boundary
        // shows up here or in the line above.
        foreach (int s in new[] { 1, 30, 32, 62, 64, 90, 92, 130 }) Assert.True(StageLocked(s), $"stage {s} should be locked");
        Assert.Equal("1", Stage(0)._labelBnName!.text);
        // Labels count from 1, so index 31 reads 32, while its words start at 31 * 5 = 155 and end
        // at 159.
        Assert.Equal("32", Stage(31)._labelBnName!.text);
        Assert.Equal((155, 159), (Stage(31)._minWordNum, Stage(31)._maxWordNum));

        foreach (var g in "BCD")
        {
            Assert.True(Shown("Box_StageLock" + g));
            Assert.True(Shown("Icon_LockStage" + g));
            Assert.False(Shown("Box_StageClearRate" + g));
        }
        Assert.True(Shown("Box_StageClearRateA"));
        foreach (var g in "ABCD") Assert.Equal("0%", _lobby.Label("LabelStageClearRate" + g));
        Assert.True(Shown("Icon_LockStageE"));
        foreach (var d in "ABCD")
        {
            Assert.True(Shown("Image_Lock" + d));
            Assert.False(Shown("Label_BestScore" + d));
        }
        // -1 is the locked state, 0 is open but not cleared, and 1 to 3 are the stars earned. A
        // dungeon uses the same scheme under its own number.
        Assert.Equal(-1, Profile.GetInt("Stage_100000"));
    }

    [Theory]
    [InlineData('A', 31, 3, 3, "100%")]
    [InlineData('A', 16, 3, 2, "51%")]   // 47 of 93 stars: 50.54
    [InlineData('A', 1, 1, 1, "1%")]
    [InlineData('B', 4, 3, 3, "13%")]    // 12 of 96: 12.5
    [InlineData('D', 1, 3, 3, "3%")]     // 3 of 120: 2.5
    [InlineData('D', 23, 3, 3, "58%")]   // 69 of 120: 57.5, which floating point makes 57.4999...
    public void The_clear_rate_counts_stars_against_three_a_stage_rounding_halves_up(char group, int stages, int stars, int lastStars, string rate)
    {
        // Must agree with the group boundaries of the map, or the seeded stars would land in a
        // neighbouring group and the rate would be wrong.
        int first = group switch { 'A' => 0, 'B' => 31, 'C' => 63, _ => 91 };
        _lobby.Start(p =>
        {
            // Only the last seeded stage takes lastStars, which allows totals that are no multiple
            // of three: 16 stages give 15 * 3 + 2 = 47 stars. In rows with one stage, stars and
            // lastStars must be equal, since the check on the first stage expects stars.
            for (int s = first; s < first + stages; s++) p.SetInt("Stage_" + s, s == first + stages - 1 ? lastStars : stars);
        });
        Assert.Equal(rate, _lobby.Label("LabelStageClearRate" + group));
        Assert.Equal(stars, StarsShown(first));
    }

    [Fact]
    public void Stored_stage_states_outside_their_range_are_shown_and_counted_within_it()
    {
        _lobby.Start(p =>
        {
            // The values lie on both sides of the range: 7 has to act as 3, and -5 has to act as
            // locked. The dungeon entries below do the same with -9 and 4.
            p.SetInt("Stage_0", 7);
            p.SetInt("Stage_1", 2);
            p.SetInt("Stage_2", -5);
            p.SetInt("Stage_100001", -9);
            p.SetInt("Stage_100002", 4);
            // Group locks count from 0 for B, so index 1 is group C. Any stored value that reads
            // as bought has to lift the cover, which the check on Box_StageLockC confirms.
            p.SetInt("StageGroupLock_1", 3);
        });
        Assert.Equal(3, StarsShown(0));
        Assert.Equal(2, StarsShown(1));
        Assert.True(StageLocked(2));
        // The clamped sum is 3 + 2 + 0 = 5, or 5.4 percent. Adding the raw values would give 7 + 2
        // - 5 = 4 and show 4%, so the label tells the two apart.
        Assert.Equal("5%", _lobby.Label("LabelStageClearRateA"));   // 5 of 93
        Assert.False(Shown("Box_StageLockC"));

        // 77 is a marker that no tap in this test would write, so finding it unchanged proves that
        // the locked stage did not start a selection.
        Profile.SetInt("SelectStageNum", 77);
        OpenPage("A");
        Assert.True(_lobby.Tap("Bn_Stage_2"));
        Assert.Equal(77, Profile.GetInt("SelectStageNum"));
        Assert.True(Shown("Image_LockB"));
        Assert.False(Shown("Image_LockC"));
    }

    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(5, 25, 29)]
    [InlineData(30, 150, 154)]
    [InlineData(31, 155, 159)]
    [InlineData(62, 310, 314)]
    [InlineData(63, 315, 319)]
    [InlineData(90, 450, 454)]
    [InlineData(91, 455, 459)]
    [InlineData(130, 650, 654)]
    public void Every_stage_registers_its_five_words_once_a_run(int stage, int min, int max)
    {
        _lobby.Start();
        var words = WordDataLoad._wordDataLoad!;
        Assert.True(words._allStageMinMaxWordInputEnd);
        Assert.Equal(131, words._wordDataMin.Count);
        // Word ranges follow from the index alone: stage 5 starts at 5 * 5 = 25 and ends four
        // later at 29. SystemMgr.StageRange must give the same pair as the registered lists.
        Assert.Equal((min, max), (words._wordDataMin[stage], words._wordDataMax[stage]));
        Assert.Equal((min, max), SystemMgr.StageRange(stage));

        // A second lobby visit builds its buttons again but adds nothing to the ranges.
        Host.Engine.LoadScene(IntroScene.Name);
        Host.Step();
        Host.Step();
        // The lists outlive the lobby scene. If each visit appended to them the count would reach
        // 262, and later stages could no longer be looked up by index.
        Assert.Equal(131, words._wordDataMin.Count);
        Assert.Equal((min, max), (Stage(stage)._minWordNum, Stage(stage)._maxWordNum));
        // Objects from the first visit may still be listed after they are destroyed, so they are
        // filtered out before counting the one live button.
        Assert.Single(Host.Engine.AllObjects(), o => o.name == "Bn_Stage_" + stage && !o.IsDestroyed);
    }

    [Fact]
    public void An_open_stage_writes_the_battle_entry_and_shows_its_words_and_a_locked_one_says_what_opens_it()
    {
        // Stage_5 is open with no stars, which makes index 5 playable but leaves index 6 locked.
        // That gives the test one button of each kind side by side.
        _lobby.Start(p => { p.SetInt("Stage_5", 0); p.SetInt("Stage_4", 1); });
        // Starts with the wrong mode on purpose, so the later check shows that opening a stage
        // clears the flag and does not merely find it false.
        SystemStateMgr._systemStateMgr!._isInfiniteDungeon = true;
        OpenPage("A");

        // Stage 7 on its button opens once stage 6 (Bn_Stage_5) is cleared.
        Assert.True(_lobby.Tap("Bn_Stage_6"));
        // The message speaks in button labels, not indexes: Bn_Stage_6 is labelled 7 and needs the
        // one labelled 6.
        Assert.Equal("Clear stage 6 first.", _lobby.Label("LabelWarningMessage"));
        Assert.Equal(0, Profile.GetInt("SelectStageNum"));
        Assert.False(Popup.IsOpen);
        Assert.False(BackKeyMgr._backKeyMgr!._isStageInfo);

        Assert.True(_lobby.Tap("Bn_Stage_5"));
        Assert.Equal((5, 25, 29), (Profile.GetInt("SelectStageNum"), Profile.GetInt("MinWordNum"), Profile.GetInt("MaxWordNum")));
        Assert.False(SystemStateMgr._systemStateMgr._isInfiniteDungeon);
        Assert.True(BackKeyMgr._backKeyMgr._isStageInfo);
        Host.StepFor(0.4f);
        // A panel at local position zero has finished sliding in, which is how these tests tell an
        // open panel from one parked outside the screen.
        Assert.Equal(Vector3.Zero, Host.Engine.FindAny("Panel_StageInfo")!.localPosition);
        // The popup names the stage as its button does.
        Assert.Equal("Stage 6", _lobby.Label("Label_StageInfoNumber"));
        Assert.True(Shown("Label_StageInfoNumber"));

        var db = WordDataLoad._wordDataLoad!;
        var w = Enumerable.Range(25, 5).ToArray();
        // Each word ends with a blank line, and the pronunciation and definition columns carry one
        // extra leading newline. The three labels are compared whole, so a change in that spacing
        // fails here.
        Assert.Equal(string.Concat(w.Select(n => db.Word(n) + "\n\n")), _lobby.Label("Label_QuestWordJp"));
        Assert.Equal("\n" + string.Concat(w.Select(n => db.Pronunciation(n) + "\n\n")), _lobby.Label("Label_QuestWordPr"));
        Assert.Equal("\n" + string.Concat(w.Select(n => db.Definition(n) + "\n\n")), _lobby.Label("Label_QuestWordKr"));
        Assert.Equal("", _lobby.Label("Label_QuestInfinite"));
        Assert.False(Shown("Label_QuestInfinite_Rule"));
        // The rows must hold the word numbers in order, since their speak and bookmark buttons act
        // on the word of their own row.
        Assert.Equal(w, Popup._wordStatsAll.Select(r => r!._wordNum));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(Shown("WordStats_" + i)));
    }

    [Fact]
    public void A_cleared_last_stage_opens_its_dungeon_and_a_locked_dungeon_only_warns()
    {
        _lobby.Start(p =>
        {
            // Index 30 is the last stage of group A. One star counts as cleared, which is enough
            // to open dungeon A.
            p.SetInt("Stage_30", 1);
            // Open but not cleared: dungeon B stays locked.
            p.SetInt("Stage_62", 0);
            p.SetInt("Stage_90", 2);
            p.SetInt("Stage_100002_Score", 1234);
        });
        // The test never seeds these three states; building the lobby derives them from the last
        // stage of each group: 30 cleared gives 0, 62 merely open gives -1, 90 cleared gives 0.
        Assert.Equal(0, Profile.GetInt("Stage_100000"));
        Assert.Equal(-1, Profile.GetInt("Stage_100001"));
        Assert.Equal(0, Profile.GetInt("Stage_100002"));
        Assert.False(Shown("Icon_LockStageE"));
        Assert.Equal("0", _lobby.Label("Label_BestScoreA"));
        // A stored score of 1234 is shown with a thousands separator, and dungeon A, with no
        // stored score, shows 0.
        Assert.Equal("1,234", _lobby.Label("Label_BestScoreC"));
        Assert.False(Shown("Image_LockA"));
        Assert.True(Shown("Image_LockB"));

        OpenPage("E");
        Assert.True(_lobby.Tap("Bn_InfiniteDungeonB"));
        Assert.Equal("Dungeon B is locked. Clear stage 63 first!", _lobby.Label("LabelWarningMessage"));
        Assert.Equal(0, Profile.GetInt("SelectStageNum"));
        Assert.False(Popup.IsOpen);

        Assert.True(_lobby.Tap("Bn_InfiniteDungeonC"));
        // A dungeon spans its whole group: C runs from stage 63 to 90, so its words run from 63 *
        // 5 = 315 to 90 * 5 + 4 = 454.
        Assert.Equal((100002, 315, 454), (Profile.GetInt("SelectStageNum"), Profile.GetInt("MinWordNum"), Profile.GetInt("MaxWordNum")));
        Assert.True(SystemStateMgr._systemStateMgr!._isInfiniteDungeon);
        Assert.True(BackKeyMgr._backKeyMgr!._isStageInfo);
        Assert.True(Popup.IsOpen);
        Assert.Equal(LanguageDataLoad.Text(112), _lobby.Label("Label_QuestInfinite"));
        Assert.True(Shown("Label_QuestInfinite_Rule"));
        // The popup is shared by stages and dungeons, so the word columns and rows must be emptied
        // and hidden when a dungeon fills it.
        foreach (var l in new[] { "Label_QuestWordJp", "Label_QuestWordKr", "Label_QuestWordPr" }) Assert.Equal("", _lobby.Label(l));
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Shown("WordStats_" + i)));
    }

    [Theory]
    [InlineData(29, 1, false)]
    [InlineData(30, 1, true)]
    [InlineData(75, 2, true)]
    public void A_group_is_bought_open_once_for_30_rubies(int rubies, int g, bool opens)
    {
        // The three rows cover one ruby too few, the exact price and more than the price, which
        // should leave 29, 0 and 45.
        _lobby.Start(p => p.SetInt("MyRuby", rubies));
        // The lock index counts from 0 for B, so 1 picks C and 2 picks D.
        string letter = "BCD"[g].ToString();
        OpenPage(letter);
        Assert.True(Host.Tap("Bn_UnLockStage" + letter));
        Host.Step();
        if (opens)
        {
            // Asked first: nothing is spent until the player says yes.
            Assert.Equal("Spend 30 rubies to unlock " + LanguageDataLoad.Text(40 + g) + "?", _lobby.Label("Panel_Question_Text"));
            Assert.Equal(rubies, Profile.GetInt("MyRuby"));
            // Two presses in one frame, as a double tap would give.
            Assert.True(Host.Tap("Panel_Question_Yes"));
            // The result is ignored because the first press may already have closed the question.
            // What matters is the ruby count below, which a second charge would lower to 15 in the
            // row with 75.
            Host.Tap("Panel_Question_Yes");
            Host.Step();
            // A press that reaches the manager after the cover is gone (a script, a queued message) charges nothing either.
            StageInfoMgr._stageInfoMgr!.BuyGroup(g);
            StageInfoMgr._stageInfoMgr!.UnLockStage(g);
            Assert.False(Shown("Panel_Question"));
        }
        else Assert.False(Shown("Panel_Question"));

        Assert.Equal(opens ? rubies - 30 : rubies, Profile.GetInt("MyRuby"));
        // The lobby keeps its own copy of the balance beside the profile, and both must drop
        // together or the display would disagree with the saved amount.
        Assert.Equal(opens ? rubies - 30 : rubies, _lobby.Intro._myRuby);
        Assert.Equal(opens ? 1 : 0, Profile.GetInt("StageGroupLock_" + g));
        Assert.Equal(!opens, Shown("Box_StageLock" + letter));
        Assert.Equal(!opens, Shown("Icon_LockStage" + letter));
        Assert.Equal(opens, Shown("Box_StageClearRate" + letter));
        if (opens) Assert.Equal("A new area is open!", _lobby.Label("LabelInfoMessage"));
        else Assert.Equal("You need 30 rubies to unlock this area.", _lobby.Label("LabelWarningMessage"));
        // The other groups are untouched.
        for (int other = 0; other < 3; other++)
            if (other != g) Assert.Equal(0, Profile.GetInt("StageGroupLock_" + other));
    }

    [Fact]
    public void The_start_button_spends_one_energy_point_once_and_opens_the_stage()
    {
        // LastPlayTime is set to the fixture's present time, so no time away from the game enters
        // the energy count.
        _lobby.Start(p => { p.SetInt("Stage_12", 0); p.SetString("LastPlayTime", ApMgr.FormatTime(_lobby.Now)); });
        OpenPage("A");
        Assert.True(_lobby.Tap("Bn_Stage_12"));
        Host.StepFor(0.4f);
        Assert.True(Host.Tap("Bn_StageStart"));
        // A second press in the same frame must not spend again: one point leaves the expected 4,
        // two would leave 3.
        Host.Tap("Bn_StageStart");
        Assert.True(Host.StepUntil(() => Host.Engine.activeSceneName == MainScene.Name, 5));
        Assert.Equal(4, Profile.GetInt("UserAp"));
        Host.Step();
        Host.Step();
        var battle = SystemMgr._systemMgr!;
        // Stage 12 covers words 12 * 5 = 60 to 64, so this shows that the range chosen in the
        // lobby reached the battle.
        Assert.Equal((60, 64), (battle._minWordNum, battle._maxWordNum));
        Assert.False(battle._isInfiniteDungeon);
    }

    [Fact]
    public void The_back_key_closes_the_popup_then_the_page_and_the_arrows_keys_turn_pages_when_nothing_covers_them()
    {
        _lobby.Start();
        OpenPage("A");
        var back = BackKeyMgr._backKeyMgr!;
        Assert.Equal(LobbyState.DungeonA, back.State);

        Press(Key.Right);
        Host.StepFor(0.4f);
        Assert.Equal(Vector3.Zero, Host.Engine.FindAny("Panel_DungeonB")!.localPosition);
        Assert.Equal(LobbyState.DungeonB, back.State);
        Press(Key.Left);
        Host.StepFor(0.4f);
        Assert.Equal(LobbyState.DungeonA, back.State);
        // A is the first page, so Left has nowhere to go and must leave the state as it is.
        Press(Key.Left);
        Host.StepFor(0.4f);
        Assert.Equal(LobbyState.DungeonA, back.State);

        Assert.True(_lobby.Tap("Bn_Stage_0"));
        Host.StepFor(0.4f);
        // With the stage popup open the arrow key must not turn the page beneath it, although the
        // same key worked a moment before.
        Press(Key.Right);
        Host.StepFor(0.4f);
        Assert.Equal(LobbyState.DungeonA, back.State);

        // Escape undoes one layer at a time: this press closes the popup and keeps page A, and the
        // next one returns to the main lobby.
        Press(Key.Escape);
        Host.StepFor(0.4f);
        Assert.False(back._isStageInfo);
        Assert.False(Popup.IsOpen);
        Assert.Equal(LobbyState.DungeonA, back.State);

        Press(Key.Escape);
        Host.StepFor(0.4f);
        Assert.Equal(LobbyState.Main, back.State);
        Assert.Equal(IntroScene.PanelOut, Host.Engine.FindAny("Panel_DungeonA")!.localPosition);
    }

    [Fact]
    public void A_word_row_speaks_its_word_and_opens_the_bookmark_popup()
    {
        _lobby.Start(p => p.SetInt("Stage_2", 0));
        OpenPage("A");
        Assert.True(_lobby.Tap("Bn_Stage_2"));
        Host.StepFor(0.4f);
        var played = ((SilentAudio)Audio.Backend).Played;
        // Drops the sounds made by opening the page and the popup, so only those of the speak
        // button remain to be compared.
        played.Clear();
        Assert.True(_lobby.Tap("Bn_Speak3"));
        // Stage 2 holds words 10 to 14 and rows count from 0, so row 3 speaks word 13.
        Assert.Equal(["WordAudio_1/WordAudio_13"], played.Where(c => c.StartsWith("WordAudio_")));

        Assert.True(_lobby.Tap("Bn_Bookmark3"));
        Host.StepFor(0.4f);
        Assert.Equal(Vector3.Zero, Host.Engine.FindAny("Panel_Bookmark")!.localPosition);
        Assert.True(_lobby.Tap("Bn_Close_Bookmark"));
        Host.StepFor(0.4f);
        Assert.NotEqual(Vector3.Zero, Host.Engine.FindAny("Panel_Bookmark")!.localPosition);
        // Closing the bookmark panel must remove only that layer and leave the stage popup under
        // it open.
        Assert.True(Popup.IsOpen);
    }

    [Fact]
    public void Pointer_taps_reach_only_what_is_on_top_a_group_cover_a_popup_or_the_page_over_the_lobby()
    {
        _lobby.Start(p => p.SetInt("Stage_1", 0));
        OpenPage("B");
        // Stage 32 is open from the start, but its group is still covered.
        TapAt("Bn_Stage_31");
        Assert.False(Popup.IsOpen);
        Assert.Equal(0, Profile.GetInt("SelectStageNum"));

        Assert.True(_lobby.Tap("Bn_PrevPage_B"));
        Host.StepFor(0.4f);
        TapAt("Bn_Stage_1");
        Assert.True(Popup.IsOpen);
        Assert.Equal(1, Profile.GetInt("SelectStageNum"));
        Host.StepFor(0.4f);
        // Stage 1 lies under the popup now.
        TapAt("Bn_Stage_0");
        // Stage 0 is open, so a tap that got through the popup would have changed the stored
        // number from 1 to 0.
        Assert.Equal(1, Profile.GetInt("SelectStageNum"));

        Assert.True(_lobby.Tap("Bn_Close_StageInfo"));
        Host.StepFor(0.4f);
        // The lobby's menu lies under the open page.
        TapAt("Bn_Open_Shop");
        Assert.Equal(LobbyState.DungeonA, BackKeyMgr._backKeyMgr!.State);
    }

    void TapAt(string name)
    {
        // Presses a screen point instead of a named button, so whatever lies on top there takes
        // the tap. Down and up go into separate frames because a click needs both.
        var at = Host.Engine.Find(name)!.WorldRect().centre;
        Host.Headless!.PointerNext = at;
        Host.Headless.PointerDownNext = true;
        Host.Step();
        Host.Headless.PointerNext = at;
        Host.Headless.PointerUpNext = true;
        Host.Step();
    }

    void Press(Key k)
    {
        // The first frame sees the key go down and the second sees it released, so one call is a
        // complete key stroke.
        Input.InjectKey(k);
        Host.Step();
        Host.Step();
    }

    public void Dispose() => _lobby.Dispose();
}
