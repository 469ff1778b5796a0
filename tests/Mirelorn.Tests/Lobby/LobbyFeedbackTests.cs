/*
 * Drives the real lobby scene on a headless host and checks what a player reads and sees there:
 * amounts and skills in words, refusals, countdowns, balance changes, tooltips, hints, and where
 * boxes lie. Each test calls Open, which starts the lobby through LobbyFixture on a profile
 * prepared first, then presses buttons by object name or calls the lobby's managers directly. Time
 * moves when the host is stepped, so a test must step before it reads something that slides,
 * counts or waits. Texts are read with Label, visibility with Shown, and layout with Rect and
 * CanvasRect. The Host property is usable only after Open.
 */
using System.Numerics;
using Mirelorn.Core;
using Mirelorn.Heroes;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Lobby;

/// <summary>What the lobby tells a player: why a tap does nothing yet, what a purchase costs before it is made, and what came in.</summary>
public sealed class LobbyFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no profile, scene or clock
    /// carries over from one test to the next.
    /// </summary>
    readonly LobbyFixture _lobby = new();
    GameHost Host => _lobby.Host;

    /// <summary>
    /// Stamps the last play time with the fixture's own clock, so the lobby opens with no time gone
    /// by since the last visit. The test's own changes run after that and can overwrite the stamp.
    /// </summary>
    GameHost Open(Action<ProfileStore>? profile = null) => _lobby.Start(p =>
    {
        p.SetString("LastPlayTime", ApMgr.FormatTime(_lobby.Now));
        profile?.Invoke(p);
    });

    string Warning => _lobby.Label("LabelWarningMessage");

    /// <summary>
    /// Turns an object's world centre and size into a canvas rectangle, so that two objects can be
    /// compared whatever their parents are. The name must exist, or the lookup fails on null.
    /// </summary>
    CanvasRect Rect(string name)
    {
        var (c, size) = Host.Engine.FindAny(name)!.WorldRect();
        return CanvasRect.Around(c, size);
    }

    [Fact]
    public void Amounts_read_with_their_plural_and_their_thousands_separated()
    {
        // The rows hold functions instead of finished strings, so each text is made inside
        // Assert.All, which goes through the whole table and reports every failing row together.
        // Zero takes the plural (0 rubies) and only 1 the singular, while gold and energy read the
        // same for any amount.
        Open();
        (Func<string> said, string expected)[] table =
        [
            (() => Amounts.Number(0), "0"),
            (() => Amounts.Number(999), "999"),
            (() => Amounts.Number(1000), "1,000"),
            (() => Amounts.Number(1234567), "1,234,567"),
            (() => Amounts.Number(-1500), "-1,500"),
            (() => Amounts.Of(Purse.Gold, 1), "1 gold"),
            (() => Amounts.Of(Purse.Gold, 3600), "3,600 gold"),
            (() => Amounts.Of(Purse.Rubies, 0), "0 rubies"),
            (() => Amounts.Of(Purse.Rubies, 1), "1 ruby"),
            (() => Amounts.Of(Purse.Rubies, 2), "2 rubies"),
            (() => Amounts.Of(Purse.Rubies, 1000), "1,000 rubies"),
            (() => Amounts.Of(Purse.Energy, 1), "1 energy"),
            (() => Amounts.Of(Purse.Energy, 10), "10 energy"),
            (() => Amounts.Got(Purse.Gold, 3600), "You got 3,600 gold!"),
            (() => Amounts.Got(Purse.Rubies, 1), "You got 1 ruby!"),
            (() => Amounts.Got(Purse.Energy, 10), "You got 10 energy!"),
            (() => Amounts.Bought(Purse.Energy, 10), "You bought 10 energy!"),
            (() => Amounts.Bought(Purse.Gold, 150000), "You bought 150,000 gold!"),
        ];
        Assert.All(table, row => Assert.Equal(row.expected, row.said()));
        // Short takes only the price from its caller and reads the balance from the profile, so
        // the stored amount is set just before each call.
        Host.Profile.SetInt("MyRuby", 12);
        Assert.Equal("You need 30 rubies; you have 12.", Amounts.Short(Purse.Rubies, 30));
        Host.Profile.SetInt("MyGold", 1);
        Assert.Equal("You need 1,500 gold; you have 1.", Amounts.Short(Purse.Gold, 1500));
    }

    [Fact]
    public void Every_skill_reads_in_plain_words_with_no_code_left()
    {
        Open();
        var stats = HeroStateMgr._heroStateMgr!;
        // The position in this list is the hero's number, 0 to 8, so the order matters. Entry 7 is
        // the same hero the lobby card shows further down.
        string[] words =
        [
            "None", "+0.5 s to answer", "Blocks one hit", "+1 s to answer", "Blocks 2 hits",
            "+1.5 s to answer", "+0.5 s to answer\nBlocks one hit", "+0.5 s to answer\nRevives once", "Blocks one hit\nRevives once",
        ];
        Assert.Equal(words, Enumerable.Range(0, 9).Select(h => SkillWords.Lines(stats.HeroSkillInfo(h))));
        // What the battle's chips show as the skills are used up.
        Assert.Equal("Blocks 3 hits\nRevives 2 times", SkillWords.Lines("Shield_x3\nRebirth_x2\n"));
        // Of words a single skill from its kind and amount, without the code text that Lines takes
        // apart.
        Assert.Equal("+1.5 s to answer", SkillWords.Of(SkillWords.Time, 1.5f));
        // The lobby card keeps the code in its label for scripts and shows the words.
        Host.Profile.SetInt("Hero_7", 1);
        // The lobby was opened with another selection, so the card has to be built again by
        // CallHeroObject after both values are written.
        Host.Profile.SetInt("SelectHero", 7);
        _lobby.Intro.CallHeroObject();
        Assert.Equal("Time_+0.5\nRebirth_x1", _lobby.Label("Label_HeroSkill"));
        Assert.Equal("+0.5 s to answer\nRevives once", _lobby.Label("Label_HeroSkillWords"));
        // The code label can still be read by name although it is not seen, which is what keeps it
        // usable for scripts.
        Assert.False(_lobby.Shown("Label_HeroSkill"));
        Assert.True(_lobby.Shown("Label_HeroSkillWords"));
        // Searches every object, not just the card. The test for being seen is part of the
        // condition because the hidden code label does contain an underscore.
        Assert.DoesNotContain(Host.Engine.AllObjects(), o => o.GetComponent<Label>() is { text: var t } l && t.Contains('_') && Sight.IsSeen(o));
    }

    [Fact]
    public void A_locked_stage_and_a_locked_area_say_what_opens_them()
    {
        // Stage keys and buttons count from 0 while the texts count from 1. With only Stage_0
        // cleared, Bn_Stage_3 is the fourth stage, and it names the one before it, stage 3.
        Open(p => p.SetInt("Stage_0", 2));
        _lobby.OpenPanel("Bn_Open_DungeonA");
        Host.Press("Bn_Stage_3");
        Assert.Equal("Clear stage 3 first.", Warning);
        // A refused tap must not leave the locked stage selected for the next start.
        Assert.Equal(0, Host.Profile.GetInt("SelectStageNum"));

        Host.StepFor(2.1f);
        _lobby.OpenPanel("Bn_NextPage_A");
        // The cover over a group not bought answers a tap that misses its unlock button.
        Host.Press("Box_StageLockB");
        Assert.Equal("Unlock this area for 30 rubies.", Warning);
        // The cover only tells the price. The purchase question belongs to the unlock button, so a
        // stray tap must not open it.
        Assert.False(_lobby.Shown("Panel_Question"));
    }

    [Fact]
    public void Without_energy_the_start_asks_with_the_countdown_and_the_shops_two_offers()
    {
        // No energy makes the start ask, and 4 rubies are fewer than the 10 the energy offer
        // costs, so that offer has to be refused later on.
        Open(p =>
        {
            p.SetInt("UserAp", 0);
            // 100 seconds gathered toward the next point: it comes in 8:20.
            p.SetString("LastChargeTime", "100");
            p.SetInt("MyRuby", 4);
        });
        _lobby.OpenPanel("Bn_Open_DungeonA");
        Host.Press("Bn_Stage_0");
        Host.StepFor(0.3f);
        Host.Press("Bn_StageStart");
        // A point takes 10 minutes: 600 s less the 100 s gathered leaves 500 s, which is 8:20. The
        // frames stepped since the lobby opened may have used up a second, so 8:19 passes too.
        Assert.Matches(@"^A battle takes 1 energy\. The next one comes in 8:(20|19)\.$", _lobby.Label("Label_NoEnergy"));
        Assert.True(_lobby.Shown("Panel_NoEnergy"));
        // It counts down while open.
        Host.StepFor(2f);
        // Two more seconds turn 8:20 or 8:19 into 8:18 or 8:17. The fixture's Now is not moved
        // here, so the countdown has to follow the stepped frames.
        Assert.Matches(@"comes in 8:1[78]\.$", _lobby.Label("Label_NoEnergy"));

        // The ruby offer asks through the shop: too few rubies are told.
        Host.Press("Bn_NoEnergyBuyAp");
        Assert.Equal("You need 10 rubies; you have 4.", Warning);
        Assert.False(_lobby.Shown("Panel_Question"));

        // The free video pays its point, and the question has its answer.
        Assert.True(Host.StepUntil(() => AdsGetGold._adsGetGold!.IsReady, 2));
        // The video must be ready before its button is pressed, and 5.2 s is long enough for it to
        // count as watched when it is closed.
        Host.Press("Bn_NoEnergyFreeAp");
        Host.StepFor(5.2f);
        Assert.True(Host.Tap("Bn_AdClose"));
        Host.StepFor(0.3f);
        Assert.Equal(1, Host.Profile.GetInt("UserAp"));
        Assert.False(_lobby.Shown("Panel_NoEnergy"));
        // The stage popup is still open under the energy panel, so the same start button now
        // works. The point from the video is spent on the battle, taking the energy from 1 back to
        // 0.
        Host.Press("Bn_StageStart");
        Assert.True(Host.StepUntil(() => Host.Engine.activeSceneName == Scenes.MainScene.Name, 3));
        Assert.Equal(0, Host.Profile.GetInt("UserAp"));
    }

    [Fact]
    public void The_out_of_energy_question_buys_rubies_energy_only_after_the_ruby_question_and_the_back_key_closes_each()
    {
        Open(p => { p.SetInt("UserAp", 0); p.SetInt("MyRuby", 25); });
        // Calls the step behind the start button directly. With no energy it opens the energy
        // panel instead of leaving the lobby, so no stage popup is needed here.
        _lobby.Intro.GoNextScene();
        Host.Step();
        Host.Press("Bn_NoEnergyBuyAp");
        Assert.Equal("Spend 10 rubies for 10 energy?", _lobby.Label("Panel_Question_Text"));
        // The ruby question lies over the energy one; the back key answers it first.
        Input.InjectKey(Key.Escape);
        // An injected key is only handled when frames run. One press must close the top question
        // alone and leave the energy panel standing.
        Host.StepFor(0.1f);
        Assert.False(_lobby.Shown("Panel_Question"));
        Assert.True(_lobby.Shown("Panel_NoEnergy"));
        Assert.Equal(25, Host.Profile.GetInt("MyRuby"));

        Host.Press("Bn_NoEnergyBuyAp");
        Host.Press("Panel_Question_Yes");
        // 25 rubies less 10 leave 15, and the energy goes from 0 to 10. Both are read straight
        // after the press, since the purchase is stored at once and only the labels count up.
        Assert.Equal((15, 10), (Host.Profile.GetInt("MyRuby"), Host.Profile.GetInt("UserAp")));
        Assert.False(_lobby.Shown("Panel_NoEnergy"));
    }

    [Fact]
    public void A_balance_counts_up_to_its_new_figure_with_what_came_in_beside_it()
    {
        Open(p => p.SetInt("MyGold", 1000));
        // 1,000 and 2,500 make 3,500. The change is announced one frame later, while the balance
        // label is still on its way.
        _lobby.Intro.SubmitGold(2500);
        Host.Step();
        Assert.Equal("+2,500", _lobby.Label("Label_MyGoldChange"));
        Assert.True(_lobby.Shown("Label_MyGoldChange"));
        var seen = new List<string>();
        // The label is read before each step, so the list starts with the first frame of the count
        // and 40 frames are enough to reach the end.
        for (int i = 0; i < 40; i++)
        {
            seen.Add(_lobby.Label("Label_MyGold"));
            Host.Step();
        }
        // On its way, the label shows figures between the old balance and the new one, never past it.
        var figures = seen.Select(t => int.Parse(t.Replace(",", ""))).ToList();
        Assert.Contains(figures, f => f > 1000 && f < 3500);
        // Equal to its own sorted copy means the figures never fall. An overshoot that came back
        // to 3,500 within these frames would show as a drop.
        Assert.Equal(figures.OrderBy(f => f), figures);
        Assert.Equal("3,500", _lobby.Label("Label_MyGold"));
        Host.StepFor(1.2f);
        Assert.False(_lobby.Shown("Label_MyGoldChange"));

        // What goes out is shown too, and energy that comes in rises beside its count.
        _lobby.Intro.SpendGold(500);
        Host.Step();
        // The change label uses the true minus sign, U+2212, unlike Amounts.Number, which writes a
        // plain hyphen.
        Assert.Equal("\u2212500", _lobby.Label("Label_MyGoldChange"));
        // Paid into the wallet without going through the lobby's manager, so the lobby has to
        // notice the new balance by itself on the next frame.
        Wallet.AddEnergy(3);
        Host.Step();
        Assert.Equal("+3", _lobby.Label("Label_ApChange"));
    }

    [Fact]
    public void The_daily_quests_tell_when_they_start_again()
    {
        _lobby.Now = new DateTime(2026, 12, 23, 21, 15, 30);
        Open();
        _lobby.OpenPanel("Bn_Open_Achieve");
        // From 21:15:30 to midnight is 2 h 44 min 30 s, and the started minute is rounded up to
        // 45.
        Assert.Equal("New quests in 2 h 45 min", _lobby.Label("Label_AchieveReset"));
        Assert.True(_lobby.Shown("Label_AchieveReset"));
        // One second left still reads as 1 min, with the hours left out when there are none.
        // Midnight itself belongs to the new day, so it gives the full 24 hours and not zero.
        Assert.Equal("1 min", DailyAchieveMgr.UntilReset(new DateTime(2026, 12, 23, 23, 59, 59)));
        Assert.Equal("24 h 0 min", DailyAchieveMgr.UntilReset(new DateTime(2026, 12, 24)));
    }

    [Fact]
    public void A_mouse_resting_on_a_service_icon_names_it_and_leaving_it_hides_the_name()
    {
        Open();
        var pointer = Host.Headless!;
        Vector2 At(string name) => Host.Engine.FindAny(name)!.WorldRect().centre;
        (string button, string name)[] icons =
            [("Bn_ShowLeaderboard", "Leaderboards"), ("Bn_ShowAchievement", "Achievements"), ("Bn_GpgsSignIn", "Sign In"), ("Bn_ShowSavedGames", "Saved Games")];
        foreach (var (button, name) in icons)
        {
            pointer.PointerMove(At(button));
            // The name must be absent after 0.1 s and present after 0.5 s in all. From the second
            // icon on, the first check also proves that the previous name has gone.
            Host.StepFor(0.1f);
            // Only once the pointer has rested a moment.
            Assert.False(_lobby.Shown("Tooltip_Label"));
            Host.StepFor(0.4f);
            Assert.Equal(name, _lobby.Label("Tooltip_Label"));
            Assert.True(_lobby.Shown("Tooltip_Label"));
            // On the canvas, and over no other icon of the four.
            var bubble = Rect("Tooltip");
            // A rectangle cut to the canvas equals itself only if it lies wholly inside.
            Assert.True(CanvasRect.Canvas.Intersect(bubble) == bubble, $"{name} leaves the canvas");
            // The list includes the icon under the pointer, so the name must stay clear of that
            // one as well.
            Assert.All(icons, i => Assert.False(bubble.Overlaps(Rect(i.button)), $"{name} covers {i.button}"));
        }
        pointer.PointerMove(At("Bn_Open_Shop"));
        Host.StepFor(0.1f);
        Assert.False(_lobby.Shown("Tooltip_Label"));
    }

    [Fact]
    public void A_full_screen_video_is_drawn_over_the_banner_advert()
    {
        Open();
        // The banner has to be on screen before the video starts, otherwise its being unseen
        // afterwards would prove nothing about the drawing order.
        Assert.True(Host.StepUntil(() => AdsGetGold._adsGetGold!.IsReady && _lobby.Shown("Panel_AdBanner"), 3));
        _lobby.OpenPanel("Bn_Open_Shop");
        Host.Press("Bn_GetFreeAp");
        Host.StepFor(0.5f);
        // The video's caption at the bottom of the screen is seen whole; the banner lies under the video.
        Assert.True(_lobby.Shown("Label_AdHint"));
        // The reason is checked, not just that the banner is unseen: it must be covered by
        // something, not switched off or moved away.
        Assert.StartsWith("under", Sight.WhyNotSeen(Host.Engine.FindAny("Panel_AdBanner")!));
    }

    [Fact]
    public void A_first_lobby_points_at_stage_1_with_hints_that_cover_no_other_button()
    {
        Open();
        Assert.True(_lobby.Shown("Image_StageHintLobby") && _lobby.Shown("Image_PreLessonArrow"));
        // Each hint lies on its own button.
        foreach (var (hint, button) in new[] { ("Image_StageHintLobby", "Bn_Open_DungeonA"), ("Image_PreLessonArrow", "Bn_Open_PreLesson") })
        {
            var own = Rect(button);
            // The part shared with the button equals the whole hint only when the hint does not
            // stick out anywhere. The arrow is an object of its own and gets the same check.
            Assert.Equal(Rect(hint), own.Intersect(Rect(hint)));
            Assert.Equal(Rect(hint + "_Arrow"), own.Intersect(Rect(hint + "_Arrow")));
        }
        _lobby.OpenPanel("Bn_Open_DungeonA");
        Assert.True(_lobby.Shown("Image_StageHint"));
        var arrow = Rect("Image_StageHint");
        var stage1 = Rect("Bn_Stage_0");
        // Canvas heights grow upwards, so the arrow's bottom at or above the button's top means it
        // stands over it. The other two conditions make them share some width.
        Assert.True(arrow.Bottom >= stage1.Top && arrow.Left < stage1.Right && arrow.Right > stage1.Left, "the arrow stands over stage 1");
        Assert.False(arrow.Overlaps(Rect("Box_StageClearRateA")));

        // Once stage 1 is won the lobby points nowhere.
        Host.Profile.SetInt("Stage_0", 1);
        // The scene is loaded again so that the lobby sets up its hints from the changed profile.
        Host.Engine.LoadScene(Scenes.IntroScene.Name);
        Host.StepFor(0.1f);
        Assert.False(_lobby.Shown("Image_StageHintLobby"));
        // The dungeon page is closed now, so a hint on it would be unseen in any case. Asking for
        // an active object proves that it is really switched off.
        Assert.Null(Host.Engine.AllObjects().FirstOrDefault(o => o.name == "Image_StageHint" && o.activeInHierarchy));
    }

    [Fact]
    public void The_letter_the_kana_panel_and_the_languages_lie_where_they_cover_nothing()
    {
        // A win on Stage_30 is what brings the new letter and its caption into the lobby.
        Open(p => p.SetInt("Stage_30", 1));
        // The new letter's caption: on the canvas, clear of the games services' sign-in text.
        Assert.True(_lobby.Shown("Box_PrincessPostCaption"));
        var caption = Rect("Box_PrincessPostCaption");
        Assert.True(CanvasRect.Canvas.Intersect(caption) == caption);
        Assert.False(caption.Overlaps(Rect("Label_GpgsSignIn")));
        Assert.False(Rect("Bn_PrincessPost").Overlaps(Rect("Bn_Exit")));

        // The kana panel lies under the top bar, its title clear of its tabs.
        _lobby.OpenPanel("Bn_Open_PreLesson");
        Assert.False(Rect("Box_PreLesson").Overlaps(Rect("Panel_Top")));
        Assert.False(Rect("Image_PreLessonTitle").Overlaps(Rect("Bn_PreLesson_Hiragana")));
        // The panel must leave the top bar readable, so the gold balance is still seen while the
        // panel is open.
        Assert.True(_lobby.Shown("Label_MyGold"));
        _lobby.Tap("Bn_Close_PreLesson");
        Host.StepFor(0.4f);

        // One language to choose from is shown as text, not as a drop-down of one.
        _lobby.OpenPanel("Bn_Open_Option");
        Assert.Equal(("English", "English"), (_lobby.Label("Label_DefinitionLanguage"), _lobby.Label("Label_UiLanguage")));
        Assert.True(_lobby.Shown("Label_DefinitionLanguage") && _lobby.Shown("Label_UiLanguage"));
        Assert.False(_lobby.Shown("Dropdown_DefinitionLanguage") || _lobby.Shown("Dropdown_UiLanguage"));
    }

    [Fact]
    public void The_new_texts_fit_their_boxes()
    {
        // Wide numbers make the longest texts. They also steer the path: no energy opens the
        // energy panel, and the rubies and gold are plenty, so a question comes up instead of a
        // warning.
        Open(p =>
        {
            p.SetInt("UserAp", 0);
            p.SetInt("MyRuby", 1_234_567);
            p.SetInt("MyGold", 99_999_999);
            p.SetInt("Hero_7", 12345);
            p.SetInt("SelectHero", 7);
        });
        var found = new List<string>();
        // Gathers the findings of each screen instead of stopping at the first, and keeps a text
        // once even if several screens repeat it. Call it while the screen to be checked is open.
        void Look() => found.AddRange(DrawCheck.Now(Host.Engine).Where(f => !found.Contains(f)));
        // The longest skill in words, big stats with their rise, and a big balance with its own.
        Host.Press("Bn_HeroLevelUp");
        _lobby.Intro.SubmitGold(150000);
        Host.StepFor(0.3f);
        // Makes sure the five-digit figure is really on the card before the drawing is checked.
        Assert.Equal("12,546", _lobby.Label("Label_HeroHp"));
        Look();
        _lobby.Intro.GoNextScene();
        Host.StepFor(0.3f);
        Look();
        Host.Press("Bn_NoEnergyBuyAp");
        Look();
        // Each popup is closed before the next opener is pressed, from the top one down, because a
        // covered button cannot be pressed as a player would.
        Host.Press("Panel_Question_No");
        Host.Press("Bn_Close_NoEnergy");
        _lobby.OpenPanel("Bn_Open_HeroList");
        Host.Press("BnHeroSelect_8");
        Look();
        Host.Press("Bn_Close_PopupHeroBuy");
        Host.Press("Bn_Close_HeroList");
        Host.StepFor(0.4f);
        _lobby.OpenPanel("Bn_Open_Achieve");
        Host.Press("Bn_Achieve_4");
        Host.StepFor(0.3f);
        Look();
        Host.Press("Bn_Close_Achieve");
        Host.StepFor(0.4f);
        Host.Press("Bn_ShowSavedGames");
        Host.StepFor(0.4f);
        Look();
        // The joined findings become the failure message, so one run names every text that does
        // not fit.
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    public void Dispose() => _lobby.Dispose();
}
