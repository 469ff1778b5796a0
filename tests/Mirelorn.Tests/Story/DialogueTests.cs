/*
 * Plays the story and princess event scenes in a stepped game without a window, checking lines,
 * typing, input, skipping and what follows the last line. Start loads a scene and steps it twice,
 * after which tests reach the scene's manager through its static instance. TapThrough then plays
 * line after line until the manager reports Ended, recording what was shown. Faulty documents go
 * through a scene of the tests' own, which reads its XML from the static _document, so that field
 * must be set before Start.
 */
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Story;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Story;

public sealed class DialogueTests : IDisposable
{
    readonly TestGame _game = new();
    const string BadScene = "DialogueWithDocument";
    /// <summary>
    /// Static because the scene builder that reads it is a static method. xUnit runs the tests of
    /// one class one after another, so they do not overwrite each other's document.
    /// </summary>
    static string _document = "";

    /// <summary>The story scene's stage playing a document the test writes.</summary>
    static void SceneWithDocument()
    {
        Build.SharedManagers();
        var bg = Build.Backdrop("Backdrop", Build.Night, Build.NightDeep);
        var view = StoryScene.Stage(bg, 0, "sound_1_lobby_music", "data/StoryDialogue.xml", IntroScene.Name);
        // Replaces the event data on the view before StoryMgr is attached to it below, so the
        // manager works from the test's text.
        view.EventData = _document;
        var manager = Build.Object("StoryMgr");
        manager.AddComponent<TypeWriterEffect>();
        StoryScene.WireNext(view, manager.AddComponent<StoryMgr>(m => m.view = view));
    }

    GameHost Start(string scene, float step = 1f / 60f)
    {
        // The extra scene is registered on every start but only loaded when its name is asked for.
        // The two steps come before any test reads the manager's static instance.
        var host = _game.Start(scene, extraScenes: e => e.RegisterScene(BadScene, SceneWithDocument), step: step);
        host.Step();
        host.Step();
        return host;
    }

    /// <summary>Taps through every line; returns (slot, text shown when its button came up) per line.</summary>
    static List<(int slot, string text)> TapThrough(GameHost host, DialogSceneMgr mgr, Action? afterEachTap = null, List<string>? overflows = null)
    {
        var seen = new List<(int, string)>();
        while (!mgr.Ended)
        {
            // Waiting for the end as well as the button matters: a document with no playable line
            // ends without ever raising one.
            Assert.True(host.StepUntil(() => host.Engine.Find("Bn_DialogNext") != null || mgr.Ended, 10), "no next button came up");
            if (mgr.Ended) break;
            var next = host.Engine.Find("Bn_DialogNext")!;
            // There is one next button per speaker slot, all under the same name, so the index of
            // the one found tells which slot is speaking. The two checks below make sure just one
            // button and one message box are up.
            int slot = Array.IndexOf(mgr._dialogNextBn, next);
            Assert.Single(mgr._dialogNextBn, b => b.activeInHierarchy);
            Assert.Single(mgr._messageGroup, b => b.activeInHierarchy);
            // The line is whole by now (or a first tap makes it so), and a second tap moves on.
            if (mgr.typeWriterEffect!.IsTyping) Assert.True(host.Tap("Bn_DialogNext"));
            // Text and layout are taken before the closing tap, while the line is still on screen.
            seen.Add((slot, mgr._labelDialogText[slot].text));
            overflows?.AddRange(DrawCheck.Now(host.Engine));
            Assert.True(host.Tap("Bn_DialogNext"));
            host.Step();
            // Runs one step after the tap that closed the line, so the callback sees the state
            // between lines, or after the last one.
            afterEachTap?.Invoke();
        }
        return seen;
    }

