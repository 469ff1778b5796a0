/*
 * Checks how the game picks, stores and switches its interface language and which texts it loads.
 * Most tests start a small scene made by CaptionScene through StartCaptions, then read labels, the
 * stored UiLanguage and the static LanguageDataLoad._languageDataLoad that the running scene
 * fills. The last two tests start the real lobby scene instead, to check the delivered document
 * and that managers stay single across scenes. A host must have been started before the static is
 * read.
 */
using Mirelorn.Core;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Core;

public sealed class LanguageTests : IDisposable
{
    readonly TestGame _game = new();

    /// <summary>
    /// TRANS_1 is left out and TRANS_3 lies past the last text number set in CaptionScene, so the
    /// document holds both a gap and an element that must be ignored.
    /// </summary>
    const string TwoLanguages = """
        <?xml version="1.0" encoding="utf-8"?>
        <rows>
          <TRANS_0 English="Fencer" Test="Fechter" />
          <TRANS_2 English="Guard" Test="Wache" />
          <TRANS_3 English="Beyond the last" Test="Jenseits" />
        </rows>
        """;

    /// <summary>A scene with its own text document in two languages and two captions.</summary>
    static void CaptionScene()
    {
        Build.Object("LanguageDataLoad").AddComponent<LanguageDataLoad>(l =>
        {
            l.LanguageData = TwoLanguages;
            l._lastTextIdNum = 2;
            // "Test" becomes language 1 beside English at 0; ChangeLanguage and the stored
            // UiLanguage use these positions.
            l._languageKind.Add("Test");
        });
        // The last argument is the text number: this caption shows TRANS_0 and the next one
        // TRANS_2.
        Build.Caption("Caption_0", null, 0, 0, 100, 40, 0);
        Build.Caption("Caption_2", null, 0, 50, 100, 40, 2);
    }

    GameHost StartCaptions()
    {
        var host = _game.Start("Captions", extraScenes: e => e.RegisterScene("Captions", CaptionScene));
        host.Step();
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("Swahili")]
    [InlineData("English")]
    public void First_start_picks_English_when_the_system_language_is_English_or_unknown(string system)
    {
        // Set before the start, because the language is chosen while the first start runs.
        Device.SystemLanguage = system;
        var host = StartCaptions();
        var texts = LanguageDataLoad._languageDataLoad!;
        // Written, not merely read as the 0 an absent key also gives.
        Assert.Contains(host.Profile.Entries(), e => e is { Key: "UiLanguage", Type: ProfileType.Int, Int: 0 });
        Assert.Equal(("English", 0), (texts.uiLanguage, texts.uiLanguageId));
        Assert.Equal("Fencer", host.LabelText("Caption_0"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_language_outside_the_list_falls_back_to_the_default_with_a_log_line(int stored)
    {
        // This first run exists to put the bad number into the profile, which outlives Stop and is
        // read by the next start. With two languages, 7 lies past the end of the list and -1
        // before it.
        var host = _game.Start(IntroScene.Name);
        host.Profile.SetInt("UiLanguage", stored);
        _game.Stop();

        host = StartCaptions();

        Assert.Equal("Fencer", host.LabelText("Caption_0"));
        Assert.Equal(0, LanguageDataLoad._languageDataLoad!.uiLanguageId);
        Assert.Equal(0, host.Profile.GetInt("UiLanguage"));
        Assert.True(Log.Contains($"Stored UiLanguage {stored} is not one of"));
    }

    [Fact]
    public void Only_numbers_up_to_the_last_text_number_that_have_an_element_are_loaded()
    {
        StartCaptions();
        var db = LanguageDataLoad._languageDataLoad!._languageDb;
        // The keys are sorted first, so the check does not depend on the order in which the
        // dictionary yields them.
        Assert.Equal(["TRANS_0", "TRANS_2"], db.Keys.Order());
    }

    [Fact]
    public void Captions_follow_a_language_change_and_one_made_later_starts_in_the_new_language()
    {
        var host = StartCaptions();
        // No frame is stepped before the labels are read, so captions must change within the call
        // itself.
        host.Engine.Find("LanguageDataLoad")!.SendMessage("ChangeLanguage", 1);
        Assert.Equal(("Fechter", "Wache"), (host.LabelText("Caption_0"), host.LabelText("Caption_2")));
        Assert.Equal(1, host.Profile.GetInt("UiLanguage"));
        // The chosen language stays what it was at creation; only the texts change.
        Assert.Equal("English", LanguageDataLoad._languageDataLoad!.uiLanguage);

        Build.Caption("Caption_Late", null, 0, 100, 100, 40, 2);
        host.Step();
        Assert.Equal("Wache", host.LabelText("Caption_Late"));

        // A destroyed caption no longer listens: its label keeps the text it had.
        var gone = host.Engine.Find("Caption_0")!;
        // The label is fetched before Destroy, so its text can still be read once its object is
        // gone.
        var goneLabel = gone.GetComponent<Label>()!;
        gone.Destroy();
        host.Step();
        host.Engine.Find("LanguageDataLoad")!.SendMessage("ChangeLanguage", 0);
        // Caption_2 turning back to English proves the change was sent; without this, the old text
        // on the destroyed caption would prove nothing.
        Assert.Equal("Guard", host.LabelText("Caption_2"));
        Assert.Equal("Fechter", goneLabel.text);
    }

    [Fact]
    public void A_second_text_manager_arriving_with_a_later_scene_removes_itself()
    {
        var host = _game.Start(IntroScene.Name);
        host.Step();
        var first = LanguageDataLoad._languageDataLoad;
        var flagHolder = SystemStateMgr._systemStateMgr!;
        // The flag marks this instance: if the story scene's own manager took its place, the value
        // set here would be lost.
        flagHolder._isInfiniteDungeon = true;
        host.Engine.LoadScene(StoryScene.Name);
        host.Step();
        host.Step();
        Assert.Same(first, LanguageDataLoad._languageDataLoad);
        Assert.Single(host.Engine.AllObjects(), o => o.name == "LanguageDataLoad" && !o.IsDestroyed);
        Assert.Single(host.Engine.AllObjects(), o => o.name == "SystemStateMgr" && !o.IsDestroyed);
        Assert.True(SystemStateMgr._systemStateMgr!._isInfiniteDungeon);
    }

    [Fact]
    public void The_delivered_document_loads_every_text_the_code_looks_up()
    {
        var host = _game.Start(IntroScene.Name);
        host.Step();
        var db = LanguageDataLoad._languageDataLoad!._languageDb;
        Assert.Equal("Checking for new words...", db["TRANS_126"]);
        // The count is tied to the delivered document and must change with the number of texts it
        // loads.
        Assert.Equal(286, db.Count);
        // A number without a text yields its own key and a log line instead of failing.
        Assert.Equal("TRANS_9999", LanguageDataLoad.Text(9999));
        Assert.True(Log.Contains("TRANS_9999 is missing"));
    }

    public void Dispose() => _game.Dispose();
}