    /// <summary>
    /// The numbers are the first text key and the line count. Keys run on without gaps: 129 with 10
    /// lines covers 129 to 138, and 79 with 12 covers 79 to 90.
    /// </summary>
    [Theory]
    [InlineData(StoryScene.Name, 129, 10, "data/StoryDialogue.xml")]
    [InlineData(PrincessEventScene.Name, 79, 12, "data/PrincessEventDialogue.xml")]
    public void Each_scene_plays_its_lines_in_the_slots_of_its_document_and_ends_in_the_lobby(string scene, int firstKey, int lines, string document)
    {
        var host = Start(scene);
        DialogSceneMgr mgr = scene == StoryScene.Name ? StoryMgr._storyMgr! : PrincessEventMgr._princessEventMgr!;
        var overflows = new List<string>();
        var seen = TapThrough(host, mgr, overflows: overflows);
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));

        var doc = System.Xml.Linq.XDocument.Parse(Assets.ReadText(document));
        // The expected slots come from the Dir attributes of Dialog_1 to Dialog_n in the shipped
        // document, so moving a line to another speaker there needs no change here.
        var slots = Enumerable.Range(1, lines).Select(n => int.Parse(doc.Root!.Element("Dialog_" + n)!.Attribute("Dir")!.Value)).ToList();
        Assert.Equal(slots, seen.Select(s => s.slot));
        Assert.Equal(Enumerable.Range(firstKey, lines).Select(LanguageDataLoad.Text), seen.Select(s => s.text));
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 8));
    }

    [Fact]
    public void Lines_type_one_code_unit_per_step_and_the_next_button_comes_up_once_the_line_is_whole()
    {
        // A step shorter than the typing delay lets every typed prefix be seen.
        var host = Start(StoryScene.Name, step: 0.005f);
        var mgr = StoryMgr._storyMgr!;
        var label = mgr._labelDialogText[mgr.eventItem[0].dir];
        string line = mgr.eventItem[0].dialog;
        // Recording starts once the message box is up, with the label still empty; the expected
        // list begins with the empty prefix.
        Assert.True(host.StepUntil(() => mgr._messageGroup.Any(b => b.activeInHierarchy), 2));
        float? wholeAt = null, buttonAt = null;
        var prefixes = new List<string> { label.text };
        while (mgr.typeWriterEffect!.IsTyping || buttonAt == null)
        {
            host.Step();
            // Only changes are kept, so steps between two letters add nothing, while a step that
            // typed two letters at once would leave a hole and fail the comparison below.
            if (prefixes[^1] != label.text) prefixes.Add(label.text);
            // Noted before the button is looked for, so a button that comes up in the same step as
            // the last letter counts as a gap of 0 and not as too early.
            if (wholeAt == null && label.text == line) wholeAt = Time.time;
            if (buttonAt == null && host.Engine.Find("Bn_DialogNext") != null) buttonAt = Time.time;
            Assert.False(buttonAt != null && wholeAt == null, "the button came up before the line was whole");
        }
        // A line "abc" must give "", "a", "ab" and "abc": one prefix more than it has code units.
        Assert.Equal(Enumerable.Range(0, line.Length + 1).Select(k => line[..k]), prefixes);
        // No fixed wait: the button follows the last letter within a typing step.
        Assert.InRange(buttonAt!.Value - wholeAt!.Value, 0, mgr.typeWriterEffect.delay + 0.011f);
    }

    public static TheoryData<string> WaysOn => new() { "next button", "tap anywhere", "Enter", "Space" };

    [Theory]
    [MemberData(nameof(WaysOn))]
    public void A_press_while_a_line_types_shows_it_whole_and_the_next_press_moves_on(string way)
    {
        var host = Start(StoryScene.Name);
        var mgr = StoryMgr._storyMgr!;
        var typer = mgr.typeWriterEffect!;
        typer.delay = 0.2f; // long enough that the line still types when the press comes
        Assert.True(host.StepUntil(() => mgr._messageGroup.Any(b => b.activeInHierarchy), 3));
        // With a delay of 0.2 per letter, 0.3 seconds types only a letter or two, which leaves the
        // line unfinished for the first press.
        host.StepFor(0.3f);
        Assert.True(typer.IsTyping);
        // Taps must land on a live button or the test fails. A key is only queued by InjectKey, so
        // the step afterwards lets the game read it.
        void Press()
        {
            switch (way)
            {
                case "next button": Assert.True(host.Tap("Bn_DialogNext")); break;
                case "tap anywhere": Assert.True(host.Tap("Bn_DialogTap")); break;
                case "Enter": Input.InjectKey(Key.Enter); break;
                default: Input.InjectKey(Key.Space); break;
            }
            host.Step();
        }
        // The next button is not up while the line types, so there the first press is a tap anywhere.
        if (way == "next button")
        {
            Assert.Null(host.Engine.Find("Bn_DialogNext"));
            Assert.True(host.Tap("Bn_DialogTap"));
            host.Step();
        }
        else Press();
        host.Step();
        Assert.Equal(mgr.eventItem[0].dialog, mgr._labelDialogText[mgr.eventItem[0].dir].text);
        Assert.NotNull(host.Engine.Find("Bn_DialogNext"));
        Press();
        // The button going away shows that the second press closed the line and the gap has begun.
        Assert.Null(host.Engine.Find("Bn_DialogNext"));
        // Presses in the gap between two lines are lost, so none skips the next line unread.
        if (way != "next button")
        {
            Press();
            Press();
        }
        Assert.True(host.StepUntil(() => mgr._messageGroup.Any(b => b.activeInHierarchy), 1));
        // The second line, not the third, must be up. That it is still typing shows the gap
        // presses were not saved up to complete it either.
        Assert.Equal(mgr.eventItem[1].dir, Array.FindIndex(mgr._messageGroup, b => b.activeInHierarchy));
        Assert.True(typer.IsTyping);
    }

    [Fact]
    public void Pressing_Enter_through_the_whole_story_takes_seconds()
    {
        var host = Start(StoryScene.Name);
        var mgr = StoryMgr._storyMgr!;
        float start = Time.time;
        while (!mgr.Ended)
        {
            // One Enter per step with no waiting, so presses also fall into the gaps, where they
            // have no effect.
            Input.InjectKey(Key.Enter);
            host.Step();
            // Bounds the loop, which would otherwise run forever if the story stopped reacting to
            // Enter.
            Assert.True(Time.time - start < 15, "the story did not end");
        }
        // Ten lines, each shown whole by one press and closed by the next, and the gaps between them;
        // waiting for each button used to take some forty seconds.
        Assert.InRange(Time.time - start, 1, 5);
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 3));
    }

    [Theory]
    [InlineData(StoryScene.Name)]
    [InlineData(PrincessEventScene.Name)]
    public void Skip_passes_over_the_lines_left_and_does_what_follows_the_last_one(string scene)
    {
        var host = Start(scene);
        DialogSceneMgr mgr = scene == StoryScene.Name ? StoryMgr._storyMgr! : PrincessEventMgr._princessEventMgr!;
        // One line is played in the normal way first, so Skip is pressed with lines both behind it
        // and still to come.
        Assert.True(host.StepUntil(() => host.Engine.Find("Bn_DialogNext") != null, 5));
        Assert.True(host.Tap("Bn_DialogNext"));
        host.Step();
        Assert.True(host.Tap("Bn_DialogSkip"));
        host.Step();
        Assert.True(mgr.Ended);
        Assert.All(mgr._messageGroup, b => Assert.False(b.activeInHierarchy));
        Assert.Null(host.Engine.Find("Bn_DialogSkip"));
        if (scene == PrincessEventScene.Name)
        {
            // The reward mark is set as soon as the skip ends the dialogue; the ending panel
            // follows about a second later, as after a full play.
            Assert.Equal(1, host.Profile.GetInt("GetClearReward_3"));
            host.StepFor(1.05f);
            Assert.NotNull(host.Engine.Find("Panel_Ending"));
        }
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 6));
    }

    [Fact]
    public void An_empty_line_types_in_one_step()
    {
        var host = Start(StoryScene.Name);
        var typer = StoryMgr._storyMgr!.typeWriterEffect!;
        typer.ShowText("");
        Assert.Equal("", typer.currentText);
        // The extra 0.02 is a little more than one step of 1/60, so one typing delay has surely
        // passed.
        host.StepFor(typer.delay + 0.02f);
        Assert.False(typer.IsTyping);
    }

    [Fact]
    public void The_princess_event_marks_the_last_letter_after_the_last_gap_and_shows_the_ending()
    {
        var host = Start(PrincessEventScene.Name);
        var mgr = PrincessEventMgr._princessEventMgr!;
        int lines = 0;
        TapThrough(host, mgr, () =>
        {
            // Only taps 1 to 11 are checked here. The twelfth closes the last line, after which
            // the mark is due, and it is asserted once TapThrough returns.
            if (++lines < 12) Assert.Equal(0, host.Profile.GetInt("GetClearReward_3"));
        });
        Assert.Equal(1, host.Profile.GetInt("GetClearReward_3"));
        // The mark comes before the panel, so the reward is already recorded while the ending has
        // yet to show.
        Assert.Null(host.Engine.Find("Panel_Ending"));
        host.StepFor(1.05f);
        Assert.NotNull(host.Engine.Find("Panel_Ending"));
        Assert.Equal("The End", host.LabelText("Label_EndingTitle"));
        // Brings the time since the dialogue ended to 3.85 seconds, at which the ending must still
        // be up; the lobby has to follow within 3 more.
        host.StepFor(2.8f);
        Assert.Equal(PrincessEventScene.Name, host.Engine.activeSceneName);
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 3));
    }

    /// <summary>
    /// The number is how many lines still play. A missing Dialog_2 does not stop Dialog_3, and a
    /// bad Dir is logged but its line plays, while a stray Dialog_99 is left out. Unreadable XML
    /// plays nothing. An empty last argument means no log text is asked for.
    /// </summary>
    [Theory]
    [InlineData("<rows><Dialog_1 Dir=\"0\"/><Dialog_3 Dir=\"1\"/></rows>", 2, "Dialog_2 is missing")]
    [InlineData("<rows><Dialog_1 Dir=\"7\"/><Dialog_2 Dir=\"x\"/></rows>", 2, "not a speaker slot")]
    [InlineData("<rows><Dialog_1 Dir=\"0\"/><Dialog_2 Dir=\"1\"/><Dialog_99 Dir=\"1\"/></rows>", 2, "")]
    [InlineData("<rows><Dialog_1 Dir=\"0\"", 0, "cannot be read")]
    [InlineData("", 0, "cannot be read")]
    public void A_faulty_document_logs_and_plays_what_it_can_then_leaves(string document, int played, string logged)
    {
        _document = document;
        var host = Start(BadScene);
        var mgr = StoryMgr._storyMgr!;
        var seen = TapThrough(host, mgr);
        Assert.Equal(played, seen.Count);
        // A raw TRANS_ key on screen would mean a text lookup had failed without the line being
        // dropped.
        Assert.All(seen, s => Assert.DoesNotContain("TRANS_", s.text));
        if (logged != "") Assert.True(Log.Contains(logged));
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == IntroScene.Name, 4));
    }

    [Fact]
    public void A_line_whose_text_is_missing_is_skipped()
    {
        _document = "<rows><Dialog_1 Dir=\"0\"/><Dialog_2 Dir=\"1\"/></rows>";
        var host = Start(BadScene);
        // Taken out after the scene has loaded, so InputStoryText is called again below to rebuild
        // eventItem without it.
        LanguageDataLoad._languageDataLoad!._languageDb.Remove("TRANS_129");
        var mgr = StoryMgr._storyMgr!;
        mgr.InputStoryText();
        // Dialog_1 takes TRANS_129 and Dialog_2 takes TRANS_130. Dropping the first must leave the
        // second with its own text, not move it up to key 129.
        Assert.Equal([LanguageDataLoad.Text(130)], mgr.eventItem.Select(i => i.dialog));
        Assert.True(Log.Contains("TRANS_129 is missing"));
    }

    public void Dispose() => _game.Dispose();
}
